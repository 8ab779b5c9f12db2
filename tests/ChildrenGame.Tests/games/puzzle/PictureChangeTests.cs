using Playroom.Games.Puzzle;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Rendering;
using Engine.UI;

namespace Playroom.Tests.Games.Puzzle;

/// <summary>Changing the puzzle's picture again and again: the old tiles and their uploads go, so what is held stays flat.</summary>
// Real-time bounded waits or many cores at once: run alone, as on a quiet machine.
[Collection("Global")]
public sealed class PictureChangeTests : OwnProcessTest, IDisposable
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

    private static Texture2D OnBoard(PicturePuzzle p) => p.renderingsImg!.GameObject.GetComponent<Image>()!.Sprite!.Texture;

    [Fact]
    public void TheChooserLetsGoOfEveryPictureThatIsNeitherMarkedNorOnTheBoard()
    {
        game.Click("bg/Games/game1");
        var p = ChildrenGameApp.Instance.picturePuzzle!;

        // The opening picture is the packaged resources' (the lobby decoded it): never the chooser's to release.
        var opening = OnBoard(p);
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        PictureItem? chooser = null;
        for (var round = 0; round < 40; round++)
        {
            game.Host.Click(p.renderingsImg!.GameObject);
            game.Host.Step();
            chooser = p.allPicObj!.GetComponent<PictureItem>()!;

            // A child presses two or three pictures before settling: a press often comes while the one before is
            // still decoding. Every fourth round ends with the return button, the last mark left standing.
            int[] marks = [round % 10, ((round * 3) + 1) % 10, ((round * 7) + 2) % 10];
            foreach (var entry in marks.Take(2 + (round % 2)))
            {
                game.Host.Click(p.allPicObj.Find(PictureItem.ContentPath + "/item" + entry)!);
                seen.UnionWith(chooser.HeldPictures);
            }

            game.Host.Click((round % 4 == 3 ? chooser.returnBtn : chooser.sureBtn)!.GameObject);
            game.Host.Step(2);
            seen.Add(OnBoard(p));
            seen.UnionWith(chooser.HeldPictures);

            // What the screen shows stays: its picture and every tile on the board.
            Assert.False(OnBoard(p).IsReleased);
            Assert.All(p.CellItemList, c => Assert.False(c.showImg!.Sprite!.Texture.IsReleased, "a cell shows a released tile"));

            // Decodes of marks that moved on finish beside the frame loop and let their pictures go as they end.
            var c = chooser;
            Assert.True(game.Host.StepUntil(() => c.PicturesDecoded - c.PicturesReleased == c.HeldPictures.Count(), 2000, realDelayMs: 2), $"round {round}: {c.PicturesDecoded - c.PicturesReleased} pictures decoded and not released, {c.HeldPictures.Count()} held");
            var held = chooser.HeldPictures.ToArray();
            Assert.InRange(held.Length, 1, 2);
            Assert.All(seen.Where(t => t != opening && !held.Contains(t)), t => Assert.True(t.IsReleased, t.Name + " is held though neither marked nor on the board"));
        }

        Assert.NotNull(chooser);
        Assert.True(chooser.PicturesDecoded >= 40, $"only {chooser.PicturesDecoded} pictures decoded");
        Assert.False(opening.IsReleased);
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
