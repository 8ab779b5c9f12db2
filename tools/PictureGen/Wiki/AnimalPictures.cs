/*
 * Paints pictures of animals on a canvas, with shapes in code order so that later ones cover
 * earlier ones. Many methods open a Kit.At group that moves the origin to the animal, which keeps
 * left and right parts mirrored around x = 0; shapes outside that group use picture coordinates,
 * roughly a 400-unit square. Cow, Penguin, PolarBear and Camel take a position and a scale, and
 * the picture methods place them in a scene. Face and Legs are shared building blocks. Nothing is
 * stored between calls, so the result depends on the arguments and the helpers called.
 */
using PictureGen.Lobby;

namespace PictureGen.Wiki;

/// <summary>Land animals and birds, each drawn around its own origin so the pictures can reuse them.</summary>
internal static class AnimalPictures
{
    /// <summary>Two eyes, cheeks and a smile, centred on (x, y), eyes <paramref name="gap"/> apart.</summary>
    public static void Face(SvgCanvas c, double x, double y, double gap, double r, bool smile = true)
    {
        // Positions follow from gap and size from r, so a face scales with two numbers. For Dog
        // (centre 0, -10, gap 54, r 8) the eyes sit at x = -27 and 27.
        Kit.Eye(c, x - (gap / 2), y, r);
        Kit.Eye(c, x + (gap / 2), y, r);
        // Cheeks lie further out and lower than the eyes: for the same Dog call at x = -43.2 and
        // 43.2, y = 7.6, with radius 9.6.
        Kit.Cheek(c, x - (gap * 0.8), y + (r * 2.2), r * 1.2);
        Kit.Cheek(c, x + (gap * 0.8), y + (r * 2.2), r * 1.2);
        // Dog and Rabbit turn the smile off because they stroke their own mouth under a nose;
        // leaving it on would draw two mouths.
        if (smile)
        {
            Kit.Smile(c, x, y + (r * 2.3), r * 1.3);
        }
    }

    /// <summary>Four straight legs under a body, hoofs or paws in <paramref name="foot"/>.</summary>
    private static void Legs(SvgCanvas c, double[] xs, double top, double bottom, string fill, double width, string? foot = null)
    {
        foreach (var x in xs)
        {
            // The numbers go straight into the path text. The callers here pass whole numbers, so
            // no decimal separator, which would depend on the current culture, gets into the path.
            Kit.Limb(c, $"M{x} {top} L{x} {bottom}", fill, width);
            // The foot starts 4 units above the leg's end to hide the joint and is 2 units wider
            // on each side. For Dog's legs (width 28, bottom 360) it is 32 wide and runs from y =
            // 356 to 370. With null the leg is left bare.
            if (foot != null)
            {
                c.Rect(x - (width / 2) - 2, bottom - 4, width + 4, 14, foot, 5);
            }
        }
    }

    public static void Dog(SvgCanvas c)
    {
        const string fur = "#e8b07a";
        Kit.Shadow(c, 200, 372, 130);
        // The tail goes before the body so that the body covers its root.
        Kit.Limb(c, "M290 260 Q340 220 330 170", fur, 20);
        Kit.Oval(c, 230, 280, 100, 64, fur, 5);
        Kit.Oval(c, 230, 300, 60, 36, "#fff1dc", 0);
        // These legs go on after the body, so their tops at y = 300 show in front of the belly,
        // which reaches down to 344.
        Legs(c, [160, 200, 260, 300], 300, 360, fur, 28, "#fff1dc");
        using (Kit.At(c, 150, 180))
        {
            // The ears come before the head disc, which then hides their inner edges; swapping
            // them would lay the ears over the face.
            Kit.Oval(c, -62, -10, 28, 56, "#a0673a", 4, 20);
            Kit.Oval(c, 62, -10, 28, 56, "#a0673a", 4, -20);
            Kit.Disc(c, 0, 0, 76, fur, 5);
            Kit.Oval(c, 0, 34, 46, 36, "#fff1dc", 3);
            Face(c, 0, -10, 54, 8, smile: false);
            Kit.Oval(c, 0, 20, 14, 10, Kit.Ink, 0);
            Kit.Stroke(c, "M0 28 L0 40 Q-14 52 -24 42 M0 40 Q14 52 24 42", Kit.Ink, 4);

            // The tongue out, cooling him down.
            Kit.Shape(c, "M-12 44 L12 44 L14 80 Q0 96 -14 80 Z", "#ff7f91", 3);
            Kit.Stroke(c, "M0 50 L0 78", "#e05570", 3);
        }

        Kit.Wavy(c, 60, 130, 60, "#ffffff", 5, -20);
    }

    public static void Duck(SvgCanvas c)
    {
        // A yellow duck on the pond, drops rolling off its back.
        using (Kit.At(c, 200, 240))
        {
            // The body is laid down first, with the wing and head on top of it, so the neck needs
            // no shape of its own.
            Kit.Shape(c, "M-120 10 Q-130 -50 -60 -40 L40 -30 Q110 -60 130 -10 Q120 60 20 70 L-60 70 Q-120 60 -120 10 Z", "#ffd54f", 5);
            Kit.Shape(c, "M-40 -10 Q20 -40 70 0 Q20 20 -40 -10 Z", "#ffca28", 4);
            Kit.Disc(c, -70, -80, 50, "#ffd54f", 5);
            Kit.Shape(c, "M-120 -80 Q-160 -86 -170 -66 Q-150 -56 -116 -62 Z", "#ff8f1f", 4);
            Kit.Eye(c, -86, -92, 7);
            Kit.Cheek(c, -96, -66, 9);
        }

        // The drops are outside the duck's group, so they use picture coordinates: (250, 150) is
        // 50 right of and 90 above the duck's origin.
        Kit.Drop(c, 250, 150, 11, "#81d4fa");
        Kit.Drop(c, 300, 176, 9, "#81d4fa");
        Kit.Drop(c, 206, 170, 8, "#81d4fa");
    }

    public static void Panda(SvgCanvas c)
    {
        // Reuses the content picture, which Program draws on a 512 canvas. The inner shift of -256
        // puts its centre on the origin, so the scale works around the middle; the outer group
        // then shrinks it and moves it to (200, 214). At 0.74 it spans about 379 units, from x =
        // 10.6 to 389.4. With the shift missing, the drawing's corner would land there instead of
        // its centre.
        using (Kit.At(c, 200, 214, 0.74))
        {
            using (Kit.At(c, -256, -256))
            {
                ContentPictures.Panda(c);
            }
        }
    }

