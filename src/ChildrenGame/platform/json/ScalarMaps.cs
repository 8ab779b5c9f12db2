/*
 * Converts single JSON values to and from .NET scalars, with one JsonTypeMap subclass per target
 * type or family of types. Each map has two ways in, FromSlot for a value already held in a slot
 * and Read for the reader's current token, and one way out, Write. The number, boolean and text
 * maps test the kind first and throw Mismatch for one they do not take; the narrowing maps throw
 * OutOfRange for a number that does not fit. NullableMap and ObjectMap hand present values to
 * another map found through JsonTypeMaps. The only field here that changes after construction is
 * NullableMap's cached inner map.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace ChildrenGame.Platform.Json;

// The scalar maps accept exactly the kinds the JsonValue conversions accept, on both the tree and the reader path.

internal sealed class Int32Map : JsonTypeMap<int>
{
    /// <summary>
    /// The kind is tested before the cast because RawBits is wider than int: a Long slot ends in
    /// Mismatch instead of being cut to 32 bits.
    /// </summary>
    public override int FromSlot(object? slot) => slot is JsonValue { Kind: JsonKind.Int } value ? (int)value.RawBits : throw Mismatch(slot);

    /// <summary>
    /// Number tokens written as 1.0 or 1e3 are refused even though their values are whole.
    /// 2147483648, one past int.MaxValue, makes TryGetInt32 return false and so also ends in
    /// Mismatch, not OutOfRange.
    /// </summary>
    public override int Read(ref JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && !JsonValue.HasFractionOrExponent(ref reader) && reader.TryGetInt32(out var result)
            ? result
            : throw Mismatch(ref reader);

    public override void Write(Utf8JsonWriter writer, int value, int depth) => writer.WriteNumberValue(value);
}

internal sealed class Int64Map : JsonTypeMap<long>
{
    /// <summary>
    /// RawBits holds the integer itself for both kinds, so an Int slot widens to long with no
    /// conversion step.
    /// </summary>
    public override long FromSlot(object? slot) =>
        slot is JsonValue { Kind: JsonKind.Int or JsonKind.Long } value ? value.RawBits : throw Mismatch(slot);

    public override long Read(ref JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && !JsonValue.HasFractionOrExponent(ref reader) && reader.TryGetInt64(out var result)
            ? result
            : throw Mismatch(ref reader);

    public override void Write(Utf8JsonWriter writer, long value, int depth) => writer.WriteNumberValue(value);
}

/// <summary>The narrower and unsigned integers: any integer kind whose value fits.</summary>
internal sealed class IntegerMap<T> : JsonTypeMap<T>
    where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    /// <summary>
    /// The bounds of T, worked out once per closed type. The lower one is signed and the upper one
    /// unsigned so that both ends of every type up to 64 bits can be held: sbyte gives -128 and
    /// 127, ulong gives 0 and 18446744073709551615.
    /// </summary>
    private static readonly long Min = long.CreateTruncating(T.MinValue);
    private static readonly ulong Max = ulong.CreateTruncating(T.MaxValue);

    public override T FromSlot(object? slot) =>
        slot is JsonValue { Kind: JsonKind.Int or JsonKind.Long } value ? Fit(value.RawBits) : throw Mismatch(slot);

    public override T Read(ref JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && !JsonValue.HasFractionOrExponent(ref reader) && reader.TryGetInt64(out var result)
            ? Fit(result)
            : throw Mismatch(ref reader);

    public override void Write(Utf8JsonWriter writer, T value, int depth)
    {
        // The sign picks the wide type: a negative value truncated to ulong would wrap to a huge
        // positive number, while a ulong above long.MaxValue would turn negative as a long.
        if (T.IsNegative(value))
        {
            writer.WriteNumberValue(long.CreateTruncating(value));
        }
        else
        {
            writer.WriteNumberValue(ulong.CreateTruncating(value));
        }
    }

    /// <summary>
    /// Negative values need only the lower bound; the short circuit keeps them from the ulong cast,
    /// where -1 would become the largest ulong and fail. For byte, 300 passes the lower bound 0 but
    /// exceeds 255, so it throws OutOfRange; for sbyte, -5 is above -128 and is accepted at once.
    /// </summary>
    private static T Fit(long value) =>
        value >= Min && (value < 0 || (ulong)value <= Max)
            ? T.CreateTruncating(value)
            : throw OutOfRange(value.ToString(CultureInfo.InvariantCulture));
}

internal sealed class DoubleMap : JsonTypeMap<double>
{
    /// <summary>
    /// Integer slots are accepted too, since a whole number such as 3 is a valid double.
    /// </summary>
    public override double FromSlot(object? slot) =>
        slot is JsonValue { Kind: JsonKind.Int or JsonKind.Long or JsonKind.Double } value ? value.ToDouble() : throw Mismatch(slot);

    public override double Read(ref JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number ? JsonValue.ReadFiniteDouble(ref reader) : throw Mismatch(ref reader);

    public override void Write(Utf8JsonWriter writer, double value, int depth) => JsonValue.WriteDouble(writer, value);
}

internal sealed class SingleMap : JsonTypeMap<float>
{
    public override float FromSlot(object? slot) =>
        slot is JsonValue { Kind: JsonKind.Int or JsonKind.Long or JsonKind.Double } value ? Narrow(value.ToDouble()) : throw Mismatch(slot);

    public override float Read(ref JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number ? Narrow(JsonValue.ReadFiniteDouble(ref reader)) : throw Mismatch(ref reader);

    /// <summary>
    /// Goes through the float's shortest text so the output has no widening noise: 0.1f cast
    /// straight to double would be written as 0.10000000149011612, while parsing "0.1" gives the
    /// double that prints as 0.1.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, float value, int depth) => JsonValue.WriteDouble(writer, double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));

    /// <summary>
    /// A double too large for float becomes infinity in the cast, so the check follows it: 1E+300
    /// throws OutOfRange. Lost precision is accepted silently.
    /// </summary>
    private static float Narrow(double value)
    {
        var result = (float)value;
        return float.IsFinite(result) ? result : throw OutOfRange(value.ToString("R", CultureInfo.InvariantCulture));
    }
}

/// <summary>Decimals read from text keep every digit; read from a parsed tree they pass through its floating-point value.</summary>
internal sealed class DecimalMap : JsonTypeMap<decimal>
{
    public override decimal FromSlot(object? slot)
    {
        var value = slot as JsonValue;
        // A null slot, or one that is not a JsonValue, makes the switch value null and falls to
        // the default case, so the other cases can use value without a null check.
        switch (value?.Kind)
        {
            case JsonKind.Int or JsonKind.Long:
                return value.RawBits;
            case JsonKind.Double:
                var number = value.ToDouble();
                // The range test stands before the cast because converting an oversized double to
                // decimal throws OverflowException. With it, 1E+30 is reported as OutOfRange like
                // other numbers that do not fit.
                return number is >= (double)decimal.MinValue and <= (double)decimal.MaxValue
                    ? (decimal)number
                    : throw OutOfRange(number.ToString("R", CultureInfo.InvariantCulture));
            default:
                throw Mismatch(slot);
        }
    }

    public override decimal Read(ref JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw Mismatch(ref reader);
        }

        // The error quotes the token's own UTF-8 text, because no parsed number exists to print
        // when TryGetDecimal fails.
        return reader.TryGetDecimal(out var result) ? result : throw OutOfRange(Encoding.UTF8.GetString(reader.ValueSpan));
    }

    public override void Write(Utf8JsonWriter writer, decimal value, int depth) => writer.WriteNumberValue(value);
}

internal sealed class BooleanMap : JsonTypeMap<bool>
{
    public override bool FromSlot(object? slot) => slot is JsonValue { Kind: JsonKind.Boolean } value ? value.RawBits != 0 : throw Mismatch(slot);

    /// <summary>
    /// Only the two literal tokens count; the numbers 0 and 1 and the string "true" are mismatches.
    /// </summary>
    public override bool Read(ref JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch(ref reader),
    };

    public override void Write(Utf8JsonWriter writer, bool value, int depth) => writer.WriteBooleanValue(value);
}

/// <summary>Strings; JSON null gives a null string, as for every reference type.</summary>
internal sealed class StringMap : JsonTypeMap<string?>
{
    /// <summary>
    /// A slot may hold text either as a bare string or wrapped in a JsonValue of kind String, so
    /// both forms are matched.
    /// </summary>
    public override string? FromSlot(object? slot) => slot switch
    {
        string text => text,
        null => null,
        JsonValue { Kind: JsonKind.String } value => value.RawText,
        _ => throw Mismatch(slot),
    };

    public override string? Read(ref JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw Mismatch(ref reader),
    };

    public override void Write(Utf8JsonWriter writer, string? value, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }
}

/// <summary>A character is a string of exactly one UTF-16 unit.</summary>
internal sealed class CharMap : JsonTypeMap<char>
{
    /// <summary>
    /// Unlike StringMap there is no null case, since char cannot hold null: a null slot is a
    /// mismatch.
    /// </summary>
    public override char FromSlot(object? slot) => slot switch
    {
        string text => Single(text),
        JsonValue { Kind: JsonKind.String } value => Single(value.RawText),
        _ => throw Mismatch(slot),
    };

    public override char Read(ref JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? Single(reader.GetString()) : throw Mismatch(ref reader);

    public override void Write(Utf8JsonWriter writer, char value, int depth) => writer.WriteStringValue([value]);

    /// <summary>
    /// Length counts UTF-16 units, so an empty string fails, and so does an emoji stored as a
    /// surrogate pair, with length 2.
    /// </summary>
    private static char Single(string text) =>
        text.Length == 1 ? text[0] : throw new JsonValueException("Cannot map a JSON string of " + text.Length + " characters onto Char");
}

/// <summary>Enumerations travel as their underlying number.</summary>
internal sealed class EnumMap<T> : JsonTypeMap<T>
    where T : struct, Enum
{
    /// <summary>
    /// Write needs this to choose its conversion: Convert.ToInt64 throws for a ulong-based value
    /// above long.MaxValue, and Convert.ToUInt64 throws for a negative one.
    /// </summary>
    private static readonly bool Unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    /// <summary>
    /// Enum.ToObject does not look at the declared names, so a number that matches no member still
    /// maps.
    /// </summary>
    public override T FromSlot(object? slot) =>
        slot is JsonValue { Kind: JsonKind.Int or JsonKind.Long } value ? (T)Enum.ToObject(typeof(T), value.RawBits) : throw Mismatch(slot);

    public override T Read(ref JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && !JsonValue.HasFractionOrExponent(ref reader) && reader.TryGetInt64(out var result)
            ? (T)Enum.ToObject(typeof(T), result)
            : throw Mismatch(ref reader);

    public override void Write(Utf8JsonWriter writer, T value, int depth)
    {
        if (Unsigned)
        {
            writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        }
        else
        {
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
    }
}

internal sealed class NullableMap<T> : JsonTypeMap<T?>
    where T : struct
{
    private JsonTypeMap<T>? inner;

    /// <summary>
    /// Looked up at the first present value and then kept; nulls are handled before it is needed.
    /// </summary>
    private JsonTypeMap<T> Inner => inner ??= JsonTypeMaps.Get<T>();

    public override T? FromSlot(object? slot) => slot is null ? null : Inner.FromSlot(slot);

    /// <summary>
    /// Null must be caught here, because maps for value types such as Int32Map treat a Null token
    /// as a mismatch.
    /// </summary>
    public override T? Read(ref JsonReader reader) => reader.TokenType == JsonTokenType.Null ? null : Inner.Read(ref reader);

    public override void Write(Utf8JsonWriter writer, T? value, int depth)
    {
        if (value is { } present)
        {
            Inner.Write(writer, present, depth);
        }
        else
        {
            writer.WriteNullValue();
        }
    }
}

/// <summary>A JsonValue target takes the value as it is; on the reader path the value is built from the text.</summary>
internal sealed class JsonValueMap : JsonTypeMap<JsonValue?>
{
    public override JsonValue? FromSlot(object? slot) => JsonSlot.Peek(slot);

    public override JsonValue? Read(ref JsonReader reader)
    {
        // The name cache starts at its default for each Read and is passed by ref, so nothing in
        // it is kept on this map between calls.
        var names = default(NameCache);
        return JsonValue.ReadValue(ref reader, ref names);
    }

    public override void Write(Utf8JsonWriter writer, JsonValue? value, int depth) => JsonValue.Write(writer, value, depth);
}

/// <summary>An <see cref="object"/> target reads as a JsonValue and writes by the value's run-time type.</summary>
internal sealed class ObjectMap : JsonTypeMap<object?>
{
    public override object? FromSlot(object? slot) => JsonSlot.Peek(slot);

    public override object? Read(ref JsonReader reader)
    {
        var names = default(NameCache);
        return JsonValue.ReadValue(ref reader, ref names);
    }

    public override void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else if (value.GetType() == typeof(object))
        {
            // A bare object has no data, so it becomes {}. Looking up its run-time type below
            // would ask for object again, the very type this map serves.
            writer.WriteStartObject();
            writer.WriteEndObject();
        }
        else
        {
            // The run-time type decides the form: an int boxed as object is written by the map for
            // int. Reading does not restore that type, as Read returns a JsonValue.
            JsonTypeMaps.Get(value.GetType()).WriteBoxed(writer, value, depth);
        }
    }
}

/// <summary>A type with no JSON form (delegates, pointers, abstract types, framework structs): every use fails clearly.</summary>
internal sealed class UnsupportedMap<T> : JsonTypeMap<T>
{
    private readonly string reason;

    public UnsupportedMap(string reason)
    {
        this.reason = reason;
    }

    public override T FromSlot(object? slot) => throw Fail();

    public override T Read(ref JsonReader reader) => throw Fail();

    public override void Write(Utf8JsonWriter writer, T value, int depth) => throw Fail();

    /// <summary>
    /// Returns the exception instead of throwing it, so each caller is a throw expression and needs
    /// no return value. Building the map is harmless; the reason surfaces at first use.
    /// </summary>
    private JsonValueException Fail() => new("Type " + TypeNames.Of(typeof(T)) + " has no JSON mapping: " + reason);
}
