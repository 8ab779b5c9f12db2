using ChildrenGame.Platform;
using ChildrenGame.Shell;
using ChildrenGame.Shell.Registries;
using ChildrenGame.Shell.Scheduler;
using ChildrenGame.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;

namespace ChildrenGame.Tests;

/// <summary>A fresh app process on the headless host: registries reset, a store, the packaged resources, a log.</summary>
internal sealed class GameHarness : IDisposable
{
    public GameHarness(IKeyValueStore? store = null, DateTime? utcStart = null, TimeZoneInfo? zone = null, AppSettings? settings = null, string? dataFolder = null)
    {
        ResetProcessState();
        AppSettings.Current = settings ?? new AppSettings();
        // Each app process gets its own data folder unless a restart reuses one (the store login keeps its token there).
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("childrengame-data-").FullName;
        AppPaths.PersistentDataPath = DataFolder;
        if (!AppSettings.Current.Has(StoreApi.BaseUrlSetting))
        {
            // One in-process store stand-in serves every test of the run, as one serves the whole program run.
            StoreServerHost.Start(Path.Combine(AppContext.BaseDirectory, "content"), StoreApi.DevelopmentClientId);
        }

        Log.SetSinks(LogSink);
        Store = store ?? new MemoryKeyValueStore();
        Prefs.Store = Store;
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Host = new HeadlessHost(new ManualClock(utcStart ?? new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), zone ?? TimeZoneInfo.Utc));
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public IKeyValueStore Store { get; }

    public MemoryLogSink LogSink { get; } = new();

    public global::ChildrenGame.Shell.Lobby.ChildrenGame Lobby => ChildrenGameApp.Instance.childrenGame ?? throw new InvalidOperationException("No lobby.");

    public GameObject LobbyObject => Lobby.GameObject;

    /// <summary>Starts the app as the program does and runs its first frames.</summary>
    public GameHarness Start(int frames = 2)
    {
        Bootstrap.BuildFirstScene(Host.Loop);
        Host.Step(frames);
        return this;
    }

    public GameObject Find(string lobbyPath) => LobbyObject.Find(lobbyPath) ?? throw new MissingChildException(LobbyObject, lobbyPath);

    public void Click(string lobbyPath) => Host.Click(Find(lobbyPath));

    public static void ResetProcessState()
    {
        ProcessState.Reset();
        SimpleSingleton<ChildrenGameApp>.ResetForTests();
        SimpleSingleton<GameApp>.ResetForTests();
        SimpleSingleton<GameData>.ResetForTests();
        ConcurrentInteger.Id = 0;
        global::ChildrenGame.Shell.Lobby.ChildrenGame.waitTimeIndex = -1;
        AdDispatcher.ResetForTests();
        global::ChildrenGame.Shell.Lobby.ChildrenHintPanel.ResetForTests();
        ContentServerHost.ResetForTests();
        global::ChildrenGame.Platform.Http.HttpRequest.ResetLimits();
        TapSdk.ResetForTests();
        global::ChildrenGame.Account.TapTapManager.ResetForTests();
        global::ChildrenGame.Account.TapTapUtil.ResetForTests();
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        (Store as IDisposable)?.Dispose();
    }
}
