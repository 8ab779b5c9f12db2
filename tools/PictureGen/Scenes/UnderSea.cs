/*
 * Paints a square underwater picture of 1024 by 1024 as layered SVG shapes. Draw fills the water,
 * then adds light rays, distant rocks, seaweed, the sand floor, the things resting on it, the
 * swimmers and finally the bubbles, so each step may cover the ones before it. The helpers below
 * each build one kind of object from a position, often with a size and colour, and return nothing.
 * Within a helper the order matters too: limbs, stalks and spikes go first so that the body
 * painted afterwards hides their roots. Related shades are derived from one base colour.
 */
namespace PictureGen.Scenes;

/// <summary>A sunny reef: fish, a turtle, an octopus, corals and seaweed on sand.</summary>
internal static class UnderSea
{
    public static void Draw(SvgCanvas c)
    {
        // This source serves the speckles, sand ripples and bubbles in turn, so an extra draw
        // changes all later ones. Seaweed and Puffer make their own sources and can be added or
        // moved without disturbing it.
        var dice = new Dice(505);
        c.Rect(0, 0, 1024, 1024, c.Vertical(new Stop(0, "#4dd0e1"), new Stop(0.45, "#29a9e8"), new Stop(1, "#1565c0")));

        // Sun rays from the surface.
        foreach (var (x, w) in new (double, double)[] { (120, 70), (340, 110), (600, 80), (860, 120) })
        {
            // Each ray leans left and widens by 100 on its way down: the first covers 120 to 190
            // at the surface and -140 to 30 at y 900.
            c.Polygon([(x, 0), (x + w, 0), (x + w - 160, 900), (x - 260, 900)], "#ffffff", opacity: 0.1);
        }

        // Each T mirrors the previous control point, so the single Q at the start sets the whole
        // ripple. The control points alternate between y 50 and y 18, which makes the edge swing
        // below and above 34.
        c.Path("M0 0 L1024 0 L1024 34 Q990 50 960 34 T896 34 T832 34 T768 34 T704 34 T640 34 T576 34 T512 34 T448 34 T384 34 T320 34 T256 34 T192 34 T128 34 T64 34 T0 34 Z", "#b2ebf2", opacity: 0.7);

        // Distant rocks.
        Nature.Hill(c, [(0, 760), (150, 700), (300, 740), (500, 690), (720, 730), (900, 680), (1024, 720)], 900, "#1e88e5", null);
        Nature.Speckles(c, dice, 0, 1024, 730, 880, 40, ["#42a5f5", "#1976d2"], 4, 10, 0.7);

        // The weeds are rooted at y 990 to 1000, well below the top of the sand, and must be
        // painted before it so that the floor buries their lower ends.
        Seaweed(c, 35, 1000, 420, "#2e7d32", 1);
        Seaweed(c, 185, 1000, 320, "#43a047", 2);
        Seaweed(c, 665, 990, 360, "#388e3c", 3);
        Seaweed(c, 965, 1000, 450, "#2e7d32", 4);
        Seaweed(c, 900, 1000, 300, "#66bb6a", 5);

        // Sand floor.
        Nature.Hill(c, [(0, 880), (180, 850), (400, 890), (620, 860), (820, 895), (1024, 860)], 1024, c.Vertical(new Stop(0, "#ffe0a3"), new Stop(1, "#f5c36b")));
        Nature.Speckles(c, dice, 0, 1024, 880, 1024, 220, ["#e0ac55", "#fff3d0", "#d99a3e"], 1.5, 3.5);
        for (var i = 0; i < 7; i++)
        {
            var y = 905 + (i * 17);
            c.Path($"M{dice.Range(0, 200)} {y} q40 -8 80 0 t80 0", "none", "#e8b561", 3);
        }

        BranchCoral(c, 95, 905, 1.2, "#ff6e8a");
        BrainCoral(c, 430, 905, 80, "#ffab40");
        BranchCoral(c, 520, 910, 0.8, "#ba68c8");
        FanCoral(c, 975, 900, "#ff7043");
        BrainCoral(c, 250, 930, 50, "#f06292");
        Chest(c, 700, 955);
        Octopus(c, 840, 830);
        Crab(c, 310, 975);
        Starfish(c, 570, 975, 34, "#ff7043");
        Starfish(c, 80, 990, 24, "#ffd54f");
        Shell(c, 180, 995, "#ffccbc");
        Shell(c, 450, 1000, "#f8bbd0");
        Shell(c, 985, 1000, "#fff9c4");

        Turtle(c, 280, 300);
        Jellyfish(c, 840, 210, "#f48fb1");
        Jellyfish(c, 950, 420, "#ce93d8");
        // A small school in two rows, four fish and then three. The integer division i / 4 gives
        // the row and i % 4 the column: fish 5 is in column 1 of row 1, at x 520 + 55 + 25 = 600
        // and y 120 + 45 + 12 = 177.
        for (var i = 0; i < 7; i++)
        {
            Fish(c, 520 + (i % 4 * 55) + ((i / 4) * 25), 120 + ((i / 4) * 45) + (i % 2 * 12), 0.45, "#ffee58", "#ffa000", false, 1);
        }

        Fish(c, 620, 470, 1.6, "#ff8f00", "#ffffff", true, 1);
        Fish(c, 190, 610, 1.3, "#42a5f5", "#ffeb3b", false, -1);
        Fish(c, 870, 600, 1.1, "#ffeb3b", "#26c6da", true, -1);
        Fish(c, 420, 520, 0.8, "#66bb6a", "#ffffff", false, -1);
        Puffer(c, 470, 740);

        // Bubbles are painted last and so float in front of everything. The highlight's offset and
        // radius are fractions of r, which keeps it inside the bubble at any size from 3 to 12.
        for (var i = 0; i < 45; i++)
        {
            var x = dice.Range(20, 1004);
            var y = dice.Range(60, 860);
            var r = dice.Range(3, 12);
            c.Circle(x, y, r, "#e1f5fe", "#ffffff", 1.5, 0.45);
            c.Circle(x - (r * 0.35), y - (r * 0.35), r * 0.3, "#ffffff", opacity: 0.9);
        }
    }

