/*
 * Draws the symbols for the lobby game buttons as vector shapes on the canvas it is given.
 * Program's job table passes the public methods as drawing callbacks for 320 x 320 pictures, so
 * their coordinates are output pixels. Shapes are painted back to front: a later call covers an
 * earlier one, so the order of lines is part of the picture. Transforms and clips last as long as
 * the using block that opens them. No state is kept between icons.
 */
namespace PictureGen.Lobby;

/// <summary>One friendly symbol per lobby game button, on a transparent background.</summary>
internal static class GameIcons
{
    /// <summary>
    /// The body is a square from (60, 80) to (240, 260), traced clockwise. The sweep flag picks
    /// knob or socket: 1 bulges outwards on the top and right, 0 cuts inwards on the left. With
    /// radius 30 and a gap of 48, the large arc reaches 48 units past the edge, so the top knob
    /// peaks at y = 32.
    /// </summary>
    private const string Jigsaw =
        "M60 80 L126 80 A30 30 0 1 1 174 80 L240 80 L240 146 A30 30 0 1 1 240 194 L240 260 L60 260 L60 194 A30 30 0 1 0 60 146 Z";

    public static void Puzzle(SvgCanvas c)
    {
        c.Ellipse(165, 296, 110, 14, "#000000", opacity: 0.15);
        // The back piece comes first so that the front one hides part of it. SVG applies the list
        // from right to left: the piece shrinks, turns, then moves.
        using (c.Group("translate(40 10) rotate(-14 150 170) scale(0.8)"))
        {
            c.Path(Jigsaw, c.Linear(0, 0, 1, 1, new Stop(0, "#7fd3ff"), new Stop(1, "#2f8fe0")), "#1a5c9e", 8);
        }

        // Shifted by (15, 25), the right knob ends at x = 303, still inside the 320 canvas.
        using (c.Group("translate(15 25)"))
        {
            c.Path(Jigsaw, c.Linear(0, 0, 1, 1, new Stop(0, "#ffd36b"), new Stop(1, "#ff8a2b")), "#b85a12", 8);
            c.Path("M80 110 Q80 96 96 96 L116 96", "none", "#ffffff", 10, 0.7);
            Faces.Eye(c, 120, 165, 11);
            Faces.Eye(c, 180, 165, 11);
            Faces.Cheek(c, 100, 200, 14);
            Faces.Cheek(c, 200, 200, 14);
            Faces.Smile(c, 150, 198, 24, "#8a3c0a", 7);
        }
    }

    public static void Idiom(SvgCanvas c)
    {
        c.Ellipse(165, 298, 105, 12, "#000000", opacity: 0.15);

        // Page edges peeking out behind the cover.
        c.Rect(82, 40, 180, 246, "#fff6e0", 14, "#d9c29a", 4);
        // The cover ends at x = 242 and the pages at 262, so these short lines fall in the strip
        // that stays visible.
        for (var y = 60; y < 280; y += 12)
        {
            c.Line(250, y, 262, y, "#e6d3ae", 2);
        }

        c.Rect(62, 30, 180, 246, c.Linear(0, 0, 1, 1, new Stop(0, "#ff6b5e"), new Stop(1, "#c62828")), 16, "#7f1414", 6);
        c.Rect(62, 30, 30, 246, "#a11d1d", 10);
        c.Rect(108, 52, 118, 202, "none", 10, "#ffd54f", 5);
        c.Path("M200 276 L200 312 L212 300 L224 312 L224 276 Z", "#ffd54f", "#c49000", 3);

        // The character 成 drawn as brush strokes inside a 100-unit box.
        using (c.Group("translate(112 92) scale(1.12)"))
        {
            string[] strokes =
            [
                "M20 34 L86 30",
                "M22 34 L22 66 Q20 82 8 92",
                "M24 56 L46 55 L44 82 L36 77",
                "M54 6 Q56 50 74 76 Q84 88 94 92 L94 76",
                "M84 44 Q70 72 44 92",
                "M68 8 L78 18",
            ];
            // The dark pass must finish for all strokes before the light pass starts. In one
            // shared loop, the rim of a later stroke would cut across earlier light strokes where
            // they cross. Widths 13 and 9 leave a rim of 2 units on each side.
            foreach (var s in strokes)
            {
                c.Path(s, "none", "#7a5a00", 13);
            }

            foreach (var s in strokes)
            {
                c.Path(s, "none", "#ffe082", 9);
            }
        }

        c.Path("M76 46 L76 120", "none", "#ffffff", 6, 0.35);
    }

