/*
 * Paints one sunset picture, 1024 wide, as layered SVG shapes. Draw is the entry point and works
 * from back to front: sky, sun, clouds and island go down first, the sea rectangle then covers
 * whatever reaches below the waterline, and the boat, dolphin, buoy and stones come last. Later
 * shapes hide earlier ones, so the order of calls decides what is in front. The helpers keep no
 * state and place their shapes around the position they are given. One random source made in Draw
 * feeds the sky speckles, the island and the water, in that order.
 */
namespace PictureGen.Scenes;

/// <summary>A striped sailing boat on the sea at sunset, with an island, gulls and a dolphin.</summary>
internal static class SunsetSail
{
    /// <summary>
    /// Waterline as a y value, which grows downwards in SVG. Sky, sun, island and sea are measured
    /// from it, while clouds, gulls, boat, dolphin and buoy have fixed positions and would not
    /// follow a change.
    /// </summary>
    private const double Horizon = 560;

    public static void Draw(SvgCanvas c)
    {
        // One seeded sequence is shared by the scattered details. Adding, removing or reordering a
        // draw shifts the values that later steps receive, so an edit near the top can rearrange
        // the waves.
        var dice = new Dice(1111);
        c.Rect(0, 0, 1024, Horizon, c.Vertical(new Stop(0, "#5b3f9e"), new Stop(0.35, "#c0589a"), new Stop(0.7, "#ff8a5b"), new Stop(1, "#ffd27a")));
        Nature.Speckles(c, dice, 0, 1024, 0, 160, 60, ["#ffffff", "#fff9c4"], 1, 2.5, 0.9);
        c.Circle(770, Horizon, 230, c.Radial(0.5, 0.5, 0.5, new Stop(0.4, "#fff3b0", 0.8), new Stop(1, "#ffb36b", 0)));
        c.Circle(770, Horizon, 130, c.Vertical(new Stop(0, "#fff59d"), new Stop(0.6, "#ffca5f"), new Stop(1, "#ff8f3d")));
        c.Path(Shapes.RoundStar(880, 90, 14, 5, 4, 0), "#fff9c4");
        c.Path(Shapes.RoundStar(140, 60, 10, 4, 4, 0), "#fff9c4");
        // Both arcs bulge to the same side, and the strip between them is the crescent. Their end
        // points lie about 92 apart, too far for a radius of 38, so SVG enlarges the second arc to
        // about 46.
        c.Path("M870 40 A48 48 0 1 0 930 110 A38 38 0 1 1 870 40 Z", "#fff6d5", opacity: 0.9);

        foreach (var (x, y, w, col) in new (double, double, double, string)[]
        {
            (180, 200, 160, "#ff9eb5"), (450, 130, 120, "#ffb3a7"), (820, 260, 180, "#ff9e80"), (300, 360, 140, "#ffc09f"), (930, 430, 110, "#ffcc80"),
        })
        {
            c.Path($"M{x - w} {y} Q{x - (w * 0.6)} {y - 30} {x - (w * 0.2)} {y - 18} Q{x + (w * 0.1)} {y - 44} {x + (w * 0.5)} {y - 20} Q{x + w} {y - 18} {x + w} {y} Z", col, opacity: 0.85);
            c.Line(x - (w * 0.8), y - 4, x + (w * 0.8), y - 4, "#fff1e6", 3, 0.7);
        }

        Gull(c, 360, 250, 1.3);
        Gull(c, 430, 220, 1);
        Gull(c, 700, 170, 1.1);
        Gull(c, 640, 120, 0.8);
        Gull(c, 590, 150, 0.7);
        Nature.Balloon(c, 560, 90, 0.75, ["#ffd54f", "#ff7043", "#7e57c2"]);

        // The island's foot dips 6 below the waterline, so it has to be painted before the sea,
        // which trims it to a straight shore.
        Island(c, dice, 140, Horizon);

        // Sea with the sun's reflection and rows of waves.
        c.Rect(0, Horizon, 1024, 1024 - Horizon, c.Vertical(new Stop(0, "#ff9f6e"), new Stop(0.25, "#8a5ab8"), new Stop(1, "#2a3f8f")));
        // The glints narrow and fade from y 570 to 812: half-width falls from 120 to 54 and
        // opacity from 0.8 to 0.25. A seventeenth step would bring the opacity to zero.
        for (var i = 0; i < 12; i++)
        {
            var y = Horizon + 10 + (i * 22);
            var w = 120 - (i * 6);
            c.Rect(770 - w + dice.Range(-10, 10), y, w * 2, 6, "#ffe29a", 3, opacity: 0.8 - (i * 0.05));
        }

        for (var row = 0; row < 14; row++)
        {
            var y = Horizon + 30 + (row * 34);
            var size = 10 + (row * 2.2);
            // A crest is two humps of 2 * size each, so a step of 4 * size plus 20 to 70 leaves a
            // gap between neighbours. The random start, up to 40 left of the edge, keeps the rows
            // from lining up.
            for (var x = dice.Range(-40, 0); x < 1040; x += (size * 4) + dice.Range(20, 70))
            {
                c.Path($"M{SvgCanvas.N(x)} {SvgCanvas.N(y)} q{SvgCanvas.N(size)} {SvgCanvas.N(-size * 0.7)} {SvgCanvas.N(size * 2)} 0 q{SvgCanvas.N(size)} {SvgCanvas.N(-size * 0.7)} {SvgCanvas.N(size * 2)} 0", "none", row % 2 == 0 ? "#b9a3e3" : "#8fa8ee", 2 + (row * 0.25), 0.75);
            }
        }

        Boat(c, 400, 800);
        Dolphin(c, 870, 840);
        Buoy(c, 150, 900);
        Nature.Stone(c, 960, 985, 60, 24, "#5d5a7a");
        Nature.Stone(c, 60, 700, 40, 16, "#4e4a6e");
    }

