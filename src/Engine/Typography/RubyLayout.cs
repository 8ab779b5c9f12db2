using System.Text;

namespace Engine.Typography;

/// <summary>One character of a ruby text and the reading set above it, placed on its line.</summary>
/// <param name="Base">The character (one code point, as text).</param>
/// <param name="Reading">What is set above it; empty for none.</param>
/// <param name="X">Left edge of the character's cell from the line's start.</param>
/// <param name="Width">The cell's width: the character's advance, or for a character with a reading the text's common cell, wide enough for its widest reading and a gap.</param>
/// <param name="BaseWidth">The character's advance at the base size.</param>
/// <param name="ReadingWidth">The reading's width at the ruby size.</param>
public readonly record struct RubyCell(string Base, string Reading, float X, float Width, float BaseWidth, float ReadingWidth)
{
    /// <summary>Left edge of the character, centred in its cell.</summary>
    public float BaseX => X + ((Width - BaseWidth) / 2);

    /// <summary>Left edge of the reading, centred in the cell and so over the character.</summary>
    public float ReadingX => X + ((Width - ReadingWidth) / 2);
}

/// <summary>A laid-out line of ruby text.</summary>
public sealed record RubyLine(IReadOnlyList<RubyCell> Cells, float Width);

/// <summary>Lines of a ruby text with the sizes chosen to fit its box.</summary>
/// <param name="BaseSize">Font size of the characters.</param>
/// <param name="RubySize">Font size of the readings.</param>
/// <param name="RubyHeight">Height of the band above each line that holds the readings.</param>
/// <param name="LineHeight">Distance from one line's reading band to the next: the band and the characters' line.</param>
public sealed record RubyLayoutResult(IReadOnlyList<RubyLine> Lines, float BaseSize, float RubySize, float RubyHeight, float LineHeight)
{
    public float Height => Lines.Count * LineHeight;

    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
}

/// <summary>
/// Lays out text with a small reading above each character (pinyin over hanzi). Every full-width character (those
/// with readings and the punctuation between them) stands in a cell of one width, wide enough for the widest reading,
/// so readings never run into each other and the characters keep an even pitch; the line spacing grows by the reading
/// band; when the text does not fit its box, characters and readings shrink together, the readings no smaller than
/// their least size.
/// </summary>
public static class RubyLayout
{
    /// <summary>Reading size as a share of the character size.</summary>
    public const float RubyScale = 0.5f;

    /// <summary>
    /// Lays out <paramref name="text"/> with <paramref name="readings"/> (one per code point of the text, empty for
    /// none) in a box, starting at <paramref name="fontSize"/> and shrinking by 2 down to <paramref name="minFontSize"/>
    /// until every line fits the width and all lines the height. Readings are set at <see cref="RubyScale"/> of the
    /// character size and never below <paramref name="minRubySize"/>.
    /// </summary>
    public static RubyLayoutResult Fit(string text, IReadOnlyList<string> readings, float fontSize, float minFontSize, float width, float height, bool wrap = true, float lineSpacing = 1f, float minRubySize = 0)
    {
        var runes = text.EnumerateRunes().Select(r => r.ToString()).ToList();
        var all = new StringBuilder(text);
        foreach (var r in readings)
        {
            all.Append(r);
        }

        TextLayout.Measurer.Prepare(all.ToString());
        var size = fontSize;
        while (true)
        {
            var result = LayOut(runes, readings, size, minRubySize, width, wrap, lineSpacing);
            var fits = result.Height <= height + 0.5f && result.Lines.All(l => l.Width <= width + 0.5f);
            if (fits || size <= minFontSize)
            {
                return result;
            }

            size = Math.Max(minFontSize, size - 2);
        }
    }

