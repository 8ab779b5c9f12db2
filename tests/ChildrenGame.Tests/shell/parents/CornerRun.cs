using System.Globalization;
using Playroom.Shell;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Scene;
using Engine.Storage;

namespace Playroom.Tests.Shell.Parents;

/// <summary>
/// Runs of the app over one data folder and one store file, on a manual clock in China's time zone, as a later start
/// (logged in before) with its lobby ready. <see cref="Restart"/> is a second run of the program, clock carried on.
/// </summary>
internal sealed class CornerRun : IDisposable
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai");

    /// <summary>10:00 local time on 2026-12-01.</summary>
    public static readonly DateTime Start = new(2026, 12, 1, 2, 0, 0, DateTimeKind.Utc);

    private readonly string data = Directory.CreateTempSubdirectory("childrengame-corner-").FullName;
    private readonly Dictionary<string, string> settings;

    public CornerRun(params (string Key, string Value)[] extra)
    {
        settings = new() { ["AdSplashSeconds"] = "0", [global::Playroom.Util.GameRandom.SeedSetting] = "4242" };
        foreach (var (k, v) in extra)
        {
            settings[k] = v;
        }

        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt(StoredKeys.IsLogin, 1234);
            global::Playroom.Tests.GameHarness.SeedConsent(store);
            store.SetInt(StoredKeys.TiLi, 99);
        }

        Game = Launch(Start);
    }

    public GameHarness Game { get; private set; }

    public string DataFolder => data;

    public string StorePath => Path.Combine(data, "prefs.db");

    public DateTime UtcNow => Game.Host.Clock.UtcNow;

    public ParentsCornerOpener Opener => Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<ParentsCornerOpener>();

    public bool Resting => Opener.Rest is { IsShowing: true };

    private GameHarness Launch(DateTime utc)
    {
        var app = new AppSettings();
        foreach (var (k, v) in settings)
        {
            app[k] = v;
        }

        var game = new GameHarness(SqliteKeyValueStore.Open(StorePath), utc, Zone, app, data).Start();
        Assert.True(game.Host.StepUntil(() => !game.Find(global::Playroom.Shell.Lobby.ChildrenGame.LoginPanelPath).ActiveSelf, 600, 5), "the lobby never became ready");
        game.Host.Advance(TimeSpan.FromSeconds(1));
        return game;
    }

    /// <summary>Ends this run (nothing saved at exit) and starts the program again at the same moment.</summary>
    public void Restart()
    {
        var now = UtcNow;
        Game.Dispose();
        Game = Launch(now);
    }

    /// <summary>Moves the engine's clock on by <paramref name="span"/>, a frame at least every minute.</summary>
    public void Play(TimeSpan span)
    {
        var left = span;
        while (left > TimeSpan.Zero)
        {
            var step = left < TimeSpan.FromMinutes(1) ? left : TimeSpan.FromMinutes(1);
            // The frame itself moves the clock on by its own length.
            Game.Host.Clock.Advance(step - TimeSpan.FromSeconds(Game.Host.FrameSeconds));
            Game.Host.Step();
            left -= step;
        }

        Settle();
    }

    /// <summary>Runs frames for a little over the time between two looks at the limit, so the last change has been seen.</summary>
    public void Settle() => Game.Host.Advance(TimeSpan.FromSeconds(ParentsCornerOpener.CheckSeconds * 1.2));

    /// <summary>Jumps to <paramref name="localHour"/> o'clock of the next local day.</summary>
    public void NextDay(int localHour = 10)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone).Date.AddDays(1).AddHours(localHour);
        Game.Host.Clock.Advance(TimeZoneInfo.ConvertTimeToUtc(local, Zone) - UtcNow);
        Game.Host.Step(2);
    }

    /// <summary>Presses the lobby's 家长 button and answers the gate on its keypad.</summary>
    public ParentsCorner EnterCorner()
    {
        Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
        PassGate();
        var corner = Opener.Corner;
        Assert.NotNull(corner);
        Assert.True(corner.GameObject.ActiveInHierarchy, "the corner did not open");
        return corner;
    }

    public void PassGate() => Answer(Opener.Gate!, right: true);

    /// <summary>Types the gate's sum (or one more than it) on its keypad and presses OK.</summary>
    public void Answer(ParentGate gate, bool right)
    {
        Assert.True(gate.IsOpen, "the gate is not open");
        var value = gate.Answer + (right ? 0 : 1);
        foreach (var digit in value.ToString(CultureInfo.InvariantCulture))
        {
            Game.Host.Click(gate.GameObject.FindRequired(ParentGate.KeypadPath + "/k" + digit));
        }

        Game.Host.Click(gate.GameObject.FindRequired(ParentGate.OkPath));
    }

    public GameObject Press(GameObject root, string path)
    {
        var target = root.FindRequired(path);
        Game.Host.Click(target);
        return target;
    }

    /// <summary>The game screens on show in the lobby's game area.</summary>
    public int OpenGames => Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.GamePanelPath).Children.Count(c => c.ActiveSelf);

    public void Dispose()
    {
        Game.Dispose();
        ProgressBook.Reset();
        global::Playroom.Shell.LearningRecord.CloseCurrent();
        Playroom.Tests.Util.TestFolders.Remove(data);
    }
}
