using System.Globalization;

namespace Playroom.Games.Content;

/// <summary>One idiom with one hidden character. Field names are the JSON keys, lower case as in the files.</summary>
public sealed class IdiomInfo : IContentRecord
{
    /// <summary>Characters of an idiom the screen can show: one per answer slot.</summary>
    public const int Length = 4;

    /// <summary>The idiom, four characters, one per answer slot.</summary>
    public string idiom = "";

    /// <summary>Position of the hidden character, counted from 1.</summary>
    public int index = 1;

    /// <summary>Explanation shown while the idiom is asked.</summary>
    public string explain = "";

    /// <summary>Only idioms of four characters with the hidden one among them fit the slots.</summary>
    public string? Unusable()
    {
        var characters = idiom.EnumerateRunes().Count();
        return characters != Length
            ? ContentRecords.Field(nameof(idiom)) + " has " + ContentRecords.Count(characters, "character") + ", expected " + Length.ToString(CultureInfo.InvariantCulture)
            : ContentRecords.OutsidePositions(nameof(index), index, Length);
    }
}
