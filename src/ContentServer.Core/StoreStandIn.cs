using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace ContentServer;

/// <summary>
/// The store's account service as far as the game uses it: a login that issues an access token with its MAC key,
/// and the profile of the signed-in account, answered only to a request signed with that key (HTTP MAC over the
/// normalised request string, HMAC-SHA1). Everything else is 401. Add it to a server's <see cref="Routes"/> with
/// <see cref="Map"/>.
/// </summary>
public sealed class StoreStandIn
{
    public const string LoginPath = "/account/login/v1";
    public const string ProfilePath = "/account/profile/v1";

    /// <summary>How far a request's time stamp may be from the server's clock, either way.</summary>
    public static readonly TimeSpan AllowedSkew = TimeSpan.FromMinutes(5);

    /// <summary>How long an issued token verifies; after that the client has to log in again.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);

    /// <summary>Most tokens kept at once; a login beyond it forgets the oldest, so logins cannot grow memory without end.</summary>
    public const int MaxTokens = 1000;

    private const string JsonContentType = "application/json; charset=utf-8";

    // A login form is one short field.
    private const int MaxFormBytes = 64 * 1024;

    private readonly string clientId;
    private readonly TimeProvider time;
    private readonly ConcurrentDictionary<string, Issued> tokens = new(StringComparer.Ordinal);

    // Nonces seen with a verified MAC, per token, kept until their time stamp has left the allowed window.
    private readonly ConcurrentDictionary<string, long> seenNonces = new(StringComparer.Ordinal);
    private readonly Lock issuing = new();
    private int issuedCount;
    private int refused;

    public StoreStandIn(string clientId, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(clientId);
        this.clientId = clientId;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>Profile requests refused so far (any reason); tests read it.</summary>
    public int Refused => refused;

    /// <summary>Tokens kept now; tests read it.</summary>
    public int TokensKept => tokens.Count;

    /// <summary>Adds the login and profile routes.</summary>
    public void Map(Routes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        routes.Map("POST", LoginPath, LoginAsync);
        routes.Map("GET", ProfilePath, Profile);
    }

    /// <summary>Issues a token directly (tests and tools); the same as a successful login request.</summary>
    public (string AccessToken, string MacKey) Issue()
    {
        var n = Interlocked.Increment(ref issuedCount);
        var now = time.GetUtcNow();
        var token = new Issued(
            RandomText(40),
            RandomText(40),
            "tap" + RandomNumberGenerator.GetInt32(100000, 1000000).ToString(CultureInfo.InvariantCulture),
            "小小探险家" + n.ToString(CultureInfo.InvariantCulture),
            now);
        lock (issuing)
        {
            foreach (var (key, old) in tokens)
            {
                if (Expired(old, now))
                {
                    tokens.TryRemove(key, out _);
                }
            }

            while (tokens.Count >= MaxTokens)
            {
                var oldest = tokens.Values.MinBy(t => t.IssuedAt)!;
                tokens.TryRemove(oldest.AccessToken, out _);
            }

            tokens[token.AccessToken] = token;
        }

        return (token.AccessToken, token.MacKey);
    }

    private async Task<Reply> LoginAsync(ServerRequest request)
    {
        string? given = null;
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync(MaxFormBytes).ConfigureAwait(false);
            given = form != null && form.TryGetValue("client_id", out var ids) && ids.Count == 1 ? ids[0] : null;
        }

        if (!string.Equals(given, clientId, StringComparison.Ordinal))
        {
            return Reply.Text("{\"success\":false,\"data\":{\"error\":\"invalid_client\"}}", JsonContentType, 401);
        }

        var (accessToken, macKey) = Issue();
        var issued = tokens[accessToken];
        var body = "{\"success\":true,\"data\":{\"kid\":\"" + issued.Kid + "\",\"access_token\":\"" + accessToken
            + "\",\"token_type\":\"mac\",\"mac_key\":\"" + macKey + "\",\"mac_algorithm\":\"hmac-sha-1\"}}";
        return Reply.Text(body, JsonContentType);
    }

