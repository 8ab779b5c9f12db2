/*
 * Paints the grove from back to front, because a shape drawn later covers the ones before it. The
 * order of calls in Draw is therefore the depth order: sky, hills, faded stalks, ground, stream,
 * near stalks, panda, insects. One Dice, created with a fixed number, is passed to the helpers
 * that vary their shapes, so an added, removed or moved draw shifts the values that later steps
 * receive. Coordinates are canvas units with y growing downwards, and the scene fills a width and
 * height of 1024.
 */
namespace PictureGen.Scenes;

/// <summary>A panda munching bamboo in a misty bamboo grove.</summary>
internal static class PandaBamboo
{
    private const string Ink = "#2b2b33";

    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(202);
        Nature.Sky(c, 760, "#9fdcf5", "#effbe6");
        c.Circle(800, 150, 60, c.Radial(0.5, 0.5, 0.5, new Stop(0, "#fffbe0"), new Stop(0.6, "#fff3b0"), new Stop(1, "#ffe08a")));
        Nature.Cloud(c, 250, 110, 0.8, 0.95);
        Nature.Cloud(c, 640, 100, 0.85, 0.95);
        Nature.Bird(c, 470, 160, 1.1);
        Nature.Bird(c, 510, 140, 0.8);

        // Misty mountains, farthest first.
        Nature.Hill(c, [(0, 360), (120, 250), (260, 330), (420, 210), (560, 320), (700, 240), (860, 300), (1024, 230)], 800, c.Vertical(new Stop(0, "#b8d8d0"), new Stop(1, "#dcefe4")));
        Nature.Hill(c, [(0, 470), (160, 380), (330, 450), (520, 370), (720, 450), (900, 380), (1024, 430)], 800, c.Vertical(new Stop(0, "#8cc7a3"), new Stop(1, "#c4e6c6")));
        Nature.Speckles(c, dice, 0, 1024, 420, 560, 70, ["#7cb894", "#a6d8b0"], 3, 7, 0.8);

        // Seven faded stalks stand about 160 apart, from x near 30 to x near 990. Their feet at
        // 760 lie 40 below the top of the ground rectangle, which is painted next and hides them.
        for (var i = 0; i < 7; i++)
        {
            var x = 30 + (i * 160) + dice.Range(-20, 20);
            Stalk(c, dice, x, 180 + dice.Range(0, 120), 760, 16, "#a5d6a7", 0.7);
        }

        c.Rect(0, 720, 1024, 304, c.Vertical(new Stop(0, "#9ad26f"), new Stop(1, "#5fa843")));
        Nature.GrassTexture(c, dice, 0, 1024, 735, 1024, 1100, Nature.Greens, 1.1);
        Stream(c, dice);

        // The near stalks come after the ground, so they stand in front of it. A top of -20 starts
        // above the canvas and makes the stalk look taller than the picture.
        Stalk(c, dice, 70, -20, 1024, 34, "#66bb6a", 1);
        Stalk(c, dice, 170, 120, 1024, 26, "#81c784", 1);
        Stalk(c, dice, 900, -20, 1024, 36, "#5cb860", 1);
        Stalk(c, dice, 985, 90, 1024, 24, "#7cc47f", 1);
        Stalk(c, dice, 800, 260, 780, 20, "#8bcf8d", 1);
        Shoot(c, 240, 900);
        Shoot(c, 780, 860);
        Shoot(c, 830, 880);

        Nature.Stone(c, 300, 950, 50, 22, "#a9a39a");
        Nature.Stone(c, 700, 975, 38, 17, "#b8b0a3");
        for (var i = 0; i < 8; i++)
        {
            // Arguments are evaluated from left to right, so each flower takes x, y, size and then
            // colour from the dice. Swapping them changes the picture.
            Nature.Flower(c, dice.Range(20, 1000), dice.Range(800, 1000), dice.Range(10, 15), dice.Pick(["#ffffff", "#ffd1dc", "#fff59d", "#ffb3c1"]), "#ffb627", 5);
        }

