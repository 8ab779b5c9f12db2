/*
 * Tests the waiting indicator from two sides. The first class calls WaitingHint directly, to check
 * where its view comes from, how the message sizes it and what happens when no view can be loaded.
 * The second reaches it through the content screens, with a fixture that can hold back its
 * answers: a test calls Hold, opens a screen, steps some frames while the indicator shows, then
 * calls Release and steps until the content is there. Both read the indicator from the shared
 * GameApp.Instance, so a game must be started first.
 */
using Playroom.Games.Quiz;
using System.Numerics;
using Playroom.Games;
using Playroom.Media;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Tests.Games;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Shell;

public sealed class WaitingHintTests : OwnProcessTest
{
    private static WaitingHint Hint => GameApp.Instance.WaitingHint ?? throw new InvalidOperationException("The indicator did not register.");

    [Fact]
    public void TheIndicatorClonesItsViewFromTheInstalledBundlesAndSizesItByTheMessage()
    {
        using var game = new GameHarness().Start();
        // Gives a known hidden state to start from; closing leaves the view in place and only
        // makes it inactive.
        Hint.CloseHint();
        var view = Hint.HintLog!;
        Assert.True(Hint.isInit);
        Assert.False(view.ActiveSelf);
        Assert.Same(Hint.GameObject, view.Parent);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (view.Rect.OffsetMin, view.Rect.OffsetMax));
        Assert.True(GameApp.Instance.GameLoad!.bundles!.ContainsKey("prefab/full_prefab/ui/waitinghintlop.assetbundle"));

        Hint.ShowHintText("马上就好啦", new Vector3(0, 120, 0));
        Assert.True(view.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 120, 0), view.Rect.LocalPosition);
        Assert.Equal("马上就好啦", view.FindRequired("log_Text").GetRequiredComponent<Text>().Value);
        // The width fits 50 + 88 for each character: five characters give 490 here and three give
        // 314 below.
        Assert.Equal(new Vector2(490, 65), view.FindRequired("log_bg").Rect.SizeDelta);
        // The dots move with the text, fitting 11 + 24 for each character: 131 for five and 83 for
        // three.
        Assert.Equal(new Vector3(131, 0, 0), view.FindRequired("log_dian").Rect.LocalPosition);

        Hint.ShowHintText("请稍等", Vector3.Zero);
        Assert.Equal(new Vector2(314, 65), view.FindRequired("log_bg").Rect.SizeDelta);
        Assert.Equal(83, view.FindRequired("log_dian").Rect.LocalPosition.X);

        // The dots take turns: over a second every one of them is raised at some frame.
        var raised = new HashSet<string>();
        // Names are collected over sixty frames because a single frame need not show each dot
        // raised.
        for (var i = 0; i < 60; i++)
        {
            game.Host.Step();
            raised.UnionWith(view.FindRequired("log_dian").Children.Where(d => d.Rect.LocalPosition.Y > 0).Select(d => d.Name));
        }

        Assert.Equal(["d1", "d2", "d3"], raised.Order());
        Hint.CloseHint();
        Assert.False(view.ActiveSelf);
    }

    [Fact]
    public void WithoutBundlesTheViewIsTriedOnceAndShowingIsHarmless()
    {
        using var game = new GameHarness().Start();
        GameData.Instance.IsUseStreamAssetZip = true;
        // The loader is set up anew before anything is asked of the indicator, so that its first
        // attempt to get a view already fails.
        GameApp.Instance.GameLoad!.Initialize(true);
        Hint.ShowHintText("马上就好啦", Vector3.Zero);
        Hint.ShowHintText("马上就好啦", Vector3.Zero);
        Hint.CloseHint();
        Assert.Null(Hint.HintLog);
        // Three calls leave one load error, so a failed load is not tried again. Each of the two
        // ShowHintText calls logs the missing view, while CloseHint adds no such line.
        Assert.Equal(1, game.LogSink.Count(LogLevel.Error, "LoadInstantiateGameObject-error:" + WaitingHint.TemplatePath + "_:"));
        Assert.Equal(2, game.LogSink.Count(LogLevel.Error, "WaitingHint has no view"));
    }
}

/// <summary>The content screens show the indicator while their file is on its way from a slow server.</summary>
public sealed class WaitingForContentTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test runs.
    /// </summary>
    private GameFixture f = null!;

    public static TheoryData<int> ContentGames => new() { 2, 3, 4, 5 };

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(
        new[] { "PoetryRepair", "GuessRiddle", "Encyclopaedia", "IdiomFill" }
            .ToDictionary(n => n + ".txt", n => File.ReadAllText(Path.Combine(GameFixture.RepoContent, n + ".txt"))));

    public async Task DisposeAsync() => await f.DisposeAsync();

    /// <summary>
    /// False when no view was made as well as when the view or a parent of it is inactive, so it
    /// also covers an indicator hidden along with its surroundings.
    /// </summary>
    private static bool Shown => GameApp.Instance.WaitingHint?.HintLog is { ActiveInHierarchy: true };

    /// <summary>
    /// Tells by the game's own list whether its content was read. Numbers other than 2 to 4 fall
    /// through to the poetry list, so a game added to ContentGames needs its own arm here.
    /// </summary>
    private static bool HasContent(int game) => game switch
    {
        2 => ChildrenGameApp.Instance.idiomFill!.idiomInfos.Count > 0,
        3 => ChildrenGameApp.Instance.guessRiddle!.subjectInfos.Count > 0,
        4 => ChildrenGameApp.Instance.encyclopaedia!.wikiInfos.Count > 0,
        _ => ChildrenGameApp.Instance.poetryRepair!.subjectInfos.Count > 0,
    };

    [Theory]
    [MemberData(nameof(ContentGames))]
    public void TheIndicatorShowsUntilTheContentArrives(int game)
    {
        f.Hold();
        f.Open(game);
        f.Game.Host.Step(30);
        Assert.True(Shown);
        Assert.False(HasContent(game));
        Assert.Equal(GameScreen.WaitingText, GameApp.Instance.WaitingHint!.HintLog!.FindRequired("log_Text").GetRequiredComponent<Text>().Value);

        f.Release();
        Assert.True(f.StepUntil(() => HasContent(game)));
        // The wait ends as soon as the list has an entry; one more frame lets the indicator go.
        f.Game.Host.Step();
        Assert.False(Shown);
    }

    [Fact]
    public void AFailedRequestHidesTheIndicatorToo()
    {
        // The file goes after the fixture has started but before the screen asks for it, so the
        // request fails once it is released.
        File.Delete(Path.Combine(f.Root, "content", "ChildrenGame", "PoetryRepair.txt"));
        f.Hold();
        f.Open(5);
        f.Game.Host.Step(5);
        Assert.True(Shown);
        f.Release();
        Assert.True(f.StepUntil(() => !Shown));
        Assert.False(HasContent(5));
    }

    [Fact]
    public void LeavingTheScreenWhileWaitingTakesTheIndicatorAwayAndComingBackShowsItAgain()
    {
        f.Hold();
        var screen = f.Open(5);
        f.Game.Host.Step(5);
        Assert.True(Shown);
        // The request is still held at this point, so only leaving the screen can have hidden the
        // indicator.
        f.Click(screen, ChoiceQuiz.ReturnButtonPath);
        f.Game.Host.Step();
        Assert.False(Shown);

        f.Open(5);
        f.Game.Host.Step();
        Assert.True(Shown);
        f.Release();
        Assert.True(f.StepUntil(() => HasContent(5)));
        f.Game.Host.Step();
        Assert.False(Shown);
    }
}
