namespace Engine.Hosting;

/// <summary>
/// The services of one running app, one instance per type: what a process-wide singleton would otherwise hold (the
/// learning record, the registries' instances, the settings). They live on the host, so a new host (a test, a
/// benchmark round) starts with none of the last one's state, and they are disposed with it, the last made first.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly Lock gate = new();
    private readonly Dictionary<Type, object> items = [];
    private readonly List<object> order = [];

    /// <summary>The instance of <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create)
        where T : class
    {
        lock (gate)
        {
            if (items.TryGetValue(typeof(T), out var found))
            {
                return (T)found;
            }
        }

        // Made outside the lock: a factory may ask for other services.
        var made = create();
        lock (gate)
        {
            if (items.TryGetValue(typeof(T), out var raced))
            {
                (made as IDisposable)?.Dispose();
                return (T)raced;
            }

            items[typeof(T)] = made;
            order.Add(made);
            return made;
        }
    }

    /// <summary>The instance of <typeparamref name="T"/>, or null when none was made or set.</summary>
    public T? Find<T>()
        where T : class
    {
        lock (gate)
        {
            return items.TryGetValue(typeof(T), out var found) ? (T)found : null;
        }
    }

    /// <summary>Puts <paramref name="value"/> in place of any instance of <typeparamref name="T"/> (null removes it; the old one is not disposed).</summary>
    public void Set<T>(T? value)
        where T : class
    {
        lock (gate)
        {
            if (items.Remove(typeof(T), out var old))
            {
                order.Remove(old);
            }

            if (value != null)
            {
                items[typeof(T)] = value;
                order.Add(value);
            }
        }
    }

    /// <summary>Removes the instance of <typeparamref name="T"/> and disposes it.</summary>
    public void Drop<T>()
        where T : class
    {
        object? old;
        lock (gate)
        {
            if (!items.Remove(typeof(T), out old))
            {
                return;
            }

            order.Remove(old);
        }

        (old as IDisposable)?.Dispose();
    }

    /// <summary>Removes and disposes every instance but those <paramref name="keep"/> picks, the last made first (a run that starts over).</summary>
    public void DisposeAllExcept(Func<object, bool> keep)
    {
        object[] gone;
        lock (gate)
        {
            gone = [.. order.Where(o => !keep(o))];
            foreach (var o in gone)
            {
                order.Remove(o);
                items.Remove(items.First(kv => ReferenceEquals(kv.Value, o)).Key);
            }
        }

        for (var i = gone.Length - 1; i >= 0; i--)
        {
            (gone[i] as IDisposable)?.Dispose();
        }
    }

    public void Dispose()
    {
        object[] all;
        lock (gate)
        {
            all = [.. order];
            order.Clear();
            items.Clear();
        }

        for (var i = all.Length - 1; i >= 0; i--)
        {
            (all[i] as IDisposable)?.Dispose();
        }
    }
}

/// <summary>
/// The services of the current host; before any host exists (pure unit tests, tools), a detached set of their own,
/// emptied with the process state.
/// </summary>
public static class HostServices
{
    private static readonly HostValue<GameServices> Slot = new("HostServices", () => new GameServices());

    public static GameServices Current => Slot.Value;
}
