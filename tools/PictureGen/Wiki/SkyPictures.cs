/*
 * Draws scenes of weather, seasons, the Moon, planets and the ground on an SvgCanvas supplied by
 * the caller. Moon, Planet and Earth are reusable pieces that take a centre and radius; the other
 * methods are whole pictures that take only the canvas. Nothing is stored here between calls, so a
 * picture is defined by its numbers and by call order, since later shapes cover earlier ones.
 * Where detail must stop at a round edge, a clip circle is made first and passed to a group, and
 * shapes drawn before that group's using block ends are cut to it.
 */
namespace PictureGen.Wiki;

/// <summary>Pictures of the sky, the weather, the seasons and the Earth.</summary>
internal static class SkyPictures
{
    /// <summary>
    /// Offset and inner radius are fractions of r, so the crescent keeps its shape at any size; the
    /// outline is 7 percent of r but at least 2, which takes over below a radius of about 28.6.
    /// </summary>
    public static void Moon(SvgCanvas c, double x, double y, double r, string fill = "#fff3b0") =>
        c.Polygon(Shapes.Crescent(x, y, r, r * 0.45, -r * 0.2, r * 0.85), fill, Kit.Edge(fill), Math.Max(2, r * 0.07));

    /// <summary>A planet with bands, a ring or craters.</summary>
    public static void Planet(SvgCanvas c, double x, double y, double r, string fill, string[]? bands = null, string? ring = null, bool craters = false, double tilt = -18)
    {
        // The ring is painted in two halves around the body. With sweep false the arc runs from
        // left to right through the lower half, and the disc drawn next hides its middle.
        if (ring != null)
        {
            c.Path(new PathData().M(x - (r * 1.9), y).A(r * 1.9, r * 0.55, 0, false, false, x + (r * 1.9), y).ToString(), "none", ring, r * 0.22, 0.95);
        }

        // Only a ringed planet is turned; without a ring, tilt has no effect. The turn covers the
        // body, bands and craters, while both ring arcs lie outside this frame and stay level.
        using (Kit.At(c, x, y, 1, ring != null ? tilt : 0))
        {
            Kit.Disc(c, 0, 0, r, fill, Math.Max(2, r * 0.06));
            // Clip and group are made in the same frame, so 0 0 is the planet's centre for both.
            // Only the circle's shape counts in a clip, not its colour.
            var clip = c.ClipPath(() => c.Circle(0, 0, r, "#000"));
            using (c.Group(clip: clip))
            {
                if (bands != null)
                {
                    for (var i = 0; i < bands.Length; i++)
                    {
                        // Upper edges are spread evenly about the centre: three bands on a radius
                        // of 30 get y -17.6, 0 and 17.6, and a single one gets 0. Each band is
                        // 0.18 r thick and hangs below its edge; an empty array draws none.
                        var by = -r + ((i + 0.7) * 2 * r / (bands.Length + 0.4));
                        c.Path(new PathData().M(-r, by).Q(0, by + (r * 0.12), r, by).L(r, by + (r * 0.18)).Q(0, by + (r * 0.3), -r, by + (r * 0.18)).Z().ToString(), bands[i], opacity: 0.85);
                    }
                }

                if (craters)
                {
                    foreach (var (cx, cy, cr) in new[] { (-0.35, -0.3, 0.2), (0.3, 0.1, 0.26), (-0.2, 0.45, 0.14), (0.45, -0.45, 0.1) })
                    {
                        c.Circle(cx * r, cy * r, cr * r, ColorMath.Darker(fill, 0.15), ColorMath.Darker(fill, 0.3), Math.Max(1, r * 0.03));
                    }
                }

                // A copy of the disc moved down and right by 0.35 r darkens that side; the clip
                // cuts off what sticks out, leaving a bright rim at the upper left.
                c.Circle(r * 0.35, r * 0.35, r, "#000000", opacity: 0.12);
            }

            Kit.Shine(c, -r * 0.42, -r * 0.42, r * 0.22, r * 0.12, -40, 0.5);
        }

        if (ring != null)
        {
            // Sweep true takes the upper half, and coming after the body it passes in front of it;
            // drawn earlier, its middle would vanish behind the planet.
            c.Path(new PathData().M(x - (r * 1.9), y).A(r * 1.9, r * 0.55, 0, false, true, x + (r * 1.9), y).ToString(), "none", ring, r * 0.22, 0.95);
        }
    }

