using Engine;

namespace Playroom.Platform;

/// <summary>
/// The store stand-in inside the game process, used when no store address is configured: the program serves it with
/// a handler over the stand-in's routes (see <see cref="EmbeddedServer"/>).
/// </summary>
public static class StoreServerHost
{
    private static readonly Ambient<EmbeddedServer> Servers = new(static () => new("Store stand-in", "store", "No store address: set " + StoreApi.BaseUrlSetting + " or serve the in-process store stand-in."), renewedWithHost: false);

    private static EmbeddedServer Server => Servers.Value;

    /// <summary>The in-process stand-in's base address; faults when it is not served.</summary>
    public static Task<Uri> BaseAddress => Server.Address;

    public static bool Served => Server.Served;

    /// <summary>Answers the in-process store address with <paramref name="handler"/>.</summary>
    public static void Serve(HttpMessageHandler handler) => Server.Serve(handler);

    /// <summary>Stops the stand-in, if it is served.</summary>
    public static void Stop() => Server.Stop();
}
