using System.Globalization;

namespace ContentServer;

/// <summary>
/// The content folder's routes: "ChildrenGame/" + name + ".txt" and "ChildrenGame/Image/" + name + ".png" below a
/// content root, with validators and a public cache lifetime, answering GET and HEAD.
/// </summary>
public static class ContentRoutes
{
    /// <summary>The folder below the content root (and below the base address) that holds the content files.</summary>
    public const string ContentFolder = "ChildrenGame";

    /// <summary>The picture folder inside <see cref="ContentFolder"/>.</summary>
    public const string ImageFolder = "Image";

    public const string TextContentType = "text/plain; charset=utf-8";
    public const string PngContentType = "image/png";

    /// <summary>How long a cache may keep a content file before it asks again (with its validators).</summary>
    public const string CacheControl = "public, max-age=300";

    /// <summary>The full path of <paramref name="contentRoot"/>.</summary>
    /// <exception cref="DirectoryNotFoundException">The content root does not exist.</exception>
    public static string CheckRoot(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException("Content root not found: " + root);
        }

        return root;
    }

    public static void Map(Routes routes, string root)
    {
        ArgumentNullException.ThrowIfNull(routes);
        var textPrefix = "/" + ContentFolder + "/";
        var imagePrefix = textPrefix + ImageFolder + "/";

        var realRoot = ContentFile.RealRoot(root);
        string[] methods = ["GET", "HEAD"];
        routes.Map(methods, textPrefix + "{name}.txt", request =>
            Task.FromResult(Serve(request, root, realRoot, textPrefix, ".txt", TextContentType)));
        routes.Map(methods, imagePrefix + "{name}.png", request =>
            Task.FromResult(Serve(request, root, realRoot, imagePrefix, ".png", PngContentType)));
    }

    private static Reply Serve(ServerRequest request, string root, string realRoot, string prefix, string extension, string contentType)
    {
        var name = request.RouteValue;

        // Route literals match case-insensitively; the folders and extensions do not.
        if (!ContentNames.IsValid(name) || !string.Equals(request.Path, prefix + name + extension, StringComparison.Ordinal))
        {
            return Reply.NotFound();
        }

        var path = Path.GetFullPath(Path.Combine(root, prefix.TrimStart('/'), name + extension));
        if (!path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return Reply.NotFound();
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
            return Reply.NotFound();
        }

        // Validators and a public lifetime let a CDN or any HTTP cache carry the files; the reply answers HEAD and
        // If-None-Match / If-Modified-Since (304) from them.
        var modified = File.GetLastWriteTimeUtc(stream.SafeFileHandle);
        var lastModified = new DateTimeOffset(modified.Ticks - (modified.Ticks % TimeSpan.TicksPerSecond), TimeSpan.Zero);
        var tag = "\"" + stream.Length.ToString("x", CultureInfo.InvariantCulture) + "-"
            + modified.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";
        var reply = Reply.File(stream, contentType, lastModified, tag);
        reply.Headers.Add(new("Cache-Control", CacheControl));
        return reply;
    }
}
