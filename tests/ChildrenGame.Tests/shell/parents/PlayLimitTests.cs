using Playroom.Shell;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Scene;

namespace Playroom.Tests.Shell.Parents;

public sealed class PlayLimitTests : OwnProcessTest, IDisposable
{
    private readonly CornerRun run = new();

    public void Dispose() => run.Dispose();

    private GameHarness Game => run.Game;

    private void SetLimitInTheCorner(int chip)
    {
        var corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.LimitChipsPath + "/c" + chip);
        run.Press(corner.GameObject, ParentsCorner.ClosePath);
    }

    [Fact]
    public void TheLimitIsReachedHeldOverARestartResetTheNextDayAndLiftedByAParent()
    {
        SetLimitInTheCorner(1);
        Assert.Equal(15, PlayLimit.Minutes);

        // Time in the lobby is no play; fourteen and a half minutes on a game screen are not yet the limit.
        run.Play(TimeSpan.FromMinutes(30));
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(14.5));
        Assert.False(run.Resting);
        Assert.Equal(1, run.OpenGames);

        // At fifteen the rest screen comes over everything and the game is left.
        run.Play(TimeSpan.FromMinutes(1));
        Assert.True(run.Resting);
        Assert.Equal(0, run.OpenGames);
        Assert.True(run.Opener.Rest!.GameObject.SiblingIndex > Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.GamePanelPath).SiblingIndex);
        Assert.Equal(RestScreen.Title, run.Opener.Rest.GameObject.FindRequired(RestScreen.TitlePath).GetRequiredComponent<Engine.UI.Text>().Value);

        // No game opens meanwhile, and no stamina goes.
        var tili = GameData.Instance.Tili;
        Game.Lobby.GameBtn(6);
        Game.Host.Step(2);
        Assert.Equal(0, run.OpenGames);
        Assert.Equal(tili, GameData.Instance.Tili);

        // Killed and started again the same day: the rest screen is back at once.
        run.Restart();
        run.Settle();
        Assert.True(run.Resting);

        // The next local day it goes by itself, and a new day's fifteen minutes start from nothing.
        run.NextDay(localHour: 0);
        run.Settle();
        Assert.False(run.Resting);
        Game.Click("bg/Games/game6");
        Assert.Equal(1, run.OpenGames);
        run.Play(TimeSpan.FromMinutes(15.5));
        Assert.True(run.Resting);

        // A parent lifts it through the gate: a wrong answer keeps it, the right one lifts it for the rest of today.
        run.Press(run.Opener.Rest.GameObject, RestScreen.ParentButtonPath);
        var gate = run.Opener.Gate!;
        Assert.True(gate.GameObject.SiblingIndex > run.Opener.Rest.GameObject.SiblingIndex);
        run.Answer(gate, right: false);
        run.Settle();
        Assert.True(run.Resting);
        run.Answer(gate, right: true);
        Assert.False(run.Resting);
        Assert.Equal(CornerRun.Start.AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), Game.Store.GetString(StoredKeys.PlayLimitLifted));
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(30));
        Assert.False(run.Resting);
        Assert.Equal(1, run.OpenGames);

        // Lifted holds over a restart today; the next day the limit is on again.
        run.Restart();
        run.Settle();
        Assert.False(run.Resting);
        run.NextDay();
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(16));
        Assert.True(run.Resting);
    }

    [Fact]
    public void WithoutALimitPlayGoesOnAndALimitSetBelowTodaysPlayWaitsUntilTheParentLeavesTheCorner()
    {
        Game.Click("bg/Games/game6");
        run.Play(TimeSpan.FromMinutes(70));
        Assert.False(run.Resting);
        Game.Host.Key(Engine.Input.Key.Escape);

        var corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.LimitChipsPath + "/c4");
        run.Settle();
        Assert.False(run.Resting);
        run.Press(corner.GameObject, ParentsCorner.ClosePath);
        run.Settle();
        Assert.True(run.Resting);

        // A limit turned off in the corner frees play at once.
        run.Press(run.Opener.Rest!.GameObject, RestScreen.ParentButtonPath);
        run.PassGate();
        Assert.False(run.Resting);
        corner = run.EnterCorner();
        run.Press(corner.GameObject, ParentsCorner.SettingsTabPath);
        run.Press(corner.GameObject, ParentsCorner.LimitChipsPath + "/c0");
        run.Press(corner.GameObject, ParentsCorner.ClosePath);
        Game.Store.DeleteKey(StoredKeys.PlayLimitLifted);
        run.Settle();
        Assert.False(run.Resting);
    }
}
