using BenchmarkDotNet.Attributes;
using Playroom.Games.Puzzle;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Cutting a 1024 × 1024 picture into the board's 16 tiles, each a new picture holding its pixels (what the headless
/// host uploads), against one plain copy of the same pixels into a new buffer.
/// </summary>
[MemoryDiagnoser]
public class PuzzleCutBenchmarks
{
    private Texture2D picture = null!;

    [GlobalSetup]
    public void Setup()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Texture", "PicturePuzzle_1.png");
        picture = File.Exists(path) ? Texture2D.FromFile(path) : Noise(1024);
    }

    private static Texture2D Noise(int side)
    {
        var t = new Texture2D(side, side);
        new Random(1).NextBytes(t.Pixels);
        return t;
    }

    [Benchmark(Baseline = true)]
    public byte[] PlainCopy()
    {
        var copy = new byte[picture.Pixels.Length];
        Buffer.BlockCopy(picture.Pixels, 0, copy, 0, copy.Length);
        return copy;
    }

    [Benchmark]
    public Sprite[] CutIntoSixteenTiles() => PicturePuzzle.CutTiles(picture);
}