    public static void Giraffe(SvgCanvas c)
    {
        const string skin = "#f7c948";
        const string patch = "#c0722a";
        Kit.Ground(c, 350, "#9ed36a", 6);
        // The neck and head are stored as actions and nothing is drawn yet. The horns and the ear
        // below are painted first, and the loop then lays the neck and head over their lower ends.
        var body = new Action[]
        {
            () => Kit.Shape(c, "M150 360 L170 120 Q180 90 210 96 L226 110 L210 360 Z", skin, 5),
            () => Kit.Oval(c, 222, 92, 58, 34, skin, 5, 18),
        };
        Kit.Limb(c, "M190 54 L184 24", "#a0673a", 8);
        Kit.Limb(c, "M214 58 L214 26", "#a0673a", 8);
        Kit.Disc(c, 184, 22, 9, "#8d5a1c", 3);
        Kit.Disc(c, 214, 24, 9, "#8d5a1c", 3);
        Kit.Oval(c, 166, 80, 22, 10, skin, 4, -30);
        foreach (var draw in body)
        {
            draw();
        }

        // The clip repeats the neck path and the tilted head ellipse from the actions above, and
        // lets through whatever lies in either. If the body's shape changes, both copies must
        // change together, or patches will spill over the edge or stop short of it.
        using (c.Group(clip: c.ClipPath(() =>
        {
            c.Path("M150 360 L170 120 Q180 90 210 96 L226 110 L210 360 Z", "#000");
            c.Ellipse(222, 92, 58, 34, "#000", rotate: 18);
        })))
        {
            // Each entry is a centre and a size. Some patches are placed over the edge on purpose
            // for the clip to trim: the one at (176, 150) with size 12 starts near x = 164, while
            // the neck's edge there is at about 167.
            foreach (var (x, y, r) in new[] { (176.0, 150.0, 12.0), (200.0, 190.0, 13.0), (174.0, 230.0, 12.0), (196.0, 270.0, 14.0), (172.0, 312.0, 12.0), (198.0, 346.0, 12.0), (196.0, 130.0, 9.0) })
            {
                c.Path(PathData.Smooth(Shapes.RegularPolygon(x, y, r, 5, r * 3)), patch);
            }

            // The muzzle is inside the clip too, so the part that would stick out beyond the head
            // on the right is cut along the head's curve.
            c.Ellipse(262, 104, 26, 20, "#f3d38a", rotate: 18);
        }

        // Eyes, cheek and mouth come after the clipped group has closed, so they lie on top of the
        // patches and are not trimmed.
        Kit.Eye(c, 218, 80, 7);
        Kit.Cheek(c, 236, 104, 9);
        c.Circle(268, 98, 3.5, "#5d4037");
        Kit.Stroke(c, "M252 116 Q262 122 272 114", "#5d4037", 3);
        Kit.Stroke(c, "M170 120 L160 140 M168 160 L156 180 M164 200 L152 220", "#a0522d", 6);
        using (Kit.At(c, 320, 330))
        {
            Nature.Bush(c, new Dice(4), 0, 30, 60, "#66bb6a");
        }
    }

    public static void Squirrel(SvgCanvas c)
    {
        const string fur = "#e07b39";
        using (Kit.At(c, 200, 230))
        {
            // The big bushy tail curls up behind.
            Kit.Shape(c, "M40 100 Q160 90 150 -10 Q140 -120 60 -130 Q0 -130 10 -80 Q60 -90 80 -40 Q96 20 30 40 Z", fur, 5);
            // The highlight follows the tail before the body is drawn, so the body can still cover
            // the tail's lower part.
            Kit.Stroke(c, "M60 -100 Q110 -80 110 -20", ColorMath.Lighter(fur, 0.35), 10);
            Kit.Oval(c, -20, 50, 62, 72, fur, 5);
            Kit.Oval(c, -30, 62, 34, 48, "#ffe0b2", 0);
            Kit.Oval(c, -40, 118, 30, 14, fur, 4);
            Kit.Oval(c, 10, 120, 30, 14, fur, 4);
            Kit.Disc(c, -40, -40, 54, fur, 5);
            Kit.Shape(c, "M-80 -70 L-74 -116 L-54 -84 Z", fur, 4);
            Kit.Shape(c, "M-20 -84 L-6 -122 L2 -76 Z", fur, 4);
            Kit.Oval(c, -56, -18, 24, 20, "#ffe0b2", 0);
            // The face is centred on the head at x = -40, but the muzzle and nose sit at x = -56.
            // That shift of 16 makes the head look turned to the left, so move them together.
            Face(c, -40, -46, 40, 7, smile: false);
            c.Circle(-56, -24, 5, Kit.Ink);

            // An acorn held to the chest.
            Kit.Oval(c, -36, 28, 20, 24, "#c58b5a", 3);
            Kit.Shape(c, "M-58 18 Q-36 -4 -14 18 Z", "#8d5a32", 3);
            // The paws come after the acorn and its cap, so they overlap its sides and seem to
            // hold it.
            Kit.Oval(c, -64, 34, 12, 9, fur, 3);
            Kit.Oval(c, -10, 36, 12, 9, fur, 3);
        }
    }

    public static void Owl(SvgCanvas c)
    {
        SkyPictures.Moon(c, 320, 70, 40);
        // Drawn before the owl so that the claws end up in front. The branch is near y = 321 in
        // the middle, and the claws run from 320 to 332 once the group's offset of 220 is added.
        Kit.Limb(c, "M-10 330 Q200 310 410 336", "#6d4c41", 22);
        using (Kit.At(c, 200, 220))
        {
            const string feather = "#a1887f";
            Kit.Shape(c, "M-80 -40 Q-100 -120 -60 -130 L-30 -96 Q0 -108 30 -96 L60 -130 Q100 -120 80 -40 Q96 70 0 100 Q-96 70 -80 -40 Z", feather, 5);
            Kit.Oval(c, 0, 40, 50, 52, "#d7ccc8", 0);
            foreach (var (x, y) in new[] { (-20.0, 20.0), (20.0, 20.0), (0.0, 44.0), (-22.0, 64.0), (22.0, 64.0) })
            {
                // Each mark is a shallow curve 16 wide, centred on x, that starts and ends at y
                // and sags below it.
                Kit.Stroke(c, $"M{x - 8} {y} Q{x} {y + 8} {x + 8} {y}", "#8d6e63", 3);
            }

            Kit.Shape(c, "M-84 -20 Q-110 40 -70 80 Q-60 20 -84 -20 Z", "#8d6e63", 4);
            Kit.Shape(c, "M84 -20 Q110 40 70 80 Q60 20 84 -20 Z", "#8d6e63", 4);
            // The eyes are stacked from large to small: a pale disc of 30, an amber one of 17 and
            // a pupil of 9. Any other order would hide the smaller ones.
            Kit.Disc(c, -34, -54, 30, "#fff8e1", 4);
            Kit.Disc(c, 34, -54, 30, "#fff8e1", 4);
            Kit.Disc(c, -34, -54, 17, "#ffb300", 0);
            Kit.Disc(c, 34, -54, 17, "#ffb300", 0);
            c.Circle(-34, -54, 9, Kit.Ink);
            c.Circle(34, -54, 9, Kit.Ink);
            // Both glints are moved by the same (-4, -4) and not mirrored, so the light appears to
            // come from one side.
            c.Circle(-38, -58, 3.5, "#ffffff");
            c.Circle(30, -58, 3.5, "#ffffff");
            Kit.Shape(c, "M-10 -30 L10 -30 L0 -10 Z", "#ff8f1f", 3);
            Kit.Stroke(c, "M-20 100 L-20 112 M-8 100 L-8 112 M8 100 L8 112 M20 100 L20 112", "#ff8f1f", 6);
        }
    }

