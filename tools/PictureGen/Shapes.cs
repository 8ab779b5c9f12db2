/*
 * Computes the outlines of simple symbols, either as lists of corner points or as path strings
 * built through PathData. RoundStar takes its corners from Star; the other methods work from their
 * arguments alone, and no state is kept between calls. The point lists do not repeat their first
 * point at the end, so the drawing step must close them, as an SVG polygon does. With y growing
 * downwards, a rotation of -90 puts the first point at the top and rising angles turn clockwise.
 */
namespace PictureGen;

/// <summary>Point lists and path outlines for simple geometric symbols.</summary>
internal static class Shapes
{
    /// <summary>
    /// Returns points * 2 corners, outer tips at even indexes and inner ones at odd indexes;
    /// RoundStar relies on that order. Five points give a corner every 36 degrees, starting at (cx,
    /// cy - outer).
    /// </summary>
    public static List<(double X, double Y)> Star(double cx, double cy, double outer, double inner, int points = 5, double rotation = -90)
    {
        var list = new List<(double X, double Y)>();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotation + (i * 180.0 / points)) * Math.PI / 180;
            list.Add((cx + (r * Math.Cos(a)), cy + (r * Math.Sin(a))));
        }

        return list;
    }

    /// <summary>A star with rounded tips, drawn as a smooth path.</summary>
    public static string RoundStar(double cx, double cy, double outer, double inner, int points = 5, double rotation = -90)
    {
        var p = new PathData();
        var pts = Star(cx, cy, outer, inner, points, rotation);
        var n = pts.Count;
        for (var i = 0; i < n; i++)
        {
            // Adding n before the remainder keeps the index from going negative: with 10 corners,
            // i = 0 gives 9.
            var prev = pts[(i - 1 + n) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            // Share of the edge cut off on both sides of a corner, larger at the outer tips. An
            // edge joins one outer and one inner corner, so it loses 0.28 of its length; the two
            // shares must stay below 1 together or the cuts would overlap.
            var k = i % 2 == 0 ? 0.18 : 0.1;
            var a = (cur.X + ((prev.X - cur.X) * k), cur.Y + ((prev.Y - cur.Y) * k));
            var b = (cur.X + ((next.X - cur.X) * k), cur.Y + ((next.Y - cur.Y) * k));
            if (i == 0)
            {
                p.M(a.Item1, a.Item2);
            }
            else
            {
                p.L(a.Item1, a.Item2);
            }

            p.Q(cur.X, cur.Y, b.Item1, b.Item2);
        }

        return p.Z().ToString();
    }

    public static List<(double X, double Y)> RegularPolygon(double cx, double cy, double r, int sides, double rotation = -90)
    {
        var list = new List<(double X, double Y)>();
        for (var i = 0; i < sides; i++)
        {
            var a = (rotation + (i * 360.0 / sides)) * Math.PI / 180;
            list.Add((cx + (r * Math.Cos(a)), cy + (r * Math.Sin(a))));
        }

        return list;
    }

    /// <summary>Heart centred on (cx, cy) with the given half-width.</summary>
    public static string Heart(double cx, double cy, double size)
    {
        var s = size;
        // Goes from the bottom point up the left side to the notch at cy - 0.45s, then down the
        // right. The last two curves mirror the first two, so change them in pairs.
        return new PathData()
            .M(cx, cy + (s * 0.95))
            .C(cx - (s * 0.15), cy + (s * 0.8), cx - s, cy + (s * 0.25), cx - s, cy - (s * 0.25))
            .C(cx - s, cy - (s * 0.75), cx - (s * 0.45), cy - (s * 0.95), cx, cy - (s * 0.45))
            .C(cx + (s * 0.45), cy - (s * 0.95), cx + s, cy - (s * 0.75), cx + s, cy - (s * 0.25))
            .C(cx + s, cy + (s * 0.25), cx + (s * 0.15), cy + (s * 0.8), cx, cy + (s * 0.95))
            .Z().ToString();
    }

    /// <summary>An arc of a circle as an open path, angles in degrees (0 = right, clockwise).</summary>
    public static string Arc(double cx, double cy, double r, double fromDeg, double toDeg)
    {
        var a0 = fromDeg * Math.PI / 180;
        var a1 = toDeg * Math.PI / 180;
        // Two arcs of the same radius join the end points, so spans over 180 degrees need the
        // flag: 0 to 270 sets it, 0 to 90 does not.
        var large = Math.Abs(toDeg - fromDeg) > 180;
        return new PathData()
            .M(cx + (r * Math.Cos(a0)), cy + (r * Math.Sin(a0)))
            .A(r, r, 0, large, toDeg > fromDeg, cx + (r * Math.Cos(a1)), cy + (r * Math.Sin(a1)))
            .ToString();
    }

    /// <summary>A closed ring sector (band of a rainbow or a wheel segment).</summary>
    public static string Band(double cx, double cy, double rOuter, double rInner, double fromDeg, double toDeg)
    {
        static (double, double) P(double cx, double cy, double r, double deg) =>
            (cx + (r * Math.Cos(deg * Math.PI / 180)), cy + (r * Math.Sin(deg * Math.PI / 180)));
        var (ax, ay) = P(cx, cy, rOuter, fromDeg);
        var (bx, by) = P(cx, cy, rOuter, toDeg);
        var (ix, iy) = P(cx, cy, rInner, toDeg);
        var (jx, jy) = P(cx, cy, rInner, fromDeg);
        var large = Math.Abs(toDeg - fromDeg) > 180;
        // Out along the outer edge, across at toDeg and back along the inner edge. The direction
        // flags are fixed, so toDeg must be greater than fromDeg.
        return new PathData()
            .M(ax, ay).A(rOuter, rOuter, 0, large, true, bx, by)
            .L(ix, iy).A(rInner, rInner, 0, large, false, jx, jy)
            .Z().ToString();
    }

    /// <summary>
    /// A crescent: the disc (cx, cy, r) minus the disc (cx + dx, cy + dy, r2), traced as a polygon
    /// through many points so it stays smooth at any size.
    /// </summary>
    public static List<(double X, double Y)> Crescent(double cx, double cy, double r, double dx, double dy, double r2, int steps = 60)
    {
        var d = Math.Sqrt((dx * dx) + (dy * dy));
        var toB = Math.Atan2(dy, dx);
        var a = ((r * r) - (r2 * r2) + (d * d)) / (2 * d);
        // Half the angle of the first circle that the second one covers. With r = 10, dx = 6, dy =
        // 0 and r2 = 8, a is 6 and alpha about 53 degrees. The clamp keeps Acos within its domain
        // when the circles do not cross.
        var alpha = Math.Acos(Math.Clamp(a / r, -1, 1));
        var pts = new List<(double X, double Y)>();
        for (var i = 0; i <= steps; i++)
        {
            var t = toB + alpha + ((2 * Math.PI) - (2 * alpha)) * i / steps;
            pts.Add((cx + (r * Math.Cos(t)), cy + (r * Math.Sin(t))));
        }

        var bx = cx + dx;
        var by = cy + dy;
        var first = pts[0];
        var last = pts[^1];
        var from = Math.Atan2(last.Y - by, last.X - bx);
        var to = Math.Atan2(first.Y - by, first.X - bx);
        var span = to - from;
        while (span <= 0)
        {
            span += 2 * Math.PI;
        }

        // The inner edge is the part of the second circle facing the first one's centre.
        var facing = toB + Math.PI;
        var mid = from + (span / 2);
        // Of the two ways round the second circle, keep the one through the side facing the first
        // centre. In the same example the span starts as 180 degrees through (14, 0) from the
        // first centre, and becomes -180 through (-2, 0).
        if (Math.Cos(mid - facing) < 0)
        {
            span -= 2 * Math.PI;
        }

        // Skips both ends, since the outer arc already holds the two crossing points.
        for (var i = 1; i < steps; i++)
        {
            var t = from + (span * i / steps);
            pts.Add((bx + (r2 * Math.Cos(t)), by + (r2 * Math.Sin(t))));
        }

        return pts;
    }
}
