namespace Engine;

/// <summary>
/// A piece of engine state that lives on the current host (its measurer, store, resources, folders), read through a
/// static facade in a layer below the host. The host layer binds where a host keeps its <typeparamref name="T"/>
/// (<see cref="BindHost"/>), so the facades' layers need not know hosts; before any host exists the value is a
/// detached one of its own, reset with the process state. One piece of state per type.
/// </summary>
internal sealed class HostValue<T>
    where T : class
{
    private static Func<T?>? fromHost;
    private static Func<T, bool>? toHost;
    private readonly Func<T> fresh;

    // Without a host: the process's, or a pinned flow's own (see HostScope), so hostless tests run side by side too.
    private readonly Ambient<T> detached;

    public HostValue(string name, Func<T> fresh)
    {
        this.fresh = fresh;
        detached = new Ambient<T>(fresh);
        ProcessState.Register(name, () => detached.Value = this.fresh());
    }

    /// <summary>The current host's value, or null while there is none (or no host layer is bound).</summary>
    public static T? OfHost => fromHost?.Invoke();

    public T Value
    {
        get => OfHost ?? detached.Value;
        set
        {
            if (toHost?.Invoke(value) != true)
            {
                detached.Value = value;
            }
        }
    }

    /// <summary>
    /// Binds where the current host keeps the value: <paramref name="get"/> gives null without a host, and
    /// <paramref name="set"/> (none for state a host never replaces) stores a value on it, false without a host.
    /// </summary>
    public static void BindHost(Func<T?> get, Func<T, bool>? set = null)
    {
        fromHost = get;
        toHost = set;
    }
}
