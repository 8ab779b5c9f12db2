using System.Runtime.InteropServices;

namespace Playroom.Platform.Json;

/// <summary>
/// One parsed JSON value: an object, an array, a string, a boolean or a number held as a 32-bit integer,
/// a 64-bit integer or a floating-point value. JSON null is not a value: it is read as a null reference,
/// so an object member holding null is present with a null value.
/// </summary>
public sealed partial class JsonValue
{
    private readonly JsonKind kind;

    // Int, Long and Boolean (0 or 1) keep their value here, Double its bit pattern.
    private readonly long bits;

    // String: the text. Object: the member array of JsonMembers. Array: List of slots (see JsonSlot).
    private object? payload;

    // Object: the member count.
    private int count;

    // Scalars never change, so the parser shares one instance per common small integer and per boolean.
    private static readonly JsonValue[] SmallInts = Enumerable.Range(SmallIntMin, SmallIntMax - SmallIntMin + 1).Select(i => new JsonValue(i)).ToArray();
    private static readonly JsonValue TrueValue = new(true);
    private static readonly JsonValue FalseValue = new(false);
    private const int SmallIntMin = -1;
    private const int SmallIntMax = 255;

    public JsonValue(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        kind = JsonKind.String;
        payload = text;
    }

    public JsonValue(int value)
    {
        kind = JsonKind.Int;
        bits = value;
    }

    public JsonValue(long value)
    {
        kind = JsonKind.Long;
        bits = value;
    }

    /// <summary>A floating-point value; JSON has no text for NaN or the infinities, so they are refused.</summary>
    public JsonValue(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON numbers must be finite");
        }

