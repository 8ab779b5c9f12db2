/*
 * Paints a train crossing a valley, layer by layer from the sky to the foreground flowers; a later
 * call covers an earlier one. Draw fixes the scene order and hands the canvas to helpers that each
 * build one object, mostly from offsets to a given point. Rail ties the track to the wheels, while
 * the car bodies, bridge deck and smoke use plain numbers that have to agree with it. A single
 * seeded Dice is shared by Draw, the trees, the grass and the bridge stones, so changing how often
 * one of them rolls can alter the details drawn after it.
 */
namespace PictureGen.Scenes;

/// <summary>A steam train full of animal passengers crossing a stone bridge between green hills.</summary>
internal static class HillTrain
{
    /// <summary>
    /// The y at which wheels touch the track. Wheel centres are placed at Rail minus the radius, so
    /// a 34-unit wheel is centred at 638 and a 22-unit wheel at 650, and both reach down to 672.
    /// The bodies end near y = 635 and the bridge deck starts at 672 as literals, so changing this
    /// value alone would pull the wheels away from them.
    /// </summary>
    private const double Rail = 672;

    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(606);
        Nature.Sky(c, 700, "#4fc3f7", "#fff8e1");
        Nature.Sun(c, 110, 105, 50);
        Nature.Cloud(c, 360, 90, 0.7);
        Nature.Cloud(c, 620, 200, 0.5, 0.9);
        Nature.Cloud(c, 890, 120, 0.65);
        Nature.Plane(c, 740, 70, 0.7, "#ffca28", "#42a5f5");
        Nature.Bird(c, 520, 90, 1);
        Nature.Bird(c, 555, 72, 0.8);

        // Snowy mountains.
        foreach (var (x, h, w) in new (double, double, double)[] { (120, 250, 230), (420, 190, 260), (700, 230, 240), (980, 200, 230) })
        {
            // h is the height above the common base line at 470 and w is half the width. The first
            // entry gives a peak at (120, 220) and a base from -110 to 350, partly off the canvas.
            var top = 470 - h;
            c.Polygon([(x - w, 470), (x, top), (x + w, 470)], c.Vertical(new Stop(0, "#90a4ae"), new Stop(1, "#b0bec5")));
            // The snow cap takes the same fraction, 0.28, of width and height, which puts its
            // lower corners exactly on the slopes: for the first mountain (55.6, 290). The points
            // at 0.22, 0.32 and 0.22 of the height make the jagged lower edge.
            c.Path($"M{x - (w * 0.28)} {top + (h * 0.28)} L{x} {top} L{x + (w * 0.28)} {top + (h * 0.28)} L{x + (w * 0.12)} {top + (h * 0.22)} L{x} {top + (h * 0.32)} L{x - (w * 0.12)} {top + (h * 0.22)} Z", "#ffffff");
        }

        Nature.Hill(c, [(0, 470), (180, 420), (380, 470), (600, 430), (820, 480), (1024, 430)], 720, c.Vertical(new Stop(0, "#aed581"), new Stop(1, "#8bc34a")));
        Fields(c);
        Windmill(c, 170, 430);
        for (var i = 0; i < 5; i++)
        {
            Nature.Tree(c, dice, 320 + (i * 150) + dice.Range(-20, 20), 500 + dice.Range(-10, 20), 0.3, null, "#558b2f");
        }

        // Near hills with the valley in the middle.
        var ground = "M0 1024 L0 680 L250 680 Q330 690 380 860 Q500 900 620 860 Q680 690 760 680 L1024 680 L1024 1024 Z";
        c.Path(ground, c.Vertical(new Stop(0, "#7cc95a"), new Stop(1, "#4f9d3a")));
        // Reuses the ground outline as a clip, so the grass, which is scattered over the full
        // width, stays off the dip in the middle. Editing the outline string changes both the fill
        // and the clip.
        var clip = c.ClipPath(() => c.Path(ground, "#000"));
        using (c.Group(clip: clip))
        {
            Nature.GrassTexture(c, dice, 0, 1024, 690, 1024, 900, Nature.Greens, 1.1);
        }

