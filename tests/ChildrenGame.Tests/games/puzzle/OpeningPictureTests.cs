using Playroom.Games.Puzzle;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Resources;
using Engine.UI;

namespace Playroom.Tests.Games.Puzzle;

/// <summary>The puzzle's opening picture, decoded while the lobby is on show, waits in memory only while it is.</summary>
public sealed class OpeningPictureTests : OwnProcessTest, IDisposable
{
    private readonly GameHarness game = new GameHarness(settings: new AppSettings { ["AdSplashSeconds"] = "0", ["HowToPlay"] = "false" }).Start();

    public void Dispose() => game.Dispose();

    private bool Prepared() => game.Host.StepUntil(() => ResourceStore.Current.Keeps(PicturePuzzle.DefaultPicture), 600, realDelayMs: 5);

    [Fact]
    public void AnotherGameLetsItGoTheLobbyPreparesItAgainAndThePuzzleKeepsItsOwn()
    {
        Assert.True(Prepared(), "the lobby did not prepare the puzzle's picture");
        var first = ResourceStore.LoadTexture(PicturePuzzle.DefaultPicture)!;

        // The poetry screen covers the lobby: the picture goes.
        game.Click("bg/Games/game5");
        var poetry = ChildrenGameApp.Instance.poetryRepair!;
        Assert.True(first.IsReleased);
        Assert.False(ResourceStore.Current.Keeps(PicturePuzzle.DefaultPicture));

        // Back in the lobby it is decoded again, and the puzzle opens on it.
        game.Host.Click(poetry.returnBtn!.GameObject);
        Assert.True(Prepared(), "the lobby did not prepare the picture again");
        var again = ResourceStore.LoadTexture(PicturePuzzle.DefaultPicture)!;
        Assert.NotSame(first, again);
        game.Click("bg/Games/game1");
        var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
        Assert.Same(again, puzzle.renderingsImg!.GameObject.GetRequiredComponent<Image>().Sprite!.Texture);

        // Once the puzzle has its board, another game leaves the picture alone.
        game.Host.Click(puzzle.exitBtn!.GameObject);
        game.Click("bg/Games/game5");
        Assert.False(again.IsReleased);
        Assert.All(puzzle.CellItemList, c => Assert.False(c.showImg!.Sprite!.Texture.IsReleased));
    }
}
