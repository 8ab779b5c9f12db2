using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentServer;

/// <summary>
/// The maker's game server and back office as far as the framework's queued requests use them, all below
/// <see cref="WebPath"/>:
/// <list type="bullet">
/// <item><c>POST /web</c>: the game-server form post, answered <c>{"status":0,"mgr":{…}}</c> with the form's fields.</item>
/// <item><c>GET /web/backstage/{name}</c>: a back-office query, answered with a "Message" member.</item>
/// <item><c>GET /web/query/{name}</c>: a plain JSON query, answered with an array.</item>
/// <item><c>POST /web/post</c>: the encrypted post: a Base64 AES body decrypted with the AES key, answered encrypted.</item>
/// <item><c>/web/fault/{kind}</c> (GET or POST): the replies a broken server gives, one per <see cref="Faults"/> entry.</item>
/// <item><c>/web/hold</c> (GET or POST): answered after <see cref="ReleaseHeld"/>, or after <see cref="MaxHold"/> (a slow server under test control).</item>
/// </list>
/// Every route takes <c>?delayMs=</c> (up to 30 s) to answer late. Add it to a server's <see cref="Routes"/> with <see cref="Map"/>.
/// </summary>
public sealed class BackOfficeStandIn
{
    public const string WebPath = "/web";
    public const string BackstagePath = WebPath + "/backstage/";
    public const string QueryPath = WebPath + "/query/";
    public const string PostPath = WebPath + "/post";
    public const string FaultPath = WebPath + "/fault/";
    public const string HoldPath = WebPath + "/hold";

    /// <summary>Size of the "huge" fault's body: far over any client's limit.</summary>
    public const int HugeBodyBytes = 50 * 1024 * 1024;

    /// <summary>Longest accepted request body; the framework's requests are a few hundred bytes.</summary>
    public const int MaxRequestBytes = 1 << 20;

    public const int MaxDelayMs = 30_000;

    /// <summary>Longest a request waits on <see cref="HoldPath"/> without a release.</summary>
    public static readonly TimeSpan MaxHold = TimeSpan.FromSeconds(20);

    /// <summary>The fault kinds of <see cref="FaultPath"/>.</summary>
    public static readonly IReadOnlyList<string> Faults =
    [
        "not-json", "status-text", "status-one", "no-status", "no-mgr", "no-message", "lower-message", "array",
        "huge", "silent", "error", "not-base64", "wrong-key", "nul",
    ];

    private const string JsonContentType = "application/json; charset=utf-8";
    private const string TextContentType = "text/plain; charset=utf-8";

    private readonly Func<string?> aesKey;
    private readonly TimeProvider time;
    private readonly Lock gate = new();
    private TaskCompletionSource held = NewHold();
    private int requests;
    private int waiting;

    /// <param name="aesKey">Reads the AES key text for each encrypted request; null or empty refuses them.</param>
    /// <param name="time">The server's clock ("time" of the game-server reply).</param>
    public BackOfficeStandIn(Func<string?> aesKey, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(aesKey);
        this.aesKey = aesKey;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>Requests received so far, on any route.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Requests now waiting on <see cref="HoldPath"/>.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    /// <summary>Adds the routes.</summary>
    public void Map(Routes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        routes.Map("POST", WebPath, GameServerAsync);
        routes.Map("GET", BackstagePath + "{name}", BackstageAsync);
        routes.Map("GET", QueryPath + "{name}", QueryAsync);
        routes.Map("POST", PostPath, EncryptedAsync);
        routes.Map(["GET", "POST"], FaultPath + "{kind}", FaultAsync);
        routes.Map(["GET", "POST"], HoldPath, HoldAsync);
    }

    /// <summary>Answers every request waiting on <see cref="HoldPath"/>; later ones wait for the next release.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource released;
        lock (gate)
        {
            released = held;
            held = NewHold();
        }

        released.TrySetResult();
    }

