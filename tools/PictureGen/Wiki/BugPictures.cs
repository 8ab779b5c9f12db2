/*
 * Composes one picture per method by issuing shapes to the caller's SvgCanvas, on a square that
 * Kit.Size puts at 400 units. No state is kept between calls, so the methods can run in any order.
 * Inside a method order matters: later shapes paint over earlier ones, so backgrounds and limbs
 * come before bodies, and faces come last. Kit.At opens a group that moves, scales and turns
 * whatever is drawn until its using block ends; shapes outside such a block use plain canvas
 * coordinates.
 */
namespace PictureGen.Wiki;

/// <summary>Insects, spiders, snails and worms, drawn large.</summary>
internal static class BugPictures
{
    public static void Bee(SvgCanvas c)
    {
        Nature.Flower(c, 90, 320, 56, "#f48fb1", "#ffd23f", 7);
        // The insect is requested at the origin at scale 1, so this group alone sets its place,
        // its fivefold size and its tilt.
        using (Kit.At(c, 220, 200, 5, -12))
        {
            Nature.Bee(c, 0, 0, 1);
        }

        Kit.Stroke(c, "M120 280 Q100 230 130 200", "#8d6e63", 3, 0.6);
    }

    public static void Ant(SvgCanvas c)
    {
        Kit.Ground(c, 300, "#c5a16b", 6);
        using (Kit.At(c, 200, 230))
        {
            const string body = "#5d4037";
            // Six legs from the middle part, three bent forward, three back.
            foreach (var (x, foot) in new[] { (-12.0, -70.0), (0.0, -20.0), (12.0, 40.0), (-6.0, -46.0), (6.0, 8.0), (16.0, 70.0) })
            {
                // The bend sits halfway between hip and foot: (-12, -70) gives "M-12 10 Q-41 -20
                // -70 70". These numbers are formatted by plain interpolation, which follows the
                // current culture, so keep x + foot even to avoid a decimal separator in the path.
                Kit.Limb(c, $"M{x} 10 Q{(x + foot) / 2} -20 {foot} 70", body, 6);
            }

            Kit.Oval(c, 100, 0, 70, 50, body, 5);
            // Covers the tops of the legs, which start at y = 10 within this oval, so it has to
            // come after the loop.
            Kit.Oval(c, 0, 4, 36, 28, body, 5);
            Kit.Disc(c, -80, -20, 44, body, 5);
            Kit.Stroke(c, "M-96 -56 Q-110 -110 -140 -110 M-70 -60 Q-60 -110 -30 -120", body, 5);
            Kit.Eye(c, -96, -28, 8);
            Kit.Smile(c, -100, 0, 10);
            Kit.Shine(c, 80, -24, 20, 9);
        }

        // Carrying a crumb home in its jaws.
        Kit.Box(c, 28, 214, 44, 36, "#ffe0a3", 12, 4);
    }

    public static void Snail(SvgCanvas c)
    {
        using (Kit.At(c, 200, 250))
        {
            Kit.Shape(c, "M-160 80 Q-170 20 -130 -10 L-120 -80 L-100 -80 L-104 -20 L-84 -16 L-76 -90 L-56 -90 L-64 -10 Q-20 40 140 60 Q150 80 120 90 L-140 92 Q-160 90 -160 80 Z", "#ffcc80", 5);
            Kit.Disc(c, -120, -86, 10, Kit.Ink, 0);
            Kit.Disc(c, -66, -96, 10, Kit.Ink, 0);
            Kit.Disc(c, 30, -20, 90, "#ff8a65", 5);
            var p = new PathData();
            for (var i = 0; i <= 80; i++)
            {
                // The last step, i = 80, gives a = 12.8 radians, just over two turns, and r = 78 -
                // 74.24 = 3.76. Past i = 84 the radius would turn negative and the line would
                // swing out again. The start at 78 keeps the stroke inside the shell's radius of
                // 90.
                var a = i * 0.16;
                var r = 78 - (a * 5.8);
                var (x, y) = (30 + (r * Math.Cos(a)), -20 + (r * Math.Sin(a)));
                if (i == 0)
                {
                    p.M(x, y);
                }
                else
                {
                    p.L(x, y);
                }
            }

            Kit.Stroke(c, p.ToString(), "#d84315", 6);
            Kit.Cheek(c, -130, 20, 10);
            Kit.Smile(c, -140, 36, 10);
        }

        Kit.Stroke(c, "M360 350 Q300 344 240 346", "#ffffff", 6, 0.6);
    }

