using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Scene;
using Engine.Time;

namespace Playroom.Shell.Scheduler;

/// <summary>
/// One-shot timer scheduler, stepped once per fixed step on the local wall clock. Due tasks run newest-activated
/// first; a task added between steps is activated at the end of the next step and examined from the step after.
/// </summary>
public sealed class TimeManager : Component
{
    public const string SkipWarning = "The game time fixed update method skip in frame!";

    public readonly Dictionary<long, TaskModel> allTimerTask = [];
    public readonly List<long> nextTask = [];
    public readonly Queue<long> nextAddTask = new();
    public readonly Queue<long> removeTask = new();
    public long nowUpdateTick;
    public int tickFrameCount;
    public bool isUpdateInNow;

    // How many first occurrences of each id the current step drops from the active list; kept to avoid a new map per step.
    private readonly Dictionary<long, int> dropping = [];

    private static long LocalTicks => Clock.LocalNow.Ticks;

    protected override void Awake() => GameApp.Instance.TimeManagerScript = this;

    /// <summary>Runs <paramref name="task"/> once, in the first fixed step at or after <paramref name="time"/> ms from now.</summary>
    public long AddSchedule(CallBack task, long time)
    {
        var id = ConcurrentInteger.GetId();
        allTimerTask[id] = new TaskModel(id, task, LocalTicks + (time * 10000));
        nextAddTask.Enqueue(id);
        return id;
    }

    /// <summary>One run about 20 ms later.</summary>
    public void AddUpdate(CallBack task) => AddSchedule(task, 20);

    /// <summary>Cancels from the start of the next step on; unknown ids are harmless.</summary>
    public void removeMission(long idx) => removeTask.Enqueue(idx);

    /// <summary>Milliseconds left, 0 when the task is unknown or overdue.</summary>
    public long GetRemainTime(long id)
    {
        if (!allTimerTask.TryGetValue(id, out var t))
        {
            return 0;
        }

        var left = (t.time - LocalTicks) / 10000;
        return left > 0 ? left : 0;
    }

    protected override void FixedUpdate() => Step(LocalTicks);

    /// <summary>One scheduler step at the given local ticks.</summary>
    public void Step(long ticks)
    {
        nowUpdateTick = ticks;
        tickFrameCount++;
        if (isUpdateInNow)
        {
            Log.Warning(SkipWarning);
            return;
        }

        isUpdateInNow = true;
        try
        {
            DropRemoved();

            for (var i = nextTask.Count - 1; i >= 0; i--)
            {
                if (i >= nextTask.Count)
                {
                    continue;
                }

                var id = nextTask[i];
                if (!allTimerTask.TryGetValue(id, out var task))
                {
                    removeTask.Enqueue(id);
                    continue;
                }

                if (task.time <= nowUpdateTick)
                {
                    removeTask.Enqueue(id);
                    try
                    {
                        task.execut();
                    }
                    catch (Exception e)
                    {
                        Log.Error(e.ToString());
                    }
                }
            }

            while (nextAddTask.Count > 0)
            {
                nextTask.Add(nextAddTask.Dequeue());
            }
        }
        finally
        {
            isUpdateInNow = false;
            tickFrameCount = 0;
        }
    }

    /// <summary>
    /// Takes every queued id: out of the map, and its first occurrence out of the active list. The list is compacted
    /// in one pass rather than searched once per id; the order of what stays is unchanged.
    /// </summary>
    private void DropRemoved()
    {
        if (removeTask.Count == 0)
        {
            return;
        }

        while (removeTask.Count > 0)
        {
            var id = removeTask.Dequeue();
            allTimerTask.Remove(id);
            dropping[id] = dropping.GetValueOrDefault(id) + 1;
        }

        var kept = 0;
        for (var i = 0; i < nextTask.Count; i++)
        {
            var id = nextTask[i];
            if (dropping.TryGetValue(id, out var left) && left > 0)
            {
                dropping[id] = left - 1;
                continue;
            }

            nextTask[kept++] = id;
        }

        nextTask.RemoveRange(kept, nextTask.Count - kept);
        dropping.Clear();
    }
}
