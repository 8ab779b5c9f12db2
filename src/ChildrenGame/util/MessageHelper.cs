using System.Globalization;
using Playroom.Platform.Json;

namespace Playroom.Util;

/// <summary>
/// Turns a single value into text and back: a two-digit type code followed by the value's invariant text
/// ("0442" is the 32-bit integer 42, "00abc" the text abc), or plain JSON for JSON text and for every other type.
/// Enumerations travel as "01" and their number.
/// </summary>
public sealed class MessageHelper
{
    private const string TextCode = "00";

    public static string? EnJson(object? value) => value switch
    {
        null => null,
        string text => JsonValue.IsWellFormed(text) ? text : TextCode + text,
        Enum member => "01" + member.ToString("D"),
        sbyte number => "02" + number.ToString(CultureInfo.InvariantCulture),
        short number => "03" + number.ToString(CultureInfo.InvariantCulture),
        int number => "04" + number.ToString(CultureInfo.InvariantCulture),
        long number => "05" + number.ToString(CultureInfo.InvariantCulture),
        byte number => "06" + number.ToString(CultureInfo.InvariantCulture),
        ushort number => "07" + number.ToString(CultureInfo.InvariantCulture),
        uint number => "08" + number.ToString(CultureInfo.InvariantCulture),
        ulong number => "09" + number.ToString(CultureInfo.InvariantCulture),
        float number => "10" + number.ToString("R", CultureInfo.InvariantCulture),
        double number => "11" + number.ToString("R", CultureInfo.InvariantCulture),
        decimal number => "12" + number.ToString(CultureInfo.InvariantCulture),
        bool flag => "13" + (flag ? bool.TrueString : bool.FalseString),
        char character => "14" + character,
        _ => JsonMapper.ToJson(value),
    };

    /// <summary>
    /// Reads what <see cref="EnJson"/> wrote. Text that does not parse gives the default; a code whose kind is
    /// not <typeparamref name="T"/> throws <see cref="InvalidCastException"/>.
    /// </summary>
    public static T? DeJson<T>(string? value)
    {
        // Shorter than a code, or a code with nothing after it. "00" (the empty text) and "[]" / "{}" carry a whole value.
        if (value is null || value.Length < 2 || (value.Length == 2 && value != TextCode && !JsonValue.IsWellFormed(value)))
        {
            return default;
        }

        if (JsonValue.IsWellFormed(value))
        {
            // JSON text was written without a code, so as text it reads back unchanged.
            return typeof(T) == typeof(string) ? (T)(object)value : MapJson<T>(value);
        }

        if (!int.TryParse(value.AsSpan(0, 2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code))
        {
            return default;
        }

        if (code is < 0 or > 14)
        {
            return MapJson<T>(value);
        }

        var payload = value[2..];
        var result = Decode(code, payload, typeof(T));
        return result is T typed
            ? typed
            : throw new InvalidCastException("Message code " + value[..2] + " holds " + TypeName(result) + ", which is not " + TypeName(typeof(T)));
    }

    private static object Decode(int code, string payload, Type requested)
    {
        var invariant = CultureInfo.InvariantCulture;
        switch (code)
        {
            case 0:
                return payload;
            case 1:
                _ = int.TryParse(payload, NumberStyles.Integer, invariant, out var ordinal);
                var enumType = Nullable.GetUnderlyingType(requested) ?? requested;
                return enumType.IsEnum ? Enum.ToObject(enumType, ordinal) : ordinal;
            case 2:
                return sbyte.TryParse(payload, NumberStyles.Integer, invariant, out var int8) ? int8 : (sbyte)0;
            case 3:
                return short.TryParse(payload, NumberStyles.Integer, invariant, out var int16) ? int16 : (short)0;
            case 4:
                return int.TryParse(payload, NumberStyles.Integer, invariant, out var int32) ? int32 : 0;
            case 5:
                return long.TryParse(payload, NumberStyles.Integer, invariant, out var int64) ? int64 : 0L;
            case 6:
                return byte.TryParse(payload, NumberStyles.Integer, invariant, out var uint8) ? uint8 : (byte)0;
            case 7:
                return ushort.TryParse(payload, NumberStyles.Integer, invariant, out var uint16) ? uint16 : (ushort)0;
            case 8:
                return uint.TryParse(payload, NumberStyles.Integer, invariant, out var uint32) ? uint32 : 0U;
            case 9:
                return ulong.TryParse(payload, NumberStyles.Integer, invariant, out var uint64) ? uint64 : 0UL;
            case 10:
                return float.TryParse(payload, NumberStyles.Float, invariant, out var single) ? single : 0F;
            case 11:
                return double.TryParse(payload, NumberStyles.Float, invariant, out var real) ? real : 0D;
            case 12:
                return decimal.TryParse(payload, NumberStyles.Number, invariant, out var money) ? money : 0M;
            case 13:
                return bool.TryParse(payload, out var flag) && flag;
            default:
                return char.TryParse(payload, out var character) ? character : '\0';
        }
    }

    // A text that cannot be read gives the default; one that reads but does not fit the type is the caller's error.
    private static T? MapJson<T>(string json)
    {
        try
        {
            return JsonMapper.ToObject<T>(json);
        }
        catch (JsonValueException error) when (error.IsSyntaxError)
        {
            return default;
        }
    }

    private static string TypeName(object value) => TypeName(value.GetType());

    private static string TypeName(Type type) => (Nullable.GetUnderlyingType(type) is { } inner ? inner.Name + "?" : type.Name);
}
