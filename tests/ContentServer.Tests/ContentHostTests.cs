/*
 * Checks over HTTP which files the content server hands out, which requests it refuses and how it
 * starts and stops. Most tests use the folder, server and client of the shared fixture, which also
 * plants files that must stay out of reach, so a 404 for those shows a refusal and not a missing
 * file. Hostile paths go through RawUri, and the fixture's record of raw targets proves that they
 * arrived unchanged. The stop test starts a host of its own, because the others still need the
 * shared one.
 */
using System.Net;
using System.Net.Sockets;

namespace ContentServer.Tests;

public sealed class ContentHostTests(ContentFolderFixture fixture) : IClassFixture<ContentFolderFixture>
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
        // Compared as raw bytes, since decoding could hide a changed line ending, an added byte
        // order mark or a damaged picture.
        var expected = File.ReadAllBytes(Path.Combine(fixture.ContentRoot, file));
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Besides missing names, the rows cover real files asked for with a wrong extension, in the
    /// wrong folder or in the wrong letter case, a hidden file, a file outside the content folder
    /// and a directory whose name ends in ".txt".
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
        // The body is checked as well, so a listing sent along with a 404 would still fail.
        Assert.DoesNotContain("PoetryRepair", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The rows climb one or two levels with plain dots, encoded dots, encoded slashes in both
    /// letter cases and an encoded backslash. From ChildrenGame one level up is the content root
    /// with secret.txt, and two levels up is the fixture's folder with outside.txt.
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
    [MemberData(nameof(TraversalAttempts))]
    public async Task Answers_404_for_paths_that_climb_out_of_the_content_folders(string request)
    {
        // An ordinary Uri would shorten "ChildrenGame/../secret.txt" to "secret.txt" before
        // sending, and the server would never see the climb.
        using var response = await fixture.Client.GetAsync(fixture.RawUri(request));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Guards the test itself: if the client had tidied the path, the 404 would prove nothing
        // about climbing.
        Assert.Contains("/" + request, fixture.RawTargets);
    }

    [Fact]
    public async Task Answers_404_for_an_absolute_path_as_name()
    {
        // Decoded and combined with the root, "%2Ftmp%2F…%2Foutside" would replace the root entirely.
        var request = "ChildrenGame/" + Uri.EscapeDataString(fixture.OutsideTextWithoutExtension) + ".txt";

        // The escaping turns the slashes of the full path into %2F, so the whole path arrives as a
        // single segment after ChildrenGame.
        using var response = await fixture.Client.GetAsync(fixture.RawUri(request));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("/" + request, fixture.RawTargets);
    }

    [Fact]
    public async Task Serves_only_GET()
    {
        using var response = await fixture.Client.PostAsync("ChildrenGame/PoetryRepair.txt", new StringContent("x"));

        // The path names a served file, so the answer is 405 for the method and not 404 for the
        // name.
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
        // IPAddress.Parse throws on a host name, so the address must also be a numeric one and not
        // "localhost".
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(address.Host)));
        Assert.NotEqual(0, address.Port);
        // The closing slash matters to callers: the fixture's RawUri simply appends the relative
        // path to this address.
        Assert.Equal("/", address.AbsolutePath);
    }

    [Fact]
    public async Task Stop_closes_the_port_and_dispose_after_stop_is_harmless()
    {
        // Runs beside the fixture's server on the same folder, which also shows that two hosts get
        // different ports.
        var host = await ContentHost.StartAsync(fixture.ContentRoot);
        var other = fixture.Host.BaseAddress;
        Assert.NotEqual(other.Port, host.BaseAddress.Port);
        using var client = new HttpClient { BaseAddress = host.BaseAddress };
        using (var before = await client.GetAsync("ChildrenGame/PoetryRepair.txt"))
        {
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        }

        await host.StopAsync();
        // The second stop and the dispose after it must do nothing and throw nothing.
        await host.StopAsync();
        await host.DisposeAsync();

        // A new client has no pooled connection from the earlier request, so it must really try to
        // connect to the closed port.
        using var fresh = new HttpClient { BaseAddress = host.BaseAddress };
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetAsync("ChildrenGame/PoetryRepair.txt"));
        // A refused connection shows that nobody listens any more; a timeout or a reset would not
        // prove that.
        Assert.Equal(SocketError.ConnectionRefused, (error.InnerException as SocketException)?.SocketErrorCode);
    }

    [Fact]
    public async Task Refuses_to_start_on_a_missing_content_root()
    {
        var missing = Path.Combine(fixture.Folder, "no-such-folder");

        // ThrowsAsync wants exactly this exception type, so a general IOException would fail the
        // test.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentHost.StartAsync(missing));
    }
}
