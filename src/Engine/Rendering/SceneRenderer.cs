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
        Draw(root, root.Rect.World, 1f, Vector2.Zero, renderer, engine.DesignSize.Y, cull);
    }

    // (s, o) maps scene points to drawn points: p' = s * p + o; draw-only scales (press feedback) compose into it.
    // cull: the area whose pixels this frame can change (null: everything).
    private static void Draw(GameObject node, WorldRect rect, float s, Vector2 o, IRenderer r, float height, RectF? cull)
    {
        if (!node.ActiveSelf || !node.IsAlive)
        {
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
            Draw(ch, rect.Child(ch.Rect), s, o, r, height, cull);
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
