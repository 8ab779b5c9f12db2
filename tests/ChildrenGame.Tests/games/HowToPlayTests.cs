/*
 * Runs the lobby on the headless harness with the how-to setting switched on and checks the panel
 * that explains a game: when it shows, how its pages turn, what closing it stores and what it
 * holds back beneath it. A test calls Open, which presses a lobby button and steps two frames,
 * then reads and presses parts of the panel by object path. Time moves only as the test advances
 * the host, so page turns and the puzzle clock can be checked at chosen moments. The store
 * outlives a single harness, which lets a test dispose the game and call Start again for a second
 * run over the same saved keys.
 */
using System.Numerics;
using Playroom.Games;
using Playroom.Shell.Settings;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Games;

public sealed class HowToPlayTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Kept outside the harness so that a second Start finds the keys the first run saved. xUnit
    /// builds a new instance for each test case, so no case inherits another's seen keys.
    /// </summary>
    private readonly MemoryKeyValueStore store = new();
    private GameHarness game;

    public HowToPlayTests() => game = Start();

    public void Dispose() => game.Dispose();

    private GameHarness Start() =>
        new GameHarness(store, settings: new AppSettings { [HowToPlay.Setting] = "true", ["AdSplashSeconds"] = "0" }).Start();

    /// <summary>
    /// Matches on the component's GameIndex, not on the child's position. Single throws on two
    /// matches as well as on none, so looking up a screen after a second visit also shows that no
    /// duplicate was added.
    /// </summary>
    private GameObject Screen(int index) =>
        game.Find("bg/GamePanel").Children.Single(c => c.GetComponent<HowToPlay>()?.GameIndex == index);

    private HowToPlay Open(int index)
    {
        game.Click("bg/Games/game" + index);
        game.Host.Step(2);
        return Screen(index).GetComponent<HowToPlay>()!;
    }

    private static GameObject Panel(HowToPlay h) => h.GameObject.Find(HowToPlay.PanelName)!;

    private static string Caption(HowToPlay h) => Panel(h).Find("card/caption")!.GetComponent<Text>()!.Value;

    private void Press(HowToPlay h, string path) => game.Host.Click(Panel(h).Find(path)!);

    private static ScrollView Scroll(HowToPlay h) => Panel(h).Find("card/pages/Page View")!.GetComponent<ScrollView>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheFirstOpenOfEachGameExplainsItWithItsThreePictures(int index)
    {
        var h = Open(index);
        Assert.True(h.IsShowing);
        Assert.Same(Panel(h), h.GameObject.Children[^1]); // above the game
        Assert.Equal(HowToPlay.Captions[index][0], Caption(h));
        var strip = Panel(h).Find("card/pages/Page View/Content")!;
        Assert.Equal(3, strip.Children.Count);
        // The first picture is there at once; the others only once the pages start to turn.
        Assert.NotNull(strip.Children[0].GetComponent<Image>()!.Sprite);
        Assert.All(strip.Children.Skip(1), p => Assert.Null(p.GetComponent<Image>()!.Sprite));
        // Each page is 864 wide, so page i starts at i × 864. Rounding keeps small float errors of
        // the layout out of the comparison.
        Assert.Equal([0f, 864f, 1728f], strip.Children.Select(p => MathF.Round(p.Rect.AnchoredPosition.X)));
        Assert.NotNull(h.GameObject.Find("bg/" + HowToPlay.ButtonName));
    }

    [Theory]
    [InlineData("arrow")]
    [InlineData("swipe")]
    public void TheOtherPicturesAreThereBeforeTheirPagesComeIntoView(string how)
    {
        var h = Open(2);
        var view = Panel(h).Find("card/pages/Page View")!;
        var strip = view.Find("Content")!;
        var centre = view.Rect.World.Center;
        switch (how)
        {
            case "arrow":
                Press(h, "card/nextBtn");
                break;
            case "swipe":
                // Checked in the first frame the strip has moved, before the finger is lifted.
                game.Host.Loop.Input.PointerDown(centre);
                // A frame passes between press and move, so the input sees a finger that was
                // already down and then travelled 60 to the left.
                game.Host.Step();
                game.Host.Loop.Input.PointerMove(centre - new Vector2(60, 0));
                break;
        }

        // Just one frame: the strip has left 0 but the turn is at its beginning. A picture
        // assigned only at the end of the turn would still be null here.
        game.Host.Step();
        Assert.True(Scroll(h).HorizontalNormalizedPosition > 0, "the strip did not move");
        Assert.All(strip.Children, p => Assert.NotNull(p.GetComponent<Image>()!.Sprite));
        // Comparing texture names in page order also catches pictures that are loaded but sit on
        // the wrong page.
        Assert.Equal(
            Enumerable.Range(0, HowToPlay.Pages).Select(i => HowToPlay.PicturePath(2, i)),
            strip.Children.Select(p => p.GetComponent<Image>()!.Sprite!.Texture.Name));
    }

    [Fact]
    public void ArrowsAndSwipesTurnThePagesAndTheLastPageStartsTheGame()
    {
        var h = Open(6);
        Assert.False(Panel(h).Find("card/prevBtn")!.ActiveSelf);
        Press(h, "card/nextBtn");
        game.Host.Advance(TimeSpan.FromSeconds(0.3));
        // Three pages give normalized positions 0, 0.5 and 1, that is page / (3 - 1), so 0.5 is
        // the second page at rest.
        Assert.Equal(0.5f, Scroll(h).HorizontalNormalizedPosition, 3);
        Assert.Equal(HowToPlay.Captions[6][1], Caption(h));
        Assert.True(Panel(h).Find("card/prevBtn")!.ActiveSelf);

        // A short swipe to the left shows the next picture; a tiny one does not.
        var centre = Panel(h).Find("card/pages/Page View")!.Rect.World.Center;
        // 40 is under 5% of the 864 page width and must spring back; the 180 below is about 21%
        // and must turn the page. The threshold lies somewhere between and is not pinned down
        // here.
        game.Host.Drag(centre, centre - new Vector2(40, 0));
        game.Host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal(0.5f, Scroll(h).HorizontalNormalizedPosition, 3);
        game.Host.Drag(centre, centre - new Vector2(180, 0));
        game.Host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal(1f, Scroll(h).HorizontalNormalizedPosition, 3);
        Assert.Equal(HowToPlay.Captions[6][2], Caption(h));
        Assert.False(Panel(h).Find("card/nextBtn")!.ActiveSelf);
        Assert.True(Panel(h).Find("card/startBtn")!.ActiveSelf);

        Press(h, "card/startBtn");
        Assert.False(h.IsShowing);
        // The seen mark is stored per game, under the prefix followed by the game's index, with 1
        // as its value.
        Assert.Equal(1, game.Store.GetInt(HowToPlay.SeenKeyPrefix + 6));
    }

    [Fact]
    public void SkippingIsRememberedAcrossARestartAndTheQuestionButtonReopensIt()
    {
        var h = Open(3);
        Press(h, "card/skipBtn");
        Assert.False(h.IsShowing);

        // The next visit and the next run open the game straight away.
        game.Host.Click(Screen(3).FindRequired("bg/returnBtn"));
        Assert.False(Screen(3).ActiveSelf);
        game.Click("bg/Games/game3");
        Assert.True(Screen(3).ActiveSelf);
        Assert.False(Screen(3).GetComponent<HowToPlay>()!.IsShowing);
        game.Dispose();
        // Assigned back to the field so that the helpers and Dispose work on the second run and
        // not on the disposed one.
        game = Start();
        h = Open(3);
        Assert.False(h.IsShowing);

        game.Host.Click(h.GameObject.Find("bg/" + HowToPlay.ButtonName)!);
        Assert.True(h.IsShowing);
        // Reopening begins at the first caption, and the stored seen mark does not stop the button
        // from showing the panel.
        Assert.Equal(HowToPlay.Captions[3][0], Caption(h));
    }

    [Fact]
    public void WhileItIsOpenTheGameBeneathTakesNoPresses()
    {
        var h = Open(6);
        // The button's name may be spelled either way, so the second path is tried when the first
        // finds nothing. The check below keeps a missing button from being mistaken for a blocked
        // press.
        var back = Screen(6).Find("bg/returnbtn") ?? Screen(6).Find("bg/returnBtn");
        Assert.NotNull(back);
        game.Host.Click(back);
        Assert.True(Screen(6).ActiveSelf);
        Assert.True(h.IsShowing);
    }

    [Fact]
    public void ThePuzzleClockStartsAtTheFirstMoveAfterTheHowToClosesAndHoldsWhileItIsOpenAgain()
    {
        var h = Open(1);
        var p = Screen(1).GetComponent<global::Playroom.Games.Puzzle.PicturePuzzle>()!;
        string Clock() => p.useTimeTxt!.Value;

        // Read at leisure, skipped, and the board looked at: no time yet.
        game.Host.Advance(TimeSpan.FromSeconds(40));
        Assert.Equal("0时00分00秒", Clock());
        Press(h, "card/skipBtn");
        game.Host.Advance(TimeSpan.FromSeconds(7));
        Assert.Equal("0时00分00秒", Clock());

        // The first slide starts it.
        var e = p.kongCell!.nowPos;
        // Picks a piece that can slide into the empty cell. The empty cell itself is left out,
        // since clicking it would move nothing.
        var next = p.CellItemList.First(c => c != p.kongCell && p.CanClick(c.nowPos));
        game.Host.Click(next.GameObject);
        // The empty cell has changed place, so the slide really happened before any time is
        // measured.
        Assert.NotEqual(e, p.kongCell.nowPos);
        // The extra 0.05 s keeps frame rounding from leaving the display at 2 seconds. After the
        // hold, 2 more seconds make about 5.05, shown as 5; had the 30 open seconds counted, it
        // would show 35.
        game.Host.Advance(TimeSpan.FromSeconds(3.05));
        Assert.Equal("0时00分03秒", Clock());

        // The "?" button opens the how-to again: the clock holds until it closes.
        game.Host.Click(p.GameObject.Find("bg/" + HowToPlay.ButtonName)!);
        Assert.True(h.IsShowing);
        game.Host.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal("0时00分03秒", Clock());
        Press(h, "card/skipBtn");
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("0时00分05秒", Clock());
    }
}
