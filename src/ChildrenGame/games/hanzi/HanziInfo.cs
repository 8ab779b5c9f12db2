using System.Globalization;
using Playroom.Games.Content;

namespace Playroom.Games.Hanzi;

/// <summary>
/// One character of the stroke file "HanziStrokes" (made by tools/hanzi from hanzi-writer-data): where it comes from
/// and its strokes in writing order. Field names are the JSON keys. Outlines and medians are packed as
/// <see cref="StrokeCodec"/> reads them.
/// </summary>
public sealed class HanziInfo : IContentRecord
{
    /// <summary>The character, one code point.</summary>
    public string Char = "";

    /// <summary>1 for the simplest first-grade characters, 2 for the rest of the year's.</summary>
    public int Level = 2;

    /// <summary>The poem line or idiom the character is shown with.</summary>
    public string Line = "";

    /// <summary>The poem's title with its 《》, "" for an idiom.</summary>
    public string Title = "";

    /// <summary>The text of the pinyin file whose readings hold the character's, and its position in it (code points).</summary>
    public string Text = "";

    public int At;

    /// <summary>The first poetry question and the first idiom with the character (positions in their files, -1 for none).</summary>
    public int Poem = -1;

    public int Idiom = -1;

    /// <summary>Each stroke's outline, in writing order.</summary>
    public string[] Strokes = [];

    /// <summary>Each stroke's median: the line from where the brush starts to where it ends.</summary>
    public string[] Medians = [];

    public string? Unusable()
    {
        if (Char.EnumerateRunes().Count() != 1)
        {
            return ContentRecords.Field(nameof(Char)) + " has " + ContentRecords.Count(Char.EnumerateRunes().Count(), "character") + ", expected 1";
        }

        if (Strokes.Length == 0 || Strokes.Length != Medians.Length)
        {
            return ContentRecords.Field(nameof(Strokes)) + " has " + ContentRecords.Count(Strokes.Length, "stroke") + " for "
                + ContentRecords.Count(Medians.Length, "median") + ", expected one median per stroke";
        }

        if (!Line.Contains(Char, StringComparison.Ordinal))
        {
            return ContentRecords.Field(nameof(Line)) + " does not hold " + Char;
        }

        if (At < 0 || At >= Text.EnumerateRunes().Count())
        {
            return ContentRecords.Field(nameof(At)) + " is " + At.ToString(CultureInfo.InvariantCulture) + ", outside \"" + nameof(Text) + "\"";
        }

        for (var k = 0; k < Strokes.Length; k++)
        {
            if (StrokeCodec.Problem(Strokes[k], Medians[k]) is { } why)
            {
                return "stroke " + k.ToString(CultureInfo.InvariantCulture) + ": " + why;
            }
        }

        return null;
    }
}
