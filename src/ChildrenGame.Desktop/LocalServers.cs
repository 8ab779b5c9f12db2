using Playroom.Net;
using Playroom.Platform;
using Playroom.Shell.Settings;
using ContentServer;
using Engine;
using Engine.Logging;
using Engine.Time;

namespace Playroom.Desktop;

/// <summary>
/// The servers the desktop program embeds for the game when no address is configured: the content server, the store
/// stand-in and the back-office stand-in, each a handler over its routes that answers the game's requests inside the
/// process (no socket, nothing to start). The game sees only their addresses.
/// </summary>
public static class LocalServers
{
    private static readonly Lock Gate = new();
    // Servers outside the app: they outlive its restarts.
    private static readonly Ambient<(StoreStandIn? Store, string? ClientId)> Stores = new(static () => (null, null), renewedWithHost: false);
    private static readonly Ambient<BackOfficeStandIn> BackOffices = new(static () => new(() => AppSettings.Current.Typed.AesKey), renewedWithHost: false);

    private static string? storeClientId { get => Stores.Value.ClientId; set => Stores.Value = Stores.Value with { ClientId = value }; }

    /// <summary>The store stand-in (tests inspect it), or null before one was served; one serves a whole run.</summary>
    public static StoreStandIn? Store { get => Stores.Value.Store; private set => Stores.Value = Stores.Value with { Store = value }; }

    /// <summary>The back-office stand-in (tests release its held requests through it); its key is the AesKey setting.</summary>
    public static BackOfficeStandIn BackOffice => BackOffices.Value;

    /// <summary>
    /// Serves each server whose address setting is empty: the content of <paramref name="contentRoot"/> (unless
    /// <paramref name="content"/> is false), the store stand-in and the back-office stand-in. The program and the test
    /// harness both start this way.
    /// </summary>
    public static void Serve(AppSettings settings, string contentRoot, bool content = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var options = settings.Typed;
        if (content && options.ContentBaseUrl.Length == 0)
        {
            ServeContent(contentRoot);
        }

        if (options.StoreApiBaseUrl.Length == 0)
        {
            ServeStore(options.StoreClientId);
        }

        if (options.GameApiWebBaseUrl.Length == 0)
        {
            ServeBackOffice();
        }
    }

    /// <summary>Serves <paramref name="contentRoot"/>; a missing folder leaves content unserved with an error line.</summary>
    public static void ServeContent(string contentRoot)
    {
        try
        {
            ContentServerHost.Serve(InProcessHandler.ForContent(contentRoot, null, Log.Warning));
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            ContentServerHost.Fail(e);
        }
    }

    /// <summary>Serves the store stand-in for <paramref name="clientId"/>; the stand-in (and its tokens) lasts while the id stays.</summary>
    public static void ServeStore(string clientId)
    {
        StoreStandIn store;
        lock (Gate)
        {
            if (Store == null || storeClientId != clientId)
            {
                // The stand-in shares the game's clock, as a real store shares real time with the device.
                Store = new StoreStandIn(clientId, new GameClockTime());
                storeClientId = clientId;
            }

            store = Store;
        }

        StoreServerHost.Serve(InProcessHandler.For(store.Map, Log.Warning));
    }

    /// <summary>Serves the back-office stand-in (<see cref="BackOffice"/>).</summary>
    public static void ServeBackOffice() => BackOfficeServerHost.Serve(InProcessHandler.For(BackOffice.Map, Log.Warning));

    /// <summary>Stops the servers served (requests still being answered end).</summary>
    public static void Stop()
    {
        ContentServerHost.Stop();
        StoreServerHost.Stop();
        BackOfficeServerHost.Stop();
    }

    private sealed class GameClockTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(Clock.UtcNow, TimeSpan.Zero);
    }
}
