using Engine;
using BenchmarkDotNet.Attributes;
using Playroom.Platform;
using Playroom.Shell;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Scheduler;
using Playroom.Shell.Settings;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Storage;
using Engine.Time;
using Playroom.Desktop;

namespace Bench;

/// <summary>
/// One headless lobby frame (update and draw walk) with 200 toasts on screen. Toasts live 3 s; an iteration is 60
/// frames (1 s of game time) on a lobby rebuilt before it, so all 200 stay in flight while measured.
/// </summary>
public class ToastFrameBenchmarks
{
    private const int Toasts = 200;
    private const int FramesPerIteration = 60;

    private readonly MemoryLogSink log = new();
    private HeadlessHost host = null!;
    private ChildrenHintPanel panel = null!;

    [IterationSetup]
    public void Setup()
    {
        ProcessState.Reset();
        log.Clear();
        Log.SetSinks(log);
        host = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc));
        GameComposition.Compose(host, new AppSettings(), new GameRun(Directory.CreateTempSubdirectory("cg-bench-").FullName, new MemoryKeyValueStore()));
        GameComposition.Start(host);
        host.Step(2);
        panel = ChildrenHintPanel.Instance ?? throw new InvalidOperationException("No toast panel in the lobby.");
        for (var i = 0; i < Toasts; i++)
        {
            panel.OpenHintBox("提示" + i, true);
        }

        host.Step();
    }

    // Shown in the benchmark log: the measured frames must have had all toasts on screen.
    [IterationCleanup]
    public void Cleanup()
    {
        var visible = panel.GameObject.Children.Count(c => c != panel.hitlog && c.ActiveSelf);
        if (visible != Toasts)
        {
            Console.WriteLine($"Toasts in flight after the iteration: {visible}, expected {Toasts}");
        }
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration, 1)]
    public void Frame()
    {
        host.Step();
    }
}
