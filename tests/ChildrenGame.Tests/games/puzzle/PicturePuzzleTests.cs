/*
 * Plays the sliding puzzle through a running game: shuffling, sliding, the clock, the finish and
 * the picture chooser. The puzzle opens on a random board, so tests that need a known one call
 * Arrange, which puts the cells home and walks the empty cell along a path. Presses then go
 * through the host as a player's would, and time moves when the test advances it. Cells are
 * addressed as [x, y] on a 4 by 4 board, and the empty cell's home is (3, 0). Each cell's nowPos
 * and its place in cellList must agree, and many checks compare the two.
 */
using System.Numerics;
using Playroom.Games.Puzzle;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Logging;
using Engine.Resources;
using Engine.UI;

namespace Playroom.Tests.Games.Puzzle;

public sealed class PicturePuzzleTests : OwnProcessTest, IDisposable
{
    // No splash advertisement: it would lie over the board and take the presses.
    private readonly GameHarness game = new GameHarness(settings: new AppSettings { ["AdSplashSeconds"] = "0" }).Start();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Goes through the lobby's button as a player would. The board that comes back is already
    /// shuffled.
    /// </summary>
    private PicturePuzzle Open()
    {
        game.Click("bg/Games/game1");
        var puzzle = ChildrenGameApp.Instance.picturePuzzle;
        Assert.NotNull(puzzle);
        return puzzle;
    }

    private static string Clock(PicturePuzzle p) => p.useTimeTxt!.Value;

    private static PosXY Empty(PicturePuzzle p) => p.kongCell!.nowPos;

    /// <summary>Puts every cell at its home, then walks the empty cell along <paramref name="path"/> by legal moves.</summary>
    private static void Arrange(PicturePuzzle p, params (int X, int Y)[] path)
    {
        // Position and table are written together because later swaps and presses rely on both.
        // The homes are all different, so the loop overwrites each of the 16 places once.
        foreach (var c in p.CellItemList)
        {
            c.SetPos(c.oriPos.x, c.oriPos.y);
            p.cellList[c.oriPos.x, c.oriPos.y] = c;
        }

        foreach (var (x, y) in path)
        {
            var e = Empty(p);
            // Guards the path itself: SwapCell also exchanges cells that are no legal move, so a
            // slip in a path could otherwise make a board that cannot be solved.
            Assert.Equal(1, Math.Abs(e.x - x) + Math.Abs(e.y - y));
            p.SwapCell(e.x, e.y, x, y);
        }
    }

    /// <summary>
    /// Lists the names row by row, x running fastest, so two boards with the same text have the
    /// same arrangement.
    /// </summary>
    private static string Board(PicturePuzzle p) =>
        string.Join(",", Enumerable.Range(0, 16).Select(i => p.cellList[i % 4, i / 4].GameObject.Name));

    [Fact]
    public void AFreshScreenShowsTheClockFromZeroAndAShuffledBoard()
    {
        var p = Open();
        Assert.Equal("0时00分00秒", Clock(p));

        // The clock waits for the first move.
        game.Host.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal("0时00分00秒", Clock(p));
        Assert.False(p.ClockRunning);

        Assert.Equal(16, p.CellItemList.Count);
        // A cell's name is its home, x then y, so 30 is home at (3, 0).
        Assert.Equal("30", p.kongCell!.GameObject.Name);
        Assert.False(p.kongCell.btn!.Interactable);
        Assert.Equal(10, p.kongCell.showImg!.Color.A);
        Assert.False(p.IsComplete());
        for (var j = 0; j < 16; j++)
        {
            var c = p.CellItemList[j];
            // CellItemList stays in home order whatever the shuffle: entry 6 is home at (2, 1).
            // The current arrangement is in cellList.
            Assert.Equal(new PosXY(j % 4, j / 4), c.oriPos);
            Assert.Same(c, p.cellList[c.nowPos.x, c.nowPos.y]);
        }
    }

    [Theory]
    [InlineData(0, "0时00分00秒")]
    [InlineData(65, "0时01分05秒")]
    [InlineData(3600, "1时00分00秒")]
    [InlineData(46799, "12时59分59秒")]
    public void TheClockReadsHoursWithoutLeadingZerosAndTwoDigitMinutesAndSeconds(long seconds, string text)
    {
        var p = Open();
        // ShowTime writes the current value and then adds one, so useTime holds the second to be
        // shown next, as the last assertion expects.
        p.useTime = seconds;
        p.ShowTime();
        Assert.Equal(text, Clock(p));
        Assert.Equal(text, p.timeTxt);
        Assert.Equal(seconds + 1, p.useTime);
    }

