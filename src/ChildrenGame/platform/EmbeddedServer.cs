using Playroom.Platform.Http;
using Engine.Logging;

namespace Playroom.Platform;

/// <summary>
/// One of the game's embedded servers (content, store stand-in, back-office stand-in), used when its address setting
/// is empty: the program hands it a handler over the server's routes, and requests to its
/// <see cref="BaseAddress"/> are answered by that handler inside the process, with no socket. Nothing starts or
/// listens, so it is ready the moment it is served.
/// </summary>
public sealed class EmbeddedServer(string what, string hostName, string notServedMessage)
{
    private readonly Lock gate = new();
    private string? failure;
    private bool served;

    /// <summary>The address the server answers on, ending in "/": the in-process address of its host name.</summary>
    public Uri BaseAddress { get; } = HttpPolicy.InProcessAddress(hostName);

    public bool Served
    {
        get
        {
            lock (gate)
            {
                return served;
            }
        }
    }

    /// <summary>The base address while served; otherwise faulted with why there is none.</summary>
    public Task<Uri> Address
    {
        get
        {
            lock (gate)
            {
                if (served)
                {
                    return Task.FromResult(BaseAddress);
                }

                var task = Task.FromException<Uri>(new InvalidOperationException(failure ?? notServedMessage));
                _ = task.Exception; // observed: a run that never needs the server must not report it
                return task;
            }
        }
    }

    /// <summary>Answers the base address with <paramref name="handler"/> from now on (replacing one served before).</summary>
    public void Serve(HttpMessageHandler handler)
    {
        lock (gate)
        {
            HttpPolicy.ServeInProcess(BaseAddress, handler);
            served = true;
            failure = null;
        }

        Log.Info(what + " answers in process at " + BaseAddress);
    }

    /// <summary>The handler could not be made: requests fail with this reason and one error line is logged.</summary>
    public void Fail(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Error(what + " failed to start: " + error.Message);
        lock (gate)
        {
            HttpPolicy.ForgetInProcess(BaseAddress);
            served = false;
            failure = "The " + what.ToLowerInvariant() + " failed to start: " + error.Message;
        }
    }

    /// <summary>Stops answering and disposes the handler (requests still being answered end); later calls do nothing.</summary>
    public void Stop()
    {
        lock (gate)
        {
            HttpPolicy.StopInProcess(BaseAddress);
            served = false;
            failure = null;
        }
    }

    /// <summary>Stops answering without disposing the handler (a new process state in tests, which serves its own).</summary>
    public void Reset()
    {
        lock (gate)
        {
            HttpPolicy.ForgetInProcess(BaseAddress);
            served = false;
            failure = null;
        }
    }
}
