using System.Globalization;
using System.Numerics;
using Playroom.Media.Tweens;
using Playroom.Platform;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Shell;

/// <summary>Granted stamina flies in as hearts; the counter catches up when the last one lands.</summary>
public sealed class StaminaHeartsTests : OwnProcessTest, IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc);
    private readonly GameHarness game;

    public StaminaHeartsTests()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("TiLi", 0);
        store.SetString("tiliTime", Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        game = new GameHarness(store, Now).Start();
    }

    public void Dispose() => game.Dispose();

    private string Counter => game.Find("bg/userInfo/tiliImg/tili").GetComponent<Text>()!.Value;

    private List<GameObject> Hearts(string source) =>
        game.LobbyObject.Find(source)?.Children.Where(c => c.Name.EndsWith("HeartSource", StringComparison.Ordinal) || c.Name.EndsWith("plus", StringComparison.Ordinal)).ToList() ?? [];

    [Fact]
    public void AfterAPaidOutVideoThreeHeartsFlyToTheCounterWhichShowsFiveWhenTheLastLands()
    {
        game.Click("bg/userInfo/tiliImg"); // the stamina button: no game waits for the video
        game.Click("bg/TiliPanel/bg/sureBtn");
        Assert.True(((AdStandIn)AdDispatcher.Instance).VideoShowing);
        game.Host.StepUntil(() => GameData.Instance.Tili == 5, 400);
        Assert.Equal(5, game.Store.GetInt("TiLi")); // stored at once, whatever happens to the hearts
        Assert.Equal("0", Counter);
        Assert.False(game.Find("bg/TiliPanel").ActiveSelf);

        game.Host.Advance(TimeSpan.FromSeconds(0.1));
        var first = Assert.Single(Hearts("bg/HeartSource"));
        Assert.Equal("0HeartSource", first.Name);
        var icon = game.Find("bg/userInfo/tiliImg/icon").Rect.World.Origin;
        var d0 = Vector2.Distance(first.Rect.World.Origin, icon);
        game.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(Vector2.Distance(first.Rect.World.Origin, icon) < d0, "the heart flies towards the counter's heart");

        game.Host.Advance(TimeSpan.FromSeconds(0.8));
        Assert.False(first.IsAlive); // landed and gone
        Assert.Equal(["1HeartSource"], Hearts("bg/HeartSource").Select(h => h.Name));
        Assert.Equal("0", Counter);

        game.Host.Advance(TimeSpan.FromSeconds(1.2));
        Assert.Equal(["2HeartSource"], Hearts("bg/HeartSource").Select(h => h.Name));
        Assert.Equal("0", Counter);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Empty(Hearts("bg/HeartSource"));
        Assert.Equal("5", Counter);
        Assert.Empty(MoveManagerUtil.Instance.LongWaitList);
    }

    [Fact]
    public void ThePeriodicGrantSendsOneHeartFromThePlusButton()
    {
        game.Host.StepUntil(() => Hearts("bg/userInfo/tiliImg/plus").Count == 1, 70 * 60);
        Assert.Equal(1, GameData.Instance.Tili);
        Assert.Equal("0", Counter);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(Hearts("bg/userInfo/tiliImg/plus"));
        Assert.Equal("1", Counter);
    }

    [Fact]
    public void WithoutTheHeartTemplateTheCounterStillCatchesUp()
    {
        // The hearts are cloned from the bundles: an empty bundle folder (the data folder's, never filled) has none.
        GameData.Instance.IsUseStreamAssetZip = true;
        GameApp.Instance.GameLoad!.Initialize(true);
        game.Lobby.GrantTili(5, game.Find("bg/userInfo/tiliImg/plus"));
        Assert.Equal(5, GameData.Instance.Tili);
        game.Host.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal("5", Counter);
        Assert.True(game.LogSink.Contains(Engine.Logging.LogLevel.Error, "LoadInstantiateGameObject-error:" + global::Playroom.Shell.Lobby.ChildrenGame.HeartTemplate + "_:"));
    }
}
