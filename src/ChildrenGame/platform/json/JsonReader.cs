using System.Text;
using System.Text.Json;

namespace Playroom.Platform.Json;

/// <summary>
/// The reader over a text's UTF-8 form, with string values cut straight out of the original text. Decoding
/// each value back from UTF-8 was most of a content file's parse; cutting only needs the UTF-16 position,
/// which follows from counting the characters of the bytes passed since the last cut.
/// </summary>
internal ref struct JsonReader
{
    private readonly ReadOnlySpan<byte> bytes;
    private readonly string source;
    private Utf8JsonReader inner;
    private int bytePosition;
    private int charPosition;

    /// <param name="bytes">The UTF-8 encoding of <paramref name="source"/> from <paramref name="sourceStart"/> on.</param>
    public JsonReader(ReadOnlySpan<byte> bytes, string source, int sourceStart)
    {
        this.bytes = bytes;
        this.source = source;
        inner = new Utf8JsonReader(bytes, JsonText.ReaderOptions);
        charPosition = sourceStart;
    }

    public JsonTokenType TokenType => inner.TokenType;

    public ReadOnlySpan<byte> ValueSpan => inner.ValueSpan;

    public bool ValueIsEscaped => inner.ValueIsEscaped;

    public bool Read() => inner.Read();

    public bool ValueTextEquals(ReadOnlySpan<byte> utf8Text) => inner.ValueTextEquals(utf8Text);

    public bool TryGetInt32(out int value) => inner.TryGetInt32(out value);

    public bool TryGetInt64(out long value) => inner.TryGetInt64(out value);

    public bool TryGetDecimal(out decimal value) => inner.TryGetDecimal(out value);

    public double GetDouble() => inner.GetDouble();

    /// <summary>The current string or property name, unescaped.</summary>
    public string GetString()
    {
        var start = checked((int)inner.TokenStartIndex) + 1;
        if (inner.ValueIsEscaped || start < bytePosition)
        {
            try
            {
                return inner.GetString()!;
            }
            catch (InvalidOperationException error)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON syntax but no valid text.
                throw JsonValueException.Syntax("Invalid JSON text: " + error.Message, error);
            }
        }

        // The value starts after the opening quote (a token read twice falls back to decoding above).
        charPosition += Encoding.UTF8.GetCharCount(bytes[bytePosition..start]);
        bytePosition = start;
        var value = inner.ValueSpan;
        var length = Encoding.UTF8.GetCharCount(value);
        var text = source.Substring(charPosition, length);
        charPosition += length;
        bytePosition += value.Length;
        return text;
    }
}
