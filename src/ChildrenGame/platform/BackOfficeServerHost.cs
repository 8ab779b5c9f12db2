using ChildrenGame.Net;
using ChildrenGame.Shell.Settings;
using ContentServer;
using Microsoft.AspNetCore.Builder;

namespace ChildrenGame.Platform;

/// <summary>
/// The back-office stand-in inside the game process, used when no <see cref="GameApi.WebBaseUrlKey"/> is configured.
/// It shares the store stand-in's loopback server when that runs, else starts its own, in the background either way.
/// </summary>
public static class BackOfficeServerHost
{
    private static readonly BackgroundServer Server = new("Back-office stand-in", "No back-office address: set " + GameApi.WebBaseUrlKey + " or start the in-process back-office stand-in.");
    private static readonly BackOfficeStandIn StandInInstance = new(() => AppSettings.Current[GameApi.AesKeyKey]);

    /// <summary>The stand-in's state (tests release its held requests through it).</summary>
    public static BackOfficeStandIn StandIn => StandInInstance;

    /// <summary>The base address of the server that carries the stand-in, ending in "/"; faults when none could start.</summary>
    public static Task<Uri> BaseAddress => Server.BaseAddress;

    /// <summary>Adds the stand-in's routes to a server being built.</summary>
    public static void Map(WebApplication app) => StandInInstance.Map(app);

    /// <summary>Starts a server of its own for the stand-in; <paramref name="contentRoot"/> is the folder it serves beside it.</summary>
    public static Task<Uri> Start(string contentRoot)
    {
        Directory.CreateDirectory(contentRoot);
        return Server.Start(() => ContentHost.StartAsync(contentRoot, ContentHost.DefaultUrl, Map));
    }

    /// <summary>The address of the server already started or adopted; else starts one of its own.</summary>
    public static Task<Uri> EnsureStarted(string contentRoot)
    {
        var current = BaseAddress;
        return current.IsFaulted ? Start(contentRoot) : current;
    }

    /// <summary>Answers on a server started elsewhere that maps <see cref="Map"/> too.</summary>
    public static void Adopt(Task<Uri> address) => Server.Adopt(address);

    /// <summary>The game-server address (the stand-in's <see cref="BackOfficeStandIn.WebPath"/>) once the server is up, else null.</summary>
    public static string? KnownWebUrl()
    {
        var task = BaseAddress;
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

    private static string WebUrlOf(Uri baseAddress) => new Uri(baseAddress, BackOfficeStandIn.WebPath).ToString();
}
