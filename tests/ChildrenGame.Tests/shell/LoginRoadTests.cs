using Playroom.Account;
using Playroom.Platform;
using Playroom.Platform.Json;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Playroom.Tests.Account;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Shell;

public sealed class LoginRoadTests : OwnProcessTest, IDisposable
{
    private const string Agree = "bg/YinSiPanel/panel/AgreePanel/btn_agree";
    private const string Refuse = "bg/YinSiPanel/panel/AgreePanel/btn_close";
    private const string Authorise = "TapLoginLayer/loginDialog/card/authoriseBtn";
    private const string CloseLogin = "TapLoginLayer/loginDialog/card/closeBtn";
    private const string KitButton = "AntiAddictionLayer/kitDialog/card/okBtn";

    /// <summary>
    /// Disposed after the game, so a server the game may still be waiting on outlives it.
    /// </summary>
    private readonly List<IDisposable> cleanup = [];
    private GameHarness? game;

    public void Dispose()
    {
        game?.Dispose();
        cleanup.ForEach(c => c.Dispose());
    }

    private static TapLoginStandIn LoginSdk => (TapLoginStandIn)TapSdk.Login;

    private static AntiAddictionStandIn Kit => (AntiAddictionStandIn)TapSdk.AntiAddiction;

    [Fact]
    public void FirstStartGoesThroughConsentLoginGuestIdAndTheCheckAndALaterStartOnlyChecks()
    {
        // A database file rather than a memory store, because the second start must reopen by path
        // what the first one wrote.
        var dbPath = Path.Combine(Directory.CreateTempSubdirectory("login-road-").FullName, "prefs.db");
        game = new GameHarness(SqliteKeyValueStore.Open(dbPath)).Start();
        // The store token is cached in this folder, so it is kept to hand to the second start.
        var folder = game.DataFolder;
        Assert.True(game.Find("bg/LoginPanel").ActiveSelf);
        Assert.False(game.Find("bg/YinSiPanel").ActiveSelf);

        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);

        game.PassGate();
        // The consent panel shows a frame after the gate is passed, so a step is needed before it
        // can be checked or clicked.
        game.Host.Step(1);
        Assert.True(game.Find("bg/YinSiPanel/panel/AgreePanel").ActiveSelf);
        game.Click(Agree);
        Assert.False(game.Find("bg/YinSiPanel").ActiveSelf);
        Assert.True(LoginSdk.DialogShowing);
        game.Host.Click(Authorise);
        // The road from Authorise to the check takes no fixed number of frames, so the test waits
        // for its last result, the code the kit reports, and prints the log if none comes.
        Assert.True(game.Host.StepUntil(() => Kit.Reported.Count > 0, 600, 10), "the kit never reported: " + string.Join(" / ", game.LogSink.Lines.Select(l => l.Message)));
        game.Host.Advance(TimeSpan.FromSeconds(2.5));

        var id = Prefs.GetInt("IsLogin", -1);
        // A missing key reads as -1, which lies outside the range, so this also proves that an id
        // was stored. Both ends of the range are allowed.
        Assert.InRange(id, 100000, 999998);
        Assert.Equal(id, GameData.Instance.PlayerID);
        Assert.Equal(30, Prefs.GetInt("TiLi", -1));
        Assert.Equal(30, GameData.Instance.Tili);
        Assert.Equal("游客" + id, game.Find("bg/userInfo/userName").GetComponent<Text>()!.Value);
        Assert.False(game.Find("bg/LoginPanel").ActiveSelf);
        // The flag is true here, after a store login, and false in the tests where the guest has
        // no token. The id goes to the kit as culture-free text.
        Assert.Equal((true, id.ToString(System.Globalization.CultureInfo.InvariantCulture)), Kit.LastStartup);
        Assert.Equal([500], Kit.Reported);
        Assert.True(Kit.InGame);
        Assert.Equal(StoreApi.DevelopmentClientId, Kit.GameIdentifier);
        var log = game.LogSink;
        // The entries are fragments of lines: the result line is cut after its success value, and
        // "--sex--headurl" expects nothing between the two labels, as the profile brings no
        // gender.
        foreach (var line in new[] { "请求tap登录", "开始验证登录", "验证登录结果{\"success\":true", "登录验证成功，获取信息：u", "--nickname小小探险家", "--sex--headurl", global::Playroom.Account.TapTapManager.NoGenderText, "检测实名认证", "玩家登录后判断当前玩家可以进行游戏" })
        {
            Assert.True(log.Contains(LogLevel.Info, line), "missing log line " + line);
        }