    /// <summary>The Earth: blue seas and green lands, optionally with white poles.</summary>
    public static void Earth(SvgCanvas c, double x, double y, double r, bool poles = false)
    {
        // Everything below is drawn for a radius of 100 and scaled by r / 100, outlines included:
        // at r 40 the border of 5 becomes 2.
        using (Kit.At(c, x, y, r / 100))
        {
            Kit.Disc(c, 0, 0, 100, "#42a5f5", 5);
            var clip = c.ClipPath(() => c.Circle(0, 0, 100, "#000"));
            using (c.Group(clip: clip))
            {
                Kit.Shape(c, "M-70 -60 Q-40 -80 -10 -62 Q10 -40 -6 -20 Q-30 -10 -24 14 Q-20 40 -44 50 Q-64 30 -70 0 Q-90 -30 -70 -60 Z", "#7cc95a", 3);
                Kit.Shape(c, "M20 -70 Q60 -76 80 -40 Q96 -10 70 6 Q50 16 40 -6 Q24 -26 20 -70 Z", "#7cc95a", 3);
                Kit.Shape(c, "M30 30 Q60 22 70 50 Q64 84 34 80 Q14 60 30 30 Z", "#9ccc65", 3);
                if (poles)
                {
                    // The caps reach to 110 above and below, past the globe, and rely on the clip
                    // to round them off.
                    Kit.Shape(c, "M-100 -76 Q0 -58 100 -76 L100 -110 L-100 -110 Z", "#ffffff", 3);
                    Kit.Shape(c, "M-100 80 Q0 64 100 80 L100 110 L-100 110 Z", "#ffffff", 3);
                }

                c.Circle(36, 36, 100, "#0d47a1", opacity: 0.15);
            }

            Kit.Shine(c, -44, -50, 22, 11, -40, 0.45);
        }
    }

    public static void DayNight(SvgCanvas c)
    {
        // Day on the left, night on the right, the Earth between them turning.
        c.Rect(0, 0, 200, 400, "#8fd3f4");
        c.Rect(200, 0, 200, 400, "#26326b");
        foreach (var (x, y) in new[] { (300.0, 60.0), (350.0, 130.0), (250.0, 330.0), (360.0, 300.0), (230.0, 110.0) })
        {
            c.Circle(x, y, 2.5, "#fff8dc");
        }

        Kit.Sun(c, 70, 80, 38);
        Kit.Cloud(c, 90, 330, 0.45);
        Moon(c, 330, 80, 36);
        Kit.Star(c, 310, 330, 12, "#fff59d");
        Earth(c, 200, 210, 100);
        // Centre and radius repeat those of the Earth call, so the dark rectangle, starting at x
        // 200 where the background changes, shades just the globe's right half. Move one and the
        // other must follow.
        using (c.Group(clip: c.ClipPath(() => c.Circle(200, 210, 100, "#000"))))
        {
            c.Rect(200, 100, 110, 220, "#0b1035", opacity: 0.45);
        }
    }

    public static void MoonPhases(SvgCanvas c)
    {
        // New crescent, half moon and full moon, each a little bigger, along an arc.
        Moon(c, 90, 250, 46);
        c.Circle(200, 170, 50, "#263063");
        // Clockwise from top to bottom, the arc bulges right, and Z closes it down the middle, so
        // the right half is lit on the dark disc drawn before.
        c.Path(new PathData().M(200, 120).A(50, 50, 0, false, true, 200, 220).Z().ToString(), "#fff3b0", Kit.Edge("#fff3b0"), 3.5);
        c.Circle(200, 170, 50, "none", Kit.Edge("#fff3b0"), 2);
        Kit.Disc(c, 312, 250, 54, "#fff3b0", 3.5);
        c.Circle(296, 236, 10, "#f4e08a");
        c.Circle(328, 266, 14, "#f4e08a");
        c.Circle(300, 280, 7, "#f4e08a");
        Kit.Stroke(c, "M60 340 Q200 380 340 340", "#ffffff", 3, 0.4);
    }

    public static void DayMoon(SvgCanvas c)
    {
        Kit.Sun(c, 310, 300, 44);
        c.Polygon(Shapes.Crescent(130, 120, 60, 26, -12, 52), "#ffffff", "#c9dff0", 3, 0.9);
        Kit.Cloud(c, 250, 110, 0.55);
        Kit.Cloud(c, 110, 300, 0.5);
    }

    public static void DayStars(SvgCanvas c)
    {
        // In the bright day the stars are still there, only too faint to see.
        Kit.Sun(c, 200, 200, 70);
        foreach (var (x, y, r) in new[] { (60.0, 60.0, 18.0), (340.0, 70.0, 16.0), (70.0, 330.0, 15.0), (340.0, 320.0, 18.0), (200.0, 50.0, 12.0), (40.0, 200.0, 12.0) })
        {
            c.Path(Shapes.RoundStar(x, y, r, r * 0.47), "none", "#ffffff", 3, 0.85);
        }
    }

