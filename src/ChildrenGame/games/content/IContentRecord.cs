namespace Playroom.Games.Content;

/// <summary>A record of a content file, which knows when a screen cannot show it even though every field was read.</summary>
public interface IContentRecord
{
    /// <summary>Why the record cannot be shown, in the words of its skip line (<c>field "Index" is 5, expected 1 to 4</c>); null when it can.</summary>
    string? Unusable();
}
