/*
 * Draws pictures of water animals and a coral reef on the caller's SvgCanvas, with no fields, so
 * calls affect one another only through what is already on the canvas. Fish is the shared piece,
 * taking a place, scale and colour; Breathing and Coral use it, as does SkyPictures.FrozenLake.
 * Later shapes cover earlier ones, so where limbs join a body under its edge, as in Turtle,
 * Octopus and Crab, the limbs are drawn first and the body after them.
 */
namespace PictureGen.Wiki;

/// <summary>Creatures of the sea and the pond.</summary>
internal static class SeaPictures
{
    /// <summary>A round friendly fish facing left (right when flipped), about 120 long at scale 1.</summary>
    public static void Fish(SvgCanvas c, double x, double y, double s, string fill, bool flip = false)
    {
        // Both choices give a frame with its origin at the fish's middle, closed when the block
        // ends. At scale 1 the drawing reaches from about -62 at the mouth to 84 at the tail, so
        // leave room for that when placing it.
        using (flip ? Kit.Mirror(c, x, y, s) : Kit.At(c, x, y, s))
        {
            Kit.Shape(c, "M40 0 L80 -34 Q88 0 80 34 Z", ColorMath.Darker(fill, 0.1), 4);
            Kit.Oval(c, -6, 0, 56, 40, fill, 4);
            Kit.Shape(c, "M-10 -36 Q10 -60 30 -30 Z", ColorMath.Darker(fill, 0.1), 3);
            Kit.Stroke(c, "M4 -30 Q16 0 4 30", ColorMath.Lighter(fill, 0.35), 5);
            Kit.Eye(c, -34, -6, 7);
            Kit.Smile(c, -48, 12, 6);
        }
    }

    public static void Breathing(SvgCanvas c)
    {
        using (Kit.At(c, 190, 210, 1.7))
        {
            Fish(c, 0, 0, 1, "#ff8f1f");
            Kit.Stroke(c, "M-18 -20 Q-10 0 -18 20 M-10 -20 Q-2 0 -10 20", "#e65100", 3);
        }

        foreach (var (x, y, r) in new[] { (80.0, 150.0, 10.0), (60.0, 100.0, 14.0), (90.0, 50.0, 9.0), (300.0, 110.0, 8.0) })
        {
            c.Circle(x, y, r, "#e1f5fe", "#ffffff", 3, 0.85);
        }

        Nature.Bush(c, new Dice(8), 320, 360, 50, "#43a047");
    }

    public static void Turtle(SvgCanvas c)
    {
        using (Kit.At(c, 200, 210, 1, -8))
        {
            const string skin = "#9ccc65";
            Kit.Shape(c, "M-90 -20 Q-170 -70 -160 -20 Q-140 10 -90 10 Z", skin, 4);
            Kit.Shape(c, "M60 -40 Q150 -90 150 -30 Q130 0 70 0 Z", skin, 4);
            Kit.Shape(c, "M-80 50 Q-140 100 -100 110 Q-70 100 -60 60 Z", skin, 4);
            Kit.Shape(c, "M70 50 Q120 100 90 110 Q60 100 50 60 Z", skin, 4);
            Kit.Oval(c, 150, 10, 36, 30, skin, 4);
            Kit.Eye(c, 160, 0, 6);
            Kit.Smile(c, 166, 18, 8);
            Kit.Oval(c, 0, 10, 110, 70, "#2e7d32", 5);
            // Seven hexagons of radius 22 mirror left to right; the closest centres, such as 56 10
            // and 28 44, are 44.05 apart, so two radii of 22 just fit and the plates do not
            // overlap.
            foreach (var (x, y) in new[] { (0.0, 0.0), (-56.0, 10.0), (56.0, 10.0), (-28.0, -36.0), (28.0, -36.0), (-28.0, 44.0), (28.0, 44.0) })
            {
                c.Polygon(Shapes.RegularPolygon(x, y, 22, 6, 0), "#66bb6a", "#1b5e20", 3);
            }
        }

        foreach (var (x, y, r) in new[] { (340.0, 120.0, 8.0), (356.0, 90.0, 11.0) })
        {
            c.Circle(x, y, r, "#e1f5fe", "#ffffff", 3, 0.85);
        }
    }

    public static void Starfish(SvgCanvas c)
    {
        c.Path(Shapes.RoundStar(200, 214, 160, 70, 5, -80), "#ff7043", Kit.Edge("#ff7043"), 6);
        // Same centre, point count and start angle as the body, so these vertices follow its arms;
        // even indexes keep every second one, which leaves a single spot for each arm.
        foreach (var (x, y) in Shapes.Star(200, 214, 100, 50, 5, -80).Where((_, i) => i % 2 == 0))
        {
            c.Circle(x, y, 9, "#ffab91");
            c.Circle(((x - 200) * 0.5) + 200, ((y - 214) * 0.5) + 214, 7, "#ffab91");
        }

        AnimalPictures.Face(c, 200, 200, 40, 8);
        Nature.Stone(c, 70, 370, 30, 14, "#c9b79c");
    }

