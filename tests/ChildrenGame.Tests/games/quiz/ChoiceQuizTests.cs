/*
 * Plays two four-choice quiz games through their screens, running the same tests on both because
 * they share the ChoiceQuiz behaviour. Each test gets a fixture started with the same three
 * questions under both file names, opens a game, waits until the questions are loaded, then clicks
 * toggles and the confirm button. Results are read from the screen texts, the popup or toast, and
 * the position saved in the store under the game's key.
 */
using Playroom.Games.Quiz;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Games.Quiz;

public sealed class ChoiceQuizTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Index counts the answers from 1, so the right choices are 2, 4 and 1 in turn; the tests
    /// below rely on that order.
    /// </summary>
    private const string Questions = """
        [
          {"Problem": "第一题", "Answer1": "甲", "Answer2": "乙", "Answer3": "丙", "Answer4": "丁", "Index": 2},
          {"Problem": "第二题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 4},
          {"Problem": "第三题", "Answer1": "日", "Answer2": "月", "Answer3": "星", "Answer4": "云", "Index": 1}
        ]
        """;

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private GameFixture f = null!;

    public static TheoryData<int, string, string> Games => new()
    {
        { 5, "PoetryIndex", "PoetryRepair.txt" },
        { 3, "RiddleIndex", "GuessRiddle.txt" },
    };

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        ["PoetryRepair.txt"] = Questions,
        ["GuessRiddle.txt"] = Questions,
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    /// <summary>
    /// Looked up through Instance at each call, so after a restart it reads the current app's quiz.
    /// </summary>
    private static ChoiceQuiz Quiz(int game) => game == 5 ? ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;

    private GameObject OpenAndWait(int game)
    {
        var screen = f.Open(game);
        // The questions arrive some steps after the screen opens; clicking earlier would test the
        // unloaded state instead.
        Assert.True(f.StepUntil(() => Quiz(game).subjectInfos.Count > 0));
        return screen;
    }

    private void Answer(GameObject screen, int choice)
    {
        f.Click(screen, "bg/ToggleGroup/t" + choice);
        f.Click(screen, "bg/sureBtn");
        f.FinishCelebration();
    }

    private static bool[] On(GameObject screen) =>
        Enumerable.Range(1, 4).Select(k => screen.FindRequired("bg/ToggleGroup/t" + k).GetRequiredComponent<Toggle>().IsOn).ToArray();

    [Theory]
    [MemberData(nameof(Games))]
    public void WrongAnswersAreRejectedAndRightOnesMoveOnWrappingAfterTheLast(int game, string key, string file)
    {
        _ = file;
        var screen = OpenAndWait(game);
        // The default of -1 tells a stored 0 from a missing key: opening the game has already
        // written the position.
        Assert.Equal(0, f.Game.Store.GetInt(key, -1));
        Assert.Equal("第一题", GameFixture.TextOf(screen, "bg/explain"));
        Assert.Equal("丙", GameFixture.TextOf(screen, "bg/ToggleGroup/t3/Label"));

        // Confirm with nothing chosen: nothing happens.
        f.Click(screen, "bg/sureBtn");
        Assert.Null(GameFixture.Popup);

        f.Click(screen, "bg/ToggleGroup/t1");
        Assert.Equal([true, false, false, false], On(screen));
        f.Click(screen, "bg/sureBtn");
        Assert.Equal("答错了呦", GameFixture.Popup);
        // Only game 3 logs a wrong answer; game 5 shows the same popup without a log line.
        Assert.Equal(game == 3 ? 1 : 0, f.Game.LogSink.Count(LogLevel.Info, "答案错误请重试"));
        Assert.Equal([false, false, false, false], On(screen));
        Assert.Equal("第一题", GameFixture.TextOf(screen, "bg/explain"));
        Assert.Equal(0, f.Game.Store.GetInt(key, -1));
        f.ClosePopup();

        Answer(screen, 2);
        Assert.Null(GameFixture.Popup);
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        Assert.Equal(1, f.Game.Store.GetInt(key, -1));
        Assert.Equal("第二题", GameFixture.TextOf(screen, "bg/explain"));
        Assert.Equal([false, false, false, false], On(screen));

        // Answers the second and third questions; the position then goes from 2 back to 0.
        Answer(screen, 4);
        Answer(screen, 1);
        Assert.Equal(0, f.Game.Store.GetInt(key, -1));
        Assert.Equal("第一题", GameFixture.TextOf(screen, "bg/explain"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void ThePositionSurvivesARestartAndLeavingShowsTheSameQuestion(int game, string key, string file)
    {
        _ = (key, file);
        var screen = OpenAndWait(game);
        Answer(screen, 2);
        // Chosen but not confirmed: this mark must be gone when the screen is opened again, while
        // the question stays.
        f.Click(screen, "bg/ToggleGroup/t3");
        f.Click(screen, "bg/returnBtn");
        Assert.False(screen.ActiveSelf);
        f.Open(game);
        Assert.Equal("第二题", GameFixture.TextOf(screen, "bg/explain"));
        Assert.Equal([false, false, false, false], On(screen));

        f.Restart();
        // The restart calls for a fresh screen object, and only the stored position can carry the
        // second question over.
        screen = OpenAndWait(game);
        Assert.Equal("第二题", GameFixture.TextOf(screen, "bg/explain"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void AStoredPositionPastTheEndOfAShorterFileStartsAtTheFirstQuestion(int game, string key, string file)
    {
        _ = file;
        // Three questions allow positions 0 to 2, so 7 is out of range. The right answer then
        // stores 1, which shows that counting resumed from 0.
        f.Game.Store.SetInt(key, 7);
        var screen = OpenAndWait(game);
        Assert.Equal("第一题", GameFixture.TextOf(screen, "bg/explain"));
        Answer(screen, 2);
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        Assert.Equal(1, f.Game.Store.GetInt(key, -1));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void AChoiceConfirmedBeforeTheFileArrivedIsWrong(int game, string key, string file)
    {
        _ = key;
        // Must come before Open, so that the question file is held back while the choice is made.
        f.Hold();
        var screen = f.Open(game);
        var waiting = GameFixture.TextOf(screen, "bg/explain");
        // Choice 2 is right for the first question, yet it is rejected because no question is
        // loaded to compare with.
        Answer(screen, 2);
        Assert.Equal("答错了呦", GameFixture.Popup);
        Assert.Equal(waiting, GameFixture.TextOf(screen, "bg/explain"));
        f.ClosePopup();
        f.Release();
        Assert.True(f.StepUntil(() => Quiz(game).subjectInfos.Count > 0), file);
        Assert.Equal("第一题", GameFixture.TextOf(screen, "bg/explain"));
    }
}
