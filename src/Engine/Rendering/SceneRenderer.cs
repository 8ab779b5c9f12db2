using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Walks the scene tree in child order (later children on top) and has each drawable component draw itself. Given
/// the frame's clip, it leaves out the draw calls that cannot reach it (the clip would discard all their pixels), so
/// a frame that redraws a small strip submits only what meets that strip. What an opaque panel drawn later hides from
/// the whole area being drawn (a game screen over the lobby) is not drawn at all: the software rasteriser would fill
/// every one of those pixels only to paint over them.
/// </summary>
public static class SceneRenderer
{
    // The bits of Component.DrawRoles; Known marks them worked out, also for a component with none of the contracts.
    private const int Known = 1;
    private const int Drawable = 2;
    private const int Clip = 4;
    private const int Over = 8;

    // Covering panels are among a node's last children and a few levels down (a screen's backdrop); looking no
    // further keeps the test cheap, and a cover missed only draws more than needed.
    private const int MaxCoverCandidates = 16;
    private const int CoverDepth = 3;

    /// <summary>Colour of the keyboard focus ring round a button: a warm yellow, with a white rim so it shows on any background.</summary>
    public static readonly Color FocusRingColor = new(255, 176, 0, 255);

    public static void Draw(EngineLoop engine, IRenderer renderer) => Draw(engine, renderer, null);

    /// <summary>Draws the scene; with <paramref name="clip"/> (design units, top-down) only what can meet it.</summary>
    public static void Draw(EngineLoop engine, IRenderer renderer, RectF? clip)
    {
        var root = engine.Root;
        var cull = clip is { } c ? c.Grow(DrawContext.CullPad) : (RectF?)null;

        // The window shows the design area, letterboxed: a panel over all of it hides everything under it. A dirty
        // area reaches past the edges by its margins; what lies there shows only in a letterboxed window's bars.
        var design = new RectF(0, 0, engine.DesignSize.X, engine.DesignSize.Y);
        var area = cull is { } cd ? cd.Intersect(design) : design;

        // One list for every frame: a frame on screen allocates nothing.
        var top = onTop ??= [];
        top.Clear();
        Draw(root, root.Rect.World, 1f, Vector2.Zero, renderer, engine.DesignSize.Y, cull, area, top);

        // What draws on top, in scene order, once everything else is drawn (nothing inside it is put off again).
        // Clips above it do not hold for it.
        foreach (var t in top)
        {
            Draw(t.Node, t.Rect, t.S, t.O, renderer, engine.DesignSize.Y, cull, area, null);
        }

        top.Clear();
    }

    [ThreadStatic]
    private static List<OnTop>? onTop;

    private readonly record struct OnTop(GameObject Node, WorldRect Rect, float S, Vector2 O);

    // (s, o) maps scene points to drawn points: p' = s * p + o; draw-only scales (press feedback) compose into it.
    // cull: the area whose pixels this frame can change (null: everything); area: the same, never null.
    // top: where a subtree marked DrawOnTop is put off to (null while drawing those).
    private static void Draw(GameObject node, WorldRect rect, float s, Vector2 o, IRenderer r, float height, RectF? cull, RectF area, List<OnTop>? top)
    {
        if (!node.ActiveSelf || !node.IsAlive)
        {
            return;
        }

        if (top != null && node.GetComponent<DrawOnTop>() is { Enabled: true })
        {
            top.Add(new OnTop(node, rect, s, o));
            return;
        }

        var vs = node.Rect.VisualScale;
        if (vs != 1f)
        {
            var c = rect.Origin;
            o = (s * c * (1 - vs)) + o;
            s *= vs;
        }

        var min = (s * rect.Min) + o;
        var max = (s * rect.Max) + o;
        var dr = new RectF(Math.Min(min.X, max.X), height - Math.Max(min.Y, max.Y), Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y));
        var context = new DrawContext(dr, s, o, s * DrawContext.ScaleOf(rect), height);
        var children = node.Children;