    public static void Twinkle(SvgCanvas c)
    {
        using (Kit.At(c, 200, 200))
        {
            c.Path(Shapes.RoundStar(0, 0, 110, 50), "#ffd54f", Kit.Edge("#ffd54f"), 6);
            Kit.Shine(c, -30, -40, 18, 10);
            Kit.Eye(c, -28, 0, 9);
            Kit.ClosedEye(c, 28, 0, 11, down: false);
            Kit.Cheek(c, -44, 22, 10);
            Kit.Cheek(c, 44, 22, 10);
            Kit.Smile(c, 0, 20, 14);
        }

        foreach (var (x, y, r) in new[] { (60.0, 70.0, 20.0), (340.0, 90.0, 16.0), (330.0, 320.0, 22.0), (70.0, 320.0, 14.0) })
        {
            Kit.Sparkle(c, x, y, r, "#fff59d");
        }
    }

    public static void Wind(SvgCanvas c)
    {
        // Gusts sweeping a pinwheel round and leaves along.
        foreach (var y in new[] { 100.0, 180.0, 300.0 })
        {
            // Everything hangs on y, so one value moves a whole gust: for 100 the line starts at
            // 20 100, passes 300 90, curls back over 300 50 and ends at 284 74.
            Kit.Stroke(c, $"M20 {y} Q120 {y - 30} 200 {y} Q260 {y + 20} 300 {y - 10} Q330 {y - 40} 300 {y - 50} Q276 {y - 50} 284 {y - 26}", "#ffffff", 9, 0.9);
        }

        using (Kit.At(c, 250, 220))
        {
            Kit.Limb(c, "M0 0 L0 170", "#8d6e63", 10);
            string[] colours = ["#ff7043", "#ffd54f", "#4fc3f7", "#81c784"];
            // Four blades at 15, 105, 195 and 285 degrees; the loop count must match the four
            // colours it indexes. The pole is drawn earlier and the hub later, so the hub covers
            // the point where they meet.
            for (var i = 0; i < 4; i++)
            {
                using (Kit.At(c, 0, 0, 1, (i * 90) + 15))
                {
                    Kit.Shape(c, "M0 0 L0 -80 Q44 -60 0 0 Z", colours[i], 4);
                }
            }

            Kit.Disc(c, 0, 0, 9, "#ffffff", 3);
        }

        using (Kit.At(c, 90, 240, 1, -30))
        {
            Kit.Leaf(c, 50, "#ffb300");
        }

        using (Kit.At(c, 130, 340, 1, 20))
        {
            Kit.Leaf(c, 42, "#8bc34a");
        }
    }

    public static void Fog(SvgCanvas c)
    {
        Kit.Ground(c, 290, "#a5d6a7", 8);
        var dice = new Dice(16);
        foreach (var x in new[] { 80.0, 200.0, 320.0 })
        {
            Nature.Tree(c, dice, x, 320, 0.9, leaf: "#66bb6a");
        }

        // Bands of mist hiding the trees.
        foreach (var (y, o) in new[] { (120.0, 0.75), (200.0, 0.85), (270.0, 0.8), (340.0, 0.9) })
        {
            // Each band is centred on y and 48 high, and its ends lie at -20 and 420, so the
            // rounded corners fall almost wholly outside the picture. The trees must be drawn
            // first to show through.
            c.Rect(-20, y - 24, 440, 48, "#f4f7fa", 24, opacity: o);
        }
    }

    public static void Dew(SvgCanvas c)
    {
        using (Kit.At(c, 30, 340, 1, -32))
        {
            Kit.Leaf(c, 420, "#66bb6a", 0.36);
        }

        Kit.Drop(c, 150, 260, 24, "#b3e5fc");
        Kit.Drop(c, 250, 196, 18, "#b3e5fc");
        Kit.Drop(c, 320, 158, 12, "#b3e5fc");
        Kit.Drop(c, 96, 310, 10, "#b3e5fc");
        Kit.Sun(c, 80, 80, 30);
    }

