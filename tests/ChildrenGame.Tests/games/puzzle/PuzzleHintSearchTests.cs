using Playroom.Games.Puzzle;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Logging;
using Engine.UI;

namespace Playroom.Tests.Games.Puzzle;

/// <summary>
/// The hint's search on the puzzle screen with tables whose costs are inflated (the file sound by its checksum, so
/// they are used): it cannot find the way home, so only its budget or a cancellation ends it.
/// </summary>
[Collection("Global")]
public sealed class PuzzleHintSearchTests : OwnProcessTest, IDisposable
{
    private readonly GameHarness game;
    private readonly Task<PuzzleHintTables.Loaded>? held;

    public PuzzleHintSearchTests()
    {
        game = new GameHarness(settings: new AppSettings { ["AdSplashSeconds"] = "0" });
        File.WriteAllBytes(Path.Combine(game.DataFolder, PuzzleHintTables.FileName), PatternTables.Bytes(PatternTables.Inflated.Value));

        // This process's tables are set aside, so the screen reads the file above; they are put back afterwards.
        held = PuzzleHintTables.Exchange(null);
        game.Start();
    }

    public void Dispose()
    {
        PuzzleHintTables.Exchange(held);
        game.Dispose();
    }

    private PicturePuzzle Open()
    {
        game.Click("bg/Games/game1");
        return ChildrenGameApp.Instance.picturePuzzle!;
    }

    private static PuzzleHelp Help(PicturePuzzle p) => p.GameObject.GetRequiredComponent<PuzzleHelp>();

    private static string HintLabel(PicturePuzzle p) => p.GameObject.FindRequired(PuzzleHelp.HintButtonPath + "/Text").GetRequiredComponent<Text>().Value;

