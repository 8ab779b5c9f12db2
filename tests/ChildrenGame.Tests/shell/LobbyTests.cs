/*
 * Starts the whole game and checks the lobby: the loading bar, the guest's name and head icon, and
 * the buttons that open the six games. The harness is made for each test but not started, because
 * stored preferences and the resource root have to be in place before Start. After that the tests
 * click by path, move the host's clock and read the object tree or the fields of ChildrenGameApp.
 */
using Playroom.Games.Quiz;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Resources;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Tests.Shell;

public sealed class LobbyTests : OwnProcessTest, IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void StartUpBuildsTheLobbyAndTheReadyRoutineFillsTheBar()
    {
        // A device that logged in before: the anti-addiction check admits it and the ready routine runs.
        Prefs.SetInt("IsLogin", 345678);
        // Consent goes into the same store as the login number, and also has to be there before
        // Start.
        global::Playroom.Tests.GameHarness.SeedConsent(Prefs.Store);
        game.Start();
        Assert.True(game.Find("bg/LoginPanel").ActiveSelf);
        var slider = game.Find("bg/LoginPanel/Slider").GetComponent<Slider>()!;
        Assert.InRange(slider.Value, 0.0, 0.1);
        game.Host.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Equal(1f, slider.Value, 3);
        Assert.False(game.Find("bg/LoginPanel").ActiveSelf);
        // The name shown is 游客 followed by the number stored under IsLogin.
        Assert.Equal("游客345678", game.Find("bg/userInfo/userName").GetComponent<Text>()!.Value);
        Assert.True(game.Find("bg/userInfo/head0").ActiveSelf);
    }

    [Fact]
    public void TheBarRisesEvenlyOverOneSecondBeforeTheGuestIsShown()
    {
        Prefs.SetInt("IsLogin", 345678);
        global::Playroom.Tests.GameHarness.SeedConsent(Prefs.Store);
        game.Start();
        var slider = game.Find("bg/LoginPanel/Slider").GetComponent<Slider>()!;
        var start = slider.Value;
        game.Host.Advance(TimeSpan.FromSeconds(0.5));
        // Half a second must raise the bar by about half. The start value is subtracted because
        // the bar may have moved a little already during Start.
        Assert.InRange(slider.Value - start, 0.45, 0.55);
        Assert.True(game.Find("bg/LoginPanel").ActiveSelf);
        Assert.NotEqual("游客345678", game.Find("bg/userInfo/userName").GetComponent<Text>()!.Value);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal(1f, slider.Value);
        Assert.Equal("游客345678", game.Find("bg/userInfo/userName").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// With nothing stored the first head shows. The index 7 has no icon, and the expected -1
    /// matches no k from 0 to 3, so all four must be hidden.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(7, -1)]
    public void TheStoredHeadIndexPicksTheVisibleHeadIcon(int? stored, int visible)
    {
        // A null case writes no key at all, which is not the same as storing 0.
        if (stored is { } s)
        {
            Prefs.SetInt("headIndex", s);
        }

        Prefs.SetInt("IsLogin", 345678);

        global::Playroom.Tests.GameHarness.SeedConsent(Prefs.Store);
        game.Start();
        game.Host.Advance(TimeSpan.FromSeconds(2.5));
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(k == visible, game.Find("bg/userInfo/head" + k).ActiveSelf);
        }
    }

    [Fact]
    public void AGameButtonOpensItsScreenInsideTheGameAreaAndReusesIt()
    {
        game.Start();
        game.Click("bg/Games/game5");
        var poetry = ChildrenGameApp.Instance.poetryRepair;
        Assert.NotNull(poetry);
        Assert.Same(game.Find("bg/GamePanel"), poetry.GameObject.Parent);
        Assert.Equal(game.Find("bg/GamePanel").Rect.World, poetry.GameObject.Rect.World);
        game.Host.Click(poetry.GameObject.Find("bg/returnBtn")!);
        // The return button hides the screen and does not destroy it, so the second click shows
        // the same one and GamePanel still has a single child.
        Assert.False(poetry.GameObject.ActiveSelf);
        game.Click("bg/Games/game5");
        Assert.True(poetry.GameObject.ActiveSelf);
        Assert.Single(game.Find("bg/GamePanel").Children);
    }

    [Fact]
    public void EachButtonOpensItsOwnGame()
    {
        game.Start();
        for (var k = 1; k <= 6; k++)
        {
            game.Click("bg/Games/game" + k);
            // The screen just opened is the last child; it is hidden so that the next button is
            // clicked with no game showing.
            var top = game.Find("bg/GamePanel").Children[^1];
            top.SetActive(false);
        }

        var app = ChildrenGameApp.Instance;
        // Six clicks have to fill six fields, so two buttons that opened the same game would leave
        // one of them null.
        Assert.NotNull(app.picturePuzzle);
        Assert.NotNull(app.idiomFill);
        Assert.NotNull(app.guessRiddle);
        Assert.NotNull(app.encyclopaedia);
        Assert.NotNull(app.poetryRepair);
        Assert.NotNull(app.calculation);
        Assert.IsType<GuessRiddle>(app.guessRiddle);
    }

    [Fact]
    public void ALobbyTemplateMissingAChildLogsAndKeepsTheRestWorking()
    {
        var broken = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "Resources"), broken);
        var file = Path.Combine(broken, "Prefab/ui/Children/ChildrenGame.json");
        // The quotes are part of the search text, so only the exact name is changed and longer
        // names that contain it are left.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"userName\"", "\"userNameGone\"", StringComparison.Ordinal));
        try
        {
            // Must be set before Start, which builds the lobby from the templates under this root.
            ResourceStore.Root = broken;
            game.Start();
            Assert.True(game.LogSink.Contains(LogLevel.Error, "bg/userInfo/userName"));
            game.Click("bg/Games/game3");
            Assert.NotNull(ChildrenGameApp.Instance.guessRiddle);
        }
        finally
        {
            // Root is static, so it is set back even when an assertion fails, and before the
            // copied folder is deleted.
            ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
            Directory.Delete(broken, recursive: true);
        }
    }

    /// <summary>
    /// Copies a whole tree. Folders are made before files, because File.Copy does not create a
    /// missing target folder.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(d.Replace(from, to, StringComparison.Ordinal));
        }

        // Needed when the source has no subfolders; otherwise the folder exists already and the
        // call does nothing.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
