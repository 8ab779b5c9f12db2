using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// The glyphs of the whole privacy policy (every distinct character of its 17 texts): rasterised at the one large size
/// layout used to measure with, against rasterised at the size the policy view draws them in a 1280 × 720 window
/// (36 design units, 24 pixels), against measuring them from the font's tables alone; and adding them to the atlas.
/// </summary>
[MemoryDiagnoser]
public class GlyphBenchmarks
{
    private GlyphSource source = null!;
    private byte[] fontBytes = [];
    private List<int> policy = [];
    private List<GlyphBitmap> drawn = [];

    [GlobalSetup]
    public void Setup()
    {
        var font = FontLocator.Find(null) ?? throw new InvalidOperationException("no CJK font installed");
        source = new GlyphSource(font);
        fontBytes = File.ReadAllBytes(font);
        var text = new StringBuilder();
        for (var n = 1; n <= 17; n++)
        {
            var file = Path.Combine(AppContext.BaseDirectory, "Resources", "Res", $"yinsi_{n}.txt");
            if (File.Exists(file))
            {
                text.Append(File.ReadAllText(file));
            }
        }

        policy = text.ToString().EnumerateRunes().Select(r => r.Value).Where(cp => cp >= 32).Distinct().ToList();
        drawn = source.Rasterize(policy, 24);
    }

    [Benchmark(Baseline = true)]
    public int RasteriseAtTheLargeSize() => source.Rasterize(policy, GlyphSource.BaseSize).Count;

    [Benchmark]
    public int RasteriseAtTheDrawnSize() => source.Rasterize(policy, 24).Count;

    [Benchmark]
    public int MeasureFromTheTables()
    {
        // The tables read afresh each time from the file's bytes, so nothing is remembered from the last run.
        var tables = FontTables.TryRead(fontBytes, out _)!;
        var sum = 0;
        foreach (var cp in policy)
        {
            var glyph = tables.GlyphIndex(cp);
            sum += glyph > 0 && tables.HasOutline(glyph) ? tables.AdvancePixels(glyph, GlyphSource.BaseSize) : 0;
        }

        return sum;
    }

    [Benchmark]
    public int AddToTheAtlas()
    {
        var atlas = new GlyphAtlas();
        atlas.Add(drawn);
        return atlas.GlyphCount;
    }
}
