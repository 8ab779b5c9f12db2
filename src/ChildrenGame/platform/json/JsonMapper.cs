using System.Buffers;
using System.Text;
using System.Text.Json;

namespace ChildrenGame.Platform.Json;

/// <summary>
/// Maps JSON onto .NET types and back. Records map by their public fields and get/set properties, with keys
/// matched exactly: a key that is no member, or a value of the wrong kind, fails with a
/// <see cref="JsonValueException"/> that names the place; a missing key leaves the member at its default.
/// Numbers follow the <see cref="JsonValue"/> conversions (an Int32 member takes only 32-bit integer literals).
/// </summary>
public static class JsonMapper
{
    /// <summary>Maps a parsed value onto <typeparamref name="T"/>; null maps to null for reference and nullable types.</summary>
    public static T? ToObject<T>(JsonValue? value) => JsonTypeMaps.Get<T>().FromSlot(value);

    /// <summary>Maps each element of a parsed array onto <typeparamref name="T"/>. Anything but an array fails.</summary>
    public static List<T> ToList<T>(JsonValue? array)
    {
        if (array is not { Kind: JsonKind.Array })
        {
            throw NotAnArray<T>(JsonValue.Describe(array));
        }

        return SequenceMap<List<T>, T>.ReadAll(JsonTypeMaps.Get<T>(), array.Items);
    }

    /// <summary>Parses a JSON text (any value at the top level) straight onto <typeparamref name="T"/>, without building a tree.</summary>
    public static T? ToObject<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var input = new JsonText(json);
        try
        {
            var reader = Start(ref input);
            var result = JsonTypeMaps.Get<T>().Read(ref reader);
            JsonText.ExpectEnd(ref reader);
            return result;
        }
        catch (JsonException error)
        {
            throw JsonText.SyntaxError(error);
        }
        finally
        {
            input.Dispose();
        }
    }

    /// <summary>Parses a JSON array text straight into records; the fast path for content files.</summary>
    public static List<T> ToList<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var input = new JsonText(json);
        try
        {
            var reader = Start(ref input);
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw NotAnArray<T>(JsonTypeMap.Describe(ref reader));
            }

            var result = SequenceMap<List<T>, T>.ReadAll(JsonTypeMaps.Get<T>(), ref reader);
            JsonText.ExpectEnd(ref reader);
            return result;
        }
        catch (JsonException error)
        {
            throw JsonText.SyntaxError(error);
        }
        finally
        {
            input.Dispose();
        }
    }

    /// <summary>The compact JSON text of any mappable value, by its run-time type; "null" for null.</summary>
    public static string ToJson(object? value)
    {
        if (value is null)
        {
            return "null";
        }

        if (value is JsonValue tree)
        {
            return tree.ToJson();
        }

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, JsonValue.WriterOptions))
        {
            JsonTypeMaps.Get(value.GetType()).WriteBoxed(writer, value, 0);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static JsonReader Start(ref JsonText input)
    {
        var reader = input.CreateReader();
        return reader.Read() ? reader : throw JsonValueException.Syntax("Invalid JSON text: the text holds no value");
    }

    private static JsonValueException NotAnArray<T>(string found) =>
        new("Cannot map a JSON " + found + " onto a list of " + TypeNames.Of(typeof(T)) + ": the top level is not an array");
}