    /// <summary>
    /// The fish is drawn around the origin with its mouth to the right. A facing of -1 makes only
    /// the horizontal scale negative, which turns the fish to the left without putting it upside
    /// down.
    /// </summary>
    private static void Fish(SvgCanvas c, double x, double y, double s, string body, string accent, bool stripes, int facing)
    {
        using (c.Group($"{SvgCanvas.Translate(x, y)} {SvgCanvas.Scale(s * facing, s)}"))
        {
            var edge = ColorMath.Darker(body, 0.35);
            c.Path("M-40 0 L-78 -28 Q-70 0 -78 28 Z", ColorMath.Darker(body, 0.1), edge, 3);
            c.Path("M-10 -30 Q5 -58 25 -34 Z", accent, edge, 2.5);
            c.Path("M-5 30 Q5 48 20 32 Z", accent, edge, 2.5);
            // The clip is the same ellipse as the body, so stripes can be drawn taller than the
            // fish and end at its edge. The three ellipses of 50 by 34 have to change together,
            // and the outline comes last to cover the cut ends.
            var clip = c.ClipPath(() => c.Ellipse(0, 0, 50, 34, "#000"));
            c.Ellipse(0, 0, 50, 34, c.Radial(0.4, 0.35, 0.7, new Stop(0, ColorMath.Lighter(body, 0.35)), new Stop(1, body)));
            using (c.Group(clip: clip))
            {
                if (stripes)
                {
                    c.Path("M-16 -40 Q-6 0 -16 40 L-2 40 Q8 0 -2 -40 Z", accent, edge, 2.5);
                    c.Path("M18 -40 Q26 0 18 40 L30 40 Q38 0 30 -40 Z", accent, edge, 2.5);
                }
                else
                {
                    for (var k = -1; k <= 1; k++)
                    {
                        c.Path($"M{-20 + (k * 14)} -14 q8 7 0 14 M{-20 + (k * 14)} 4 q8 7 0 14", "none", edge, 2, 0.5);
                    }
                }
            }

            c.Ellipse(0, 0, 50, 34, "none", edge, 3);
            c.Circle(26, -8, 9, "#ffffff", edge, 2);
            c.Circle(28, -7, 5, "#1f1a24");
            c.Circle(26, -9, 2, "#ffffff");
            c.Path("M40 10 Q45 14 48 10", "none", edge, 2.5);
        }
    }

