/*
 * Checks that the keyboard alone can work the lobby, the game screens, the review card and the
 * dialogs. The core is AssertRingReachesAll, which compares two sets of paths under a scope: the
 * usable widgets found in the scene tree, and the stops made by pressing Tab until one repeats.
 * Open brings up a dialog by name and returns its scope with a check that it has closed, which the
 * test calls after Escape. Content comes from the small texts below, so tests wait for Loaded or a
 * filled list before they use a screen, and the right answers are known in advance.
 */
using Playroom.Games;
using Playroom.Games.Quiz;
using Playroom.Games.Review;
using Playroom.Shell;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Playroom.Tests.Games;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Play;

/// <summary>
/// Every screen and dialog played from the keyboard: Tab reaches every button, choice and slider on it (and nothing
/// behind it), the number keys pick the answers where there are choices, and Escape closes what is open.
/// </summary>
// Real-time bounded waits or many cores at once: run alone, as on a quiet machine.
[Collection("Global")]
public sealed class KeyboardReachTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Index is the number of the right answer counted from 1: 2 makes "乙" right in the first
    /// question. The tests rely on this, since choice 1 has to be wrong there and choice 2 right.
    /// </summary>
    private const string Questions = """
        [
          {"Problem": "第一题", "Answer1": "甲", "Answer2": "乙", "Answer3": "丙", "Answer4": "丁", "Index": 2},
          {"Problem": "第二题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 4}
        ]
        """;

    /// <summary>
    /// Here index is the place, counted from 1, of the character left out: 1 leaves out "守" and 3
    /// leaves out "填".
    /// </summary>
    private const string Idioms = """
        [
          {"idiom": "守株待兔", "index": 1, "explain": "等兔子"},
          {"idiom": "精卫填海", "index": 3, "explain": "小鸟填海"}
        ]
        """;

    private GameFixture f = null!;

    /// <summary>
    /// The small texts give known answers; only the stroke data is read from the repository's own
    /// content.
    /// </summary>
    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        ["PoetryRepair.txt"] = Questions,
        ["GuessRiddle.txt"] = Questions,
        ["IdiomFill.txt"] = Idioms,
        ["Encyclopaedia.txt"] = """[{"Problem": "太阳", "Answer": "太阳很热。"}]""",
        ["HanziStrokes.txt"] = File.ReadAllText(Path.Combine(GameFixture.RepoContent, "HanziStrokes.txt")),
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    private InputRouter Input => f.Game.Host.Loop.Input;

    private ParentsCornerOpener Opener => f.Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<ParentsCornerOpener>();

    /// <summary>
    /// Climbs from the object to the scope, leaves the scope's own name out and turns the names
    /// round: game1 in Games in bg gives "bg/Games/game1". The scope itself gives an empty path.
    /// Pressable and TabRing must use the same scope for their paths to match.
    /// </summary>
    private static string PathOf(GameObject o, GameObject scope)
    {
        var names = new List<string>();
        for (var p = o; p != null && p != scope; p = p.Parent)
        {
            names.Add(p.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Every widget the keyboard ought to reach on the open screen: each one shown and usable under it.</summary>
    private static SortedSet<string> Pressable(GameObject scope) =>
        new(scope.GetComponentsInChildren<Component>()
            .Where(c => c is Button { Interactable: true } or Toggle { Interactable: true } or Slider { Interactable: true })
            .Where(c => c.IsActiveAndEnabled)
            .Select(c => PathOf(c.GameObject, scope)), StringComparer.Ordinal);

    /// <summary>What Tab visits, once round the ring; each stop must lie under <paramref name="scope"/>.</summary>
    private SortedSet<string> TabRing(GameObject scope)
    {
        // Starts with nothing focused, so an earlier stop cannot decide where the round begins.
        Input.SetFocused(null);
        var seen = new List<Component>();
        // The round ends at the first stop seen before: with A, B and C the stops are A, B, C, A,
        // and the fourth breaks the loop. The limit of 80 only keeps a ring that never repeats
        // from running on.
        for (var i = 0; i < 80; i++)
        {
            f.Game.Host.Key(Key.Tab);
            var ringed = Input.Focused;
            Assert.NotNull(ringed);
            if (seen.Contains(ringed))
            {
                break;
            }

            seen.Add(ringed);
        }

        // Checked before paths are built, because a path is only meaningful for an object under
        // the scope.
        var outside = seen.Where(c => !IsUnder(c.GameObject, scope)).Select(c => c.GameObject.Name).ToList();
        Assert.True(outside.Count == 0, "the ring reaches behind " + scope.Name + ": " + string.Join(", ", outside));
        // Leaves no ring behind, so the next Enter in a test does not press the last button
        // visited.
        Input.SetFocused(null);
        return new SortedSet<string>(seen.Select(c => PathOf(c.GameObject, scope)), StringComparer.Ordinal);
    }

    /// <summary>
    /// The sets must match both ways: a widget Tab misses fails, and so does a stop that is not a
    /// usable widget. The message lists both differences. The two steps first let a newly opened
    /// screen settle.
    /// </summary>
    private void AssertRingReachesAll(GameObject scope)
    {
        f.Game.Host.Step(2);
        var expected = Pressable(scope);
        var ring = TabRing(scope);
        Assert.True(expected.SetEquals(ring), scope.Name + ": Tab misses " + string.Join(", ", expected.Except(ring)) + "; Tab visits, beyond them, " + string.Join(", ", ring.Except(expected)));
    }

    /// <summary>
    /// An object counts as under itself, so a scope that is a button would pass too.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // The screen's content has come (a screen without any is ready at once).
    private static bool Loaded(GameScreen screen) => screen switch
    {
        ChoiceQuiz q => q.subjectInfos.Count > 0,
        global::Playroom.Games.Idiom.IdiomFill i => i.idiomInfos.Count > 0,
        global::Playroom.Games.Encyclopaedia.Encyclopaedia e => e.wikiInfos.Count > 0,
        global::Playroom.Games.Hanzi.HanziWriting h => h.Current != null,
        _ => true,
    };

    /// <summary>
    /// Puts one question into the review book. Choice 1 is wrong for the first question, whose
    /// Index is 2, so confirming it is a miss and opens the popup, which has to be closed before
    /// the return button can be used. The clock then moves on a day to make the question due, and
    /// the short advance gives the lobby's badge time to refresh. The screen must be a ChoiceQuiz,
    /// as its paths are used.
    /// </summary>
    private void MissAndComeBack(GameObject screen)
    {
        Assert.True(f.StepUntil(() => Loaded(screen.Components.OfType<GameScreen>().Single())));
        f.Click(screen, ChoiceQuiz.TogglePrefix + "1");
        f.Click(screen, ChoiceQuiz.SureButtonPath);
        f.ClosePopup();
        f.Click(screen, ChoiceQuiz.ReturnButtonPath);
        f.Game.Host.Clock.SetWallClock(f.Game.Host.Clock.UtcNow + TimeSpan.FromDays(1));
        f.Game.Host.Advance(TimeSpan.FromSeconds(ReviewCard.BadgeSeconds + 0.1));
    }

    [Fact]
    public void TheLobbyAndEachGameScreenHaveEveryPressableThingOnTheRingAndEscapeLeavesTheGame()
    {
        AssertRingReachesAll(f.Game.LobbyObject);
        foreach (var game in GameCatalogue.All)
        {
            // Each game is opened from the lobby, so the Escape at the end of the round must bring
            // the lobby back before the next one.
            var screen = f.Open(game.Index);
            var component = screen.Components.OfType<GameScreen>().Single();
            Assert.True(f.StepUntil(() => Loaded(component)), game.Screen.Name + " got no content");
            AssertRingReachesAll(screen);
            f.Game.Host.Key(Key.Escape);
            Assert.False(screen.ActiveSelf, game.Screen.Name + " stays open after Escape");
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    public void TheNumberKeysPickTheChoicesAndEnterConfirms(int game)
    {
        var screen = f.Open(game);
        var quiz = (ChoiceQuiz)screen.Components.OfType<GameScreen>().Single();
        Assert.True(f.StepUntil(() => quiz.subjectInfos.Count > 0));
        // Compares all four toggles, so picking one must also clear the last: for k = 3 the
        // expected states are off, off, on, off.
        for (var k = 1; k <= 4; k++)
        {
            f.Game.Host.Type(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(1, 4).Select(n => n == k), quiz.toggles.Select(t => t!.IsOn));
        }

        // Typed again, a choice stays picked; a key with no choice picks nothing.
        f.Game.Host.Type("4");
        f.Game.Host.Type("7");
        Assert.True(quiz.toggles[3]!.IsOn);

        // Choice 1 is wrong for the first question. Closing the popup leaves the same question up,
        // which is why choice 2 can be tried on it below.
        f.Game.Host.Type("1");
        f.Game.Host.Key(Key.Enter);
        Assert.Equal(ChoiceQuiz.WrongText, GameFixture.Popup);
        f.Game.Host.Key(Key.Escape);
        Assert.Null(GameFixture.Popup);

        // Ringed and picked with Enter, then confirmed with Enter: the second choice is right.
        Input.SetFocused(quiz.toggles[1]);
        f.Game.Host.Key(Key.Enter);
        Assert.True(quiz.toggles[1]!.IsOn);
        // The same key now does something else: the ringed choice is already on, so Enter confirms
        // it instead of picking it.
        f.Game.Host.Key(Key.Enter);
        Assert.True(GameFixture.ToastShows(ChoiceQuiz.RightText));
    }

    [Fact]
    public void TheReviewCardTakesNumberKeysDigitsBackspaceEnterAndEscape()
    {
        // Misses one poem, which becomes due a day later; the sum missed below needs a further
        // day.
        MissAndComeBack(f.Open(5));
        var calc = f.Open(6);
        var sum = ChildrenGameApp.Instance.calculation!;
        var right = sum.answer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Any wrong number will do: 9, or 8 when the answer happens to be 9.
        f.Game.Host.Type(right == "9" ? "8" : "9");
        f.Game.Host.Key(Key.Enter);
        // The first Escape closes the popup for the wrong answer, the second leaves the game.
        f.Game.Host.Key(Key.Escape);
        f.Game.Host.Key(Key.Escape);
        Assert.False(calc.ActiveSelf);
        f.Game.Host.Clock.SetWallClock(f.Game.Host.Clock.UtcNow + TimeSpan.FromDays(1));
        f.Game.Host.Advance(TimeSpan.FromSeconds(ReviewCard.BadgeSeconds + 0.1));

        var review = f.Game.Lobby.reviewCard!;
        var badge = review.GameObject.FindRequired(ReviewCard.BadgePath);
        // The badge must be a Tab stop in the lobby before it is focused directly, or the focus
        // below would hide that Tab cannot reach it.
        Assert.Contains(PathOf(badge, f.Game.LobbyObject), TabRing(f.Game.LobbyObject));
        Input.SetFocused(badge.GetRequiredComponent<Button>());
        f.Game.Host.Key(Key.Enter);
        Assert.True(review.IsOpen);
        var card = review.GameObject.FindRequired(ReviewCard.CardPath);

        // The poem: its choices on the ring, picked by number and confirmed with Enter.
        Assert.True(review.Current!.Question.Prompt == "第一题", string.Join(", ", ReviewBook.Store.Items.Select(i => i.Key + " " + i.DueUtc.ToString("o", System.Globalization.CultureInfo.InvariantCulture))) + " now " + f.Game.Host.Clock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        AssertRingReachesAll(card);
        f.Game.Host.Type("2");
        Assert.True(card.FindRequired("ToggleGroup/t2").GetRequiredComponent<Toggle>().IsOn);
        f.Game.Host.Key(Key.Enter);
        Assert.True(GameFixture.ToastShows(ReviewCard.RightText));
        // The card moves on to the next question only once the celebration is over.
        f.FinishCelebration();

        // The sum: typed digits press the card's keys, Backspace takes one back, Enter confirms.
        Assert.True(review.Current!.Question.Typed);
        AssertRingReachesAll(card);
        // Types one digit too many on purpose: an answer of 12 is typed as 125, and Backspace
        // brings it back to 12.
        f.Game.Host.Type(right + "5");
        Assert.Equal(right + "5", GameFixture.TextOf(review.GameObject, ReviewCard.TypedTextPath));
        f.Game.Host.Key(Key.Backspace);
        Assert.Equal(right, GameFixture.TextOf(review.GameObject, ReviewCard.TypedTextPath));
        f.Game.Host.Key(Key.Enter);
        f.FinishCelebration();
        // Nothing is left to review, yet the card is still open until Escape closes it.
        Assert.Null(review.Current);

        // Escape closes the card.
        f.Game.Host.Key(Key.Escape);
        Assert.False(review.IsOpen);
    }

    /// <summary>
    /// Each name picks a case in Open; "popup" has none of its own and is handled by the default
    /// branch, as a misspelt name would be.
    /// </summary>
    public static TheoryData<string> Dialogs => ["stamina", "sound", "gate", "corner", "corner settings", "clear confirmation", "how-to", "picture chooser", "popup"];

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void EachDialogHasEveryPressableThingOnTheRingAndEscapeClosesIt(string dialog)
    {
        // The closed check is a delegate because it has to look at the scene after Escape, not at
        // the time of opening.
        var (scope, closed) = Open(dialog);
        Assert.True(scope.ActiveInHierarchy, dialog + " did not open");
        AssertRingReachesAll(scope);
        f.Game.Host.Key(Key.Escape);
        Assert.True(closed(), dialog + " is still open after Escape");
    }

    /// <summary>
    /// Returns the object Tab must stay within and a test for its being closed. Where a dialog lies
    /// over a game or the parents' corner, that test also asks that what is beneath is still
    /// active, so one Escape may close one layer only.
    /// </summary>
    private (GameObject Scope, Func<bool> Closed) Open(string dialog)
    {
        switch (dialog)
        {
            case "stamina":
            {
                f.Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.TiliButtonPath);
                var panel = f.Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.TiliPanelPath);
                return (panel, () => !panel.ActiveSelf);
            }

            case "sound":
            {
                f.Game.Click("bg/userInfo/soundBtn");
                // Found by its component and not by a path; Single fails if the lobby holds none
                // or more than one.
                var panel = f.Game.LobbyObject.GetComponentsInChildren<SoundSettingsPanel>().Single().GameObject;
                return (panel, () => !panel.ActiveSelf);
            }

            case "gate":
            {
                f.Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
                var gate = Opener.Gate!.GameObject;
                return (gate, () => !gate.ActiveSelf);
            }

            case "corner":
            case "corner settings":
            case "clear confirmation":
            {
                // Opens the corner directly, without going through the gate, which has its own
                // case.
                var corner = Opener.OpenCorner()!;
                // The clear button is on the settings tab, so the confirmation needs that tab
                // opened first and shares this step with "corner settings".
                if (dialog != "corner")
                {
                    f.Click(corner.GameObject, ParentsCorner.SettingsTabPath);
                }

                if (dialog == "clear confirmation")
                {
                    f.Click(corner.GameObject, ParentsCorner.ClearButtonPath);
                    var confirm = corner.GameObject.FindRequired(ParentsCorner.ConfirmPath);
                    return (confirm, () => !confirm.ActiveSelf && corner.GameObject.ActiveSelf);
                }

                return (corner.GameObject, () => !corner.GameObject.ActiveSelf);
            }

            case "how-to":
            {
                var screen = f.Open(6);
                f.Click(screen, "bg/" + HowToPlay.ButtonName);
                var panel = screen.FindRequired(HowToPlay.PanelName);
                return (panel, () => !panel.ActiveSelf && screen.ActiveSelf);
            }

            case "picture chooser":
            {
                f.Open(1);
                var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
                // The chooser is opened by pressing the puzzle's own picture.
                f.Press(puzzle.renderingsImg!.GameObject);
                var chooser = puzzle.allPicObj!;
                return (chooser, () => !chooser.ActiveSelf && puzzle.GameObject.ActiveSelf);
            }

            default:
            {
                var screen = f.Open(5);
                // Without a loaded question the keys below would have nothing to answer. Choice 1
                // is wrong for the first question, so Enter brings up the popup.
                Assert.True(f.StepUntil(() => ChildrenGameApp.Instance.poetryRepair!.subjectInfos.Count > 0));
                f.Game.Host.Type("1");
                f.Game.Host.Key(Key.Enter);
                var popup = ChildrenGameApp.Instance.popupPanel!.GameObject;
                return (popup, () => !popup.ActiveSelf && screen.ActiveSelf);
            }
        }
    }
}
