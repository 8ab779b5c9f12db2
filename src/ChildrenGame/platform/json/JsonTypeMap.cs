using System.Text.Json;

namespace ChildrenGame.Platform.Json;

/// <summary>How one .NET type maps to and from JSON; one instance per type, cached by <see cref="JsonTypeMaps"/>.</summary>
internal abstract class JsonTypeMap
{
    public abstract object? FromSlotBoxed(object? slot);

    public abstract object? ReadBoxed(ref JsonReader reader);

    public abstract void WriteBoxed(Utf8JsonWriter writer, object? value, int depth);

    /// <summary>What the reader's current token holds, in the words the tree uses for its kinds.</summary>
    public static string Describe(ref JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "object",
        JsonTokenType.StartArray => "array",
        JsonTokenType.String => "string",
        JsonTokenType.True or JsonTokenType.False => "boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.Number when !JsonValue.HasFractionOrExponent(ref reader) && reader.TryGetInt32(out _) => "32-bit integer",
        JsonTokenType.Number when !JsonValue.HasFractionOrExponent(ref reader) && reader.TryGetInt64(out _) => "64-bit integer",
        JsonTokenType.Number => "floating-point number",
        _ => reader.TokenType.ToString(),
    };
}

/// <summary>The typed map: reads from a parsed <see cref="JsonValue"/> or straight from a reader, and writes.</summary>
internal abstract class JsonTypeMap<T> : JsonTypeMap
{
    /// <summary>Maps a place of a parsed tree: null, a <see cref="JsonValue"/> or a bare string (see <see cref="JsonSlot"/>).</summary>
    public abstract T FromSlot(object? slot);

    /// <summary>Reads the value whose first token the reader is on and leaves the reader on its last token.</summary>
    public abstract T Read(ref JsonReader reader);

    public abstract void Write(Utf8JsonWriter writer, T value, int depth);

    public sealed override object? FromSlotBoxed(object? slot) => FromSlot(slot);

    public sealed override object? ReadBoxed(ref JsonReader reader) => Read(ref reader);

    public sealed override void WriteBoxed(Utf8JsonWriter writer, object? value, int depth) => Write(writer, (T)value!, depth);

    protected static JsonValueException Mismatch(object? slot) => Mismatch(JsonSlot.Describe(slot));

    protected static JsonValueException Mismatch(ref JsonReader reader) => Mismatch(Describe(ref reader));

    protected static JsonValueException Mismatch(string found) =>
        new("Cannot map a JSON " + found + " onto " + TypeNames.Of(typeof(T)));

    protected static JsonValueException OutOfRange(string found) =>
        new("Cannot map the JSON number " + found + " onto " + TypeNames.Of(typeof(T)) + ": out of range");
}
