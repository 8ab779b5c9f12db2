using ChildrenGame.Shell.Registries;

namespace ChildrenGame.Games.Puzzle;

/// <summary>The PicturePuzzle game screen.</summary>
public sealed class PicturePuzzle : GameScreen
{
    protected override void Register() => ChildrenGameApp.Instance.picturePuzzle = this;
}
