/*
 * Tests how the content server hands out files: which paths are served, which are refused, the
 * caching headers, starting and stopping, and what an added route sees of a request. The abstract
 * class holds the tests, and the two subclasses at the end supply a fixture for Kestrel or for the
 * in-process transport. The fixture builds the folder with its good, forbidden and special files,
 * and maps the probe and echo routes used here. Its folder, server and list of raw targets are
 * shared by the tests of one subclass, so a test that stops a server starts its own.
 */
using System.Net;

namespace ContentServer.Tests;

/// <summary>
/// Abstract, so the tests run only through the subclasses, which pass in their fixture.
/// </summary>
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
        // The expected bytes come from disk, so any re-encoding, changed line ending or truncation
        // shows up as a difference.
        var expected = File.ReadAllBytes(Path.Combine(fixture.ContentRoot, file));
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
        // The header must give the full size, for example 200,000 for Pic_1.png.
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Several of these names exist on disk, so the 404 has to come from a rule and not from
    /// absence: Stray.png is a picture in the text folder, Note.txt a text in the image folder,
    /// Folder.txt a directory and .hidden.txt starts with a dot. Escape.txt and Relative.txt link
    /// outside the root, Zero.txt links to a device and Loop.png to itself. Names and extensions
    /// are case-sensitive.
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
        // A 404 whose body still listed the folder's files would fail here.
        Assert.DoesNotContain("PoetryRepair", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Climbs with plain dots, encoded dots (%2e), encoded slashes (%2f, %2F) and an encoded
    /// backslash (%5c). The targets secret.txt, secret.png and outside.txt exist in the fixture, so
    /// a path that was followed would find a file rather than end in an accidental 404.
    /// </summary>
    public static TheoryData<string> TraversalAttempts()
    {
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
        // RawUri stops the client from tidying the path. An ordinary Uri would shorten
        // "ChildrenGame/../secret.txt" to "/secret.txt", and the server would not see the climb.
        using var response = await fixture.Client.GetAsync(fixture.RawUri(request));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Proves that the server received the path as written; without this, a client that cleaned
        // it up would let the test pass for the wrong reason.
        Assert.Contains("/" + request, fixture.RawTargets);
    }

    [Fact]
    public async Task Answers_404_for_an_absolute_path_as_name()
    {
        // Decoded and combined with the root, "%2Ftmp%2F…%2Foutside" would replace the root entirely.
        var request = "ChildrenGame/" + Uri.EscapeDataString(fixture.OutsideTextWithoutExtension) + ".txt";

        // EscapeDataString turns each slash into %2F, so a path like /tmp/x/outside travels as the
        // single segment %2Ftmp%2Fx%2Foutside. The file it names exists, with ".txt" added.
        using var response = await fixture.Client.GetAsync(fixture.RawUri(request));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("/" + request, fixture.RawTargets);
    }

    [Fact]
    public async Task Serves_a_link_that_stays_inside_the_content_root()
    {
        // Alias.txt points to PoetryRepair.txt in the same folder, the allowed counterpart of the
        // links refused above.
        using var response = await fixture.Client.GetAsync("ChildrenGame/Alias.txt");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(
            await File.ReadAllBytesAsync(Path.Combine(fixture.ContentRoot, "ChildrenGame", "PoetryRepair.txt")),
            await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_fifo_is_answered_404_and_the_server_keeps_answering()
    {
        // The guard only turns a stalled server into a failure instead of a hung run.
        var guard = TimeSpan.FromSeconds(30);
        // Opening a FIFO for reading blocks until a writer comes, and none does here. The server
        // therefore has to refuse it without opening it that way, and the second request shows
        // that it still answers.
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
        using var get = await fixture.Client.GetAsync(request);
        var body = await get.Content.ReadAsByteArrayAsync();
        var tag = get.Headers.ETag;
        var modified = get.Content.Headers.LastModified;
        Assert.NotNull(tag);
        // A strong tag promises identical bytes, not just equivalent content.
        Assert.False(tag.IsWeak);
        Assert.NotNull(modified);
        // HTTP dates carry whole seconds, so the file's finer timestamp is compared at that
        // precision.
        Assert.Equal(new DateTimeOffset(File.GetLastWriteTimeUtc(Path.Combine(fixture.ContentRoot, request))).ToUnixTimeSeconds(), modified.Value.ToUnixTimeSeconds());
        // Compares the parsed header printed back as text, so the constant has to be written the
        // way .NET prints it.
        Assert.Equal(ContentRoutes.CacheControl, get.Headers.CacheControl?.ToString());

        using var head = await fixture.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, request));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD reports the length and tag of the GET reply but sends no body.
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
        // The current tag or "*" gives 304 and another tag gives 200. For dates, the file's own
        // time gives 304, one second earlier gives 200 because the file is newer, and a value that
        // isn't a date is ignored.
        foreach (var (header, value, expected) in cases)
        {
            using var ask = new HttpRequestMessage(HttpMethod.Get, request);
            // Skips the client's header checks, which would reject "not a date" before it was
            // sent.
            ask.Headers.TryAddWithoutValidation(header, value);
            using var answer = await fixture.Client.SendAsync(ask);
            Assert.True(expected == answer.StatusCode, $"{header}: {value} gave {answer.StatusCode}");
            // A 304 carries no body; a 200 carries the whole file.
            Assert.Equal(expected == HttpStatusCode.OK ? body.Length : 0, (await answer.Content.ReadAsByteArrayAsync()).Length);
        }
    }

    [Fact]
    public async Task A_changed_file_gets_a_new_entity_tag()
    {
        var file = Path.Combine(fixture.ContentRoot, "ChildrenGame", "Changing.txt");
        await File.WriteAllTextAsync(file, "[1]");
        // Sets a fixed write time, so the second write differs in time as well as in length (3
        // bytes, then 5), however quickly it follows.
        File.SetLastWriteTimeUtc(file, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var first = await fixture.Client.GetAsync("ChildrenGame/Changing.txt");
        await File.WriteAllTextAsync(file, "[1,2]");
        using var ask = new HttpRequestMessage(HttpMethod.Get, "ChildrenGame/Changing.txt");
        // Sends the old tag back. Had the tag stayed the same, the answer would be 304 and the
        // client would keep the old content.
        ask.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var second = await fixture.Client.SendAsync(ask);

        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.NotEqual(first.Headers.ETag, second.Headers.ETag);
        Assert.Equal("[1,2]", await second.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Serves_only_GET()
    {
        using var response = await fixture.Client.PostAsync("ChildrenGame/PoetryRepair.txt", new StringContent("x"));

        // The path exists, so the refusal is 405 and not 404. HEAD is answered as well, as the
        // validator test shows.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task Extension_hook_adds_a_route_beside_the_content()
    {
        // The constant starts with a slash; without it the path is relative to the base address,
        // like the other requests.
        using var response = await fixture.Client.GetAsync(ContentFolderFixture.ProbePath.TrimStart('/'));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(ContentFolderFixture.ProbeReply, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void The_base_address_ends_in_a_slash_and_is_loopback_or_a_host_that_never_resolves()
    {
        var address = fixture.Host.BaseAddress;

        Assert.Equal("http", address.Scheme);
        // Relative request paths are resolved against this address, so they start directly below
        // the root.
        Assert.Equal("/", address.AbsolutePath);
        if (fixture.Transport == Transport.Kestrel)
        {
            // IPAddress.Parse accepts only a literal address, so a host name such as localhost
            // would fail here.
            Assert.True(IPAddress.IsLoopback(IPAddress.Parse(address.Host)));
            Assert.NotEqual(0, address.Port);
        }
        else
        {
            // The .invalid top-level domain is reserved and does not resolve, so a request that
            // missed the in-process handler could not reach a real host.
            Assert.EndsWith(".invalid", address.Host, StringComparison.Ordinal);
            Assert.True(address.IsDefaultPort);
        }

        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(new Uri(ContentServer.Program.DefaultStandaloneUrl).Host)));
    }

    [Fact]
    public async Task Stop_ends_serving_and_a_second_stop_and_a_dispose_are_harmless()
    {
        // A server of its own on the same content root, because stopping the fixture's would break
        // the other tests.
        var served = await Served.StartAsync(fixture.Transport, fixture.ContentRoot);
        using (var before = await served.Client.GetAsync("ChildrenGame/PoetryRepair.txt"))
        {
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        }

        await served.StopAsync();
        await served.StopAsync();
        // Made after the stop and before the dispose: NewClient has to work on a stopped server,
        // and its requests then fail.
        using var fresh = served.NewClient();
        await served.DisposeAsync();

        var error = await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetAsync("ChildrenGame/PoetryRepair.txt"));
        // Both transports must report a connection error, so in-process code sees what a refused
        // socket would give.
        Assert.Equal(HttpRequestError.ConnectionError, error.HttpRequestError);
    }

    [Fact]
    public async Task Refuses_to_start_on_a_missing_content_root()
    {
        var missing = Path.Combine(fixture.Folder, "no-such-folder");

        // ThrowsAsync wants exactly this exception type; a subclass or a more general IOException
        // would fail.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => Served.StartAsync(fixture.Transport, missing));
    }

    /// <summary>
    /// Each row has a label, a factory and the lines the echo route must return. It is a factory
    /// because a request message can be sent only once. In the form post, length=38 is 9 for
    /// "cmd=coins", 1 for "&amp;", 9 for the encoded 名, 1 for "=" and 18 for the encoded 小明. In the
    /// query, "a=1&amp;a=x+y" gives two values, the plus read as a space, and the echo joins them
    /// as "1|x y".
    /// </summary>
    public static TheoryData<string, Func<HttpRequestMessage>, string[]> Requests() => new()
    {
        {
            "a GET with a query",
            () => new HttpRequestMessage(HttpMethod.Get, "probe/echo?a=1&a=x+y&b=%E4%B8%AD"),
            ["method=GET", "target=/probe/echo?a=1&a=x+y&b=%E4%B8%AD", "path=/probe/echo", "https=False", "a=1|x y", "length=", "body="]
        },
        {
            "a form post",
            () => new HttpRequestMessage(HttpMethod.Post, "probe/echo") { Content = new FormUrlEncodedContent([new("cmd", "coins"), new("名", "小明")]) },
            ["method=POST", "form=True", "length=38", "body=cmd=coins&%E5%90%8D=%E5%B0%8F%E6%98%8E"]
        },
        {
            "a text body of unknown length",
            () => new HttpRequestMessage(HttpMethod.Put, "probe/echo") { Content = new StreamContent(new Unseekable("床前明月光"u8.ToArray())) },
            ["method=PUT", "form=False", "length=", "body=床前明月光"]
        },
        {
            "an Authorization header",
            () => WithHeader("Authorization", "MAC id=\"t\",ts=\"1\",nonce=\"n\",mac=\"x\""),
            ["authorization=MAC id=\"t\",ts=\"1\",nonce=\"n\",mac=\"x\""]
        },
        {
            "a header with two values",
            () => WithHeader("X-Many", "one", "two"),
            ["x-many=one, two"]
        },
    };

    [Theory]
    [MemberData(nameof(Requests), MemberType = typeof(ContentServingTests))]
    public async Task A_route_sees_the_request_as_the_client_sent_it(string what, Func<HttpRequestMessage> make, string[] seen)
    {
        using var request = make();
        using var response = await fixture.Client.SendAsync(request);
        var lines = (await response.Content.ReadAsStringAsync()).Split('\n');

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Whole lines must match, so "length=" means that no length was seen, not just any length.
        // Order and extra lines don't matter.
        foreach (var line in seen)
        {
            Assert.True(lines.Contains(line), what + ": no \"" + line + "\" in\n" + string.Join('\n', lines));
        }

        // The MAC the store verifies covers host and port: the route sees those of the address the client asked.
        Assert.Contains("host=" + fixture.Host.BaseAddress.Host, lines);
        // The echoed port is empty when the address uses the scheme's default, as in process;
        // Kestrel's address has an explicit port, which must come back as its number.
        Assert.Contains("port=" + (fixture.Host.BaseAddress.IsDefaultPort ? "" : fixture.Host.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)), lines);
    }

    [Fact]
    public async Task A_client_that_gives_up_on_a_request_sees_it_cancelled()
    {
        using var cts = new CancellationTokenSource();
        // Cancelled before the request starts, so the outcome doesn't depend on timing.
        await cts.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => fixture.Client.GetAsync("ChildrenGame/PoetryRepair.txt", cts.Token));
    }

    private static HttpRequestMessage WithHeader(string name, params string[] values)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "probe/echo");
        // Adds the values without parsing them, so the MAC text goes out as written. Two values
        // arrive as one, joined by a comma and a space: "one, two".
        request.Headers.TryAddWithoutValidation(name, values);
        return request;
    }

    /// <summary>A body whose length the client cannot know beforehand (sent chunked over a socket).</summary>
    private sealed class Unseekable(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out its length by seeking. Without that it sends no Content-Length,
        /// which is what the "length=" line of the PUT row checks.
        /// </summary>
        public override bool CanSeek => false;
    }
}

/// <summary>
/// IClassFixture makes xUnit build one Kestrel folder and server for this class and dispose of them
/// after its last test.
/// </summary>
public sealed class KestrelContentServingTests(KestrelContentFolder fixture) : ContentServingTests(fixture), IClassFixture<KestrelContentFolder>;

/// <summary>
/// Has its own fixture too, so files written by one transport's tests, such as Changing.txt, don't
/// reach the other's.
/// </summary>
public sealed class InProcessContentServingTests(InProcessContentFolder fixture) : ContentServingTests(fixture), IClassFixture<InProcessContentFolder>;
