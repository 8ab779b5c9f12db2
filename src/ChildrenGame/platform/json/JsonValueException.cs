namespace Playroom.Platform.Json;

/// <summary>
/// A JSON text that does not parse, a value read as a kind it does not hold, or a value that does not
/// map onto the requested type. <see cref="Path"/> tells where in the document the fault lies.
/// </summary>
public sealed class JsonValueException : Exception
{
    private readonly string reason;

    public JsonValueException()
        : this("Invalid JSON value")
    {
    }

    public JsonValueException(string message)
        : this(message, string.Empty, null)
    {
    }

    public JsonValueException(string message, Exception? innerException)
        : this(message, string.Empty, innerException)
    {
    }

    private JsonValueException(string reason, string path, Exception? innerException, bool isSyntaxError = false)
        : base(reason, innerException)
    {
        this.reason = reason;
        Path = path;
        IsSyntaxError = isSyntaxError;
    }

    /// <summary>True when the text itself could not be read; false when it was read but does not fit.</summary>
    public bool IsSyntaxError { get; }

    /// <summary>Where the fault lies, from the document root, e.g. "$[3].Index"; empty when not known.</summary>
    public string Path { get; }

    public override string Message => Path.Length == 0 ? reason : reason + " (at " + Path + ")";

    /// <summary>A mapping fault at <paramref name="path"/> ("" for the top level).</summary>
    internal static JsonValueException At(string reason, string path, Exception? innerException) =>
        new(reason, path, innerException);

    internal static JsonValueException Syntax(string message, Exception? innerException = null) =>
        new(message, string.Empty, innerException, isSyntaxError: true);

    internal static string IndexSegment(int index) => "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    internal static string KeySegment(string key) => "." + key;
}
