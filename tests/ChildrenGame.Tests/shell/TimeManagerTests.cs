/*
 * Tests the shell's scheduler inside a started game, where AddSchedule takes a callback with a
 * delay in milliseconds and returns an id. Most tests call Step themselves with a tick value, so
 * they decide exactly how many steps happen; the others let the host's frames drive it. A task
 * added between steps is activated by the first step and can run from the second, which is why the
 * tests with a zero delay step twice. The game's own start also draws ids from the same counter,
 * so tests that look at ids reset it or filter by range.
 */
using Playroom.Shell.Scheduler;
using Engine.Logging;

namespace Playroom.Tests.Shell;

public sealed class TimeManagerTests : OwnProcessTest, IDisposable
{
    private readonly GameHarness game = new GameHarness().Start();

    private TimeManager Scheduler => Playroom.Shell.Registries.GameApp.Instance.TimeManagerScript!;

    public void Dispose() => game.Dispose();

    private void FixedStep() => game.Host.Step(3); // three 60 Hz frames hold at least two 50 Hz fixed steps

    [Fact]
    public void ADelayOfZeroRunsInTheSecondStepAfterTheCallNeverTheFirst()
    {
        var ran = false;
        Scheduler.AddSchedule(() => ran = true, 0);
        Scheduler.Step(Engine.Time.Clock.LocalNow.Ticks);
        Assert.False(ran);
        Scheduler.Step(Engine.Time.Clock.LocalNow.Ticks);
        Assert.True(ran);
    }

    [Fact]
    public void TasksDueInOneStepRunNewestFirst()
    {
        var order = new List<string>();
        Scheduler.AddSchedule(() => order.Add("A"), 0);
        Scheduler.AddSchedule(() => order.Add("B"), 0);
        Scheduler.AddSchedule(() => order.Add("C"), 0);
        // One tick value serves both steps, so the order comes from the scheduler and not from
        // time passing between them.
        var now = Engine.Time.Clock.LocalNow.Ticks;
        Scheduler.Step(now);
        Scheduler.Step(now);
        Assert.Equal(["C", "B", "A"], order);
    }

    [Fact]
    public void ATaskAddedByACallbackRunsInTheNextStep()
    {
        var order = new List<string>();
        Scheduler.AddSchedule(() => Scheduler.AddSchedule(() => order.Add("inner"), 0), 0);
        var now = Engine.Time.Clock.LocalNow.Ticks;
        Scheduler.Step(now);
        Scheduler.Step(now);
        // The second step ran the outer callback, which only queued the inner one. A task queued
        // inside a step needs one further step, where a task added between steps needs two.
        Assert.Empty(order);
        Scheduler.Step(now);
        Assert.Equal(["inner"], order);
    }

    [Fact]
    public void CancellingBetweenStepsPreventsTheRunAndRemainingTimeDropsToZero()
    {
        var ran = false;
        var id = Scheduler.AddSchedule(() => ran = true, 1000);
        // The lower bound leaves room for the clock to move by a millisecond between the two
        // calls.
        Assert.InRange(Scheduler.GetRemainTime(id), 999, 1000);
        Scheduler.removeMission(id);
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(ran);
        Assert.Equal(0, Scheduler.GetRemainTime(id));
        // An id that no task holds also answers 0, so 0 does not tell a cancelled task from an
        // unknown one.
        Assert.Equal(0, Scheduler.GetRemainTime(987654));
    }

    [Fact]
    public void AFailingCallbackIsLoggedOnceAndOthersStillRun()
    {
        var ran = 0;
        Scheduler.AddSchedule(() => ran++, 0);
        // The failing task sits between two good ones, so one of them comes after it in the step:
        // giving up at the exception would leave ran at 1.
        Scheduler.AddSchedule(() => throw new InvalidOperationException("boom"), 0);
        Scheduler.AddSchedule(() => ran++, 0);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, ran);
        Assert.Equal(1, game.LogSink.Count(LogLevel.Error, "boom"));
    }

    [Fact]
    public void IdsStartAtOneAndCountUpAcrossUsers()
    {
        // The lobby's start already drew ids; a fresh counter hands out 1 first.
        ConcurrentInteger.Id = 0;
        Assert.Equal(1, Scheduler.AddSchedule(() => { }, 5));
        Assert.Equal(2, Scheduler.AddSchedule(() => { }, 5));
        // Drawing directly from the counter yields the number after the two tasks, so other users
        // of it leave gaps between a scheduler's ids.
        Assert.Equal(3, ConcurrentInteger.GetId());
    }

    [Fact]
    public void ANestedStepIsRefusedWithAWarning()
    {
        var now = Engine.Time.Clock.LocalNow.Ticks;
        Scheduler.AddSchedule(() => Scheduler.Step(now), 0);
        Scheduler.Step(now);
        Scheduler.Step(now);
        Assert.True(game.LogSink.Contains(LogLevel.Warning, TimeManager.SkipWarning));
    }

    [Fact]
    public void MovingTheWallClockForwardMakesPendingTasksDue()
    {
        var ran = false;
        Scheduler.AddSchedule(() => ran = true, 3_600_000);
        FixedStep();
        // Only the wall clock moves: two hours exceed the delay of 3,600,000 ms, one hour, so the
        // task falls due without an hour of frames.
        game.Host.Clock.SetWallClock(game.Host.Clock.UtcNow.AddHours(2));
        FixedStep();
        Assert.True(ran);
    }

    [Fact]
    public void DroppingFinishedAndCancelledTasksKeepsTheRestInActivationOrder()
    {
        var order = new List<string>();
        var now = Engine.Time.Clock.LocalNow.Ticks;
        long Add(string name, long delay) => Scheduler.AddSchedule(() => order.Add(name), delay);
        Add("A", 0);
        var b = Add("B", 1000);
        Add("C", 0);
        Add("D", 1000);
        var e = Add("E", 0);
        Add("F", 1000);
        Scheduler.Step(now); // activates all six
        Scheduler.removeMission(e);
        Scheduler.removeMission(e); // twice is harmless
        Scheduler.removeMission(987654);
        Scheduler.Step(now); // E dropped first; C and A run
        Assert.Equal(["C", "A"], order);

        // The step after drops the two finished ones; the pending keep their order, so they still run newest first.
        Scheduler.Step(now);
        // Six adds in a row draw consecutive ids, so b - 1 is A and e + 1 is F. The range leaves
        // out tasks that the game scheduled itself.
        bool Ours(long id) => id >= b - 1 && id <= e + 1;
        // These are B, D and F: C took b + 1 and E took b + 3.
        Assert.Equal([b, b + 2, b + 4], Scheduler.nextTask.Where(Ours));
        Assert.Equal(3, Scheduler.allTimerTask.Keys.Count(Ours));
        // A millisecond is 10,000 ticks, so this step lies 1000 ms later and the three pending
        // tasks fall due together.
        Scheduler.Step(now + (1000 * 10_000));
        Assert.Equal(["C", "A", "F", "D", "B"], order);
        // A task that has run stays in the list until the following step drops it.
        Scheduler.Step(now + (1000 * 10_000));
        Assert.DoesNotContain(Scheduler.nextTask, Ours);
    }
}
