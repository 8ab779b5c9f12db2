using System.Numerics;
using BenchmarkDotNet.Attributes;
using Playroom.Games.Content;
using Playroom.Games.Hanzi;
using Playroom.Platform.Json;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Engine.Time;

namespace Bench;

/// <summary>
/// Loading the writing game's strokes: the whole stroke file parsed and checked record by record (what arrives from
/// the content server or the cache), and one character built for drawing (outlines flattened and triangulated, each
/// corner placed along its median) — the one with the most strokes, and the simplest.
/// </summary>
[MemoryDiagnoser]
public class HanziLoadBenchmarks
{
    private string text = string.Empty;
    private Dictionary<string, HanziInfo> records = [];

    [Params("霜", "一")]
    public string Character { get; set; } = "霜";

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks(new MemoryLogSink());
        text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "ChildrenGame", HanziWriting.ContentName + ".txt"));
        records = ParseFile().ToDictionary(r => r.Char);
        Console.WriteLine($"// {HanziWriting.ContentName}.txt: {records.Count} characters, {text.Length} characters of text");
    }

    [Benchmark]
    public List<HanziInfo> ParseFile() => ContentRecords.Read<HanziInfo>(JsonValue.Parse(text), HanziWriting.ContentName, out _);

    [Benchmark]
    public HanziGlyph? BuildCharacter() => HanziGlyph.Build(records[Character]);
}

/// <summary>
/// A frame of the writing screen while the child traces: the screen open over the lobby with the character of the
/// most strokes, half of them written, the pointer held down and moved one point a frame (the child's line grows;
/// every 40 frames the stroke is let go, judged and refused, and a new one begun). Headless: input, update, dirty area and the
/// draw walk to the counting renderer; <see cref="HanziWindowFrameBenchmarks"/> draws into the real window.
/// </summary>
[MemoryDiagnoser]
public class HanziFrameBenchmarks
{
    private HeadlessHost host = null!;
    private WritingScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        WritingScene.Prepare();
        host = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc));
        scene = WritingScene.Open(host, () => host.Step());
    }

    [Benchmark]
    public void TracingFrame()
    {
        scene.Move();
        host.Step();
    }

}

