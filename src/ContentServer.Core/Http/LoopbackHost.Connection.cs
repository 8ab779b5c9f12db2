/*
 * Serves one client socket from first byte to close and frames what goes back. ServeAsync repeats
 * ServeOneAsync, which finds a head in the shared buffer, reads the body, finds the route, runs
 * its handler and passes the reply to SendAsync; a false result ends the connection. Reads share
 * one buffer and at most one receive in flight, so a receive begun to watch for the client leaving
 * during a handler is later picked up by the next read. Streamed replies go through ChunkedStream,
 * which needs FinishAsync after the last write.
 */
using System.Buffers;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace ContentServer;

public sealed partial class LoopbackHost
{
    /// <summary>One client connection: requests read and answered one after another.</summary>
    private sealed class Connection(LoopbackHost host, Socket socket)
    {
        /// <summary>
        /// Its size is also the limit for a head or a chunk line: a buffer full of unread bytes
        /// without a terminator cannot grow, so the request is given up. Body bytes pass through it
        /// too, on their way into their own array.
        /// </summary>
        private readonly byte[] buffer = new byte[MaxHeadBytes];
        /// <summary>
        /// Unread bytes are buffer[start..end), with 0 &lt;= start &lt;= end &lt;= buffer.Length.
        /// Parsing moves start forward; a finished receive moves end.
        /// </summary>
        private int start;
        private int end;

        // A receive in flight: started after a request's body to notice the client leave, awaited by the next read.
        private Task<int>? pending;
        /// <summary>
        /// Belongs to the current request: cancelled when the client leaves or the host stops, and
        /// replaced when the next request is routed.
        /// </summary>
        private CancellationTokenSource? abort;

        /// <summary>
        /// Starts out completed, so waiting for a connection whose serving task has not been set
        /// returns at once.
        /// </summary>
        public Task Serving { get; set; } = Task.CompletedTask;

        /// <summary>
        /// May be called again: Shutdown on a disposed or disconnected socket throws one of the
        /// caught exceptions, and a second Dispose does nothing.
        /// </summary>
        public void Close()
        {
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Already gone.
            }

            socket.Dispose();
        }

