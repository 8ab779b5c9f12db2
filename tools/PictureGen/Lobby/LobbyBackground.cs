/*
 * Paints the 1920 by 1080 lobby backdrop from back to front: sky, sun glow, clouds and birds, then
 * three hills with trees behind the nearer two, and flowers last. Draw is the entry point; it
 * takes its motifs from Nature and its small trees from SoftTree. Each hill is filled down to the
 * bottom edge, so a nearer hill must be drawn after the one behind it.
 */
namespace PictureGen.Lobby;

/// <summary>
/// The lobby backdrop: a soft sky, a few clouds and rolling hills. Kept quiet on purpose so the
/// buttons and texts drawn over it stay easy to read.
/// </summary>
internal static class LobbyBackground
{
    public static void Draw(SvgCanvas c)
    {
        // Trees and flowers draw from this one dice in turn, so an extra draw for the trees also
        // changes what the flowers get.
        var dice = new Dice(1920);
        c.Rect(0, 0, 1920, 1080, c.Vertical(new Stop(0, "#9fd8ff"), new Stop(0.45, "#d9f1ff"), new Stop(0.75, "#fff4dc"), new Stop(1, "#fff0d0")));
        c.Circle(1650, 170, 420, c.Radial(0.5, 0.5, 0.5, new Stop(0, "#fffbe6", 0.9), new Stop(0.35, "#fff3c4", 0.5), new Stop(1, "#fff3c4", 0)));
        c.Circle(1650, 170, 90, c.Radial(0.45, 0.4, 0.6, new Stop(0, "#fffdf0"), new Stop(1, "#ffe9a8")));

        Nature.Cloud(c, 260, 170, 1.3, 0.9);
        Nature.Cloud(c, 820, 110, 0.9, 0.8);
        Nature.Cloud(c, 1250, 260, 1.1, 0.85);
        Nature.Cloud(c, 560, 380, 0.7, 0.7);
        Nature.Bird(c, 1040, 190, 1.2, "#8aa0b8");
        Nature.Bird(c, 1085, 168, 0.9, "#8aa0b8");

        Nature.Hill(c, [(0, 720), (300, 650), (650, 700), (1000, 630), (1350, 690), (1700, 640), (1920, 680)], 1080, c.Vertical(new Stop(0, "#d3efc9"), new Stop(1, "#bfe6b0")));
        for (var i = 0; i < 9; i++)
        {
            // The nine trees start 210 apart and shift by at most 40 either way, so two neighbours
            // stay at least 130 apart and the row spans x = 80 to 1840.
            var x = 120 + (i * 210) + dice.Range(-40, 40);
            SoftTree(c, x, 700 + dice.Range(-25, 15), dice.Range(0.7, 1.0));
        }

        Nature.Hill(c, [(0, 830), (380, 760), (760, 820), (1150, 750), (1520, 810), (1920, 770)], 1080, c.Vertical(new Stop(0, "#b5e39b"), new Stop(1, "#9ad47f")));
        Nature.Hill(c, [(0, 960), (500, 900), (1000, 950), (1450, 890), (1920, 940)], 1080, c.Vertical(new Stop(0, "#98d37a"), new Stop(1, "#7cc260")));

        // A light sprinkle of flowers on the nearest hill only.
        for (var i = 0; i < 40; i++)
        {
            var x = dice.Range(20, 1900);
            // The nearest hill's top edge lies between y = 890 and 960, so a band starting at 985
            // keeps the flowers on it.
            var y = dice.Range(985, 1065);
            c.Circle(x, y, dice.Range(4, 7), dice.Pick(["#ffffff", "#fff59d", "#ffc1d6"]), opacity: 0.85);
        }
    }

    /// <summary>
    /// The point (x, y) is the foot of the trunk, which sinks 2 units below y at s = 1; the crown
    /// then tops out at y - 70.
    /// </summary>
    private static void SoftTree(SvgCanvas c, double x, double y, double s)
    {
        c.Rect(x - (4 * s), y - (30 * s), 8 * s, 32 * s, "#b9a58f", 3);
        c.Circle(x, y - (44 * s), 26 * s, "#a9dc96");
        c.Circle(x - (14 * s), y - (34 * s), 18 * s, "#9fd68a");
        c.Circle(x + (15 * s), y - (36 * s), 18 * s, "#b4e2a3");
    }
}
