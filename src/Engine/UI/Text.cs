using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.UI;

/// <summary>A text label. Long texts wrap inside the rectangle; with <see cref="BestFit"/> they shrink until they fit.</summary>
public sealed class Text : Graphic
{
    private string text = string.Empty;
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
                cache = null;
                GlyphsRequested = false;
                SceneVersion.Invalidate(GameObject);
            }
        }
    }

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
            lines = TextLayout.Wrap(text, size, width, Wrap);
            var lh = TextLayout.Measurer.LineHeight(size) * LineSpacing;
            var fits = lines.Count * lh <= height + 0.5f && (Wrap || lines.TrueForAll(l => TextLayout.Measure(l, size) <= width + 0.5f));
            if (!BestFit || fits || size <= MinFontSize)
            {
                cache = new LayoutCache(width, height, lines, size, lh, TextLayout.Measurer);
                return (lines, size, lh);
            }

            size = Math.Max(MinFontSize, size - 2);
        }
    }

    /// <summary>Height the text needs at its font size when wrapped to the given width.</summary>
    public float PreferredHeight(float width)
    {
        var lines = TextLayout.Wrap(text, fontSize, width, Wrap);
        return lines.Count * TextLayout.Measurer.LineHeight(fontSize) * LineSpacing;
    }

    private sealed record LayoutCache(float Width, float Height, List<string> Lines, float Size, float LineHeight, ITextMeasurer Measurer);
}
