/*
 * Covers the helper that flies copies of a template from one object to another and the helpers
 * that tween scale, rotation, position and colour. Tests create square nodes under the scene root,
 * call the shared helper, then advance the harness clock by fixed amounts and inspect the nodes,
 * the callbacks and the log. Coin flights are scheduled through timers whose ids sit in
 * LongWaitList until their step has run, so much of the checking is about what remains in that
 * list at a given moment.
 */
using System.Numerics;
using Playroom.Media.Tweens;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Tests.Media.Tweens;

public sealed class MoveManagerUtilTests : OwnProcessTest, IDisposable
{
    private const string Heart = "Prefab/ui/Children/HeartFly";
    /// <summary>
    /// Started here, before any test body, because tests read the timer manager and the loader from
    /// the running GameApp instance.
    /// </summary>
    private readonly GameHarness game = new GameHarness().Start();

    public void Dispose() => game.Dispose();

    private static MoveManagerUtil Util => MoveManagerUtil.Instance;

    private GameObject Node(string name, Vector2 pos)
    {
        var o = new GameObject(name);
        o.SetParent(game.Host.Loop.Root);
        o.Rect.SizeDelta = new Vector2(80, 80);
        o.Rect.AnchoredPosition = pos;
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// A copy is a child of the start object, named by its index followed by the start's name, such
    /// as 0Gold. ToList takes a snapshot, so the result does not change when copies are destroyed
    /// later.
    /// </summary>
    private static List<GameObject> Copies(GameObject start) => start.Children.Where(c => c.Name.EndsWith(start.Name, StringComparison.Ordinal)).ToList();

    [Fact]
    public void NoCopiesMeansNothingIsScheduled()
    {
        var gold = Node("Gold", Vector2.Zero);
        Util.Ie_CoinFly(0, 1, 0.5f, Heart, gold, Node("Bank", new Vector2(600, 300)), _ => { });
        Assert.Empty(Util.LongWaitList);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(gold.Children);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)] // the fraction is dropped
    public void CopiesStartOneWholeSecondApartAndArriveAtTheEndForTheCallback(float waitTime)
    {
        var gold = Node("Gold", Vector2.Zero);
        var bank = Node("Bank", new Vector2(600, 300));
        var arrived = new List<string>();
        Util.Ie_CoinFly(3, waitTime, 0.5f, Heart, gold, bank, c =>
        {
            arrived.Add(c.Name);
            // World positions are compared because the copy is a child of the start while the
            // target hangs from the root, so their local coordinates have different origins.
            Assert.Equal(bank.Rect.World.Origin.X, c.Rect.World.Origin.X, 1);
            Assert.Equal(bank.Rect.World.Origin.Y, c.Rect.World.Origin.Y, 1);
            // Removes the copy on arrival, so later calls to Copies list just those still in
            // flight.
            c.Destroy();
        });
        var timers = GameApp.Instance.TimeManagerScript!;
        // The list holds timer ids, and the remaining time is in milliseconds: index times whole
        // seconds times 1000. This must be read before the clock moves.
        Assert.Equal([0L, 1000L, 2000L], Util.LongWaitList.Select(timers.GetRemainTime));
        game.Host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(["0Gold"], Copies(gold).Select(c => c.Name));
        Assert.Equal(2, Util.LongWaitList.Count);
        // At 1.1 seconds the first copy, which flies for 0.5, has arrived, and the second has been
        // under way for 0.1.
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["0Gold"], arrived);
        Assert.Equal(["1Gold"], Copies(gold).Select(c => c.Name));
        // At 3.1 seconds the last copy, started at 2 and due at 2.5, has arrived as well.
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(["0Gold", "1Gold", "2Gold"], arrived);
        Assert.Empty(Util.LongWaitList);
        Assert.Empty(Copies(gold));
    }

    [Fact]
    public void UnderASecondApartAllCopiesStartTogether()
    {
        var gold = Node("Gold", Vector2.Zero);
        // 0.9 drops to 0 whole seconds, so all three delays are zero. The callback may be null.
        Util.Ie_CoinFly(3, 0.9f, 0.5f, Heart, gold, Node("Bank", new Vector2(600, 300)), null);
        game.Host.Advance(TimeSpan.FromSeconds(0.1));
        // Sorted before comparing, so the test does not depend on the order in which simultaneous
        // steps run.
        Assert.Equal(["0Gold", "1Gold", "2Gold"], Copies(gold).Select(c => c.Name).Order());
        Assert.Empty(Util.LongWaitList);
    }

    [Fact]
    public void DestroyingTheStartStopsTheRemainingSteps()
    {
        var gold = Node("Gold", Vector2.Zero);
        var calls = 0;
        Util.Ie_CoinFly(3, 1, 0.2f, Heart, gold, Node("Bank", new Vector2(600, 300)), _ => calls++);
        game.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1, calls);
        // The first copy has already arrived, 0.2 seconds after its start. The steps due at 1 and
        // 2 seconds now find no start object, so they make no copy and call nothing.
        gold.Destroy();
        game.Host.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(1, calls);
        Assert.Equal(2, Util.LongWaitList.Count); // the steps that found no start keep their ids
    }

    [Fact]
    public void WithoutAnEndTheCopyStaysAtTheStartAndWithoutATemplateNothingIsMade()
    {
        var gold = Node("Gold", new Vector2(100, 100));
        var calls = 0;
        // With no end the copy is made but never flown, so its callback is not called.
        Util.Ie_CoinFly(1, 0, 0.2f, Heart, gold, null, _ => calls++);
        Util.Ie_CoinFly(1, 0, 0.2f, "Prefab/ui/Children/NoSuchCoin", gold, Node("Bank", Vector2.Zero), _ => calls++);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        var copy = Assert.Single(gold.Children);
        Assert.Equal(gold.Rect.World.Origin, copy.Rect.World.Origin);
        Assert.Equal(0, calls);
        // Both steps gave up their ids, although one had no end and the other no template. A step
        // whose start object is gone keeps its id instead.
        Assert.Empty(Util.LongWaitList);
        Assert.Equal(1, game.LogSink.Count(LogLevel.Error, "LoadInstantiateGameObject-error:Prefab/ui/Children/NoSuchCoin_:"));
    }

    [Fact]
    public void TheCopiesAreClonedFromTheBundlesWithTheirPictures()
    {
        var gold = Node("Gold", Vector2.Zero);
        // No end is given, so the copy stays in place and can be inspected.
        Util.Ie_CoinFly(1, 0, 0.2f, Heart, gold, null, null);
        game.Host.Advance(TimeSpan.FromSeconds(0.1));
        var copy = Assert.Single(Copies(gold));
        var load = GameApp.Instance.GameLoad!;
        // The bundle key is the template path in lower case, with a further prefab/ in front and
        // the bundle extension behind.
        Assert.True(load.bundles!.ContainsKey("prefab/prefab/ui/children/heartfly.assetbundle"));
        // Same compares identity: the copy's picture uses the very texture object the loader
        // returns, not an equal one.
        Assert.Same(load.LoadTextureBundle("Texture/Lobby/stamina"), copy.GetRequiredComponent<Image>().Sprite!.Texture);
    }

    [Fact]
    public void WithoutTheBundlesNoCopyIsMadeEvenThoughTheTemplateIsPackaged()
    {
        // An empty bundle folder: the data folder's stream-asset copy, which this run never filled.
        GameData.Instance.IsUseStreamAssetZip = true;
        GameApp.Instance.GameLoad!.Initialize(true);
        // Shows that the template can still be found in the resource store, so the failure below
        // comes from the missing bundles.
        Assert.NotNull(Engine.Resources.ResourceStore.LoadTemplate(Heart));
        var gold = Node("Gold", Vector2.Zero);
        var calls = 0;
        Util.Ie_CoinFly(2, 0, 0.2f, Heart, gold, Node("Bank", new Vector2(600, 300)), _ => calls++);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(gold.Children);
        Assert.Equal(0, calls);
        Assert.Empty(Util.LongWaitList);
        // One error per requested copy: the first failure does not stop the second step.
        Assert.Equal(2, game.LogSink.Count(LogLevel.Error, "LoadInstantiateGameObject-error:" + Heart + "_:"));
    }

    [Fact]
    public void ChangeScale1TakesOneSecondWhateverTimeItIsGiven()
    {
        var o = Node("o", Vector2.Zero);
        Util.ChangeScale1(o, new Vector3(2, 2, 1), 5);
        game.Host.Advance(TimeSpan.FromSeconds(0.5));
        // The given 5 seconds are ignored. An exponential ease-out over one second gives 1 + (1 -
        // 1/32), about 1.97, at the halfway point, while a linear change over 5 seconds would have
        // reached just 1.1.
        Assert.InRange(o.Rect.LocalScale.X, 1.9f, 1.999f);
        game.Host.Advance(TimeSpan.FromSeconds(0.55));
        Assert.Equal(new Vector3(2, 2, 1), o.Rect.LocalScale);
    }

    [Theory]
    [InlineData(EaseType.linear)]
    [InlineData(EaseType.easeOutBounce)]
    [InlineData(EaseType.easeInOutExpo)]
    public void RotateToActionAlwaysEasesInAndOutExponentially(EaseType given)
    {
        var o = Node("o", Vector2.Zero);
        var done = 0;
        Util.RotateToAction(o, new Vector3(0, 0, 90), 1, _ => done++, given);
        game.Host.Step(15); // a quarter of the second
        // First half of the exponential in-out curve at t = 0.25: half of 2 to the power -5 is
        // 1/64, so the angle is about 1.4 degrees. A linear turn would stand at 22.5, which is how
        // the test sees that the given ease is not used.
        var quarter = 0.5 * Math.Pow(2, (20 * 0.25) - 10);
        Assert.Equal(90 * quarter, o.Rect.LocalRotation, 1);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(90, o.Rect.LocalRotation);
        Assert.Equal(1, done);
    }

    [Fact]
    public void OneMoveSlotPerObjectSoAnyCompletionCallsTheNewestCallback()
    {
        var o = Node("o", Vector2.Zero);
        var calls = new List<string>();
        Util.MoveLocalToWithAction(o, new Vector3(100, 0, 0), 0.5f, _ => calls.Add("first"));
        // Starts after a delay of 1 second and ends at 1.5, but its callback replaces the first
        // one at once. The first move, ending at 0.5, therefore already reports "second".
        Util.MoveToWithAction(o, new Vector3(200, 0, 0), 0.5f, _ => calls.Add("second"), true, 1);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal(["second"], calls);
        game.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["second", "second"], calls);
        Assert.Equal(200, o.Rect.LocalPosition.X);
        // Both moves share one component on the object, which is why there is a single callback to
        // replace.
        Assert.Single(o.Components.OfType<MoveCompoent>());
    }

    [Fact]
    public void TheScaleSlotIsSeparateFromTheMoveSlot()
    {
        var o = Node("o", Vector2.Zero);
        var calls = new List<string>();
        // With the flag false the target is a world position, checked through the world origin
        // below; the earlier test passes true and checks the local position.
        Util.MoveToWithActionEaseType(o, new Vector3(1400, 700, 0), 0.3f, _ => calls.Add("move"), false, 0, EaseType.linear);
        Util.ChangeScale(o, new Vector3(3, 3, 1), 0.6f, _ => calls.Add("scale"));
        game.Host.Advance(TimeSpan.FromSeconds(1));
        // Were the slots shared, the move's end at 0.3 would have called the newer scale callback.
        Assert.Equal(["move", "scale"], calls);
        Assert.Equal(1400, o.Rect.World.Origin.X, 1);
        Assert.Equal(new Vector3(3, 3, 1), o.Rect.LocalScale);
    }

    [Fact]
    public void ColourChangesGoToTheColourOrFlashItAndReturn()
    {
        var o = Node("o", Vector2.Zero);
        var img = o.GetComponent<Image>()!;
        img.Color = new Color(0, 0, 255);
        Util.ChangeColorForm(o, new Vector4(1, 0, 0, 1), 0.5f);
        // The call logs this line at error level even when the colour change goes as expected.
        Assert.True(game.LogSink.Contains(LogLevel.Error, "StartColorChange22"));
        // Read before the clock moves: the given colour is set within the call, and the tween then
        // leads back to the blue the image had before.
        Assert.Equal(new Color(255, 0, 0), img.Color);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal(new Color(0, 0, 255), img.Color);
        Util.ChangeColorTo(o, new Vector4(0, 1, 0, 0.5f), 0.5f);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        // Components from 0 to 1 map to 0 to 255, so an alpha of 0.5 gives 127.5, rounded to 128.
        // Unlike the flash above, this colour stays.
        Assert.Equal(new Color(0, 255, 0, 128), img.Color);
    }
}
