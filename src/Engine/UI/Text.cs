using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.UI;

/// <summary>A text label. Long texts wrap inside the rectangle; with <see cref="BestFit"/> they shrink until they fit.</summary>
public sealed class Text : Graphic, IDrawable, IGlyphSource
{
    /// <summary>
    /// Most characters a label lays out; a longer text is cut there with an ellipsis. No screen shows more than a few
    /// hundred, and laying out millions (a damaged or hostile content file) would hold the frame for seconds.
    /// </summary>
    public const int MaxLaidOutLength = 2000;

    /// <summary>Ends a text cut to its length or its box.</summary>
    public const string Ellipsis = "…";

    private string text = string.Empty;
    private string laidOut = string.Empty;
    private float fontSize = 44;
    private LayoutCache? cache;
    private bool glyphsRequested;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (text != value)
            {
                text = value;
                laidOut = Bounded(value);
                cache = null;
                glyphsRequested = false;
                SceneVersion.Invalidate(GameObject);
            }
        }
    }

    /// <summary>What the label lays out and draws: <see cref="Value"/>, cut at <see cref="MaxLaidOutLength"/>.</summary>
    public string LaidOutText => laidOut;

    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = value;
            cache = null;
            SceneVersion.Invalidate(GameObject);
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) so the text fits its rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 20;

    public float LineSpacing { get; set; } = 1f;

    public Color OutlineColor { get; set; } = Color.Transparent;

    public float OutlineWidth { get; set; }

    /// <summary>Lines and font size for the given box, cached until the text, size or box changes.</summary>
    public (IReadOnlyList<string> Lines, float Size, float LineHeight) Layout(float width, float height)
    {
        // A moving label's box differs from frame to frame only by rounding; that must not lay it out again.
        if (cache is { } c && Math.Abs(c.Width - width) < 0.01f && Math.Abs(c.Height - height) < 0.01f && ReferenceEquals(TextLayout.Measurer, c.Measurer))
        {
            return (c.Lines, c.Size, c.LineHeight);
        }

        return LayOut(width, height);
    }

    // Apart from the cached path, whose caller must not pay for this method's closure.
    private (IReadOnlyList<string> Lines, float Size, float LineHeight) LayOut(float width, float height)
    {
        var size = fontSize;
        List<string> lines;
        while (true)
        {
            lines = TextLayout.Wrap(laidOut, size, width, Wrap);
            var lh = TextLayout.Measurer.LineHeight(size) * LineSpacing;
            var fits = lines.Count * lh <= height + 0.5f && (Wrap || lines.TrueForAll(l => TextLayout.Measure(l, size) <= width + 0.5f));
            if (!BestFit || fits || size <= MinFontSize)
            {
                lines = WithinBox(lines, size, lh, width, height);
                cache = new LayoutCache(width, height, lines, size, lh, TextLayout.Measurer);
                return (lines, size, lh);
            }

            size = Math.Max(MinFontSize, size - 2);
        }
    }

    /// <summary>Whether the host has asked the backend for this text's glyphs since it last changed.</summary>
    bool IGlyphSource.GlyphsRequested
    {
        get => glyphsRequested;
        set => glyphsRequested = value;
    }

    /// <summary>Never a cover: glyphs leave gaps.</summary>
    public bool CoversRect => false;

    void IGlyphSource.AppendGlyphs(StringBuilder text) => text.Append(laidOut);

    /// <summary>A text's lines may run past its rectangle (a long word, more lines than fit); glyphs reach a little past their line.</summary>
    public bool Reaches(in DrawContext context, RectF area)
    {
        var dr = context.Rect;
        var s = context.ContentScale;
        var outline = OutlineWidth > 0 ? OutlineWidth * s : 0;
        var glyph = (FontSize * s) + outline + DrawContext.CullPad;
        if (dr.Grow(glyph).Meets(area))
        {
            return true;
        }

        if (Value.Length == 0 || Color.A == 0 || dr.Width <= 0)
        {
            return false;
        }

        var (lines, size, lh) = Layout(dr.Width / s, dr.Height / s);
        var drawSize = size * s;
        var total = lines.Count * lh * s;
        var widest = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            widest = Math.Max(widest, TextLayout.Measure(lines[i], drawSize));
        }

        var overX = Math.Max(0, widest - dr.Width);
        var overY = Math.Max(0, total - dr.Height);
        var pad = drawSize + outline + DrawContext.CullPad;
        var bounds = new RectF(dr.X - overX - pad, dr.Y - overY - pad, dr.Width + (2 * (overX + pad)), dr.Height + (2 * (overY + pad)));
        return bounds.Meets(area);
    }

    public void Draw(IRenderer renderer, in DrawContext context) => DrawIn(renderer, context.Rect, context.ContentScale);

    /// <summary>Draws the lines in <paramref name="dr"/> at <paramref name="s"/> drawn units per own unit.</summary>
    internal void DrawIn(IRenderer r, RectF dr, float s)
    {
        if (Value.Length == 0 || Color.A == 0 || dr.Width <= 0)
        {
            return;
        }

        // Lay out in the node's own units, so what fits unscaled fits scaled and wrapping does not change while a
        // button is pressed or a toast grows.
        var (lines, size, lh) = Layout(dr.Width / s, dr.Height / s);
        var drawSize = size * s;
        var lineH = lh * s;
        var total = lines.Count * lineH;
        var a = Alignment;
        var y = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => dr.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => dr.Bottom - total,
            _ => dr.Y + ((dr.Height - total) / 2),
        };
        var pad = (lineH - (drawSize * 1.0f)) / 2;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var w = TextLayout.Measure(line, drawSize);
            var x = a switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => dr.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => dr.Right - w,
                _ => dr.X + ((dr.Width - w) / 2),
            };
            if (OutlineWidth > 0 && OutlineColor.A > 0)
            {
                var ow = OutlineWidth * s;
                for (var k = 0; k < 8; k++)
                {
                    var ang = k * MathF.PI / 4;
                    r.DrawTextLine(line, new Vector2(x + (MathF.Cos(ang) * ow), y + pad + (MathF.Sin(ang) * ow)), drawSize, OutlineColor);
                }
            }

            r.DrawTextLine(line, new Vector2(x, y + pad), drawSize, Color);
            y += lineH;
        }
    }

    /// <summary>Height the text needs at its font size when wrapped to the given width.</summary>
    public float PreferredHeight(float width)
    {
        var lines = TextLayout.Wrap(laidOut, fontSize, width, Wrap);
        return lines.Count * TextLayout.Measurer.LineHeight(fontSize) * LineSpacing;
    }

    private static string Bounded(string value)
    {
        if (value.Length <= MaxLaidOutLength)
        {
            return value;
        }

        var cut = char.IsHighSurrogate(value[MaxLaidOutLength - 1]) ? MaxLaidOutLength - 1 : MaxLaidOutLength;
        return string.Concat(value.AsSpan(0, cut), Ellipsis);
    }

    /// <summary>
    /// The lines whose ink lies inside the box (at least one); when some are left out, the last one kept ends with an
    /// ellipsis, so an overlong text says so instead of being drawn over the rest of the screen.
    /// </summary>
    private static List<string> WithinBox(List<string> lines, float size, float lineHeight, float width, float height)
    {
        // As the renderer centres glyphs in their line: n lines take (n - 1) line heights plus one glyph.
        var room = lineHeight > 0 ? (int)Math.Floor(((height + 0.5f - size) / lineHeight) + 1) : lines.Count;
        var keep = Math.Max(1, room);
        if (lines.Count <= keep)
        {
            return lines;
        }

        var last = lines[keep - 1];
        lines.RemoveRange(keep, lines.Count - keep);
        while (last.Length > 0 && TextLayout.Measure(last + Ellipsis, size) > width + 0.5f)
        {
            last = last[..^(char.IsLowSurrogate(last[^1]) && last.Length > 1 ? 2 : 1)];
        }

        lines[keep - 1] = last.TrimEnd() + Ellipsis;
        return lines;
    }

    private sealed record LayoutCache(float Width, float Height, List<string> Lines, float Size, float LineHeight, ITextMeasurer Measurer);
}
