using System.Diagnostics;
using System.Globalization;
using Playroom.Desktop;
using Playroom.Games.Puzzle;
using Playroom.Platform;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Logging;
using Engine.Raylib;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Press latency in the real window (run it under Xvfb): the program's own first scene, presses put into the input
/// router at a widget's centre, and the time from the press to the end of the first presented frame that shows its
/// result (the result's condition holds after that frame). The store login's "authorise" answers with its waiting
/// text; the wait until its dialog closes (the store's token request, then the blocking profile request) is reported
/// apart. A tour of a first start (consent, policy, store login),
/// every lobby button with its screen's back button, the stamina and sound dialogs, the picture chooser and the
/// encyclopaedia's next button. The frame-rate cap is off, so a figure is work and present, not the cap's wait.
/// <c>dotnet run -c Release --project bench/Bench -- press-latency [rounds]</c>; <c>-- picture-soak [changes]</c>
/// changes the puzzle picture through the chooser and prints the process's resident memory.
/// </summary>
public static class PressLatency
{
    public const string Command = "press-latency";
    public const string SoakCommand = "picture-soak";

    private static readonly List<(string Name, double Ms)> Presses = [];

    // Waits on the network that follow a press whose own answer is timed in Presses.
    private static readonly List<(string Name, double Ms)> Waits = [];
    private static RaylibHost host = null!;

    public static int Run(int rounds)
    {
        Start();
        Tour(rounds);
        Report();
        Stop();
        return 0;
    }

    public static int Soak(int changes)
    {
        Start();
        Login();
        Press("lobby: puzzle", Lobby("bg/Games/game1"), () => ChildrenGameApp.Instance.picturePuzzle is { GameObject.ActiveInHierarchy: true });
        var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
        var rss = new List<(int Change, long Kib)>();
        var heaps = new List<string>();
        for (var i = 0; i < changes; i++)
        {
            ChangePicture(puzzle, i % PictureItem.PictureCount);
            if (i == 9 || (i + 1) % 25 == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                Idle(100);
                rss.Add((i + 1, ResidentKib()));
                var gc = GC.GetGCMemoryInfo();
                heaps.Add($"anonymous {ResidentKib("RssAnon:") / 1024.0:F1} MiB, file-backed {ResidentKib("RssFile:") / 1024.0:F1} MiB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MiB");
            }
        }

        Console.WriteLine($"picture changes: {changes}, GPU textures held at the end: {host.GpuTextureCount}");
        for (var k = 0; k < rss.Count; k++)
        {
            Console.WriteLine($"after {rss[k].Change,4} changes: resident {rss[k].Kib / 1024.0,7:F1} MiB ({heaps[k]})");
        }

        // The puzzle's hint tables are built beside the first minute of play; the flat part is measured after them.
        var settled = rss.Where(r => r.Change >= Math.Min(50, changes)).ToList();
        var first = settled[0].Kib;
        var last = settled[^1].Kib;
        Console.WriteLine($"from change {settled[0].Change} to {changes}: growth {100.0 * (last - first) / first:F1} %, range {settled.Min(r => r.Kib) / 1024.0:F1}..{settled.Max(r => r.Kib) / 1024.0:F1} MiB");
        ReportPresses("chooser presses during the soak");
        Stop();
        return 0;
    }

    internal static RaylibHost Host => host;

    /// <summary>The data folder of the run <see cref="Start"/> began.</summary>
    internal static string DataFolder { get; private set; } = string.Empty;

