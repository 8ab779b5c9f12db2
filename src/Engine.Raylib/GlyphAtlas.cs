namespace Engine.Raylib;

/// <summary>Where a glyph sits: its page and its bitmap's rectangle there (padding excluded).</summary>
public readonly record struct GlyphPlace(int Page, int X, int Y, int Width, int Height);

/// <summary>One atlas page: white pixels whose alpha is the glyphs' coverage, one byte per pixel here.</summary>
public sealed class AtlasPage(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Alpha { get; } = new byte[width * height];
}

/// <summary>
/// Packs glyph bitmaps into pages. Every glyph it hands out has its own rectangle: a batch that does not fit grows its
/// page up to <see cref="MaxPageSize"/> and continues on a new page, never overlapping or dropping a glyph.
/// Each batch gets its own page so a new text costs one small upload; above <see cref="MergeAbove"/> pages all glyphs
/// are packed afresh into as few pages as they need.
/// </summary>
public sealed class GlyphAtlas(int maxPageSize = 4096, int mergeAbove = 16)
{
    public const int Padding = 4;
    private readonly Dictionary<int, GlyphBitmap> bitmaps = [];
    private readonly Dictionary<int, GlyphPlace> places = [];
    private readonly List<AtlasPage> pages = [];

    public int MaxPageSize { get; } = maxPageSize;

    public int MergeAbove { get; } = mergeAbove;

    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>Counts merges; a caller holding textures of the pages reloads them all when it changes.</summary>
    public int Generation { get; private set; }

    public int GlyphCount => places.Count;

    public bool Contains(int codepoint) => places.ContainsKey(codepoint);

    public bool TryGet(int codepoint, out GlyphPlace place, out GlyphBitmap bitmap)
    {
        if (places.TryGetValue(codepoint, out place))
        {
            bitmap = bitmaps[codepoint];
            return true;
        }

        bitmap = null!;
        return false;
    }

    /// <summary>Adds glyphs not yet in the atlas; returns the index of the first page that changed.</summary>
    public int Add(IEnumerable<GlyphBitmap> glyphs)
    {
        var fresh = glyphs.Where(g => !bitmaps.ContainsKey(g.Codepoint)).DistinctBy(g => g.Codepoint).ToList();
        if (fresh.Count == 0)
        {
            return pages.Count;
        }

        foreach (var g in fresh)
        {
            bitmaps[g.Codepoint] = g;
        }

        if (pages.Count >= MergeAbove)
        {
            Merge();
            return 0;
        }

        var first = pages.Count;
        Pack(fresh);
        return first;
    }

    /// <summary>Packs every glyph afresh into as few pages as they need.</summary>
    public void Merge()
    {
        pages.Clear();
        places.Clear();
        Generation++;
        Pack(bitmaps.Values.ToList());
    }

    private void Pack(List<GlyphBitmap> glyphs)
    {
        // Tallest first keeps shelves full.
        var queue = glyphs.OrderByDescending(g => g.Height).ThenByDescending(g => g.Width).ThenBy(g => g.Codepoint).ToList();
        while (queue.Count > 0)
        {
            var (w, h) = StartSize(queue);
            List<(GlyphBitmap G, int X, int Y)> placed;
            while (true)
            {
                placed = Shelves(queue, w, h);
                if (placed.Count == queue.Count || (w >= MaxPageSize && h >= MaxPageSize))
                {
                    break;
                }

                // Grow the page rather than leave a glyph out.
                if (h <= w)
                {
                    h = Math.Min(MaxPageSize, h * 2);
                }
                else
                {
                    w = Math.Min(MaxPageSize, w * 2);
                }
            }

            if (placed.Count == 0)
            {
                // A glyph larger than a whole page: it cannot be shown, and it must not take a page's place.
                Logging.Log.Warning($"font: glyph U+{queue[0].Codepoint:X4} ({queue[0].Width}x{queue[0].Height}) larger than an atlas page");
                bitmaps.Remove(queue[0].Codepoint);
                queue.RemoveAt(0);
                continue;
            }

            var page = new AtlasPage(w, h);
            var index = pages.Count;
            pages.Add(page);
            foreach (var (g, x, y) in placed)
            {
                for (var row = 0; row < g.Height; row++)
                {
                    Array.Copy(g.Alpha, row * g.Width, page.Alpha, ((y + row) * w) + x, g.Width);
                }

                places[g.Codepoint] = new GlyphPlace(index, x, y, g.Width, g.Height);
            }

            var done = placed.Select(p => p.G.Codepoint).ToHashSet();
            queue.RemoveAll(g => done.Contains(g.Codepoint));
        }
    }

    private (int W, int H) StartSize(List<GlyphBitmap> glyphs)
    {
        long area = 0;
        foreach (var g in glyphs)
        {
            area += (long)(g.Width + (2 * Padding)) * (g.Height + (2 * Padding));
        }

        var side = 64;
        while (side < MaxPageSize && (long)side * side < area * 1.2)
        {
            side *= 2;
        }

        return (side, side);
    }

    // Rows of glyphs left to right; a glyph that does not fit the current row starts the next one.
    private static List<(GlyphBitmap G, int X, int Y)> Shelves(List<GlyphBitmap> glyphs, int w, int h)
    {
        var placed = new List<(GlyphBitmap, int, int)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var g in glyphs)
        {
            var cw = g.Width + (2 * Padding);
            var ch = g.Height + (2 * Padding);
            if (cw > w || ch > h)
            {
                continue;
            }

            if (x + cw > w)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            if (y + ch > h)
            {
                continue;
            }

            placed.Add((g, x + Padding, y + Padding));
            x += cw;
            rowHeight = Math.Max(rowHeight, ch);
        }

        return placed;
    }
}