        // A child that hides the whole area hides the children before it, and this node's own drawing too unless
        // that reaches past a clip of this node the child is held inside.
        var cover = CoverIndex(children, rect, s, o, height, area);
        var ownHidden = cover >= 0 && (!node.ClipsSubtree || Contains(dr, area));
        var clip = false;
        var over = false;
        var components = node.Components;
        for (var ci = 0; ci < components.Count; ci++)
        {
            var comp = components[ci];
            if (!comp.Enabled)
            {
                continue;
            }

            var roles = comp.DrawRoles;
            if (roles == 0)
            {
                roles = comp.DrawRoles = RolesOf(comp);
            }

            if ((roles & Drawable) != 0 && !ownHidden)
            {
                // The role says what the type implements, so no second type test.
                var d = Unsafe.As<IDrawable>(comp);
                if (cull is not { } a || d.Reaches(context, a))
                {
                    d.Draw(r, context);
                }
            }

            clip |= (roles & Clip) != 0;
            over |= (roles & Over) != 0;
        }

        if (clip)
        {
            // Nothing under a clip draws outside it.
            if (cull is { } cm)
            {
                if (!dr.Meets(cm))
                {
                    DrawOver(node, context, r, over);
                    return;
                }

                cull = cm.Intersect(dr.Grow(DrawContext.CullPad));
            }

            area = area.Intersect(dr.Grow(DrawContext.CullPad));

            r.PushClip(dr);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (i < cover)
            {
                // Hidden, but what it would put off to draw on top still comes.
                if (top != null)
                {
                    Defer(ch, rect.Child(ch.Rect), s, o, top);
                }

                continue;
            }

            Draw(ch, rect.Child(ch.Rect), s, o, r, height, cull, area, top);
        }

        if (clip)
        {
            r.PopClip();
        }

        DrawOver(node, context, r, over);
    }

    // The subtrees marked DrawOnTop inside a hidden subtree, put off as the walk would have put them off.
    private static void Defer(GameObject node, WorldRect rect, float s, Vector2 o, List<OnTop> top)
    {
        if (!node.ActiveSelf || !node.IsAlive)
        {
            return;
        }

        if (node.GetComponent<DrawOnTop>() is { Enabled: true })
        {
            top.Add(new OnTop(node, rect, s, o));
            return;
        }

        var vs = node.Rect.VisualScale;
        if (vs != 1f)
        {
            o = (s * rect.Origin * (1 - vs)) + o;
            s *= vs;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            Defer(ch, rect.Child(ch.Rect), s, o, top);
        }
    }

    // The last of the last few children that paints every pixel of area opaquely, or -1.
    private static int CoverIndex(IReadOnlyList<GameObject> children, in WorldRect rect, float s, Vector2 o, float height, RectF area)
    {
        var first = Math.Max(0, children.Count - MaxCoverCandidates);
        for (var i = children.Count - 1; i >= first; i--)
        {
            var ch = children[i];
            if (Covers(ch, rect.Child(ch.Rect), s, o, height, area, CoverDepth))
            {
                return i;
            }
        }

        return -1;
    }

    // Whether n, or a descendant a few levels down whose every parent on the way holds the area too, is an opaque
    // rectangle over all of area as drawn. Draw-only scales, turned rectangles and what draws on top are left out.
    private static bool Covers(GameObject n, in WorldRect w, float s, Vector2 o, float height, RectF area, int depth)
    {
        if (!n.ActiveSelf || !n.IsAlive || n.Rect.VisualScale != 1f || n.Rect.LocalRotation != 0)
        {
            return false;
        }

        var min = (s * w.Min) + o;
        var max = (s * w.Max) + o;
        var dr = new RectF(Math.Min(min.X, max.X), height - Math.Max(min.Y, max.Y), Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y));
        if (!Contains(dr, area))
        {
            return false;
        }

        var components = n.Components;
        var covers = false;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is DrawOnTop { Enabled: true })
            {
                return false;
            }

            covers |= comp.Enabled && comp is IDrawable { CoversRect: true };
        }

        if (covers)
        {
            return true;
        }

        if (depth == 0)
        {
            return false;
        }

        var children = n.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var ch = children[i];
            if (Covers(ch, w.Child(ch.Rect), s, o, height, area, depth - 1))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Contains(RectF outer, RectF inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    private static void DrawOver(GameObject node, in DrawContext context, IRenderer r, bool any)
    {
        if (!any)
        {
            return;
        }

        var components = node.Components;
        for (var ci = 0; ci < components.Count; ci++)
        {
            if ((components[ci].DrawRoles & Over) != 0 && components[ci].Enabled)
            {
                Unsafe.As<IDrawnOverChildren>(components[ci]).DrawOverChildren(r, context);
            }
        }
    }

    private static int RolesOf(Component c) =>
        Known | (c is IDrawable ? Drawable : 0) | (c is ISubtreeClip ? Clip : 0) | (c is IDrawnOverChildren ? Over : 0);
}
