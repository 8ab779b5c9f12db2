using ContentServer;
using Engine.Time;

namespace ChildrenGame.Platform;

/// <summary>
/// The store stand-in inside the game process, on an ephemeral loopback port, used when no store address is
/// configured. It starts in the background so the first frame never waits for it.
/// </summary>
public static class StoreServerHost
{
    private static readonly BackgroundServer Server = new("Store stand-in", "No store address: set " + StoreApi.BaseUrlSetting + " or start the in-process store stand-in.");

    /// <summary>The running stand-in's base address; faults when it could not start.</summary>
    public static Task<Uri> BaseAddress => Server.BaseAddress;

    /// <summary>The running stand-in's state (tests inspect it), or null before a start.</summary>
    public static StoreStandIn? Store { get; private set; }

    /// <summary>
    /// Starts the stand-in for <paramref name="clientId"/>; <paramref name="contentRoot"/> is the folder the host serves
    /// beside it, and <paramref name="alsoMap"/> adds other stand-ins' routes to the same server.
    /// </summary>
    public static Task<Uri> Start(string contentRoot, string clientId, Action<Microsoft.AspNetCore.Builder.WebApplication>? alsoMap = null)
    {
        if (Server.Started)
        {
            return Server.BaseAddress;
        }

        // The stand-in shares the game's clock, as a real store shares real time with the device.
        var store = new StoreStandIn(clientId, new GameClockTime());
        Store = store;
        Directory.CreateDirectory(contentRoot);
        return Server.Start(() => ContentHost.StartAsync(contentRoot, ContentHost.DefaultUrl, app =>
        {
            store.Map(app);
            alsoMap?.Invoke(app);
        }));
    }

    /// <summary>Stops the stand-in, if one was started.</summary>
    public static Task StopAsync()
    {
        Store = null;
        return Server.StopAsync();
    }

    private sealed class GameClockTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(Clock.UtcNow, TimeSpan.Zero);
    }
}
