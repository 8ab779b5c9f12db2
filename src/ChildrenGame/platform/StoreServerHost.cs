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

    public static bool Started => Server.Started;

    /// <summary>Starts the stand-in the program provides (in the background); later calls return the first start's address.</summary>
    public static Task<Uri> Start(Func<Task<IRunningServer>> start) => Server.Start(start);

    /// <summary>Starts the server only when its address is first asked for (see <see cref="BackgroundServer.StartWhenAsked"/>).</summary>
    public static void StartWhenAsked(Action start) => Server.StartWhenAsked(start);

    /// <summary>Stops the stand-in, if one was started.</summary>
    public static Task StopAsync() => Server.StopAsync();
}
