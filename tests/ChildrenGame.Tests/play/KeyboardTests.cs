using System.Globalization;
using Playroom.Games.Arithmetic;
using Playroom.Games.Idiom;
using Playroom.Shell.Registries;
using Playroom.Tests.Games;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Play;

/// <summary>Playing with the keyboard alone: confirm, type, go back, and a focus ring that Tab moves.</summary>
public sealed class KeyboardTests : OwnProcessTest, IAsyncLifetime
{
    private const string Idioms = """
        [
          {"idiom": "守株待兔", "index": 1, "explain": "等兔子"},
          {"idiom": "精卫填海", "index": 3, "explain": "小鸟填海"}
        ]
        """;

    private GameFixture f = null!;

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string> { ["IdiomFill.txt"] = Idioms });

    public async Task DisposeAsync() => await f.DisposeAsync();

    private HeadlessHostKeys Keys => new(f.Game.Host);

    [Fact]
    public void ArithmeticIsPlayedWithTheKeyboardAloneAndEscapeClosesThePopupThenGoesBack()
    {
        var screen = f.Open(6);
        f.Game.Host.Step();
        var game = ChildrenGameApp.Instance.calculation!;
        var input = screen.FindRequired("bg/InputField").GetRequiredComponent<InputField>();
        Assert.Null(f.Game.Host.Loop.Input.Focus);

        // Digits reach the answer without a click on the field.
        var right = game.answer.ToString(CultureInfo.InvariantCulture);
        f.Game.Host.Type(right);
        Assert.Equal(right, input.Text);
        f.Game.Host.Key(Key.Enter);
        Assert.True(GameFixture.ToastShows(Calculation.RightText));

        // The sum stays whole for a moment; Enter again moves on at once.
        Assert.Equal(right, input.Text);
        f.Game.Host.Key(Key.Enter);
        Assert.Equal(string.Empty, input.Text);

        // The next answer is typed straight away too; a wrong one opens the popup.
        f.Game.Host.Type(game.answer == 7 ? "8" : "7");
        f.Game.Host.Type("7");
        f.Game.Host.Key(Key.Enter);
        Assert.Equal(Calculation.WrongText, GameFixture.Popup);

        // Typing while the popup is up goes nowhere; Escape closes the popup and leaves the game open.
        f.Game.Host.Type("5");
        Assert.Equal(string.Empty, input.Text);
        f.Game.Host.Key(Key.Escape);
        Assert.Null(GameFixture.Popup);
        Assert.True(screen.ActiveSelf);

        // A second Escape goes back to the lobby.
        f.Game.Host.Key(Key.Escape);
        Assert.False(screen.ActiveSelf);
        f.Game.Host.Key(Key.Escape);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void EnterConfirmsTheIdiomAndWrongOnesStay()
    {
        var screen = f.Open(2);
        var game = (IdiomFill)ChildrenGameApp.Instance.idiomFill!;
        Assert.True(f.StepUntil(() => game.idiomInfos.Count > 0));
        f.Game.Host.Type("猫");
        f.Game.Host.Key(Key.Enter);
        Assert.Equal(IdiomFill.WrongText, GameFixture.Popup);
        f.Game.Host.Key(Key.Enter);
        Assert.Null(GameFixture.Popup);

        f.Game.Host.Type("守");
        Assert.Equal("守", screen.FindRequired("bg/bg/idiom/1/InputField").GetRequiredComponent<InputField>().Text);
        f.Game.Host.Key(Key.Enter);
        Assert.True(GameFixture.ToastShows(IdiomFill.RightText));
        f.FinishCelebration();
        Assert.Equal("精卫", GameFixture.TextOf(screen, "bg/bg/idiom/1/Text") + GameFixture.TextOf(screen, "bg/bg/idiom/2/Text"));
    }

    [Fact]
    public void TabRingsEachReachableButtonInTurnAndEnterOrSpacePressesIt()
    {
        var input = f.Game.Host.Loop.Input;
        var seen = new List<Button>();
        for (var i = 0; i < 40; i++)
        {
            f.Game.Host.Key(Key.Tab);
            var ringed = input.FocusedButton!;
            Assert.NotNull(ringed);
            Assert.True(Keys.RingDrawnAround(ringed), "no ring drawn round " + ringed.GameObject.Name);
            if (seen.Contains(ringed))
            {
                break;
            }

            seen.Add(ringed);
        }

        // The games, the sound, stamina and parents' buttons, and the ring wraps round to the first.
        var names = seen.Select(b => b.GameObject.Name).ToList();
        Assert.Equal(new[] { "game1", "game2", "game3", "game4", "game5", "game6", "game7", "soundBtn", "tiliImg", "parentBtn" }.Order(), names.Order());
        Assert.Equal(seen[0], input.FocusedButton);
        f.Game.Host.Key(Key.BackTab);
        Assert.Equal(seen[^1], input.FocusedButton);

        // Enter on the stamina button opens its panel; the ring then only visits the panel's buttons.
        while (input.FocusedButton!.GameObject.Name != "tiliImg")
        {
            f.Game.Host.Key(Key.Tab);
        }

        f.Game.Host.Key(Key.Enter);
        var panel = f.Game.Find("bg/TiliPanel");
        Assert.True(panel.ActiveSelf);
        var inPanel = new HashSet<string>();
        for (var i = 0; i < 6; i++)
        {
            f.Game.Host.Key(Key.Tab);
            Assert.True(IsUnder(input.FocusedButton!.GameObject, panel), input.FocusedButton!.GameObject.Name + " is outside the panel");
            inPanel.Add(input.FocusedButton!.GameObject.Name);
        }

        Assert.Equal(new HashSet<string> { "sureBtn", "closeBtn" }, inPanel);
        while (input.FocusedButton!.GameObject.Name != "closeBtn")
        {
            f.Game.Host.Key(Key.Tab);
        }

        f.Game.Host.Key(Key.Space);
        Assert.False(panel.ActiveSelf);

        // A click hides the ring again.
        f.Game.Host.Key(Key.Tab);
        Assert.NotNull(input.FocusedButton);
        f.Game.Host.ClickAt(new System.Numerics.Vector2(5, 5));
        Assert.Null(input.FocusedButton);
        Assert.DoesNotContain(f.Game.Host.Renderer.FrameStrokes, s => s.Color == SceneRenderer.FocusRingColor);
    }

    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct HeadlessHostKeys(Engine.Hosting.HeadlessHost Host)
    {
        // The ring is an outline in its own colour that encloses the button's drawn rectangle.
        public bool RingDrawnAround(Button b)
        {
            var w = b.Rect.World;
            var top = Host.Loop.DesignSize.Y - w.Max.Y;
            return Host.Renderer.FrameStrokes.Any(s => s.Color == SceneRenderer.FocusRingColor
                && s.Rect.X < w.Min.X && s.Rect.Right > w.Max.X && s.Rect.Y < top && s.Rect.Bottom > top + (w.Max.Y - w.Min.Y));
        }
    }
}