    public static void Cicada(SvgCanvas c)
    {
        // The trunk runs from -10 to 410, so its top and bottom outlines fall off the canvas and
        // only the sides show.
        Kit.Box(c, 120, -10, 170, 420, "#8d6e63", 0, 5);
        Kit.Stroke(c, "M150 40 Q140 140 160 240 M264 200 Q254 300 270 400", "#6d4c41", 5);
        // Clinging to the trunk head up, clear wings folded over its back like a roof.
        using (Kit.At(c, 210, 200, 1.1))
        {
            Kit.Limb(c, "M-30 -20 L-60 -40 M-30 10 L-62 10 M-30 40 L-60 60", "#4e5a2e", 6);
            Kit.Oval(c, 0, 10, 40, 84, "#5d6b3a", 5);
            Kit.Shape(c, "M-6 -60 Q-70 -20 -56 100 Q-30 150 -4 120 Z", "#e1f5fe", 4);
            // The left wing with the sign of each x flipped; edit both paths together to keep the
            // wings symmetrical.
            Kit.Shape(c, "M6 -60 Q70 -20 56 100 Q30 150 4 120 Z", "#e1f5fe", 4);
            Kit.Stroke(c, "M-10 -40 Q-46 20 -40 110 M10 -40 Q46 20 40 110 M-40 40 L-14 60 M40 40 L14 60", "#90a4ae", 3);
            Kit.Oval(c, 0, -74, 46, 26, "#6d7b45", 5);
            Kit.Disc(c, -42, -80, 13, "#c62828", 3);
            Kit.Disc(c, 42, -80, 13, "#c62828", 3);
            // Both glints sit 4 left of and 4 above their eye's centre, so the light seems to come
            // from one side.
            c.Circle(-46, -84, 4, "#ffffff");
            c.Circle(38, -84, 4, "#ffffff");
        }

        Kit.Stroke(c, "M320 90 Q340 110 330 130 M340 70 Q370 100 352 144", "#ff9f43", 5, 0.9);
    }

    public static void Spider(SvgCanvas c)
    {
        // The web, then the spider hanging from its thread with all eight legs.
        foreach (var a in Enumerable.Range(0, 8))
        {
            var r = a * 45 * Math.PI / 180;
            // A length of 260 carries the upright and level spokes past the edge, while diagonal
            // ones end near 384, just short of the corner. Spoke a = 6 points straight up and
            // doubles as the spider's thread.
            Kit.Stroke(c, $"M200 200 L{SvgCanvas.N(200 + (260 * Math.Cos(r)))} {SvgCanvas.N(200 + (260 * Math.Sin(r)))}", "#ffffff", 2.5, 0.8);
        }

        foreach (var ring in new[] { 50.0, 100.0, 150.0, 200.0 })
        {
            // The 8 corners must match the count of spokes above, or the web's rings and spokes
            // would no longer line up.
            c.Path(PathData.Smooth(Shapes.RegularPolygon(200, 200, ring, 8, 0)), "none", "#ffffff", 2.5, 0.8);
        }

        using (Kit.At(c, 200, 230))
        {
            foreach (var side in new[] { -1, 1 })
            {
                for (var k = 0; k < 4; k++)
                {
                    var y = -20 + (k * 16);
                    // Multiplying x by side mirrors the leg, while k lowers its start and spreads
                    // its foot. For side = 1 and k = 3, y is 28 and the path is "M20 28 Q80 8 110
                    // 84".
                    Kit.Limb(c, $"M{side * 20} {y} Q{side * 80} {y - 50 + (k * 10)} {side * 110} {y + 20 + (k * 12)}", "#424242", 7);
                }
            }

            Kit.Oval(c, 0, 30, 46, 50, "#424242", 5);
            Kit.Disc(c, 0, -30, 34, "#424242", 5);
            c.Circle(-12, -36, 9, "#ffffff");
            c.Circle(12, -36, 9, "#ffffff");
            // Pupils sit 2 units below the centre of the whites, giving a downward look.
            c.Circle(-12, -34, 5, Kit.Ink);
            c.Circle(12, -34, 5, Kit.Ink);
            Kit.Smile(c, 0, -14, 8);
        }
    }

