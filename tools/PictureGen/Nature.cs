/*
 * Supplies outdoor motifs, from skies and hills to plants and small animals, for scenes such as
 * the lobby backdrop. Many methods open a group at the given position and scale and draw around a
 * local origin; others, such as Bird, Bush and Hill, work out canvas coordinates directly. Outline
 * and shading colours are often derived from one base colour through ColorMath, so a caller picks
 * just that one. Methods with random detail take the caller's dice and use it up in a fixed order,
 * so adding a draw or reordering calls changes later results.
 */
namespace PictureGen;

/// <summary>Reusable outdoor motifs: sky, sun, clouds, plants, small animals.</summary>
internal static class Nature
{
    /// <summary>
    /// StemFlower compares petal text with "#ffb627" exactly, so a change to that entry needs the
    /// same change there.
    /// </summary>
    public static readonly string[] FlowerColors =
        ["#ff5a7a", "#ffb627", "#9b5de5", "#f15bb5", "#ff7b39", "#4cc9f0", "#ffffff", "#ff3b3b"];

    public static readonly string[] Greens = ["#4caf50", "#66bb6a", "#388e3c", "#7cc95a", "#2e7d32", "#8bd16b"];

    public static void Sky(SvgCanvas c, double height, string top, string bottom)
    {
        c.Rect(0, 0, c.Width, height, c.Vertical(new Stop(0, top), new Stop(1, bottom)));
    }

    public static void Sun(SvgCanvas c, double x, double y, double r, bool face = true)
    {
        using (c.Group(SvgCanvas.Translate(x, y)))
        {
            // The glow reaches 1.75 r, past the longest ray at 1.6 r, and fades to clear, so the
            // rays end inside it.
            c.Circle(0, 0, r * 1.75, c.Radial(0.5, 0.5, 0.5, new Stop(0, "#fff7b0", 0.7), new Stop(1, "#fff7b0", 0)));
            for (var i = 0; i < 12; i++)
            {
                // Twelve rays at 30-degree steps close the circle. Each is a triangle whose base
                // lies 0.13 radians to either side of its angle, just outside the disc. With r =
                // 100 the base is at 105 and the tip at 160 for even i or 140 for odd i. Since y
                // grows downward, i = 3 points straight down.
                var a = i * 30 * Math.PI / 180;
                var b = a + 0.13;
                var d = a - 0.13;
                var len = i % 2 == 0 ? 1.6 : 1.4;
                c.Polygon(
                    [
                        (r * 1.05 * Math.Cos(d), r * 1.05 * Math.Sin(d)),
                        (r * len * Math.Cos(a), r * len * Math.Sin(a)),
                        (r * 1.05 * Math.Cos(b), r * 1.05 * Math.Sin(b)),
                    ],
                    "#ffc83d",
                    "#ffc83d",
                    r * 0.08);
            }

            c.Circle(0, 0, r, c.Radial(0.4, 0.35, 0.7, new Stop(0, "#fff59d"), new Stop(0.6, "#ffd54f"), new Stop(1, "#ffab2e")));
            if (face)
            {
                // Face offsets and sizes are fractions of r, so the face keeps its proportions at
                // any size of sun.
                Faces.Eye(c, -r * 0.33, -r * 0.12, r * 0.11);
                Faces.Eye(c, r * 0.33, -r * 0.12, r * 0.11);
                Faces.Cheek(c, -r * 0.55, r * 0.18, r * 0.16);
                Faces.Cheek(c, r * 0.55, r * 0.18, r * 0.16);
                Faces.Smile(c, 0, r * 0.18, r * 0.32, "#a0522d", r * 0.07);
            }
        }
    }

