using Playroom.Games.Content;
using Playroom.Shell.Registries;

namespace Playroom.Games.Quiz;

/// <summary>The poetry quiz: complete a line of a poem from four choices.</summary>
public sealed class PoetryRepair : ChoiceQuiz
{
    public const string IndexKey = Shell.StoredKeys.PoetryIndex;

    /// <summary>Position of the current poetry question, from 0; stored under "PoetryIndex".</summary>
    public int PoetryIndex => Position;

    protected override string ContentName => "PoetryRepair";

    protected override string StoreKey => IndexKey;

    protected override void Register() => ChildrenGameApp.Instance.poetryRepair = this;

    /// <summary>The line with its gap filled: the couplet reads whole.</summary>
    public override string Completed(SubjectInfo info, string answer)
    {
        var gap = info.Problem.IndexOf("____", StringComparison.Ordinal);
        return gap < 0 ? info.Problem + answer : info.Problem[..gap] + answer + info.Problem[(gap + 4)..];
    }

    /// <summary>Shows the current poetry question.</summary>
    public void ShowPoetry() => ShowCurrent();
}
