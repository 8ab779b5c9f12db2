/*
 * Plays right answers on the quiz, idiom and arithmetic screens and on the review card, using
 * simulated input, audio and time. AnswerRight does the shared part: it opens a screen, waits for
 * its content, answers, and returns a function that reads the question afresh along with the texts
 * expected now and next. Each test then moves the host's clock or clicks, and compares what the
 * screen shows. Nothing moves on by itself, so the frames stepped decide which moment is checked.
 */
using System.Globalization;
using Playroom.Games;
using Playroom.Games.Arithmetic;
using Playroom.Games.Idiom;
using Playroom.Games.Quiz;
using Playroom.Games.Review;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Tests.Games;
using Engine.Audio;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Play;

/// <summary>
/// A right answer is celebrated: the completed line, idiom or sum stays for a moment with its parts popping and the
/// right chime, the praise toast stays clear of every answer button, and only then comes the next question (at once
/// with the confirm button again, or when the child leaves and comes back).
/// </summary>
public sealed class CelebrationTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Index counts from 1, so 2 picks 疑是地上霜, which replaces the blank in the completed line. The
    /// second record is there to be recognised as the next question.
    /// </summary>
    private const string Poems = """
        [
          {"Problem": "《静夜思》李白：床前明月光，____。", "Answer1": "处处闻啼鸟", "Answer2": "疑是地上霜", "Answer3": "春来发几枝", "Answer4": "低头思故乡", "Index": 2},
          {"Problem": "第二题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 4}
        ]
        """;

    /// <summary>
    /// The completed riddle drops its closing hint （打一动物） and shows the answer there instead, as
    /// （谜底：小猫）.
    /// </summary>
    private const string Riddles = """
        [
          {"Problem": "开口总是喵喵叫。（打一动物）", "Answer1": "小兔", "Answer2": "小羊", "Answer3": "小猫", "Answer4": "小狗", "Index": 3},
          {"Problem": "第二题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 4}
        ]
        """;

    /// <summary>
    /// The index is the place, from 1, of the character to fill in: 守 in the first idiom and 填 in
    /// the second, which therefore reads 精卫海 while it is unanswered.
    /// </summary>
    private const string Idioms = """
        [
          {"idiom": "守株待兔", "index": 1, "explain": "等兔子"},
          {"idiom": "精卫填海", "index": 3, "explain": "小鸟填海"}
        ]
        """;

    /// <summary>
    /// Filled by InitializeAsync, which xUnit runs before each test on a new instance of the class,
    /// so no test sees the screens or the clock of another.
    /// </summary>
    private GameFixture f = null!;

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        ["PoetryRepair.txt"] = Poems,
        ["GuessRiddle.txt"] = Riddles,
        ["IdiomFill.txt"] = Idioms,
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    private SimulatedAudioDevice Device => (SimulatedAudioDevice)f.Game.Host.Loop.Audio;

    /// <summary>
    /// The lobby numbers of poetry, riddle, idiom and arithmetic. Arithmetic needs no content file,
    /// so none is served for it.
    /// </summary>
    public static TheoryData<int> Games => [5, 3, 2, 6];

    /// <summary>Opens the game and answers its first question right, as a child does; returns what the question was.</summary>
    private (GameObject Screen, GameScreen Game, Func<string> Shown, string Completed, string Next) AnswerRight(int game)
    {
        var screen = f.Open(game);
        var component = screen.Components.OfType<GameScreen>().Single();
        switch (component)
        {
            case ChoiceQuiz quiz:
            {
                // The records arrive some frames after the screen opens, and the answer index
                // means nothing until they do.
                Assert.True(f.StepUntil(() => quiz.subjectInfos.Count > 0));
                f.Click(screen, ChoiceQuiz.TogglePrefix + quiz.AnswerIndex);
                f.Click(screen, ChoiceQuiz.SureButtonPath);
                var completed = game == 5 ? "《静夜思》李白：床前明月光，疑是地上霜。" : "开口总是喵喵叫。（谜底：小猫）";
                return (screen, component, () => GameFixture.TextOf(screen, ChoiceQuiz.ExplainPath), completed, "第二题");
            }

            case IdiomFill idiom:
            {
                Assert.True(f.StepUntil(() => idiom.idiomInfos.Count > 0));
                f.Game.Host.Type("守");
                f.Click(screen, IdiomFill.SureButtonPath);
                // The four slots are read and joined on every call. An unfilled slot adds nothing,
                // so the next idiom shows up as three characters.
                return (screen, component, () => string.Concat(Enumerable.Range(1, 4).Select(n => GameFixture.TextOf(screen, IdiomFill.SlotPrefix + n + "/Text"))), "守株待兔", "精卫海");
            }

            default:
            {
                var calc = (Calculation)component;
                // The sum is not known in advance, so its text is copied before answering, while
                // Shown reads the live labels. The next sum cannot be predicted either and is
                // recognised only by its unanswered ending "= ?".
                var sum = calc.num1Txt!.Value + " " + calc.symbolTxt!.Value + " " + calc.num2Txt!.Value;
                var answer = calc.answer.ToString(CultureInfo.InvariantCulture);
                f.Game.Host.Type(answer);
                f.Click(screen, Calculation.SureButtonPath);
                string Shown() => calc.num1Txt.Value + " " + calc.symbolTxt.Value + " " + calc.num2Txt!.Value + " " + calc.equalTxt!.Value + " " + calc.input!.Text;
                return (screen, component, Shown, sum + " = " + answer, "= ?");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void ARightAnswerShowsTheCompletedQuestionWithAPopAndTheChimeForAMomentBeforeTheNext(int game)
    {
        // Clips started before the answer are skipped by this count, so an earlier chime cannot
        // satisfy the check.
        var before = Device.Started.Count;
        var (screen, component, shown, completed, next) = AnswerRight(game);
        Assert.True(component.Celebration.Running);
        Assert.Contains("sound/right", Device.Started.Skip(before).Select(s => s.Clip));
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        Assert.Equal(completed, shown());

        // The parts grow and settle back on the tween clock while the answer stays.
        var scales = new List<float>();
        var parts = screen.GetComponentsInChildren<Engine.Tweens.Tweener>().Select(t => t.GameObject).ToList();
        Assert.NotEmpty(parts);
        // The number of frames that cover 0.7 seconds, rounded up: with frames of 0.04 seconds,
        // 17.5 becomes 18.
        var frames = (int)Math.Ceiling(0.7 / f.Game.Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            f.Game.Host.Step();
            scales.Add(parts.Max(p => p.Rect.VisualScale));
        }

        // Each entry is the largest scale in one frame, so one part growing past 1.05 is enough
        // for a pop, while the last entry of 1 means that no part is still enlarged.
        Assert.True(scales.Max() > 1.05f, "nothing popped: " + string.Join(" ", scales));
        Assert.Equal(1f, scales[^1], 3);
        Assert.Equal(completed, shown());

        // A second later the next question.
        f.Game.Host.Advance(TimeSpan.FromSeconds(Celebration.Seconds - (frames * f.Game.Host.FrameSeconds) - 0.1));
        // The clock now stands 0.1 seconds before Celebration.Seconds. The next step of 0.2 passes
        // the end by the same amount, so the length is checked from both sides.
        Assert.True(component.Celebration.Running);
        Assert.Equal(completed, shown());
        f.Game.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.False(component.Celebration.Running);
        Assert.Contains(next, shown());
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void ThePraiseToastCoversNoAnswerButtonAndConfirmAgainMovesOnAtOnce(int game)
    {
        var (screen, component, shown, _, next) = AnswerRight(game);
        var toast = ChildrenHintPanel.Instance!.GameObject.Children.Single(c => c.ActiveSelf);
        var t = toast.Rect.World;
        // Two rectangles overlap when each begins before the other ends on both axes. The
        // comparisons are strict, so edges that only touch do not count: a toast ending at 10 does
        // not cover a button starting at 10. Disabled or hidden controls are left out.
        var covered = screen.GetComponentsInChildren<Component>()
            .Where(c => c is Button or Toggle && c.IsActiveAndEnabled)
            .Where(c => c.Rect.World.Min.X < t.Max.X && t.Min.X < c.Rect.World.Max.X && c.Rect.World.Min.Y < t.Max.Y && t.Min.Y < c.Rect.World.Max.Y)
            .Select(c => c.GameObject.Name)
            .ToList();
        Assert.True(covered.Count == 0, "the praise toast covers " + string.Join(", ", covered));

        // Presses on the answers do nothing meanwhile; the confirm button brings the next question.
        if (component is IdiomFill idiom)
        {
            f.Press(idiom.candidates[0].GameObject);
        }

        Assert.True(component.Celebration.Running);
        f.Click(screen, component switch
        {
            Calculation => Calculation.SureButtonPath,
            IdiomFill => IdiomFill.SureButtonPath,
            _ => ChoiceQuiz.SureButtonPath,
        });
        Assert.False(component.Celebration.Running);
        Assert.Contains(next, shown());
        // A wrong answer opens a popup, so its absence shows that the second confirm only moved on
        // and was not judged as an answer to the new question.
        Assert.Null(GameFixture.Popup);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void LeavingDuringTheMomentKeepsTheAnswerAndComesBackToTheNextQuestion(int game)
    {
        var (screen, component, shown, _, next) = AnswerRight(game);
        f.Click(screen, component is Calculation ? Calculation.ReturnButtonPath : ChoiceQuiz.ReturnButtonPath);
        Assert.False(screen.ActiveSelf);
        Assert.False(component.Celebration.Running);
        // The result is not used: shown and screen still refer to the first visit, so this relies
        // on the lobby opening the same screen object again.
        f.Open(game);
        if (component is not Calculation)
        {
            Assert.Contains(next, shown());
        }

        // Leaving cuts the pop short, and a part caught in mid-growth must not still be enlarged
        // when the screen returns.
        Assert.Equal(1f, screen.GetComponentsInChildren<Engine.Tweens.Tweener>().Max(p => p.GameObject.Rect.VisualScale), 3);
    }

    [Fact]
    public void TheReviewCardCelebratesARightAnswerToo()
    {
        var screen = f.Open(2);
        var idiom = (IdiomFill)ChildrenGameApp.Instance.idiomFill!;
        Assert.True(f.StepUntil(() => idiom.idiomInfos.Count > 0));
        // A wrong character on purpose: the missed idiom is what the review card asks about later.
        f.Game.Host.Type("月");
        f.Click(screen, IdiomFill.SureButtonPath);
        f.ClosePopup();
        f.Click(screen, "bg/returnBtn");
        // The review is reached by moving the wall clock on a day and then running just past
        // BadgeSeconds, before the badge is pressed.
        f.Game.Host.Clock.SetWallClock(f.Game.Host.Clock.UtcNow + TimeSpan.FromDays(1));
        f.Game.Host.Advance(TimeSpan.FromSeconds(ReviewCard.BadgeSeconds + 0.1));
        var card = f.Game.Lobby.reviewCard!;
        f.Press(card.GameObject.FindRequired(ReviewCard.BadgePath));
        // The list counts from 0 but the toggles are named from t1, hence the added 1. The
        // position is looked up because the order of the choices is not assumed.
        var k = card.ShownChoices.ToList().IndexOf("守") + 1;
        f.Click(card.GameObject, ReviewCard.TogglesPath + "/t" + k);
        f.Click(card.GameObject, ReviewCard.SurePath);
        Assert.True(card.Celebration.Running);
        Assert.Equal("守株待兔", GameFixture.TextOf(card.GameObject, ReviewCard.QuestionPath));
        var toast = ChildrenHintPanel.Instance!.GameObject.Children.Single(c => c.ActiveSelf).Rect.World;
        var sure = card.GameObject.FindRequired(ReviewCard.SurePath).Rect.World;
        // Only the vertical edges are compared, which is stricter than an overlap test: the toast
        // must end below the button even where they would not meet sideways.
        Assert.True(toast.Max.Y < sure.Min.Y, "the praise toast reaches the confirm button");
        f.FinishCelebration();
        // The missed idiom was the only one to review, so the card goes to its done view once the
        // celebration ends.
        Assert.True(card.GameObject.FindRequired(ReviewCard.DonePath).ActiveSelf);
    }
}
