using System.Text;

namespace ContentServer;

/// <summary>
/// One request as the content routes and the stand-ins see it, whichever way it arrived: through the game's
/// in-process handler or the standalone program's Kestrel host.
/// </summary>
public sealed class ServerRequest
{
    private readonly IReadOnlyDictionary<string, string[]> headers;
    private Dictionary<string, List<string>>? query;

    public ServerRequest(
        string method,
        string rawTarget,
        string path,
        string queryString,
        IReadOnlyDictionary<string, string[]> headers,
        Stream body,
        CancellationToken aborted,
        bool isHttps = false)
    {
        Method = method;
        RawTarget = rawTarget;
        Path = path;
        QueryString = queryString;
        this.headers = headers;
        Body = body;
        Aborted = aborted;
        IsHttps = isHttps;
        (Host, Port) = SplitHost(Header("Host") ?? string.Empty);
    }

    /// <summary>"GET", "POST", …</summary>
    public string Method { get; }

    /// <summary>The request target exactly as the client sent it, path and query.</summary>
    public string RawTarget { get; }

    /// <summary>The path with percent escapes decoded, except "%2F", which stays as sent so it never splits a segment.</summary>
    public string Path { get; }

    /// <summary>The query as sent, with its leading "?", or empty.</summary>
    public string QueryString { get; }

    /// <summary>Host name of the Host header ("[…]" kept for an IPv6 literal).</summary>
    public string Host { get; }

    /// <summary>Port of the Host header, or null when it names none.</summary>
    public int? Port { get; }

    public bool IsHttps { get; }

    /// <summary>The request body (already bounded by the server).</summary>
    public Stream Body { get; }

    /// <summary>Cancelled when the client goes away or the server stops.</summary>
    public CancellationToken Aborted { get; }

    /// <summary>The route's <c>{name}</c> value (set by the route table), or empty.</summary>
    public string RouteValue { get; internal set; } = string.Empty;

    /// <summary>Length the client declared for the body, when it declared one.</summary>
    public long? ContentLength
        => long.TryParse(Header("Content-Length"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>True for an "application/x-www-form-urlencoded" body.</summary>
    public bool HasFormContentType
    {
        get
        {
            var type = Header("Content-Type");
            if (type == null)
            {
                return false;
            }

            var semicolon = type.IndexOf(';', StringComparison.Ordinal);
            var media = (semicolon < 0 ? type : type[..semicolon]).Trim();
            return media.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>Every value of header <paramref name="name"/> (case-insensitive), in the order sent.</summary>
    public IReadOnlyList<string> Headers(string name) => headers.TryGetValue(name, out var values) ? values : [];

    /// <summary>The header's only value; null when it is missing or sent more than once.</summary>
    public string? Header(string name) => headers.TryGetValue(name, out var values) && values.Length == 1 ? values[0] : null;

    /// <summary>Every value of query parameter <paramref name="key"/>, decoded as a form is.</summary>
    public IReadOnlyList<string> Query(string key)
    {
        query ??= FormText.Parse(QueryString.StartsWith('?') ? QueryString[1..] : QueryString);
        return query.TryGetValue(key, out var values) ? values : [];
    }

    /// <summary>
    /// The url-encoded form of the body, or null when the body is longer than <paramref name="maxBytes"/>
    /// or the client went away.
    /// </summary>
    public async Task<Dictionary<string, List<string>>?> ReadFormAsync(int maxBytes)
    {
        var text = await ReadBodyTextAsync(maxBytes).ConfigureAwait(false);
        return text == null ? null : FormText.Parse(text);
    }

    /// <summary>The body as UTF-8 text, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    public async Task<string?> ReadBodyTextAsync(int maxBytes)
    {
        if (ContentLength > maxBytes)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await Body.ReadAsync(chunk, Aborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The target's path (percent escapes decoded except "%2F", dot segments removed) and its query with the "?",
    /// as Kestrel presents them to its routes.
    /// </summary>
    internal static (string Path, string Query) SplitTarget(string target)
    {
        var mark = target.IndexOf('?', StringComparison.Ordinal);
        var rawPath = mark < 0 ? target : target[..mark];
        var query = mark < 0 ? string.Empty : target[mark..];
        var segments = new List<string>();
        var raw = rawPath.Split('/');
        for (var i = 1; i < raw.Length; i++)
        {
            var segment = DecodeSegment(raw[i]);
            if (segment == ".")
            {
                if (i == raw.Length - 1)
                {
                    segments.Add(string.Empty);
                }
            }
            else if (segment == "..")
            {
                if (segments.Count > 0)
                {
                    segments.RemoveAt(segments.Count - 1);
                }

                if (i == raw.Length - 1)
                {
                    segments.Add(string.Empty);
                }
            }
            else
            {
                segments.Add(segment);
            }
        }

        return ("/" + string.Join('/', segments), query);
    }

    private static string DecodeSegment(string segment)
    {
        if (!segment.Contains('%', StringComparison.Ordinal))
        {
            return segment;
        }

        // "%2F" stays escaped so a decoded value never splits into two segments (as Kestrel keeps it).
        var parts = segment.Split(["%2F", "%2f"], StringSplitOptions.None);
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Uri.UnescapeDataString(parts[i]);
        }

        return string.Join("%2F", parts);
    }

    /// <summary>"host", "host:port", "[v6]" or "[v6]:port" into its parts; a port that is not a number counts as none.</summary>
    internal static (string Host, int? Port) SplitHost(string value)
    {
        var colon = value.StartsWith('[')
            ? value.IndexOf("]:", StringComparison.Ordinal) is var close and >= 0 ? close + 1 : -1
            : value.LastIndexOf(':');
        if (colon < 0)
        {
            return (value, null);
        }

        var port = int.TryParse(value.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var p)
            && p <= 65535 ? p : (int?)null;
        return (value[..colon], port);
    }
}

/// <summary>Parses "a=1&amp;b=x+y" as a form: '+' is a space, percent escapes are UTF-8.</summary>
internal static class FormText
{
    public static Dictionary<string, List<string>> Parse(string text)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var pair in text.Split('&'))
        {
            if (pair.Length == 0)
            {
                continue;
            }

            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? string.Empty : Decode(pair[(eq + 1)..]);
            if (!result.TryGetValue(key, out var values))
            {
                result[key] = values = [];
            }

            values.Add(value);
        }

        return result;
    }

    private static string Decode(string part) => Uri.UnescapeDataString(part.Replace('+', ' '));
}
