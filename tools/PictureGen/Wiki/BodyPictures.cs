/*
 * Draws each picture as a fixed list of shapes on the canvas it is handed, keeping no state and
 * returning nothing, so the methods are independent and can run in any order. Within a method the
 * order of calls matters: later shapes cover earlier ones, so bodies come before heads, and
 * highlights come late. Nothing here paints a background, which has to be on the canvas already;
 * the methods suit the subject callback of Backdrops.Draw, which also clips to the tile.
 * Coordinates are absolute, except inside a Kit.At scope, where they are relative to that scope's
 * origin.
 */
namespace PictureGen.Wiki;

/// <summary>Pictures of the body and of looking after it.</summary>
internal static class BodyPictures
{
    public static void Sleep(SvgCanvas c)
    {
        c.Polygon(Shapes.Crescent(320, 80, 38, 16, -10, 32), "#ffe082", "#e0b040", 3);
        Kit.Zzz(c, 236, 150, 1.1, "#fff8dc");

        // The bed, its pillow, the sleeper and the blanket pulled up to the chin.
        Kit.Box(c, 40, 240, 20, 110, "#c58b5a", 8);
        Kit.Box(c, 40, 300, 330, 40, "#d9a06b", 10);
        Kit.Oval(c, 112, 250, 70, 34, "#ffffff", 4);
        // The head goes over the pillow but under the blanket, so the blanket's near edge can
        // overlap the chin. No body is drawn: the blanket has to cover the place where one would
        // be.
        Kid.Head(c, 128, 222, 50, Eyes.Closed, Mouth.Smile);
        Kit.Shape(c, "M150 250 Q170 226 230 228 L360 232 Q378 270 362 310 L150 310 Q138 280 150 250 Z", "#7e9cf7", 4);
        // The pale line follows the blanket's top edge as a turned-over hem, so it has to move
        // with the path above it.
        Kit.Stroke(c, "M158 256 Q250 246 360 252", "#ffffff", 5, 0.7);
        foreach (var (x, y) in new[] { (210.0, 280.0), (270.0, 272.0), (330.0, 284.0) })
        {
            Kit.Star(c, x, y, 11, "#ffe082");
        }
    }

    public static void Tummy(SvgCanvas c)
    {
        // Body and head share x = 170, the axis that the rumble lines below are mirrored around.
        Kid.Body(c, 170, 210, 1, "#ff8a65", armsUp: true);
        Kid.Head(c, 170, 150, 62, Eyes.Open, Mouth.Round);

        // Rumbles on both sides of the belly.
        foreach (var side in new[] { -1, 1 })
        {
            for (var k = 0; k < 2; k++)
            {
                // Gives x = 78 and 60 on the left, 262 and 280 on the right: 92 out from the
                // centre line for the first rumble and 18 more for the second.
                var x = 170 + (side * (92 + (k * 18)));
                // The control point is pushed 12 further out on the same side, so the lines bulge
                // away from the belly. The first one on the right runs from (262, 268) by way of
                // (274, 290) to (262, 312).
                Kit.Stroke(c, new PathData().M(x, 268).Q(x + (side * 12), 290, x, 312).ToString(), "#e65100", 5);
            }
        }

        // What the tummy is asking for.
        c.Circle(272, 112, 7, "#ffffff", "#d7c2a0", 2);
        // The dots grow from 7 to 10 towards the big oval, which makes them read as the trail of a
        // thought bubble.
        c.Circle(292, 92, 10, "#ffffff", "#d7c2a0", 2);
        Kit.Oval(c, 330, 60, 54, 42, "#ffffff", 3);
        Kit.Shape(c, "M300 56 L360 56 Q358 92 330 92 Q302 92 300 56 Z", "#4fc3f7", 3);
        // Shares the line y = 56 with the bowl's rim, so the white heap sits in the bowl without a
        // gap. Moving one means moving the other.
        Kit.Shape(c, "M302 56 Q306 34 330 34 Q354 34 358 56 Z", "#ffffff", 3);
        Kit.Stroke(c, "M344 34 L366 16 M350 38 L372 22", "#a1887f", 4);
    }