    public static void Peacock(SvgCanvas c)
    {
        // The tail spread wide as a fan of eyes behind a blue body.
        for (var i = 0; i < 13; i++)
        {
            // Thirteen feathers from 200 to 340.4 degrees, turned into radians. On the canvas y
            // grows downwards, so 270 degrees points straight up and the fan opens almost evenly
            // around it.
            var a = (200 + (i * 11.7)) * Math.PI / 180;
            // The feather tips lie on a circle of radius 150 around (200, 250). For i = 0 that
            // gives about (59, 199), and for i = 12 about (341, 200).
            var (x, y) = (200 + (150 * Math.Cos(a)), 250 + (150 * Math.Sin(a)));
            // The tips have fractions, and plain interpolation would follow the current culture,
            // where a decimal comma would split one number into two in a path. They are formatted
            // by SvgCanvas.N instead.
            Kit.Stroke(c, $"M200 250 L{SvgCanvas.N(x)} {SvgCanvas.N(y)}", "#2e7d32", 5);
            // Adding 90 degrees lines up the oval's long side with its spoke: the topmost feather,
            // near 270, turns by about 360 and so stands upright.
            Kit.Oval(c, x, y, 30, 40, "#43a047", 3, (a * 180 / Math.PI) + 90);
            Kit.Oval(c, x, y, 16, 22, "#26c6da", 0, (a * 180 / Math.PI) + 90);
            c.Circle(x, y, 9, "#283593");
        }

        // The body follows the fan and covers the point where the spokes meet.
        Kit.Shape(c, "M170 360 Q150 280 180 230 Q190 200 200 170 Q214 200 222 230 Q250 280 230 360 Z", "#1e88e5", 5);
        Kit.Disc(c, 200, 150, 26, "#1e88e5", 4);
        Kit.Eye(c, 206, 146, 5);
        Kit.Shape(c, "M222 150 L242 156 L222 162 Z", "#ffb300", 3);
        // The crest feathers start from one point at (200, 126) and spread to three tips, each
        // capped by a small disc drawn after its stroke.
        foreach (var x in new[] { 186.0, 200.0, 214.0 })
        {
            Kit.Stroke(c, $"M200 126 L{x} 104", "#1e88e5", 3);
            Kit.Disc(c, x, 102, 5, "#26c6da", 2);
        }

        Kit.Stroke(c, "M186 360 L186 390 M214 360 L214 390", "#8d6e63", 6);
    }

    public static void Dinosaur(SvgCanvas c)
    {
        const string skin = "#8bc34a";
        Kit.Ground(c, 340, "#c5e1a5", 6);
        // The bush is painted early so that the animal stands in front of it.
        Nature.Bush(c, new Dice(5), 60, 350, 50, "#43a047");

        // A long-necked plant eater with spots along its back.
        Kit.Shape(c, "M40 300 Q120 290 150 250 Q170 200 230 196 Q300 194 320 240 Q330 200 300 150 Q280 110 290 70 Q296 40 330 44 Q360 50 356 80 Q350 100 330 100 Q320 150 350 210 Q380 270 330 300 Z", skin, 5);
        // The legs start at y = 280, inside the body, and are painted over it, which hides the
        // need for an exact joint.
        Legs(c, [180, 220, 280, 310], 280, 350, skin, 30, "#689f38");
        Kit.Oval(c, 250, 270, 70, 26, "#dcedc8", 0);
        // Centre and radius of the spots: three along the back and two smaller ones up the neck.
        // There is no clip here, so a spot has to be placed fully inside the outline.
        foreach (var (x, y, r) in new[] { (210.0, 220.0, 10.0), (250.0, 214.0, 12.0), (290.0, 224.0, 9.0), (318.0, 150.0, 7.0), (310.0, 110.0, 6.0) })
        {
            c.Circle(x, y, r, "#689f38");
        }

        Kit.Eye(c, 334, 64, 6);
        Kit.Cheek(c, 346, 82, 7);
        Kit.Smile(c, 346, 84, 6);
    }

    public static void TRex(SvgCanvas c)
    {
        const string skin = "#66bb6a";
        Kit.Ground(c, 350, "#d7ccc8", 6);
        using (Kit.At(c, 200, 230))
        {
            // Body and tail are one shape. Legs and head are painted on top, so their joints with
            // the body need no exact fit.
            Kit.Shape(c, "M-40 40 Q-120 60 -190 100 Q-110 40 -80 -10 Q-60 -60 0 -60 Q60 -60 70 0 Q80 60 40 100 Z", skin, 5);
            Kit.Limb(c, "M-10 80 L-24 128", skin, 34);
            Kit.Limb(c, "M34 80 L40 128", skin, 34);
            Kit.Oval(c, -28, 134, 26, 10, "#388e3c", 3);
            Kit.Oval(c, 40, 134, 26, 10, "#388e3c", 3);
            Kit.Shape(c, "M-20 -60 Q-40 -150 40 -160 Q130 -170 140 -120 Q146 -90 110 -84 L60 -80 Q40 -60 20 -50 Z", skin, 5);
            Kit.Shape(c, "M60 -84 L138 -92 Q130 -70 100 -66 Q70 -64 60 -84 Z", "#c8e6c9", 3);
            // Each tooth is a triangle 12 wide that points down from about y = -88 to -76. The
            // last one starts at 126 and ends at 138, the front tip of the pale jaw, so the teeth
            // must come after the jaw and stay within it.
            foreach (var x in new[] { 74.0, 92.0, 110.0, 126.0 })
            {
                c.Path($"M{x} -88 L{x + 6} -76 L{x + 12} -89 Z", "#ffffff", "#9e9e9e", 1.5);
            }

            Kit.Eye(c, 40, -128, 9);
            Kit.Stroke(c, "M28 -146 L56 -140", "#2e7d32", 6);
            // The arm comes late because it lies across the chest; drawn before the body it would
            // vanish.
            Kit.Limb(c, "M50 -14 L78 4 L86 -4", skin, 10);
            foreach (var (x, y) in new[] { (-30.0, -20.0), (-60.0, 20.0), (0.0, 10.0) })
            {
                c.Circle(x, y, 9, "#43a047");
            }
        }
    }

    public static void CatEyes(SvgCanvas c)
    {
        // A dark cat at night: only its glowing eyes stand out.
        using (Kit.At(c, 200, 220))
        {
            const string fur = "#37474f";
            Kit.Shape(c, "M-110 -40 L-100 -150 L-40 -96 Q0 -110 40 -96 L100 -150 L110 -40 Q130 70 0 96 Q-130 70 -110 -40 Z", fur, 5);
            Kit.Shape(c, "M-94 -60 L-92 -120 L-56 -90 Z", "#f48fb1", 0);
            Kit.Shape(c, "M94 -60 L92 -120 L56 -90 Z", "#f48fb1", 0);
            // One pass per eye, from back to front: a faint halo, the bright eye, a tall narrow
            // pupil, then the glint.
            foreach (var x in new[] { -46.0, 46.0 })
            {
                c.Circle(x, -14, 44, "#fff59d", opacity: 0.35);
                Kit.Oval(c, x, -14, 30, 26, "#d4f542", 3);
                Kit.Oval(c, x, -14, 7, 22, Kit.Ink, 0);
                // Subtracting 10 for both eyes puts the glint on the left of each, as one light
                // would. Multiplying by the side would mirror it.
                c.Circle(x - 10, -24, 5, "#ffffff");
            }

            c.Path("M-10 22 L10 22 L0 34 Z", "#f48fb1");
            Kit.Stroke(c, "M-60 36 L-130 26 M-60 46 L-130 52 M60 36 L130 26 M60 46 L130 52", "#90a4ae", 3);
        }

        SkyPictures.Moon(c, 330, 60, 30);
    }

