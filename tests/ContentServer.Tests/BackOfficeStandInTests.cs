using System.Net;
using System.Text;
using System.Text.Json;

namespace ContentServer.Tests;

/// <summary>
/// Abstract, so xUnit runs these tests only through the subclasses.
/// </summary>
public abstract class BackOfficeStandInTests : IAsyncLifetime
{
    /// <summary>
    /// The key the tests encrypt and decrypt with: 16 ASCII characters, so 16 bytes.
    /// </summary>
    private const string Key = "0123456789abcdef";

    /// <summary>
    /// The key the server side sees, equal to Key unless a test replaces it; null means that none
    /// is configured.
    /// </summary>
    private string? key = Key;
    private BackOfficeStandIn standIn = null!;
    private Served host = null!;
    private HttpClient client = null!;
    private string folder = "";

    /// <summary>
    /// Read in InitializeAsync to choose how the server is reached.
    /// </summary>
    protected abstract Transport Transport { get; }

    public async Task InitializeAsync()
    {
        folder = Directory.CreateTempSubdirectory("back-office-").FullName;
        standIn = new BackOfficeStandIn(() => key);
        // StartAsync needs an existing content root, so it gets the empty temp folder; standIn.Map
        // adds the routes under test.
        host = await Served.StartAsync(Transport, folder, standIn.Map);
        // The timeout turns a reply that never comes into a failed test instead of a hung run.
        client = host.NewClient(TimeSpan.FromSeconds(30));
    }