    public static void Fireflies(SvgCanvas c)
    {
        Kit.Ground(c, 320, "#2e4d3a", 8);
        foreach (var (x, y, s, t) in new[] { (200.0, 180.0, 1.6, -10.0), (90.0, 110.0, 0.8, 20.0), (320.0, 120.0, 0.9, -30.0), (310.0, 270.0, 0.7, 10.0), (90.0, 270.0, 0.6, 0.0) })
        {
            // The glow lies outside the group, so the tail's local offset (26, 10) is scaled here
            // by hand, without the turn. The first firefly gets (241.6, 196) and radii 80 and
            // 44.8. Where both circles overlap, the opacity builds up to about 0.49.
            c.Circle(x + (26 * s), y + (10 * s), 50 * s, "#eeff41", opacity: 0.22);
            c.Circle(x + (26 * s), y + (10 * s), 28 * s, "#eeff41", opacity: 0.35);
            using (Kit.At(c, x, y, s, t))
            {
                Kit.Oval(c, -10, -24, 20, 12, "#e1f5fe", 2, -30);
                Kit.Oval(c, 10, -24, 20, 12, "#e1f5fe", 2, 30);
                Kit.Oval(c, 26, 10, 20, 16, "#f4ff81", 3);
                Kit.Oval(c, 0, 0, 26, 16, "#5d4037", 3);
                Kit.Disc(c, -28, -4, 12, "#ef5350", 3);
                Kit.Eye(c, -32, -6, 3);
            }
        }
    }

    public static void Ladybug(SvgCanvas c)
    {
        using (Kit.At(c, 60, 380, 1, -40))
        {
            Kit.Leaf(c, 420, "#81c784", 0.4);
        }

        using (Kit.At(c, 205, 205, 7, 35))
        {
            Nature.Ladybug(c, 0, 0, 1);
        }
    }

    public static void Dragonfly(SvgCanvas c)
    {
        Kit.Water(c, 320, "#4fb3e8");
        using (Kit.At(c, 200, 180, 1, -15))
        {
            foreach (var (y, l, t) in new[] { (-20.0, 130.0, -10.0), (10.0, 110.0, 12.0) })
            {
                // Centre offset and radius are both l * 0.6, so the wing's inner tip reaches the
                // body's midline: for l = 130 it spans -156 to 0 before tilting. The opposite wing
                // takes the negated tilt.
                Kit.Oval(c, -l * 0.6, y, l * 0.6, 20, "#e1f5fe", 3, t);
                Kit.Oval(c, l * 0.6, y, l * 0.6, 20, "#e1f5fe", 3, -t);
            }

            Kit.Limb(c, "M0 10 L0 180", "#26a69a", 16);
            // Bands fall at 40, 64, 88, 112, 136 and 160, all short of the tail's end at 180.
            for (var y = 40; y < 180; y += 24)
            {
                Kit.Stroke(c, $"M-8 {y} L8 {y}", "#00796b", 3);
            }

            Kit.Oval(c, 0, -4, 16, 26, "#26a69a", 4);
            Kit.Disc(c, -16, -40, 18, "#4db6ac", 4);
            Kit.Disc(c, 16, -40, 18, "#4db6ac", 4);
            c.Circle(-20, -44, 6, "#ffffff");
            c.Circle(12, -44, 6, "#ffffff");
        }
    }

    public static void ButterflyLife(SvgCanvas c)
    {
        // The caterpillar on a leaf, its chrysalis, and the butterfly it becomes.
        Kit.Limb(c, "M-10 90 Q200 60 410 80", "#8d6e63", 12);
        using (Kit.At(c, 40, 150, 1, 30))
        {
            Kit.Leaf(c, 120, "#81c784");
        }

        for (var i = 0; i < 5; i++)
        {
            // Centres are 18 apart but discs are 24 wide, so segments overlap. Odd ones rise by 6,
            // making y alternate 204, 198, and the last disc, at x = 142, lies on top and carries
            // the eye.
            Kit.Disc(c, 70 + (i * 18), 204 - (i % 2 * 6), 12, "#9ccc65", 3);
        }

        Kit.Eye(c, 148, 194, 4);
        Kit.Stroke(c, "M300 84 L300 104", "#8d6e63", 4);
        Kit.Shape(c, "M300 100 Q320 140 310 180 Q300 196 290 180 Q280 140 300 100 Z", "#a5d6a7", 4);
        Kit.Stroke(c, "M292 130 Q300 136 308 130 M290 154 Q300 160 310 154", "#66bb6a", 3);
        using (Kit.At(c, 200, 300, 4.2, -10))
        {
            Nature.Butterfly(c, 0, 0, 1, "#ff9f43", "#fff59d");
        }

        Kit.Stroke(c, "M180 200 Q200 220 190 240", "#ffffff", 4, 0.7);
    }

