using System.Text;
using Engine.Logging;
using Engine.Typography;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The glyph atlas on the GPU: glyphs are rasterised in batches. A text with characters not seen before adds one page
/// holding just those, so any Chinese text renders without loading the whole font up front; many small pages are merged.
/// Packing is <see cref="GlyphAtlas"/>'s, which never hands out a glyph it could not place.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    private readonly GlyphSource source;
    private readonly GlyphAtlas atlas;
    private readonly List<Texture2D> textures = [];
    private readonly HashSet<int> missing = [];
    private int generation;
    private string? pendingWarm;

    // Without any font file: raylib's built-in Latin font (it needs the window, which exists by now).
    private Font? builtIn;

    public RaylibFonts(string? fontPath, GlyphAtlas? atlas = null)
    {
        source = new GlyphSource(fontPath);
        this.atlas = atlas ?? new GlyphAtlas();
        var warm = new StringBuilder();
        for (var c = 32; c < 127; c++)
        {
            warm.Append((char)c);
        }

        warm.Append("，。！？：；、“”‘’（）《》…—·～");

        // Rasterised together with the first screen's texts, so start-up is one batch.
        pendingWarm = warm.ToString();
        if (!source.HasFont)
        {
            Log.Warning("No CJK font: Chinese text cannot be shown.");
            builtIn = RL.GetFontDefault();
        }
    }

    public int PageCount => atlas.Pages.Count;

    public int GlyphCount => atlas.GlyphCount;

    public GlyphAtlas Atlas => atlas;

    /// <summary>Makes sure every character of the text has a glyph.</summary>
    public void Prepare(string text)
    {
        if (pendingWarm != null)
        {
            text = pendingWarm + text;
            pendingWarm = null;
        }

        List<int>? fresh = null;
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            if (cp < 32 || atlas.Contains(cp) || missing.Contains(cp))
            {
                continue;
            }

            fresh ??= [];
            if (!fresh.Contains(cp))
            {
                fresh.Add(cp);
            }
        }

        if (fresh == null || !source.HasFont)
        {
            return;
        }

        var glyphs = source.Rasterize(fresh);
        foreach (var cp in fresh)
        {
            if (!glyphs.Exists(g => g.Codepoint == cp))
            {
                missing.Add(cp);
            }
        }

        var first = atlas.Add(glyphs);
        foreach (var cp in fresh)
        {
            if (!atlas.Contains(cp))
            {
                missing.Add(cp);
            }
        }

        Upload(first);
    }

    private void Upload(int firstChanged)
    {
        if (atlas.Generation != generation)
        {
            // Glyphs of the old pages may still wait in the draw batch: draw them before their textures go.
            Rlgl.DrawRenderBatchActive();
            foreach (var t in textures)
            {
                RL.UnloadTexture(t);
            }

            textures.Clear();
            generation = atlas.Generation;
            firstChanged = 0;
        }

        for (var i = Math.Min(firstChanged, textures.Count); i < atlas.Pages.Count; i++)
        {
            var tex = ToTexture(atlas.Pages[i]);
            if (i < textures.Count)
            {
                Rlgl.DrawRenderBatchActive();
                RL.UnloadTexture(textures[i]);
                textures[i] = tex;
            }
            else
            {
                textures.Add(tex);
            }
        }
    }

    private static unsafe Texture2D ToTexture(AtlasPage page)
    {
        var pixels = new byte[page.Width * page.Height * 2];
        for (var i = 0; i < page.Alpha.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[(2 * i) + 1] = page.Alpha[i];
        }

        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            tex = RL.LoadTextureFromImage(img);
        }

        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (builtIn is { } f)
        {
            var info = RL.GetGlyphInfo(f, codepoint);
            return info.Value == codepoint && f.BaseSize > 0 ? (info.AdvanceX > 0 ? info.AdvanceX : f.BaseSize / 2f) * fontSize / f.BaseSize : fontSize * 0.5f;
        }

        if (!atlas.TryGet(codepoint, out _, out var g))
        {
            Prepare(char.ConvertFromUtf32(codepoint));
            if (!atlas.TryGet(codepoint, out _, out g))
            {
                return fontSize * 0.5f;
            }
        }

        return g.Advance * fontSize / GlyphSource.BaseSize;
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

        Prepare(line);
        var x = pos.X;
        var k = size / GlyphSource.BaseSize;
        const int pad = GlyphAtlas.Padding;
        foreach (var r in line.EnumerateRunes())
        {
            var cp = r.Value;
            if (!atlas.TryGet(cp, out var place, out var g))
            {
                x += size * 0.5f;
                continue;
            }

            if (place.Width > 0 && place.Height > 0 && place.Page < textures.Count)
            {
                // The glyph with its padding, so filtering at the edge blends into the page's empty border.
                var src = new Rectangle(place.X - pad, place.Y - pad, place.Width + (2 * pad), place.Height + (2 * pad));
                var dst = new Rectangle(x + ((g.OffsetX - pad) * k), pos.Y + ((g.OffsetY - pad) * k), src.Width * k, src.Height * k);
                RL.DrawTexturePro(textures[place.Page], src, dst, System.Numerics.Vector2.Zero, 0, color);
            }

            x += g.Advance * k;
        }
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            RL.UnloadTexture(t);
        }

        textures.Clear();
    }
}
