/*
 * Composes the space picture by painting the dark background, soft colour clouds and stars first,
 * then comet, planets, moon, saucer and satellite, and the rocket last so that nothing covers it.
 * The random values come from one Dice in Draw and shape only the stars; the helpers take none, so
 * changing them leaves the star field alone. Rocket, RingedPlanet and Satellite draw around a
 * local origin inside a turned group, while the other helpers add their offsets to x and y
 * directly.
 */
namespace PictureGen.Scenes;

/// <summary>A rocket flying past a ringed planet, the Earth and the Moon among stars.</summary>
internal static class SpaceRocket
{
    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(707);
        c.Rect(0, 0, 1024, 1024, c.Vertical(new Stop(0, "#0d1b4c"), new Stop(0.55, "#2a1f6e"), new Stop(1, "#4a2c82")));
        foreach (var (x, y, rx, ry, col) in new (double, double, double, double, string)[]
        {
            (250, 300, 260, 140, "#ff6fb5"), (760, 620, 300, 150, "#4fc3f7"), (500, 900, 320, 120, "#ba68c8"), (880, 120, 200, 110, "#7986cb"),
        })
        {
            // The gradient keeps the same colour and lowers only its opacity to 0, so each cloud
            // melts into the sky without a rim.
            c.Ellipse(x, y, rx, ry, c.Radial(0.5, 0.5, 0.5, new Stop(0, col, 0.35), new Stop(1, col, 0)));
        }

        Nature.Speckles(c, dice, 0, 1024, 0, 1024, 320, ["#ffffff", "#fff9c4", "#bbdefb", "#f8bbd0"], 1, 2.6);
        for (var i = 0; i < 26; i++)
        {
            // Position, size and colour are drawn in this order for each star. Reordering them
            // gives a different sky.
            var x = dice.Range(20, 1004);
            var y = dice.Range(20, 1004);
            var r = dice.Range(7, 15);
            // The inner radius is a quarter of the outer one, so r = 12 has inner corners at 3 and
            // a thin, four-pointed sparkle.
            c.Path(Shapes.RoundStar(x, y, r, r * 0.25, 4, 0), dice.Pick(["#fff59d", "#ffffff", "#ffe082"]));
        }

