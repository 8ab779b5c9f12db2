using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace ContentServer;

/// <summary>
/// The game's in-process server: the content routes and the stand-ins over a small HTTP/1.1 loop on a loopback
/// socket, in place of Kestrel, whose hosting, routing and dependency-injection stack cost the game about fifteen
/// megabytes once a game screen asked for its content. It speaks what the game's clients and the tests send:
/// keep-alive, Content-Length and chunked request bodies, "Expect: 100-continue", replies with a length or
/// chunked. Limits keep a broken or hostile client from holding memory or connections.
/// </summary>
public sealed partial class LoopbackHost : IContentServer
{
    /// <summary>Longest request line plus headers.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    /// <summary>Longest request body; the game's requests are a few hundred bytes.</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>Connections served at once; more are closed at once.</summary>
    public const int MaxConnections = 256;

    /// <summary>How long the rest of a request may take to arrive once it has begun.</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long a kept-alive connection may wait for its next request (longer than clients keep idle ones).</summary>
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(130);

    private static readonly byte[] Continue = "HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray();

    private readonly Socket listener;
    private readonly Routes routes;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<Connection, byte> open = new();
    private readonly Task accepting;
    private readonly Action<string> log;
    private int stopped;

    private LoopbackHost(Socket listener, Routes routes, string contentRoot, Action<string> log)
    {
        this.listener = listener;
        this.routes = routes;
        this.log = log;
        ContentRoot = contentRoot;
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        BaseAddress = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
        accepting = AcceptAsync();
    }

    public Uri BaseAddress { get; }

    public string ContentRoot { get; }

    /// <summary>
    /// Serves <paramref name="contentRoot"/> on an ephemeral 127.0.0.1 port, with the routes <paramref name="map"/> adds.
    /// <paramref name="log"/> gets a line for each request that failed inside the server (standard error without it).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The content root does not exist.</exception>
    public static Task<LoopbackHost> StartAsync(string contentRoot, Action<Routes>? map = null, Action<string>? log = null)
    {
        var root = ContentRoutes.CheckRoot(contentRoot);
        var table = new Routes();
        ContentRoutes.Map(table, root);
        map?.Invoke(table);

        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(128);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        return Task.FromResult(new LoopbackHost(socket, table, root, log ?? Console.Error.WriteLine));
    }

    /// <summary>Stops accepting, ends every open connection (a held request sees its client go) and waits for them.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        listener.Dispose();
        foreach (var connection in open.Keys)
        {
            connection.Close();
        }

        var all = open.Keys.Select(c => c.Serving).Append(accepting).ToArray();
        try
        {
            // Bounded: a handler that ignores its cancellation must not hang the program's exit.
            await Task.WhenAll(all).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            log("[LoopbackHost] connections still busy at stop; left to end on their own");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stopping.IsCancellationRequested)
                {
                    return;
                }

                // A connection reset before it was accepted: keep listening.
                continue;
            }

            if (open.Count >= MaxConnections)
            {
                socket.Dispose();
                continue;
            }

            socket.NoDelay = true;
            var connection = new Connection(this, socket);
            open[connection] = 0;
            connection.Serving = Task.Run(connection.ServeAsync);
        }
    }

    private static bool TryParseHead(string head, out string method, out string target, out bool http10, out Dictionary<string, string[]> headers)
    {
        method = target = string.Empty;
        http10 = false;
        headers = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[0].All(char.IsAsciiLetterUpper)
            || !parts[1].StartsWith('/') || parts[1].Any(c => c <= ' ' || c >= 0x7F))
        {
            return false;
        }

        switch (parts[2])
        {
            case "HTTP/1.1":
                break;
            case "HTTP/1.0":
                http10 = true;
                break;
            default:
                return false;
        }

        method = parts[0];
        target = parts[1];
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !line.AsSpan(0, colon).ContainsOnlyToken())
            {
                return false;
            }

            var name = line[..colon];
            var value = line[(colon + 1)..].Trim(' ', '\t');
            headers[name] = headers.TryGetValue(name, out var before) ? [.. before, value] : [value];
        }

        return true;
    }

    private static bool KeepAlive(Dictionary<string, string[]> headers, bool http10)
    {
        var tokens = headers.TryGetValue("Connection", out var values)
            ? values.SelectMany(v => v.Split(',')).Select(t => t.Trim()).ToArray()
            : [];
        if (tokens.Any(t => t.Equals("close", StringComparison.OrdinalIgnoreCase)))
        {
            return false;
        }

        return !http10 || tokens.Any(t => t.Equals("keep-alive", StringComparison.OrdinalIgnoreCase));
    }

    private static string? Only(Dictionary<string, string[]> headers, string name)
        => headers.TryGetValue(name, out var values) && values.Length == 1 ? values[0] : null;

    /// <summary>
    /// The target's path (percent escapes decoded except "%2F", dot segments removed) and its query with the "?".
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

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        304 => "Not Modified",
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        405 => "Method Not Allowed",
        413 => "Payload Too Large",
        431 => "Request Header Fields Too Large",
        499 => "Client Closed Request",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        503 => "Service Unavailable",
        _ => "Status",
    };
}

internal static class TokenChars
{
    /// <summary>True when every character is an HTTP token character (a header name).</summary>
    public static bool ContainsOnlyToken(this ReadOnlySpan<char> name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && "!#$%&'*+-.^_`|~".IndexOf(c, StringComparison.Ordinal) < 0)
            {
                return false;
            }
        }

        return true;
    }
}