    public static void Thunder(SvgCanvas c)
    {
        Kit.Cloud(c, 200, 110, 1.3, "#78909c", "#546e7a");
        Kit.Shape(c, "M210 150 L150 270 L196 270 L164 370 L262 232 L214 232 L246 150 Z", "#ffd54f", 5);
        foreach (var (x, y) in new[] { (80.0, 210.0), (110.0, 290.0), (310.0, 220.0), (330.0, 300.0), (280.0, 340.0) })
        {
            Kit.Stroke(c, $"M{x} {y} L{x - 8} {y + 26}", "#81d4fa", 6);
        }

        // The rumble that comes after.
        Kit.Stroke(c, "M300 130 Q320 150 300 170 M320 118 Q348 150 320 182", "#ffffff", 5, 0.8);
    }

    public static void Snow(SvgCanvas c)
    {
        Kit.Ground(c, 330, "#ffffff", 8);
        Kit.Cloud(c, 200, 90, 1.2, "#eceff1", "#90a4ae");
        var dice = new Dice(19);
        // Flakes step 40 across with a jitter of 10. Stepping y by 53 and wrapping at 130 scatters
        // them without a steady slope (170, 223, 276, then 199) and keeps their centres under 300,
        // above the ground at 330.
        for (var i = 0; i < 9; i++)
        {
            // Each flake edged in blue, so it shows against the pale sky near the ground.
            var (x, y, r) = (40 + (i * 40) + dice.Range(-10, 10), 170 + ((i * 53) % 130), dice.Range(11, 17));
            Kit.Snowflake(c, x, y, r, "#7fb8e0", r * 0.3);
            Kit.Snowflake(c, x, y, r, "#ffffff", r * 0.15);
        }

        // A small snowman on the white ground.
        Kit.Disc(c, 320, 320, 36, "#ffffff", 3);
        Kit.Disc(c, 320, 270, 24, "#ffffff", 3);
        Kit.Eye(c, 312, 266, 3);
        Kit.Eye(c, 328, 266, 3);
        c.Path("M320 274 L340 278 L320 280 Z", "#ff8f1f");
    }

    public static void BigSnowflake(SvgCanvas c)
    {
        Kit.Snowflake(c, 200, 200, 150, "#5fa8d8", 22);
        Kit.Snowflake(c, 200, 200, 150, "#ffffff", 12);
        c.Polygon(Shapes.RegularPolygon(200, 200, 30, 6), "#ffffff", "#5fa8d8", 5);
        Kit.Snowflake(c, 60, 60, 22, "#ffffff");
        Kit.Snowflake(c, 350, 340, 18, "#ffffff");
    }

    public static void FrozenLake(SvgCanvas c)
    {
        c.Rect(0, 0, 400, 140, c.Vertical(new Stop(0, "#bfe3f7"), new Stop(1, "#eef8fd")));

        // The ice on top, the water below where the fish rest.
        c.Rect(0, 140, 400, 260, c.Vertical(new Stop(0, "#4fb3e8"), new Stop(1, "#1f7fb8")));
        Kit.Box(c, -10, 120, 420, 44, "#e1f5fe", 6, 4);
        Kit.Stroke(c, "M60 132 L90 150 L120 138 M250 130 L276 152", "#9fd3ee", 3);
        Kit.Snowflake(c, 60, 60, 14, "#ffffff");
        Kit.Snowflake(c, 330, 70, 18, "#ffffff");
        SeaPictures.Fish(c, 150, 260, 1.1, "#ff8f1f");
        SeaPictures.Fish(c, 290, 320, 0.8, "#ffd54f", flip: true);
        c.Circle(210, 220, 6, "#e1f5fe", "#ffffff", 2);
        c.Circle(224, 200, 4, "#e1f5fe", "#ffffff", 2);
        Kit.Ground(c, 370, "#8d6e63", 6);
    }

    public static void AutumnTree(SvgCanvas c)
    {
        var dice = new Dice(22);
        Nature.Tree(c, dice, 200, 330, 1.25, leaf: "#ffb300");
        foreach (var (x, y, t, col) in new[] { (70.0, 150.0, 30.0, "#ff7043"), (330.0, 200.0, -50.0, "#ffca28"), (300.0, 340.0, 80.0, "#ff8f1f"), (90.0, 320.0, -20.0, "#ffb300") })
        {
            using (Kit.At(c, x, y, 1, t))
            {
                Kit.Leaf(c, 40, col);
            }
        }
    }

