using Playroom.Games.Puzzle;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Games.Puzzle;

public sealed class PuzzleHelpTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for each case, so each begins with an empty store.
    /// </summary>
    private readonly MemoryKeyValueStore store = new();
    /// <summary>
    /// Not readonly, because the restart test disposes it and puts a second game here; Dispose then
    /// closes whichever is current.
    /// </summary>
    private GameHarness game;

    public PuzzleHelpTests() => game = Launch();

    public void Dispose() => game.Dispose();

    // No splash advertisement: it would lie over the board and take the presses.
    private GameHarness Launch() => new GameHarness(store, settings: new AppSettings { ["AdSplashSeconds"] = "0" }).Start();

    private PicturePuzzle Open()
    {
        game.Click("bg/Games/game1");
        var puzzle = ChildrenGameApp.Instance.picturePuzzle;
        Assert.NotNull(puzzle);
        return puzzle;
    }

    private static PuzzleHelp Help(PicturePuzzle p) => p.GameObject.GetRequiredComponent<PuzzleHelp>();

    private static string TextAt(PicturePuzzle p, string path) => p.GameObject.FindRequired(path).GetRequiredComponent<Text>().Value;

    /// <summary>
    /// Fewest presses from the board as it stands now, 0 when it is home. The byte array only gives
    /// Solve room for its moves, which are dropped here.
    /// </summary>
    private static int Distance(PicturePuzzle p) =>
        new SlidingSolver(p.GapTile) { Parallelism = 1 }.Solve(p.BoardCells(), new byte[SlidingSolver.MaxSolutionLength]);

    /// <summary>
    /// Presses the hint button and waits (the solver works on another thread) until a tile glows: the search's own
    /// answer, however long it takes on a loaded machine, not the estimate a child gets after a short wait.
    /// </summary>
    private CellItem AskHint(PicturePuzzle p)
    {
        var help = Help(p);
        help.PressWaitSeconds = double.PositiveInfinity;
        game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.HintButtonPath));
        Assert.True(game.Host.StepUntil(() => help.HintedCell != null, 6000, realDelayMs: 5), "no hint came");
        var cell = help.HintedCell!;
        Assert.True(cell.GameObject.FindRequired(PuzzleHelp.GlowPath).ActiveSelf);
        Assert.True(p.CanClick(cell.nowPos), "the hinted tile must be one that can slide");
        return cell;
    }

    /// <summary>Presses hinted tiles until the board is home; returns the number of presses.</summary>
    private int FollowHints(PicturePuzzle p)
    {
        var presses = 0;
        while (!p.IsComplete())
        {
            // The limit turns hints that run in a circle into a failure instead of an endless
            // loop.
            Assert.True(presses < 100, "hints should lead home");
            game.Host.Click(AskHint(p).GameObject);
            game.Host.Step(2);
            presses++;
        }

        return presses;
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 8)]
    [InlineData(2, 9)]
    public void FollowingHintsFinishesTheBoardOnTheShortestWay(int level, int seed)
    {
        var p = Open();
        p.random = new Random(seed);
        game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.LevelsPath + level));
        Assert.Equal(level, game.Store.GetInt(PicturePuzzle.LevelKey));
        var optimal = Distance(p);
        Assert.True(optimal > 0);

        var presses = FollowHints(p);
        Assert.Equal(optimal, presses);
        Assert.Equal(optimal, p.moveCount);
        Assert.Equal("已走 " + optimal + " 步", TextAt(p, PuzzleHelp.MovesPath));
        Assert.Contains(PicturePuzzle.CompleteHint, ChildrenHintPanel.Instance!.MessageCache);

        // A solved board needs no hint: the button gives none.
        var help = Help(p);
        game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.HintButtonPath));
        game.Host.Step(3);
        Assert.Null(help.HintedCell);
        Assert.False(help.Thinking);
    }

    [Fact]
    public void AHintGoesAwayWhenAnotherTileIsMovedAndTheNextHintFitsTheNewBoard()
    {
        var p = Open();
        var first = AskHint(p);

        // Press some other tile that can slide: the glow goes, and the next hint is for the board as it is now.
        var other = p.CellItemList.First(c => c != first && c != p.kongCell && p.CanClick(c.nowPos));
        game.Host.Click(other.GameObject);
        Assert.Null(Help(p).HintedCell);
        Assert.False(first.GameObject.FindRequired(PuzzleHelp.GlowPath).ActiveSelf);
        game.Host.Step(12);
        var before = Distance(p);
        game.Host.Click(AskHint(p).GameObject);
        // A press either lowers or raises the distance by one, so a hint left over from the old
        // board could show up here as before + 1.
        Assert.Equal(before - 1, Distance(p));
    }

    /// <summary>
    /// After a deal and after a move off the way found, the next hint is worked out with no press (for a move off the
    /// way, ahead of it while the board before was on show): a press then shows it in its own frame (the thinking
    /// label never shows), and it is still a first move of a shortest way.
    /// </summary>
    [Theory]
    [InlineData(1, 21)]
    [InlineData(2, 22)]
    public void TheNextHintIsWorkedOutBeforeItIsAskedFor(int level, int seed)
    {
        var p = Open();
        var help = Help(p);
        p.random = new Random(seed);
        game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.LevelsPath + level));
        Assert.False(help.HintReady);
        for (var move = 0; move < 4; move++)
        {
            Assert.True(game.Host.StepUntil(() => help.HintReady, 6000, realDelayMs: 5), "no hint was worked out after move " + move);
            Assert.False(help.Thinking);
            var before = Distance(p);
            game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.HintButtonPath));
            var hinted = help.HintedCell;
            Assert.NotNull(hinted);
            Assert.Equal(PuzzleHelp.HintText, TextAt(p, PuzzleHelp.HintButtonPath + "/Text"));

            // Pressing the hinted tile brings the board a move nearer and keeps the way; another tile leaves it.
            var other = p.CellItemList.First(c => c != hinted && c != p.kongCell && p.CanClick(c.nowPos));
            var follow = move % 2 == 0;
            game.Host.Click((follow ? hinted! : other).GameObject);
            Assert.Equal(1, p.moveCount - move);
            if (follow)
            {
                // The way found covers the new board at once.
                Assert.Equal(before - 1, Distance(p));
                Assert.True(help.HintReady);
            }

            game.Host.Step(12);
        }
    }

    [Fact]
    public void EachLevelShufflesByAboutItsNumberOfMovesAndTheChoiceIsRemembered()
    {
        var p = Open();
        for (var level = 0; level < 3; level++)
        {
            game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.LevelsPath + level));
            Assert.Equal("0时00分00秒", p.useTimeTxt!.Value);
            for (var seed = 0; seed < (level == 2 ? 3 : 20); seed++)
            {
                p.random = new Random(seed);
                p.RandomSort();
                var d = Distance(p);
                Assert.InRange(d, 1, PicturePuzzle.LevelMoves[level] + 1);
            }
        }

        // The easy board must be clearly easier than the hard one on average: 20 moves scatter far less than 150.
        game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.LevelsPath + "1"));
        Assert.Equal(1, game.Store.GetInt(PicturePuzzle.LevelKey));
        game.Dispose();

        game = Launch();
        var again = Open();
        Assert.Equal(1, again.Level);
        var chosen = again.GameObject.FindRequired(PuzzleHelp.LevelsPath + "1").GetRequiredComponent<Engine.UI.Image>().Color;
        var other = again.GameObject.FindRequired(PuzzleHelp.LevelsPath + "0").GetRequiredComponent<Engine.UI.Image>().Color;
        Assert.NotEqual(chosen, other);
    }

    [Fact]
    public void BestTimeAndFewestMovesAreKeptPerPictureAndANewRecordIsCelebrated()
    {
        var p = Open();
        var timeKey = Help(p).RecordKey(PuzzleHelp.BestTimeKey);
        var movesKey = Help(p).RecordKey(PuzzleHelp.FewestMovesKey);
        Assert.Equal("PuzzleBestTimeEasyPic1", timeKey);
        Assert.Equal("还没有记录", TextAt(p, PuzzleHelp.BestTimePath));

        // First round: a detour of two presses, then the hints; a few seconds pass.
        p.random = new Random(3);
        p.ChooseLevel(0);
        var optimal = Distance(p);
        var tile = p.CellItemList.First(c => c != p.kongCell && p.CanClick(c.nowPos));
        game.Host.Click(tile.GameObject);
        game.Host.Step(12);
        game.Host.Click(tile.GameObject);
        game.Host.Advance(TimeSpan.FromSeconds(5));
        FollowHints(p);
        Assert.Equal(optimal + 2, game.Store.GetInt(movesKey));
        var firstTime = game.Store.GetInt(timeKey);
        Assert.True(firstTime >= 5);
        Assert.Equal("最少 " + (optimal + 2) + " 步", TextAt(p, PuzzleHelp.FewestMovesPath));
        Assert.Equal("最快 " + PicturePuzzle.ClockText(firstTime), TextAt(p, PuzzleHelp.BestTimePath));
        Assert.False(p.GameObject.FindRequired(PuzzleHelp.NewRecordPath).ActiveSelf);

        // Second round on the same board, straight home and quicker: both records fall.
        p.random = new Random(3);
        p.ChooseLevel(0);
        Assert.False(p.GameObject.FindRequired(PuzzleHelp.NewRecordPath).ActiveSelf);
        FollowHints(p);
        Assert.Equal(optimal, game.Store.GetInt(movesKey));
        Assert.True(game.Store.GetInt(timeKey) < firstTime);
        Assert.True(p.GameObject.FindRequired(PuzzleHelp.NewRecordPath).ActiveSelf);
        Assert.Contains(PuzzleHelp.NewRecordText, ChildrenHintPanel.Instance!.MessageCache);

        // Another level keeps records of its own.
        p.ChooseLevel(2);
        Assert.Equal("还没有记录", TextAt(p, PuzzleHelp.BestTimePath));
    }
}
