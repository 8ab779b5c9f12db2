using Playroom.Games.Content;
using Playroom.Shell.Registries;
using Engine.Logging;

namespace Playroom.Games.Quiz;

/// <summary>The riddle quiz: guess the answer of a riddle from four choices.</summary>
public sealed class GuessRiddle : ChoiceQuiz
{
    public const string IndexKey = Shell.StoredKeys.RiddleIndex;

    /// <summary>Position of the current riddle, from 0; stored under "RiddleIndex".</summary>
    public int RiddleIndex => Position;

    protected override string ContentName => "GuessRiddle";

    protected override string StoreKey => IndexKey;

    protected override void Register() => ChildrenGameApp.Instance.guessRiddle = this;

    /// <summary>The riddle with its answer where it asked for one ("（打一动物）" becomes "（谜底：小猫）").</summary>
    public override string Completed(SubjectInfo info, string answer)
    {
        var p = info.Problem.TrimEnd();
        var ask = p.LastIndexOf("（打一", StringComparison.Ordinal);
        return ask >= 0 && p.EndsWith('）') ? p[..ask] + "（谜底：" + answer + "）" : p + "（谜底：" + answer + "）";
    }

    /// <summary>Shows the current riddle.</summary>
    public void ShowRiddle() => ShowCurrent();

    protected override void OnWrongAnswer() => Log.Info("答案错误请重试");
}
