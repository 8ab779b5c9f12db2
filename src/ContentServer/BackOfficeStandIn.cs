using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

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
/// Every route takes <c>?delayMs=</c> (up to 30 s) to answer late. Map it into a <see cref="ContentHost"/> with <see cref="Map"/>.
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
    public void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapPost(WebPath, Endpoints.Run(GameServerAsync));
        app.MapGet(BackstagePath + "{name}", Endpoints.Run(BackstageAsync, "name"));
        app.MapGet(QueryPath + "{name}", Endpoints.Run(QueryAsync, "name"));
        app.MapPost(PostPath, Endpoints.Run(EncryptedAsync));
        app.MapMethods(FaultPath + "{kind}", ["GET", "POST"], Endpoints.Run(FaultAsync, "kind"));
        app.MapMethods(HoldPath, ["GET", "POST"], HoldAsync);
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

    private async Task<IResult> GameServerAsync(HttpContext ctx)
    {
        if (!await BeginAsync(ctx).ConfigureAwait(false))
        {
            return Results.StatusCode(StatusCodes.Status499ClientClosedRequest);
        }

        var mgr = new JsonObject { ["time"] = time.GetUtcNow().ToUnixTimeSeconds() };
        if (ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            var fields = new JsonObject();
            foreach (var (key, value) in form)
            {
                fields[key] = value.ToString();
            }

            mgr["form"] = fields;
        }

        return Json(new JsonObject { ["status"] = 0, ["mgr"] = mgr });
    }

    private async Task<IResult> BackstageAsync(HttpContext ctx, string name)
    {
        if (!await BeginAsync(ctx).ConfigureAwait(false))
        {
            return Results.StatusCode(StatusCodes.Status499ClientClosedRequest);
        }

        return Json(new JsonObject
        {
            ["Message"] = "ok",
            ["data"] = new JsonObject { ["name"] = name, ["notice"] = "今天也要开心地学习哦" },
        });
    }

    private async Task<IResult> QueryAsync(HttpContext ctx, string name)
    {
        if (!await BeginAsync(ctx).ConfigureAwait(false))
        {
            return Results.StatusCode(StatusCodes.Status499ClientClosedRequest);
        }

        return Json(new JsonArray(
            new JsonObject { ["id"] = 1, ["name"] = name, ["title"] = "古诗" },
            new JsonObject { ["id"] = 2, ["name"] = name, ["title"] = "成语" }));
    }

    private async Task<IResult> EncryptedAsync(HttpContext ctx)
    {
        if (!await BeginAsync(ctx).ConfigureAwait(false))
        {
            return Results.StatusCode(StatusCodes.Status499ClientClosedRequest);
        }

        var key = aesKey();
        if (string.IsNullOrEmpty(key) || Encoding.UTF8.GetByteCount(key) is not (16 or 24 or 32))
        {
            return Results.Text("no usable AES key is configured", TextContentType, Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
        }

        var body = await ReadBodyAsync(ctx).ConfigureAwait(false);
        var plain = body == null ? null : Decrypt(body, key);
        JsonNode? request = null;
        try
        {
            request = plain == null ? null : JsonNode.Parse(plain);
        }
        catch (JsonException)
        {
            // Answered below like any other body that is not encrypted JSON.
        }

        if (request == null)
        {
            return Results.Text("the body is not AES-encrypted JSON", TextContentType, Encoding.UTF8, StatusCodes.Status400BadRequest);
        }

        var reply = new JsonObject { ["status"] = 0, ["echo"] = request };
        return Results.Text(Encrypt(reply.ToJsonString(), key), TextContentType, Encoding.UTF8);
    }

    private async Task FaultAsync(HttpContext ctx, string kind)
    {
        if (!await BeginAsync(ctx).ConfigureAwait(false))
        {
            return;
        }

        var response = ctx.Response;
        switch (kind)
        {
            case "not-json":
                await Write(response, TextContentType, "<html><body>Service Unavailable</body></html>").ConfigureAwait(false);
                break;
            case "status-text":
                await Write(response, JsonContentType, "{\"status\":\"0\",\"mgr\":{\"coins\":5}}").ConfigureAwait(false);
                break;
            case "status-one":
                await Write(response, JsonContentType, "{\"status\":1,\"mgr\":{\"coins\":5}}").ConfigureAwait(false);
                break;
            case "no-status":
                await Write(response, JsonContentType, "{\"mgr\":{\"coins\":5}}").ConfigureAwait(false);
                break;
            case "no-mgr":
                await Write(response, JsonContentType, "{\"status\":0}").ConfigureAwait(false);
                break;
            case "no-message":
                await Write(response, JsonContentType, "{\"data\":{\"notice\":\"x\"}}").ConfigureAwait(false);
                break;
            case "lower-message":
                await Write(response, JsonContentType, "{\"message\":\"ok\",\"data\":1}").ConfigureAwait(false);
                break;
            case "array":
                await Write(response, JsonContentType, "[1,2,3]").ConfigureAwait(false);
                break;
            case "huge":
                await WriteHugeAsync(ctx).ConfigureAwait(false);
                break;
            case "silent":
                // Headers are never sent: the client's own time-out has to end the request.
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
                break;
            case "error":
                // A well-formed envelope under an error status must still count as a failure.
                response.StatusCode = StatusCodes.Status500InternalServerError;
                await Write(response, JsonContentType, "{\"status\":0,\"mgr\":\"x\",\"Message\":\"x\"}").ConfigureAwait(false);
                break;
            case "not-base64":
                await Write(response, TextContentType, "this is not base64 !!").ConfigureAwait(false);
                break;
            case "wrong-key":
                await Write(response, TextContentType, Encrypt("{\"status\":0}", "fedcba9876543210")).ConfigureAwait(false);
                break;
            case "nul":
                await Write(response, TextContentType, "a\0b\0\0中文\0").ConfigureAwait(false);
                break;
            default:
                response.StatusCode = StatusCodes.Status404NotFound;
                break;
        }
    }

    private async Task HoldAsync(HttpContext ctx)
    {
        if (!await BeginAsync(ctx).ConfigureAwait(false))
        {
            return;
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
            await release.WaitAsync(MaxHold, ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (TimeoutException)
        {
            // Answered as if released.
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }

        await Write(ctx.Response, JsonContentType, "{\"status\":0,\"mgr\":{\"held\":true},\"Message\":\"held\"}").ConfigureAwait(false);
    }

    /// <summary>Counts the request and waits out its <c>delayMs</c>; false when the client went away meanwhile.</summary>
    private async Task<bool> BeginAsync(HttpContext ctx)
    {
        Interlocked.Increment(ref requests);
        var given = ctx.Request.Query["delayMs"];
        if (given.Count == 1 && int.TryParse(given[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms > 0)
        {
            try
            {
                await Task.Delay(Math.Min(ms, MaxDelayMs), ctx.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }

        return true;
    }

    private static async Task<string?> ReadBodyAsync(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > MaxRequestBytes)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxRequestBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static async Task WriteHugeAsync(HttpContext ctx)
    {
        // Sent without a length, so only a client that counts while reading notices the size.
        ctx.Response.ContentType = JsonContentType;
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        try
        {
            await ctx.Response.Body.WriteAsync("{\"status\":0,\"mgr\":\""u8.ToArray(), ctx.RequestAborted).ConfigureAwait(false);
            for (var sent = 0; sent < HugeBodyBytes; sent += chunk.Length)
            {
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted).ConfigureAwait(false);
            }

            await ctx.Response.Body.WriteAsync("\"}"u8.ToArray(), ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client gave up on the body, as it should.
        }
    }

    private static Task Write(HttpResponse response, string contentType, string body)
    {
        response.ContentType = contentType;
        return response.WriteAsync(body, Encoding.UTF8);
    }

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), JsonContentType, Encoding.UTF8);

    private static TaskCompletionSource NewHold() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
