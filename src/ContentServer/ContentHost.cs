using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace ContentServer;

/// <summary>
/// A small Kestrel server for the game's content folder: "ChildrenGame/" + name + ".txt" and
/// "ChildrenGame/Image/" + name + ".png" below a content root. Runs in-process on an ephemeral
/// loopback port (the game's default run, tests) or as the standalone program.
/// </summary>
public sealed class ContentHost : IAsyncDisposable
{
    /// <summary>Loopback with an ephemeral port.</summary>
    public const string DefaultUrl = "http://127.0.0.1:0";

    /// <summary>The folder below the content root (and below the base address) that holds the content files.</summary>
    public const string ContentFolder = "ChildrenGame";

    /// <summary>The picture folder inside <see cref="ContentFolder"/>.</summary>
    public const string ImageFolder = "Image";

    public const string TextContentType = "text/plain; charset=utf-8";
    public const string PngContentType = "image/png";

    /// <summary>How long a cache may keep a content file before it asks again (with its validators).</summary>
    public const string CacheControl = "public, max-age=300";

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
        => StartAsync(contentRoot, url, null, ct);

    /// <summary>
    /// Starts serving <paramref name="contentRoot"/> on <paramref name="url"/>. <paramref name="mapEndpoints"/>
    /// runs after the content routes are mapped and before the server starts, so other stand-ins can add
    /// their own routes to the same server.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The content root does not exist.</exception>
    public static async Task<ContentHost> StartAsync(
        string contentRoot, string url, Action<WebApplication>? mapEndpoints, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        ArgumentException.ThrowIfNullOrWhiteSpace(url);

        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException("Content root not found: " + root);
        }

        // The empty builder reads no configuration files or environment: a host inside the game must not
        // pick up the game's appsettings.json or ASPNETCORE_* variables, and it registers only Kestrel and routing.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = root,
            EnvironmentName = "Production",
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(url);
        builder.Services.AddRoutingCore();
        // The console lifetime would swallow SIGTERM and keep a hosting process (the game) alive; whoever started
        // the host stops it, and the standalone program handles its own signals.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();

        builder.Logging.AddSimpleConsole();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A failed start (port taken) reaches the caller as the exception; the host's own copy with
        // its stack trace would only repeat it on the console.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);

        var app = builder.Build();
        MapContent(app, root);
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

    private static void MapContent(WebApplication app, string root)
    {
        var textPrefix = "/" + ContentFolder + "/";
        var imagePrefix = textPrefix + ImageFolder + "/";

        var realRoot = ContentFile.RealRoot(root);
        string[] methods = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods(textPrefix + "{name}.txt", methods, Endpoints.Run((ctx, name) =>
            Serve(ctx, root, realRoot, textPrefix, name, ".txt", TextContentType), "name"));
        app.MapMethods(imagePrefix + "{name}.png", methods, Endpoints.Run((ctx, name) =>
            Serve(ctx, root, realRoot, imagePrefix, name, ".png", PngContentType), "name"));
    }

    private static IResult Serve(HttpContext ctx, string root, string realRoot, string prefix, string name, string extension, string contentType)
    {
        // Route literals match case-insensitively; the folders and extensions do not.
        if (!ContentNames.IsValid(name) || !string.Equals(ctx.Request.Path.Value, prefix + name + extension, StringComparison.Ordinal))
        {
            return Results.NotFound();
        }

        var path = Path.GetFullPath(Path.Combine(root, prefix.TrimStart('/'), name + extension));
        if (!path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return Results.NotFound();
        }

        // A folder, a FIFO, a device or a link that leaves the content root counts as missing.
        FileStream? stream;
        try
        {
            stream = ContentFile.OpenInside(path, realRoot);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream = null;
        }

        if (stream == null)
        {
            return Results.NotFound();
        }

        // Validators and a public lifetime let a CDN or any HTTP cache carry the files; the result answers HEAD and
        // If-None-Match / If-Modified-Since (304) from them.
        var modified = File.GetLastWriteTimeUtc(stream.SafeFileHandle);
        var lastModified = new DateTimeOffset(modified.Ticks - (modified.Ticks % TimeSpan.TicksPerSecond), TimeSpan.Zero);
        var tag = new EntityTagHeaderValue("\"" + stream.Length.ToString("x", CultureInfo.InvariantCulture) + "-"
            + modified.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"");
        ctx.Response.Headers.CacheControl = CacheControl;
        return Results.Stream(stream, contentType, lastModified: lastModified, entityTag: tag);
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