    public static void Sweat(SvgCanvas c)
    {
        Kit.Sun(c, 330, 70, 40);
        Kid.Body(c, 180, 240, 0.95, "#4fc3f7");
        Kid.Head(c, 180, 180, 66, Eyes.Open, Mouth.Open);
        // The flush is laid over the finished face at low opacity, letting the skin show through.
        c.Ellipse(150, 207, 14, 8, "#ff5252", opacity: 0.35);
        c.Ellipse(212, 207, 14, 8, "#ff5252", opacity: 0.35);
        // The drops sit to the left and right of the face, clear of the eyes and mouth.
        Kit.Drop(c, 110, 138, 11, "#81d4fa");
        Kit.Drop(c, 256, 148, 13, "#81d4fa");
        Kit.Drop(c, 92, 192, 9, "#81d4fa");
        Kit.Drop(c, 272, 206, 10, "#81d4fa");
    }

    /// <summary>
    /// The gum runs from -10 to 410, past the 0 to 400 span the picture is composed in, so its side
    /// and bottom outlines fall outside the tile and are clipped away.
    /// </summary>
    public static void NewTooth(SvgCanvas c)
    {
        // The gum with its row of teeth and, in the gap, the new tooth coming through.
        Kit.Shape(c, "M-10 300 Q200 230 410 300 L410 410 L-10 410 Z", "#f48fb1", 4);
        // The teeth stand 70 apart, with the place at x = 200 left out; the new tooth, 182 to 218,
        // fills that gap.
        foreach (var x in new[] { 60.0, 130.0, 270.0, 340.0 })
        {
            // The top corners rise by 0.05 for each unit away from the centre: 278.5 for the teeth
            // at 130 and 270, 275 for those at 60 and 340. The term appears three times and must
            // stay the same in each, or the outline no longer closes neatly.
            Kit.Shape(c, $"M{x - 26} {282 - Math.Abs(x - 200) * 0.05} Q{x - 28} 330 {x} 334 Q{x + 28} 330 {x + 26} {282 - Math.Abs(x - 200) * 0.05} Q{x} 268 {x - 26} {282 - Math.Abs(x - 200) * 0.05} Z", "#ffffff", 3.5);
        }

        Kit.Shape(c, "M182 282 Q200 262 218 282 Q220 296 200 298 Q180 296 182 282 Z", "#ffffff", 3);
        Kit.Sparkle(c, 236, 250, 12, "#ffffff");

        // The baby tooth that came out, smiling.
        using (Kit.At(c, 200, 130))
        {
            Kit.Shape(c, "M-56 -50 Q-30 -72 0 -56 Q30 -72 56 -50 Q74 -20 56 20 Q44 48 40 84 Q36 100 24 92 Q14 50 0 48 Q-14 50 -24 92 Q-36 100 -40 84 Q-44 48 -56 20 Q-74 -20 -56 -50 Z", "#ffffff", 4);
            Kit.Shine(c, -34, -34, 12, 7);
            Kit.Eye(c, -20, -4, 6);
            Kit.Eye(c, 20, -4, 6);
            Kit.Cheek(c, -34, 14, 8);
            Kit.Cheek(c, 34, 14, 8);
            Kit.Smile(c, 0, 14, 10);
        }

        Kit.Sparkle(c, 90, 80, 14, "#ffd54f");
        Kit.Sparkle(c, 320, 110, 10, "#ffd54f");
    }

