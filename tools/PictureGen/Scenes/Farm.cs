/*
 * Paints the scene back to front in fixed coordinates for a 1024 x 1024 canvas: sky, far fields,
 * ground, buildings, yard, then animals and flowers. There is no depth other than call order, so a
 * later shape covers an earlier one, both in Draw and inside the helpers. Most helpers take an
 * anchor point and place their parts by offsets from it, while Barn is tied to fixed coordinates.
 * One Dice, made in Draw, supplies the scattered details.
 */
namespace PictureGen.Scenes;

/// <summary>A farmyard: red barn and silo, a spotted cow, chickens and a pig in the mud.</summary>
internal static class Farm
{
    public static void Draw(SvgCanvas c)
    {
        // The grass, the grain and the flowers at the bottom share this one Dice, so adding or
        // reordering calls that use it may change details drawn later.
        var dice = new Dice(808);
        Nature.Sky(c, 640, "#73c2fb", "#fffde7");
        Nature.Sun(c, 900, 110, 60);
        Nature.Cloud(c, 560, 90, 0.8);
        Nature.Cloud(c, 150, 70, 0.55, 0.9);
        Nature.Bird(c, 700, 200, 1);
        Nature.Bird(c, 735, 180, 0.8);
        Nature.Hill(c, [(0, 520), (250, 470), (520, 510), (780, 450), (1024, 500)], 700, c.Vertical(new Stop(0, "#c5e1a5"), new Stop(1, "#9ccc65")));
        for (var i = 0; i < 5; i++)
        {
            // Strips start 95 apart, and their slanted lower edges meet exactly: strip 0 ends at x
            // + 100 = 660, where strip 1 begins at 655 + 5. The last one reaches 1040 and is cut
            // by the canvas edge.
            var x = 560 + (i * 95);
            c.Path($"M{x} 505 L{x + 90} 495 L{x + 100} 580 L{x + 5} 590 Z", i % 2 == 0 ? "#fff176" : "#aed581", "#9ccc65", 2);
            // Three crop rows per strip. Their feet are spaced 25 apart against 24 at the top, so
            // they fan out slightly towards the viewer.
            for (var k = 1; k < 4; k++)
            {
                c.Line(x + (k * 24), 500, x + 4 + (k * 25), 586, i % 2 == 0 ? "#fbc02d" : "#7cb342", 2);
            }
        }

        Tractor(c, 860, 470);
        // The ground starts at 600, below the field strips, which end at 590. The barn, silo and
        // fence come after it so that their feet stand in front of the grass.
        c.Rect(0, 600, 1024, 424, c.Vertical(new Stop(0, "#8bc34a"), new Stop(1, "#558b2f")));
        Nature.GrassTexture(c, dice, 0, 1024, 610, 1024, 1000, Nature.Greens, 1.1);

        Barn(c);
        Silo(c, 450, 230);
        Fence(c, 500, 1024, 560, 660);
        HayBale(c, 930, 690);
        // Drawn after the other bale because it stands lower in the picture, so it overlaps that
        // one as the nearer of the two.
        HayBale(c, 850, 720);

        // Dirt yard with grain.
        c.Path("M0 760 Q200 730 420 780 Q560 820 520 1024 L0 1024 Z", c.Vertical(new Stop(0, "#d7b98e"), new Stop(1, "#c29a66")));
        Nature.Speckles(c, dice, 20, 450, 790, 1020, 160, ["#f9e08b", "#b08455", "#e8cf9f"], 2, 4);
        Trough(c, 150, 760);

        Cow(c, 640, 700);
        Pig(c, 860, 900);
        Hen(c, 200, 880, 1.1, "#ffffff");
        Hen(c, 360, 830, 0.95, "#c67b3e");
        Chick(c, 300, 950);
        Chick(c, 350, 975);
        Chick(c, 420, 940);
        Pumpkin(c, 60, 990);
        Pumpkin(c, 600, 990);
        for (var i = 0; i < 6; i++)
        {
            // Arguments are evaluated left to right, so each flower takes its height offset from
            // the dice before its colour.
            Nature.StemFlower(c, 640 + (i * 70), 1000 + dice.Range(-10, 10), 40, 13, dice.Pick(Nature.FlowerColors), 5);
        }

        Nature.Butterfly(c, 980, 800, 0.9, "#ffffff", "#ffb627", 10);
    }

