using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Playroom.Account;
using Playroom.Platform;
using Playroom.Platform.Http;
using Playroom.Platform.Json;
using Playroom.Shell.Registries;
using Playroom.Util;
using Engine;
using Engine.Logging;
using Engine.Hosting;

namespace Playroom.Net;

/// <summary>
/// The framework's client for the game server and the back office: a first-in first-out queue of request jobs,
/// pumped once per frame on the main thread, one job in flight at a time, each run once and dropped after a failure.
/// A job's request runs off the main thread through <see cref="HttpRequest"/> (its time-outs, body limits and
/// HTTPS-unless-loopback rule); its callback runs on the main thread in a later pump, so a slow server never holds
/// a frame. The encrypted post (<see cref="AddSendPostEvent"/>) starts at once, beside the queue. Error lines carry
/// the error's full text (its type, message, inner errors and stack), which is what tells one failure from another.
/// </summary>
public sealed class HttpCacheUtil
{
    public const string PumpErrorPrefix = "RequestEventList 报错: ";
    public const string JobErrorPrefix = "HttpCacheUtil报错： ";
    public const string BackstageErrorPrefix = "e: ";
    public const string ServerReplyPrefix = "jd: ";
    public const string NumberErrorPrefix = "HTTP请求字符串";
    public const string AddressPrefix = "地址";
    public const string BackstageReplyPrefix = "接受后台信息";
    public const string FetchFailedHint = "数据获取失败，请重新获取";
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string TextContentType = "text/plain";

    /// <summary>Logged replies are cut here: a stray page of several megabytes must not flood the log.</summary>
    public const int MaxLoggedBody = 4096;

    /// <summary>Slot for a sending thread; nothing starts one.</summary>
    public Thread? HttpSendThread;

    /// <summary>Set by <see cref="Close"/>; nothing reads it.</summary>
    public bool SendExit;

    /// <summary>True from the start of the head job until the pump that hands on its result.</summary>
    public bool IsEventWait;

    /// <summary>The queue; the head is the job in flight or the next to start. Main thread only.</summary>
    public readonly List<HttpRequestEvent> RequestEventList = [];

    // Callbacks of finished encrypted posts, handed to the main thread by the next pump.
    private readonly ConcurrentQueue<Action> finishedPosts = new();
    private Task<Action?>? running;

    private HttpCacheUtil()
    {
    }

    public static HttpCacheUtil Instance => HostServices.Current.Get(() => new HttpCacheUtil());

    /// <summary>
    /// Called once per frame on the main thread: hands on the callbacks of finished encrypted posts, then, when the
    /// head job has finished, removes it and runs its callback step; then starts the next job, if none is in flight.
    /// Never waits for a request.
    /// </summary>
    public void PumpRequests()
    {
        while (finishedPosts.TryDequeue(out var callback))
        {
            callback();
        }

        if (running != null)
        {
            if (!running.IsCompleted)
            {
                return;
            }

            var finished = running;
            running = null;
            IsEventWait = false;

            // Removed before its callback runs, so a callback that pumps again cannot start the same job twice.
            RequestEventList.RemoveAt(0);
            try
            {
                finished.GetAwaiter().GetResult()?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error(PumpErrorPrefix + e);
            }
        }

        if (RequestEventList.Count == 0 || IsEventWait)
        {
            return;
        }

        IsEventWait = true;
        var job = RequestEventList[0];
        running = Task.Run(() => job());
    }

    /// <summary>Sets <see cref="SendExit"/>; the queue and the pump go on as before.</summary>
    public void Close() => SendExit = true;

