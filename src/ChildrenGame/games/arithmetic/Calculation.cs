using ChildrenGame.Shell.Registries;

namespace ChildrenGame.Games.Arithmetic;

/// <summary>The Calculation game screen.</summary>
public sealed class Calculation : GameScreen
{
    protected override void Register() => ChildrenGameApp.Instance.calculation = this;
}
