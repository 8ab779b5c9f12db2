/*
 * Drives whole games through a GameFixture to check that a wrong answer becomes a review item,
 * that the badge shows it once a day has passed, and that the card asks it again. Each test misses
 * a question on a game screen, moves the wall clock with Later, presses the badge and answers on
 * the card, then reads the box from ReviewBook.Store. The stored position of the poem and idiom
 * games is read along the way, because a review answer must leave it alone. The last theory needs
 * no screen play: it calls ReviewCard.ChoicesFor directly with hand-made rows.
 */
using System.Globalization;
using Playroom.Games.Arithmetic;
using Playroom.Games.Idiom;
using Playroom.Games.Quiz;
using Playroom.Games.Review;
using Playroom.Shell.Registries;
using Engine.Scene;

namespace Playroom.Tests.Games.Review;

/// <summary>The review as a child meets it: a wrong answer in a game, the badge a day later, the card, a restart.</summary>
public sealed class ReviewCardTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Index counts from 1, so the first poem's right answer is 乙 on toggle t2, and pressing t1 is
    /// a sure miss.
    /// </summary>
    private const string Questions = """
        [
          {"Problem": "第一题", "Answer1": "甲", "Answer2": "乙", "Answer3": "丙", "Answer4": "丁", "Index": 2},
          {"Problem": "第二题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 4}
        ]
        """;

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs, so the tests can
    /// use it without a null check.
    /// </summary>
    private GameFixture f = null!;

    /// <summary>
    /// The index counts from 1 and names the hidden character: 守 for the first idiom, which the
    /// kept prompt shows as a blank.
    /// </summary>
    private const string Idioms = """
        [
          {"idiom": "守株待兔", "index": 1, "explain": "等兔子"},
          {"idiom": "一心一意", "index": 4, "explain": "只想一件事"}
        ]
        """;

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        ["PoetryRepair.txt"] = Questions,
        ["IdiomFill.txt"] = Idioms,
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    /// <summary>
    /// Looked up through f.Game on each use and not kept in a field, so that no reference from
    /// before f.Restart is used after it.
    /// </summary>
    private ReviewCard Card => f.Game.Lobby.reviewCard ?? throw new InvalidOperationException("No review card.");

    private GameObject Badge => Card.GameObject.FindRequired(ReviewCard.BadgePath);

    private string CardText(string path) => GameFixture.TextOf(Card.GameObject, path);

    /// <summary>Moves the wall clock on and lets the badge look again.</summary>
    private void Later(TimeSpan by)
    {
        // Both steps are needed: the wall clock decides what is due, and the badge looks again
        // only after BadgeSeconds of running time. The extra 0.1 carries the run just past that
        // moment.
        f.Game.Host.Clock.SetWallClock(f.Game.Host.Clock.UtcNow + by);
        f.Game.Host.Advance(TimeSpan.FromSeconds(ReviewCard.BadgeSeconds + 0.1));
    }

    private void Choose(int toggle)
    {
        // Toggles are numbered from 1. A wrong choice leaves its popup open, and the caller has to
        // close it before choosing again.
        f.Click(Card.GameObject, ReviewCard.TogglesPath + "/t" + toggle);
        f.Click(Card.GameObject, ReviewCard.SurePath);
        f.FinishCelebration();
    }

    /// <summary>
    /// Leaves the first poem in box 1 and the game closed. Questions load over several steps, so
    /// the click has to wait until the list is filled.
    /// </summary>
    private GameObject MissFirstPoem()
    {
        var screen = f.Open(5);
        Assert.True(f.StepUntil(() => ChildrenGameApp.Instance.poetryRepair!.subjectInfos.Count > 0));
        f.Click(screen, "bg/ToggleGroup/t1");
        f.Click(screen, "bg/sureBtn");
        Assert.Equal("答错了呦", GameFixture.Popup);
        f.ClosePopup();
        f.Click(screen, "bg/returnBtn");
        return screen;
    }

    [Fact]
    public void AMissedPoemComesBackADayLaterAndReviewAnswersNeverMoveTheGame()
    {
        MissFirstPoem();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.Game.Store.GetInt(PoetryRepair.IndexKey, -1));
        Later(TimeSpan.FromHours(23));
        Assert.False(Badge.ActiveSelf, "nothing is due before a day has passed");
        // 23 hours and one more make the full day that box 1 waits, so the badge turns on at this
        // step and not at the one before.
        Later(TimeSpan.FromHours(1));
        Assert.True(Badge.ActiveSelf);
        Assert.Equal("1", CardText(ReviewCard.BadgeCountPath));

        f.Press(Badge);
        Assert.True(Card.IsOpen);
        Assert.Equal("第一题", CardText(ReviewCard.QuestionPath));
        Assert.Equal("丙", CardText(ReviewCard.TogglesPath + "/t3/Label"));
        Assert.Equal("古诗词", CardText(ReviewCard.GamePath));

        // Wrong first, with the game's own popup; then right, with its toast: the poem stays in box 1.
        Choose(1);
        Assert.Equal("答错了呦", GameFixture.Popup);
        f.ClosePopup();
        Assert.Equal("第一题", CardText(ReviewCard.QuestionPath));
        Choose(2);
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        Assert.True(Card.GameObject.FindRequired(ReviewCard.DonePath).ActiveSelf);
        var item = ReviewBook.Store.Find("PoetryRepair", "第一题")!;
        // Only the first answer of a review counts for the box: the miss put the poem in box 1,
        // and the right answer straight after it does not lift it to 2.
        Assert.Equal(1, item.Box);
        // Comparing dates alone leaves out the running time that passes between the answer and
        // this check.
        Assert.Equal(f.Game.Host.Clock.UtcNow.AddDays(1).Date, item.DueUtc.Date);
        f.Press(Card.GameObject.FindRequired(ReviewCard.ClosePath));
        Assert.False(Card.IsOpen);
        Assert.False(Badge.ActiveSelf);

        // The game itself still asks its first question; its stored position never moved.
        Assert.Equal(0, f.Game.Store.GetInt(PoetryRepair.IndexKey, -1));
        var screen = f.Open(5);
        Assert.Equal("第一题", GameFixture.TextOf(screen, "bg/explain"));
        f.Click(screen, "bg/returnBtn");

        // A new run over the same data folder: the box is kept, and a right answer once due moves it up.
        f.Restart();
        Assert.Equal(1, ReviewBook.Store.Find("PoetryRepair", "第一题")!.Box);
        // Three days are more than the one day box 1 waits. Right at the first try this time, the
        // poem goes from box 1 to 2.
        Later(TimeSpan.FromDays(3));
        Assert.True(Badge.ActiveSelf);
        f.Press(Badge);
        Choose(2);
        Assert.Equal(2, ReviewBook.Store.Find("PoetryRepair", "第一题")!.Box);
        Assert.Equal(0, f.Game.Store.GetInt(PoetryRepair.IndexKey, -1));
    }

    [Fact]
    public void TheOpenCardLiesOverTheAdvertisingStripAndAGameCoversTheBadgeAgainOnceItCloses()
    {
        MissFirstPoem();
        Later(TimeSpan.FromDays(1));
        // Sibling indexes can be compared only under one parent, where a higher index is drawn
        // later and so lies on top. The card must change its index on opening and change it back
        // on closing.
        var slot = Card.GameObject.Parent!.FindRequired(global::Playroom.Platform.AdStandIn.BannerSlotName);
        var games = f.Game.Lobby.GamePanel!;
        Assert.True(Card.GameObject.SiblingIndex < games.SiblingIndex, "an open game covers the badge");

        // Drawn after the strip, the card's dimming covers it as every other dialog's does.
        f.Press(Badge);
        Assert.True(Card.GameObject.SiblingIndex > slot.SiblingIndex, "the card is drawn before the strip");
        f.Press(Card.GameObject.FindRequired(ReviewCard.ClosePath));
        Assert.True(Card.GameObject.SiblingIndex < games.SiblingIndex, "the closed card stays above the games");
    }

    [Fact]
    public void AMissedSumIsTypedOnTheCardsKeysAndTheCardClosesAtAnyTime()
    {
        var screen = f.Open(6);
        var calc = ChildrenGameApp.Instance.calculation!;
        // One more than the answer is wrong whatever sum was drawn. Its text is typed one
        // character at a time, each naming a key such as k7.
        var wrong = (calc.answer + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var digit in wrong)
        {
            f.Click(screen, Calculation.KeypadPath + "/k" + digit);
        }

        // Read before the answer is confirmed, so the card is compared with the sum that was on
        // the screen when it was missed.
        var sum = calc.num1Txt!.Value + " " + calc.symbolTxt!.Value + " " + calc.num2Txt!.Value + " = ?";
        var right = calc.answer.ToString(CultureInfo.InvariantCulture);
        f.Click(screen, "bg/surebtn");
        Assert.Equal("答错了呦", GameFixture.Popup);
        f.ClosePopup();
        f.Click(screen, "bg/returnbtn");

        Later(TimeSpan.FromDays(1));
        f.Press(Badge);
        Assert.Equal(sum, CardText(ReviewCard.QuestionPath));
        Assert.True(Card.GameObject.FindRequired(ReviewCard.TypedPath).ActiveSelf);
        Assert.False(Card.GameObject.FindRequired(ReviewCard.TogglesPath).ActiveSelf);

        // Closed half way: the sum stays due and the badge comes back.
        f.Click(Card.GameObject, ReviewCard.KeypadPath + "/k1");
        f.Press(Card.GameObject.FindRequired(ReviewCard.ClosePath));
        Assert.False(Card.IsOpen);
        // No clock step comes before this check: closing the card must itself bring the badge
        // back.
        Assert.True(Badge.ActiveSelf);

        f.Press(Badge);
        // The 1 typed before closing must be gone, or the digits below would be added to it: an
        // answer of 12 would read 112.
        Assert.Equal(string.Empty, CardText(ReviewCard.TypedTextPath));
        foreach (var digit in right)
        {
            f.Click(Card.GameObject, ReviewCard.KeypadPath + "/k" + digit);
        }

        Assert.Equal(right, CardText(ReviewCard.TypedTextPath));
        f.Click(Card.GameObject, ReviewCard.SurePath);
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        // Closing half way counted as no answer, so this is the first one, and it moves the sum
        // from box 1 to 2.
        Assert.Equal(2, ReviewBook.Store.Items.Single().Box);
    }

    [Fact]
    public void AMissedIdiomIsAskedWithTheCharactersTheGameOffered()
    {
        var screen = f.Open(2);
        var idiom = (IdiomFill)ChildrenGameApp.Instance.idiomFill!;
        Assert.True(f.StepUntil(() => idiom.idiomInfos.Count > 0));
        // Taken before the miss, from the active candidates only, so the kept choices can be
        // checked against the row the child saw, order included.
        var offered = screen.FindRequired(IdiomFill.CandidatesPath).Children.Where(c => c.ActiveSelf)
            .Select(c => GameFixture.TextOf(c, "Text")).ToList();
        f.Press(screen.FindRequired("bg/bg/idiom/1/InputField"));
        // The hidden character is 守, so 月 is wrong. It is typed into the field, not picked from
        // the row.
        f.Game.Host.Type("月");
        f.Click(screen, "bg/bg/sureBtn");
        Assert.Equal("答错了呦", GameFixture.Popup);
        f.ClosePopup();
        f.Click(screen, "bg/returnBtn");
        Assert.Equal(0, f.Game.Store.GetInt(IdiomFill.IndexKey, -1));

        var item = ReviewBook.Store.Find("IdiomFill", "守株待兔")!;
        Assert.Equal("（ ）株待兔", item.Question.Prompt);
        Assert.Equal("等兔子", item.Question.Detail);
        Assert.Equal(offered, item.Question.Choices);
        Assert.Contains("守", item.Question.Choices);

        // The card has four slots for the six kept: the right character and the first three others, in the order kept.
        Later(TimeSpan.FromDays(1));
        f.Press(Badge);
        Assert.Equal("成语填空", CardText(ReviewCard.GamePath));
        Assert.Equal("等兔子", CardText(ReviewCard.DetailPath));
        var shown = Enumerable.Range(1, 4).Select(k => CardText(ReviewCard.TogglesPath + "/t" + k + "/Label")).ToList();
        // Filtering the row itself keeps its order. With 月 花 守 山 水 云 the first three others are 月
        // 花 山, so the card shows 月 花 守 山.
        Assert.Equal(offered.Where(c => c == "守" || offered.Where(o => o != "守").Take(3).Contains(c)), shown);
        Assert.Equal(shown, Card.ShownChoices);
        // IndexOf counts from 0 and the toggles from 1.
        Choose(shown.IndexOf("守") + 1);
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        // The item was fetched before the review, so this also shows that the store changes that
        // same object and does not replace it.
        Assert.Equal(2, item.Box);
        Assert.Equal(0, f.Game.Store.GetInt(IdiomFill.IndexKey, -1));
    }

    /// <summary>
    /// Each row gives the kept choices, the right answer and the choices expected on the card.
    /// </summary>
    public static TheoryData<string[], string, string[]> Selections => new()
    {
        // Four or fewer choices are offered as kept.
        { ["甲", "乙", "丙", "丁"], "丁", ["甲", "乙", "丙", "丁"] },
        { ["甲", "乙"], "甲", ["甲", "乙"] },

        // Six kept: the right one wherever it stands, with the first three others, in the order kept.
        { ["守", "月", "花", "山", "水", "云"], "守", ["守", "月", "花", "山"] },
        { ["月", "花", "山", "守", "水", "云"], "守", ["月", "花", "山", "守"] },
        { ["月", "花", "山", "水", "守", "云"], "守", ["月", "花", "山", "守"] },
        { ["月", "花", "山", "水", "云", "守"], "守", ["月", "花", "山", "守"] },

        // An empty label or a repeat never takes a slot of its own.
        { ["月", "", "月", "花", "水", "守"], "守", ["月", "花", "水", "守"] },

        // A row without its answer (never written so; read defensively) still offers it.
        { ["月", "花", "山", "水", "云"], "守", ["月", "花", "山", "守"] },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void TheCardOffersTheRightAnswerAndTheFirstWrongOnesThatFit(string[] kept, string answer, string[] expected)
    {
        var q = new ReviewQuestion { Prompt = "（ ）株待兔", Choices = kept, Answer = answer };
        Assert.Equal(expected, ReviewCard.ChoicesFor(q));
        // Asked a second time because the selection must be repeatable: the same choices in the
        // same order, with the question left unchanged.
        Assert.Equal(expected, ReviewCard.ChoicesFor(q));
    }
}
