using Playroom.Games;
using Playroom.Shell.Registries;
using Engine.Scene;

namespace Playroom.Tests.Shell;

/// <summary>One indicator serves every content screen: a screen that is no longer shown must not take another's away.</summary>
public sealed class SharedWaitingHintTests : OwnProcessTest
{
    private sealed class Screen : GameScreen
    {
        public void Begin() => BeginWaiting();

        public void End() => EndWaiting();

        protected override string? ReturnPath => null;

        protected override void Register()
        {
        }
    }

    [Fact]
    public void ARequestThatEndsBehindAnotherScreenLeavesThatScreensIndicatorOnShow()
    {
        using var game = new GameHarness().Start();
        Screen Open(string name)
        {
            var o = new GameObject(name);
            o.SetParent(game.LobbyObject);
            return o.AddComponent<Screen>();
        }

        bool Shown() => GameApp.Instance.WaitingHint!.HintLog is { ActiveInHierarchy: true };
        var first = Open("first");
        first.Begin();
        Assert.True(Shown());

        // The child leaves the first screen while its file is still on its way, and opens the second.
        first.GameObject.SetActive(false);
        Assert.False(Shown());
        var second = Open("second");
        second.Begin();
        Assert.True(Shown());

        first.End();
        Assert.True(Shown());
        second.End();
        Assert.False(Shown());

        // Coming back to the first screen after its request ended shows no indicator.
        first.GameObject.SetActive(true);
        Assert.False(Shown());
    }
}
