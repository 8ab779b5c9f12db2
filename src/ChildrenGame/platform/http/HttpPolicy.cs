using System.Collections.Concurrent;
using System.Net;
using Engine;

namespace Playroom.Platform.Http;

/// <summary>
/// The one set of rules every request of the game follows: HTTPS, except to a loopback address or an in-process
/// server; no redirect the caller did not check; a connect time-out and an overall time-out per kind of request; a
/// bounded body. One client carries every request to the network; the embedded servers each answer on a host name of
/// their own below <see cref="InProcessDomain"/>, which never resolves, through a handler inside the process.
/// </summary>
public static class HttpPolicy
{
    /// <summary>
    /// The domain of the in-process servers' host names ("content" + this). ".invalid" is reserved never to resolve
    /// (RFC 6761), so an address on it can only ever reach a handler of this process, never a server on the network.
    /// </summary>
    public const string InProcessDomain = ".local.invalid";

    public static readonly TimeSpan DefaultContentTimeout = TimeSpan.FromSeconds(15);
    public static readonly TimeSpan DefaultPictureTimeout = TimeSpan.FromSeconds(30);
    public const long DefaultMaxContentBytes = 8L * 1024 * 1024;
    public const long DefaultMaxPictureBytes = 16L * 1024 * 1024;

    /// <summary>Largest body a store reply may have.</summary>
    public const int MaxStoreBytes = 1 << 20;

    /// <summary>Time allowed to open a connection.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    // In-process servers by host name.
    // The in-process servers by host name; a stand-in for servers outside the app, so it outlives the app's restarts.
    private static readonly Ambient<ConcurrentDictionary<string, HttpClient>> Served = new(static () => new(StringComparer.OrdinalIgnoreCase), renewedWithHost: false);

    private static ConcurrentDictionary<string, HttpClient> InProcess => Served.Value;

    static HttpPolicy() => ProcessState.Register("HttpPolicy limits", ResetLimits);

    /// <summary>
    /// The client of every request to the network: redirects are followed by hand so each hop is checked, no cookies.
    /// Made on first use, so a run that only talks to its in-process servers never makes it.
    /// </summary>
    public static HttpClient Client => Network.Client;

    /// <summary>Time allowed for a content request, from its start to the last byte of the body.</summary>
    public static TimeSpan ContentTimeout { get => Limits.Value.Content; set => Limits.Value = Limits.Value with { Content = value }; }

    /// <summary>Time allowed for a picture request, from its start to the last byte of the body.</summary>
    public static TimeSpan PictureTimeout { get => Limits.Value.Picture; set => Limits.Value = Limits.Value with { Picture = value }; }

    public static long MaxContentBytes { get => Limits.Value.ContentBytes; set => Limits.Value = Limits.Value with { ContentBytes = value }; }

    public static long MaxPictureBytes { get => Limits.Value.PictureBytes; set => Limits.Value = Limits.Value with { PictureBytes = value }; }

    private static readonly Ambient<(TimeSpan Content, TimeSpan Picture, long ContentBytes, long PictureBytes)> Limits =
        new(static () => (DefaultContentTimeout, DefaultPictureTimeout, DefaultMaxContentBytes, DefaultMaxPictureBytes), renewedWithHost: false);

    /// <summary>Puts the time-outs and size limits back to their defaults.</summary>
    public static void ResetLimits()
    {
        ContentTimeout = DefaultContentTimeout;
        PictureTimeout = DefaultPictureTimeout;
        MaxContentBytes = DefaultMaxContentBytes;
        MaxPictureBytes = DefaultMaxPictureBytes;
    }

    /// <summary>The base address of the in-process server called <paramref name="name"/>: "http://" + name + <see cref="InProcessDomain"/> + "/".</summary>
    public static Uri InProcessAddress(string name) => new("http://" + name + InProcessDomain + "/");

    /// <summary>
    /// Answers every request to the host of <paramref name="baseAddress"/> (one of <see cref="InProcessAddress"/>) with
    /// <paramref name="handler"/> from now on, in place of any handler before (which is left to its owner).
    /// </summary>
    /// <exception cref="ArgumentException">The address is not an in-process address.</exception>
    public static void ServeInProcess(Uri baseAddress, HttpMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        ArgumentNullException.ThrowIfNull(handler);
        if (baseAddress.Scheme != Uri.UriSchemeHttp || !baseAddress.IdnHost.EndsWith(InProcessDomain, StringComparison.OrdinalIgnoreCase) || !baseAddress.IsDefaultPort)
        {
            throw new ArgumentException("Not an in-process address: " + baseAddress, nameof(baseAddress));
        }

        // The handler's own time-outs do not apply: each request brings its own.
        InProcess[baseAddress.IdnHost] = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Stops answering the host of <paramref name="baseAddress"/> in process and disposes its handler.</summary>
    public static void StopInProcess(Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (InProcess.TryRemove(baseAddress.IdnHost, out var client))
        {
            client.Dispose();
        }
    }

    /// <summary>Stops answering the host of <paramref name="baseAddress"/> in process, leaving its handler alone.</summary>
    public static void ForgetInProcess(Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        InProcess.TryRemove(baseAddress.IdnHost, out _);
    }

    /// <summary>True when a request to <paramref name="uri"/> is answered by an in-process server (plain HTTP to its host).</summary>
    public static bool IsInProcess(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsDefaultPort && InProcess.ContainsKey(uri.IdnHost);
    }

    /// <summary>The client that carries a request to <paramref name="uri"/>: its in-process server's, else the network's.</summary>
    public static HttpClient ClientFor(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsDefaultPort && InProcess.TryGetValue(uri.IdnHost, out var client) ? client : Client;
    }

    /// <summary>
    /// Whether a request to <paramref name="uri"/> may go out: HTTPS, or HTTP to a loopback host or to a host an
    /// in-process server answers. An in-process host name with no server behind it is refused like any other
    /// plain-HTTP address, so it never reaches the network.
    /// </summary>
    public static bool IsAllowed(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && (IsLoopbackHost(uri) || IsInProcess(uri)));

    private static bool IsLoopbackHost(Uri uri)
    {
        if (string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Reads the whole stream into memory; null as soon as it passes <paramref name="limit"/> bytes.</summary>
    public static async Task<byte[]?> ReadLimitedAsync(Stream stream, long limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > limit)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private static class Network
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }
}
