using System.Globalization;
using Playroom.Account;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Scene;
using Engine.Storage;
using LobbyScreen = Playroom.Shell.Lobby.ChildrenGame;

namespace Playroom.Tests.Play;

/// <summary>What the child is told when a video or the store login does not go as hoped, and where ads may show.</summary>
public sealed class FeedbackTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Serves both as the harness clock and as the stored tiliTime, so no time has gone by since
    /// that stamp when a game starts.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc);
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    private GameHarness Start(int tili, AppSettings? settings = null, bool loggedIn = false)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("TiLi", tili);
        // The invariant culture keeps the stored text the same whatever the machine's regional
        // settings.
        store.SetString("tiliTime", Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        if (loggedIn)
        {
            store.SetInt("IsLogin", 345678);
            global::Playroom.Tests.GameHarness.SeedConsent(store);
        }

        game = new GameHarness(store, Now, settings: settings).Start();
        return game;
    }

    private static bool Toast(string text) => ChildrenHintPanel.Instance!.MessageCache.Contains(text);

    /// <summary>
    /// The fourth value is the heart count afterwards, from a start of 0. A watched video pays 5:
    /// from the stamina button all 5 stay, while from a game tap the game opens and takes one,
    /// leaving 4. A closed or failed video pays nothing.
    /// </summary>
    [Theory]
    [InlineData("game", "watch", LobbyScreen.VideoRewardText, 4, true)]
    [InlineData("stamina", "watch", LobbyScreen.VideoRewardText, 5, false)]
    [InlineData("game", "close", LobbyScreen.VideoClosedText, 0, false)]
    [InlineData("game", "fails", LobbyScreen.VideoFailedText, 0, false)]
    public void EachVideoOutcomeGetsAToastAndAPaidOutVideoOpensTheTappedGame(string from, string how, string toast, int tili, bool puzzleOpens)
    {
        var g = Start(0, how == "fails" ? new AppSettings { ["AdRewardFails"] = "true" } : null);
        // With no hearts, tapping the game brings up the stamina panel instead of the game, so
        // both routes go on through the same sureBtn.
        g.Click(from == "game" ? "bg/Games/game1" : "bg/userInfo/tiliImg");
        g.Click("bg/TiliPanel/bg/sureBtn");
        var ads = (AdStandIn)AdDispatcher.Instance;
        if (how == "fails")
        {
            g.Host.Step(2);
        }
        else if (how == "close")
        {
            g.Host.Advance(TimeSpan.FromSeconds(2));
            g.Host.Click(g.Host.Find("AdLayer/video/closeBtn")!);
        }
        else
        {
            // Runs slightly past the video's length, so its end falls within the advance.
            g.Host.Advance(TimeSpan.FromSeconds(AdStandIn.VideoSeconds + 0.2));
        }

        Assert.False(ads.VideoShowing);
        Assert.True(Toast(toast), "no toast " + toast + "; shown: " + string.Join(", ", ChildrenHintPanel.Instance!.MessageCache));
        if (how == "watch")
        {
            // The tapped game opens once the hearts are in.
            g.Host.Advance(TimeSpan.FromSeconds((2 * LobbyScreen.HeartStepSeconds) + LobbyScreen.HeartFlySeconds + 0.1));
        }

        Assert.Equal(tili, GameData.Instance.Tili);
        // The pattern is also false when picturePuzzle is null, so a game never created counts as
        // not open.
        Assert.Equal(puzzleOpens, ChildrenGameApp.Instance.picturePuzzle is { GameObject.ActiveInHierarchy: true });

        // A later video from the stamina button opens nothing, even after a gate that was closed.
        if (!puzzleOpens && how != "fails")
        {
            // In the "close" row a game tap came first and its video was broken off; that tap must
            // not be remembered now. The count rises by 5 again: 0 to 5 after a closed video, 5 to
            // 10 after a watched one. The "fails" row is left out because its setting still holds
            // for a second video.
            g.Click("bg/userInfo/tiliImg");
            g.Click("bg/TiliPanel/bg/sureBtn");
            g.Host.Advance(TimeSpan.FromSeconds(AdStandIn.VideoSeconds + 0.2));
            Assert.Null(ChildrenGameApp.Instance.picturePuzzle);
            Assert.Equal(tili + 5, GameData.Instance.Tili);
        }
    }

    [Theory]
    [InlineData("close")]
    [InlineData("fail")]
    [InlineData("click close")]
    public void AStoreLoginThatFailsOrIsClosedSaysSo(string how)
    {
        // Two endings are set up through ResultSetting; "click close" keeps the default settings
        // and ends the dialog with its close button.
        var settings = how == "click close" ? new AppSettings() : new AppSettings { [TapLoginStandIn.ResultSetting] = how };
        var g = new GameHarness(settings: settings).Start();
        g.Click(LobbyScreen.LoginButtonPath);
        g.PassGate();
        g.Host.Step(1);
        g.Click("bg/YinSiPanel/panel/AgreePanel/btn_agree");
        g.Host.Step(1);
        game = g;
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            // The login button is not pressed again between rounds, so the second round acts on
            // the dialog as it is after the first miss. The count shows that nothing was logged
            // before this round's ending.
            Assert.Equal(attempt - 1, g.LogSink.Count(Engine.Logging.LogLevel.Info, TapTapManager.LoginMissedText));
            switch (how)
            {
                case "close":
                    g.Host.Advance(TimeSpan.FromSeconds(TapLoginStandIn.SelfCloseSeconds + 0.1));
                    break;
                case "fail":
                    g.Host.Click("TapLoginLayer/loginDialog/card/authoriseBtn");
                    break;
                default:
                    g.Host.Click("TapLoginLayer/loginDialog/card/closeBtn");
                    break;
            }

            // Each ending of the dialog asks for the toast (the panel logs every request; a repeat within 3 s shows once).
            g.Host.Step(2);
            Assert.True(Toast(TapTapManager.LoginMissedText), "no toast after attempt " + attempt);
            // The cache may still hold the first attempt's toast, so on the second round the log
            // count is the real proof.
            Assert.Equal(attempt, g.LogSink.Count(Engine.Logging.LogLevel.Info, TapTapManager.LoginMissedText));
        }
    }

    [Fact]
    public void TheSplashNeverCoversAGameOpenedBeforeItCame()
    {
        // With 30 hearts the tapped game opens straight away and no stamina panel gets in the way.
        var g = Start(30, new AppSettings(), loggedIn: true);
        var ads = (AdStandIn)AdDispatcher.Instance;

        // The ready routine runs; the child opens a game before the splash is due.
        Assert.True(g.Host.StepUntil(() => !g.Find("bg/LoginPanel").ActiveSelf, 600));
        g.Click("bg/Games/game5");
        Assert.True(ChildrenGameApp.Instance.poetryRepair is { GameObject.ActiveInHierarchy: true });
        g.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(ads.SplashShowing);
        Assert.True(ads.BannerShowing);
    }

    [Fact]
    public void DialogsDimTheAdvertisingStripToo()
    {
        // No hearts, so the tap on game1 below opens the stamina panel, the first dialog to
        // compare with the strip.
        var g = Start(0, new AppSettings { ["AdSplashSeconds"] = "0" }, loggedIn: true);
        g.Host.Advance(TimeSpan.FromSeconds(3));
        var ads = (AdStandIn)AdDispatcher.Instance;
        Assert.True(ads.BannerShowing);
        var banner = Named(g.Host.Loop.Root, "banner")!;

        // Each dialog is drawn after the strip, so its dimming lies over it.
        g.Click("bg/Games/game1");
        Assert.True(DrawnBefore(g, banner, g.Find("bg/TiliPanel")));
        g.Click("bg/TiliPanel/bg/closeBtn");
        ChildrenGameApp.Instance.popupPanel!.ShowHint("答错了呦");
        Assert.True(DrawnBefore(g, banner, g.Find("bg/HintPanel")));
    }

    /// <summary>
    /// Lists the tree depth first, each parent before its children and siblings in order, and takes
    /// that as the drawing order: a later object lies on top. The second object must also be
    /// active, since a hidden dialog dims nothing.
    /// </summary>
    private static bool DrawnBefore(GameHarness g, GameObject first, GameObject second)
    {
        var order = new List<GameObject>();
        void Walk(GameObject o)
        {
            order.Add(o);
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }

        Walk(g.Host.Loop.Root);
        return second.ActiveInHierarchy && order.IndexOf(first) < order.IndexOf(second);
    }

    /// <summary>
    /// Depth-first search that returns the first match, or null. Select is lazy, so the search
    /// stops at the first branch that has one.
    /// </summary>
    private static GameObject? Named(GameObject node, string name)
    {
        if (node.Name == name)
        {
            return node;
        }

        return node.Children.Select(c => Named(c, name)).FirstOrDefault(f => f != null);
    }
}