        Comet(c, 640, 110);
        RingedPlanet(c, 790, 270, 105, "#ffb74d", "#ef6c00", "#ffe0b2");
        SmallPlanet(c, 150, 170, 48, "#ef5350", "#b71c1c");
        SmallPlanet(c, 400, 90, 30, "#81c784", "#2e7d32");
        RingedPlanet(c, 640, 900, 48, "#ba68c8", "#6a1b9a", "#e1bee7");
        Earth(c, 150, 860, 150);
        Moon(c, 870, 780, 95);
        Ufo(c, 900, 520);
        Satellite(c, 260, 470);
        Rocket(c, 500, 560);
    }

    private static void Rocket(SvgCanvas c, double x, double y)
    {
        // The rocket is drawn upright around its own origin, then enlarged by 1.25 and turned by
        // 35 degrees. With the origin at (500, 560), the nose at local (0, -200) lands near (643,
        // 355), pointing up and to the right.
        using (c.Group(SvgCanvas.At(x, y, 1.25, 35)))
        {
            // Flame.
            c.Path("M-44 170 Q0 400 44 170 Z", c.Vertical(new Stop(0, "#fff59d"), new Stop(0.5, "#ffb300"), new Stop(1, "#ff3d00", 0.6)));
            c.Path("M-24 170 Q0 300 24 170 Z", "#ffffff", opacity: 0.85);
            // The fins come before the hull, which covers their inner edges. The flame starts at
            // 170 and the nozzle ends at 175, so the nozzle hides the flame's flat top.
            c.Path("M-55 60 L-110 150 L-110 175 L-50 140 Z", "#e53935", "#8e0000", 4);
            c.Path("M55 60 L110 150 L110 175 L50 140 Z", "#e53935", "#8e0000", 4);
            c.Path("M-50 150 L-40 175 L40 175 L50 150 Z", "#78909c", "#37474f", 4);
            c.Path("M0 -200 C70 -130 70 50 55 150 L-55 150 C-70 50 -70 -130 0 -200 Z", c.Linear(0, 0, 1, 0, new Stop(0, "#ffffff"), new Stop(0.6, "#eceff1"), new Stop(1, "#b0bec5")), "#455a64", 4);
            c.Path("M0 -200 C32 -168 46 -140 52 -110 L-52 -110 C-46 -140 -32 -168 0 -200 Z", "#e53935", "#8e0000", 4);
            c.Rect(-62, 95, 124, 18, "#e53935", 6);
            // Two rows of five rivets lie above and below the window, whose frame spans local y
            // from -64 to 24.
            foreach (var ry in new double[] { -90, 70 })
            {
                for (var k = -2; k <= 2; k++)
                {
                    c.Circle(k * 18, ry, 3, "#90a4ae");
                }
            }

            // Window with an astronaut cat.
            c.Circle(0, -20, 44, "#78909c", "#37474f", 4);
            c.Circle(0, -20, 36, c.Radial(0.4, 0.35, 0.8, new Stop(0, "#b3e5fc"), new Stop(1, "#4fc3f7")));
            // The turn of -35 cancels the rocket's 35, so the cat sits upright in the tilted
            // window. Change the two angles together.
            using (c.Group(SvgCanvas.Rotate(-35)))
            {
                // The cat's face is laid out from this height, so changing it moves ears, head,
                // eyes, nose and cheeks together.
                var cy = -4.0;
                c.Path("M-20 " + SvgCanvas.N(cy - 26) + " l4 -16 l12 12 Z", "#ffa726", "#e65100", 2);
                c.Path("M20 " + SvgCanvas.N(cy - 26) + " l-4 -16 l-12 12 Z", "#ffa726", "#e65100", 2);
                c.Circle(0, cy - 10, 22, "#ffa726", "#e65100", 2.5);
                Faces.Eye(c, -8, cy - 14, 3.5);
                Faces.Eye(c, 8, cy - 14, 3.5);
                c.Path($"M-3 {SvgCanvas.N(cy - 6)} L3 {SvgCanvas.N(cy - 6)} L0 {SvgCanvas.N(cy - 2)} Z", "#ff7f91");
                Faces.Cheek(c, -14, cy - 2, 4);
                Faces.Cheek(c, 14, cy - 2, 4);
            }

            // The glare follows the cat so that the glass seems to lie in front of it, and it
            // stands outside the inner group so that it turns with the rocket.
            c.Path("M-22 -40 Q-10 -52 6 -50", "none", "#ffffff", 5, 0.8);
        }
    }

    private static void RingedPlanet(SvgCanvas c, double x, double y, double r, string body, string dark, string ring)
    {
        using (c.Group(SvgCanvas.At(x, y, 1, -18)))
        {
            // The full ring goes under the planet, which then hides its middle. Together with the
            // half ring painted at the end, this makes the ring pass around the body.
            c.Ellipse(0, 0, r * 1.8, r * 0.45, "none", ring, r * 0.12, 0.9);
            // The clip has the same radius as the planet, so the straight ends and wide strokes of
            // the bands stop at its edge.
            var clip = c.ClipPath(() => c.Circle(0, 0, r, "#000"));
            c.Circle(0, 0, r, c.Radial(0.35, 0.3, 0.8, new Stop(0, ColorMath.Lighter(body, 0.35)), new Stop(1, dark)));
            using (c.Group(clip: clip))
            {
                for (var k = -3; k <= 3; k++)
                {
                    // Seven bands lie 0.28 r apart, from -0.84 r to 0.84 r, and each sags slightly
                    // in the middle. Testing the remainder against 0 also works for negative k,
                    // where odd values give -1.
                    c.Path($"M{SvgCanvas.N(-r)} {SvgCanvas.N(k * r * 0.28)} Q0 {SvgCanvas.N((k * r * 0.28) + (r * 0.12))} {SvgCanvas.N(r)} {SvgCanvas.N(k * r * 0.28)}", "none", k % 2 == 0 ? ColorMath.Lighter(body, 0.3) : dark, r * 0.08, 0.6);
                }
            }

            // Front half of the ring passes over the planet.
            c.Path($"M{SvgCanvas.N(-r * 1.8)} 0 A{SvgCanvas.N(r * 1.8)} {SvgCanvas.N(r * 0.45)} 0 0 0 {SvgCanvas.N(r * 1.8)} 0", "none", ring, r * 0.12);
            c.Path($"M{SvgCanvas.N(-r * 1.6)} 0 A{SvgCanvas.N(r * 1.6)} {SvgCanvas.N(r * 0.38)} 0 0 0 {SvgCanvas.N(r * 1.6)} 0", "none", ColorMath.Darker(ring, 0.2), r * 0.04);
        }
    }

    private static void SmallPlanet(SvgCanvas c, double x, double y, double r, string body, string dark)
    {
        c.Circle(x, y, r * 1.3, c.Radial(0.5, 0.5, 0.5, new Stop(0, body, 0.35), new Stop(1, body, 0)));
        c.Circle(x, y, r, c.Radial(0.35, 0.3, 0.8, new Stop(0, ColorMath.Lighter(body, 0.4)), new Stop(1, dark)));
        // The craters are placed and sized as fractions of r, so they stay inside the disc at any
        // positive radius.
        c.Circle(x + (r * 0.3), y + (r * 0.2), r * 0.2, dark, opacity: 0.5);
        c.Circle(x - (r * 0.35), y + (r * 0.35), r * 0.12, dark, opacity: 0.5);
        c.Circle(x - (r * 0.1), y - (r * 0.4), r * 0.1, dark, opacity: 0.5);
    }

    private static void Earth(SvgCanvas c, double x, double y, double r)
    {
        // The glow begins to fade at 0.85 of its radius, about 0.95 r, just under the planet's
        // edge. For r = 150 it runs from about 143 to 168.
        c.Circle(x, y, r * 1.12, c.Radial(0.5, 0.5, 0.5, new Stop(0.85, "#81d4fa", 0.6), new Stop(1, "#81d4fa", 0)));
        var clip = c.ClipPath(() => c.Circle(x, y, r, "#000"));
        c.Circle(x, y, r, c.Radial(0.35, 0.3, 0.8, new Stop(0, "#4fc3f7"), new Stop(1, "#0d47a1")));
        using (c.Group(clip: clip))
        {
            // The land uses fixed offsets that suit a radius of 150 and do not scale with r.
            // Points beyond the edge, such as (x - 60, y + 150) at a distance of about 162, are
            // cut by the clip.
            c.Path(PathData.Smooth([(x - 120, y - 60), (x - 60, y - 110), (x - 10, y - 80), (x - 30, y - 20), (x - 80, y + 10), (x - 110, y - 10)]), "#66bb6a", "#2e7d32", 3);
            c.Path(PathData.Smooth([(x + 20, y - 30), (x + 90, y - 60), (x + 140, y), (x + 100, y + 70), (x + 40, y + 50)]), "#7cb342", "#33691e", 3);
            c.Path(PathData.Smooth([(x - 70, y + 70), (x - 10, y + 60), (x + 10, y + 120), (x - 60, y + 150)]), "#8bc34a", "#33691e", 3);
            c.Path($"M{x - 140} {y + 20} q30 -12 60 0 t60 0", "none", "#ffffff", 8, 0.8);
            c.Path($"M{x - 40} {y - 120} q30 -12 60 0 t60 0", "none", "#ffffff", 8, 0.8);
            c.Path($"M{x + 10} {y + 95} q30 -12 60 0", "none", "#ffffff", 8, 0.8);
        }

        c.Path(Shapes.Arc(x, y, r - 12, 200, 250), "none", "#ffffff", 8, 0.5);
    }

    private static void Moon(SvgCanvas c, double x, double y, double r)
    {
        c.Circle(x, y, r * 1.3, c.Radial(0.5, 0.5, 0.5, new Stop(0, "#fff9c4", 0.4), new Stop(1, "#fff9c4", 0)));
        c.Circle(x, y, r, c.Radial(0.35, 0.3, 0.8, new Stop(0, "#fffde7"), new Stop(1, "#cfc9a8")), "#a39e85", 3);
        // Crater offsets are fixed too. The farthest reaches about 76 from the centre, so a radius
        // much below the 95 used here would let craters cross the edge.
        foreach (var (dx, dy, cr) in new (double, double, double)[] { (-40, -45, 16), (35, -50, 10), (50, 20, 18), (-55, 30, 12), (10, 60, 9), (-15, -10, 6) })
        {
            c.Circle(x + dx, y + dy, cr, "#d8d2b4", "#b5ae92", 2);
        }

        Faces.Eye(c, x - 22, y + 5, 7);
        Faces.Eye(c, x + 22, y + 5, 7);
        Faces.Cheek(c, x - 38, y + 24, 10);
        Faces.Cheek(c, x + 38, y + 24, 10);
        Faces.Smile(c, x, y + 26, 14, "#8d6e63", 4);
    }

    private static void Ufo(SvgCanvas c, double x, double y)
    {
        // The beam starts at y + 18, inside the saucer ellipse painted later, so it seems to come
        // from underneath while its lower end fades out.
        c.Polygon([(x - 30, y + 18), (x + 30, y + 18), (x + 60, y + 110), (x - 60, y + 110)], c.Vertical(new Stop(0, "#fff59d", 0.6), new Stop(1, "#fff59d", 0)));
        c.Path($"M{x - 34} {y - 6} Q{x - 34} {y - 52} {x} {y - 52} Q{x + 34} {y - 52} {x + 34} {y - 6} Z", "#b3e5fc", "#4fc3f7", 3, 0.9);
        c.Circle(x, y - 24, 16, "#9ccc65", "#33691e", 2);
        c.Line(x - 6, y - 38, x - 12, y - 50, "#33691e", 2.5);
        c.Line(x + 6, y - 38, x + 12, y - 50, "#33691e", 2.5);
        c.Circle(x - 12, y - 50, 3.5, "#ffeb3b");
        c.Circle(x + 12, y - 50, 3.5, "#ffeb3b");
        c.Circle(x, y - 26, 7, "#ffffff");
        c.Circle(x, y - 26, 3.5, "#222");
        // The hull is painted after the dome and the pilot, and covers the dome's flat base at y -
        // 6.
        c.Ellipse(x, y + 4, 78, 22, c.Vertical(new Stop(0, "#e1bee7"), new Stop(1, "#8e24aa")), "#4a148c", 3);
        for (var k = -2; k <= 2; k++)
        {
            c.Circle(x + (k * 28), y + 8, 6, k % 2 == 0 ? "#ffeb3b" : "#69f0ae");
        }
    }

    private static void Satellite(SvgCanvas c, double x, double y)
    {
        using (c.Group(SvgCanvas.At(x, y, 1, -25)))
        {
            foreach (var side in new[] { -1, 1 })
            {
                c.Line(side * 20, 0, side * 34, 0, "#b0bec5", 5);
                // A rectangle is given by its left edge, so the left panel starts at -94 rather
                // than -34. Both panels are 60 wide and begin 34 from the centre.
                c.Rect(side > 0 ? 34 : -94, -20, 60, 40, "#1565c0", 3, "#90caf9", 2);
                for (var k = 1; k < 3; k++)
                {
                    // Lines at 20 and 40 split each panel into three equal cells.
                    c.Line(side > 0 ? 34 + (k * 20) : -94 + (k * 20), -20, side > 0 ? 34 + (k * 20) : -94 + (k * 20), 20, "#90caf9", 1.5);
                }

                c.Line(side > 0 ? 34 : -94, 0, side > 0 ? 94 : -34, 0, "#90caf9", 1.5);
            }

            c.Rect(-20, -24, 40, 48, "#ffd54f", 6, "#c49000", 3);
            c.Line(0, -24, 0, -44, "#b0bec5", 3);
            c.Circle(0, -48, 6, "#ff5252");
        }
    }

    private static void Comet(SvgCanvas c, double x, double y)
    {
        // The gradient runs from right to left, so the tail is nearly opaque at the head and
        // vanishes at its far end. The head is drawn afterwards and covers the blunt start.
        c.Path($"M{x} {y - 14} Q{x - 120} {y - 10} {x - 230} {y + 30} Q{x - 120} {y + 20} {x + 4} {y + 14} Z", c.Linear(1, 0, 0, 0, new Stop(0, "#fff59d", 0.95), new Stop(1, "#ff8a65", 0)));
        c.Circle(x, y, 18, c.Radial(0.4, 0.4, 0.6, new Stop(0, "#ffffff"), new Stop(1, "#ffe082")));
    }
}
