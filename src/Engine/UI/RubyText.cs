using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// Shows the text label on the same object with a reading above each character (pinyin over hanzi). While it shows
/// readings the label itself stands aside (disabled) and this draws its text in the label's colour, size and
/// alignment; when the label's text is changed by anyone else, the readings no longer belong to it and the label
/// is drawn as usual.
/// </summary>
public sealed class RubyText : Component, IDrawable, IGlyphSource
{
    private Text? label;
    private string forText = string.Empty;
    private IReadOnlyList<string> readings = [];
    private RubyLayoutResult? cache;
    private (float Width, float Height, float FontSize, ITextMeasurer? Measurer) cacheKey;
    private bool glyphsRequested;

    /// <summary>Smallest character size the text may shrink to so that it fits its box.</summary>
    public float MinFontSize { get; set; } = 16;

    /// <summary>Least size of the readings, in the label's units: they stay legible when the text shrinks to fit.</summary>
    public float MinReadingSize
    {
        get => minReadingSize;
        set
        {
            if (minReadingSize != value)
            {
                minReadingSize = value;
                cache = null;
                SceneVersion.Invalidate(GameObject);
            }
        }
    }

    private float minReadingSize;

    /// <summary>The label whose text this sets readings over.</summary>
    public Text? Label => label ??= GameObject.GetComponent<Text>();

    /// <summary>Whether readings are shown over the label's current text.</summary>
    public bool Showing => readings.Count > 0 && Label is { } l && l.Value == forText;

    /// <summary>The readings over the label's text; empty when none are shown.</summary>
    public IReadOnlyList<string> Readings => Showing ? readings : [];

    /// <summary>Every reading in one string, for loading their glyphs.</summary>
    internal string GlyphText { get; private set; } = string.Empty;

    /// <summary>Whether the host has asked the backend for the readings' glyphs since they last changed.</summary>
    bool IGlyphSource.GlyphsRequested
    {
        get => glyphsRequested;
        set => glyphsRequested = value;
    }

    /// <summary>Never a cover: glyphs leave gaps.</summary>
    public bool CoversRect => false;

    /// <summary>
    /// Sets the label to <paramref name="text"/> with <paramref name="textReadings"/> above it, one per code point of
    /// the text (empty for a character without one). Readings that do not match the text's length are refused and
    /// the text shows without them.
    /// </summary>
    public void Show(string text, IReadOnlyList<string> textReadings)
    {
        if (Label is not { } l)
        {
            return;
        }

        l.Value = text;
        var count = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            count++;
        }

        if (textReadings.Count != count || textReadings.All(string.IsNullOrEmpty))
        {
            Clear();
            return;
        }

        forText = text;
        readings = textReadings.ToArray();
        GlyphText = string.Concat(readings);
        glyphsRequested = false;
        cache = null;
        l.Enabled = false;
        SceneVersion.Invalidate(GameObject);
    }

    /// <summary>Takes the readings away: the label shows its text as usual.</summary>
    public void Clear()
    {
        if (readings.Count == 0 && (Label?.Enabled ?? true))
        {
            return;
        }

        readings = [];
        forText = string.Empty;
        GlyphText = string.Empty;
        cache = null;
        if (Label is { } l)
        {
            l.Enabled = true;
        }

        SceneVersion.Invalidate(GameObject);
    }

    /// <summary>The layout in a box of the label's own units, cached until the text, readings, size or box change.</summary>
    public RubyLayoutResult Layout(float width, float height)
    {
        var l = Label!;
        var key = (width, height, l.FontSize, TextLayout.Measurer);
        if (cache is { } c && Math.Abs(cacheKey.Width - width) < 0.01f && Math.Abs(cacheKey.Height - height) < 0.01f && cacheKey.FontSize == l.FontSize && ReferenceEquals(cacheKey.Measurer, key.Measurer))
        {
            return c;
        }

        // The reading band already parts the lines: extra spacing the label asks for is not added on top.
        cache = RubyLayout.Fit(forText, readings, l.FontSize, Math.Min(MinFontSize, l.FontSize), width, height, l.Wrap, Math.Min(1f, l.LineSpacing), MinReadingSize);
        cacheKey = key;
        return cache;
    }

    void IGlyphSource.AppendGlyphs(StringBuilder text) => text.Append(GlyphText);

    // Readings sit above their characters, outside the label's lines: no narrower bound than the whole area.
    public bool Reaches(in DrawContext context, RectF area) => true;

    // The label stands aside while its readings show; readings left over from an earlier text give the label back.
    public void Draw(IRenderer renderer, in DrawContext context)
    {
        if (Label is not { } t)
        {
            return;
        }

        var dr = context.Rect;
        var s = context.ContentScale;
        if (!Showing)
        {
            if (!t.Enabled)
            {
                t.DrawIn(renderer, dr, s);
            }

            return;
        }

        if (t.Color.A == 0 || dr.Width <= 0)
        {
            return;
        }

        var layout = Layout(dr.Width / s, dr.Height / s);
        var baseSize = layout.BaseSize * s;
        var rubySize = layout.RubySize * s;
        var lineH = layout.LineHeight * s;
        var band = layout.RubyHeight * s;
        var total = layout.Lines.Count * lineH;
        var a = t.Alignment;
        var y = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => dr.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => dr.Bottom - total,
            _ => dr.Y + ((dr.Height - total) / 2),
        };
        var rubyPad = (band - rubySize) / 2;
        var basePad = (lineH - band - baseSize) / 2;
        foreach (var line in layout.Lines)
        {
            var w = line.Width * s;
            var x = a switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => dr.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => dr.Right - w,
                _ => dr.X + ((dr.Width - w) / 2),
            };
            foreach (var cell in line.Cells)
            {
                if (cell.Reading.Length > 0)
                {
                    renderer.DrawTextLine(cell.Reading, new Vector2(x + (cell.ReadingX * s), y + rubyPad), rubySize, t.Color);
                }

                renderer.DrawTextLine(cell.Base, new Vector2(x + (cell.BaseX * s), y + band + basePad), baseSize, t.Color);
            }

            y += lineH;
        }
    }
}
