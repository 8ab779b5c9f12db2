/*
 * Chooses and caches one JSON map for each .NET type. The generic Get reads a static field of
 * Cache<T>, whose initialiser runs Create once for that T. The Get that takes a Type reaches the
 * same field by reflection and remembers the result in ByType, so both give the same instance.
 * Create tests the type from the most specific case to the most general, then closes a generic map
 * over it through Make or MakeFinished.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace ChildrenGame.Platform.Json;

/// <summary>The per-type map cache: built once per type on first use, then reached without reflection.</summary>
internal static class JsonTypeMaps
{
    /// <summary>
    /// Two threads may both run the factory for a new type, but each reads the same static field,
    /// so they cannot end up with different maps.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, JsonTypeMap> ByType = new();

    public static JsonTypeMap<T> Get<T>() => Cache<T>.Map;

    /// <summary>
    /// Cache&lt;int&gt; only supplies the field's name here; the map comes from Cache&lt;t&gt;.
    /// </summary>
    public static JsonTypeMap Get(Type type) => ByType.GetOrAdd(type, static t =>
        (JsonTypeMap)typeof(Cache<>).MakeGenericType(t).GetField(nameof(Cache<int>.Map))!.GetValue(null)!);

    /// <summary>Stops the writer on a cyclic object graph, and never writes what the reader would refuse.</summary>
    public static void CheckDepth(int depth)
    {
        // With MaxDepth at 256, depth 255 passes and 256 throws.
        if (depth >= JsonText.MaxDepth)
        {
            throw new JsonValueException("Cannot write JSON nested deeper than " + JsonText.MaxDepth + " levels (is the object graph cyclic?)");
        }
    }

    /// <summary>
    /// The first match wins, so the order matters: string is enumerable, and long, decimal, object
    /// and Nullable&lt;T&gt; live in System, so Unsupported would refuse them if it were asked
    /// earlier.
    /// </summary>
    private static JsonTypeMap Create(Type type)
    {
        if (type == typeof(int))
        {
            return new Int32Map();
        }

        if (type == typeof(long))
        {
            return new Int64Map();
        }

        if (type == typeof(string))
        {
            return new StringMap();
        }

        if (type == typeof(double))
        {
            return new DoubleMap();
        }

        if (type == typeof(bool))
        {
            return new BooleanMap();
        }

        if (type == typeof(float))
        {
            return new SingleMap();
        }

        if (type == typeof(decimal))
        {
            return new DecimalMap();
        }

        if (type == typeof(char))
        {
            return new CharMap();
        }

        if (type == typeof(sbyte) || type == typeof(short) || type == typeof(byte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong))
        {
            return Make(typeof(IntegerMap<>), type);
        }

        if (type == typeof(JsonValue))
        {
            return new JsonValueMap();
        }

        if (type == typeof(object))
        {
            return new ObjectMap();
        }

        if (type.IsEnum)
        {
            return Make(typeof(EnumMap<>), type);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Make(typeof(NullableMap<>), underlying);
        }

        // An array of higher rank, such as int[,], falls through to Unsupported, which refuses it
        // as an enumerable.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return MakeFinished(typeof(SequenceMap<,>), type, element, nameof(ToArray));
        }

        if (SequenceElement(type) is { } item)
        {
            return MakeFinished(typeof(SequenceMap<,>), type, item, nameof(AsIs));
        }

        if (DictionaryValue(type) is { } value)
        {
            return MakeFinished(typeof(DictionaryMap<,>), type, value, nameof(AsIs));
        }

        // The refusal is not thrown here: the reason goes into a map that is cached like the
        // others.
        if (Unsupported(type) is { } reason)
        {
            return Make(typeof(UnsupportedMap<>), type, reason);
        }

        return Make(typeof(RecordMap<>), type);
    }

    // List<E> itself, or an interface List<E> implements (IList<E>, IReadOnlyList<E>, IEnumerable<E>, ...).
    private static Type? SequenceElement(Type type)
    {
        if (!type.IsGenericType || type.GetGenericArguments().Length != 1)
        {
            return null;
        }

        var element = type.GetGenericArguments()[0];
        var list = typeof(List<>).MakeGenericType(element);
        // IReadOnlyList<int> yields int; HashSet<int> and ISet<int> yield null, because a
        // List<int> cannot stand in for either.
        return (type == list || (type.IsInterface && type.IsAssignableFrom(list))) ? element : null;
    }

    // Dictionary<string, V> itself, or an interface it implements with string keys.
    private static Type? DictionaryValue(Type type)
    {
        if (!type.IsGenericType || type.GetGenericArguments().Length != 2 || type.GetGenericArguments()[0] != typeof(string))
        {
            return null;
        }

        var value = type.GetGenericArguments()[1];
        var dictionary = typeof(Dictionary<,>).MakeGenericType(typeof(string), value);
        return (type == dictionary || (type.IsInterface && type.IsAssignableFrom(dictionary))) ? value : null;
    }

    /// <summary>
    /// Returns the reason for refusing a type, or null when it may be mapped as a record. Order
    /// picks the message: IDictionary&lt;int, string&gt; is reported as abstract,
    /// Dictionary&lt;int, string&gt; as a collection.
    /// </summary>
    private static string? Unsupported(Type type)
    {
        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters)
        {
            return "not a data type";
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return "delegates carry no data";
        }

        if (type.IsInterface || type.IsAbstract)
        {
            return "abstract types cannot be created";
        }

        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            return "only arrays, List<T>, Dictionary<string, T> and their interfaces are mapped as collections";
        }

        // The dot keeps a namespace such as SystemTools from matching; a type without a namespace
        // passes.
        if (type.Namespace is { } space && (space == "System" || space.StartsWith("System.", StringComparison.Ordinal)))
        {
            return "framework types other than numbers, text, booleans and collections have no JSON form here";
        }

        return null;
    }

    private static JsonTypeMap Make(Type definition, Type argument, params object[] arguments) =>
        (JsonTypeMap)Activator.CreateInstance(definition.MakeGenericType(argument), arguments)!;

    /// <summary>
    /// Builds a map that gathers into a List or Dictionary and then turns it into the wanted type.
    /// For int[], built is List&lt;int&gt;, finish is ToArray&lt;int&gt; and the map is
    /// SequenceMap&lt;int[], int&gt;.
    /// </summary>
    private static JsonTypeMap MakeFinished(Type definition, Type collection, Type element, string finisher)
    {
        var keyed = definition == typeof(DictionaryMap<,>);
        var built = keyed ? typeof(Dictionary<,>).MakeGenericType(typeof(string), element) : typeof(List<>).MakeGenericType(element);
        // Looked up by name alone, so an overload of AsIs or ToArray would make this lookup
        // ambiguous.
        var method = typeof(JsonTypeMaps).GetMethod(finisher, BindingFlags.NonPublic | BindingFlags.Static)!;
        var finish = keyed || finisher == nameof(AsIs)
            ? method.MakeGenericMethod(built, collection)
            : method.MakeGenericMethod(element);
        var funcType = typeof(Func<,>).MakeGenericType(built, collection);
        var map = definition.MakeGenericType(collection, element);
        return (JsonTypeMap)Activator.CreateInstance(map, finish.CreateDelegate(funcType))!;
    }

    /// <summary>
    /// The constraint is checked when MakeGenericMethod runs; the assignability tests in
    /// SequenceElement and DictionaryValue make sure it holds.
    /// </summary>
    private static TTo AsIs<TFrom, TTo>(TFrom built)
        where TFrom : TTo => built;

    private static TElement[] ToArray<TElement>(List<TElement> built) => [.. built];

    private static class Cache<T>
    {
        public static readonly JsonTypeMap<T> Map = (JsonTypeMap<T>)Create(typeof(T));
    }
}
