/*
 * Checks how stamina is counted: the credit for time away, the point a minute, the cost of a game,
 * the reward for a video and what damaged stored values lead to. Most tests call Start, which
 * fills a memory store with chosen values before the game reads it, and then compare GameData with
 * the store. The clock begins at the fixed Now, and stored times are written relative to it with
 * Ago, so results do not depend on the real time. Tests that grant points during play advance the
 * game's time past the video or the hearts before they look again.
 */
using System.Globalization;
using Playroom.Platform;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Shell;

public sealed class StaminaTests : OwnProcessTest, IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc);
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// An argument left null writes no key, so the game meets a missing value and not a zero. The
    /// store has to be filled before the harness starts, since the time-away credit is worked out
    /// during start-up.
    /// </summary>
    private GameHarness Start(int? tili = null, string? tiliTime = null, AppSettings? settings = null, int? isLogin = null)
    {
        var store = new MemoryKeyValueStore();
        if (isLogin is { } id)
        {
            store.SetInt("IsLogin", id);
            // A stored login comes with a stored consent, as on a device that has been through
            // both.
            global::Playroom.Tests.GameHarness.SeedConsent(store);
        }

        if (tili is { } t)
        {
            store.SetInt("TiLi", t);
        }

        if (tiliTime != null)
        {
            store.SetString("tiliTime", tiliTime);
        }

        game = new GameHarness(store, Now, settings: settings).Start();
        return game;
    }

    /// <summary>
    /// Formats the moment that lies this span before Now. A negative span gives a time in the
    /// future, and zero gives Now itself.
    /// </summary>
    private static string Ago(TimeSpan span) => (Now - span).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Ten minutes away earn 600 / 120 = 5 points, taking 10 to 15. Nine minutes would earn 4, but
    /// 29 stops at 30. A count already above 30 is left alone, 119 seconds are too short for a
    /// point, and a stored time in the future changes nothing.
    /// </summary>
    [Theory]
    [InlineData(29, 9 * 60, 30)]
    [InlineData(40, 600 * 60, 40)]
    [InlineData(20, 119, 20)]
    [InlineData(20, -600, 20)]
    [InlineData(10, 10 * 60, 15)]
    public void TimeAwayIsCreditedAtOnePointPerTwoMinutesUpToThirty(int tili, int secondsAgo, int expected)
    {
        var g = Start(tili, Ago(TimeSpan.FromSeconds(secondsAgo)));
        Assert.Equal(expected, GameData.Instance.Tili);
        Assert.Equal(expected, g.Store.GetInt("TiLi"));
        // The stored time moves to now in every row, even when nothing was credited, so the 119
        // seconds are not carried over to the next start.
        Assert.Equal(Ago(TimeSpan.Zero), g.Store.GetString("tiliTime"));

        // A credit flies in as hearts; the counter shows it once they have landed.
        var counter = g.Find("bg/userInfo/tiliImg/tili").GetComponent<Text>()!;
        // Right after the start the label still shows the stored count: in the last row it reads
        // 10 while GameData already holds 15.
        Assert.Equal((expected == tili ? expected : tili).ToString(CultureInfo.InvariantCulture), counter.Value);
        g.Host.Advance(TimeSpan.FromSeconds(3.5));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), counter.Value);
    }

    [Fact]
    public void ARestartKeepsTheCountAndTheGrantAddsOnePointAMinuteBelowThirty()
    {
        var g = Start(3, Ago(TimeSpan.Zero));
        Assert.Equal(3, GameData.Instance.Tili);
        // The extra tenth puts the check just after the first grant; another 60 seconds then reach
        // 120.1 and take in the second.
        g.Host.Advance(TimeSpan.FromSeconds(60.1));
        Assert.Equal(4, GameData.Instance.Tili);
        g.Host.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(5, GameData.Instance.Tili);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a time")]
    public void AMissingOrDamagedGrantTimeIsReplacedAndThePeriodicGrantStillRuns(string? stored)
    {
        var g = Start(10, stored);
        Assert.Equal(10, GameData.Instance.Tili);
        Assert.Equal(Ago(TimeSpan.Zero), g.Store.GetString("tiliTime"));
        // A missing time is normal on a first start and is not logged as an error, while one that
        // cannot be read is.
        Assert.Equal(stored != null, g.LogSink.Contains(LogLevel.Error, "tiliTime"));
        g.Host.Advance(TimeSpan.FromSeconds(60.1));
        Assert.Equal(11, GameData.Instance.Tili);
    }

    [Fact]
    public void ADamagedCountFallsBackToTheDefault()
    {
        var store = new MemoryKeyValueStore();
        // Stores text under the key that is read as a number. The game falls back to the full 30,
        // not to 0, and logs the key.
        store.SetString("TiLi", "lots");
        game = new GameHarness(store, Now).Start();
        Assert.Equal(30, GameData.Instance.Tili);
        Assert.True(game.LogSink.Contains(LogLevel.Error, "TiLi"));
    }

    /// <summary>
    /// The range is 0 to 99999999: 99999998 + 5 is cut to the top, and 0 - 1 stays at 0. With
    /// int.MinValue the sum is a large negative number that still fits an int, and it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(99999998, 5, 99999999)]
    [InlineData(5, int.MinValue, 0)]
    public void TheCountStaysWithinItsRange(int start, int change, int expected)
    {
        Start(start, Ago(TimeSpan.Zero));
        GameData.Instance.Tili = start;
        game!.Lobby.ChangeTiLi(change);
        Assert.Equal(expected, GameData.Instance.Tili);
    }

    [Fact]
    public void EachGameCostsAPointAndAnEmptyCountOpensTheStaminaPanel()
    {
        var g = Start(1, Ago(TimeSpan.Zero));
        g.Click("bg/Games/game2");
        Assert.Equal(0, GameData.Instance.Tili);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, g.Store.GetInt("TiLi", -1));
        // The line that tells a watcher (the kill soak) the new count is on disk.
        Assert.True(g.LogSink.Contains(LogLevel.Info, "体力已保存:0"));
        Assert.NotNull(ChildrenGameApp.Instance.idiomFill);
        ChildrenGameApp.Instance.idiomFill!.GameObject.SetActive(false);
        g.Click("bg/Games/game3");
        // With no stamina left the click must not create the game; the panel opens in its place.
        Assert.Null(ChildrenGameApp.Instance.guessRiddle);
        Assert.True(g.Find("bg/TiliPanel").ActiveSelf);
        Assert.Equal("体力用完啦", g.Find("bg/TiliPanel/bg/title").GetComponent<Text>()!.Value);
        g.Click("bg/TiliPanel/bg/closeBtn");
        // The same panel opens from the stamina button too, and its title depends on how it was
        // reached: with points left it offers more instead of saying they have run out.
        GameData.Instance.Tili = 3;
        g.Click("bg/userInfo/tiliImg");
        Assert.Equal("想要更多体力吗？", g.Find("bg/TiliPanel/bg/title").GetComponent<Text>()!.Value);
        g.Click("bg/TiliPanel/bg/closeBtn");
        GameData.Instance.Tili = 0;
        Assert.False(g.Find("bg/TiliPanel").ActiveSelf);
        Assert.Equal(0, GameData.Instance.Tili);
    }

    [Fact]
    public void WatchingTheWholeVideoGivesFivePoints()
    {
        var g = Start(0, Ago(TimeSpan.Zero));
        g.Click("bg/Games/game1");
        g.Click("bg/TiliPanel/bg/sureBtn");
        var ads = (AdStandIn)AdDispatcher.Instance;
        Assert.True(ads.VideoShowing);
        // The payout falls between the two checks, after 4.5 seconds and before 5.1.
        g.Host.Advance(TimeSpan.FromSeconds(4.5));
        Assert.Equal(0, GameData.Instance.Tili);
        g.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.False(ads.VideoShowing);

        // Five points, of which the game the child had tapped takes one once their hearts are in.
        Assert.Equal(5, GameData.Instance.Tili);
        Assert.Null(ChildrenGameApp.Instance.picturePuzzle);
        // The third and last heart leaves two steps after the first and then needs its flying
        // time; the tenth on top lets the waiting game open. That game takes one point, so 5
        // becomes 4 in memory and in the store.
        g.Host.Advance(TimeSpan.FromSeconds((2 * global::Playroom.Shell.Lobby.ChildrenGame.HeartStepSeconds) + global::Playroom.Shell.Lobby.ChildrenGame.HeartFlySeconds + 0.1));
        Assert.NotNull(ChildrenGameApp.Instance.picturePuzzle);
        Assert.Equal(4, GameData.Instance.Tili);
        Assert.Equal(4, g.Store.GetInt("TiLi"));
    }

    [Fact]
    public void ClosingTheVideoEarlyGivesNothing()
    {
        var g = Start(0, Ago(TimeSpan.Zero));
        g.Click("bg/userInfo/tiliImg");
        g.Click("bg/TiliPanel/bg/sureBtn");
        g.Host.Advance(TimeSpan.FromSeconds(2));
        g.Host.Click(g.Host.Find("AdLayer/video/closeBtn")!);
        // Together with the two seconds watched this is longer than the whole video, so a reward
        // still paid after closing would show up here.
        g.Host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(0, GameData.Instance.Tili);
    }

    [Fact]
    public void AFailingVideoGivesNothing()
    {
        var settings = new AppSettings { ["AdRewardFails"] = "true" };
        var g = Start(0, Ago(TimeSpan.Zero), settings);
        g.Click("bg/userInfo/tiliImg");
        g.Click("bg/TiliPanel/bg/sureBtn");
        // Well past the length of a video that pays out, so both a late reward and a video stuck
        // on the screen would be noticed.
        g.Host.Advance(TimeSpan.FromSeconds(8));
        Assert.Equal(0, GameData.Instance.Tili);
        Assert.False(((AdStandIn)AdDispatcher.Instance).VideoShowing);
    }

    [Fact]
    public void TheReadyRoutineRequestsBannerAndSplash()
    {
        // A device that logged in before: the anti-addiction check admits it and the ready routine runs.
        var g = Start(30, Ago(TimeSpan.Zero), isLogin: 345678);
        g.Host.Advance(TimeSpan.FromSeconds(3));
        var ads = (AdStandIn)AdDispatcher.Instance;
        Assert.True(ads.BannerShowing);
        Assert.True(ads.SplashShowing);
        // The device has a stored login, so the data handed to the splash must not call the player
        // a guest.
        Assert.DoesNotContain("游客", ads.SplashUserData, StringComparison.Ordinal);
        g.Host.Click(g.Host.Find("AdLayer/splash/skipBtn")!);
        Assert.False(ads.SplashShowing);
    }
}