        c.Path("M330 880 Q420 860 500 890 Q580 915 680 880 L700 1024 L300 1024 Z", c.Vertical(new Stop(0, "#4fc3f7"), new Stop(1, "#0288d1")));
        for (var i = 0; i < 6; i++)
        {
            c.Path($"M{360 + (i * 50)} {910 + (i % 3 * 25)} q10 -6 20 0 t20 0", "none", "#e1f5fe", 3);
        }

        Bridge(c, dice);
        // Boat and fish have to follow Bridge, which would paint over them. The boat at x = 372
        // floats in the arch centred on 370 and the fish at 632 leaps in the one centred on 630.
        PaperBoat(c, 372, 972);
        JumpingFish(c, 632, 900);
        Tunnel(c);

        // Rails and sleepers across the whole width.
        for (var x = -10; x < 1030; x += 26)
        {
            // Sleepers are 16 wide at a pitch of 26, leaving gaps of 10. The first starts off the
            // canvas at -10 and the last at 1004.
            c.Rect(x, Rail - 2, 16, 14, "#6d4c41", 2);
        }

        // The rails go over the sleepers and over the tunnel mouth, and must be down before the
        // train so that the wheels are painted on top of them.
        c.Rect(0, Rail - 4, 1024, 6, "#78909c");
        c.Rect(0, Rail + 6, 1024, 4, "#546e7a");

        // The smoke comes before the engine so that the chimney covers the bottom of the first
        // puff.
        Smoke(c);
        // Cars start 190 apart and are 170 wide, which leaves 20 between wagons. The engine's cab
        // begins 30 left of its own x, at 670, and overlaps the last wagon, which ends at 680, so
        // the engine is drawn last.
        Wagon(c, 130, "#ab47bc", ["bear", "bunny"]);
        ToyWagon(c, 320);
        Wagon(c, 510, "#26a69a", ["panda", "chick"]);
        Locomotive(c, 700);

        Sheep(c, 880, 760);
        Sheep(c, 960, 800);
        Sheep(c, 120, 790);
        for (var i = 0; i < 16; i++)
        {
            var x = 15 + (i * 66) + dice.Range(-10, 10);
            Nature.StemFlower(c, x, 960 + dice.Range(-20, 20), 50, 15, dice.Pick(Nature.FlowerColors), dice.Range(-8, 8));
        }

