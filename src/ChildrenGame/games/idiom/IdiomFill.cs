using ChildrenGame.Shell.Registries;

namespace ChildrenGame.Games.Idiom;

/// <summary>The IdiomFill game screen.</summary>
public sealed class IdiomFill : GameScreen
{
    protected override void Register() => ChildrenGameApp.Instance.idiomFill = this;
}