    public static void Rooster(SvgCanvas c)
    {
        // The disc reaches from y = 230 to 370, and the ground painted next from y = 300 covers
        // its lower part, leaving a half-risen sun.
        Kit.Disc(c, 80, 300, 70, "#ffb74d", 0);
        Kit.Ground(c, 300, "#9ed36a", 8);
        using (Kit.At(c, 220, 220))
        {
            // Tail feathers, body, wing, head with comb and wattle, crowing.
            string[] tail = ["#2e7d32", "#1565c0", "#43a047"];
            for (var i = 0; i < 3; i++)
            {
                // The feathers share a start at (40, 0) and an end at (60, 30), both hidden under
                // the body drawn next. Each step of i lowers the tip by 40 and pulls it in by 10:
                // (150, -30), (140, 10), (130, 50). The loop count has to match the number of
                // colours in the array above.
                Kit.Shape(c, $"M40 0 Q{110 + (i * 10)} {-110 + (i * 40)} {150 - (i * 10)} {-30 + (i * 40)} Q100 {-20 + (i * 20)} 60 30 Z", tail[i], 4);
            }

            Kit.Oval(c, 0, 20, 80, 66, "#ffffff", 5);
            Kit.Shape(c, "M-30 10 Q20 -10 50 20 Q20 60 -30 10 Z", "#ffe0b2", 3);
            Kit.Limb(c, "M-20 80 L-20 118", "#ff8f1f", 8);
            Kit.Limb(c, "M20 80 L20 118", "#ff8f1f", 8);
            // The neck and head lie over the body, and the comb, beak and wattle follow so that
            // they sit in front of the head.
            Kit.Shape(c, "M-70 -20 Q-90 -70 -60 -100 Q-40 -110 -30 -90 Q-20 -50 -20 -10 Z", "#ffffff", 5);
            Kit.Shape(c, "M-70 -110 Q-74 -132 -60 -130 Q-56 -146 -42 -136 Q-30 -142 -30 -126 Q-22 -118 -36 -104 Z", "#e53935", 3);
            Kit.Shape(c, "M-86 -86 L-122 -96 L-88 -70 Z", "#ffb300", 3);
            Kit.Shape(c, "M-80 -68 Q-88 -50 -74 -46 Q-66 -56 -70 -68 Z", "#e53935", 3);
            Kit.Eye(c, -58, -88, 6);
        }

        // The crowing lines are in picture coordinates, to the left of the beak, whose tip falls
        // at (98, 124) after the group's offset.
        Kit.Stroke(c, "M70 110 Q50 120 56 140 M70 84 Q30 100 40 150", "#ff7043", 5, 0.8);
    }

    /// <summary>
    /// Draws a head centred near (x, y), and s scales outlines and distances alike. The ears reach
    /// about 90 units to each side before scaling, so a caller must leave that much room.
    /// </summary>
    public static void Cow(SvgCanvas c, double x, double y, double s)
    {
        using (Kit.At(c, x, y, s))
        {
            // Ears and horns come before the head, which covers their inner ends.
            Kit.Oval(c, -66, -66, 26, 14, "#ffffff", 4, -20);
            Kit.Oval(c, 66, -66, 26, 14, "#ffffff", 4, 20);
            Kit.Shape(c, "M-40 -84 Q-50 -104 -34 -110 Q-30 -96 -26 -86 Z", "#fff3e0", 3);
            Kit.Shape(c, "M40 -84 Q50 -104 34 -110 Q30 -96 26 -86 Z", "#fff3e0", 3);
            Kit.Shape(c, "M-56 -50 Q-60 -96 0 -96 Q60 -96 56 -50 Q64 20 0 30 Q-64 20 -56 -50 Z", "#ffffff", 5);
            // The brown patch has no outline and no clip, so its curve has to stay inside the
            // head's own outline.
            c.Path("M14 -94 Q50 -90 52 -56 Q30 -52 20 -70 Q8 -80 14 -94 Z", "#5d4037");
            Kit.Oval(c, 0, 14, 46, 28, "#f8bbd0", 4);
            c.Ellipse(-16, 14, 6, 8, "#ad6f82");
            c.Ellipse(16, 14, 6, 8, "#ad6f82");
            Kit.Eye(c, -24, -46, 8);
            Kit.Eye(c, 24, -46, 8);
        }
    }

    public static void Milk(SvgCanvas c)
    {
        // At scale 1.3 the ears stretch to roughly x = 260, where the carton's left side begins.
        // The cow comes first, so the carton stands in front wherever they meet.
        Cow(c, 140, 200, 1.3);
        using (Kit.At(c, 300, 260))
        {
            Kit.Shape(c, "M-40 -40 L-30 -90 L30 -90 L40 -40 L40 100 Q0 110 -40 100 Z", "#ffffff", 5);
            Kit.Box(c, -34, -112, 68, 26, "#42a5f5", 8, 4);
            Kit.Box(c, -40, 0, 80, 56, "#42a5f5", 6, 4);
            Kit.Oval(c, -10, 26, 12, 9, "#ffffff", 0);
            Kit.Oval(c, 14, 30, 9, 7, "#ffffff", 0);
            Kit.Shine(c, -24, -40, 6, 24, 0, 0.8);
        }
    }

    public static void Elephant(SvgCanvas c)
    {
        const string skin = "#90a4ae";
        Kit.Shadow(c, 200, 362, 140);
        using (Kit.At(c, 210, 240))
        {
            Kit.Oval(c, 30, 0, 130, 90, skin, 5);
            // The legs overlap the body, which ends at y = 90, by starting at 60. Their feet end
            // at 126, which the group's offset turns into 366, close to the shadow at 362.
            Legs(c, [-60, -16, 64, 110], 60, 116, skin, 40, "#eceff1");
            Kit.Limb(c, "M152 -10 Q170 20 162 50", skin, 8);
            // The head covers the front of the body, and the ear, its pink inside and the trunk
            // are then laid on the head in that order.
            Kit.Disc(c, -80, -50, 74, skin, 5);
            Kit.Shape(c, "M-60 -100 Q10 -130 20 -40 Q14 30 -50 16 Z", "#b0bec5", 5);
            Kit.Shape(c, "M-48 -86 Q0 -100 6 -40 Q0 8 -42 4 Z", "#f8bbd0", 0);
            Kit.Limb(c, "M-130 -20 Q-150 40 -130 90 Q-120 110 -104 96", skin, 30);
            Kit.Eye(c, -104, -64, 8);
            Kit.Cheek(c, -120, -34, 10);
            // The tusk is last so that it shows in front of the trunk's root.
            Kit.Shape(c, "M-120 0 Q-116 16 -100 16 L-104 4 Z", "#ffffff", 3);
        }
    }

    public static void Tiger(SvgCanvas c)
    {
        const string fur = "#ff9f1c";
        using (Kit.At(c, 200, 210))
        {
            Kit.Disc(c, -96, -104, 34, fur, 5);
            Kit.Disc(c, 96, -104, 34, fur, 5);
            Kit.Disc(c, -96, -104, 18, "#fff3e0", 0);
            Kit.Disc(c, 96, -104, 18, "#fff3e0", 0);
            Kit.Oval(c, 0, 0, 140, 124, fur, 5);
            // The clip is the same ellipse as the head drawn just above; change both together. It
            // lets the stripes begin outside the head and still end neatly on its edge.
            using (c.Group(clip: c.ClipPath(() => c.Ellipse(0, 0, 140, 124, "#000"))))
            {
                // The side factor mirrors x while y stays the same, so both cheeks get matching
                // stripes.
                foreach (var side in new[] { -1, 1 })
                {
                    for (var k = 0; k < 3; k++)
                    {
                        var y = -30 + (k * 30);
                        // The stripes start at 150, beyond the head's half-width of 140, and the
                        // clip trims them. With k from 0 to 2 they begin at y = -30, 0 and 30 and
                        // taper towards x = 90.
                        c.Path($"M{side * 150} {y} Q{side * 110} {y + 6} {side * 90} {y + 16} Q{side * 114} {y + 18} {side * 150} {y + 20} Z", Kit.Ink);
                    }
                }

                c.Path("M-30 -124 Q0 -80 30 -124 Z M-14 -124 Q0 -94 14 -124", Kit.Ink);
                c.Path("M-50 -112 Q-40 -84 -22 -100 Z M50 -112 Q40 -84 22 -100 Z", Kit.Ink);
            }

            // The pale muzzle is drawn after the clipped group, so it covers any stripe ends that
            // reach it.
            Kit.Oval(c, -44, 50, 54, 44, "#fff3e0", 0);
            Kit.Oval(c, 44, 50, 54, 44, "#fff3e0", 0);
            Kit.Eye(c, -48, -20, 11);
            Kit.Eye(c, 48, -20, 11);
            Kit.Shape(c, "M-18 20 L18 20 L0 40 Z", "#e57373", 3);
            Kit.Stroke(c, "M0 40 L0 54 Q-18 70 -32 58 M0 54 Q18 70 32 58", Kit.Ink, 4);
            Kit.Stroke(c, "M-80 50 L-140 40 M-80 64 L-140 70 M80 50 L140 40 M80 64 L140 70", Kit.Ink, 3);
        }
    }

