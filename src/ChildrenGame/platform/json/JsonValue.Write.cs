using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Playroom.Platform.Json;

public sealed partial class JsonValue
{
    // Chinese content stays readable in the output; the text never lands in HTML, so HTML escaping buys nothing.
    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        MaxDepth = 1000,
        SkipValidation = true,
    };

    /// <summary>The compact JSON text of this value. A floating-point value always shows a fraction or exponent, so it reads back as floating point.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            Write(writer, this, 0);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The JSON text of a possibly absent value: "null" for null.</summary>
    public static string ToJson(JsonValue? value) => value is null ? "null" : value.ToJson();

    internal static void WriteSlot(Utf8JsonWriter writer, object? slot, int depth)
    {
        if (slot is string text)
        {
            writer.WriteStringValue(text);
        }
        else
        {
            Write(writer, (JsonValue?)slot, depth);
        }
    }

    internal static void Write(Utf8JsonWriter writer, JsonValue? value, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        switch (value.kind)
        {
            case JsonKind.Object:
                CheckDepth(depth);
                writer.WriteStartObject();
                var members = value.Members;
                for (var i = 0; i < members.Count; i++)
                {
                    writer.WritePropertyName(members.KeyAt(i));
                    WriteSlot(writer, members.SlotAt(i), depth + 1);
                }

                writer.WriteEndObject();
                break;

            case JsonKind.Array:
                CheckDepth(depth);
                writer.WriteStartArray();
                foreach (var item in value.Items)
                {
                    WriteSlot(writer, item, depth + 1);
                }

                writer.WriteEndArray();
                break;

            case JsonKind.String:
                writer.WriteStringValue(value.RawText);
                break;

            case JsonKind.Int:
            case JsonKind.Long:
                writer.WriteNumberValue(value.bits);
                break;

            case JsonKind.Double:
                WriteDouble(writer, BitConverter.Int64BitsToDouble(value.bits));
                break;

            case JsonKind.Boolean:
                writer.WriteBooleanValue(value.bits != 0);
                break;
        }
    }

    /// <summary>Stops the writer on a cyclic graph, and never writes what the reader would refuse.</summary>
    private static void CheckDepth(int depth)
    {
        if (depth >= JsonText.MaxDepth)
        {
            throw new JsonValueException("Cannot write JSON nested deeper than " + JsonText.MaxDepth + " levels (is the object graph cyclic?)");
        }
    }

    /// <summary>Shortest round-trip digits, with ".0" added to integral values so the kind survives a round trip.</summary>
    internal static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (!double.IsFinite(value))
        {
            throw new JsonValueException("Cannot write " + value.ToString(CultureInfo.InvariantCulture) + " as JSON: JSON numbers must be finite");
        }

        Span<byte> digits = stackalloc byte[40];
        value.TryFormat(digits, out var length, "R", CultureInfo.InvariantCulture);
        if (digits[..length].IndexOfAny(FractionOrExponent) < 0)
        {
            ".0"u8.CopyTo(digits[length..]);
            length += 2;
        }

        writer.WriteRawValue(digits[..length], skipInputValidation: true);
    }
}