    /// <summary>
    /// The barn spans x 0 to 420 with its ridge at x = 210; the roof, doors and weathervane are all
    /// centred on that line, so moving it means changing the numbers together.
    /// </summary>
    private static void Barn(SvgCanvas c)
    {
        var red = "#d32f2f";
        var line = "#7f1d1d";
        c.Polygon([(20, 330), (210, 180), (400, 330)], "#8d2a2a", line, 4);
        c.Rect(40, 330, 340, 390, c.Linear(0, 0, 1, 0, new Stop(0, "#e35050"), new Stop(1, red)), 0, line, 4);
        // Thirteen board lines, from x = 60 to 372, stay inside the wall, which runs from 40 to
        // 380.
        for (var x = 60; x < 380; x += 26)
        {
            c.Line(x, 335, x, 715, "#b71c1c", 2.5);
        }

        // The pale roof edge is a bent band: three outer points, then three inner ones in reverse.
        // It comes after the gable and the wall to hide the seam between them at y = 330.
        c.Polygon([(0, 340), (210, 170), (420, 340), (400, 350), (210, 195), (20, 350)], "#eceff1", "#90a4ae", 3);

        // Hayloft.
        c.Rect(160, 250, 100, 80, "#5d4037", 4, "#ffffff", 8);
        c.Path("M165 330 Q180 290 200 300 Q215 280 230 300 Q248 288 255 330 Z", "#fdd835", "#c49000", 2);

        // Big doors with white cross braces.
        c.Rect(100, 470, 220, 250, "#b71c1c", 0, "#ffffff", 10);
        c.Line(210, 470, 210, 720, "#ffffff", 8);
        // Each door leaf is 110 wide, half of the 220 opening, and gets its own cross from corner
        // to corner.
        foreach (var x0 in new double[] { 100, 210 })
        {
            c.Line(x0, 470, x0 + 110, 720, "#ffffff", 8);
            c.Line(x0 + 110, 470, x0, 720, "#ffffff", 8);
        }

        c.Rect(60, 380, 60, 60, "#fff59d", 4, "#ffffff", 6);
        c.Rect(300, 380, 60, 60, "#fff59d", 4, "#ffffff", 6);
        Weathervane(c, 210, 170);
    }

    /// <summary>
    /// The anchor is the foot of the pole, so passing the barn's ridge point (210, 170) makes it
    /// stand on the roof.
    /// </summary>
    private static void Weathervane(SvgCanvas c, double x, double y)
    {
        c.Line(x, y, x, y - 60, "#37474f", 4);
        c.Line(x - 24, y - 40, x + 24, y - 40, "#37474f", 3);
        c.Path($"M{x - 20} {y - 62} Q{x - 5} {y - 82} {x + 10} {y - 70} L{x + 22} {y - 74} L{x + 14} {y - 62} Z", "#37474f");
    }

    /// <summary>
    /// x is the centre line and top the upper rim of the cylinder, whose height is fixed at 480;
    /// with top = 230 it ends at 710.
    /// </summary>
    private static void Silo(SvgCanvas c, double x, double top)
    {
        c.Rect(x - 55, top, 110, 480, c.Linear(0, 0, 1, 0, new Stop(0, "#cfd8dc"), new Stop(0.4, "#eceff1"), new Stop(1, "#90a4ae")), 0, "#546e7a", 4);
        // Hoops every 40 units, leaving out both rims: with top = 230 they run from 270 to 670.
        for (var y = top + 40; y < top + 480; y += 40)
        {
            c.Line(x - 55, y, x + 55, y, "#90a4ae", 3);
        }

        // A quadratic curve rises only half way to its control point, so the cap peaks 45 above
        // the rim, not 90.
        c.Path($"M{x - 60} {top} Q{x} {top - 90} {x + 60} {top} Z", "#1e88e5", "#0d47a1", 4);
        c.Rect(x - 14, top + 60, 28, 40, "#5d4037", 4);
    }