        AssertTokenKeptButNeverLogged(folder, log);

        // The next harness gets the same database and data folder, so it finds the guest id, the
        // consent and the cached token and has no reason to ask for them again.
        game.Dispose();
        game = new GameHarness(SqliteKeyValueStore.Open(dbPath), dataFolder: folder).Start();
        Assert.True(game.Host.StepUntil(() => Kit.Reported.Count > 0, 600, 10), "the kit never reported on the later start");
        game.Host.Advance(TimeSpan.FromSeconds(2.5));

        Assert.Equal(0, LoginSdk.DialogsOpened);
        Assert.False(game.Find("bg/LoginPanel").ActiveSelf);
        Assert.Equal("游客" + id, game.Find("bg/userInfo/userName").GetComponent<Text>()!.Value);
        Assert.Equal((true, id.ToString(System.Globalization.CultureInfo.InvariantCulture)), Kit.LastStartup);
        Assert.False(game.LogSink.Contains(LogLevel.Info, "开始验证登录"));
        // The first start's "请求tap登录" is the beginning of this text, so the ending 11 is what
        // tells the later start's line apart.
        Assert.True(game.LogSink.Contains(LogLevel.Info, "请求tap登录11"));
    }

    [Fact]
    public void TheStaminaLabelShowsTheThirtyPointsOfTheFirstLogin()
    {
        // A child who played one game before logging in: the login sets the count back to 30.
        var store = new MemoryKeyValueStore();
        store.SetInt("TiLi", 29);
        game = FirstStart(new AppSettings(), store: store);
        // The component is fetched once, before the login, and read again at the end, so the test
        // proves that the label on screen is updated and not just the stored count.
        var label = game.Find(Playroom.Shell.Lobby.ChildrenGame.TiliTextPath).GetComponent<Text>()!;
        Assert.Equal("29", label.Value);

        game.Host.Click(Authorise);
        Assert.True(game.Host.StepUntil(() => Kit.Reported.Count > 0, 600, 10));
        game.Host.Advance(TimeSpan.FromSeconds(2.5));

        Assert.False(game.Find("bg/LoginPanel").ActiveSelf);
        Assert.Equal(30, GameData.Instance.Tili);
        // Read through game.Store and not through the store passed in, because the stamina now
        // belongs to the first child's part of it.
        Assert.Equal(30, game.Store.GetInt("TiLi"));
        Assert.Equal("30", label.Value);
    }

    [Fact]
    public void ALaterStartGivesTheTemplateLoginButtonNoHandler()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsLogin", 222222);
        global::Playroom.Tests.GameHarness.SeedConsent(store);
        // NoRealName keeps the guest out, so the login panel stays up and its button can still be
        // clicked. With an admitted guest the panel would be gone and the click would prove
        // nothing.
        game = new GameHarness(store, settings: Settings(("AntiAddictionOutcome", "NoRealName"))).Start();
        game.Host.Step(3);

        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.Host.Step(2);

        Assert.False(game.Find("bg/YinSiPanel").ActiveSelf);
        Assert.Equal(0, LoginSdk.DialogsOpened);
    }

    /// <summary>A device whose parent agreed to no stored version (the policy of before) or to an older one.</summary>
    public static TheoryData<int?> OlderConsents => [null, 0, Playroom.Shell.PolicyConsent.Version - 1];

    [Theory]
    [MemberData(nameof(OlderConsents))]
    public void ANewerPolicyVersionAsksAParentAgainThroughTheGateAndKeepsTheGuest(int? agreed)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsLogin", 456789);
        store.SetInt("TiLi", 12);
        // With null the key is never written, which must count as no consent, just like an older
        // number.
        if (agreed is { } v)
        {
            store.SetInt(Playroom.Shell.StoredKeys.ConsentVersion, v);
        }

        game = new GameHarness(store).Start();
        game.Host.Advance(TimeSpan.FromSeconds(2));

        // Nothing goes on until a parent has agreed again: no check, the strip says why.
        Assert.Equal(0, Kit.Startups);
        Assert.True(game.Find("bg/LoginPanel").ActiveSelf);
        Assert.Equal(Playroom.Shell.Lobby.ChildrenGame.PolicyChangedText, game.Find(Playroom.Shell.Lobby.ChildrenGame.LoginTitlePath).GetComponent<Text>()!.Value);
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        Assert.True(game.Gate.IsOpen);
        Assert.False(game.Find("bg/YinSiPanel").ActiveSelf);

        // A wrong answer brings another question, not the consent.
        game.AnswerGate(right: false);
        Assert.False(game.Find("bg/YinSiPanel").ActiveSelf);
        game.PassGate();
        game.Host.Step(1);
        Assert.True(game.Find("bg/YinSiPanel").ActiveSelf);
        game.Click(Agree);
        Assert.True(game.Host.StepUntil(() => !game.Find("bg/LoginPanel").ActiveSelf, 600, 5), "the lobby never became ready");

        // The version and the moment are kept in the family's store, not the child's; the guest, the stamina (now the
        // first child's) and the store login stay as they were.
        Assert.Equal(Playroom.Shell.PolicyConsent.Version, store.GetInt(Playroom.Shell.StoredKeys.ConsentVersion));
        // The clock has moved on since the click on agree, while the lobby was becoming ready, so
        // the moment is compared with some slack.
        Assert.Equal(game.Host.Clock.UtcNow, Playroom.Shell.PolicyConsent.AgreedAt!.Value, TimeSpan.FromSeconds(5));
        Assert.False(game.Profiles.Store.Child.HasKey(Playroom.Shell.StoredKeys.ConsentVersion), "the consent went to one child's store");
        Assert.Equal(456789, store.GetInt("IsLogin"));
        Assert.Equal(12, game.Store.GetInt("TiLi"));
        Assert.Equal(0, LoginSdk.DialogsOpened);
        // The flag is false because this device holds a guest id but no store token; the check
        // runs on the id alone.
        Assert.Equal((false, "456789"), Kit.LastStartup);

        // The next start, with the consent of this version, asks nothing.
        game.Dispose();
        game = new GameHarness(store).Start();
        Assert.True(game.Host.StepUntil(() => !game.Find("bg/LoginPanel").ActiveSelf, 600, 5), "a later start with consent waits");
        // An opener without a gate shows that this start reached the lobby without putting the
        // parent's question.
        Assert.Null(global::Playroom.Shell.Registries.ChildrenGameApp.Instance.childrenGame!.GameObject.Find(Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath)!.GetComponent<Playroom.Shell.Parents.ParentsCornerOpener>()!.Gate);
    }

    [Fact]
    public void WithNoTokenAtAllTheKitStillChecksTheGuest()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsLogin", 333333);
        global::Playroom.Tests.GameHarness.SeedConsent(store);
        game = new GameHarness(store).Start();
        Assert.True(game.Host.StepUntil(() => Kit.Reported.Count > 0, 100));

        Assert.Equal((false, "333333"), Kit.LastStartup);
        Assert.False(game.LogSink.Contains(LogLevel.Info, "AntiAddiction:"));
    }

    /// <summary>
    /// The columns are the outcome, the code reported, whether the guest is let in, and whether the
    /// kit shows a dialog first. MinorAllowed, for example, shows its dialog and reports nothing
    /// until the button is clicked; then it reports 1095, the login panel goes and the id is
    /// stored. Admit reports 500 with no dialog.
    /// </summary>
    [Theory]
    [InlineData("Admit", 500, true, false)]
    [InlineData("MinorAllowed", 1095, true, true)]
    [InlineData("MinorOutsideHours", 1030, false, true)]
    [InlineData("NoRealName", 9002, false, true)]
    public void EachAntiAddictionOutcomeReportsItsCode(string outcome, int code, bool admitted, bool dialog)
    {
        game = FirstStart(Settings(("AntiAddictionOutcome", outcome)));
        game.Host.Click(Authorise);
        // Which comes first depends on the outcome, a dialog or a report, so the wait ends on
        // either, once the kit has been started.
        Assert.True(game.Host.StepUntil(() => Kit.Startups > 0 && (Kit.DialogShowing || Kit.Reported.Count > 0), 600, 10));

        Assert.Equal(dialog, Kit.DialogShowing);
        if (dialog)
        {
            Assert.Empty(Kit.Reported);
            game.Host.Click(KitButton);
        }

        game.Host.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Equal([code], Kit.Reported);
        Assert.Equal(admitted, Kit.InGame);
        Assert.Equal(!admitted, game.Find("bg/LoginPanel").ActiveSelf);
        // The guest id is kept only on admission; a guest turned away leaves no IsLogin behind.
        Assert.Equal(admitted, Prefs.HasKey("IsLogin"));
        Assert.Equal(code == 500, game.LogSink.Contains(LogLevel.Info, "玩家登录后判断当前玩家可以进行游戏"));
    }

    /// <summary>
    /// Each row holds a name for failure messages, the HTTP status, the body and a fragment the log
    /// must contain. Status 0 is no real status: it picks the server that never answers. Some bad
    /// bodies are logged as the verification result, while error statuses, silence and a success
    /// without data end in the login error line.
    /// </summary>
    public static TheoryData<string, int, string, string> ReplyKinds() => new()
    {
        { "success false", 200, "{\"success\":false}", "验证登录结果{\"success\":false}" },
        { "no data", 200, "{\"success\":true}", "TapTap登录出错：" },
        { "data without unionid", 200, "{\"success\":true,\"data\":{\"name\":\"n\",\"gender\":\"g\"}}", "验证登录结果" },
        { "not JSON", 200, "<html>busy</html>", "验证登录结果<html>busy</html>" },
        { "a JSON array", 200, "[]", "验证登录结果[]" },
        { "status 401", 401, "{}", "TapTap登录出错：" },
        { "status 500", 500, "{}", "TapTap登录出错：" },
        { "never answers", 0, "", "TapTap登录出错：" },
    };

    [Theory]
    [MemberData(nameof(ReplyKinds))]
    public async Task AnUnverifiedProfileLeavesTheLobbyWaitingWithAUsableLoginButton(string kind, int status, string body, string logLine)
    {
        Uri address;
        CannedStore? canned = null;
        if (status == 0)
        {
            var silent = new SilentServer();
            cleanup.Add(silent);
            address = silent.BaseAddress;
        }
        else
        {
            // Its disposal is asynchronous, so it can't go in the cleanup list and is awaited in
            // the finally block instead.
            canned = await CannedStore.StartAsync(status, body);
            address = canned.BaseAddress;
        }

        try
        {
            var folder = Directory.CreateTempSubdirectory("childrengame-data-").FullName;
            // Must be written before the start: with a cached token the login opens no dialog and
            // goes straight to verification, which is the step under test.
            WriteCachedToken(folder, "cached-token", "cached-key");
            // The short timeout lets the silent server's case end in an error soon, without
            // holding up the test.
            game = FirstStart(Settings((StoreApi.BaseUrlSetting, address.ToString()), (StoreApi.TimeoutSetting, "1")), folder);

            Assert.Equal(0, LoginSdk.DialogsOpened);
            Assert.True(game.LogSink.Contains(LogLevel.Info, logLine), kind + ": no log line " + logLine);
            Assert.False(game.LogSink.Contains(LogLevel.Info, "登录验证成功"));
            Assert.Contains(TapTapManager.LoginMissedText, ChildrenHintPanel.Instance!.MessageCache);
            AssertWaitingWithUsableLoginButton();
        }
        finally
        {
            if (canned != null)
            {
                await canned.DisposeAsync();
            }
        }
    }

    [Fact]
    public void ATokenWithTheWrongKeyIsRefusedByTheStoreStandIn()
    {
        var folder = Directory.CreateTempSubdirectory("childrengame-data-").FullName;
        game = new GameHarness(dataFolder: folder);
        // The token is a real one and its key is dropped, so the wrong key is the one thing that
        // can cause the refusal.
        var (token, _) = global::Playroom.Desktop.LocalServers.Store!.Issue();
        WriteCachedToken(folder, token, "forged-key");
        // The count carries over from one start to the next, so the test compares it with its
        // value before and expects one more.
        var refusedBefore = global::Playroom.Desktop.LocalServers.Store.Refused;
        game.Dispose();
        game = FirstStart(new AppSettings(), folder);

        Assert.Equal(refusedBefore + 1, global::Playroom.Desktop.LocalServers.Store!.Refused);
        Assert.True(game.LogSink.Contains(LogLevel.Info, "TapTap登录出错："));
        AssertWaitingWithUsableLoginButton();
    }

    [Theory]
    [InlineData("close")]
    [InlineData("fail")]
    [InlineData("click close")]
    public void AStoreLoginThatEndsInAnErrorIsOfferedTwiceThenEndsQuietly(string how)
    {
        game = FirstStart(how == "click close" ? new AppSettings() : Settings((TapLoginStandIn.ResultSetting, how)));
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            // On the second pass this proves that the first error brought the dialog back.
            Assert.True(LoginSdk.DialogShowing, "attempt " + attempt);
            switch (how)
            {
                case "close":
                    game.Host.Advance(TimeSpan.FromSeconds(TapLoginStandIn.SelfCloseSeconds + 0.1));
                    break;
                case "fail":
                    game.Host.Click(Authorise);
                    break;
                default:
                    game.Host.Click(CloseLogin);
                    break;
            }
        }

        // Gives a third offer a few frames in which to appear, so that the count of two below
        // means something.
        game.Host.Step(5);
        Assert.False(LoginSdk.DialogShowing);
        Assert.Equal(2, LoginSdk.DialogsOpened);
        Assert.False(game.LogSink.Contains(LogLevel.Info, "开始验证登录"));
        AssertWaitingWithUsableLoginButton();
    }

    [Fact]
    public void ConsentOpenedRefusedAndOpenedAgainBuildsTheSeventeenBlocksOnce()
    {
        game = new GameHarness().Start();
        var panel = ChildrenGameApp.Instance.YinSiPanel!;
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step(1);
        game.Click(Refuse);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(game.Find("bg/LoginPanel").ActiveSelf);
        Assert.Equal(0, LoginSdk.DialogsOpened);

        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);

        game.PassGate();
        game.Host.Step(1);

        // The child named "item" is the hidden template the blocks are made from. The panel has
        // been opened twice by now, so building again on the second opening would show up as extra
        // blocks.
        var blocks = panel.Content!.Children.Where(c => c.Name != "item").ToList();
        Assert.Equal(Enumerable.Range(1, 17).Select(n => "yinsi_" + n), blocks.Select(b => b.Name));
        Assert.All(blocks, b => Assert.True(b.ActiveSelf));
        Assert.False(panel.txtItem!.ActiveSelf);
        // blocks[16] is yinsi_17, as the list counts from zero. The expected text goes through the
        // same steps as the shown one: trailing white space trimmed, then the settings filled in.
        Assert.Equal(
            PolicyText.Fill(Engine.Resources.ResourceStore.LoadText("Res/yinsi_17")!.TrimEnd(), AppSettings.Current),
            blocks[16].GetComponent<Text>()!.Value);
        // The loader's start line is logged at error level by design; nothing else may be.
        Assert.DoesNotContain(game.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message != Playroom.Media.GameLoad.InitializeLogText);
    }

    [Fact]
    public void TheTextViewOpensFromTheDialogAndItsHintComesAfterOneSecondEvenWhenAgreedAtOnce()
    {
        game = new GameHarness().Start();
        var panel = ChildrenGameApp.Instance.YinSiPanel!;
        // Fails unless the list holds exactly one object, and hands that one back.
        var tip = Assert.Single(panel.obj_list);
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step(1);
        game.Click("bg/YinSiPanel/panel/AgreePanel/readBtn");
        Assert.True(panel.obj_yinsi!.ActiveSelf);
        Assert.False(tip.ActiveSelf);
        game.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.True(tip.ActiveSelf);
        game.Click("bg/YinSiPanel/panel/TextPanel/bg/btn_close");
        Assert.False(panel.obj_yinsi.ActiveSelf);
        Assert.False(tip.ActiveSelf);

        game.Click(Agree);
        Assert.True(LoginSdk.DialogShowing);
        // A closed store login is offered a second time, so it takes two clicks to get back to a
        // lobby whose login button can be used.
        game.Host.Click(CloseLogin);
        game.Host.Click(CloseLogin);
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step(1);
        // This time the text view is not opened before agreeing, yet the tip must still appear a
        // second later.
        game.Click(Agree);
        Assert.False(tip.ActiveSelf);
        game.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.True(tip.ActiveSelf);
    }

    /// <summary>
    /// Returns with consent just agreed and one more frame run, so by default the store dialog is
    /// waiting; with a cached token the login goes on without it. A null folder or store leaves the
    /// choice to the harness.
    /// </summary>
    private GameHarness FirstStart(AppSettings settings, string? folder = null, IKeyValueStore? store = null)
    {
        var g = new GameHarness(store, settings: settings, dataFolder: folder).Start();
        g.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        g.PassGate();
        g.Host.Step(1);
        g.Click(Agree);
        g.Host.Step(1);
        return g;
    }

    /// <summary>
    /// Lets time pass first, so that a late admission would be caught, then checks that no id was
    /// stored and no check started. It ends by going through the gate to the consent again, which
    /// proves the button works but leaves that panel open, so call it last.
    /// </summary>
    private void AssertWaitingWithUsableLoginButton()
    {
        game!.Host.Advance(TimeSpan.FromSeconds(2.5));
        Assert.True(game.Find("bg/LoginPanel").ActiveSelf);
        Assert.True(game.Find(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath).ActiveInHierarchy);
        Assert.False(Prefs.HasKey("IsLogin"));
        Assert.Equal(0, Kit.Startups);
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step(1);
        Assert.True(game.Find("bg/YinSiPanel/panel/AgreePanel").ActiveInHierarchy);
    }

    private static void WriteCachedToken(string folder, string token, string key)
    {
        var json = JsonValue.CreateObject();
        json["kid"] = "k1";
        json["access_token"] = token;
        json["mac_key"] = key;
        File.WriteAllText(Path.Combine(folder, TapLoginStandIn.CacheFileName), json.ToJson());
    }

    private static void AssertTokenKeptButNeverLogged(string folder, MemoryLogSink log)
    {
        var cached = JsonValue.Parse(File.ReadAllText(Path.Combine(folder, TapLoginStandIn.CacheFileName)))!;
        var token = (string)cached["access_token"];
        var key = (string)cached["mac_key"];
        // Checked first, because the search through the log means something only with a real token
        // and key to look for.
        Assert.False(string.IsNullOrEmpty(token) || string.IsNullOrEmpty(key));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal) || l.Message.Contains(key, StringComparison.Ordinal));
        // Owner read and write and nothing more, which is mode 600. File.GetUnixFileMode throws on
        // Windows, so the test that calls this needs a Unix system.
        Assert.Equal(
            UnixFileMode.UserRead | UnixFileMode.UserWrite,
            File.GetUnixFileMode(Path.Combine(folder, TapLoginStandIn.CacheFileName)));
    }

    /// <summary>
    /// Starts from default settings and changes just the given keys; if a key is given twice, the
    /// later value wins.
    /// </summary>
    private static AppSettings Settings(params (string Key, string Value)[] pairs)
    {
        var s = new AppSettings();
        foreach (var (k, v) in pairs)
        {
            s[k] = v;
        }

        return s;
    }
}