    [Fact]
    public void RepeatedShowTimeKeepsOneTickPending()
    {
        var p = Open();
        p.useTime = 100;
        p.ShowTime();
        p.ShowTime();
        p.ShowTime();
        // Three calls from 100 show 100, 101 and 102.
        Assert.Equal(PicturePuzzle.ClockText(102), Clock(p));
        game.Host.Advance(TimeSpan.FromSeconds(1.1));
        // One second on, a single tick shows 103. If each call had left its own tick pending, the
        // clock would have run on to 105.
        Assert.Equal(PicturePuzzle.ClockText(103), Clock(p));
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(PicturePuzzle.ClockText(104), Clock(p));
    }

    /// <summary>
    /// A board can be brought home by sliding exactly when the parity of its permutation of the 16 cells equals the
    /// parity of the empty cell's distance from home: every slide is one exchange that moves the empty cell one step.
    /// </summary>
    private static bool Solvable(PicturePuzzle p)
    {
        var perm = new int[16];
        for (var i = 0; i < 16; i++)
        {
            var c = p.cellList[i % 4, i / 4];
            // Numbers a home as x + 4y, the same way i numbers the places, so perm[i] == i means
            // the cell is home.
            perm[i] = c.oriPos.x + (4 * c.oriPos.y);
        }

        // A permutation of 16 with k cycles is 16 - k exchanges.
        var cycles = 0;
        var seen = new bool[16];
        for (var i = 0; i < 16; i++)
        {
            if (seen[i])
            {
                continue;
            }

            cycles++;
            // Follows one cycle until it meets a place already seen. With two tiles exchanged
            // there are 15 cycles, and 16 - 15 = 1 is odd.
            for (var j = i; !seen[j]; j = perm[j])
            {
                seen[j] = true;
            }
        }

        var e = Empty(p);
        // Home is (3, 0), so the row itself is the vertical distance. On a solved board there are
        // 16 cycles and distance 0, both even.
        var distance = Math.Abs(e.x - 3) + e.y;
        return (16 - cycles) % 2 == distance % 2;
    }

    [Fact]
    public void EveryShuffleCanBeSolvedAndIsNotAlreadySolved()
    {
        var p = Open();
        var empties = new HashSet<PosXY>();
        var boards = new HashSet<string>();
        for (var seed = 0; seed < 400; seed++)
        {
            // Seeds 0 to 399 make each shuffle repeatable, and a failure names the seed to run
            // again.
            p.random = new Random(seed);
            p.RandomSort();
            Assert.False(p.IsComplete(), $"seed {seed} left the board solved");
            Assert.True(Solvable(p), $"seed {seed} gave an unsolvable board");
            Assert.All(p.CellItemList, c => Assert.Same(c, p.cellList[c.nowPos.x, c.nowPos.y]));
            empties.Add(Empty(p));
            boards.Add(Board(p));
        }

        Assert.True(empties.Count > 8, "the empty cell should land in many places");
        // No two seeds may give the same board, which would point to a shuffle that draws on too
        // little of the randomness.
        Assert.Equal(400, boards.Count);
    }