    /// <summary>
    /// The mast reaches down to y + 10 and has to come before the hull, whose top edge at y - 30
    /// hides its foot.
    /// </summary>
    private static void Boat(SvgCanvas c, double x, double y)
    {
        // Reflection and wake.
        c.Ellipse(x, y + 95, 220, 24, "#1d2a66", opacity: 0.5);
        c.Path($"M{x - 230} {y + 80} q30 -14 60 0 t60 0 M{x + 120} {y + 82} q30 -14 60 0 t60 0", "none", "#ffffff", 4, 0.8);

        // Mast and two striped sails.
        c.Rect(x - 8, y - 370, 14, 380, "#6d4c41", 4);
        c.Path($"M{x + 12} {y - 360} L{x + 250} {y - 30} L{x + 12} {y - 30} Z", "#ffffff", "#b0bec5", 3);
        var main = c.ClipPath(() => c.Path($"M{x + 12} {y - 360} L{x + 250} {y - 30} L{x + 12} {y - 30} Z", "#000"));
        using (c.Group(clip: main))
        {
            // Six bands of 55 fill the sail's height of 330. Only the even ones are painted, at y
            // - 360, y - 250 and y - 140, and the white sail shows between them. They are wider
            // than the sail; the clip, which must repeat its triangle exactly, cuts them to the
            // slope.
            for (var k = 0; k < 6; k++)
            {
                if (k % 2 == 0)
                {
                    c.Rect(x + 12, y - 360 + (k * 55), 260, 55, "#ef5350");
                }
            }
        }

        c.Path($"M{x - 16} {y - 320} Q{x - 120} {y - 160} {x - 180} {y - 40} L{x - 16} {y - 40} Z", c.Linear(0, 0, 1, 0, new Stop(0, "#ffe082"), new Stop(1, "#ffca28")), "#c49000", 3);
        c.Path($"M{x - 16} {y - 250} L{x - 70} {y - 250} M{x - 16} {y - 170} L{x - 120} {y - 170} M{x - 16} {y - 100} L{x - 150} {y - 100}", "none", "#ffb300", 5);
        c.Path($"M{x + 4} {y - 370} L{x + 60} {y - 352} L{x + 4} {y - 334} Z", "#42a5f5", "#1565c0", 2);

        // Hull.
        c.Path($"M{x - 230} {y - 30} L{x + 260} {y - 30} Q{x + 230} {y + 70} {x + 160} {y + 80} L{x - 160} {y + 80} Q{x - 210} {y + 60} {x - 230} {y - 30} Z", c.Vertical(new Stop(0, "#1e88e5"), new Stop(1, "#0d47a1")), "#0a2f6b", 4);
        c.Rect(x - 225, y - 34, 485, 16, "#ffffff", 6, "#90a4ae", 2);
        foreach (var px in new double[] { -130, -50, 30, 110 })
        {
            c.Circle(x + px, y + 20, 14, "#ffeb3b", "#ffffff", 5);
        }

        c.Path($"M{x - 200} {y + 48} L{x + 210} {y + 48}", "none", "#ffffff", 5, 0.7);

        // A waving child on deck.
        c.Rect(x + 150, y - 90, 40, 60, "#ff7043", 10, "#bf360c", 2);
        c.Circle(x + 170, y - 112, 22, "#ffe0c4", "#c68e68", 2);
        c.Path($"M{x + 148} {y - 118} Q{x + 150} {y - 140} {x + 170} {y - 140} Q{x + 192} {y - 140} {x + 193} {y - 118} Q{x + 175} {y - 126} {x + 148} {y - 118} Z", "#3e2723");
        Faces.Eye(c, x + 162, y - 112, 2.8);
        Faces.Eye(c, x + 178, y - 112, 2.8);
        Faces.Smile(c, x + 170, y - 103, 6, "#a0522d", 2);
        c.Path($"M{x + 190} {y - 82} L{x + 215} {y - 130}", "none", "#ffe0c4", 9);
    }

