using BenchmarkDotNet.Attributes;
using Playroom.Shell;
using Playroom.Shell.Settings;
using Engine;
using Engine.Logging;
using Engine.Raylib;
using Engine.Time;
using Playroom.Desktop;
using Engine.Storage;

namespace Bench;

/// <summary>
/// One frame of the scrolling lobby in the real window (run under an X server, e.g. xvfb-run): each operation moves
/// the clock one 20 ms fixed step, so the notice moves 2 units, and runs the host's whole frame (input, update,
/// dirty area, draw, present). Partial: only the changed strip is redrawn and shown; otherwise the strip is redrawn
/// into the canvas and whole frames are swapped. No frame pacing: the library's frame wait is off.
/// </summary>
[MemoryDiagnoser]
public class LobbyWindowFrameBenchmarks
{
    private readonly MemoryLogSink log = new();
    private ManualClock clock = null!;
    private RaylibHost host = null!;

    [Params(true, false)]
    public bool PartialPresent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window benchmark needs an X display (run it under xvfb-run).");
        }

        ProcessState.Reset();
        Log.SetSinks(log);
        clock = new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
        host = new RaylibHost(clock, "bench", null, partialPresent: PartialPresent);
        Raylib_cs.Raylib.SetTargetFPS(0);
        GameComposition.Compose(host, new AppSettings { ["AdSplashSeconds"] = "0" }, new GameRun(Directory.CreateTempSubdirectory("cg-bench-").FullName, new MemoryKeyValueStore()));
        GameComposition.Start(host);
        for (var i = 0; i < 300; i++)
        {
            ScrollingFrame();
        }

        Console.WriteLine("// Present: " + (host.PresentsPartially ? "changed area only" : "whole frames"));
    }

    [Benchmark]
    public bool ScrollingFrame()
    {
        clock.Advance(TimeSpan.FromMilliseconds(20));
        var drew = host.RunFrame();
        // The window's loop polls the window after each frame (a swap does so itself); without it the library
        // would keep reporting the start-up resize.
        Raylib_cs.Raylib.PollInputEvents();
        return drew;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
