/*
 * Turns queued input into calls on scene components. The pointer, scroll, text and key methods
 * only append to the queue; Dispatch drains it, finding the object with HitTest and the component
 * with FindHandler. Down, Move and Up share the press fields, so the handlers chosen at the press
 * keep the gesture wherever the pointer goes. Text and keys go to the text focus first, and what
 * it leaves goes to the focus ring, shortcuts and pressable buttons.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Input;

/// <summary>
/// The one input router. Backends and tests queue events; once per frame the router hit-tests front to back
/// (respecting masks), and delivers to the nearest handler at or above the hit object.
/// </summary>
public sealed partial class InputRouter
{
    /// <summary>
    /// Design units, compared strictly: a pointer exactly 12 from the press point has not begun a
    /// drag.
    /// </summary>
    private const float DragThreshold = 12f;
    private readonly Queue<InputEvent> queue = new();
    private readonly GameObject root;
    private GameObject? pressTarget;
    /// <summary>
    /// The pointer-down handler found at the press, else the click handler; Up tells it of the
    /// release even when the pointer has left it.
    /// </summary>
    private Component? pressHandler;
    private readonly List<IDragHandler> dragHandlers = [];
    private bool dragging;
    private Vector2 pressPosition;
    /// <summary>
    /// Takes typing; separate from the ring's focused target, so both can be set at once.
    /// </summary>
    private ITextInputHandler? focus;

    internal InputRouter(GameObject root) => this.root = root;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    public ITextInputHandler? Focus => focus;

    public int Pending => queue.Count;

    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    public void PointerDown(Vector2 p) => Enqueue(new InputEvent(InputEventKind.PointerDown, p));

    public void PointerUp(Vector2 p) => Enqueue(new InputEvent(InputEventKind.PointerUp, p));

    public void PointerMove(Vector2 p) => Enqueue(new InputEvent(InputEventKind.PointerMove, p));

    public void Scroll(Vector2 p, float amount) => Enqueue(new InputEvent(InputEventKind.Scroll, p, amount));

    /// <summary>
    /// The position is only filler for text and keys: Dispatch does not read it for these kinds.
    /// </summary>
    public void Text(string text) => Enqueue(new InputEvent(InputEventKind.Text, PointerPosition, Text: text));

    public void KeyPress(Key key) => Enqueue(new InputEvent(InputEventKind.Key, PointerPosition, Key: key));

    /// <summary>Gives the keyboard focus to a handler (or none).</summary>
    public void SetFocus(ITextInputHandler? handler)
    {
        if (ReferenceEquals(focus, handler))
        {
            return;
        }

        // The field changes before the callbacks, so a handler that reads Focus while being told
        // already sees the new value.
        var old = focus;
        focus = handler;
        old?.OnFocusChanged(false);
        handler?.OnFocusChanged(true);
        root.ownerEngine?.Dirty.Bump();
    }

    internal void Dispatch()
    {
        // Events that handlers queue while this runs are handled in the same call, after those
        // already waiting.
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Move(e.Position);
                    break;
                case InputEventKind.PointerDown:
                    Down(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    Up(e.Position);
                    break;
                case InputEventKind.Scroll:
                    ScrollAt(e.Position, e.Scroll);
                    break;
                case InputEventKind.Text:
                    // A field hidden or disabled since it took the focus must lose it before the
                    // text is delivered.
                    if (focus is Component fc && !fc.IsActiveAndEnabled)
                    {
                        SetFocus(null);
                    }

                    // A space alone is the key that presses the ringed button, not typing.
                    if (focus == null && !string.IsNullOrWhiteSpace(e.Text))
                    {
                        // May find no field; focus then stays null and the text is tried as
                        // shortcuts below.
                        SetFocus(FrontMostTypingField());
                    }

                    if (focus != null)
                    {
                        focus.OnTextInput(e.Text ?? string.Empty);
                    }
                    else if (!string.IsNullOrEmpty(e.Text))
                    {
                        PressShortcuts(e.Text);
                    }

                    break;
                case InputEventKind.Key:
                    if (focus is Component kc && !kc.IsActiveAndEnabled)
                    {
                        SetFocus(null);
                    }

                    HandleKey(e.Key);
                    break;
            }
        }
    }

    private void Down(Vector2 p)
    {
        // Runs before the press is recorded, so the first drag delta counts from the press point,
        // not from an older position.
        Move(p);
        SetFocused(null);
        PointerPressed = true;
        pressPosition = p;
        dragging = false;
        pressTarget = HitTest(p);
        var ev = new PointerEvent(p) { PressPosition = p, CurrentHit = pressTarget };
        pressHandler = FindHandler<IPointerDownHandler>(pressTarget) as Component;
        (pressHandler as IPointerDownHandler)?.OnPointerDown(ev);
        var clickHandler = FindHandler<IPointerClickHandler>(pressTarget) as Component;
        if (pressHandler == null)
        {
            pressHandler = clickHandler;
        }

        CollectDragHandlers(FindHandler<IDragHandler>(pressTarget));
        var newFocus = FindHandler<ITextInputHandler>(pressTarget);
        // Pressing where no text handler sits at or above the hit object passes null, which takes
        // the focus from the current field.
        SetFocus(newFocus);
    }

    private void Move(Vector2 p)
    {
        var delta = p - PointerPosition;
        PointerPosition = p;
        // Without drag handlers no drag can begin, so a pressed pointer may travel any distance
        // and still click.
        if (!PointerPressed || dragHandlers.Count == 0)
        {
            return;
        }

        var ev = new PointerEvent(p) { PressPosition = pressPosition, Delta = delta, CurrentHit = HitTest(p) };
        if (!dragging && Vector2.Distance(p, pressPosition) > DragThreshold)
        {
            dragging = true;
            // The first drag event carries the travel held back by the threshold. Pressed at (100,
            // 100), a move to (108, 100) sends nothing; the next to (115, 100) sends a delta of
            // (15, 0), not (7, 0).
            ev.Delta = p - pressPosition;
            foreach (var h in dragHandlers)
            {
                h.OnBeginDrag(ev);
                h.OnDrag(ev);
            }

            return;
        }

        if (dragging)
        {
            foreach (var h in dragHandlers)
            {
                h.OnDrag(ev);
            }
        }
    }

    private void Up(Vector2 p)
    {
        // Must come first: a release far from the press can itself begin the drag, which then ends
        // below instead of clicking.
        Move(p);
        PointerPressed = false;
        var upTarget = HitTest(p);
        var ev = new PointerEvent(p) { PressPosition = pressPosition, CurrentHit = upTarget };
        (pressHandler as IPointerUpHandler)?.OnPointerUp(ev);
        if (dragging)
        {
            foreach (var h in dragHandlers)
            {
                h.OnEndDrag(ev);
            }
        }
        else if (pressTarget != null)
        {
            var click = FindHandler<IPointerClickHandler>(pressTarget);
            // Compares handlers, not hit objects: pressing a button's label and releasing on its
            // icon still clicks, as both lead up to the same handler.
            if (click != null && upTarget != null && ReferenceEquals(FindHandler<IPointerClickHandler>(upTarget), click) && click is Component c && c.IsActiveAndEnabled)
            {
                click.OnPointerClick(ev);
            }
        }

        pressTarget = null;
        pressHandler = null;
        dragHandlers.Clear();
        dragging = false;
    }

    private void ScrollAt(Vector2 p, float amount)
    {
        var target = HitTest(p);
        var h = FindHandler<IScrollHandler>(target);
        h?.OnScroll(new PointerEvent(p) { ScrollDelta = amount, CurrentHit = target });
    }

    // A drag goes to every drag handler on the object that takes it (a scroll view and its paging, say), in order.
    private void CollectDragHandlers(IDragHandler? first)
    {
        dragHandlers.Clear();
        // Only the nearest object with a drag handler takes part; drag handlers on its parents get
        // nothing.
        if (first is not Component c)
        {
            return;
        }

        foreach (var other in c.GameObject.Components)
        {
            if (other is IDragHandler h && other.IsActiveAndEnabled)
            {
                dragHandlers.Add(h);
            }
        }
    }

    /// <summary>
    /// Climbs from the start object to the root; on one object the first active match in component
    /// order wins. A null start gives null.
    /// </summary>
    private static T? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && c.IsActiveAndEnabled)
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>The front-most object under a design point that takes pointer hits, or null.</summary>
    public GameObject? HitTest(Vector2 p) => HitTest(root, root.Rect.World, p);

    /// <summary>Every object under a design point that takes pointer hits, front-most first (masks respected).</summary>
    public void HitTestAll(Vector2 p, List<GameObject> results)
    {
        results.Clear();
        HitTestAll(root, root.Rect.World, p, results);
    }

    /// <summary>
    /// Children go last to first and before their parent, giving front-to-back order. Its
    /// conditions must match those of HitTest, so that the first result is the object HitTest
    /// returns.
    /// </summary>
    private static void HitTestAll(GameObject node, in WorldRect rect, Vector2 p, List<GameObject> results)
    {
        if (!node.ActiveSelf || !node.IsAlive || node.GetComponent<DrawOnTop>() is { Enabled: true })
        {
            return;
        }

        // Only a clipping node rules out its subtree; children of other nodes can be hit outside
        // their parent's rectangle.
        if (node.ClipsSubtree && !rect.Contains(p))
        {
            return;
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var ch = children[i];
            HitTestAll(ch, rect.Child(ch.Rect), p, results);
        }

        foreach (var c in node.Components)
        {
            if (c is IRaycastTarget { RaycastTarget: true } && c.Enabled && rect.Contains(p))
            {
                results.Add(node);
                return;
            }
        }
    }

    private static GameObject? HitTest(GameObject node, in WorldRect rect, Vector2 p)
    {
        // What draws on top takes no hits: it never stands in a click's way.
        if (!node.ActiveSelf || !node.IsAlive || node.GetComponent<DrawOnTop>() is { Enabled: true })
        {
            return null;
        }

        if (node.ClipsSubtree && !rect.Contains(p))
        {
            return null;
        }

        var children = node.Children;
        // Later siblings lie in front: where children A and B overlap, in that order, B is hit.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var ch = children[i];
            var hit = HitTest(ch, rect.Child(ch.Rect), p);
            if (hit != null)
            {
                return hit;
            }
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Enabled is enough here, since the walk down has already dropped inactive objects.
            if (c is IRaycastTarget { RaycastTarget: true } && c.Enabled && rect.Contains(p))
            {
                return node;
            }
        }

        return null;
    }
}
