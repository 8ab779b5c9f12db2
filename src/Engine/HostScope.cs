using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Where "the current host" lives. The program runs one host, so it is the process's. An async flow may take values of
/// its own (<see cref="PinFlow"/>): from then on it and the flows it forks have their own current host, registries,
/// in-process servers and log, so hosts run side by side in one process (test classes in parallel).
/// </summary>
public static class HostScope
{
    private static readonly AsyncLocal<FlowValues?> Flow = new();

    /// <summary>
    /// Gives the calling async flow values of its own of everything scoped to a flow, each fresh as in a new process
    /// when first used (a flow pinned already, here or by the flow it came from, keeps its values); the flows it forks
    /// afterwards share them. Call it synchronously at the top of the flow (a test's constructor or its first helper),
    /// so what nested async methods write lands in the flow's values instead of vanishing on their return.
    /// </summary>
    public static void PinFlow() => Flow.Value ??= new FlowValues();

    /// <summary>True when the calling flow has values of its own.</summary>
    public static bool Pinned => Flow.Value != null;

    internal static FlowValues? Current => Flow.Value;

    /// <summary>A new host in a pinned flow starts the flow's values afresh, as a new process would.</summary>
    internal static void BeginHost() => Flow.Value?.Renew();

    internal sealed class FlowValues
    {
        private readonly ConcurrentDictionary<IFlowValue, object> boxes = new();

        public object Box(IFlowValue owner) => boxes.GetOrAdd(owner, static o => o.NewBox());

        public void Renew()
        {
            foreach (var (owner, box) in boxes)
            {
                owner.Renew(box);
            }
        }
    }
}

internal interface IFlowValue
{
    object NewBox();

    void Renew(object box);
}

/// <summary>
/// A value that is the process's, or an async flow's once that flow was pinned (<see cref="HostScope.PinFlow"/>).
/// Unpinned flows, the program's among them, share the process's value as a plain static would.
/// </summary>
public sealed class Ambient<T> : IFlowValue
{
    private readonly Func<T> initial;
    private readonly bool renewedWithHost;
    private T shared;

    /// <summary>
    /// <paramref name="initial"/> makes the value a process or a pinned flow starts with. With
    /// <paramref name="renewedWithHost"/> a new host in a pinned flow starts it afresh, as a new process would; without,
    /// the value outlives the flow's hosts (the log's sinks, a stand-in for a server outside the app).
    /// </summary>
    public Ambient(Func<T> initial, bool renewedWithHost = true)
    {
        this.initial = initial;
        this.renewedWithHost = renewedWithHost;
        shared = initial();
    }

    public T Value
    {
        get => HostScope.Current is { } flow ? ((Box)flow.Box(this)).Item : shared;
        set
        {
            if (HostScope.Current is { } flow)
            {
                ((Box)flow.Box(this)).Item = value;
            }
            else
            {
                shared = value;
            }
        }
    }

    object IFlowValue.NewBox() => new Box(initial());

    void IFlowValue.Renew(object box)
    {
        if (renewedWithHost)
        {
            ((Box)box).Item = initial();
        }
    }

    private sealed class Box(T item)
    {
        public T Item = item;
    }
}
