using System.Text;
using Playroom.Net;
using Playroom.Platform;
using Playroom.Platform.Http;
using Playroom.Platform.Json;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using ContentServer;
using Engine.Logging;

namespace Playroom.Tests.Net;

/// <summary>The request queue driven through the lobby's frames against the back-office stand-in, in process unless said.</summary>
public sealed class HttpCacheUtilTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Both the AES key setting of the harness and the key that the post tests pass. Its 16 ASCII
    /// characters make a 128-bit key.
    /// </summary>
    private const string Key = "0123456789abcdef";
    private const string InProcess = "in-process";
    private const string Standalone = "standalone";

    /// <summary>How a failed request starts in an error line that carries the error's full text.</summary>
    private const string HttpFailure = "System.Net.Http.HttpRequestException: ";

    /// <summary>
    /// Taken when the test object is built. Callbacks are compared with it, so one that ran on a
    /// pool thread would fail the test.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<Call> calls = [];
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs; a field initializer
    /// must not use it.
    /// </summary>
    private GameHarness game = null!;
    private string web = "";

    /// <summary>
    /// Looks the instance up at each use, so nothing is held from before the harness has started.
    /// </summary>
    private static HttpCacheUtil Http => HttpCacheUtil.Instance;

    private static BackOfficeStandIn StandIn => global::Playroom.Desktop.LocalServers.BackOffice;

    private MemoryLogSink Logs => game.LogSink;

    public async Task InitializeAsync()
    {
        var settings = new AppSettings { [GameApi.AesKeyKey] = Key };
        // The program's own start attaches the pump: these tests only step frames.
        game = new GameHarness(settings: settings).Start();
        // Address of the game server itself. Tests append paths such as "/fault/error" to it, or
        // use it bare for an ordinary reply.
        web = await BackOfficeServerHost.ResolveWebUrl();
    }

    public Task DisposeAsync()
    {
        StandIn.ReleaseHeld();
        game.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// A reply that parses but breaks the envelope still calls back, with an empty string; one that
    /// can't be read or parsed gives no callback. The status must be the number 0: the text "0" is
    /// refused just like 1.
    /// </summary>
    public static TheoryData<string, string, string?, string> ServerReplies()
    {
        // Path below the game server, the payload handed on (JSON; null: no callback), the error log line.
        (string, string?, string)[] replies =
        [
            ("/fault/status-one", "\"\"", HttpCacheUtil.ServerReplyPrefix + "{\"status\":1"),
            ("/fault/status-text", "\"\"", HttpCacheUtil.ServerReplyPrefix + "{\"status\":\"0\""),
            ("/fault/no-status", "\"\"", HttpCacheUtil.ServerReplyPrefix + "{\"mgr\""),
            ("/fault/no-mgr", "\"\"", HttpCacheUtil.ServerReplyPrefix + "{\"status\":0}"),
            ("/fault/not-json", null, HttpCacheUtil.JobErrorPrefix),
            ("/fault/error", null, HttpCacheUtil.JobErrorPrefix + HttpFailure + "HTTP/1.1 500"),
            ("/fault/huge", null, HttpCacheUtil.JobErrorPrefix + HttpFailure + "Response body too large"),
            ("/fault/silent", null, HttpCacheUtil.JobErrorPrefix + HttpFailure + HttpRequest.TimeoutError),
        ];
        var data = new TheoryData<string, string, string?, string>();
        // Crosses the eight replies with the two transports, which gives 16 cases.
        foreach (var transport in new[] { InProcess, Standalone })
        {
            foreach (var (path, payload, logged) in replies)
            {
                data.Add(transport, path, payload, logged);
            }
        }

        return data;
    }

    /// <summary>
    /// The same broken replies from the in-process stand-in and from the standalone server on loopback: the time-out,
    /// the body limit and the error status hold on both ways a reply reaches the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerReplies))]
    public async Task A_game_server_reply_outside_the_envelope_gives_the_empty_string_or_no_callback(string transport, string path, string? payload, string logged)
    {
        // Keeps the "/fault/silent" case short: the request gives up after one second, well before
        // RunQueue runs out of frames.
        HttpPolicy.ContentTimeout = TimeSpan.FromSeconds(1);
        // The standalone server gets its routes from the same StandIn.Map, so both transports
        // serve identical replies. For the in-process case the variable is null, which "await
        // using" accepts and skips at the end.
        await using var standalone = transport == Standalone
            ? await global::ContentServer.ContentHost.StartAsync(AppContext.BaseDirectory, global::ContentServer.ContentHost.DefaultUrl, StandIn.Map)
            : null;
        var server = standalone == null ? web : new Uri(standalone.BaseAddress, BackOfficeStandIn.WebPath).ToString();

        Http.AddSendHttpEvent(true, server + path, "cmd=coins", Record("server"), false);
        RunQueue();

        // SingleOrDefault gives null when there was no callback and throws if there were two, so
        // this also checks that the callback came at most once. An empty-string payload appears
        // here as two quote marks, its JSON form.
        Assert.Equal(payload, calls.SingleOrDefault()?.Json);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_address_posts_the_form_as_ASCII_to_the_game_server_and_hands_on_mgr()
    {
        // The empty address selects the game server. The two Chinese characters have no ASCII
        // form, so the echoed name comes back as two question marks, one for each.
        Http.AddSendHttpEvent(true, "", "cmd=coins&name=小明", Record("server"), false);
        RunQueue();

        // The callback receives the content of "mgr" without the envelope around it, which is why
        // "form" is found at the top level.
        var mgr = Assert.Single(calls).Value!;
        Assert.Equal("coins", (string)mgr["form"]!["cmd"]);
        Assert.Equal("??", (string)mgr["form"]!["name"]);
        Assert.Equal(mainThread, calls[0].Thread);
        // A good reply is also logged at error level under this prefix, so such a line alone does
        // not mean that the request failed.
        Assert.True(Logs.Contains(LogLevel.Error, HttpCacheUtil.ServerReplyPrefix + "{\"status\":0"));
    }

    /// <summary>
    /// The flag says whether a callback is expected. The three refused replies differ in the log:
    /// "/fault/no-message" is valid JSON and counts as a reply, while the other two are errors.
    /// </summary>
    public static TheoryData<string, bool> BackstageReplies() => new()
    {
        { "/backstage/notice", true },
        { "/fault/lower-message", true },
        { "/fault/no-message", false },
        { "/fault/not-json", false },
        { "/fault/error", false },
    };

    [Theory]
    [MemberData(nameof(BackstageReplies))]
    public void A_back_office_reply_is_handed_on_whole_only_with_Message_or_message(string path, bool accepted)
    {
        Http.AddSendHttpEvent(false, web + path, "not sent", Record("backstage"), false);
        RunQueue();

        if (accepted)
        {
            // Unlike a game server reply, nothing is unwrapped: the message key and "data" are
            // both still there.
            var reply = Assert.Single(calls).Value!;
            Assert.True(reply.ContainsKey("Message") || reply.ContainsKey("message"));
            Assert.True(reply.ContainsKey("data"));
        }
        else
        {
            Assert.Empty(calls);
        }

        Assert.True(Logs.Contains(LogLevel.Info, HttpCacheUtil.AddressPrefix + web + path));
        // Only a reply that can't be fetched or parsed writes the error line. For
        // "/fault/no-message" this is false, so the test expects the info line with the reply and
        // no error, even though the callback is not called.
        var failed = path is "/fault/not-json" or "/fault/error";
        Assert.Equal(failed, Logs.Contains(LogLevel.Error, HttpCacheUtil.BackstageErrorPrefix));
        Assert.Equal(!failed, Logs.Contains(LogLevel.Info, HttpCacheUtil.BackstageReplyPrefix + "{"));
    }

    /// <summary>
    /// A plain query doesn't look for a message key, so "/fault/no-message" succeeds here although
    /// the back-office path refuses it. The last row shows that a good reply with no callback to
    /// take it ends in the toast as well.
    /// </summary>
    public static TheoryData<string, bool, bool> PlainQueries() => new()
    {
        // Path, with a callback, the toast expected.
        { "/query/lessons", true, false },
        { "/fault/no-message", true, false },
        { "/fault/not-json", true, true },
        { "/fault/error", true, true },
        { "/query/lessons", false, true },
    };

    [Theory]
    [MemberData(nameof(PlainQueries))]
    public void A_plain_query_hands_on_any_JSON_and_otherwise_shows_the_toast(string path, bool withCallback, bool toast)
    {
        Http.AddSendHttpEvent2(web + path, withCallback ? Record("query") : null);
        RunQueue();

        // Exactly one callback is expected when there is one to call and no toast is due; the
        // callback and the toast exclude each other.
        Assert.Equal(withCallback && !toast, calls.Count == 1);
        // The framework toast logs each text it shows; frames keep running while the request is out, so the toast
        // itself may already have run its course.
        Assert.Equal(toast ? 1 : 0, Logs.Count(LogLevel.Info, "打印日志:" + HttpCacheUtil.FetchFailedHint));
    }

    /// <summary>
    /// In the refused rows the callback still comes, once and with null. The queued requests
    /// differ: there a failed request gives no callback.
    /// </summary>
    public static TheoryData<string, string, bool> EncryptedPosts() => new()
    {
        // Path below the game server, the key the caller passes, a payload expected.
        { "/post", Key, true },
        { "/fault/wrong-key", Key, false },
        { "/fault/not-base64", Key, false },
        { "/fault/error", Key, false },
        { "/post", "", false },
    };

    [Theory]
    [MemberData(nameof(EncryptedPosts))]
    public void The_encrypted_post_calls_back_with_the_decrypted_reply_or_null(string path, string key, bool payload)
    {
        Http.AddSendPostEvent(web + path, "{\"lesson\":\"古诗\"}", key, Record("post"));
        // The post bypasses the queue, so RunQueue would return at once here. The test waits for
        // the callback itself instead.
        Assert.Empty(Http.RequestEventList);
        Assert.True(game.Host.StepUntil(() => calls.Count == 1, maxFrames: 3000, realDelayMs: 2));

        var call = calls[0];
        Assert.Equal(mainThread, call.Thread);
        if (payload)
        {
            Assert.Equal("古诗", (string)call.Value!["echo"]!["lesson"]);
        }
        else
        {
            Assert.Null(call.Value);
            Assert.True(Logs.Lines.Any(l => l.Level is LogLevel.Error or LogLevel.Warning), "the failure is logged");
        }

        // The key must not reach the log in any case, including those where decryption fails and
        // the failure is logged.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_slow_job_holds_the_queue_but_not_the_frames_and_callbacks_come_in_order_on_later_frames()
    {
        Http.AddSendHttpEvent(true, web + "/hold", "", Record("held"), false);
        Http.AddSendHttpEvent(false, web + "/backstage/next", "", Record("next"), false);
        // Waits until the server really holds the first request. Counting requests earlier could
        // miss it and upset the sums below.
        Assert.True(game.Host.StepUntil(() => StandIn.Waiting == 1, maxFrames: 3000, realDelayMs: 2));
        var requested = StandIn.Requests;
        var hints = GameApp.Instance.CommonHintDlgScript!;
        hints.OpenHintBox("请稍等", true);
        // One frame is stepped so that the toast is on show before it is counted.
        game.Host.Step();
        Assert.Equal(1, VisibleToasts(hints));

        // Three seconds of frames while the server holds the head job: the toast runs its course and hides.
        var frame = game.Host.Loop.FrameCount;
        game.Host.Advance(TimeSpan.FromSeconds(3));
        // Three seconds at 60 frames a second are 180 frames. Fewer would mean that the waiting
        // request had held up the frame loop.
        Assert.True(game.Host.Loop.FrameCount >= frame + 180);
        Assert.Equal(0, VisibleToasts(hints));
        Assert.Empty(calls);
        Assert.True(Http.IsEventWait);
        // Both jobs are still listed: a running job stays in the list until it is done, and the
        // one behind it has not started, as the unchanged request count below confirms.
        Assert.Equal(2, Http.RequestEventList.Count);
        Assert.Equal(requested, StandIn.Requests);

        // The encrypted post does not wait for the queue.
        Http.AddSendPostEvent(web + "/post", "{\"a\":1}", Key, Record("post"));
        // This callback arrives while the first job is still held, which is why "post" comes first
        // in the order checked below.
        Assert.True(game.Host.StepUntil(() => calls.Count == 1, maxFrames: 3000, realDelayMs: 2));
        Assert.Equal("post", calls[0].Tag);

        StandIn.ReleaseHeld();
        RunQueue();

        Assert.Equal(["post", "held", "next"], calls.Select(c => c.Tag));
        Assert.True(calls[2].Frame > calls[1].Frame, "the next job's callback comes on a later frame");
        Assert.All(calls, c => Assert.Equal(mainThread, c.Thread));
        // The held request was already counted in the starting figure, so only the post and the
        // second job are added.
        Assert.Equal(requested + 2, StandIn.Requests);
    }

    [Fact]
    public void The_program_pumps_the_queue_so_callbacks_arrive_by_stepping_frames()
    {
        // Nothing in this test calls PumpRequests. The callbacks can arrive only because the
        // started program pumps the queue on its frames.
        Http.AddSendHttpEvent(false, web + "/backstage/notice", "", Record("queued"), false);
        Http.AddSendPostEvent(web + "/post", "{\"a\":1}", Key, Record("post"));
        Assert.True(game.Host.StepUntil(() => calls.Count == 2, maxFrames: 3000, realDelayMs: 2));
        // The two requests run independently and may finish in either order, so the tags are
        // sorted before the comparison.
        Assert.Equal(["post", "queued"], calls.Select(c => c.Tag).Order());
        Assert.Empty(Http.RequestEventList);
    }

    /// <summary>
    /// The first column selects a case in the switch of the test below. The prefix shows who caught
    /// the error: the job, the back-office branch, the pump or the number check.
    /// </summary>
    public static TheoryData<string, string, string> FailureLines() => new()
    {
        // what fails, the line's prefix, the error's type that starts the full text
        { "server", HttpCacheUtil.JobErrorPrefix, "System.Net.Http.HttpRequestException" },
        { "callback", HttpCacheUtil.JobErrorPrefix, "System.InvalidOperationException" },
        { "post callback", HttpCacheUtil.JobErrorPrefix, "System.InvalidOperationException" },
        { "query callback", HttpCacheUtil.JobErrorPrefix, "System.InvalidOperationException" },
        { "backstage", HttpCacheUtil.BackstageErrorPrefix, "System.Net.Http.HttpRequestException" },
        { "job", HttpCacheUtil.PumpErrorPrefix, "System.InvalidOperationException" },
        { "number", HttpCacheUtil.NumberErrorPrefix, "System.FormatException" },
        { "json number", HttpCacheUtil.NumberErrorPrefix, "Playroom.Platform.Json.JsonValueException" },
    };

    [Theory]
    [MemberData(nameof(FailureLines))]
    public void An_error_line_carries_the_errors_full_text(string what, string prefix, string type)
    {
        // Throws without recording anything, so the list of calls stays empty in the callback
        // cases too.
        void Broke(JsonValue? _) => throw new InvalidOperationException("callback broke");
        switch (what)
        {
            case "server":
                Http.AddSendHttpEvent(true, web + "/fault/error", "", Record("server"), false);
                break;
            case "callback":
                Http.AddSendHttpEvent(true, web, "", Broke, false);
                break;
            case "post callback":
                Http.AddSendPostEvent(web + "/post", "{}", Key, Broke);
                break;
            case "query callback":
                Http.AddSendHttpEvent2(web + "/query/lessons", Broke);
                break;
            case "backstage":
                Http.AddSendHttpEvent(false, web + "/fault/error", "", Record("backstage"), false);
                break;
            case "job":
                // Puts a bare delegate into the queue, without the error handling that the Add
                // methods give their jobs. Its exception therefore reaches the pump and is logged
                // under the pump's prefix.
                Http.RequestEventList.Add(() => throw new InvalidOperationException("job broke"));
                break;
            case "number":
                Http.IsNumber("1.5");
                break;
            // Handles "json number": a JSON string that contains digits is still a string and is
            // refused.
            default:
                Http.IsNumber(JsonValue.Parse("\"12\""));
                break;
        }

        // The request cases need frames and time before the line appears; the IsNumber cases have
        // logged it already.
        Assert.True(game.Host.StepUntil(() => Logs.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith(prefix, StringComparison.Ordinal)), maxFrames: 3000, realDelayMs: 2));
        var line = Logs.Lines.First(l => l.Level == LogLevel.Error && l.Message.StartsWith(prefix, StringComparison.Ordinal)).Message;
        Assert.StartsWith(prefix + type + ": ", line, StringComparison.Ordinal);
        // This is how a stack trace line begins in the text of an exception. Logging only the
        // message would pass the type check's neighbours but fail here.
        Assert.Contains("\n   at ", line, StringComparison.Ordinal);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_failed_job_is_dropped_after_one_attempt_and_the_next_one_runs()
    {
        // Close sets SendExit, as checked below, but does not stop the queue: the three jobs added
        // afterwards still run.
        Http.Close();
        var before = StandIn.Requests;
        Http.AddSendHttpEvent(true, web + "/fault/error", "", Record("failed"), false);
        Http.AddSendHttpEvent(true, web, "", _ => throw new InvalidOperationException("callback broke"), false);
        Http.AddSendHttpEvent(true, web, "cmd=ok", Record("good"), false);
        RunQueue();

        Assert.True(Http.SendExit);
        Assert.Equal(["good"], calls.Select(c => c.Tag));
        // Three jobs make three requests, so neither the failed request nor the one with the
        // broken callback was sent again.
        Assert.Equal(before + 3, StandIn.Requests);
        Assert.Equal(1, Logs.Count(LogLevel.Error, HttpCacheUtil.JobErrorPrefix + HttpFailure + "HTTP/1.1 500"));
        Assert.Equal(1, Logs.Count(LogLevel.Error, HttpCacheUtil.JobErrorPrefix + "System.InvalidOperationException: callback broke"));
        // An exception from a callback is caught inside its job and doesn't reach the pump, which
        // is why the pump's prefix is absent.
        Assert.Equal(0, Logs.Count(LogLevel.Error, HttpCacheUtil.PumpErrorPrefix));
    }

    [Fact]
    public void A_job_queued_by_a_callback_runs_after_it_exactly_once()
    {
        Http.AddSendHttpEvent(false, web + "/backstage/first", "", v =>
        {
            Record("first")(v);
            Http.AddSendHttpEvent(false, web + "/backstage/second", "", Record("second"), false);
            // Pumps from inside a callback, while the first job is still being finished. This must
            // not start the first job again or run the second one twice; otherwise the tags below
            // would contain a repeat.
            Http.PumpRequests();
        }, false);
        RunQueue();

        Assert.Equal(["first", "second"], calls.Select(c => c.Tag));
    }

    /// <summary>
    /// Spaces and a sign are allowed. 2147483647 is the largest 32-bit integer, so the next number
    /// up is refused, as are a fraction, an empty text and null.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData(" -7 ", true)]
    [InlineData("+2147483647", true)]
    [InlineData("2147483648", false)]
    [InlineData("1.5", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsNumber_of_a_text_accepts_only_a_32_bit_integer(string? text, bool expected)
    {
        Assert.Equal(expected, Http.IsNumber(text));
        // Each refusal logs an error line, and an accepted number logs none.
        Assert.Equal(!expected, Logs.Contains(LogLevel.Error, HttpCacheUtil.NumberErrorPrefix));
    }

    /// <summary>
    /// Only a JSON number written as an integer counts: "1.0" is refused although its value is
    /// whole. 4294967296 is 2 to the power of 32, which would turn into 0 if it were cut to 32 bits
    /// instead of being refused.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("\"12\"", false)]
    [InlineData("4294967296", false)]
    [InlineData("1.0", false)]
    [InlineData("null", false)]
    public void IsNumber_of_a_JSON_value_accepts_only_a_32_bit_integer(string json, bool expected)
    {
        Assert.Equal(expected, Http.IsNumber(JsonValue.Parse(json)));
        Assert.Equal(!expected, Logs.Contains(LogLevel.Error, HttpCacheUtil.NumberErrorPrefix));
    }

    [Fact]
    public void The_time_stamp_is_whole_seconds_rounded_to_the_nearest()
    {
        // The harness starts at 2026-12-23 01:00:00 UTC and has run two frames.
        Assert.Equal("1797987600", Http.GetTimeStamp());
        // The clock now stands a little over 0.6 seconds past the full second, so the stamp rounds
        // up by one. Cutting off the fraction would give the old value again.
        game.Host.Clock.Advance(TimeSpan.FromMilliseconds(600));
        Assert.Equal("1797987601", Http.GetTimeStamp());
    }

    [Fact]
    public void PostInput_reads_UTF8_to_the_end_and_passes_a_read_error_on()
    {
        // The byte order mark at the start is dropped, while the NUL in the middle is kept and
        // does not end the text.
        Assert.Equal("古诗\0x", Http.PostInput(new MemoryStream([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("古诗\0x")])));
        Assert.Throws<IOException>(() => Http.PostInput(new FailingStream()));
    }

    [Fact]
    public async Task GetResponseAsString_drops_every_NUL_and_keeps_everything_else()
    {
        var response = await HttpPolicy.ClientFor(new Uri(web)).GetAsync(web + "/fault/nul");

        Assert.Equal("ab中文", WebHelper.GetResponseAsString(response, Encoding.UTF8));
    }

    [Fact]
    public void GetResponseAsString_releases_the_response_when_reading_fails()
    {
        var content = new FailingContent();
        var response = new HttpResponseMessage { Content = content };

        Assert.Throws<IOException>(() => WebHelper.GetResponseAsString(response, Encoding.UTF8));
        // Disposing a response disposes its content, so this flag shows that the response was
        // released even though the read threw.
        Assert.True(content.Disposed);
    }

    /// <summary>
    /// Counts the active children of the hint dialog. The hitlog object is a child too but is left
    /// out of the count.
    /// </summary>
    private static int VisibleToasts(CommonHintDlg hints) => hints.GameObject.Children.Count(c => c != hints.hitlog && c.ActiveSelf);

    /// <summary>Steps frames until the queue has drained, with real time for the server to answer.</summary>
    private void RunQueue() =>
        Assert.True(game.Host.StepUntil(() => Http.RequestEventList.Count == 0 && !Http.IsEventWait, maxFrames: 3000, realDelayMs: 2));

    /// <summary>
    /// Makes a callback that notes the thread and frame at the moment it is called, not when the
    /// request is queued; the thread and order checks depend on that.
    /// </summary>
    private Action<JsonValue?> Record(string tag) =>
        v => calls.Add(new Call(tag, v, Environment.CurrentManagedThreadId, game.Host.Loop.FrameCount));

    private sealed record Call(string Tag, JsonValue? Value, int Thread, long Frame)
    {
        /// <summary>
        /// Null when the value is null, but two quote marks for an empty JSON string, so the two
        /// outcomes stay apart.
        /// </summary>
        public string? Json => Value?.ToJson();
    }

    /// <summary>
    /// Both synchronous overloads throw, so the failure occurs whichever one a reader uses. Without
    /// them the empty memory stream would simply report the end of the data.
    /// </summary>
    private sealed class FailingStream : MemoryStream
    {
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("the connection dropped");

        public override int Read(Span<byte> buffer) => throw new IOException("the connection dropped");
    }

    private sealed class FailingContent : HttpContent
    {
        public bool Disposed { get; private set; }

        /// <summary>
        /// HttpContent requires this override. It writes nothing, because the failure is meant to
        /// come from the read stream below.
        /// </summary>
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => Task.CompletedTask;

        /// <summary>
        /// Used when the content is read synchronously as a stream; this is where the failing
        /// stream enters.
        /// </summary>
        protected override Stream CreateContentReadStream(CancellationToken cancellationToken) => new FailingStream();

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            // Tells HttpContent that the length is not known in advance, so the zero above is not
            // taken as the size of the body.
            return false;
        }

        protected override void Dispose(bool disposing)
        {
            Disposed = true;
            base.Dispose(disposing);
        }
    }
}
