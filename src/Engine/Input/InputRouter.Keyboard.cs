using Engine.Scene;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Keyboard play without a pointer: Tab moves a focus ring over the buttons a click could reach now (a dialog's
/// dimming hides what lies below it), Enter or Space presses the ringed button, and Enter and Escape otherwise press
/// the front-most reachable button that carries that key (a confirm button, a dialog's close or a screen's back).
/// </summary>
public sealed partial class InputRouter
{
    private Button? focusedButton;

    /// <summary>The button under the focus ring, or null.</summary>
    public Button? FocusedButton => focusedButton is { IsActiveAndEnabled: true } b ? b : null;

    /// <summary>Puts the focus ring on a button (or takes it away).</summary>
    public void SetFocusedButton(Button? button)
    {
        if (ReferenceEquals(focusedButton, button))
        {
            return;
        }

        SceneVersion.Invalidate(focusedButton?.GameObject);
        focusedButton = button;
        SceneVersion.Invalidate(button?.GameObject);
    }

    private void HandleKey(Key key)
    {
        if (focus != null)
        {
            focus.OnKey(key);

            // Editing keys belong to the field; Enter, Escape and Tab also act on the screen around it.
            if (key is not (Key.Enter or Key.Escape or Key.Tab or Key.BackTab))
            {
                return;
            }
        }

        switch (key)
        {
            case Key.Tab:
            case Key.Down:
            case Key.Right:
                StepRing(+1);
                break;
            case Key.BackTab:
            case Key.Up:
            case Key.Left:
                StepRing(-1);
                break;
            case Key.Space:
                if (RingedReachable() is { } ringed)
                {
                    ringed.Press();
                }

                break;
            case Key.Enter:
                (RingedReachable() ?? FrontMost(ButtonKeys.Enter))?.Press();
                break;
            case Key.Escape:
                SetFocusedButton(null);
                FrontMost(ButtonKeys.Escape)?.Press();
                break;
        }
    }

    private Button? RingedReachable() => FocusedButton is { } b && Reachable(b) ? b : null;

    private void StepRing(int step)
    {
        var buttons = ReachableButtons();
        if (buttons.Count == 0)
        {
            SetFocusedButton(null);
            return;
        }

        var at = focusedButton == null ? -1 : buttons.IndexOf(focusedButton);
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        SetFocusedButton(buttons[next]);
    }

    private List<Button> ReachableButtons()
    {
        var list = new List<Button>();
        foreach (var b in root.GetComponentsInChildren<Button>())
        {
            if (Reachable(b))
            {
                list.Add(b);
            }
        }

        return list;
    }

    private Button? FrontMost(ButtonKeys keys)
    {
        Button? found = null;
        foreach (var b in root.GetComponentsInChildren<Button>())
        {
            if ((b.Keys & keys) != 0 && Reachable(b))
            {
                found = b;
            }
        }

        return found;
    }

    private InputField? FrontMostTypingField()
    {
        InputField? found = null;
        foreach (var f in root.GetComponentsInChildren<InputField>())
        {
            if (f.TakesUnfocusedTyping && f.Interactable && f.IsActiveAndEnabled && Hits(f.GameObject))
            {
                found = f;
            }
        }

        return found;
    }

    private bool Reachable(Button b) => b.Interactable && b.IsActiveAndEnabled && Hits(b.GameObject);

    // A click at the object's centre would land on it (or inside it): nothing covers it.
    private bool Hits(GameObject target)
    {
        for (var o = HitTest(target.Rect.World.Center); o != null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }

        return false;
    }
}
