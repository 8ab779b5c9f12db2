/*
 * Loads a small question file through the game's loadConfig while the content server is started
 * late, on demand, or with a missing folder. Setup writes the file into a temporary root and
 * starts the game without its usual content server, so each test decides when one comes up. A load
 * waits in the background for the address, and the test steps frames until the result list or the
 * log shows the outcome.
 */
using ChildrenGame.Platform;
using ChildrenGame.Platform.Json;
using ChildrenGame.Shell.Registries;
using Engine;

namespace ChildrenGame.Tests.Platform;

[Collection("Global")]
public sealed class ContentServerHostTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("contenthost-").FullName;
    private readonly string previousData = AppPaths.PersistentDataPath;
    private GameHarness game = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "ChildrenGame"));
        File.WriteAllText(Path.Combine(root, "content", "ChildrenGame", "PoetryRepair.txt"), "[{\"Problem\":\"静夜思\"}]");
        game = new GameHarness(contentServer: false);
        // Points the saved data into the temporary root before the game starts, so the run does
        // not touch the real data folder. The old path is put back on disposal.
        AppPaths.PersistentDataPath = Path.Combine(root, "data");
        game.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server serves files from the root, so it is stopped before that folder is deleted.
        await ContentServerHost.StopAsync();
        AppPaths.PersistentDataPath = previousData;
        game.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task ALoadAskedBeforeTheServerIsUpWaitsForIt()
    {
        var loader = ChildrenGameApp.Instance.loadConfig!;
        Assert.Equal(string.Empty, loader.Url);
        var results = new List<JsonValue>();

        // Asked while the server is still starting: the request waits for it in the background.
        var started = global::ChildrenGame.Desktop.LocalServers.StartContent(Path.Combine(root, "content"));
        loader.LoadConfig("PoetryRepair", results.Add);
        // Proves that the load was asked for before the address was known; otherwise the waiting
        // would not have been tested.
        Assert.False(started.IsCompleted);
        Assert.True(game.Host.StepUntil(() => results.Count > 0, 1000, realDelayMs: 5));

        Assert.Equal(await started + "ChildrenGame/", loader.Url);
        Assert.Equal("静夜思", (string)Assert.Single(results)[0]!["Problem"]);
    }

    [Fact]
    public void AServerStartedWhenAskedStartsWithTheFirstLoadAndOnlyOnce()
    {
        var starts = 0;
        ContentServerHost.StartWhenAsked(() =>
        {
            starts++;
            global::ChildrenGame.Desktop.LocalServers.StartContent(Path.Combine(root, "content"));
        });
        var loader = ChildrenGameApp.Instance.loadConfig!;
        // Thirty frames without a load must not trigger the start, and neither do the reads of
        // KnownBase and Url that follow.
        game.Host.Step(30);
        Assert.Null(ContentServerHost.KnownBase());
        Assert.Equal(string.Empty, loader.Url);
        Assert.Equal(0, starts);

        var results = new List<JsonValue>();
        loader.LoadConfig("PoetryRepair", results.Add);
        Assert.Equal(1, starts);
        Assert.True(game.Host.StepUntil(() => results.Count > 0, 1000, realDelayMs: 5));
        Assert.Equal("静夜思", (string)Assert.Single(results)[0]!["Problem"]);

        // A second load finds the server already up, so the start action is not run again.
        loader.LoadConfig("PoetryRepair", results.Add);
        Assert.True(game.Host.StepUntil(() => results.Count > 1, 1000, realDelayMs: 5));
        Assert.Equal(1, starts);
    }

    [Fact]
    public void AContentRootThatIsMissingFaultsTheAddressAndLoadsFailWithALogLine()
    {
        var results = new List<JsonValue>();
        global::ChildrenGame.Desktop.LocalServers.StartContent(Path.Combine(root, "nowhere"));
        ChildrenGameApp.Instance.loadConfig!.LoadConfig("PoetryRepair", results.Add);
        Assert.True(game.Host.StepUntil(() => game.LogSink.Contains(Engine.Logging.LogLevel.Error, "Content server unavailable"), 1000, realDelayMs: 5));
        // A failed load makes no callback at all; the log line is the only sign.
        Assert.Empty(results);
    }
}
