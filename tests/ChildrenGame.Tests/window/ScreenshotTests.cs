using System.Globalization;
using System.Text;
using Playroom.Games.Quiz;
using Playroom.Platform;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Playroom.Tests.Visual;
using ContentServer;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Xunit.Abstractions;

namespace Playroom.Tests.Window;

/// <summary>
/// Pictures of the real program in named states, compared with the committed references in
/// tests/ChildrenGame.Tests/window/screens. Each run drives the window and, beside it, the same app on the headless host
/// (its twin, same settings and seed), which tells where to click and what the right answers are. A difference leaves
/// the new picture, the reference and a difference picture in the test output folder's "screenshots".
/// With CHILDRENGAME_UPDATE_SCREENSHOTS=1 the pictures become the new references (tools/screenshots/regen.sh).
/// </summary>
[Collection("Global")]
public sealed class ScreenshotTests(ITestOutputHelper log) : OwnProcessTest, IAsyncLifetime
{
    private const string Seed = "20261223";
    private const string Start = "2026-12-23T02:00:00Z";
    private const string Zone = "Asia/Shanghai";
    private const string Notice = "bg/Notice/mask";
    private static readonly bool Update = Environment.GetEnvironmentVariable("CHILDRENGAME_UPDATE_SCREENSHOTS") == "1";

    // Pictures of an earlier run must not be mistaken for this run's: the folder starts empty once per test process.
    private static readonly Lazy<string> FreshOutput = new(() =>
    {
        if (Directory.Exists(OutputFolder))
        {
            Directory.Delete(OutputFolder, recursive: true);
        }

        Directory.CreateDirectory(OutputFolder);
        return OutputFolder;
    });
    private readonly string data = Path.Combine(Path.GetTempPath(), "cg-shots-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> failures = [];
    private readonly List<string> summary = [];
    private RealWindow? real;
    private ContentHost? content;
    private GameHarness? twin;

    public static string ReferenceFolder => Path.Combine(ShownCharacters.RepoRoot, "tests", "ChildrenGame.Tests", "window", "screens");

    public static string OutputFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    private Action<SqliteKeyValueStore>? seedPrefs;
    private Action<string>? seedFolder;
    private System.Net.Sockets.TcpListener? silent;
    private readonly List<System.Net.Sockets.TcpClient> held = [];

    private string TwinFolder => Path.Combine(data, "twin");

    private RealWindow Real => real!;

    private GameHarness Twin => twin!;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        real?.Dispose();
        twin?.Dispose();
        silent?.Stop();
        foreach (var c in held)
        {
            c.Dispose();
        }

        if (content != null)
        {
            await content.DisposeAsync();
        }

        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task FirstStartFromConsentToTheStoreLogin()
    {
        await LaunchAsync(laterStart: false);
        await Shot("lobby-first-start", Notice);
        await Press(Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath));

        // A parent first: the gate before the consent.
        await Shot("consent-gate", Notice);
        await AnswerGate(Twin.Gate, right: true);
        await Shot("consent", Notice);
        await Press(Twin.Find("bg/YinSiPanel/panel/AgreePanel/readBtn"));
        await Shot("policy-top", Notice);
        var scroll = Twin.Find("bg/YinSiPanel/panel/TextPanel/bg/Scroll View");
        Real.Wheel(scroll, 400);
        await Shot("policy-bottom", Notice);
        await Press(Twin.Find("bg/YinSiPanel/panel/TextPanel/bg/btn_close"));
        await Press(Twin.Find("bg/YinSiPanel/panel/AgreePanel/btn_agree"));
        await Shot("store-login", Notice);
        await Press(Twin.Host.Find("TapLoginLayer/loginDialog/card/authoriseBtn")!);
        await Real.WaitForLogAsync("登录验证成功");

        // The loading bar fills meanwhile, and once full the name and head change and the strip leaves: the picture is
        // of the toasts (the kit's note at the top for 2 s, the login's for 3 s), so all that is masked.
        await Shot("login-toast", Notice, "bg/LoginPanel", "bg/userInfo");
        AssertPictures();
    }

    [Theory]
    [InlineData("MinorAllowed")]
    [InlineData("MinorOutsideHours")]
    [InlineData("NoRealName")]
    public async Task EachAntiAddictionOutcome(string outcome)
    {
        await LaunchAsync(laterStart: true, 30, ("AntiAddictionOutcome", outcome));
        Assert.True(Twin.Host.StepUntil(() => Twin.Host.Find("AntiAddictionLayer/kitDialog") is { ActiveInHierarchy: true }, 600, 10), "the twin shows no dialog");
        await Task.Delay(1500);
        await Shot("anti-addiction-" + outcome, Notice);
        AssertPictures();
    }

    [Fact]
    public async Task TheSplashAdvertisementOverTheLobby()
    {
        await LaunchAsync(laterStart: true, 30, ("AdSplashSeconds", "600"));
        await Task.Delay(1500);
        await Shot("splash", Notice);
        AssertPictures();
    }

    [Fact]
    public async Task StaminaRunOutAndTheRewardedVideo()
    {
        await LaunchAsync(laterStart: true, 0, ("AdVideoSeconds", "600"));
        await Press(Twin.Find("bg/Games/game2"));
        await Shot("stamina-empty", Notice);
        await Press(Twin.Find("bg/TiliPanel/bg/sureBtn"));
        await Shot("video-playing", "AdLayer/video/screen/countdown", Notice);
        AssertPictures();
    }

