namespace ChildrenGame.Games.Content;

/// <summary>One multiple-choice question of the poetry and riddle files. Field names are the JSON keys.</summary>
public sealed class SubjectInfo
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
}
