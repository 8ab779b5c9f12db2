/*
 * Checks the vector shape code with geometry worked out independently of it: signed areas, an
 * even-odd inside test, exact curve formulas and point-to-segment distances. Named outlines from
 * one builder feed the triangulation, rim and scene tests. The last two tests put a mesh into a
 * widget on a headless host and look at the triangles submitted or the area redrawn. Shape
 * outlines and widget positions use different axes, so the scene tests convert top-down screen
 * coordinates into offsets from the centre.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Engine.Tests;

/// <summary>
/// Filled vector shapes: curves flatten within their tolerance, polygons of every kind the stroke outlines bring
/// (concave, thin and long, wound either way, touching themselves) are covered by their triangles exactly once, the
/// rim's normals point outwards, and the scene draws a shape only where the frame's clip can show it.
/// </summary>
public class VectorShapeTests
{
    public static TheoryData<string> Polygons => new()
    {
        "square", "L", "comb", "thin arc", "star", "clockwise star", "spiral strip", "touching itself", "collinear runs",
    };

    /// <summary>
    /// Returns the outline without repeating its first point at the end. The outlines run
    /// counter-clockwise with y up, except the clockwise star.
    /// </summary>
    private static Vector2[] Polygon(string name)
    {
        switch (name)
        {
            case "square":
                return [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
            case "L":
                return [new(0, 0), new(6, 0), new(6, 2), new(2, 2), new(2, 8), new(0, 8)];
            case "comb":
            {
                var p = new List<Vector2> { new(0, 0), new(40, 0) };
                // Adds ten teeth from right to left, each 2 wide with a 2 wide gap whose floor is
                // at height 3. For t = 9 the points are (40, 10), (38, 10), (38, 3), (36, 3).
                // Counting down continues the outline from (40, 0) and ends at (0, 3), above the
                // start.
                for (var t = 9; t >= 0; t--)
                {
                    p.Add(new Vector2((t * 4) + 4, 10));
                    p.Add(new Vector2((t * 4) + 2, 10));
                    p.Add(new Vector2((t * 4) + 2, 3));
                    p.Add(new Vector2(t * 4, 3));
                }

                return [.. p];
            }

            case "thin arc":
            {
                // A brush stroke's shape: a long curved band a few units wide, many points on either side.
                var outer = new List<Vector2>();
                var inner = new List<Vector2>();
                for (var i = 0; i <= 40; i++)
                {
                    // Covers 0 to 144 degrees in 40 steps.
                    var a = i / 40f * MathF.PI * 0.8f;
                    outer.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 300);
                    // The inner radius swings between 272 and 288, so the band is 12 to 28 units
                    // wide against an outer radius of 300.
                    inner.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (280 + (8 * MathF.Sin(a * 3))));
                }

                // The outline goes out along the outer edge and must come back along the inner
                // one; without the reversal it would cross itself.
                inner.Reverse();
                return [.. outer, .. inner];
            }

            case "star":
            case "clockwise star":
            {
                // The fixed seed gives both stars the same points, so they differ only in winding.
                // Even points lie 100 to 120 from the centre and odd ones 30 to 50.
                var rng = new Random(7);
                var p = new List<Vector2>();
                for (var i = 0; i < 60; i++)
                {
                    var a = i / 60f * MathF.Tau;
                    var r = (i % 2 == 0 ? 100 : 30) + (float)(rng.NextDouble() * 20);
                    p.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }

                if (name == "clockwise star")
                {
                    p.Reverse();
                }

                return [.. p];
            }

            case "spiral strip":
            {
                var outer = new List<Vector2>();
                var inner = new List<Vector2>();
                for (var i = 0; i <= 80; i++)
                {
                    // One and a half turns. The radius grows by about 126 per turn while the strip
                    // is 6 wide, so neighbouring turns stay clear of each other.
                    var a = i / 80f * MathF.Tau * 1.5f;
                    var r = 40 + (a * 20);
                    outer.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + 6));
                    inner.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }

                inner.Reverse();
                return [.. outer, .. inner];
            }

            case "touching itself":
                // Two squares meeting at one corner, traced as one outline through that corner twice.
                return [new(0, 0), new(10, 0), new(10, 10), new(20, 10), new(20, 20), new(10, 20), new(10, 10), new(0, 10)];
            // Serves "collinear runs": a 10 x 10 square with an extra point in the middle of each
            // side. A misspelt name would land here too, without an error.
            default:
                return [new(0, 0), new(5, 0), new(10, 0), new(10, 5), new(10, 10), new(5, 10), new(0, 10), new(0, 5)];
        }
    }

    /// <summary>
    /// Half the cross product, positive when a, b, c run counter-clockwise: (0, 0), (10, 0), (10,
    /// 10) gives 50.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => (((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) / 2;

    /// <summary>
    /// Even-odd test: casts a ray towards greater x and flips the answer at each edge it crosses,
    /// so the winding does not matter.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // An edge counts only if its ends lie on different sides of the ray's height. That
            // skips horizontal edges before the division by the height difference, and counts a
            // corner lying on the ray consistently.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < ((poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    [Theory]
    [MemberData(nameof(Polygons))]
    public void TrianglesCoverThePolygonOnceAndStayInside(string name)
    {
        var poly = Polygon(name);
        // The result is a flat list of indices into the outline, three for each triangle.
        var tris = Triangulator.Triangulate(poly);

        Assert.Equal(0, tris.Length % 3);
        var total = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = (poly[tris[i]], poly[tris[i + 1]], poly[tris[i + 2]]);
            var area = Area(a, b, c);
            Assert.True(area > 0, $"triangle {i / 3} of {name} is not counter-clockwise ({area})");
            // Its centre lies inside, not on the outline (where two parts of a self-touching outline meet).
            var centre = (a + b + c) / 3;
            var around = new[] { new Vector2(0.01f, 0.01f), new Vector2(-0.01f, 0.01f), new Vector2(0.01f, -0.01f), new Vector2(-0.01f, -0.01f) };
            Assert.True(around.All(d => Inside(poly, centre + d)), $"triangle {i / 3} of {name} lies outside the polygon");
            total += area;
        }

        // Positive triangles inside the polygon whose areas add up to the polygon's cannot overlap or leave a gap.
        var expected = MathF.Abs(Triangulator.SignedArea(poly));
        // The slack of 0.01 percent absorbs float rounding in the summed areas.
        Assert.InRange(total, expected * 0.9999f, expected * 1.0001f);
    }

    [Fact]
    public void AThinBandIsCutAcrossNotIntoSliversAlongIt()
    {
        // Ear clipping alone fans a band from one corner; the flips leave every triangle spanning a short stretch.
        var poly = Polygon("thin arc");
        var tris = Triangulator.Triangulate(poly);
        var longest = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                // The modulo brings in the third edge, from the last corner back to the first.
                longest = MathF.Max(longest, Vector2.Distance(poly[tris[i + e]], poly[tris[i + ((e + 1) % 3)]]));
            }
        }

        // The band is 20 to 28 units wide and its points lie 19 units apart along the outer edge.
        Assert.True(longest < 60, $"longest edge {longest}");
    }

    /// <summary>
    /// Coordinates come in x, y pairs beginning with the start point: six numbers make a quadratic
    /// curve, eight a cubic.
    /// </summary>
    public static TheoryData<string, float[]> Curves => new()
    {
        { "gentle quadratic", [0, 0, 50, 10, 100, 0] },
        { "sharp quadratic", [0, 0, 500, 900, 1000, 0] },
        { "cubic s-bend", [0, 0, 300, 400, 700, -400, 1000, 0] },
        { "cubic loop-ish", [0, 0, 1000, 1000, -1000, 1000, 0, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void CurvesFlattenWithinTheirTolerance(string name, float[] c)
    {
        const float tolerance = 0.5f;
        var f = new PathFlattener(tolerance);
        var p0 = new Vector2(c[0], c[1]);
        f.MoveTo(p0);
        Func<float, Vector2> exact;
        if (c.Length == 6)
        {
            var (q, e) = (new Vector2(c[2], c[3]), new Vector2(c[4], c[5]));
            f.QuadTo(q, e);
            exact = t => ((1 - t) * (1 - t) * p0) + (2 * (1 - t) * t * q) + (t * t * e);
        }
        else
        {
            var (c1, c2, e) = (new Vector2(c[2], c[3]), new Vector2(c[4], c[5]), new Vector2(c[6], c[7]));
            f.CubicTo(c1, c2, e);
            exact = t => (MathF.Pow(1 - t, 3) * p0) + (3 * (1 - t) * (1 - t) * t * c1) + (3 * (1 - t) * t * t * c2) + (t * t * t * e);
        }

        // Adds a short tail and closes the path, so that the curve comes back as the one contour
        // read below.
        f.LineTo(new Vector2(c[0], c[1] - 50));
        f.Close();
        var line = f.Contours.Single();
        var worst = 0f;
        // Takes 2001 points on the exact curve and keeps the greatest distance from any of them to
        // the nearest flattened segment. The edge from the last point to the first is left out; it
        // closes the tail.
        for (var i = 0; i <= 2000; i++)
        {
            var p = exact(i / 2000f);
            var d = float.MaxValue;
            for (var k = 0; k + 1 < line.Length; k++)
            {
                d = MathF.Min(d, DistanceToSegment(p, line[k], line[k + 1]));
            }

            worst = MathF.Max(worst, d);
        }

        Assert.True(worst <= tolerance * 1.05f, $"{name}: the polygon strays {worst} from the curve");
        // Limits the point count, so the tolerance cannot be met merely by cutting the curve into
        // very many pieces.
        Assert.True(line.Length < 120, $"{name}: {line.Length} points");
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // A segment of almost no length is treated as its start point, which avoids dividing by
        // zero. The clamp keeps the nearest point between the two ends.
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + (t * ab));
    }

    [Theory]
    [InlineData("L")]
    [InlineData("clockwise star")]
    [InlineData("thin arc")]
    public void RimNormalsPointOutOfTheShape(string name)
    {
        var poly = Polygon(name);
        var mesh = new ShapeMesh();
        mesh.AddPolygon(poly);

        Assert.Equal(poly.Length, mesh.Rim.Length);
        foreach (var e in mesh.Rim)
        {
            var mid = (e.A + e.B) / 2;
            // The sum of the two end normals gives a direction for the middle of the edge. A short
            // step along it must leave the shape and a step back must enter it, whichever way the
            // outline is wound.
            var n = Vector2.Normalize(e.NormalA + e.NormalB);
            Assert.False(Inside(poly, mid + (n * 0.01f)), $"{name}: the rim at {mid} points inwards");
            Assert.True(Inside(poly, mid - (n * 0.01f)), $"{name}: the rim at {mid} points inwards");
            // Corner normals need not be of unit length; up to twice that is accepted.
            Assert.InRange(e.NormalA.Length(), 0.999f, 2.001f);
        }
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(900, 600, false)]
    public void TheSceneDrawsAShapeOnlyWhereTheClipCanShowIt(float x, float y, bool drawn)
    {
        var host = new HeadlessHost();
        var node = new Engine.Scene.GameObject("shape");
        node.SetParent(host.Loop.Root);
        node.Rect.SizeDelta = new Vector2(200, 200);
        // Turns a top-down corner into a centre offset: (100, 100) becomes (-760, 340), a box from
        // 100 to 300 inside the 400-unit clip. The one at (900, 600) starts beyond the clip on
        // both axes.
        node.Rect.AnchoredPosition = new Vector2(x + 100 - 960, 540 - (y + 100));
        var g = node.AddComponent<VectorGraphic>();
        var mesh = new ShapeMesh();
        mesh.AddPolygon(Polygon("star"));
        g.UnitSize = 300;
        g.AddLayer(mesh, new Color(200, 30, 30));
        host.Step();

        var renderer = new NullRenderer();
        renderer.BeginFrame(new RectF(0, 0, 400, 400));
        SceneRenderer.Draw(host.Loop, renderer, new RectF(0, 0, 400, 400));
        // All or nothing: a visible shape submits its whole mesh, even the triangles outside the
        // clip.
        Assert.Equal(drawn ? mesh.TriangleCount : 0, renderer.FrameShapeTriangles);
    }

    [Fact]
    public void APieceOfAShapeRedrawsOnlyThatPieceAndAWholeChangeTheWidget()
    {
        // A 400-unit widget centred on the screen (design 760..1160 across, 340..740 down) with a 1024 box.
        var host = new HeadlessHost();
        var node = new Engine.Scene.GameObject("pad");
        node.SetParent(host.Loop.Root);
        node.Rect.SizeDelta = new Vector2(400, 400);
        var g = node.AddComponent<VectorGraphic>();
        var mesh = new ShapeMesh();
        g.AddLayer(mesh, new Color(10, 20, 30));
        // Gets the first drawing over with, so the areas read below stem from the changes alone.
        host.Step(2);

        // A piece at the box's top-left corner: about 40 units a side there, plus the dirty area's margin.
        mesh.AddConvex([new(0, 0), new(100, 0), new(100, 100), new(0, 100)]);
        // The piece is given in box units. 100 of 1024 over a 400-unit widget is about 39 design
        // units, so it covers roughly 760 to 799 across and 340 to 379 down; the ranges below add
        // room for the margin.
        g.Changed(new Vector2(0, 0), new Vector2(100, 100));
        host.Step();
        var area = Assert.NotNull(host.LastDrawnArea);
        Assert.InRange(area.X, 700, 761);
        Assert.InRange(area.Y, 280, 341);
        Assert.InRange(area.Right, 799, 850);
        Assert.InRange(area.Bottom, 379, 430);

        // Without a rectangle, the change stands for the whole widget.
        g.Changed();
        host.Step();
        var whole = Assert.NotNull(host.LastDrawnArea);
        Assert.True(whole.Width >= 400 && whole.Height >= 400, $"the whole widget, got {whole}");
    }
}