    private static void Puffer(SvgCanvas c, double x, double y)
    {
        for (var k = 0; k < 16; k++)
        {
            // Sixteen spikes stand 22.5 degrees apart. Their base corners lie at radius 44, inside
            // the body circle of 46 painted next, so only the part out to the tip at 60 stays
            // visible.
            var a = k * Math.PI / 8;
            c.Polygon([(x + (Math.Cos(a - 0.12) * 44), y + (Math.Sin(a - 0.12) * 44)), (x + (Math.Cos(a) * 60), y + (Math.Sin(a) * 60)), (x + (Math.Cos(a + 0.12) * 44), y + (Math.Sin(a + 0.12) * 44))], "#fbc02d", "#c49000", 2);
        }

        c.Circle(x, y, 46, c.Radial(0.4, 0.3, 0.8, new Stop(0, "#fff9c4"), new Stop(1, "#fdd835")), "#c49000", 3);
        Nature.Speckles(c, new Dice(77), x - 30, x + 10, y - 25, y + 25, 10, ["#e0a800"], 2, 3.5);
        c.Circle(x + 16, y - 10, 11, "#ffffff", "#8d6e00", 2);
        c.Circle(x + 19, y - 9, 6, "#222");
        c.Circle(x + 17, y - 12, 2, "#fff");
        c.Ellipse(x + 40, y + 10, 7, 9, "#ff8a65", "#bf360c", 2);
        Faces.Cheek(c, x + 18, y + 14, 8);
    }

    private static void Turtle(SvgCanvas c, double x, double y)
    {
        using (c.Group(SvgCanvas.At(x, y, 1.25, -12)))
        {
            var skin = "#9ccc65";
            var line = "#33691e";
            // Flippers, tail and head all reach under the shell ellipse of 100 by 72, which is
            // painted over them to hide the joints.
            c.Ellipse(-70, -55, 40, 16, skin, line, 3, rotate: -35);
            c.Ellipse(-70, 55, 36, 14, skin, line, 3, rotate: 35);
            c.Ellipse(70, -60, 50, 18, skin, line, 3, rotate: 30);
            c.Ellipse(65, 60, 44, 16, skin, line, 3, rotate: -30);
            c.Path("M-95 0 L-125 -8 L-122 10 Z", skin, line, 3);
            c.Ellipse(118, -6, 34, 28, skin, line, 3);
            c.Circle(128, -14, 7, "#222");
            c.Circle(126, -16, 2.5, "#fff");
            c.Path("M132 4 Q142 8 148 0", "none", line, 3);
            Faces.Cheek(c, 124, 6, 8);
            c.Ellipse(0, 0, 100, 72, c.Radial(0.4, 0.35, 0.8, new Stop(0, "#a1887f"), new Stop(1, "#6d4c41")), "#3e2723", 4);
            foreach (var (px, py, r) in new (double, double, double)[] { (0, 0, 28), (-52, -20, 20), (52, -20, 20), (-52, 24, 20), (52, 24, 20), (0, -46, 16), (0, 46, 16) })
            {
                c.Polygon(Shapes.RegularPolygon(px, py, r, 6, 0), "#8d6e63", "#4e342e", 3);
            }
        }
    }

