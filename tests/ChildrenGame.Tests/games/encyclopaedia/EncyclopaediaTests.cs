/*
 * Runs the encyclopaedia screen inside a whole game whose content file holds two entries, 太阳 and
 * 熊猫, the second with a very long body. xUnit awaits InitializeAsync before a test body and
 * DisposeAsync after it, so f is set while a test runs. The tests open screen 4, press its buttons
 * and compare the texts shown with the position kept in the store under EncyclopaediaIndex.
 * Entries arrive some frames after opening, so tests that need them go through OpenAndWait, while
 * one test holds the loading back on purpose.
 */
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Games.Encyclopaedia;

public sealed class EncyclopaediaTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// 17 characters repeated 40 times give 680 with no space or line break between them, so
    /// wrapping has to break inside the run.
    /// </summary>
    private static readonly string LongBody = string.Concat(Enumerable.Repeat("熊猫喜欢吃竹子，每天要吃很多很多。", 40));

    private GameFixture f = null!;

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        ["Encyclopaedia.txt"] = "[{\"Problem\": \"太阳\", \"Answer\": \"太阳是一颗恒星。\"}, {\"Problem\": \"熊猫\", \"Answer\": \"" + LongBody + "\"}]",
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    /// <summary>
    /// Looked up at each use and not cached, so after a restart it follows whatever Instance then
    /// holds.
    /// </summary>
    private static global::Playroom.Games.Encyclopaedia.Encyclopaedia Reader => ChildrenGameApp.Instance.encyclopaedia!;

    private GameObject OpenAndWait()
    {
        var screen = f.Open(4);
        Assert.True(f.StepUntil(() => Reader.wikiInfos.Count > 0));
        return screen;
    }

    [Fact]
    public void NextStepsThroughTheEntriesWrapsAndThePositionSurvivesARestart()
    {
        var screen = OpenAndWait();
        // The fallback is -1, so reading 0 proves that opening wrote the key.
        Assert.Equal(0, f.Game.Store.GetInt("EncyclopaediaIndex", -1));
        Assert.Equal("太阳", GameFixture.TextOf(screen, "bg/title"));
        Assert.Equal("太阳是一颗恒星。", GameFixture.TextOf(screen, "bg/info"));
        f.Click(screen, "bg/nextBtn");
        Assert.Equal("熊猫", GameFixture.TextOf(screen, "bg/title"));
        Assert.Equal(1, f.Game.Store.GetInt("EncyclopaediaIndex", -1));

        f.Click(screen, "bg/returnBtn");
        f.Open(4);
        // The handle from the first opening is used again, so reopening must fill the same screen
        // object; after the restart a new handle is fetched.
        Assert.Equal("熊猫", GameFixture.TextOf(screen, "bg/title"));

        f.Restart();
        screen = OpenAndWait();
        Assert.Equal("熊猫", GameFixture.TextOf(screen, "bg/title"));
        // From index 1 of two entries the next one is 0, which is the wrap.
        f.Click(screen, "bg/nextBtn");
        Assert.Equal("太阳", GameFixture.TextOf(screen, "bg/title"));
        Assert.Equal(0, f.Game.Store.GetInt("EncyclopaediaIndex", -1));
    }

    [Fact]
    public void ALongBodyWrapsInsideItsPanel()
    {
        var screen = OpenAndWait();
        f.Click(screen, "bg/nextBtn");
        f.Game.Host.Step();
        var info = screen.FindRequired("bg/info").GetRequiredComponent<Text>();
        var box = info.Rect.World.ScaledSize;
        var (lines, _, lineHeight) = info.Layout(box.X, box.Y);
        Assert.True(lines.Count > 1);
        // The half unit absorbs float rounding in the summed line heights.
        Assert.True(lines.Count * lineHeight <= box.Y + 0.5f, $"{lines.Count} lines of {lineHeight} in {box.Y}");
        // A closing mark may hang past the text box (it is kept with its character), never past the card.
        var size = info.Layout(box.X, box.Y).Size;
        var card = screen.FindRequired("bg/card").Rect.World.ScaledSize.X;
        Assert.All(lines, l => Assert.True(Engine.Typography.TextLayout.Measure(l, size) <= card, l));
    }

    [Fact]
    public void NextBeforeTheFileArrivedGoesToTheFirstEntry()
    {
        // Starting from 1 makes the 0 expected below distinguishable from a position left alone or
        // stepped on to 2. Hold must come before Open, or the entries could arrive before the
        // click.
        f.Game.Store.SetInt("EncyclopaediaIndex", 1);
        f.Hold();
        var screen = f.Open(4);
        var waiting = GameFixture.TextOf(screen, "bg/info");
        f.Click(screen, "bg/nextBtn");
        Assert.Equal(0, f.Game.Store.GetInt("EncyclopaediaIndex", -1));
        Assert.Equal(waiting, GameFixture.TextOf(screen, "bg/info"));
        f.Release();
        Assert.True(f.StepUntil(() => Reader.wikiInfos.Count > 0));
        Assert.Equal("太阳", GameFixture.TextOf(screen, "bg/title"));
    }
}
