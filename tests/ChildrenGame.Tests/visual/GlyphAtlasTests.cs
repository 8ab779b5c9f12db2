using Engine.Raylib;

namespace Playroom.Tests.Visual;

/// <summary>
/// Every character the program can show, packed through the window's glyph atlas batch by batch onto small pages,
/// reads back from its page exactly as the font draws it on its own, with a clean border (no neighbour bleeding in),
/// and no glyph moves once placed (later batches only fill free space).
/// </summary>
public sealed class GlyphAtlasTests : OwnProcessTest
{
    /// <summary>
    /// The rows give page size, glyph size and batch size. Only the 2048 row is excused from the
    /// later check that more than one page was needed.
    /// </summary>
    [Theory]
    [InlineData(512, 72, 97)]
    [InlineData(1024, 72, 400)]
    [InlineData(2048, 29, 20)]
    [InlineData(256, 15, 7)]
    public void EveryShownCharacterReadsBackFromTheAtlasAsTheFontDrawsIt(int pageSize, int size, int batch)
    {
        var font = FontLocator.Find(null);
        Assert.True(font != null, "no CJK font installed (fonts-lxgw-wenkai)");
        var source = new GlyphSource(font);
        var shown = ShownCharacters.All();
        var cps = shown.Keys.ToList();
        Assert.True(cps.Count > 1500, $"only {cps.Count} characters found: the scan of the texts is broken");

        // The reference set, keyed by code point. The keys of ShownCharacters.All are unique, so
        // ToDictionary cannot meet the same requested character twice.
        var direct = source.Rasterize(cps, size).ToDictionary(g => g.Codepoint);
        var lacking = cps.Where(cp => !direct.ContainsKey(cp)).ToList();
        Assert.True(lacking.Count == 0, "no font has a glyph for: " + string.Join(", ", lacking.Select(cp => ShownCharacters.Describe(cp) + " in " + shown[cp])));

        var atlas = new GlyphAtlas(pageSize);

        // Batches as screens bring them, rasterised apart from the reference so the comparison is not with itself.
        var placed = new Dictionary<int, GlyphPlace>();
        var moved = new List<string>();
        for (var i = 0; i < cps.Count; i += batch)
        {
            atlas.Add(source.Rasterize(cps.Skip(i).Take(batch).ToList(), size));
            // Runs before the current batch is recorded, so a place is compared only with what an
            // earlier batch left. A glyph that can no longer be found is not counted as moved
            // here; the final loop reports it as not in the atlas.
            foreach (var (cp, was) in placed)
            {
                if (atlas.TryGet(cp, size, out var now, out _) && now != was)
                {
                    moved.Add($"{ShownCharacters.Describe(cp)} moved from {was} to {now}");
                }
            }

            foreach (var cp in cps.Skip(i).Take(batch))
            {
                if (atlas.TryGet(cp, size, out var p, out _))
                {
                    placed[cp] = p;
                }
            }
        }

        Assert.True(moved.Count == 0, string.Join('\n', moved.Take(20)));
        Assert.True(atlas.Pages.Count > 1 || pageSize >= 2048, "a small page size should need several pages");

        var wrong = new List<string>();
        foreach (var cp in cps)
        {
            if (!atlas.TryGet(cp, size, out var place, out _))
            {
                wrong.Add(ShownCharacters.Describe(cp) + ": not in the atlas");
                continue;
            }

            var expect = direct[cp];
            var page = atlas.Pages[place.Page];
            // Sizes must agree before the pixels are compared, because the loop below walks the
            // atlas rectangle but indexes the reference bitmap by the same x and y.
            if (place.Width != expect.Width || place.Height != expect.Height)
            {
                wrong.Add($"{ShownCharacters.Describe(cp)}: {place.Width}x{place.Height} in the atlas, {expect.Width}x{expect.Height} drawn directly");
                continue;
            }

            var p = GlyphAtlas.Padding;
            // The pixel loop starts at -p and ends p past the glyph, so a rectangle too near an
            // edge would index outside the page or wrap into a neighbouring row. Such a glyph is
            // reported here and skipped.
            if (place.X - p < 0 || place.Y - p < 0 || place.X + place.Width + p > page.Width || place.Y + place.Height + p > page.Height)
            {
                wrong.Add($"{ShownCharacters.Describe(cp)}: rectangle {place} with its padding leaves page {page.Width}x{page.Height}");
                continue;
            }

            var diff = 0;
            // Covers the glyph and its border: inside, the reference alpha is wanted, outside, 0.
            // If the padding were 1, a 10 x 12 glyph would be compared over 12 x 14 = 168 pixels.
            for (var y = -p; y < place.Height + p; y++)
            {
                for (var x = -p; x < place.Width + p; x++)
                {
                    var inside = x >= 0 && y >= 0 && x < place.Width && y < place.Height;
                    var want = inside ? expect.Alpha[(y * expect.Width) + x] : 0;
                    if (page.Alpha[((place.Y + y) * page.Width) + place.X + x] != want)
                    {
                        diff++;
                    }
                }
            }

            if (diff > 0)
            {
                wrong.Add($"{ShownCharacters.Describe(cp)} (from {shown[cp]}): {diff} pixels differ on page {place.Page}");
            }
        }

        Assert.True(wrong.Count == 0, $"{wrong.Count} of {cps.Count} glyphs wrong:\n" + string.Join('\n', wrong.Take(40)));
    }

