using ChildrenGame.Shell.Registries;

namespace ChildrenGame.Games.Quiz;

/// <summary>The PoetryRepair game screen.</summary>
public sealed class PoetryRepair : GameScreen
{
    protected override void Register() => ChildrenGameApp.Instance.poetryRepair = this;
}
