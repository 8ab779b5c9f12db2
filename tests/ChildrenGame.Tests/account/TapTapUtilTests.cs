/*
 * Checks the signed profile request from its parts up to the whole call: the signed string, its
 * HMAC-SHA1, the timestamp, the nonce and the decoding of a body, then getAccessToken against
 * loopback servers. GlobalState supplies the clock, settings and log that the code under test
 * reads, and a test that calls getAccessToken first points BaseUrlSetting at the address it wants.
 * A complete profile makes the call return what the callback returned; other outcomes are negative
 * codes. Tests judge a call by that code, the log lines, the callback's arguments and the requests
 * the server recorded.
 */
using System.Text;
using Playroom.Account;
using Playroom.Platform;
using Engine.Time;

namespace Playroom.Tests.Account;

/// <summary>
/// GlobalState replaces the clock, settings and log, so this class must stay in the Global
/// collection. xUnit makes a new instance for each test case, so no case sees the settings or log
/// lines of another.
/// </summary>
[Collection("Global")]
public sealed class TapTapUtilTests : OwnProcessTest, IDisposable
{
    private const string Token = "tok-123";
    private const string Key = "mac-key-456";

    private readonly GlobalState state = new();

    public TapTapUtilTests()
    {
        // In seconds, as the message checked in the dead-server test shows; it keeps that test
        // short.
        state.Settings[StoreApi.TimeoutSetting] = "1";
        // This moment is 1766480400 in Unix seconds, the timestamp expected throughout the class.
        state.ClockNow.SetWallClock(new DateTime(2025, 12, 23, 9, 0, 0, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        state.Dispose();
    }

    [Fact]
    public void NormalisedStringAndAuthorizationAreByteForByte()
    {
        // Six fields, each ended by a newline, then one more newline for an empty last line. The
        // signature covers these exact bytes, so a changed separator or a missing final newline
        // would give another MAC.
        var normalised = TapTapUtil.NormalisedString("1766480400", "AbCdEfGhIjKlMnOpQrStUvWx", "GET", "/account/profile/v1?client_id=childrengamedev001", "openapi.taptap.com", 443);

        Assert.Equal(
            "1766480400\nAbCdEfGhIjKlMnOpQrStUvWx\nGET\n/account/profile/v1?client_id=childrengamedev001\nopenapi.taptap.com\n443\n\n"u8.ToArray(),
            Encoding.UTF8.GetBytes(normalised));
        var mac = TapTapUtil.Instance.HMACSHA1Text(normalised, "secret-key");
        // Reference value computed independently: printf '%s' "$normalised" | openssl dgst -sha1 -hmac secret-key -binary | base64
        Assert.Equal("/xQUgP2VQg2BGT4g3tBtrOwWNtw=", mac);
        Assert.Equal(
            "MAC id=\"tok-123\",ts=\"1766480400\",nonce=\"AbCdEfGhIjKlMnOpQrStUvWx\",mac=\"/xQUgP2VQg2BGT4g3tBtrOwWNtw=\"",
            TapTapUtil.AuthorizationValue(Token, "1766480400", "AbCdEfGhIjKlMnOpQrStUvWx", mac));
    }

    [Theory]
    // Reference values from openssl dgst -sha1 -hmac.
    [InlineData("", "", "+9sdGxiqbAgyS31ktx+3Y3BpDh0=")]
    [InlineData("The quick brown fox jumps over the lazy dog", "key", "3nybhbi3iqa8ino29wqQcBydtNk=")]
    public void HmacSha1TextMatchesKnownVectors(string text, string key, string expected) =>
        Assert.Equal(expected, TapTapUtil.Instance.HMACSHA1Text(text, key));

    /// <summary>
    /// At 500 ms the seconds ending in 400 and 401 are equally near and the even one wins; 1500 ms
    /// lies between 401 and 402 and goes up to 402. Rounding half up would fail the 500 case, and
    /// cutting off the fraction would fail the 501 case.
    /// </summary>
    [Theory]
    [InlineData(0, "1766480400")]
    [InlineData(499, "1766480400")]
    [InlineData(501, "1766480401")]
    [InlineData(500, "1766480400")] // half, even neighbour below
    [InlineData(1500, "1766480402")] // half, even neighbour above
    public void TimeStampRoundsToTheNearestSecondHalfToEven(int millis, string expected)
    {
        state.ClockNow.SetWallClock(new DateTime(2025, 12, 23, 9, 0, 0, DateTimeKind.Utc).AddMilliseconds(millis));

        Assert.Equal(expected, TapTapUtil.GetTimeStamp());
        // Both classes offer a timestamp, and they must agree on the rounding.
        Assert.Equal(expected, InfoRequestManager.Instance().GetTimeStamp());
    }

    /// <summary>
    /// A mark at the very start is dropped, while the same three bytes after the x are content and
    /// must decode to U+FEFF.
    /// </summary>
    [Fact]
    public void PostInputSkipsAUtf8ByteOrderMarkOnly()
    {
        using var withBom = new MemoryStream([0xEF, 0xBB, 0xBF, .. "{\"a\":\"字\"}"u8.ToArray()]);
        Assert.Equal("{\"a\":\"字\"}", TapTapUtil.Instance.PostInput(withBom));
        using var bomInside = new MemoryStream([(byte)'x', 0xEF, 0xBB, 0xBF]);
        Assert.Equal("x\uFEFF", InfoRequestManager.PostInputForTests(bomInside));
    }

    /// <summary>
    /// The 200 nonces are drawn in a tight loop, so a generator that depended on the current second
    /// alone would repeat itself and fail the distinct count.
    /// </summary>
    [Fact]
    public void NoncesAre24SecureAlphanumericsAndDifferWithinOneSecond()
    {
        var nonces = Enumerable.Range(0, 200).Select(_ => TapTapUtil.NewNonce()).ToList();
        Assert.All(nonces, n => Assert.Matches("^[A-Za-z0-9]{24}$", n));
        Assert.Equal(nonces.Count, nonces.Distinct().Count());
    }

    /// <summary>
    /// Each row holds a label, the status, the body, the expected code and the start of a log line.
    /// Code 7 is the callback's own result. A status of 401 or 500, or a missing data object, gives
    /// -401; a success that is not the JSON value true, or an array as the root, gives -1; a body
    /// that is not JSON, or data without unionid, gives -99999. A missing avatar is no failure.
    /// </summary>
    public static TheoryData<string, int, string, int, string?> Replies() => new()
    {
        { "success with full data", 200, "{\"success\":true,\"data\":{\"name\":\"小明\",\"gender\":\"\",\"unionid\":\"u1\",\"avatar\":\"https://a.invalid/1.png\"}}", 7, "验证登录结果{\"success\":true" },
        { "success without avatar", 200, "{\"success\":true,\"data\":{\"name\":\"小明\",\"gender\":\"女\",\"unionid\":\"u1\"}}", 7, "验证登录结果" },
        { "success false", 200, "{\"success\":false,\"data\":{\"name\":\"n\",\"gender\":\"g\",\"unionid\":\"u\"}}", -1, "验证登录结果{\"success\":false" },
        { "success not a boolean", 200, "{\"success\":\"true\",\"data\":{}}", -1, "验证登录结果" },
        { "no data", 200, "{\"success\":true}", -401, "TapTap登录出错：" },
        { "data without unionid", 200, "{\"success\":true,\"data\":{\"name\":\"n\",\"gender\":\"g\"}}", -99999, "验证登录结果" },
        { "not JSON", 200, "<html><body>维护中</body></html>", -99999, "验证登录结果<html>" },
        { "a JSON array", 200, "[{\"success\":true}]", -1, "验证登录结果[" },
        { "status 401", 401, "{\"success\":false}", -401, "TapTap登录出错：" },
        { "status 500", 500, "oops", -401, "TapTap登录出错：" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task EachReplyKindGivesItsCodeAndLogLine(string kind, int status, string body, int code, string? logPrefix)
    {
        await using var store = await CannedStore.StartAsync(status, body);
        state.Settings[StoreApi.BaseUrlSetting] = store.BaseAddress.ToString();
        var calls = new List<(string?, string?, string?, string?)>();

        var result = TapTapUtil.Instance.getAccessToken(Token, Key, (u, n, s, h) =>
        {
            calls.Add((u, n, s, h));
            // None of the failure codes is 7, so getting 7 back proves that the callback's result
            // was passed on.
            return 7;
        });

        // Assert.True is used for its message, which names the failing row and the code it got.
        Assert.True(code == result, kind + ": " + result);
        Assert.Equal("开始验证登录", state.LogLines.Lines[0].Message);
        Assert.Contains(state.LogLines.Lines, l => l.Message.StartsWith(logPrefix!, StringComparison.Ordinal));
        // The callback must run exactly once for a complete profile and not at all for any other
        // reply.
        Assert.Equal(code == 7 ? 1 : 0, calls.Count);
        AssertNoSecretLogged();
    }

    [Fact]
    public async Task TheCallbackGetsUnionIdNicknameGenderAvatarInOrderWithAnEmptyGenderKeptEmpty()
    {
        await using var store = await CannedStore.StartAsync(200, "{\"success\":true,\"data\":{\"name\":\"小明\",\"gender\":\"\",\"unionid\":\"u1\",\"avatar\":\"https://a.invalid/1.png\"}}");
        state.Settings[StoreApi.BaseUrlSetting] = store.BaseAddress.ToString();
        (string?, string?, string?, string?) got = default;

        TapTapUtil.Instance.getAccessToken(Token, Key, (u, n, s, h) =>
        {
            got = (u, n, s, h);
            return 0;
        });

        Assert.Equal(("u1", "小明", "", "https://a.invalid/1.png"), got);

        // The same server now sends a null gender and no avatar. Both must reach the callback as
        // null, while the empty gender of the first reply had to stay an empty string.
        store.Reply = () => (200, "{\"success\":true,\"data\":{\"name\":\"小明\",\"gender\":null,\"unionid\":\"u1\"}}");
        TapTapUtil.Instance.getAccessToken(Token, Key, (u, n, s, h) =>
        {
            got = (u, n, s, h);
            return 0;
        });
        Assert.Equal(("u1", "小明", (string?)null, (string?)null), got);
    }

    /// <summary>
    /// With no callback there is no result to pass on, so even a complete profile ends in the code
    /// that a body without unionid gives.
    /// </summary>
    [Fact]
    public async Task WithoutACallbackAFullProfileGivesMinus99999()
    {
        await using var store = await CannedStore.StartAsync(200, "{\"success\":true,\"data\":{\"name\":\"n\",\"gender\":\"g\",\"unionid\":\"u\"}}");
        state.Settings[StoreApi.BaseUrlSetting] = store.BaseAddress.ToString();

        Assert.Equal(-99999, TapTapUtil.Instance.getAccessToken(Token, Key, null));
    }

    [Fact]
    public async Task TheRequestCarriesTheClientIdAndAMacHeaderOverItsOwnAddress()
    {
        // Only the request matters here, so an empty object will do as the reply and the returned
        // codes are ignored.
        await using var store = await CannedStore.StartAsync(200, "{}");
        state.Settings[StoreApi.BaseUrlSetting] = store.BaseAddress.ToString();

        TapTapUtil.Instance.getAccessToken(Token, Key, null);
        TapTapUtil.Instance.getAccessToken(Token, Key, null);

        Assert.Equal(2, store.Requests.Count);
        var (target, auth) = store.Requests[0];
        Assert.Equal("/account/profile/v1?client_id=" + StoreApi.DevelopmentClientId, target);
        // An HMAC-SHA1 digest is 20 bytes, which Base64 writes as 27 characters and one equals
        // sign.
        Assert.Matches("^MAC id=\"tok-123\",ts=\"1766480400\",nonce=\"[A-Za-z0-9]{24}\",mac=\"[A-Za-z0-9+/]{27}=\"$", auth);
        // The nonce is random, so it is cut out of the header, 24 characters long, to compute the
        // signature again.
        var nonce = auth!.Split("nonce=\"")[1][..24];
        // Built from the target the server really received, with host and port as separate lines,
        // so a client that signs one address and calls another fails here.
        var expected = TapTapUtil.Instance.HMACSHA1Text(
            "1766480400\n" + nonce + "\nGET\n" + target + "\n127.0.0.1\n" + store.BaseAddress.Port + "\n\n", Key);
        Assert.EndsWith("mac=\"" + expected + "\"", auth, StringComparison.Ordinal);
        // A fresh nonce for each call changes the header, and the MAC with it, even when the
        // timestamp is the same.
        Assert.NotEqual(auth, store.Requests[1].Authorization);
    }

    [Fact]
    public void ADeadServerGivesMinus401WithinTheTimeOut()
    {
        using var silent = new SilentServer();
        state.Settings[StoreApi.BaseUrlSetting] = silent.BaseAddress.ToString();
        var started = System.Diagnostics.Stopwatch.StartNew();

        var result = TapTapUtil.Instance.getAccessToken(Token, Key, (_, _, _, _) => 0);

        Assert.Equal(-401, result);
        // The lower bound shows that the client really waited instead of failing at once; the
        // upper one leaves a slow machine some room above the time-out of one second.
        Assert.InRange(started.Elapsed.TotalSeconds, 0.5, 4);
        Assert.Contains(state.LogLines.Lines, l => l.Message.StartsWith("TapTap登录出错：", StringComparison.Ordinal) && l.Message.Contains("within 1 s", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://store.example.invalid/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void APlainHttpOrBrokenAddressIsRefusedWithoutARequest(string address)
    {
        state.Settings[StoreApi.BaseUrlSetting] = address;

        Assert.Equal(-401, TapTapUtil.Instance.getAccessToken(Token, Key, (_, _, _, _) => 0));
        // The line with this prefix quotes a reply's body, so its absence shows that no reply was
        // processed.
        Assert.DoesNotContain(state.LogLines.Lines, l => l.Message.StartsWith("验证登录结果", StringComparison.Ordinal));
    }

    /// <summary>
    /// Searches the whole log for both the token and the MAC key. It runs after each kind of reply,
    /// because failures write log lines too.
    /// </summary>
    private void AssertNoSecretLogged() =>
        Assert.DoesNotContain(state.LogLines.Lines, l => l.Message.Contains(Key, StringComparison.Ordinal) || l.Message.Contains(Token, StringComparison.Ordinal));
}
