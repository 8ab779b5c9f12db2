namespace ContentServer.Tests;

/// <summary>The two servers the same routes run on: Kestrel (standalone program) and the game's loopback host.</summary>
public enum ServerKind
{
    Kestrel,
    Loopback,
}

public static class Servers
{
    public static async Task<IContentServer> StartAsync(ServerKind kind, string contentRoot, Action<Routes>? routes = null)
        => kind == ServerKind.Kestrel
            ? await ContentHost.StartAsync(contentRoot, ContentHost.DefaultUrl, routes)
            : await LoopbackHost.StartAsync(contentRoot, routes);
}
