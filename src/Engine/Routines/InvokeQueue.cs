using System.Reflection;
using Engine.Logging;

namespace Engine.Routines;

/// <summary>Timed calls of a component's method by name; a call whose owner is gone by then is dropped.</summary>
public sealed class InvokeQueue
{
    private readonly List<(IRoutineOwner Owner, MethodInfo Method, double Due)> pending = [];
    private readonly List<(IRoutineOwner Owner, MethodInfo Method, double Due)> due = [];
    private readonly EngineLoop engine;

    internal InvokeQueue(EngineLoop engine) => this.engine = engine;

    internal void Add(IRoutineOwner owner, MethodInfo method, double seconds) => pending.Add((owner, method, engine.Time + seconds));

    internal void Cancel(IRoutineOwner owner) => pending.RemoveAll(p => p.Owner == owner);

    internal bool IsPending(IRoutineOwner owner, string name) => pending.Exists(p => p.Owner == owner && p.Method.Name == name);

    internal void RunDue()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // The due calls in order of their due time, equal times in the order they were asked for.
        due.Clear();
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Due > engine.Time)
            {
                continue;
            }

            var at = due.Count;
            // Due times 3, 1, 3 end up as 1, 3, 3: the strict comparison leaves an equal earlier
            // entry in front.
            while (at > 0 && due[at - 1].Due > p.Due)
            {
                at--;
            }

            due.Insert(at, p);
        }

        foreach (var p in due)
        {
            // Removed before the call, so a method that schedules itself again leaves only its new
            // entry.
            pending.Remove(p);
            if (!p.Owner.IsAlive)
            {
                continue;
            }

            try
            {
                p.Method.Invoke(p.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw; the inner exception is the useful one,
                // and the remaining calls still run.
                Log.Error((e.InnerException ?? e).ToString());
            }
        }
    }
}
