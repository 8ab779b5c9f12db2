using BenchmarkDotNet.Attributes;
using Playroom.Shell;
using Playroom.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Time;
using Playroom.Desktop;
using Engine.Storage;

namespace Bench;

/// <summary>
/// The steady lobby: one invocation runs 600 host frames (input, update, dirty area, glyphs, draw walk) after the
/// lobby has settled, so the allocation column is the allocation of 600 frames.
/// </summary>
[MemoryDiagnoser]
public class LobbyFrameBenchmarks
{
    public const int Frames = 600;

    private readonly MemoryLogSink log = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        Log.SetSinks(log);
        host = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc));
        GameComposition.Compose(host, new AppSettings { ["AdSplashSeconds"] = "0" }, new GameRun(Directory.CreateTempSubdirectory("cg-bench-").FullName, new MemoryKeyValueStore()));
        GameComposition.Start(host);
        host.Step(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        Console.WriteLine($"// Lobby: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames:F1} B per frame over {Frames} frames");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyFrame() => host.Step(Frames);

    /// <summary>The update part alone: the frame loop without drawing.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void UpdateOnly()
    {
        for (var i = 0; i < Frames; i++)
        {
            host.Clock.Advance(TimeSpan.FromSeconds(host.FrameSeconds));
            host.Loop.RunFrame();
        }
    }
}
