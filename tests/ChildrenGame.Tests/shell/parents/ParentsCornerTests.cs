/*
 * Drives the parents' corner through the lobby's own screens, with clicks, keys and a clock moved
 * by hand, and then checks both what is shown and what is stored. The way in is the same
 * throughout: the parent button opens the gate, a right answer opens the corner, and its tabs and
 * buttons do the rest. CornerRun holds the running program, and its Restart stands for closing and
 * starting again, so objects fetched before it must be fetched anew. One test covers the gate, one
 * the settings and two the clearing of the record. The static Sum helper, which plays one
 * arithmetic answer, also serves the chart tests.
 */
using System.Globalization;
using Playroom.Games.Review;
using Playroom.Shell;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Shell.Parents;

public sealed class ParentsCornerTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so each gets its
    /// own run, and Dispose ends it.
    /// </summary>
    private readonly CornerRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Read from run at each use, so no test holds on to a harness from before a Restart.
    /// </summary>
    private GameHarness Game => run.Game;

    /// <summary>
    /// The cases sit where the wording changes: zero, a lone digit, ten without a leading 一, twelve
    /// as ten and two, full tens without a trailing 零, and the largest two-digit number.
    /// </summary>
    public static TheoryData<int, string> NumberWords => new()
    {
        { 0, "零" }, { 7, "七" }, { 10, "十" }, { 12, "十二" }, { 20, "二十" }, { 37, "三十七" }, { 90, "九十" }, { 99, "九十九" },
    };

    [Theory]
    [MemberData(nameof(NumberWords))]
    public void TheGateWritesItsNumbersInChineseWords(int n, string words) => Assert.Equal(words, ChineseNumber.Words(n));

    private static string Shown(ParentGate gate, string path) => gate.GameObject.FindRequired(path).GetRequiredComponent<Text>().Value;

    /// <summary>
    /// Walks one gate through its whole life in a single test, because each stage needs the state
    /// left by the one before: wrong answers, the rest, a restart, the right answer.
    /// </summary>
    [Fact]
    public void TheGateAsksAProductInWordsANewOneEachTryAndRestsAMinuteAfterThree()
    {
        Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
        var gate = run.Opener.Gate!;
        Assert.True(gate.IsOpen);
        var asked = new List<(int, int)> { gate.Question };
        // With these ranges the product lies between 12 × 3 = 36 and 99 × 9 = 891.
        Assert.InRange(gate.Question.A, 12, 99);
        Assert.InRange(gate.Question.B, 3, 9);
        Assert.Equal(ChineseNumber.Words(gate.Question.A) + " 乘以 " + ChineseNumber.Words(gate.Question.B) + " 等于几？", Shown(gate, ParentGate.SumPath));
        // The sum must be readable only as words; a single digit in it would give a number away.
        Assert.DoesNotMatch("[0-9]", Shown(gate, ParentGate.SumPath));

        // Two wrong answers: the gate stays, with a new question each time and the tries left.
        for (var wrong = 1; wrong <= 2; wrong++)
        {
            run.Answer(gate, right: false);
            Assert.True(gate.IsOpen);
            Assert.False(gate.Paused);
            Assert.Equal(wrong, gate.Wrong);
            Assert.Contains((ParentGate.Tries - wrong).ToString(CultureInfo.InvariantCulture), Shown(gate, ParentGate.NotePath));
            // Taken after the wrong answer, so it records the question that replaced the missed
            // one. After the loop the list holds three questions, the last still unanswered.
            asked.Add(gate.Question);
        }

        Assert.Equal(asked.Count, asked.Distinct().Count());

        // The third makes it rest a minute, counting down; nothing typed is taken meanwhile, the right answer neither.
        var missed = gate.Answer;
        // This misses the third question, asked[^1]. Its right answer was put in missed
        // beforehand, to be typed during the rest.
        run.Answer(gate, right: false);
        Assert.True(gate.IsOpen);
        Assert.True(gate.Paused);
        Assert.Equal(ParentGate.PausedText, Shown(gate, ParentGate.NotePath));
        Assert.Equal("还要等 60 秒", Shown(gate, ParentGate.SumPath));
        Assert.False(gate.GameObject.FindRequired(ParentGate.KeypadPath).ActiveInHierarchy);
        Game.Host.Type(missed.ToString(CultureInfo.InvariantCulture));
        Game.Host.Key(Key.Enter);
        Assert.True(gate.IsOpen);
        // The corner is still null, not merely hidden: it does not exist until the gate has been
        // passed once.
        Assert.Null(run.Opener.Corner);

        // Closing and opening again does not cut the rest short, and neither does a new start of the program.
        Game.Host.Advance(TimeSpan.FromSeconds(20));
        // Escape comes 20 of the 60 seconds into the rest, so the gate must show 40 when opened
        // again. A rest counted anew from the opening would show 60.
        Game.Host.Key(Key.Escape);
        Assert.False(gate.IsOpen);
        Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
        Assert.True(gate.Paused);
        Assert.Equal("还要等 40 秒", Shown(gate, ParentGate.SumPath));
        run.Restart();
        Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
        // The gate from before the restart is no longer the one on screen, so the variable has to
        // be set again.
        gate = run.Opener.Gate!;
        Assert.True(gate.Paused);
        // A range and not 40, since the restart and the click take some time on the clock too; the
        // upper bound of 39 also shows that the count went on.
        Assert.InRange(gate.SecondsLeft, 30, 39);
        Assert.False(gate.GameObject.FindRequired(ParentGate.KeypadPath).ActiveInHierarchy);

        // Once the minute is over: a new question and three new tries, answered on the keyboard with a slip taken back.
        Game.Host.Advance(TimeSpan.FromSeconds(41));
        // At most 39 seconds were left, so 41 more are enough whatever the restart took.
        Assert.False(gate.Paused);
        Assert.Equal(0, gate.Wrong);
        Assert.Equal(ParentGate.AskText, Shown(gate, ParentGate.NotePath));
        Assert.True(gate.GameObject.FindRequired(ParentGate.KeypadPath).ActiveInHierarchy);
        Assert.NotEqual(asked[^1], gate.Question);
        // Without the Backspace this digit would stay in front of the answer, and 36 would be
        // entered as 936.
        Game.Host.Type("9");
        Game.Host.Key(Key.Backspace);
        Game.Host.Type(gate.Answer.ToString(CultureInfo.InvariantCulture));
        Game.Host.Key(Key.Enter);
        Assert.False(gate.IsOpen);
        Assert.True(run.Opener.Corner!.GameObject.ActiveInHierarchy);

        // Escape leaves the corner, and closes a gate opened again.
        Game.Host.Key(Key.Escape);
        // The corner is switched off but still there, which is why it can be read after Escape.
        Assert.False(run.Opener.Corner.GameObject.ActiveSelf);
        Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
        Game.Host.Key(Key.Escape);
        Assert.False(gate.IsOpen);
        Assert.False(run.Opener.Corner.GameObject.ActiveSelf);
    }

    [Fact]
    public void SettingsShowAndWriteSoundPinyinPuzzleLevelAndTheLimit()
    {
        // Stored before the corner is entered, so the first colours checked come from the store
        // and not from a press.
        Game.Store.SetInt(StoredKeys.PuzzleLevel, 2);
        var corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        Assert.True(corner.GameObject.FindRequired(ParentsCorner.SettingsPath).ActiveSelf);
        Assert.False(corner.GameObject.FindRequired(ParentsCorner.ProgressPath).ActiveSelf);

        // The chosen level shows as chosen; pressing another stores it.
        static Color ChipColor(ParentsCorner c, string row, int k) => c.GameObject.FindRequired(row + "/c" + k).GetRequiredComponent<Image>().Color;
        // The choice is read from colour alone: the chosen chip differs from the others, and chips
        // not chosen share one colour. Once c1 is pressed, c0 and c2 must therefore match again.
        Assert.NotEqual(ChipColor(corner, ParentsCorner.LevelChipsPath, 0), ChipColor(corner, ParentsCorner.LevelChipsPath, 2));
        run.Press(corner.GameObject, ParentsCorner.LevelChipsPath + "/c1");
        Assert.Equal(1, Game.Store.GetInt(StoredKeys.PuzzleLevel));
        Assert.Equal(ChipColor(corner, ParentsCorner.LevelChipsPath, 0), ChipColor(corner, ParentsCorner.LevelChipsPath, 2));
        Assert.NotEqual(ChipColor(corner, ParentsCorner.LevelChipsPath, 1), ChipColor(corner, ParentsCorner.LevelChipsPath, 2));

        // Zero minutes means no limit. It comes after 60, to show that a limit can be taken off
        // again, and the row ends on chip 2, the choice looked for after the restart.
        foreach (var (chip, minutes) in new[] { (1, 15), (4, 60), (0, 0), (2, 30) })
        {
            run.Press(corner.GameObject, ParentsCorner.LimitChipsPath + "/c" + chip);
            Assert.Equal(minutes, Game.Store.GetInt(StoredKeys.PlayLimitMinutes));
            Assert.Equal(minutes, PlayLimit.Minutes);
        }

        var pinyin = corner.GameObject.FindRequired(ParentsCorner.PinyinTogglePath).GetRequiredComponent<Toggle>();
        Assert.False(pinyin.IsOn);
        Game.Host.Click(pinyin.GameObject);
        Assert.True(PinyinSetting.Enabled);
        Assert.Equal(1, Game.Store.GetInt(PinyinSetting.Key));
        Game.Host.Click(pinyin.GameObject);
        Assert.False(PinyinSetting.Enabled);

        // The sound panel opens over the corner.
        run.Press(corner.GameObject, ParentsCorner.SoundButtonPath);
        var sound = Game.LobbyObject.GetComponentsInChildren<global::Playroom.Shell.Lobby.SoundSettingsPanel>().Single();
        Assert.True(sound.GameObject.ActiveInHierarchy);
        // A later sibling lies over an earlier one, so the panel is not hidden behind the corner
        // that opened it.
        Assert.True(sound.GameObject.SiblingIndex > corner.GameObject.SiblingIndex);

        // What was chosen is shown as chosen when the corner opens again, after a restart.
        run.Restart();
        // The corner must be entered again through the gate, as the old object belongs to the run
        // before the restart.
        corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        var chosen = ChipColor(corner, ParentsCorner.LimitChipsPath, 2);
        Assert.All(new[] { 0, 1, 3, 4 }, k => Assert.NotEqual(chosen, ChipColor(corner, ParentsCorner.LimitChipsPath, k)));
        Assert.All(new[] { 0, 2 }, k => Assert.NotEqual(ChipColor(corner, ParentsCorner.LevelChipsPath, 1), ChipColor(corner, ParentsCorner.LevelChipsPath, k)));
    }

    [Fact]
    public void ClearingAsksFirstThenForgetsProgressReviewAndPositionsButKeepsLoginAndSettings()
    {
        // Two sums, the first missed once (so it is in review), and stored positions of each game.
        var calc = OpenSums();
        // The miss and the next right answer belong to the same sum, and the third call answers
        // another. Three calls thus make two answered questions, and one item in review.
        Sum(calc, right: false);
        Sum(calc, right: true);
        Sum(calc, right: true);
        Game.Host.Click(calc.GameObject.FindRequired(global::Playroom.Games.Arithmetic.Calculation.ReturnButtonPath));
        // The two puzzle keys are a prefix with an ending added, so clearing must also reach keys
        // that are not constants in themselves.
        var record = new[] { StoredKeys.PoetryIndex, StoredKeys.RiddleIndex, StoredKeys.ReadIndex, StoredKeys.EncyclopaediaIndex, StoredKeys.PuzzleBestTimePrefix + "EasyPic1", StoredKeys.PuzzleFewestMovesPrefix + "HardPicturePuzzle_7" };
        foreach (var key in record)
        {
            Game.Store.SetInt(key, 5);
        }

        Game.Store.SetInt(StoredKeys.PlayLimitMinutes, 45);
        Game.Store.SetInt(StoredKeys.PuzzleLevel, 1);
        // Read after the sums were played, so whatever play did to it is already in the number
        // compared after the clear.
        var tili = Game.Store.GetInt(StoredKeys.TiLi);
        Assert.Single(ReviewBook.Store.Items);

        var corner = run.EnterCorner();
        Assert.Equal(2, corner.Shown[^1].AnsweredIn("Calculation"));
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.ClearButtonPath);
        Assert.True(corner.ConfirmOpen);
        // Cancel goes first, while there is still something to lose: the review item and all six
        // keys must survive it.
        run.Press(corner.GameObject, ParentsCorner.ConfirmCancelPath);
        Assert.False(corner.ConfirmOpen);
        Assert.Single(ReviewBook.Store.Items);
        Assert.All(record, k => Assert.True(Game.Store.HasKey(k)));

        run.Press(corner.GameObject, ParentsCorner.ClearButtonPath);
        run.Press(corner.GameObject, ParentsCorner.ConfirmSurePath);
        Assert.False(corner.ConfirmOpen);
        Assert.Empty(ReviewBook.Store.Items);
        Assert.All(record, k => Assert.False(Game.Store.HasKey(k), k + " is still stored"));
        Assert.Equal(1234, Game.Store.GetInt(StoredKeys.IsLogin));
        Assert.Equal(tili, Game.Store.GetInt(StoredKeys.TiLi));
        Assert.Equal(45, Game.Store.GetInt(StoredKeys.PlayLimitMinutes));
        Assert.Equal(1, Game.Store.GetInt(StoredKeys.PuzzleLevel));

        // The charts are empty at once, and stay so in the next run (the files were cleared, not only the screen).
        run.Press(corner.GameObject, ParentsCorner.ProgressTabPath);
        // The same corner object is used without reopening it, so its charts must follow the clear
        // by themselves.
        Assert.All(Enumerable.Range(0, ParentsCorner.Days), i => Assert.Equal(0f, corner.AnswersChart.BackHeight(i)));
        run.Restart();
        Assert.All(ProgressBook.Store.Days(ProgressBook.Today, ParentsCorner.Days), d => Assert.Equal(0, d.AnsweredIn(null)));
        Assert.Empty(ReviewBook.Store.Items);
    }

    /// <summary>
    /// Deleting the stored index is not enough here: the poem screen was opened before the clear
    /// and has its position in memory too.
    /// </summary>
    [Fact]
    public void AGameOpenBeforeTheClearStartsAgainAtItsFirstQuestion()
    {
        Game.Store.SetInt(StoredKeys.PoetryIndex, 3);
        Game.Click("bg/Games/game5");
        var poetry = ChildrenGameApp.Instance.poetryRepair!;
        // The poems arrive some steps after the click. More than three are needed, because the
        // stored index 3 names the fourth.
        Assert.True(Game.Host.StepUntil(() => poetry.subjectInfos.Count > 3, 1000, 5), "no poems came");
        var question = poetry.GameObject.FindRequired(global::Playroom.Games.Quiz.ChoiceQuiz.ExplainPath).GetRequiredComponent<Text>();
        Assert.Equal(poetry.subjectInfos[3].Problem, question.Value);
        Game.Host.Key(Key.Escape);

        var corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.ClearButtonPath);
        run.Press(corner.GameObject, ParentsCorner.ConfirmSurePath);
        Game.Host.Key(Key.Escape);

        Game.Click("bg/Games/game5");
        // Both poetry and question are the objects from the first visit, so this shows the living
        // screen going back to index 0.
        Assert.Equal(poetry.subjectInfos[0].Problem, question.Value);
    }

    private global::Playroom.Games.Arithmetic.Calculation OpenSums()
    {
        Game.Click("bg/Games/game6");
        return ChildrenGameApp.Instance.calculation!;
    }

    /// <summary>Types the sum's answer (or a wrong one) on the screen's keypad and confirms.</summary>
    internal static void Sum(GameHarness game, global::Playroom.Games.Arithmetic.Calculation calc, bool right)
    {
        // A wrong answer is one too high, so for 12 the keys pressed are 1 and 3. The answer must
        // not be negative, as each character is looked up as a keypad key.
        var value = calc.answer + (right ? 0 : 1);
        foreach (var digit in value.ToString(CultureInfo.InvariantCulture))
        {
            game.Host.Click(calc.GameObject.FindRequired("bg/keypad/k" + digit));
        }

        game.Host.Click(calc.GameObject.FindRequired(global::Playroom.Games.Arithmetic.Calculation.SureButtonPath));
        if (!right)
        {
            // A miss brings up a popup, which has to be confirmed before the keypad is used again.
            // The same sum stays, so a caller ends it with a right answer.
            game.Host.Click(ChildrenGameApp.Instance.popupPanel!.sureBtn!.GameObject);
        }
        else
        {
            // The sum stays whole for a moment; the button again brings the next.
            game.Host.Click(calc.GameObject.FindRequired(global::Playroom.Games.Arithmetic.Calculation.SureButtonPath));
        }
    }

    private void Sum(global::Playroom.Games.Arithmetic.Calculation calc, bool right) => Sum(Game, calc, right);
}
