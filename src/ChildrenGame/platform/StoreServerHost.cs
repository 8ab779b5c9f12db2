using ContentServer;
using Engine.Logging;
using Engine.Time;

namespace ChildrenGame.Platform;

/// <summary>
/// The store stand-in inside the game process, on an ephemeral loopback port, used when no store address is
/// configured. It starts in the background so the first frame never waits for it.
/// </summary>
public static class StoreServerHost
{
    private static readonly Lock Gate = new();
    private static Task<Uri> baseAddress = NotStarted();
    private static Task<ContentHost>? host;

    /// <summary>The running stand-in's base address; faults when it could not start.</summary>
    public static Task<Uri> BaseAddress
    {
        get
        {
            lock (Gate)
            {
                return baseAddress;
            }
        }
    }

    /// <summary>The running stand-in's state (tests inspect it), or null before a start.</summary>
    public static StoreStandIn? Store { get; private set; }

    /// <summary>Starts the stand-in for <paramref name="clientId"/>; <paramref name="contentRoot"/> is the folder the host serves beside it.</summary>
    public static Task<Uri> Start(string contentRoot, string clientId)
    {
        lock (Gate)
        {
            if (host != null)
            {
                return baseAddress;
            }

            // The stand-in shares the game's clock, as a real store shares real time with the device.
            var store = new StoreStandIn(clientId, new GameClockTime());
            Store = store;
            Directory.CreateDirectory(contentRoot);
            host = Task.Run(() => ContentHost.StartAsync(contentRoot, ContentHost.DefaultUrl, store.Map));
            baseAddress = host.ContinueWith(
                t =>
                {
                    if (t.IsFaulted)
                    {
                        var e = t.Exception!.GetBaseException();
                        Log.Error("Store stand-in failed to start: " + e.Message);
                        throw new InvalidOperationException("The store stand-in failed to start: " + e.Message, e);
                    }

                    Log.Info("Store stand-in listening on " + t.Result.BaseAddress);
                    return t.Result.BaseAddress;
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
            return baseAddress;
        }
    }

    /// <summary>Stops the stand-in, if one was started.</summary>
    public static async Task StopAsync()
    {
        Task<ContentHost>? running;
        lock (Gate)
        {
            running = host;
            host = null;
            Store = null;
            baseAddress = NotStarted();
        }

        if (running != null)
        {
            try
            {
                await (await running.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                // It never started; that was logged then.
            }
        }
    }

    private static Task<Uri> NotStarted()
    {
        var task = Task.FromException<Uri>(new InvalidOperationException("No store address: set " + StoreApi.BaseUrlSetting + " or start the in-process store stand-in."));
        _ = task.Exception; // observed: a run that never asks the store must not report it
        return task;
    }

    private sealed class GameClockTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(Clock.UtcNow, TimeSpan.Zero);
    }
}