        public async Task ServeAsync()
        {
            try
            {
                // The stop flag is looked at between requests only; a request in progress is ended
                // through the host's token, which its receives, sends and handler token are tied
                // to.
                while (!host.stopping.IsCancellationRequested && await ServeOneAsync().ConfigureAwait(false))
                {
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or TimeoutException)
            {
                // The client went away, stalled, or the server stops: the connection just ends.
            }
            catch (Exception e)
            {
                // Logged and not rethrown, so one broken connection does not fault the task that
                // serves it.
                host.log("[LoopbackHost] connection ended by " + e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                // Closing comes first because it makes a receive still in flight complete; the
                // continuation below then reads its exception so that it does not count as
                // unobserved.
                Close();
                // A receive still in flight fails once the socket is gone; nobody waits for it any more.
                pending?.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                host.open.TryRemove(this, out _);
                abort?.Dispose();
            }
        }

        /// <summary>Reads, routes and answers one request; false when the connection is to close.</summary>
        private async Task<bool> ServeOneAsync()
        {
            // The head.
            int headEnd;
            // The terminator may be split between two receives, so the search starts again at
            // start each time. headEnd is relative to start: with start 50 and a 100-byte head,
            // headEnd is 100 and the body begins at 154.
            while ((headEnd = buffer.AsSpan(start, end - start).IndexOf("\r\n\r\n"u8)) < 0)
            {
                if (end - start >= MaxHeadBytes)
                {
                    await SendErrorAsync(431).ConfigureAwait(false);
                    return false;
                }

                // With nothing buffered the connection is idle between requests and gets
                // IdleTimeout; once part of a head has arrived, ReadTimeout applies to each
                // further receive. A timeout throws and ends the connection without an answer.
                if (!await ReceiveAsync(start == end ? IdleTimeout : ReadTimeout).ConfigureAwait(false))
                {
                    return false;
                }
            }

            // Latin-1 maps each byte to one character, so no byte sequence can fail to decode.
            var head = Encoding.Latin1.GetString(buffer, start, headEnd);
            start += headEnd + 4;
            if (!TryParseHead(head, out var method, out var target, out var http10, out var headers))
            {
                await SendErrorAsync(400).ConfigureAwait(false);
                return false;
            }

            var keepAlive = KeepAlive(headers, http10);
            // HTTP/1.1 requires a Host header; HTTP/1.0 does not.
            if (!http10 && !headers.ContainsKey("Host"))
            {
                await SendErrorAsync(400).ConfigureAwait(false);
                return false;
            }

            // The body.
            if (Only(headers, "Expect") is { } expect && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
            {
                // Sent before the body is read, since such a client may hold the body back until
                // it sees this interim answer.
                await socket.SendAsync(Continue, host.stopping.Token).ConfigureAwait(false);
            }

            byte[]? body;
            // Says why body is null: a non-zero status is sent as an error, while 0 means the
            // client left and the connection closes without an answer. An absent body is an empty
            // array, not null, so a plain GET goes on to routing.
            int status;
            // Looked at before Content-Length, which is ignored when both are present. Anything
            // but a single "chunked" value gives 501.
            if (headers.TryGetValue("Transfer-Encoding", out var codings))
            {
                (body, status) = codings.Length == 1 && codings[0].Trim().Equals("chunked", StringComparison.OrdinalIgnoreCase)
                    ? await ReadChunkedAsync().ConfigureAwait(false)
                    : (null, 501);
            }
            else if (headers.TryGetValue("Content-Length", out var lengths))
            {
                // NumberStyles.None takes digits only, so "+5", "-1" and " 5" give 400, as does a
                // repeated header or a number too large for a long.
                if (lengths.Length != 1 || !long.TryParse(lengths[0], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
                {
                    (body, status) = (null, 400);
                }
                else if (length > MaxBodyBytes)
                {
                    (body, status) = (null, 413);
                }
                else
                {
                    // The length was checked against MaxBodyBytes just before; the cast to int
                    // relies on that limit fitting in an int.
                    body = await ReadExactAsync((int)length).ConfigureAwait(false);
                    status = body == null ? 0 : 200;
                }
            }
            else
            {
                (body, status) = ([], 200);
            }

            if (body == null)
            {
                if (status != 0)
                {
                    await SendErrorAsync(status).ConfigureAwait(false);
                }

                return false;
            }

            // Routed and answered, the client watched meanwhile.
            abort?.Dispose();
            // Linked to the host's token, so a handler that watches request.Aborted ends both when
            // the client leaves and when the server stops.
            abort = CancellationTokenSource.CreateLinkedTokenSource(host.stopping.Token);
            var (path, query) = SplitTarget(target);
            var request = new ServerRequest(method, target, path, query, headers, new MemoryStream(body, writable: false), abort.Token);
            WatchForLeave(abort);

            // Runs before routing, so it also sees requests that end as 404 or 405. It is outside
            // the handler's try: an exception here ends the connection instead of giving a 500.
            host.routes.Observe?.Invoke(request);
            var route = host.routes.Find(method, path, out var value, out var otherMethod);
            Reply reply;
            if (route == null)
            {
                reply = Reply.Empty(otherMethod ? 405 : 404);
            }
            else
            {
                // Must be set before the handler runs; the content routes read the file name from
                // it.
                request.RouteValue = value;
                // A cancellation that follows from request.Aborted passes through and ends the
                // connection quietly. Any other exception, including a cancellation of the
                // handler's own making, is logged and answered with 500, after which the
                // connection closes.
                try
                {
                    reply = await route.Handler(request).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException || !request.Aborted.IsCancellationRequested)
                {
                    host.log("[LoopbackHost] " + method + " " + path + " failed: " + e.GetType().Name + ": " + e.Message);
                    reply = Reply.Empty(500);
                    keepAlive = false;
                }
            }

            if (reply is Reply.NoReply)
            {
                return false;
            }

            // A client that only closed its sending side still reads the answer; one that is gone fails the send.
            keepAlive &= !request.Aborted.IsCancellationRequested;
            // HEAD runs the same handler as its route would for GET; only the sending leaves the
            // body out.
            return await SendAsync(reply, method == "HEAD", keepAlive, request).ConfigureAwait(false) && keepAlive;
        }

        /// <summary>
        /// Returns false only when a streamed reply was cut short by an abort. Failed sends throw
        /// and are dealt with in ServeAsync.
        /// </summary>
        private async Task<bool> SendAsync(Reply reply, bool headOnly, bool keepAlive, ServerRequest request)
        {
            var head = new StringBuilder(256);
            var ct = host.stopping.Token;
            switch (reply)
            {
                case Reply.FileReply file:
                    // The reply's file is closed here on every path: full answer, 304, HEAD and
                    // failed send.
                    await using (file.Content.ConfigureAwait(false))
                    {
                        // A 304 carries the validators but no type, length or body, so the client
                        // keeps using its cached copy.
                        var notModified = file.NotModified(request);
                        StatusLine(head, notModified ? 304 : 200);
                        Field(head, "Last-Modified", file.LastModified.ToString("r", CultureInfo.InvariantCulture));
                        Field(head, "ETag", file.EntityTag);
                        if (!notModified)
                        {
                            Field(head, "Content-Type", file.ContentType!);
                            Field(head, "Content-Length", file.Content.Length.ToString(CultureInfo.InvariantCulture));
                        }

                        EndHead(head, reply, keepAlive);
                        await SendTextAsync(head).ConfigureAwait(false);
                        if (!notModified && !headOnly)
                        {
                            // ownsSocket is false because the socket must outlive this stream to
                            // carry the next request.
                            await using var network = new NetworkStream(socket, ownsSocket: false);
                            await file.Content.CopyToAsync(network, 64 * 1024, ct).ConfigureAwait(false);
                        }
                    }

                    return true;

                case Reply.StreamedReply streamed:
                    StatusLine(head, streamed.Status);
                    Field(head, "Content-Type", streamed.ContentType!);
                    if (!headOnly)
                    {
                        // The length is not known when the head goes out, so chunks mark where the
                        // body ends and the connection can be used again.
                        Field(head, "Transfer-Encoding", "chunked");
                    }

                    EndHead(head, reply, keepAlive);
                    await SendTextAsync(head).ConfigureAwait(false);
                    if (!headOnly)
                    {
                        await using var network = new NetworkStream(socket, ownsSocket: false);
                        await using var chunked = new ChunkedStream(network);
                        // The status line has already been sent, so an exception from the writer
                        // can no longer become a 500; it ends the connection.
                        await streamed.Write(chunked, request.Aborted).ConfigureAwait(false);
                        if (request.Aborted.IsCancellationRequested)
                        {
                            // No final chunk is sent, which lets a client still reading tell that
                            // the body is incomplete. False then closes the connection.
                            return false;
                        }

                        // Disposing the chunked stream does not write the end marker, so it has to
                        // be sent explicitly, and only after the writer has succeeded.
                        await chunked.FinishAsync(ct).ConfigureAwait(false);
                    }

                    return true;

                default:
                    // Any kind of reply without a case above must be a TextReply; a new kind needs
                    // its own case, or this cast throws and the connection ends.
                    var text = (Reply.TextReply)reply;
                    var bytes = text.Bytes();
                    StatusLine(head, text.Status);
                    if (text.ContentType != null)
                    {
                        Field(head, "Content-Type", text.ContentType);
                    }

                    if (text.Status is not (204 or 304))
                    {
                        // Also sent for HEAD, with the length the body would have had, and as 0
                        // for an empty body, so a client on a kept connection does not wait for
                        // more.
                        Field(head, "Content-Length", bytes.Length.ToString(CultureInfo.InvariantCulture));
                    }

                    EndHead(head, reply, keepAlive);
                    var headBytes = Encoding.Latin1.GetBytes(head.ToString());
                    if (headOnly || bytes.Length == 0)
                    {
                        await socket.SendAsync(headBytes, ct).ConfigureAwait(false);
                    }
                    else
                    {
                        // Head and body in one send: one packet for the small replies the game gets.
                        var all = new byte[headBytes.Length + bytes.Length];
                        headBytes.CopyTo(all, 0);
                        bytes.CopyTo(all, headBytes.Length);
                        await socket.SendAsync(all, ct).ConfigureAwait(false);
                    }

                    return true;
            }
        }

        /// <summary>
        /// Answers a request that cannot be served and ends the connection gently: what the client still sends is
        /// read and dropped for a moment, since closing with unread data would reset the connection and could
        /// destroy the answer before the client reads it.
        /// </summary>
        private async Task SendErrorAsync(int status)
        {
            var head = new StringBuilder(128);
            StatusLine(head, status);
            head.Append("Content-Length: 0\r\nConnection: close\r\n\r\n");
            await SendTextAsync(head).ConfigureAwait(false);
            // Closes only the sending side: the client sees the end of the answer while its
            // remaining bytes can still be received.
            socket.Shutdown(SocketShutdown.Send);
            using var linger = CancellationTokenSource.CreateLinkedTokenSource(host.stopping.Token);
            linger.CancelAfter(TimeSpan.FromSeconds(2));
            try
            {
                // Takes over a receive already in flight, otherwise starts one over the whole
                // buffer. Unread bytes are overwritten from here on, so the connection cannot
                // serve another request and callers must return false.
                pending ??= socket.ReceiveAsync(buffer, SocketFlags.None, linger.Token).AsTask();
                // Stops at the client's close (0 bytes), after about 1 MiB (1 << 20 bytes), or
                // when the two seconds are over, so a client that keeps sending cannot hold the
                // connection open.
                for (var drained = 0; drained < 1 << 20 && await pending.WaitAsync(linger.Token).ConfigureAwait(false) is > 0 and var n; drained += n)
                {
                    pending = socket.ReceiveAsync(buffer, SocketFlags.None, linger.Token).AsTask();
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Long enough.
            }
        }

        private async Task SendTextAsync(StringBuilder head)
            => await socket.SendAsync(Encoding.Latin1.GetBytes(head.ToString()), host.stopping.Token).ConfigureAwait(false);

        private static void StatusLine(StringBuilder head, int status)
        {
            head.Append("HTTP/1.1 ").Append(status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Reason(status)).Append("\r\n");
            Field(head, "Date", TimeProvider.System.GetUtcNow().ToString("r", CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Headers from the reply are appended to those already written, not merged, so one that
        /// repeats a built-in field would appear twice.
        /// </summary>
        private static void EndHead(StringBuilder head, Reply reply, bool keepAlive)
        {
            foreach (var (name, value) in reply.Headers)
            {
                Field(head, name, value);
            }

            if (!keepAlive)
            {
                Field(head, "Connection", "close");
            }

            head.Append("\r\n");
        }

        private static void Field(StringBuilder head, string name, string value)
        {
            // A value from a handler must never start another header line.
            if (value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            {
                // The head is still only text in memory, so nothing has been sent yet; ServeAsync
                // logs the exception and closes the connection.
                throw new InvalidOperationException("Header value with a line break: " + name);
            }

            head.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        /// <summary>Starts a receive that cancels <paramref name="cts"/> when the client closes its side (or resets).</summary>
        private void WatchForLeave(CancellationTokenSource cts)
        {
            // Two receives at once would write to the same place in the buffer, so an existing one
            // is kept.
            if (pending != null)
            {
                return;
            }

            if (end == buffer.Length)
            {
                Compact();
            }

            // Still full after compacting: a whole buffer of unread input waits, and a receive
            // into no space could not tell whether the client left.
            if (end == buffer.Length)
            {
                return;
            }

            // end is not moved here: the bytes become visible only when ReceiveAsync awaits this
            // task.
            pending = socket.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None, host.stopping.Token).AsTask();
            _ = pending.ContinueWith(
                static (t, state) =>
                {
                    // A result above 0 is the start of the next request and leaves the current one
                    // alone. A client that closes just its sending side also gives 0 and so
                    // cancels the token.
                    if (t.IsFaulted || t.IsCanceled || t.Result == 0)
                    {
                        try
                        {
                            ((CancellationTokenSource)state!).Cancel();
                        }
                        catch (ObjectDisposedException)
                        {
                            // The request was already answered.
                        }
                    }
                },
                cts,
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }

        /// <summary>More bytes into the buffer; false when the client closed the connection.</summary>
        private async Task<bool> ReceiveAsync(TimeSpan? timeout = null)
        {
            // A receive left by WatchForLeave is awaited instead of starting another. Compacting
            // is allowed only in this branch, since moving the bytes would put end out of step
            // with where a running receive writes.
            if (pending == null)
            {
                if (end == buffer.Length)
                {
                    Compact();
                }

                pending = socket.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None, host.stopping.Token).AsTask();
            }

            var receiving = pending;
            int read;
            try
            {
                read = await receiving.WaitAsync(timeout ?? ReadTimeout, host.stopping.Token).ConfigureAwait(false);
            }
            finally
            {
                // After a timeout the receive is still running and still owns part of the buffer,
                // so it stays in pending for ServeAsync to clean up.
                if (receiving.IsCompleted)
                {
                    pending = null;
                }
            }

            end += read;
            return read > 0;
        }

        /// <summary>
        /// Call only with no receive in flight. With start 100 and end 160, the 60 unread bytes
        /// move to the front, giving start 0 and end 60.
        /// </summary>
        private void Compact()
        {
            if (start > 0)
            {
                Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                end -= start;
                start = 0;
            }
        }

        /// <summary><paramref name="count"/> body bytes, or null when the client left first.</summary>
        private async Task<byte[]?> ReadExactAsync(int count)
        {
            // Allocated in full at once, so callers check count against MaxBodyBytes first. A
            // count of 0 returns an empty array without receiving.
            var result = new byte[count];
            var have = 0;
            while (have < count)
            {
                if (start == end && !await ReceiveAsync().ConfigureAwait(false))
                {
                    return null;
                }

                // Buffered bytes are used before the socket is read. With count 10 and 4 bytes
                // buffered, 4 are taken, then up to 6 after the next receive; anything beyond
                // stays for the next request.
                var take = Math.Min(count - have, end - start);
                Buffer.BlockCopy(buffer, start, result, have, take);
                have += take;
                start += take;
            }

            return result;
        }

        /// <summary>A chunked body, with status 400 when malformed, 413 when too long, 0 when the client left.</summary>
        private async Task<(byte[]? Body, int Status)> ReadChunkedAsync()
        {
            var body = new ArrayBufferWriter<byte>();
            while (true)
            {
                var line = await ReadLineAsync().ConfigureAwait(false);
                if (line == null)
                {
                    return (null, 0);
                }

                var semicolon = line.IndexOf(';', StringComparison.Ordinal);
                // Chunk extensions are dropped: "1a;x=y" gives "1a", a chunk of 26 bytes.
                var size = (semicolon < 0 ? line : line[..semicolon]).Trim();
                // Eight hex digits can set the sign bit, as "80000000" does, and parse as a
                // negative int; hence the check on n.
                if (size.Length is 0 or > 8 || !int.TryParse(size, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n) || n < 0)
                {
                    return (null, 400);
                }

                // A zero-size chunk ends the body. Trailer lines are read and dropped so that
                // start ends up at the next request.
                if (n == 0)
                {
                    // Trailers, up to the empty line.
                    while (true)
                    {
                        var trailer = await ReadLineAsync().ConfigureAwait(false);
                        if (trailer == null)
                        {
                            return (null, 0);
                        }

                        if (trailer.Length == 0)
                        {
                            return (body.WrittenSpan.ToArray(), 200);
                        }
                    }
                }

                // Widened to long because the sum could overflow an int, and checked before the
                // chunk is read, so an oversized one is never stored.
                if (body.WrittenCount + (long)n > MaxBodyBytes)
                {
                    return (null, 413);
                }

                var data = await ReadExactAsync(n).ConfigureAwait(false);
                if (data == null)
                {
                    return (null, 0);
                }

                body.Write(data);
                // Chunk data must be followed directly by CRLF, which reads as an empty line;
                // anything else means the stated size was wrong.
                if (await ReadLineAsync().ConfigureAwait(false) is not { Length: 0 } close)
                {
                    return (null, 400);
                }
            }
        }

        /// <summary>One CRLF-terminated line, or null when the client left or the line outgrew the buffer.</summary>
        private async Task<string?> ReadLineAsync()
        {
            int crlf;
            while ((crlf = buffer.AsSpan(start, end - start).IndexOf("\r\n"u8)) < 0)
            {
                if (end - start >= MaxHeadBytes || !await ReceiveAsync().ConfigureAwait(false))
                {
                    return null;
                }
            }

            var line = Encoding.Latin1.GetString(buffer, start, crlf);
            // Steps over the line and its CRLF: for "5\r\n", crlf is 1 and start moves by 3.
            start += crlf + 2;
            return line;
        }
    }

    /// <summary>A write-only stream that sends what is written as HTTP chunks.</summary>
    private sealed class ChunkedStream(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken = default)
        {
            // An empty write must send nothing, since a chunk of size 0 would end the body early.
            if (data.IsEmpty)
            {
                return;
            }

            // 26 bytes go out as "1a\r\n", the data, then "\r\n". These are three separate writes,
            // so a caller must await one WriteAsync before starting the next.
            await inner.WriteAsync(Encoding.ASCII.GetBytes(data.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), cancellationToken).ConfigureAwait(false);
            await inner.WriteAsync(data, cancellationToken).ConfigureAwait(false);
            await inner.WriteAsync("\r\n"u8.ToArray(), cancellationToken).ConfigureAwait(false);
        }

        public override Task WriteAsync(byte[] data, int offset, int count, CancellationToken cancellationToken)
            => WriteAsync(data.AsMemory(offset, count), cancellationToken).AsTask();

        /// <summary>
        /// Blocks the calling thread until the chunk is written, and cannot be cancelled.
        /// </summary>
        public override void Write(byte[] data, int offset, int count) => WriteAsync(data, offset, count, CancellationToken.None).GetAwaiter().GetResult();

        /// <summary>
        /// The zero-size chunk and the empty line that ends the trailers. Call it once, after the
        /// last write; data written later would be taken for part of the next answer.
        /// </summary>
        public Task FinishAsync(CancellationToken ct) => inner.WriteAsync("0\r\n\r\n"u8.ToArray(), ct).AsTask();

        /// <summary>
        /// Nothing is held back here: each write goes straight to the inner stream.
        /// </summary>
        public override void Flush()
        {
        }

        public override int Read(byte[] data, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
