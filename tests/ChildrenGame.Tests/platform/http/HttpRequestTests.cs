/*
 * Exercises HttpRequest and the HttpPolicy rules behind it: which addresses are allowed, how
 * redirects are followed, the size limit on files and the timeout. Requests complete in the
 * background, and Finish waits for IsDone so that Text, Bytes and Error are read from a finished
 * request. The redirect tests start a Servers object, which offers the routes of Map both on a
 * loopback server and through an in-process handler, and turns the labels Network, NetworkHttps
 * and InProcess into base addresses. Limits and in-process registrations are static state, so
 * Dispose resets the former and whoever registers a handler must withdraw it.
 */
using System.Text;
using Playroom.Platform.Http;

namespace Playroom.Tests.Platform.Http;

public sealed class HttpRequestTests : OwnProcessTest, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("httpreq-").FullName;

    public void Dispose()
    {
        // Some tests lower MaxContentBytes or ContentTimeout; without the reset those values would
        // carry over to whatever runs next in this process.
        HttpPolicy.ResetLimits();
        Directory.Delete(folder, recursive: true);
    }

    private static HttpRequest Finish(HttpRequest r)
    {
        // A request that never completes fails the assertion after ten seconds instead of hanging
        // the run.
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(10)));
        return r;
    }

    [Theory]
    [InlineData("https://cdn.example.org/a.txt", true)]
    [InlineData("http://127.0.0.1:8080/a.txt", true)]
    [InlineData("http://127.200.3.4/a.txt", true)]
    [InlineData("http://[::1]:8080/a.txt", true)]
    [InlineData("http://localhost/a.txt", true)]
    [InlineData("http://LOCALHOST/a.txt", true)]
    [InlineData("http://example.org/a.txt", false)]
    [InlineData("http://10.0.0.1/a.txt", false)]
    [InlineData("http://128.0.0.1/a.txt", false)]
    [InlineData("http://localhost.example.org/a.txt", false)]
    [InlineData("ftp://127.0.0.1/a.txt", false)]
    public void PlainHttpIsAllowedOnlyToLoopbackHosts(string url, bool allowed)
    {
        Assert.Equal(allowed, HttpPolicy.IsAllowed(new Uri(url)));
    }

    [Theory]
    [InlineData("http://example.invalid/ChildrenGame/a.txt")]
    // An in-process host name that no handler serves is refused like any other plain-HTTP address.
    [InlineData("http://nobody" + HttpPolicy.InProcessDomain + "/ChildrenGame/a.txt")]
    public void AnInsecureAddressIsRefusedBeforeAnyConnection(string url)
    {
        var r = Finish(HttpRequest.Get(url));
        // These names would not resolve anyway, so it is the InsecureError text that shows the
        // policy refused the address and not a failed lookup.
        Assert.StartsWith(HttpRequest.InsecureError, r.Error, StringComparison.Ordinal);
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void AnInProcessHostIsAllowedOnlyWhileServedAndOnlyAsPlainHttpOnItsDefaultPort()
    {
        var address = HttpPolicy.InProcessAddress("policy-test");
        // Building the address does not open it; it is allowed only between ServeInProcess and
        // StopInProcess.
        Assert.False(HttpPolicy.IsAllowed(address));
        HttpPolicy.ServeInProcess(address, global::ContentServer.InProcessHandler.For(Map));
        try
        {
            Assert.True(HttpPolicy.IsAllowed(new Uri(address, "here")));
            Assert.True(HttpPolicy.IsInProcess(new Uri(address, "here")));
            Assert.False(HttpPolicy.IsAllowed(new Uri("http://policy-test" + HttpPolicy.InProcessDomain + ":8080/here")));
            // HTTPS to the same name goes to the network (where it never resolves), never to the handler.
            Assert.False(HttpPolicy.IsInProcess(new Uri("https://policy-test" + HttpPolicy.InProcessDomain + "/here")));
            // The trailing space is expected: Map answers with the method, " /here " and the body,
            // and a GET has no body.
            Assert.Equal("GET /here ", Finish(HttpRequest.Get(new Uri(address, "here").ToString())).Text);
        }
        finally
        {
            // The registration is static, so it is withdrawn even when an assertion above fails.
            HttpPolicy.StopInProcess(address);
        }

        Assert.False(HttpPolicy.IsAllowed(address));
        // Handlers can be registered only for names in the in-process domain; an ordinary host
        // throws.
        Assert.Throws<ArgumentException>(() => HttpPolicy.ServeInProcess(new Uri("http://example.org/"), global::ContentServer.InProcessHandler.For(Map)));
    }

    public static TheoryData<string, string, string> Redirects() => new()
    {
        // Where the redirecting server is, where its Location points, the error (empty: followed).
        { Network, Network, "" },
        { Network, NetworkHttps, "Redirect to another scheme refused" },
        { Network, InProcess, "Redirect between the network and an in-process server refused" },
        { InProcess, InProcess, "" },
        { InProcess, Network, "Redirect between the network and an in-process server refused" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task ARedirectIsFollowedOnlyWithinItsSchemeAndItsKindOfServer(string from, string to, string error)
    {
        await using var servers = await Servers.StartAsync();
        var target = servers.Address(to) + "here";

        // The target is a URL itself, so it is escaped to travel as one query value, which Map
        // copies into the Location header.
        var r = Finish(HttpRequest.Get(servers.Address(from) + "moved/302?to=" + Uri.EscapeDataString(target)));
        // Every text starts with an empty string, so on the rows that are followed it is the Text
        // check below that proves the target was reached.
        Assert.StartsWith(error, r.Error, StringComparison.Ordinal);
        Assert.Equal(error.Length == 0 ? "GET /here " : string.Empty, r.Text);
    }

    [Theory]
    [InlineData(Network, 303, "GET /here ")]
    [InlineData(Network, 302, "GET /here ")]
    [InlineData(Network, 307, "POST /here cmd=1")]
    [InlineData(Network, 308, "POST /here cmd=1")]
    [InlineData(InProcess, 302, "GET /here ")]
    [InlineData(InProcess, 307, "POST /here cmd=1")]
    public async Task APostRedirectedWith307Or308IsRepeatedAndOtherwiseBecomesAGet(string where, int status, string seenAtTarget)
    {
        await using var servers = await Servers.StartAsync();

        // Here "to" decodes to the relative Location /here, which has to be resolved against the
        // redirecting server, unlike the absolute targets of the test above. The server's address
        // is passed as a task, since Post accepts one that is not known yet.
        var r = Finish(HttpRequest.Post(Task.FromResult(servers.Address(where) + "moved/" + status + "?to=%2Fhere"), "cmd=1"u8.ToArray(), "application/x-www-form-urlencoded"));
        Assert.Equal(string.Empty, r.Error);
        Assert.Equal(seenAtTarget, r.Text);
    }

    [Fact]
    public void AnInsecurePostIsRefusedBeforeAnyConnection()
    {
        var r = Finish(HttpRequest.Post(Task.FromResult("http://example.invalid/web"), [1, 2], "text/plain"));
        Assert.StartsWith(HttpRequest.InsecureError, r.Error, StringComparison.Ordinal);
        // A refused request still completes successfully: the failure is reported through Error,
        // so awaiting Completion does not throw.
        Assert.True(r.Completion.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(10, "")]
    [InlineData(11, "")]
    [InlineData(12, "body too large")]
    public void AFileIsReadFromDiskUnderTheSameLimit(int size, string error)
    {
        // The limit is inclusive: with 11 allowed, files of 10 and 11 bytes are read whole, while
        // 12 gives an error and no bytes at all.
        HttpPolicy.MaxContentBytes = 11;
        var file = Path.Combine(folder, "f");
        File.WriteAllText(file, new string('x', size));

        var r = Finish(HttpRequest.Get("file://" + file));
        Assert.Contains(error, r.Error, StringComparison.Ordinal);
        Assert.Equal(error.Length == 0 ? size : 0, r.Bytes.Length);
    }

    [Fact]
    public void AMissingFileIsAnError()
    {
        var r = Finish(HttpRequest.Get("file://" + Path.Combine(folder, "none")));
        Assert.Contains("none", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AByteOrderMarkIsNotPartOfTheText()
    {
        var file = Path.Combine(folder, "bom");
        // UTF8Encoding(true) puts a three-byte mark in front, so the file holds six bytes while
        // Text must be just the three characters [1].
        File.WriteAllText(file, "[1]", new UTF8Encoding(true));
        Assert.Equal("[1]", Finish(HttpRequest.Get("file://" + file)).Text);
    }

    [Fact]
    public void AnAddressThatNeverArrivesTimesOut()
    {
        HttpPolicy.ContentTimeout = TimeSpan.FromMilliseconds(200);
        // The task is never completed, so the wait for the address itself must count against
        // ContentTimeout.
        var r = Finish(HttpRequest.Get(new TaskCompletionSource<string>().Task));
        Assert.Equal(HttpRequest.TimeoutError, r.Error);
    }

    private const string Network = "network";
    private const string NetworkHttps = "network, https";
    private const string InProcess = "in-process";

    /// <summary>"/moved/{status}?to=…" answers that redirect; "/here" answers with the method, its path and the body.</summary>
    private static void Map(global::ContentServer.Routes routes)
    {
        routes.Map(["GET", "POST"], "/moved/{status}", request =>
        {
            // The caller picks the status in the path: "moved/307" is answered with 307 and an
            // empty body.
            var reply = global::ContentServer.Reply.Empty(int.Parse(request.RouteValue, System.Globalization.CultureInfo.InvariantCulture));
            reply.Headers.Add(new("Location", request.Query("to")[0]));
            return Task.FromResult(reply);
        });
        routes.Map(["GET", "POST"], "/here", async request =>
            global::ContentServer.Reply.Text(request.Method + " /here " + await request.ReadBodyTextAsync(1024), "text/plain"));
    }

    /// <summary>The same routes on the standalone server (loopback, an ephemeral port) and in process.</summary>
    private sealed class Servers : IAsyncDisposable
    {
        private static readonly Uri InProcessAddress = HttpPolicy.InProcessAddress("redirect-test");
        private readonly global::ContentServer.ContentHost standalone;

        private Servers(global::ContentServer.ContentHost standalone) => this.standalone = standalone;

        public static async Task<Servers> StartAsync()
        {
            // StartAsync wants a folder, but these tests request only the routes of Map, so a
            // directory that is sure to exist will do.
            var folder = AppContext.BaseDirectory;
            var standalone = await global::ContentServer.ContentHost.StartAsync(folder, global::ContentServer.ContentHost.DefaultUrl, Map);
            // Registered only once the standalone server is up, so a failed start leaves no
            // handler behind.
            HttpPolicy.ServeInProcess(InProcessAddress, global::ContentServer.InProcessHandler.For(Map));
            return new Servers(standalone);
        }

        /// <summary>
        /// NetworkHttps is the loopback server's own host and port under another scheme. It serves
        /// only as a redirect target that must be refused, so nothing has to answer HTTPS there.
        /// </summary>
        public string Address(string where) => where switch
        {
            Network => standalone.BaseAddress.ToString(),
            NetworkHttps => "https://" + standalone.BaseAddress.Authority + "/",
            _ => InProcessAddress.ToString(),
        };

        public async ValueTask DisposeAsync()
        {
            HttpPolicy.StopInProcess(InProcessAddress);
            await standalone.DisposeAsync();
        }
    }
}
