namespace PictureGen.Wiki;

/// <summary>
/// The small shape library the encyclopaedia pictures are composed from: outlined flat fills, highlights, drops,
/// sparkles, ground and water bands. Everything is drawn around a local origin; callers place it with a group.
/// </summary>
internal static class Kit
{
    public const int Size = 400;
    public const string Ink = "#3b2f2f";
    public const string White = "#ffffff";

    /// <summary>The outline colour that goes with a fill: the same hue, darker.</summary>
    public static string Edge(string fill) => ColorMath.Darker(fill, 0.38);

    public static IDisposable At(SvgCanvas c, double x, double y, double s = 1, double turn = 0) => c.Group(SvgCanvas.At(x, y, s, turn));

    /// <summary>A group mirrored left to right about its origin.</summary>
    public static IDisposable Mirror(SvgCanvas c, double x, double y, double s = 1) => c.Group(SvgCanvas.Translate(x, y) + " " + SvgCanvas.Scale(-s, s));

    public static void Shape(SvgCanvas c, string d, string fill, double sw = 4) => c.Path(d, fill, Edge(fill), sw);

    public static void Oval(SvgCanvas c, double x, double y, double rx, double ry, string fill, double sw = 4, double turn = 0) =>
        c.Ellipse(x, y, rx, ry, fill, Edge(fill), sw, rotate: turn);

    public static void Disc(SvgCanvas c, double x, double y, double r, string fill, double sw = 4) => c.Circle(x, y, r, fill, Edge(fill), sw);

    public static void Box(SvgCanvas c, double x, double y, double w, double h, string fill, double rx = 8, double sw = 4) =>
        c.Rect(x, y, w, h, fill, rx, Edge(fill), sw);

    /// <summary>A thick rounded stroke (a leg, an arm, a stalk) with its outline.</summary>
    public static void Limb(SvgCanvas c, string d, string fill, double width)
    {
        c.Path(d, "none", Edge(fill), width + 7);
        c.Path(d, "none", fill, width);
    }

    public static void Stroke(SvgCanvas c, string d, string color, double width, double opacity = 1) => c.Path(d, "none", color, width, opacity);

    /// <summary>The soft white gleam on a rounded surface.</summary>
    public static void Shine(SvgCanvas c, double x, double y, double rx, double ry, double turn = -30, double opacity = 0.55) =>
        c.Ellipse(x, y, rx, ry, White, opacity: opacity, rotate: turn);

    /// <summary>The shadow a thing casts on the ground below it.</summary>
    public static void Shadow(SvgCanvas c, double x, double y, double rx, double opacity = 0.14) => c.Ellipse(x, y, rx, rx * 0.16, "#000000", opacity: opacity);

    public static void Eye(SvgCanvas c, double x, double y, double r) => Faces.Eye(c, x, y, r, "#2d2a32");

    /// <summary>A closed, happy or sleeping eye: a small arc.</summary>
    public static void ClosedEye(SvgCanvas c, double x, double y, double r, bool down = true) =>
        Stroke(c, new PathData().M(x - r, y).Q(x, y + (down ? r : -r), x + r, y).ToString(), "#2d2a32", r * 0.45);

    public static void Cheek(SvgCanvas c, double x, double y, double r) => Faces.Cheek(c, x, y, r);

    public static void Smile(SvgCanvas c, double x, double y, double w) => Faces.Smile(c, x, y, w, "#5a3a2a", Math.Max(2.5, w * 0.3));

    /// <summary>A water drop pointing up, its round end at (x, y).</summary>
    public static void Drop(SvgCanvas c, double x, double y, double r, string fill = "#4fc3f7")
    {
        var d = new PathData().M(x, y - (r * 2.1)).C(x + (r * 0.4), y - (r * 1.2), x + r, y - (r * 0.7), x + r, y)
            .A(r, r, 0, false, true, x - r, y).C(x - r, y - (r * 0.7), x - (r * 0.4), y - (r * 1.2), x, y - (r * 2.1)).Z().ToString();
        c.Path(d, fill, Edge(fill), Math.Max(1.5, r * 0.14));
        c.Ellipse(x - (r * 0.35), y - (r * 0.2), r * 0.2, r * 0.32, White, opacity: 0.7);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SvgCanvas c, double x, double y, double r, string color = "#fff59d") =>
        c.Path(Shapes.RoundStar(x, y, r, r * 0.28, 4, 0), color);

    public static void Star(SvgCanvas c, double x, double y, double r, string fill = "#ffd54f", double turn = -90) =>
        c.Path(Shapes.RoundStar(x, y, r, r * 0.47, 5, turn), fill, Edge(fill), Math.Max(1.5, r * 0.09));

    /// <summary>"Z z z" of sleep, rising to the right.</summary>
    public static void Zzz(SvgCanvas c, double x, double y, double s, string color = "#5c6bc0")
    {
        for (var i = 0; i < 3; i++)
        {
            var k = s * (1 - (i * 0.25));
            var px = x + (i * 34 * s);
            var py = y - (i * 34 * s);
            Stroke(c, new PathData().M(px - (10 * k), py - (10 * k)).L(px + (10 * k), py - (10 * k)).L(px - (10 * k), py + (10 * k)).L(px + (10 * k), py + (10 * k)).ToString(), color, 5 * k);
        }
    }