    public static void Kangaroo(SvgCanvas c)
    {
        const string fur = "#c8864a";
        Kit.Shadow(c, 200, 370, 130);
        using (Kit.At(c, 200, 230))
        {
            // The tail is laid down before the body so that its root stays hidden.
            Kit.Limb(c, "M30 100 Q120 130 170 110", fur, 26);
            Kit.Shape(c, "M-60 110 Q-90 20 -40 -40 Q0 -70 40 -30 Q80 40 50 120 Q0 140 -60 110 Z", fur, 5);
            Kit.Oval(c, -60, 132, 56, 16, fur, 4);
            Kit.Oval(c, 40, 134, 40, 14, fur, 4);

            // The pouch with the joey peeping out.
            Kit.Shape(c, "M-46 40 Q0 30 34 40 Q40 96 -6 100 Q-48 96 -46 40 Z", "#e0a96d", 4);
            // The joey is placed between two pouch shapes: the whole pouch is already behind it,
            // and the flap still to come goes in front.
            Kit.Disc(c, -6, 30, 22, fur, 4);
            Kit.Oval(c, -18, 6, 6, 14, fur, 3, -15);
            Kit.Oval(c, 6, 6, 6, 14, fur, 3, 15);
            Kit.Eye(c, -12, 28, 4);
            Kit.Eye(c, 2, 28, 4);
            // Covers the joey's lower part. Its top edge dips to y = 45 in the middle, while the
            // joey's head runs from 8 to 52, so the face stays clear and the chin disappears into
            // the pouch.
            Kit.Shape(c, "M-46 40 Q0 50 34 40 Q30 56 -6 58 Q-44 56 -46 40 Z", "#e0a96d", 3);
            Kit.Limb(c, "M-20 -20 Q-50 10 -40 24", fur, 14);
            Kit.Limb(c, "M20 -20 Q40 10 30 24", fur, 14);
            // The head is drawn after the arms and body, closing the neck without a separate
            // shape.
            Kit.Shape(c, "M-40 -70 Q-40 -130 10 -126 Q60 -120 56 -80 Q48 -50 0 -50 Q-40 -50 -40 -70 Z", fur, 5);
            Kit.Oval(c, -30, -150, 12, 30, fur, 4, -15);
            Kit.Oval(c, 4, -154, 12, 30, fur, 4, 10);
            Kit.Eye(c, 0, -100, 7);
            c.Circle(50, -90, 6, Kit.Ink);
            Kit.Cheek(c, 16, -76, 8);
        }
    }

    public static void Hibernate(SvgCanvas c)
    {
        // A bear curled up asleep in its den under the snow.
        Kit.Shape(c, "M-10 400 L-10 200 Q60 70 200 70 Q340 70 410 200 L410 400 Z", "#8d6e63", 5);
        // The snow goes over the top of the hill, and its lower edge follows the hill's curve a
        // little below it, so no brown shows above the snow.
        Kit.Shape(c, "M-10 210 Q60 60 200 60 Q340 60 410 210 L410 180 Q330 30 200 30 Q70 30 -10 180 Z", "#ffffff", 4);
        // The dark opening must come before the bear, or it would paint over it.
        Kit.Shape(c, "M60 400 Q60 150 200 150 Q340 150 340 400 Z", "#4e342e", 4);
        using (Kit.At(c, 200, 310))
        {
            const string fur = "#a0673a";
            Kit.Oval(c, 20, 10, 110, 60, fur, 5);
            // The head lies on the body, with ears, muzzle and closed eyes on top. Its centre ends
            // up at (126, 300) in the picture.
            Kit.Disc(c, -74, -10, 50, fur, 5);
            Kit.Disc(c, -100, -50, 16, fur, 4);
            Kit.Disc(c, -50, -56, 16, fur, 4);
            Kit.Oval(c, -90, 6, 22, 16, "#d7a574", 0);
            c.Circle(-100, 0, 5, Kit.Ink);
            Kit.ClosedEye(c, -86, -20, 7);
            Kit.ClosedEye(c, -56, -20, 7);
            Kit.Oval(c, -40, 48, 30, 14, fur, 4);
        }

        Kit.Zzz(c, 250, 210, 1, "#fff8dc");
    }

    public static void Ostrich(SvgCanvas c)
    {
        Kit.Ground(c, 350, "#f2c46d", 6);
        using (Kit.At(c, 200, 220))
        {
            // The legs come first so that the feathered body hides their upper ends at y = 40.
            Kit.Limb(c, "M-30 40 L-40 150", "#f8bbd0", 10);
            Kit.Limb(c, "M20 40 L30 150", "#f8bbd0", 10);
            Kit.Oval(c, -48, 152, 16, 7, "#f48fb1", 3);
            Kit.Oval(c, 40, 152, 16, 7, "#f48fb1", 3);
            Kit.Shape(c, "M-110 0 Q-120 -70 -30 -70 Q70 -70 90 -10 Q100 50 0 60 Q-100 60 -110 0 Z", "#4e342e", 5);
            // Three white plumes fan out over the rear edge of the body; being drawn after it,
            // they show in full.
            foreach (var (x, y) in new[] { (-96.0, -24.0), (-106.0, 4.0), (-92.0, 30.0) })
            {
                Kit.Oval(c, x, y, 28, 15, "#ffffff", 3, -20);
            }

            // The neck begins inside the body and the head then covers its top, so both joints are
            // hidden.
            Kit.Limb(c, "M60 -40 Q70 -120 50 -170", "#f8bbd0", 16);
            Kit.Oval(c, 56, -180, 26, 20, "#f8bbd0", 4);
            Kit.Shape(c, "M76 -184 L110 -176 L76 -168 Z", "#ffb74d", 3);
            Kit.Eye(c, 60, -186, 6);
        }
    }

    public static void Geese(SvgCanvas c)
    {
        // Birds flying south in a V.
        foreach (var (x, y, s) in new[] { (200.0, 120.0, 1.4), (150.0, 170.0, 1.2), (250.0, 170.0, 1.2), (100.0, 220.0, 1.0), (300.0, 220.0, 1.0), (56.0, 266.0, 0.85), (344.0, 266.0, 0.85) })
        {
            // The leader at (200, 120) has scale 1.4 and the birds shrink in mirrored pairs around
            // x = 200, down to 0.85. The shrinking sizes give depth to the V, so a new pair should
            // continue both the spacing and the scale.
            using (Kit.At(c, x, y, s))
            {
                Kit.Shape(c, "M-40 -6 Q-20 -30 0 -4 Q20 -30 40 -6 Q20 -14 0 6 Q-20 -14 -40 -6 Z", "#5d4037", 3);
                Kit.Oval(c, 0, 2, 10, 7, "#8d6e63", 2);
                c.Path("M0 -2 L0 -12 L4 -4 Z", "#ff8f1f");
            }
        }

        Kit.Sun(c, 340, 70, 26);
        Kit.Ground(c, 340, "#9ed36a", 8);
    }

