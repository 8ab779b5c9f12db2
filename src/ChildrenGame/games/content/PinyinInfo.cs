using System.Globalization;

namespace Playroom.Games.Content;

/// <summary>One record of the pinyin file: a text as a screen shows it and its readings. Field names are the JSON keys.</summary>
public sealed class PinyinInfo : IContentRecord
{
    /// <summary>The text, exactly as the poetry, riddle or idiom screen shows it.</summary>
    public string Text = "";

    /// <summary>One reading per code point of <see cref="Text"/>, "" for punctuation and other non-Han characters.</summary>
    public string[] Readings = [];

    /// <summary>Readings that do not pair off with the characters would put pinyin over the wrong ones.</summary>
    public string? Unusable()
    {
        var characters = Text.EnumerateRunes().Count();
        return Readings.Length == characters
            ? null
            : ContentRecords.Field(nameof(Readings)) + " has " + ContentRecords.Count(Readings.Length, "reading") + ", expected "
                + characters.ToString(CultureInfo.InvariantCulture) + " (one per character of \"" + nameof(Text) + "\")";
    }
}