    [Fact]
    public void APageHoldsOnlyTheShelvesItNeedsAndGrowsWithoutMovingAGlyph()
    {
        var font = FontLocator.Find(null);
        Assert.True(font != null, "no CJK font installed (fonts-lxgw-wenkai)");
        var source = new GlyphSource(font);
        // The dictionary is sorted, so this takes the 900 lowest shown code points from the start
        // of the main Han block, the same ones on each run over the same texts.
        var cps = ShownCharacters.All().Keys.Where(cp => cp >= 0x4E00).Take(900).ToList();
        var atlas = new GlyphAtlas(1024);

        // A screen's worth of glyphs sits in the page's first rows.
        atlas.Add(source.Rasterize(cps.Take(20).ToList(), 24));
        var page = Assert.Single(atlas.Pages);
        Assert.Equal(AtlasPage.InitialRows, page.Height);
        Assert.Equal(1024 * AtlasPage.InitialRows, page.Alpha.Length);
        Assert.Equal(0, page.Growths);
        // A glyph missing here gets the default place instead of failing at once; the lookup in
        // the closing loop then fails the test.
        var first = cps.Take(20).ToDictionary(cp => cp, cp => atlas.TryGet(cp, 24, out var p, out _) ? p : default);
        // Block copies the pixels, so these stay a fixed reference however the page changes later.
        var firstAlpha = first.ToDictionary(f => f.Key, f => Block(page, f.Value));

        // Many more: the page doubles as shelves fill it, up to its full size, then a second page starts.
        atlas.Add(source.Rasterize(cps, 48));
        Assert.True(atlas.Pages[0].Growths >= 2, $"page grew {atlas.Pages[0].Growths} times");
        Assert.Equal(1024, atlas.Pages[0].Height);
        Assert.True(atlas.Pages.Count >= 2);
        // The first twenty characters were added again at size 48. Looking them up at 24 shows
        // that the two sizes are kept as separate entries and that growth left the older one
        // alone.
        foreach (var (cp, was) in first)
        {
            Assert.True(atlas.TryGet(cp, 24, out var now, out _));
            Assert.Equal(was, now);
            Assert.Equal(firstAlpha[cp], Block(atlas.Pages[now.Page], now));
        }
    }

    /// <summary>
    /// Once on its page a glyph's own bitmap is garbage: the atlas keeps its place and offset, so its memory grows with
    /// its pages and not with every character a child has seen; the offsets it keeps are the bitmaps'.
    /// </summary>
    [Fact]
    public void AGlyphsBitmapIsNotKeptOnceItIsOnItsPage()
    {
        var font = FontLocator.Find(null);
        Assert.True(font != null, "no CJK font installed (fonts-lxgw-wenkai)");
        var source = new GlyphSource(font);
        var cps = ShownCharacters.All().Keys.Where(cp => cp >= 0x4E00).Take(60).ToList();
        var atlas = new GlyphAtlas(1024);
        var (held, offsets) = AddAndForget(atlas, source, cps);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = held.Count(w => w.IsAlive);
        Assert.True(alive == 0, $"{alive} of {held.Count} glyph bitmaps still held after they were copied to the atlas");
        foreach (var cp in cps)
        {
            Assert.True(atlas.TryGet(cp, 40, out _, out var offset));
            Assert.Equal(offsets[cp], offset);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (List<WeakReference> Held, Dictionary<int, GlyphOffset> Offsets) AddAndForget(GlyphAtlas atlas, GlyphSource source, List<int> cps)
    {
        var bitmaps = source.Rasterize(cps, 40);
        Assert.Equal(cps.Count, bitmaps.Count);
        atlas.Add(bitmaps);
        return (bitmaps.Select(b => new WeakReference(b.Alpha)).ToList(), bitmaps.ToDictionary(b => b.Codepoint, b => new GlyphOffset(b.OffsetX, b.OffsetY)));
    }

    /// <summary>
    /// Copies one glyph's pixels out row by row, because its rows lie page.Width bytes apart. On a
    /// page 1024 wide, a glyph at X 10, Y 3 has its first row at 3 * 1024 + 10 = 3082 and its
    /// second at 4106.
    /// </summary>
    private static byte[] Block(AtlasPage page, GlyphPlace p)
    {
        var block = new byte[p.Width * p.Height];
        for (var y = 0; y < p.Height; y++)
        {
            Array.Copy(page.Alpha, ((p.Y + y) * page.Width) + p.X, block, y * p.Width, p.Width);
        }

        return block;
    }
}