    public static void Cloud(SvgCanvas c, double x, double y, double s, double opacity = 1)
    {
        using (c.Group(SvgCanvas.At(x, y, s), opacity))
        {
            // The bluish underside is painted first, so only the part below the white body shows.
            c.Ellipse(4, 30, 98, 20, "#b9d4ea", opacity: 0.45);
            var body = c.Vertical(new Stop(0, "#ffffff"), new Stop(0.7, "#ffffff"), new Stop(1, "#e3eef8"));
            // Each curve starts where the previous one ended, so moving an end point reshapes two
            // bumps. Closing the path adds the nearly flat base from (88, 28) back to (-95, 22).
            c.Path(
                new PathData()
                    .M(-95, 22)
                    .C(-115, 22, -110, -12, -80, -8)
                    .C(-78, -40, -40, -45, -25, -25)
                    .C(-15, -62, 40, -62, 45, -22)
                    .C(70, -38, 100, -15, 88, 5)
                    .C(112, 10, 105, 28, 88, 28)
                    .Z().ToString(),
                body);
            c.Ellipse(-35, -28, 16, 8, "#ffffff", opacity: 0.9, rotate: -20);
        }
    }

    public static void Bird(SvgCanvas c, double x, double y, double s, string color = "#4a4a68")
    {
        // The point (x, y) is where the wings meet, and s is multiplied in by hand because no
        // group is opened. A quadratic curve rises half as far as its control point, so at s = 1
        // each wing is 12 long and arches 4 high.
        c.Path(
            new PathData().M(x - (12 * s), y).Q(x - (6 * s), y - (8 * s), x, y).Q(x + (6 * s), y - (8 * s), x + (12 * s), y).ToString(),
            "none",
            color,
            2.6 * s);
    }

    public static void Balloon(SvgCanvas c, double x, double y, double s, string[]? colors = null)
    {
        colors ??= ["#ff5252", "#ffd740", "#40c4ff", "#69f0ae", "#e040fb"];
        using (c.Group(SvgCanvas.At(x, y, s)))
        {
            // The clip must match the outline ellipse drawn below. The five stripes of 19.2 add up
            // to 96, exactly its width, and are taller than it, so the clip gives them their round
            // ends.
            var clip = c.ClipPath(() => c.Ellipse(0, 0, 48, 56, "#000"));
            using (c.Group(clip: clip))
            {
                for (var i = 0; i < 5; i++)
                {
                    // The remainder lets a short list repeat: two colours give a, b, a, b, a. A
                    // list longer than five uses its first five, and an empty one fails because
                    // the remainder would divide by zero.
                    c.Rect(-48 + (i * 19.2), -60, 19.2, 120, colors[i % colors.Length]);
                }
            }

            // This is drawn after the clipped group so that the full width of the outline
            // survives. The ropes below end at y = 80, just under the basket's top at 78, and the
            // basket painted last hides their ends.
            c.Ellipse(0, 0, 48, 56, "none", "#5d4037", 2.5);
            c.Ellipse(-18, -22, 8, 14, "#ffffff", opacity: 0.35, rotate: 20);
            c.Line(-30, 40, -12, 80, "#5d4037", 2);
            c.Line(30, 40, 12, 80, "#5d4037", 2);
            c.Rect(-14, 78, 28, 20, "#a1887f", 4, "#5d4037", 2);
        }
    }