    public static void Haircut(SvgCanvas c)
    {
        // Snipped locks falling.
        foreach (var (x, y, t) in new[] { (80.0, 300.0, 20.0), (140.0, 336.0, -30.0), (250.0, 330.0, 40.0), (320.0, 296.0, -10.0), (200.0, 360.0, 10.0) })
        {
            // Each lock is the same S-shaped stroke around its own origin; only position and tilt
            // differ.
            using (Kit.At(c, x, y, 1, t))
            {
                Kit.Stroke(c, "M-24 0 Q-12 -14 0 0 Q12 14 24 0", Kid.Hair, 6);
            }
        }

        // Blades, pivot and handles share one origin near the pivot, so the scissors turn as a
        // whole when the angle changes.
        using (Kit.At(c, 200, 170, 1, -35))
        {
            // Blades, the pivot, then the two ring handles.
            Kit.Shape(c, "M-10 0 L-4 -150 Q6 -156 10 -140 L12 0 Z", "#cfd8dc", 4);
            Kit.Shape(c, "M10 0 L30 -148 Q42 -150 40 -134 L16 4 Z", "#b0bec5", 4);
            Kit.Shine(c, -2, -90, 3, 40, 0, 0.7);
            Kit.Disc(c, 2, 0, 9, "#78909c", 3);
            Kit.Limb(c, "M-4 8 L-40 70", "#ff9f43", 14);
            Kit.Limb(c, "M10 8 L44 70", "#ff9f43", 14);
            // Each ring is stroked twice on the same circle: 22 wide in the edge colour, then 15
            // wide in orange, leaving a rim of 3.5 inside and outside. Coming after the limbs, the
            // rings also cover the handle ends.
            c.Circle(-50, 96, 30, "none", Kit.Edge("#ff9f43"), 22);
            c.Circle(-50, 96, 30, "none", "#ff9f43", 15);
            c.Circle(52, 96, 30, "none", Kit.Edge("#ff9f43"), 22);
            c.Circle(52, 96, 30, "none", "#ff9f43", 15);
        }
    }

    public static void Eye(SvgCanvas c)
    {
        using (Kit.At(c, 200, 210))
        {
            Kit.Stroke(c, "M-120 -96 Q0 -150 120 -96", "#6d4c41", 16);
            Kit.Shape(c, "M-150 0 Q0 -130 150 0 Q0 130 -150 0 Z", "#ffffff", 6);
            // Repeats the outline of the white so that the iris cannot spill over the lids; change
            // both paths together. The curve reaches only 65 above and below the centre, half its
            // control value of 130, so the iris of radius 62 barely fits. The black fill never
            // shows, as a clip uses only the shape.
            var clip = c.ClipPath(() => c.Path("M-150 0 Q0 -130 150 0 Q0 130 -150 0 Z", "#000"));
            using (c.Group(clip: clip))
            {
                Kit.Disc(c, 0, 0, 62, "#8d6e63", 5);
                c.Circle(0, 0, 40, "#6d4c41", opacity: 0.5);
                c.Circle(0, 0, 28, "#2d2a32");
                c.Circle(-20, -20, 14, "#ffffff");
                c.Circle(18, 18, 6, "#ffffff", opacity: 0.8);
            }

            foreach (var (x, t) in new[] { (-100.0, -40.0), (-50.0, -18.0), (0.0, 0.0), (50.0, 18.0), (100.0, 40.0) })
            {
                // Sets the lash roots just above the curved upper lid: y = -66 in the middle, -60
                // at 50 to either side and -42 at 100, where the lid itself lies at about -65, -58
                // and -36. The tilt grows with the distance, so the lashes fan out.
                using (Kit.At(c, x, -52 - (x == 0 ? 14 : Math.Abs(x) < 60 ? 8 : -10), 1, t))
                {
                    Kit.Stroke(c, "M0 0 L0 -26", "#3b2f2f", 6);
                }
            }
        }

        Kit.Sparkle(c, 330, 330, 16, "#ffd54f");
        Kit.Sparkle(c, 70, 320, 11, "#ffd54f");
    }