    /// <summary>
    /// The origin is near the middle of the body. Before scaling, the feet reach 144 below it and
    /// the head 100 above, which a caller needs to know to stand the bird on something.
    /// </summary>
    public static void Penguin(SvgCanvas c, double x, double y, double s)
    {
        using (Kit.At(c, x, y, s))
        {
            // Feet and flippers come first, and the body then hides their inner ends.
            Kit.Oval(c, -40, 130, 34, 14, "#ff8f1f", 4);
            Kit.Oval(c, 40, 130, 34, 14, "#ff8f1f", 4);
            Kit.Shape(c, "M-96 30 Q-130 90 -90 110 Q-80 70 -80 40 Z", "#263238", 4);
            Kit.Shape(c, "M96 30 Q130 90 90 110 Q80 70 80 40 Z", "#263238", 4);
            Kit.Oval(c, 0, 20, 96, 120, "#263238", 5);
            // One white shape gives both belly and face: its top edge dips between the eyes. Eyes,
            // cheeks and beak have to follow it.
            Kit.Shape(c, "M-70 0 Q-80 -80 -30 -76 Q0 -60 30 -76 Q80 -80 70 0 Q80 110 0 126 Q-80 110 -70 0 Z", "#ffffff", 0);
            Kit.Eye(c, -30, -50, 9);
            Kit.Eye(c, 30, -50, 9);
            Kit.Cheek(c, -48, -20, 11);
            Kit.Cheek(c, 48, -20, 11);
            Kit.Shape(c, "M-18 -30 L18 -30 L0 -6 Z", "#ff8f1f", 3);
        }
    }

    public static void PenguinPicture(SvgCanvas c)
    {
        Kit.Shape(c, "M230 330 L290 230 L340 260 L380 200 L420 330 Z", "#e1f5fe", 4);
        Penguin(c, 170, 220, 1);
        // The small one is the same drawing at 0.45. Its feet end near y = 345 against 364 for the
        // large one, so it appears to stand a little further back.
        Penguin(c, 310, 280, 0.45);
    }

    public static void Hedgehog(SvgCanvas c)
    {
        Kit.Ground(c, 320, "#9ed36a", 6);
        using (Kit.At(c, 200, 250))
        {
            // Spines all over the back, a soft face in front.
            var spikes = new PathData().M(-130, 60);
            // Seventeen points make nine tips and eight notches. Starting and ending on an even i
            // puts a tip at both ends of the back.
            for (var i = 0; i <= 16; i++)
            {
                // Runs from 180 to 360 degrees, the upper half of a circle on a canvas whose y
                // grows downwards.
                var a = (180 + (i * 11.25)) * Math.PI / 180;
                var r = i % 2 == 0 ? 150 : 116;
                // The points lie around (10, 60), flattened to 0.9 in height: i = 0 gives (-140,
                // 60), i = 8 the top tip at (10, -75) and i = 16 (160, 60). L is called for its
                // effect on spikes, and the closing Z later draws the flat underside.
                spikes.L(10 + (r * Math.Cos(a)), 60 + (r * 0.9 * Math.Sin(a)));
            }

            Kit.Shape(c, spikes.Z().ToString(), "#6d4c41", 5);
            // The face is painted over the front spines, which is what makes them end behind it.
            Kit.Shape(c, "M-130 60 Q-140 -20 -80 -30 Q-20 -20 -10 60 Z", "#e6c39a", 4);
            Kit.Shape(c, "M-126 10 L-170 34 Q-160 50 -130 48 Z", "#e6c39a", 4);
            c.Circle(-170, 34, 8, Kit.Ink);
            Kit.Eye(c, -104, 8, 7);
            Kit.Cheek(c, -92, 32, 9);
            Kit.Oval(c, -60, 66, 20, 10, "#e6c39a", 3);
            Kit.Oval(c, 60, 66, 20, 10, "#e6c39a", 3);
        }

        Kit.Oval(c, 300, 140, 24, 20, "#ef5350", 3);
        Kit.Stroke(c, "M300 120 L304 108", "#6d4c41", 4);
    }

    public static void Woodpecker(SvgCanvas c)
    {
        // The trunk starts at -10 and is 420 high, so its top and bottom outlines fall outside the
        // picture and the tree seems to go on.
        Kit.Box(c, 40, -10, 100, 420, "#8d6e63", 0, 5);
        Kit.Stroke(c, "M70 40 Q60 120 74 200 M110 250 Q100 320 116 400", "#6d4c41", 5);
        // The hole is placed for the beak: the tip at (-100, -54) in the bird's group lands on
        // (130, 146), inside this oval. Moving the bird means moving the hole and the tapping
        // lines as well.
        Kit.Oval(c, 138, 150, 10, 14, "#4e342e", 2);
        using (Kit.At(c, 230, 200))
        {
            Kit.Shape(c, "M-30 40 Q-40 140 -70 170 L-50 172 Q-10 130 10 60 Z", "#263238", 4);
            Kit.Oval(c, 0, 30, 50, 80, "#263238", 5, 10);
            Kit.Oval(c, 10, 40, 28, 56, "#ffffff", 0, 10);
            Kit.Disc(c, -10, -60, 44, "#ffffff", 5);
            Kit.Shape(c, "M-50 -70 Q-40 -110 0 -104 Q30 -100 34 -80 Q0 -90 -50 -70 Z", "#e53935", 3);
            Kit.Shape(c, "M-48 -60 L-100 -54 L-48 -44 Z", "#757575", 3);
            Kit.Eye(c, -20, -62, 6);
            Kit.Stroke(c, "M-10 -40 Q10 -30 30 -40", "#263238", 6);
        }

        Kit.Stroke(c, "M150 120 L170 110 M150 140 L174 140 M150 160 L170 170", "#ffb300", 5);
    }

    public static void Chameleon(SvgCanvas c)
    {
        Kit.Limb(c, "M-10 300 Q200 270 410 290", "#8d6e63", 18);
        using (Kit.At(c, 200, 220))
        {
            const string skin = "#7cb342";
            // The tail is stroked twice along the same path, 30 wide in the edge colour and then
            // 22 in the skin colour, which leaves an outline of 4 units on each side. Both path
            // texts must stay identical. The body follows and covers the tail's root.
            Kit.Stroke(c, "M100 20 Q160 40 150 90 Q140 120 110 110 Q90 100 110 80 Q130 80 124 94", Kit.Edge(skin), 30);
            Kit.Stroke(c, "M100 20 Q160 40 150 90 Q140 120 110 110 Q90 100 110 80 Q130 80 124 94", skin, 22);
            Kit.Shape(c, "M-140 0 Q-120 -70 -20 -70 Q80 -70 110 10 Q80 50 0 50 Q-100 50 -140 0 Z", skin, 5);
            Kit.Stroke(c, "M-80 -56 L-60 -40 L-40 -60 L-20 -40 L0 -62 L20 -40 L40 -58", "#c0ca33", 5);
            foreach (var (x, y, col) in new[] { (-30.0, 10.0, "#ffca28"), (10.0, -10.0, "#ff7043"), (50.0, 14.0, "#ffca28") })
            {
                c.Circle(x, y, 10, col, opacity: 0.85);
            }

            // The feet end at y = 70, or 290 in the picture, which sets them on the branch drawn
            // at the start.
            Kit.Limb(c, "M-60 40 L-70 70", skin, 14);
            Kit.Limb(c, "M40 40 L50 70", skin, 14);
            Kit.Disc(c, -110, -16, 22, "#aed581", 4);
            c.Circle(-114, -18, 9, Kit.Ink);
            c.Circle(-117, -21, 3, "#ffffff");
            Kit.Stroke(c, "M-140 8 Q-120 16 -100 10", Kit.Edge(skin), 4);
        }
    }

