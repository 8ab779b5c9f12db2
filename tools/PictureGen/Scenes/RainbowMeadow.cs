/*
 * Builds the meadow in layers on one canvas, from sky and rainbow through hill, trees and ground
 * to flowers, snail and insects. Later layers hide earlier ones, which is how the rainbow's feet
 * disappear behind land and clouds. A single Dice supplies the variation in trees, grass and
 * flowers, so its calls must keep their order for the picture to stay the same. Kite and Snail use
 * no random values and place their parts relative to the point they are given.
 */
namespace PictureGen.Scenes;

/// <summary>A rainbow over a meadow crowded with flowers, butterflies, bees and a snail.</summary>
internal static class RainbowMeadow
{
    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(909);
        Nature.Sky(c, 760, "#7fd3ff", "#fdf6ff");
        Nature.Sun(c, 120, 115, 58);
        Nature.Cloud(c, 470, 95, 0.6);
        Kite(c, 330, 140);
        Nature.Plane(c, 640, 190, 0.8, "#42a5f5", "#ff7043");
        Nature.Cloud(c, 860, 150, 0.75);
        Nature.Cloud(c, 300, 225, 0.45, 0.9);
        Nature.Cloud(c, 930, 330, 0.4, 0.9);
        Nature.Balloon(c, 120, 360, 0.8, ["#ff9f1c", "#ffffff", "#4cb8ff"]);
        for (var i = 0; i < 5; i++)
        {
            // The distance from the middle bird lowers the others: y runs 98, 84, 70, 84, 98,
            // which forms an arrowhead.
            Nature.Bird(c, 640 + (i * 32), 70 + (Math.Abs(i - 2) * 14), 0.9);
        }

        // Rainbow, outer band first.
        string[] bands = ["#ff4d4d", "#ff9f1c", "#ffe14d", "#5ed55e", "#4cb8ff", "#5b6cff", "#b15bff"];
        for (var i = 0; i < bands.Length; i++)
        {
            // Each band's inner radius equals the next band's outer one, so no sky shows between
            // them. The first spans 480 to 458 and the last 348 to 326.
            var outer = 480 - (i * 22);
            c.Path(Shapes.Band(512, 800, outer, outer - 22, 180, 360), bands[i], opacity: 0.92);
        }

        c.Path(Shapes.Arc(512, 800, 474, 200, 250), "none", "#ffffff", 5, 0.5);

        Nature.Hill(c, [(0, 700), (260, 640), (512, 690), (780, 630), (1024, 690)], 800, c.Vertical(new Stop(0, "#b9e89a"), new Stop(1, "#8fd16b")));
        for (var i = 0; i < 5; i++)
        {
            Nature.Tree(c, dice, 230 + (i * 140) + dice.Range(-20, 20), 700 + dice.Range(-10, 10), 0.32, dice.Chance(0.5) ? "#ff7043" : null, "#66bb6a");
        }

        Nature.Cloud(c, 85, 690, 1.0);
        Nature.Cloud(c, 945, 690, 1.0);
        c.Rect(0, 740, 1024, 284, c.Vertical(new Stop(0, "#86cf5f"), new Stop(1, "#4e9a39")));
        Nature.GrassTexture(c, dice, 0, 1024, 745, 1024, 1000, Nature.Greens, 1.1);

        // Flowers get bigger towards the front so the meadow has depth.
        for (var row = 0; row < 5; row++)
        {
            var y = 770 + (row * 55);
            var r = 11 + (row * 4);
            // The step is drawn anew for each flower and widens by 8 per row, from 45-80 at the
            // back to 77-112 in front, to make room for bigger heads. Running past 1024 keeps the
            // right edge filled.
            for (var x = dice.Range(0, 30); x < 1040; x += dice.Range(45, 80) + (row * 8))
            {
                var kind = dice.Int(0, 3);
                // The colour is drawn before the branch, even for white flowers that ignore it.
                // Moving it would shift the later random values.
                var color = dice.Pick(Nature.FlowerColors);
                var fy = y + dice.Range(-12, 12);
                if (kind == 0)
                {
                    // Dividing by 22.0 keeps the fraction: r = 11 gives a scale of 0.5, where
                    // whole-number division would give 0.
                    Nature.Tulip(c, x, fy - (r * 0.5), r / 22.0, color);
                }
                else
                {
                    Nature.Stem(c, x, fy, fy + 60, dice.Range(-8, 8));
                    Nature.Flower(c, x, fy, r, kind == 1 ? color : "#ffffff", kind == 1 ? "#ffd23f" : "#ffb627", kind == 1 ? 6 : 10);
                }
            }
        }

