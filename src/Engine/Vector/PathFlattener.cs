using System.Numerics;

namespace Engine.Vector;

/// <summary>
/// Turns a path of lines and quadratic or cubic Bézier curves into closed polygons (one per sub-path). A curve is cut
/// into as many straight pieces as keep every point of it within <see cref="Tolerance"/> of the polygon, so what is
/// drawn stays smooth when it is drawn large and costs few points when it is drawn small.
/// </summary>
public sealed class PathFlattener
{
    private readonly List<Vector2[]> contours = [];
    private readonly List<Vector2> current = [];
    private Vector2 pen;

    /// <summary>How far (in path units) the polygon may stray from the curve.</summary>
    public float Tolerance { get; }

    public PathFlattener(float tolerance = 0.5f) => Tolerance = tolerance > 0 ? tolerance : throw new ArgumentOutOfRangeException(nameof(tolerance));

    /// <summary>The closed polygons so far, each without its first point repeated at the end.</summary>
    public IReadOnlyList<Vector2[]> Contours => contours;

    public void MoveTo(Vector2 p)
    {
        Close();
        current.Add(p);
        pen = p;
    }

    public void LineTo(Vector2 p)
    {
        Add(p);
        pen = p;
    }

    public void QuadTo(Vector2 control, Vector2 end)
    {
        // The largest distance of a quadratic from its chord is a quarter of the control point's offset from it;
        // n pieces cut that error by n squared.
        var offset = (pen - (2 * control) + end).Length() / 4;
        var n = Pieces(offset);
        var start = pen;
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            Add((u * u * start) + (2 * u * t * control) + (t * t * end));
        }

        pen = end;
    }

    public void CubicTo(Vector2 c1, Vector2 c2, Vector2 end)
    {
        // Bounded by the larger of the two second differences (three quarters of it covers the whole curve).
        var d = MathF.Max((pen - (2 * c1) + c2).Length(), (c1 - (2 * c2) + end).Length()) * 0.75f;
        var n = Pieces(d);
        var start = pen;
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            Add((u * u * u * start) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * end));
        }

        pen = end;
    }

    /// <summary>Ends the sub-path; a polygon of fewer than three distinct points is dropped.</summary>
    public void Close()
    {
        if (current.Count > 1 && Vector2.DistanceSquared(current[0], current[^1]) < 1e-6f)
        {
            current.RemoveAt(current.Count - 1);
        }

        if (current.Count >= 3)
        {
            contours.Add([.. current]);
        }

        current.Clear();
    }

    private int Pieces(float deviation) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(deviation / Tolerance)), 1, 64);

    // Repeated points give the triangulation nothing but zero-length edges.
    private void Add(Vector2 p)
    {
        if (current.Count == 0 || Vector2.DistanceSquared(current[^1], p) > 1e-6f)
        {
            current.Add(p);
        }
    }
}
