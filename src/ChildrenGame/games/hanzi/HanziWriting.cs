namespace ChildrenGame.Games.Hanzi;

public sealed class HanziWriting
{
    public const string ContentName = "HanziStrokes";
}
