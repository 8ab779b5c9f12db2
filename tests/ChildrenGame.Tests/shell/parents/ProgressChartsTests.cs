using System.Globalization;
using Playroom.Games.Arithmetic;
using Playroom.Games.Puzzle;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Shell.Parents;

/// <summary>Sixteen days of play on the manual clock, through the games' own screens, and the corner's picture of them.</summary>
public sealed class ProgressChartsTests : OwnProcessTest, IDisposable
{
    private readonly CornerRun run = new();

    public void Dispose() => run.Dispose();

    private GameHarness Game => run.Game;

    /// <summary>What the child does on each day: sums right at once, sums right only after a miss, minutes with the sums open, puzzles finished.</summary>
    private static (int Right, int Missed, int Minutes, int Puzzles) Plan(int day) => ((day * 5 % 7) + 1, day % 3, 2 + (day * 3 % 11), day % 5 == 0 ? 1 : 0);

    [Fact]
    public void ChartsShowTheLastFourteenDaysAnswersMinutesPuzzlesAndTotals()
    {
        const int days = 16;
        for (var d = 0; d < days; d++)
        {
            if (d > 0)
            {
                run.NextDay();
            }

            var (right, missed, minutes, puzzles) = Plan(d);
            Game.Click("bg/Games/game6");
            var calc = ChildrenGameApp.Instance.calculation!;
            for (var k = 0; k < missed; k++)
            {
                ParentsCornerTests.Sum(Game, calc, right: false);

                // A second miss of the same sum is no new question.
                ParentsCornerTests.Sum(Game, calc, right: false);
                ParentsCornerTests.Sum(Game, calc, right: true);
            }

            for (var k = 0; k < right; k++)
            {
                ParentsCornerTests.Sum(Game, calc, right: true);
            }

            run.Play(TimeSpan.FromMinutes(minutes));
            Game.Host.Click(calc.GameObject.FindRequired(Calculation.ReturnButtonPath));
            for (var p = 0; p < puzzles; p++)
            {
                FinishAPuzzle();
            }
        }

        var corner = run.EnterCorner();
        Assert.Equal(ParentsCorner.Days, corner.Shown.Count);
        var answers = corner.AnswersChart;
        var time = corner.TimeChart;
        for (var i = 0; i < ParentsCorner.Days; i++)
        {
            var d = days - ParentsCorner.Days + i;
            var (right, missed, minutes, puzzles) = Plan(d);
            var answered = right + missed;
            Assert.Equal(answered, corner.Shown[i].AnsweredIn(null));
            Assert.Equal(right, corner.Shown[i].FirstTryIn("Calculation"));
            Assert.Equal(answered.ToString(CultureInfo.InvariantCulture), answers.ValueText(i));
            Assert.Equal(answers.HeightOf(answered), answers.BackHeight(i), 3);
            Assert.Equal(answers.HeightOf(right), answers.FrontHeight(i), 3);

            // The puzzle's few seconds count too, so a day's minutes are those of the sums, or one more.
            Assert.InRange(corner.Shown[i].Minutes, minutes, minutes + 1);
            Assert.Equal(time.HeightOf(corner.Shown[i].Minutes), time.BackHeight(i), 3);
            Assert.Equal(puzzles, corner.Shown[i].Puzzles);
            Assert.Equal(puzzles > 0 ? puzzles + " 幅" : "·", Cell(corner, ParentsCorner.PuzzlesRowPath + "/d" + i));
        }

        // The newest day is today, the oldest thirteen days back; the two days before are left out.
        Assert.Equal("今天", answers.DayText(ParentsCorner.Days - 1));
        var first = DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(run.UtcNow, CornerRun.Zone)).AddDays(1 - ParentsCorner.Days);
        Assert.Equal(first, corner.Shown[0].Date);
        Assert.Equal(first.ToString("M/d", CultureInfo.InvariantCulture), answers.DayText(0));
        Assert.True(answers.Top >= Enumerable.Range(days - ParentsCorner.Days, ParentsCorner.Days).Max(d => Plan(d).Right + Plan(d).Missed));

