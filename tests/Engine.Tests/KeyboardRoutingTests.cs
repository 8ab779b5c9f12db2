/*
 * Checks where Escape, Enter, Tab, BackTab, Space and typed text go, depending on what is
 * reachable on screen. ButtonAt builds buttons that log their name and may carry a key; Dialog
 * stretches an Image over the root, covering what was added before it. The tests send keys through
 * the host and read the log, FocusedButton and Focus. Creation order matters, since later siblings
 * lie in front.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Keys go to what a click could reach now: a dialog's cover hides the buttons below it from the keyboard too.</summary>
public class KeyboardRoutingTests
{
    private static Button ButtonAt(GameObject parent, string name, Vector2 pos, List<string> log, ButtonKeys keys = ButtonKeys.None)
    {
        var o = new GameObject(name);
        o.SetParent(parent);
        o.Rect.AnchoredPosition = pos;
        o.Rect.SizeDelta = new Vector2(200, 100);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.Keys = keys;
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>
    /// Returns the cover itself so that a test can parent a button to it or hide it; without such a
    /// button the dialog answers no key.
    /// </summary>
    private static GameObject Dialog(HeadlessHost host)
    {
        var cover = new GameObject("dialog");
        cover.SetParent(host.Loop.Root);
        cover.Rect.Stretch();
        cover.AddComponent<Image>();
        return cover;
    }

    [Fact]
    public void EscapeAndEnterPressTheFrontMostReachableButtonThatCarriesThem()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        ButtonAt(host.Loop.Root, "back", new Vector2(-500, 300), log, ButtonKeys.Escape);
        ButtonAt(host.Loop.Root, "confirm", new Vector2(0, -300), log, ButtonKeys.Enter);
        host.Key(Key.Enter);
        host.Key(Key.Escape);
        Assert.Equal(["confirm", "back"], log);

        // A dialog with its own close: Escape closes it, Enter reaches nothing below it.
        log.Clear();
        var dialog = Dialog(host);
        var close = ButtonAt(dialog, "close", Vector2.Zero, log, ButtonKeys.Escape);
        close.OnClick.AddListener(() => dialog.SetActive(false));
        // The confirm button carries Enter but lies under the cover, and close carries Escape
        // alone, so this press logs nothing.
        host.Key(Key.Enter);
        host.Key(Key.Escape);
        Assert.Equal(["close"], log);

        // A dialog without a close button: Escape does nothing rather than act on the screen below it.
        log.Clear();
        Dialog(host);
        // The back button still carries Escape, yet the cover keeps it out of reach. Tab likewise
        // finds no button to ring, so FocusedButton stays null.
        host.Key(Key.Escape);
        host.Key(Key.Tab);
        Assert.Empty(log);
        Assert.Null(host.Loop.Input.FocusedButton);
    }

    [Fact]
    public void TheRingSkipsDisabledHiddenAndCoveredButtonsAndWraps()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = ButtonAt(host.Loop.Root, "a", new Vector2(-400, 0), log);
        ButtonAt(host.Loop.Root, "off", new Vector2(-100, 0), log).Interactable = false;
        ButtonAt(host.Loop.Root, "hidden", new Vector2(100, 0), log).GameObject.SetActive(false);
        var b = ButtonAt(host.Loop.Root, "b", new Vector2(400, 0), log);
        var covered = ButtonAt(host.Loop.Root, "covered", new Vector2(0, 300), log);
        var patch = new GameObject("patch");
        patch.SetParent(host.Loop.Root);
        patch.Rect.AnchoredPosition = new Vector2(0, 300);
        // At 300 by 200 around the same centre, and added later, the patch wholly covers the 200
        // by 100 button.
        patch.Rect.SizeDelta = new Vector2(300, 200);
        patch.AddComponent<Image>();

        var seen = new List<Button?>();
        // Two buttons remain reachable, so the third Tab has to wrap back to the first.
        for (var i = 0; i < 3; i++)
        {
            host.Key(Key.Tab);
            seen.Add(host.Loop.Input.FocusedButton);
        }

        Assert.Equal([a, b, a], seen);
        Assert.DoesNotContain(covered, seen);
        // The ring stands on the first button, so stepping back wraps to the last one; Space then
        // presses whichever button is ringed.
        host.Key(Key.BackTab);
        Assert.Equal(b, host.Loop.Input.FocusedButton);
        host.Key(Key.Space);
        Assert.Equal(["b"], log);

        // A ringed button that is hidden loses the ring; Enter then presses nothing.
        b.GameObject.SetActive(false);
        host.Key(Key.Enter);
        Assert.Null(host.Loop.Input.FocusedButton);
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void TypingWithNoFocusGoesToTheFrontMostFieldThatTakesItAndASpaceAloneDoesNot()
    {
        var host = new HeadlessHost();
        var o = new GameObject("field");
        o.SetParent(host.Loop.Root);
        o.Rect.SizeDelta = new Vector2(300, 100);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        host.Type("12");
        Assert.Equal(string.Empty, field.Text);
        field.TakesUnfocusedTyping = true;
        // Tried before any digits are typed, while nothing has focus; once the field holds focus,
        // this check would prove nothing.
        host.Type(" ");
        Assert.Null(host.Loop.Input.Focus);
        host.Type("12");
        Assert.Equal("12", field.Text);
        Assert.Same(field, host.Loop.Input.Focus);

        // Covered by a dialog, it takes nothing.
        host.Key(Key.Escape);
        // TakesUnfocusedTyping is still true here, so it is the cover that must keep the 3 out.
        Dialog(host);
        host.Type("3");
        Assert.Equal("12", field.Text);
    }
}
