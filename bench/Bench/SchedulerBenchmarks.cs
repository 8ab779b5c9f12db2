using BenchmarkDotNet.Attributes;
using ChildrenGame.Shell.Scheduler;
using Engine.Time;

namespace Bench;

/// <summary>
/// One scheduler step with 10,000 tasks: all pending (the step only looks at them), all due (the step runs them).
/// The finished tasks leave the lists in the step after; StepDueThenNext minus StepDue is that step's cost.
/// </summary>
public class SchedulerBenchmarks
{
    private const int Tasks = 10_000;
    private const long TicksPerMs = 10_000;

    private readonly ManualClock clock = new(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
    private TimeManager pending = null!;
    private TimeManager due = null!;
    private long now;
    private int runs;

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
