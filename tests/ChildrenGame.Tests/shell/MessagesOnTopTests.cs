/*
 * Brings up a toast while a dialog or panel is involved and checks that it can be seen and does
 * not block clicks. Each test performs the presses that raise the message, then hands the expected
 * text to AssertToastOnTop, which looks at the toast panel's messages, the order of the frame's
 * draws and the hit test. The theory covers the parents' corner, the rest screen and the picture
 * chooser; the last test covers the login road.
 */
using System.Globalization;
using Playroom.Account;
using Playroom.Games.Puzzle;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Playroom.Tests.Games;
using Engine.Rendering;
using Engine.Scene;

namespace Playroom.Tests.Shell;

/// <summary>
/// Every message is seen: a toast shows over whatever dialog is open when it comes and over one that opens after
/// it, and the presses that used to say nothing (a refusal, a lifted limit, a confirmation with nothing chosen) now answer with one.
/// </summary>
public sealed class MessagesOnTopTests : OwnProcessTest
{
    /// <summary>
    /// The text is a toast on show, and in a whole redraw nothing is drawn after it that reaches over it; a click on
    /// it goes to what lies below.
    /// </summary>
    internal static void AssertToastOnTop(GameHarness game, string text)
    {
        Assert.True(ChildrenHintPanel.Instance!.MessageCache.Contains(text), "no toast \"" + text + "\"");
        // Marks the scene as changed so that the next step redraws it whole; otherwise the draw
        // list might lack what lies around the toast.
        game.Host.Loop.Dirty.Bump();
        game.Host.Step();
        var draws = game.Host.Renderer.FrameDraws;
        // Later draws cover earlier ones, so the last draw of the text is the one to compare with
        // what follows.
        var at = draws.FindLastIndex(d => d.Text == text);
        Assert.True(at >= 0, "\"" + text + "\" was not drawn");
        var r = draws[at].Rect;
        // Two rectangles overlap only if they do so on both axes, and shared edges don't count:
        // with a toast ending at X 300, a draw that starts at X 300 is not over it.
        var over = draws.Skip(at + 1).Where(d => d.Rect.X < r.Right && r.X < d.Rect.Right && d.Rect.Y < r.Bottom && r.Y < d.Rect.Bottom).ToList();
        Assert.True(over.Count == 0, "\"" + text + "\" is drawn over by " + string.Join(", ", over.Select(d => d.Text ?? d.Rect.ToString())));

        var toast = ChildrenHintPanel.Instance.GameObject.Children.Last(c => c.ActiveSelf && c.Find("Text")?.GetComponent<Engine.UI.Text>()?.Value == text);
        // Goes up from the object hit through its parents, so a hit on the toast's own text counts
        // as a hit on the toast. Hitting nothing passes.
        for (var hit = game.Host.Loop.Input.HitTest(toast.Rect.World.Center); hit != null; hit = hit.Parent)
        {
            Assert.NotEqual(toast, hit);
        }
    }

    private static ParentsCornerOpener Opener(GameHarness g) =>
        g.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<ParentsCornerOpener>();

    /// <summary>
    /// Types the answer digit by digit on the given gate's keypad, so 42 presses k4, k2 and then
    /// OK.
    /// </summary>
    private static void PassGate(GameFixture f, ParentGate gate)
    {
        foreach (var digit in gate.Answer.ToString(CultureInfo.InvariantCulture))
        {
            f.Click(gate.GameObject, ParentGate.KeypadPath + "/k" + digit);
        }

        f.Click(gate.GameObject, ParentGate.OkPath);
    }

    public static TheoryData<string> InTheLobby => ["cleared record", "limit lifted", "no picture chosen"];

    [Theory]
    [MemberData(nameof(InTheLobby))]
    public async Task TheToastOfEachActionShowsOverItsDialog(string action)
    {
        await using var f = await GameFixture.StartAsync();
        string text;
        switch (action)
        {
            case "cleared record":
            {
                var corner = Opener(f.Game).OpenCorner()!;
                f.Click(corner.GameObject, ParentsCorner.SettingsTabPath);
                f.Click(corner.GameObject, ParentsCorner.ClearButtonPath);
                f.Click(corner.GameObject, ParentsCorner.ConfirmSurePath);
                // The corner must still be open, or the toast would have no dialog to show over.
                Assert.True(corner.GameObject.ActiveSelf);
                text = "学习记录已清除";
                break;
            }

            case "limit lifted":
            {
                // The limit is 15 minutes, or 900 seconds, and the 960 seconds added below go past
                // it.
                f.Game.Store.SetInt(global::Playroom.Shell.StoredKeys.PlayLimitMinutes, 15);
                ProgressBook.Store.AddPlaySeconds(ProgressBook.Today, "PoetryRepair", 16 * 60);
                // The opener compares play time with the limit at intervals, so the clock moves
                // just beyond one interval for the rest screen to come up.
                f.Game.Host.Advance(TimeSpan.FromSeconds(ParentsCornerOpener.CheckSeconds + 0.1));
                var rest = Opener(f.Game).Rest!;
                Assert.True(rest.IsShowing);
                f.Click(rest.GameObject, RestScreen.ParentButtonPath);
                PassGate(f, Opener(f.Game).Gate!);
                Assert.False(rest.IsShowing);
                text = ParentsCornerOpener.LiftedText;
                break;
            }

            default:
            {
                f.Open(1);
                var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
                // Opens the chooser; the sure button is then pressed with no picture picked, which
                // must leave it open and give the message.
                f.Press(puzzle.renderingsImg!.GameObject);
                var chooser = puzzle.allPicObj!.GetComponent<PictureItem>()!;
                f.Press(chooser.sureBtn!.GameObject);
                Assert.True(chooser.GameObject.ActiveSelf, "the chooser closed with nothing chosen");
                text = PictureItem.NoneChosenText;
                break;
            }
        }

        AssertToastOnTop(f.Game, text);
    }

    [Fact]
    public void TheClosedStoreLoginsToastShowsOverTheSecondOfferAndARefusedConsentSaysWhy()
    {
        using var g = new GameHarness().Start();
        g.Click(global::Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        g.PassGate();
        g.Host.Step(1);
        g.Click("bg/YinSiPanel/panel/AgreePanel/btn_close");
        Assert.False(ChildrenGameApp.Instance.YinSiPanel!.GameObject.ActiveSelf);
        AssertToastOnTop(g, global::Playroom.Shell.Lobby.YinSiPanel.RefusedText);

        g.Click(global::Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);

        g.PassGate();
        g.Host.Step(1);
        g.Click("bg/YinSiPanel/panel/AgreePanel/btn_agree");
        g.Host.Step(1);
        g.Host.Click("TapLoginLayer/loginDialog/card/closeBtn");
        // The first offer has just been closed, which raises the toast, and these frames let the
        // second dialog open after it. This is the case of a dialog newer than the message.
        g.Host.Step(2);
        Assert.True(((global::Playroom.Platform.TapLoginStandIn)global::Playroom.Platform.TapSdk.Login).DialogShowing, "the store's screen is not offered again");
        AssertToastOnTop(g, TapTapManager.LoginMissedText);
    }
}