    [Fact]
    public void TheParityCheckRejectsASingleExchangeOfTwoTiles()
    {
        var p = Open();
        Arrange(p);
        Assert.True(Solvable(p));
        // Exchanges two ordinary tiles, which no slide can do. The permutation turns odd while the
        // empty cell stays at distance 0, so the check has to say no.
        p.SwapCell(0, 0, 1, 0);
        Assert.False(Solvable(p));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void PressingATileNextToTheEmptyCellSlidesItThere(int dx, int dy)
    {
        var p = Open();
        // Walks the empty cell from (3, 0) to (1, 1), where it has a neighbour on all four sides,
        // one for each case.
        Arrange(p, (2, 0), (1, 0), (1, 1));
        var tile = p.cellList[1 + dx, 1 + dy];
        // Read before the first move, while the clock still waits; the press below sets it going.
        var clock = p.useTime;
        game.Host.Click(tile.GameObject);
        // Tile and empty cell change places in the table at the press itself. The drawn tile
        // follows during the slide, which is why the position on screen is checked later.
        Assert.Equal(new PosXY(1, 1), tile.nowPos);
        Assert.Same(tile, p.cellList[1, 1]);
        Assert.Equal(new PosXY(1 + dx, 1 + dy), Empty(p));
        Assert.Same(p.kongCell, p.cellList[1 + dx, 1 + dy]);
        Assert.True(tile.IsSliding);
        // The extra 0.05 seconds carries the time past the end of the slide and not merely up to
        // it.
        game.Host.Advance(TimeSpan.FromSeconds(CellItem.SlideSeconds + 0.05));
        Assert.False(tile.IsSliding);
        Assert.Equal(tile.LayoutPosition(1, 1), tile.Rect.AnchoredPosition);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(p.useTime > clock, "the clock keeps running");
    }

    [Theory]
    [InlineData(2, 2)] // diagonal
    [InlineData(0, 0)] // diagonal
    [InlineData(3, 1)] // two away in the row
    [InlineData(1, 3)] // two away in the column
    [InlineData(1, 1)] // the empty cell itself
    public void PressingAnyOtherCellMovesNothing(int x, int y)
    {
        var p = Open();
        Arrange(p, (2, 0), (1, 0), (1, 1));
        var before = Board(p);
        game.Host.Click(p.cellList[x, y].GameObject);
        game.Host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal(before, Board(p));
        // Catches a cell that was drawn out of place though the table did not change.
        Assert.All(p.CellItemList, c => Assert.Equal(c.LayoutPosition(c.nowPos.x, c.nowPos.y), c.Rect.AnchoredPosition));
    }

    [Fact]
    public void APressDuringASlideTakesEffectAndTheTileTurnsRound()
    {
        var p = Open();
        Arrange(p, (2, 0), (1, 0), (1, 1));
        var tile = p.cellList[2, 1];
        game.Host.Click(tile.GameObject);
        Assert.True(tile.IsSliding);
        // Taken right after the press: the tile already belongs to (1, 1) but is not drawn there
        // yet.
        var half = tile.Rect.AnchoredPosition;
        Assert.NotEqual(tile.LayoutPosition(1, 1), half);

        // The tile is pressed again where it is drawn, half way: it goes back.
        game.Host.Click(tile.GameObject);
        // The first press left the empty cell at (2, 1), next to the tile's new place, so pressing
        // the tile again is a legal move back.
        Assert.Equal(new PosXY(2, 1), tile.nowPos);
        Assert.Equal(new PosXY(1, 1), Empty(p));

        // Another tile pressed while this one still glides: the glide is completed at once.
        Assert.True(tile.IsSliding);
        // The empty cell is at (1, 1) again, and (1, 2) is directly next to it in the column.
        var other = p.cellList[1, 2];
        game.Host.Click(other.GameObject);
        Assert.False(tile.IsSliding);
        Assert.Equal(tile.LayoutPosition(2, 1), tile.Rect.AnchoredPosition);
        Assert.Equal(new PosXY(1, 1), other.nowPos);
        game.Host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal(other.LayoutPosition(1, 1), other.Rect.AnchoredPosition);
    }

    [Fact]
    public void CompletingTheBoardCongratulatesOnceAndStopsTheClock()
    {
        var p = Open();
        // Leaves the board one move from done: the tile whose home is (2, 0) sits at (3, 0), and
        // pressing it finishes the picture.
        Arrange(p, (2, 0));
        game.Host.Advance(TimeSpan.FromSeconds(2));
        game.Host.Click(p.cellList[3, 0].GameObject);
        Assert.True(p.IsComplete());
        Assert.Contains(PicturePuzzle.CompleteHint, ChildrenHintPanel.Instance!.MessageCache);
        // The message is logged once for one finish, so a completion handled twice would show
        // here.
        Assert.Equal(1, game.LogSink.Count(LogLevel.Info, PicturePuzzle.CompleteHint));
        var frozen = Clock(p);
        game.Host.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(frozen, Clock(p));

        // The board is locked and shows the whole picture, the last tile included; the clock stays stopped.
        Assert.True(p.Solved);
        // The faint last tile, at 10 while the puzzle is played, becomes fully opaque to complete
        // the picture.
        Assert.Equal(255, p.kongCell!.showImg!.Color.A);
        // This tile is next to the empty cell and would slide on an open board, so the press shows
        // that the finished board is locked.
        game.Host.Click(p.cellList[2, 0].GameObject);
        Assert.True(p.IsComplete());
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(frozen, Clock(p));

        // A new picture (换一张图 from the celebration over the board) starts a new, playable puzzle with its own clock and
        // the empty cell faint again.
        Assert.True(p.FinishShowing);
        game.Host.Click(p.FinishView!.FindRequired(PicturePuzzle.FinishPaths.ChangePath));
        Assert.False(p.FinishShowing);
        var chooser = p.allPicObj!.GetComponent<PictureItem>()!;
        game.Host.Step();
        game.Host.Click(p.allPicObj.Find(PictureItem.ContentPath + "/item2")!);
        game.Host.Click(chooser.sureBtn!.GameObject);
        Assert.False(p.Solved);
        Assert.False(p.IsComplete());
        Assert.Equal("0时00分00秒", Clock(p));
        Assert.True(p.kongCell.showImg.Color.A < 50);
        // The lock is lifted from every tile, while the empty cell stays unpressable as on a fresh
        // board.
        Assert.All(p.CellItemList, c => Assert.Equal(c != p.kongCell, c.btn!.Interactable));
    }

    [Fact]
    public void AFinishedBoardIsCelebratedWithTheWholePictureStarsTimeAndMovesAndLeadsOn()
    {
        var p = Open();
        // The empty cell goes round a small loop and stops at (2, 0). The presses below take the
        // same path backwards, (2, 1), (1, 1), (1, 0), (2, 0), (3, 0), which makes five moves.
        Arrange(p, (2, 0), (1, 0), (1, 1), (2, 1), (2, 0));
        game.Host.Advance(TimeSpan.FromSeconds(30)); // before the first move: not counted
        game.Host.Click(p.cellList[2, 1].GameObject);
        game.Host.Advance(TimeSpan.FromSeconds(65));
        foreach (var (x, y) in new[] { (1, 1), (1, 0), (2, 0), (3, 0) })
        {
            Assert.False(p.FinishShowing, "shown before the board was done");
            game.Host.Advance(TimeSpan.FromSeconds(0.3));
            game.Host.Click(p.cellList[x, y].GameObject);
        }

        Assert.True(p.IsComplete());
        Assert.True(p.FinishShowing);
        var view = p.FinishView!;
        // The last child is drawn over the ones before it, so the celebration covers the board.
        Assert.Equal(view, p.GameObject.Children[^1]);
        Assert.Same(p.renderingsImg!.GameObject.GetComponent<Image>()!.Sprite, view.FindRequired(PicturePuzzle.FinishPaths.PicturePath).GetComponent<Image>()!.Sprite);
        // The time is the one the stopped clock shows.
        Assert.StartsWith("0时01分", Clock(p));
        Assert.Equal("用时 " + Clock(p) + "，移动了 5 步", view.FindRequired(PicturePuzzle.FinishPaths.StatsPath).GetComponent<Text>()!.Value);

        // The stars fly out from the picture and come to rest round the card.
        var star = view.FindRequired(PicturePuzzle.FinishPaths.StarsPath).Children[0];
        var start = star.Rect.LocalPosition;
        game.Host.Advance(TimeSpan.FromSeconds(0.2));
        var flying = star.Rect.LocalPosition;
        // Long enough for the flight and for twelve staggered starts, so the star is at rest when
        // it is measured next.
        game.Host.Advance(TimeSpan.FromSeconds(PicturePuzzle.StarSeconds + (12 * PicturePuzzle.StarStagger)));
        var rest = star.Rect.LocalPosition;
        Assert.True(Vector3.Distance(start, rest) > 300, $"the star stays at {rest}");
        // A position in mid-flight that differs from the end shows that the star travels and does
        // not jump.
        Assert.NotEqual(flying, rest);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        // One more second without movement proves that this was its resting place.
        Assert.Equal(rest, star.Rect.LocalPosition);

        // Escape shows the finished board; the board stays locked with the whole picture.
        game.Host.Key(Engine.Input.Key.Escape);
        Assert.False(p.FinishShowing);
        Assert.True(p.Solved);
        Assert.True(p.GameObject.ActiveSelf);

        // Finished again after a new deal, it is celebrated again; Enter plays the same picture once more.
        p.PlayAgain();
        // The new deal is random, so it is replaced with a board one move from done.
        Arrange(p, (2, 0));
        game.Host.Click(p.cellList[3, 0].GameObject);
        Assert.True(p.FinishShowing);
        game.Host.Key(Engine.Input.Key.Enter);
        Assert.False(p.FinishShowing);
        Assert.False(p.Solved);
        Assert.False(p.IsComplete());
        Assert.Equal("0时00分00秒", Clock(p));
    }

    [Fact]
    public void ComingBackFromTheLobbyRestartsTheClockAndReshufflesWithTheSamePicture()
    {
        var p = Open();
        var picture = p.renderingsImg!.GameObject.GetComponent<Image>()!.Sprite!.Texture;
        Arrange(p, (2, 0), (1, 0));
        game.Host.Click(p.cellList[2, 0].GameObject);
        // Sets the cells home directly, without a finishing press. The board is left complete, so
        // the later check that it is not complete proves a new shuffle.
        Arrange(p);
        game.Host.Click(p.exitBtn!.GameObject);
        Assert.False(p.GameObject.ActiveSelf);
        game.Host.Advance(TimeSpan.FromSeconds(5));
        // The limit is 4 and not 5 to leave room for where the ticks fall within the five seconds.
        Assert.True(p.useTime >= 4, "the clock counts on while the screen is hidden");
        game.Click("bg/Games/game1");
        Assert.True(p.GameObject.ActiveSelf);
        // Returning deals a new round, so the seconds counted while hidden are dropped.
        Assert.Equal("0时00分00秒", Clock(p));
        Assert.False(p.IsComplete());
        Assert.Same(picture, p.renderingsImg.GameObject.GetComponent<Image>()!.Sprite!.Texture);
    }

    [Fact]
    public void TheChooserHandsTheLastMarkedPictureToThePuzzleAndKeepsItsMark()
    {
        var p = Open();
        game.Host.Click(p.renderingsImg!.GameObject);
        var panel = p.allPicObj!;
        Assert.True(panel.ActiveSelf);
        var chooser = panel.GetComponent<PictureItem>()!;
        Assert.NotNull(chooser);
        game.Host.Step();
        var content = panel.Find(PictureItem.ContentPath)!;
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "item" + i), content.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.All(chooser.allPic, e => Assert.False(e!.Find("choose")!.ActiveSelf));

        // Nothing marked yet: confirming does nothing.
        var before = Board(p);
        // With no mark there is no picture to hand over, so the chooser stays open and the board
        // is not shuffled again.
        game.Host.Click(chooser.sureBtn!.GameObject);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(before, Board(p));

        game.Host.Click(content.Find("item3")!);
        // Marking is exclusive: the second press takes the mark away from item3.
        game.Host.Click(content.Find("item7")!);
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(i == 7, chooser.allPic[i]!.Find("choose")!.ActiveSelf);
        }

