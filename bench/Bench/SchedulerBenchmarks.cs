using BenchmarkDotNet.Attributes;
using Playroom.Shell.Scheduler;
using Engine.Time;

namespace Bench;

/// <summary>
/// One scheduler step with many tasks: all pending (the step only looks at them), all due (the step runs them), and
/// the step after a due step, which drops every finished task (StepAfterDue). StepDueThenNext is both together.
/// </summary>
public class SchedulerBenchmarks
{
    private const long TicksPerMs = 10_000;

    private readonly ManualClock clock = new(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
    private TimeManager pending = null!;
    private TimeManager due = null!;
    private long now;
    private int runs;

    [Params(10_000, 100_000)]
    public int Tasks { get; set; }

    [GlobalSetup(Target = nameof(StepPending))]
    public void SetupPending()
    {
        Clock.Current = clock;
        now = Clock.LocalNow.Ticks;
        pending = Filled(3_600_000);
    }

    // Every step runs (and so consumes) the due tasks: each measured step needs a fresh set.
    [IterationSetup(Targets = [nameof(StepDue), nameof(StepDueThenNext)])]
    public void SetupDue()
    {
        Clock.Current = clock;
        now = Clock.LocalNow.Ticks;
        due = Filled(0);
    }

    // The measured step only drops what the due step finished.
    [IterationSetup(Target = nameof(StepAfterDue))]
    public void SetupAfterDue()
    {
        SetupDue();
        due.Step(now + TicksPerMs);
    }

    [Benchmark]
    public int StepPending()
    {
        pending.Step(now);
        return pending.nextTask.Count;
    }

    [Benchmark]
    [InvocationCount(1, 1)]
    public int StepDue()
    {
        due.Step(now + TicksPerMs);
        return runs;
    }

    [Benchmark]
    [InvocationCount(1, 1)]
    public int StepDueThenNext()
    {
        due.Step(now + TicksPerMs);
        due.Step(now + (2 * TicksPerMs));
        return due.nextTask.Count;
    }

    [Benchmark]
    [InvocationCount(1, 1)]
    public int StepAfterDue()
    {
        due.Step(now + (2 * TicksPerMs));
        return due.nextTask.Count;
    }

    /// <summary>A scheduler holding <see cref="Tasks"/> activated tasks due <paramref name="delayMs"/> from now.</summary>
    private TimeManager Filled(long delayMs)
    {
        var tm = new TimeManager();
        for (var i = 0; i < Tasks; i++)
        {
            tm.AddSchedule(() => runs++, delayMs);
        }

        // Added tasks are activated at the end of a step and examined from the next one on.
        tm.Step(now);
        return tm;
    }
}
