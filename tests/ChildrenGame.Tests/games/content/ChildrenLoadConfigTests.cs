/*
 * Checks how the config loader on the lobby object turns a content name into parsed JSON, from a
 * cached file when there is one and otherwise from the content server. A test plants content or a
 * cache file, starts a load, steps frames until a callback or log line appears, then settles
 * before counting callbacks, requests and log lines. Failing loads must end in a log line and,
 * where a failed callback is given, a reason for the retry. For faults the normal server cannot
 * produce, the loader's Url is pointed at a TLS, raw or closed port before the load begins.
 */
using System.Net.Sockets;
using System.Text;
using Playroom.Games.Content;
using Playroom.Platform.Http;
using Playroom.Platform.Json;
using Engine.Logging;

namespace Playroom.Tests.Games.Content;

[Collection("Global")]
public sealed class ChildrenLoadConfigTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// The second record lacks Answer1 and Index. The loader still hands on both, since judging
    /// fields is left to the callback.
    /// </summary>
    private const string Poetry = "[{\"Problem\":\"床前明月光\",\"Answer1\":\"疑是地上霜\",\"Index\":1},{\"Problem\":\"春眠不觉晓\"}]";

    private LoaderFixture f = null!;
    /// <summary>
    /// Filled by the load callback while frames are stepped, so its count is the number of times
    /// the loader called back.
    /// </summary>
    private readonly List<JsonValue> results = [];

    public async Task InitializeAsync() => f = await LoaderFixture.StartAsync();

    public async Task DisposeAsync() => await f.DisposeAsync();

    private MemoryLogSink LogLines => f.Game.LogSink;

    /// <summary>
    /// The file name is a hash of the content name with ".txt", computed as the loader does it, so
    /// a test can plant a copy or check that it is gone.
    /// </summary>
    private string CacheFile(string name) => Path.Combine(f.DataFolder, "ConfigCache", StringHash.FileName(name + ".txt"));

    private void Load(string name) => f.Config.LoadConfig(name, results.Add);

    [Fact]
    public void TheLobbyCarriesBothLoadersWithTheirAddressesAndCacheFolders()
    {
        Assert.Same(f.Game.LobbyObject, f.Config.GameObject);
        Assert.Same(f.Game.LobbyObject, f.Images.GameObject);
        Assert.Same(f.Images, ChildrenLoadImage.Instance);
        Assert.Equal(f.Server.BaseAddress + "ChildrenGame/", f.Config.Url);
        Assert.Equal(f.Server.BaseAddress + "ChildrenGame/Image/", f.Images.imgUrl);
        // The doubled slash is part of the expected string, but the file system reads it as one,
        // so CacheFile's joined path reaches the same folder.
        Assert.Equal(f.DataFolder + "//ConfigCache/", f.Config.path);
        Assert.Equal(f.DataFolder + "//ImageCache/", f.Images.path);
    }

    [Fact]
    public void ARemoteFetchCallsBackOnceWithTheArrayAndLeavesNoTextCache()
    {
        f.WriteContent("PoetryRepair.txt", Poetry);
        Load("PoetryRepair");
        Assert.True(f.StepUntil(() => results.Count > 0));
        // Runs on after the first callback, so that a second callback or request would have shown
        // up before the counts are checked.
        f.Settle();

        var root = Assert.Single(results);
        Assert.True(root.IsArray);
        Assert.Equal(2, root.Count);
        Assert.Equal("床前明月光", (string)root[0]!["Problem"]);
        Assert.Equal(1, f.Requests);
        Assert.False(File.Exists(CacheFile("PoetryRepair")));
        Assert.False(LogLines.Contains(LogLevel.Info, "LoadLocalConfig:"));

        // Not cached, so the next load asks the server again.
        Load("PoetryRepair");
        Assert.True(f.StepUntil(() => results.Count > 1));
        Assert.Equal(2, f.Requests);
    }

    [Fact]
    public void ACachedCopyIsServedFromTheFileWithoutAskingTheServer()
    {
        const string cached = "[{\"Problem\":\"cached\"}]";
        // Server and cache hold different texts, so the record that arrives tells which source was
        // used.
        f.WriteContent("GuessRiddle.txt", "[{\"Problem\":\"server\"}]");
        Directory.CreateDirectory(Path.Combine(f.DataFolder, "ConfigCache"));
        File.WriteAllText(CacheFile("GuessRiddle"), cached);

        Load("GuessRiddle");
        Assert.True(f.StepUntil(() => results.Count > 0));
        f.Settle();

        Assert.Equal("cached", (string)Assert.Single(results)[0]!["Problem"]);
        Assert.Equal(1, LogLines.Count(LogLevel.Info, "LoadLocalConfig:" + cached));
        Assert.Equal(0, f.Requests);
    }

    [Fact]
    public void TheCacheNameDependsOnlyOnTheContentName()
    {
        Directory.CreateDirectory(Path.Combine(f.DataFolder, "ConfigCache"));
        File.WriteAllText(CacheFile("Encyclopaedia"), "[]");
        // Nothing is expected to answer at this address, so a callback can only come from the
        // cached file. It also shows that changing the address leaves the cache name as it was.
        f.Config.Url = "http://127.0.0.1:1/elsewhere/";
        Load("Encyclopaedia");
        Assert.True(f.StepUntil(() => results.Count > 0));
        Assert.Equal(0, Assert.Single(results).Count);
    }

    [Theory]
    [InlineData("Missing", "HTTP/1.1 404 Not Found")]
    [InlineData("Broken", "HTTP/1.1 500 Internal Server Error")]
    public void AnHttpErrorIsOneErrorLineAndNoCallback(string name, string error)
    {
        Load(name);
        Assert.True(f.StepUntil(() => LogLines.Contains(LogLevel.Error, "HTTP/")));
        f.Settle();
        Assert.Empty(results);
        Assert.Equal(1, LogLines.Count(LogLevel.Error, error));
        // The line above counts this status text; this one makes sure no other error line came
        // with it.
        var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error);

        // A parent can tell which file of which server failed.
        Assert.EndsWith(error + " (file ChildrenGame/" + name + ".txt, host " + f.Server.BaseAddress.Authority + ")", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[{\"Problem\":\"cac", 0)]
    [InlineData("", 0)]
    [InlineData("[{\"Problem\":\"", 2_400_000)] // 7 MB, cut short
    [InlineData("[", 3_000_000)] // 9 MB, over what a content text may be
    public void ADamagedCachedCopyIsRemovedWithOneShortLineAndFetchedAgain(string start, int padding)
    {
        f.WriteContent("PoetryRepair.txt", Poetry);
        Directory.CreateDirectory(Path.Combine(f.DataFolder, "ConfigCache"));
        // Each padding character takes 3 bytes in UTF-8: 2,400,000 of them make 7.2 million bytes
        // and 3,000,000 make 9 million.
        File.WriteAllText(CacheFile("PoetryRepair"), start + new string('长', padding));

        var failures = new List<string>();
        f.Config.LoadConfig("PoetryRepair", results.Add, failed: failures.Add);
        Assert.True(f.StepUntil(() => results.Count > 0));
        f.Settle();

        Assert.Equal("床前明月光", (string)Assert.Single(results)[0]!["Problem"]);
        // The damaged copy is only a warning, because the server then supplied the content; the
        // failed callback is for loads that end with nothing to show.
        Assert.Empty(failures);
        Assert.Equal(1, f.Requests);
        Assert.False(File.Exists(CacheFile("PoetryRepair")));
        Assert.Equal(1, LogLines.Count(LogLevel.Warning, ChildrenLoadConfig.DamagedCachePrefix + f.Config.path));
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
        // The cap keeps the megabytes of damaged text from being copied into the log.
        Assert.All(LogLines.Lines, l => Assert.InRange(l.Message.Length, 0, 600));

        // The next load goes to the server: the damaged copy no longer stands in its way.
        Load("PoetryRepair");
        Assert.True(f.StepUntil(() => results.Count > 1));
        Assert.Equal(2, f.Requests);
    }

    [Fact]
    public void AnEmptyArrayIsHandedOnLoggedWithItsFileAndHostAndReportedForARetry()
    {
        f.WriteContent("GuessRiddle.txt", " [ ] ");
        var failures = new List<string>();
        f.Config.LoadConfig("GuessRiddle", results.Add, failed: failures.Add);
        Assert.True(f.StepUntil(() => failures.Count > 0));
        f.Settle();

        // An empty array is valid JSON, so the normal callback still gets it, with 0 records, and
        // the failed callback is told as well.
        Assert.Equal(0, Assert.Single(results).Count);
        Assert.Equal([ChildrenLoadConfig.NoRecordsText], failures);
        var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(ChildrenLoadConfig.NoRecordsText + " (file ChildrenGame/GuessRiddle.txt, host " + f.Server.BaseAddress.Authority + ")", line.Message);
    }

    [Fact]
    public void AFileItsReaderRefusesIsOneErrorLineWithItsFileAndHostAndReportedForARetry()
    {
        f.WriteContent("PoetryRepair.txt", "{\"Problem\": \"床前明月光\"}");
        var failures = new List<string>();
        f.Config.LoadConfig("PoetryRepair", json =>
        {
            results.Add(json);
            // Text returned by the callback means the content is refused; it becomes both the
            // failure reason and the start of the error line. Returning null accepts the content.
            return "nothing to show";
        }, failed: failures.Add);
        Assert.True(f.StepUntil(() => failures.Count > 0));
        f.Settle();

        // Refused content that came from the server is not fetched again by the loader: the
        // callback ran once, and a retry is left to the caller.
        Assert.Single(results);
        Assert.Equal(["nothing to show"], failures);
        var line = Assert.Single(LogLines.Lines);
        Assert.Equal((LogLevel.Error, "nothing to show (file ChildrenGame/PoetryRepair.txt, host " + f.Server.BaseAddress.Authority + ")"), line);
    }

    /// <summary>A cached copy without a record to show would be read again on every retry: it goes, and the server is asked.</summary>
    [Fact]
    public void ACachedCopyWithoutAUsableRecordIsRemovedAndTheServerAsked()
    {
        f.WriteContent("PoetryRepair.txt", "[{\"Problem\":\"床前明月光\",\"Answer1\":\"疑是地上霜\",\"Answer2\":\"低头\",\"Answer3\":\"长大\",\"Answer4\":\"还乡\",\"Index\":1}]");
        Directory.CreateDirectory(Path.Combine(f.DataFolder, "ConfigCache"));
        // The copy parses as JSON, so only the record reader can find it unusable: Answer1 is
        // missing.
        File.WriteAllText(CacheFile("PoetryRepair"), "[{\"Problem\":\"床前明月光\",\"Index\":\"1\"}]");
        var taken = new List<List<SubjectInfo>>();
        var failures = new List<string>();
        f.Config.LoadConfig("PoetryRepair", json =>
        {
            var records = ContentRecords.Read<SubjectInfo>(json, "PoetryRepair", out var why);
            // Runs twice here: the cached copy gives a reason and is refused, then the server's
            // copy gives null and its records are taken.
            if (why == null)
            {
                taken.Add(records);
            }

            return why;
        }, failed: failures.Add);
        Assert.True(f.StepUntil(() => taken.Count > 0));
        f.Settle();

        Assert.Equal("疑是地上霜", Assert.Single(Assert.Single(taken)).Answer1);
        Assert.Empty(failures);
        Assert.Equal(1, f.Requests);
        Assert.False(File.Exists(CacheFile("PoetryRepair")));
        // Three warnings trace the path: the skipped record, the removed copy and the summary that
        // none of the 1 record was usable.
        Assert.Equal(1, LogLines.Count(LogLevel.Warning, ContentRecords.SkipLine("PoetryRepair", 0, "field \"Answer1\" is missing")));
        Assert.Equal(1, LogLines.Count(LogLevel.Warning, ChildrenLoadConfig.DamagedCachePrefix + f.Config.path));
        Assert.Equal(1, LogLines.Count(LogLevel.Warning, ContentRecords.NoneUsablePrefix + "1 record, skipped"));
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ATlsFailureLogsTheCertificateProblemNotAPointerToAnInnerError()
    {
        using var tls = TlsServer.Start();
        f.Config.Url = "https://127.0.0.1:" + tls.Port + "/ChildrenGame/";

        Load("PoetryRepair");
        Assert.True(f.StepUntil(() => LogLines.Lines.Any(l => l.Level == LogLevel.Error)));
        f.Settle();
        Assert.Empty(results);
        var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.StartsWith("SSL CA certificate error: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("inner exception", line, StringComparison.OrdinalIgnoreCase);
        // The prefix itself contains the word, so it is cut off first; the detail after it has to
        // name the certificate problem on its own.
        Assert.Contains("certificate", line["SSL CA certificate error: ".Length..], StringComparison.OrdinalIgnoreCase);
        Assert.EndsWith("(file ChildrenGame/PoetryRepair.txt, host 127.0.0.1:" + tls.Port + ")", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("[{\"Problem\":\"unclosed\"")]
    public void ABodyThatIsNotJsonEndsTheLoadWithAnErrorAndNoCallback(string body)
    {
        f.WriteContent("PoetryRepair.txt", body);
        Load("PoetryRepair");
        Assert.True(f.StepUntil(() => LogLines.Lines.Any(l => l.Level == LogLevel.Error)));
        f.Settle();
        Assert.Empty(results);
        // A bad body from the server is not asked for again, unlike a damaged cached copy, which
        // leads to one request.
        Assert.Equal(1, f.Requests);
    }

    [Fact]
    public void AMissingCacheFileBetweenTheCheckAndTheReadIsLogged()
    {
        Directory.CreateDirectory(Path.Combine(f.DataFolder, "ConfigCache"));
        File.WriteAllText(CacheFile("PoetryRepair"), "[]");
        var routine = f.Config.LoadLocalConfig("PoetryRepair", results.Add);
        // The routine was made while the file existed but is started only after the delete, so its
        // read fails.
        File.Delete(CacheFile("PoetryRepair"));
        f.Config.StartCoroutine(routine);
        Assert.True(f.StepUntil(() => LogLines.Lines.Any(l => l.Level == LogLevel.Error)));
        f.Settle();
        Assert.Empty(results);
        // A failed local read ends the load; it does not fall back to the server.
        Assert.Equal(0, f.Requests);
    }

    [Fact]
    public void ARefusedConnectionIsLoggedWithoutCallback()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing listens there
        // and the connection is refused at once.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        f.Config.Url = "http://127.0.0.1:" + port + "/ChildrenGame/";

        Load("PoetryRepair");
        Assert.True(f.StepUntil(() => LogLines.Contains(LogLevel.Error, HttpRequest.CannotConnectError)));
        f.Settle();
        Assert.Empty(results);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutWhileFramesKeepRunning()
    {
        HttpPolicy.ContentTimeout = TimeSpan.FromMilliseconds(1000);
        // The server stays silent for 10 seconds, far beyond the 1 second time-out, so only the
        // time-out can end the load.
        using var silent = LoaderFixture.Raw(_ => Task.Delay(TimeSpan.FromSeconds(10)));
        f.Config.Url = silent.BaseUrl + "ChildrenGame/";

        // A frame that waited for the network would reach the time-out inside these frames.
        Load("PoetryRepair");
        f.Settle(20);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);

        Assert.True(f.StepUntil(() => LogLines.Contains(LogLevel.Error, HttpRequest.TimeoutError), 400));
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFiftyMegabyteBodyIsRefusedWithoutReadingItAll(bool announceLength)
    {
        const long size = 50L * 1024 * 1024;
        // Written by the server's task and read by the test, hence the Interlocked calls on both
        // sides.
        long sent = 0;
        using var huge = LoaderFixture.Raw(async c =>
        {
            var stream = c.GetStream();
            await ReadRequestHeadAsync(stream);
            // With a length the size is known from the head alone; without one it can only be
            // found by counting the bytes as they arrive.
            var head = announceLength
                ? "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: " + size + "\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            // An opening bracket followed by spaces remains a possible start of JSON, so the
            // refusal has to come from the size and not from the parser.
            chunk[0] = (byte)'[';
            while (Interlocked.Read(ref sent) < size)
            {
                await stream.WriteAsync(chunk);
                Interlocked.Add(ref sent, chunk.Length);
                chunk[0] = (byte)' ';
            }
        });
        f.Config.Url = huge.BaseUrl + "ChildrenGame/";

        Load("PoetryRepair");
        Assert.True(f.StepUntil(() => LogLines.Contains(LogLevel.Error, "body too large")));
        f.Settle();
        Assert.Empty(results);
        // The server may send more than the client reads, because socket buffers take in data
        // ahead of it. 20 MB leaves room for that and is still well below the full 50.
        Assert.InRange(Interlocked.Read(ref sent), 0, 20L * 1024 * 1024);
    }

    private static async Task ReadRequestHeadAsync(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        // Stops at the blank line that ends the request head, or when the client closes and the
        // read returns 0. Reading single bytes keeps it from waiting for data beyond the head.
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
        {
            seen.Append((char)one[0]);
        }
    }
}