    public static void Mosquito(SvgCanvas c)
    {
        using (Kit.At(c, 200, 190, 1, -10))
        {
            foreach (var side in new[] { -1, 1 })
            {
                for (var k = 0; k < 3; k++)
                {
                    // Later legs start lower and reach further out: side = 1 and k = 2 gives "M10
                    // 30 Q110 80 140 170".
                    Kit.Limb(c, $"M{side * 10} {10 + (k * 10)} Q{side * (70 + (k * 20))} {20 + (k * 30)} {side * (80 + (k * 30))} {130 + (k * 20)}", "#5d4037", 4);
                }
            }

            Kit.Oval(c, -50, -50, 60, 26, "#e1f5fe", 3, 30);
            Kit.Oval(c, 50, -50, 60, 26, "#e1f5fe", 3, -30);
            Kit.Oval(c, 60, 20, 70, 18, "#8d6e63", 4, 15);
            for (var k = 0; k < 4; k++)
            {
                // Each stripe moves 24 across and 6 down, a slope of about 14 degrees that follows
                // the abdomen's 15 degree tilt.
                Kit.Stroke(c, $"M{20 + (k * 24)} {6 + (k * 6)} L{22 + (k * 24)} {28 + (k * 6)}", "#5d4037", 3);
            }

            Kit.Oval(c, 0, 0, 24, 20, "#8d6e63", 4);
            Kit.Disc(c, -34, -10, 20, "#8d6e63", 4);
            Kit.Eye(c, -40, -14, 6);
            Kit.Stroke(c, "M-50 0 L-110 40", "#5d4037", 4);
        }

        // The itchy red bump it leaves.
        Kit.Shape(c, "M40 400 Q40 300 140 300 L260 300 Q360 300 360 400 Z", Kid.Skin, 4);
        // With the group's turn, the mouthpart's tip lands near (99, 248), directly above this
        // bump, so shift the two together.
        Kit.Disc(c, 100, 346, 12, "#ef9a9a", 0);
        Kit.Stroke(c, "M84 324 L76 314 M100 320 L100 308 M116 324 L124 314", "#ef5350", 3);
    }

    public static void Earthworm(SvgCanvas c)
    {
        // A slice of ground: grass on top, soil below, the worm's tunnel and the worm.
        c.Rect(0, 0, 400, 110, "#d9f1fc");
        // Starts 10 above the sky's lower edge so no gap can show; the grass strip later hides the
        // join.
        c.Rect(0, 100, 400, 300, "#8d6e63");
        Nature.GrassTexture(c, new Dice(41), 0, 400, 100, 112, 80, ["#66bb6a", "#43a047"], 2);
        c.Rect(0, 100, 400, 14, "#66bb6a");
        Nature.Speckles(c, new Dice(42), 10, 390, 130, 390, 40, ["#6d4c41", "#a1887f"], 3, 8);
        Kit.Stroke(c, "M60 110 Q100 200 160 230 Q260 280 330 240", "#6d4c41", 40);
        const string d = "M90 180 Q140 240 200 250 Q270 262 320 230";
        // One path stroked twice, 34 wide and then 26, leaves a 4 unit outline on both sides.
        Kit.Stroke(c, d, Kit.Edge("#f48fb1"), 34);
        Kit.Stroke(c, d, "#f48fb1", 26);
        for (var i = 0; i < 6; i++)
        {
            var x = 130 + (i * 30);
            // Rings follow the sagging body in two steps: the first three run from y = 220 to 248,
            // the others from 234 to 254.
            Kit.Stroke(c, $"M{x} {232 + (i < 3 ? 0 : 14) - 12} L{x + 2} {248 + (i < 3 ? 0 : 6)}", "#e57399", 3);
        }

        Kit.Eye(c, 312, 226, 5);
        Kit.Smile(c, 318, 238, 6);
    }
}