    /// <summary>
    /// The rails sit at fixed distances below top, the lower one ending at top + 76, so bottom
    /// should lie further down than that for the posts to pass both. Posts are drawn last to cover
    /// the rails.
    /// </summary>
    private static void Fence(SvgCanvas c, double x0, double x1, double top, double bottom)
    {
        c.Rect(x0, top + 22, x1 - x0, 14, "#a1887f", 3, "#6d4c41", 2);
        c.Rect(x0, top + 62, x1 - x0, 14, "#a1887f", 3, "#6d4c41", 2);
        for (var x = x0 + 10; x < x1; x += 70)
        {
            c.Rect(x, top, 16, bottom - top, "#8d6e63", 4, "#5d4037", 2);
        }
    }

    /// <summary>
    /// The body spans 175 to either side of x and runs from y - 120 to y + 60. Tail and legs are
    /// drawn first so that the body hides where they join.
    /// </summary>
    private static void Cow(SvgCanvas c, double x, double y)
    {
        var line = "#3e3e3e";
        c.Path($"M{x + 160} {y - 90} Q{x + 200} {y - 40} {x + 190} {y + 40}", "none", line, 6);
        c.Ellipse(x + 190, y + 50, 10, 16, "#3e3e3e");
        foreach (var lx in new double[] { x - 130, x - 75, x + 70, x + 125 })
        {
            c.Rect(lx, y + 20, 34, 140, "#ffffff", 10, line, 3);
            c.Rect(lx, y + 140, 34, 22, "#5d4037", 6, line, 3);
        }

        var body = $"M{x - 150} {y - 120} L{x + 150} {y - 120} Q{x + 175} {y - 120} {x + 175} {y - 90} L{x + 175} {y + 30} Q{x + 175} {y + 60} {x + 145} {y + 60} L{x - 145} {y + 60} Q{x - 175} {y + 60} {x - 175} {y + 30} L{x - 175} {y - 90} Q{x - 175} {y - 120} {x - 150} {y - 120} Z";
        c.Path(body, "#ffffff", line, 4);
        // The same outline string is used for the visible body and for the clip, so the patches
        // follow any change to the shape. Only the outline matters for clipping, not the black
        // fill.
        var clip = c.ClipPath(() => c.Path(body, "#000"));
        using (c.Group(clip: clip))
        {
            // Each patch is an offset from the anchor and a size. Some cross the outline on
            // purpose of the clip: the one at (120, -100) with size 40 reaches y - 136, above the
            // back at y - 120.
            foreach (var (dx, dy, r) in new (double, double, double)[] { (-90, -80, 45), (20, -30, 55), (120, -100, 40), (100, 30, 30), (-40, 40, 28) })
            {
                // Five uneven multiples of r, smoothed into a closed curve, give all patches the
                // same irregular form at different sizes.
                c.Path(PathData.Smooth([(x + dx - r, y + dy), (x + dx - (r * 0.3), y + dy - (r * 0.9)), (x + dx + r, y + dy - (r * 0.5)), (x + dx + (r * 0.8), y + dy + (r * 0.6)), (x + dx - (r * 0.2), y + dy + r)]), "#2f2f2f");
            }
        }

        // Must stay outside the clipped group, since its lower part hangs below the belly line at
        // y + 60.
        c.Ellipse(x + 60, y + 66, 34, 18, "#f8a5b7", "#c2185b", 2.5);

        // Head turned towards the viewer.
        var hx = x - 185;
        var hy = y - 110;
        c.Path($"M{hx - 50} {hy - 58} q-12 -22 4 -30 q6 14 14 22 Z", "#fff3e0", "#bcaaa4", 2);
        c.Path($"M{hx + 50} {hy - 58} q12 -22 -4 -30 q-6 14 -14 22 Z", "#fff3e0", "#bcaaa4", 2);
        c.Ellipse(hx - 78, hy - 30, 32, 16, "#ffffff", line, 3, rotate: -20);
        c.Ellipse(hx + 78, hy - 30, 32, 16, "#ffffff", line, 3, rotate: 20);
        c.Ellipse(hx - 78, hy - 30, 18, 8, "#f8bbd0", rotate: -20);
        c.Ellipse(hx + 78, hy - 30, 18, 8, "#f8bbd0", rotate: 20);
        c.Ellipse(hx, hy, 70, 80, "#ffffff", line, 4);
        c.Path($"M{hx + 10} {hy - 78} Q{hx + 60} {hy - 70} {hx + 62} {hy - 20} Q{hx + 30} {hy - 10} {hx + 10} {hy - 40} Z", "#2f2f2f");
        c.Ellipse(hx, hy + 45, 60, 38, "#f8bbd0", "#c2185b", 3);
        c.Ellipse(hx - 20, hy + 45, 8, 12, "#c2185b");
        c.Ellipse(hx + 20, hy + 45, 8, 12, "#c2185b");
        Faces.Eye(c, hx - 28, hy - 18, 10);
        // This eye lies on the edge of the dark face patch, so it gets a white disc behind it to
        // stay visible; the other eye is on white already.
        c.Circle(hx + 28, hy - 18, 14, "#ffffff");
        Faces.Eye(c, hx + 28, hy - 18, 10);
        c.Path($"M{hx - 22} {hy + 70} Q{hx} {hy + 80} {hx + 22} {hy + 70}", "none", "#c2185b", 3);
        c.Path($"M{hx - 50} {hy + 62} Q{hx} {hy + 100} {hx + 50} {hy + 62}", "none", "#1e88e5", 8);
        c.Path($"M{hx - 14} {hy + 90} L{hx + 14} {hy + 90} L{hx + 18} {hy + 120} L{hx - 18} {hy + 120} Z", "#fdd835", "#c49000", 3);
        c.Circle(hx, hy + 118, 5, "#8d6e00");
    }