        DrawPanda(c);
        Nature.Butterfly(c, 580, 215, 1.2, "#ffb627", "#ffffff", 20);
        Dragonfly(c, 250, 600);
        Nature.Ladybug(c, 150, 820, 1.2, -30);
    }

    private static void DrawPanda(SvgCanvas c)
    {
        var white = c.Radial(0.4, 0.3, 0.8, new Stop(0, "#ffffff"), new Stop(1, "#e6e6ea"));

        // Legs with paw pads, then the body.
        c.Ellipse(512, 720, 180, 170, white, Ink, 4);
        c.Ellipse(510, 760, 90, 90, "#f4f4f6");
        foreach (var side in new[] { -1, 1 })
        {
            // The side value mirrors the foot around the body's centre at 512, giving x = 377 and
            // x = 647 with opposite tilts.
            var x = 512 + (side * 135);
            c.Ellipse(x, 855, 85, 68, Ink, rotate: side * 15);
            c.Ellipse(x + (side * 5), 860, 40, 36, "#f0b8c4");
            for (var k = -1; k <= 1; k++)
            {
                // Subtracting a negative product moves the outer toes down: the middle pad sits at
                // y = 812 and its neighbours at 818, which makes a shallow arch.
                c.Circle(x + (side * 5) + (k * 26), 812 - (Math.Abs(k) * -6), 12, "#f0b8c4");
            }
        }

        // Bamboo held across the chest, leaves near the mouth.
        c.Path("M560 960 L700 370", "none", "#4f9d3a", 30);
        // The same line, 22 wide over 30, leaves a darker rim of 4 on each side.
        c.Path("M560 960 L700 370", "none", "#7cc95a", 22);
        foreach (var t in new[] { 0.22, 0.48, 0.74 })
        {
            // The joint is placed by its fraction t along the stalk from (560, 960) to (700, 370).
            // For t = 0.48 that is (627.2, 676.8). Moving the stalk means changing these numbers
            // too.
            var x = 560 + (140 * t);
            var y = 960 - (590 * t);
            c.Line(x - 14, y - 2, x + 14, y + 4, "#3e8a2f", 5);
        }

        Leaf(c, 700, 372, 90, -50, "#4caf50");
        Leaf(c, 700, 372, 80, -10, "#66bb6a");
        Leaf(c, 695, 380, 70, -95, "#43a047");
        Leaf(c, 640, 620, 60, 20, "#66bb6a");

        // Arms hugging the stalk.
        c.Path("M370 590 Q420 690 600 640", "none", Ink, 70);
        c.Path("M654 590 Q700 660 650 760", "none", Ink, 70);

        // Head.
        c.Circle(385, 318, 48, Ink);
        c.Circle(639, 318, 48, Ink);
        c.Circle(385, 322, 22, "#55555f");
        c.Circle(639, 322, 22, "#55555f");
        c.Ellipse(512, 440, 158, 135, white, Ink, 4);
        c.Ellipse(448, 435, 42, 58, Ink, rotate: 40);
        c.Ellipse(576, 435, 42, 58, Ink, rotate: -40);
        Faces.Eye(c, 455, 428, 17, "#ffffff");
        Faces.Eye(c, 569, 428, 17, "#ffffff");
        // The pupils sit 2 units nearer the nose than the eyes below them, while both highlights
        // move left and up, so the light seems to come from one side.
        c.Circle(457, 432, 10, Ink);
        c.Circle(567, 432, 10, Ink);
        c.Circle(453, 426, 4, "#ffffff");
        c.Circle(563, 426, 4, "#ffffff");
        c.Ellipse(512, 490, 24, 15, Ink);
        c.Ellipse(506, 485, 7, 4, "#ffffff", opacity: 0.6);
        c.Path("M512 505 L512 518 Q496 536 478 522 M512 518 Q528 536 546 522", "none", Ink, 4);
        Faces.Cheek(c, 410, 500, 24);
        Faces.Cheek(c, 614, 500, 24);
    }

    private static void Stalk(SvgCanvas c, Dice dice, double x, double top, double bottom, double w, string color, double opacity)
    {
        // Fading the group as one picture keeps overlapping joints, twigs and leaves from showing
        // through each other.
        using (c.Group(opacity: opacity))
        {
            var dark = ColorMath.Darker(color, 0.25);
            c.Rect(x - (w / 2), top, w, bottom - top, c.Linear(0, 0, 1, 0, new Stop(0, ColorMath.Lighter(color, 0.2)), new Stop(0.5, color), new Stop(1, dark)));
            // Joints scale with the width: w = 20 puts them 64 apart, the first one 64 below the
            // top. The width must be above zero, or y would not advance and the loop would not
            // end.
            var step = w * 3.2;
            for (var y = top + step; y < bottom; y += step)
            {
                c.Rect(x - (w / 2) - 2, y - 3, w + 4, 6, dark, 3);
                // A joint takes one chance, and a second only when it grows a twig, so changing a
                // stalk's size also shifts later random values.
                if (dice.Chance(0.35))
                {
                    var side = dice.Chance(0.5) ? 1 : -1;
                    c.Path($"M{x} {y} q{side * w * 1.2} {-w * 0.6} {side * w * 2.2} {-w * 1.8}", "none", dark, Math.Max(2, w / 8));
                    // Both leaves start where the twig ends. The left-hand angles are 180 minus
                    // the right-hand ones, so -20 becomes 200 and 30 becomes 150.
                    Leaf(c, x + (side * w * 2.2), y - (w * 1.8), w * 2.4, side > 0 ? -20 : 200, ColorMath.Mix(color, "#2e7d32", 0.3));
                    Leaf(c, x + (side * w * 2.2), y - (w * 1.8), w * 2.0, side > 0 ? 30 : 150, color);
                }
            }
        }
    }

    /// <summary>A long narrow bamboo leaf starting at (x, y) and pointing along <paramref name="angle"/>.</summary>
    private static void Leaf(SvgCanvas c, double x, double y, double len, double angle, string color)
    {
        using (c.Group(SvgCanvas.At(x, y, 1, angle)))
        {
            // A quadratic curve reaches half its control offset, so a leaf of length 90 has
            // controls 14.4 off the axis and is about 14.4 wide in all.
            c.Path($"M0 0 Q{SvgCanvas.N(len * 0.4)} {SvgCanvas.N(-len * 0.16)} {SvgCanvas.N(len)} 0 Q{SvgCanvas.N(len * 0.4)} {SvgCanvas.N(len * 0.16)} 0 0 Z", color, ColorMath.Darker(color, 0.3), 1.5);
            c.Line(2, 0, len * 0.85, 0, ColorMath.Darker(color, 0.25), 1.5);
        }
    }

    private static void Shoot(SvgCanvas c, double x, double y)
    {
        // The y value is the foot of the shoot. Its tip is 80 higher, and the green curl starts
        // there.
        c.Path($"M{x - 22} {y} Q{x - 18} {y - 50} {x} {y - 80} Q{x + 18} {y - 50} {x + 22} {y} Z", "#c5a572", "#7a5c33", 3);
        c.Path($"M{x - 18} {y - 20} L{x + 18} {y - 28} M{x - 12} {y - 45} L{x + 12} {y - 52}", "none", "#7a5c33", 3);
        c.Path($"M{x} {y - 80} q6 -10 2 -22", "none", "#7cc95a", 4);
    }

    private static void Stream(SvgCanvas c, Dice dice)
    {
        c.Path("M380 720 Q330 780 420 830 Q520 880 440 960 Q400 1000 430 1024 L560 1024 Q540 990 580 950 Q660 870 540 810 Q470 770 500 720 Z", c.Vertical(new Stop(0, "#b3e5fc"), new Stop(1, "#4fc3f7")), "#81d4fa", 3);
        for (var i = 0; i < 10; i++)
        {
            // Ripples run from y = 740 to 992, and the sine swings them up to 50 around x = 450 to
            // suggest the winding of the fixed outline.
            var y = 740 + (i * 28);
            var x = 450 + (Math.Sin(i * 0.9) * 50) + dice.Range(-10, 10);
            c.Path($"M{SvgCanvas.N(x - 18)} {y} q9 -6 18 0 t18 0", "none", "#ffffff", 3, 0.8);
        }
    }

    private static void Dragonfly(SvgCanvas c, double x, double y)
    {
        using (c.Group(SvgCanvas.At(x, y, 1.3, -15)))
        {
            c.Ellipse(-16, -8, 18, 6, "#e1f5fe", "#81d4fa", 1.5, 0.9, -15);
            c.Ellipse(16, -8, 18, 6, "#e1f5fe", "#81d4fa", 1.5, 0.9, 15);
            c.Ellipse(-14, 4, 15, 5, "#e1f5fe", "#81d4fa", 1.5, 0.9, 15);
            c.Ellipse(14, 4, 15, 5, "#e1f5fe", "#81d4fa", 1.5, 0.9, -15);
            // The body follows the wings so that it covers their inner ends.
            c.Rect(-3, -12, 6, 44, "#26a69a", 3);
            c.Circle(0, -14, 6, "#00897b");
        }
    }
}
