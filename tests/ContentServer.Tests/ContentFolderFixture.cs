using System.Collections.Concurrent;
using System.Text;

namespace ContentServer.Tests;

/// <summary>
/// A temp folder laid out like the repository's content root, served over one <see cref="Transport"/>. The route
/// hook adds a probe route and an echo of what a route sees, and records each request's raw target, so tests can
/// prove that a hostile path reached the routes unchanged.
/// </summary>
public abstract class ContentFolderFixture : IAsyncLifetime
{
    public const string ProbePath = "/probe/ping";
    public const string ProbeReply = "pong";

    /// <summary>Answers with what the route saw of the request, one "name=value" line each (see <see cref="Echo"/>).</summary>
    public const string EchoPath = "/probe/echo";

    /// <summary>A FIFO in the text folder: opening it for reading blocks until a writer comes.</summary>
    public const string PipeName = "Pipe";

    private readonly ConcurrentQueue<string> rawTargets = new();

    public string Folder { get; private set; } = "";
    public string ContentRoot => Path.Combine(Folder, "content");
    public abstract Transport Transport { get; }

    public Served Host { get; private set; } = null!;
    public HttpClient Client => Host.Client;
    public IReadOnlyCollection<string> RawTargets => rawTargets;

    /// <summary>Full path of a text file beside (not inside) the content root, without its ".txt".</summary>
    public string OutsideTextWithoutExtension => Path.Combine(Folder, "outside");

    public async Task InitializeAsync()
    {
        Folder = Directory.CreateTempSubdirectory("content-host-").FullName;
        var texts = Path.Combine(ContentRoot, ContentRoutes.ContentFolder);
        var images = Path.Combine(texts, ContentRoutes.ImageFolder);
        Directory.CreateDirectory(images);

        // Chinese text, CRLF and no BOM: the bytes must arrive untouched, not re-encoded.
        File.WriteAllBytes(Path.Combine(texts, "PoetryRepair.txt"),
            new UTF8Encoding(false).GetBytes("[{\"Problem\":\"床前明月光，\",\"Index\":2}]\r\n"));
        File.WriteAllBytes(Path.Combine(texts, "Level.2-b_c.txt"), "[]"u8.ToArray());

        // Larger than any single buffer, with every byte value, so truncation or text decoding shows.
        var png = new byte[200_000];
        new Random(7).NextBytes(png);
        "\x89PNG\r\n\x1a\n"u8.ToArray().CopyTo(png, 0);
        png[8] = 0x00;
        File.WriteAllBytes(Path.Combine(images, "Pic_1.png"), png);

        // Files a client must not reach.
        File.WriteAllText(Path.Combine(ContentRoot, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(ContentRoot, "secret.png"), "secret");
        File.WriteAllText(OutsideTextWithoutExtension + ".txt", "outside");
        File.WriteAllText(Path.Combine(texts, ".hidden.txt"), "hidden");
        File.WriteAllText(Path.Combine(texts, "Stray.png"), "not a picture folder");
        File.WriteAllText(Path.Combine(images, "Note.txt"), "not a text folder");
        Directory.CreateDirectory(Path.Combine(texts, "Folder.txt"));

        // Links and special files: only a link that stays inside the content root to a regular file is served.
        File.CreateSymbolicLink(Path.Combine(texts, "Alias.txt"), "PoetryRepair.txt");
        File.CreateSymbolicLink(Path.Combine(texts, "Escape.txt"), OutsideTextWithoutExtension + ".txt");
        File.CreateSymbolicLink(Path.Combine(texts, "Relative.txt"), "../../outside.txt");
        File.CreateSymbolicLink(Path.Combine(texts, "Zero.txt"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(images, "Loop.png"), "Loop.png");
        Assert.Equal(0, MakeFifo(Path.Combine(texts, PipeName + ".txt"), 0x1B6));

        Host = await Served.StartAsync(Transport, ContentRoot, routes =>
        {
            routes.Observe = request => rawTargets.Enqueue(request.RawTarget);
            routes.Map("GET", ProbePath, _ => Reply.Text(ProbeReply, "text/plain; charset=utf-8"));
            routes.Map(["GET", "POST", "PUT", "HEAD"], EchoPath, Echo);
        });
    }

    /// <summary>What a route sees of a request: method, target, host and port, a few headers, the query and the body.</summary>
    private static async Task<Reply> Echo(ServerRequest request)
    {
        var body = await request.ReadBodyTextAsync(1 << 16);
        string[] lines =
        [
            "method=" + request.Method,
            "target=" + request.RawTarget,
            "path=" + request.Path,
            "host=" + request.Host,
            "port=" + request.Port,
            "https=" + request.IsHttps,
            "length=" + request.ContentLength,
            "form=" + request.HasFormContentType,
            "authorization=" + request.Header("Authorization"),
            "x-many=" + request.Header("X-Many"),
            "a=" + string.Join('|', request.Query("a")),
            "body=" + body,
        ];
        return Reply.Text(string.Join('\n', lines), "text/plain; charset=utf-8");
    }

    /// <summary>An address below the server that HttpClient sends exactly as written (no dot-segment or escape clean-up).</summary>
    public Uri RawUri(string relative)
        => new(Host.BaseAddress + relative, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);
}

public sealed class KestrelContentFolder : ContentFolderFixture
{
    public override Transport Transport => Transport.Kestrel;
}

public sealed class InProcessContentFolder : ContentFolderFixture
{
    public override Transport Transport => Transport.InProcess;
}
