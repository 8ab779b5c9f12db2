using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Vector;

/// <summary>One edge of a filled shape's outline with the outward normals at its ends, where the antialiased rim goes.</summary>
/// <param name="A">Start of the edge.</param>
/// <param name="B">End of the edge.</param>
/// <param name="NormalA">Outward normal at <paramref name="A"/> (unit length, longer at a sharp corner).</param>
/// <param name="NormalB">Outward normal at <paramref name="B"/>.</param>
public readonly record struct RimEdge(Vector2 A, Vector2 B, Vector2 NormalA, Vector2 NormalB);

/// <summary>
/// Filled shapes ready to draw: the triangles that cover them and the edges of their outlines, along which a backend
/// draws a rim one pixel wide that fades out, so the edge is antialiased at whatever size the shape is drawn. Units
/// are the caller's (the renderer is told how they map to the screen); buffers are kept between rebuilds.
/// </summary>
public sealed class ShapeMesh
{
    // Normals at corners sharper than this are cut short, so a spike's rim does not shoot out.
    private const float MaxMiter = 2f;

    private readonly List<Vector2> triangles = [];
    private readonly List<RimEdge> rim = [];

    /// <summary>Corners of the triangles, three per triangle.</summary>
    public ReadOnlySpan<Vector2> Triangles => CollectionsMarshal.AsSpan(triangles);

    public ReadOnlySpan<RimEdge> Rim => CollectionsMarshal.AsSpan(rim);

    public int TriangleCount => triangles.Count / 3;

    public bool IsEmpty => triangles.Count == 0 && rim.Count == 0;

    public void Clear()
    {
        triangles.Clear();
        rim.Clear();
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    public void AddRim(RimEdge edge) => rim.Add(edge);

    /// <summary>Adds everything of <paramref name="other"/>.</summary>
    public void Add(ShapeMesh other)
    {
        triangles.AddRange(other.triangles);
        rim.AddRange(other.rim);
    }

    /// <summary>Fills a simple polygon (either winding), with its outline as the rim.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> ring)
    {
        var tris = Triangulator.Triangulate(ring);
        foreach (var i in tris)
        {
            triangles.Add(ring[i]);
        }

        AddOutline(ring);
    }

    /// <summary>Fills a convex polygon as a fan (no triangulation needed), with its outline as the rim.</summary>
    public void AddConvex(ReadOnlySpan<Vector2> ring)
    {
        for (var i = 1; i + 1 < ring.Length; i++)
        {
            AddTriangle(ring[0], ring[i], ring[i + 1]);
        }

        AddOutline(ring);
    }

    /// <summary>Adds the rim of a closed outline, normals pointing away from its inside.</summary>
    public void AddOutline(ReadOnlySpan<Vector2> ring)
    {
        var n = ring.Length;
        if (n < 3)
        {
            return;
        }

        var sign = Triangulator.SignedArea(ring) >= 0 ? 1f : -1f;
        Span<Vector2> normals = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            normals[i] = VertexNormal(ring[(i + n - 1) % n], ring[i], ring[(i + 1) % n], sign);
        }

        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            rim.Add(new RimEdge(ring[i], ring[j], normals[i], normals[j]));
        }
    }

    /// <summary>The outward normal of the edge from <paramref name="a"/> to <paramref name="b"/> of an outline of winding <paramref name="sign"/>.</summary>
    public static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        var len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (sign / len);
    }

    private static Vector2 VertexNormal(Vector2 prev, Vector2 at, Vector2 next, float sign)
    {
        var n1 = EdgeNormal(prev, at, sign);
        var n2 = EdgeNormal(at, next, sign);
        var sum = n1 + n2;
        var len = sum.Length();
        if (len < 1e-4f)
        {
            return n1 == Vector2.Zero ? n2 : n1;
        }

        var dir = sum / len;
        var cos = Vector2.Dot(dir, n1 == Vector2.Zero ? n2 : n1);
        return dir * Math.Min(MaxMiter, 1 / Math.Max(cos, 1 / MaxMiter));
    }

    /// <summary>The smallest rectangle (x, y, right, bottom in mesh units) holding every corner; all zero when empty.</summary>
    public (float X0, float Y0, float X1, float Y1) Bounds()
    {
        if (triangles.Count == 0 && rim.Count == 0)
        {
            return (0, 0, 0, 0);
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in triangles)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        foreach (var e in rim)
        {
            min = Vector2.Min(min, Vector2.Min(e.A, e.B));
            max = Vector2.Max(max, Vector2.Max(e.A, e.B));
        }

        return (min.X, min.Y, max.X, max.Y);
    }
}
