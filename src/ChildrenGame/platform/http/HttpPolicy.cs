using System.Net;
using Engine;

namespace ChildrenGame.Platform.Http;

/// <summary>
/// The one set of rules every request of the game follows: HTTPS, except to a loopback address; no redirect the
/// caller did not check; a connect time-out and an overall time-out per kind of request; a bounded body. One client
/// carries all of them.
/// </summary>
public static class HttpPolicy
{
    public static readonly TimeSpan DefaultContentTimeout = TimeSpan.FromSeconds(15);
    public static readonly TimeSpan DefaultPictureTimeout = TimeSpan.FromSeconds(30);
    public const long DefaultMaxContentBytes = 8L * 1024 * 1024;
    public const long DefaultMaxPictureBytes = 16L * 1024 * 1024;

    /// <summary>Largest body a store reply may have.</summary>
    public const int MaxStoreBytes = 1 << 20;

    /// <summary>Time allowed to open a connection.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    static HttpPolicy() => ProcessState.Register("HttpPolicy limits", ResetLimits);

    /// <summary>The client of every request: redirects are followed by hand so each hop is checked, no cookies.</summary>
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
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

    /// <summary>Time allowed for a content request, from its start to the last byte of the body.</summary>
    public static TimeSpan ContentTimeout { get; set; } = DefaultContentTimeout;

    /// <summary>Time allowed for a picture request, from its start to the last byte of the body.</summary>
    public static TimeSpan PictureTimeout { get; set; } = DefaultPictureTimeout;

    public static long MaxContentBytes { get; set; } = DefaultMaxContentBytes;

    public static long MaxPictureBytes { get; set; } = DefaultMaxPictureBytes;

    /// <summary>Puts the time-outs and size limits back to their defaults.</summary>
    public static void ResetLimits()
    {
        ContentTimeout = DefaultContentTimeout;
        PictureTimeout = DefaultPictureTimeout;
        MaxContentBytes = DefaultMaxContentBytes;
        MaxPictureBytes = DefaultMaxPictureBytes;
    }

    /// <summary>Whether a request to <paramref name="uri"/> may go out: HTTPS, or HTTP to a loopback host.</summary>
    public static bool IsAllowed(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopbackHost(uri));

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
}
