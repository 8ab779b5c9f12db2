using ChildrenGame.Shell.Registries;

namespace ChildrenGame.Games.Quiz;

/// <summary>The GuessRiddle game screen.</summary>
public sealed class GuessRiddle : GameScreen
{
    protected override void Register() => ChildrenGameApp.Instance.guessRiddle = this;
}