        Snail(c, 200, 985);
        Nature.Ladybug(c, 735, 985, 1.3, -20);
        Nature.Butterfly(c, 300, 470, 1.6, "#ff7bc1", "#fff59d", -15);
        Nature.Butterfly(c, 720, 420, 1.4, "#4cc9f0", "#ffffff", 20);
        Nature.Butterfly(c, 520, 600, 1.2, "#ffb627", "#e040fb", 5);
        Nature.Butterfly(c, 880, 560, 1.1, "#9b5de5", "#ffd23f", -25);
        Nature.Butterfly(c, 120, 620, 1.0, "#69f0ae", "#ff4081", 15);
        Nature.Bee(c, 420, 740, 1.4, 10);
        Nature.Bee(c, 640, 790, 1.1, -15);
    }

    private static void Kite(SvgCanvas c, double x, double y)
    {
        c.Path($"M{x} {y + 60} q-30 50 0 100 t-10 90", "none", "#6d4c41", 2);
        c.Polygon([(x, y - 55), (x + 42, y), (x, y + 60), (x - 42, y)], "#ab47bc", "#4a148c", 3);
        // Two triangles recolour opposite quarters of the diamond, and the purple below stays
        // visible in the other two.
        c.Polygon([(x, y - 55), (x + 42, y), (x, y)], "#ffee58");
        c.Polygon([(x, y + 60), (x - 42, y), (x, y)], "#4dd0e1");
        foreach (var (dy, col) in new (double, string)[] { (110, "#ff5252"), (170, "#ffee58"), (230, "#69f0ae") })
        {
            // Two triangles meet at the tail's height to form a bow. The offsets must stay between
            // 60 and 250, where the tail starts and ends.
            c.Path($"M{x - 14} {y + dy - 8} L{x} {y + dy} L{x - 14} {y + dy + 8} Z M{x + 14} {y + dy - 8} L{x} {y + dy} L{x + 14} {y + dy + 8} Z", col);
        }
    }

    private static void Snail(SvgCanvas c, double x, double y)
    {
        c.Path($"M{x - 60} {y + 20} Q{x - 60} {y} {x - 30} {y} L{x + 60} {y} Q{x + 80} {y} {x + 80} {y - 30} L{x + 80} {y - 40} Q{x + 95} {y - 40} {x + 95} {y - 20} Q{x + 95} {y + 20} {x + 60} {y + 20} Z", "#ffcc80", "#e65100", 3);
        c.Line(x + 80, y - 40, x + 72, y - 66, "#e65100", 3);
        c.Line(x + 90, y - 38, x + 98, y - 64, "#e65100", 3);
        c.Circle(x + 72, y - 68, 5, "#4e342e");
        c.Circle(x + 98, y - 66, 5, "#4e342e");
        Faces.Smile(c, x + 86, y - 20, 6, "#e65100", 2.5);
        // The shell's lower edge reaches y + 8, so it overlaps the body's top at y and seems to
        // rest on it.
        c.Circle(x, y - 32, 40, c.Radial(0.4, 0.35, 0.8, new Stop(0, "#ce93d8"), new Stop(1, "#8e24aa")), "#4a148c", 3);
        var spiral = new List<(double X, double Y)>();
        for (var t = 0.0; t < Math.PI * 5; t += 0.35)
        {
            // The radius grows with the angle. The last step, t = 15.4, gives about 36.9, which
            // keeps the spiral inside the shell's radius of 40.
            var r = 3 + (t * 2.2);
            spiral.Add((x + (Math.Cos(t) * r), y - 32 + (Math.Sin(t) * r)));
        }

        c.Path(PathData.Smooth(spiral, false), "none", "#f3e5f5", 4);
    }
}
