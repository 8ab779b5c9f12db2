/*
 * Runs HttpRequest against small raw socket servers, local files and addresses that are refused or
 * never arrive. Requests work in the background and report failure through Error instead of
 * throwing, so Finish waits for IsDone and the test then reads Error, Text or Bytes. Some tests
 * change the limits in HttpPolicy, which are shared by the process, so they are reset after each
 * test.
 */
using System.Net.Sockets;
using System.Text;
using ChildrenGame.Platform.Http;
using ChildrenGame.Tests.Games.Content;

namespace ChildrenGame.Tests.Platform.Http;

[Collection("Global")]
public sealed class HttpRequestTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("httpreq-").FullName;

    public void Dispose()
    {
        HttpPolicy.ResetLimits();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Blocks the test thread for at most ten seconds, so a request that never completes fails the
    /// test instead of hanging it.
    /// </summary>
    private static HttpRequest Finish(HttpRequest r)
    {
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

    [Fact]
    public void AnInsecureAddressIsRefusedBeforeAnyConnection()
    {
        var r = Finish(HttpRequest.Get("http://example.invalid/ChildrenGame/a.txt"));
        Assert.StartsWith(HttpRequest.InsecureError, r.Error, StringComparison.Ordinal);
        // A refused request still has a byte array, an empty one and not null.
        Assert.Empty(r.Bytes);
    }

    [Theory]
    [InlineData("https", "Redirect to another scheme refused")]
    [InlineData("http", "")]
    public void ARedirectIsFollowedOnlyWithinItsScheme(string targetScheme, string error)
    {
        using var server = LoaderFixture.Raw(async c =>
        {
            var stream = c.GetStream();
            var head = await ReadHeadAsync(stream);
            // One server plays both ends of the redirect. The request for /moved gets a 302 back
            // to its own port, and whatever comes next gets the two-character body, so "[]" in the
            // result proves that the redirect was followed.
            var reply = head.StartsWith("GET /moved", StringComparison.Ordinal)
                ? "HTTP/1.1 302 Found\r\nConnection: close\r\nLocation: " + targetScheme + "://127.0.0.1:" + ((System.Net.IPEndPoint)c.Client.LocalEndPoint!).Port + "/here\r\nContent-Length: 0\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\n[]";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
        });

        var r = Finish(HttpRequest.Get(server.BaseUrl + "moved"));
        Assert.StartsWith(error, r.Error, StringComparison.Ordinal);
        Assert.Equal(error.Length == 0 ? "[]" : string.Empty, r.Text);
    }

    /// <summary>
    /// 307 and 308 keep the method and the body, so the target sees POST and cmd=1. After 302 or
    /// 303 the target sees a GET with an empty body, which leaves just the trailing space.
    /// </summary>
    [Theory]
    [InlineData(303, "GET /here ")]
    [InlineData(302, "GET /here ")]
    [InlineData(307, "POST /here cmd=1")]
    [InlineData(308, "POST /here cmd=1")]
    public void APostRedirectedWith307Or308IsRepeatedAndOtherwiseBecomesAGet(int status, string seenAtTarget)
    {
        using var server = LoaderFixture.Raw(async c =>
        {
            var stream = c.GetStream();
            var head = await ReadHeadAsync(stream);
            // The header name is matched without regard to case. A request without the header,
            // such as the GET after a 302, counts as length zero, so the read below does not wait
            // for a body that never comes.
            var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) is { } line
                ? int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture)
                : 0;
            var body = new byte[length];
            await stream.ReadExactlyAsync(body);
            var requestLine = head[..head.IndexOf(" HTTP/", StringComparison.Ordinal)];
            // The target echoes what it received, so the reply text alone shows the method, path
            // and body of the second request.
            var seen = requestLine + " " + Encoding.ASCII.GetString(body);
            var reply = requestLine.EndsWith("/moved", StringComparison.Ordinal)
                ? "HTTP/1.1 " + status + " Moved\r\nConnection: close\r\nLocation: /here\r\nContent-Length: 0\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Length: " + seen.Length + "\r\n\r\n" + seen;
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
        });

        var r = Finish(HttpRequest.Post(Task.FromResult(server.BaseUrl + "moved"), "cmd=1"u8.ToArray(), "application/x-www-form-urlencoded"));
        Assert.Equal(string.Empty, r.Error);
        Assert.Equal(seenAtTarget, r.Text);
    }

    [Fact]
    public void AnInsecurePostIsRefusedBeforeAnyConnection()
    {
        var r = Finish(HttpRequest.Post(Task.FromResult("http://example.invalid/web"), [1, 2], "text/plain"));
        Assert.StartsWith(HttpRequest.InsecureError, r.Error, StringComparison.Ordinal);
        // Completion succeeds even for a refused request, so code that awaits it must look at
        // Error to learn the outcome.
        Assert.True(r.Completion.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The limit is inclusive: with 11 bytes allowed, sizes 10 and 11 are read in full and 12
    /// fails, leaving no partial content.
    /// </summary>
    [Theory]
    [InlineData(10, "")]
    [InlineData(11, "")]
    [InlineData(12, "body too large")]
    public void AFileIsReadFromDiskUnderTheSameLimit(int size, string error)
    {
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
        // The encoding is told to write its three-byte mark, so the file is longer than the text
        // expected back.
        File.WriteAllText(file, "[1]", new UTF8Encoding(true));
        Assert.Equal("[1]", Finish(HttpRequest.Get("file://" + file)).Text);
    }

    [Fact]
    public void AnAddressThatNeverArrivesTimesOut()
    {
        HttpPolicy.ContentTimeout = TimeSpan.FromMilliseconds(200);
        // The address task never completes, so no connection is ever made. The time limit has to
        // cover the wait for the address as well as the transfer.
        var r = Finish(HttpRequest.Get(new TaskCompletionSource<string>().Task));
        Assert.Equal(HttpRequest.TimeoutError, r.Error);
    }

    /// <summary>
    /// Reads one byte at a time so that nothing after the blank line is consumed; the POST test
    /// reads the body from the same stream afterwards. If the peer closes early, it returns what
    /// has arrived.
    /// </summary>
    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
        {
            seen.Append((char)one[0]);
        }

        return seen.ToString();
    }
}
