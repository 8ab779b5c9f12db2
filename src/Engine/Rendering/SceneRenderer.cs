using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Walks the scene tree in child order (later children on top) and has each drawable component draw itself. Given
/// the frame's clip, it leaves out the draw calls that cannot reach it (the clip would discard all their pixels), so
/// a frame that redraws a small strip submits only what meets that strip.
/// </summary>
public static class SceneRenderer
{
    // The bits of Component.DrawRoles; Known marks them worked out, also for a component with none of the contracts.
    private const int Known = 1;
    private const int Drawable = 2;
    private const int Clip = 4;
    private const int Over = 8;

    /// <summary>Colour of the keyboard focus ring round a button: a warm yellow, with a white rim so it shows on any background.</summary>
    public static readonly Color FocusRingColor = new(255, 176, 0, 255);

    public static void Draw(EngineLoop engine, IRenderer renderer) => Draw(engine, renderer, null);

    /// <summary>Draws the scene; with <paramref name="clip"/> (design units, top-down) only what can meet it.</summary>
    public static void Draw(EngineLoop engine, IRenderer renderer, RectF? clip)
    {
        var root = engine.Root;
        var cull = clip is { } c ? c.Grow(DrawContext.CullPad) : (RectF?)null;
        // One list for every frame: a frame on screen allocates nothing.
        var top = onTop ??= [];
        top.Clear();
        Draw(root, root.Rect.World, 1f, Vector2.Zero, renderer, engine.DesignSize.Y, cull, top);

        // What draws on top, in scene order, once everything else is drawn (nothing inside it is put off again).
        // Clips above it do not hold for it.
        foreach (var t in top)
        {
            Draw(t.Node, t.Rect, t.S, t.O, renderer, engine.DesignSize.Y, cull, null);
        }

        top.Clear();
    }

    [ThreadStatic]
    private static List<OnTop>? onTop;

    private readonly record struct OnTop(GameObject Node, WorldRect Rect, float S, Vector2 O);

    // (s, o) maps scene points to drawn points: p' = s * p + o; draw-only scales (press feedback) compose into it.
    // cull: the area whose pixels this frame can change (null: everything).
    // top: where a subtree marked DrawOnTop is put off to (null while drawing those).
    private static void Draw(GameObject node, WorldRect rect, float s, Vector2 o, IRenderer r, float height, RectF? cull, List<OnTop>? top)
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

            if ((roles & Drawable) != 0)
            {
                // The role says what the type implements, so no second type test.
                var d = Unsafe.As<IDrawable>(comp);
                if (cull is not { } area || d.Reaches(context, area))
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

            r.PushClip(dr);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            Draw(ch, rect.Child(ch.Rect), s, o, r, height, cull, top);
        }

        if (clip)
        {
            r.PopClip();
        }

        DrawOver(node, context, r, over);
    }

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