    public static void Seasons(SvgCanvas c)
    {
        // Spring, summer, autumn, winter, one quarter each.
        c.Rect(0, 0, 200, 200, "#e3f5d6");
        c.Rect(200, 0, 200, 200, "#d9f1fc");
        c.Rect(0, 200, 200, 200, "#ffe7c2");
        c.Rect(200, 200, 200, 200, "#eef2f7");
        // The white cross is 8 wide and hides the seams between the quarters; it comes before the
        // motifs so that none is cut by it.
        Kit.Stroke(c, "M200 0 L200 400 M0 200 L400 200", "#ffffff", 8);
        Nature.Stem(c, 100, 100, 170, 6);
        Nature.Flower(c, 100, 90, 46, "#f48fb1");
        Kit.Sun(c, 300, 100, 44);
        using (Kit.At(c, 64, 330, 1, -50))
        {
            Kit.Leaf(c, 90, "#ff8f1f", 0.5);
        }

        Kit.Snowflake(c, 300, 300, 60, "#64b5f6", 10);
    }

    public static void Shadow(SvgCanvas c)
    {
        Kit.Sun(c, 70, 70, 36);

        // The child's shadow falls away from the sun, stretched along the grass.
        c.Path("M178 344 L222 344 L380 362 Q392 376 380 388 L350 392 Q330 400 310 390 L176 354 Z", "#1b3d10", opacity: 0.42);
        Kit.Limb(c, "M186 300 L184 346", "#5c6bc0", 18);
        Kit.Limb(c, "M214 300 L216 346", "#5c6bc0", 18);
        Kid.Body(c, 200, 220, 0.7, "#ff9f43");
        Kid.Head(c, 200, 170, 48);
    }

    public static void Clouds(SvgCanvas c)
    {
        Kit.Sun(c, 300, 90, 36);
        Kit.Cloud(c, 200, 180, 1.25);
        Kit.Cloud(c, 110, 80, 0.6);
        Kit.Cloud(c, 300, 300, 0.8);
        Kit.Drop(c, 170, 290, 10, "#81d4fa");
        Kit.Drop(c, 220, 320, 10, "#81d4fa");
    }

    public static void Melting(SvgCanvas c)
    {
        Kit.Sun(c, 320, 80, 40);

        // An ice cube sitting in the puddle it is turning into.
        c.Ellipse(200, 320, 150, 34, "#81d4fa", "#4fb3e8", 4, 0.85);
        Kit.Shine(c, 120, 316, 30, 6, 0, 0.6);
        using (Kit.At(c, 200, 236))
        {
            Kit.Shape(c, "M-70 -60 L30 -76 L76 -40 L74 56 L-30 74 L-74 40 Z", "#e1f5fe", 5);
            // Three inner edges meet at -24 -28 and end on corners of the outline, at -70 -60, 76
            // -40 and -30 74, which splits the flat shape into three faces. Moving an outline
            // corner means moving its edge too.
            Kit.Stroke(c, "M-70 -60 L-24 -28 L76 -40 M-24 -28 L-30 74", "#9fd3ee", 4);
            Kit.Shine(c, -40, -10, 10, 26, 10, 0.8);
        }

        Kit.Drop(c, 110, 270, 10, "#81d4fa");
        Kit.Drop(c, 292, 286, 12, "#81d4fa");
    }

    public static void BlueSky(SvgCanvas c)
    {
        // A wide, deep blue sky over a hill, and a child looking up at it.
        c.Rect(0, 0, 400, 400, c.Vertical(new Stop(0, "#1e88e5"), new Stop(0.75, "#64b5f6"), new Stop(1, "#bbdefb")));
        Kit.Sun(c, 330, 70, 36);
        Kit.Cloud(c, 120, 110, 0.7);
        Kit.Cloud(c, 290, 200, 0.5);
        Nature.Bird(c, 200, 60, 1.6, "#0d3c75");
        Nature.Bird(c, 236, 80, 1.2, "#0d3c75");
        Kit.Ground(c, 320, "#9ed36a", 10);
        Kid.Body(c, 110, 300, 0.5, "#ff9f43");
        Kid.Head(c, 110, 264, 36, Eyes.Open, Mouth.Open);
        Kit.Limb(c, "M130 312 L160 270", "#ff9f43", 12);
        Kit.Disc(c, 162, 266, 7, Kid.Skin, 2);
    }

    public static void Sunset(SvgCanvas c)
    {
        c.Rect(0, 0, 400, 400, c.Vertical(new Stop(0, "#ff8a65"), new Stop(0.6, "#ffcc80"), new Stop(1, "#ffe0b2")));
        Kit.Disc(c, 200, 250, 80, "#ff5722", 5);
        Kit.Shine(c, 170, 220, 20, 10, -30, 0.35);
        // Water comes after the sun, so that the part of the disc below about y 260 is hidden, out
        // of its full span of 170 to 330; the two reflections come later still, to lie on the
        // surface.
        Kit.Water(c, 260, "#5c6bc0");
        c.Rect(150, 280, 100, 10, "#ff8a65", 5, opacity: 0.8);
        c.Rect(170, 306, 60, 8, "#ff8a65", 4, opacity: 0.7);
        Nature.Bird(c, 90, 110, 1.6, "#5d4037");
        Nature.Bird(c, 130, 90, 1.2, "#5d4037");
    }