    public static void Seahorse(SvgCanvas c)
    {
        using (Kit.At(c, 210, 200))
        {
            const string skin = "#ffb74d";
            Kit.Shape(c, "M-40 -120 Q20 -150 40 -110 Q44 -90 20 -84 Q40 -40 30 20 Q20 90 -10 110 Q-40 130 -30 160 Q-10 170 0 150 Q-20 150 -10 136 Q30 110 20 60 Q0 20 -20 -10 Q-60 -60 -40 -120 Z", skin, 5);
            Kit.Shape(c, "M36 -112 L90 -104 Q92 -90 38 -94 Z", skin, 4);
            Kit.Shape(c, "M10 -20 Q50 -10 40 30 Q20 20 10 -20 Z", "#ffe0b2", 3);
            // Left ends drop 26 a step and right ends 24, so the ridges level out: the first goes
            // from y -60 to -50, the sixth stays at 70.
            for (var i = 0; i < 6; i++)
            {
                Kit.Stroke(c, $"M{-30 + (i * 4)} {-60 + (i * 26)} L{-4 + (i * 6)} {-50 + (i * 24)}", Kit.Edge(skin), 3);
            }

            Kit.Stroke(c, "M-40 -120 L-54 -136 M-26 -130 L-30 -150 M-10 -136 L0 -154", Kit.Edge(skin), 5);
            Kit.Eye(c, 4, -108, 8);
            Kit.Cheek(c, 18, -88, 8);
        }

        Kit.Stroke(c, "M70 400 Q50 320 80 260 M330 400 Q350 330 320 280", "#43a047", 10);
    }

    public static void Dolphin(SvgCanvas c)
    {
        using (Kit.At(c, 200, 190, 1, -25))
        {
            const string skin = "#5c9ded";
            Kit.Shape(c, "M-150 20 Q-120 -60 0 -60 Q90 -56 130 -10 L170 -4 Q150 10 130 12 Q60 60 -60 40 L-130 70 L-120 30 Q-140 34 -150 20 Z", skin, 5);
            Kit.Shape(c, "M-20 -56 Q0 -110 30 -110 Q14 -80 20 -56 Z", skin, 4);
            Kit.Shape(c, "M0 30 Q-20 70 -50 70 Q-30 40 -20 30 Z", skin, 4);
            Kit.Shape(c, "M120 8 Q40 40 -60 30 Q40 10 120 8 Z", "#d6e8fb", 0);
            Kit.Eye(c, 80, -24, 7);
            Kit.Smile(c, 130, 2, 10);
        }

        Kit.Drop(c, 80, 320, 12, "#b3e5fc");
        Kit.Drop(c, 330, 300, 14, "#b3e5fc");
        Kit.Drop(c, 300, 340, 9, "#b3e5fc");
    }

    public static void Octopus(SvgCanvas c)
    {
        const string skin = "#ba68c8";
        using (Kit.At(c, 200, 170))
        {
            for (var i = 0; i < 6; i++)
            {
                var x = -100 + (i * 40);
                var bend = i % 2 == 0 ? 30 : -30;
                // For i = 0, x is -100 and bend 30, giving M-60 40 Q-70 120 -100 170 Q-118 200 -85
                // 206. The tops are pulled in to 0.6 of x to fit under the head, and the bend
                // changes sign so neighbours curl opposite ways.
                var d = $"M{x * 0.6} 40 Q{x + bend} 120 {x} 170 Q{x - (bend * 0.6)} 200 {x + (bend * 0.5)} 206";
                // The same path stroked twice, 34 then 26 wide, leaves a darker rim of 4 on each
                // side; swapping the two would hide the skin colour.
                Kit.Stroke(c, d, Kit.Edge(skin), 34);
                Kit.Stroke(c, d, skin, 26);
                c.Circle(x, 140, 5, "#f3d1f7");
                c.Circle(x + (bend * 0.2), 170, 4, "#f3d1f7");
            }

            Kit.Shape(c, "M-110 30 Q-120 -110 0 -110 Q120 -110 110 30 Q60 70 0 70 Q-60 70 -110 30 Z", skin, 5);
            Kit.Shine(c, -50, -70, 24, 12);
            AnimalPictures.Face(c, 0, 0, 70, 11);
        }
    }