    public static void Zebra(SvgCanvas c)
    {
        Kit.Shadow(c, 200, 364, 130);
        using (Kit.At(c, 210, 230))
        {
            // Stored and not yet drawn, so that the legs can be painted first and the body then
            // covers their tops. Neck comes after body and head after neck.
            var outline = new Action[]
            {
                () => Kit.Oval(c, 10, 0, 110, 64, "#ffffff", 5),
                () => Kit.Shape(c, "M-70 -20 L-110 -130 Q-120 -150 -100 -156 L-60 -150 L-40 -30 Z", "#ffffff", 5),
                () => Kit.Oval(c, -130, -130, 30, 46, "#ffffff", 5, 40),
            };
            Legs(c, [-60, -24, 50, 86], 40, 130, "#ffffff", 22, Kit.Ink);
            foreach (var draw in outline)
            {
                draw();
            }

            // The clip repeats the body and neck but leaves out the head, which therefore stays
            // free of stripes. Changes to those two shapes above must be copied here.
            using (c.Group(clip: c.ClipPath(() =>
            {
                c.Ellipse(10, 0, 110, 64, "#000");
                c.Path("M-70 -20 L-110 -130 Q-120 -150 -100 -156 L-60 -150 L-40 -30 Z", "#000");
            })))
            {

                // Seven bands, from x = -90 to 90 in steps of 30. Each is 12 wide and bows to the
                // right, and the clip cuts it to the belly's curve.
                for (var x = -90; x < 120; x += 30)
                {
                    c.Path($"M{x} -70 Q{x + 14} 0 {x} 70 L{x + 12} 70 Q{x + 26} 0 {x + 12} -70 Z", Kit.Ink);
                }

                // Five slanted bands for the neck, starting at y = -150 and ending with -38; the
                // right end of each is 10 lower than the left.
                for (var y = -150; y < -20; y += 28)
                {
                    c.Path($"M-130 {y} L-40 {y + 10} L-40 {y + 22} L-130 {y + 12} Z", Kit.Ink);
                }
            }

            // The mane is drawn after the stripes and outside the clip, so it can stand out beyond
            // the neck.
            Kit.Shape(c, "M-108 -160 L-60 -150 L-44 -40 L-56 -40 L-70 -146 Z", Kit.Ink, 2);
            Kit.Oval(c, -150, -104, 16, 14, "#90a4ae", 0, 40);
            Kit.Eye(c, -126, -140, 6);
            Kit.Oval(c, -110, -176, 8, 16, "#ffffff", 3, 10);
            Kit.Limb(c, "M120 -10 Q140 30 130 60", Kit.Ink, 6);
        }
    }

    public static void Rabbit(SvgCanvas c)
    {
        using (Kit.At(c, 200, 240))
        {
            Kit.Oval(c, -36, -130, 22, 80, "#ffffff", 5, -10);
            Kit.Oval(c, 36, -130, 22, 80, "#ffffff", 5, 10);
            // The pink insides are narrower copies with the same centre and tilt as the outer
            // ears. The head comes later and hides the lower ends of both.
            Kit.Oval(c, -36, -130, 10, 62, "#f8bbd0", 0, -10);
            Kit.Oval(c, 36, -130, 10, 62, "#f8bbd0", 0, 10);
            Kit.Oval(c, 0, 90, 80, 62, "#ffffff", 5);
            Kit.Disc(c, 0, -20, 72, "#ffffff", 5);
            Face(c, 0, -30, 52, 8, smile: false);
            c.Path("M-8 -6 L8 -6 L0 4 Z", "#f48fb1");
            Kit.Stroke(c, "M0 4 L0 14 Q-10 22 -18 16 M0 14 Q10 22 18 16", Kit.Ink, 3);
            Kit.Oval(c, -40, 140, 30, 14, "#ffffff", 4);
            Kit.Oval(c, 40, 140, 30, 14, "#ffffff", 4);
        }

        // The carrot has its own group, turned by -30 degrees around its middle. The scale of 1 is
        // given because the angle comes after it in the argument list.
        using (Kit.At(c, 320, 330, 1, -30))
        {
            Kit.Shape(c, "M0 -40 Q16 0 0 44 Q-16 0 0 -40 Z", "#ff8f1f", 3);
            Kit.Stroke(c, "M0 -40 Q-10 -60 -20 -64 M0 -40 Q10 -62 20 -64", "#43a047", 6);
        }
    }

    /// <summary>
    /// Draws a head of radius 110 around (x, y) before scaling, with the ears first so that the
    /// head covers their lower parts.
    /// </summary>
    public static void PolarBear(SvgCanvas c, double x, double y, double s)
    {
        using (Kit.At(c, x, y, s))
        {
            Kit.Disc(c, -70, -80, 28, "#ffffff", 5);
            Kit.Disc(c, 70, -80, 28, "#ffffff", 5);
            Kit.Disc(c, 0, 0, 110, "#ffffff", 5);
            Kit.Oval(c, 0, 36, 48, 36, "#eceff1", 3);
            Kit.Oval(c, 0, 20, 18, 12, Kit.Ink, 0);
            Kit.Stroke(c, "M0 32 L0 46 Q-14 58 -26 48 M0 46 Q14 58 26 48", Kit.Ink, 4);
            Kit.Eye(c, -40, -20, 9);
            Kit.Eye(c, 40, -20, 9);
            Kit.Cheek(c, -66, 20, 12);
            Kit.Cheek(c, 66, 20, 12);
        }
    }

    public static void PolarBearPicture(SvgCanvas c)
    {
        Kit.Box(c, -20, 300, 440, 120, "#e1f5fe", 0, 4);
        Kit.Water(c, 350, "#4fb3e8", 6);
        // At 1.25 the head has a radius of 137.5 and reaches down to y = 327.5. It must follow the
        // ice, whose top is at 300, so that the chin lies in front of it.
        PolarBear(c, 200, 190, 1.25);
    }

    public static void Bat(SvgCanvas c)
    {
        // The moon is painted first as a bright backdrop for the dark wings.
        SkyPictures.Moon(c, 200, 150, 110, "#fff59d");
        using (Kit.At(c, 200, 230))
        {
            // The two wings are the same path with the sign of x changed, so an edit to one has to
            // be mirrored in the other. The body then covers their inner ends.
            Kit.Shape(c, "M-20 -10 Q-80 -70 -160 -40 Q-130 -20 -134 10 Q-110 -4 -96 20 Q-80 0 -60 24 Q-40 10 -20 30 Z", "#4a3f6b", 4);
            Kit.Shape(c, "M20 -10 Q80 -70 160 -40 Q130 -20 134 10 Q110 -4 96 20 Q80 0 60 24 Q40 10 20 30 Z", "#4a3f6b", 4);
            Kit.Oval(c, 0, 10, 34, 40, "#5e527f", 4);
            Kit.Shape(c, "M-26 -24 L-30 -60 L-8 -34 Z M26 -24 L30 -60 L8 -34 Z", "#5e527f", 3);
            Kit.Eye(c, -12, -10, 5);
            Kit.Eye(c, 12, -10, 5);
            // The fangs are two open triangles; SVG closes a shape when filling it, so no Z is
            // needed.
            c.Path("M-6 8 L-3 14 L0 8 M0 8 L3 14 L6 8", "#ffffff");
        }
    }