    /// <summary>
    /// The puddle comes first so the legs stand in it; the half-transparent smear further down is
    /// mud on the belly.
    /// </summary>
    private static void Pig(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y + 55, 150, 40, "#8d6e63");
        c.Ellipse(x - 40, y + 50, 30, 8, "#a1887f");
        var pink = "#f8a5c2";
        var line = "#c2185b";
        c.Path($"M{x + 85} {y - 10} q24 -10 16 10 q-10 14 12 14", "none", line, 4);
        c.Rect(x - 60, y + 20, 24, 40, pink, 6, line, 3);
        c.Rect(x + 36, y + 20, 24, 40, pink, 6, line, 3);
        c.Ellipse(x, y, 90, 60, c.Radial(0.4, 0.3, 0.8, new Stop(0, "#ffd1e0"), new Stop(1, pink)), line, 3);
        c.Ellipse(x - 30, y + 40, 40, 14, "#8d6e63", opacity: 0.8);
        // Both ears meet the head exactly: their base points lie 50 from the head's centre, for
        // instance 30 across and 40 up, which equals the radius of the circle drawn over them.
        c.Path($"M{x - 110} {y - 60} l6 -34 l24 24 Z", pink, line, 3);
        c.Path($"M{x - 50} {y - 60} l-6 -34 l-24 24 Z", pink, line, 3);
        c.Circle(x - 80, y - 20, 50, pink, line, 3);
        c.Ellipse(x - 80, y, 24, 17, "#ff8fb1", line, 3);
        c.Ellipse(x - 88, y, 4, 6, line);
        c.Ellipse(x - 72, y, 4, 6, line);
        Faces.Eye(c, x - 98, y - 32, 6);
        Faces.Eye(c, x - 62, y - 32, 6);
        Faces.Cheek(c, x - 112, y - 6, 8);
        Faces.Cheek(c, x - 48, y - 6, 8);
    }

    private static void Hen(SvgCanvas c, double x, double y, double s, string feather)
    {
        // Inside the group, coordinates are relative to the middle of the body, so s resizes the
        // whole bird, line widths included.
        using (c.Group(SvgCanvas.At(x, y, s)))
        {
            // Outline and tail shades are derived from the feather colour, so one parameter
            // recolours the hen consistently.
            var line = ColorMath.Darker(feather, 0.45);
            c.Line(-10, 30, -14, 62, "#ff8f00", 5);
            c.Line(12, 30, 14, 62, "#ff8f00", 5);
            c.Path("M-14 62 l-12 4 M-14 62 l0 8 M14 62 l12 4 M14 62 l0 8", "none", "#ff8f00", 4);
            c.Path("M-40 -10 Q-80 -50 -60 -70 Q-50 -40 -30 -30 Z", ColorMath.Darker(feather, 0.1), line, 2.5);
            c.Path("M-45 -5 Q-90 -20 -80 -50 Q-60 -25 -35 -20 Z", ColorMath.Darker(feather, 0.2), line, 2.5);
            c.Ellipse(0, 0, 50, 38, feather, line, 3);
            c.Path("M-12 -4 Q6 20 28 0", "none", line, 3);
            c.Circle(34, -38, 24, feather, line, 3);
            c.Path("M22 -58 q2 -14 10 -6 q6 -14 12 -2 q10 -8 8 8 Z", "#e53935", "#b71c1c", 2);
            c.Path("M56 -40 L72 -34 L56 -28 Z", "#ffa000", "#e65100", 2);
            c.Ellipse(54, -20, 6, 9, "#e53935");
            Faces.Eye(c, 42, -42, 4.5);
        }
    }

    private static void Chick(SvgCanvas c, double x, double y)
    {
        c.Line(x - 6, y + 18, x - 6, y + 30, "#ff8f00", 3);
        c.Line(x + 6, y + 18, x + 6, y + 30, "#ff8f00", 3);
        c.Ellipse(x, y + 4, 22, 18, "#ffee58", "#f9a825", 2);
        c.Circle(x + 10, y - 14, 14, "#ffee58", "#f9a825", 2);
        c.Path($"M{x + 22} {y - 16} L{x + 32} {y - 12} L{x + 22} {y - 8} Z", "#ff8f00");
        c.Circle(x + 14, y - 17, 2.5, "#222");
        c.Path($"M{x - 10} {y} q8 8 16 0", "none", "#f9a825", 2);
    }

    private static void Trough(SvgCanvas c, double x, double y)
    {
        c.Path($"M{x - 80} {y - 30} L{x + 80} {y - 30} L{x + 65} {y + 20} L{x - 65} {y + 20} Z", "#8d6e63", "#5d4037", 3);
        c.Rect(x - 76, y - 34, 152, 12, "#4fc3f7", 4, "#0288d1", 2);
        c.Line(x - 40, y - 28, x - 40, y + 18, "#6d4c41", 3);
        c.Line(x + 40, y - 28, x + 40, y + 18, "#6d4c41", 3);
    }

    private static void HayBale(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y, 60, 46, "#fbc02d", "#c49000", 3);
        // Radii 36, 26, 16 and 6 give four nested rings, narrowed to ellipses and shifted 10 left
        // to suggest the rolled end.
        for (var r = 36; r > 4; r -= 10)
        {
            c.Ellipse(x - 10, y, r * 0.6, r * 0.9, "none", "#f9a825", 3);
        }

        c.Line(x - 60, y - 6, x + 60, y - 6, "#a1887f", 3);
    }

    private static void Pumpkin(SvgCanvas c, double x, double y)
    {
        c.Path($"M{x} {y - 30} q4 -16 14 -18", "none", "#558b2f", 5);
        c.Ellipse(x - 18, y, 22, 28, "#fb8c00", "#e65100", 2.5);
        c.Ellipse(x + 18, y, 22, 28, "#fb8c00", "#e65100", 2.5);
        // The middle lobe is last, so it overlaps the two side lobes and the foot of the stem.
        c.Ellipse(x, y, 22, 30, "#ffa726", "#e65100", 2.5);
    }

    /// <summary>
    /// Both wheels end at y + 34 despite their different sizes (12 + 22 and 20 + 14); keep those
    /// sums equal when resizing one.
    /// </summary>
    private static void Tractor(SvgCanvas c, double x, double y)
    {
        c.Rect(x - 40, y - 40, 50, 40, "#43a047", 6, "#1b5e20", 3);
        c.Rect(x - 34, y - 34, 36, 22, "#e1f5fe", 4);
        c.Rect(x + 10, y - 20, 50, 25, "#43a047", 6, "#1b5e20", 3);
        c.Rect(x + 40, y - 38, 7, 20, "#37474f");
        c.Circle(x - 22, y + 12, 22, "#263238");
        c.Circle(x - 22, y + 12, 9, "#fdd835");
        c.Circle(x + 45, y + 20, 14, "#263238");
        c.Circle(x + 45, y + 20, 6, "#fdd835");
    }
}
