using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// What changed on screen since the host last drew; one per engine. Setters report the object they changed; the region it covers
/// (with its subtree, clipped by masks above it) joins the dirty area, so the window redraws only that part, and
/// not at all for changes to hidden or fully masked objects. Changes with no known place mark everything dirty.
/// </summary>
public sealed class DirtyArea
{
    private const int MaxSubtree = 256;
    private const int MaxCoverCandidates = 16;
    private const float Margin = 24; // shadows, outlines and press feedback reach a little past a rectangle
    private readonly List<GameObject> chain = [];
    private long value;
    private bool full = true;
    private bool any = true;
    private float minX;
    private float minY;
    private float maxX;
    private float maxY;

    /// <summary>Counts every reported change; moves also for changes that turn out to need no drawing.</summary>
    public long Value => Volatile.Read(ref value);

    /// <summary>Marks the whole screen dirty.</summary>
    public void Bump()
    {
        Interlocked.Increment(ref value);
        full = true;
        any = true;
    }

    /// <summary>Marks the area of an object (and its subtree) dirty, if it is on screen.</summary>
    public void Invalidate(GameObject? o) => Invalidate(o, null);

    /// <summary>A change of part of <paramref name="o"/> (design units, y up, x/y = lower-left), as the scene reports it.</summary>
    public void Invalidate(GameObject? o, float x, float y, float width, float height) => Invalidate(o, new RectF(x, y, width, height));

    /// <summary>
    /// Marks part of an object's area dirty: <paramref name="part"/> (design units, y up, X/Y = lower-left), within
    /// the object's region; for a widget that knows which small piece of itself changed (a line being drawn).
    /// </summary>
    public void Invalidate(GameObject? o, RectF? part)
    {
        if (o == null || !o.IsAlive)
        {
            return;
        }

        var root = o.Root;
        if (root.ownerEngine == null || !o.ActiveInHierarchy)
        {
            return;
        }

        Interlocked.Increment(ref value);
        if (full)
        {
            return;
        }

        if (!TryRegion(o, root, part, out var region))
        {
            full = true;
            any = true;
            return;
        }

        // Inside the area already dirty there is nothing to add; this also spares the occlusion walk for the many
        // small changes of a busy frame (a thousand tweened objects).
        if (region.Width <= 0 || region.Height <= 0
            || (any && region.X >= minX && region.Y >= minY && region.Right <= maxX && region.Bottom <= maxY)
            || Occluded(o, region))
        {
            return;
        }

        if (!any)
        {
            (minX, minY, maxX, maxY) = (region.X, region.Y, region.Right, region.Bottom);
            any = true;
        }
        else
        {
            minX = Math.Min(minX, region.X);
            minY = Math.Min(minY, region.Y);
            maxX = Math.Max(maxX, region.Right);
            maxY = Math.Max(maxY, region.Bottom);
        }
    }

    /// <summary>Takes the dirty area (design units, y up, as X/Y = lower-left) and clears it.</summary>
    public bool Take(out bool everything, out RectF area)
    {
        everything = full;
        area = new RectF(minX, minY, maxX - minX, maxY - minY);
        var dirty = any;
        any = false;
        full = false;
        return dirty;
    }

    /// <summary>Forgets the dirty area and marks everything dirty (a new window, a resize).</summary>
    public void Reset() => Bump();

    // World rectangle of the subtree as drawn (draw-only visual scales included, as the renderer applies them),
    // clipped by the masks above the object; false when it is too large to track.
    private bool TryRegion(GameObject o, GameObject root, RectF? part, out RectF region)
    {
        chain.Clear();
        for (var n = o; n != null; n = n.Parent)
        {
            chain.Add(n);
        }

        chain.Reverse();
        var w = root.Rect.World;
        var view = Visual.Identity.Then(root, w);
        RectF? clip = null;
        for (var i = 1; i < chain.Count; i++)
        {
            var parent = chain[i - 1];
            if (parent.ClipsSubtree)
            {
                var m = view.Map(ToRect(w));
                clip = clip is { } c ? c.Intersect(m) : m;
            }

            w = w.Child(chain[i].Rect);
            view = view.Then(chain[i], w);
        }

        var count = 0;
        var b = view.Map(ToRect(w));
        if (!Bounds(o, w, view, ref b, ref count))
        {
            region = default;
            return false;
        }

        b = new RectF(b.X - Margin, b.Y - Margin, b.Width + (2 * Margin), b.Height + (2 * Margin));
        if (part is { } p)
        {
            var drawn = view.Map(p);
            b = b.Intersect(new RectF(drawn.X - Margin, drawn.Y - Margin, drawn.Width + (2 * Margin), drawn.Height + (2 * Margin)));
        }

        region = clip is { } cl ? b.Intersect(cl) : b;
        return true;
    }