    public static void CatWashing(SvgCanvas c)
    {
        const string fur = "#ffb74d";
        Kit.Shadow(c, 200, 360, 120);
        using (Kit.At(c, 200, 240))
        {
            // A wide stroke in the edge colour under a narrower one in the fur colour gives the
            // curved tail an outline of 4 units on each side. Both use the same path and come
            // before the body, which hides the root.
            Kit.Stroke(c, "M60 100 Q150 110 140 30 Q134 0 150 -10", Kit.Edge(fur), 24);
            Kit.Stroke(c, "M60 100 Q150 110 140 30 Q134 0 150 -10", fur, 16);
            Kit.Shape(c, "M-70 110 Q-90 10 -30 -20 L30 -20 Q90 10 70 110 Z", fur, 5);
            Kit.Oval(c, -40, 112, 30, 14, fur, 4);
            Kit.Oval(c, 40, 112, 30, 14, fur, 4);
            Kit.Shape(c, "M-80 -60 L-84 -140 L-30 -106 Q0 -116 30 -106 L84 -140 L80 -60 Q80 0 0 4 Q-80 0 -80 -60 Z", fur, 5);
            Kit.Stroke(c, "M-20 -110 L-14 -90 M0 -114 L0 -92 M20 -110 L14 -90", "#e65100", 5);
            Kit.ClosedEye(c, -36, -60, 10);
            Kit.ClosedEye(c, 36, -60, 10);
            Kit.Cheek(c, -54, -36, 10);

            // Licking a raised paw.
            Kit.Limb(c, "M40 40 Q70 0 40 -30", fur, 26);
            // Arm, paw and tongue follow in this order after the head: the paw covers the end of
            // the arm, and the tongue lies over the paw.
            Kit.Oval(c, 36, -36, 18, 16, "#fff3e0", 4);
            Kit.Shape(c, "M4 -40 Q14 -30 24 -38 Q14 -20 4 -40 Z", "#ff7f91", 2);
            c.Path("M-8 -44 L8 -44 L0 -36 Z", "#f48fb1");
        }

        Kit.Sparkle(c, 80, 100, 12, "#ffd54f");
        Kit.Sparkle(c, 320, 90, 10, "#ffd54f");
    }

    public static void Hatching(SvgCanvas c)
    {
        // A fluffy chick in the cracked bottom half of its shell, the top half on its head.
        Kit.Ground(c, 330, "#ffe0a3", 6);
        using (Kit.At(c, 200, 230))
        {
            // The chick is a whole disc, and the shell halves hide what should not be seen: the
            // lower one covers it from the jagged edge down, the upper one sits over its top.
            Kit.Disc(c, 0, -10, 80, "#ffe066", 5);
            Kit.Shape(c, "M-96 10 L-70 -10 L-44 14 L-16 -12 L12 14 L40 -12 L66 14 L96 -6 Q110 110 0 116 Q-110 110 -96 10 Z", "#fffaf0", 5);
            Kit.Eye(c, -28, -24, 8);
            Kit.Eye(c, 28, -24, 8);
            // The beak crosses the jagged edge of the lower shell, so it has to be drawn after
            // that shell or its tip would be lost.
            Kit.Shape(c, "M-14 -6 L14 -6 L0 10 Z", "#ff8f1f", 3);
            Kit.Cheek(c, -46, -2, 10);
            Kit.Cheek(c, 46, -2, 10);
            Kit.Shape(c, "M-60 -70 L-30 -56 L-6 -76 L20 -56 L50 -72 Q40 -130 -4 -130 Q-54 -126 -60 -70 Z", "#fffaf0", 4);
        }

        foreach (var (x, y) in new[] { (80.0, 300.0), (320.0, 310.0), (300.0, 90.0), (90.0, 100.0) })
        {
            Kit.Sparkle(c, x, y, 12, "#ffb300");
        }
    }

    public static void Frog(SvgCanvas c)
    {
        Kit.Water(c, 250, "#4fb3e8");
        Kit.Oval(c, 190, 330, 150, 40, "#66bb6a", 4);
        // The notch in the lily pad is a wedge painted in the water's colour, not a real gap. If
        // the colour passed to Kit.Water changes, this one must change too.
        c.Path("M190 330 L340 316 L336 338 Z", "#4fb3e8");
        using (Kit.At(c, 180, 270))
        {
            const string skin = "#7cc95a";
            Kit.Oval(c, -60, 50, 40, 18, skin, 4);
            Kit.Oval(c, 60, 50, 40, 18, skin, 4);
            Kit.Oval(c, 0, 10, 90, 60, skin, 5);
            Kit.Oval(c, 0, 24, 54, 34, "#dcedc8", 0);
            // The raised eye discs overlap the top of the body, so they come after it, with the
            // eyes themselves on top.
            Kit.Disc(c, -40, -50, 26, skin, 5);
            Kit.Disc(c, 40, -50, 26, skin, 5);
            Kit.Eye(c, -40, -52, 10);
            Kit.Eye(c, 40, -52, 10);
            Kit.Smile(c, 0, -8, 36);
            Kit.Cheek(c, -60, -10, 10);
            Kit.Cheek(c, 60, -10, 10);
        }

        // Tadpoles swimming nearby.
        foreach (var (x, y, t) in new[] { (330.0, 280.0, 20.0), (360.0, 360.0, -30.0), (60.0, 380.0, 10.0) })
        {
            // The third value turns the tadpole around its head, which sits at the origin; the
            // head is drawn second to cover the start of the tail.
            using (Kit.At(c, x, y, 1, t))
            {
                Kit.Stroke(c, "M0 0 Q14 -8 24 4 Q32 12 40 2", "#37474f", 4);
                Kit.Disc(c, 0, 0, 9, "#37474f", 0);
            }
        }

        Kit.Limb(c, "M300 250 L300 120", "#43a047", 6);
        Kit.Oval(c, 300, 110, 12, 30, "#8d6e63", 3);
    }

    public static void Camel(SvgCanvas c, double x, double y, double s)
    {
        const string fur = "#d9a45b";
        using (Kit.At(c, x, y, s))
        {
            // The legs run from y = 20 and the body, which reaches down to about 60, is painted
            // over their tops.
            Legs(c, [-80, -46, 60, 94], 20, 150, fur, 22, "#a66f2e");
            Kit.Shape(c, "M-120 20 Q-130 -40 -90 -50 Q-70 -130 -20 -60 Q20 -130 70 -60 Q120 -50 120 20 Q100 60 0 60 Q-100 60 -120 20 Z", fur, 5);
            // The neck starts inside the body and the head covers its upper end. The head reaches
            // about 208 units to the right of the origin, further than anything on the left, so
            // the shape is not centred on (x, y).
            Kit.Limb(c, "M100 -20 Q150 -40 150 -110", fur, 34);
            Kit.Oval(c, 170, -120, 38, 24, fur, 5);
            Kit.Eye(c, 166, -128, 6);
            Kit.Oval(c, 150, -146, 8, 12, fur, 3);
            Kit.Stroke(c, "M194 -110 Q200 -106 204 -112", Kit.Ink, 3);
            Kit.Limb(c, "M-120 0 Q-140 30 -136 60", fur, 8);
        }
    }

    public static void CamelPicture(SvgCanvas c)
    {
        Kit.Sun(c, 70, 70, 34, "#ffb300");
        // Placed left of the middle to balance the long neck: at 0.95 the head ends near x = 368.
        Camel(c, 170, 250, 0.95);
    }
}
