namespace PictureGen.Desktop;

/// <summary>
/// The program's icon for application menus: a rounded sky tile with a green hill and the lobby's smiling star,
/// drawn once at <see cref="DesignSize"/> and rendered at every size the desktop theme asks for. Shapes stay few
/// and bold so the face still reads at 16 pixels.
/// </summary>
internal static class AppIcon
{
    public const int DesignSize = 512;

    /// <summary>Square sizes installed into the hicolor theme.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    public static void Draw(SvgCanvas c)
    {
        const double x = 24, y = 16, size = 464, radius = 104;
        c.Rect(x, y + 16, size, size, "#000000", radius, opacity: 0.18);
        var tile = c.ClipPath(() => c.Rect(x, y, size, size, "#000", radius));
        using (c.Group(clip: tile))
        {
            c.Rect(x, y, size, size, c.Vertical(new Stop(0, "#8fdcff"), new Stop(0.7, "#4fb3f0"), new Stop(1, "#2f8fe0")));
            c.Path("M0 392 Q130 318 262 372 Q390 424 512 346 L512 512 L0 512 Z",
                c.Vertical(new Stop(0, "#8bd16b"), new Stop(1, "#43a047")), "#2e7d32", 8);
            c.Path("M-10 452 Q140 410 270 446 Q400 478 522 430 L522 522 L-10 522 Z", "#66bb6a", opacity: 0.9);
        }

        c.Rect(x, y, size, size, "none", radius, "#1a5c9e", 12);
        c.Path("M70 86 Q96 50 150 44", "none", "#ffffff", 14, 0.55);

        // The lobby's star, grown to fill the tile.
        c.Path(Shapes.RoundStar(256, 250, 200, 92),
            c.Radial(0.45, 0.35, 0.75, new Stop(0, "#fff59d"), new Stop(0.6, "#ffd54f"), new Stop(1, "#ffa000")), "#c77800", 14);
        c.Path("M186 160 Q210 116 240 102", "none", "#ffffff", 16, 0.8);
        Faces.Eye(c, 214, 250, 20);
        Faces.Eye(c, 298, 250, 20);
        Faces.Cheek(c, 186, 296, 22);
        Faces.Cheek(c, 326, 296, 22);
        Faces.Smile(c, 256, 292, 34, "#a0522d", 12);
    }
}
