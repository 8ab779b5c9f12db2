/*
 * Follows stamina from the moment it is granted until the counter shows it. The constructor starts
 * a game with no stamina at a fixed time, and the tests grant some by video, by the periodic timer
 * or by calling the lobby. GameData holds the new number at once, while Counter reads the label,
 * which changes only when the last heart is in; the tests check this gap by advancing the game's
 * time. Hearts finds the flying objects by name under the button they start from, and Tree and
 * Overlap serve the check that they cross no other button.
 */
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
        // The last grant is stored as this very moment, so no time away is credited and the count
        // really begins at 0.
        store.SetString("tiliTime", Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        game = new GameHarness(store, Now).Start();
    }

    public void Dispose() => game.Dispose();

    private string Counter => game.Find("bg/userInfo/tiliImg/tili").GetComponent<Text>()!.Value;

    /// <summary>
    /// A heart is named by its number followed by its source's name, such as "0plus" for the first
    /// from the plus button. A source that is not found gives an empty list, not an error.
    /// </summary>
    private List<GameObject> Hearts(string source) =>
        game.LobbyObject.Find(source)?.Children.Where(c => c.Name.EndsWith("HeartSource", StringComparison.Ordinal) || c.Name.EndsWith("plus", StringComparison.Ordinal)).ToList() ?? [];

    [Fact]
    public void AfterAPaidOutVideoThreeHeartsFlyToTheCounterWhichShowsFiveWhenTheLastLands()
    {
        game.Click("bg/userInfo/tiliImg"); // the stamina button: no game waits for the video
        game.Click("bg/TiliPanel/bg/sureBtn");
        Assert.True(((AdStandIn)AdDispatcher.Instance).VideoShowing);
        // Steps until the video has paid out, at most 400 times.
        game.Host.StepUntil(() => GameData.Instance.Tili == 5, 400);
        Assert.Equal(5, game.Store.GetInt("TiLi")); // stored at once, whatever happens to the hearts
        Assert.Equal("0", Counter);
        Assert.False(game.Find("bg/TiliPanel").ActiveSelf);

        // The times add up from the payout: at 0.1 seconds only the first heart is out, at 1.1
        // only the second, at 2.3 only the third, and at 2.9 none. Changing how often hearts leave
        // or how long they fly means working these out again.
        game.Host.Advance(TimeSpan.FromSeconds(0.1));
        var first = Assert.Single(Hearts(Plus));
        Assert.Equal("0plus", first.Name);
        var icon = game.Find("bg/userInfo/tiliImg/icon").Rect.World.Origin;
        var d0 = Vector2.Distance(first.Rect.World.Origin, icon);
        game.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(Vector2.Distance(first.Rect.World.Origin, icon) < d0, "the heart flies towards the counter's heart");

        game.Host.Advance(TimeSpan.FromSeconds(0.8));
        Assert.False(first.IsAlive); // landed and gone
        Assert.Equal(["1plus"], Hearts(Plus).Select(h => h.Name));
        // One landed heart changes nothing on the counter; it goes from 0 to 5 in one go with the
        // third.
        Assert.Equal("0", Counter);

        game.Host.Advance(TimeSpan.FromSeconds(1.2));
        Assert.Equal(["2plus"], Hearts(Plus).Select(h => h.Name));
        Assert.Equal("0", Counter);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Empty(Hearts(Plus));
        Assert.Equal("5", Counter);
        // No wait may be left behind once the flight is over.
        Assert.Empty(MoveManagerUtil.Instance.LongWaitList);
    }

    private const string Plus = "bg/userInfo/tiliImg/plus";

    /// <summary>
    /// The object itself comes first, then all its descendants, hidden ones included; callers
    /// filter by ActiveInHierarchy themselves.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));

    /// <summary>
    /// The comparisons are strict, so two boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(GameObject a, GameObject b)
    {
        var (p, q) = (a.Rect.World, b.Rect.World);
        return p.Min.X < q.Max.X && q.Min.X < p.Max.X && p.Min.Y < q.Max.Y && q.Min.Y < p.Max.Y;
    }

    public static TheoryData<string> Grants => ["video", "video for a game", "time"];

    /// <summary>
    /// Frame by frame through the whole flight: no heart ever lies over a button other than the stamina button it
    /// flies within, and a game the video was watched for opens only once the hearts are in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grants))]
    public void EveryHeartFliesClearOfEveryOtherButtonAndAWaitingGameOpensOnceTheyAreIn(string grant)
    {
        var stamina = game.Find("bg/userInfo/tiliImg");
        switch (grant)
        {
            case "video":
                game.Click("bg/userInfo/tiliImg");
                game.Click("bg/TiliPanel/bg/sureBtn");
                break;
            case "video for a game":
                game.Click("bg/Games/game2"); // no stamina: the panel offers the video
                Assert.True(game.Find("bg/TiliPanel").ActiveSelf);
                game.Click("bg/TiliPanel/bg/sureBtn");
                break;
            default:
                // The grant takes about a minute to come, hence a far higher limit than the 400
                // steps allowed for a video.
                game.Host.StepUntil(() => Hearts(Plus).Count == 1, 70 * 60);
                break;
        }

        var expected = grant == "time" ? 1 : 5;
        Assert.True(game.Host.StepUntil(() => GameData.Instance.Tili == expected, 400), "no stamina came");
        var seen = new HashSet<string>();
        // Waiting on the counter as well keeps the loop going through moments when no heart is in
        // the air, such as before the first one leaves. The frame limit ends it should the counter
        // never change.
        for (var frame = 0; frame < 6 * 60 && (Hearts(Plus).Count > 0 || Counter == "0"); frame++)
        {
            foreach (var heart in Hearts(Plus))
            {
                seen.Add(heart.Name);
                // Only buttons that are on show and can be pressed count. The stamina button and
                // everything inside it are left out, because the hearts start and land there.
                var crossed = Tree(game.Host.Loop.Root)
                    .Where(o => o.ActiveInHierarchy && o.GetComponent<Engine.UI.Button>() is { Interactable: true } && !Tree(stamina).Contains(o) && Overlap(o, heart))
                    .Select(o => o.Name)
                    .ToList();
                Assert.True(crossed.Count == 0, $"{heart.Name} at {heart.Rect.World.Center} lies over {string.Join(", ", crossed)}");
            }

            if (Counter == "0")
            {
                // A counter still at 0 means hearts are outstanding, so the waiting game must not
                // be open yet.
                Assert.False(ChildrenGameApp.Instance.idiomFill is { GameObject.ActiveSelf: true }, "the game opened before the hearts were in");
            }

            game.Host.Step();
        }

        // Guards against an empty pass: without it the loop would also succeed if no heart had
        // ever appeared. A video's five points send three hearts, the timer's single point one.
        Assert.Equal(grant == "time" ? 1 : 3, seen.Count);
        Assert.Empty(Hearts(Plus));
        if (grant == "video for a game")
        {
            // Gives the waiting game two frames to open and take its point, which leaves 4 of the
            // 5.
            game.Host.Step(2);
            Assert.True(ChildrenGameApp.Instance.idiomFill is { GameObject.ActiveSelf: true }, "the game never opened");
            Assert.Equal("4", Counter); // five came, the game took one
        }
        else
        {
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Counter);
        }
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
        // Longer than the whole flight of three hearts, which is over within 2.9 seconds of the
        // payout in the test above.
        game.Host.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal("5", Counter);
        Assert.True(game.LogSink.Contains(Engine.Logging.LogLevel.Error, "LoadInstantiateGameObject-error:" + global::Playroom.Shell.Lobby.ChildrenGame.HeartTemplate + "_:"));
    }
}
