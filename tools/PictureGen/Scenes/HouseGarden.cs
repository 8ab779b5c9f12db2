/*
 * Paints a house and its garden from back to front, so later calls cover earlier ones. Draw sets
 * the scene order; the helpers add single objects, some at fixed canvas positions such as the
 * house, path and swing tree, others around a point passed in. A Dice with a fixed seed runs
 * through Draw and the helpers that scatter or vary details, so adding a roll early on can change
 * what is drawn afterwards. The house, its steps and the garden path meet at shared coordinates
 * that are repeated as literals.
 */
namespace PictureGen.Scenes;

/// <summary>A two-storey house with a red tiled roof, a swing tree and a vegetable patch.</summary>
internal static class HouseGarden
{
    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(404);
        Nature.Sky(c, 660, "#81d4fa", "#f1fbff");
        Nature.Sun(c, 115, 110, 55);
        Nature.Cloud(c, 330, 80, 0.6);
        Nature.Cloud(c, 980, 260, 0.6);
        Kite(c, 830, 150);
        Nature.Bird(c, 250, 220, 1);
        Nature.Bird(c, 285, 200, 0.8);
        Nature.Hill(c, [(0, 560), (200, 500), (420, 545), (700, 490), (1024, 540)], 700, c.Vertical(new Stop(0, "#aee08a"), new Stop(1, "#86cc66")));
        for (var i = 0; i < 6; i++)
        {
            Nature.Tree(c, dice, 30 + (i * 190) + dice.Range(-20, 20), 580 + dice.Range(-10, 10), 0.35, null, i % 2 == 0 ? "#66bb6a" : "#43a047");
        }

        // The lawn fills 640 to 640 + 384 = 1024, hiding what lies below 640, so garden objects
        // are drawn after it.
        c.Rect(0, 640, 1024, 384, c.Vertical(new Stop(0, "#8bd16b"), new Stop(1, "#57a63f")));
        Nature.GrassTexture(c, dice, 0, 1024, 650, 1024, 1100, Nature.Greens, 1.1);
        Nature.Speckles(c, dice, 0, 1024, 650, 1020, 120, ["#ffffff", "#fff59d", "#ffcdd2"], 2, 4);

        DrawHouse(c, dice);
        // Begins at y = 726, exactly where the lower door step ends (712 + 14), so moving the
        // steps means moving the path.
        GardenPath(c, dice);
        SwingTree(c, dice);
        // Position and scale are chosen together: the stem is 200 long before scaling, so 560 +
        // 220, 600 + 180 and 630 + 150 put all three feet at y = 780.
        Sunflower(c, 60, 560, 1.1);
        Sunflower(c, 150, 600, 0.9);
        Sunflower(c, 225, 630, 0.75);
        for (var i = 0; i < 7; i++)
        {
            // The row zigzags between y = 760 and 782; only the colour comes from the dice.
            Nature.Tulip(c, 30 + (i * 32), 760 + ((i % 2) * 22), 0.7, dice.Pick(Nature.FlowerColors));
        }

