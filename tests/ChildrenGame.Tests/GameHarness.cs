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
    public GameHarness(IKeyValueStore? store = null, DateTime? utcStart = null, TimeZoneInfo? zone = null, AppSettings? settings = null, string? dataFolder = null, bool contentServer = true)
    {
        ProcessState.Reset();
        Host = new HeadlessHost(new ManualClock(utcStart ?? new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), zone ?? TimeZoneInfo.Utc), measurer: Metrics.Value);
        settings ??= new AppSettings();
        if (!settings.Has(global::ChildrenGame.Games.HowToPlay.Setting))
        {
            // Game tests play at once; the carousel's own tests turn it on.
            settings[global::ChildrenGame.Games.HowToPlay.Setting] = "false";
        }

        // Each app process gets its own data folder unless a restart reuses one (the store login keeps its token there).
        // A store given again is a restart: it comes with the folder it was used with, as the program's prefs.db lives
        // in its data folder beside each child's folder.
        FamilyStore = store ?? new MemoryKeyValueStore();
        DataFolder = dataFolder ?? FoldersOfStores.GetValue(FamilyStore, _ => Directory.CreateTempSubdirectory("childrengame-data-").FullName);
        FoldersOfStores.AddOrUpdate(FamilyStore, DataFolder);
        Log.SetSinks(LogSink);
        // Put together as the program puts itself together. Without contentServer, no content address is known until
        // the test serves or starts one of its own.
        global::ChildrenGame.Desktop.GameComposition.Compose(Host, settings, new global::ChildrenGame.Desktop.GameRun(DataFolder, FamilyStore, ServeContent: contentServer));
        Store = Host.Store;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IKeyValueStore, string> FoldersOfStores = [];

    /// <summary>The window's font metrics, measured once for the whole run.</summary>
    public static readonly Lazy<global::Engine.Raylib.FontMetrics?> Metrics = new(() => global::Engine.Raylib.FontMetrics.ForInstalledFont());

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    /// <summary>The store the game sees: the family's keys and those of the child playing.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>The family's store the harness was given (the login; each child's keys live in its folder).</summary>
    public IKeyValueStore FamilyStore { get; }

    public global::ChildrenGame.Shell.Profiles.ProfileBook Profiles => Host.Services.Find<global::ChildrenGame.Shell.Profiles.ProfileBook>() ?? throw new InvalidOperationException("No profiles.");

    public MemoryLogSink LogSink { get; } = new();

    public global::ChildrenGame.Shell.Lobby.ChildrenGame Lobby => ChildrenGameApp.Instance.childrenGame ?? throw new InvalidOperationException("No lobby.");

    public GameObject LobbyObject => Lobby.GameObject;

    /// <summary>Starts the app as the program does and runs its first frames.</summary>
    public GameHarness Start(int frames = 2)
    {
        global::ChildrenGame.Desktop.GameComposition.Start(Host);
        Host.Step(frames);
        return this;
    }

    public GameObject Find(string lobbyPath) => LobbyObject.Find(lobbyPath) ?? throw new MissingChildException(LobbyObject, lobbyPath);

    public void Click(string lobbyPath) => Host.Click(Find(lobbyPath));

    /// <summary>Gives the test the state of a freshly started process.</summary>
    public static void ResetProcessState() => ProcessState.Reset();

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        Host.Services.Find<global::ChildrenGame.Shell.Profiles.ProfileBook>()?.Dispose();
        (FamilyStore as IDisposable)?.Dispose();
    }
}
