using System.Globalization;
using System.IO.Pipelines;
using System.Net;

namespace ContentServer;

/// <summary>
/// A route table answering an <see cref="HttpClient"/> inside the same process, with no socket: the request message
/// becomes a <see cref="ServerRequest"/> (method, target, headers, body, cancellation) and the route's
/// <see cref="Reply"/> a response message, as the standalone program's Kestrel host would send it: 404 and 405 for
/// what no route takes, HEAD without a body, validators and 304 for files, a streamed body without a length.
/// Creating one costs a route table and nothing else, so the game makes them at start.
/// </summary>
public sealed class InProcessHandler : HttpMessageHandler
{
    // Enough for a picture to flow while a slow reader holds the writer back, as a socket's buffers would.
    private const long PauseWriterBytes = 256 * 1024;

    private readonly Routes routes;
    private readonly Action<string> log;
    private readonly CancellationTokenSource stopping = new();
    private int stopped;

    /// <param name="routes">The table to answer from.</param>
    /// <param name="log">Gets a line for each request that failed inside a route (standard error without it).</param>
    public InProcessHandler(Routes routes, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        this.log = log ?? Console.Error.WriteLine;
    }

    /// <summary>A handler serving <paramref name="contentRoot"/> with the routes <paramref name="map"/> adds beside it.</summary>
    /// <exception cref="DirectoryNotFoundException">The content root does not exist.</exception>
    public static InProcessHandler ForContent(string contentRoot, Action<Routes>? map = null, Action<string>? log = null)
    {
        var root = ContentRoutes.CheckRoot(contentRoot);
        var table = new Routes();
        ContentRoutes.Map(table, root);
        map?.Invoke(table);
        return new InProcessHandler(table, log);
    }

    /// <summary>A handler with only the routes <paramref name="map"/> adds (a stand-in without the content folder).</summary>
    public static InProcessHandler For(Action<Routes> map, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        var table = new Routes();
        map(table);
        return new InProcessHandler(table, log);
    }

    // The blocking profile request sends synchronously; the routes are asynchronous, so the request runs on the
    // pool and the caller waits, never on a continuation that needs its own thread.
    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        => Task.Run(() => SendAsync(request, cancellationToken), CancellationToken.None).GetAwaiter().GetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var uri = request.RequestUri;
        if (uri is not { IsAbsoluteUri: true })
        {
            throw new InvalidOperationException("An in-process request needs an absolute address.");
        }

