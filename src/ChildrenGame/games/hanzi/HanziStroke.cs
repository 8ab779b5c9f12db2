using System.Numerics;
using Engine.Vector;

namespace Playroom.Games.Hanzi;

/// <summary>
/// One stroke, ready to draw and to trace: its outline filled (triangles and rim), its median, and for the writing
/// animation each corner's place along the median, so any first part of the stroke can be cut out of the triangles.
/// </summary>
public sealed class HanziStroke
{
    private readonly Vector2[] corners;
    private readonly float[] cornerAlong;
    private readonly RimEdge[] rim;
    private readonly float[] rimAlongA;
    private readonly float[] rimAlongB;

    private HanziStroke(IReadOnlyList<Vector2[]> polygons, Vector2[] median)
    {
        Median = median;
        MedianLength = Length(median);
        Fill = new ShapeMesh();
        foreach (var p in polygons)
        {
            Fill.AddPolygon(p);
        }

        corners = Fill.Triangles.ToArray();
        cornerAlong = [.. corners.Select(Along)];
        rim = Fill.Rim.ToArray();
        rimAlongA = [.. rim.Select(e => Along(e.A))];
        rimAlongB = [.. rim.Select(e => Along(e.B))];
        Start = median[0];
        var tail = median.Length > 1 ? median[1] - median[0] : Vector2.UnitX;
        StartDirection = tail.LengthSquared() > 0 ? Vector2.Normalize(tail) : Vector2.UnitX;
    }

    /// <summary>The whole stroke filled, in box units (y down).</summary>
    public ShapeMesh Fill { get; }

    /// <summary>The brush's line from the start of the stroke to its end.</summary>
    public Vector2[] Median { get; }

    public float MedianLength { get; }

    public Vector2 Start { get; }

    /// <summary>Which way the brush sets off.</summary>
    public Vector2 StartDirection { get; }

    public static HanziStroke? Build(string outline, string median)
    {
        var polygons = StrokeCodec.Outline(outline);
        var line = StrokeCodec.Median(median);
        return polygons == null || line == null ? null : new HanziStroke(polygons, line);
    }

    public static float Length(ReadOnlySpan<Vector2> line)
    {
        var n = 0f;
        for (var i = 1; i < line.Length; i++)
        {
            n += Vector2.Distance(line[i - 1], line[i]);
        }

        return n;
    }

    /// <summary>Where along the median (0 at its start, 1 at its end) the point nearest to <paramref name="p"/> lies.</summary>
    public float Along(Vector2 p)
    {
        if (MedianLength <= 0)
        {
            return 0;
        }

        var best = float.MaxValue;
        var at = 0f;
        var walked = 0f;
        for (var i = 1; i < Median.Length; i++)
        {
            var a = Median[i - 1];
            var ab = Median[i] - a;
            var len = ab.Length();
            var t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0, 1) : 0;
            var d = Vector2.DistanceSquared(p, a + (t * ab));
            if (d < best)
            {
                best = d;
                at = walked + (t * len);
            }

            walked += len;
        }

        return at / MedianLength;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the part of the stroke the brush has covered by <paramref name="t"/> (0 to 1
    /// along the median): each triangle cut where its corners' places along the median cross <paramref name="t"/>.
    /// </summary>
    public void Reveal(float t, ShapeMesh into)
    {
        if (t >= 1)
        {
            into.Add(Fill);
            return;
        }

        Span<Vector2> poly = stackalloc Vector2[4];
        for (var i = 0; i + 2 < corners.Length; i += 3)
        {
            var n = 0;
            for (var k = 0; k < 3; k++)
            {
                var j = i + ((k + 1) % 3);
                var (p, q) = (corners[i + k], corners[j]);
                var (sp, sq) = (cornerAlong[i + k], cornerAlong[j]);
                if (sp <= t)
                {
                    poly[n++] = p;
                }

                if ((sp <= t) != (sq <= t))
                {
                    poly[n++] = Vector2.Lerp(p, q, (t - sp) / (sq - sp));
                }
            }

            for (var k = 1; k + 1 < n; k++)
            {
                into.AddTriangle(poly[0], poly[k], poly[k + 1]);
            }
        }

        for (var i = 0; i < rim.Length; i++)
        {
            var (sa, sb) = (rimAlongA[i], rimAlongB[i]);
            if (sa > t && sb > t)
            {
                continue;
            }

            var e = rim[i];
            if (sa <= t && sb <= t)
            {
                into.AddRim(e);
                continue;
            }

            var f = (t - sa) / (sb - sa);
            var cut = Vector2.Lerp(e.A, e.B, f);
            var cutNormal = Vector2.Lerp(e.NormalA, e.NormalB, f);
            into.AddRim(sa <= t ? e with { B = cut, NormalB = cutNormal } : e with { A = cut, NormalA = cutNormal });
        }
    }
}