    public static void Rainbow(SvgCanvas c)
    {
        string[] colours = ["#ef5350", "#ff9f43", "#ffee58", "#66bb6a", "#42a5f5", "#5c6bc0", "#ab47bc"];
        for (var i = 0; i < colours.Length; i++)
        {
            // Each band's inner radius is the next one's outer: 180 to 162, then 162 to 144, down
            // to 72 to 54, so no gap shows. Angles 180 to 360 give the upper half because y grows
            // downward.
            c.Path(Shapes.Band(200, 310, 180 - (i * 18), 162 - (i * 18), 180, 360), colours[i]);
        }

        Kit.Cloud(c, 60, 300, 0.7);
        Kit.Cloud(c, 340, 300, 0.7);
        Kit.Sun(c, 340, 70, 30);
    }

    public static void BigDipper(SvgCanvas c)
    {
        (double X, double Y)[] stars = [(60, 110), (120, 140), (180, 150), (240, 190), (250, 280), (350, 290), (350, 200)];
        var p = new PathData().M(stars[0].X, stars[0].Y);
        foreach (var s in stars.Skip(1))
        {
            p.L(s.X, s.Y);
        }

        // The last leg runs from the seventh star back to the fourth, at 240 190, and closes the
        // bowl; the first three stars form the handle. The order and the index 3 belong together,
        // so reordering the stars breaks the figure.
        Kit.Stroke(c, p.L(stars[3].X, stars[3].Y).ToString(), "#fff59d", 4, 0.6);
        foreach (var (x, y) in stars)
        {
            c.Circle(x, y, 26, "#fff59d", opacity: 0.18);
            Kit.Star(c, x, y, 17, "#ffe082");
        }
    }

    public static void ShootingStar(SvgCanvas c)
    {
        // The gradient runs from the upper right corner of the shape to the lower left, fading the
        // same yellow from solid at the star to fully clear at the tail's end.
        c.Path("M330 80 L60 300 L74 316 Z", c.Linear(1, 0, 0, 1, new Stop(0, "#fff59d"), new Stop(1, "#fff59d", 0)));
        c.Path("M330 80 L90 260 L98 270 Z", "#ffffff", opacity: 0.8);
        Kit.Star(c, 320, 90, 40, "#ffd54f");
        Kit.Sparkle(c, 90, 90, 14);
        Kit.Sparkle(c, 330, 300, 12);
        Kit.Ground(c, 350, "#2c3a6b", 10);
    }

    public static void Sun(SvgCanvas c) => Nature.Sun(c, 200, 200, 100);

    public static void MoonSurface(SvgCanvas c)
    {
        Earth(c, 320, 80, 40);

        // Grey ground full of craters, a footprint and a flag.
        Kit.Shape(c, "M-10 230 Q100 200 200 220 Q300 240 410 210 L410 410 L-10 410 Z", "#b0bec5", 4);
        foreach (var (x, y, r) in new[] { (90.0, 280.0, 40.0), (270.0, 320.0, 50.0), (180.0, 370.0, 26.0), (350.0, 260.0, 22.0) })
        {
            c.Ellipse(x, y, r, r * 0.35, "#90a4ae", "#78909c", 3);
            c.Ellipse(x, y + (r * 0.06), r * 0.75, r * 0.22, "#78909c", opacity: 0.5);
        }

        Kit.Limb(c, "M150 250 L150 120", "#eceff1", 6);
        c.Path("M152 122 L218 138 L152 158 Z", "#ef5350", "#b71c1c", 3);
        Kit.Oval(c, 220, 250, 12, 6, "#78909c", 2, 20);
        Kit.Oval(c, 240, 262, 12, 6, "#78909c", 2, 20);
    }

