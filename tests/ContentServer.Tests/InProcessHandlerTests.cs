using System.Net;

namespace ContentServer.Tests;

/// <summary>
/// What the in-process handler does beyond the routes (those run over both transports in the serving and stand-in
/// tests): failures inside a route, the blocking send, a client that gives up, a stop, a reply that never comes.
/// </summary>
public sealed class InProcessHandlerTests : IDisposable
{
    private const string Key = "0123456789abcdef";

    private readonly BackOfficeStandIn backOffice = new(() => Key);
    /// <summary>
    /// Filled by the handler's log callback, which may run on another thread than the test reading
    /// it, hence the concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> logged = new();
    private readonly string folder;
    private readonly InProcessHandler handler;
    private readonly HttpClient client;
    /// <summary>
    /// Completed by the endless route when its writer unwinds. Continuations run asynchronously so
    /// that the waiting test does not resume inside the writer's finally block.
    /// </summary>
    private readonly TaskCompletionSource writerEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public InProcessHandlerTests()
    {
        folder = Directory.CreateTempSubdirectory("in-process-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "ChildrenGame"));
        File.WriteAllText(Path.Combine(folder, "ChildrenGame", "A.txt"), "[1]");
        handler = InProcessHandler.ForContent(folder, routes =>
        {
            backOffice.Map(routes);
            new StoreStandIn("abcdefghijklmnopqr").Map(routes);
            // The routes below return either a Reply or a Task of one. A lambda that only throws
            // would fit both shapes, so the delegate type is spelled out.
            Func<ServerRequest, Reply> broken = _ => throw new InvalidOperationException("handler bug");
            routes.Map("GET", "/broken", broken);
            routes.Map("GET", "/unanswered", _ => Reply.None());
            // The task never completes and nothing here looks at a cancellation, so only the
            // handler itself can release the client.
            routes.Map("GET", "/deaf", _ => new TaskCompletionSource<Reply>().Task);
            routes.Map("GET", "/endless", _ => Reply.Streamed("text/plain", async (body, ct) =>
            {
                // Writes until told to stop, as a body far over any limit does.
                try
                {
                    var chunk = new byte[16 * 1024];
                    while (true)
                    {
                        await body.WriteAsync(chunk, ct);
                    }
                }
                finally
                {
                    writerEnded.TrySetResult();
                }
            }));
        }, logged.Enqueue);
        // The client leaves the handler alone on disposal, so the handler's end is a separate step
        // that a test can also take itself.
        client = new HttpClient(handler, disposeHandler: false) { BaseAddress = Served.InProcessAddress };
    }

    public void Dispose()
    {
        client.Dispose();
        // One test has already disposed the handler when this runs, so a second Dispose must be
        // harmless. The folder goes last because the handler serves from it.
        handler.Dispose();
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_route_that_throws_gets_500_and_a_log_line_and_the_handler_keeps_answering()
    {
        using var broken = await client.GetAsync("broken");

        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Contains(logged, line => line.Contains("GET /broken", StringComparison.Ordinal) && line.Contains("handler bug", StringComparison.Ordinal));
        Assert.Equal("[1]", await client.GetStringAsync("ChildrenGame/A.txt"));
    }

    [Fact]
    public async Task A_route_that_gives_no_answer_fails_the_request_as_a_dropped_connection_would()
    {
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync("unanswered"));

        Assert.Equal(HttpRequestError.ResponseEnded, error.HttpRequestError);
    }

    [Fact]
    public void The_blocking_send_answers_a_route_that_reads_its_body()
    {
        // The store's login and profile requests block their caller; the login route reads the form asynchronously.
        using var request = new HttpRequestMessage(HttpMethod.Post, StoreStandIn.LoginPath)
        {
            Content = new FormUrlEncodedContent([new("client_id", "abcdefghijklmnopqr")]),
        };
        // The synchronous Send takes the handler's blocking path, not the SendAsync path used by
        // the other tests.
        using var response = client.Send(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var reader = new StreamReader(response.Content.ReadAsStream());
        Assert.Contains("\"access_token\"", reader.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_client_that_gives_up_ends_its_held_request()
    {
        using var cts = new CancellationTokenSource();
        var pending = client.GetAsync(BackOfficeStandIn.HoldPath, cts.Token);
        // Without this wait the cancellation could win before the route is entered, and the test
        // would pass without a held request.
        await WaitUntil(() => backOffice.Waiting == 1);

        await cts.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        // The client's exception may surface before the route has unwound, so the count is polled
        // down to zero.
        await WaitUntil(() => backOffice.Waiting == 0);
    }

    [Fact]
    public async Task A_client_that_gives_up_is_not_held_by_a_route_that_ignores_the_cancellation()
    {
        using var cts = new CancellationTokenSource();
        var pending = client.GetAsync("deaf", cts.Token);

        await cts.CancelAsync();

        // The guard only turns a hang into a failure.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_reader_that_lets_go_of_a_streamed_body_stops_its_writer_and_the_handler_keeps_answering()
    {
        // Returning at the headers is essential: the default would buffer the whole body, which
        // has no end.
        using (var endless = await client.GetAsync("endless", HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Null(endless.Content.Headers.ContentLength);
            await using var body = await endless.Content.ReadAsStreamAsync();
            // 1,000,000 bytes are 61 chunks of 16,384 (999,424) plus 576 bytes of the next, so the
            // reader spans many writes while the writer is still running.
            await body.ReadExactlyAsync(new byte[1_000_000]);
            Assert.False(writerEnded.Task.IsCompleted);
        }

        // Leaving the block disposed the body and the response; the writer's pending or next write
        // must then end for this task to complete.
        await writerEnded.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("[1]", await client.GetStringAsync("ChildrenGame/A.txt"));
    }

    [Fact]
    public async Task Dispose_ends_a_held_request_with_a_connection_error_and_refuses_later_ones()
    {
        var pending = client.GetAsync(BackOfficeStandIn.HoldPath);
        await WaitUntil(() => backOffice.Waiting == 1);

        handler.Dispose();

        var ended = await Assert.ThrowsAsync<HttpRequestException>(() => pending.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(HttpRequestError.ConnectionError, ended.HttpRequestError);
        // Read once, not polled: the held route must have ended by the time its client sees the
        // error.
        Assert.Equal(0, backOffice.Waiting);
        var later = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync("ChildrenGame/A.txt"));
        Assert.Equal(HttpRequestError.ConnectionError, later.HttpRequestError);
    }

    /// <summary>
    /// The escape %52 becomes R, but %2f stays escaped so it cannot add a path separator. Dot
    /// segments are resolved even when written %2e%2e, climbing stops at the root, and a final ".."
    /// leaves a trailing slash.
    /// </summary>
    [Theory]
    [InlineData("/ChildrenGame/A.txt", "/ChildrenGame/A.txt", "")]
    [InlineData("/web/query/x?delayMs=5&a=b", "/web/query/x", "?delayMs=5&a=b")]
    [InlineData("/ChildrenGame/Poetry%52epair.txt", "/ChildrenGame/PoetryRepair.txt", "")]
    [InlineData("/ChildrenGame/..%2fsecret.txt", "/ChildrenGame/..%2Fsecret.txt", "")]
    [InlineData("/ChildrenGame/%2e%2e/secret.txt", "/secret.txt", "")]
    [InlineData("/ChildrenGame/../../../etc/passwd", "/etc/passwd", "")]
    [InlineData("/ChildrenGame/./A.txt", "/ChildrenGame/A.txt", "")]
    [InlineData("/ChildrenGame/", "/ChildrenGame/", "")]
    [InlineData("/ChildrenGame/Image/..", "/ChildrenGame/", "")]
    [InlineData("/", "/", "")]
    public void A_target_splits_into_its_decoded_path_and_its_query(string target, string path, string query)
    {
        Assert.Equal((path, query), ServerRequest.SplitTarget(target));
    }

    /// <summary>
    /// Polls up to 500 times, 10 ms apart, so it gives up after about 5 seconds. The condition is
    /// evaluated once more at the end, so it must stay true once reached.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
        {
            await Task.Delay(10);
        }

        Assert.True(condition());
    }
}
