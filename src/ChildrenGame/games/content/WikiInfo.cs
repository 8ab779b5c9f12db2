namespace ChildrenGame.Games.Content;

/// <summary>One encyclopaedia entry. Field names are the JSON keys.</summary>
public sealed class WikiInfo
{
    /// <summary>Title of the entry.</summary>
    public string Problem = "";

    /// <summary>Body text of the entry.</summary>
    public string Answer = "";
}