    public static void SolarSystem(SvgCanvas c)
    {
        // The Sun on the left and its eight planets in order.
        Kit.Disc(c, -60, 200, 150, "#ffb300", 6);
        c.Circle(-60, 200, 120, "#ffd54f");
        (double X, double Y, double R, string Fill, string[]? Bands, string? Ring)[] planets =
        [
            (112, 200, 9, "#b0a8a0", null, null),
            (140, 170, 13, "#ffcc80", null, null),
            (172, 220, 14, "#42a5f5", null, null),
            (200, 180, 11, "#ef6c45", null, null),
            (244, 236, 30, "#e0b080", ["#c98d5a", "#f3d2a6", "#c98d5a"], null),
            (304, 150, 24, "#f0d58c", ["#d8b56a"], "#e8cf94"),
            (340, 260, 18, "#80deea", null, null),
            (372, 190, 16, "#5c7cfa", null, null),
        ];
        foreach (var p in planets)
        {
            // Rows are painted from left to right by position, so an overlapping planet would
            // cover the one before it. Craters and tilt keep their defaults; the ringed row,
            // radius 24 at x 304, spans about 258 to 350 and clears its neighbours.
            Planet(c, p.X, p.Y, p.R, p.Fill, p.Bands, p.Ring);
        }

        // The circle repeats the third row's 172 220 14, because the land has to lie on that
        // planet; change the row and this clip and patch must move too.
        using (c.Group(clip: c.ClipPath(() => c.Circle(172, 220, 14, "#000"))))
        {
            c.Circle(168, 216, 6, "#7cc95a");
        }
    }

    public static void EarthPicture(SvgCanvas c) => Earth(c, 200, 200, 140);

    public static void Poles(SvgCanvas c)
    {
        // The polar bear at the top of the world, the penguin at the bottom.
        Earth(c, 200, 200, 120, poles: true);
        // The globe spans y 80 to 320, so both animals overlap its edges and have to be drawn
        // after it.
        AnimalPictures.PolarBear(c, 200, 64, 0.36);
        AnimalPictures.Penguin(c, 200, 318, 0.4);
    }

    public static void Mars(SvgCanvas c)
    {
        Planet(c, 200, 200, 130, "#e8643c", ["#c9502e", "#f08a5d"], craters: true);
        Planet(c, 60, 70, 14, "#a1887f");
        Planet(c, 350, 330, 10, "#bcaaa4");
    }

    public static void Astronaut(SvgCanvas c)
    {
        using (Kit.At(c, 200, 210, 1, -15))
        {
            // Backpack, limbs, suit, helmet with the face showing through the visor.
            Kit.Box(c, -62, -40, 124, 120, "#b0bec5", 20, 4);
            Kit.Limb(c, "M-46 0 Q-100 -10 -110 -60", "#f5f5f5", 34);
            Kit.Limb(c, "M46 0 Q100 20 118 70", "#f5f5f5", 34);
            Kit.Limb(c, "M-22 80 Q-40 130 -70 150", "#f5f5f5", 36);
            Kit.Limb(c, "M22 80 Q50 124 40 164", "#f5f5f5", 36);
            Kit.Disc(c, -112, -66, 18, "#ff9f43", 3);
            Kit.Disc(c, 120, 76, 18, "#ff9f43", 3);
            Kit.Box(c, -50, -20, 100, 110, "#f5f5f5", 34, 4);
            Kit.Box(c, -24, 10, 48, 30, "#4fc3f7", 6, 3);
            c.Circle(-10, 26, 5, "#ef5350");
            c.Circle(10, 26, 5, "#ffd54f");
            Kit.Disc(c, 0, -70, 64, "#f5f5f5", 4);
            // From here the order makes the visor: dark oval, head of 28 inside it, then a blue
            // film of the same 46 by 40 size at a quarter opacity, then the shine. The film must
            // match the dark oval to fit.
            Kit.Oval(c, 0, -66, 46, 40, "#1e2a5a", 4);
            Kid.Head(c, 0, -66, 28);
            c.Ellipse(0, -66, 46, 40, "#90caf9", opacity: 0.25);
            Kit.Shine(c, -22, -84, 14, 7, -30, 0.7);
        }

        Kit.Star(c, 70, 70, 12, "#fff59d");
        Kit.Star(c, 340, 330, 14, "#fff59d");
        Planet(c, 340, 80, 30, "#ffb74d", ["#ff8a65"], "#ffe0b2");
    }

    public static void Volcano(SvgCanvas c)
    {
        c.Path("M150 110 Q120 60 160 40 Q180 10 220 30 Q260 10 270 50 Q300 70 260 110 Z", "#9e9e9e", opacity: 0.75);
        Kit.Shape(c, "M20 400 L150 150 Q200 132 250 150 L380 400 Z", "#8d6e63", 5);
        // The top edge retraces the cone's crater curve from 250 150 through the control point 200
        // 132 to 150 150, so lava and rim fit without a gap; edit both together.
        Kit.Shape(c, "M150 150 Q176 190 160 240 Q200 220 200 280 Q214 220 240 240 Q230 190 250 150 Q200 132 150 150 Z", "#ff7043", 4);
        Kit.Shape(c, "M168 154 Q200 146 232 154 Q214 180 200 172 Q186 180 168 154 Z", "#ffd54f", 3);
        foreach (var (x, y, r) in new[] { (140.0, 110.0, 10.0), (262.0, 96.0, 12.0), (200.0, 70.0, 8.0) })
        {
            Kit.Disc(c, x, y, r, "#ff7043", 3);
        }

        Kit.Ground(c, 370, "#a5d6a7", 6);
    }