    private static void Jellyfish(SvgCanvas c, double x, double y, string color)
    {
        for (var k = 0; k < 5; k++)
        {
            var tx = x - 36 + (k * 18);
            // The t command mirrors the first bend, so each tentacle sways right and then left
            // while dropping 100.
            c.Path($"M{tx} {y + 10} q10 25 0 50 t0 50", "none", ColorMath.Lighter(color, 0.2), 5, 0.85);
        }

        c.Path($"M{x - 55} {y + 12} Q{x - 55} {y - 55} {x} {y - 55} Q{x + 55} {y - 55} {x + 55} {y + 12} Q{x + 40} {y + 2} {x + 27} {y + 12} Q{x + 14} {y + 2} {x} {y + 12} Q{x - 14} {y + 2} {x - 27} {y + 12} Q{x - 40} {y + 2} {x - 55} {y + 12} Z", c.Radial(0.4, 0.3, 0.8, new Stop(0, ColorMath.Lighter(color, 0.5)), new Stop(1, color)), ColorMath.Darker(color, 0.3), 3, 0.95);
        Faces.Eye(c, x - 16, y - 18, 5);
        Faces.Eye(c, x + 16, y - 18, 5);
        Faces.Smile(c, x, y - 6, 9, "#6a1b4d", 3);
        c.Ellipse(x - 25, y - 35, 10, 6, "#ffffff", opacity: 0.5, rotate: -30);
    }

    private static void Octopus(SvgCanvas c, double x, double y)
    {
        var body = "#ab47bc";
        var line = "#6a1b9a";
        // Six arms spread from dx -75 to 75, starting at half that offset and ending at 1.4 times
        // it, with tips curling in alternate directions. Each is stroked twice, 24 wide in the
        // dark colour and 17 in the body colour, which leaves a rim of 3.5 on both sides.
        // Finishing one arm before the next keeps the rims visible where arms overlap.
        for (var k = 0; k < 6; k++)
        {
            var dx = -75 + (k * 30);
            var curl = k % 2 == 0 ? 1 : -1;
            c.Path($"M{x + (dx * 0.5)} {y + 20} Q{x + dx} {y + 70} {x + (dx * 1.4)} {y + 90} q{curl * 15} 5 {curl * 10} -12", "none", line, 24);
            c.Path($"M{x + (dx * 0.5)} {y + 20} Q{x + dx} {y + 70} {x + (dx * 1.4)} {y + 90} q{curl * 15} 5 {curl * 10} -12", "none", body, 17);
        }

        c.Ellipse(x, y - 20, 70, 65, c.Radial(0.4, 0.3, 0.8, new Stop(0, "#e1bee7"), new Stop(1, body)), line, 3);
        c.Circle(x - 30, y - 55, 8, "#ce93d8");
        c.Circle(x + 34, y - 48, 6, "#ce93d8");
        c.Circle(x + 10, y - 68, 5, "#ce93d8");
        Faces.BigEye(c, x - 24, y - 18, 15, "#4e342e");
        Faces.BigEye(c, x + 24, y - 18, 15, "#4e342e");
        Faces.Cheek(c, x - 42, y + 8, 10);
        Faces.Cheek(c, x + 42, y + 8, 10);
        Faces.Smile(c, x, y + 6, 14, line, 3.5);
    }

    private static void Crab(SvgCanvas c, double x, double y)
    {
        var red = "#ef5350";
        var line = "#b71c1c";
        // Each lower leg starts 8 further down and drops 6 more over the same reach of 28, so the
        // legs fan out.
        for (var k = 0; k < 3; k++)
        {
            c.Path($"M{x - 35} {y + (k * 8)} l-28 {8 + (k * 6)}", "none", line, 6);
            c.Path($"M{x + 35} {y + (k * 8)} l28 {8 + (k * 6)}", "none", line, 6);
        }

        c.Path($"M{x - 40} {y - 10} L{x - 62} {y - 40}", "none", line, 7);
        c.Path($"M{x + 40} {y - 10} L{x + 62} {y - 40}", "none", line, 7);
        c.Path($"M{x - 62} {y - 40} m-16 -6 a17 17 0 1 1 30 -8 L{x - 62} {y - 48} Z", red, line, 3);
        // Mirroring the left claw takes both negated x offsets and the opposite sweep flag; with
        // the signs alone the arc would bulge the wrong way.
        c.Path($"M{x + 62} {y - 40} m16 -6 a17 17 0 1 0 -30 -8 L{x + 62} {y - 48} Z", red, line, 3);
        c.Ellipse(x, y, 48, 30, red, line, 3);
        c.Line(x - 14, y - 26, x - 16, y - 44, line, 4);
        c.Line(x + 14, y - 26, x + 16, y - 44, line, 4);
        c.Circle(x - 16, y - 48, 8, "#ffffff", line, 2);
        c.Circle(x + 16, y - 48, 8, "#ffffff", line, 2);
        c.Circle(x - 15, y - 47, 4, "#222");
        c.Circle(x + 17, y - 47, 4, "#222");
        Faces.Smile(c, x, y + 2, 12, line, 3);
    }

