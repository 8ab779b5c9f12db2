using System.Numerics;

namespace Engine.Vector;

/// <summary>
/// Cuts a simple polygon (no holes) into triangles: ear clipping, then edge flips towards the constrained Delaunay
/// triangulation, so a long thin shape is cut across rather than into slivers from one end to the other. A polygon
/// that touches or crosses itself slightly (as traced outlines do) still gives triangles; where no ear is left, the
/// most convex corner is cut anyway, so the result covers the shape as well as it can and the call always ends.
/// </summary>
public static class Triangulator
{
    /// <summary>The triangles of <paramref name="polygon"/> as index triples into it, each counter-clockwise (positive area).</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        if (n < 3)
        {
            return [];
        }

        var pts = polygon.ToArray();
        var order = new List<int>(n);
        var ccw = SignedArea(polygon) >= 0;
        for (var i = 0; i < n; i++)
        {
            order.Add(ccw ? i : n - 1 - i);
        }

        var tris = new List<int>((n - 2) * 3);
        Clip(pts, order, tris);
        Flip(pts, tris, n);
        return [.. tris];
    }

    /// <summary>Twice-free signed area: positive for a counter-clockwise polygon (x right, y up), negative for clockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            a += (p[j].X * p[i].Y) - (p[i].X * p[j].Y);
        }

        return a / 2;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static void Clip(Vector2[] pts, List<int> ring, List<int> tris)
    {
        var guard = ring.Count * ring.Count;
        var i = 0;
        var sinceEar = 0;

        // What is left to cover. Where the outline touches itself, a corner can look like an ear of what is left while
        // lying outside the shape; such an ear is larger than the area left and is refused.
        var left = 0f;
        for (int k = 0, j = ring.Count - 1; k < ring.Count; j = k++)
        {
            left += Cross(Vector2.Zero, pts[ring[j]], pts[ring[k]]) / 2;
        }

        var slack = Math.Max(1e-3f, left * 1e-5f);
        while (ring.Count > 3 && guard-- > 0)
        {
            var m = ring.Count;
            var ip = ring[(i + m - 1) % m];
            var ic = ring[i % m];
            var inx = ring[(i + 1) % m];
            if (IsEar(pts, ring, ip, ic, inx) && Cross(pts[ip], pts[ic], pts[inx]) / 2 <= left + slack)
            {
                left -= Cross(pts[ip], pts[ic], pts[inx]) / 2;
                tris.Add(ip);
                tris.Add(ic);
                tris.Add(inx);
                ring.RemoveAt(i % m);
                sinceEar = 0;
                i = Math.Max(0, (i % m) - 1);
                continue;
            }

            i = (i + 1) % m;
            if (++sinceEar < m)
            {
                continue;
            }

            // No ear in a whole round: the outline crosses or doubles back on itself here. Cut the most convex corner
            // (or drop a flat one) and go on.
            var best = 0;
            var bestCross = float.NegativeInfinity;
            for (var k = 0; k < m; k++)
            {
                var c = Cross(pts[ring[(k + m - 1) % m]], pts[ring[k]], pts[ring[(k + 1) % m]]);
                if (c > bestCross)
                {
                    bestCross = c;
                    best = k;
                }
            }

            if (bestCross > 0 && bestCross / 2 <= left + slack)
            {
                left -= bestCross / 2;
                tris.Add(ring[(best + m - 1) % m]);
                tris.Add(ring[best]);
                tris.Add(ring[(best + 1) % m]);
            }

            ring.RemoveAt(best);
            i = 0;
            sinceEar = 0;
        }

        if (ring.Count == 3 && Cross(pts[ring[0]], pts[ring[1]], pts[ring[2]]) is > 0 and var last && last / 2 <= left + slack)
        {
            tris.AddRange(ring);
        }
    }

    private static bool IsEar(Vector2[] pts, List<int> ring, int ip, int ic, int inx)
    {
        var a = pts[ip];
        var b = pts[ic];
        var c = pts[inx];
        if (Cross(a, b, c) <= 0)
        {
            return false;
        }

        for (var k = 0; k < ring.Count; k++)
        {
            var v = ring[k];
            if (v == ip || v == ic || v == inx)
            {
                continue;
            }

            var p = pts[v];
            if (p == a || p == b || p == c)
            {
                // The outline touches itself at a corner of the ear: the ear is cut only when neither edge leaving
                // that vertex runs into it.
                var m = ring.Count;
                var reach = 1e-3f * MathF.Max(Vector2.Distance(a, b), Vector2.Distance(b, c));
                foreach (var nb in new[] { pts[ring[(k + m - 1) % m]], pts[ring[(k + 1) % m]] })
                {
                    var d = nb - p;
                    var len = d.Length();
                    if (len > 1e-9f && StrictlyInside(a, b, c, p + (d * MathF.Min(1, reach / len))))
                    {
                        return false;
                    }
                }

                continue;
            }

            if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    private static bool StrictlyInside(Vector2 a, Vector2 b, Vector2 c, Vector2 p) => Cross(a, b, p) > 0 && Cross(b, c, p) > 0 && Cross(c, a, p) > 0;

    // Lawson's flips: an edge inside the polygon whose two triangles form a convex quadrilateral is turned when the far
    // corner lies inside the other triangle's circumcircle. The polygon's own edges never turn.
    private static void Flip(Vector2[] pts, List<int> tris, int n)
    {
        var count = tris.Count / 3;
        if (count < 2)
        {
            return;
        }

        var edges = new Dictionary<long, (int T1, int T2)>(count * 3);
        static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        bool Boundary(int a, int b) => Math.Abs(a - b) == 1 || Math.Abs(a - b) == n - 1;

        void Index(int t)
        {
            for (var e = 0; e < 3; e++)
            {
                var k = Key(tris[(3 * t) + e], tris[(3 * t) + ((e + 1) % 3)]);
                edges[k] = edges.TryGetValue(k, out var pair) && pair.T1 != t ? (pair.T1, t) : (t, -1);
            }
        }

        void Unindex(int t)
        {
            for (var e = 0; e < 3; e++)
            {
                var k = Key(tris[(3 * t) + e], tris[(3 * t) + ((e + 1) % 3)]);
                if (edges.TryGetValue(k, out var pair))
                {
                    var left = pair.T1 == t ? pair.T2 : pair.T1;
                    if (left < 0)
                    {
                        edges.Remove(k);
                    }
                    else
                    {
                        edges[k] = (left, -1);
                    }
                }
            }
        }

        for (var t = 0; t < count; t++)
        {
            Index(t);
        }

        var stack = new Stack<long>(edges.Keys);
        var budget = count * 20;
        while (stack.Count > 0 && budget-- > 0)
        {
            var k = stack.Pop();
            if (!edges.TryGetValue(k, out var pair) || pair.T2 < 0)
            {
                continue;
            }

            var a = (int)(k >> 32);
            var b = (int)(k & 0xffffffff);
            if (Boundary(a, b))
            {
                continue;
            }

            var c = Opposite(tris, pair.T1, a, b);
            var d = Opposite(tris, pair.T2, a, b);
            if (c < 0 || d < 0 || c == d)
            {
                continue;
            }

            // The quadrilateral a, c, b, d must be strictly convex for the new diagonal c-d to lie inside it.
            var pa = pts[a];
            var pb = pts[b];
            var pc = pts[c];
            var pd = pts[d];
            if (MathF.Sign(Cross(pc, pd, pa)) == MathF.Sign(Cross(pc, pd, pb)) || MathF.Sign(Cross(pa, pb, pc)) == MathF.Sign(Cross(pa, pb, pd)))
            {
                continue;
            }

            if (!InCircle(pts, tris, pair.T1, pd))
            {
                continue;
            }

            Unindex(pair.T1);
            Unindex(pair.T2);
            Set(pts, tris, pair.T1, c, d, a);
            Set(pts, tris, pair.T2, d, c, b);
            Index(pair.T1);
            Index(pair.T2);
            stack.Push(Key(a, c));
            stack.Push(Key(c, b));
            stack.Push(Key(b, d));
            stack.Push(Key(d, a));
        }
    }

    private static int Opposite(List<int> tris, int t, int a, int b)
    {
        for (var e = 0; e < 3; e++)
        {
            var v = tris[(3 * t) + e];
            if (v != a && v != b)
            {
                return v;
            }
        }

        return -1;
    }

    // Written counter-clockwise whatever order the corners come in.
    private static void Set(Vector2[] pts, List<int> tris, int t, int a, int b, int c)
    {
        if (Cross(pts[a], pts[b], pts[c]) < 0)
        {
            (b, c) = (c, b);
        }

        tris[3 * t] = a;
        tris[(3 * t) + 1] = b;
        tris[(3 * t) + 2] = c;
    }

    private static bool InCircle(Vector2[] pts, List<int> tris, int t, Vector2 p)
    {
        var a = pts[tris[3 * t]] - p;
        var b = pts[tris[(3 * t) + 1]] - p;
        var c = pts[tris[(3 * t) + 2]] - p;
        double det = ((a.X * a.X) + (a.Y * a.Y)) * ((b.X * c.Y) - (c.X * b.Y))
            - (((b.X * b.X) + (b.Y * b.Y)) * ((a.X * c.Y) - (c.X * a.Y)))
            + (((c.X * c.X) + (c.Y * c.Y)) * ((a.X * b.Y) - (b.X * a.Y)));
        return det > 1e-6;
    }
}
