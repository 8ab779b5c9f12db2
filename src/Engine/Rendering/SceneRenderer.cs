using System.Numerics;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Walks the scene tree in child order (later children on top) and issues draw calls. Given the frame's clip, it
/// leaves out the draw calls that cannot reach it (the clip would discard all their pixels), so a frame that redraws
/// a small strip submits only what meets that strip.
/// </summary>
public static class SceneRenderer
{
    // Pixel rounding of the clip and antialiased edges reach this far (design units) past a drawn shape.
    private const float CullPad = 4;

    public static void Draw(EngineLoop engine, IRenderer renderer) => Draw(engine, renderer, null);

    /// <summary>Draws the scene; with <paramref name="clip"/> (design units, top-down) only what can meet it.</summary>
    public static void Draw(EngineLoop engine, IRenderer renderer, RectF? clip)
    {
        var root = engine.Root;
        var cull = clip is { } c ? Grow(c, CullPad) : (RectF?)null;
        // One list for every frame: a frame on screen allocates nothing.
        var top = onTop ??= [];
        top.Clear();
        Draw(root, root.Rect.World, 1f, Vector2.Zero, renderer, engine.DesignSize.Y, engine.Input.Focused?.GameObject, cull, top);

        // What draws on top, in scene order, once everything else is drawn (nothing inside it is put off again).
        foreach (var t in top)
        {
            Draw(t.Node, t.Rect, t.S, t.O, renderer, engine.DesignSize.Y, engine.Input.Focused?.GameObject, cull, null);
        }

        top.Clear();
    }

    [ThreadStatic]
    private static List<OnTop>? onTop;

    private readonly record struct OnTop(GameObject Node, WorldRect Rect, float S, Vector2 O);

    // (s, o) maps scene points to drawn points: p' = s * p + o; draw-only scales (press feedback) compose into it.
    // cull: the area whose pixels this frame can change (null: everything).
    // top: where a subtree that draws on top is put off to (null while drawing those).
    private static void Draw(GameObject node, WorldRect rect, float s, Vector2 o, IRenderer r, float height, GameObject? ringed, RectF? cull, List<OnTop>? top)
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
        var clip = false;
        var components = node.Components;
        for (var ci = 0; ci < components.Count; ci++)
        {
            var comp = components[ci];
            if (!comp.Enabled)
            {
                continue;
            }

            switch (comp)
            {
                case Image img:
                    if (cull is not { } ci1 || Meets(ImageBounds(img, dr, s), ci1))
                    {
                        DrawImage(img, dr, s, r);
                    }

                    break;
                case Text t:
                    if (cull is not { } ci2 || TextMeets(t, dr, s * ScaleOf(rect), ci2))
                    {
                        DrawText(t, dr, s * ScaleOf(rect), r);
                    }

                    break;
                case RubyText ruby:
                    DrawRuby(ruby, dr, s * ScaleOf(rect), r);
                    break;
                case InputField f when f.CaretVisible && f.TextComponent != null:
                    DrawCaret(f, rect, s, o, height, r);
                    break;
                case Mask:
                    clip = true;
                    break;
            }
        }

        var ring = ReferenceEquals(ringed, node);
        if (clip)
        {
            // Nothing under a mask draws outside it.
            if (cull is { } cm)
            {
                if (!Meets(dr, cm))
                {
                    if (ring)
                    {
                        DrawFocusRing(node, dr, s, r);
                    }

                    return;
                }

                cull = cm.Intersect(Grow(dr, CullPad));
            }

            r.PushClip(dr);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            Draw(ch, rect.Child(ch.Rect), s, o, r, height, ringed, cull, top);
        }

        if (clip)
        {
            r.PopClip();
        }

