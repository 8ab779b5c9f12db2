using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Vector;

namespace Engine.UI;

/// <summary>
/// Filled vector shapes drawn in the widget's rectangle: layers of (mesh, colour), later layers on top. Mesh units
/// span a square box of <see cref="UnitSize"/> that is fitted, centred, into the rectangle (y down, the box's top-left
/// at the origin). The owner rebuilds the meshes it changes and calls <see cref="Changed"/>, so the frame redraws.
/// </summary>
public sealed class VectorGraphic : Graphic, IDrawable
{
    private readonly List<(ShapeMesh Mesh, Color Color)> layers = [];

    public VectorGraphic() => RaycastTarget = false;

    /// <summary>Side of the mesh units' box.</summary>
    public float UnitSize { get; set; } = 1024;

    public IReadOnlyList<(ShapeMesh Mesh, Color Color)> Layers => layers;

    public void ClearLayers()
    {
        layers.Clear();
        Changed();
    }

    public void AddLayer(ShapeMesh mesh, Color color)
    {
        layers.Add((mesh, color));
        Changed();
    }

    /// <summary>A mesh or a colour changed: the widget's area is drawn again.</summary>
    public void Changed() => SceneVersion.Invalidate(GameObject);

    /// <summary>
    /// Only the part of the box between <paramref name="min"/> and <paramref name="max"/> (mesh units) changed: the
    /// frame redraws just that part (a line growing by one piece draws a few pixels, not the whole widget).
    /// </summary>
    public void Changed(Vector2 min, Vector2 max)
    {
        var w = Rect.World;
        var lo = Vector2.Min(w.Min, w.Max);
        var hi = Vector2.Max(w.Min, w.Max);
        var side = Math.Min(hi.X - lo.X, hi.Y - lo.Y);
        if (UnitSize <= 0 || side <= 0)
        {
            Changed();
            return;
        }

        // The box's top-left corner in design units (y up), as Placement puts it.
        var k = side / UnitSize;
        var left = lo.X + ((hi.X - lo.X - side) / 2);
        var top = hi.Y - ((hi.Y - lo.Y - side) / 2);
        var a = Vector2.Min(min, max);
        var b = Vector2.Max(min, max);
        SceneVersion.Invalidate(GameObject, left + (a.X * k), top - (b.Y * k), (b.X - a.X) * k, (b.Y - a.Y) * k);
    }

    /// <summary>Where the box lands in a drawn rectangle: its top-left corner and the design units of one mesh unit.</summary>
    public (Vector2 Origin, float Scale) Placement(RectF dr)
    {
        var side = Math.Min(dr.Width, dr.Height);
        var scale = UnitSize > 0 ? side / UnitSize : 0;
        return (new Vector2(dr.X + ((dr.Width - side) / 2), dr.Y + ((dr.Height - side) / 2)), scale);
    }

    /// <summary>Shapes may reach to the rectangle's edge, never beyond it (the anti-aliased rim within the pad).</summary>
    public bool Reaches(in DrawContext context, RectF area)
    {
        var dr = context.Rect;
        var pad = DrawContext.CullPad;
        return new RectF(dr.X - pad, dr.Y - pad, dr.Width + (2 * pad), dr.Height + (2 * pad)).Meets(area);
    }

    /// <summary>Shapes leave parts of the rectangle open.</summary>
    public bool CoversRect => false;

    public void Draw(IRenderer renderer, in DrawContext context) => Draw(renderer, context.Rect);

    /// <summary>Draws the layers into the rectangle <paramref name="dr"/> (design units, top-down), tinted by <see cref="Graphic.Color"/>.</summary>
    public void Draw(IRenderer renderer, RectF dr)
    {
        var (origin, scale) = Placement(dr);
        if (scale <= 0 || Color.A == 0)
        {
            return;
        }

        foreach (var (mesh, colour) in layers)
        {
            if (!mesh.IsEmpty && colour.A > 0)
            {
                renderer.FillShape(mesh, origin, scale, colour.Multiply(Color));
            }
        }
    }
}