    public static void Breath(SvgCanvas c)
    {
        Kid.Body(c, 140, 250, 0.9, "#e57373");
        Kid.Head(c, 140, 190, 64, Eyes.Open, Mouth.Round);

        // Woolly hat with a bobble, a scarf.
        Kit.Shape(c, "M76 176 Q80 100 140 100 Q200 100 204 176 Q140 160 76 176 Z", "#5c6bc0", 4);
        // The band hides the hat's curved lower edge, so it has to come after the crown.
        Kit.Box(c, 72, 164, 136, 24, "#e8eaf6", 12, 4);
        Kit.Disc(c, 140, 96, 16, "#e8eaf6", 3);
        Kit.Shape(c, "M92 248 Q140 270 188 248 L190 270 Q140 292 90 270 Z", "#ffd54f", 4);
        Kit.Box(c, 150, 262, 22, 60, "#ffd54f", 8, 4);

        // The breath, a little white cloud.
        Kit.Cloud(c, 290, 200, 0.62, "#ffffff", "#c5d6e6");
        // These puffs bridge the space between mouth and cloud, growing from 9 to 12 as they near
        // it.
        c.Circle(220, 226, 9, "#ffffff", "#c5d6e6", 2.5);
        c.Circle(236, 214, 12, "#ffffff", "#c5d6e6", 2.5);
        foreach (var (x, y, r) in new[] { (60.0, 60.0, 14.0), (300.0, 70.0, 18.0), (360.0, 300.0, 12.0), (200.0, 40.0, 10.0) })
        {
            Kit.Snowflake(c, x, y, r, "#ffffff");
        }
    }

    public static void Bone(SvgCanvas c)
    {
        using (Kit.At(c, 200, 205, 1, -28))
        {
            // The outline is symmetric under a half turn: each point (x, y) has a partner at (-x,
            // -y). An edit to one knuckle needs the same edit with both signs flipped at the other
            // end.
            const string d = "M-110 -22 L110 -22 C116 -62 170 -66 172 -30 C200 -30 204 10 176 14 C196 48 140 66 110 22 L-110 22 C-116 62 -170 66 -172 30 C-200 30 -204 -10 -176 -14 C-196 -48 -140 -66 -110 -22 Z";
            Kit.Shape(c, d, "#fffaf0", 6);
            // The same path again, unfilled: a wide, faint stroke centred on the edge, which gives
            // the bone a soft shaded border.
            c.Path(d, "none", "#e9dcc0", 14, 0.45);
            Kit.Shine(c, -30, -8, 70, 6, 0, 0.8);
            Kit.Shine(c, 150, -38, 12, 6, 20);
        }

        Kit.Sparkle(c, 80, 90, 14, "#ffb74d");
        Kit.Sparkle(c, 330, 310, 12, "#ffb74d");
    }

    public static void Tears(SvgCanvas c)
    {
        Kid.Body(c, 200, 280, 0.85, "#ba68c8");
        Kid.Head(c, 200, 200, 92, Eyes.Squeezed, Mouth.Sad, buns: true);
        // The streaks start 36 to either side of the head's centre line and come after the head,
        // so they run down over the cheeks.
        Kit.Stroke(c, "M164 220 Q158 250 166 280", "#4fc3f7", 8, 0.8);
        Kit.Stroke(c, "M236 220 Q242 250 234 280", "#4fc3f7", 8, 0.8);
        Kit.Drop(c, 130, 270, 12, "#4fc3f7");
        Kit.Drop(c, 274, 280, 14, "#4fc3f7");
        Kit.Drop(c, 108, 212, 9, "#4fc3f7");
        Kit.Drop(c, 296, 214, 10, "#4fc3f7");
    }

    public static void Fingerprint(SvgCanvas c)
    {
        // A fingertip seen from the front, its whorl, and a magnifying glass over it.
        Kit.Shape(c, "M110 400 L110 170 Q110 70 200 70 Q290 70 290 170 L290 400 Z", Kid.Skin, 5);
        // The fingertip outline drawn 6 further in, which keeps the ridges off the finger's own
        // border.
        var clip = c.ClipPath(() => c.Path("M116 400 L116 170 Q116 76 200 76 Q284 76 284 170 L284 400 Z", "#000"));
        using (c.Group(clip: clip))
        {
            // The ridges widen by 14 and heighten by 17 per step. From the seventh on they are
            // wider than the finger (the eighth spans 88 to 312), and the clip trims them.
            for (var k = 1; k <= 8; k++)
            {
                var rx = k * 14.0;
                var ry = k * 17.0;
                // Each ridge is an arch over the top from left to right. Its right end drops 6 on
                // even steps and lifts 4 on odd ones, so the ridges look uneven. That makes the
                // ends slightly too far apart for the given radii, and SVG then enlarges the radii
                // just enough to join them.
                c.Path(new PathData().M(200 - rx, 190).A(rx, ry, 0, true, true, 200 + rx, 190 + (k % 2 == 0 ? 6 : -4)).ToString(), "none", "#d08a5c", 5);
            }
        }

        c.Circle(290, 270, 62, "#e1f5fe", opacity: 0.55);
        // The rim is a separate circle, so it stays solid while the glass beneath it is
        // see-through and shows the ridges.
        c.Circle(290, 270, 62, "none", "#ff9f43", 14);
        Kit.Limb(c, "M334 316 L378 364", "#8d6e63", 20);
        Kit.Shine(c, 266, 246, 20, 10, -40, 0.7);
    }

