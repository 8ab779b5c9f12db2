using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ContentServer;

/// <summary>
/// The content folder (<see cref="ContentRoutes"/>) and any added routes on Kestrel: the standalone program's
/// server, and the tests' when they add ASP.NET Core middleware of their own. The game itself answers the same
/// routes in process, with no socket (<see cref="InProcessHandler"/>).
/// </summary>
public sealed class ContentHost : IAsyncDisposable
{
    /// <summary>Loopback with an ephemeral port.</summary>
    public const string DefaultUrl = "http://127.0.0.1:0";

    /// <summary>
    /// How long a stop waits for requests still being answered before their connections are cut. Idle kept-alive
    /// connections close at once; a client that holds a request open (half sent, or waiting on a held route) must
    /// not keep the process from exiting for the hosting default of 30 s.
    /// </summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(2);

    /// <summary>How long a client may take to send a request's headers (Kestrel's default is 30 s).</summary>
    public static readonly TimeSpan RequestHeadersTimeout = TimeSpan.FromSeconds(10);

    /// <inheritdoc cref="ContentRoutes.ContentFolder"/>
    public const string ContentFolder = ContentRoutes.ContentFolder;

    /// <inheritdoc cref="ContentRoutes.ImageFolder"/>
    public const string ImageFolder = ContentRoutes.ImageFolder;

    public const string TextContentType = ContentRoutes.TextContentType;
    public const string PngContentType = ContentRoutes.PngContentType;

    /// <inheritdoc cref="ContentRoutes.CacheControl"/>
    public const string CacheControl = ContentRoutes.CacheControl;

    private readonly WebApplication app;
    private int stopped;

    private ContentHost(WebApplication app, string contentRoot, Uri baseAddress)
    {
        this.app = app;
        ContentRoot = contentRoot;
        BaseAddress = baseAddress;
    }

    /// <summary>The address the server answers on, ending in "/"; the game's content base address.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Full path of the folder being served.</summary>
    public string ContentRoot { get; }

    /// <summary>Starts serving <paramref name="contentRoot"/> on <paramref name="url"/>.</summary>
    public static Task<ContentHost> StartAsync(string contentRoot, string url = DefaultUrl, CancellationToken ct = default)
        => StartAsync(contentRoot, url, null, null, ct);

    /// <summary>
    /// Starts serving <paramref name="contentRoot"/> on <paramref name="url"/>. <paramref name="routes"/> adds routes
    /// to the table beside the content (the stand-ins); <paramref name="mapEndpoints"/> runs after them and before
    /// the server starts, for ASP.NET Core middleware and endpoints of a caller's own.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The content root does not exist.</exception>
    public static async Task<ContentHost> StartAsync(
        string contentRoot, string url, Action<Routes>? routes, Action<WebApplication>? mapEndpoints = null, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        var root = ContentRoutes.CheckRoot(contentRoot);

        // The empty builder reads no configuration files or environment: a host inside a test must not
        // pick up the game's appsettings.json or ASPNETCORE_* variables, and it registers only Kestrel and routing.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = root,
            EnvironmentName = "Production",
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.RequestHeadersTimeout = RequestHeadersTimeout);
        builder.WebHost.UseUrls(url);
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        builder.Services.AddRoutingCore();
        // The console lifetime would swallow SIGTERM and keep a hosting process alive; whoever started
        // the host stops it, and the standalone program handles its own signals.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();

        builder.Logging.AddSimpleConsole();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A failed start (port taken) reaches the caller as the exception; the host's own copy with
        // its stack trace would only repeat it on the console.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);

        var app = builder.Build();
        var table = new Routes();
        ContentRoutes.Map(table, root);
        routes?.Invoke(table);
        KestrelRoutes.Map(app, table);
        mapEndpoints?.Invoke(app);

        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new ContentHost(app, root, ListeningAddress(app));
    }

    /// <summary>Stops the server; later calls do nothing.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            await app.StopAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private static Uri ListeningAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault()
            ?? throw new InvalidOperationException("The content server reports no listening address.");

        // Kestrel reports wildcard bindings as "http://[::]:port"; clients need a concrete host.
        var uri = new Uri(first);
        var builder = new UriBuilder(uri) { Path = "/" };
        if (uri.Host is "[::]" or "0.0.0.0")
        {
            builder.Host = IPAddress.Loopback.ToString();
        }

        return builder.Uri;
    }
}
