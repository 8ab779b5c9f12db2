/*
 * Paints the plain from the far sky to the animals in front, so the order of calls in Draw decides
 * what covers what. Each animal helper places its parts around the x and y it receives, while the
 * water hole has fixed coordinates. Draw shares one Dice with the grass, water hole and flowers,
 * but the giraffe and the acacia create their own, so their patterns neither depend on the scene's
 * random sequence nor disturb it. Giraffe and zebra markings are painted through a clip made from
 * the animal's own shape.
 */
namespace PictureGen.Scenes;

/// <summary>The African savanna: a giraffe, a lion, an acacia tree and animals at a water hole.</summary>
internal static class Savanna
{
    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(1010);
        Nature.Sky(c, 700, "#6ec6f0", "#fff4cf");
        c.Circle(820, 140, 80, c.Radial(0.5, 0.5, 0.5, new Stop(0, "#fffde7"), new Stop(0.55, "#fff176"), new Stop(1, "#ffd54f")));
        // The glow is half opaque out to 65 units, inside the sun's radius of 80, and fades to
        // nothing at 130, so it has no visible edge.
        c.Circle(820, 140, 130, c.Radial(0.5, 0.5, 0.5, new Stop(0.5, "#fff59d", 0.5), new Stop(1, "#fff59d", 0)));
        Nature.Cloud(c, 200, 90, 0.7);
        Nature.Cloud(c, 560, 190, 0.5, 0.9);
        Nature.Cloud(c, 115, 370, 0.55, 0.95);
        Nature.Bird(c, 190, 270, 0.9, "#5d4037");
        Nature.Bird(c, 225, 292, 0.7, "#5d4037");
        for (var i = 0; i < 4; i++)
        {
            // The remainder puts every second bird 16 lower, at y = 80, 96, 80, 96.
            Nature.Bird(c, 420 + (i * 36), 80 + (i % 2 * 16), 1, "#5d4037");
        }

        // Flat-topped mountain far away.
        c.Path("M420 560 L560 420 Q600 400 640 410 L690 405 L830 560 Z", c.Vertical(new Stop(0, "#b39ddb"), new Stop(1, "#d1c4e9")));
        // The snow's upper edge repeats the mountain's summit points (640, 410) and (690, 405).
        // Change both paths together, or the cap will leave the ridge.
        c.Path("M552 428 Q600 400 640 410 L690 405 L712 430 Q680 440 660 428 Q630 445 600 430 Q575 445 552 428 Z", "#ffffff");
        Nature.Hill(c, [(0, 560), (200, 530), (450, 555), (700, 520), (1024, 550)], 700, c.Vertical(new Stop(0, "#e9cf7a"), new Stop(1, "#dcb95c")));

        c.Rect(0, 600, 1024, 424, c.Vertical(new Stop(0, "#e8c766"), new Stop(1, "#c99a3a")));
        Nature.GrassTexture(c, dice, 0, 1024, 610, 1024, 1100, ["#d4a93f", "#b98a2c", "#f0d27c", "#a7c957", "#c9a03f"], 1.2);
        // The elephant and zebra are drawn small and early, which places them in the distance
        // behind the tree, giraffe and lion.
        Elephant(c, 930, 590);
        Zebra(c, 110, 612);
        WaterHole(c, dice);

        Acacia(c, 770, 620);
        Nature.Stone(c, 560, 930, 70, 30, "#b08d6a");
        Nature.Stone(c, 615, 955, 40, 18, "#a1887f");
        Giraffe(c, 300, 640);
        Lion(c, 735, 800);
        // These flowers come after the large animals, so any that land near their feet appear in
        // front.
        for (var i = 0; i < 7; i++)
        {
            Nature.Flower(c, dice.Range(30, 990), dice.Range(880, 1010), dice.Range(9, 13), dice.Pick(["#ff7043", "#ffffff", "#ba68c8", "#ffee58"]), "#8d6e63", 5);
        }