        VegetablePatch(c, dice, 620, 840, 380, 165);
        Mailbox(c, 300, 860);
        Pond(c, 150, 950);
        Nature.Butterfly(c, 560, 800, 1.1, "#ba68c8", "#fff176", -15);
        Nature.Butterfly(c, 180, 430, 1.1, "#ff8a65", "#ffffff", 10);
        Nature.Ladybug(c, 410, 985, 1.1, 40);
    }

    /// <summary>
    /// Builds the house at fixed coordinates, centred on x = 475. Chimney, walls, roof, windows,
    /// door and bushes follow in that order because each may overlap what came before.
    /// </summary>
    private static void DrawHouse(SvgCanvas c, Dice dice)
    {
        // Chimney and smoke.
        c.Rect(585, 165, 56, 110, "#b85c3c", 3, "#7f3a24", 3);
        c.Rect(578, 155, 70, 20, "#8d4a32", 4);
        foreach (var (x, y, r) in new (double, double, double)[] { (620, 125, 20), (645, 88, 26), (685, 52, 32) })
        {
            c.Circle(x, y, r, "#eceff1", "#cfd8dc", 2, 0.9);
        }

        // Walls with horizontal siding.
        c.Rect(265, 330, 420, 375, c.Vertical(new Stop(0, "#fff3d6"), new Stop(1, "#ffe0a3")), 0, "#c9a064", 4);
        for (var y = 350; y < 700; y += 22)
        {
            // Siding lines stop 3 units short of the wall edges at 265 and 685, which keeps them
            // off the inner half of the 4-wide outline.
            c.Line(268, y, 682, y, "#f0cf90", 2);
        }

        // Roof tiles: rows of scallops clipped to the roof triangle.
        var roof = new List<(double X, double Y)> { (225, 350), (475, 135), (725, 350) };
        var clip = c.ClipPath(() => c.Polygon(roof, "#000"));
        using (c.Group(clip: clip))
        {
            // This rectangle spans more than the triangle's bounds and gives the base colour
            // wherever no tile is painted.
            c.Rect(220, 130, 510, 230, "#d84315");
            for (var row = 0; row < 9; row++)
            {
                var y = 140 + (row * 26);
                // Odd rows move by 20, half a tile, so that the joints are staggered.
                var shift = row % 2 == 0 ? 0 : 20;
                for (var x = 220 + shift; x < 730; x += 40)
                {
                    // A quadratic curve dips half as far as its control point, so each scallop
                    // hangs 17 below y. With rows 26 apart, a strip of base colour remains between
                    // them. Rows 1, 4 and 7 get the second shade.
                    c.Path($"M{x} {y} Q{x + 20} {y + 34} {x + 40} {y}", row % 3 == 1 ? "#e65a2b" : "#f4511e", "#a83210", 2.5);
                }
            }
        }

        // Drawn outside the clipped group, so the full 6-unit stroke survives and covers the cut
        // edges of the tiles.
        c.Polygon(roof, "none", "#8c2a0c", 6);
        c.Circle(475, 270, 34, "#bbdefb", "#ffffff", 8);
        // The bars reach 30 from the centre, where the inside of the frame begins (radius 34 less
        // half of the 8-wide stroke).
        c.Line(475, 240, 475, 300, "#ffffff", 5);
        c.Line(445, 270, 505, 270, "#ffffff", 5);
        Nest(c, 680, 338);

        // Windows are 90 wide, so x = 300 and x = 560 both leave 35 units to the nearer wall.
        Window(c, 300, 385, "#ff8a80");
        Window(c, 560, 385, "#80cbc4");
        Window(c, 300, 535, "#ffd54f");
        Window(c, 560, 535, "#ce93d8");

        // Door with steps.
        c.Path("M425 700 L425 555 Q475 505 525 555 L525 700 Z", c.Vertical(new Stop(0, "#42a5f5"), new Stop(1, "#1e88e5")), "#0d47a1", 4);
        c.Rect(440, 580, 70, 45, "none", 4, "#90caf9", 3);
        c.Rect(440, 635, 70, 50, "none", 4, "#90caf9", 3);
        c.Circle(510, 645, 6, "#fdd835", "#c49000", 2);
        c.Path("M455 548 Q475 530 495 548", "none", "#bbdefb", 4);
        c.Rect(410, 700, 130, 14, "#bcaaa4", 3, "#8d6e63", 2);
        c.Rect(400, 712, 150, 14, "#a1887f", 3, "#795548", 2);
        Nature.Bush(c, dice, 380, 710, 40, "#43a047", "#ff4081");
        Nature.Bush(c, dice, 580, 710, 40, "#43a047", "#ffeb3b");
    }

    /// <summary>
    /// Draws a window whose glass has its top left corner at (x, y); the frame adds 6 on each side.
    /// Curtains go over the glass, the bars over the curtains, and the flower box comes last.
    /// </summary>
    private static void Window(SvgCanvas c, double x, double y, string curtain)
    {
        c.Rect(x - 6, y - 6, 102, 102, "#8d6e63", 6);
        c.Rect(x, y, 90, 90, c.Linear(0, 0, 1, 1, new Stop(0, "#e3f2fd"), new Stop(1, "#90caf9")));
        c.Path($"M{x} {y} L{x + 30} {y} Q{x + 14} {y + 50} {x + 22} {y + 90} L{x} {y + 90} Z", curtain);
        // Mirrors the left curtain about x + 45, so an offset d there becomes 90 - d here: 14
        // turns into 76 and 22 into 68.
        c.Path($"M{x + 90} {y} L{x + 60} {y} Q{x + 76} {y + 50} {x + 68} {y + 90} L{x + 90} {y + 90} Z", curtain);
        c.Line(x + 45, y, x + 45, y + 90, "#ffffff", 5);
        c.Line(x, y + 45, x + 90, y + 45, "#ffffff", 5);
        c.Rect(x - 10, y + 92, 110, 16, "#a1887f", 4, "#6d4c41", 2);
        for (var k = 0; k < 5; k++)
        {
            // Five blooms from x + 5 to x + 85 sit just above the box's top edge at y + 92.
            Nature.Flower(c, x + 5 + (k * 20), y + 90, 9, k % 2 == 0 ? "#ff4081" : "#ffeb3b", "#ffffff", 5);
        }
    }

    private static void Nest(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y, 28, 14, "#8d6e63", "#5d4037", 2);
        c.Circle(x - 8, y - 12, 8, "#ffca28", "#c49000", 2);
        c.Circle(x + 10, y - 12, 8, "#ffca28", "#c49000", 2);
        c.Path($"M{x - 2} {y - 14} l5 2 l-5 2 Z", "#ff7043");
        c.Path($"M{x + 17} {y - 14} l5 2 l-5 2 Z", "#ff7043");
        c.Circle(x - 9, y - 14, 1.6, "#222");
        c.Circle(x + 12, y - 14, 1.6, "#222");
        c.Path($"M{x - 26} {y - 2} Q{x} {y + 6} {x + 26} {y - 2}", "none", "#5d4037", 2);
    }

    /// <summary>
    /// Fills a winding outline, then lays stones clipped to the same outline, so the rows can
    /// simply run across the full width.
    /// </summary>
    private static void GardenPath(SvgCanvas c, Dice dice)
    {
        var outline = "M410 726 L540 726 Q600 830 560 900 Q530 960 610 1024 L380 1024 Q330 960 400 880 Q450 810 410 726 Z";
        c.Path(outline, "#e6d3b3", "#bfa27a", 3);
        var clip = c.ClipPath(() => c.Path(outline, "#000"));
        using (c.Group(clip: clip))
        {
            for (var y = 735; y < 1024; y += 34)
            {
                // Integer division shifts alternate rows by 25, about half the pitch of 52. Since
                // rows are 34 apart, y / 34 rises by one per row: 735 gives 21 and a start of 355,
                // 769 gives 22 and a start of 330. The divisor must stay equal to the row step.
                for (var x = 330 + ((y / 34 % 2) * 25); x < 640; x += 52)
                {
                    Nature.Stone(c, x + dice.Range(-4, 4), y, 22, 12, dice.Pick(["#cdbfa8", "#d8cbb5", "#bfb09a"]));
                }
            }
        }
    }

    private static void SwingTree(SvgCanvas c, Dice dice)
    {
        Nature.Tree(c, dice, 890, 760, 1.75, "#ff9800", "#4caf50");
        c.Path("M760 520 Q820 500 890 530", "none", "#6d4024", 16);
        // Ropes begin at y = 520, within the thickness of the branch, and end at 700, inside the
        // seat that starts at 695, so no gap shows. These positions are fixed and do not follow
        // the tree.
        c.Line(780, 520, 780, 700, "#a1887f", 4);
        c.Line(850, 520, 850, 700, "#a1887f", 4);
        c.Rect(765, 695, 100, 16, "#ef6c00", 5, "#8d3a00", 3);
    }

    /// <summary>
    /// Draws in local coordinates with the flower head at (0, 0) and the stem reaching down to 200;
    /// the group places it at (x, y) and applies the scale s.
    /// </summary>
    private static void Sunflower(SvgCanvas c, double x, double y, double s)
    {
        using (c.Group(SvgCanvas.At(x, y, s)))
        {
            c.Path("M0 0 Q8 100 0 200", "none", "#388e3c", 8);
            c.Path("M2 110 Q40 80 60 100 Q30 120 2 120 Z", "#43a047");
            c.Path("M0 150 Q-40 120 -60 140 Q-30 160 0 160 Z", "#4caf50");
            for (var i = 0; i < 14; i++)
            {
                // The 360.0 forces floating-point division. With integers the second petal would
                // land at 25 degrees instead of about 25.7, and the ring would be uneven.
                var a = i * 360.0 / 14;
                var rad = a * Math.PI / 180;
                // The position needs radians and the rotation degrees, so both are kept. Turning
                // by a points the long axis outwards, and the petal covers distances 14 to 54 from
                // the centre.
                c.Ellipse(Math.Cos(rad) * 34, Math.Sin(rad) * 34, 20, 9, "#ffca28", "#f9a825", 1.5, rotate: a);
            }

            // The disc of radius 26 hides the inner ends of the petals, so it has to follow them.
            c.Circle(0, 0, 26, "#6d4c41", "#4e342e", 2);
            for (var i = 0; i < 12; i++)
            {
                var a = i * Math.PI / 6;
                c.Circle(Math.Cos(a) * 14, Math.Sin(a) * 14, 2.5, "#a1887f");
            }

            c.Circle(0, 0, 5, "#a1887f");
        }
    }

    /// <summary>
    /// Draws three planted rows in a bed whose top left corner is (x, y). Columns adapt to w, but
    /// the row positions are fixed, so h must leave room for them.
    /// </summary>
    private static void VegetablePatch(SvgCanvas c, Dice dice, double x, double y, double w, double h)
    {
        c.Rect(x, y, w, h, "#8d6e63", 16, "#5d4037", 4);
        Nature.Speckles(c, dice, x + 8, x + w - 8, y + 8, y + h - 8, 90, ["#6d4c41", "#a1887f"], 1.5, 3.5);
        for (var row = 0; row < 3; row++)
        {
            // Rows lie at 35, 85 and 135 below the top. Carrot tips hang 22 lower, to y + 157,
            // which fits the height of 165 that Draw passes.
            var ry = y + 35 + (row * 50);
            c.Line(x + 14, ry + 12, x + w - 14, ry + 12, "#6d4c41", 6);
            // For x = 620 and w = 380 the plants stand at 655, 707 and so on up to 967, seven in a
            // row; the limit of 980 keeps them off the right edge.
            for (var px = x + 35; px < x + w - 20; px += 52)
            {
                // The middle row gets cabbages, the two outer rows carrots.
                if (row == 1)
                {
                    c.Circle(px, ry, 18, c.Radial(0.5, 0.5, 0.6, new Stop(0, "#dcedc8"), new Stop(1, "#7cb342")), "#558b2f", 2);
                    c.Path($"M{px - 10} {ry} Q{px} {ry - 14} {px + 10} {ry}", "none", "#558b2f", 2);
                }
                else
                {
                    c.Path($"M{px - 8} {ry + 2} L{px + 8} {ry + 2} L{px} {ry + 22} Z", "#fb8c00", "#e65100", 1.5);
                    c.Path($"M{px} {ry + 2} q-10 -18 -6 -26 M{px} {ry + 2} q0 -20 4 -28 M{px} {ry + 2} q10 -16 12 -22", "none", "#43a047", 4);
                }
            }
        }
    }

    /// <summary>
    /// (x, y) is where the box meets its post: the box rises 65 above it and the post runs 90 down.
    /// </summary>
    private static void Mailbox(SvgCanvas c, double x, double y)
    {
        c.Rect(x - 6, y, 12, 90, "#8d6e63", 3, "#5d4037", 2);
        c.Path($"M{x - 40} {y} L{x - 40} {y - 40} Q{x - 40} {y - 65} {x} {y - 65} Q{x + 40} {y - 65} {x + 40} {y - 40} L{x + 40} {y} Z", "#1e88e5", "#0d47a1", 3);
        c.Rect(x + 36, y - 62, 6, 34, "#e53935");
        c.Rect(x + 42, y - 62, 22, 14, "#e53935", 3);
        c.Rect(x - 20, y - 38, 34, 22, "#ffffff", 3, "#90a4ae", 2);
        // The two flap lines meet at x - 3, the middle of the 34-wide envelope that starts at x -
        // 20.
        c.Line(x - 20, y - 38, x - 3, y - 26, "#90a4ae", 2);
        c.Line(x + 14, y - 38, x - 3, y - 26, "#90a4ae", 2);
    }

    private static void Pond(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y, 130, 48, c.Vertical(new Stop(0, "#81d4fa"), new Stop(1, "#29b6f6")), "#b0a89c", 8);
        // In each ripple the t command mirrors the previous control point, so a 20-wide crest is
        // followed by an equal trough. Two ripples share one path through a second M.
        c.Path($"M{x - 80} {y + 5} q10 -6 20 0 t20 0 M{x + 40} {y + 18} q10 -6 20 0 t20 0", "none", "#e1f5fe", 3);
        c.Ellipse(x + 70, y - 5, 18, 8, "#66bb6a");
        Nature.Flower(c, x + 70, y - 10, 10, "#f8bbd0", "#fff59d", 6);

        // A little duck.
        c.Ellipse(x - 30, y - 10, 30, 18, "#ffeb3b", "#f9a825", 2);
        c.Circle(x - 5, y - 32, 14, "#ffeb3b", "#f9a825", 2);
        c.Path($"M{x + 8} {y - 34} L{x + 22} {y - 30} L{x + 8} {y - 26} Z", "#ff7043");
        c.Circle(x - 2, y - 36, 2.5, "#222");
        c.Path($"M{x - 44} {y - 14} Q{x - 30} {y - 22} {x - 20} {y - 10}", "none", "#f9a825", 2.5);
    }

    /// <summary>
    /// The string is painted first and starts at y + 80, the lowest corner of the kite. The kite
    /// hangs around (x, y), where its two spars cross.
    /// </summary>
    private static void Kite(SvgCanvas c, double x, double y)
    {
        c.Path($"M{x} {y + 80} Q{x - 40} {y + 160} {x - 20} {y + 240} Q{x} {y + 320} {x - 60} {y + 400}", "none", "#5d4037", 2);
        c.Polygon([(x, y - 70), (x + 55, y), (x, y + 80), (x - 55, y)], "#ff5252", "#b71c1c", 3);
        // This triangle and the next recolour the upper right and lower left quarters; the other
        // two keep the red of the full diamond.
        c.Polygon([(x, y - 70), (x + 55, y), (x, y)], "#ffd740");
        c.Polygon([(x, y + 80), (x - 55, y), (x, y)], "#40c4ff");
        c.Line(x, y - 70, x, y + 80, "#b71c1c", 2);
        c.Line(x - 55, y, x + 55, y, "#b71c1c", 2);
        foreach (var (dx, dy, col) in new (double, double, string)[] { (-22, 140, "#ffd740"), (-14, 210, "#69f0ae"), (-22, 280, "#ff4081") })
        {
            // Each bow is two triangles touching at (x + dx, y + dy). The offsets are typed in
            // rather than computed from the string, so bending the string leaves the bows where
            // they are.
            c.Path($"M{x + dx - 12} {y + dy - 8} L{x + dx} {y + dy} L{x + dx - 12} {y + dy + 8} Z M{x + dx + 12} {y + dy - 8} L{x + dx} {y + dy} L{x + dx + 12} {y + dy + 8} Z", col);
        }
    }
}
