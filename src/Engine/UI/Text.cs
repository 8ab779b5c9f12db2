using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.UI;

/// <summary>A text label. Long texts wrap inside the rectangle; with <see cref="BestFit"/> they shrink until they fit.</summary>
public sealed class Text : Graphic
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
                GlyphsRequested = false;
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

    /// <summary>Whether the host has asked the backend for this text's glyphs since it last changed.</summary>
    internal bool GlyphsRequested { get; set; }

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