        kind = JsonKind.Double;
        bits = BitConverter.DoubleToInt64Bits(value);
    }

    public JsonValue(bool value)
    {
        kind = JsonKind.Boolean;
        bits = value ? 1 : 0;
    }

    private JsonValue(JsonKind kind, object payload)
    {
        this.kind = kind;
        this.payload = payload;
    }

    public static JsonValue CreateObject() => new(JsonKind.Object, JsonMembers.Allocate(4));

    public static JsonValue CreateArray() => new(JsonKind.Array, new List<object?>());

    internal static JsonValue NewObject(int capacity) => new(JsonKind.Object, JsonMembers.Allocate(capacity));

    internal static JsonValue FromItems(List<object?> items) => new(JsonKind.Array, items);

    internal static JsonValue Shared(int value) => value is >= SmallIntMin and <= SmallIntMax ? SmallInts[value - SmallIntMin] : new JsonValue(value);

    internal static JsonValue Shared(bool value) => value ? TrueValue : FalseValue;

    public JsonKind Kind => kind;

    public bool IsObject => kind == JsonKind.Object;

    public bool IsArray => kind == JsonKind.Array;

    public bool IsString => kind == JsonKind.String;

    public bool IsInt => kind == JsonKind.Int;

    public bool IsLong => kind == JsonKind.Long;

    public bool IsDouble => kind == JsonKind.Double;

    public bool IsBoolean => kind == JsonKind.Boolean;

    /// <summary>Member count of an object or element count of an array.</summary>
    public int Count => kind switch
    {
        JsonKind.Object => Members.Count,
        JsonKind.Array => Items.Count,
        _ => throw new JsonValueException("A JSON " + Describe(kind) + " has no members or elements"),
    };

    /// <summary>The member names of an object, in document order.</summary>
    public IReadOnlyList<string> Keys => ObjectMembers("list the keys of").CopyKeys();

    /// <summary>The elements of an array.</summary>
    public IReadOnlyList<JsonValue?> Elements => new ElementList(ArrayItems("list the elements of"));

    /// <summary>The members of an object as name and value, in document order.</summary>
    public IEnumerable<KeyValuePair<string, JsonValue?>> Properties
    {
        get
        {
            var members = ObjectMembers("list the members of");
            return Enumerate(members);

            static IEnumerable<KeyValuePair<string, JsonValue?>> Enumerate(JsonMembers members)
            {
                for (var i = 0; i < members.Count; i++)
                {
                    yield return new KeyValuePair<string, JsonValue?>(members.KeyAt(i), members.ValueAt(i));
                }
            }
        }
    }

    /// <summary>A member of an object. Reading a missing member throws; writing adds or replaces it.</summary>
    public JsonValue? this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            var members = ObjectMembers("read member \"" + key + "\" of");
            var at = members.IndexOf(key);
            return at >= 0 ? members.ValueAt(at) : throw new KeyNotFoundException("The JSON object has no member \"" + key + "\"");
        }

        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ObjectMembers("set member \"" + key + "\" of").Set(key, value);
        }
    }

    /// <summary>An element of an array.</summary>
    public JsonValue? this[int index]
    {
        get
        {
            var items = ArrayItems("read an element of");
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, items.Count);
            return JsonSlot.Materialise(ref CollectionsMarshal.AsSpan(items)[index]);
        }

        set => ArrayItems("set an element of")[index] = value;
    }

    /// <summary>True when this is an object with a member named <paramref name="key"/>; false for every other kind.</summary>
    public bool ContainsKey(string key) => key is not null && kind == JsonKind.Object && Members.IndexOf(key) >= 0;

    /// <summary>The member named <paramref name="key"/> of an object; false when absent or when this is not an object.</summary>
    public bool TryGetMember(string key, out JsonValue? value)
    {
        if (key is not null && kind == JsonKind.Object)
        {
            var at = Members.IndexOf(key);
            if (at >= 0)
            {
                value = Members.ValueAt(at);
                return true;
            }
        }

        value = null;
        return false;
    }

    /// <summary>Appends an element to an array.</summary>
    public void Add(JsonValue? item) => ArrayItems("add an element to").Add(item);

    public int ToInt32() => kind == JsonKind.Int ? (int)bits : throw CannotRead(kind, "a 32-bit integer");

    public long ToInt64() => kind is JsonKind.Int or JsonKind.Long ? bits : throw CannotRead(kind, "a 64-bit integer");

    public double ToDouble() => kind switch
    {
        JsonKind.Int or JsonKind.Long => bits,
        JsonKind.Double => BitConverter.Int64BitsToDouble(bits),
        _ => throw CannotRead(kind, "a floating-point number"),
    };

    public bool ToBoolean() => kind == JsonKind.Boolean ? bits != 0 : throw CannotRead(kind, "a boolean");

    public string ToText() => kind == JsonKind.String ? (string)payload! : throw CannotRead(kind, "text");

    public static explicit operator int(JsonValue? value) => value?.ToInt32() ?? throw CannotReadNull("a 32-bit integer");

    public static explicit operator long(JsonValue? value) => value?.ToInt64() ?? throw CannotReadNull("a 64-bit integer");

    public static explicit operator double(JsonValue? value) => value?.ToDouble() ?? throw CannotReadNull("a floating-point number");

    public static explicit operator bool(JsonValue? value) => value?.ToBoolean() ?? throw CannotReadNull("a boolean");

    public static explicit operator string(JsonValue? value) => value?.ToText() ?? throw CannotReadNull("text");

    public static implicit operator JsonValue(int value) => new(value);

    public static implicit operator JsonValue(long value) => new(value);

    public static implicit operator JsonValue(double value) => new(value);

    public static implicit operator JsonValue(bool value) => new(value);

    public static implicit operator JsonValue?(string? value) => value is null ? null : new JsonValue(value);

    /// <summary>The JSON text of this value.</summary>
    public override string ToString() => ToJson();

    internal JsonMembers Members => new(this);

    internal object? Payload
    {
        get => payload;
        set => payload = value;
    }

    internal int ContainerCount
    {
        get => count;
        set => count = value;
    }

    internal List<object?> Items => (List<object?>)payload!;

    internal string RawText => (string)payload!;

    internal static string Describe(JsonKind kind) => kind switch
    {
        JsonKind.Object => "object",
        JsonKind.Array => "array",
        JsonKind.String => "string",
        JsonKind.Int => "32-bit integer",
        JsonKind.Long => "64-bit integer",
        JsonKind.Double => "floating-point number",
        JsonKind.Boolean => "boolean",
        _ => kind.ToString(),
    };

    internal static string Describe(JsonValue? value) => value is null ? "null" : Describe(value.kind);

    private JsonMembers ObjectMembers(string action) =>
        kind == JsonKind.Object ? Members : throw new JsonValueException("Cannot " + action + " a JSON " + Describe(kind) + ": it is not an object");

    private List<object?> ArrayItems(string action) =>
        kind == JsonKind.Array ? Items : throw new JsonValueException("Cannot " + action + " a JSON " + Describe(kind) + ": it is not an array");

    private static JsonValueException CannotRead(JsonKind kind, string target) =>
        new("Cannot read a JSON " + Describe(kind) + " as " + target);

    private static JsonValueException CannotReadNull(string target) =>
        new("Cannot read JSON null as " + target);

    /// <summary>A read-only view of an array's slots that hands out the shared JsonValue of each.</summary>
    private sealed class ElementList(List<object?> items) : IReadOnlyList<JsonValue?>
    {
        public int Count => items.Count;

        public JsonValue? this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, items.Count);
                return JsonSlot.Materialise(ref CollectionsMarshal.AsSpan(items)[index]);
            }
        }

        public IEnumerator<JsonValue?> GetEnumerator()
        {
            for (var i = 0; i < items.Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
