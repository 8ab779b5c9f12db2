using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Playroom.Platform.Json;

/// <summary>UTF-8 input for the reader: a text transcoded into a pooled buffer, plus the shared reader settings.</summary>
internal ref struct JsonText
{
    // Deep enough for any real document; the reader's own default (64) is tight for nested replies.
    public const int MaxDepth = 256;

    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    private readonly string source;
    private readonly int sourceStart;
    private byte[]? rented;

    public JsonText(string text)
    {
        // A byte order mark left at the front by a text decoder is not part of the document.
        source = text;
        sourceStart = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var chars = text.AsSpan(sourceStart);

        var max = Encoding.UTF8.GetMaxByteCount(chars.Length);
        rented = ArrayPool<byte>.Shared.Rent(max);
        var length = Encoding.UTF8.GetBytes(chars, rented);
        Bytes = rented.AsSpan(0, length);
    }

    public Span<byte> Bytes { get; private set; }

    public readonly JsonReader CreateReader() => new(Bytes, source, sourceStart);

    public void Dispose()
    {
        if (rented is not null)
        {
            ArrayPool<byte>.Shared.Return(rented);
            rented = null;
            Bytes = default;
        }
    }

    /// <summary>The reader's syntax error as our exception, with the reader's own line and position text.</summary>
    public static JsonValueException SyntaxError(JsonException error) =>
        JsonValueException.Syntax("Invalid JSON text: " + error.Message, error);

    /// <summary>Reads past the top-level value; the reader throws if anything but white space follows it.</summary>
    public static void ExpectEnd(ref JsonReader reader)
    {
        if (reader.Read())
        {
            throw JsonValueException.Syntax("Invalid JSON text: more than one value at the top level");
        }
    }
}
