/*
 * Draws vector pictures of plants on an SvgCanvas the caller hands in; every method only adds
 * shapes to it and keeps nothing between calls. Shapes paint over those drawn before them, so the
 * order of the calls decides what hides what. A Kit.At block sets up a local frame with a shift, a
 * scale and a turn in degrees, and the paths inside it are written around that frame's origin
 * until the using block closes. CactusShape is the shared piece: Cactus places it here, and
 * SkyPictures.Desert places it in its own scene.
 */
namespace PictureGen.Wiki;

/// <summary>Plants, flowers and trees.</summary>
internal static class PlantPictures
{
    public static void Mimosa(SvgCanvas c)
    {
        // Feathery leaves on their stalks; the one touched folds shut.
        Kit.Box(c, 130, 320, 140, 90, "#e07b39", 14, 5);
        Kit.Box(c, 116, 306, 168, 30, "#ef8f4a", 12, 5);
        Kit.Limb(c, "M200 310 Q196 200 210 80", "#6d8b3a", 8);
        foreach (var (x, y, t, open) in new[] { (200.0, 250.0, -150.0, true), (202.0, 190.0, -30.0, true), (206.0, 130.0, -140.0, true), (208.0, 110.0, -40.0, false) })
        {
            using (Kit.At(c, x, y, 1, t))
            {
                Kit.Stroke(c, "M0 0 L140 0", "#6d8b3a", 4);
                for (var k = 0; k < 8; k++)
                {
                    // Eight pairs sit 15 apart from 24 to 24 + 7 * 15 = 129, which keeps their
                    // roots on the 140 long stalk.
                    var lx = 24 + (k * 15);
                    foreach (var side in new[] { -1, 1 })
                    {
                        // The side flips the angle, so a pair mirrors across the stalk: 70 degrees
                        // each way stands nearly square to it, 20 lies almost along it and reads
                        // as closed.
                        using (Kit.At(c, lx, 0, 1, side * (open ? 70 : 20)))
                        {
                            Kit.Shape(c, "M0 0 Q12 -8 26 0 Q12 8 0 0 Z", "#7cc95a", 2);
                        }
                    }
                }
            }
        }

        // A finger giving the touch.
        Kit.Limb(c, "M400 60 L300 90", Kid.Skin, 30);
        Kit.Stroke(c, "M280 70 L270 62 M282 100 L270 106", "#ff9f43", 4);
    }

    public static void Dandelion(SvgCanvas c)
    {
        // A seed head blowing apart, its seeds floating off on their parachutes.
        Kit.Limb(c, "M120 400 Q110 300 130 220", "#7cb342", 8);
        c.Circle(130, 210, 14, "#a1887f");
        for (var i = 0; i < 18; i++)
        {
            // 18 steps of 20 degrees close the full circle; the value is turned into radians
            // because Math.Cos and Math.Sin expect them.
            var a = i * 20 * Math.PI / 180;
            var (x, y) = (130 + (62 * Math.Cos(a)), 210 + (62 * Math.Sin(a)));
            Kit.Stroke(c, $"M130 210 L{SvgCanvas.N(x)} {SvgCanvas.N(y)}", "#ffffff", 2.5);
            c.Circle(x, y, 8, "#ffffff", opacity: 0.9);
        }

        foreach (var (x, y, t) in new[] { (250.0, 140.0, 20.0), (300.0, 90.0, 35.0), (330.0, 180.0, 10.0), (270.0, 230.0, 40.0), (360.0, 60.0, 30.0) })
        {
            using (Kit.At(c, x, y, 1, t))
            {
                Kit.Stroke(c, "M0 0 L0 26", "#ffffff", 2.5);
                c.Ellipse(0, 30, 3, 6, "#8d6e63");
                for (var k = -2; k <= 2; k++)
                {
                    Kit.Stroke(c, $"M0 0 L{k * 9} -12", "#ffffff", 2.5);
                }
            }
        }

        Kit.Stroke(c, "M190 160 Q240 130 280 150 M200 200 Q250 190 290 210", "#ffffff", 4, 0.6);
    }

