/*
 * Builds the name recursively, one array, nullable or generic layer per call.
 */
namespace Playroom.Platform.Json;

/// <summary>Short, readable type names for error messages ("List&lt;SubjectInfo&gt;", "Int32?").</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        // Tested before generics, since int? is itself generic and would come out as
        // "Nullable<Int32>".
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return Of(nullable) + "?";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        // Cuts "List`1" to "List"; a type nested in a generic one can lack the backtick.
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
    }
}