    public static void Riddle(SvgCanvas c)
    {
        c.Ellipse(160, 302, 80, 10, "#000000", opacity: 0.15);
        c.Line(160, 6, 160, 40, "#8d6e63", 6);
        c.Rect(118, 36, 84, 26, "#ffca28", 8, "#b8860b", 4);

        // Tassel.
        c.Rect(124, 248, 72, 24, "#ffca28", 8, "#b8860b", 4);
        c.Line(160, 272, 160, 282, "#c62828", 8);
        c.Path("M146 282 L174 282 L182 314 L138 314 Z", "#e53935", "#8e0000", 3);
        c.Line(150, 290, 148, 312, "#ff8a80", 2);
        c.Line(170, 290, 172, 312, "#ff8a80", 2);

        // Painted after the cap and the tassel bar, so the lantern covers their inner edges: it
        // spans y = 55 to 255, the cap ends at 62 and the bar starts at 248.
        c.Ellipse(160, 155, 118, 100, c.Radial(0.4, 0.35, 0.75, new Stop(0, "#ff8a65"), new Stop(0.6, "#e53935"), new Stop(1, "#b71c1c")), "#7f1414", 6);
        foreach (var rx in new double[] { 80, 40 })
        {
            // The ribs keep the full height of 100 and narrow in width, so they meet at the top
            // and bottom like the seams of a round lantern.
            c.Ellipse(160, 155, rx, 100, "none", "#a31515", 4);
        }

        // The outline is stroked again because the ribs have just painted over it at the top and
        // bottom.
        c.Ellipse(160, 155, 118, 100, "none", "#7f1414", 6);
        c.Circle(160, 155, 62, "#fff3c4", "#ffca28", 5, 0.95);

        // Question mark.
        c.Path("M136 134 Q136 104 160 104 Q186 104 186 128 Q186 146 168 154 Q160 158 160 174", "none", "#c62828", 17);
        c.Circle(160, 194, 10, "#c62828");
        c.Path("M80 120 Q92 92 120 78", "none", "#ffffff", 8, 0.45);
    }

    public static void Wiki(SvgCanvas c)
    {
        c.Ellipse(150, 300, 110, 12, "#000000", opacity: 0.15);
        // The clip has the globe's own centre and radius, so land that runs too far is cut at the
        // rim: the point (260, 170) is about 124 from the centre, against a radius of 112.
        var clip = c.ClipPath(() => c.Circle(140, 140, 112, "#000"));
        c.Circle(140, 140, 112, c.Radial(0.35, 0.3, 0.8, new Stop(0, "#7fd3ff"), new Stop(1, "#1565c0")));
        using (c.Group(clip: clip))
        {
            c.Path(PathData.Smooth([(50, 80), (100, 48), (150, 70), (130, 120), (80, 140), (44, 120)]), "#7cd36a", "#2e7d32", 4);
            c.Path(PathData.Smooth([(160, 130), (230, 110), (260, 170), (210, 230), (170, 200)]), "#8bd16b", "#2e7d32", 4);
            c.Path(PathData.Smooth([(70, 190), (120, 180), (130, 240), (80, 262)]), "#9ccc65", "#33691e", 4);
            c.Ellipse(140, 140, 50, 112, "none", "#ffffff", 3, 0.35);
            c.Line(28, 140, 252, 140, "#ffffff", 3, 0.35);
        }

        // Stroked outside the clipped group, which would otherwise cut off the outer half of the
        // line.
        c.Circle(140, 140, 112, "none", "#0d3c78", 6);
        c.Path(Shapes.Arc(140, 140, 92, 200, 250), "none", "#ffffff", 9, 0.55);

        // Magnifier with a leaf under the lens.
        c.Line(250, 250, 300, 300, "#6d4c41", 26);
        c.Line(250, 250, 300, 300, "#a1887f", 14);
        // The lens follows the handle so that it covers the handle's inner end at (250, 250),
        // about 40 from the lens centre.
        c.Circle(222, 222, 58, "#e3f7ff", "#ffb300", 14, 0.92);
        c.Path("M192 248 Q190 196 248 194 Q252 246 192 248 Z", "#66bb6a", "#2e7d32", 4);
        c.Path("M196 244 L240 202 M212 228 L214 210 M224 216 L238 218", "none", "#2e7d32", 3);
        c.Path("M190 200 Q200 182 222 178", "none", "#ffffff", 6, 0.8);
    }

