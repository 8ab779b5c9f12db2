/*
 * Splits text on newlines and fills each paragraph greedily, rune by rune, using the advances the
 * current measurer reports. Wrap drives the work and collects the result, while WrapParagraph
 * decides where each overflowing line is cut. Measure adds up the same advances, so widths agree
 * with the wrapping as long as measurer and font size are the same.
 */
using System.Text;

namespace Engine.Typography;

/// <summary>Breaks text into lines that fit a width: at any character for CJK, at spaces for words of other scripts.</summary>
public static class TextLayout
{
    private static readonly HostValue<ITextMeasurer> Current = new("TextLayout", () => new EstimatingMeasurer());

    /// <summary>The current host's measurer (an estimating one before any host exists).</summary>
    public static ITextMeasurer Measurer
    {
        get => Current.Value;
        set => Current.Value = value;
    }

    /// <summary>
    /// Sums the rune advances alone, so empty text gives 0 and a newline does not start a new row.
    /// </summary>
    public static float Measure(string text, float fontSize)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes())
        {
            w += Measurer.Advance(r.Value, fontSize);
        }

        return w;
    }

    public static List<string> Wrap(string text, float fontSize, float maxWidth, bool wrap)
    {
        Measurer.Prepare(text);
        var lines = new List<string>();
        // Splitting empty text still gives one empty paragraph, so the result has at least one
        // line.
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || maxWidth <= 0)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, fontSize, maxWidth, lines);
        }

        return lines;
    }

    private static void WrapParagraph(string p, float size, float maxWidth, List<string> lines)
    {
        var line = new List<(Rune Rune, float Advance)>();
        float width = 0;

        // Runes before the last place a line may break (after a space or a CJK character); -1 for none.
        var lastBreak = -1;
        foreach (var rune in p.EnumerateRunes())
        {
            var adv = Measurer.Advance(rune.Value, size);
            // A rune wider than the whole line is still placed when the line is empty, so each
            // line makes progress.
            if (width + adv > maxWidth && line.Count > 0)
            {
                int cut;
                if (rune.Value == ' ')
                {
                    // The overflowing space ends the line and is dropped.
                    cut = line.Count;
                }
                else if (IsClosingPunctuation(rune.Value))
                {
                    // Closing punctuation neither starts a line nor hangs past its edge: what it closes goes down with it.
                    cut = line.Count - 1;
                    while (cut > 0 && IsClosingPunctuation(line[cut].Rune.Value))
                    {
                        cut--;
                    }

                    // For a non-wide character before the punctuation, the whole word moves down,
                    // provided a break lies at or before it.
                    if (!EstimatingMeasurer.IsWide(line[cut].Rune.Value) && lastBreak > 0 && lastBreak <= cut)
                    {
                        cut = lastBreak;
                    }
                }
                else
                {
                    // With room for three equal advances, "ab cd" overflows at c with lastBreak 3,
                    // giving "ab" and "cd". A word without a break is split here.
                    cut = !EstimatingMeasurer.IsWide(rune.Value) && lastBreak > 0 ? lastBreak : line.Count;
                }

                // A cut of 0 means the line is all closing punctuation, so it is left to overflow.
                if (cut > 0)
                {
                    lines.Add(Join(line, 0, cut).TrimEnd());
                    line.RemoveRange(0, cut);
                    while (line.Count > 0 && line[0].Rune.Value == ' ')
                    {
                        line.RemoveAt(0);
                    }

                    width = line.Sum(r => r.Advance);
                    // The old index counted runes that have just been removed.
                    lastBreak = -1;
                    if (rune.Value == ' ')
                    {
                        continue;
                    }
                }
            }

            line.Add((rune, adv));
            width += adv;
            if (rune.Value == ' ' || EstimatingMeasurer.IsWide(rune.Value))
            {
                lastBreak = line.Count;
            }
        }

        // Adds the remainder untrimmed; an empty paragraph becomes an empty line, which keeps
        // blank lines.
        lines.Add(Join(line, 0, line.Count));
    }

    private static string Join(List<(Rune Rune, float Advance)> runes, int start, int count)
    {
        var sb = new StringBuilder();
        for (var i = start; i < start + count; i++)
        {
            sb.Append(runes[i].Rune.ToString());
        }

        return sb.ToString();
    }

    private static bool IsClosingPunctuation(int cp) => cp is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '”' or '’' or '）' or '》' or ',' or '.' or '!' or '?' or ')';
}
