using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Playroom.Platform.Json;

/// <summary>
/// Maps JSON onto .NET types and back. Records map by their public fields and get/set properties, with keys
/// matched exactly: a key that is no member, or a value of the wrong kind, fails with a
/// <see cref="JsonValueException"/> that names the place; a missing key leaves the member at its default.
/// Numbers follow the <see cref="JsonValue"/> conversions (an Int32 member takes only 32-bit integer literals).
/// </summary>
public static class JsonMapper
{
    /// <summary>Maps a parsed value onto <typeparamref name="T"/>; null maps to null for reference and nullable types.</summary>
    public static T? ToObject<T>(JsonValue? value) => FromTree<T>(value);

    /// <summary>Maps each element of a parsed array onto <typeparamref name="T"/>. Anything but an array fails.</summary>
    public static List<T> ToList<T>(JsonValue? array) =>
        array is { Kind: JsonKind.Array } ? FromTree<List<T>>(array)! : throw NotAnArray<T>(array);

    /// <summary>
    /// Maps each element of a parsed array onto <typeparamref name="T"/> on its own, for a file where one bad record
    /// must not cost the others. An element that is no object, lacks one of the record's data members, holds one of
    /// the wrong kind, or that <paramref name="unusable"/> gives a reason against, is left out and told to
    /// <paramref name="skipped"/> with its index and the reason in a reader's words
    /// (<c>field "Index" is text, expected a number</c>). Keys that are no member are ignored. Anything but an array
    /// fails as <see cref="ToList{T}(JsonValue?)"/> does. Natively compiled, List&lt;T&gt; needs compiled metadata.
    /// </summary>
    public static List<T> ToRecords<T>(JsonValue? array, Action<int, string> skipped, Func<T, string?>? unusable = null)
    {
        ArgumentNullException.ThrowIfNull(skipped);
        return array is { Kind: JsonKind.Array } ? JsonRecords.Map(array, skipped, unusable) : throw NotAnArray<T>(array);
    }

    /// <summary>Parses a JSON text (any value at the top level) straight onto <typeparamref name="T"/>, without building a tree.</summary>
    public static T? ToObject<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return FromText<T>(json);
    }

    /// <summary>Parses a JSON array text straight into records; the fast path for content files.</summary>
    public static List<T> ToList<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return FromText<List<T>>(json) ?? throw NotAnArray<T>(null);
        }
        catch (JsonValueException error) when (!error.IsSyntaxError && JsonValue.Parse(WithoutMark(json)) is var top && top is not { Kind: JsonKind.Array })
        {
            throw NotAnArray<T>(top);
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

        try
        {
            return JsonSerializer.Serialize(value, JsonMapping.Options.GetTypeInfo(value.GetType()));
        }
        catch (JsonMapping.Refusal refusal)
        {
            throw new JsonValueException(refusal.Reason, refusal);
        }
        catch (JsonException error)
        {
            // Past the depth limit, which in practice means a cycle.
            throw new JsonValueException("Cannot write JSON nested deeper than " + JsonText.MaxDepth + " levels (is the object graph cyclic?)", error);
        }
        catch (Exception error) when (error is NotSupportedException or InvalidOperationException)
        {
            throw new JsonValueException("Type " + TypeNames.Of(value.GetType()) + " has no JSON mapping: " + error.Message, error);
        }
    }

    internal static T? FromTree<T>(JsonValue? value)
    {
        // The tree goes back to UTF-8 once, in pooled memory, and the serializer reads that.
        using var buffer = new PooledBytes(4096);
        using (var writer = new Utf8JsonWriter(buffer, JsonValue.WriterOptions))
        {
            JsonValue.Write(writer, value, 0);
        }

        try
        {
            return JsonSerializer.Deserialize(buffer.WrittenSpan, TypeInfo<T>());
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw JsonFaults.Explain(typeof(T), value, error);
        }
    }

    private static T? FromText<T>(string json)
    {
        var text = WithoutMark(json);
        try
        {
            return JsonSerializer.Deserialize(text, TypeInfo<T>());
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or InvalidOperationException)
        {
            // The slow path, taken once per failure: a text that does not parse fails here as a syntax error;
            // one that parses is explained against its tree.
            throw JsonFaults.Explain(typeof(T), JsonValue.Parse(text), error);
        }
    }

    // Through the type's metadata, so the mapping works the same where reflection is unavailable.
    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)JsonMapping.Options.GetTypeInfo(typeof(T));

    // A byte order mark left at the front by a text decoder is not part of the document.
    private static string WithoutMark(string json) => json.Length > 0 && json[0] == '\uFEFF' ? json[1..] : json;

    private static JsonValueException NotAnArray<T>(JsonValue? found) =>
        new("Cannot map a JSON " + JsonValue.Describe(found) + " onto a list of " + TypeNames.Of(typeof(T)) + ": the top level is not an array");
}
