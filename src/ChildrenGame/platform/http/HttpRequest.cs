using System.Net;
using System.Text;

namespace Playroom.Platform.Http;

/// <summary>
/// A GET or POST that runs in the background and is looked at once per frame: poll <see cref="IsDone"/> (or await
/// <see cref="Completion"/> off the main thread), then read <see cref="Error"/> (empty on success), <see cref="Text"/>
/// or <see cref="Bytes"/>. Plain HTTP is allowed only to loopback hosts and the in-process servers, a redirect may
/// change neither the scheme nor whether the network or an in-process server answers, and bodies over the kind's
/// limit are refused while being read. A "file://" address reads the file from disk under the same size limit.
/// </summary>
public sealed class HttpRequest
{
    public const int MaxRedirects = 5;
    public const string TimeoutError = "Request timeout";
    public const string CannotConnectError = "Cannot connect to destination host";
    public const string CannotResolveError = "Cannot resolve destination host";
    public const string InsecureError = "Insecure connection not allowed";

    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool isDone;
    private string? text;

    private HttpRequest(HttpRequestKind kind)
    {
        Kind = kind;
    }

    public HttpRequestKind Kind { get; }

    /// <summary>The address requested, once it is known.</summary>
    public string Url { get; private set; } = string.Empty;

    /// <summary>True once the request has finished, with or without an error.</summary>
    public bool IsDone => isDone;

    /// <summary>Completes (never faults) once the request has finished, with or without an error.</summary>
    public Task Completion => done.Task;

    /// <summary>A routine step: yields a frame at a time until the request has finished.</summary>
    public System.Collections.IEnumerator UntilDone()
    {
        while (!isDone)
        {
            yield return null;
        }
    }

    /// <summary>
    /// After the request finished: logs its error text as an error, followed by the file and host it was for, and
    /// answers true when it failed.
    /// </summary>
    public bool LogFailure()
    {
        if (Error.Length == 0)
        {
            return false;
        }

        Engine.Logging.Log.Error(Engine.Logging.Log.Quote(Error) + Source);
        return true;
    }

    /// <summary>
    /// " (file …, host …)" for the address requested, so a log line says what to look at; a cache file is named by its
    /// path. The query is left out (it is no help, and may carry more than a log should). Empty while no address is known.
    /// </summary>
    public string Source
    {
        get
        {
            if (Url.Length == 0)
            {
                return string.Empty;
            }

            if (Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                return " (file " + Engine.Logging.Log.Quote(Url["file://".Length..]) + ")";
            }

            return Uri.TryCreate(Url, UriKind.Absolute, out var uri)
                ? " (file " + Engine.Logging.Log.Quote(Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'))) + ", host " + uri.Authority + ")"
                : " (address " + Engine.Logging.Log.Quote(Url) + ")";
        }
    }

    /// <summary>Empty on success; otherwise what went wrong, for example "HTTP/1.1 404 Not Found".</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The HTTP status of the last response, 0 when none arrived (and for files).</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body; empty on failure.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped).</summary>
    public string Text => text ??= DecodeText(Bytes);

    public static HttpRequest Get(string url, HttpRequestKind kind = HttpRequestKind.Content) => Get(Task.FromResult(url), kind);

    /// <summary>Starts a GET of an address that may become known only later (the in-process server still starting).</summary>
    public static HttpRequest Get(Task<string> url, HttpRequestKind kind = HttpRequestKind.Content)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new HttpRequest(kind);
        _ = Task.Run(() => request.RunAsync(url, null));
        return request;
    }

