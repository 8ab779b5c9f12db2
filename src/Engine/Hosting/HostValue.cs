namespace Engine.Hosting;

/// <summary>
/// A piece of engine state that lives on the current host, with a detached value of its own for code that runs
/// before any host exists (pure unit tests, tools). The detached value is reset with the process state.
/// </summary>
internal sealed class HostValue<T>
    where T : class
{
    private readonly Func<GameHost, T> get;
    private readonly Action<GameHost, T> set;
    private readonly Func<T> fresh;
    private T detached;

    public HostValue(string name, Func<GameHost, T> get, Action<GameHost, T> set, Func<T> fresh)
    {
        this.get = get;
        this.set = set;
        this.fresh = fresh;
        detached = fresh();
        ProcessState.Register(name, () => detached = this.fresh());
    }

    public T Value
    {
        get => GameHost.Current is { } host ? get(host) : detached;
        set
        {
            if (GameHost.Current is { } host)
            {
                set(host, value);
            }
            else
            {
                detached = value;
            }
        }
    }
}