    private static RubyLayoutResult LayOut(List<string> runes, IReadOnlyList<string> readings, float size, float minRubySize, float maxWidth, bool wrap, float lineSpacing)
    {
        var m = TextLayout.Measurer;
        var rubySize = Math.Max(size * RubyScale, minRubySize);
        var gap = rubySize * 0.2f;
        var rubyHeight = m.LineHeight(rubySize);
        var lines = new List<RubyLine>();
        var line = new List<RubyCell>();
        float x = 0;

        void EndLine(int count)
        {
            var taken = line.Take(count).ToList();
            // Spaces at the end of a line take no room.
            while (taken.Count > 0 && taken[^1].Base == " ")
            {
                taken.RemoveAt(taken.Count - 1);
            }

            lines.Add(new RubyLine(taken, taken.Count == 0 ? 0 : taken[^1].X + taken[^1].Width));
            var rest = line.Skip(count).SkipWhile(c => c.Base == " ").ToList();
            line.Clear();
            x = 0;
            foreach (var c in rest)
            {
                line.Add(c with { X = x });
                x += c.Width;
            }
        }

        // Every full-width character gets the same cell, wide enough for the widest reading: evenly spaced
        // characters read more easily than ones pushed apart wherever a long syllable sits, or pulled together round
        // a comma.
        float cell = 0;
        for (var i = 0; i < runes.Count; i++)
        {
            var reading = i < readings.Count ? readings[i] : null;
            if (!string.IsNullOrEmpty(reading))
            {
                cell = Math.Max(cell, Math.Max(m.Advance(char.ConvertToUtf32(runes[i], 0), size), TextLayout.Measure(reading, rubySize) + gap));
            }
            else if (IsFullWidth(runes[i]))
            {
                cell = Math.Max(cell, m.Advance(char.ConvertToUtf32(runes[i], 0), size));
            }
        }

        for (var i = 0; i < runes.Count; i++)
        {
            var ch = runes[i];
            if (ch == "\n")
            {
                EndLine(line.Count);
                continue;
            }

            if (ch == "\r")
            {
                continue;
            }

            var reading = i < readings.Count ? readings[i] ?? string.Empty : string.Empty;
            var baseWidth = m.Advance(char.ConvertToUtf32(ch, 0), size);
            var readingWidth = reading.Length == 0 ? 0 : TextLayout.Measure(reading, rubySize);
            var cellWidth = reading.Length > 0 || IsFullWidth(ch) ? cell : baseWidth;
            if (wrap && maxWidth > 0 && x + cellWidth > maxWidth + 0.5f && line.Count > 0)
            {
                EndLine(BreakPoint(line, ch));
            }

            line.Add(new RubyCell(ch, reading, x, cellWidth, baseWidth, readingWidth));
            x += cellWidth;
        }

        EndLine(line.Count);
        return new RubyLayoutResult(lines, size, rubySize, rubyHeight, (m.LineHeight(size) * lineSpacing) + rubyHeight);
    }

    // How many cells of the full line go before the break when `next` does not fit: closing punctuation never starts
    // a line (what it closes goes down with it), and a run of Latin letters or marks (a word, a blank "____") stays whole
    // when an earlier break exists.
    private static int BreakPoint(List<RubyCell> line, string next)
    {
        var cut = line.Count;
        if (IsClosing(next))
        {
            cut = line.Count - 1;
            while (cut > 0 && IsClosing(line[cut].Base))
            {
                cut--;
            }
        }

        if (cut > 0 && !IsWide(line[cut - 1].Base) && !IsWide(cut < line.Count ? line[cut].Base : next))
        {
            var k = cut - 1;
            while (k > 0 && !IsWide(line[k - 1].Base))
            {
                k--;
            }

            if (k > 0)
            {
                cut = k;
            }
        }

        return Math.Max(cut, 1);
    }

    // A character set on the text's common pitch: CJK characters and full-width punctuation, not spaces, Latin letters
    // or a blank's underscores.
    private static bool IsFullWidth(string s) => s != " " && EstimatingMeasurer.IsWide(char.ConvertToUtf32(s, 0));

    // Where a line may break: at a space or beside a CJK character.
    private static bool IsWide(string s) => s == " " || (EstimatingMeasurer.IsWide(char.ConvertToUtf32(s, 0)) && !IsClosing(s));

    private static bool IsClosing(string s) => s is "，" or "。" or "！" or "？" or "、" or "；" or "：" or "”" or "’" or "）" or "》" or "," or "." or "!" or "?" or ")";
}
