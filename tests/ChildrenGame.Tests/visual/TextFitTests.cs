/*
 * Drives the game through its screens by clicks, typing and stepped time, and measures the texts
 * at each stop. Check passes the scene to TextFit.Overflows and adds what it finds to a list;
 * AssertAllFit fails at the end with the whole list, so one run shows every overflow it met.
 * Layout must happen inside TextFit.WithRealFont, which swaps the text measurer for the duration
 * of its callback. The order of clicks matters, as each step relies on the panel or popup that the
 * one before opened or closed.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Playroom.Tests.Games;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Visual;

/// <summary>
/// Every text of every screen, in the states a child and a parent reach, fits its rectangle with the real font:
/// with the repository's content, and with the longest item of each content file shown first.
/// </summary>
public sealed class TextFitTests : OwnProcessTest
{
    private const string Agree = "bg/YinSiPanel/panel/AgreePanel/btn_agree";
    /// <summary>
    /// Filled over a whole test and judged once by AssertAllFit; xUnit's new instance per test case
    /// starts it empty.
    /// </summary>
    private readonly List<string> overflows = [];

    /// <summary>
    /// An overflow is only recorded here, but a missing expected text fails at once, since
    /// measuring the wrong state would prove nothing. The state name becomes the prefix of each
    /// reported overflow.
    /// </summary>
    private void Check(GameObject root, string state, string? showing = null)
    {
        if (showing != null)
        {
            // The state is the one named: its text is on screen while it is checked.
            Assert.True(
                root.GetComponentsInChildren<Text>().Any(t => t.Value.Contains(showing, StringComparison.Ordinal)),
                $"{state}: \"{showing}\" is not on screen");
        }

        overflows.AddRange(TextFit.Overflows(root, state));
    }

    /// <summary>
    /// Must be the last step of a test: without it the recorded overflows would go unnoticed.
    /// </summary>
    private void AssertAllFit() => Assert.True(overflows.Count == 0, overflows.Count + " texts overflow:\n" + string.Join('\n', overflows));

    [Fact]
    public void TheFirstStartFromConsentToTheStoreLoginFits() => TextFit.WithRealFont(() =>
    {
        using var game = new GameHarness(settings: new AppSettings { ["AdSplashSeconds"] = "0" }).Start();
        var root = game.Host.Loop.Root;
        // The root of the whole scene, so dialogs, toasts and layers outside the current screen
        // are measured too.
        Check(root, "lobby, first start");
        game.Click(global::Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step(1);
        Check(root, "consent", "同意");
        game.Click("bg/YinSiPanel/panel/AgreePanel/readBtn");
        game.Host.Step(2);
        Check(root, "policy text");
        // The policy text has to be closed again before the agree button behind it is clicked.
        game.Click("bg/YinSiPanel/panel/TextPanel/bg/btn_close");
        game.Host.Step(1);
        game.Click(Agree);
        game.Host.Step(1);
        Check(root, "store login dialog");
        game.Host.Click("TapLoginLayer/loginDialog/card/authoriseBtn");
        // The wait ends as soon as a message is cached; the steps after it give the toast time to
        // appear before Check requires its text.
        Assert.True(game.Host.StepUntil(() => ChildrenHintPanel.Instance?.MessageCache.Count > 0, 600, 10), "no toast after the login");
        game.Host.Step(10);
        Check(root, "login toast", "登录验证成功");
        game.Host.Advance(TimeSpan.FromSeconds(3));
        Check(root, "lobby after login");
        AssertAllFit();
    });

    [Theory]
    [InlineData("MinorAllowed")]
    [InlineData("MinorOutsideHours")]
    [InlineData("NoRealName")]
    public void EachAntiAddictionDialogFits(string outcome) => TextFit.WithRealFont(() =>
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        // The login value and the consent are stored before Start, so this run needs none of the
        // clicks of the first-start test.
        store.SetInt("IsLogin", 222222);
        global::Playroom.Tests.GameHarness.SeedConsent(store);
        using var game = new GameHarness(store, settings: new AppSettings { ["AntiAddictionOutcome"] = outcome, ["AdSplashSeconds"] = "0" }).Start();
        // Requires the dialog to be found and active, so an outcome that opens nothing fails here
        // and does not pass as a scene without overflows.
        Assert.True(game.Host.StepUntil(() => game.Host.Find("AntiAddictionLayer/kitDialog") is { ActiveInHierarchy: true }, 600, 10), "no dialog for " + outcome);
        game.Host.Step(10);
        Check(game.Host.Loop.Root, "anti-addiction " + outcome);
        AssertAllFit();
    });

    [Fact]
    public void TheStaminaPanelFitsFullAndEmpty() => TextFit.WithRealFont(() =>
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        store.SetInt("IsLogin", 222222);
        global::Playroom.Tests.GameHarness.SeedConsent(store);
        using var game = new GameHarness(store, settings: new AppSettings { ["AdSplashSeconds"] = "0" }).Start();
        // The login panel going inactive is the sign that the lobby can be clicked.
        Assert.True(game.Host.StepUntil(() => !game.Find("bg/LoginPanel").ActiveSelf, 600), "the lobby never became ready");
        game.Click("bg/userInfo/tiliImg");
        game.Host.Step(5);
        Check(game.Host.Loop.Root, "stamina panel");
        game.Click("bg/TiliPanel/bg/closeBtn");
        // Set only after the full panel was checked and closed; with no points left, choosing a
        // game brings up the stamina panel, and its sure button leads on to the rewarded video.
        GameData.Instance.Tili = 0;
        game.Click("bg/Games/game2");
        game.Host.Step(5);
        Check(game.Host.Loop.Root, "stamina panel, no points");
        game.Click("bg/TiliPanel/bg/sureBtn");
        game.Host.Step(5);
        Check(game.Host.Loop.Root, "rewarded video");
        AssertAllFit();
    });

    public static TheoryData<string> Contents => new() { "repository", "longest first" };

    [Theory]
    [MemberData(nameof(Contents))]
    public async Task EveryGameFitsWithItsContentAndItsAnswers(string contents)
    {
        // Both variants hold the same items; the second only reorders each file, so the first item
        // checked is its longest.
        var files = contents == "repository" ? RepoFiles() : RepoFiles().ToDictionary(kv => kv.Key, kv => LongestFirst(kv.Value));
        await using var f = await GameFixture.StartAsync(files, GameFixture.RepoPictures());
        // WithRealFont takes a plain Action, so the awaited start stays outside it and everything
        // inside runs synchronously.
        TextFit.WithRealFont(() =>
        {
            var root = f.Game.Host.Loop.Root;
            Check(root, "lobby");
            foreach (var (game, name) in new[] { (5, "poetry"), (3, "riddle") })
            {
                var screen = f.Open(game);
                // The cast gives both branches the common type ChoiceQuiz, so one loop body serves
                // poetry (5) and riddles (3).
                var quiz = game == 5 ? (global::Playroom.Games.Quiz.ChoiceQuiz)ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;
                Assert.True(f.StepUntil(() => quiz.subjectInfos.Count > 0), name + " content never came");
                Check(root, name + " with " + contents);
                // Picks a choice that is sure to be wrong: 2 when the answer is 1, otherwise 1.
                // The choices are numbered from 1, like the toggles t1, t2 and so on.
                var wrong = quiz.AnswerIndex == 1 ? 2 : 1;
                f.Click(screen, "bg/ToggleGroup/t" + wrong);
                f.Click(screen, "bg/sureBtn");
                f.Game.Host.Step(5);
                Check(root, name + " wrong-answer popup", "答错了呦");
                // The popup is closed before the second attempt, which then gives the right answer
                // to the same question.
                f.ClosePopup();
                f.Click(screen, "bg/ToggleGroup/t" + quiz.AnswerIndex);
                f.Click(screen, "bg/sureBtn");
                f.Game.Host.Step(10);
                Check(root, name + " right-answer toast and completed question", "恭喜你答对了");
                f.FinishCelebration();
                // The toast is still expected over the next question, so this check has to come
                // before the clock moves on by three seconds.
                Check(root, name + " next question", "恭喜你答对了");
                f.Game.Host.Advance(TimeSpan.FromSeconds(3));
                f.Click(screen, "bg/returnBtn");
            }

            var idiomScreen = f.Open(2);
            var idiom = (global::Playroom.Games.Idiom.IdiomFill)ChildrenGameApp.Instance.idiomFill!;
            Assert.True(f.StepUntil(() => idiom.idiomInfos.Count > 0), "idiom content never came");
            Check(root, "idiom fill with " + contents);
            f.Press(idiom.inputField!.GameObject);
            // Types one character that cannot be the answer; the second is used only when the
            // answer is the first.
            f.Game.Host.Type(idiom.RightStr == "一" ? "二" : "一");
            f.Click(idiomScreen, "bg/bg/sureBtn");
            f.Game.Host.Step(5);
            Check(root, "idiom fill wrong-answer popup", "答错了呦");
            f.ClosePopup();
            f.Press(idiom.inputField!.GameObject);
            f.Game.Host.Type(idiom.RightStr);
            f.Click(idiomScreen, "bg/bg/sureBtn");
            f.Game.Host.Step(10);
            Check(root, "idiom fill right-answer toast", "恭喜你答对了");
            f.Game.Host.Advance(TimeSpan.FromSeconds(3));
            f.Click(idiomScreen, "bg/returnBtn");

            var calcScreen = f.Open(6);
            var calc = ChildrenGameApp.Instance.calculation!;
            f.Game.Host.Step(2);
            Check(root, "arithmetic");
            f.Click(calcScreen, "bg/InputField");
            // One more than the answer is wrong for every sum, and the invariant culture keeps the
            // typed text independent of the machine's settings.
            f.Game.Host.Type((calc.answer + 1).ToString(CultureInfo.InvariantCulture));
            f.Click(calcScreen, "bg/surebtn");
            f.Game.Host.Step(5);
            Check(root, "arithmetic wrong-answer popup", "答错了呦");
            f.ClosePopup();
            f.Click(calcScreen, "bg/InputField");
            f.Game.Host.Type(calc.answer.ToString(CultureInfo.InvariantCulture));
            f.Click(calcScreen, "bg/surebtn");
            f.Game.Host.Step(10);
            Check(root, "arithmetic right-answer toast", "恭喜你答对了");
            f.Game.Host.Advance(TimeSpan.FromSeconds(3));
            f.Click(calcScreen, "bg/returnbtn");

            var wikiScreen = f.Open(4);
            var wiki = ChildrenGameApp.Instance.encyclopaedia!;
            Assert.True(f.StepUntil(() => wiki.wikiInfos.Count > 0), "encyclopaedia content never came");
            f.Game.Host.Step(2);
            Check(root, "encyclopaedia with " + contents);
            f.Click(wikiScreen, "bg/nextBtn");
            f.Game.Host.Step(2);
            Check(root, "encyclopaedia, second item");
            f.Click(wikiScreen, "bg/returnBtn");

            f.Open(1);
            var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
            f.Game.Host.Step(2);
            Check(root, "puzzle");
            // Clicking the puzzle's picture opens the chooser that is checked next.
            f.Game.Host.Click(puzzle.renderingsImg!.GameObject);
            f.Game.Host.Step(5);
            Check(root, "picture chooser");
        });
        // Needs no real font any more, because the measuring was done in Check; here the list is
        // only read.
        AssertAllFit();
    }

    [Fact]
    public async Task EveryItemOfEveryContentFileFits()
    {
        await using var f = await GameFixture.StartAsync(RepoFiles(), GameFixture.RepoPictures());
        TextFit.WithRealFont(() =>
        {
            var root = f.Game.Host.Loop.Root;
            var seen = new Dictionary<string, int>();
            foreach (var (game, name) in new[] { (5, "poetry"), (3, "riddle") })
            {
                var screen = f.Open(game);
                var quiz = game == 5 ? (global::Playroom.Games.Quiz.ChoiceQuiz)ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;
                Assert.True(f.StepUntil(() => quiz.subjectInfos.Count > 0), name + " content never came");
                // The counter only limits the rounds and names the item. The quiz itself moves on
                // when its question is answered correctly, so AnswerIndex is read afresh in each
                // round.
                for (var i = 0; i < quiz.subjectInfos.Count; i++)
                {
                    Check(root, $"{name} item {i + 1}");
                    f.Click(screen, "bg/ToggleGroup/t" + quiz.AnswerIndex);
                    f.Click(screen, "bg/sureBtn");
                    f.Game.Host.Step(1);

                    // The question completed by its answer, shown for a moment, fits as well.
                    Check(root, $"{name} item {i + 1} answered");
                    // Ends the celebration so that the next round measures the next question and
                    // not the completed one.
                    f.FinishCelebration();
                }

                // Recorded after the loop, so the count stands for items that were really gone
                // through.
                seen[name] = quiz.subjectInfos.Count;
                f.Click(screen, "bg/returnBtn");
            }

            var idiomScreen = f.Open(2);
            var idiom = (global::Playroom.Games.Idiom.IdiomFill)ChildrenGameApp.Instance.idiomFill!;
            Assert.True(f.StepUntil(() => idiom.idiomInfos.Count > 0), "idiom content never came");
            for (var i = 0; i < idiom.idiomInfos.Count; i++)
            {
                Check(root, $"idiom fill item {i + 1}");
                f.Press(idiom.inputField!.GameObject);
                // Only the right text moves the screen to the next idiom; a wrong one would open
                // the popup instead.
                f.Game.Host.Type(idiom.RightStr);
                f.Click(idiomScreen, "bg/bg/sureBtn");
                f.Game.Host.Step(1);
                f.FinishCelebration();
            }

            seen["idiom"] = idiom.idiomInfos.Count;
            f.Click(idiomScreen, "bg/returnBtn");

            var wikiScreen = f.Open(4);
            var wiki = ChildrenGameApp.Instance.encyclopaedia!;
            Assert.True(f.StepUntil(() => wiki.wikiInfos.Count > 0), "encyclopaedia content never came");
            for (var i = 0; i < wiki.wikiInfos.Count; i++)
            {
                f.Game.Host.Step(1);
                // Takes the expected title from the screen's own index and not from the counter,
                // so the entry the reader claims to be on must be the one shown.
                Check(root, $"encyclopaedia item {i + 1}", wiki.wikiInfos[wiki.EncyclopaediaIndex].Problem);
                f.Click(wikiScreen, "bg/nextBtn");
            }

            seen["encyclopaedia"] = wiki.wikiInfos.Count;

            // The screens went through whole files, not a first item or two.
            Assert.All(seen, kv => Assert.True(kv.Value > 20, $"{kv.Key}: only {kv.Value} items"));
        });
        AssertAllFit();
    }

    /// <summary>
    /// Maps each content file's bare name to its text, read from disk again on every call.
    /// </summary>
    private static Dictionary<string, string> RepoFiles() =>
        Directory.EnumerateFiles(GameFixture.RepoContent, "*.txt").ToDictionary(p => Path.GetFileName(p), File.ReadAllText);

    // The item with the most text first, so the screen opens on it.
    private static string LongestFirst(string json)
    {
        // A JsonNode that already has a parent cannot be added to another array, so each item is
        // cloned before it goes into the new one.
        var items = JsonNode.Parse(json)!.AsArray().Select(n => n!.DeepClone()).ToList();
        // Counts only strings directly on the item: {"a": "abc", "b": 5, "c": "de"} has length 5,
        // while numbers and nested values add 0.
        static int Length(JsonNode n) => n.AsObject().Sum(p => p.Value is JsonValue v && v.TryGetValue<string>(out var s) ? s.Length : 0);
        // The sort is stable, so items of equal length keep their order in the file.
        var ordered = new JsonArray(items.OrderByDescending(Length).ToArray());
        return ordered.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}
