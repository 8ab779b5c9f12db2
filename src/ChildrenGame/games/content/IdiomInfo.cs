namespace ChildrenGame.Games.Content;

/// <summary>One idiom with one hidden character. Field names are the JSON keys, lower case as in the files.</summary>
public sealed class IdiomInfo
{
    /// <summary>The idiom, four characters, one per answer slot.</summary>
    public string idiom = "";

    /// <summary>Position of the hidden character, counted from 1.</summary>
    public int index = 1;

    /// <summary>Explanation shown while the idiom is asked.</summary>
    public string explain = "";
}