    public static void Desert(SvgCanvas c)
    {
        Kit.Sun(c, 310, 80, 44, "#ffb300");
        c.Path("M-10 280 Q110 200 220 270 Q300 220 410 250 L410 410 L-10 410 Z", "#f0b65a");
        c.Path("M-10 330 Q140 280 260 330 Q330 300 410 320 L410 410 L-10 410 Z", "#e09b3d");
        using (Kit.At(c, 110, 300, 0.8))
        {
            PlantPictures.CactusShape(c);
        }

        AnimalPictures.Camel(c, 290, 296, 0.45);
    }

    public static void SaltySea(SvgCanvas c)
    {
        // The sea, and a heap of the salt it holds on the sand.
        Kit.Sun(c, 330, 70, 34);
        Kit.Water(c, 170, "#4fb3e8");
        Kit.Ground(c, 320, "#f3d99b", 8);
        using (Kit.At(c, 130, 300))
        {
            Kit.Shape(c, "M-80 40 Q-60 -40 0 -56 Q60 -40 80 40 Z", "#ffffff", 4);
            Nature.Speckles(c, new Dice(31), -60, 60, -30, 30, 16, ["#e3eef8", "#cfd8dc"], 2, 4);
        }

        using (Kit.At(c, 290, 290))
        {
            Kit.Box(c, -34, -40, 68, 90, "#ffffff", 18, 4);
            // The cap overlaps the top of the jar by 6 (y -40 to -34), so no gap opens between
            // them, and the three holes are then placed on it.
            Kit.Box(c, -30, -68, 60, 34, "#90a4ae", 12, 4);
            c.Circle(-10, -56, 4, "#455a64");
            c.Circle(10, -56, 4, "#455a64");
            c.Circle(0, -46, 4, "#455a64");
        }
    }

    public static void Fossil(SvgCanvas c)
    {
        // A shell turned to stone in a slab of rock.
        Kit.Shape(c, "M40 100 Q60 50 200 50 Q350 50 366 120 Q390 240 350 320 Q290 370 160 360 Q50 350 36 260 Q20 170 40 100 Z", "#d7ccc8", 5);
        Nature.Speckles(c, new Dice(36), 60, 340, 80, 330, 20, ["#bcaaa4", "#efebe9"], 3, 7);
        var p = new PathData();
        for (var i = 0; i <= 120; i++)
        {
            // Radius grows with the angle by 7.6 per radian, so turns lie about 47.8 apart. At i =
            // 120 the angle is 16.8, some 2.7 turns, and the radius 133.7, which still fits the
            // slab; steps of 0.14, about 8 degrees, look smooth.
            var a = i * 0.14;
            var r = 6 + (a * 7.6);
            var (x, y) = (200 + (r * Math.Cos(a)), 205 + (r * Math.Sin(a)));
            if (i == 0)
            {
                p.M(x, y);
            }
            else
            {
                p.L(x, y);
            }
        }

        Kit.Stroke(c, p.ToString(), "#8d6e63", 12);
        Kit.Stroke(c, p.ToString(), "#a1887f", 6);
        for (var i = 3; i < 17; i++)
        {
            var a = i * 0.99;
            // Ribs reuse the spiral's centre and 6 + 7.6 a, starting 8 inside it and ending 3
            // outside. For i = 3 the angle is 2.97, the spiral radius 28.6, and the rib runs from
            // 20.6 to 31.6. The last angle, 15.84, stays below the spiral's end at 16.8, so no rib
            // stands alone.
            var r1 = 6 + (a * 7.6) - 8;
            var r2 = 6 + (a * 7.6) + 3;
            Kit.Stroke(c, $"M{SvgCanvas.N(200 + (r1 * Math.Cos(a)))} {SvgCanvas.N(205 + (r1 * Math.Sin(a)))} L{SvgCanvas.N(200 + (r2 * Math.Cos(a)))} {SvgCanvas.N(205 + (r2 * Math.Sin(a)))}", "#8d6e63", 4);
        }
    }
}
