/*
 * Draws three small interface symbols on a 128-unit square, with one independent method for each.
 * The main shape goes down before its highlights and inner details, which would otherwise be
 * hidden.
 */
namespace PictureGen.Lobby;

/// <summary>Small 128-pixel UI symbols: stamina heart, back arrow and star.</summary>
internal static class SmallIcons
{
    public static void Stamina(SvgCanvas c)
    {
        c.Path(Shapes.Heart(64, 62, 54), c.Linear(0, 0, 0.6, 1, new Stop(0, "#ff8a80"), new Stop(0.5, "#ff3d57"), new Stop(1, "#c2185b")), "#8e0f3a", 5);
        c.Ellipse(40, 38, 13, 8, "#ffffff", opacity: 0.75, rotate: -35);
        c.Circle(28, 54, 4, "#ffffff", opacity: 0.6);

        // A little lightning bolt says "energy".
        c.Polygon([(70, 38), (50, 70), (64, 70), (56, 96), (82, 60), (67, 60), (76, 38)], "#fff59d", "#f9a825", 3);
    }

    public static void Back(SvgCanvas c)
    {
        // The shadow has the same radius as the button but sits 4 lower, so only a thin crescent
        // of it shows below.
        c.Circle(64, 66, 58, "#000000", opacity: 0.15);
        c.Circle(64, 62, 58, c.Vertical(new Stop(0, "#7fd3ff"), new Stop(1, "#1e88e5")), "#ffffff", 6);
        c.Path("M30 20 Q44 10 62 10", "none", "#ffffff", 6, 0.5);
        // The white stroke on the white arrow thickens it by 3 on every side. The arrow spans x =
        // 28 to 96 and y = 32 to 92, which centres it on the disc at (64, 62) to within 2 units.
        c.Path("M28 62 L60 32 L60 50 L96 50 L96 74 L60 74 L60 92 Z", "#ffffff", "#ffffff", 6);
    }

    public static void Star(SvgCanvas c)
    {
        c.Path(Shapes.RoundStar(64, 68, 60, 28), c.Radial(0.45, 0.35, 0.75, new Stop(0, "#fff59d"), new Stop(0.6, "#ffd54f"), new Stop(1, "#ffa000")), "#c77800", 5);
        c.Path("M44 44 Q52 30 62 26", "none", "#ffffff", 6, 0.8);
        Faces.Eye(c, 52, 68, 5);
        Faces.Eye(c, 76, 68, 5);
        Faces.Smile(c, 64, 80, 8, "#a0522d", 3);
    }
}