        Bunny(c, 210, 930);
        Nature.Butterfly(c, 760, 880, 1, "#ff7bc1", "#ffffff", 10);
        Nature.Mushroom(c, 900, 985, 0.9);
    }

    private static void Fields(SvgCanvas c)
    {
        string[] colors = ["#c5e1a5", "#dce775", "#9ccc65", "#fff59d"];
        for (var i = 0; i < 6; i++)
        {
            var x = 260 + (i * 130);
            // Six slanted patches start 130 apart. The colour index wraps after four, so patches 4
            // and 5 repeat the first two colours.
            c.Path($"M{x} 520 L{x + 120} 515 L{x + 140} 610 L{x + 10} 615 Z", colors[i % colors.Length], "#8bc34a", 2, 0.9);
            for (var k = 1; k < 5; k++)
            {
                // The lower ends are spaced 27 apart against 24 at the top, so the furrows lean
                // further to the right: by 11 for k = 1 and by 20 for k = 4.
                c.Line(x + (k * 24), 518, x + 8 + (k * 27), 612, "#9ccc65", 2);
            }
        }
    }

    /// <summary>
    /// Draws the tower around (x, y) with the hub of the sails 42 above that point.
    /// </summary>
    private static void Windmill(SvgCanvas c, double x, double y)
    {
        c.Polygon([(x - 22, y + 60), (x - 12, y - 40), (x + 12, y - 40), (x + 22, y + 60)], "#fff3e0", "#bcaaa4", 2);
        c.Path($"M{x - 16} {y - 40} Q{x} {y - 62} {x + 16} {y - 40} Z", "#e57373");
        c.Rect(x - 6, y + 30, 12, 30, "#8d6e63", 4);
        for (var k = 0; k < 4; k++)
        {
            // A point is rotated first and then moved to the hub, so one upright sail can be
            // reused at 20, 110, 200 and 290 degrees. Swapping the two transforms would swing the
            // sails around the canvas origin instead.
            using (c.Group($"translate({x} {y - 42}) rotate({20 + (k * 90)})"))
            {
                c.Rect(-5, -70, 10, 66, "#ffffff", 2, "#90a4ae", 1.5);
                c.Line(0, -66, 0, -8, "#90a4ae", 1.5);
            }
        }

        // The sails start 4 units from the hub centre, so this cap of radius 6, drawn after them,
        // hides their inner ends.
        c.Circle(x, y - 42, 6, "#6d4c41");
    }

    /// <summary>
    /// Lays stone courses inside a clipped outline, then paints the arches on top. The deck covers
    /// x 240 to 780 and the block below it x 300 to 700.
    /// </summary>
    private static void Bridge(SvgCanvas c, Dice dice)
    {
        var stone = "#bcaaa4";
        var outline = "M240 680 L780 680 L780 700 L700 700 L700 1024 L300 1024 L300 700 L240 700 Z";
        c.Path(outline, stone, "#795548", 3);
        var clip = c.ClipPath(() => c.Path(outline, "#000"));
        using (c.Group(clip: clip))
        {
            for (var y = 684; y < 1024; y += 22)
            {
                // Integer division gives the course number, and its remainder shifts alternate
                // courses by 24, half the 48-unit pitch: y = 684 gives 0, 706 gives 24, 728 gives
                // 0 again. The 684 and 22 must match the loop above.
                var shift = ((y - 684) / 22 % 2) * 24;
                for (var x = 240 + shift; x < 790; x += 48)
                {
                    // Stones measure 44 by 18 in cells of 48 by 22, so 4 units of the base colour
                    // show as mortar. The dice is rolled even for stones the clip hides, 184 times
                    // in all, so other loop bounds would change the rolls left for the flowers in
                    // Draw.
                    c.Rect(x + 1, y + 1, 44, 18, dice.Pick(["#c7b8b0", "#b3a198", "#d2c5bd"]), 4);
                }
            }
        }

        foreach (var ax in new double[] { 370, 500, 630 })
        {
            // The arches are not holes but painted shapes: the gradient imitates the view through
            // them, greenery above and water below. Each is 100 wide, which leaves pillars of 30
            // between neighbours.
            c.Path($"M{ax - 50} 1024 L{ax - 50} 790 Q{ax - 50} 730 {ax} 730 Q{ax + 50} 730 {ax + 50} 790 L{ax + 50} 1024 Z", c.Vertical(new Stop(0, "#5d8f5a"), new Stop(0.6, "#6fbf73"), new Stop(0.75, "#4fc3f7"), new Stop(1, "#0288d1")), "#795548", 4);
        }

        c.Rect(236, 672, 548, 12, "#a1887f", 3, "#795548", 2);
    }

    private static void PaperBoat(SvgCanvas c, double x, double y)
    {
        c.Polygon([(x - 30, y - 10), (x + 30, y - 10), (x + 18, y + 8), (x - 18, y + 8)], "#ffeb3b", "#f9a825", 2);
        c.Polygon([(x - 4, y - 12), (x - 4, y - 48), (x + 22, y - 14)], "#ffffff", "#90a4ae", 2);
    }

    private static void JumpingFish(SvgCanvas c, double x, double y)
    {
        c.Path($"M{x - 30} {y + 50} Q{x - 30} {y} {x} {y - 10}", "none", "#e1f5fe", 3, 0.8);
        // The water trail above uses canvas coordinates, but shapes in this group are drawn around
        // a local (0, 0) that the transform places at (x, y).
        using (c.Group(SvgCanvas.At(x, y, 1, -30)))
        {
            c.Ellipse(0, 0, 24, 13, "#ff8a65", "#bf360c", 2);
            c.Path("M-20 0 L-36 -12 L-36 12 Z", "#ff7043", "#bf360c", 2);
            c.Circle(12, -3, 3, "#222");
        }
    }

    private static void Tunnel(SvgCanvas c)
    {
        // The rock reaches past the left edge of the canvas, and the dark mouth is painted over
        // it.
        c.Path("M-20 690 L-20 520 Q60 460 140 540 L150 690 Z", "#8d6e63", "#5d4037", 4);
        c.Path("M0 690 L0 570 Q50 520 100 570 L100 690 Z", "#3e2723");
        for (var k = 0; k < 5; k++)
        {
            // The sine, taken in radians, bends the row of stones into an arch: y is 540 for k =
            // 0, about 526 for k = 1, 520 for k = 2, and back to about 541 for k = 4.
            c.Rect(-10 + (k * 30), 540 - (Math.Sin(k * 0.8) * 20), 26, 16, "#a1887f", 4, "#6d4c41", 1.5);
        }
    }

    /// <summary>
    /// Puffs sit at fixed canvas positions that match an engine at x = 700, whose chimney is
    /// centred near 877. They drift left, against the direction of travel, growing from radius 26
    /// to 46 and then shrinking. Moving the engine requires moving this list.
    /// </summary>
    private static void Smoke(SvgCanvas c)
    {
        (double X, double Y, double R)[] puffs = [(880, 420, 26), (850, 370, 34), (800, 320, 40), (730, 280, 46), (640, 255, 40), (560, 250, 32)];
        foreach (var (x, y, r) in puffs)
        {
            c.Circle(x, y, r, c.Radial(0.4, 0.35, 0.7, new Stop(0, "#ffffff"), new Stop(1, "#e0e0e0")), "#cfd8dc", 2, 0.95);
        }
    }

    /// <summary>
    /// Draws the engine facing right. x is an anchor, not the left edge: the cab starts at x - 30
    /// and its roof at x - 40, while the boiler runs from x + 10 to x + 210.
    /// </summary>
    private static void Locomotive(SvgCanvas c, double x)
    {
        var blue = "#1e88e5";
        var navy = "#0d47a1";
        c.Rect(x + 10, 520, 200, 112, c.Vertical(new Stop(0, "#64b5f6"), new Stop(1, blue)), 30, navy, 4);
        foreach (var bx in new double[] { 100, 150 })
        {
            c.Rect(x + bx, 520, 12, 112, "#fdd835", 3, "#c49000", 2);
        }

        c.Circle(x + 210, 575, 40, "#90caf9", navy, 4);
        c.Circle(x + 210, 575, 22, "#e3f2fd", navy, 3);
        Faces.Eye(c, x + 200, 568, 5);
        Faces.Eye(c, x + 220, 568, 5);
        Faces.Smile(c, x + 210, 582, 9, navy, 2.5);
        c.Rect(x + 160, 445, 34, 78, "#37474f", 4);
        c.Rect(x + 150, 440, 54, 16, "#263238", 5);
        c.Path($"M{x + 110} 522 Q{x + 125} 490 {x + 140} 522 Z", "#ffca28", "#c49000", 2.5);
        c.Path($"M{x + 230} 620 L{x + 260} 660 L{x + 200} 660 Z", "#e53935", "#8e0000", 3);

        // Cab.
        c.Rect(x - 30, 460, 100, 175, "#e53935", 8, "#8e0000", 4);
        c.Rect(x - 40, 448, 120, 20, "#8e0000", 6);
        c.Rect(x - 12, 485, 64, 55, "#fff8e1", 6, "#8e0000", 4);
        KidFace(c, x + 20, 522);
        c.Rect(x - 30, 590, 240, 14, "#fdd835");

        foreach (var wx in new double[] { x + 10, x + 80, x + 150 })
        {
            c.Circle(wx, Rail - 34, 34, "#263238", "#111", 3);
            c.Circle(wx, Rail - 34, 22, "#e53935", "#8e0000", 3);
            for (var k = 0; k < 4; k++)
            {
                // Four full diameters at 0, 45, 90 and 135 degrees look like eight spokes. They
                // reach 20 from the centre, just inside the red disc of radius 22.
                var a = k * Math.PI / 4;
                c.Line(wx - (Math.Cos(a) * 20), Rail - 34 - (Math.Sin(a) * 20), wx + (Math.Cos(a) * 20), Rail - 34 + (Math.Sin(a) * 20), "#8e0000", 3);
            }

            c.Circle(wx, Rail - 34, 6, "#fdd835");
        }

        // The coupling rod joins the first and last wheel, 6 above their axles, and is drawn after
        // the wheels so that it lies across them.
        c.Line(x + 10, Rail - 40, x + 150, Rail - 40, "#b0bec5", 8);
        c.Circle(x + 246, 534, 12, "#fff9c4", "#f9a825", 3);
    }

    /// <summary>
    /// Draws a passenger wagon with its left edge at x, with trim shades computed from the one
    /// colour given. An empty riders array yields a wagon without windows; a null one fails at the
    /// loop.
    /// </summary>
    private static void Wagon(SvgCanvas c, double x, string color, string[] riders)
    {
        var dark = ColorMath.Darker(color, 0.35);
        // The hook sticks out 14 to the left of the body, across the gap to the car behind.
        c.Rect(x - 14, 612, 18, 10, "#37474f", 3);
        c.Rect(x, 505, 170, 130, c.Vertical(new Stop(0, ColorMath.Lighter(color, 0.25)), new Stop(1, color)), 12, dark, 4);
        c.Path($"M{x - 8} 510 Q{x + 85} 470 {x + 178} 510 Z", "#fdd835", "#c49000", 3);
        for (var i = 0; i < riders.Length; i++)
        {
            // Windows are 60 wide at a pitch of 80. Two fill x + 18 to x + 158 of the 170-wide
            // body; a third would begin at x + 178, beyond the wagon.
            var wx = x + 18 + (i * 80);
            c.Rect(wx, 525, 60, 60, "#e3f2fd", 8, "#ffffff", 5);
            Rider(c, riders[i], wx + 30, 560);
        }

        c.Rect(x, 598, 170, 10, ColorMath.Lighter(color, 0.4));
        foreach (var wx in new double[] { x + 38, x + 132 })
        {
            c.Circle(wx, Rail - 22, 22, "#263238", "#111", 3);
            c.Circle(wx, Rail - 22, 10, "#fdd835", "#c49000", 2);
        }
    }

    /// <summary>
    /// Open wagon that repeats the hook, the width of 170 and the wheel positions of Wagon, so a
    /// change to either method's undercarriage needs copying to the other. The blocks end at y =
    /// 580, the rim of the body, so they seem to rest on it.
    /// </summary>
    private static void ToyWagon(SvgCanvas c, double x)
    {
        c.Rect(x - 14, 612, 18, 10, "#37474f", 3);
        c.Rect(x, 580, 170, 55, "#ff7043", 10, "#bf360c", 4);
        c.Rect(x + 10, 530, 50, 50, "#42a5f5", 6, "#0d47a1", 3);
        c.Polygon(Shapes.Star(x + 35, 555, 16, 7), "#fff59d");
        c.Rect(x + 64, 545, 40, 35, "#66bb6a", 6, "#1b5e20", 3);
        c.Circle(x + 84, 562, 8, "#ffffff");
        c.Polygon([(x + 110, 580), (x + 135, 530), (x + 160, 580)], "#fdd835", "#c49000", 3);
        c.Circle(x + 120, 515, 22, "#ec407a", "#880e4f", 3);
        c.Path($"M{x + 100} 508 Q{x + 120} 500 {x + 140} 508", "none", "#ffffff", 4);
        c.Path($"M{x + 100} 522 Q{x + 120} 530 {x + 140} 522", "none", "#ffffff", 4);
        foreach (var wx in new double[] { x + 38, x + 132 })
        {
            c.Circle(wx, Rail - 22, 22, "#263238", "#111", 3);
            c.Circle(wx, Rail - 22, 10, "#fdd835", "#c49000", 2);
        }
    }

    /// <summary>
    /// Draws one animal's head centred on (x, y). Each case paints its own shape, and those that
    /// break out of the switch share the eyes and cheeks at the end. Nothing clips the result to
    /// the window, so a new kind has to be sized to fit.
    /// </summary>
    private static void Rider(SvgCanvas c, string kind, double x, double y)
    {
        switch (kind)
        {
            case "bear":
                c.Circle(x - 17, y - 17, 9, "#a1887f", "#5d4037", 2);
                c.Circle(x + 17, y - 17, 9, "#a1887f", "#5d4037", 2);
                c.Circle(x, y, 22, "#a1887f", "#5d4037", 2.5);
                c.Ellipse(x, y + 8, 11, 8, "#d7ccc8");
                c.Circle(x, y + 4, 4, "#3e2723");
                break;
            case "bunny":
                c.Ellipse(x - 9, y - 28, 6, 16, "#ffffff", "#9e9e9e", 2);
                c.Ellipse(x + 9, y - 28, 6, 16, "#ffffff", "#9e9e9e", 2);
                c.Circle(x, y, 20, "#ffffff", "#9e9e9e", 2.5);
                c.Circle(x, y + 5, 3.5, "#f06292");
                break;
            case "panda":
                c.Circle(x - 16, y - 16, 8, "#263238");
                c.Circle(x + 16, y - 16, 8, "#263238");
                c.Circle(x, y, 22, "#ffffff", "#263238", 2.5);
                c.Ellipse(x - 9, y - 2, 6, 8, "#263238", rotate: 30);
                c.Ellipse(x + 9, y - 2, 6, 8, "#263238", rotate: -30);
                c.Circle(x, y + 8, 3.5, "#263238");
                // Returns instead of breaking, so the shared eyes and cheeks are not painted over
                // the dark patches.
                return;
            // The chick has no case of its own: "chick", and likewise an unknown or misspelt name,
            // ends up here.
            default:
                c.Circle(x, y, 20, "#ffee58", "#f9a825", 2.5);
                c.Path($"M{x - 4} {y - 20} q4 -12 8 0", "#ffee58", "#f9a825", 2);
                c.Path($"M{x - 6} {y + 4} L{x + 6} {y + 4} L{x} {y + 11} Z", "#ff7043");
                break;
        }

        Faces.Eye(c, x - 8, y - 4, 3.2);
        Faces.Eye(c, x + 8, y - 4, 3.2);
        Faces.Cheek(c, x - 13, y + 6, 4);
        Faces.Cheek(c, x + 13, y + 6, 4);
    }

    private static void KidFace(SvgCanvas c, double x, double y)
    {
        c.Circle(x, y, 20, "#ffe0c4", "#c68e68", 2);
        c.Path($"M{x - 22} {y - 6} Q{x - 20} {y - 30} {x} {y - 30} Q{x + 20} {y - 30} {x + 22} {y - 6} Z", "#1e88e5", "#0d47a1", 2);
        // The peak of the cap extends to x + 28 on the right, so the driver looks the way the
        // train is heading.
        c.Rect(x - 4, y - 10, 32, 6, "#1e88e5", 3);
        Faces.Eye(c, x - 7, y + 2, 3);
        Faces.Eye(c, x + 7, y + 2, 3);
        Faces.Smile(c, x, y + 9, 6, "#a0522d", 2);
    }

    private static void Sheep(SvgCanvas c, double x, double y)
    {
        c.Rect(x - 18, y + 10, 7, 24, "#424242", 3);
        c.Rect(x + 12, y + 10, 7, 24, "#424242", 3);
        foreach (var (dx, dy) in new (double, double)[] { (-20, 0), (0, -10), (20, 0), (-10, 12), (12, 12), (0, 4) })
        {
            // The wool circles overlap the tops of the legs drawn before them. The last circle,
            // near the middle, covers inner outlines of the others so that they merge into one
            // fleece.
            c.Circle(x + dx, y + dy, 17, "#ffffff", "#bdbdbd", 2);
        }

        c.Ellipse(x + 36, y - 2, 12, 15, "#424242");
        c.Circle(x + 40, y - 5, 2.5, "#ffffff");
    }

    private static void Bunny(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y, 30, 24, "#f5f5f5", "#9e9e9e", 2.5);
        c.Circle(x - 28, y + 4, 9, "#ffffff", "#9e9e9e", 2);
        c.Circle(x + 28, y - 22, 20, "#f5f5f5", "#9e9e9e", 2.5);
        c.Ellipse(x + 22, y - 56, 7, 20, "#f5f5f5", "#9e9e9e", 2.5, rotate: -10);
        c.Ellipse(x + 36, y - 54, 7, 20, "#f5f5f5", "#9e9e9e", 2.5, rotate: 12);
        // The pink inner ears repeat the centre and rotation of the outer ears above, so each pair
        // has to be edited together.
        c.Ellipse(x + 22, y - 56, 3, 13, "#f8bbd0", rotate: -10);
        c.Ellipse(x + 36, y - 54, 3, 13, "#f8bbd0", rotate: 12);
        c.Circle(x + 34, y - 26, 3, "#222");
        c.Circle(x + 46, y - 18, 3, "#f06292");
    }
}