    /// <summary>A band of ground from <paramref name="y"/> to the bottom, its top gently rolling.</summary>
    public static void Ground(SvgCanvas c, double y, string fill, double wave = 10, double phase = 0)
    {
        var top = new List<(double X, double Y)>();
        for (var i = 0; i <= 8; i++)
        {
            top.Add((-20 + (i * 55), y + (wave * Math.Sin((i * 1.3) + phase))));
        }

        Nature.Hill(c, top, Size + 20, fill);
    }

    /// <summary>Water from <paramref name="y"/> down, with a scalloped top and a few lighter ripples.</summary>
    public static void Water(SvgCanvas c, double y, string fill = "#4fb3e8", double wave = 8)
    {
        var p = new PathData().M(-10, Size + 10).L(-10, y);
        for (var x = -10.0; x < Size + 10; x += 50)
        {
            p.Q(x + 12.5, y - wave, x + 25, y).Q(x + 37.5, y + wave, x + 50, y);
        }

        c.Path(p.L(Size + 10, Size + 10).Z().ToString(), fill);
        var light = ColorMath.Lighter(fill, 0.45);
        for (var i = 0; i < 4; i++)
        {
            var rx = 40 + (i * 97 % 300);
            var ry = y + 26 + (i * 23);
            Stroke(c, new PathData().M(rx, ry).Q(rx + 14, ry - 6, rx + 28, ry).Q(rx + 42, ry + 6, rx + 56, ry).ToString(), light, 4);
        }
    }

    /// <summary>A leaf pointing along +x from its stalk at the origin, <paramref name="length"/> long.</summary>
    public static void Leaf(SvgCanvas c, double length, string fill = "#66bb6a", double width = 0.42)
    {
        var w = length * width;
        Shape(c, new PathData().M(0, 0).Q(length * 0.45, -w, length, 0).Q(length * 0.45, w, 0, 0).Z().ToString(), fill, Math.Max(2, length * 0.05));
        Stroke(c, new PathData().M(length * 0.06, 0).L(length * 0.85, 0).ToString(), Edge(fill), Math.Max(1.5, length * 0.035));
    }

    /// <summary>Motion marks: short parallel strokes trailing from a point to the left.</summary>
    public static void Whoosh(SvgCanvas c, double x, double y, double length, string color = "#ffffff", double spread = 18)
    {
        for (var i = -1; i <= 1; i++)
        {
            var l = length * (i == 0 ? 1 : 0.7);
            Stroke(c, new PathData().M(x, y + (i * spread)).L(x - l, y + (i * spread)).ToString(), color, 6, 0.85);
        }
    }

    /// <summary>A thin line of little arcs (scent, heat, a sound) rising from a point.</summary>
    public static void Wavy(SvgCanvas c, double x, double y, double length, string color, double width = 5, double turn = 0)
    {
        using (At(c, x, y, 1, turn))
        {
            var p = new PathData().M(0, 0);
            for (var k = 0; k < 4; k++)
            {
                p.Q(8 * (k % 2 == 0 ? 1 : -1), -(k + 0.5) * length / 4, 0, -(k + 1) * length / 4);
            }

            Stroke(c, p.ToString(), color, width, 0.9);
        }
    }

    /// <summary>A flat sun disc with short rays, no face.</summary>
    public static void Sun(SvgCanvas c, double x, double y, double r, string fill = "#ffcc33")
    {
        using (At(c, x, y))
        {
            for (var i = 0; i < 10; i++)
            {
                var a = i * 36 * Math.PI / 180;
                Stroke(c, new PathData().M(Math.Cos(a) * r * 1.25, Math.Sin(a) * r * 1.25).L(Math.Cos(a) * r * 1.6, Math.Sin(a) * r * 1.6).ToString(), "#ffb300", r * 0.16);
            }

            Disc(c, 0, 0, r, fill, r * 0.08);
            Shine(c, -r * 0.35, -r * 0.35, r * 0.28, r * 0.16, -40, 0.5);
        }
    }

    /// <summary>A rounded cloud, about 200 wide at scale 1, centred on its origin.</summary>
    public static void Cloud(SvgCanvas c, double x, double y, double s, string fill = "#ffffff", string? edge = null)
    {
        using (At(c, x, y, s))
        {
            var d = "M-90 30 C-120 30 -118 -8 -86 -6 C-86 -44 -40 -52 -22 -26 C-10 -66 52 -64 56 -22 C82 -36 112 -12 98 12 C118 18 110 30 92 30 Z";
            c.Path(d, fill, edge ?? "#b8cde0", 5);
            Shine(c, -30, -26, 16, 7, -15, 0.8);
        }
    }

    /// <summary>A simple five-point snowflake-free crystal: six arms with side twigs.</summary>
    public static void Snowflake(SvgCanvas c, double x, double y, double r, string color = "#ffffff", double width = 0)
    {
        var w = width > 0 ? width : Math.Max(2, r * 0.14);
        using (At(c, x, y))
        {
            for (var i = 0; i < 6; i++)
            {
                using (At(c, 0, 0, 1, i * 60))
                {
                    Stroke(c, $"M0 0 L0 {SvgCanvas.N(-r)}", color, w);
                    Stroke(c, new PathData().M(-r * 0.3, -r * 0.75).L(0, -r * 0.5).L(r * 0.3, -r * 0.75).ToString(), color, w * 0.8);
                }
            }
        }
    }
}
