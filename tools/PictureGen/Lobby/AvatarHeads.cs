/*
 * Draws four heads in the same frame, centred on (128, 128). Each method opens Badge, which paints
 * the disc and returns a clipping group, and draws its shapes inside the using block, so the clip
 * ends with the block. Shapes are layered from back to front: hair or ears behind the head, then
 * the head, then its features. The children share the Face and Eyes helpers and the colours below,
 * while the animals keep their fur and outline colours in locals.
 */
namespace PictureGen.Lobby;

/// <summary>Round avatar heads: two children and two animals, each on its own colour.</summary>
internal static class AvatarHeads
{
    /// <summary>
    /// Skin is both the outer colour of the face gradient and the fill of the boy's ears, so the
    /// two change together.
    /// </summary>
    private const string Skin = "#ffe0c7";
    private const string SkinLine = "#c98f6b";
    private const string Hair = "#2f2530";

    public static void Girl(SvgCanvas c)
    {
        using (Badge(c, "#ffd1e0", "#ff8fb5"))
        {
            c.Circle(62, 70, 34, Hair);
            c.Circle(194, 70, 34, Hair);
            c.Path("M50 84 l16 -10 l4 18 Z M206 84 l-16 -10 l-4 18 Z", "#ff4f81");
            // The back hair goes down before the shoulders and the face; the fringe is a separate
            // path painted after the face, so that it lies over the forehead.
            c.Path("M40 150 Q36 60 128 56 Q220 60 216 150 L220 230 L36 230 Z", Hair);
            // The shoulders run down to y = 256, and the badge's clip cuts them at the disc's
            // edge.
            c.Path("M66 256 Q66 216 128 212 Q190 216 190 256 Z", "#ff6f9f");
            c.Path("M104 214 L128 236 L152 214 Z", "#ffffff");
            Face(c, 128, 145, 78);
            c.Path("M52 130 Q60 66 128 64 Q196 66 204 130 Q170 104 150 96 Q140 116 120 100 Q96 118 52 130 Z", Hair);
            Eyes(c, 128, 148);
            Faces.Cheek(c, 86, 176, 13);
            Faces.Cheek(c, 170, 176, 13);
            Faces.Smile(c, 128, 180, 18, "#b0413e", 5);
        }
    }

    public static void Boy(SvgCanvas c)
    {
        using (Badge(c, "#cfe8ff", "#6fb3ff"))
        {
            c.Path("M70 250 Q70 214 128 210 Q186 214 186 250 Z", "#43a047");
            Face(c, 128, 140, 80);
            // The ears are centred at 128 - 80 and 128 + 80, right on the edge of a face of radius
            // 80. A new face radius means moving them.
            c.Ellipse(48, 150, 14, 20, Skin, SkinLine, 3);
            c.Ellipse(208, 150, 14, 20, Skin, SkinLine, 3);
            c.Path("M50 130 Q46 60 128 56 Q210 60 206 130 Q196 100 180 96 L172 112 L160 90 L146 110 L132 86 L118 108 L104 88 L92 110 L80 94 Q60 104 50 130 Z", Hair);
            Eyes(c, 128, 142);
            Faces.Cheek(c, 84, 170, 12);
            Faces.Cheek(c, 172, 170, 12);
            Faces.OpenSmile(c, 128, 176, 22);
        }
    }