    public async Task DisposeAsync()
    {
        // Client first, then the server, then the folder the server was using.
        client.Dispose();
        await host.DisposeAsync();
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task The_game_server_answers_status_0_with_the_form_in_mgr()
    {
        using var reply = await client.PostAsync(BackOfficeStandIn.WebPath, new FormUrlEncodedContent([new("cmd", "coins"), new("uid", "7")]));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // GetInt32 throws on a JSON string, so this also proves that status is a number; the
        // status-text fault below sends "0" as text instead.
        Assert.Equal(0, doc.RootElement.GetProperty("status").GetInt32());
        var form = doc.RootElement.GetProperty("mgr").GetProperty("form");
        Assert.Equal(("coins", "7"), (form.GetProperty("cmd").GetString(), form.GetProperty("uid").GetString()));
    }

    [Fact]
    public async Task Back_office_queries_answer_with_Message_and_plain_queries_with_an_array()
    {
        using var backstage = JsonDocument.Parse(await client.GetStringAsync(BackOfficeStandIn.BackstagePath + "notice"));
        // Property names are matched by exact case, so "message" would fail here.
        Assert.Equal("ok", backstage.RootElement.GetProperty("Message").GetString());
        Assert.Equal("notice", backstage.RootElement.GetProperty("data").GetProperty("name").GetString());

        using var query = JsonDocument.Parse(await client.GetStringAsync(BackOfficeStandIn.QueryPath + "lessons"));
        Assert.Equal(JsonValueKind.Array, query.RootElement.ValueKind);
        Assert.Equal(2, query.RootElement.GetArrayLength());
    }

    [Fact]
    public async Task The_encrypted_post_decrypts_the_body_and_answers_encrypted_with_the_same_key()
    {
        var body = BackOfficeStandIn.Encrypt("{\"name\":\"小明\",\"score\":3}", Key);
        using var reply = await client.PostAsync(BackOfficeStandIn.PostPath, new StringContent(body, Encoding.UTF8, "text/plain"));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var cipher = await reply.Content.ReadAsStringAsync();
        // The name must not be readable in the raw reply; it may appear only after decryption.
        Assert.DoesNotContain("小明", cipher, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(BackOfficeStandIn.Decrypt(cipher, Key)!);
        Assert.Equal(0, doc.RootElement.GetProperty("status").GetInt32());
        Assert.Equal("小明", doc.RootElement.GetProperty("echo").GetProperty("name").GetString());
    }

    /// <summary>
    /// A body the server can't read gives 400, while a missing or unusable server key gives 503.
    /// The first column selects the body in the test below; the last two rows fall to its default
    /// arm.
    /// </summary>
    public static TheoryData<string, string?, HttpStatusCode> RefusedPosts() => new()
    {
        { "not Base64", Key, HttpStatusCode.BadRequest },
        { "another key", Key, HttpStatusCode.BadRequest },
        { "not JSON inside", Key, HttpStatusCode.BadRequest },
        { "no key configured", null, HttpStatusCode.ServiceUnavailable },
        { "a key of the wrong size", "short", HttpStatusCode.ServiceUnavailable },
    };

    [Theory]
    [MemberData(nameof(RefusedPosts), MemberType = typeof(BackOfficeStandInTests))]
    public async Task An_encrypted_post_it_cannot_read_is_refused(string what, string? serverKey, HttpStatusCode expected)
    {
        key = serverKey;
        // "another key" also has 16 characters, so that refusal comes from the mismatch and not
        // from the key's length. The default arm sends a well-formed body under Key, which leaves
        // the server's own key as the only reason to refuse.
        var body = what switch
        {
            "not Base64" => "%%% not base64 %%%",
            "another key" => BackOfficeStandIn.Encrypt("{\"a\":1}", "fedcba9876543210"),
            "not JSON inside" => BackOfficeStandIn.Encrypt("hello", Key),
            _ => BackOfficeStandIn.Encrypt("{\"a\":1}", Key),
        };

        using var reply = await client.PostAsync(BackOfficeStandIn.PostPath, new StringContent(body, Encoding.UTF8, "text/plain"));

        Assert.Equal(expected, reply.StatusCode);
    }

    /// <summary>
    /// Gives the fault name, the expected status and a fragment the body must contain. Most broken
    /// replies still come with 200, so a client can detect them only by reading the body.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> FaultReplies() => new()
    {
        { "not-json", HttpStatusCode.OK, "<html>" },
        { "status-text", HttpStatusCode.OK, "\"status\":\"0\"" },
        { "status-one", HttpStatusCode.OK, "\"status\":1" },
        { "no-mgr", HttpStatusCode.OK, "{\"status\":0}" },
        { "lower-message", HttpStatusCode.OK, "\"message\"" },
        { "error", HttpStatusCode.InternalServerError, "\"status\":0" },
        { "not-base64", HttpStatusCode.OK, "not base64" },
        { "nul", HttpStatusCode.OK, "a\0b" },
        { "no-such-fault", HttpStatusCode.NotFound, "" },
    };

    [Theory]
    [MemberData(nameof(FaultReplies), MemberType = typeof(BackOfficeStandInTests))]
    public async Task Each_fault_gives_its_broken_reply(string kind, HttpStatusCode status, string contains)
    {
        using var reply = await client.GetAsync(BackOfficeStandIn.FaultPath + kind);

        Assert.Equal(status, reply.StatusCode);
        // Ordinal comparison keeps "message" distinct from "Message" and makes the NUL character
        // count, which a culture-aware search may ignore.
        Assert.Contains(contains, await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_huge_fault_streams_over_50_MB_without_a_length()
    {
        // Returns once the headers are in; the default would first buffer the whole body in
        // memory.
        using var reply = await client.GetAsync(BackOfficeStandIn.FaultPath + "huge", HttpCompletionOption.ResponseHeadersRead);
        Assert.Null(reply.Content.Headers.ContentLength);

        await using var body = await reply.Content.ReadAsStreamAsync();
        // Reads in pieces of up to 65,536 bytes and keeps only the running total.
        var buffer = new byte[1 << 16];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(buffer)) > 0)
        {
            total += read;
        }

        Assert.True(total > BackOfficeStandIn.HugeBodyBytes, total.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task A_held_request_is_answered_only_after_the_release()
    {
        var pending = client.GetStringAsync(BackOfficeStandIn.HoldPath);
        // Waits until the server really holds the request. Releasing earlier could miss it and
        // leave it pending.
        await WaitUntil(() => standIn.Waiting == 1);
        Assert.False(pending.IsCompleted);

        standIn.ReleaseHeld();

        using var doc = JsonDocument.Parse(await pending);
        Assert.True(doc.RootElement.GetProperty("mgr").GetProperty("held").GetBoolean());
        Assert.Equal(0, standIn.Waiting);
    }

    [Fact]
    public async Task A_silent_request_ends_when_the_client_gives_up()
    {
        // Far shorter than the client's 30 seconds, so it is this token that ends the request.
        using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => client.GetAsync(BackOfficeStandIn.FaultPath + "silent", cts.Token));

        // The server is still answering others.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(BackOfficeStandIn.QueryPath + "x")).StatusCode);
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // Up to 500 waits of 10 ms, about 5 seconds; the final assertion checks the condition once
        // more.
        for (var i = 0; i < 500 && !condition(); i++)
        {
            await Task.Delay(10);
        }

        Assert.True(condition());
    }
}

/// <summary>
/// Runs the inherited tests over a Kestrel server.
/// </summary>
public sealed class KestrelBackOfficeStandInTests : BackOfficeStandInTests
{
    protected override Transport Transport => Transport.Kestrel;
}

/// <summary>
/// Runs the same tests in process, so both transports are held to the same behaviour.
/// </summary>
public sealed class InProcessBackOfficeStandInTests : BackOfficeStandInTests
{
    protected override Transport Transport => Transport.InProcess;
}