        if (ring)
        {
            DrawFocusRing(node, dr, s, r);
        }
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private static bool Meets(RectF a, RectF b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    // Everything an image draws: its rectangle, the shadow below it, the outline round it, a turned sprite's corners.
    private static RectF ImageBounds(Image img, RectF dr, float s)
    {
        var by = CullPad + (Math.Max(0, img.BorderWidth) * s);
        if (img.Shadow > 0)
        {
            by += img.Shadow * s;
        }

        if (img.Rect.LocalRotation != 0)
        {
            var half = MathF.Sqrt((dr.Width * dr.Width) + (dr.Height * dr.Height)) / 2;
            by += half - (Math.Min(dr.Width, dr.Height) / 2);
        }

        return Grow(dr, by);
    }

    // A text's lines may run past its rectangle (a long word, more lines than fit); glyphs reach a little past their line.
    private static bool TextMeets(Text t, RectF dr, float s, RectF cull)
    {
        var outline = t.OutlineWidth > 0 ? t.OutlineWidth * s : 0;
        var glyph = (t.FontSize * s) + outline + CullPad;
        if (Meets(Grow(dr, glyph), cull))
        {
            return true;
        }

        if (t.Value.Length == 0 || t.Color.A == 0 || dr.Width <= 0)
        {
            return false;
        }

        var (lines, size, lh) = t.Layout(dr.Width / s, dr.Height / s);
        var drawSize = size * s;
        var total = lines.Count * lh * s;
        var widest = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            widest = Math.Max(widest, TextLayout.Measure(lines[i], drawSize));
        }

        var overX = Math.Max(0, widest - dr.Width);
        var overY = Math.Max(0, total - dr.Height);
        var pad = drawSize + outline + CullPad;
        var bounds = new RectF(dr.X - overX - pad, dr.Y - overY - pad, dr.Width + (2 * (overX + pad)), dr.Height + (2 * (overY + pad)));
        return Meets(bounds, cull);
    }

    /// <summary>Colour of the keyboard focus ring: a warm yellow, with a white rim so it shows on any background.</summary>
    public static readonly Color FocusRingColor = new(255, 176, 0, 255);

    // Drawn round the button after its children, so its own picture and label never hide it. Outlines grow outwards
    // from their rectangle: a yellow band between two white rims, all within 13 units of the edge (less than the gap
    // between neighbouring keys, and inside the dirty margin).
    private static void DrawFocusRing(GameObject node, RectF dr, float s, IRenderer r)
    {
        var img = node.GetComponent<Image>();
        var shape = img?.Shape ?? ImageShape.Rectangle;
        var radius = (img?.CornerRadius ?? 0) * s;
        RectF Grown(float by) => new(dr.X - (by * s), dr.Y - (by * s), dr.Width + (2 * by * s), dr.Height + (2 * by * s));
        r.StrokeRect(Grown(10), Color.White, 3 * s, radius + (10 * s), shape);
        r.StrokeRect(Grown(4), FocusRingColor, 6 * s, radius + (4 * s), shape);
        r.StrokeRect(Grown(2), Color.White, 2 * s, radius + (2 * s), shape);
    }

    private static void DrawImage(Image img, RectF dr, float s, IRenderer r)
    {
        if (img.Color.A == 0 && img.BorderWidth <= 0)
        {
            return;
        }

        if (img.Shadow > 0 && img.Sprite == null)
        {
            var sh = img.Shadow * s;
            r.FillRect(dr with { Y = dr.Y + sh }, new Color(60, 40, 20, (byte)(46 * img.Color.A / 255)), img.CornerRadius * s, img.Shape, Color.Transparent);
        }

        if (img.Sprite is { } sprite)
        {
            var target = dr;
            if (img.PreserveAspect && sprite.Height > 0 && dr.Height > 0)
            {
                var aspect = sprite.Width / sprite.Height;
                var w = Math.Min(dr.Width, dr.Height * aspect);
                var h = w / aspect;
                target = new RectF(dr.X + ((dr.Width - w) / 2), dr.Y + ((dr.Height - h) / 2), w, h);
            }

            r.DrawSprite(sprite, target, img.Color, img.Rect.LocalRotation);
        }
        else if (img.Color.A > 0)
        {
            r.FillRect(dr, img.Color, img.CornerRadius * s, img.Shape, img.GradientBottom);
        }

        if (img.BorderWidth > 0 && img.BorderColor.A > 0)
        {
            r.StrokeRect(dr, img.BorderColor, img.BorderWidth * s, img.CornerRadius * s, img.Shape);
        }
    }