    /// <summary>
    /// Queues a game-server form post (<paramref name="isServer"/>) or a back-office query. <paramref name="Event"/>
    /// receives a result that is not null; <paramref name="IsLoad"/> has no effect.
    /// </summary>
    public void AddSendHttpEvent(bool isServer, string? url, string? str, Action<JsonValue>? Event, bool IsLoad)
    {
        _ = IsLoad;
        var address = isServer ? ResolveServerUrl(url) : Task.FromResult(url ?? string.Empty);
        RequestEventList.Add(async () =>
        {
            JsonValue? result;
            try
            {
                result = isServer ? await PostServerAsync(address, str).ConfigureAwait(false) : await BackstageAsync(address).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Error(JobErrorPrefix + e);
                return null;
            }

            return () =>
            {
                try
                {
                    if (result != null && Event != null)
                    {
                        Event(result);
                    }
                }
                catch (Exception e)
                {
                    Log.Error(JobErrorPrefix + e);
                }
            };
        });
    }

    /// <summary>
    /// Queues a query of any address that answers JSON. <paramref name="Event"/> receives the parsed reply; without a
    /// reply or without a callback the player sees "数据获取失败，请重新获取".
    /// </summary>
    public void AddSendHttpEvent2(string? url, Action<JsonValue>? Event)
    {
        var address = Task.FromResult(url ?? string.Empty);
        RequestEventList.Add(async () =>
        {
            var result = await Backstage2Async(address).ConfigureAwait(false);
            return () =>
            {
                try
                {
                    if (result != null && Event != null)
                    {
                        Event(result);
                    }
                    else
                    {
                        GameApp.Instance.CommonHintDlgScript?.OpenHintBox(FetchFailedHint, true);
                    }
                }
                catch (Exception e)
                {
                    Log.Error(JobErrorPrefix + e);
                }
            };
        });
    }

    /// <summary>
    /// Starts the encrypted post now, beside the queue; <paramref name="Event"/> receives the decrypted reply, or null,
    /// on the main thread in a later pump.
    /// </summary>
    public void AddSendPostEvent(string? url, string str, string AESKey, Action<JsonValue?>? Event)
    {
        var address = Task.FromResult(url ?? string.Empty);
        _ = Task.Run(async () =>
        {
            var result = await PostAsync(address, str, AESKey).ConfigureAwait(false);
            finishedPosts.Enqueue(() =>
            {
                try
                {
                    Event?.Invoke(result);
                }
                catch (Exception e)
                {
                    Log.Error(JobErrorPrefix + e);
                }
            });
        });
    }

    /// <summary>
    /// Form post to the game server (<see cref="GameApi.WebUrl"/> when <paramref name="url"/> is empty), blocking the
    /// calling thread. Answers the "mgr" value when "status" is the integer 0, else a JsonValue holding "".
    /// </summary>
    /// <exception cref="HttpRequestException">No connection, a time-out, an HTTP error status or a body over the limit.</exception>
    /// <exception cref="JsonValueException">A reply that is not JSON.</exception>
    public JsonValue? HttpPostServer(string? url, string? param) => PostServerAsync(ResolveServerUrl(url), param).GetAwaiter().GetResult();

    /// <summary>GET of a back-office address (<paramref name="param"/> is not sent), blocking; the reply object when it has "Message" or "message", else null.</summary>
    public JsonValue? HttpPostBackstage(string? url, string? param)
    {
        _ = param;
        return BackstageAsync(Task.FromResult(url ?? string.Empty)).GetAwaiter().GetResult();
    }

    /// <summary>GET of any address that answers JSON, blocking; the parsed object or array, else null.</summary>
    public JsonValue? HttpPostBackstage2(string? url) => Backstage2Async(Task.FromResult(url ?? string.Empty)).GetAwaiter().GetResult();

    /// <summary>Whole seconds since 1970-01-01 UTC, rounded to the nearest.</summary>
    public string GetTimeStamp() => RequestText.Now();

    /// <summary>The stream to its end as UTF-8; a read error reaches the caller.</summary>
    public string PostInput(Stream s) => RequestText.ReadAll(s);

    /// <summary>Whether the JSON value holds a 32-bit integer.</summary>
    public bool IsNumber(JsonValue? jd)
    {
        try
        {
            _ = (int)jd;
            return true;
        }
        catch (JsonValueException e)
        {
            Log.Error(NumberErrorPrefix + e);
            return false;
        }
    }

