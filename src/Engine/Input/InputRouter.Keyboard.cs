using Engine.Scene;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Keyboard play without a pointer: Tab moves a focus ring over the widgets a click could reach now (buttons, toggles,
/// sliders; a dialog's dimming hides what lies below it), Enter or Space presses the ringed one (Left and Right move a
/// ringed slider), and Enter, Escape and Backspace otherwise press the front-most reachable button that carries that
/// key (a confirm button, a dialog's close or a screen's back, a keypad's delete). Typed text that no field takes
/// presses the front-most reachable widget whose shortcut it is (an answer's number, a keypad's digit).
/// </summary>
public sealed partial class InputRouter
{
    private Component? focused;

    /// <summary>The widget under the focus ring, or null.</summary>
    public Component? Focused => focused is { IsActiveAndEnabled: true } c ? c : null;

    /// <summary>The button under the focus ring, or null (also when the ring is on another kind of widget).</summary>
    public Button? FocusedButton => Focused as Button;

    /// <summary>Puts the focus ring on a button (or takes it away).</summary>
    public void SetFocusedButton(Button? button) => SetFocused(button);

    /// <summary>Puts the focus ring on a keyboard target (or takes it away).</summary>
    public void SetFocused(Component? target)
    {
        if (target is not (null or IKeyboardTarget))
        {
            throw new ArgumentException(target.GetType().Name + " is not a keyboard target", nameof(target));
        }

        if (ReferenceEquals(focused, target))
        {
            return;
        }

        SceneVersion.Invalidate(focused?.GameObject);
        focused = target;
        SceneVersion.Invalidate(target?.GameObject);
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

        if (key is Key.Enter or Key.Space or Key.Left or Key.Right && RingedReachable() is { } ringed && ((IKeyboardTarget)ringed).OnRingKey(key))
        {
            return;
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
            case Key.Enter:
                FrontMost(ButtonKeys.Enter)?.Press();
                break;
            case Key.Escape:
                SetFocused(null);
                FrontMost(ButtonKeys.Escape)?.Press();
                break;
            case Key.Backspace:
                FrontMost(ButtonKeys.Backspace)?.Press();
                break;
        }
    }

    // Typed text that no field took: each character presses the front-most reachable widget it is the shortcut of.
    private void PressShortcuts(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var typed = rune.ToString();
            Component? found = null;
            foreach (var t in root.GetComponentsInChildren<IKeyboardTarget>())
            {
                if (t is Component c && string.Equals(t.Shortcut, typed, StringComparison.Ordinal) && Reachable(c))
                {
                    found = c;
                }
            }

            (found as IKeyboardTarget)?.OnShortcut();
        }
    }

    private Component? RingedReachable() => Focused is { } c && Reachable(c) ? c : null;

    private void StepRing(int step)
    {
        var targets = ReachableTargets();
        if (targets.Count == 0)
        {
            SetFocused(null);
            return;
        }

        var at = focused == null ? -1 : targets.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : targets.Count - 1) : (at + step + targets.Count) % targets.Count;
        SetFocused(targets[next]);
    }

    /// <summary>Every widget the ring can stop on now, in the order Tab visits them.</summary>
    public List<Component> ReachableTargets()
    {
        var list = new List<Component>();
        foreach (var t in root.GetComponentsInChildren<IKeyboardTarget>())
        {
            if (t is Component c && Reachable(c))
            {
                list.Add(c);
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

    private bool Reachable(Component c) => c is IKeyboardTarget { Interactable: true } && c.IsActiveAndEnabled && Hits(c.GameObject);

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
