using ChildrenGame.Net;
using ChildrenGame.Platform;
using ChildrenGame.Shell.Settings;
using ContentServer;
using Engine.Logging;
using Engine.Time;

namespace ChildrenGame.Desktop;

/// <summary>
/// The loopback servers the desktop program runs for the game when no address is configured: the content server
/// and the store stand-in, on one ephemeral port of a <see cref="LoopbackHost"/>. The game sees only their addresses.
/// </summary>
public static class LocalServers
{
    /// <summary>The running store stand-in (tests inspect it), or null before a start.</summary>
    public static StoreStandIn? Store { get; private set; }

    /// <summary>The back-office stand-in (tests release its held requests through it); its key is the AesKey setting.</summary>
    public static BackOfficeStandIn BackOffice { get; } = new(() => AppSettings.Current[GameApi.AesKeyKey]);

    /// <summary>
    /// Without configured addresses, one loopback server in the background serves the content folder, the store
    /// stand-in and the back-office stand-in; requests asked for meanwhile wait for it.
    /// </summary>
    public static void Start(AppSettings settings, string contentRoot)
    {
        var needContent = !settings.Has(ContentServerHost.BaseUrlSetting);
        var needBackOffice = !settings.Has(GameApi.WebBaseUrlKey);
        if (!settings.Has(StoreApi.BaseUrlSetting))
        {
            var address = StartStore(contentRoot, StoreApi.ClientId);
            if (needContent)
            {
                ContentServerHost.Adopt(address);
            }

            if (needBackOffice)
            {
                BackOfficeServerHost.Adopt(address);
            }
        }
        else if (needBackOffice)
        {
            var address = StartBackOffice(contentRoot);
            if (needContent)
            {
                ContentServerHost.Adopt(address);
            }
        }
        else if (needContent)
        {
            StartContent(contentRoot);
        }
    }

    /// <summary>
    /// As <see cref="Start"/>, but only once one of the servers' addresses is first asked for: a run that opens no
    /// game and signs nobody in never starts a web server (its memory and start-up work).
    /// </summary>
    public static void StartWhenAsked(AppSettings settings, string contentRoot)
    {
        var once = new Lazy<bool>(() =>
        {
            Start(settings, contentRoot);
            return true;
        });
        void Run() => _ = once.Value;
        if (!settings.Has(StoreApi.BaseUrlSetting))
        {
            StoreServerHost.StartWhenAsked(Run);
        }

        if (!settings.Has(ContentServerHost.BaseUrlSetting))
        {
            ContentServerHost.StartWhenAsked(Run);
        }

        if (!settings.Has(GameApi.WebBaseUrlKey))
        {
            BackOfficeServerHost.StartWhenAsked(Run);
        }
    }

    /// <summary>A server of the back-office stand-in's own, with <paramref name="contentRoot"/> served beside it.</summary>
    public static Task<Uri> StartBackOffice(string contentRoot)
    {
        Directory.CreateDirectory(contentRoot);
        return BackOfficeServerHost.Start(async () => new Running(await LoopbackHost.StartAsync(contentRoot, BackOffice.Map, Log.Warning).ConfigureAwait(false)));
    }

    /// <summary>The address of the back-office server already started or adopted; else starts one of its own.</summary>
    public static Task<Uri> EnsureBackOffice(string contentRoot)
    {
        var current = BackOfficeServerHost.BaseAddress;
        return current.IsFaulted ? StartBackOffice(contentRoot) : current;
    }

    /// <summary>Serves <paramref name="contentRoot"/> on an ephemeral loopback port.</summary>
    public static Task<Uri> StartContent(string contentRoot)
        => ContentServerHost.Start(async () => new Running(await LoopbackHost.StartAsync(contentRoot, null, Log.Warning).ConfigureAwait(false)));

    /// <summary>
    /// Starts the store stand-in for <paramref name="clientId"/>, with <paramref name="contentRoot"/> and the back-office
    /// stand-in served beside it on the same server.
    /// </summary>
    public static Task<Uri> StartStore(string contentRoot, string clientId)
    {
        if (StoreServerHost.Started)
        {
            return StoreServerHost.BaseAddress;
        }

        // The stand-in shares the game's clock, as a real store shares real time with the device.
        var store = new StoreStandIn(clientId, new GameClockTime());
        Store = store;
        Directory.CreateDirectory(contentRoot);
        return StoreServerHost.Start(async () => new Running(await LoopbackHost.StartAsync(contentRoot, routes =>
        {
            store.Map(routes);
            BackOffice.Map(routes);
        }, Log.Warning).ConfigureAwait(false)));
    }

    /// <summary>Stops whichever servers were started.</summary>
    public static async Task StopAsync()
    {
        await ContentServerHost.StopAsync().ConfigureAwait(false);
        await StoreServerHost.StopAsync().ConfigureAwait(false);
        await BackOfficeServerHost.StopAsync().ConfigureAwait(false);
        Store = null;
    }

    private sealed class Running(IContentServer host) : IRunningServer
    {
        public Uri BaseAddress => host.BaseAddress;

        public ValueTask DisposeAsync() => host.DisposeAsync();
    }

    private sealed class GameClockTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(Clock.UtcNow, TimeSpan.Zero);
    }
}
