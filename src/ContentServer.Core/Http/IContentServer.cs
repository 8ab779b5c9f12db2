namespace ContentServer;

/// <summary>A running server of the content folder and whatever routes were added beside it.</summary>
public interface IContentServer : IAsyncDisposable
{
    /// <summary>The address the server answers on, ending in "/"; the game's content base address.</summary>
    Uri BaseAddress { get; }

    /// <summary>Full path of the folder being served.</summary>
    string ContentRoot { get; }

    /// <summary>Stops the server; later calls do nothing.</summary>
    Task StopAsync();
}
