/*
 * Checks how the puzzle's chosen picture is stored and restored. The first test runs the game
 * twice over one in-memory store, closing the first run before the second starts, so what the
 * second shows can come from the store alone. The second test writes a number into the store and
 * looks at which picture the puzzle opens on. Entries in the chooser count from 0 while picture
 * names and stored numbers count from 1, so item6 is PicturePuzzle_7.
 */
using Playroom.Games.Puzzle;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Games.Puzzle;

/// <summary>The picture confirmed in the chooser is the one the puzzle opens on after a restart.</summary>
[Collection("Global")]
public sealed class KeptPictureTests : OwnProcessTest
{
    /// <summary>
    /// With no splash there is nothing over the lobby to take the first click.
    /// </summary>
    private static readonly AppSettings Settings = new() { ["AdSplashSeconds"] = "0" };

    private static PicturePuzzle OpenPuzzle(GameHarness game)
    {
        game.Click("bg/Games/game1");
        return ChildrenGameApp.Instance.picturePuzzle!;
    }

    /// <summary>
    /// Reads the name from the image on show and not from the puzzle's own field, so a board that
    /// failed to change its image is noticed.
    /// </summary>
    private static string OnBoard(PicturePuzzle p) => p.renderingsImg!.GameObject.GetComponent<Image>()!.Sprite!.Texture.Name;

    private static bool Marked(PicturePuzzle p, int entry) =>
        p.allPicObj!.Find(PictureItem.ContentPath + "/item" + entry + "/choose")!.ActiveSelf;

    [Fact]
    public void AConfirmedPictureComesBackAfterARestartOnTheBoardAndMarkedInTheChooser()
    {
        // Created outside both runs, as it is what passes from one to the other.
        var store = new MemoryKeyValueStore();
        string before;
        using (var game = new GameHarness(store, settings: Settings).Start())
        {
            var p = OpenPuzzle(game);
            game.Host.Click(p.renderingsImg!.GameObject);
            game.Host.Step();
            game.Host.Click(p.allPicObj!.Find(PictureItem.ContentPath + "/item6")!);
            game.Host.Click(p.allPicObj.GetComponent<PictureItem>()!.sureBtn!.GameObject);
            game.Host.Step(2);
            before = OnBoard(p);
            Assert.EndsWith("PicturePuzzle_7", before, StringComparison.Ordinal);

            // Only marked and returned: the board's picture stays what was confirmed.
            game.Host.Click(p.renderingsImg.GameObject);
            // Had the mark alone been stored, the second run would open on PicturePuzzle_3.
            game.Host.Click(p.allPicObj.Find(PictureItem.ContentPath + "/item2")!);
            game.Host.Click(p.allPicObj.GetComponent<PictureItem>()!.returnBtn!.GameObject);
        }

        using (var game = new GameHarness(store, settings: Settings).Start())
        {
            var p = OpenPuzzle(game);
            Assert.Equal(before, OnBoard(p));
            Assert.Equal("PicturePuzzle_7", p.pictureName);
            // A restored picture still comes with a shuffled board, not a finished one.
            Assert.False(p.IsComplete());
            game.Host.Click(p.renderingsImg!.GameObject);
            game.Host.Step();
            Assert.True(Marked(p, 6));
            Assert.All(Enumerable.Range(0, PictureItem.PictureCount).Where(i => i != 6), i => Assert.False(Marked(p, i)));
        }
    }

    /// <summary>
    /// Null stands for no stored value. That and 0 mean no choice and pass without a warning; 1 and
    /// 10 are the ends of the valid range; 11 and -3 lie outside it and cost a warning.
    /// </summary>
    public static TheoryData<int?, string, bool> Stored => new()
    {
        { null, "Pic1", false },
        { 0, "Pic1", false },
        { 1, "PicturePuzzle_1", false },
        { 10, "PicturePuzzle_10", false },
        { 11, "Pic1", true },
        { -3, "Pic1", true },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void TheStoredChoiceOpensItsPictureAndAnUnknownOneFallsBackToTheOpeningPicture(int? stored, string picture, bool warned)
    {
        var store = new MemoryKeyValueStore();
        if (stored != null)
        {
            // Skipped for null, so that a missing key is tested apart from a stored 0.
            store.SetInt(StoredKeys.PuzzlePicture, stored.Value);
        }

        using var game = new GameHarness(store, settings: Settings).Start();
        var p = OpenPuzzle(game);
        Assert.Equal(picture, p.pictureName);
        Assert.Equal(warned, game.LogSink.Contains(LogLevel.Warning, "PicturePuzzle: stored picture"));
        // The fallback has to leave a complete board too, so its picture is cut into 16 tiles like
        // the others.
        Assert.Equal(16, p.images.Length);
    }
}
