/*
 * Sends HTTP requests to a running content server and checks what it serves, what it refuses with
 * 404, its caching headers, and how it starts and stops. The tests sit in an abstract base class,
 * and the two sealed classes at the end run them once against Kestrel and once against the
 * loopback host. xUnit creates one fixture per sealed class, so its tests share a server, a client
 * and a content folder. A test that stops a server or changes a file therefore uses its own host
 * or its own file name.
 */
using System.Net;
using System.Net.Sockets;

namespace ContentServer.Tests;

public abstract class ContentServingTests(ContentFolderFixture fixture)
{
    [Theory]
    [InlineData("ChildrenGame/PoetryRepair.txt", "ChildrenGame/PoetryRepair.txt", "text/plain; charset=utf-8")]
    [InlineData("ChildrenGame/Level.2-b_c.txt", "ChildrenGame/Level.2-b_c.txt", "text/plain; charset=utf-8")]
    [InlineData("ChildrenGame/Image/Pic_1.png", "ChildrenGame/Image/Pic_1.png", "image/png")]
    // Percent-encoded letters are the same name.
    [InlineData("ChildrenGame/Poetry%52epair.txt", "ChildrenGame/PoetryRepair.txt", "text/plain; charset=utf-8")]
    public async Task Serves_the_file_bytes_with_its_content_type(string request, string file, string contentType)
    {
        using var response = await fixture.Client.GetAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.ToString());
        // The expected bytes are read from disk by the file column, not the request column,
        // because the two differ in the percent-encoded row: Poetry%52epair must yield
        // PoetryRepair.
        var expected = File.ReadAllBytes(Path.Combine(fixture.ContentRoot, file));
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Several rows differ from a served path in one respect: the letter case, the extension or the
    /// folder. The wrong-case rows have to miss even on a file system that ignores case, so a
    /// server cannot leave the comparison to the operating system.
    /// </summary>
    [Theory]
    [InlineData("ChildrenGame/Missing.txt")]
    [InlineData("ChildrenGame/Image/Missing.png")]
    [InlineData("ChildrenGame/PoetryRepair")]
    [InlineData("ChildrenGame/PoetryRepair.json")]
    [InlineData("ChildrenGame/Stray.png")]
    [InlineData("ChildrenGame/Image/Note.txt")]
    [InlineData("ChildrenGame/Image/PoetryRepair.txt")]
    [InlineData("ChildrenGame/Folder.txt")]
    [InlineData("ChildrenGame/.hidden.txt")]
    [InlineData("ChildrenGame/.txt")]
    [InlineData("childrengame/PoetryRepair.txt")]
    [InlineData("ChildrenGame/PoetryRepair.TXT")]
    [InlineData("ChildrenGame/image/Pic_1.png")]
    [InlineData("ChildrenGame/Image/Pic_1.PNG")]
    [InlineData("PoetryRepair.txt")]
    [InlineData("secret.txt")]
    [InlineData("ChildrenGame/Escape.txt")]
    [InlineData("ChildrenGame/Relative.txt")]
    [InlineData("ChildrenGame/Zero.txt")]
    [InlineData("ChildrenGame/Image/Loop.png")]
    public async Task Answers_404_for_anything_that_is_not_a_content_file(string request)
    {
        using var response = await fixture.Client.GetAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ChildrenGame")]
    [InlineData("ChildrenGame/")]
    [InlineData("ChildrenGame/Image/")]
    public async Task Lists_no_directory(string request)
    {
        using var response = await fixture.Client.GetAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // A 404 can still carry a body, so the text is also searched for the name of a file known
        // to be in ChildrenGame.
        Assert.DoesNotContain("PoetryRepair", await response.Content.ReadAsStringAsync());
    }

    public static TheoryData<string> TraversalAttempts()
    {
        // The rows mix literal and percent-encoded dots, slashes and backslashes, since each form
        // can be decoded at a different stage. One ".." leaves ChildrenGame and two leave the
        // content root; from Image it takes two to reach the root.
        return new TheoryData<string>
        {
            "ChildrenGame/../secret.txt",
            "ChildrenGame/../../outside.txt",
            "ChildrenGame/..%2fsecret.txt",
            "ChildrenGame/..%2Fsecret.txt",
            "ChildrenGame/%2e%2e%2fsecret.txt",
            "ChildrenGame/%2e%2e/secret.txt",
            "ChildrenGame/..%5csecret.txt",
            "ChildrenGame/..%2f..%2foutside.txt",
            "ChildrenGame/Image/..%2f..%2fsecret.png",
            "ChildrenGame/Image/%2e%2e%2f%2e%2e%2fsecret.png",
            "ChildrenGame/Image/../../secret.png",
        };
    }

    [Theory]
    [MemberData(nameof(TraversalAttempts), MemberType = typeof(ContentServingTests))]
    public async Task Answers_404_for_paths_that_climb_out_of_the_content_folders(string request)
    {
        // A plain Uri collapses "../" before anything is sent, so ChildrenGame/../secret.txt would
        // go out as /secret.txt. RawUri is used to keep the path as written.
        using var response = await fixture.Client.GetAsync(fixture.RawUri(request));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Proves that the server was sent the climbing path itself. Without this check the 404
        // could come from a path the client had already shortened, and the test would pass without
        // testing anything.
        Assert.Contains("/" + request, fixture.RawTargets);
    }

    [Fact]
    public async Task Answers_404_for_an_absolute_path_as_name()
    {
        // Decoded and combined with the root, "%2Ftmp%2F…%2Foutside" would replace the root entirely.
        var request = "ChildrenGame/" + Uri.EscapeDataString(fixture.OutsideTextWithoutExtension) + ".txt";

        using var response = await fixture.Client.GetAsync(fixture.RawUri(request));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // As in the traversal test, the escaped slashes must have reached the server unchanged for
        // the 404 to count.
        Assert.Contains("/" + request, fixture.RawTargets);
    }

    [Fact]
    public async Task Serves_a_link_that_stays_inside_the_content_root()
    {
        using var response = await fixture.Client.GetAsync("ChildrenGame/Alias.txt");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The alias is compared with the bytes of PoetryRepair.txt, so the reply has to hold the
        // content of the link's target.
        Assert.Equal(
            await File.ReadAllBytesAsync(Path.Combine(fixture.ContentRoot, "ChildrenGame", "PoetryRepair.txt")),
            await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Opening a FIFO for reading normally blocks until another process opens it for writing, so a
    /// server that simply opened the path could hang here. The second request shows that the first
    /// left nothing stuck behind it.
    /// </summary>
    [Fact]
    public async Task A_fifo_is_answered_404_and_the_server_keeps_answering()
    {
        // The guard only turns a stalled server into a failure instead of a hung run.
        var guard = TimeSpan.FromSeconds(30);
        using var pipe = await fixture.Client.GetAsync("ChildrenGame/" + ContentFolderFixture.PipeName + ".txt").WaitAsync(guard);
        using var after = await fixture.Client.GetAsync("ChildrenGame/PoetryRepair.txt").WaitAsync(guard);

        Assert.Equal(HttpStatusCode.NotFound, pipe.StatusCode);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Theory]
    [InlineData("ChildrenGame/PoetryRepair.txt")]
    [InlineData("ChildrenGame/Image/Pic_1.png")]
    public async Task Sends_validators_and_a_cache_lifetime_and_answers_HEAD_and_conditional_requests(string request)
    {
        // The plain GET supplies the reference values: the HEAD and the conditional requests below
        // are judged by its body length, entity tag and modification time.
        using var get = await fixture.Client.GetAsync(request);
        var body = await get.Content.ReadAsByteArrayAsync();
        var tag = get.Headers.ETag;
        var modified = get.Content.Headers.LastModified;
        Assert.NotNull(tag);
        Assert.False(tag.IsWeak);
        Assert.NotNull(modified);
        // HTTP dates carry whole seconds while file systems store fractions, so both sides are cut
        // to Unix seconds. The request doubles as the path under the root, which works because
        // these rows contain no percent-encoding.
        Assert.Equal(new DateTimeOffset(File.GetLastWriteTimeUtc(Path.Combine(fixture.ContentRoot, request))).ToUnixTimeSeconds(), modified.Value.ToUnixTimeSeconds());
        // HttpClient parses the header and ToString writes it anew, so the constant has to be
        // spelled the way CacheControlHeaderValue formats it.
        Assert.Equal(ContentHost.CacheControl, get.Headers.CacheControl?.ToString());

        using var head = await fixture.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, request));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // No body arrives for a HEAD, so this length can only come from the Content-Length header,
        // which must state the size the GET would have sent.
        Assert.Equal(body.Length, head.Content.Headers.ContentLength);
        Assert.Equal(tag, head.Headers.ETag);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        (string Header, string Value, HttpStatusCode Expected)[] cases =
        [
            ("If-None-Match", tag.Tag, HttpStatusCode.NotModified),
            ("If-None-Match", "\"other\"", HttpStatusCode.OK),
            ("If-None-Match", "*", HttpStatusCode.NotModified),
            ("If-Modified-Since", modified.Value.ToString("R"), HttpStatusCode.NotModified),
            ("If-Modified-Since", "not a date", HttpStatusCode.OK),
            ("If-Modified-Since", modified.Value.AddSeconds(-1).ToString("R"), HttpStatusCode.OK),
        ];
        // The file counts as unchanged when the tag matches, when the tag is "*", or when the date
        // equals its modification time. One second earlier means it has changed since, and an
        // unreadable date is ignored, so both give the full 200.
        foreach (var (header, value, expected) in cases)
        {
            using var ask = new HttpRequestMessage(HttpMethod.Get, request);
            // Added without validation so that "not a date" is sent as it stands; the typed header
            // property takes only a real date.
            ask.Headers.TryAddWithoutValidation(header, value);
            using var answer = await fixture.Client.SendAsync(ask);
            Assert.True(expected == answer.StatusCode, $"{header}: {value} gave {answer.StatusCode}");
            // A 304 must come without a body, while a 200 must bring the whole file again.
            Assert.Equal(expected == HttpStatusCode.OK ? body.Length : 0, (await answer.Content.ReadAsByteArrayAsync()).Length);
        }
    }

    [Fact]
    public async Task A_changed_file_gets_a_new_entity_tag()
    {
        // This test writes its own file because the content folder is shared with the other tests
        // of the class, which rely on their files staying the same.
        var file = Path.Combine(fixture.ContentRoot, "ChildrenGame", "Changing.txt");
        await File.WriteAllTextAsync(file, "[1]");
        // The fixed write time makes sure the second write changes the modification time as well
        // as the length (3 bytes, then 5), even when both writes fall within the same clock tick.
        File.SetLastWriteTimeUtc(file, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var first = await fixture.Client.GetAsync("ChildrenGame/Changing.txt");
        await File.WriteAllTextAsync(file, "[1,2]");
        using var ask = new HttpRequestMessage(HttpMethod.Get, "ChildrenGame/Changing.txt");
        // Sending the old tag makes this a real revalidation: a server that still held the old tag
        // would answer 304 and the client would keep the stale "[1]".
        ask.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var second = await fixture.Client.SendAsync(ask);

        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.NotEqual(first.Headers.ETag, second.Headers.ETag);
        Assert.Equal("[1,2]", await second.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Serves_only_GET()
    {
        // The path is one that GET serves, so the 405 is about the method and not about a missing
        // file.
        using var response = await fixture.Client.PostAsync("ChildrenGame/PoetryRepair.txt", new StringContent("x"));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task Extension_hook_adds_a_route_beside_the_content()
    {
        using var response = await fixture.Client.GetAsync(ContentFolderFixture.ProbePath.TrimStart('/'));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(ContentFolderFixture.ProbeReply, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void Base_address_is_loopback_with_a_real_port_and_ends_in_a_slash()
    {
        var address = fixture.Host.BaseAddress;

        Assert.Equal("http", address.Scheme);
        // IPAddress.Parse throws on a host name such as "localhost", so the address has to hold a
        // literal loopback IP.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(address.Host)));
        Assert.NotEqual(0, address.Port);
        Assert.Equal("/", address.AbsolutePath);
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(new Uri(ContentServer.Program.DefaultStandaloneUrl).Host)));
    }

    [Fact]
    public async Task Stop_closes_the_port_and_dispose_after_stop_is_harmless()
    {
        // A second host of the same kind is started because stopping the fixture's own would break
        // the other tests that share it.
        var host = await Servers.StartAsync(fixture.Kind, fixture.ContentRoot);
        var other = fixture.Host.BaseAddress;
        Assert.NotEqual(other.Port, host.BaseAddress.Port);
        using var client = new HttpClient { BaseAddress = host.BaseAddress };
        // This success shows that the port was open, which gives the refusal below its meaning.
        using (var before = await client.GetAsync("ChildrenGame/PoetryRepair.txt"))
        {
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        }

        await host.StopAsync();
        // Stopping twice and then disposing must not throw; each call after the first finds the
        // host already stopped.
        await host.StopAsync();
        await host.DisposeAsync();

        // A new client has no pooled connection from before the stop, so it must open one and
        // meets the closed port.
        using var fresh = new HttpClient { BaseAddress = host.BaseAddress };
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetAsync("ChildrenGame/PoetryRepair.txt"));
        // Refused means that nothing listens on the port any more. With a different inner
        // exception the cast gives null, and the comparison fails instead of throwing.
        Assert.Equal(SocketError.ConnectionRefused, (error.InnerException as SocketException)?.SocketErrorCode);
    }

    [Fact]
    public async Task Refuses_to_start_on_a_missing_content_root()
    {
        var missing = Path.Combine(fixture.Folder, "no-such-folder");

        // The exception has to come out of StartAsync itself, and both hosts must use the same
        // type, since this test runs for each.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => Servers.StartAsync(fixture.Kind, missing));
    }
}

public sealed class KestrelContentServingTests(KestrelContentFolder fixture) : ContentServingTests(fixture), IClassFixture<KestrelContentFolder>;

public sealed class LoopbackContentServingTests(LoopbackContentFolder fixture) : ContentServingTests(fixture), IClassFixture<LoopbackContentFolder>;
