namespace Playroom.Games.Content;

/// <summary>One multiple-choice question of the poetry and riddle files. Field names are the JSON keys.</summary>
public sealed class SubjectInfo : IContentRecord
{
    /// <summary>The question text.</summary>
    public string Problem = "";

    /// <summary>First choice, shown on the first answer toggle.</summary>
    public string Answer1 = "";

    public string Answer2 = "";

    public string Answer3 = "";

    public string Answer4 = "";

    /// <summary>Number of the right choice, 1 to 4; with -1 no choice is right.</summary>
    public int Index = -1;

    /// <summary>A question with an empty text or choice, or whose right choice is none of the four, cannot be played.</summary>
    public string? Unusable() =>
        ContentRecords.Empty(nameof(Problem), Problem)
        ?? ContentRecords.Empty(nameof(Answer1), Answer1)
        ?? ContentRecords.Empty(nameof(Answer2), Answer2)
        ?? ContentRecords.Empty(nameof(Answer3), Answer3)
        ?? ContentRecords.Empty(nameof(Answer4), Answer4)
        ?? ContentRecords.OutsidePositions(nameof(Index), Index, 4);
}