    private static void Starfish(SvgCanvas c, double x, double y, double r, string color)
    {
        c.Path(Shapes.RoundStar(x, y, r, r * 0.48, 5, -80), color, ColorMath.Darker(color, 0.3), 2.5);
        // The dots use the star's own start angle of -80 and steps of 72 degrees, so both angles
        // must change together to keep one dot on each arm.
        for (var k = 0; k < 5; k++)
        {
            var a = (-80 + (k * 72)) * Math.PI / 180;
            c.Circle(x + (Math.Cos(a) * r * 0.5), y + (Math.Sin(a) * r * 0.5), r * 0.07, "#ffffff");
        }
    }

    private static void Shell(SvgCanvas c, double x, double y, string color)
    {
        c.Path($"M{x} {y + 12} L{x - 24} {y - 8} Q{x} {y - 34} {x + 24} {y - 8} Z", color, ColorMath.Darker(color, 0.35), 2);
        for (var k = -2; k <= 2; k++)
        {
            c.Line(x, y + 10, x + (k * 9), y - 16, ColorMath.Darker(color, 0.3), 1.5);
        }
    }

    private static void Seaweed(SvgCanvas c, double x, double bottom, double height, string color, int seed)
    {
        var dice = new Dice(seed * 31);
        var p = new PathData().M(x - 10, bottom);
        // The cast drops the remainder, so the weed grows in whole segments of 60: a height of 320
        // gives 5 segments and a weed 300 tall. Below 60 there are no segments, and the outline
        // collapses to a line.
        var steps = (int)(height / 60);
        for (var i = 1; i <= steps; i++)
        {
            var y = bottom - (i * 60);
            var dx = (i % 2 == 0 ? 1 : -1) * dice.Range(14, 22);
            p.Q(x + dx - 10, y + 30, x - 4, y);
        }

        p.L(x + 4, bottom - (steps * 60));
        // The right edge runs back down, and i now names the lower end of a segment instead of the
        // upper one. The same sign test therefore bends this edge opposite to the left one: the
        // lowest segment swells on both sides, the next is pinched, and so on upwards. The steady
        // 18 here against the random 14 to 22 keeps the edges from matching exactly.
        for (var i = steps - 1; i >= 0; i--)
        {
            var y = bottom - (i * 60);
            var dx = (i % 2 == 0 ? 1 : -1) * 18;
            p.Q(x + dx + 10, y - 30, x + 10, y);
        }

        c.Path(p.Z().ToString(), c.Linear(0, 0, 1, 0, new Stop(0, ColorMath.Lighter(color, 0.2)), new Stop(1, color)), ColorMath.Darker(color, 0.3), 2.5);
        // Leaves sit 10 below each inner joint, right for even i and left for odd, with the tilt
        // reversed to match. A weed of one segment gets none.
        for (var i = 1; i < steps; i++)
        {
            c.Ellipse(x + ((i % 2 == 0 ? 1 : -1) * 18), bottom - (i * 60) + 10, 14, 6, ColorMath.Lighter(color, 0.25), rotate: i % 2 == 0 ? -30 : 30);
        }
    }

