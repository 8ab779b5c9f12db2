using ChildrenGame.Shell.Registries;

namespace ChildrenGame.Games.Encyclopaedia;

/// <summary>The Encyclopaedia game screen.</summary>
public sealed class Encyclopaedia : GameScreen
{
    protected override void Register() => ChildrenGameApp.Instance.encyclopaedia = this;
}