    private static void Island(SvgCanvas c, Dice dice, double x, double horizon)
    {
        c.Path($"M{x - 170} {horizon + 6} Q{x - 100} {horizon - 60} {x} {horizon - 64} Q{x + 110} {horizon - 60} {x + 180} {horizon + 6} Z", "#e0a96d", "#8d5a2b", 3);
        c.Path($"M{x - 120} {horizon - 20} Q{x - 60} {horizon - 48} {x} {horizon - 50}", "none", "#f5c58f", 5);
        c.Path($"M{x + 10} {horizon - 60} Q{x + 30} {horizon - 180} {x - 10} {horizon - 280}", "none", "#6d4c41", 14);
        for (var k = 0; k < 6; k++)
        {
            var y = horizon - 90 - (k * 32);
            c.Path($"M{x + 8 + (k * -2)} {y} l14 -6", "none", "#4e342e", 3);
        }

        // Fronds and coconuts hang from this point, 2 above the trunk's end, so a change to the
        // trunk must be repeated here.
        var top = (X: x - 10, Y: horizon - 282);
        foreach (var (ang, len) in new (double, double)[] { (-160, 120), (-120, 110), (-60, 115), (-20, 120), (30, 95), (150, 95) })
        {
            // Negative angles point up. The tip's rise is flattened to 0.6 and then lowered by 40
            // to make the frond droop: angle -120 and length 110, with the island at (140, 560),
            // put the tip near (75, 261).
            var a = ang * Math.PI / 180;
            var ex = top.X + (Math.Cos(a) * len);
            var ey = top.Y + (Math.Sin(a) * len * 0.6) + 40;
            var mx = top.X + (Math.Cos(a) * len * 0.5);
            var my = top.Y + (Math.Sin(a) * len * 0.5) - 20;
            // The edge runs out over a control point 10 above (mx, my) and back under one 14 below
            // it; that difference gives the leaf its width.
            c.Path($"M{SvgCanvas.N(top.X)} {SvgCanvas.N(top.Y)} Q{SvgCanvas.N(mx)} {SvgCanvas.N(my - 10)} {SvgCanvas.N(ex)} {SvgCanvas.N(ey)} Q{SvgCanvas.N(mx)} {SvgCanvas.N(my + 14)} {SvgCanvas.N(top.X)} {SvgCanvas.N(top.Y)} Z", "#2e7d32", "#1b5e20", 2);
        }

        c.Circle(top.X - 6, top.Y + 10, 9, "#795548");
        c.Circle(top.X + 8, top.Y + 12, 9, "#6d4c41");
        Nature.Speckles(c, dice, x - 100, x + 120, horizon - 40, horizon - 5, 20, ["#c98d52", "#f7d3a1"], 2, 4);
        c.Path($"M{x + 90} {horizon - 14} q6 -16 12 0 Z", "#ff7043");
    }