    public static void WarmClothes(SvgCanvas c)
    {
        // Legs and boots, the puffy coat, mittens, a scarf and a bobble hat.
        Kit.Limb(c, "M170 320 L168 364", "#3f51b5", 26);
        Kit.Limb(c, "M230 320 L232 364", "#3f51b5", 26);
        Kit.Oval(c, 160, 372, 24, 13, "#6d4c41", 3);
        Kit.Oval(c, 240, 372, 24, 13, "#6d4c41", 3);
        // The sleeves start inside the coat's outline and are drawn before it, which hides the
        // shoulder ends; the mittens later cover the cuffs.
        Kit.Limb(c, "M140 210 Q100 260 108 300", "#ef5350", 38);
        Kit.Limb(c, "M260 210 Q300 260 292 300", "#ef5350", 38);
        Kit.Shape(c, "M140 196 Q200 180 260 196 Q286 270 270 334 Q200 352 130 334 Q114 270 140 196 Z", "#ef5350", 5);
        foreach (var y in new[] { 240.0, 280.0, 316.0 })
        {
            // Quilting seams: the control point lies 14 lower, so each line sags 7 in the middle,
            // for example from 240 to 247.
            Kit.Stroke(c, $"M132 {y} Q200 {y + 14} 268 {y}", Kit.Edge("#ef5350"), 3, 0.6);
        }

        Kit.Stroke(c, "M200 200 L200 338", Kit.Edge("#ef5350"), 4);
        Kit.Oval(c, 106, 306, 18, 20, "#ffd54f", 3);
        Kit.Oval(c, 294, 306, 18, 20, "#ffd54f", 3);
        Kid.Head(c, 200, 134, 56, Eyes.Open, Mouth.Smile);
        Kit.Shape(c, "M144 124 Q146 60 200 60 Q254 60 256 124 Q200 110 144 124 Z", "#ffd54f", 4);
        Kit.Box(c, 140, 114, 120, 22, "#fff8e1", 11, 4);
        Kit.Disc(c, 200, 56, 15, "#fff8e1", 3);
        // The scarf comes after head and coat, to cover the place where they meet.
        Kit.Shape(c, "M150 184 Q200 206 250 184 L252 206 Q200 228 148 206 Z", "#26a69a", 4);
        Kit.Box(c, 214, 200, 24, 56, "#26a69a", 8, 4);
        foreach (var (x, y, r) in new[] { (60.0, 70.0, 14.0), (340.0, 60.0, 16.0), (350.0, 200.0, 11.0), (50.0, 220.0, 12.0) })
        {
            Kit.Snowflake(c, x, y, r, "#ffffff");
        }
    }

