using System.Reflection;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>Timed calls of a component's method by name.</summary>
public sealed class InvokeQueue
{
    private readonly List<(Component Owner, MethodInfo Method, double Due)> pending = [];
    private readonly EngineLoop engine;

    internal InvokeQueue(EngineLoop engine) => this.engine = engine;

    internal void Add(Component owner, MethodInfo method, double seconds) => pending.Add((owner, method, engine.Time + seconds));

    internal void Cancel(Component owner) => pending.RemoveAll(p => p.Owner == owner);

    internal bool IsPending(Component owner, string name) => pending.Exists(p => p.Owner == owner && p.Method.Name == name);

    internal void RunDue()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var due = pending.Where(p => p.Due <= engine.Time).OrderBy(p => p.Due).ToList();
        foreach (var p in due)
        {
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
                Log.Error((e.InnerException ?? e).ToString());
            }
        }
    }
}
