/*
 * Checks which address the content loader gets and what a load does when content is answered in
 * process, when an address is configured, when the content root is missing and after a stop. The
 * constructor writes a one-record poetry file under a fresh temporary root. Each test then calls
 * Start, which builds and starts a GameHarness, and loads through the app's loadConfig with Load,
 * which steps the harness host until the callback delivers or the step limit runs out. Dispose
 * stops the server host and puts back the static data path that Start changed.
 */
using Playroom.Platform;
using Playroom.Platform.Http;
using Playroom.Platform.Json;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine;

namespace Playroom.Tests.Platform;

public sealed class ContentServerHostTests : OwnProcessTest, IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("contenthost-").FullName;
    /// <summary>
    /// Read while the test object is being built, before Start points the path into root, so
    /// Dispose can restore the earlier value.
    /// </summary>
    private readonly string previousData = AppPaths.PersistentDataPath;
    private GameHarness? game;

    public ContentServerHostTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "ChildrenGame"));
        File.WriteAllText(Path.Combine(root, "content", "ChildrenGame", "PoetryRepair.txt"), "[{\"Problem\":\"静夜思\"}]");
    }

    public void Dispose()
    {
        // The host is stopped before root is removed, so nothing serves from a folder that is
        // going away. The harness is still null if a test fails before Start has created it.
        ContentServerHost.Stop();
        AppPaths.PersistentDataPath = previousData;
        game?.Dispose();
        Playroom.Tests.Util.TestFolders.Remove(root);
    }

    [Fact]
    public void Without_an_address_the_content_is_answered_in_process_on_a_host_that_never_resolves()
    {
        Start(contentServer: false);
        var loader = ChildrenGameApp.Instance.loadConfig!;
        // The same loader object shows an empty Url here and a full one after ServeContent, so Url
        // follows the server's state and is not fixed when the game starts.
        Assert.Equal(string.Empty, loader.Url);

        global::Playroom.Desktop.LocalServers.ServeContent(Path.Combine(root, "content"));

        Assert.Equal("http://content" + HttpPolicy.InProcessDomain + "/ChildrenGame/", loader.Url);
        Assert.True(HttpPolicy.IsInProcess(new Uri(loader.Url)));
        Assert.Equal("静夜思", (string)Assert.Single(Load(loader))[0]!["Problem"]);
        Assert.Contains(game!.LogSink.Lines, l => l.Message == "Content server answers in process at http://content" + HttpPolicy.InProcessDomain + "/");
    }

    [Fact]
    public void A_configured_address_on_the_in_process_domain_never_reaches_a_handler_or_the_network()
    {
        // The handler answers only the address the program built for it, when the setting is empty.
        var reserved = "http://content" + HttpPolicy.InProcessDomain + "/";
        Start(contentServer: true, new AppSettings { [ContentServerHost.BaseUrlSetting] = reserved });
        var loader = ChildrenGameApp.Instance.loadConfig!;
        Assert.Equal(reserved + "ChildrenGame/", loader.Url);
        // Nothing serves the name here, so the policy treats it as ordinary plain HTTP and the
        // load below ends without a result.
        Assert.False(HttpPolicy.IsAllowed(new Uri(reserved)));

        Assert.Empty(Load(loader, expectResult: false));
        Assert.True(game!.Host.StepUntil(() => game.LogSink.Contains(Engine.Logging.LogLevel.Error, HttpRequest.InsecureError), 1000, realDelayMs: 5));
    }

    [Fact]
    public void A_content_root_that_is_missing_faults_the_address_and_loads_fail_with_a_log_line()
    {
        Start(contentServer: false);
        global::Playroom.Desktop.LocalServers.ServeContent(Path.Combine(root, "nowhere"));

        // The failed start is logged by the time ServeContent returns, while the error of the load
        // itself may need further host steps.
        Assert.True(game!.LogSink.Contains(Engine.Logging.LogLevel.Error, "Content server failed to start"));
        Assert.Empty(Load(ChildrenGameApp.Instance.loadConfig!, expectResult: false));
        Assert.True(game.Host.StepUntil(() => game.LogSink.Contains(Engine.Logging.LogLevel.Error, "Content server unavailable"), 1000, realDelayMs: 5));
    }

    [Fact]
    public void After_a_stop_the_address_is_gone_and_loads_fail_with_a_log_line()
    {
        Start(contentServer: false);
        global::Playroom.Desktop.LocalServers.ServeContent(Path.Combine(root, "content"));
        global::Playroom.Desktop.LocalServers.Stop();

        Assert.Null(ContentServerHost.KnownBase());
        Assert.Empty(Load(ChildrenGameApp.Instance.loadConfig!, expectResult: false));
        Assert.True(game!.Host.StepUntil(() => game.LogSink.Contains(Engine.Logging.LogLevel.Error, "Content server unavailable"), 1000, realDelayMs: 5));
    }

    private void Start(bool contentServer, AppSettings? settings = null)
    {
        game = new GameHarness(settings: settings, contentServer: contentServer);
        // Set before the game starts, so that it starts with a data folder inside root, which
        // Dispose removes.
        AppPaths.PersistentDataPath = Path.Combine(root, "data");
        game.Start();
    }

    /// <summary>Loads the poetry file through the loader as a game does; the results its callback got.</summary>
    private List<JsonValue> Load(global::Playroom.Games.Content.ChildrenLoadConfig loader, bool expectResult = true)
    {
        var results = new List<JsonValue>();
        loader.LoadConfig("PoetryRepair", results.Add);
        // Waiting for a callback that never comes uses up the whole limit, so that case gets 50
        // steps instead of 1000.
        var done = game!.Host.StepUntil(() => results.Count > 0, expectResult ? 1000 : 50, realDelayMs: 5);
        Assert.Equal(expectResult, done);
        return results;
    }
}