    public static void Poetry(SvgCanvas c)
    {
        c.Ellipse(160, 300, 110, 12, "#000000", opacity: 0.15);
        c.Circle(215, 100, 95, c.Radial(0.5, 0.5, 0.5, new Stop(0.55, "#fff59d", 0.6), new Stop(1, "#fff59d", 0)));
        c.Polygon(Shapes.Crescent(215, 100, 80, 40, -28, 68), c.Linear(0, 0, 1, 1, new Stop(0, "#fff59d"), new Stop(1, "#ffb300")), "#c78a00", 5);
        c.Path(Shapes.RoundStar(272, 56, 16, 6, 4, 0), "#ffd54f", "#c78a00", 2);
        c.Path(Shapes.RoundStar(60, 60, 12, 5, 4, 0), "#ffd54f", "#c78a00", 2);

        // Ink stroke left by the brush.
        c.Path("M40 276 Q90 236 150 262 Q200 284 250 250 Q210 292 150 284 Q90 276 40 276 Z", "#37474f", opacity: 0.9);

        // Brush: bamboo handle, metal ferrule, black hair.
        using (c.Group("rotate(40 150 160)"))
        {
            // The brush is drawn upright around x = 150 and turned as a whole by the group. Its
            // tip at (150, 290) lands near (66, 260), over the left part of the ink stroke.
            c.Rect(136, 0, 28, 190, c.Linear(0, 0, 1, 0, new Stop(0, "#e8c77a"), new Stop(1, "#b98a34")), 12, "#7a5416", 5);
            foreach (var y in new double[] { 50, 110, 160 })
            {
                c.Line(138, y, 162, y, "#7a5416", 4);
            }

            c.Circle(150, 14, 6, "#c62828");
            c.Rect(132, 186, 36, 22, "#c62828", 4, "#7f1414", 4);
            c.Path("M132 206 Q128 250 150 290 Q172 250 168 206 Z", "#263238", "#111111", 4);
            c.Path("M142 214 Q140 240 150 270", "none", "#607d8b", 3, 0.6);
        }
    }

    public static void Math(SvgCanvas c)
    {
        c.Ellipse(160, 300, 120, 12, "#000000", opacity: 0.15);
        Glyph(c, "M42 110 L76 86 L76 216 M48 216 L104 216", "#ef5350");
        Glyph(c, "M126 152 L186 152 M156 122 L156 182", "#43a047");
        Glyph(c, "M206 112 Q214 84 244 84 Q276 84 276 114 Q276 138 248 162 L208 214 L282 214", "#1e88e5");

        // Abacus rod with beads.
        c.Line(30, 266, 290, 266, "#8d6e63", 8);
        string[] beads = ["#ef5350", "#ffca28", "#43a047", "#1e88e5", "#ab47bc"];
        for (var i = 0; i < beads.Length; i++)
        {
            // Centres run from 70 to 246 in steps of 44, so beads 40 wide sit almost touching on
            // the rod.
            c.Ellipse(70 + (i * 44), 266, 20, 16, beads[i], ColorMath.Darker(beads[i], 0.3), 3);
            c.Ellipse(64 + (i * 44), 260, 6, 4, "#ffffff", opacity: 0.6);
        }
    }

    /// <summary>A chunky digit or sign: a white rim under a coloured round-capped stroke.</summary>
    private static void Glyph(SvgCanvas c, string d, string color)
    {
        // The same path is stroked three times, widest first: 40 against 30 leaves a darker rim of
        // 5 units on each side, and the thin light line goes on top.
        c.Path(d, "none", ColorMath.Darker(color, 0.35), 40);
        c.Path(d, "none", color, 30);
        c.Path(d, "none", ColorMath.Lighter(color, 0.45), 8, 0.6);
    }

    public static void Hanzi(SvgCanvas c)
    {
        c.Ellipse(160, 300, 115, 12, "#000000", opacity: 0.15);

        // A sheet of 田字格 paper, a little turned, with 大 written on it in its real outlines.
        using (c.Group("rotate(-6 160 160)"))
        {
            c.Rect(46, 46, 228, 228, "#fffdf8", 18, "#c62828", 8);
            for (var a = 56.0; a < 264; a += 22)
            {
                // Dashes of 12 start every 22 units. The last starts at 254 and is cut from 266 to
                // 264 to stay within the guide. System.Math is spelled out because Math here means
                // this class's own method.
                c.Line(a, 160, System.Math.Min(a + 12, 264), 160, "#ef9a9a", 4);
                c.Line(160, a, 160, System.Math.Min(a + 12, 264), "#ef9a9a", 4);
            }

            var glyph = HowTo.HanziShapes.Of("大");
            using (c.Group("translate(52 52) scale(0.2109)"))
            {
                for (var k = 0; k < glyph.Outlines.Length; k++)
                {
                    // The last outline gets the accent colour, marking the stroke the pencil is
                    // finishing.
                    c.Path(glyph.Outlines[k], k < glyph.Outlines.Length - 1 ? "#3b2f2a" : "#e84393");
                }
            }
        }

        // A pencil finishing the last stroke.
        using (c.Group("rotate(35 238 214)"))
        {
            // Drawn upright around x = 238; the group's turn brings the point from (238, 246) to
            // about (220, 240).
            c.Rect(222, 70, 32, 140, c.Linear(0, 0, 1, 0, new Stop(0, "#ffd54f"), new Stop(1, "#ffa000")), 6, "#a86b00", 4);
            c.Rect(222, 62, 32, 22, "#f48fb1", 6, "#ad1457", 4);
            c.Path("M222 210 L254 210 L238 246 Z", "#ffe0b2", "#a86b00", 4);
            c.Path("M232 232 L244 232 L238 246 Z", "#3b2f2a");
        }
    }
}