    /// <summary>A small friendly propeller plane flying to the right.</summary>
    public static void Plane(SvgCanvas c, double x, double y, double s, string body = "#ef5350", string wing = "#ffd54f")
    {
        // The turn of -6 tips the nose up, since SVG angles run clockwise and the plane points
        // right.
        using (c.Group(SvgCanvas.At(x, y, s, -6)))
        {
            var edge = ColorMath.Darker(body, 0.35);
            c.Path("M-70 0 q-20 -2 -24 14 l26 6 Z", "#ffffff", "#b0bec5", 1.5, 0.8);
            // The tail fin goes under the fuselage, which hides its root, while the wing at the
            // front is drawn after the fuselage and lies over it.
            c.Path("M-60 -6 L-78 -34 L-62 -34 L-40 -8 Z", wing, ColorMath.Darker(wing, 0.3), 2.5);
            c.Path("M-66 0 Q-40 -22 20 -20 Q56 -18 62 0 Q56 18 20 18 Q-40 20 -66 0 Z", c.Vertical(new Stop(0, ColorMath.Lighter(body, 0.3)), new Stop(1, body)), edge, 3);
            c.Path("M-10 4 L14 4 L-6 40 L-24 40 Z", wing, ColorMath.Darker(wing, 0.3), 2.5);
            foreach (var wx in new double[] { -30, -12, 6 })
            {
                c.Circle(wx, -6, 5, "#e1f5fe", edge, 2);
            }

            c.Path("M22 -16 Q40 -14 46 -4 L22 -4 Z", "#b3e5fc", edge, 2);
            c.Circle(64, 0, 6, "#9e9e9e", "#616161", 2);
            c.Ellipse(66, 0, 4, 22, "#cfd8dc", "#78909c", 1.5, 0.9);
        }
    }

    /// <summary>A round flower with petals around a dotted centre.</summary>
    public static void Flower(SvgCanvas c, double x, double y, double r, string petal, string centre = "#ffd23f", int petals = 6, double turn = 0)
    {
        using (c.Group(SvgCanvas.At(x, y, 1, turn)))
        {
            var dark = ColorMath.Darker(petal, 0.18);
            for (var i = 0; i < petals; i++)
            {
                // The 360.0 keeps the division fractional: seven petals need steps of about 51.43
                // degrees, and whole numbers would leave a wider last gap. With zero petals the
                // loop is skipped and only the centre is drawn.
                var a = i * 360.0 / petals;
                var rad = a * Math.PI / 180;
                // Position needs radians but the rotation takes degrees, hence both forms of the
                // angle. Turning by the same angle points the petal's long axis outward. With r =
                // 20 and six petals, i = 1 is centred near (5.5, 9.5). A petal runs from 0.05 r to
                // 1.05 r, and the centre disc drawn afterwards covers the inner ends.
                c.Ellipse(r * 0.55 * Math.Cos(rad), r * 0.55 * Math.Sin(rad), r * 0.5, r * 0.32, petal, dark, r * 0.05, rotate: a);
            }

            c.Circle(0, 0, r * 0.34, centre, ColorMath.Darker(centre, 0.25), r * 0.05);
            c.Circle(-r * 0.1, -r * 0.1, r * 0.1, "#ffffff", opacity: 0.6);
        }
    }

    public static void Stem(SvgCanvas c, double x, double yTop, double yBottom, double bend, string color = "#3e9b3e")
    {
        var mid = (yTop + yBottom) / 2;
        // The bend moves the control point, so the stem itself bulges only half as far: a bend of
        // 8 shifts its middle by 4. The line width and the leaf have fixed sizes and do not grow
        // with the stem's length.
        c.Path(new PathData().M(x, yBottom).Q(x + bend, mid, x, yTop).ToString(), "none", color, 4);
        c.Ellipse(x + (bend * 0.4) + 9, mid + 6, 11, 5, color, rotate: -30);
    }

    /// <summary>
    /// The point (x, y) is the flower's centre and the stem runs down from it by height. The stem
    /// is drawn first so that the flower hides its upper end.
    /// </summary>
    public static void StemFlower(SvgCanvas c, double x, double y, double height, double r, string petal, double bend = 8)
    {
        Stem(c, x, y, y + height, bend);
        // Petals of this amber get an orange centre, because the usual yellow would hardly stand
        // out on them. The match is on exact text, so the same colour in capitals would get
        // yellow.
        Flower(c, x, y, r, petal, petal == "#ffb627" ? "#ff7b39" : "#ffd23f");
    }

