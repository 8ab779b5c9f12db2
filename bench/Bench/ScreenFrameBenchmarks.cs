using System.Numerics;
using BenchmarkDotNet.Attributes;
using Playroom.Desktop;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;
using Engine.Time;

namespace Bench;

/// <summary>
/// A whole frame's scene walk with a game screen open over the lobby (the frame a press that opens the screen draws),
/// headless: the draw calls go to a counter, so the figure is the walk and what it submits, not the rasteriser's
/// work; the setup prints how many calls one frame submits. The lobby alone for comparison.
/// </summary>
[MemoryDiagnoser]
public class ScreenFrameBenchmarks
{
    private readonly MemoryLogSink log = new();
    private readonly Counter counter = new();
    private HeadlessHost host = null!;

    /// <summary>The lobby's game button whose screen is open, or none.</summary>
    [Params("none", "game5", "game1")]
    public string Open { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        Log.SetSinks(log);
        host = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc));
        var settings = new AppSettings { ["AdSplashSeconds"] = "0", ["HowToPlay"] = "false" };
        GameComposition.Compose(host, settings, new GameRun(Directory.CreateTempSubdirectory("cg-bench-").FullName, new MemoryKeyValueStore()));
        GameComposition.Start(host);
        host.Step(300);
        if (Open != "none")
        {
            host.Click(ChildrenGameApp.Instance.childrenGame!.GameObject.FindRequired("bg/Games/" + Open));
            host.Step(300);
        }

        WholeFrame();
        Console.WriteLine($"// {Open}: {counter.Calls} draw calls in a whole frame");
    }

    [Benchmark]
    public int WholeFrame()
    {
        counter.Calls = 0;
        SceneRenderer.Draw(host.Loop, counter);
        return counter.Calls;
    }

    private sealed class Counter : IRenderer
    {
        public int Calls { get; set; }

        public void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom) => Calls++;

        public void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape) => Calls++;

        public void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees) => Calls++;

        public void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color) => Calls++;

        public void PushClip(RectF r)
        {
        }

        public void PopClip()
        {
        }
    }
}
