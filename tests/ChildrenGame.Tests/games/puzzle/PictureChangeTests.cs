using ChildrenGame.Games.Puzzle;
using ChildrenGame.Shell.Registries;
using ChildrenGame.Shell.Settings;
using Engine.Rendering;

namespace ChildrenGame.Tests.Games.Puzzle;

/// <summary>Changing the puzzle's picture again and again: the old tiles and their uploads go, so what is held stays flat.</summary>
[Collection("Global")]
public sealed class PictureChangeTests : IDisposable
{
    private readonly GameHarness game = new GameHarness(settings: new AppSettings { ["AdSplashSeconds"] = "0" }).Start();

    public void Dispose() => game.Dispose();

    private void Choose(PicturePuzzle p, int entry)
    {
        game.Host.Click(p.renderingsImg!.GameObject);
        game.Host.Step();
        var chooser = p.allPicObj!.GetComponent<PictureItem>()!;
        game.Host.Click(p.allPicObj.Find(PictureItem.ContentPath + "/item" + entry)!);
        game.Host.Click(chooser.sureBtn!.GameObject);
        game.Host.Step(2);
    }

    [Fact]
    public void APictureChosenAgainGetsFreshTilesNotTheReleasedOnes()
    {
        game.Click("bg/Games/game1");
        var p = ChildrenGameApp.Instance.picturePuzzle!;

        // The first choice of a picture takes the tiles cut beside its decode; the board gives them up on the next change.
        Choose(p, 3);
        var first = p.images;
        Choose(p, 4);
        Assert.All(first, t => Assert.True(t.Texture.IsReleased));

        Choose(p, 3);
        Assert.All(p.images, t => Assert.DoesNotContain(t, first));
        Assert.All(p.CellItemList, c => Assert.False(c.showImg!.Sprite!.Texture.IsReleased, "a cell shows a released tile"));
    }

    [Fact]
    public void ManyPictureChangesReleaseTheOldTilesAndKeepTheUploadsFlat()
    {
        game.Click("bg/Games/game1");
        var p = ChildrenGameApp.Instance.picturePuzzle!;
        var uploads = game.Host.Renderer.Textures;
        // Once round every picture, so each full picture has been shown (and is held, as the packaged resources are).
        for (var i = 0; i < PictureItem.PictureCount; i++)
        {
            Choose(p, i);
        }

        var settled = uploads.Count;
        Assert.True(settled >= 16, $"only {settled} uploads: the board's tiles are not drawn");

        var old = p.images;
        Choose(p, 2);
        Assert.All(old, t => Assert.True(t.Texture.IsReleased, "a tile of the previous picture is still held"));
        Assert.All(p.CellItemList, c => Assert.False(c.showImg!.Sprite!.Texture.IsReleased));

        for (var i = 0; i < 40; i++)
        {
            Choose(p, i % PictureItem.PictureCount);
        }

        // No collection forced: the tiles are given back because they were released, not because the collector ran.
        Assert.InRange(uploads.Count, 1, settled + 2);
        Assert.True(uploads.Released >= 40 * 16, $"{uploads.Released} uploads given back over 40 changes");
    }
}
