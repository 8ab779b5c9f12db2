using System.Diagnostics;
using System.Globalization;
using Playroom.Net;
using Playroom.Platform;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Scheduler;
using Playroom.Shell.Settings;
using ContentServer;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Storage;
using Engine.Time;
using Playroom.Desktop;

namespace Bench;

/// <summary>
/// Lobby frame work time (update and draw walk on the headless host) at a 60 Hz pace: idle 20 s, and while 20 queued
/// game-server posts drain against a loopback back office that answers each after 1 s, three rounds of each. Per-frame
/// percentiles need every frame's time, which BenchmarkDotNet does not report, so this runs on its own:
/// <c>dotnet run -c Release --project bench/Bench -- http-queue-frames</c>.
/// </summary>
public static class HttpQueueFrames
{
    public const string Command = "http-queue-frames";

    private const int Jobs = 20;
    private const int ReplyDelayMs = 1000;
    private const int IdleFrames = 1200;
    private const int Rounds = 3;
    private static readonly TimeSpan FramePace = TimeSpan.FromSeconds(1.0 / 60);

    public static async Task<int> RunAsync()
    {
        var folder = Directory.CreateTempSubdirectory("bench-backoffice-").FullName;
        var standIn = new BackOfficeStandIn(() => null);
        await using var server = await ContentHost.StartAsync(folder, ContentHost.DefaultUrl, standIn.Map);
        var web = new Uri(server.BaseAddress, BackOfficeStandIn.WebPath).ToString();

        var host = StartLobby();
        _ = ChildrenGameApp.Instance.childrenGame ?? throw new InvalidOperationException("No lobby.");

        // Warm-up: first frames build caches and the JIT settles.
        Measure(host, 240, () => false);

        // Idle and queued phases alternate, so drift in the machine's load shows in both alike.
        var idle = new List<double>();
        var queued = new List<double>();
        var answered = 0;
        for (var round = 0; round < Rounds; round++)
        {
            idle.AddRange(Report("idle", Measure(host, IdleFrames, () => false)));
            var target = answered + Jobs;
            for (var i = 0; i < Jobs; i++)
            {
                HttpCacheUtil.Instance.AddSendHttpEvent(true, web + "?delayMs=" + ReplyDelayMs, "cmd=job" + i, _ => answered++, false);
            }

            queued.AddRange(Report(Jobs + " jobs x 1 s", Measure(host, int.MaxValue, () => answered == target && HttpCacheUtil.Instance.RequestEventList.Count == 0)));
        }

        idle.AddRange(Report("idle", Measure(host, IdleFrames, () => false)));
        Report("all idle", idle);
        Report("all queued", queued);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"answered {answered}/{Rounds * Jobs}, server requests {standIn.Requests}; p99 queued / p99 idle = {Percentile(queued, 0.99) / Percentile(idle, 0.99):F2}"));
        Directory.Delete(folder, true);
        return answered == Rounds * Jobs ? 0 : 1;
    }

    private static HeadlessHost StartLobby()
    {
        ProcessState.Reset();
        Log.SetSinks(new MemoryLogSink());
        var host = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc));
        GameComposition.Compose(host, new AppSettings(), new GameRun(Directory.CreateTempSubdirectory("cg-bench-").FullName, new MemoryKeyValueStore()));
        GameComposition.Start(host);
        host.Step(2);
        return host;
    }

    /// <summary>Runs frames at the display pace until <paramref name="done"/> or the frame count; each frame's work time in ms.</summary>
    private static List<double> Measure(HeadlessHost host, int frames, Func<bool> done)
    {
        var times = new List<double>();
        var pace = Stopwatch.StartNew();
        for (var i = 0; i < frames && !done(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Clock.Advance(TimeSpan.FromSeconds(host.FrameSeconds));
            host.Loop.RunFrame();
            SceneRenderer.Draw(host.Loop, host.Renderer);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

            var next = FramePace * (i + 1);
            var wait = next - pace.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        return times;
    }

    private static double Percentile(List<double> ms, double q)
    {
        var sorted = ms.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }

    private static List<double> Report(string what, List<double> ms)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-16} {ms.Count,5} frames: p50 {Percentile(ms, 0.5):F3} ms, p99 {Percentile(ms, 0.99):F3} ms, max {ms.Max():F3} ms"));
        return ms;
    }
}
