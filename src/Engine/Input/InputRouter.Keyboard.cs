using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Keyboard play without a pointer: Tab moves a focus ring over the keyboard targets a click could reach now (a
/// dialog's dimming hides what lies below it), and the ringed one takes Enter, Space, Left and Right first (a button
/// is pressed, a toggle switched, a slider moved). Enter, Escape and Backspace otherwise press the front-most
/// reachable pressable that answers that key (a confirm button, a dialog's close or a screen's back, a keypad's
/// delete). Typed text that no field takes goes to the front-most reachable target whose shortcut it is.
/// </summary>
public sealed partial class InputRouter
{
    private IKeyboardTarget? focused;

    /// <summary>The component under the focus ring, or null.</summary>
    public Component? Focused => focused is Component { IsActiveAndEnabled: true } c ? c : null;

    /// <summary>Puts the focus ring on a keyboard target that is a component (or takes it away).</summary>
    public void SetFocused(IKeyboardTarget? target)
    {
        if (target is not (null or Component))
        {
            throw new ArgumentException(target.GetType().Name + " is not a component", nameof(target));
        }

        if (ReferenceEquals(focused, target))
        {
            return;
        }

        var old = focused;
        focused = target;
        old?.OnRingChanged(false);
        target?.OnRingChanged(true);
        SceneVersion.Invalidate((old as Component)?.GameObject);
        SceneVersion.Invalidate((target as Component)?.GameObject);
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

        if (key is Key.Enter or Key.Space or Key.Left or Key.Right && RingedReachable() is { } ringed && ringed.OnRingKey(key))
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
            case Key.Backspace:
                FrontMost(key)?.Press();
                break;
            case Key.Escape:
                SetFocused(null);
                FrontMost(Key.Escape)?.Press();
                break;
        }
    }

    // Typed text that no field took: each character goes to the front-most reachable target it is the shortcut of.
    private void PressShortcuts(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var typed = rune.ToString();
            IKeyboardTarget? found = null;
            foreach (var t in root.GetComponentsInChildren<IKeyboardTarget>())
            {
                if (string.Equals(t.Shortcut, typed, StringComparison.Ordinal) && Reachable(t))
                {
                    found = t;
                }
            }

            found?.OnShortcut();
        }
    }

    private IKeyboardTarget? RingedReachable() => focused is { } t && Reachable(t) ? t : null;

    private void StepRing(int step)
    {
        var targets = ReachableTargets();
        if (targets.Count == 0)
        {
            SetFocused(null);
            return;
        }

        var at = focused is Component fc ? targets.IndexOf(fc) : -1;
        var next = at < 0 ? (step > 0 ? 0 : targets.Count - 1) : (at + step + targets.Count) % targets.Count;
        SetFocused((IKeyboardTarget)targets[next]);
    }

    /// <summary>Every component the ring can stop on now, in the order Tab visits them.</summary>
    public List<Component> ReachableTargets()
    {
        var list = new List<Component>();
        foreach (var t in root.GetComponentsInChildren<IKeyboardTarget>())
        {
            if (Reachable(t))
            {
                list.Add((Component)t);
            }
        }

        return list;
    }

    private IPressable? FrontMost(Key key)
    {
        IPressable? found = null;
        foreach (var b in root.GetComponentsInChildren<IPressable>())
        {
            if (b.AnswersKey(key) && Reachable(b))
            {
                found = b;
            }
        }

        return found;
    }

    private ITypingTarget? FrontMostTypingField()
    {
        ITypingTarget? found = null;
        foreach (var f in root.GetComponentsInChildren<ITypingTarget>())
        {
            if (f.TakesUnfocusedTyping && f.Interactable && f is Component { IsActiveAndEnabled: true } c && Hits(c.GameObject))
            {
                found = f;
            }
        }

        return found;
    }

    private bool Reachable(IKeyboardTarget t) => t.Interactable && t is Component { IsActiveAndEnabled: true } c && Hits(c.GameObject);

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