    public static void Tulip(SvgCanvas c, double x, double y, double s, string color)
    {
        using (c.Group(SvgCanvas.At(x, y, s)))
        {
            // The origin lies in the lower part of the bloom, not at the ground: the stem's foot
            // ends up at y + 80 s. Leaves and bloom follow and cover parts of the stem.
            c.Path("M0 0 Q4 40 0 80", "none", "#3e9b3e", 5);
            c.Path("M0 70 Q-26 50 -22 30 Q-6 44 0 66 Z", "#4caf50");
            c.Path("M0 62 Q24 44 22 26 Q6 38 0 58 Z", "#5cbf60");
            c.Path("M-16 -22 L-8 -8 L0 -24 L8 -8 L16 -22 Q22 6 0 8 Q-22 6 -16 -22 Z", color, ColorMath.Darker(color, 0.25), 2);
            c.Ellipse(-6, -6, 3, 7, "#ffffff", opacity: 0.4, rotate: 15);
        }
    }

    /// <summary>Short grass strokes scattered over a band; the texture that keeps fields from being flat.</summary>
    public static void GrassTexture(SvgCanvas c, Dice dice, double x0, double x1, double y0, double y1, int count, IReadOnlyList<string> colors, double size = 1)
    {
        for (var i = 0; i < count; i++)
        {
            var x = dice.Range(x0, x1);
            var y = dice.Range(y0, y1);
            // Depth is 0 at y0 and 1 at y1. The lower limit of 1 on the divisor keeps a band of no
            // height from dividing by zero.
            var depth = (y - y0) / Math.Max(1, y1 - y0);
            // Tufts lower in the band grow taller, as if nearer: the factor runs from 0.6 at y0 to
            // 1.4 at y1. Halfway down it is 1, giving 8 to 16 times size.
            var h = size * dice.Range(8, 16) * (0.6 + (depth * 0.8));
            var lean = dice.Range(-5, 5) * size;
            // The blade is a closed sliver: up from the left foot to a leaning tip, then back to
            // the right foot along a slightly different curve, which gives it its width.
            c.Path(
                new PathData().M(x - (2 * size), y).Q(x + (lean * 0.5), y - (h * 0.6), x + lean, y - h).Q(x + (lean * 0.3), y - (h * 0.5), x + (2 * size), y).Z().ToString(),
                dice.Pick(colors));
        }
    }

