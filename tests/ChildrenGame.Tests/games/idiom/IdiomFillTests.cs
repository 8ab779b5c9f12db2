/*
 * Plays the idiom game through its screen, with a small content file put in place of the game's
 * own. A test opens the screen and steps until the idioms are loaded, fills the open slot by
 * typing or from the candidate row, and confirms. The outcome is read from the four slots, the
 * popup or toast, the log, and the stored ReadIndex that carries the position over a restart.
 * Slots count from 1, as the index field in the content does, while ReadIndex counts from 0 over
 * the idioms that were kept.
 */
using Playroom.Games.Content;
using Playroom.Games.Idiom;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Games.Idiom;

public sealed class IdiomFillTests : OwnProcessTest, IAsyncLifetime
{
    // The middle record is too short and the fourth hides a character outside the idiom: both are left out.
    private const string Idioms = """
        [
          {"idiom": "守株待兔", "index": 1, "explain": "等兔子"},
          {"idiom": "画蛇", "index": 1, "explain": "太短"},
          {"idiom": "精卫填海", "index": 3, "explain": "小鸟填海"},
          {"idiom": "亡羊补牢", "index": 5, "explain": "没有空格"},
          {"idiom": "一心一意", "index": 4, "explain": "只想一件事"}
        ]
        """;

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test; every test gets a new
    /// instance and so its own fixture.
    /// </summary>
    private GameFixture f = null!;

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string> { ["IdiomFill.txt"] = Idioms });

    public async Task DisposeAsync() => await f.DisposeAsync();

    /// <summary>
    /// Looked up on each use, so after a restart it gives the game of the running app and not the
    /// one before.
    /// </summary>
    private static IdiomFill Game => (IdiomFill)ChildrenGameApp.Instance.idiomFill!;

    /// <summary>
    /// The idioms arrive some frames after the screen opens. Without the wait a test would read
    /// slots that are not filled yet.
    /// </summary>
    private GameObject OpenAndWait()
    {
        var screen = f.Open(2);
        Assert.True(f.StepUntil(() => Game.idiomInfos.Count > 0));
        return screen;
    }

    private static string Slot(GameObject screen, int n) => GameFixture.TextOf(screen, "bg/bg/idiom/" + n + "/Text");

    private static InputField Input(GameObject screen, int n) => screen.FindRequired("bg/bg/idiom/" + n + "/InputField").GetRequiredComponent<InputField>();

    /// <summary>
    /// Inactive children are passed over, so the list holds what the player can see, from first to
    /// last.
    /// </summary>
    private static List<string> CandidateTexts(GameObject screen) =>
        screen.FindRequired(IdiomFill.CandidatesPath).Children.Where(c => c.ActiveSelf)
            .Select(c => c.FindRequired("Text").GetRequiredComponent<Text>().Value).ToList();

    // The confirm button, and a right answer's moment let run out.
    private void Confirm(GameObject screen)
    {
        // Also used for wrong and empty answers, so the call after the click has to cope with
        // there being no celebration to finish.
        f.Click(screen, "bg/bg/sureBtn");
        f.FinishCelebration();
    }

    private void Type(GameObject screen, int slot, string text)
    {
        // The press gives the field the focus; the text then goes in through the host as keyboard
        // input and not straight into the field, so the field's own limits apply.
        f.Press(Input(screen, slot).GameObject);
        f.Game.Host.Type(text);
    }

    [Fact]
    public void IdiomsThatDoNotFitFourSlotsAreSkippedWithALogLine()
    {
        var screen = OpenAndWait();
        Assert.Equal(["守株待兔", "精卫填海", "一心一意"], Game.idiomInfos.Select(i => i.idiom));
        // The messages count records from 0 in the file: record 1 is 画蛇 and record 3 is 亡羊补牢. One
        // bad record does not stop those after it from loading.
        Assert.Equal(
            ["Content: IdiomFill record 1 skipped: field \"idiom\" has 2 characters, expected 4", "Content: IdiomFill record 3 skipped: field \"index\" is 5, expected 1 to 4"],
            f.Game.LogSink.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith(ContentRecords.Prefix, StringComparison.Ordinal)).Select(l => l.Message));
        // The index of 守株待兔 is 1, so slot 1 is blank and has the one active input field.
        Assert.Equal(["", "株", "待", "兔"], Enumerable.Range(1, 4).Select(n => Slot(screen, n)));
        Assert.Equal([true, false, false, false], Enumerable.Range(1, 4).Select(n => Input(screen, n).GameObject.ActiveSelf));
        Assert.Equal("等兔子", GameFixture.TextOf(screen, "bg/bg/explainTxt/explain"));
    }

    [Fact]
    public void TypedRightCharacterMovesOnAndAWrongOneIsRejected()
    {
        var screen = OpenAndWait();
        // 兔 belongs to the idiom but not in slot 1, so a character is judged by its place and not
        // by mere membership.
        Type(screen, 1, "兔");
        Confirm(screen);
        Assert.Equal("答错了呦", GameFixture.Popup);
        Assert.True(f.Game.LogSink.Contains(LogLevel.Info, "错误请重试"));
        // A rejected character is taken out of the field, leaving it ready for the next try.
        Assert.Equal("", Input(screen, 1).Text);
        f.ClosePopup();

        // Pasting more than one character keeps only the first: the slot holds one character.
        Type(screen, 1, "守株");
        Assert.Equal("守", Input(screen, 1).Text);
        Confirm(screen);
        Assert.Null(GameFixture.Popup);
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        // The position counts the kept idioms: 精卫填海 is record 2 of the file but position 1 here,
        // as 画蛇 was skipped. The default of -1 tells a missing value from a stored 0.
        Assert.Equal(1, f.Game.Store.GetInt("ReadIndex", -1));
        Assert.Equal(["精", "卫", "", "海"], Enumerable.Range(1, 4).Select(n => Slot(screen, n)));
        Assert.True(Input(screen, 3).GameObject.ActiveSelf);
        Assert.False(Input(screen, 1).GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCandidateRowHoldsTheRightCharacterAmongOthersAndFillsTheOpenSlot()
    {
        var screen = OpenAndWait();
        var orders = new HashSet<string>();
        for (var visit = 0; visit < 12; visit++)
        {
            var row = CandidateTexts(screen);
            Assert.Contains("守", row);
            Assert.Equal(row.Count, row.Distinct().Count());
            // A wrong candidate taken from the idiom itself would repeat a character already shown
            // in the slots.
            Assert.All(row.Where(c => c != "守"), c => Assert.DoesNotContain(c, "守株待兔"));
            Assert.Equal(6, row.Count);
            orders.Add(string.Concat(row));
            // Leaving and coming back without an answer keeps the same idiom, so 守 stays the right
            // character on every visit while the row is made anew.
            f.Click(screen, "bg/returnBtn");
            f.Open(2);
        }

        // A row with other wrong characters counts as different too, as the whole text is
        // compared. Two different rows among the twelve are enough.
        Assert.True(orders.Count > 1, "the row is shuffled anew on every showing");

        // Candidates are found by their text, because their places change from one showing to the
        // next.
        var wrong = screen.FindRequired(IdiomFill.CandidatesPath).Children.First(c => c.FindRequired("Text").GetRequiredComponent<Text>().Value != "守");
        f.Press(wrong);
        Assert.NotEqual("", Input(screen, 1).Text);
        Confirm(screen);
        Assert.Equal("答错了呦", GameFixture.Popup);
        f.ClosePopup();

        var right = screen.FindRequired(IdiomFill.CandidatesPath).Children.First(c => c.FindRequired("Text").GetRequiredComponent<Text>().Value == "守");
        f.Press(right);
        Assert.Equal("守", Input(screen, 1).Text);
        Confirm(screen);
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        // 精卫填海 hides its third character, so slot 3 is left out of the joined text.
        Assert.Equal("精卫海", Slot(screen, 1) + Slot(screen, 2) + Slot(screen, 4));
    }

    [Fact]
    public void TheLastIdiomWrapsToTheFirstAndThePositionSurvivesARestart()
    {
        var screen = OpenAndWait();
        Type(screen, 1, "守");
        Confirm(screen);
        // The screen held so far belongs to the run that ended, hence the new OpenAndWait below.
        f.Restart();

        screen = OpenAndWait();
        Assert.Equal("精", Slot(screen, 1));
        Type(screen, 3, "填");
        Confirm(screen);
        Type(screen, 4, "意");
        Confirm(screen);
        // Position 0 became 1 before the restart, 填 made it 2, and 意 on the last of three idioms
        // brings it back to 0.
        Assert.Equal(0, f.Game.Store.GetInt("ReadIndex", -1));
        Assert.Equal("株", Slot(screen, 2));
    }

    [Fact]
    public void AStoredPositionPastTheEndStartsAtTheFirstIdiomAndConfirmBeforeTheFileDoesNothing()
    {
        f.Game.Store.SetInt("ReadIndex", 50);
        // Holds the content back so that the screen opens with no idioms; Confirm is then pressed
        // on an empty list and must neither throw nor show a popup.
        f.Hold();
        var screen = f.Open(2);
        Confirm(screen);
        Assert.Null(GameFixture.Popup);
        Assert.Empty(Game.idiomInfos);
        f.Release();
        Assert.True(f.StepUntil(() => Game.idiomInfos.Count > 0));
        Assert.Equal("株", Slot(screen, 2));
        // Falling back to the first idiom does not rewrite the stored 50. The next right answer
        // does, and it counts on from the idiom shown: 0 becomes 1.
        Assert.Equal(50, f.Game.Store.GetInt("ReadIndex", -1));
        Type(screen, 1, "守");
        Confirm(screen);
        Assert.Equal(1, f.Game.Store.GetInt("ReadIndex", -1));
    }

    [Fact]
    public void ConfirmWithTheSlotEmptyAsksForACharacterAndCountsNothing()
    {
        var screen = OpenAndWait();
        // Taken as a baseline, so that the comparison below is about this press alone.
        var logged = f.Game.LogSink.Count(LogLevel.Info, "错误请重试");
        Confirm(screen);
        Assert.True(GameFixture.ToastShows(IdiomFill.EmptyText));
        Assert.Null(GameFixture.Popup);
        Assert.Equal(logged, f.Game.LogSink.Count(LogLevel.Info, "错误请重试"));

        // Not an answer: nothing waits for review and the day's record holds no answer.
        Assert.Null(global::Playroom.Games.Review.ReviewBook.Store.Find("IdiomFill", "守株待兔"));
        // The day is present even with no answers and reads 0, which is why Single can be used.
        Assert.Equal(0, global::Playroom.Shell.Parents.ProgressBook.Store.Days(global::Playroom.Shell.Parents.ProgressBook.Today, 1).Single().AnsweredIn("IdiomFill"));
        Assert.Equal("株", Slot(screen, 2));

        // A wrong character after it is judged, counted and kept.
        Type(screen, 1, "兔");
        // The empty press before it left no trace, so this first real answer brings the day's
        // count to exactly 1.
        Confirm(screen);
        Assert.Equal("答错了呦", GameFixture.Popup);
        Assert.NotNull(global::Playroom.Games.Review.ReviewBook.Store.Find("IdiomFill", "守株待兔"));
        Assert.Equal(1, global::Playroom.Shell.Parents.ProgressBook.Store.Days(global::Playroom.Shell.Parents.ProgressBook.Today, 1).Single().AnsweredIn("IdiomFill"));
    }
}
