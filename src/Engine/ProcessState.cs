namespace Engine;

/// <summary>
/// The one scope of process-wide state. Every singleton registers how it is reset when it is first created, so a
/// single <see cref="Reset"/> gives a test (or a benchmark) the state of a freshly started process.
/// </summary>
public static class ProcessState
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Action> Resets = [];

    /// <summary>Registers the reset of one piece of state; registering the same name again replaces it.</summary>
    public static void Register(string name, Action reset)
    {
        lock (Gate)
        {
            Resets[name] = reset;
        }
    }

    /// <summary>Runs every registered reset.</summary>
    public static void Reset()
    {
        Action[] all;
        lock (Gate)
        {
            all = [.. Resets.Values];
        }

        foreach (var reset in all)
        {
            reset();
        }
    }

    /// <summary>Runs the resets registered under <paramref name="names"/> (those not registered are skipped).</summary>
    public static void Reset(IEnumerable<string> names)
    {
        Action[] some;
        lock (Gate)
        {
            some = [.. names.Where(Resets.ContainsKey).Select(n => Resets[n])];
        }

        foreach (var reset in some)
        {
            reset();
        }
    }

    /// <summary>Names of the registered pieces of state (diagnostics and tests).</summary>
    public static IReadOnlyCollection<string> Registered
    {
        get
        {
            lock (Gate)
            {
                return [.. Resets.Keys];
            }
        }
    }
}