    public static void Feeding(SvgCanvas c)
    {
        // Sunlight from above, water from below: a plant in its pot making its food.
        Kit.Sun(c, 320, 70, 38);
        c.Rect(0, 290, 400, 110, "#a1887f");
        Nature.Speckles(c, new Dice(51), 10, 390, 300, 390, 20, ["#8d6e63", "#bcaaa4"], 3, 7);
        Kit.Stroke(c, "M180 300 Q160 340 120 360 M190 300 Q200 350 180 390 M200 300 Q240 340 280 352", "#fff3e0", 5);
        Kit.Limb(c, "M190 300 Q186 220 196 140", "#66bb6a", 10);
        using (Kit.At(c, 190, 240, 1, -150))
        {
            Kit.Leaf(c, 100, "#66bb6a");
        }

        using (Kit.At(c, 194, 190, 1, -30))
        {
            Kit.Leaf(c, 110, "#7cc95a");
        }

        using (Kit.At(c, 196, 140, 1, -100))
        {
            Kit.Leaf(c, 70, "#8bd16b");
        }

        Kit.Drop(c, 90, 350, 10, "#81d4fa");
        Kit.Drop(c, 300, 370, 10, "#81d4fa");
        Kit.Stroke(c, "M290 110 L240 150 M270 86 L220 120", "#ffca28", 5, 0.8);
    }

    public static void TreeRings(SvgCanvas c)
    {
        // A stump cut across: bark, pale wood and the year rings.
        Kit.Shape(c, "M70 220 L70 330 Q200 380 330 330 L330 220 Z", "#8d6e63", 5);
        Kit.Stroke(c, "M110 250 L110 340 M170 260 L166 356 M250 260 L252 354 M300 240 L300 330", "#6d4c41", 4);
        // The cut face must follow the bark and its lines: they begin at y 240 to 260, and the
        // oval, reaching 284 at its lowest, covers their upper ends.
        Kit.Oval(c, 200, 220, 130, 64, "#e6c39a", 5);
        // Rings shrink by 19 across and 9.4 down, from 111 by 54.6 to 16 by 7.6; a seventh would
        // have negative radii (130 - 133 = -3). The centre creeps right by 1.5 each time, so the
        // rings crowd to that side.
        for (var k = 1; k <= 6; k++)
        {
            c.Ellipse(200 + (k * 1.5), 222, 130 - (k * 19), 64 - (k * 9.4), "none", "#c08a5a", 3);
        }

        c.Circle(206, 224, 5, "#a0673a");
        Kit.Stroke(c, "M200 220 L312 214", "#a0673a", 2, 0.5);
        using (Kit.At(c, 330, 150, 1, -40))
        {
            Kit.Leaf(c, 50, "#8bc34a");
        }
    }

    /// <summary>A saguaro with two arms and a flower, around its base at the origin.</summary>
    public static void CactusShape(SvgCanvas c)
    {
        const string skin = "#5fae4a";
        Kit.Limb(c, "M-40 -110 L-80 -110 Q-96 -110 -96 -126 L-96 -170", skin, 40);
        Kit.Limb(c, "M40 -80 L76 -80 Q92 -80 92 -96 L92 -150", skin, 36);
        Kit.Box(c, -34, -250, 68, 260, skin, 34, 5);
        Kit.Stroke(c, "M-12 -230 L-12 0 M12 -230 L12 0", "#3f8a32", 4);
        foreach (var (x, y) in new[] { (-34.0, -200.0), (34.0, -170.0), (-34.0, -60.0), (34.0, -30.0), (-96.0, -150.0), (92.0, -130.0) })
        {
            // The sign of x picks the way a spine points: -34 -200 runs to -44 -206, while 34 -170
            // runs to 44 -176.
            Kit.Stroke(c, $"M{x} {y} L{x + (x < 0 ? -10 : 10)} {y - 6}", "#ffffff", 3);
        }

        c.Path(Shapes.RoundStar(0, -254, 20, 10, 6), "#ff7fa0", "#c2185b", 2);
    }

