/*
 * Plays two children in turn through all seven games and checks that neither leaves a trace in the
 * other's data. PlayAs changes the child through the lobby, and Play does one round as a Turn
 * describes, with OpenQuiz and Judge as its helpers. The two turns have opposite results in each
 * answered game, so a mix-up changes an expected number. AssertOwn then reads the store, the day's
 * record and the review boxes of one child; these follow the child playing, so it switches first.
 * The clock is moved on a day midway, so the day of play is noted at the start.
 */
using System.Globalization;
using Playroom.Games.Arithmetic;
using Playroom.Games.Idiom;
using Playroom.Games.Puzzle;
using Playroom.Games.Quiz;
using Playroom.Games.Review;
using Playroom.Shell;
using Playroom.Shell.Parents;
using Playroom.Shell.Profiles;
using Playroom.Shell.Registries;
using Playroom.Tests.Games;
using Engine.Scene;
using Engine.Storage;
using Lobby = Playroom.Shell.Lobby.ChildrenGame;

namespace Playroom.Tests.Shell.Profiles;

/// <summary>
/// Two children on one computer, taking turns through every game, the review card and the parents' corner, switched
/// by the profile card and the picker as a family would: each child's store and record must hold its own play only.
/// </summary>
[Collection("Global")]
public sealed class TwoChildrenTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Index is the number of the right button, counted from 1: the first question is answered by
    /// "t2". The poem and riddle games share this text, so one rule for right and wrong serves
    /// both.
    /// </summary>
    private const string Questions = """
        [
          {"Problem": "第一题", "Answer1": "甲", "Answer2": "乙", "Answer3": "丙", "Answer4": "丁", "Index": 2},
          {"Problem": "第二题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 4}
        ]
        """;

    /// <summary>
    /// Index is the place of the missing character, counted from 1. For the first idiom that is
    /// "守", which Play types for a right answer.
    /// </summary>
    private const string Idioms = """
        [
          {"idiom": "守株待兔", "index": 1, "explain": "等兔子"},
          {"idiom": "一心一意", "index": 4, "explain": "只想一件事"}
        ]
        """;

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private GameFixture f = null!;

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        ["PoetryRepair.txt"] = Questions,
        ["GuessRiddle.txt"] = Questions,
        ["IdiomFill.txt"] = Idioms,
        ["Encyclopaedia.txt"] = "[{\"Problem\": \"太阳\", \"Answer\": \"太阳是一颗恒星。\"}, {\"Problem\": \"熊猫\", \"Answer\": \"熊猫爱吃竹子。\"}]",
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    private ProfileBook Book => f.Game.Profiles;

    private string Stamina => f.Game.Find(Lobby.TiliTextPath).GetRequiredComponent<Engine.UI.Text>().Value;

    /// <summary>What one child does in one turn: right or wrong in each game, and the puzzle level it picks.</summary>
    private sealed record Turn(bool PoemRight, bool RiddleRight, bool IdiomRight, bool ReadsOn, bool SumRight, int PuzzleLevel);

    /// <summary>The profile card, then the child's button in "谁在玩？".</summary>
    private void PlayAs(int k)
    {
        // Goes through the card even when that child is already playing; the picker opens either
        // way.
        f.Game.Click(Lobby.ProfileCardPath);
        var picker = f.Game.Lobby.profilePicker!;
        Assert.True(picker.IsOpen);
        f.Press(picker.GameObject.FindRequired(ProfilePicker.KidPath(k)));
        // Button k must stand for entry k of the book, the same order by which AssertOwn finds its
        // child.
        Assert.Equal(Book.All[k].Id, Book.Current.Id);
    }

    private GameObject OpenQuiz(int game, Func<ChoiceQuiz?> quiz)
    {
        var screen = f.Open(game);
        // The questions may arrive some steps after the screen opens. The quiz is passed as a
        // function so that it is looked up again at each step, and null simply means not yet.
        Assert.True(f.StepUntil(() => quiz() is { subjectInfos.Count: > 0 }));
        return screen;
    }

    private void Judge(GameObject screen, string sure, bool right)
    {
        f.Click(screen, sure);
        // A right answer starts a celebration and a wrong one a popup. Either must be finished
        // before the next press on the screen.
        if (right)
        {
            f.FinishCelebration();
        }
        else
        {
            Assert.Equal("答错了呦", GameFixture.Popup);
            f.ClosePopup();
        }
    }

    private void Play(Turn t)
    {
        foreach (var (game, right) in new[] { (5, t.PoemRight), (3, t.RiddleRight) })
        {
            var screen = OpenQuiz(game, () => game == 5 ? ChildrenGameApp.Instance.poetryRepair : ChildrenGameApp.Instance.guessRiddle);
            // Expects the first question, so Play can run only once per child: a right answer
            // moves the place on to the second question.
            Assert.Equal("第一题", GameFixture.TextOf(screen, "bg/explain"));
            // Button 2 is the right answer to the first question and button 1 a wrong one.
            f.Click(screen, "bg/ToggleGroup/t" + (right ? 2 : 1));
            Judge(screen, "bg/sureBtn", right);
            f.Click(screen, "bg/returnBtn");
        }

        var idiomScreen = f.Open(2);
        Assert.True(f.StepUntil(() => ChildrenGameApp.Instance.idiomFill is IdiomFill { idiomInfos.Count: > 0 }));
        f.Press(idiomScreen.FindRequired("bg/bg/idiom/1/InputField"));
        f.Game.Host.Type(t.IdiomRight ? "守" : "月");
        Judge(idiomScreen, "bg/bg/sureBtn", t.IdiomRight);
        f.Click(idiomScreen, "bg/returnBtn");

        // A child who does not read on leaves the encyclopaedia closed, and so pays no stamina for
        // it. That is why the two children end the round one point apart.
        if (t.ReadsOn)
        {
            var read = f.Open(4);
            Assert.True(f.StepUntil(() => ChildrenGameApp.Instance.encyclopaedia is { wikiInfos.Count: > 0 }));
            Assert.Equal("太阳", GameFixture.TextOf(read, "bg/title"));
            f.Click(read, "bg/nextBtn");
            f.Click(read, "bg/returnBtn");
        }

        var sums = f.Open(6);
        // One step lets the screen fill in its numbers before they are read.
        f.Game.Host.Step();
        var a = int.Parse(GameFixture.TextOf(sums, "bg/num1bg/num1"), CultureInfo.InvariantCulture);
        var b = int.Parse(GameFixture.TextOf(sums, "bg/num2bg/num2"), CultureInfo.InvariantCulture);
        // The sum is not fixed, so the answer is worked out from the labels; any sign other than
        // the three named is taken as division. For 3 + 4 a right answer types 7 and a wrong one
        // 8.
        var result = GameFixture.TextOf(sums, "bg/symbolbg/symbol") switch { "+" => a + b, "-" => a - b, "X" => a * b, _ => a / b };
        f.Click(sums, "bg/InputField");
        f.Game.Host.Type((result + (t.SumRight ? 0 : 1)).ToString(CultureInfo.InvariantCulture));
        Judge(sums, "bg/surebtn", t.SumRight);
        f.Click(sums, "bg/returnbtn");

        var puzzle = f.Open(1);
        // Picking a level is enough to store it; the puzzle is then left by Escape without being
        // solved.
        f.Click(puzzle, PuzzleHelp.LevelsPath + t.PuzzleLevel);
        f.Game.Host.Key(Engine.Input.Key.Escape);
        Assert.False(puzzle.ActiveSelf);

        // Opened and closed with no answer given, so it costs a point but adds nothing to the
        // record.
        var hanzi = f.Open(7);
        f.Click(hanzi, "bg/returnBtn");
    }

    /// <summary>What the child's own store and record hold after its turns.</summary>
    private void AssertOwn(int k, Turn t, DateOnly played)
    {
        // Must come first: the game's store, the progress store and the review store read below
        // are those of the child playing.
        Book.Switch(Book.All[k].Id);
        var store = f.Game.Store;
        var who = Book.Current.Name;
        // A place moves on by one after a right answer and stays at 0 after a wrong one.
        Assert.True((t.PoemRight ? 1 : 0) == store.GetInt(StoredKeys.PoetryIndex), who + " poetry");
        Assert.True((t.RiddleRight ? 1 : 0) == store.GetInt(StoredKeys.RiddleIndex), who + " riddles");
        Assert.True((t.IdiomRight ? 1 : 0) == store.GetInt(StoredKeys.ReadIndex), who + " idioms");
        Assert.True((t.ReadsOn ? 1 : 0) == store.GetInt(StoredKeys.EncyclopaediaIndex), who + " encyclopaedia");
        Assert.True(t.PuzzleLevel == store.GetInt(StoredKeys.PuzzleLevel), who + " puzzle level");

        // Asks for the single day of play, so nothing done after the clock is moved can change the
        // counts.
        var day = ProgressBook.Store.Days(played, 1)[0];
        foreach (var (game, right) in new[] { ("PoetryRepair", t.PoemRight), ("GuessRiddle", t.RiddleRight), ("IdiomFill", t.IdiomRight), ("Calculation", t.SumRight) })
        {
            // The children's names go into the messages because the same checks run for both.
            Assert.True(day.AnsweredIn(game) == 1, who + " answered in " + game + ": " + day.AnsweredIn(game));
            Assert.True(day.FirstTryIn(game) == (right ? 1 : 0), who + " first try in " + game);
        }

        // Asking up to the latest possible time lists the boxes whether due or not, so a riddle
        // already reviewed is still among them.
        var missed = ReviewBook.Store.Due(DateTime.MaxValue).Select(i => i.Game).Order().ToList();
        // Only the missed games have a box: the riddle for the brother; the poem, the idiom and
        // the sum for the sister.
        var expected = new[] { ("PoetryRepair", t.PoemRight), ("GuessRiddle", t.RiddleRight), ("IdiomFill", t.IdiomRight), ("Calculation", t.SumRight) }.Where(x => !x.Item2).Select(x => x.Item1).Order().ToList();
        Assert.True(expected.SequenceEqual(missed), who + " review boxes: " + string.Join(",", missed));
    }

    [Fact]
    public void TwoChildrenTakingTurnsEachKeepTheirOwnPlacesRecordsReviewBoxesAndSettings()
    {
        // Taken before the clock moves on, because Today would give another date by the time of
        // the final checks.
        var played = ProgressBook.Today;
        var sister = Book.Add("妹妹", 1, AgeBand.Middle)!;
        // The sister was added on the book directly, so the lobby is told to look again and show
        // its profile card.
        f.Game.Lobby.ProfilesChanged();
        Assert.True(f.Game.Find(Lobby.ProfileCardPath).ActiveSelf);
        var brotherTurn = new Turn(PoemRight: true, RiddleRight: false, IdiomRight: true, ReadsOn: true, SumRight: true, PuzzleLevel: 2);
        var sisterTurn = new Turn(PoemRight: false, RiddleRight: true, IdiomRight: false, ReadsOn: false, SumRight: false, PuzzleLevel: 0);

        // Brother first, then sister: each meets the first question of every game, whatever the other did.
        PlayAs(0);
        Play(brotherTurn);
        PlayAs(1);
        Assert.Equal(sister.Id, Book.Current.Id);
        // Still the full 30 after the brother's round: his games were not paid from her points.
        Assert.Equal("30", Stamina);
        Play(sisterTurn);
        // Six games opened, one point each, take 30 to 24. She skipped the encyclopaedia.
        Assert.Equal("24", Stamina);

        // Back to the brother, one point for each game he opened: the poem game shows his second question.
        PlayAs(0);
        // He opened all seven games, so 30 has become 23, untouched by her six.
        Assert.Equal("23", Stamina);
        var poem = OpenQuiz(5, () => ChildrenGameApp.Instance.poetryRepair);
        Assert.Equal("第二题", GameFixture.TextOf(poem, "bg/explain"));
        f.Click(poem, "bg/returnBtn");

        // A day later each badge counts that child's own misses; the brother's review answer moves only his box.
        f.Game.Host.Clock.SetWallClock(f.Game.Host.Clock.UtcNow + TimeSpan.FromDays(1));
        // The extra tenth of a second carries the time past the badge's interval, so its count is
        // taken again after the day has changed.
        f.Game.Host.Advance(TimeSpan.FromSeconds(ReviewCard.BadgeSeconds + 0.1));
        var card = f.Game.Lobby.reviewCard!;
        // His one miss was the riddle, which is also the question the card then shows.
        Assert.Equal("1", GameFixture.TextOf(card.GameObject, ReviewCard.BadgeCountPath));
        f.Press(card.GameObject.FindRequired(ReviewCard.BadgePath));
        Assert.Equal("猜谜语", GameFixture.TextOf(card.GameObject, ReviewCard.GamePath));
        f.Click(card.GameObject, ReviewCard.TogglesPath + "/t2");
        f.Click(card.GameObject, ReviewCard.SurePath);
        f.FinishCelebration();
        f.Click(card.GameObject, ReviewCard.ClosePath);
        // The right answer on the card has moved the question up to box 2; a fresh miss sits in
        // box 1, as the sister's poem shows below.
        Assert.Equal(2, ReviewBook.Store.Find("GuessRiddle", "第一题")!.Box);

        PlayAs(1);
        f.Game.Host.Advance(TimeSpan.FromSeconds(ReviewCard.BadgeSeconds + 0.1));
        // The same card object now counts for the sister: poem, idiom and sum.
        Assert.Equal("3", GameFixture.TextOf(card.GameObject, ReviewCard.BadgeCountPath));
        // She answered her riddle correctly, so the brother's box must not appear among hers.
        Assert.Null(ReviewBook.Store.Find("GuessRiddle", "第一题"));
        Assert.Equal(1, ReviewBook.Store.Find("PoetryRepair", "第一题")!.Box);

        // The corner, opened while the sister plays, shows her record; picking the brother shows his.
        var opener = f.Game.Find(Lobby.ParentButtonPath).GetRequiredComponent<ParentsCornerOpener>();
        f.Game.Click(Lobby.ParentButtonPath);
        var gate = opener.Gate!;
        // The gate asks a sum, and its answer is pressed on the keypad digit by digit, as a parent
        // would.
        foreach (var digit in gate.Answer.ToString(CultureInfo.InvariantCulture))
        {
            f.Press(gate.GameObject.FindRequired(ParentGate.KeypadPath + "/k" + digit));
        }

        f.Press(gate.GameObject.FindRequired(ParentGate.OkPath));
        var corner = opener.Corner!;
        Assert.Equal(sister.Id, corner.Viewed!.Id);
        // Four games record answers, and only her riddle was right at the first try.
        Assert.Equal((4, 1), (corner.Shown.Sum(d => d.AnsweredIn(null)), corner.Shown.Sum(d => d.FirstTryIn(null))));
        f.Click(corner.GameObject, ParentsCorner.ChildPickPath);
        f.Click(corner.GameObject, ParentsCorner.MenuItemPath(0));
        // The brother has four answers with three right; his later answer on the review card is
        // not in this total.
        Assert.Equal((4, 3), (corner.Shown.Sum(d => d.AnsweredIn(null)), corner.Shown.Sum(d => d.FirstTryIn(null))));
        f.Click(corner.GameObject, ParentsCorner.ClosePath);
        // Looking at the brother's record in the corner must not change who is playing.
        Assert.Equal(sister.Id, Book.Current.Id);

        // Nothing one did reached the other's store or record. The brother's riddle, answered on the card, is no
        // longer due but still in his boxes.
        AssertOwn(0, brotherTurn, played);
        // Has to follow the brother's check, which has just switched to him. His only box was
        // moved on by the review, so nothing is due at the present time.
        Assert.Empty(ReviewBook.Store.Due(f.Game.Host.Clock.UtcNow));
        AssertOwn(1, sisterTurn, played);
    }
}