    /// <summary>Whether the text is a decimal 32-bit integer (optional sign, surrounding white space allowed).</summary>
    public bool IsNumber(string? jd)
    {
        try
        {
            _ = int.Parse(jd!, NumberStyles.Integer, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error(NumberErrorPrefix + e);
            return false;
        }
    }

    /// <summary>An empty address means the game server; read on the main thread, where the catalogue lives.</summary>
    private static Task<string> ResolveServerUrl(string? url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            return Task.FromResult(url);
        }

        var web = GameApi.Instance.WebUrl;
        return web.Length > 0 ? Task.FromResult(web) : BackOfficeServerHost.ResolveWebUrl();
    }

    private async Task<JsonValue?> PostServerAsync(Task<string> address, string? param)
    {
        // 7-bit ASCII: every other character is sent as "?".
        var request = HttpRequest.Post(address, Encoding.ASCII.GetBytes(param ?? string.Empty), FormContentType);
        var body = await BodyAsync(request).ConfigureAwait(false);
        Log.Error(ServerReplyPrefix + Clip(body));

        var jd = JsonValue.Parse(body);
        var empty = new JsonValue(string.Empty);
        if (!JsonUtil.JsonDataContainsKey(jd, "status") || !JsonUtil.JsonDataContainsKey(jd, "mgr"))
        {
            return empty;
        }

        try
        {
            if ((int)jd["status"] != 0)
            {
                return empty;
            }
        }
        catch (JsonValueException)
        {
            return empty;
        }

        return jd["mgr"];
    }

    private async Task<JsonValue?> BackstageAsync(Task<string> address)
    {
        try
        {
            var body = await BackstageBodyAsync(address).ConfigureAwait(false);
            var jd = JsonValue.Parse(body);
            return JsonUtil.JsonDataContainsKey(jd, "Message") || JsonUtil.JsonDataContainsKey(jd, "message") ? jd : null;
        }
        catch (Exception e)
        {
            Log.Error(BackstageErrorPrefix + e);
            return null;
        }
    }

    private async Task<JsonValue?> Backstage2Async(Task<string> address)
    {
        try
        {
            var body = await BackstageBodyAsync(address).ConfigureAwait(false);
            return JsonValue.IsWellFormed(body) ? JsonValue.Parse(body) : null;
        }
        catch (Exception e)
        {
            Log.Error(BackstageErrorPrefix + e);
            return null;
        }
    }

    private async Task<string> BackstageBodyAsync(Task<string> address)
    {
        var url = await address.ConfigureAwait(false);
        Log.Info(AddressPrefix + url);
        var request = HttpRequest.Get(url);
        await BodyAsync(request).ConfigureAwait(false);
        using var stream = new MemoryStream(request.Bytes, writable: false);
        var body = PostInput(stream);
        Log.Info(BackstageReplyPrefix + Clip(body));
        return body;
    }

    private static async Task<JsonValue?> PostAsync(Task<string> address, string content, string AESKey)
    {
        try
        {
            var cipher = AESHelper.Encrypt(content, AESKey);
            var request = HttpRequest.Post(address, Encoding.UTF8.GetBytes(cipher), TextContentType);
            var body = await BodyAsync(request).ConfigureAwait(false);

            // A reply that does not decrypt comes back as "", which is not JSON.
            var plain = AESHelper.Decrypt(body, AESKey);
            if (JsonValue.IsWellFormed(plain))
            {
                return JsonValue.Parse(plain);
            }

            Log.Warning("Encrypted reply from " + request.Url + " is not AES-encrypted JSON (" + body.Length + " characters)");
            return null;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return null;
        }
    }

    /// <summary>The body text of a finished request; its failure as an error.</summary>
    private static async Task<string> BodyAsync(HttpRequest request)
    {
        await request.Completion.ConfigureAwait(false);
        if (request.Error.Length > 0)
        {
            throw new HttpRequestException(request.Error);
        }

        return request.Text;
    }

    private static string Clip(string body) => body.Length > MaxLoggedBody ? body[..MaxLoggedBody] + "…" : body;
}