    // How many drawn units one of the node's own units covers: its inherited scale; a text is laid out in its own units.
    private static float ScaleOf(WorldRect rect)
    {
        var k = MathF.Abs(rect.Scale.X);
        return k > 1e-4f ? k : 1f;
    }

    private static void DrawText(Text t, RectF dr, float s, IRenderer r)
    {
        if (t.Value.Length == 0 || t.Color.A == 0 || dr.Width <= 0)
        {
            return;
        }

        // Lay out in the node's own units, so what fits unscaled fits scaled and wrapping does not change while a
        // button is pressed or a toast grows.
        var (lines, size, lh) = t.Layout(dr.Width / s, dr.Height / s);
        var drawSize = size * s;
        var lineH = lh * s;
        var total = lines.Count * lineH;
        var a = t.Alignment;
        var y = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => dr.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => dr.Bottom - total,
            _ => dr.Y + ((dr.Height - total) / 2),
        };
        var pad = (lineH - (drawSize * 1.0f)) / 2;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var w = TextLayout.Measure(line, drawSize);
            var x = a switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => dr.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => dr.Right - w,
                _ => dr.X + ((dr.Width - w) / 2),
            };
            if (t.OutlineWidth > 0 && t.OutlineColor.A > 0)
            {
                var ow = t.OutlineWidth * s;
                for (var k = 0; k < 8; k++)
                {
                    var ang = k * MathF.PI / 4;
                    r.DrawTextLine(line, new Vector2(x + (MathF.Cos(ang) * ow), y + pad + (MathF.Sin(ang) * ow)), drawSize, t.OutlineColor);
                }
            }

            r.DrawTextLine(line, new Vector2(x, y + pad), drawSize, t.Color);
            y += lineH;
        }
    }

    // The label stands aside while its readings show; readings left over from an earlier text give the label back.
    private static void DrawRuby(RubyText ruby, RectF dr, float s, IRenderer r)
    {
        if (ruby.Label is not { } t)
        {
            return;
        }

        if (!ruby.Showing)
        {
            if (!t.Enabled)
            {
                DrawText(t, dr, s, r);
            }

            return;
        }

        if (t.Color.A == 0 || dr.Width <= 0)
        {
            return;
        }

        var layout = ruby.Layout(dr.Width / s, dr.Height / s);
        var baseSize = layout.BaseSize * s;
        var rubySize = layout.RubySize * s;
        var lineH = layout.LineHeight * s;
        var band = layout.RubyHeight * s;
        var total = layout.Lines.Count * lineH;
        var a = t.Alignment;
        var y = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => dr.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => dr.Bottom - total,
            _ => dr.Y + ((dr.Height - total) / 2),
        };
        var rubyPad = (band - rubySize) / 2;
        var basePad = (lineH - band - baseSize) / 2;
        foreach (var line in layout.Lines)
        {
            var w = line.Width * s;
            var x = a switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => dr.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => dr.Right - w,
                _ => dr.X + ((dr.Width - w) / 2),
            };
            foreach (var cell in line.Cells)
            {
                if (cell.Reading.Length > 0)
                {
                    r.DrawTextLine(cell.Reading, new Vector2(x + (cell.ReadingX * s), y + rubyPad), rubySize, t.Color);
                }

                r.DrawTextLine(cell.Base, new Vector2(x + (cell.BaseX * s), y + band + basePad), baseSize, t.Color);
            }

            y += lineH;
        }
    }

    private static void DrawCaret(InputField f, WorldRect fieldRect, float s, Vector2 o, float height, IRenderer r)
    {
        var t = f.TextComponent!;
        var tr = t.Rect.World;
        var min = (s * tr.Min) + o;
        var max = (s * tr.Max) + o;
        var size = t.FontSize * s * ScaleOf(tr);
        var w = TextLayout.Measure(t.Value, size);
        var boxW = max.X - min.X;
        var x = t.Alignment is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? min.X + w : min.X + ((boxW + w) / 2);
        var midY = height - ((min.Y + max.Y) / 2);
        r.FillRect(new RectF(x + (2 * s), midY - (size * 0.55f), Math.Max(3 * s, 2), size * 1.1f), t.Color, 0, ImageShape.Rectangle, Color.Transparent);
        _ = fieldRect;
    }
}
