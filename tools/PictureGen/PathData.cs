/*
 * Collects path commands as text in one StringBuilder. Each command method appends through Add and
 * returns the same instance, so calls chain and their order is the drawing order. Smooth works on
 * a builder of its own and returns the finished string.
 */
using System.Text;

namespace PictureGen;

/// <summary>Fluent builder for the "d" attribute of an SVG path.</summary>
internal sealed class PathData
{
    private readonly StringBuilder sb = new();

    public PathData M(double x, double y) => Add($"M{SvgCanvas.N(x)} {SvgCanvas.N(y)}");

    public PathData L(double x, double y) => Add($"L{SvgCanvas.N(x)} {SvgCanvas.N(y)}");

    public PathData Q(double cx, double cy, double x, double y) =>
        Add($"Q{SvgCanvas.N(cx)} {SvgCanvas.N(cy)} {SvgCanvas.N(x)} {SvgCanvas.N(y)}");

    public PathData C(double c1x, double c1y, double c2x, double c2y, double x, double y) =>
        Add($"C{SvgCanvas.N(c1x)} {SvgCanvas.N(c1y)} {SvgCanvas.N(c2x)} {SvgCanvas.N(c2y)} {SvgCanvas.N(x)} {SvgCanvas.N(y)}");

    public PathData A(double rx, double ry, double rotation, bool large, bool sweep, double x, double y) =>
        Add($"A{SvgCanvas.N(rx)} {SvgCanvas.N(ry)} {SvgCanvas.N(rotation)} {(large ? 1 : 0)} {(sweep ? 1 : 0)} {SvgCanvas.N(x)} {SvgCanvas.N(y)}");

    public PathData Z() => Add("Z");

    /// <summary>A closed smooth blob through the points (Catmull-Rom turned into cubic curves).</summary>
    public static string Smooth(IReadOnlyList<(double X, double Y)> pts, bool closed = true)
    {
        var p = new PathData();
        var n = pts.Count;
        // The list must hold at least one point, or this index throws.
        p.M(pts[0].X, pts[0].Y);
        // A closed path has n segments, the last one leading back to the first point; an open one
        // has n - 1.
        var last = closed ? n : n - 1;
        for (var i = 0; i < last; i++)
        {
            // Neighbours wrap around when closed; when open, the end point stands in for the
            // missing neighbour.
            var p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            // For the closed square (0,0), (60,0), (60,60), (0,60), the first segment has p0 =
            // (0,60) and p3 = (60,60), so its controls are (10,-10) and (50,-10) and the side
            // bulges outwards.
            p.C(
                p1.X + ((p2.X - p0.X) / 6),
                p1.Y + ((p2.Y - p0.Y) / 6),
                p2.X - ((p3.X - p1.X) / 6),
                p2.Y - ((p3.Y - p1.Y) / 6),
                p2.X,
                p2.Y);
        }

        if (closed)
        {
            p.Z();
        }

        return p.ToString();
    }

    public override string ToString() => sb.ToString().TrimEnd();

    private PathData Add(string part)
    {
        sb.Append(part).Append(' ');
        return this;
    }
}
