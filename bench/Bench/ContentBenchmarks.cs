using System.Collections;
using BenchmarkDotNet.Attributes;
using Playroom.Games.Content;
using ContentServer;
using Engine;
using Engine.Logging;
using Engine.Rendering;

namespace Bench;

/// <summary>The cache-name hash, and one picture download that is decoded, re-encoded and written to the cache.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private const string Name = "PoetryRepair.txt";
    private readonly string longUrl = "http://127.0.0.1:5080/ChildrenGame/Image/" + new string('a', 1000) + ".png";
    private string root = string.Empty;
    private ContentHost? server;
    private ChildrenLoadImage loader = null!;
    private string url = string.Empty;

    [GlobalSetup(Targets = [nameof(DownloadAndCache)])]
    public async Task Setup()
    {
        Log.SetSinks();
        root = Path.Combine(Path.GetTempPath(), "bench-content-" + Guid.NewGuid().ToString("N"));
        var images = Path.Combine(root, "content", "ChildrenGame", "Image");
        Directory.CreateDirectory(images);
        var picture = new Texture2D(512, 512);
        new Random(5).NextBytes(picture.Pixels);
        await File.WriteAllBytesAsync(Path.Combine(images, "noise.png"), picture.EncodeToPng());
        AppPaths.PersistentDataPath = Path.Combine(root, "data");
        server = await ContentHost.StartAsync(Path.Combine(root, "content"));
        url = server.BaseAddress + "ChildrenGame/Image/noise.png";
        loader = new ChildrenLoadImage();
    }

    [GlobalCleanup(Targets = [nameof(DownloadAndCache)])]
    public async Task Cleanup()
    {
        if (server != null)
        {
            await server.DisposeAsync();
        }

        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public int HashContentName() => StringHash.Compute(Name);

    [Benchmark]
    public int HashLongAddress() => StringHash.Compute(longUrl);

    /// <summary>GET of a 512 × 512 PNG from a loopback server, decode, PNG encode, cache write.</summary>
    [Benchmark]
    public int DownloadAndCache()
    {
        var got = 0;
        RunToEnd(loader.DownloadImage(url, t => got = t.Width));
        return got == 512 ? got : throw new InvalidOperationException("picture not delivered");
    }

    /// <summary>
    /// Drives a routine as the engine does: a yielded routine (the request's wait) runs to its end before the outer
    /// one resumes; any other yield is one frame.
    /// </summary>
    private static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
            else
            {
                Thread.Yield();
            }
        }
    }
}