    private void PressHint(PicturePuzzle p) => game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.HintButtonPath));

    [Fact]
    public void PastItsBudgetTheHintIsThePlainEstimatesBestMove()
    {
        var p = Open();
        var help = Help(p);
        Assert.Equal(PuzzleHelp.DefaultNodeBudget, help.NodeBudget);

        // The press waits for the whole search here, so what shows is the search's own answer past its budget.
        help.PressWaitSeconds = double.PositiveInfinity;
        var board = p.BoardCells();
        PressHint(p);
        Assert.Equal(PuzzleHelp.ThinkingText, HintLabel(p));
        Assert.True(game.Host.StepUntil(() => help.HintedCell != null, 20000, realDelayMs: 5), "no hint came");

        var solver = help.Solver!;
        Assert.True(solver.OverBudget);
        Assert.InRange(solver.Nodes, PuzzleHelp.DefaultNodeBudget / 2, PuzzleHelp.DefaultNodeBudget + (4L * SlidingSolver.CheckInterval * (solver.Parallelism + 1)));
        Assert.True(help.Search!.IsCompletedSuccessfully);
        Assert.Equal(PuzzleHelp.HintText, HintLabel(p));
        Assert.True(game.LogSink.Contains(LogLevel.Info, "PuzzleHint: no way home within "));
        Assert.True(game.LogSink.Contains(LogLevel.Info, "PuzzleHint: tables read from "));

        // The tile the plain estimate likes best, next to the gap; pressing it slides it.
        var hinted = help.HintedCell!;
        var position = (hinted.nowPos.y * PicturePuzzle.ROW) + hinted.nowPos.x;
        Assert.Equal(new SlidingSolver(p.GapTile).BestNeighbour(board), position);
        Assert.True(p.CanClick(hinted.nowPos));
        game.Host.Click(hinted.GameObject);
        game.Host.Step(12);
        Assert.Equal(1, p.moveCount);
        Assert.Null(help.HintedCell);
    }

    /// <summary>Waits a press may be given, in seconds: the default and two longer ones.</summary>
    public static TheoryData<double> PressWaits => new() { PuzzleHelp.DefaultPressWaitSeconds, 0.1, 0.5 };

    /// <summary>
    /// A press while a search that cannot end is under way: the button thinks for the press's wait and no longer,
    /// then the plain estimate's best move glows while the search goes on; that tile slides when pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(PressWaits))]
    public void APressWaitsForTheSearchNoLongerThanItsWaitThenTheEstimateGlows(double wait)
    {
        var p = Open();
        var help = Help(p);
        Assert.Equal(PuzzleHelp.DefaultPressWaitSeconds, help.PressWaitSeconds);
        help.NodeBudget = long.MaxValue;
        help.PressWaitSeconds = wait;
        var board = p.BoardCells();
        PressHint(p);
        var pressed = game.Host.Loop.Time;
        Assert.True(help.Thinking);
        Assert.Equal(PuzzleHelp.ThinkingText, HintLabel(p));

        // Frame by frame: thinking strictly before the wait is up, the estimate in the first frame after it.
        while (help.HintedCell == null)
        {
            Assert.True(game.Host.Loop.Time - pressed < wait + 0.001, $"no hint {game.Host.Loop.Time - pressed:F3} s after the press, the wait is {wait} s");
            Assert.True(help.Thinking);
            game.Host.Step();
        }

        Assert.InRange(game.Host.Loop.Time - pressed, wait, wait + (1.5 / 60));
        Assert.False(help.Thinking);
        Assert.True(help.ShowsEstimate);
        Assert.Equal(PuzzleHelp.HintText, HintLabel(p));
        Assert.False(help.Search!.IsCompleted, "the search should go on after the estimate is shown");

        var hinted = help.HintedCell!;
        var position = (hinted.nowPos.y * PicturePuzzle.ROW) + hinted.nowPos.x;
        Assert.Equal(new SlidingSolver(p.GapTile).BestNeighbour(board), position);
        Assert.True(hinted.GameObject.FindRequired(PuzzleHelp.GlowPath).ActiveSelf);

        // Following it moves the board, and the search for the board before stops; the next one has a budget.
        var search = help.Search!;
        help.NodeBudget = 2_000_000;
        game.Host.Click(hinted.GameObject);
        game.Host.Step(12);
        Assert.Equal(1, p.moveCount);
        Assert.Null(help.HintedCell);
        Assert.False(help.ShowsEstimate);
        Assert.True(SpinWait.SpinUntil(() => search.IsCompleted, TimeSpan.FromMinutes(1)), "the search for the board before goes on");
        Assert.True(search.IsCanceled);
    }

    /// <summary>The two ways a search under way loses its board: the screen closes, or a new board is dealt.</summary>
    public static TheoryData<string> Interruptions => new() { "the screen closes", "a new board is dealt" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void ASearchUnderWayStopsWhenItsBoardGoes(string interruption)
    {
        var p = Open();
        var help = Help(p);

        // No budget: only the cancellation can end this search.
        help.NodeBudget = long.MaxValue;
        PressHint(p);
        Assert.True(game.Host.StepUntil(() => help.Solver is { Progress: > 5_000_000 }, 20000, realDelayMs: 5), "the search never got going");
        var search = help.Search!;
        Assert.False(search.IsCompleted);

        // The searches from here on have a budget: the screen starts the next one by itself for the new board.
        help.NodeBudget = 2_000_000;
        if (interruption == "the screen closes")
        {
            game.Host.Click(p.GameObject.FindRequired(PicturePuzzle.ExitPath));
            Assert.False(p.GameObject.ActiveSelf);
        }
        else
        {
            game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.LevelsPath + "2"));
        }

        Assert.False(help.Thinking);
        Assert.Equal(PuzzleHelp.HintText, HintLabel(p));
        Assert.True(SpinWait.SpinUntil(() => search.IsCompleted, TimeSpan.FromMinutes(1)), "the search goes on after " + interruption);
        Assert.True(search.IsCanceled);

        // A closed screen searches no more; a new board gets its search without a press. Once that is done (within
        // its budget), nothing keeps the cores busy.
        var closed = interruption == "the screen closes";
        Assert.True(game.Host.StepUntil(() => help.Search is { IsCompleted: true } s && (closed || s != search), 20000, realDelayMs: 5), "the search for the new board never ended");
        Assert.Equal(closed, ReferenceEquals(search, help.Search));
        var stopped = help.Solver!.Progress;
        game.Host.Step(5);
        Thread.Sleep(20);
        Assert.Equal(stopped, help.Solver.Progress);
        Assert.Null(help.HintedCell);

        // The next hint (the screen opened again, or on the new board) comes within the budget.
        if (!p.GameObject.ActiveSelf)
        {
            game.Click("bg/Games/game1");
        }

        PressHint(p);
        Assert.True(game.Host.StepUntil(() => help.HintedCell != null, 20000, realDelayMs: 5), "no hint came after " + interruption);
        Assert.True(p.CanClick(help.HintedCell!.nowPos));
        Assert.NotSame(search, help.Search);
    }
}
