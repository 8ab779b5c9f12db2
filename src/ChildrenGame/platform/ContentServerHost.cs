using Playroom.Shell.Settings;
using Engine;

namespace Playroom.Platform;

/// <summary>
/// The content server inside the game process, used when no content base address is configured: the program serves
/// it with a handler over the content routes (see <see cref="EmbeddedServer"/>).
/// </summary>
public static class ContentServerHost
{
    public const string BaseUrlSetting = "ContentBaseUrl";

    private static readonly Ambient<EmbeddedServer> Servers = new(static () => new("Content server", "content", "No content server address: set " + BaseUrlSetting + " or serve the in-process content server."), renewedWithHost: false);

    private static EmbeddedServer Server => Servers.Value;

    /// <summary>The in-process server's base address, ending in "/"; faults when it is not served.</summary>
    public static Task<Uri> BaseAddress => Server.Address;

    /// <summary>Answers the in-process content address with <paramref name="handler"/>.</summary>
    public static void Serve(HttpMessageHandler handler) => Server.Serve(handler);

    /// <summary>The handler could not be made: content requests fail with the reason, logged once here.</summary>
    public static void Fail(Exception error) => Server.Fail(error);

    /// <summary>
    /// The content base address: the configured one when set, else the in-process server's. Read the settings on the
    /// main thread.
    /// </summary>
    public static Task<string> ResolveBase()
    {
        var configured = AppSettings.Current.Typed.ContentBaseUrl;
        if (configured.Length > 0)
        {
            return Task.FromResult(configured);
        }

        return BaseAddress.ContinueWith(
            t => t.GetAwaiter().GetResult().ToString(),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>The address of <paramref name="relative"/> below the content base address.</summary>
    public static Task<string> AddressOf(string relative) => ResolveBase().ContinueWith(
        t => t.GetAwaiter().GetResult() + relative,
        CancellationToken.None,
        TaskContinuationOptions.ExecuteSynchronously,
        TaskScheduler.Default);

    /// <summary>The content base address when there is one, else null.</summary>
    public static string? KnownBase()
    {
        var configured = AppSettings.Current.Typed.ContentBaseUrl;
        if (configured.Length > 0)
        {
            return configured;
        }

        return Server.Served ? Server.BaseAddress.ToString() : null;
    }

    /// <summary>Stops the in-process server, if it is served.</summary>
    public static void Stop() => Server.Stop();

    // A new process state forgets the server: a test without one must find no content address.
    static ContentServerHost() => ProcessState.Register(nameof(ContentServerHost), () => Server.Reset());
}