    /// <summary>Small dots (pebbles, seeds, pollen) scattered over a band.</summary>
    public static void Speckles(SvgCanvas c, Dice dice, double x0, double x1, double y0, double y1, int count, IReadOnlyList<string> colors, double rMin, double rMax, double opacity = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // Arguments are evaluated left to right, so each dot draws x, y, radius and colour in
            // that order. The band limits the centres only; a dot can stick out by up to its
            // radius.
            c.Circle(dice.Range(x0, x1), dice.Range(y0, y1), dice.Range(rMin, rMax), dice.Pick(colors), opacity: opacity);
        }
    }

    public static void Butterfly(SvgCanvas c, double x, double y, double s, string wing, string spot, double turn = 0)
    {
        using (c.Group(SvgCanvas.At(x, y, s, turn)))
        {
            var edge = ColorMath.Darker(wing, 0.3);
            // The wings are mirrored by flipping the sign of x and of the rotation, so change both
            // sides together. The thin body is drawn later to cover the place where they meet.
            c.Ellipse(-17, -12, 18, 14, wing, edge, 2, rotate: -30);
            c.Ellipse(17, -12, 18, 14, wing, edge, 2, rotate: 30);
            c.Ellipse(-12, 10, 11, 9, ColorMath.Lighter(wing, 0.2), edge, 2, rotate: 30);
            c.Ellipse(12, 10, 11, 9, ColorMath.Lighter(wing, 0.2), edge, 2, rotate: -30);
            c.Circle(-19, -13, 5, spot);
            c.Circle(19, -13, 5, spot);
            c.Circle(-12, 10, 3, spot);
            c.Circle(12, 10, 3, spot);
            c.Ellipse(0, 0, 3.5, 16, "#3b2f2f");
            c.Path("M-1 -14 Q-6 -26 -11 -28", "none", "#3b2f2f", 1.8);
            c.Path("M1 -14 Q6 -26 11 -28", "none", "#3b2f2f", 1.8);
            c.Circle(-11, -28, 2.2, "#3b2f2f");
            c.Circle(11, -28, 2.2, "#3b2f2f");
        }
    }

    public static void Bee(SvgCanvas c, double x, double y, double s, double turn = 0)
    {
        using (c.Group(SvgCanvas.At(x, y, s, turn)))
        {
            c.Ellipse(-5, -13, 9, 12, "#e8f6ff", "#9ec9e6", 1.5, 0.9, -25);
            c.Ellipse(6, -13, 9, 12, "#e8f6ff", "#9ec9e6", 1.5, 0.9, 25);
            // The stripes are 28 tall against a body of 24, and this clip trims them to its curve.
            // It must stay equal to the body and outline ellipses. With no turn the bee faces
            // right, its eye at x = 13 and its sting at the left.
            var clip = c.ClipPath(() => c.Ellipse(0, 0, 17, 12, "#000"));
            using (c.Group(clip: clip))
            {
                c.Ellipse(0, 0, 17, 12, "#ffd23f");
                c.Rect(-8, -14, 5, 28, "#3b2f2f");
                c.Rect(2, -14, 5, 28, "#3b2f2f");
            }

            c.Ellipse(0, 0, 17, 12, "none", "#3b2f2f", 2);
            c.Circle(13, -3, 2, "#3b2f2f");
            c.Path("M-17 0 L-23 2 L-17 4 Z", "#3b2f2f");
        }
    }

    public static void Ladybug(SvgCanvas c, double x, double y, double s, double turn = 0)
    {
        using (c.Group(SvgCanvas.At(x, y, s, turn)))
        {
            // The head is drawn before the wing case, which covers its lower part. With no turn
            // the ladybug faces up.
            c.Circle(0, -12, 7, "#2b2b2b");
            c.Ellipse(0, 2, 13, 14, "#e53935", "#7f1d1d", 1.5);
            c.Line(0, -11, 0, 16, "#2b2b2b", 1.8);
            c.Circle(-6, -2, 2.8, "#2b2b2b");
            c.Circle(6, -2, 2.8, "#2b2b2b");
            c.Circle(-6, 8, 2.4, "#2b2b2b");
            c.Circle(6, 8, 2.4, "#2b2b2b");
            c.Circle(-4, -6, 2, "#ffffff", opacity: 0.5);
        }
    }

    public static void Mushroom(SvgCanvas c, double x, double y, double s, string cap = "#e53935")
    {
        using (c.Group(SvgCanvas.At(x, y, s)))
        {
            c.Path("M-10 0 Q-12 -20 -8 -28 L8 -28 Q12 -20 10 0 Z", "#fff3dc", "#c9a77c", 2);
            // The cap is painted after the stem, whose top at y = -28 lies under it. The origin is
            // the stem's foot, and the cap tops out at y = -58, so the height is 58 s.
            c.Path("M-30 -24 Q-30 -56 0 -58 Q30 -56 30 -24 Q0 -18 -30 -24 Z", cap, ColorMath.Darker(cap, 0.3), 2);
            c.Circle(-14, -40, 5, "#ffffff");
            c.Circle(8, -46, 4, "#ffffff");
            c.Circle(17, -32, 3.5, "#ffffff");
            c.Circle(-3, -30, 3, "#ffffff");
        }
    }

    public static void Stone(SvgCanvas c, double x, double y, double w, double h, string color = "#b0a89c")
    {
        // The point (x, y) is the centre, and w and h are radii, so the stone is 2w wide and 2h
        // high and reaches h below y.
        c.Ellipse(x, y, w, h, c.Vertical(new Stop(0, ColorMath.Lighter(color, 0.25)), new Stop(1, ColorMath.Darker(color, 0.2))), ColorMath.Darker(color, 0.3), 1.5);
        c.Ellipse(x - (w * 0.3), y - (h * 0.35), w * 0.25, h * 0.2, "#ffffff", opacity: 0.35);
    }

    /// <summary>A round leafy tree; <paramref name="fruit"/> adds small fruits.</summary>
    public static void Tree(SvgCanvas c, Dice dice, double x, double y, double s, string? fruit = null, string leaf = "#4caf50")
    {
        // The origin is the foot of the trunk. At s = 1 the crown reaches 250 up and about 103 to
        // either side, which tells a caller how much room to leave.
        using (c.Group(SvgCanvas.At(x, y, s)))
        {
            c.Path("M-18 0 Q-14 -60 -10 -110 L10 -110 Q14 -60 18 0 Q0 6 -18 0 Z", c.Linear(0, 0, 1, 0, new Stop(0, "#8d5a32"), new Stop(1, "#6d4024")));
            c.Path("M-4 -30 Q-2 -50 -6 -70", "none", "#5a341c", 2);
            c.Path("M4 -60 Q8 -75 4 -90", "none", "#5a341c", 2);
            c.Path("M-6 -95 Q-30 -110 -40 -130", "none", "#7a4a2a", 7);
            var shade = ColorMath.Darker(leaf, 0.2);
            var light = ColorMath.Lighter(leaf, 0.25);
            var fill = c.Radial(0.35, 0.3, 0.75, new Stop(0, light), new Stop(1, shade));
            (double X, double Y, double R)[] blobs =
                [(-55, -140, 48), (55, -140, 48), (0, -185, 60), (-30, -200, 45), (35, -205, 45), (0, -130, 50)];
            // The blobs come after the trunk and branch and hide their upper ends; the lowest blob
            // reaches down to y = -80, while the trunk ends at -110.
            foreach (var (bx, by, br) in blobs)
            {
                c.Circle(bx, by, br, fill, shade, 2);
            }

            for (var i = 0; i < 22; i++)
            {
                var a = dice.Range(0, Math.PI * 2);
                var d = dice.Range(10, 85);
                // An angle and a distance place each fleck around (0, -165). The factor 0.75
                // flattens the spread, so flecks stay within 85 sideways and about 64 up or down,
                // inside the crown.
                c.Ellipse(Math.Cos(a) * d, -165 + (Math.Sin(a) * d * 0.75), 6, 3.5, light, opacity: 0.7, rotate: dice.Range(-60, 60));
            }

            // Fruit takes 14 more draws (7 times 2) after the 66 for the flecks, so turning it on
            // changes what the same dice gives to whatever is drawn next.
            if (fruit != null)
            {
                for (var i = 0; i < 7; i++)
                {
                    var a = dice.Range(0, Math.PI * 2);
                    var d = dice.Range(20, 80);
                    var fx = Math.Cos(a) * d;
                    var fy = -160 + (Math.Sin(a) * d * 0.7);
                    c.Circle(fx, fy, 9, fruit, ColorMath.Darker(fruit, 0.3), 1.5);
                    c.Circle(fx - 3, fy - 3, 2.5, "#ffffff", opacity: 0.7);
                }
            }
        }
    }

    /// <summary>
    /// The point (x, y) is the middle of the base and w is half the width, so a bush with w = 100
    /// is about 200 wide.
    /// </summary>
    public static void Bush(SvgCanvas c, Dice dice, double x, double y, double w, string leaf = "#43a047", string? berries = null)
    {
        var h = w * 0.55;
        var shade = ColorMath.Darker(leaf, 0.22);
        var fill = c.Radial(0.4, 0.25, 0.8, new Stop(0, ColorMath.Lighter(leaf, 0.25)), new Stop(1, shade));
        c.Path(
            new PathData().M(x - w, y).Q(x - w * 1.05, y - h * 0.8, x - w * 0.5, y - h).Q(x - w * 0.2, y - h * 1.6, x + w * 0.25, y - h * 1.1)
                .Q(x + w * 0.9, y - h * 1.3, x + w, y - h * 0.2).L(x + w, y).Z().ToString(),
            fill,
            shade,
            2);
        for (var i = 0; i < 10; i++)
        {
            // Flecks stay inside the outline by using fractions of w and h: with w = 100, h is 55
            // and they fall up to 80 sideways and 11 to 49.5 above the base. Their own size is
            // fixed and does not follow w.
            c.Ellipse(x + dice.Range(-w * 0.8, w * 0.8), y - dice.Range(h * 0.2, h * 0.9), 5, 3, ColorMath.Lighter(leaf, 0.35), opacity: 0.7, rotate: dice.Range(-50, 50));
        }

        // Berries come last so they lie over the flecks, and they add 16 draws to the dice.
        if (berries != null)
        {
            for (var i = 0; i < 8; i++)
            {
                c.Circle(x + dice.Range(-w * 0.7, w * 0.7), y - dice.Range(h * 0.25, h * 0.9), 5, berries, ColorMath.Darker(berries, 0.3), 1);
            }
        }
    }

    /// <summary>A white picket fence between x0 and x1.</summary>
    public static void Fence(SvgCanvas c, double x0, double x1, double top, double bottom, string color = "#fffaf0", double picket = 34, double gap = 14)
    {
        var edge = "#c9b79c";
        var h = bottom - top;
        // Both rails are drawn before the pickets, which then cover them and leave them visible
        // only in the gaps.
        c.Rect(x0, top + (h * 0.25), x1 - x0, h * 0.12, color, 3, edge, 2);
        c.Rect(x0, top + (h * 0.65), x1 - x0, h * 0.12, color, 3, edge, 2);
        // Only a picket's left edge is compared with x1, so the last one may pass it: with x0 = 0,
        // x1 = 100 and the default sizes, pickets start at 0, 48 and 96, and the last ends at 130.
        // The sum of picket and gap must be above zero or the loop would not end.
        for (var x = x0; x < x1; x += picket + gap)
        {
            // The tip rises by half the picket's width over half its width, so its sides slope at
            // 45 degrees whatever the width.
            c.Path(
                new PathData().M(x, bottom).L(x, top + (picket * 0.5)).L(x + (picket / 2), top).L(x + picket, top + (picket * 0.5)).L(x + picket, bottom).Z().ToString(),
                color,
                edge,
                2);
            c.Line(x + (picket * 0.3), top + picket, x + (picket * 0.3), bottom - 6, "#efe5d2", 3);
        }
    }

    /// <summary>Closed hill silhouette through a wavy top edge, filled down to <paramref name="bottom"/>.</summary>
    public static void Hill(SvgCanvas c, IReadOnlyList<(double X, double Y)> top, double bottom, string fill, string? stroke = null)
    {
        // At least one point is needed, because the first is read at once. Points should run from
        // left to right, since the path drops to the bottom below the first and the last.
        var p = new PathData().M(top[0].X, bottom).L(top[0].X, top[0].Y);
        for (var i = 1; i < top.Count; i++)
        {
            var prev = top[i - 1];
            var cur = top[i];
            var mx = (prev.X + cur.X) / 2;
            // Both control points sit halfway across, one at each neighbour's height, so the curve
            // is level at every given point and the pieces join without a kink. From (0, 720) to
            // (300, 650) the controls are (150, 720) and (150, 650).
            p.C(mx, prev.Y, mx, cur.Y, cur.X, cur.Y);
        }

        p.L(top[^1].X, bottom).Z();
        // Without a stroke colour the width is 0. With one, the line follows the whole closed
        // outline, including the sides and the bottom.
        c.Path(p.ToString(), fill, stroke, stroke == null ? 0 : 3);
    }
}
