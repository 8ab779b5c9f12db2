namespace ChildrenGame.Platform;

/// <summary>A loopback server the program started for the game (content, store stand-in); the game only needs its address.</summary>
public interface IRunningServer : IAsyncDisposable
{
    /// <summary>The address the server answers on, ending in "/".</summary>
    Uri BaseAddress { get; }
}
