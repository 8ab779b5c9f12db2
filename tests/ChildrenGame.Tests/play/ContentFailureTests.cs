/*
 * Runs games 2 to 5 against a fixture whose content folder starts empty, and checks what the
 * screen does when its fetch is refused, timed out or answered late. Every test opens a screen
 * through the fixture and then steps the host until a condition holds. Hold keeps the server's
 * answers back and Release lets them go, so Hold has to come before Open. The tests that need a
 * time-out also set the static HttpPolicy.ContentTimeout before opening the screen, because the
 * fetch starts there.
 */
using Playroom.Games.Content;
using Playroom.Platform.Http;
using Playroom.Tests.Games;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Play;

/// <summary>Content that never arrives: the screen says so and a retry fetches it once the server has it.</summary>
public sealed class ContentFailureTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test case and awaits InitializeAsync first, so test
    /// bodies see a started fixture despite the null! here.
    /// </summary>
    private GameFixture f = null!;

    // No content files at all: every request is answered 404.
    public async Task InitializeAsync() => f = await GameFixture.StartAsync();

    public async Task DisposeAsync() => await f.DisposeAsync();

    [Theory]
    [InlineData(2, "IdiomFill.txt", "bg/bg/explainTxt/explain")]
    [InlineData(3, "GuessRiddle.txt", "bg/explain")]
    [InlineData(4, "Encyclopaedia.txt", "bg/title")]
    [InlineData(5, "PoetryRepair.txt", "bg/explain")]
    public void AFailedRequestShowsAPlainMessageAndRetryLoadsTheContent(int game, string file, string questionPath)
    {
        var screen = f.Open(game);
        // Read before any content can arrive: the later wait takes a change from this text as
        // proof that the content is shown.
        var placeholder = GameFixture.TextOf(screen, questionPath);
        Assert.True(f.StepUntil(() => ContentFailureView.Showing(screen)), "no failure view on game " + game);
        var view = screen.FindRequired("bg/" + ContentFailureView.ViewName);
        Assert.Equal(ContentFailureView.TitleText, view.FindRequired("card/title").GetRequiredComponent<Text>().Value);

        // The question area is covered, the back button is not.
        Assert.Equal(view, Covering(screen.FindRequired(questionPath)));
        // The screens spell this button's name in two ways, so the second path is tried when the
        // first finds nothing.
        var back = screen.Find("bg/returnBtn") ?? screen.FindRequired("bg/returnbtn");
        Assert.Null(Covering(back));

        // A retry that fails again says so again; once the server has the file, Enter retries and the content shows.
        f.Click(view, "card/retryBtn");
        // The view must go as soon as the retry starts. Otherwise the wait below would be met by
        // the first failure's view and prove nothing about the second.
        Assert.False(ContentFailureView.Showing(screen));
        Assert.True(f.StepUntil(() => ContentFailureView.Showing(screen)));
        // Copied only after the second failure, so the clicked retry is sure to have found no file
        // and only the Enter retry can succeed.
        File.Copy(Path.Combine(GameFixture.RepoContent, file), Path.Combine(f.Root, "content", "ChildrenGame", file));
        f.Game.Host.Key(Key.Enter);
        Assert.False(ContentFailureView.Showing(screen));
        Assert.True(f.StepUntil(() => GameFixture.TextOf(screen, questionPath) != placeholder), "content never shown on game " + game);
        // A few more steps catch a failure view that would come up late, over content already
        // shown.
        f.Game.Host.Step(5);
        Assert.False(ContentFailureView.Showing(screen));
    }

    [Fact]
    public void ARequestThatTimesOutShowsTheMessageToo()
    {
        HttpPolicy.ContentTimeout = TimeSpan.FromMilliseconds(300);
        f.Hold();
        var screen = f.Open(3);
        // A request that is merely waiting is not a failure, so nothing may show yet.
        f.Game.Host.Step(3);
        Assert.False(ContentFailureView.Showing(screen));
        Assert.True(f.StepUntil(() => ContentFailureView.Showing(screen)));
        Assert.True(f.Game.LogSink.Contains(Engine.Logging.LogLevel.Error, HttpRequest.TimeoutError));
    }

    [Theory]
    [InlineData(2, "IdiomFill.txt", "bg/bg/explainTxt/explain")]
    [InlineData(3, "GuessRiddle.txt", "bg/explain")]
    [InlineData(4, "Encyclopaedia.txt", "bg/title")]
    [InlineData(5, "PoetryRepair.txt", "bg/explain")]
    public void LeavingTheScreenDuringItsFetchDoesNotHaltIt(int game, string file, string questionPath)
    {
        // The file is in place before the screen opens, so the answer held back is a good one and
        // only its lateness is tested.
        File.Copy(Path.Combine(GameFixture.RepoContent, file), Path.Combine(f.Root, "content", "ChildrenGame", file));
        f.Hold();
        var screen = f.Open(game);
        var placeholder = GameFixture.TextOf(screen, questionPath);
        f.Game.Host.Step(3);
        f.Press(BackButton(screen));
        Assert.False(screen.ActiveSelf);

        // The answer comes while the child is in the lobby; the screen has it on the next visit.
        f.Release();
        // The screen is inactive here, so its text can only change if the fetch carries on without
        // it.
        Assert.True(f.StepUntil(() => GameFixture.TextOf(screen, questionPath) != placeholder), "the fetch of game " + game + " halted");
        var shown = GameFixture.TextOf(screen, questionPath);
        // The same object comes back on the second visit, which is why the text loaded in between
        // can still be on it.
        Assert.Same(screen, f.Open(game));
        f.Game.Host.Step(3);
        Assert.Equal(shown, GameFixture.TextOf(screen, questionPath));
        Assert.False(ContentFailureView.Showing(screen));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AFetchThatTimesOutAfterTheScreenWasLeftIsLoggedAndOffersARetryOnTheNextVisit(int game)
    {
        HttpPolicy.ContentTimeout = TimeSpan.FromMilliseconds(300);
        f.Hold();
        var screen = f.Open(game);
        f.Game.Host.Step(3);
        f.Press(BackButton(screen));

        // Waits on the log and not on the view, since the screen has been left; the view is
        // checked after the next visit.
        Assert.True(f.StepUntil(() => f.Game.LogSink.Contains(Engine.Logging.LogLevel.Error, HttpRequest.TimeoutError)), "no time-out logged for game " + game);
        Assert.Same(screen, f.Open(game));
        f.Game.Host.Step(3);
        Assert.True(ContentFailureView.Showing(screen));
    }

    private static GameObject BackButton(GameObject screen) => screen.Find("bg/returnBtn") ?? screen.FindRequired("bg/returnbtn");

    // The object a click at the target's centre would land on, when that is not the target itself or inside it.
    private GameObject? Covering(GameObject target)
    {
        var hit = f.Game.Host.Loop.Input.HitTest(target.Rect.World.Center);
        // Climbs from the object hit towards the root. Meeting the target first means the click
        // lands on it or on a child such as its label, so nothing covers it. Meeting the failure
        // view returns the view itself and not the inner piece that was hit, so a test can compare
        // it with the view it found.
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o == target)
            {
                return null;
            }

            if (o.Name == ContentFailureView.ViewName)
            {
                return o;
            }
        }

        return hit;
    }
}