    [Fact]
    public async Task EveryGameWithItsContentAnswersAndDialogs()
    {
        // An earlier, slower finish of the first picture, so this one is a new record.
        seedPrefs = p =>
        {
            p.SetInt(global::Playroom.Games.Puzzle.PuzzleHelp.BestTimeKey + "EasyPic1", 5999);
            p.SetInt(global::Playroom.Games.Puzzle.PuzzleHelp.FewestMovesKey + "EasyPic1", 999);
        };

        // A right answer's moment holds until the confirm button moves on, so its picture stands still.
        await LaunchAsync(laterStart: true, 30, (global::Playroom.Games.Celebration.Setting, "600000"));
        await Shot("lobby-later-start", Notice);
        await Press(Twin.Find("bg/userInfo/tiliImg"));
        await Shot("stamina-panel", Notice);
        await Press(Twin.Find("bg/TiliPanel/bg/closeBtn"));

        foreach (var (game, name) in new[] { (5, "poetry"), (3, "riddle") })
        {
            var screen = await Open(game);
            var quiz = game == 5 ? (ChoiceQuiz)ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;
            Assert.True(Twin.Host.StepUntil(() => quiz.subjectInfos.Count > 0, 1000, 5), name + ": the twin got no content");
            await Shot(name);
            var wrong = quiz.AnswerIndex == 1 ? 2 : 1;
            await Press(screen.FindRequired("bg/ToggleGroup/t" + wrong));
            await Press(screen.FindRequired("bg/sureBtn"));
            await Shot(name + "-wrong");
            await Press(ChildrenGameApp.Instance.popupPanel!.sureBtn!.GameObject);
            await Press(screen.FindRequired("bg/ToggleGroup/t" + quiz.AnswerIndex));
            await Right(screen.FindRequired("bg/sureBtn"), name + "-right");
            await Press(screen.FindRequired("bg/returnBtn"));
        }

        var idiomScreen = await Open(2);
        var idiom = ChildrenGameApp.Instance.idiomFill!;
        Assert.True(Twin.Host.StepUntil(() => idiom.idiomInfos.Count > 0, 1000, 5), "idiom: the twin got no content");
        await Shot("idiom");

        // Confirmed with the slot empty: the hint, and nothing judged.
        await Press(idiomScreen.FindRequired("bg/bg/sureBtn"));
        await Real.WaitForLogAsync(global::Playroom.Games.Idiom.IdiomFill.EmptyText);
        await Shot("idiom-empty-confirm");
        await Task.Delay(3300);
        Twin.Host.Advance(TimeSpan.FromSeconds(3.3));
        Button Candidate(bool right) => idiom.candidates.First(c => c.GameObject.ActiveSelf && (c.GameObject.FindRequired("Text").GetRequiredComponent<Text>().Value == idiom.RightStr) == right);
        await Press(Candidate(right: false).GameObject);
        await Press(idiomScreen.FindRequired("bg/bg/sureBtn"));
        await Shot("idiom-wrong");
        await Press(ChildrenGameApp.Instance.popupPanel!.sureBtn!.GameObject);
        await Press(Candidate(right: true).GameObject);
        await Right(idiomScreen.FindRequired("bg/bg/sureBtn"), "idiom-right");
        await Press(idiomScreen.FindRequired("bg/returnBtn"));

        var calcScreen = await Open(6);
        var calc = ChildrenGameApp.Instance.calculation!;
        await Shot("arithmetic");
        await Keypad(calcScreen, calc.answer + 1);
        await Press(calcScreen.FindRequired("bg/surebtn"));
        await Shot("arithmetic-wrong");
        await Press(ChildrenGameApp.Instance.popupPanel!.sureBtn!.GameObject);
        await Keypad(calcScreen, calc.answer);
        await Right(calcScreen.FindRequired("bg/surebtn"), "arithmetic-right");
        await Press(calcScreen.FindRequired("bg/returnbtn"));

        var wikiScreen = await Open(4);
        await EntryWithItsPicture(wikiScreen);
        await Shot("encyclopaedia");
        await Press(wikiScreen.FindRequired("bg/returnBtn"));

        await Open(1);
        var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
        await Shot("puzzle", puzzle.useTimeTxt!.GameObject);
        await Press(puzzle.renderingsImg!.GameObject);
        await Shot("picture-chooser");
        await Press(puzzle.allPicObj!.GetComponent<global::Playroom.Games.Puzzle.PictureItem>()!.returnBtn!.GameObject);
        await PressHintAsync(puzzle);
        await SolveAsync(puzzle);

        // The time taken is the wall clock's: its record and the celebration's line are masked with the clock.
        Assert.True(puzzle.FinishShowing, "the twin does not celebrate the finished board");
        await Task.Delay(1500);
        Twin.Host.Advance(TimeSpan.FromSeconds(1.5));
        await Shot(
            "puzzle-solved",
            puzzle.useTimeTxt.GameObject,
            puzzle.GameObject.FindRequired(global::Playroom.Games.Puzzle.PuzzleHelp.BestTimePath),
            puzzle.FinishView!.FindRequired(global::Playroom.Games.Puzzle.PicturePuzzle.FinishPaths.StatsPath));
        await Press(puzzle.FinishView.FindRequired(global::Playroom.Games.Puzzle.PicturePuzzle.FinishPaths.ClosePath));

        // The finish's toasts go first.
        await Task.Delay(2000);
        await Shot("puzzle-solved-board", puzzle.useTimeTxt.GameObject, puzzle.GameObject.FindRequired(global::Playroom.Games.Puzzle.PuzzleHelp.BestTimePath));
        AssertPictures();
    }

    [Fact]
    public async Task WritingACharacterStrokeByStroke()
    {
        // The demonstration rests after its first stroke for as long as the pictures take.
        await LaunchAsync(laterStart: true, 30, ("WritingStrokePauseMs", "600000"));
        var screen = await Open(7);
        var game = ChildrenGameApp.Instance.hanziWriting!;
        Assert.True(Twin.Host.StepUntil(() => game.Current != null && game.Reading.Length > 0, 1000, 5), "写汉字: the twin got no character or reading");
        await Real.WaitForLogAsync("写汉字: ");

        // 一, then 人, then 口: three strokes.
        await Press(screen.FindRequired(global::Playroom.Games.Hanzi.HanziWriting.NextButtonPath));
        await Press(screen.FindRequired(global::Playroom.Games.Hanzi.HanziWriting.NextButtonPath));
        Assert.Equal("口", game.Current!.Char);
        Twin.Host.Advance(TimeSpan.FromSeconds(2));
        await Shot("hanzi-demo");

        var glyph = game.Current!;
        await Write(game, glyph.Strokes[0].Median);
        Assert.Equal(1, game.StrokeIndex);
        await Shot("hanzi-tracing");

        // Twice the second stroke backwards: its start glows and its way shows.
        for (var k = 0; k < 2; k++)
        {
            await Write(game, [.. glyph.Strokes[1].Median.Reverse()]);
        }

        Assert.True(game.HintShowing, "the twin shows no hint");
        await Shot("hanzi-hint");

        var finished = Real.LogCount(global::Playroom.Games.Hanzi.HanziWriting.FinishedLog);
        await Write(game, glyph.Strokes[1].Median);
        await Write(game, glyph.Strokes[2].Median);
        Assert.Equal(global::Playroom.Games.Hanzi.WritingPhase.Finished, game.Phase);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Real.LogCount(global::Playroom.Games.Hanzi.HanziWriting.FinishedLog) == finished && DateTime.UtcNow < deadline)
        {
            await Task.Delay(30);
        }

