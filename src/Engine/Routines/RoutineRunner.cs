/*
 * Keeps the running routines and moves each one on when what it last yielded is over. Start runs
 * the first part at once through Advance, which steps the iterator on top of the routine's stack
 * until it yields something to wait for, ends or throws. AfterFixedStep resumes those waiting for
 * a fixed step, and AfterUpdate the rest. Both walk the one shared snapshot list, so neither may
 * run inside the other.
 */
using System.Collections;
using Engine.Logging;

namespace Engine.Routines;

/// <summary>Advances routines: once per frame, or after a fixed step for those that wait for one.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    private readonly List<Routine> snapshot = [];
    private readonly EngineLoop engine;

    internal RoutineRunner(EngineLoop engine) => this.engine = engine;

    public int Count => routines.Count;

    internal Routine Start(IRoutineOwner owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Listed before its first part runs, so that Finish or Stop called during Advance can take
        // it out again.
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsDone = true;
        routines.Remove(r);
    }

    internal void StopAll(IRoutineOwner owner)
    {
        // Backwards, so RemoveAt shifts only entries already checked.
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (routines[i].Owner == owner)
            {
                routines[i].IsDone = true;
                routines.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes routines waiting for the fixed step that just ran.</summary>
    internal void AfterFixedStep()
    {
        // A snapshot: resuming a routine may start or stop others.
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (!r.IsDone && r.WaitingFixed)
            {
                // Cleared first, because Advance sets it again if the routine yields another fixed
                // wait.
                r.WaitingFixed = false;
                Advance(r);
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame, an elapsed time or a condition.</summary>
    internal void AfterUpdate()
    {
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            // A routine stopped earlier in this pass is still in the snapshot; IsDone tells.
            if (r.IsDone || r.WaitingFixed)
            {
                continue;
            }

            switch (r.Wait)
            {
                // With 0.5 seconds yielded at time 2.0, ResumeAt is 2.5: a frame at 2.4 skips it,
                // one at 2.5 resumes it.
                case WaitForSeconds when engine.Time < r.ResumeAt:
                    continue;
                case WaitUntil u when !u.Condition():
                    continue;
                case Routine other when !other.IsDone:
                    continue;
                default:
                    Advance(r);
                    break;
            }
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.Stack.Count == 0)
            {
                Finish(r);
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                Finish(r);
                return;
            }

            // The body may have stopped its own routine during MoveNext; whatever it yielded then
            // is ignored.
            if (r.IsDone)
            {
                return;
            }

            if (!moved)
            {
                // A finished nested iterator hands back to the one below in the same call, without
                // waiting a frame.
                r.Stack.Pop();
                continue;
            }

            var y = top.Current;
            r.Wait = y;
            switch (y)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.ResumeAt = engine.Time + w.Seconds;
                    return;
                case WaitForFixedUpdate:
                    r.WaitingFixed = true;
                    return;
                default:
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        routines.Remove(r);
    }
}