        game.Host.Advance(TimeSpan.FromSeconds(2));
        game.Host.Click(chooser.sureBtn.GameObject);
        Assert.False(panel.ActiveSelf);
        // The chooser decodes the picture for itself (so it can let it go), not the packaged resources' copy.
        var eight = ResourceStore.LoadTexture(PictureItem.PicturePrefix + "8")!;
        var shown = p.renderingsImg.GameObject.GetComponent<Image>()!.Sprite!.Texture;
        // Entry 7 counts from 0 and picture names from 1, hence the 8. Name and pixels are
        // compared because the two textures are separate objects.
        Assert.Equal(eight.Name, shown.Name);
        Assert.Equal(eight.Pixels, shown.Pixels);
        // Cut afresh from the same picture and compared in home order. The shuffle does not
        // disturb this, as CellItemList keeps that order and each cell takes its tile along.
        var tiles = PicturePuzzle.CutTiles(eight);
        for (var j = 0; j < 16; j++)
        {
            Assert.Equal(tiles[j].Texture.Pixels, p.CellItemList[j].showImg!.Sprite!.Texture.Pixels);
        }

        Assert.Equal("0时00分00秒", Clock(p));
        Assert.False(p.IsComplete());

        // Reopened: entry 7 is still marked, and the return button changes nothing.
        game.Host.Click(p.renderingsImg.GameObject);
        game.Host.Step();
        Assert.Equal(7, chooser.ChoosePicIndex);
        Assert.True(chooser.allPic[7]!.Find("choose")!.ActiveSelf);
        Assert.Equal(10, content.Children.Count(c => c.ActiveSelf));
        // Taken after the chooser was reopened, so the comparison shows that looking and returning
        // does not deal a new board.
        var board = Board(p);
        game.Host.Click(chooser.returnBtn!.GameObject);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(board, Board(p));
        Assert.Equal(7, chooser.ChoosePicIndex);
    }
}