    public static void Crab(SvgCanvas c)
    {
        const string shell = "#ef5350";
        Kit.Ground(c, 300, "#f3d99b", 6);
        using (Kit.At(c, 200, 230))
        {
            // Multiplying each x by side mirrors one set of numbers, so leg, claw and eye changes
            // reach both halves at once.
            foreach (var side in new[] { -1, 1 })
            {
                for (var k = 0; k < 3; k++)
                {
                    Kit.Limb(c, $"M{side * 70} {20 + (k * 16)} Q{side * 130} {10 + (k * 24)} {side * 150} {60 + (k * 24)}", shell, 10);
                }

                Kit.Limb(c, $"M{side * 60} -20 Q{side * 100} -70 {side * 110} -100", shell, 14);
                Kit.Shape(c, $"M{side * 110} -96 Q{side * 160} -130 {side * 140} -170 Q{side * 120} -140 {side * 110} -150 Q{side * 80} -130 {side * 110} -96 Z", shell, 4);
                Kit.Limb(c, $"M{side * 26} -50 L{side * 30} -90", shell, 8);
                Kit.Disc(c, side * 30, -96, 14, "#ffffff", 4);
                c.Circle(side * 30, -94, 7, Kit.Ink);
            }

            // The shell has to come after the loop: eye stalks start at y -50, inside its edge of
            // about -63 there, and it covers those ends.
            Kit.Oval(c, 0, 0, 96, 66, shell, 5);
            Kit.Shine(c, -40, -30, 20, 10);
            Kit.Smile(c, 0, 10, 18);
            Kit.Cheek(c, -50, 10, 10);
            Kit.Cheek(c, 50, 10, 10);
        }

        Kit.Stroke(c, "M40 120 L90 120 M52 104 L40 120 L52 136 M360 120 L310 120 M348 104 L360 120 L348 136", "#ffffff", 6);
    }

    public static void Coral(SvgCanvas c)
    {
        // Branching corals, a fan and a brain coral with a small fish passing.
        void Branch(double x, double y, double len, double angle, int depth, string colour)
        {
            // Angles count from straight up, positive leaning right, hence sine for x and a
            // subtracted cosine for y, which grows downward. The first call, from 110 360 with
            // length 80 and -4 degrees, ends near 104.4 280.2.
            var a = angle * Math.PI / 180;
            var (x2, y2) = (x + (len * Math.Sin(a)), y - (len * Math.Cos(a)));
            Kit.Limb(c, $"M{SvgCanvas.N(x)} {SvgCanvas.N(y)} L{SvgCanvas.N(x2)} {SvgCanvas.N(y2)}", colour, 6 + (depth * 4));
            // Each level splits in two at 0.72 of the length until depth reaches 0, where a disc
            // caps the tip. Starting at 3 gives 1 + 2 + 4 + 8 = 15 limbs, 18, 14, 10 and 6 wide,
            // and 8 discs; one more level would about double that.
            if (depth > 0)
            {
                Branch(x2, y2, len * 0.72, angle - 28, depth - 1, colour);
                Branch(x2, y2, len * 0.72, angle + 26, depth - 1, colour);
            }
            else
            {
                Kit.Disc(c, x2, y2, 7, colour, 2.5);
            }
        }

        Branch(110, 360, 80, -4, 3, "#ff7043");
        Branch(280, 360, 70, 6, 3, "#f06292");
        Kit.Shape(c, "M180 360 Q150 300 200 270 Q250 300 220 360 Z", "#ffb74d", 4);
        Kit.Stroke(c, "M200 356 L200 282 M200 320 L176 296 M200 320 L224 296", "#e65100", 3);
        Kit.Oval(c, 340, 350, 46, 30, "#ce93d8", 4);
        Kit.Stroke(c, "M306 344 Q326 330 340 346 Q354 362 374 344", "#8e24aa", 3);
        Fish(c, 220, 110, 0.6, "#ffd54f");
        c.Circle(170, 90, 6, "#e1f5fe", "#ffffff", 2);
    }

    public static void Whale(SvgCanvas c)
    {
        // The big blue whale rising, water spouting from its blowhole.
        using (Kit.At(c, 190, 260, 0.86))
        {
            Kit.Stroke(c, "M-60 -110 Q-80 -170 -110 -180 M-60 -110 Q-60 -180 -40 -196 M-60 -110 Q-40 -170 -10 -176", "#81d4fa", 12);
            const string skin = "#3f7fd6";
            Kit.Shape(c, "M-170 20 Q-170 -100 -40 -100 Q100 -100 150 -20 L210 -70 Q220 -10 200 30 Q214 60 200 80 L150 30 Q80 90 -60 80 Q-170 80 -170 20 Z", skin, 5);
            Kit.Shape(c, "M-160 30 Q-60 60 100 40 Q40 80 -60 80 Q-150 76 -160 30 Z", "#cfe3fa", 3);
            // The grooves get shorter towards the tail: the first spans y 44 to 70, the fifth 52
            // to 66.
            for (var i = 0; i < 5; i++)
            {
                Kit.Stroke(c, $"M{-140 + (i * 30)} {44 + (i * 2)} L{-130 + (i * 30)} {70 - (i * 1)}", "#8fb4e6", 3);
            }

            Kit.Eye(c, -100, -20, 9);
            Kit.Smile(c, -130, 14, 14);
            Kit.Cheek(c, -78, 6, 11);
        }
    }
}
