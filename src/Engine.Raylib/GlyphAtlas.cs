namespace Engine.Raylib;

/// <summary>Where a glyph sits: its page and its bitmap's rectangle there (padding excluded).</summary>
public readonly record struct GlyphPlace(int Page, int X, int Y, int Width, int Height);

/// <summary>What drawing a placed glyph needs besides its place: where its bitmap sits against the pen.</summary>
public readonly record struct GlyphOffset(int X, int Y);

/// <summary>
/// One atlas page: white pixels whose alpha is the glyphs' coverage, one byte per pixel here. Glyphs are only ever
/// added to its free part, so the part that changed since the last upload is one rectangle. A page starts a few
/// shelves tall and doubles its height as shelves fill it, up to its full size: a screen of a few dozen glyphs holds
/// a strip, not a whole page. Growing keeps every glyph where it was.
/// </summary>
public sealed class AtlasPage(int width, int height)
{
    private int dirtyX0 = int.MaxValue;
    private int dirtyY0 = int.MaxValue;
    private int dirtyX1;
    private int dirtyY1;

    public int Width { get; } = width;

    /// <summary>The height the page is allowed to grow to.</summary>
    public int MaxHeight { get; } = height;

    /// <summary>The rows held now.</summary>
    public int Height { get; private set; } = Math.Min(height, InitialRows);

    public byte[] Alpha { get; private set; } = new byte[width * Math.Min(height, InitialRows)];

    /// <summary>Rows a new page starts with.</summary>
    public const int InitialRows = 256;

    /// <summary>Counts the times the page grew; a GPU copy made at another count must be made again, whole.</summary>
    public int Growths { get; private set; }

    // The shelf being filled: its top, its height so far and where its next glyph goes.
    internal int ShelfY { get; set; }

    internal int ShelfHeight { get; set; }

    internal int ShelfX { get; set; }

    /// <summary>Whether glyphs were added since the last <see cref="TakeChanged"/>.</summary>
    public bool Changed => dirtyX1 > dirtyX0;

    /// <summary>Makes room for rows up to <paramref name="bottom"/>; false when that is past the page's full size.</summary>
    internal bool Reserve(int bottom)
    {
        if (bottom <= Height)
        {
            return true;
        }

        if (bottom > MaxHeight)
        {
            return false;
        }

        var rows = Height;
        while (rows < bottom)
        {
            rows = Math.Min(MaxHeight, rows * 2);
        }

        var grown = new byte[Width * rows];
        Alpha.CopyTo(grown, 0);
        Alpha = grown;
        Height = rows;
        Growths++;
        return true;
    }

    internal void MarkChanged(int x, int y, int w, int h)
    {
        dirtyX0 = Math.Min(dirtyX0, x);
        dirtyY0 = Math.Min(dirtyY0, y);
        dirtyX1 = Math.Max(dirtyX1, x + w);
        dirtyY1 = Math.Max(dirtyY1, y + h);
    }

    /// <summary>The rectangle that changed since the last call (empty when none), and forgets it.</summary>
    public (int X, int Y, int Width, int Height) TakeChanged()
    {
        if (!Changed)
        {
            return (0, 0, 0, 0);
        }

        var r = (dirtyX0, dirtyY0, dirtyX1 - dirtyX0, dirtyY1 - dirtyY0);
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = 0;
        return r;
    }
}

/// <summary>
/// Packs glyph bitmaps, each rasterised at the pixel size it is drawn at, into pages of one fixed size, shelf by shelf.
/// A glyph once placed never moves: a new text adds only its new glyphs to the free part of the last page (or to a
/// new page when that one is full), so the GPU copy needs only that part uploaded and nothing is ever packed again.
/// A glyph's bitmap is not kept once copied to its page: the page holds its pixels, and the atlas only where they
/// are and how they sit against the pen, so memory grows with the pages, not with every character seen.
/// </summary>
public sealed class GlyphAtlas(int pageSize = 2048)
{
    public const int Padding = 4;
    private readonly Dictionary<(int Codepoint, int Size), (GlyphPlace Place, GlyphOffset Offset)> glyphs = [];
    private readonly List<AtlasPage> pages = [];

    public int PageSize { get; } = pageSize;

    public IReadOnlyList<AtlasPage> Pages => pages;

    public int GlyphCount => glyphs.Count;

    public bool Contains(int codepoint, int size = GlyphSource.BaseSize) => glyphs.ContainsKey((codepoint, size));

    public bool TryGet(int codepoint, out GlyphPlace place, out GlyphOffset offset) => TryGet(codepoint, GlyphSource.BaseSize, out place, out offset);

    public bool TryGet(int codepoint, int size, out GlyphPlace place, out GlyphOffset offset)
    {
        var found = glyphs.TryGetValue((codepoint, size), out var g);
        (place, offset) = g;
        return found;
    }

    /// <summary>Adds the glyphs not yet in the atlas; returns the index of the first page that changed.</summary>
    public int Add(IEnumerable<GlyphBitmap> glyphs)
    {
        var fresh = glyphs.Where(g => !this.glyphs.ContainsKey((g.Codepoint, g.Size))).DistinctBy(g => (g.Codepoint, g.Size)).ToList();
        var first = pages.Count;
        if (fresh.Count == 0)
        {
            return first;
        }

        // Tallest first keeps shelves full.
        fresh.Sort((a, b) => a.Height != b.Height ? b.Height.CompareTo(a.Height) : a.Width != b.Width ? b.Width.CompareTo(a.Width) : a.Codepoint.CompareTo(b.Codepoint));
        first = Math.Max(0, pages.Count - 1);
        foreach (var g in fresh)
        {
            Place(g);
        }

        return pages.Count == 0 ? 0 : Math.Min(first, pages.Count - 1);
    }

    private void Place(GlyphBitmap g)
    {
        var cw = g.Width + (2 * Padding);
        var ch = g.Height + (2 * Padding);
        if (cw > PageSize || ch > PageSize)
        {
            // It cannot be shown, and it must not take a page's place.
            Logging.Log.Warning($"font: glyph U+{g.Codepoint:X4} ({g.Width}x{g.Height}) larger than an atlas page");
            return;
        }

        var page = pages.Count > 0 ? pages[^1] : NewPage();
        if (page.ShelfX + cw > page.Width)
        {
            // The next shelf starts under the tallest glyph of this one.
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }

        if (!page.Reserve(page.ShelfY + ch))
        {
            page = NewPage();
            page.Reserve(ch);
        }

        var x = page.ShelfX + Padding;
        var y = page.ShelfY + Padding;
        for (var row = 0; row < g.Height; row++)
        {
            Array.Copy(g.Alpha, row * g.Width, page.Alpha, ((y + row) * page.Width) + x, g.Width);
        }

        page.MarkChanged(page.ShelfX, page.ShelfY, cw, ch);
        page.ShelfX += cw;
        page.ShelfHeight = Math.Max(page.ShelfHeight, ch);
        glyphs[(g.Codepoint, g.Size)] = (new GlyphPlace(pages.Count - 1, x, y, g.Width, g.Height), new GlyphOffset(g.OffsetX, g.OffsetY));
    }

    private AtlasPage NewPage()
    {
        var page = new AtlasPage(PageSize, PageSize);
        pages.Add(page);
        return page;
    }
}
