using ChildrenGame.Shell.Settings;
using Engine;

namespace ChildrenGame.Platform;

/// <summary>
/// The content server inside the game process, used when no content base address is configured. It starts in the
/// background so the first frame never waits for it; requests made before it is up wait on <see cref="BaseAddress"/>.
/// </summary>
public static class ContentServerHost
{
    public const string BaseUrlSetting = "ContentBaseUrl";

    private static readonly BackgroundServer Server = new("Content server", "No content server address: set " + BaseUrlSetting + " or start the in-process server.");

    /// <summary>The running server's base address, ending in "/"; faults when the server could not start.</summary>
    public static Task<Uri> BaseAddress => Server.BaseAddress;

    /// <summary>Starts the server the program provides (in the background); later calls return the first start's address.</summary>
    public static Task<Uri> Start(Func<Task<IRunningServer>> start) => Server.Start(start);

    /// <summary>Starts the server only when its address is first asked for (see <see cref="BackgroundServer.StartWhenAsked"/>).</summary>
    public static void StartWhenAsked(Action start) => Server.StartWhenAsked(start);

    /// <summary>Serves content from a server started elsewhere (the store stand-in's host also serves the content folder).</summary>
    public static void Adopt(Task<Uri> address) => Server.Adopt(address);

    /// <summary>
    /// The content base address: the configured one when set, else the in-process server's once it is up. Read the
    /// settings on the main thread; the returned task may complete later on another thread.
    /// </summary>
    public static Task<string> ResolveBase()
    {
        var configured = AppSettings.Current[BaseUrlSetting];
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

    /// <summary>The address of <paramref name="relative"/> below the content base address, once that is known.</summary>
    public static Task<string> AddressOf(string relative) => ResolveBase().ContinueWith(
        t => t.GetAwaiter().GetResult() + relative,
        CancellationToken.None,
        TaskContinuationOptions.ExecuteSynchronously,
        TaskScheduler.Default);

    /// <summary>The content base address when it is known now, else null.</summary>
    public static string? KnownBase()
    {
        var configured = AppSettings.Current[BaseUrlSetting];
        if (configured.Length > 0)
        {
            return configured;
        }

        var task = Server.AddressSoFar;
        return task.IsCompletedSuccessfully ? task.Result.ToString() : null;
    }

    /// <summary>Stops the in-process server, if one was started.</summary>
    public static Task StopAsync() => Server.StopAsync();

    // A new process state forgets the server without stopping it: one in-process server serves a whole test run.
    static ContentServerHost() => ProcessState.Register(nameof(ContentServerHost), Server.Reset);
}