    public static void Kitten(SvgCanvas c)
    {
        using (Badge(c, "#fff1b8", "#ffc845"))
        {
            var fur = "#b0b8c8";
            var line = "#5d6478";
            // The ears come before the head so that its ellipse covers their lower ends and they
            // seem to grow out of it.
            c.Path("M50 120 L56 38 L112 82 Z", fur, line, 4);
            c.Path("M206 120 L200 38 L144 82 Z", fur, line, 4);
            c.Path("M62 104 L66 60 L98 86 Z", "#ffb3c6");
            c.Path("M194 104 L190 60 L158 86 Z", "#ffb3c6");
            c.Ellipse(128, 148, 96, 84, c.Radial(0.45, 0.35, 0.8, new Stop(0, "#dfe4ee"), new Stop(1, fur)), line, 4);
            c.Path("M112 66 L118 94 L124 66 Z M132 66 L138 94 L144 66 Z", "#8891a6");
            c.Ellipse(128, 186, 46, 32, "#ffffff");
            Faces.BigEye(c, 92, 146, 22, "#46b5ff");
            Faces.BigEye(c, 164, 146, 22, "#46b5ff");
            c.Path("M118 176 L138 176 L128 188 Z", "#ff7f91", "#b34a5a", 2);
            c.Path("M128 188 L128 196 Q118 206 108 198 M128 196 Q138 206 148 198", "none", line, 3);
            foreach (var side in new[] { -1, 1 })
            {
                // The sign mirrors the whiskers around x = 128: they run from 88 to 36 on the left
                // and from 168 to 220 on the right.
                c.Line(128 + (side * 40), 186, 128 + (side * 92), 176, line, 2.5);
                c.Line(128 + (side * 40), 194, 128 + (side * 92), 198, line, 2.5);
            }

            Faces.Cheek(c, 72, 184, 12);
            Faces.Cheek(c, 184, 184, 12);
        }
    }

    public static void Bear(SvgCanvas c)
    {
        using (Badge(c, "#d6f5c9", "#7ccf5c"))
        {
            var fur = "#b07a4f";
            var line = "#6b4429";
            // The ears sit 68 to either side of the centre line and go down before the head, which
            // hides their inner parts.
            c.Circle(60, 72, 32, fur, line, 4);
            c.Circle(196, 72, 32, fur, line, 4);
            c.Circle(60, 72, 16, "#e8b98f");
            c.Circle(196, 72, 16, "#e8b98f");
            c.Ellipse(128, 146, 98, 88, c.Radial(0.45, 0.35, 0.8, new Stop(0, "#d39b6a"), new Stop(1, fur)), line, 4);
            c.Ellipse(128, 180, 46, 36, "#f1d3b3", line, 3);
            Faces.Eye(c, 90, 138, 11);
            Faces.Eye(c, 166, 138, 11);
            // The nose goes over the muzzle, and its small highlight must follow it.
            c.Ellipse(128, 166, 17, 12, "#3b2418");
            c.Ellipse(123, 162, 5, 3, "#ffffff", opacity: 0.7);
            c.Path("M128 178 L128 188 Q116 200 104 192 M128 188 Q140 200 152 192", "none", "#3b2418", 3.5);
            Faces.Cheek(c, 74, 172, 12);
            Faces.Cheek(c, 182, 172, 12);
        }
    }

    /// <summary>Coloured disc with a white rim; the returned group clips its contents to the disc.</summary>
    private static IDisposable Badge(SvgCanvas c, string fill, string rim)
    {
        // Both discs are drawn before the group opens, so the clip doesn't touch them. The rim's
        // stroke of 5 on radius 118 ends at 120.5, which leaves a white ring out to 126.
        c.Circle(128, 128, 126, "#ffffff");
        c.Circle(128, 128, 118, c.Radial(0.45, 0.35, 0.7, new Stop(0, ColorMath.Lighter(fill, 0.5)), new Stop(1, fill)), rim, 5);
        // The clip radius of 116 is just past the rim's inner edge at 115.5, so the head fills the
        // disc without hiding the rim.
        var clip = c.ClipPath(() => c.Circle(128, 128, 116, "#000"));
        return c.Group(clip: clip);
    }

    private static void Face(SvgCanvas c, double x, double y, double r)
    {
        // The face is slightly flatter than a circle: r = 80 gives a half-height of 76.
        c.Ellipse(x, y, r, r * 0.95, c.Radial(0.45, 0.35, 0.8, new Stop(0, "#fff0e2"), new Stop(1, Skin)), SkinLine, 3);
    }

    private static void Eyes(SvgCanvas c, double x, double y)
    {
        Faces.Eye(c, x - 30, y, 11);
        Faces.Eye(c, x + 30, y, 11);
    }
}