        cancellationToken.ThrowIfCancellationRequested();
        var abort = new Abort(Link(cancellationToken));
        try
        {
            var target = uri.PathAndQuery;
            var (path, query) = ServerRequest.SplitTarget(target);
            var body = request.Content == null
                ? Stream.Null
                : await request.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            var served = new ServerRequest(request.Method.Method, target, path, query, HeadersOf(request, uri), body, abort.Token,
                uri.Scheme == Uri.UriSchemeHttps);

            Reply reply;
            try
            {
                // The client's own time-out ends its wait even should a route not heed the cancellation.
                reply = await RouteAsync(served).WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                // Only the handler's stop cancels a request its client still waits for.
                throw Stopped();
            }

            if (cancellationToken.IsCancellationRequested || Volatile.Read(ref stopped) != 0)
            {
                (reply as Reply.FileReply)?.Content.Dispose();
                cancellationToken.ThrowIfCancellationRequested();
                throw Stopped();
            }

            return Respond(request, served, reply, abort);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // The client gave up: a route still at work sees it go, as a server sees a closed connection.
            abort.Cancel();
            throw;
        }
        finally
        {
            // A streamed body holds its own share until its reader lets go of it and its writer is done.
            abort.Release();
        }
    }

    /// <summary>Ends every request still being answered (a held request sees its client go); later requests fail.</summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing && Interlocked.Exchange(ref stopped, 1) == 0)
        {
            stopping.Cancel();
            stopping.Dispose();
        }

        base.Dispose(disposing);
    }

    private CancellationTokenSource Link(CancellationToken cancellationToken)
    {
        try
        {
            if (Volatile.Read(ref stopped) == 0)
            {
                return CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, stopping.Token);
            }
        }
        catch (ObjectDisposedException)
        {
            // Stopped meanwhile.
        }

        throw Stopped();
    }

    private static HttpRequestException Stopped() => new(HttpRequestError.ConnectionError, "The in-process server has stopped.");

    private async Task<Reply> RouteAsync(ServerRequest request)
    {
        routes.Observe?.Invoke(request);
        var route = routes.Find(request.Method, request.Path, out var value, out var otherMethod);
        if (route == null)
        {
            return Reply.Empty(otherMethod ? 405 : 404);
        }

        request.RouteValue = value;
        try
        {
            return await route.Handler(request).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !request.Aborted.IsCancellationRequested)
        {
            log("[InProcessHandler] " + request.Method + " " + request.Path + " failed: " + e.GetType().Name + ": " + e.Message);
            return Reply.Empty(500);
        }
    }

    /// <summary>
    /// The headers as a server receives them: each header once, its values joined as HttpClient sends them, with the
    /// Host and Content-Length the client would have written.
    /// </summary>
    private static Dictionary<string, string[]> HeadersOf(HttpRequestMessage request, Uri uri)
    {
        var headers = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers.NonValidated)
        {
            headers[name] = [string.Join(", ", values)];
        }

        if (request.Content is { } content)
        {
            foreach (var (name, values) in content.Headers.NonValidated)
            {
                headers[name] = [string.Join(", ", values)];
            }

            if (!headers.ContainsKey("Content-Length") && content.Headers.ContentLength is { } length)
            {
                headers["Content-Length"] = [length.ToString(CultureInfo.InvariantCulture)];
            }
        }

        if (!headers.ContainsKey("Host"))
        {
            headers["Host"] = [uri.IsDefaultPort ? uri.IdnHost : uri.IdnHost + ":" + uri.Port.ToString(CultureInfo.InvariantCulture)];
        }

        return headers;
    }

    private HttpResponseMessage Respond(HttpRequestMessage request, ServerRequest served, Reply reply, Abort abort)
    {
        var headOnly = request.Method == HttpMethod.Head;
        var response = new HttpResponseMessage((HttpStatusCode)reply.Status) { RequestMessage = request, Version = HttpVersion.Version11 };
        HttpContent content;
        switch (reply)
        {
            case Reply.FileReply file:
                var notModified = file.NotModified(served);
                if (notModified || headOnly)
                {
                    var length = file.Content.Length;
                    file.Content.Dispose();
                    content = new ByteArrayContent([]);
                    content.Headers.ContentLength = notModified ? null : length;
                    response.StatusCode = notModified ? HttpStatusCode.NotModified : HttpStatusCode.OK;
                }
                else
                {
                    content = new StreamContent(file.Content, 64 * 1024);
                    content.Headers.ContentLength = file.Content.Length;
                }

                if (!notModified)
                {
                    content.Headers.TryAddWithoutValidation("Content-Type", file.ContentType);
                }

                content.Headers.LastModified = file.LastModified;
                response.Headers.TryAddWithoutValidation("ETag", file.EntityTag);
                break;

            case Reply.StreamedReply streamed when headOnly:
                content = new ByteArrayContent([]);
                content.Headers.ContentLength = null;
                content.Headers.TryAddWithoutValidation("Content-Type", streamed.ContentType);
                break;

            case Reply.StreamedReply streamed:
                content = new StreamContent(StreamOf(streamed, abort));
                content.Headers.TryAddWithoutValidation("Content-Type", streamed.ContentType);
                break;

            case Reply.TextReply text:
                var bytes = text.Status is 204 or 304 ? [] : text.Bytes();
                content = new ByteArrayContent(headOnly ? [] : bytes);
                content.Headers.ContentLength = text.Status is 204 or 304 ? null : bytes.Length;
                if (text.ContentType != null)
                {
                    content.Headers.TryAddWithoutValidation("Content-Type", text.ContentType);
                }

                break;

            default:
                // The route's way of dropping the connection unanswered.
                response.Dispose();
                throw new HttpRequestException(HttpRequestError.ResponseEnded, "The server ended the request without an answer.");
        }

        response.Content = content;
        foreach (var (name, value) in reply.Headers)
        {
            if (!response.Headers.TryAddWithoutValidation(name, value))
            {
                content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return response;
    }

    /// <summary>
    /// The body <paramref name="streamed"/> writes, handed to the reader through a bounded pipe as it is written; a
    /// reader that lets go of the body (or the handler's stop) cancels the writer.
    /// </summary>
    private Stream StreamOf(Reply.StreamedReply streamed, Abort abort)
    {
        var pipe = new Pipe(new PipeOptions(pauseWriterThreshold: PauseWriterBytes, resumeWriterThreshold: PauseWriterBytes / 2, useSynchronizationContext: false));
        abort.Share(2);
        _ = Task.Run(
            async () =>
            {
                Exception? cut = null;
                try
                {
                    await streamed.Write(pipe.Writer.AsStream(leaveOpen: true), abort.Token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    if (e is not (OperationCanceledException or IOException or ObjectDisposedException))
                    {
                        log("[InProcessHandler] streamed body failed: " + e.GetType().Name + ": " + e.Message);
                    }

                    cut = e;
                }

                // A writer that stopped because its reader left (or the handler stopped) did not finish the body.
                if (cut != null || abort.Token.IsCancellationRequested)
                {
                    cut = new IOException("The body was cut short.", cut);
                }

                await pipe.Writer.CompleteAsync(cut).ConfigureAwait(false);
                abort.Release();
            },
            CancellationToken.None);
        return new ReplyBody(pipe.Reader.AsStream(), abort);
    }

    /// <summary>A request's cancellation, shared by whoever still uses it: disposed when the last lets go.</summary>
    private sealed class Abort(CancellationTokenSource source)
    {
        private int owners = 1;

        public CancellationToken Token { get; } = source.Token;

        public void Share(int more) => Interlocked.Add(ref owners, more);

        public void Cancel() => source.Cancel();

        public void Release()
        {
            if (Interlocked.Decrement(ref owners) == 0)
            {
                source.Dispose();
            }
        }
    }

    /// <summary>The reading end of a streamed body: letting go of it cancels the writer.</summary>
    private sealed class ReplyBody(Stream inner, Abort abort) : Stream
    {
        private int disposed;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override int Read(Span<byte> buffer) => inner.Read(buffer);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
            => inner.ReadAsync(buffer, offset, count, cancellationToken);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
            => inner.ReadAsync(buffer, cancellationToken);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing && Interlocked.Exchange(ref disposed, 1) == 0)
            {
                abort.Cancel();
                inner.Dispose();
                abort.Release();
            }

            base.Dispose(disposing);
        }
    }
}
