namespace ContentServer.Tests;

/// <summary>
/// The two ways the same routes are served: the game's in-process handler (no socket) and the standalone program's
/// Kestrel host on an ephemeral loopback port.
/// </summary>
public enum Transport
{
    InProcess,
    Kestrel,
}

/// <summary>A route table served over one <see cref="Transport"/>, with a client that reaches it.</summary>
public sealed class Served : IAsyncDisposable
{
    /// <summary>Where the in-process routes answer: a host that never resolves, as the game's in-process addresses.</summary>
    public static readonly Uri InProcessAddress = new("http://content.local.invalid/");

    private readonly ContentHost? kestrel;
    private readonly InProcessHandler? handler;

    private Served(Transport transport, Uri baseAddress, ContentHost? kestrel, InProcessHandler? handler)
    {
        Transport = transport;
        BaseAddress = baseAddress;
        this.kestrel = kestrel;
        this.handler = handler;
        Client = NewClient();
    }

    public Transport Transport { get; }

    public Uri BaseAddress { get; }

    /// <summary>A client with <see cref="BaseAddress"/> as its base; disposed with this.</summary>
    public HttpClient Client { get; }

    public static async Task<Served> StartAsync(Transport transport, string contentRoot, Action<Routes>? routes = null)
    {
        if (transport == Transport.Kestrel)
        {
            var host = await ContentHost.StartAsync(contentRoot, ContentHost.DefaultUrl, routes);
            return new Served(transport, host.BaseAddress, host, null);
        }

        return new Served(transport, InProcessAddress, null, InProcessHandler.ForContent(contentRoot, routes));
    }

    /// <summary>Another client of the same server (its own connections, for Kestrel).</summary>
    public HttpClient NewClient(TimeSpan? timeout = null)
    {
        var client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.BaseAddress = BaseAddress;
        client.Timeout = timeout ?? TimeSpan.FromSeconds(100);
        return client;
    }

    /// <summary>Stops serving: Kestrel closes its port, the handler ends what it is answering and refuses the rest.</summary>
    public async Task StopAsync()
    {
        if (kestrel != null)
        {
            await kestrel.StopAsync();
        }

        handler?.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (kestrel != null)
        {
            await kestrel.DisposeAsync();
        }

        handler?.Dispose();
    }
}
