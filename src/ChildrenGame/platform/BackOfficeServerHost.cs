using ChildrenGame.Net;

namespace ChildrenGame.Platform;

/// <summary>
/// The back-office stand-in inside the game process, used when no <see cref="GameApi.WebBaseUrlKey"/> is configured.
/// The program runs it on the store stand-in's loopback server when that runs, else on its own, in the background.
/// </summary>
public static class BackOfficeServerHost
{
    /// <summary>The game-server route of the stand-in, below its base address.</summary>
    public const string WebPath = "/web";

    private static readonly BackgroundServer Server = new("Back-office stand-in", "No back-office address: set " + GameApi.WebBaseUrlKey + " or start the in-process back-office stand-in.");

    /// <summary>The base address of the server that carries the stand-in, ending in "/"; faults when none could start.</summary>
    public static Task<Uri> BaseAddress => Server.BaseAddress;

    /// <summary>Starts the server the program provides for the stand-in (in the background).</summary>
    public static Task<Uri> Start(Func<Task<IRunningServer>> start) => Server.Start(start);

    /// <summary>Starts the server only when its address is first asked for (see <see cref="BackgroundServer.StartWhenAsked"/>).</summary>
    public static void StartWhenAsked(Action start) => Server.StartWhenAsked(start);

    /// <summary>Answers on a server started elsewhere that carries the stand-in's routes too.</summary>
    public static void Adopt(Task<Uri> address) => Server.Adopt(address);

    /// <summary>The game-server address (the stand-in's <see cref="WebPath"/>) once the server is up, else null.</summary>
    public static string? KnownWebUrl()
    {
        var task = Server.AddressSoFar;
        return task.IsCompletedSuccessfully ? WebUrlOf(task.Result) : null;
    }

    /// <summary>The game-server address once the server is up; faults when it could not start.</summary>
    public static Task<string> ResolveWebUrl() => BaseAddress.ContinueWith(
        t => WebUrlOf(t.GetAwaiter().GetResult()),
        CancellationToken.None,
        TaskContinuationOptions.ExecuteSynchronously,
        TaskScheduler.Default);

    /// <summary>Stops the stand-in's own server, if it started one.</summary>
    public static Task StopAsync() => Server.StopAsync();

    private static string WebUrlOf(Uri baseAddress) => new Uri(baseAddress, WebPath).ToString();
}
