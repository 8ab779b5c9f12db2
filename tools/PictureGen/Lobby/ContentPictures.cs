/*
 * Draws an apple, a panda and a star as layered vector shapes on a canvas the caller supplies. The
 * three methods stand alone and keep no state, so they can be called in any order. Within a method
 * the order of lines matters, because later shapes cover earlier ones: the ground shadow comes
 * first, then the large forms, then highlights and small details. Coordinates are fixed numbers
 * laid out around x = 256, so another size needs scaling from outside.
 */
namespace PictureGen.Lobby;

/// <summary>Pictures the content server hands out; drawn on a transparent background.</summary>
internal static class ContentPictures
{
    public static void Apple(SvgCanvas c)
    {
        c.Ellipse(256, 470, 150, 22, "#000000", opacity: 0.15);
        c.Path("M256 130 Q252 80 276 48", "none", "#6d4c41", 18);
        c.Path("M270 100 Q330 40 400 70 Q350 140 270 110 Z", c.Linear(0, 0, 1, 1, new Stop(0, "#9be36b"), new Stop(1, "#43a047")), "#2e7d32", 6);
        c.Path("M280 104 Q330 84 380 76", "none", "#2e7d32", 4);
        // The outline mirrors about x = 256, so matching x values add up to 512, as 68 and 444 do.
        // Move points in pairs to keep the apple even.
        var body = "M256 140 C200 100 70 110 68 260 C66 380 160 470 220 460 C240 456 250 448 256 448 C262 448 272 456 292 460 C352 470 446 380 444 260 C442 110 312 100 256 140 Z";
        c.Path(body, c.Radial(0.35, 0.3, 0.8, new Stop(0, "#ff8a80"), new Stop(0.55, "#f44336"), new Stop(1, "#b71c1c")), "#7f1414", 7);
        c.Path("M128 220 Q136 170 180 150", "none", "#ffffff", 18, 0.7);
        c.Circle(150, 270, 10, "#ffffff", opacity: 0.6);
    }

    public static void Panda(SvgCanvas c)
    {
        var ink = "#2b2b33";
        var white = c.Radial(0.4, 0.3, 0.8, new Stop(0, "#ffffff"), new Stop(1, "#e4e4ea"));
        c.Ellipse(256, 490, 170, 18, "#000000", opacity: 0.15);
        c.Ellipse(256, 380, 150, 110, white, ink, 6);
        c.Ellipse(150, 440, 60, 44, ink);
        c.Ellipse(362, 440, 60, 44, ink);
        c.Ellipse(150, 446, 26, 22, "#f0b8c4");
        c.Ellipse(362, 446, 26, 22, "#f0b8c4");
        // Arms and ears come after the body but before the head. The head reaches down to y = 355
        // and so hides the arm tops, which start at y = 320.
        c.Path("M140 320 Q170 390 250 380", "none", ink, 52);
        c.Path("M372 320 Q342 390 262 380", "none", ink, 52);
        c.Circle(140, 98, 52, ink);
        c.Circle(372, 98, 52, ink);
        c.Circle(140, 100, 24, "#55555f");
        c.Circle(372, 100, 24, "#55555f");
        c.Ellipse(256, 210, 170, 145, white, ink, 6);
        c.Ellipse(188, 206, 44, 60, ink, rotate: 40);
        c.Ellipse(324, 206, 44, 60, ink, rotate: -40);
        c.Circle(194, 200, 18, "#ffffff");
        c.Circle(318, 200, 18, "#ffffff");
        c.Circle(196, 204, 11, ink);
        c.Circle(316, 204, 11, ink);
        // Both glints sit 5 left of and 6 above their pupil (196 to 191, 316 to 311) instead of
        // being mirrored, so the light seems to come from one side.
        c.Circle(191, 198, 4.5, "#ffffff");
        c.Circle(311, 198, 4.5, "#ffffff");
        c.Ellipse(256, 262, 26, 17, ink);
        c.Path("M256 280 L256 294 Q238 312 218 298 M256 294 Q274 312 294 298", "none", ink, 5);
        Faces.Cheek(c, 150, 274, 26);
        Faces.Cheek(c, 362, 274, 26);

        // A bamboo leaf held between the paws.
        c.Path("M256 372 Q300 330 360 300 Q320 360 256 372 Z", "#66bb6a", "#2e7d32", 4);
        c.Path("M262 366 L350 308", "none", "#2e7d32", 3);
    }

    public static void Star(SvgCanvas c)
    {
        c.Ellipse(256, 488, 150, 16, "#000000", opacity: 0.12);
        c.Path(Shapes.RoundStar(256, 270, 220, 100), c.Radial(0.45, 0.35, 0.75, new Stop(0, "#fff9c4"), new Stop(0.55, "#ffd54f"), new Stop(1, "#ff9800")), "#c66900", 10);
        c.Path(Shapes.RoundStar(256, 270, 150, 68), "none", "#fff3b0", 6, 0.6);
        c.Path("M230 180 Q236 136 250 104", "none", "#ffffff", 14, 0.8);
        foreach (var (x, y, r) in new (double, double, double)[] { (80, 90, 22), (440, 110, 16), (450, 400, 20), (60, 380, 14) })
        {
            // The fourth argument follows the size, so small and large sparkles keep the same
            // proportions: 22 gives 6.6 and 14 gives 4.2.
            c.Path(Shapes.RoundStar(x, y, r, r * 0.3, 4, 0), "#ffe082");
        }
    }
}