    /// <summary>Encrypts as the game does: AES-CBC, PKCS#7, the key text's UTF-8 bytes, a zero IV, Base64.</summary>
    public static string Encrypt(string plain, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), new byte[16], PaddingMode.PKCS7));
    }

    /// <summary>The inverse of <see cref="Encrypt"/>; null when the text is not Base64, does not decrypt or is not UTF-8.</summary>
    public static string? Decrypt(string cipher, string key)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            var plain = aes.DecryptCbc(Convert.FromBase64String(cipher.Trim()), new byte[16], PaddingMode.PKCS7);
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    private async Task<Reply> GameServerAsync(ServerRequest request)
    {
        if (!await BeginAsync(request).ConfigureAwait(false))
        {
            return ClientLeft();
        }

        var mgr = new JsonObject { ["time"] = time.GetUtcNow().ToUnixTimeSeconds() };
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync(MaxRequestBytes).ConfigureAwait(false);
            if (form == null)
            {
                return Reply.Text("the form is over " + MaxRequestBytes + " bytes", TextContentType, 413);
            }

            var fields = new JsonObject();
            foreach (var (key, values) in form)
            {
                // Repeated fields read as one comma-separated value.
                fields[key] = string.Join(',', values);
            }

            mgr["form"] = fields;
        }

        return Json(new JsonObject { ["status"] = 0, ["mgr"] = mgr });
    }

    private async Task<Reply> BackstageAsync(ServerRequest request)
    {
        var name = request.RouteValue;
        if (!await BeginAsync(request).ConfigureAwait(false))
        {
            return ClientLeft();
        }

        return Json(new JsonObject
        {
            ["Message"] = "ok",
            ["data"] = new JsonObject { ["name"] = name, ["notice"] = "今天也要开心地学习哦" },
        });
    }

    private async Task<Reply> QueryAsync(ServerRequest request)
    {
        var name = request.RouteValue;
        if (!await BeginAsync(request).ConfigureAwait(false))
        {
            return ClientLeft();
        }

        return Json(new JsonArray(
            new JsonObject { ["id"] = 1, ["name"] = name, ["title"] = "古诗" },
            new JsonObject { ["id"] = 2, ["name"] = name, ["title"] = "成语" }));
    }

    private async Task<Reply> EncryptedAsync(ServerRequest request)
    {
        if (!await BeginAsync(request).ConfigureAwait(false))
        {
            return ClientLeft();
        }

        var key = aesKey();
        if (string.IsNullOrEmpty(key) || Encoding.UTF8.GetByteCount(key) is not (16 or 24 or 32))
        {
            return Reply.Text("no usable AES key is configured", TextContentType, 503);
        }

        var body = await request.ReadBodyTextAsync(MaxRequestBytes).ConfigureAwait(false);
        var plain = body == null ? null : Decrypt(body, key);
        JsonNode? posted = null;
        try
        {
            posted = plain == null ? null : JsonNode.Parse(plain);
        }
        catch (JsonException)
        {
            // Answered below like any other body that is not encrypted JSON.
        }

        if (posted == null)
        {
            return Reply.Text("the body is not AES-encrypted JSON", TextContentType, 400);
        }

        var reply = new JsonObject { ["status"] = 0, ["echo"] = posted };
        return Reply.Text(Encrypt(reply.ToJsonString(), key), TextContentType);
    }

    private async Task<Reply> FaultAsync(ServerRequest request)
    {
        if (!await BeginAsync(request).ConfigureAwait(false))
        {
            return ClientLeft();
        }

        switch (request.RouteValue)
        {
            case "not-json":
                return Reply.Text("<html><body>Service Unavailable</body></html>", TextContentType);
            case "status-text":
                return Reply.Text("{\"status\":\"0\",\"mgr\":{\"coins\":5}}", JsonContentType);
            case "status-one":
                return Reply.Text("{\"status\":1,\"mgr\":{\"coins\":5}}", JsonContentType);
            case "no-status":
                return Reply.Text("{\"mgr\":{\"coins\":5}}", JsonContentType);
            case "no-mgr":
                return Reply.Text("{\"status\":0}", JsonContentType);
            case "no-message":
                return Reply.Text("{\"data\":{\"notice\":\"x\"}}", JsonContentType);
            case "lower-message":
                return Reply.Text("{\"message\":\"ok\",\"data\":1}", JsonContentType);
            case "array":
                return Reply.Text("[1,2,3]", JsonContentType);
            case "huge":
                // Sent without a length, so only a client that counts while reading notices the size.
                return Reply.Streamed(JsonContentType, WriteHugeAsync);
            case "silent":
                // Headers are never sent: the client's own time-out has to end the request.
                await Task.Delay(Timeout.Infinite, request.Aborted).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
                return Reply.None();
            case "error":
                // A well-formed envelope under an error status must still count as a failure.
                return Reply.Text("{\"status\":0,\"mgr\":\"x\",\"Message\":\"x\"}", JsonContentType, 500);
            case "not-base64":
                return Reply.Text("this is not base64 !!", TextContentType);
            case "wrong-key":
                return Reply.Text(Encrypt("{\"status\":0}", "fedcba9876543210"), TextContentType);
            case "nul":
                return Reply.Text("a\0b\0\0中文\0", TextContentType);
            default:
                return Reply.NotFound();
        }
    }

    private async Task<Reply> HoldAsync(ServerRequest request)
    {
        if (!await BeginAsync(request).ConfigureAwait(false))
        {
            return ClientLeft();
        }

        Task release;
        lock (gate)
        {
            release = held.Task;
        }

        Interlocked.Increment(ref waiting);
        try
        {
            // Bounded, so a client that wrongly waits on the request fails its test instead of hanging it.
            await release.WaitAsync(MaxHold, request.Aborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return ClientLeft();
        }
        catch (TimeoutException)
        {
            // Answered as if released.
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }

        return Reply.Text("{\"status\":0,\"mgr\":{\"held\":true},\"Message\":\"held\"}", JsonContentType);
    }

    /// <summary>Counts the request and waits out its <c>delayMs</c>; false when the client went away meanwhile.</summary>
    private async Task<bool> BeginAsync(ServerRequest request)
    {
        Interlocked.Increment(ref requests);
        var given = request.Query("delayMs");
        if (given.Count == 1 && int.TryParse(given[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms > 0)
        {
            try
            {
                await Task.Delay(Math.Min(ms, MaxDelayMs), request.Aborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }

        return true;
    }

    private static Reply ClientLeft() => Reply.Empty(499);

    private static async Task WriteHugeAsync(Stream body, CancellationToken ct)
    {
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        try
        {
            await body.WriteAsync("{\"status\":0,\"mgr\":\""u8.ToArray(), ct).ConfigureAwait(false);
            for (var sent = 0; sent < HugeBodyBytes; sent += chunk.Length)
            {
                await body.WriteAsync(chunk, ct).ConfigureAwait(false);
            }

            await body.WriteAsync("\"}"u8.ToArray(), ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client gave up on the body, as it should.
        }
    }

    private static Reply Json(JsonNode node) => Reply.Text(node.ToJsonString(), JsonContentType);

    private static TaskCompletionSource NewHold() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
