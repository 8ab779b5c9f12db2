using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentServer.Tests;

/// <summary>
/// What the loopback host does on the wire beyond what HttpClient sends: framing, limits, malformed requests,
/// clients that leave. The routes themselves are covered on both hosts by the serving and stand-in tests.
/// </summary>
public sealed class LoopbackHostTests : IAsyncLifetime
{
    private const string Key = "0123456789abcdef";

    private readonly BackOfficeStandIn backOffice = new(() => Key);
    /// <summary>
    /// A concurrent queue, because the host may log from a server thread while the test thread
    /// reads.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> logged = new();
    private string folder = "";
    private LoopbackHost host = null!;

    public async Task InitializeAsync()
    {
        folder = Directory.CreateTempSubdirectory("loopback-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "ChildrenGame"));
        File.WriteAllText(Path.Combine(folder, "ChildrenGame", "A.txt"), "[1]");
        host = await LoopbackHost.StartAsync(folder, routes =>
        {
            backOffice.Map(routes);
            // A lambda that only throws fits any return type, so the typed variable settles which
            // delegate type Map receives.
            Func<ServerRequest, Reply> broken = _ => throw new InvalidOperationException("handler bug");
            routes.Map("GET", "/broken", broken);
        }, logged.Enqueue);
    }

    public async Task DisposeAsync()
    {
        // The host goes first, so that it no longer serves from the folder when that is deleted.
        await host.DisposeAsync();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the raw request and the expected status. The
    /// size rows must be refused from the announced size, as the body never follows: chunk size
    /// 100001 is hexadecimal, 1,048,577 bytes, one more than 1 MiB. The X-Big value alone is 17 *
    /// 1024 = 17,408 bytes, above the 16,384 of 16 KiB.
    /// </summary>
    public static TheoryData<string, string, int> Malformed() => new()
    {
        { "not a request line", "GARBAGE\r\n\r\n", 400 },
        { "no Host in HTTP/1.1", "GET /ChildrenGame/A.txt HTTP/1.1\r\n\r\n", 400 },
        { "unknown version", "GET /ChildrenGame/A.txt HTTP/2.0\r\nHost: x\r\n\r\n", 400 },
        { "absolute target", "GET http://x/ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\n\r\n", 400 },
        { "space in a header name", "GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\nBad Name: y\r\n\r\n", 400 },
        { "folded header line", "GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\n folded\r\n\r\n", 400 },
        { "two different lengths", "POST /web HTTP/1.1\r\nHost: x\r\nContent-Length: 1\r\nContent-Length: 2\r\n\r\nab", 400 },
        { "length not a number", "POST /web HTTP/1.1\r\nHost: x\r\nContent-Length: -1\r\n\r\n", 400 },
        { "body over the limit", "POST /web HTTP/1.1\r\nHost: x\r\nContent-Length: 99999999\r\n\r\n", 413 },
        { "unknown transfer coding", "POST /web HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: gzip\r\n\r\n", 501 },
        { "chunk size not hex", "POST /web HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n", 400 },
        { "chunk without its line end", "POST /web HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n2\r\nabX\r\n0\r\n\r\n", 400 },
        { "chunks over the limit", "POST /web HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n100001\r\n", 413 },
        { "head over 16 KiB", "GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('a', 17 * 1024) + "\r\n\r\n", 431 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_request_gets_its_error_and_the_connection_closes_and_the_server_keeps_answering(string why, string request, int status)
    {
        // None of these requests asks for the connection to be closed, so the exchange returns
        // only because the server closes it after the error.
        var answer = await ExchangeAsync(request);

        Assert.True(answer.StartsWith("HTTP/1.1 " + status + " ", StringComparison.Ordinal), why + ": " + answer);
        Assert.Contains("Connection: close", answer, StringComparison.Ordinal);
        // A fresh connection with a well-formed request shows that the bad one harmed nothing
        // beyond its own connection.
        var after = await ExchangeAsync("GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 200 OK", after, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Pipelined_requests_on_one_connection_are_answered_in_order()
    {
        // The three requests leave in a single write, so the server must keep the bytes it has
        // read past the end of one request and use them for the next. Only the last asks to close,
        // which ends the exchange.
        var answer = await ExchangeAsync(
            "GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\n\r\n"
            + "GET /ChildrenGame/Missing.txt HTTP/1.1\r\nHost: x\r\n\r\n"
            + "HEAD /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");

        // Picks the status lines out of the combined text, in the order they arrived.
        var statuses = Regex.Matches(answer, "HTTP/1.1 [0-9]{3} [A-Za-z ]+\r\n").Select(m => m.Value.TrimEnd()).ToArray();
        Assert.Equal(["HTTP/1.1 200 OK", "HTTP/1.1 404 Not Found", "HTTP/1.1 200 OK"], statuses);
        // The GET's body once; the HEAD sends its length but no body.
        Assert.Equal(2, answer.Split("[1]").Length);
        // Split returns one part more than there are matches, hence the - 1. The two matches are
        // the GET and the HEAD for the three bytes of "[1]".
        Assert.Equal(2, answer.Split("Content-Length: 3").Length - 1);
        // The HEAD is answered last, so the text must stop at the blank line that ends its
        // headers.
        Assert.EndsWith("\r\n\r\n", answer, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row carries the same nine bytes, cmd=coins. The chunked row splits them into 4 and 5
    /// bytes and adds a chunk extension and a trailer, neither of which may end up in the form.
    /// </summary>
    [Theory]
    [InlineData("chunked", "POST /web HTTP/1.1\r\nHost: x\r\nConnection: close\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\n\r\n4;ext=1\r\ncmd=\r\n5\r\ncoins\r\n0\r\nTrailer: t\r\n\r\n")]
    [InlineData("100-continue", "POST /web HTTP/1.1\r\nHost: x\r\nConnection: close\r\nContent-Type: application/x-www-form-urlencoded\r\nExpect: 100-continue\r\nContent-Length: 9\r\n\r\ncmd=coins")]
    [InlineData("HTTP/1.0", "POST /web HTTP/1.0\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 9\r\n\r\ncmd=coins")]
    public async Task A_form_arrives_whole_however_its_body_is_framed(string framing, string request)
    {
        var answer = await ExchangeAsync(request);

        if (framing == "100-continue")
        {
            Assert.StartsWith("HTTP/1.1 100 Continue\r\n\r\nHTTP/1.1 200 OK", answer, StringComparison.Ordinal);
        }

        // The last blank line is the one to cut at, because the 100-continue answer has two header
        // blocks: the interim response and the final one.
        var body = answer[(answer.LastIndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        using var doc = JsonDocument.Parse(body);
        Assert.Equal("coins", doc.RootElement.GetProperty("mgr").GetProperty("form").GetProperty("cmd").GetString());
        if (framing == "HTTP/1.0")
        {
            // Without keep-alive a 1.0 client gets its answer and the connection ends.
            Assert.Contains("Connection: close", answer, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_handler_that_throws_gets_500_and_a_log_line_and_the_server_keeps_answering()
    {
        // The request does not ask to close, so getting an answer back at all shows that the
        // server ends the connection after the 500.
        var answer = await ExchangeAsync("GET /broken HTTP/1.1\r\nHost: x\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 500 ", answer, StringComparison.Ordinal);
        Assert.Contains(logged, line => line.Contains("/broken", StringComparison.Ordinal) && line.Contains("handler bug", StringComparison.Ordinal));
        var after = await ExchangeAsync("GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 200 OK", after, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_client_that_leaves_ends_its_held_request()
    {
        using (var client = new TcpClient())
        {
            await client.ConnectAsync(host.BaseAddress.Host, host.BaseAddress.Port);
            await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /web/hold HTTP/1.1\r\nHost: x\r\n\r\n"));
            // The request must be seen waiting before the client leaves; otherwise the check for 0
            // below could pass before the request had even arrived.
            await WaitUntil(() => backOffice.Waiting == 1);
        }

        // Leaving the using block has closed the socket. The server has to notice that while it
        // has nothing to send, and it does so a little later, hence the polling.
        await WaitUntil(() => backOffice.Waiting == 0);
    }

    [Fact]
    public async Task Stop_ends_a_held_request_and_closes_its_connection()
    {
        using var client = new TcpClient();
        await client.ConnectAsync(host.BaseAddress.Host, host.BaseAddress.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /web/hold HTTP/1.1\r\nHost: x\r\n\r\n"));
        await WaitUntil(() => backOffice.Waiting == 1);

        // The held request would keep a stop that waits for running handlers from finishing, so
        // the timeout turns such a hang into a failure.
        await host.StopAsync().WaitAsync(TimeSpan.FromSeconds(10));

        // Checked at once, without polling: the held request must be over by the time StopAsync
        // completes.
        Assert.Equal(0, backOffice.Waiting);
        var read = await stream.ReadAsync(new byte[16]).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        // A read of 0 bytes is the orderly end of the stream, so the client gets neither a partial
        // answer nor a reset, which would throw.
        Assert.Equal(0, read);
    }

    /// <summary>
    /// Ordinary escapes are decoded (%52 becomes R), but an escaped slash stays escaped as %2F, so
    /// it cannot create a new segment. Dot segments are resolved after decoding: %2e%2e removes
    /// ChildrenGame and leaves /secret.txt. Surplus ".." segments stop at the root, and the query
    /// keeps its leading "?".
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
        Assert.Equal((path, query), LoopbackHost.SplitTarget(target));
    }

    /// <summary>Sends <paramref name="request"/> and reads until the server closes (each request here ends with that).</summary>
    private async Task<string> ExchangeAsync(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(host.BaseAddress.Host, host.BaseAddress.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.UTF8.GetBytes(request));

        using var reply = new MemoryStream();
        // The copy ends only when the server closes its side. A connection left open therefore
        // fails with a TimeoutException after 20 seconds.
        await stream.CopyToAsync(reply).WaitAsync(TimeSpan.FromSeconds(20));
        return Encoding.UTF8.GetString(reply.ToArray());
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // Polls up to 500 times, 10 ms apart, so it gives up after about five seconds. The
        // condition runs once more in the assertion and must therefore be free of side effects.
        for (var i = 0; i < 500 && !condition(); i++)
        {
            await Task.Delay(10);
        }

        Assert.True(condition());
    }
}