    /// <summary>
    /// Builds the program's first scene in a window. <paramref name="storeOnDisk"/>: the key-value store is the program's
    /// SQLite file in the data folder (else one in memory); <paramref name="extra"/> are more settings.
    /// </summary>
    internal static void Start(bool storeOnDisk = false, params string[] extra)
    {
        var data = Directory.CreateTempSubdirectory("bench-press-").FullName;
        DataFolder = data;
        string[] args = ["--DataFolder=" + data, "--AdSplashSeconds=0", "--HowToPlay=false", "--RandomSeed=7", "--StoreLoginResult=", .. extra];
        var settings = AppSettings.LoadForProcess(args, w => Console.Error.WriteLine(w));
        var options = settings.Options(out var errors);
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join("; ", errors));
        }

        host = new RaylibHost(new SystemClock(), "儿童乐园", options.FontPath);
        RL.SetTargetFPS(0);
        GameComposition.Compose(host, settings, new GameRun(data, storeOnDisk ? SqliteKeyValueStore.Open(Path.Combine(data, "prefs.db")) : new MemoryKeyValueStore()));
        GameComposition.Start(host);
        Idle(1500);
    }

    internal static void Stop()
    {
        GameComposition.Stop(host);
        host.Dispose();
    }

    internal static void Login()
    {
        Press("login button", Lobby(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath), () => Gate is { IsOpen: true });
        PassGate();
        Press("consent: agree", Lobby("bg/YinSiPanel/panel/AgreePanel/btn_agree"), () => host.Loop.Root.Find("TapLoginLayer/loginDialog") is { ActiveInHierarchy: true });
        Authorise();
        WaitFor(() => !Active(Playroom.Shell.Lobby.ChildrenGame.LoginPanelPath), 20000);

        // The login's toasts pass first.
        Idle(4000);
    }

    private static void Tour(int rounds)
    {
        Press("login button", Lobby(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath), () => Gate is { IsOpen: true });
        PassGate();
        Press("consent: read the policy", Lobby("bg/YinSiPanel/panel/AgreePanel/readBtn"), () => Active("bg/YinSiPanel/panel/TextPanel"));
        Press("policy: close", Lobby("bg/YinSiPanel/panel/TextPanel/bg/btn_close"), () => !Active("bg/YinSiPanel/panel/TextPanel"));
        Press("consent: agree", Lobby("bg/YinSiPanel/panel/AgreePanel/btn_agree"), () => host.Loop.Root.Find("TapLoginLayer/loginDialog") is { ActiveInHierarchy: true });
        Authorise();
        WaitFor(() => !Active(Playroom.Shell.Lobby.ChildrenGame.LoginPanelPath), 20000);

        // The login's toasts pass first.
        Idle(4000);

        for (var round = 0; round < rounds; round++)
        {
            for (var game = 1; game <= 6; game++)
            {
                var before = GamePanel().Children.Count(c => c.ActiveSelf);
                Press("lobby: game" + game, Lobby("bg/Games/game" + game), () => GamePanel().Children.Count(c => c.ActiveSelf) > before);
                var screen = GamePanel().Children.Last(c => c.ActiveSelf);
                Idle(300);
                if (game == 1)
                {
                    var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
                    ChangePicture(puzzle, (round * 3) % PictureItem.PictureCount);
                }

                if (ChildrenGameApp.Instance.encyclopaedia is { } wiki && wiki.GameObject == screen)
                {
                    WaitFor(() => wiki.wikiInfos.Count > 0, 10000);
                    Idle(200);
                    var title = screen.FindRequired("bg/title").GetRequiredComponent<Text>();
                    for (var i = 0; i < 20; i++)
                    {
                        var was = title.Value;
                        Press("encyclopaedia: next", () => screen.Find("bg/nextBtn"), () => title.Value != was);
                        Idle(150);
                    }
                }

                Press("back to the lobby", () => Back(screen), () => !screen.ActiveInHierarchy);
                Idle(200);
            }

            Press("lobby: stamina", Lobby("bg/userInfo/tiliImg"), () => Active("bg/TiliPanel"));
            Press("stamina: close", Lobby("bg/TiliPanel/bg/closeBtn"), () => !Active("bg/TiliPanel"));
            var sound = Lobby("bg/userInfo/soundBtn");
            if (sound() != null)
            {
                var shownBefore = host.Loop.Root.GetComponentsInChildren<Playroom.Shell.Lobby.SoundSettingsPanel>().Count(p => p.GameObject.ActiveInHierarchy);
                Press("lobby: sound settings", sound, () => host.Loop.Root.GetComponentsInChildren<Playroom.Shell.Lobby.SoundSettingsPanel>().Count(p => p.GameObject.ActiveInHierarchy) > shownBefore);
                var panel = host.Loop.Root.GetComponentsInChildren<Playroom.Shell.Lobby.SoundSettingsPanel>().First(p => p.GameObject.ActiveInHierarchy);
                Press("sound settings: close", () => panel.GameObject.Find(Playroom.Shell.Lobby.SoundSettingsPanel.ClosePath), () => !panel.GameObject.ActiveInHierarchy);
            }
        }
    }

    /// <summary>
    /// Presses "authorise": the press answers with the dialog's waiting text. The dialog closes once the store's token
    /// request and the login's blocking profile request are done; that wait, from the same press, is kept apart.
    /// </summary>
    private static void Authorise()
    {
        var watch = Stopwatch.StartNew();
        Press("store login: authorise", () => host.Loop.Root.Find("TapLoginLayer/loginDialog/card/authoriseBtn"), () => host.Loop.Root.Find("TapLoginLayer/loginDialog/card/status")?.GetComponent<Text>()?.Value is { } text && text != TapLoginStandIn.LoginPrompt);
        if (!Presented(() => host.Loop.Root.Find("TapLoginLayer/loginDialog") is not { ActiveInHierarchy: true }, watch, 20))
        {
            throw new InvalidOperationException("store login: the dialog did not close within 20 s");
        }

        Waits.Add(("store login: authorise to dialog closed", watch.Elapsed.TotalMilliseconds));
    }

    internal static void ChangePicture(PicturePuzzle puzzle, int entry)
    {
        Press("puzzle: open the picture chooser", () => puzzle.renderingsImg?.GameObject, () => puzzle.allPicObj is { ActiveInHierarchy: true });
        Idle(100);
        var chooser = puzzle.allPicObj!.GetComponent<PictureItem>()!;
        Press("chooser: mark a picture", () => puzzle.allPicObj.Find(PictureItem.ContentPath + "/item" + entry), () => chooser.ChoosePicIndex == entry);

        // A child takes a moment between marking a picture and confirming it.
        Idle(250);
        Press("chooser: confirm", () => chooser.sureBtn?.GameObject, () => !puzzle.allPicObj.ActiveInHierarchy);
        Idle(100);
    }

    internal static GameObject? Back(GameObject screen)
    {
        foreach (var path in new[] { "bg/returnBtn", "bg/returnbtn", PicturePuzzle.ExitPath })
        {
            if (screen.Find(path) is { } b)
            {
                return b;
            }
        }

        return null;
    }

    internal static GameObject GamePanel() => ChildrenGameApp.Instance.childrenGame!.GameObject.FindRequired(Playroom.Shell.Lobby.ChildrenGame.GamePanelPath);

    private static Playroom.Shell.Parents.ParentGate? Gate =>
        ChildrenGameApp.Instance.childrenGame?.GameObject.Find(Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath)?.GetComponent<Playroom.Shell.Parents.ParentsCornerOpener>()?.Gate;

    /// <summary>The parents' gate before the consent: its answer on the keypad, then OK, which brings the consent.</summary>
    private static void PassGate()
    {
        var gate = Gate!;
        foreach (var digit in gate.Answer.ToString(CultureInfo.InvariantCulture))
        {
            var typed = gate.GameObject.FindRequired(Playroom.Shell.Parents.ParentGate.TypedPath).GetRequiredComponent<InputField>();
            var length = typed.Text.Length;
            Press("gate: keypad", () => gate.GameObject.Find(Playroom.Shell.Parents.ParentGate.KeypadPath + "/k" + digit), () => typed.Text.Length > length);
        }

        Press("gate: OK", () => gate.GameObject.Find(Playroom.Shell.Parents.ParentGate.OkPath), () => Active("bg/YinSiPanel/panel/AgreePanel"));
    }

    internal static Func<GameObject?> Lobby(string path) => () => ChildrenGameApp.Instance.childrenGame?.GameObject.Find(path);

    internal static bool Active(string lobbyPath) => ChildrenGameApp.Instance.childrenGame?.GameObject.Find(lobbyPath) is { ActiveInHierarchy: true };

    /// <summary>Presses at the widget's centre and times it until a presented frame shows the result.</summary>
    internal static void Press(string name, Func<GameObject?> target, Func<bool> shown)
    {
        var t = target() ?? throw new InvalidOperationException(name + ": nothing to press");
        var at = t.Rect.World.Center;
        var watch = Stopwatch.StartNew();
        host.Loop.Input.PointerDown(at);
        host.Loop.Input.PointerUp(at);
        if (Presented(shown, watch, 10))
        {
            Presses.Add((name, watch.Elapsed.TotalMilliseconds));
            return;
        }

        var hit = string.Join(", ", host.Loop.Root.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy && b.Rect.World.Contains(at)).Select(b => b.GameObject.Name));
        throw new InvalidOperationException(name + ": no frame showed the result within 10 s (buttons at the point: " + hit + ")");
    }

    /// <summary>Runs frames until a presented one shows <paramref name="shown"/>; false after <paramref name="seconds"/>.</summary>
    private static bool Presented(Func<bool> shown, Stopwatch watch, int seconds)
    {
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (host.RunFrame() && shown())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return false;
    }

    internal static void WaitFor(Func<bool> condition, int ms)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > ms)
            {
                throw new InvalidOperationException("timed out waiting");
            }

            if (!host.RunFrame())
            {
                Thread.Sleep(5);
            }
        }
    }

    internal static void Idle(int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            if (!host.RunFrame())
            {
                Thread.Sleep(5);
            }
        }
    }

    internal static long ResidentKib(string field = "VmRSS:")
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Length) - 1))];

    private static void Report()
    {
        Console.WriteLine($"{"press",-36} {"n",4} {"first",8} {"p50",8} {"max",8}  (ms, press to the presented frame that shows it)");
        foreach (var g in Presses.GroupBy(p => p.Name))
        {
            var ms = g.Select(p => p.Ms).ToArray();
            var sorted = ms.Order().ToArray();
            Console.WriteLine($"{g.Key,-36} {ms.Length,4} {ms[0],8:F1} {At(sorted, 0.5),8:F1} {sorted[^1],8:F1}");
        }

        ReportPresses("all presses");
        foreach (var g in Waits.GroupBy(p => p.Name))
        {
            Console.WriteLine($"{g.Key} (a network wait, not a press's answer): {string.Join(", ", g.Select(p => p.Ms.ToString("F1", CultureInfo.InvariantCulture)))} ms");
        }
    }

    /// <summary>The presses timed so far, in order; <see cref="ForgetPresses"/> starts the list again.</summary>
    internal static IReadOnlyList<(string Name, double Ms)> TimedPresses => Presses;

    internal static void ForgetPresses() => Presses.Clear();

    private static void ReportPresses(string what)
    {
        var all = Presses.Select(p => p.Ms).Order().ToArray();
        Console.WriteLine($"{what}: {all.Length}, p50 {At(all, 0.5):F1} ms, p99 {At(all, 0.99):F1} ms, max {all[^1]:F1} ms");
    }
}
