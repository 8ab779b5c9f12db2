using Playroom.Shell;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Scene;

namespace Playroom.Tests.Shell.Parents;

public sealed class PlayLimitTests : OwnProcessTest, IDisposable
{
    private readonly CornerRun run = new();

    public void Dispose() => run.Dispose();

    private GameHarness Game => run.Game;

    private void SetLimitInTheCorner(int chip)
    {
        var corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.LimitChipsPath + "/c" + chip);
        run.Press(corner.GameObject, ParentsCorner.ClosePath);
    }

    [Fact]
    public void TheLimitIsReachedHeldOverARestartResetTheNextDayAndLiftedByAParent()
    {
        SetLimitInTheCorner(1);
        Assert.Equal(15, PlayLimit.Minutes);

        // Time in the lobby is no play; fourteen and a half minutes on a game screen are not yet the limit.
        run.Play(TimeSpan.FromMinutes(30));
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(14.5));
        Assert.False(run.Resting);
        Assert.Equal(1, run.OpenGames);

        // At fifteen the rest screen comes over everything and the game is left.
        run.Play(TimeSpan.FromMinutes(1));
        Assert.True(run.Resting);
        Assert.Equal(0, run.OpenGames);
        Assert.True(run.Opener.Rest!.GameObject.SiblingIndex > Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.GamePanelPath).SiblingIndex);
        Assert.Equal(RestScreen.Title, run.Opener.Rest.GameObject.FindRequired(RestScreen.TitlePath).GetRequiredComponent<Engine.UI.Text>().Value);

        // No game opens meanwhile, and no stamina goes.
        var tili = GameData.Instance.Tili;
        Game.Lobby.GameBtn(6);
        Game.Host.Step(2);
        Assert.Equal(0, run.OpenGames);
        Assert.Equal(tili, GameData.Instance.Tili);

        // Killed and started again the same day: the rest screen is back at once.
        run.Restart();
        run.Settle();
        Assert.True(run.Resting);

        // The next local day it goes by itself, and a new day's fifteen minutes start from nothing.
        run.NextDay(localHour: 0);
        run.Settle();
        Assert.False(run.Resting);
        Game.Click("bg/Games/game6");
        Assert.Equal(1, run.OpenGames);
        run.Play(TimeSpan.FromMinutes(15.5));
        Assert.True(run.Resting);

        // A parent lifts it through the gate: a wrong answer keeps it, the right one lifts it for the rest of today.
        run.Press(run.Opener.Rest.GameObject, RestScreen.ParentButtonPath);
        var gate = run.Opener.Gate!;
        Assert.True(gate.GameObject.SiblingIndex > run.Opener.Rest.GameObject.SiblingIndex);
        run.Answer(gate, right: false);
        run.Settle();
        Assert.True(run.Resting);
        run.Answer(gate, right: true);
        Assert.False(run.Resting);
        Assert.Equal(CornerRun.Start.AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), Game.Store.GetString(StoredKeys.PlayLimitLifted));
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(30));
        Assert.False(run.Resting);
        Assert.Equal(1, run.OpenGames);

        // Lifted holds over a restart today; the next day the limit is on again.
        run.Restart();
        run.Settle();
        Assert.False(run.Resting);
        run.NextDay();
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(16));
        Assert.True(run.Resting);
    }

    [Fact]
    public void WithoutALimitPlayGoesOnAndALimitSetBelowTodaysPlayWaitsUntilTheParentLeavesTheCorner()
    {
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(70));
        Assert.False(run.Resting);
        Game.Host.Key(Engine.Input.Key.Escape);

        var corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.LimitChipsPath + "/c4");
        run.Settle();
        Assert.False(run.Resting);
        run.Press(corner.GameObject, ParentsCorner.ClosePath);
        run.Settle();
        Assert.True(run.Resting);

        // A limit turned off in the corner frees play at once.
        run.Press(run.Opener.Rest!.GameObject, RestScreen.ParentButtonPath);
        run.PassGate();
        Assert.False(run.Resting);
        corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.LimitChipsPath + "/c0");
        run.Press(corner.GameObject, ParentsCorner.ClosePath);
        Game.Store.DeleteKey(StoredKeys.PlayLimitLifted);
        run.Settle();
        Assert.False(run.Resting);
    }

    private GameObject Screen => Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.GamePanelPath).Children.Single(c => c.ActiveSelf);

    private int LogCount(string text) => Game.LogSink.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Begins a question or board of the game on show as a child does, or plays it to its end.</summary>
    private void Act(int gameIndex, bool finish)
    {
        var screen = Screen;
        switch (gameIndex)
        {
            case 1:
                var p = screen.GetRequiredComponent<global::Playroom.Games.Puzzle.PicturePuzzle>();
                if (finish)
                {
                    // One slide from home: the empty cell one step left of its corner.
                    foreach (var c in p.CellItemList)
                    {
                        c.SetPos(c.oriPos.x, c.oriPos.y);
                        p.cellList[c.oriPos.x, c.oriPos.y] = c;
                    }

                    p.SwapCell(3, 0, 2, 0);
                    Game.Host.Click(p.cellList[3, 0].GameObject);
                    Assert.True(p.Solved);
                }
                else
                {
                    Game.Host.Click(p.CellItemList.First(c => c != p.kongCell && p.CanClick(c.nowPos)).GameObject);
                }

                break;
            case 2:
                var idiom = screen.GetRequiredComponent<global::Playroom.Games.Idiom.IdiomFill>();
                Assert.True(Game.Host.StepUntil(() => idiom.idiomInfos.Count > 0, 600, 5), "no idiom came");
                var candidates = screen.FindRequired(global::Playroom.Games.Idiom.IdiomFill.CandidatesPath).Children.Where(c => c.ActiveSelf).ToList();
                Game.Host.Click(candidates.First(c => (c.FindRequired("Text").GetRequiredComponent<Engine.UI.Text>().Value == idiom.RightStr) == finish));
                if (finish)
                {
                    run.Press(screen, "bg/bg/sureBtn");
                }

                break;
            case 3:
                var riddle = screen.GetRequiredComponent<global::Playroom.Games.Quiz.GuessRiddle>();
                Assert.True(Game.Host.StepUntil(() => riddle.AnswerIndex > 0, 600, 5), "no riddle came");
                var pick = finish ? riddle.AnswerIndex : (riddle.AnswerIndex % 4) + 1;
                run.Press(screen, global::Playroom.Games.Quiz.ChoiceQuiz.TogglePrefix + pick);
                if (finish)
                {
                    run.Press(screen, global::Playroom.Games.Quiz.ChoiceQuiz.SureButtonPath);
                }

                break;
            case 6:
                var calc = screen.GetRequiredComponent<global::Playroom.Games.Arithmetic.Calculation>();
                var typed = finish ? calc.answer.ToString(System.Globalization.CultureInfo.InvariantCulture) : "1";
                while (finish && calc.input!.Text.Length > 0)
                {
                    run.Press(screen, global::Playroom.Games.Arithmetic.Calculation.KeypadPath + "/del");
                }

                foreach (var digit in typed)
                {
                    run.Press(screen, global::Playroom.Games.Arithmetic.Calculation.KeypadPath + "/k" + digit);
                }

                if (finish)
                {
                    run.Press(screen, global::Playroom.Games.Arithmetic.Calculation.SureButtonPath);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gameIndex));
        }
    }

    [Theory]
    [InlineData(1)] // 拼图: a board
    [InlineData(2)] // 成语填空: an idiom
    [InlineData(3)] // 猜谜语: a question
    [InlineData(6)] // 算一算: a sum
    public void TwoMinutesBeforeTheLimitAToastSaysSoAndTheRestWaitsForTheQuestionOrBoardInPlay(int gameIndex)
    {
        SetLimitInTheCorner(1);
        Game.Click("bg/Games/game" + gameIndex);
        run.Play(TimeSpan.FromMinutes(12.5));
        Assert.DoesNotContain(PlayLimit.WarningText, global::Playroom.Shell.Lobby.ChildrenHintPanel.Instance!.MessageCache);

        // Two minutes before: the notice, once, above the game.
        run.Play(TimeSpan.FromMinutes(0.6));
        Shell.MessagesOnTopTests.AssertToastOnTop(Game, PlayLimit.WarningText);
        run.Play(TimeSpan.FromMinutes(1));
        Assert.Equal(1, LogCount("minutes of today's play left"));
        Assert.False(run.Resting);

        // Begun just before the limit: the game stays until the question or board is done.
        Act(gameIndex, finish: false);
        run.Play(TimeSpan.FromMinutes(1.5));
        Assert.False(run.Resting);
        Assert.Equal(1, run.OpenGames);
        Assert.Equal(1, LogCount("the rest waits for the end of this question"));

        Act(gameIndex, finish: true);
        run.Settle();
        if (gameIndex != 1)
        {
            // The celebration's moment ends with the next question, and the rest comes over it.
            Game.Host.Advance(TimeSpan.FromSeconds(global::Playroom.Games.Celebration.Seconds + 0.5));
        }

        Assert.True(run.Resting);
        Assert.Equal(0, run.OpenGames);
    }

    [Fact]
    public void AQuestionLeftUnfinishedFarPastTheLimitStillEndsInRest()
    {
        SetLimitInTheCorner(1);
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(14.9));
        Act(6, finish: false);
        run.Play(TimeSpan.FromMinutes(4));
        Assert.False(run.Resting);
        run.Play(TimeSpan.FromSeconds(PlayLimit.GraceSeconds - 180));
        Assert.True(run.Resting);
    }
}