        await Shot("hanzi-finished");
        AssertPictures();
    }

    // Draws the line (box units) in the twin through its router and in the window with the mouse.
    private async Task Write(global::Playroom.Games.Hanzi.HanziWriting game, IReadOnlyList<System.Numerics.Vector2> box)
    {
        var points = new List<System.Numerics.Vector2>();
        for (var i = 1; i < box.Count; i++)
        {
            for (var t = 0; t < 4; t++)
            {
                points.Add(game.ToDesign(System.Numerics.Vector2.Lerp(box[i - 1], box[i], t / 4f)));
            }
        }

        points.Add(game.ToDesign(box[^1]));
        var input = Twin.Host.Loop.Input;
        input.PointerDown(points[0]);
        Twin.Host.Step();
        foreach (var p in points.Skip(1))
        {
            input.PointerMove(p);
            Twin.Host.Step();
        }

        input.PointerUp(points[^1]);
        Twin.Host.Step(2);
        Real.Drag(points);
        Real.Park();
        await Task.Delay(150);
    }

    [Fact]
    public async Task PinyinOverAPoemARiddleAnIdiomAndAnEntry()
    {
        // The parent has turned pinyin on; an idiom missed three days before is due for review.
        seedPrefs = p => p.SetInt(global::Playroom.Shell.PinyinSetting.Key, 1);
        seedFolder = folder =>
        {
            using var book = global::Playroom.Games.Review.ReviewStore.Open(folder);
            var missed = DateTime.Parse(Start, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal).AddDays(-3);
            book.Missed("IdiomFill", "守株待兔", new() { Prompt = "（ ）株待兔", Detail = "比喻死守经验，不知变通。", Choices = ["日", "鸣", "忧", "灯", "海", "守"], Answer = "守" }, missed);
        };
        await LaunchAsync(laterStart: true);
        foreach (var (game, name) in new[] { (5, "poetry-pinyin"), (3, "riddle-pinyin") })
        {
            var screen = await Open(game);
            var quiz = game == 5 ? (ChoiceQuiz)ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;
            Assert.True(Twin.Host.StepUntil(() => quiz.subjectInfos.Count > 0 && global::Playroom.Games.Content.PinyinBook.Instance.Loaded, 1000, 5), name + ": the twin got no content or pinyin");
            await Shot(name);
            await Press(screen.FindRequired("bg/returnBtn"));
        }

        var idiomScreen = await Open(2);
        var idiom = ChildrenGameApp.Instance.idiomFill!;
        Assert.True(Twin.Host.StepUntil(() => idiom.idiomInfos.Count > 0, 1000, 5), "idiom: the twin got no content");
        await Shot("idiom-pinyin");
        await Press(idiomScreen.FindRequired("bg/returnBtn"));

        var wikiScreen = await Open(4);
        await EntryWithItsPicture(wikiScreen);
        await Shot("encyclopaedia-pinyin");
        await Press(wikiScreen.FindRequired("bg/returnBtn"));

        var card = Twin.Lobby.reviewCard!.GameObject;
        var badge = card.FindRequired(global::Playroom.Games.Review.ReviewCard.BadgePath);
        Assert.True(Twin.Host.StepUntil(() => badge.ActiveSelf, 200), "the twin shows no review badge");
        var opened = Real.LogCount("Review: ");
        var badgeAt = badge.Rect.World.Center;
        await Press(badge);
        await PressAgainIfLost(badgeAt, () => Real.LogCount("Review: ") > opened, "the review badge");
        Assert.True(card.FindRequired(global::Playroom.Games.Review.ReviewCard.QuestionPath).GetComponent<RubyText>() is { Showing: true }, "the twin's review question shows no pinyin");
        await Shot("review-pinyin", Notice);
        AssertPictures();
    }

    /// <summary>
    /// Waits until the twin's encyclopaedia shows its entry's picture and the window has stored its two pictures (the
    /// entry's and the next one's, fetched ahead) in its picture cache, which it does just before showing them.
    /// </summary>
    private async Task EntryWithItsPicture(GameObject screen)
    {
        var wiki = ChildrenGameApp.Instance.encyclopaedia!;
        var picture = screen.FindRequired(global::Playroom.Games.Encyclopaedia.Encyclopaedia.PicturePath);
        Assert.True(Twin.Host.StepUntil(() => wiki.wikiInfos.Count > 0 && picture.ActiveSelf, 1000, 5), "encyclopaedia: the twin shows no picture");
        var cache = Path.Combine(data, "ImageCache");
        int Stored() => Directory.Exists(cache) ? Directory.GetFiles(cache).Count(f => !f.EndsWith(".tmp", StringComparison.Ordinal)) : 0;
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Stored() < 2 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        Assert.True(Stored() >= 2, "encyclopaedia: the window stored no pictures");
    }

    [Fact]
    public async Task SoundSettingsFocusRingAndReview()
    {
        // A poem and a sum missed three days before the start, so both are due.
        seedFolder = folder =>
        {
            using var book = global::Playroom.Games.Review.ReviewStore.Open(folder);
            var missed = DateTime.Parse(Start, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal).AddDays(-3);
            book.Missed("PoetryRepair", "床前明月光，（ ）", new() { Prompt = "床前明月光，（ ）", Choices = ["疑是地上霜", "举头望明月", "低头思故乡", "春眠不觉晓"], Answer = "疑是地上霜" }, missed);
            book.Missed("Calculation", "3+4", new() { Prompt = "3 + 4 = ?", Answer = "7" }, missed.AddMinutes(1));

            // An idiom as its game keeps it: the six characters offered, the right one in the sixth place.
            book.Missed("IdiomFill", "守株待兔", new() { Prompt = "（ ）株待兔", Detail = "比喻死守经验，不知变通。", Choices = ["日", "鸣", "忧", "灯", "海", "守"], Answer = "守" }, missed.AddMinutes(2));
        };
        await LaunchAsync(laterStart: true, 30, (global::Playroom.Games.Celebration.Setting, "600000"));
        Assert.True(Twin.Host.StepUntil(() => Twin.Lobby.reviewCard!.GameObject.FindRequired(global::Playroom.Games.Review.ReviewCard.BadgePath).ActiveSelf, 200), "the twin shows no review badge");
        await Shot("lobby-review-badge", Notice);

        await Press(Twin.Find("bg/userInfo/soundBtn"));
        await Shot("sound-panel", Notice);
        var sound = Twin.LobbyObject.GetComponentsInChildren<global::Playroom.Shell.Lobby.SoundSettingsPanel>().Single();
        await Press(sound.MusicToggle.GameObject);
        await Shot("sound-panel-music-off", Notice);
        await Press(sound.GameObject.FindRequired(global::Playroom.Shell.Lobby.SoundSettingsPanel.ClosePath));

        Twin.Host.Key(Engine.Input.Key.Tab);
        Twin.Host.Step(2);
        Real.Key("Tab");
        await Shot("lobby-focus-ring", Notice);
        Twin.Host.ClickAt(new System.Numerics.Vector2(1900, 20));
        Real.Click(new System.Numerics.Vector2(1900, 20));
        Real.Park();

        var card = Twin.Lobby.reviewCard!.GameObject;
        var badge = card.FindRequired(global::Playroom.Games.Review.ReviewCard.BadgePath);
        var badgeAt = badge.Rect.World.Center;
        var opened = Real.LogCount("Review: ");
        await Press(badge);
        await PressAgainIfLost(badgeAt, () => Real.LogCount("Review: ") > opened, "the review badge");
        await Shot("review-choice", Notice);
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.TogglesPath + "/t2"));
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.SurePath));
        await Shot("review-wrong", Notice);
        await Press(ChildrenGameApp.Instance.popupPanel!.sureBtn!.GameObject);
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.TogglesPath + "/t1"));
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.SurePath));
        await Shot("review-right", Notice);
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.SurePath));
        await Task.Delay(3300);
        Twin.Host.Advance(TimeSpan.FromSeconds(3.3));
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.KeypadPath + "/k8"));
        await Shot("review-keypad", Notice);

        // The sum answered (8 taken back, 7 typed), its moment passed: the idiom, on four slots with its character.
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.KeypadPath + "/del"));
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.KeypadPath + "/k7"));
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.SurePath));
        await Press(card.FindRequired(global::Playroom.Games.Review.ReviewCard.SurePath));
        await Task.Delay(3300);
        Twin.Host.Advance(TimeSpan.FromSeconds(3.3));
        Assert.Equal("（ ）株待兔", Twin.Lobby.reviewCard!.Current?.Question.Prompt);
        Assert.Contains("守", Twin.Lobby.reviewCard.ShownChoices);
        await Shot("review-idiom", Notice);
        AssertPictures();
    }

    [Fact]
    public async Task HowToPlayOnTheFirstOpenOfAGame()
    {
        await LaunchAsync(laterStart: true, 30, (global::Playroom.Games.HowToPlay.Setting, "true"));
        var screen = await Open(6);
        var panel = screen.FindRequired(global::Playroom.Games.HowToPlay.PanelName);
        await Shot("howto-first", Notice);
        await PressUntilTheWindowChanges(panel.FindRequired("card/nextBtn"), "the how-to's next arrow");
        await PressUntilTheWindowChanges(panel.FindRequired("card/nextBtn"), "the how-to's next arrow");
        Twin.Host.Advance(TimeSpan.FromSeconds(0.5));
        await Shot("howto-last", Notice);
        AssertPictures();
    }

    [Fact]
    public async Task ContentOnItsWayAndContentThatNeverCame()
    {
        // A server that takes the connection and never answers: the indicator waits, then the request times out.
        silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var c = await silent.AcceptTcpClientAsync();
                    lock (held)
                    {
                        held.Add(c);
                    }
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // The listener stopped at the end of the test.
            }
        });
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/";
        await LaunchAsync(laterStart: true, 30, (ContentServerHost.BaseUrlSetting, url));
        var screen = await Open(3);
        Assert.True(Twin.Host.StepUntil(() => GameApp.Instance.WaitingHint?.HintLog is { ActiveInHierarchy: true }, 100), "the twin shows no waiting indicator");
        await Shot("content-waiting", Notice, Grown(Around([.. GameApp.Instance.WaitingHint!.HintLog!.FindRequired(global::Playroom.Shell.Lobby.WaitingHint.DotsPath).Children]), 10));

        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (!global::Playroom.Games.Content.ContentFailureView.Showing(screen) && DateTime.UtcNow < deadline)
        {
            Twin.Host.Step();
            await Task.Delay(20);
        }

        Assert.True(global::Playroom.Games.Content.ContentFailureView.Showing(screen), "the twin shows no failure view");
        await Real.WaitForLogAsync(global::Playroom.Platform.Http.HttpRequest.TimeoutError, 30);
        await Shot("content-failed", Notice);
        AssertPictures();
    }

    [Fact]
    public async Task ThePaidOutVideosToast()
    {
        await LaunchAsync(laterStart: true, 0, ("AdVideoSeconds", "1"));
        await Press(Twin.Find("bg/userInfo/tiliImg"));
        await Press(Twin.Find("bg/TiliPanel/bg/sureBtn"));
        var source = Twin.Find("bg/TiliPanel/bg/icon");
        await Real.WaitForLogAsync(global::Playroom.Shell.Lobby.ChildrenGame.VideoRewardText);
        Twin.Host.Advance(TimeSpan.FromSeconds(1.5));

        // The hearts fly from the panel's heart to the counter on the wall clock: that stretch is masked.
        // (grown by a heart's size, and the toast sits well below it).
        await Shot("video-reward-toast", Notice, Grown(Around(source, Twin.Find("bg/userInfo/tiliImg")), 60));
        AssertPictures();
    }

    [Fact]
    public async Task AClosedStoreLoginSaysSo()
    {
        const string missed = global::Playroom.Account.TapTapManager.LoginMissedText;
        await LaunchAsync(laterStart: false);
        await Press(Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath));
        await AnswerGate(Twin.Gate, right: true);
        await Press(Twin.Find("bg/YinSiPanel/panel/AgreePanel/btn_agree"));

        // The first close brings the store's screen once more at once, over the toast; the second close ends the
        // login, and its toast is the one the child sees (well after the first one's 3 s, even on a busy machine, so
        // it is not taken for a repeat).
        await Press(Twin.Host.Find("TapLoginLayer/loginDialog/card/closeBtn")!);
        await Real.WaitForLogAsync(missed);

        // The toast stands above the store's screen offered again.
        Twin.Host.Step(2);
        var first = Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ToastHostPath).Children.LastOrDefault(c => c.ActiveSelf);
        Assert.NotNull(first);
        await Shot("login-closed-offered-again", Notice, Grown(Real.ToWindow(first), 12));
        await Task.Delay(5000);
        Twin.Host.Advance(TimeSpan.FromSeconds(5));
        await Press(Twin.Host.Find("TapLoginLayer/loginDialog/card/closeBtn")!);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Real.LogCount(missed) < 2 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(30);
        }

        Assert.Equal(2, Real.LogCount(missed));

        // The toast itself still changes during its life on a busy machine, so its bar is masked; the log says it
        // was asked for, and the picture shows it.
        Twin.Host.Step(2);
        var toast = Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ToastHostPath).Children.LastOrDefault(c => c.ActiveSelf);
        Assert.NotNull(toast);
        await Shot("login-closed-toast", Notice, Grown(Real.ToWindow(toast), 12));
        AssertPictures();
    }

    /// <summary>Sixteen days of play before the start, so the charts show fourteen full days and two fall off.</summary>
    private static void SeedProgress(string folder, bool todayPlayedOut)
    {
        using var p = global::Playroom.Shell.Parents.ProgressStore.Open(folder);
        var today = new DateOnly(2026, 12, 23);
        string[] games = ["PoetryRepair", "GuessRiddle", "IdiomFill", "Calculation"];
        for (var back = 15; back >= 1; back--)
        {
            var day = today.AddDays(-back);
            for (var q = 0; q < 3 + ((back * 7) % 9); q++)
            {
                p.Answered(day, games[(q + back) % games.Length], firstTry: (q + back) % 3 != 0, 0);
            }

            for (var k = 0; k < back % 3; k++)
            {
                p.PuzzleFinished(day, 0);
            }

            p.AddPlaySeconds(day, "Calculation", 60 * (5 + ((back * 11) % 17)));
            p.AddPlaySeconds(day, "PicturePuzzle", 60 * (back % 4) * 3);
        }

        if (todayPlayedOut)
        {
            p.AddPlaySeconds(today, "PoetryRepair", 60 * 16);
        }

        // Characters written on some of the days, with their stars.
        using var record = global::Playroom.Shell.LearningRecord.Open(folder);
        for (var back = 15; back >= 1; back--)
        {
            for (var k = 0; k < back % 4; k++)
            {
                record.Writing.Finished(today.AddDays(-back), "一人口日"[k].ToString(), 1 + ((back + k) % 3), 0, 0);
            }
        }
    }

    [Fact]
    public async Task TheParentsCornerBehindItsGate()
    {
        seedFolder = folder => SeedProgress(folder, todayPlayedOut: false);
        await LaunchAsync(laterStart: true);
        await Press(Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath));
        var opener = Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<global::Playroom.Shell.Parents.ParentsCornerOpener>();
        var gate = opener.Gate!;
        await Shot("parents-gate", Notice);
        await AnswerGate(gate, right: true);
        var corner = opener.Corner!;
        Assert.True(corner.GameObject.ActiveSelf, "the twin's corner did not open");
        await Shot("parents-progress", Notice);
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.FiltersPath + "/f4"));
        await Shot("parents-progress-sums", Notice);
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.SettingsTabPath));
        await Shot("parents-settings", Notice);
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.ClearButtonPath));
        await Shot("parents-clear-confirm", Notice);
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.ConfirmCancelPath));

        // The export says where its file went (a temporary folder and the time: masked).
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.ExportButtonPath));
        Assert.True(corner.ExportedOpen, "the twin's export did not say where it went");
        await Shot("parents-export", Notice, corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.ExportedTextPath));
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.ExportedOkPath));
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.WithdrawButtonPath));
        Assert.True(corner.WithdrawOpen, "the twin's withdrawal asks nothing");
        await Shot("parents-withdraw-confirm", Notice);
        AssertPictures();

        // Confirmed, in the real program: its files go (the log file too) and it starts over as a first start.
        var loads = Real.LogCount(global::Playroom.Media.GameLoad.InitializeLogText);
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.WithdrawSurePath));
        await Real.WaitForLogAsync("DataControls: every file of the program in the data folder is deleted; starting over as a first start");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Real.LogCount(global::Playroom.Media.GameLoad.InitializeLogText) == loads && DateTime.UtcNow < deadline)
        {
            await Task.Delay(30);
        }

        Assert.True(Real.LogCount(global::Playroom.Media.GameLoad.InitializeLogText) > loads, "the real program did not build its first scene again:\n" + Real.OutputText);
        var log = File.ReadAllText(Path.Combine(data, "logs", "childrengame.log"));
        Assert.DoesNotContain("First frame on screen", log, StringComparison.Ordinal);
        Assert.Contains("starting over as a first start", log, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, global::Playroom.Platform.TapLoginStandIn.CacheFileName)), "the login token stayed");

        // The twin's own files lie in the same folder and are not the program's: they stay.
        Assert.True(Directory.Exists(TwinFolder) && File.Exists(Path.Combine(data, "twin.db")), "files that are not the program's went too");
        Twin.Host.Step(3);
        Assert.True(Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.LoginPanelPath).ActiveSelf, "the twin did not start over");
    }

    [Fact]
    public async Task TheGateRestsAMinuteAfterThreeWrongAnswers()
    {
        await LaunchAsync(laterStart: true);
        await Press(Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath));
        var gate = Twin.Gate;
        for (var k = 0; k < global::Playroom.Shell.Parents.ParentGate.Tries; k++)
        {
            await AnswerGate(gate, right: false);
        }

        Assert.True(gate.Paused, "the twin's gate does not rest");

        // The seconds count down on the real clock: their line is masked.
        await Shot("parents-gate-pause", Notice, gate.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentGate.SumPath));
        AssertPictures();
    }

    /// <summary>Types the gate's answer (or one more) on its keypad in both windows and presses OK.</summary>
    private async Task AnswerGate(global::Playroom.Shell.Parents.ParentGate gate, bool right)
    {
        foreach (var digit in (gate.Answer + (right ? 0 : 1)).ToString(CultureInfo.InvariantCulture))
        {
            await Press(gate.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentGate.KeypadPath + "/k" + digit));
        }

        await Press(gate.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentGate.OkPath));
    }

    [Fact]
    public async Task TwoChildrenThePickerTheProfileCardAndTheCornersChildSelector()
    {
        // An elder sister with a fortnight of play, and a younger brother added since.
        seedFolder = folder =>
        {
            SeedProgress(folder, todayPlayedOut: false);
            using var store = SqliteKeyValueStore.Open(folder == data ? Path.Combine(data, "prefs.db") : Path.Combine(data, "twin.db"));
            using var book = global::Playroom.Shell.Profiles.ProfileBook.Open(folder, store);
            book.Rename(1, "姐姐");
            var brother = book.Add("弟弟", 1, global::Playroom.Shell.Profiles.AgeBand.Young)!;
            book.Switch(brother.Id);
            book.Store.SetInt(global::Playroom.Shell.StoredKeys.TiLi, 12);
        };
        await LaunchAsync(laterStart: true);
        var picker = Twin.Lobby.profilePicker;
        Assert.True(picker is { IsOpen: true }, "the twin shows no picker");

        // The kit's 2-second note at the top of a later start goes first.
        await Task.Delay(2500);
        await Shot("profile-picker", Notice);
        await Press(picker!.GameObject.FindRequired(global::Playroom.Shell.Profiles.ProfilePicker.KidPath(1)));
        await Shot("lobby-profile-card", Notice);

        await Press(Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath));
        var opener = Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<global::Playroom.Shell.Parents.ParentsCornerOpener>();
        var gate = opener.Gate!;
        foreach (var digit in gate.Answer.ToString(CultureInfo.InvariantCulture))
        {
            await Press(gate.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentGate.KeypadPath + "/k" + digit));
        }

        await Press(gate.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentGate.OkPath));
        var corner = opener.Corner!;
        Assert.True(corner.GameObject.ActiveSelf, "the twin's corner did not open");
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.ChildPickPath));
        await Shot("parents-child-selector", Notice);
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.MenuItemPath(0)));
        Assert.True(corner.Shown.Sum(d => d.AnsweredIn(null)) > 0, "the sister's record is not on show");
        await Press(corner.GameObject.FindRequired(global::Playroom.Shell.Parents.ParentsCorner.ChildrenTabPath));
        await Shot("parents-children", Notice);
        AssertPictures();
    }

    [Fact]
    public async Task TheRestScreenOnceTodaysPlayIsDone()
    {
        seedFolder = folder => SeedProgress(folder, todayPlayedOut: true);
        seedPrefs = p => p.SetInt(global::Playroom.Shell.StoredKeys.PlayLimitMinutes, 15);
        await LaunchAsync(laterStart: true);
        var opener = Twin.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<global::Playroom.Shell.Parents.ParentsCornerOpener>();
        Assert.True(Twin.Host.StepUntil(() => opener.Rest is { IsShowing: true }, 200), "the twin shows no rest screen");

        // The kit's 2-second note at the top of a later start goes first.
        await Task.Delay(2500);
        await Shot("rest", Notice);
        AssertPictures();
    }

    [Fact]
    public async Task TheNoticeTwoMinutesBeforeTheDailyLimitOverAGame()
    {
        // Played today up to a few seconds before the notice; the limit is 15 minutes.
        const int played = (15 * 60) - (int)global::Playroom.Shell.Parents.PlayLimit.WarningSeconds - 4;
        seedFolder = folder =>
        {
            using var p = global::Playroom.Shell.Parents.ProgressStore.Open(folder);
            p.AddPlaySeconds(new DateOnly(2026, 12, 23), "Calculation", played);
        };
        seedPrefs = p => p.SetInt(global::Playroom.Shell.StoredKeys.PlayLimitMinutes, 15);
        await LaunchAsync(laterStart: true);
        await Open(6);
        await Real.WaitForLogAsync("minutes of today's play left");
        Assert.True(
            Twin.Host.StepUntil(() => global::Playroom.Shell.Lobby.ChildrenHintPanel.Instance!.MessageCache.Contains(global::Playroom.Shell.Parents.PlayLimit.WarningText), 1200),
            "the twin gives no notice");
        await Shot("limit-warning", Notice);
        AssertPictures();
    }

    /// <summary>The window rectangle holding all the objects.</summary>
    private RectF Around(params GameObject[] objects)
    {
        var rects = objects.Select(Real.ToWindow).ToList();
        var x0 = rects.Min(r => r.X);
        var y0 = rects.Min(r => r.Y);
        var x1 = rects.Max(r => r.X + r.Width);
        var y1 = rects.Max(r => r.Y + r.Height);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // A design rectangle (top-down) in window pixels.
    private RectF DesignToWindow(RectF r)
    {
        var (x0, y0) = Real.ToWindow(new System.Numerics.Vector2(r.X, 1080 - r.Y));
        var (x1, y1) = Real.ToWindow(new System.Numerics.Vector2(r.Right, 1080 - r.Bottom));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static RectF Grown(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    /// <summary>Asks for a hint in both apps and takes the picture once the tile glows; the tile and the gap it leans to move.</summary>
    private async Task PressHintAsync(global::Playroom.Games.Puzzle.PicturePuzzle p)
    {
        var help = p.GameObject.GetRequiredComponent<global::Playroom.Games.Puzzle.PuzzleHelp>();
        await Press(p.GameObject.FindRequired(global::Playroom.Games.Puzzle.PuzzleHelp.HintButtonPath));
        Assert.True(Twin.Host.StepUntil(() => !help.Thinking, 6000, 5), "the twin's hint never came");
        Twin.Host.Step(2);
        Assert.Single(Enumerable.Range(0, 16), i => p.cellList[i % 4, i / 4].GameObject.Find(global::Playroom.Games.Puzzle.PuzzleHelp.GlowPath) is { ActiveSelf: true });

        // The solver may pick any of equally short ways home, so the glowing tile is any one next to the gap.
        var gap = p.kongCell!.nowPos;
        var around = new[] { (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1) }
            .Select(d => (X: gap.x + d.Item1, Y: gap.y + d.Item2))
            .Where(c => c.X is >= 0 and < 4 && c.Y is >= 0 and < 4)
            .Select(c => p.cellList[c.X, c.Y].GameObject)
            .ToArray();

        // The first hint of a run logs where its tables came from once the answer is found.
        await Real.WaitForLogAsync("PuzzleHint: tables", 120);
        await Shot("puzzle-hint", p.useTimeTxt!.GameObject, Grown(Around(around), 12));
    }

    /// <summary>Starts the twin and the real program with the same settings; a later start has logged in before.</summary>
    private async Task LaunchAsync(bool laterStart, int tili = 30, params (string Key, string Value)[] settings)
    {
        Directory.CreateDirectory(data);
        var all = new Dictionary<string, string>
        {
            ["AdSplashSeconds"] = "0",
            [global::Playroom.Util.GameRandom.SeedSetting] = Seed,
            ["StartTime"] = Start,
            ["TimeZone"] = Zone,
            [global::Playroom.Games.HowToPlay.Setting] = "false",
            ["ExportFolder"] = Path.Combine(data, "documents"),
        };
        foreach (var (k, v) in settings)
        {
            all[k] = v;
        }

        var store = SqliteKeyValueStore.Open(Path.Combine(data, "prefs.db"));
        if (laterStart)
        {
            store.SetInt("IsLogin", 345678);
            global::Playroom.Tests.GameHarness.SeedConsent(store);
            store.SetInt("TiLi", tili);
            // The last stamina grant just now (local time), so no time-based grant changes the count.
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.Parse(Start, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal), TimeZoneInfo.FindSystemTimeZoneById(Zone));
            store.SetString("tiliTime", local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        }

        seedPrefs?.Invoke(store);
        store.Dispose();
        File.Copy(Path.Combine(data, "prefs.db"), Path.Combine(data, "twin.db"));
        Directory.CreateDirectory(TwinFolder);
        seedFolder?.Invoke(data);
        seedFolder?.Invoke(TwinFolder);

        content = await ContentHost.StartAsync(Path.Combine(AppContext.BaseDirectory, "content"));
        var twinSettings = new AppSettings { [ContentServerHost.BaseUrlSetting] = content.BaseAddress.ToString() };
        foreach (var (k, v) in all)
        {
            twinSettings[k] = k == "AdSplashSeconds" ? "0" : v;
        }

        twin = new GameHarness(
            SqliteKeyValueStore.Open(Path.Combine(data, "twin.db")),
            utcStart: DateTime.Parse(Start, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal),
            zone: TimeZoneInfo.FindSystemTimeZoneById(Zone),
            settings: twinSettings,
            dataFolder: TwinFolder).Start();
        if (laterStart && !all.ContainsKey("AntiAddictionOutcome"))
        {
            // (A refused check keeps the lobby waiting behind its dialog.)
            Assert.True(Twin.Host.StepUntil(() => !Twin.Find("bg/LoginPanel").ActiveSelf, 600, 5), "the twin's lobby never became ready");
            Twin.Host.Advance(TimeSpan.FromSeconds(1));
        }

        real = await RealWindow.StartAsync(data, all.Select(kv => $"--{kv.Key}={kv.Value}").ToArray());
        Real.Park();

        // The lobby takes presses once its loading bar has filled: wait for the picture to stand still.
        var (_, ready) = await Real.SettledAsync([Real.ToWindow(Twin.LobbyObject.FindRequired(Notice))], 20);
        Assert.True(ready, "the window never settled after the start:\n" + Real.OutputText);
    }

    private async Task<GameObject> Open(int game)
    {
        var button = Twin.Find("bg/Games/game" + game);
        var (stamina, saved) = (GameData.Instance.Tili, Real.LogCount("体力已保存"));
        await Press(button);
        if (GameData.Instance.Tili < stamina)
        {
            // The twin paid for the game, so the window must have too.
            await PressAgainIfLost(button.Rect.World.Center, () => Real.LogCount("体力已保存") > saved, "game " + game);
        }

        return Twin.Find("bg/GamePanel").Children[^1];
    }

    /// <summary>Presses the object in both apps: first in the twin (so it moves on), then at the same point of the window.</summary>
    // A press the window took up in a slow frame used to land where the pointer had been parked since (see
    // RealWindow.Click). Where a lost press would spoil the rest of a test it is still checked: the twin has already
    // taken it, so only the real window is clicked again, and the retry is written to the test's output.
    private async Task PressAgainIfLost(System.Numerics.Vector2 at, Func<bool> answered, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (!answered() && DateTime.UtcNow < deadline)
        {
            await Task.Delay(30);
        }

        if (!answered())
        {
            log.WriteLine("the real window did not answer the press on " + what + "; pressed again");
            Real.Click(at);
            Real.Park();
            await Task.Delay(120);
        }
    }

    // For a press whose only sign is on the screen (a page that turns): the window's picture must change.
    private async Task PressUntilTheWindowChanges(GameObject target, string what)
    {
        var masks = new List<RectF> { Real.ToWindow(Twin.LobbyObject.Find(Notice)!) };
        var before = Real.Grab();
        var at = target.Rect.World.Center;
        await Press(target);
        await PressAgainIfLost(at, () => ScreenshotComparer.Differences(before, Real.Grab(), masks, 0).Count > 0, what);
    }

    private async Task Press(GameObject target)
    {
        var at = target.Rect.World.Center;
        Twin.Host.Click(target);
        Twin.Host.Step(2);
        Real.Click(at);
        Real.Park();
        await Task.Delay(120);
    }

    /// <summary>Confirms a right answer and takes the picture while its toast shows.</summary>
    private async Task Right(GameObject confirm, string name)
    {
        var before = Real.LogCount("恭喜你答对了");
        await Press(confirm);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Real.LogCount("恭喜你答对了") == before && DateTime.UtcNow < deadline)
        {
            await Task.Delay(30);
        }

        await Shot(name);

        // The confirm button again brings the next question; the toast goes before the next picture.
        await Press(confirm);
        await Task.Delay(3300);
        Twin.Host.Advance(TimeSpan.FromSeconds(3.3));
    }

    private async Task Keypad(GameObject screen, int value)
    {
        foreach (var digit in value.ToString(CultureInfo.InvariantCulture))
        {
            await Press(screen.FindRequired("bg/keypad/k" + digit));
        }
    }

    private async Task SolveAsync(global::Playroom.Games.Puzzle.PicturePuzzle p)
    {
        var centers = new System.Numerics.Vector2[16];
        var board = new int[16];
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                var c = p.cellList[x, y];
                centers[(y * 4) + x] = c.GameObject.Rect.World.Center;
                board[(y * 4) + x] = (c.oriPos.y * 4) + c.oriPos.x;
            }
        }

        var empty = (p.kongCell!.oriPos.y * 4) + p.kongCell.oriPos.x;
        var moves = PuzzleSolver.Solve(board, empty);
        log.WriteLine($"puzzle: {moves.Count} slides");
        foreach (var m in moves)
        {
            Twin.Host.Click(p.cellList[m % 4, m / 4].GameObject);
            Twin.Host.Step(1);
            Real.Click(centers[m]);
            await Task.Delay(40);
        }

        Real.Park();
        Assert.True(p.IsComplete(), "the twin's board is not home after the slides");
        await Real.WaitForLogAsync(global::Playroom.Games.Puzzle.PicturePuzzle.CompleteHint);
    }

    /// <summary>Waits for the window to settle and compares it with the reference; masks are twin paths or objects.</summary>
    private async Task Shot(string name, params object[] masks)
    {
        var largestSeen = 0;
        var rects = new List<RectF>();
        foreach (var m in masks)
        {
            if (m is RectF window)
            {
                rects.Add(window);
                continue;
            }

            var o = m as GameObject ?? Twin.Host.Find((string)m) ?? Twin.LobbyObject.Find((string)m);
            if (o == null)
            {
                failures.Add($"{name}: no object {m} to mask");
                continue;
            }

            rects.Add(Real.ToWindow(o));
        }

        var (picture, settled) = await Real.SettledAsync(rects);
        var actualPath = Path.Combine(FreshOutput.Value, name + ".png");
        File.WriteAllBytes(actualPath, picture.EncodeToPng());

        // Every text shown reads against what lies behind it.
        var (left, _) = Real.ToWindow(System.Numerics.Vector2.Zero);
        var (right, _) = Real.ToWindow(new System.Numerics.Vector2(1920, 0));
        failures.AddRange(ContrastCheck.Failures(name, Twin.Host, picture, DesignToWindow, (right - left) / 1920f, rects));
        var reference = Path.Combine(ReferenceFolder, name + ".png");
        if (!settled)
        {
            // Where it kept changing, so the mask that is missing can be told.
            await Task.Delay(250);
            var moving = ScreenshotComparer.Differences(picture, Real.Grab(), rects, 0);
            var box = moving.Count == 0 ? "nowhere between the last two grabs"
                : $"x {moving.Min(i => i % picture.Width)}..{moving.Max(i => i % picture.Width)}, y {moving.Min(i => i / picture.Width)}..{moving.Max(i => i / picture.Width)}";
            File.WriteAllBytes(Path.Combine(OutputFolder, name + ".moving.png"), ScreenshotComparer.DiffPicture(picture, moving, rects).EncodeToPng());
            failures.Add($"{name}: the window never stopped changing, at {box} (last picture {actualPath})");
        }

        var expected = File.Exists(reference) ? Texture2D.FromFile(reference) : null;
        var diff = expected == null ? [-1] : ScreenshotComparer.Differences(expected, picture, rects, ScreenshotComparer.ChannelTolerance, out largestSeen);
        var largest = expected == null ? 255 : largestSeen;
        var share = diff.Count / (double)(picture.Width * picture.Height);
        if (Update)
        {
            // A reference the new picture matches stays as it is, so a regeneration changes only what changed.
            Directory.CreateDirectory(ReferenceFolder);
            var same = expected != null && expected.Width == picture.Width && expected.Height == picture.Height && share <= ScreenshotComparer.PixelShareTolerance;
            if (!same)
            {
                File.Copy(actualPath, reference, overwrite: true);
            }

            summary.Add(name + (same ? ": reference kept" : ": reference written"));
            return;
        }

        if (expected == null)
        {
            failures.Add($"{name}: no reference picture {reference} (new picture {actualPath}; tools/screenshots/regen.sh makes them)");
            return;
        }
        summary.Add($"{name}: {diff.Count} pixels differ ({share:P3}), largest channel difference {largest}");
        if (expected.Width != picture.Width || expected.Height != picture.Height)
        {
            failures.Add($"{name}: {picture.Width}x{picture.Height}, the reference is {expected.Width}x{expected.Height} ({actualPath})");
        }
        else if (share > ScreenshotComparer.PixelShareTolerance)
        {
            File.Copy(reference, Path.Combine(OutputFolder, name + ".reference.png"), overwrite: true);
            var diffPath = Path.Combine(OutputFolder, name + ".diff.png");
            File.WriteAllBytes(diffPath, ScreenshotComparer.DiffPicture(picture, diff, rects).EncodeToPng());
            failures.Add($"{name}: {diff.Count} pixels differ ({share:P3}); see {actualPath} and {diffPath}");
        }
    }

    private void AssertPictures()
    {
        foreach (var s in summary)
        {
            log.WriteLine(s);
        }

        File.AppendAllLines(Path.Combine(OutputFolder, "summary.txt"), summary);
        foreach (var line in Real.Output.Where(l => l.Contains("Failed to package", StringComparison.Ordinal) || l.Contains("font: no glyph", StringComparison.Ordinal)))
        {
            failures.Add("the atlas lost a glyph: " + line);
        }

        Assert.True(failures.Count == 0, string.Join('\n', failures) + "\nprogram output:\n" + Real.OutputText);
    }
}