    private static void Gull(SvgCanvas c, double x, double y, double s)
    {
        c.Path(
            $"M{x - (26 * s)} {y} Q{x - (14 * s)} {y - (16 * s)} {x} {y} Q{x + (14 * s)} {y - (16 * s)} {x + (26 * s)} {y} Q{x + (14 * s)} {y - (8 * s)} {x} {y + (5 * s)} Q{x - (14 * s)} {y - (8 * s)} {x - (26 * s)} {y} Z",
            "#fffaf5",
            "#5b3f6e",
            2);
    }

    private static void Dolphin(SvgCanvas c, double x, double y)
    {
        using (c.Group(SvgCanvas.At(x, y, 1.15, -25)))
        {
            c.Path("M-90 10 Q-40 -60 40 -40 Q80 -30 95 -10 Q70 -8 60 0 Q20 30 -60 30 L-95 50 L-88 20 L-120 10 Z", c.Vertical(new Stop(0, "#64b5f6"), new Stop(1, "#bbdefb")), "#1565c0", 3);
            c.Path("M-10 -50 L0 -82 L20 -46 Z", "#42a5f5", "#1565c0", 3);
            c.Path("M10 10 L0 36 L30 14 Z", "#42a5f5", "#1565c0", 3);
            Faces.Eye(c, 50, -26, 5);
            Faces.Smile(c, 78, -10, 10, "#0d47a1", 2.5);
        }

        // Splash and drops come after the group has closed, in picture coordinates, so its
        // transform does not touch them.
        c.Path($"M{x - 150} {y + 60} q20 -16 40 0 t40 0 t40 0", "none", "#e3f2fd", 4);
        foreach (var (dx, dy) in new (double, double)[] { (-120, 30), (-100, 10), (-80, 38) })
        {
            c.Circle(x + dx, y + dy, 5, "#e3f2fd", opacity: 0.9);
        }
    }

    private static void Buoy(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y + 30, 50, 10, "#1d2a66", opacity: 0.5);
        var clip = c.ClipPath(() => c.Path($"M{x - 36} {y + 30} L{x - 20} {y - 50} L{x + 20} {y - 50} L{x + 36} {y + 30} Z", "#000"));
        using (c.Group(clip: clip))
        {
            // Four bands of 20 fill the body's height of 80, and their width of 80 covers the base
            // of 72; the clip gives them slanted sides.
            for (var k = 0; k < 4; k++)
            {
                c.Rect(x - 40, y - 50 + (k * 20), 80, 20, k % 2 == 0 ? "#ef5350" : "#ffffff");
            }
        }

        c.Path($"M{x - 36} {y + 30} L{x - 20} {y - 50} L{x + 20} {y - 50} L{x + 36} {y + 30} Z", "none", "#7f1d1d", 3);
        c.Circle(x, y - 62, 12, "#fff59d", "#f9a825", 3);
        c.Circle(x, y - 62, 26, c.Radial(0.5, 0.5, 0.5, new Stop(0, "#fff59d", 0.6), new Stop(1, "#fff59d", 0)));
    }
}
