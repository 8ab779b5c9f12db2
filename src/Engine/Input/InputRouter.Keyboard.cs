using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// Keyboard play without a pointer: Tab moves a focus ring over the buttons a click could reach now (a dialog's
/// dimming hides what lies below it), Enter or Space presses the ringed button, and Enter and Escape otherwise press
/// the front-most reachable button that carries that key (a confirm button, a dialog's close or a screen's back).
/// </summary>
public sealed partial class InputRouter
{
    private IPressable? ringed;

    /// <summary>What the focus ring is on (a button), or null.</summary>
    public IPressable? Ringed => ringed is Component { IsActiveAndEnabled: true } ? ringed : null;

    /// <summary>Puts the focus ring on a pressable component (or takes it away).</summary>
    public void SetRinged(IPressable? target)
    {
        if (ReferenceEquals(ringed, target))
        {
            return;
        }

        var old = ringed;
        ringed = target;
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
                (RingedReachable() ?? FrontMost(Key.Enter))?.Press();
                break;
            case Key.Escape:
                SetRinged(null);
                FrontMost(Key.Escape)?.Press();
                break;
        }
    }

    private IPressable? RingedReachable() => Ringed is { } b && Reachable(b) ? b : null;

    private void StepRing(int step)
    {
        var targets = ReachablePressables();
        if (targets.Count == 0)
        {
            SetRinged(null);
            return;
        }

        var at = ringed == null ? -1 : targets.IndexOf(ringed);
        var next = at < 0 ? (step > 0 ? 0 : targets.Count - 1) : (at + step + targets.Count) % targets.Count;
        SetRinged(targets[next]);
    }

    private List<IPressable> ReachablePressables()
    {
        var list = new List<IPressable>();
        foreach (var b in root.GetComponentsInChildren<IPressable>())
        {
            if (Reachable(b))
            {
                list.Add(b);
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

    private bool Reachable(IPressable b) => b.Interactable && b is Component { IsActiveAndEnabled: true } c && Hits(c.GameObject);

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