    public static void BrushTeeth(SvgCanvas c)
    {
        // A happy tooth and its brush with a swirl of paste.
        using (Kit.At(c, 150, 220, 1.05))
        {
            // The tooth is symmetric about x = 0, as are its eyes and cheeks, so changes on one
            // side need mirroring.
            Kit.Shape(c, "M-70 -64 Q-36 -92 0 -72 Q36 -92 70 -64 Q92 -26 70 24 Q56 60 50 104 Q44 124 30 114 Q18 62 0 60 Q-18 62 -30 114 Q-44 124 -50 104 Q-56 60 -70 24 Q-92 -26 -70 -64 Z", "#ffffff", 5);
            Kit.Shine(c, -42, -44, 14, 8);
            Kit.ClosedEye(c, -26, -10, 9, down: false);
            Kit.ClosedEye(c, 26, -10, 9, down: false);
            Kit.Cheek(c, -44, 14, 10);
            Kit.Cheek(c, 44, 14, 10);
            Faces.OpenSmile(c, 0, 12, 16);
        }

        using (Kit.At(c, 290, 190, 1, 35))
        {
            Kit.Box(c, -12, -10, 24, 190, "#4fc3f7", 12, 4);
            Kit.Box(c, -20, -70, 40, 64, "#4fc3f7", 10, 4);
            for (var i = 0; i < 4; i++)
            {
                // Bristles start at x = -16, -7, 2 and 11, each 6 wide, which keeps them within
                // the brush head's -20 to 20. They reach 2 below its top edge, so no gap shows.
                Kit.Box(c, -16 + (i * 9), -108, 6, 40, "#ffffff", 3, 2);
            }

            Kit.Shape(c, "M-22 -112 Q-30 -132 -8 -130 Q0 -146 14 -132 Q34 -134 24 -112 Z", "#e0f7fa", 3);
            Kit.Stroke(c, "M-12 -124 Q0 -118 12 -126", "#4dd0e1", 4);
        }

        Kit.Sparkle(c, 60, 90, 16, "#ffd54f");
        Kit.Sparkle(c, 100, 340, 10, "#ffd54f");
        Kit.Sparkle(c, 250, 70, 12, "#ffd54f");
    }

    public static void WashHands(SvgCanvas c)
    {
        // The tap and its stream, two hands rubbing under it, bubbles all round.
        Kit.Box(c, 120, 30, 150, 40, "#b0bec5", 18, 4);
        Kit.Box(c, 220, 60, 36, 50, "#b0bec5", 10, 4);
        Kit.Box(c, 160, 10, 30, 26, "#90a4ae", 8, 3);
        c.Rect(226, 108, 24, 96, "#81d4fa", 10, "#4fb3e8", 3, 0.9);
        Kit.Stroke(c, "M238 116 L238 196", "#ffffff", 4, 0.7);
        using (Kit.At(c, 238, 260))
        {
            Kit.Shape(c, "M-110 10 Q-80 -40 -20 -30 L30 -24 Q44 -18 36 -6 L-10 -2 Q10 10 50 8 Q66 12 56 26 Q10 44 -40 40 Q-90 40 -110 10 Z", Kid.Skin, 4);
            // The second hand overlaps the first and has its own skin tone, so the two can be told
            // apart.
            Kit.Shape(c, "M110 30 Q80 -24 20 -12 L-30 -4 Q-44 4 -34 14 L10 16 Q-10 28 -48 28 Q-64 34 -52 46 Q-8 62 40 58 Q90 58 110 30 Z", "#ffcaa0", 4);
        }

        foreach (var (x, y, r) in new[] { (110.0, 220.0, 20.0), (86.0, 270.0, 14.0), (330.0, 230.0, 18.0), (360.0, 280.0, 12.0), (150.0, 330.0, 16.0), (300.0, 330.0, 22.0), (110.0, 160.0, 10.0), (350.0, 170.0, 12.0) })
        {
            c.Circle(x, y, r, "#e1f5fe", "#81d4fa", 3, 0.9);
            // The highlight scales with the bubble and sits up and to the left of its centre: the
            // bubble of radius 20 at (110, 220) gets one at (103, 213), sized 6 by 3.6.
            Kit.Shine(c, x - (r * 0.35), y - (r * 0.35), r * 0.3, r * 0.18, -40, 0.9);
        }
    }

    public static void Heart(SvgCanvas c)
    {
        c.Path(Shapes.Heart(200, 196, 140), "#ef5350", Kit.Edge("#ef5350"), 6);
        c.Path(Shapes.Heart(200, 196, 140), "none", "#ff8a80", 12, 0.35);
        Kit.Shine(c, 130, 130, 30, 16, -40, 0.6);

        // Its beat, drawn across it.
        Kit.Stroke(c, "M20 214 L120 214 L146 164 L176 268 L204 190 L222 214 L380 214", "#ffffff", 14);
        // Repeats the white line's path in a narrower red, leaving a white border that keeps the
        // beat readable on the red heart. Both paths must match.
        Kit.Stroke(c, "M20 214 L120 214 L146 164 L176 268 L204 190 L222 214 L380 214", "#c62828", 6);
        c.Path(Shapes.Heart(66, 70, 20), "#ff8a80");
        c.Path(Shapes.Heart(340, 330, 24), "#ff8a80");
    }

