/*
 * Paints a street for a 1024 x 1024 canvas from the back forwards: sky, pale skyline, a row of
 * houses, pavement, road and finally the engine. Call order is the only depth, so moving a call
 * changes what covers what. The houses, station and tower share a foot line at y = 690, where the
 * pavement begins, and that number is repeated in each of their methods. The Dice made in Draw is
 * passed to those helpers that vary their details, while DrawEngine uses fixed coordinates and no
 * chance.
 */
namespace PictureGen.Scenes;

/// <summary>A red fire engine parked in front of a row of colourful town buildings.</summary>
internal static class FireEngineTown
{
    /// <summary>
    /// Used for the engine alone: Red is the lower end of the body and cab gradients, DarkRed the
    /// outline and trim.
    /// </summary>
    private const string Red = "#e53935";
    private const string DarkRed = "#9e1b1b";

    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(303);
        Nature.Sky(c, 720, "#64b5f6", "#e3f2fd");
        Nature.Sun(c, 905, 105, 52, false);
        Nature.Cloud(c, 180, 95, 0.75);
        Nature.Cloud(c, 600, 70, 0.6);
        Nature.Balloon(c, 700, 190, 1);
        Nature.Bird(c, 330, 120, 1);
        Nature.Bird(c, 370, 100, 0.8);

        // Far skyline.
        double[] far = [0, 70, 150, 240, 300, 390, 470, 560, 640, 720, 800, 880, 960, 1024];
        // The array holds building edges, not buildings, so 14 values give 13 blocks and the loop
        // stops one short of the end.
        for (var i = 0; i < far.Length - 1; i++)
        {
            // A repeatable way to vary the roof line without the dice: i = 0, 1, 2 gives tops of
            // 230, 283 and 246, and the remainder keeps them between 230 and 319.
            var top = 230 + ((i * 53) % 90);
            // One extra unit of width overlaps the next block, so no thread of sky shows between
            // them.
            c.Rect(far[i], top, far[i + 1] - far[i] + 1, 500 - top, "#c5cae9");
            for (var y = top + 15; y < 480; y += 30)
            {
                // The limit leaves room for a window 10 wide, so it ends at least 4 units before
                // the next block.
                for (var x = far[i] + 12; x < far[i + 1] - 14; x += 22)
                {
                    c.Rect(x, y, 10, 14, "#e8eaf6");
                }
            }
        }

        // The five fronts adjoin without gaps: 0 + 205, 205 + 235, 440 + 185, 625 + 200 and 825 +
        // 199 = 1024. Changing one width means moving its neighbours.
        Building(c, dice, 0, 300, 205, "#f48fb1", "#ad1457", 3);
        FireStation(c, 205, 250, 235);
        ClockTower(c, 440, 190, 185);
        Building(c, dice, 625, 320, 200, "#64b5f6", "#1565c0", 3);
        Building(c, dice, 825, 280, 199, "#aed581", "#558b2f", 3);
        // Awnings hang in front of the walls, so they follow the buildings they belong to.
        Awning(c, 835, 590, 180, "#ff7043");
        Awning(c, 10, 600, 185, "#26c6da");

        // Pavement with tiles.
        c.Rect(0, 690, 1024, 85, "#e0d6c8");
        for (var x = 0; x < 1024; x += 48)
        {
            c.Line(x, 690, x - 20, 775, "#c7baa7", 2);
        }

        c.Line(0, 732, 1024, 732, "#c7baa7", 2);
        // The kerb begins at 770 and covers the lower ends of the slanted tile joints, which run
        // on to 775.
        c.Rect(0, 770, 1024, 14, "#9e9e9e");
        Nature.Tree(c, dice, 960, 740, 0.8, null, "#66bb6a");
        Hydrant(c, 62, 740);
        TrafficLight(c, 1000, 700);

        // Road with lane marks and a zebra crossing.
        c.Rect(0, 784, 1024, 240, c.Vertical(new Stop(0, "#6d6d78"), new Stop(1, "#50505a")));
        Nature.Speckles(c, dice, 0, 1024, 790, 1024, 260, ["#7b7b86", "#45454e"], 1.5, 3);
        // Lane dashes start at 150 to stay clear of the zebra crossing, whose stripes end at x =
        // 98.
        for (var x = 150; x < 1024; x += 130)
        {
            c.Rect(x, 985, 70, 12, "#fafafa", 3);
        }

