using Engine.Logging;
using Engine.Typography;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Text in the window. Layout advances come from the font's tables (as <see cref="FontMetrics"/> reads them); glyphs
/// are rasterised at the pixel size a line is drawn at, the first time that character is drawn at that size, and added
/// to the one growing <see cref="GlyphAtlas"/>, whose GPU pages receive only the part that changed. Glyphs drawn at
/// their own size need no mipmaps and come out crisp; nothing is ever re-rasterised or packed again.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    private readonly GlyphSource source;
    private readonly GlyphAtlas atlas;
    private readonly List<Texture2D> textures = [];
    private readonly List<int> growths = [];
    private readonly HashSet<(int Codepoint, int Size)> missing = [];
    private readonly List<int> fresh = [];

    // Without any font file: raylib's built-in Latin font (it needs the window, which exists by now).
    private Font? builtIn;

    public RaylibFonts(string? fontPath, GlyphAtlas? atlas = null)
    {
        source = new GlyphSource(fontPath);
        this.atlas = atlas ?? new GlyphAtlas();
        if (!source.HasFont)
        {
            Log.Warning("No CJK font: Chinese text cannot be shown.");
            builtIn = RL.GetFontDefault();
        }
    }

    public int PageCount => atlas.Pages.Count;

    public int GlyphCount => atlas.GlyphCount;

    public GlyphAtlas Atlas => atlas;

    /// <summary>Glyph batches rasterised so far (each one call of the rasteriser and one upload per changed page).</summary>
    public int Batches { get; private set; }

    /// <summary>Layout needs no glyphs: advances come from the font's tables.</summary>
    public void Prepare(string text)
    {
    }

    /// <summary>The pixel size glyphs for text drawn at <paramref name="pixels"/> are rasterised at.</summary>
    /// <remarks>Whole pixels while text is small, coarser steps above, so a size that eases through a tween adds few sizes.</remarks>
    public static int RasterSize(float pixels)
    {
        var r = (int)MathF.Round(pixels);
        return r <= 40 ? Math.Max(4, r) : r <= 80 ? r & ~1 : Math.Min(256, r & ~3);
    }

    /// <summary>Makes sure every character of the line has its glyph at the raster size for <paramref name="pixels"/>.</summary>
    public void PrepareSize(string line, float pixels)
    {
        if (!source.HasFont)
        {
            return;
        }

        var size = RasterSize(pixels);
        fresh.Clear();
        foreach (var r in line.EnumerateRunes())
        {
            var cp = r.Value;
            if (cp < 32 || atlas.Contains(cp, size) || missing.Contains((cp, size)) || fresh.Contains(cp))
            {
                continue;
            }

            fresh.Add(cp);
        }

        if (fresh.Count == 0)
        {
            return;
        }

        var first = atlas.Add(source.Rasterize(fresh, size));
        Batches++;
        foreach (var cp in fresh)
        {
            if (!atlas.Contains(cp, size))
            {
                missing.Add((cp, size));
            }
        }

        Upload(first);
    }

    // New pages get a texture; pages with new glyphs get just the changed rectangle sent. Nothing placed before moves,
    // so glyphs of these pages already waiting in the draw batch stay right. A page that grew gets a new texture of
    // its new height: the batch is drawn first, so nothing waiting in it points at the texture that goes.
    private unsafe void Upload(int firstChanged)
    {
        for (var i = Math.Min(firstChanged, textures.Count); i < atlas.Pages.Count; i++)
        {
            var page = atlas.Pages[i];
            if (i >= textures.Count || growths[i] != page.Growths)
            {
                if (i < textures.Count)
                {
                    Rlgl.DrawRenderBatchActive();
                    RL.UnloadTexture(textures[i]);
                    textures[i] = NewTexture(page);
                    growths[i] = page.Growths;
                }
                else
                {
                    textures.Add(NewTexture(page));
                    growths.Add(page.Growths);
                }

                page.TakeChanged();
                continue;
            }

            var (x, y, w, h) = page.TakeChanged();
            if (w == 0 || h == 0)
            {
                continue;
            }

            var rows = textures[i].Format == PixelFormat.UncompressedGrayscale ? Block(page, x, y, w, h) : GreyAlpha(page, x, y, w, h);

            fixed (byte* p = rows)
            {
                RL.UpdateTextureRec(textures[i], new Rectangle(x, y, w, h), p);
            }
        }
    }

    // One byte per texel: the coverage sits in the red channel and is read back as white with that alpha, so a page
    // costs a quarter of an RGBA texture (half of a grey-alpha one) in the GL's memory. A GL library without the
    // swizzle call gets grey-alpha pages, as before.
    private static bool oneBytePages = true;

    static RaylibFonts() => ProcessState.Register("RaylibFonts one-byte pages", () => oneBytePages = true);

    private static unsafe Texture2D NewTexture(AtlasPage page)
    {
        var oneByte = oneBytePages;
        var pixels = oneByte ? page.Alpha : GreyAlpha(page, 0, 0, page.Width, page.Height);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = oneByte ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha };
            tex = RL.LoadTextureFromImage(img);
        }

        if (oneByte)
        {
            try
            {
                Gl.ReadRedAsAlpha(tex.Id);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Warning("font: the GL library offers no texture swizzle (" + e.Message + "); glyph pages take two bytes a pixel");
                oneBytePages = false;
                RL.UnloadTexture(tex);
                return NewTexture(page);
            }
        }

        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static byte[] Block(AtlasPage page, int x, int y, int w, int h)
    {
        var rows = new byte[w * h];
        for (var row = 0; row < h; row++)
        {
            Array.Copy(page.Alpha, ((y + row) * page.Width) + x, rows, row * w, w);
        }

        return rows;
    }

    // White with the coverage as alpha, two bytes a pixel.
    private static byte[] GreyAlpha(AtlasPage page, int x, int y, int w, int h)
    {
        var pixels = new byte[w * h * 2];
        for (var row = 0; row < h; row++)
        {
            var from = ((y + row) * page.Width) + x;
            var to = row * w * 2;
            for (var col = 0; col < w; col++)
            {
                pixels[to + (2 * col)] = 255;
                pixels[to + (2 * col) + 1] = page.Alpha[from + col];
            }
        }

        return pixels;
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (builtIn is { } f)
        {
            var info = RL.GetGlyphInfo(f, codepoint);
            return info.Value == codepoint && f.BaseSize > 0 ? (info.AdvanceX > 0 ? info.AdvanceX : f.BaseSize / 2f) * fontSize / f.BaseSize : fontSize * 0.5f;
        }

        if (codepoint < 32)
        {
            return 0;
        }

        return source.Advance(codepoint) is { } a ? a * fontSize / GlyphSource.BaseSize : fontSize * 0.5f;
    }

    public float LineHeight(float fontSize) => fontSize * 1.3f;

    public void DrawLine(string line, System.Numerics.Vector2 pos, float size, Color color)
    {
        if (builtIn is { } f)
        {
            var bx = pos.X;
            foreach (var r in line.EnumerateRunes())
            {
                RL.DrawTextCodepoint(f, r.Value, new System.Numerics.Vector2(bx, pos.Y), size, color);
                bx += Advance(r.Value, size);
            }

            return;
        }

        PrepareSize(line, size);
        var raster = RasterSize(size);
        var k = size / raster;
        var x = pos.X;
        const int pad = GlyphAtlas.Padding;
        foreach (var r in line.EnumerateRunes())
        {
            var cp = r.Value;
            if (cp < 32)
            {
                continue;
            }

            if (atlas.TryGet(cp, raster, out var place, out var g) && place.Width > 0 && place.Height > 0 && place.Page < textures.Count)
            {
                // The glyph with its padding, so filtering at the edge blends into the page's empty border; its corner
                // on a whole pixel, so a glyph drawn at its own size maps texel to pixel.
                var src = new Rectangle(place.X - pad, place.Y - pad, place.Width + (2 * pad), place.Height + (2 * pad));
                var dst = new Rectangle(MathF.Round(x + ((g.X - pad) * k)), MathF.Round(pos.Y + ((g.Y - pad) * k)), src.Width * k, src.Height * k);
                RL.DrawTexturePro(textures[place.Page], src, dst, System.Numerics.Vector2.Zero, 0, color);
            }

            x += Advance(cp, size);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            RL.UnloadTexture(t);
        }

        textures.Clear();
        growths.Clear();
    }
}