    public static void Sneeze(SvgCanvas c)
    {
        Kid.Body(c, 150, 270, 0.85, "#81c784");
        Kid.Head(c, 150, 200, 80, Eyes.Squeezed, Mouth.Open);

        // The spray: a fan of little drops and a puff.
        foreach (var (x, y, r) in new[] { (250.0, 200.0, 6.0), (276.0, 186.0, 8.0), (300.0, 212.0, 6.0), (282.0, 236.0, 7.0), (320.0, 180.0, 5.0), (330.0, 240.0, 6.0), (350.0, 206.0, 8.0), (262.0, 256.0, 5.0) })
        {
            c.Circle(x, y, r, "#b3e5fc", "#4fb3e8", 2);
        }

        // This line and the next frame the spray above and below, showing the direction of the
        // sneeze.
        Kit.Stroke(c, "M244 176 Q300 150 356 160", "#90a4ae", 5, 0.7);
        Kit.Stroke(c, "M250 260 Q300 282 350 270", "#90a4ae", 5, 0.7);
        // Three separate ticks in one path, standing above the head as a sign of the jolt.
        Kit.Stroke(c, "M96 96 L84 74 M150 88 L150 64 M204 96 L216 74", "#ff9f43", 6);
    }

    public static void Vegetables(SvgCanvas c)
    {
        // A carrot, a head of broccoli, a tomato and a pea pod.
        using (Kit.At(c, 120, 200, 1, -25))
        {
            Kit.Stroke(c, "M0 -96 Q-18 -130 -30 -140 M0 -96 Q0 -134 6 -148 M0 -96 Q18 -128 34 -134", "#43a047", 10);
            Kit.Shape(c, "M-34 -92 Q0 -104 34 -92 Q20 40 0 120 Q-20 40 -34 -92 Z", "#ff8f1f", 5);
            Kit.Stroke(c, "M-22 -40 L-6 -36 M14 -10 L26 -14 M-14 30 L0 34", Kit.Edge("#ff8f1f"), 4);
        }

        using (Kit.At(c, 270, 150))
        {
            Kit.Shape(c, "M-16 20 L-24 96 Q0 106 24 96 L16 20 Z", "#9ccc65", 4);
            // The florets come after the stalk and hide its top; the later, lower ones overlap
            // those before them.
            foreach (var (x, y, r) in new[] { (-44.0, 0.0, 32.0), (44.0, 0.0, 32.0), (0.0, -30.0, 38.0), (-20.0, 20.0, 28.0), (22.0, 20.0, 28.0) })
            {
                Kit.Disc(c, x, y, r, "#43a047", 4);
            }

            // The dice get a constant, so the inputs are the same on each run. The speckles must
            // follow the florets to be seen on them.
            Nature.Speckles(c, new Dice(7), -60, 60, -50, 30, 14, ["#66bb6a", "#2e7d32"], 3, 5);
        }

        using (Kit.At(c, 280, 310))
        {
            Kit.Disc(c, 0, 0, 54, "#ef5350", 5);
            Kit.Shine(c, -22, -20, 14, 8);
            c.Path(Shapes.RoundStar(0, -50, 22, 8, 5), "#43a047", "#2e7d32", 3);
        }

        using (Kit.At(c, 110, 330, 1, -10))
        {
            Kit.Shape(c, "M-70 0 Q-60 -34 0 -30 Q60 -34 74 -6 Q60 28 0 26 Q-60 30 -70 0 Z", "#7cb342", 4);
            // Peas of radius 15 placed 36 apart leave 6 between neighbours, before outlines.
            foreach (var x in new[] { -36.0, 0.0, 36.0 })
            {
                Kit.Disc(c, x, -2, 15, "#aed581", 3);
            }
        }
    }
}