        for (var y = 800; y < 1024; y += 36)
        {
            c.Rect(8, y, 90, 20, "#f5f5f5", 3, opacity: 0.9);
        }

        DrawEngine(c);
    }

    /// <summary>
    /// The parts are layered from the shadow up: body, fittings, ladder, cab, lights, and the
    /// wheels last so that their arches cut into the body and cab.
    /// </summary>
    private static void DrawEngine(SvgCanvas c)
    {
        c.Ellipse(520, 935, 420, 22, "#000000", opacity: 0.25);

        // Rear body.
        c.Rect(120, 600, 600, 265, c.Vertical(new Stop(0, "#ff6b5e"), new Stop(1, Red)), 18, DarkRed, 4);
        // Three locker doors, 120 wide with gaps of 20; the last ends at 550, leaving space for
        // the hose reel, which begins at 578.
        for (var i = 0; i < 3; i++)
        {
            var x = 150 + (i * 140);
            c.Rect(x, 640, 120, 110, "#ef5350", 8, DarkRed, 3);
            c.Line(x + 10, 660, x + 110, 660, "#ffcdd2", 3);
            c.Rect(x + 48, 700, 24, 8, "#cfd8dc", 3, "#607d8b", 2);
        }

        // Hose reel.
        c.Circle(630, 695, 52, "#b0bec5", "#546e7a", 4);
        // Radii 44, 35, 26 and 17 draw the coiled hose; the hub of radius 10 then fills the
        // middle.
        for (var r = 44; r > 10; r -= 9)
        {
            c.Circle(630, 695, r, "none", "#fdd835", 5);
        }

        c.Circle(630, 695, 10, "#546e7a");
        c.Rect(120, 765, 600, 22, "#fdd835");
        c.Rect(120, 765, 600, 6, "#fff59d");

        // Ladder on the roof.
        c.Rect(150, 578, 540, 26, "#90a4ae", 4, "#455a64", 3);
        // Turns the ladder by 6 degrees about a point near its left end. With y pointing down, a
        // negative angle lifts the right end, so the upper rail goes from 520 to about 464 there.
        using (c.Group("rotate(-6 160 560)"))
        {
            c.Line(140, 520, 700, 520, "#eceff1", 10);
            c.Line(140, 556, 700, 556, "#eceff1", 10);
            for (var x = 160; x < 700; x += 38)
            {
                c.Line(x, 520, x, 556, "#cfd8dc", 7);
            }
        }

        // Cab.
        c.Path("M715 860 L715 560 Q715 540 735 540 L850 540 Q880 540 895 580 L930 700 Q935 720 935 740 L935 860 Z", c.Vertical(new Stop(0, "#ff6b5e"), new Stop(1, Red)), DarkRed, 4);
        c.Path("M740 570 L845 570 Q862 570 870 592 L895 680 L740 680 Z", c.Linear(0, 0, 1, 1, new Stop(0, "#e1f5fe"), new Stop(1, "#81d4fa")), "#455a64", 4);
        // Placed between the window glass and the white glare, so the dog appears to sit behind
        // the pane.
        Dalmatian(c, 800, 640);
        c.Path("M760 585 L790 585 L750 640 Z", "#ffffff", opacity: 0.55);
        c.Rect(735, 700, 150, 10, DarkRed, 4);
        c.Rect(760, 720, 40, 10, "#cfd8dc", 4, "#607d8b", 2);
        // Continues the yellow band of the rear body at the same height, overlapping it by 5
        // units; the two must move together.
        c.Rect(715, 765, 220, 22, "#fdd835");
        c.Circle(915, 800, 18, "#fff9c4", "#f9a825", 4);
        c.Rect(880, 835, 70, 28, "#cfd8dc", 8, "#607d8b", 3);
        c.Rect(700, 545, 10, 60, "#37474f", 3);
        c.Rect(690, 600, 26, 40, "#90caf9", 5, "#37474f", 3);

        // Siren lights.
        c.Circle(810, 520, 46, c.Radial(0.5, 0.5, 0.5, new Stop(0, "#80d8ff", 0.8), new Stop(1, "#80d8ff", 0)));
        c.Rect(785, 508, 50, 34, "#29b6f6", 10, "#01579b", 3);
        c.Rect(795, 512, 14, 10, "#ffffff", 4, opacity: 0.7);
        c.Rect(740, 520, 30, 20, "#ff1744", 6, "#880e4f", 2);
        c.Rect(850, 520, 30, 20, "#ff1744", 6, "#880e4f", 2);

        // Wheel centres at 872 with a tyre radius of 62 put the tyres' lowest point at 934, on the
        // middle of the shadow.
        foreach (var x in new double[] { 245, 545, 815 })
        {
            Wheel(c, x, 872);
        }
    }

    private static void Wheel(SvgCanvas c, double x, double y)
    {
        // The arch's ends are 160 apart, twice the radius of 80, so the arc is exactly a half
        // circle; the sweep flag of 1 takes it over the top.
        c.Path($"M{x - 80} {y - 10} A80 80 0 0 1 {x + 80} {y - 10} Z", "#b71c1c");
        c.Circle(x, y, 62, "#263238", "#111111", 3);
        c.Circle(x, y, 34, "#cfd8dc", "#78909c", 4);
        for (var k = 0; k < 6; k++)
        {
            // Six wheel nuts at 60 degree steps on a circle of radius 20, inside the rim of 34; k
            // = 1 lands about 10 right of the centre and 17 below it.
            var a = k * Math.PI / 3;
            c.Circle(x + (Math.Cos(a) * 20), y + (Math.Sin(a) * 20), 4, "#78909c");
        }

        c.Circle(x, y, 9, "#fdd835", "#f57f17", 2);
    }

    /// <summary>
    /// The anchor is the centre of the face. Ears go beneath the head, and the helmet comes last to
    /// cover its top.
    /// </summary>
    private static void Dalmatian(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x - 30, y - 5, 14, 26, "#3e2723", rotate: 20);
        c.Ellipse(x + 30, y - 5, 14, 26, "#3e2723", rotate: -20);
        c.Ellipse(x, y, 34, 30, "#ffffff", "#6d6d6d", 2.5);
        c.Circle(x - 14, y - 14, 6, "#3e2723");
        c.Circle(x + 18, y + 8, 5, "#3e2723");
        c.Circle(x - 10, y - 2, 4.5, "#222");
        c.Circle(x + 10, y - 2, 4.5, "#222");
        c.Circle(x - 11, y - 4, 1.5, "#fff");
        c.Circle(x + 9, y - 4, 1.5, "#fff");
        c.Ellipse(x, y + 12, 7, 5, "#222");
        c.Path($"M{x - 8} {y + 20} Q{x} {y + 28} {x + 8} {y + 20}", "none", "#222", 2.5);
        c.Rect(x - 30, y - 48, 60, 22, "#fdd835", 10, "#c49000", 2);
        c.Rect(x - 36, y - 30, 72, 8, "#fdd835", 4, "#c49000", 2);
        c.Circle(x, y - 38, 6, "#e53935");
    }

    /// <summary>
    /// x and top are the wall's upper left corner. The darker, lighter and trim shades follow from
    /// the two colours passed in, and cols sets how many windows share the width.
    /// </summary>
    private static void Building(SvgCanvas c, Dice dice, double x, double top, double w, string wall, string trim, int cols)
    {
        c.Rect(x, top, w, 690 - top, c.Linear(0, 0, 1, 0, new Stop(0, ColorMath.Lighter(wall, 0.15)), new Stop(1, wall)), 0, ColorMath.Darker(wall, 0.25), 3);
        c.Rect(x - 6, top - 16, w + 12, 20, trim, 4);
        // Each block is 14 wide, so stopping before x + w - 8 makes the last one end before x + w
        // + 6, the right end of the cornice.
        for (var bx = x + 8; bx < x + w - 8; bx += 26)
        {
            c.Rect(bx, top + 4, 14, 8, ColorMath.Lighter(trim, 0.3), 2);
        }

        var cellW = w / cols;
        for (var row = 0; row < 5; row++)
        {
            var y = top + 30 + (row * 72);
            // Stops the windows above street level. A top of 300 gives rows at 330, 402, 474 and
            // 546, since 618 is too low; a top of 320 gives three, because its fourth would start
            // at 566.
            if (y > 560)
            {
                break;
            }

            for (var col = 0; col < cols; col++)
            {
                // The window takes the middle 60 percent of its cell, with a fifth left free on
                // both sides.
                var wx = x + (col * cellW) + (cellW * 0.2);
                var ww = cellW * 0.6;
                var lit = dice.Chance(0.3);
                c.Rect(wx, y, ww, 48, lit ? "#fff59d" : "#bbdefb", 4, "#ffffff", 4);
                c.Line(wx + (ww / 2), y + 2, wx + (ww / 2), y + 46, "#ffffff", 3);
                // About half the windows get a flower box, and half of the rest a curtain. The
                // second throw happens only without a box, so the number of dice calls differs
                // from window to window.
                if (dice.Chance(0.5))
                {
                    c.Rect(wx - 4, y + 46, ww + 8, 10, "#8d6e63", 3);
                    Nature.Speckles(c, dice, wx, wx + ww, y + 40, y + 48, 4, ["#ff5a7a", "#ffd23f", "#ffffff"], 3, 4);
                }
                else if (dice.Chance(0.5))
                {
                    c.Path($"M{SvgCanvas.N(wx - 2)} {y + 4} L{SvgCanvas.N(wx + 8)} {y + 24} L{SvgCanvas.N(wx - 2)} {y + 44} Z", trim, opacity: 0.8);
                }
            }
        }
    }

    private static void FireStation(SvgCanvas c, double x, double top, double w)
    {
        var brick = "#c0563b";
        c.Rect(x, top, w, 690 - top, brick, 0, "#7f2f1f", 3);
        for (var y = top + 8; y < 690; y += 18)
        {
            // Every other course is shifted by 20, half of a 40 unit brick. With top = 250, y =
            // 258, 276 and 294 give shifts of 0, 20 and 0.
            var shift = ((int)((y - top) / 18) % 2) * 20;
            c.Line(x, y, x + w, y, "#a8452d", 2);
            for (var bx = x + shift; bx < x + w; bx += 40)
            {
                c.Line(bx, y, bx, y + 18, "#a8452d", 2);
            }
        }

        c.Polygon([(x - 10, top), (x + (w / 2), top - 70), (x + w + 10, top)], "#ef5350", "#7f2f1f", 3);
        c.Circle(x + (w / 2), top - 28, 20, "#fff59d", "#7f2f1f", 3);
        Bell(c, x + (w / 2), top - 30);
        // The sign's width of 195 is fixed and is centred only for w = 235, the width Draw passes;
        // the flower spacing below depends on it too.
        c.Rect(x + 20, top + 40, 195, 60, "#fdd835", 8, "#7f2f1f", 3);
        for (var k = 0; k < 5; k++)
        {
            Nature.Flower(c, x + 45 + (k * 36), top + 70, 12, k % 2 == 0 ? "#e53935" : "#ffffff", "#fdd835", 5);
        }

        // The sides end at 690 and the arch peaks at top + 145, half way up to its control point.
        // The slats that follow start at top + 185, below the curve, and stay 5 inside the frame.
        c.Path($"M{x + 25} 690 L{x + 25} {top + 170} Q{x + (w / 2)} {top + 120} {x + w - 25} {top + 170} L{x + w - 25} 690 Z", "#cfd8dc", "#546e7a", 4);
        for (var y = top + 185; y < 690; y += 24)
        {
            c.Line(x + 30, y, x + w - 30, y, "#90a4ae", 3);
        }
    }

    private static void Bell(SvgCanvas c, double x, double y)
    {
        c.Path($"M{x - 12} {y + 10} Q{x - 12} {y - 12} {x} {y - 12} Q{x + 12} {y - 12} {x + 12} {y + 10} Z", "#f2a900", "#8d6e00", 2);
        c.Circle(x, y + 12, 4, "#8d6e00");
    }

    /// <summary>
    /// Roof, flag, clock and windows are placed from the centre line and top, but the clock and
    /// windows have fixed sizes, so a narrower tower does not shrink them.
    /// </summary>
    private static void ClockTower(SvgCanvas c, double x, double top, double w)
    {
        c.Rect(x, top, w, 690 - top, c.Linear(0, 0, 1, 0, new Stop(0, "#fff176"), new Stop(1, "#fbc02d")), 0, "#c49000", 3);
        c.Polygon([(x - 12, top), (x + (w / 2), top - 90), (x + w + 12, top)], "#7e57c2", "#4527a0", 3);
        // The pole reaches 5 units below the roof's peak at top - 90, so no gap shows between
        // them.
        c.Rect(x + (w / 2) - 3, top - 125, 6, 40, "#4527a0");
        c.Path($"M{x + (w / 2) + 3} {top - 125} L{x + (w / 2) + 35} {top - 114} L{x + (w / 2) + 3} {top - 103} Z", "#ff5252");
        var cx = x + (w / 2);
        var cy = top + 80;
        c.Circle(cx, cy, 58, "#ffffff", "#6d4c41", 8);
        for (var k = 0; k < 12; k++)
        {
            var a = k * Math.PI / 6;
            // Twelve marks at 30 degree steps, from radius 46 to 52, just inside the face's
            // border, whose inner edge is at 54. Each third mark is thicker, which falls on the
            // quarter hours.
            c.Line(cx + (Math.Cos(a) * 46), cy + (Math.Sin(a) * 46), cx + (Math.Cos(a) * 52), cy + (Math.Sin(a) * 52), "#6d4c41", k % 3 == 0 ? 5 : 3);
        }

        c.Line(cx, cy, cx, cy - 38, "#37474f", 6);
        c.Line(cx, cy, cx + 26, cy + 8, "#37474f", 6);
        c.Circle(cx, cy, 6, "#e53935");
        for (var row = 0; row < 3; row++)
        {
            var y = top + 170 + (row * 90);
            c.Path($"M{cx - 50} {y + 60} L{cx - 50} {y + 20} Q{cx - 30} {y} {cx - 10} {y + 20} L{cx - 10} {y + 60} Z", "#bbdefb", "#ffffff", 4);
            // Only the right window of the middle row is lit.
            c.Path($"M{cx + 10} {y + 60} L{cx + 10} {y + 20} Q{cx + 30} {y} {cx + 50} {y + 20} L{cx + 50} {y + 60} Z", row == 1 ? "#fff59d" : "#bbdefb", "#ffffff", 4);
        }
    }

    private static void Awning(SvgCanvas c, double x, double y, double w, string color)
    {
        // The stripe count is rounded down and the stripes widened to fill w exactly: 185 gives 6
        // stripes of about 30.8. A width below 30 gives none, so nothing is drawn.
        var stripes = (int)(w / 30);
        var sw = w / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var sx = x + (i * sw);
            // Stripes alternate between the colour and white, and each lower edge sags to y + 49,
            // half way from y + 40 to its control point.
            c.Path($"M{SvgCanvas.N(sx)} {y} L{SvgCanvas.N(sx + sw)} {y} L{SvgCanvas.N(sx + sw)} {y + 40} Q{SvgCanvas.N(sx + (sw / 2))} {y + 58} {SvgCanvas.N(sx)} {y + 40} Z", i % 2 == 0 ? color : "#ffffff", ColorMath.Darker(color, 0.3), 2);
        }
    }

    private static void Hydrant(SvgCanvas c, double x, double y)
    {
        c.Rect(x - 18, y - 55, 36, 60, "#fdd835", 6, "#c49000", 3);
        c.Path($"M{x - 20} {y - 55} Q{x} {y - 85} {x + 20} {y - 55} Z", "#fdd835", "#c49000", 3);
        c.Rect(x - 30, y - 40, 60, 14, "#fbc02d", 5, "#c49000", 3);
        c.Rect(x - 24, y + 2, 48, 10, "#c49000", 3);
    }

    /// <summary>
    /// The anchor is the foot of the pole. The lamp box ends at y - 188 and so covers the pole's
    /// top at y - 190.
    /// </summary>
    private static void TrafficLight(SvgCanvas c, double x, double y)
    {
        c.Rect(x - 5, y - 190, 10, 190, "#546e7a");
        c.Rect(x - 22, y - 300, 44, 112, "#37474f", 10, "#263238", 3);
        c.Circle(x, y - 275, 13, "#ef5350");
        c.Circle(x, y - 244, 13, "#5d4037");
        c.Circle(x, y - 213, 13, "#69f0ae");
    }
}
