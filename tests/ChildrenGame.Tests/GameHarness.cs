using Playroom.Platform;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Scheduler;
using Playroom.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;

namespace Playroom.Tests;

/// <summary>A fresh app process on the headless host: registries reset, a store, the packaged resources, a log.</summary>
internal sealed class GameHarness : IDisposable
{
    public GameHarness(IKeyValueStore? store = null, DateTime? utcStart = null, TimeZoneInfo? zone = null, AppSettings? settings = null, string? dataFolder = null, bool contentServer = true)
    {
        // A field initializer makes the harness before any constructor of the test runs: it takes its own values here.
        HostScope.PinFlow();
        ProcessState.Reset();
        Host = new HeadlessHost(new ManualClock(utcStart ?? new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), zone ?? TimeZoneInfo.Utc), measurer: Metrics.Value);
        settings ??= new AppSettings();
        if (!settings.Has(global::Playroom.Games.HowToPlay.Setting))
        {
            // Game tests play at once; the carousel's own tests turn it on.
            settings[global::Playroom.Games.HowToPlay.Setting] = "false";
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
        global::Playroom.Desktop.GameComposition.Compose(Host, settings, new global::Playroom.Desktop.GameRun(DataFolder, FamilyStore, ServeContent: contentServer));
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

    public global::Playroom.Shell.Profiles.ProfileBook Profiles => Host.Services.Find<global::Playroom.Shell.Profiles.ProfileBook>() ?? throw new InvalidOperationException("No profiles.");

    public MemoryLogSink LogSink { get; } = new();

    public global::Playroom.Shell.Lobby.ChildrenGame Lobby => ChildrenGameApp.Instance.childrenGame ?? throw new InvalidOperationException("No lobby.");

    public GameObject LobbyObject => Lobby.GameObject;

    /// <summary>Starts the app as the program does and runs its first frames.</summary>
    public GameHarness Start(int frames = 2)
    {
        global::Playroom.Desktop.GameComposition.Start(Host);
        Host.Step(frames);
        return this;
    }

    public GameObject Find(string lobbyPath) => LobbyObject.Find(lobbyPath) ?? throw new MissingChildException(LobbyObject, lobbyPath);

    public void Click(string lobbyPath) => Host.Click(Find(lobbyPath));

    /// <summary>The lobby's parents' gate, once something has opened it.</summary>
    public global::Playroom.Shell.Parents.ParentGate Gate =>
        Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<global::Playroom.Shell.Parents.ParentsCornerOpener>().Gate
        ?? throw new InvalidOperationException("The parents' gate was never opened.");

    /// <summary>Types the open gate's answer (or one more than it) on its keypad and presses OK, as a parent does.</summary>
    public void AnswerGate(bool right = true)
    {
        var gate = Gate;
        Assert.True(gate.IsOpen, "the parents' gate is not open");
        foreach (var digit in (gate.Answer + (right ? 0 : 1)).ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Host.Click(gate.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentGate.KeypadPath + "/k" + digit));
        }

        Host.Click(gate.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentGate.OkPath));
    }

    /// <summary>Answers the open gate right: what a parent does between the login button and the consent panel.</summary>
    public void PassGate() => AnswerGate(right: true);

    /// <summary>Stores a parent's consent to the current policy, as a device that agreed before has it.</summary>
    public static void SeedConsent(IKeyValueStore store)
    {
        store.SetInt(global::Playroom.Shell.StoredKeys.ConsentVersion, global::Playroom.Shell.PolicyConsent.Version);
        store.SetString(global::Playroom.Shell.StoredKeys.ConsentTime, "2026-12-01T00:00:00Z");
    }

    /// <summary>Gives the test the state of a freshly started process.</summary>
    public static void ResetProcessState() => ProcessState.Reset();

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        Host.Services.Find<global::Playroom.Shell.Profiles.ProfileBook>()?.Dispose();
        // The store the game ends with: after a withdrawal it is the family's store opened afresh, not the one given.
        (Host.Store as IDisposable)?.Dispose();
        (FamilyStore as IDisposable)?.Dispose();
    }
}