    private static bool Bounds(GameObject node, in WorldRect w, Visual view, ref RectF b, ref int count)
    {
        if (++count > MaxSubtree)
        {
            return false;
        }

        var r = view.Map(ToRect(w));
        var x = Math.Min(b.X, r.X);
        var y = Math.Min(b.Y, r.Y);
        b = new RectF(x, y, Math.Max(b.Right, r.Right) - x, Math.Max(b.Bottom, r.Bottom) - y);
        var masked = node.ClipsSubtree;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch.ActiveSelf)
            {
                continue;
            }

            var cw = w.Child(ch.Rect);
            if (masked)
            {
                // Children of a mask never draw outside it.
                count++;
                continue;
            }

            if (!Bounds(ch, cw, view.Then(ch, cw), ref b, ref count))
            {
                return false;
            }
        }

        return true;
    }

    // The draw-only scales about each pivot along the way, as one uniform scale and offset (design units).
    private readonly record struct Visual(float Scale, System.Numerics.Vector2 Offset)
    {
        public static Visual Identity => new(1f, System.Numerics.Vector2.Zero);

        public Visual Then(GameObject node, in WorldRect w)
        {
            var vs = node.Rect.VisualScale;
            return vs == 1f ? this : new Visual(Scale * vs, (Scale * w.Origin * (1 - vs)) + Offset);
        }

        public RectF Map(RectF r) =>
            Scale == 1f && Offset == System.Numerics.Vector2.Zero ? r
            : new RectF((r.X * Scale) + Offset.X, (r.Y * Scale) + Offset.Y, r.Width * Scale, r.Height * Scale);
    }

    // True when something drawn later hides the whole region behind an opaque panel (a game screen over the lobby).
    private static bool Occluded(GameObject o, RectF region)
    {
        // Drawn after everything else: nothing hides it.
        if (DrawOnTop.Under(o))
        {
            return false;
        }

        for (var node = o; node.Parent != null; node = node.Parent)
        {
            var parent = node.Parent;
            var siblings = parent.Children;
            WorldRect? parentWorld = null;

            // Covering panels are among the last children; looking at only the last few keeps a change among many
            // siblings cheap, and missing a cover only redraws more than needed.
            var first = Math.Max(0, siblings.Count - MaxCoverCandidates);
            for (var i = siblings.Count - 1; i >= first; i--)
            {
                var later = siblings[i];
                if (later == node)
                {
                    break;
                }

                if (!later.ActiveSelf)
                {
                    continue;
                }

                parentWorld ??= parent.Rect.World;
                if (Covers(later, parentWorld.Value.Child(later.Rect), region, 3))
                {
                    return true;
                }
            }

            if (parent.Rect.VisualScale != 1f)
            {
                return false;
            }
        }

        return false;
    }

    private static bool Covers(GameObject n, in WorldRect w, RectF region, int depth)
    {
        // A scaled or turned panel no longer fills its rectangle as laid out.
        if (!n.ActiveSelf || n.Rect.VisualScale != 1f || n.Rect.LocalRotation != 0f)
        {
            return false;
        }

        var r = ToRect(w);
        if (r.X > region.X || r.Y > region.Y || r.Right < region.Right || r.Bottom < region.Bottom)
        {
            return false;
        }

        var components = n.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable { CoversRect: true } && components[i].Enabled)
            {
                return true;
            }
        }

        if (depth == 0)
        {
            return false;
        }

        var children = n.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (Covers(ch, w.Child(ch.Rect), region, depth - 1))
            {
                return true;
            }
        }

        return false;
    }

    // Here X/Y is the lower-left corner (y up); the window flips it.
    private static RectF ToRect(in WorldRect w)
    {
        var a = System.Numerics.Vector2.Min(w.Min, w.Max);
        var c = System.Numerics.Vector2.Max(w.Min, w.Max);
        return new RectF(a.X, a.Y, c.X - a.X, c.Y - a.Y);
    }
}
