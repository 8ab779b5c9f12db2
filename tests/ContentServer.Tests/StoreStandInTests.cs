using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ContentServer.Tests;

public abstract class StoreStandInTests : IAsyncLifetime
{
    private const string ClientId = "abcdefghijklmnopqr";

    /// <summary>
    /// Shared by the store and Stamp: moving it ages tokens already issued, while newly signed
    /// requests stay current.
    /// </summary>
    private readonly FixedTime time = new(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero));
    private StoreStandIn store = null!;
    private Served host = null!;
    private HttpClient client = null!;
    private string folder = "";

    /// <summary>
    /// Read during InitializeAsync, so a subclass must be able to answer before anything else is
    /// set up.
    /// </summary>
    protected abstract Transport Transport { get; }

    /// <summary>
    /// The runner calls this before the test on a new instance, so tokens, nonces and clock changes
    /// do not carry over. The store must exist before the host starts, because its Map fills the
    /// route table.
    /// </summary>
    public async Task InitializeAsync()
    {
        folder = Directory.CreateTempSubdirectory("store-stand-in-").FullName;
        store = new StoreStandIn(ClientId, time);
        host = await Served.StartAsync(Transport, folder, store.Map);
        client = host.NewClient();
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await host.DisposeAsync();
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Login_issues_a_token_and_key_that_sign_a_profile_request()
    {
        // Goes through the HTTP login on purpose, to show that the token and key in the reply are
        // the ones the profile route accepts.
        using var login = await client.PostAsync(StoreStandIn.LoginPath, new FormUrlEncodedContent([new("client_id", ClientId)]));
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        using var doc = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        var data = doc.RootElement.GetProperty("data");
        var token = data.GetProperty("access_token").GetString()!;
        var key = data.GetProperty("mac_key").GetString()!;
        Assert.NotEqual(token, key);

        using var profile = await client.SendAsync(Signed(token, key, Stamp(0), "nonce0000000000000000001"));

        Assert.Equal(HttpStatusCode.OK, profile.StatusCode);
        using var reply = JsonDocument.Parse(await profile.Content.ReadAsStringAsync());
        Assert.True(reply.RootElement.GetProperty("success").GetBoolean());
        var p = reply.RootElement.GetProperty("data");
        foreach (var member in new[] { "name", "gender", "unionid", "avatar" })
        {
            Assert.Equal(JsonValueKind.String, p.GetProperty(member).ValueKind);
        }
    }

    /// <summary>
    /// The cases are a form without the field, an empty value, and an id that differs only in the
    /// case of its last letter, so the comparison has to be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqR")]
    public async Task Login_refuses_another_client(string? id)
    {
        var form = id == null ? new FormUrlEncodedContent([]) : new FormUrlEncodedContent([new("client_id", id)]);
        using var login = await client.PostAsync(StoreStandIn.LoginPath, form);

        Assert.Equal(HttpStatusCode.Unauthorized, login.StatusCode);
    }

    /// <summary>
    /// Pairs a label with a function that builds the request from the test instance, token and key.
    /// The data is static and made before the instance is initialised, so the clock and the served
    /// port can only be read later, when the function runs.
    /// </summary>
    public static TheoryData<string, Func<StoreStandInTests, string, string, HttpRequestMessage>> Refused() => new()
    {
        { "forged MAC (another key)", (s, t, _) => s.Signed(t, "not-the-key", s.Stamp(0), "nonce0000000000000000002") },
        { "unknown token", (s, _, k) => s.Signed("unknown-token", k, s.Stamp(0), "nonce0000000000000000003") },
        { "other client id", (s, t, k) => s.Signed(t, k, s.Stamp(0), "nonce0000000000000000004", "abcdefghijklmnopqX") },
        { "time stamp 6 minutes old", (s, t, k) => s.Signed(t, k, s.Stamp(-360), "nonce0000000000000000005") },
        { "time stamp 6 minutes ahead", (s, t, k) => s.Signed(t, k, s.Stamp(360), "nonce0000000000000000006") },
        { "MAC over another port", (s, t, k) => s.Signed(t, k, s.Stamp(0), "nonce0000000000000000007", portOverride: "443") },
        { "no header", (s, _, _) => new HttpRequestMessage(HttpMethod.Get, StoreStandIn.ProfilePath + "?client_id=" + ClientId) },
        { "Bearer scheme", (s, t, _) => WithHeader("Bearer " + t) },
        { "parameter twice", (s, t, _) => WithHeader("MAC id=\"" + t + "\",id=\"" + t + "\",ts=\"1\",nonce=\"n\"") },
        { "unquoted value", (s, t, _) => WithHeader("MAC id=" + t + ",ts=\"1\",nonce=\"abcdefgh\",mac=\"x\"") },
        { "mac not Base64", (s, t, _) => WithHeader("MAC id=\"" + t + "\",ts=\"" + s.Stamp(0) + "\",nonce=\"abcdefghij\",mac=\"@@@\"") },
    };

    [Theory]
    [MemberData(nameof(Refused), MemberType = typeof(StoreStandInTests))]
    public async Task Profile_answers_401_to_anything_not_signed_with_the_issued_key(string why, Func<StoreStandInTests, string, string, HttpRequestMessage> make)
    {
        // The pair is valid, so a 401 comes from what the function altered or left out.
        var (token, key) = store.Issue();

        using var response = await client.SendAsync(make(this, token, key));

        Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, why + ": " + response.StatusCode);
        Assert.DoesNotContain("unionid", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_replayed_request_is_refused_and_a_fresh_nonce_is_accepted()
    {
        var (token, key) = store.Issue();
        using var first = await client.SendAsync(Signed(token, key, Stamp(0), "replayreplayreplayreplay"));
        // Same token, stamp and nonce give the same MAC, so this request is correctly signed and
        // only the remembered nonce can refuse it.
        using var replay = await client.SendAsync(Signed(token, key, Stamp(0), "replayreplayreplayreplay"));
        using var fresh = await client.SendAsync(Signed(token, key, Stamp(0), "freshfreshfreshfreshfres"));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
    }

    [Fact]
    public async Task A_forged_request_does_not_use_up_the_nonce_of_the_real_client()
    {
        var (token, key) = store.Issue();
        // Sent first with the nonce the real client uses next. The store must therefore check the
        // MAC before it records a nonce, or anyone knowing a token could block its owner.
        using var forged = await client.SendAsync(Signed(token, "guessed", Stamp(0), "sharedsharedsharedshared"));
        using var real = await client.SendAsync(Signed(token, key, Stamp(0), "sharedsharedsharedshared"));

        Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        Assert.Equal(HttpStatusCode.OK, real.StatusCode);
    }

    [Fact]
    public async Task A_time_stamp_within_the_window_is_accepted()
    {
        var (token, key) = store.Issue();
        // 290 seconds late passes while 360 is refused in the cases above, so the limit lies
        // between the two.
        using var late = await client.SendAsync(Signed(token, key, Stamp(-290), "latelatelatelatelatelate"));

        Assert.Equal(HttpStatusCode.OK, late.StatusCode);
    }

    [Theory]
    [InlineData(-60, HttpStatusCode.OK)]
    [InlineData(60, HttpStatusCode.Unauthorized)]
    public async Task A_token_verifies_for_its_lifetime_and_not_after(int secondsPastLifetime, HttpStatusCode expected)
    {
        var (token, key) = store.Issue();
        // Lands 60 seconds before or after the end of the token's life. The stamp is signed after
        // the move and is current, so only the token's age decides.
        time.Now += StoreStandIn.TokenLifetime + TimeSpan.FromSeconds(secondsPastLifetime);

        using var profile = await client.SendAsync(Signed(token, key, Stamp(0), "agedagedagedagedagedaged"));

        Assert.Equal(expected, profile.StatusCode);
    }

    [Fact]
    public async Task The_number_of_tokens_kept_is_bounded_and_the_oldest_goes_first()
    {
        var (first, firstKey) = store.Issue();
        // A second between the two makes the first token strictly the oldest, so which one is
        // dropped does not depend on a tie.
        time.Now += TimeSpan.FromSeconds(1);
        var (second, secondKey) = store.Issue();
        // Starts at 2 because two tokens exist already; the loop brings the total to exactly
        // MaxTokens.
        for (var i = 2; i < StoreStandIn.MaxTokens; i++)
        {
            store.Issue();
        }

        Assert.Equal(StoreStandIn.MaxTokens, store.TokensKept);
        // One token over the limit: the count stays put, so the first must have gone. The requests
        // below confirm that it was the first and not the second or the newest.
        var (latest, latestKey) = store.Issue();
        Assert.Equal(StoreStandIn.MaxTokens, store.TokensKept);

        using var oldest = await client.SendAsync(Signed(first, firstKey, Stamp(0), "oldestoldestoldestoldest"));
        using var next = await client.SendAsync(Signed(second, secondKey, Stamp(0), "nextnextnextnextnextnext"));
        using var newest = await client.SendAsync(Signed(latest, latestKey, Stamp(0), "newestnewestnewestnewest"));
        Assert.Equal(HttpStatusCode.Unauthorized, oldest.StatusCode);
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
        Assert.Equal(HttpStatusCode.OK, newest.StatusCode);

        // Expired tokens are dropped at the next login, not only when they are used.
        time.Now += StoreStandIn.TokenLifetime + TimeSpan.FromSeconds(2);
        // The newest earlier token is now 2 seconds past its lifetime, so this call clears them
        // all and only its own token remains.
        store.Issue();
        Assert.Equal(1, store.TokensKept);
    }

    /// <summary>
    /// Unix seconds of the test clock plus an offset: Stamp(-360) is six minutes old and Stamp(360)
    /// six minutes ahead.
    /// </summary>
    private string Stamp(int offsetSeconds) => (time.GetUtcNow().ToUnixTimeSeconds() + offsetSeconds).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds a profile request signed as the store expects. The optional arguments spoil one thing
    /// at a time: clientId changes the query that is both signed and sent, while portOverride
    /// changes only the signed text.
    /// </summary>
    private HttpRequestMessage Signed(string token, string key, string ts, string nonce, string clientId = ClientId, string? portOverride = null)
    {
        var pathAndQuery = StoreStandIn.ProfilePath + "?client_id=" + clientId;
        var port = portOverride ?? host.BaseAddress.Port.ToString(CultureInfo.InvariantCulture);
        // The signed text is stamp, nonce, method, path with query, host and port, one per line,
        // then an empty line. Order and line ends count, since one different byte changes the MAC.
        // Host and port come from the served address; in process that is port 80, the default for
        // http.
        var normalised = ts + "\n" + nonce + "\nGET\n" + pathAndQuery + "\n" + host.BaseAddress.Host + "\n" + port + "\n\n";
        // The key is used as the UTF-8 bytes of its text, not decoded first.
        var mac = Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(normalised)));
        var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        // Added without validation so that the header goes out exactly as composed.
        request.Headers.TryAddWithoutValidation("Authorization", "MAC id=\"" + token + "\",ts=\"" + ts + "\",nonce=\"" + nonce + "\",mac=\"" + mac + "\"");
        return request;
    }

    /// <summary>
    /// Sends a hand-written Authorization value with the right client id, so the header alone is
    /// the reason for a refusal. Skipping validation lets malformed values reach the server.
    /// </summary>
    private static HttpRequestMessage WithHeader(string value)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, StoreStandIn.ProfilePath + "?client_id=" + ClientId);
        request.Headers.TryAddWithoutValidation("Authorization", value);
        return request;
    }

    /// <summary>
    /// A clock that stands still until a test sets Now, so stamps taken between two moves are
    /// equal.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}

/// <summary>
/// Here the signed port is the one the system picked for the listener.
/// </summary>
public sealed class KestrelStoreStandInTests : StoreStandInTests
{
    protected override Transport Transport => Transport.Kestrel;
}

/// <summary>
/// Here no socket is involved, and the signed host and port come from the fixed in-process address.
/// </summary>
public sealed class InProcessStoreStandInTests : StoreStandInTests
{
    protected override Transport Transport => Transport.InProcess;
}
