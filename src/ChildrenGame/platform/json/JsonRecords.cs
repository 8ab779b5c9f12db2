using System.Globalization;
using System.Text.Json.Serialization.Metadata;

namespace Playroom.Platform.Json;

/// <summary>
/// The record-by-record mapping behind <see cref="JsonMapper.ToRecords{T}"/>. Each element is first checked against
/// the record type's metadata (the compiled context's, as every mapping here), member by member, so a fault is told
/// in a reader's words and names its field; the elements that pass are then mapped together in one call.
/// </summary>
internal static class JsonRecords
{
    public static List<T> Map<T>(JsonValue array, Action<int, string> skipped, Func<T, string?>? unusable)
    {
        var info = JsonMapping.Options.GetTypeInfo(typeof(T));
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            throw new JsonValueException("Cannot map records onto " + TypeNames.Of(typeof(T)) + ": records are objects");
        }

        var members = info.Properties;
        var items = array.Items;
        var accepted = new List<object?>(items.Count);
        var positions = new List<int>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var record = JsonSlot.Peek(items[i]);
            if (Fault(record, members) is { } fault)
            {
                skipped(i, fault);
                continue;
            }

            accepted.Add(KnownMembersOnly(record!, members));
            positions.Add(i);
        }

        List<T> mapped;
        try
        {
            mapped = JsonMapper.FromTree<List<T>>(JsonValue.FromItems(accepted))!;
        }
        catch (JsonValueException)
        {
            // A fault the checks do not foresee (a number out of a narrow type's range, a nested record's own
            // fault): the records go one by one, so only the faulty ones are left out.
            return OneByOne(accepted, positions, skipped, unusable);
        }

        return Usable(mapped, positions, skipped, unusable);
    }

    private static List<T> OneByOne<T>(List<object?> accepted, List<int> positions, Action<int, string> skipped, Func<T, string?>? unusable)
    {
        var mapped = new List<T>(accepted.Count);
        var kept = new List<int>(accepted.Count);
        for (var k = 0; k < accepted.Count; k++)
        {
            try
            {
                mapped.Add(JsonMapper.FromTree<T>(JsonSlot.Peek(accepted[k]))!);
                kept.Add(positions[k]);
            }
            catch (JsonValueException error)
            {
                skipped(positions[k], "it does not map: " + error.Message);
            }
        }

        return Usable(mapped, kept, skipped, unusable);
    }

    private static List<T> Usable<T>(List<T> mapped, List<int> positions, Action<int, string> skipped, Func<T, string?>? unusable)
    {
        if (unusable is null)
        {
            return mapped;
        }

        var usable = new List<T>(mapped.Count);
        for (var k = 0; k < mapped.Count; k++)
        {
            if (unusable(mapped[k]) is { } reason)
            {
                skipped(positions[k], reason);
            }
            else
            {
                usable.Add(mapped[k]);
            }
        }

        return usable;
    }

    /// <summary>
    /// Why the element cannot map onto the record, or null. Every data member must be present, except one declared
    /// nullable: a field a later version of the file added may be left out, and the record keeps its default.
    /// </summary>
    private static string? Fault(JsonValue? record, IList<JsonPropertyInfo> members)
    {
        if (record is not { Kind: JsonKind.Object })
        {
            return "the record is " + Found(record) + ", expected an object";
        }

        // Slots, not values: a string is checked without the wrapper a value would cost.
        var slots = record.Members;
        foreach (var member in members)
        {
            var at = slots.IndexOf(member.Name);
            if (at < 0)
            {
                if (member.IsSetNullable)
                {
                    continue;
                }

                return "field \"" + member.Name + "\" is missing";
            }

            if (SlotFault(slots.SlotAt(at), member.PropertyType, member.IsSetNullable) is { } fault)
            {
                return "field \"" + member.Name + "\" " + fault;
            }
        }

        return null;
    }

    /// <summary>"is text, expected a number", "item 2 is null, expected text", or null when the slot's value fits.</summary>
    private static string? SlotFault(object? slot, Type type, bool nullable)
    {
        if (slot is string)
        {
            var target = Nullable.GetUnderlyingType(type) ?? type;
            return target == typeof(string) || target == typeof(object) || target == typeof(JsonValue) ? null : Mismatch("text", target);
        }

        return ValueFault((JsonValue?)slot, type, nullable);
    }

    private static string? ValueFault(JsonValue? value, Type type, bool nullable)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (value is null)
        {
            return nullable || target != type ? null : "is null, expected " + Expected(target);
        }

        if (target == typeof(object) || target == typeof(JsonValue))
        {
            return null;
        }

        if (target == typeof(string))
        {
            return value.Kind == JsonKind.String ? null : Mismatch(Found(value), target);
        }

        if (target == typeof(bool))
        {
            return value.Kind == JsonKind.Boolean ? null : Mismatch(Found(value), target);
        }

        if (IsInteger(target))
        {
            return value.Kind switch
            {
                JsonKind.Int => null,
                JsonKind.Long => target == typeof(int) ? "is " + value.ToJson() + ", too large a number" : null,
                JsonKind.Double => "is " + value.ToJson() + ", expected a whole number",
                _ => Mismatch(Found(value), target),
            };
        }

        if (IsNumber(target) || target.IsEnum)
        {
            // Enumerations map from their numbers; what a number names is the mapper's to say.
            return value.Kind is JsonKind.Int or JsonKind.Long || (value.Kind == JsonKind.Double && !target.IsEnum) ? null : Mismatch(Found(value), target);
        }

        var info = InfoOf(target);
        switch (info?.Kind)
        {
            case JsonTypeInfoKind.Enumerable:
                if (value.Kind != JsonKind.Array)
                {
                    return Mismatch(Found(value), target);
                }

                var items = value.Items;
                for (var i = 0; i < items.Count; i++)
                {
                    // Elements carry no nullability of their own: a null element is taken as a fault.
                    if (SlotFault(items[i], info.ElementType!, nullable: false) is { } fault)
                    {
                        return "item " + i.ToString(CultureInfo.InvariantCulture) + " " + fault;
                    }
                }

                return null;
            case JsonTypeInfoKind.Dictionary:
            case JsonTypeInfoKind.Object:
                // The members of a nested object are the mapper's to judge; a fault there still names its place.
                return value.Kind == JsonKind.Object ? null : Mismatch(Found(value), target);
            default:
                return null;
        }
    }

    // Keys that are no member are left behind, so a field added to a file for a later version is no fault.
    private static object KnownMembersOnly(JsonValue record, IList<JsonPropertyInfo> members)
    {
        var from = record.Members;
        var present = 0;
        foreach (var member in members)
        {
            present += from.IndexOf(member.Name) >= 0 ? 1 : 0;
        }

        if (record.Count == present)
        {
            return record;
        }

        var known = JsonValue.NewObject(present);
        var to = known.Members;
        foreach (var member in members)
        {
            // An optional member left out stays out, so the record keeps its default.
            if (from.IndexOf(member.Name) is var at and >= 0)
            {
                to.Append(member.Name, from.SlotAt(at));
            }
        }

        return known;
    }

    private static string Mismatch(string found, Type target) => "is " + found + ", expected " + Expected(target);

    /// <summary>A value's kind in a reader's words.</summary>
    internal static string Found(JsonValue? value) => value?.Kind switch
    {
        null => "null",
        JsonKind.String => "text",
        JsonKind.Int or JsonKind.Long or JsonKind.Double => "a number",
        JsonKind.Boolean => "true or false",
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        _ => value.Kind.ToString(),
    };

    private static string Expected(Type target)
    {
        if (target == typeof(string))
        {
            return "text";
        }

        if (target == typeof(bool))
        {
            return "true or false";
        }

        if (IsInteger(target) || IsNumber(target) || target.IsEnum)
        {
            return "a number";
        }

        return InfoOf(target)?.Kind == JsonTypeInfoKind.Enumerable ? "an array" : "an object";
    }

    private static bool IsNumber(Type type) => type == typeof(double) || type == typeof(float) || type == typeof(decimal);

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(sbyte)
        || type == typeof(byte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);

    private static JsonTypeInfo? InfoOf(Type type)
    {
        try
        {
            return JsonMapping.Options.GetTypeInfo(type);
        }
        catch (Exception error) when (error is NotSupportedException or InvalidOperationException or ArgumentException or JsonMapping.Refusal)
        {
            return null;
        }
    }
}