    public static void Cactus(SvgCanvas c)
    {
        Kit.Sun(c, 320, 70, 34, "#ffb300");
        using (Kit.At(c, 190, 340, 1.05))
        {
            CactusShape(c);
        }
    }

    public static void Bamboo(SvgCanvas c)
    {
        foreach (var (x, w, col, top) in new[] { (110.0, 36.0, "#7cb342", -10.0), (200.0, 42.0, "#8bc34a", 30.0), (290.0, 34.0, "#689f38", 0.0) })
        {
            Kit.Box(c, x - (w / 2), top, w, 420, col, w / 2, 4);
            for (var y = top + 80; y < 400; y += 90)
            {
                Kit.Stroke(c, $"M{x - (w / 2)} {y} L{x + (w / 2)} {y}", Kit.Edge(col), 5);
                // The tilt depends on y modulo 3, and joints are 90 apart, so it is the same all
                // the way up one cane: y 70 gives -40 degrees, y 110 and 80 give -50.
                using (Kit.At(c, x + (w / 2), y - 4, 1, -30 - ((y % 3) * 10)))
                {
                    Kit.Leaf(c, 70, "#66bb6a", 0.3);
                }
            }
        }

        using (Kit.At(c, 250, 330, 0.32))
        {
            // The inner shift is measured in the outer frame's scaled units, so the panda's own
            // point 256 256 lands on 250 330.
            using (Kit.At(c, -256, -256))
            {
                Lobby.ContentPictures.Panda(c);
            }
        }
    }

    public static void Sunflower(SvgCanvas c)
    {
        Kit.Sun(c, 330, 70, 30);
        Kit.Limb(c, "M200 400 Q190 300 200 220", "#66bb6a", 14);
        using (Kit.At(c, 200, 300, 1, -160))
        {
            Kit.Leaf(c, 90, "#66bb6a");
        }

        using (Kit.At(c, 198, 340, 1, -20))
        {
            Kit.Leaf(c, 80, "#7cc95a");
        }

        using (Kit.At(c, 200, 160))
        {
            // 16 petals of 22.5 degrees make 360. They start 60 from the centre, so the disc of 64
            // drawn next covers their inner tips.
            for (var i = 0; i < 16; i++)
            {
                using (Kit.At(c, 0, 0, 1, i * 22.5))
                {
                    Kit.Shape(c, "M0 -60 Q20 -100 0 -130 Q-20 -100 0 -60 Z", "#ffca28", 3);
                }
            }

            Kit.Disc(c, 0, 0, 64, "#8d5a32", 5);
            Nature.Speckles(c, new Dice(55), -40, 40, -40, 40, 26, ["#6d4024", "#a0673a"], 3, 5);
            AnimalPictures.Face(c, 0, -6, 40, 7);
        }
    }

    public static void FlowerScent(SvgCanvas c)
    {
        Nature.Stem(c, 180, 200, 360, 10);
        using (Kit.At(c, 180, 360, 1, -150))
        {
            Kit.Leaf(c, 70, "#66bb6a");
        }

        Nature.Flower(c, 180, 200, 100, "#ff7fa0", "#ffd23f", 6);

        // The scent drifting up to a visiting butterfly.
        Kit.Wavy(c, 250, 140, 80, "#ba68c8", 5, 30);
        Kit.Wavy(c, 200, 110, 70, "#ba68c8", 5, 10);
        // Place, size and tilt all come from the frame, so the butterfly itself is drawn at 0 0
        // and scale 1.
        using (Kit.At(c, 320, 90, 1.8, 15))
        {
            Nature.Butterfly(c, 0, 0, 1, "#4fc3f7", "#fff59d");
        }
    }
}
