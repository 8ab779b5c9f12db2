using Engine.Logging;

namespace ChildrenGame.Platform;

/// <summary>
/// A loopback server of the game process, started in the background so no frame waits for it; users wait on
/// <see cref="BaseAddress"/>, which faults when it could not start.
/// </summary>
public sealed class BackgroundServer(string what, string notStartedMessage)
{
    // One start on demand at a time across all servers: a start may start or adopt several of them.
    private static readonly Lock StartGate = new();
    private readonly Lock gate = new();
    private Task<Uri> baseAddress = NotStarted(notStartedMessage);
    private Task<IRunningServer>? host;
    private Action? onDemand;
    private bool starting;

    /// <summary>The address; the first read after <see cref="StartWhenAsked"/> runs that start first.</summary>
    public Task<Uri> BaseAddress
    {
        get
        {
            lock (gate)
            {
                if (onDemand == null && !starting)
                {
                    return baseAddress;
                }
            }

            // A reader that arrives while another is starting waits for that start rather than seeing "not started".
            lock (StartGate)
            {
                Action? start;
                lock (gate)
                {
                    start = onDemand;
                    onDemand = null;
                    starting = start != null;
                }

                try
                {
                    start?.Invoke();
                }
                finally
                {
                    lock (gate)
                    {
                        starting = false;
                    }
                }
            }

            lock (gate)
            {
                return baseAddress;
            }
        }
    }

    /// <summary>The address as it stands, without starting a server asked for on demand.</summary>
    public Task<Uri> AddressSoFar
    {
        get
        {
            lock (gate)
            {
                return baseAddress;
            }
        }
    }

    /// <summary>
    /// Starts nothing now: the first read of <see cref="BaseAddress"/> runs <paramref name="start"/> (which starts or
    /// adopts this server) and then answers. A run that never needs the server never pays for it.
    /// </summary>
    public void StartWhenAsked(Action start)
    {
        lock (gate)
        {
            if (host == null)
            {
                onDemand = start;
            }
        }
    }

    public bool Started
    {
        get
        {
            lock (gate)
            {
                return host != null;
            }
        }
    }

    /// <summary>Starts the host once; later calls return the first start's address.</summary>
    public Task<Uri> Start(Func<Task<IRunningServer>> start)
    {
        lock (gate)
        {
            if (host != null)
            {
                return baseAddress;
            }

            onDemand = null;
            host = Task.Run(start);
            baseAddress = host.ContinueWith(
                t =>
                {
                    if (t.IsFaulted)
                    {
                        var e = t.Exception!.GetBaseException();
                        Log.Error(what + " failed to start: " + e.Message);
                        throw new InvalidOperationException("The " + what.ToLowerInvariant() + " failed to start: " + e.Message, e);
                    }

                    Log.Info(what + " listening on " + t.Result.BaseAddress);
                    return t.Result.BaseAddress;
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
            return baseAddress;
        }
    }

    /// <summary>Uses the address of a server started elsewhere that also serves this one's routes.</summary>
    public void Adopt(Task<Uri> address)
    {
        lock (gate)
        {
            if (host == null)
            {
                baseAddress = address;
                onDemand = null;
            }
        }
    }

    /// <summary>Stops the server, if this one started it.</summary>
    public async Task StopAsync()
    {
        Task<IRunningServer>? running;
        lock (gate)
        {
            running = host;
            host = null;
            onDemand = null;
            baseAddress = NotStarted(notStartedMessage);
        }

        if (running == null)
        {
            return;
        }

        try
        {
            // A server still starting is waited for, so it does not outlive its owner.
            await (await running.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DirectoryNotFoundException)
        {
            // It never started; that was logged then.
        }
    }

    /// <summary>Forgets the server without stopping it (tests that start their own).</summary>
    public void Reset()
    {
        lock (gate)
        {
            host = null;
            onDemand = null;
            baseAddress = NotStarted(notStartedMessage);
        }
    }

    private static Task<Uri> NotStarted(string message)
    {
        var task = Task.FromException<Uri>(new InvalidOperationException(message));
        _ = task.Exception; // observed: a run that never needs the server must not report it
        return task;
    }
}
