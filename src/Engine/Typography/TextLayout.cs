using System.Text;

namespace Engine.Typography;

/// <summary>Breaks text into lines that fit a width: at any character for CJK, at spaces for words of other scripts.</summary>
public static class TextLayout
{
    private static readonly Hosting.HostValue<ITextMeasurer> Current = new("TextLayout", h => h.Measurer, (h, v) => h.Measurer = v, () => new EstimatingMeasurer());

    /// <summary>The current host's measurer (an estimating one before any host exists).</summary>
    public static ITextMeasurer Measurer
    {
        get => Current.Value;
        set => Current.Value = value;
    }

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
        var line = new StringBuilder();
        float width = 0;
        var lastBreak = -1;
        float widthAtBreak = 0;
        foreach (var rune in p.EnumerateRunes())
        {
            var adv = Measurer.Advance(rune.Value, size);
            if (width + adv > maxWidth && line.Length > 0)
            {
                if (IsClosingPunctuation(rune.Value))
                {
                    // Keep closing punctuation with its line rather than starting a line with it.
                    line.Append(rune.ToString());
                    width += adv;
                    continue;
                }

                if (!EstimatingMeasurer.IsWide(rune.Value) && lastBreak > 0 && rune.Value != ' ')
                {
                    var carry = line.ToString(lastBreak, line.Length - lastBreak);
                    lines.Add(line.ToString(0, lastBreak).TrimEnd());
                    line.Clear().Append(carry.TrimStart());
                    width -= widthAtBreak;
                }
                else
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    width = 0;
                }

                lastBreak = -1;
                if (rune.Value == ' ')
                {
                    continue;
                }
            }

            line.Append(rune.ToString());
            width += adv;
            if (rune.Value == ' ' || EstimatingMeasurer.IsWide(rune.Value))
            {
                lastBreak = line.Length;
                widthAtBreak = width;
            }
        }

        lines.Add(line.ToString());
    }

    private static bool IsClosingPunctuation(int cp) => cp is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '”' or '’' or '）' or '》' or ',' or '.' or '!' or '?' or ')';
}