    private Reply Profile(ServerRequest request)
    {
        if (!Verify(request, out var issued))
        {
            Interlocked.Increment(ref refused);
            return Reply.Text("{\"success\":false,\"data\":{\"code\":401,\"error\":\"invalid_mac\"}}", JsonContentType, 401);
        }

        // Gender left empty as many accounts do; the game reads that as its default.
        var body = "{\"success\":true,\"data\":{\"name\":\"" + issued.Name + "\",\"avatar\":\"https://avatar.invalid/" + issued.Kid
            + ".png\",\"gender\":\"\",\"openid\":\"o" + issued.Kid + "\",\"unionid\":\"u" + issued.Kid + "\"}}";
        return Reply.Text(body, JsonContentType);
    }

    private bool Verify(ServerRequest request, out Issued issued)
    {
        issued = null!;
        var ids = request.Query("client_id");
        if (ids.Count != 1 || !string.Equals(ids[0], clientId, StringComparison.Ordinal))
        {
            return false;
        }

        var header = request.Headers("Authorization");
        if (header.Count != 1 || !TryParseMac(header[0], out var id, out var ts, out var nonce, out var mac))
        {
            return false;
        }

        if (!tokens.TryGetValue(id, out var token) || nonce.Length is < 8 or > 64)
        {
            return false;
        }

        if (!long.TryParse(ts, NumberStyles.None, CultureInfo.InvariantCulture, out var stamp))
        {
            return false;
        }

        if (Expired(token, time.GetUtcNow()))
        {
            tokens.TryRemove(id, out _);
            return false;
        }

        var now = time.GetUtcNow().ToUnixTimeSeconds();
        if (Math.Abs(now - stamp) > (long)AllowedSkew.TotalSeconds)
        {
            return false;
        }

        var port = request.Port ?? (request.IsHttps ? 443 : 80);
        var normalised = ts + "\n" + nonce + "\n" + request.Method + "\n" + request.RawTarget + "\n" + request.Host + "\n"
            + port.ToString(CultureInfo.InvariantCulture) + "\n\n";
        var expected = HMACSHA1.HashData(Encoding.UTF8.GetBytes(token.MacKey), Encoding.UTF8.GetBytes(normalised));
        byte[] given;
        try
        {
            given = Convert.FromBase64String(mac);
        }
        catch (FormatException)
        {
            return false;
        }

        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return false;
        }

        // Only a verified request spends its nonce, so a forger cannot use up a real client's nonces.
        ForgetOldNonces(now);
        if (!seenNonces.TryAdd(id + "\n" + nonce, stamp))
        {
            return false;
        }

        issued = token;
        return true;
    }

    private static bool Expired(Issued token, DateTimeOffset now) => now - token.IssuedAt > TokenLifetime;

    private void ForgetOldNonces(long now)
    {
        var oldest = now - (2 * (long)AllowedSkew.TotalSeconds);
        foreach (var (key, stamp) in seenNonces)
        {
            if (stamp < oldest)
            {
                seenNonces.TryRemove(key, out _);
            }
        }
    }

    /// <summary>Parses <c>MAC id="…",ts="…",nonce="…",mac="…"</c>: each of the four exactly once, nothing else.</summary>
    internal static bool TryParseMac(string? value, out string id, out string ts, out string nonce, out string mac)
    {
        id = ts = nonce = mac = string.Empty;
        const string scheme = "MAC ";
        if (value == null || !value.StartsWith(scheme, StringComparison.Ordinal))
        {
            return false;
        }

        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in value[scheme.Length..].Split(','))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || part.Length < eq + 3 || part[eq + 1] != '"' || part[^1] != '"')
            {
                return false;
            }

            var name = part[..eq];
            var v = part[(eq + 2)..^1];
            if (v.Contains('"', StringComparison.Ordinal) || name is not ("id" or "ts" or "nonce" or "mac") || !found.TryAdd(name, v))
            {
                return false;
            }
        }

        if (found.Count != 4)
        {
            return false;
        }

        id = found["id"];
        ts = found["ts"];
        nonce = found["nonce"];
        mac = found["mac"];
        return true;
    }

    private static string RandomText(int length) =>
        RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", length);

    private sealed record Issued(string AccessToken, string MacKey, string Kid, string Name, DateTimeOffset IssuedAt)
    {
        // Keep the secrets out of any accidental ToString.
        public override string ToString() => "token " + Kid;
    }
}
