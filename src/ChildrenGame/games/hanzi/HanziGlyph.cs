namespace Playroom.Games.Hanzi;

/// <summary>A character of the stroke file with its strokes built for drawing and tracing.</summary>
public sealed class HanziGlyph
{
    private HanziGlyph(HanziInfo info, IReadOnlyList<HanziStroke> strokes)
    {
        Info = info;
        Strokes = strokes;
    }

    public HanziInfo Info { get; }

    public string Char => Info.Char;

    public IReadOnlyList<HanziStroke> Strokes { get; }

    /// <summary>The character's strokes; null when one of them cannot be read (the record's check refuses such records first).</summary>
    public static HanziGlyph? Build(HanziInfo info)
    {
        var strokes = new List<HanziStroke>(info.Strokes.Length);
        for (var k = 0; k < info.Strokes.Length && k < info.Medians.Length; k++)
        {
            if (HanziStroke.Build(info.Strokes[k], info.Medians[k]) is not { } s)
            {
                return null;
            }

            strokes.Add(s);
        }

        return strokes.Count > 0 ? new HanziGlyph(info, strokes) : null;
    }
}