        // Totals per game over the fourteen days, in the lobby's order (puzzle first, sums last).
        var shownDays = Enumerable.Range(days - ParentsCorner.Days, ParentsCorner.Days).Select(Plan).ToList();
        Assert.Equal("算一算", Cell(corner, ParentsCorner.TotalsRowsPath + "/r5/c0"));
        Assert.Equal(shownDays.Sum(p => p.Right + p.Missed).ToString(CultureInfo.InvariantCulture), Cell(corner, ParentsCorner.TotalsRowsPath + "/r5/c1"));
        Assert.Equal(shownDays.Sum(p => p.Right).ToString(CultureInfo.InvariantCulture), Cell(corner, ParentsCorner.TotalsRowsPath + "/r5/c2"));
        Assert.Equal(shownDays.Sum(p => p.Minutes).ToString(CultureInfo.InvariantCulture), Cell(corner, ParentsCorner.TotalsRowsPath + "/r5/c3"));
        Assert.Equal(shownDays.Sum(p => p.Puzzles) + " 幅", Cell(corner, ParentsCorner.TotalsRowsPath + "/r0/c1"));
        Assert.Equal("0", Cell(corner, ParentsCorner.TotalsRowsPath + "/r4/c1"));

        // Each game on its own: the poems were never played, the sums are all there is.
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.FiltersPath + "/f1"));
        Assert.All(Enumerable.Range(0, ParentsCorner.Days), i => Assert.Equal(0f, answers.BackHeight(i)));
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.FiltersPath + "/f4"));
        Assert.All(Enumerable.Range(0, ParentsCorner.Days), i => Assert.Equal((Plan(days - ParentsCorner.Days + i).Right + Plan(days - ParentsCorner.Days + i).Missed).ToString(CultureInfo.InvariantCulture), answers.ValueText(i)));

        // The sums missed and not yet reviewed wait in the review boxes.
        var due = global::Playroom.Games.Review.ReviewBook.Store.DueCount(run.UtcNow);
        Assert.True(due > 0);
        Assert.Equal("等待复习：" + due + " 题", Cell(corner, ParentsCorner.ReviewTextPath));
    }

    [Fact]
    public void TimeIsWrittenEachMinuteSoAKillLosesAtMostOneAndMidnightSplitsIt()
    {
        // Start at 23:50 local: ten minutes before midnight, then five after.
        var local = TimeZoneInfo.ConvertTimeFromUtc(run.UtcNow, CornerRun.Zone);
        run.Play(local.Date.AddHours(23).AddMinutes(50) - local);
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(7.5));
        var today = ProgressBook.Today;
        Assert.InRange(ProgressBook.Store.PlayedSeconds(today), 6.5 * 60, 7.5 * 60);

        run.Play(TimeSpan.FromMinutes(7.5));
        Assert.Equal(today.AddDays(1), ProgressBook.Today);
        Assert.InRange(ProgressBook.Store.PlayedSeconds(today), 9.9 * 60, 10.1 * 60);

        // The program is killed: what it wrote stands, at most the last minute is gone.
        run.Restart();
        Assert.InRange(ProgressBook.Store.PlayedSeconds(today), 9.9 * 60, 10.1 * 60);
        Assert.InRange(ProgressBook.Store.PlayedSeconds(today.AddDays(1)), 4 * 60, 5.1 * 60);
    }

    private static string Cell(ParentsCorner corner, string path) => corner.GameObject.FindRequired(path).GetRequiredComponent<Text>().Value;

    /// <summary>Opens the puzzle, slides tiles along the hints until the board is whole, and goes back.</summary>
    private void FinishAPuzzle()
    {
        Game.Click("bg/Games/game1");
        var p = ChildrenGameApp.Instance.picturePuzzle!;
        var help = p.GameObject.GetRequiredComponent<PuzzleHelp>();
        for (var presses = 0; !p.IsComplete(); presses++)
        {
            Assert.True(presses < 100, "hints should lead home");
            Game.Host.Click(p.GameObject.FindRequired(PuzzleHelp.HintButtonPath));
            Assert.True(Game.Host.StepUntil(() => help.HintedCell != null, 6000, realDelayMs: 5), "no hint came");
            Game.Host.Click(help.HintedCell!.GameObject);
            Game.Host.Step(2);
        }

        // The celebration over the finished board first, then the game.
        Game.Host.Key(Engine.Input.Key.Escape);
        Game.Host.Key(Engine.Input.Key.Escape);
    }
}