        Nature.Butterfly(c, 520, 720, 1.1, "#ff7043", "#fff59d", -10);
        Meerkat(c, 960, 900);
    }

    private static void Giraffe(SvgCanvas c, double x, double y)
    {
        var skin = "#f7c948";
        var line = "#8d5a1c";
        var patch = "#c0722a";
        // The body is kept as a list of drawing actions because it is needed twice, once to paint
        // the skin and once to build the clip for the patches. A shape added here takes part in
        // both.
        var parts = new List<Action>
        {
            () => c.Rect(x - 110, y + 30, 28, 260, skin, 12),
            () => c.Rect(x - 60, y + 40, 28, 250, skin, 12),
            () => c.Rect(x + 50, y + 40, 28, 250, skin, 12),
            () => c.Rect(x + 95, y + 30, 28, 260, skin, 12),
            () => c.Ellipse(x, y + 20, 140, 75, skin),
            () => c.Path($"M{x + 70} {y - 30} L{x + 110} {y - 390} L{x + 160} {y - 380} L{x + 145} {y + 30} Z", skin),
            () => c.Ellipse(x + 165, y - 405, 62, 38, skin, rotate: 15),
        };

        // Outlines first, then the fill, then the patches clipped to the whole animal.
        c.Path($"M{x - 135} {y + 10} Q{x - 170} {y + 80} {x - 160} {y + 160}", "none", line, 5);
        c.Ellipse(x - 160, y + 170, 8, 16, "#5d4037");
        // Horns, tail and ear are painted before the skin, so the head and body cover the ends
        // where they join.
        c.Line(x + 120, y - 420, x + 110, y - 460, line, 8);
        c.Line(x + 150, y - 425, x + 150, y - 465, line, 8);
        c.Circle(x + 110, y - 462, 9, "#5d4037");
        c.Circle(x + 150, y - 468, 9, "#5d4037");
        c.Ellipse(x + 100, y - 410, 26, 12, skin, line, 3, rotate: -30);
        foreach (var draw in parts)
        {
            draw();
        }

        // Running the same actions inside ClipPath makes the union of the shapes the visible area.
        // Only their geometry matters there, not their fill.
        var clip = c.ClipPath(() =>
        {
            foreach (var draw in parts)
            {
                draw();
            }
        });
        using (c.Group(clip: clip))
        {
            var dice = new Dice(42);
            for (var py = y - 470; py < y + 300; py += 46)
            {
                // Rows with an odd index start half a spacing, 23, to the side, so the patches do
                // not line up in columns. Above y the index is negative: 424 above gives -9, whose
                // remainder is -1, and the row moves left.
                for (var px = x - 150 + (((int)((py - y) / 46) % 2) * 23); px < x + 230; px += 46)
                {
                    // With a spacing of 46, a radius of at most 18 and a shift of at most 4, the
                    // circles around two neighbours in a row stay at least 2 apart, and skin shows
                    // between them.
                    var r = dice.Range(13, 18);
                    c.Path(PathData.Smooth(Shapes.RegularPolygon(px + dice.Range(-4, 4), py + dice.Range(-4, 4), r, 5, dice.Range(0, 70))), patch);
                }
            }

            // The pale muzzle reaches beyond the head ellipse on the right, and the clip cuts it
            // to the head's outline.
            c.Ellipse(x + 200, y - 395, 34, 26, "#f3d38a", rotate: 15);
            c.Path($"M{x + 95} {y - 380} L{x + 78} {y - 330} L{x + 92} {y - 300} L{x + 74} {y - 250} L{x + 88} {y - 210} L{x + 70} {y - 160} L{x + 84} {y - 120} L{x + 66} {y - 70} L{x + 60} {y - 380} Z", "#a0522d");
        }

        // These offsets repeat the leg positions in the parts list and must change with them. The
        // hooves are drawn after the clipped group because they end at y + 292, 2 below the legs.
        foreach (var lx in new[] { x - 110, x - 60, x + 50, x + 95 })
        {
            c.Rect(lx, y + 272, 28, 20, "#5d4037", 6);
        }

        c.Circle(x + 200, y - 405, 4, "#5d4037");
        c.Circle(x + 212, y - 395, 4, "#5d4037");
        Faces.Eye(c, x + 165, y - 420, 8);
        Faces.Cheek(c, x + 178, y - 395, 10);
        c.Path($"M{x + 195} {y - 380} Q{x + 205} {y - 374} {x + 215} {y - 382}", "none", "#5d4037", 3);
    }

    private static void Lion(SvgCanvas c, double x, double y)
    {
        var fur = "#f5b041";
        var line = "#8d4e12";
        c.Path($"M{x + 100} {y + 80} Q{x + 200} {y + 90} {x + 190} {y - 10}", "none", line, 12);
        // The narrower second stroke leaves a dark rim of 2.5 on each side. The tail starts inside
        // the body ellipse, which is painted next and hides its root.
        c.Path($"M{x + 100} {y + 80} Q{x + 200} {y + 90} {x + 190} {y - 10}", "none", fur, 7);
        c.Ellipse(x + 188, y - 22, 14, 20, "#a04000");
        c.Ellipse(x, y + 70, 115, 95, c.Radial(0.45, 0.3, 0.8, new Stop(0, "#ffd180"), new Stop(1, fur)), line, 4);
        c.Ellipse(x, y + 90, 55, 60, "#ffe0b2");
        foreach (var side in new[] { -1, 1 })
        {
            c.Ellipse(x + (side * 48), y + 158, 40, 22, fur, line, 3);
            for (var k = -1; k <= 1; k++)
            {
                // Three short lines, 12 apart around the paw's centre, separate the toes.
                c.Line(x + (side * 48) + (k * 12), y + 150, x + (side * 48) + (k * 12), y + 168, line, 2.5);
            }
        }

        for (var k = 0; k < 18; k++)
        {
            // Eighteen tufts stand 20 degrees apart on an ellipse around the head. Neighbours are
            // about 35 apart with a radius of 42, so they overlap without gaps. An even count lets
            // the two colours alternate all the way round.
            var a = k * Math.PI * 2 / 18;
            c.Circle(x + (Math.Cos(a) * 100), y - 80 + (Math.Sin(a) * 95), 42, k % 2 == 0 ? "#d35400" : "#e67e22", "#a04000", 3);
        }

        // This disc fills the hole inside the ring of tufts. The ears follow it and the face comes
        // after them, so the face covers the lower part of the ears.
        c.Circle(x, y - 80, 100, "#c75b12");
        c.Circle(x - 62, y - 150, 20, fur, line, 3);
        c.Circle(x + 62, y - 150, 20, fur, line, 3);
        c.Circle(x - 62, y - 150, 10, "#ffab91");
        c.Circle(x + 62, y - 150, 10, "#ffab91");
        c.Circle(x, y - 80, 82, c.Radial(0.45, 0.35, 0.8, new Stop(0, "#ffd180"), new Stop(1, fur)), line, 4);
        Faces.Eye(c, x - 30, y - 100, 10);
        Faces.Eye(c, x + 30, y - 100, 10);
        c.Path($"M{x - 28} {y - 124} q10 -8 20 0 M{x + 8} {y - 124} q10 -8 20 0", "none", line, 3);
        c.Ellipse(x - 22, y - 50, 28, 22, "#fff3e0");
        c.Ellipse(x + 22, y - 50, 28, 22, "#fff3e0");
        c.Path($"M{x - 16} {y - 72} L{x + 16} {y - 72} Q{x + 14} {y - 58} {x} {y - 54} Q{x - 14} {y - 58} {x - 16} {y - 72} Z", "#6d3b1a");
        c.Path($"M{x} {y - 54} L{x} {y - 42} Q{x - 14} {y - 30} {x - 26} {y - 40} M{x} {y - 42} Q{x + 14} {y - 30} {x + 26} {y - 40}", "none", line, 3.5);
        Faces.Cheek(c, x - 56, y - 62, 12);
        Faces.Cheek(c, x + 56, y - 62, 12);
        foreach (var side in new[] { -1, 1 })
        {
            c.Circle(x + (side * 30), y - 52, 2.5, line);
            c.Circle(x + (side * 40), y - 44, 2.5, line);
        }
    }

    private static void Acacia(SvgCanvas c, double x, double y)
    {
        var bark = "#6d4c41";
        // The y value is the foot of the trunk, and the crown rises about 385 above it. The three
        // branches end inside the crown ellipses, which are drawn later and hide the tips.
        c.Path($"M{x - 14} {y} Q{x - 6} {y - 120} {x - 10} {y - 200} L{x + 12} {y - 200} Q{x + 10} {y - 120} {x + 18} {y} Z", bark);
        c.Path($"M{x - 6} {y - 160} Q{x - 80} {y - 220} {x - 160} {y - 290}", "none", bark, 12);
        c.Path($"M{x + 6} {y - 170} Q{x + 80} {y - 230} {x + 170} {y - 285}", "none", bark, 12);
        c.Path($"M{x} {y - 195} L{x} {y - 300}", "none", bark, 10);
        foreach (var (dx, dy, rx, ry, col) in new (double, double, double, double, string)[]
        {
            (-150, -300, 110, 38, "#7cb342"), (150, -300, 120, 40, "#689f38"), (0, -330, 150, 45, "#8bc34a"), (-60, -350, 100, 32, "#9ccc65"), (80, -355, 100, 30, "#7cb342"),
        })
        {
            c.Ellipse(x + dx, y + dy, rx, ry, col, "#33691e", 3);
        }

        // Leaf flecks scatter relative to the tree from a separate Dice, so moving the tree keeps
        // their pattern.
        var dice = new Dice(11);
        for (var i = 0; i < 40; i++)
        {
            c.Ellipse(x + dice.Range(-240, 240), y - dice.Range(300, 370), 7, 3, "#c5e1a5", opacity: 0.8, rotate: dice.Range(-30, 30));
        }

        // A monkey hanging from the branch.
        c.Path($"M{x - 120} {y - 262} q-10 30 -4 60", "none", "#795548", 5);
        c.Circle(x - 126, y - 180, 22, "#8d6e63", "#4e342e", 2);
        c.Ellipse(x - 126, y - 174, 14, 11, "#d7ccc8");
        c.Circle(x - 148, y - 186, 8, "#d7ccc8", "#4e342e", 2);
        c.Circle(x - 104, y - 186, 8, "#d7ccc8", "#4e342e", 2);
        Faces.Eye(c, x - 133, y - 186, 3.5);
        Faces.Eye(c, x - 119, y - 186, 3.5);
        Faces.Smile(c, x - 126, y - 172, 6, "#4e342e", 2);
    }

    private static void Elephant(SvgCanvas c, double x, double y)
    {
        var gray = "#90a4ae";
        var line = "#546e7a";
        // The legs start at y, while the body reaches down to y + 30 and is drawn over them, so no
        // seam shows at the top.
        foreach (var lx in new double[] { -40, -15, 25, 48 })
        {
            c.Rect(x + lx, y, 20, 45, gray, 5, line, 2);
        }

        c.Ellipse(x, y - 10, 65, 40, gray, line, 2.5);
        c.Circle(x - 62, y - 22, 30, gray, line, 2.5);
        c.Ellipse(x - 48, y - 20, 20, 28, "#b0bec5", line, 2);
        c.Path($"M{x - 88} {y - 14} Q{x - 100} {y + 20} {x - 86} {y + 40}", "none", line, 14);
        // The trunk is stroked twice, 14 wide and then 10, which gives a curved line an outline of
        // 2 on each side.
        c.Path($"M{x - 88} {y - 14} Q{x - 100} {y + 20} {x - 86} {y + 40}", "none", gray, 10);
        c.Circle(x - 72, y - 30, 3, "#263238");
    }

    private static void Zebra(SvgCanvas c, double x, double y)
    {
        // These shapes only define the silhouette, so their black fill is not seen. The colour
        // comes from the rectangle and stripes in the group below.
        var clip = c.ClipPath(() =>
        {
            c.Ellipse(x, y, 55, 30, "#000");
            c.Path($"M{x + 35} {y - 10} L{x + 65} {y - 60} L{x + 85} {y - 50} L{x + 60} {y + 5} Z", "#000");
            c.Ellipse(x + 84, y - 62, 24, 14, "#000", rotate: 30);
            foreach (var lx in new double[] { -40, -20, 20, 38 })
            {
                c.Rect(x + lx, y + 10, 12, 50, "#000", 4);
            }
        });
        using (c.Group(clip: clip))
        {
            // The white rectangle must cover the whole silhouette, since any part outside it would
            // have no coat.
            c.Rect(x - 70, y - 90, 190, 160, "#ffffff");
            for (var k = -80; k < 130; k += 16)
            {
                c.Path($"M{x + k} {y - 90} q10 80 -4 160", "none", "#263238", 7);
            }
        }

        // Eye, mane and tail follow the clipped group because the mane and tail reach outside the
        // silhouette and would be cut off.
        c.Circle(x + 86, y - 66, 3, "#263238");
        c.Path($"M{x + 55} {y - 62} L{x + 80} {y - 82}", "none", "#263238", 6);
        c.Path($"M{x - 55} {y - 6} q-12 14 -8 30", "none", "#263238", 3);
    }

    private static void WaterHole(SvgCanvas c, Dice dice)
    {
        c.Ellipse(250, 975, 220, 55, c.Vertical(new Stop(0, "#81d4fa"), new Stop(1, "#0288d1")), "#a1887f", 6);
        for (var i = 0; i < 5; i++)
        {
            // Five ripples alternate between y = 965 and 987, each moved sideways by one value
            // from the scene's dice.
            c.Path($"M{SvgCanvas.N(120 + (i * 55) + dice.Range(-10, 10))} {965 + (i % 2 * 22)} q10 -6 20 0 t20 0", "none", "#e1f5fe", 3);
        }

        // Reeds by the water.
        for (var i = 0; i < 6; i++)
        {
            var x = 40 + (i * 14);
            c.Path($"M{x} 960 Q{x - 4} 910 {x + 4} 870", "none", "#7cb342", 4);
            // Only reeds 0, 2 and 4 carry a brown head, which starts at the height where the stem
            // ends.
            if (i % 2 == 0)
            {
                c.Rect(x - 1, 870, 8, 24, "#6d4c41", 4);
            }
        }
    }

    private static void Meerkat(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y + 40, 22, 46, "#c9a27a", "#6d4c41", 2.5);
        c.Ellipse(x, y + 50, 12, 30, "#e6d2b5");
        c.Ellipse(x, y - 18, 18, 22, "#c9a27a", "#6d4c41", 2.5);
        c.Ellipse(x - 8, y - 20, 6, 5, "#4e342e");
        c.Ellipse(x + 8, y - 20, 6, 5, "#4e342e");
        c.Circle(x - 8, y - 20, 2, "#ffffff");
        c.Circle(x + 8, y - 20, 2, "#ffffff");
        c.Circle(x, y - 6, 3, "#4e342e");
        // The arms come last so that they lie over the body and belly.
        c.Path($"M{x - 14} {y + 20} q-8 14 4 22 M{x + 14} {y + 20} q8 14 -4 22", "none", "#6d4c41", 5);
    }
}
