using Engine;
using Playroom.Net;

namespace Playroom.Platform;

/// <summary>
/// The back-office stand-in inside the game process, used when no <see cref="GameApi.WebBaseUrlKey"/> is configured:
/// the program serves it with a handler over the stand-in's routes (see <see cref="EmbeddedServer"/>).
/// </summary>
public static class BackOfficeServerHost
{
    /// <summary>The game-server route of the stand-in, below its base address.</summary>
    public const string WebPath = "/web";

    private static readonly Ambient<EmbeddedServer> Servers = new(static () => new("Back-office stand-in", "backoffice", "No back-office address: set " + GameApi.WebBaseUrlKey + " or serve the in-process back-office stand-in."), renewedWithHost: false);

    private static EmbeddedServer Server => Servers.Value;

    /// <summary>The in-process stand-in's base address, ending in "/"; faults when it is not served.</summary>
    public static Task<Uri> BaseAddress => Server.Address;

    /// <summary>Answers the in-process back-office address with <paramref name="handler"/>.</summary>
    public static void Serve(HttpMessageHandler handler) => Server.Serve(handler);

    /// <summary>The game-server address (the stand-in's <see cref="WebPath"/>) while it is served, else null.</summary>
    public static string? KnownWebUrl() => Server.Served ? WebUrlOf(Server.BaseAddress) : null;

    /// <summary>The game-server address; faults when the stand-in is not served.</summary>
    public static Task<string> ResolveWebUrl() => BaseAddress.ContinueWith(
        t => WebUrlOf(t.GetAwaiter().GetResult()),
        CancellationToken.None,
        TaskContinuationOptions.ExecuteSynchronously,
        TaskScheduler.Default);

    /// <summary>Stops the stand-in, if it is served.</summary>
    public static void Stop() => Server.Stop();

    private static string WebUrlOf(Uri baseAddress) => new Uri(baseAddress, WebPath).ToString();
}