/// <summary>
/// The same tracing frame in the real window (under an X server, e.g. xvfb-run): the whole host frame with the strokes
/// drawn through raylib and the changed area presented. No frame pacing.
/// </summary>
[MemoryDiagnoser]
public class HanziWindowFrameBenchmarks
{
    private ManualClock clock = null!;
    private RaylibHost host = null!;
    private WritingScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window benchmark needs an X display (run it under xvfb-run).");
        }

        WritingScene.Prepare();
        clock = new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
        host = new RaylibHost(clock, "bench", null);
        Raylib_cs.Raylib.SetTargetFPS(0);
        scene = WritingScene.Open(host, () => Frame());
    }

    [Benchmark]
    public bool TracingFrame()
    {
        scene.Move();
        return Frame();
    }

    /// <summary>The whole board drawn again: paper, grid, every stroke's outline, the written strokes (a stroke taken).</summary>
    [Benchmark]
    public bool WholeBoardFrame()
    {
        scene.RedrawBoard();
        return Frame();
    }

    /// <summary>For comparison: a frame in which only the status text's colour changes (a small label redrawn).</summary>
    [Benchmark]
    public bool LabelFrame()
    {
        scene.Nudge();
        return Frame();
    }

    private bool Frame()
    {
        clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        var drew = host.RunFrame();
        Raylib_cs.Raylib.PollInputEvents();
        return drew;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>The writing screen opened through the lobby on the embedded servers, its character half written.</summary>
internal sealed class WritingScene
{
    private const int StrokeFrames = 40;

    private readonly GameHost host;
    private readonly Vector2[] path;
    private int step;

    private WritingScene(GameHost host, Vector2[] path)
    {
        this.host = host;
        this.path = path;
    }

    /// <summary>A fresh process's state and the settings; before the host is made, as the program does.</summary>
    public static void Prepare()
    {
        ProcessState.Reset();
        AppSettings.Current = new AppSettings { ["AdSplashSeconds"] = "0", ["HowToPlay"] = "false" };
    }

    public static WritingScene Open(GameHost host, Action frame)
    {
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        var data = Directory.CreateTempSubdirectory("cg-bench-hanzi-").FullName;
        var store = new MemoryKeyValueStore();
        store.SetInt(StoredKeys.IsLogin, 1234);
        store.SetInt(StoredKeys.ConsentVersion, PolicyConsent.Version);
        Playroom.Desktop.GameComposition.Compose(host, new AppSettings { ["AdSplashSeconds"] = "0", ["HowToPlay"] = "false" }, new Playroom.Desktop.GameRun(data, store));
        Playroom.Desktop.GameComposition.Start(host);
        Until(frame, () => ChildrenGameApp.Instance.childrenGame?.LoginPanel is { ActiveSelf: false }, "the lobby", log);
        ChildrenGameApp.Instance.childrenGame!.GameBtn(7);
        Until(frame, () => ChildrenGameApp.Instance.hanziWriting?.Current != null, "the stroke file", log);
        var game = ChildrenGameApp.Instance.hanziWriting!;
        game.Show(game.Characters.OrderByDescending(c => c.Strokes.Length).First());
        game.FinishDemonstration();
        frame();

        // Half the strokes written, cleanly along their medians.
        var g = game.Current!;
        for (var k = 0; k < g.Strokes.Count / 2; k++)
        {
            var m = g.Strokes[k].Median;
            host.Loop.Input.PointerDown(game.ToDesign(m[0]));
            foreach (var p in m.Skip(1))
            {
                host.Loop.Input.PointerMove(game.ToDesign(p));
            }

            host.Loop.Input.PointerUp(game.ToDesign(m[^1]));
            frame();
        }

        Console.WriteLine($"// {g.Char}: {g.Strokes.Count} strokes, {game.StrokeIndex} written, {g.Strokes.Sum(s => s.Fill.TriangleCount)} triangles");

        // The next stroke's median walked backwards in small steps, as a hand moves between frames: each stroke is
        // refused, so the character stays as it is (with its hint showing from the second miss on).
        var median = g.Strokes[game.StrokeIndex].Median.Reverse().ToArray();
        var length = HanziStroke.Length(median);
        var points = Enumerable.Range(0, StrokeFrames).Select(i => game.ToDesign(Along(median, length * i / (StrokeFrames - 1)))).ToArray();
        return new WritingScene(host, points);
    }

    public void RedrawBoard() => ChildrenGameApp.Instance.hanziWriting!.GameObject.FindRequired(HanziWriting.BoardPath + "/strokes").GetComponent<Engine.UI.VectorGraphic>()!.Changed();

    public void Nudge()
    {
        var status = ChildrenGameApp.Instance.hanziWriting!.GameObject.FindRequired(HanziWriting.StatusPath).GetComponent<Engine.UI.Text>()!;
        status.Color = status.Color with { A = (byte)(status.Color.A == 255 ? 254 : 255) };
    }

    public void Move()
    {
        var i = step++ % StrokeFrames;
        if (i == 0)
        {
            host.Loop.Input.PointerDown(path[0]);
        }
        else if (i == StrokeFrames - 1)
        {
            host.Loop.Input.PointerUp(path[i]);
        }
        else
        {
            host.Loop.Input.PointerMove(path[i]);
        }
    }

    private static Vector2 Along(Vector2[] line, float d)
    {
        for (var i = 1; i < line.Length; i++)
        {
            var len = Vector2.Distance(line[i - 1], line[i]);
            if (d <= len || i == line.Length - 1)
            {
                return Vector2.Lerp(line[i - 1], line[i], len > 0 ? Math.Clamp(d / len, 0, 1) : 1);
            }

            d -= len;
        }

        return line[0];
    }

    private static void Until(Action frame, Func<bool> done, string what, MemoryLogSink log)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            frame();
            Thread.Sleep(2);
        }

        if (!done())
        {
            throw new InvalidOperationException("The benchmark's writing screen never got " + what + ":\n" + string.Join("\n", log.Lines.TakeLast(20).Select(l => l.Message)));
        }
    }

}