    private static void BranchCoral(SvgCanvas c, double x, double y, double s, string color)
    {
        using (c.Group(SvgCanvas.At(x, y, s)))
        {
            var dark = ColorMath.Darker(color, 0.25);
            string[] branches = ["M0 0 L0 -90 L-30 -150", "M0 -90 L30 -160", "M0 -50 L-50 -100 L-60 -140", "M0 -40 L45 -80 L70 -120", "M-50 -100 L-20 -130", "M30 -160 L20 -190", "M45 -80 L40 -130"];
            // All dark strokes are laid before any coloured one, so the colour runs together at
            // the forks and the dark rim of 3.5 appears only around the coral as a whole.
            foreach (var b in branches)
            {
                c.Path(b, "none", dark, 22);
            }

            foreach (var b in branches)
            {
                c.Path(b, "none", color, 15);
            }

            // These knobs repeat the last point of each path in branches, in the same order; a
            // branch that is moved or added needs its entry here too.
            foreach (var (px, py) in new (double, double)[] { (-30, -150), (30, -160), (-60, -140), (70, -120), (-20, -130), (20, -190), (40, -130) })
            {
                c.Circle(px, py, 9, ColorMath.Lighter(color, 0.3), dark, 2);
            }
        }
    }

    private static void BrainCoral(SvgCanvas c, double x, double y, double r, string color)
    {
        var dark = ColorMath.Darker(color, 0.3);
        c.Path($"M{x - r} {y} Q{x - r} {y - (r * 1.1)} {x} {y - (r * 1.1)} Q{x + r} {y - (r * 1.1)} {x + r} {y} Z", c.Radial(0.4, 0.3, 0.8, new Stop(0, ColorMath.Lighter(color, 0.3)), new Stop(1, color)), dark, 3);
        // Grooves are upper half circles at a quarter, half and three quarters of r, so 20, 40 and
        // 60 for a coral of 80. The dome rises to 1.1 * r, which keeps them inside.
        for (var k = 1; k < 4; k++)
        {
            c.Path(Shapes.Arc(x, y, r * k / 4, 180, 360), "none", dark, 3);
        }

        c.Path($"M{x} {y} L{x} {y - (r * 0.9)}", "none", dark, 3);
    }

    private static void FanCoral(SvgCanvas c, double x, double y, string color)
    {
        var dark = ColorMath.Darker(color, 0.25);
        for (var k = 0; k < 9; k++)
        {
            // Nine ribs in steps of 17.5 degrees run from -160 to -20, the upper side because y
            // grows downwards. The two cross arcs below use the same limits and so end on the
            // outer ribs.
            var a = (-160 + (k * 17.5)) * Math.PI / 180;
            c.Line(x, y, x + (Math.Cos(a) * 160), y + (Math.Sin(a) * 170), color, 7);
            c.Circle(x + (Math.Cos(a) * 160), y + (Math.Sin(a) * 170), 7, ColorMath.Lighter(color, 0.3), dark, 2);
        }

        c.Path(Shapes.Arc(x, y, 90, -160, -20), "none", dark, 4);
        c.Path(Shapes.Arc(x, y, 130, -160, -20), "none", dark, 4);
    }

    private static void Chest(SvgCanvas c, double x, double y)
    {
        c.Rect(x - 55, y - 30, 110, 55, "#8d6e63", 6, "#4e342e", 3);
        c.Path($"M{x - 55} {y - 30} Q{x - 55} {y - 70} {x} {y - 72} Q{x + 55} {y - 70} {x + 55} {y - 30} Z", "#a1887f", "#4e342e", 3);
        c.Path($"M{x - 48} {y - 38} Q{x} {y - 60} {x + 48} {y - 38}", "none", "#ffd54f", 5);
        // The coins go over the lid but before the gold band, which covers the lower edge of the
        // middle coin so that it seems to lie inside.
        foreach (var (gx, gy) in new (double, double)[] { (-30, -44), (-8, -52), (14, -50), (34, -42), (0, -38) })
        {
            c.Circle(x + gx, y + gy, 8, "#ffd54f", "#c49000", 2);
        }

        c.Rect(x - 62, y - 34, 124, 10, "#ffca28", 3, "#c49000", 2);
        c.Rect(x - 10, y - 26, 20, 24, "#ffca28", 3, "#c49000", 2);
        c.Circle(x, y - 16, 3, "#4e342e");
        c.Circle(x + 40, y - 62, 9, "#e91e63", "#880e4f", 2);
    }
}