    /// <summary>Starts a POST of <paramref name="body"/> as <paramref name="contentType"/>, under the same rules as a GET.</summary>
    public static HttpRequest Post(Task<string> url, byte[] body, string contentType, HttpRequestKind kind = HttpRequestKind.Content)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        var request = new HttpRequest(kind);
        var content = new PostBody(body, contentType);
        _ = Task.Run(() => request.RunAsync(url, content));
        return request;
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        var bom = Encoding.UTF8.Preamble;
        if (span.StartsWith(bom))
        {
            span = span[bom.Length..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private long MaxBytes => Kind == HttpRequestKind.Picture ? HttpPolicy.MaxPictureBytes : HttpPolicy.MaxContentBytes;

    private TimeSpan RequestTimeout => Kind == HttpRequestKind.Picture ? HttpPolicy.PictureTimeout : HttpPolicy.ContentTimeout;

    private async Task RunAsync(Task<string> urlTask, PostBody? post)
    {
        var timeout = RequestTimeout;
        var limit = MaxBytes;
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            string url;
            try
            {
                url = await urlTask.WaitAsync(cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                Fail(TimeoutError);
                return;
            }
            catch (Exception e)
            {
                Fail("Content server unavailable: " + e.Message);
                return;
            }

            Url = url;
            if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                await ReadFileAsync(url["file://".Length..], limit).ConfigureAwait(false);
                return;
            }

            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            {
                Fail("Malformed URL: " + url);
                return;
            }

            try
            {
                await FetchAsync(uri, post, limit, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                Fail(TimeoutError);
            }
            catch (OperationCanceledException e) when (e.InnerException is TimeoutException)
            {
                // The handler's connect time-out.
                Fail(CannotConnectError);
            }
            catch (HttpRequestException e)
            {
                Fail(e.HttpRequestError switch
                {
                    HttpRequestError.NameResolutionError => CannotResolveError,
                    HttpRequestError.ConnectionError => CannotConnectError,
                    HttpRequestError.SecureConnectionError => "SSL CA certificate error: " + Reason(e),
                    _ => "Receiving data failed: " + Reason(e),
                });
            }
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
        finally
        {
            isDone = true;
            done.TrySetResult();
        }
    }

    private async Task FetchAsync(Uri uri, PostBody? post, long limit, CancellationToken ct)
    {
        for (var hop = 0; ; hop++)
        {
            if (!HttpPolicy.IsAllowed(uri))
            {
                Fail(InsecureError + ": " + uri.GetLeftPart(UriPartial.Path));
                return;
            }

            using var message = new HttpRequestMessage(post == null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (post != null)
            {
                message.Content = new ByteArrayContent(post.Bytes);
                message.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(post.ContentType);
            }

            using var response = await HttpPolicy.ClientFor(uri).SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            if (StatusCode is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != uri.Scheme)
                {
                    Fail("Redirect to another scheme refused: " + next.Scheme);
                    return;
                }

                // A server on the network never gets to steer a request into the process, nor the other way round.
                if (HttpPolicy.IsInProcess(next) != HttpPolicy.IsInProcess(uri))
                {
                    Fail("Redirect between the network and an in-process server refused: " + next.GetLeftPart(UriPartial.Authority));
                    return;
                }

                if (hop >= MaxRedirects)
                {
                    Fail("Redirect limit exceeded");
                    return;
                }

                // As browsers do: 307 and 308 repeat the POST, the other redirects fetch the new address.
                if (StatusCode is not (307 or 308))
                {
                    post = null;
                }

                uri = next;
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                Fail(StatusLine(response));
                return;
            }

            if (response.Content.Headers.ContentLength is { } length && length > limit)
            {
                Fail(TooLarge(limit));
                return;
            }

            var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var body = await ReadLimitedAsync(stream, limit, ct).ConfigureAwait(false);
                if (body != null)
                {
                    Bytes = body;
                }
            }

            return;
        }
    }

    private async Task ReadFileAsync(string path, long limit)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, useAsync: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Fail("Cannot open file: " + path);
            return;
        }

        await using (file.ConfigureAwait(false))
        {
            var body = await ReadLimitedAsync(file, limit, CancellationToken.None).ConfigureAwait(false);
            if (body != null)
            {
                Bytes = body;
            }
        }
    }

    /// <summary>Reads the whole stream, or fails as soon as it passes <paramref name="limit"/> bytes.</summary>
    private async Task<byte[]?> ReadLimitedAsync(Stream stream, long limit, CancellationToken ct)
    {
        var body = await HttpPolicy.ReadLimitedAsync(stream, limit, ct).ConfigureAwait(false);
        if (body == null)
        {
            Fail(TooLarge(limit));
        }

        return body;
    }

    /// <summary>
    /// What actually went wrong: the client's own message often only says "see inner exception" (a TLS failure's
    /// certificate problem lies two levels down), so every distinct message down the chain is kept, outermost first.
    /// </summary>
    internal static string Reason(Exception e)
    {
        var parts = new List<string>();
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            var message = x.Message.Replace(" See the inner exception for details.", string.Empty, StringComparison.Ordinal)
                .Replace(", see inner exception", string.Empty, StringComparison.Ordinal)
                .Replace(" See inner exception.", string.Empty, StringComparison.Ordinal)
                .Trim().TrimEnd('.');
            if (message.Length > 0 && !parts.Contains(message))
            {
                parts.Add(message);
            }
        }

        return string.Join(": ", parts);
    }

    private static string TooLarge(long limit) => "Response body too large: over " + limit + " bytes";

    private static string StatusLine(HttpResponseMessage response)
    {
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)(int)response.StatusCode).ToString() : response.ReasonPhrase;
        return "HTTP/" + response.Version.ToString(2) + " " + (int)response.StatusCode + " " + reason;
    }

    private void Fail(string error)
    {
        Bytes = [];
        Error = error;
    }

    private sealed record PostBody(byte[] Bytes, string ContentType);
}
