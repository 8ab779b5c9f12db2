namespace PictureGen.Wiki;

/// <summary>Where a subject stands: the tile's background, drawn inside rounded corners with a soft rim.</summary>
internal enum Backdrop
{
    /// <summary>Warm cream, for things and the body.</summary>
    Cream,

    /// <summary>Daylight sky over a green hill.</summary>
    Meadow,

    /// <summary>Daylight sky alone.</summary>
    Sky,

    /// <summary>Night sky with a few faint stars.</summary>
    Night,

    /// <summary>Deep space.</summary>
    Space,

    /// <summary>Sky over the sea.</summary>
    Sea,

    /// <summary>Under water.</summary>
    Deep,

    /// <summary>Pale blue with snow on the ground.</summary>
    Snow,

    /// <summary>Warm sand under a pale sky.</summary>
    Sand,

    /// <summary>Soft pink, for the body's own workings.</summary>
    Blush,

    /// <summary>Soft green, for plants and small creatures up close.</summary>
    Leafy,
}

/// <summary>Draws a backdrop and clips the subject to the tile.</summary>
internal static class Backdrops
{
    public const double Radius = 56;

    public static void Draw(SvgCanvas c, Backdrop b, Action subject)
    {
        var s = Kit.Size;
        var clip = c.ClipPath(() => c.Rect(0, 0, s, s, "#000", Radius));
        using (c.Group(clip: clip))
        {
            Fill(c, b);
            subject();
        }

        c.Rect(3, 3, s - 6, s - 6, "none", Radius - 3, "#ffffff", 6, 0.65);
    }

    private static void Fill(SvgCanvas c, Backdrop b)
    {
        var s = Kit.Size;
        switch (b)
        {
            case Backdrop.Cream:
                c.Rect(0, 0, s, s, "#fff1d6");
                c.Circle(60, 70, 90, "#ffffff", opacity: 0.35);
                c.Circle(350, 340, 110, "#ffe2b0", opacity: 0.45);
                break;
            case Backdrop.Blush:
                c.Rect(0, 0, s, s, "#ffe4e6");
                c.Circle(70, 60, 90, "#ffffff", opacity: 0.4);
                c.Circle(340, 350, 110, "#ffc9d2", opacity: 0.4);
                break;
            case Backdrop.Leafy:
                c.Rect(0, 0, s, s, "#e3f5d6");
                c.Circle(60, 70, 90, "#ffffff", opacity: 0.4);
                c.Circle(350, 340, 110, "#c8ebb0", opacity: 0.5);
                break;
            case Backdrop.Sky:
                c.Rect(0, 0, s, s, c.Vertical(new Stop(0, "#8fd3f4"), new Stop(1, "#d9f1fc")));
                break;
            case Backdrop.Meadow:
                c.Rect(0, 0, s, s, c.Vertical(new Stop(0, "#8fd3f4"), new Stop(1, "#e3f6fd")));
                Kit.Ground(c, 300, "#9ed36a", 8);
                break;
            case Backdrop.Night:
                c.Rect(0, 0, s, s, c.Vertical(new Stop(0, "#1f2a5c"), new Stop(1, "#3d4f96")));
                foreach (var (x, y, r) in new (double, double, double)[] { (50, 60, 3), (330, 40, 2.5), (360, 150, 2), (80, 200, 2), (250, 90, 2), (30, 330, 2.5), (370, 300, 2) })
                {
                    c.Circle(x, y, r, "#fff8dc", opacity: 0.8);
                }

                break;
            case Backdrop.Space:
                c.Rect(0, 0, s, s, c.Radial(0.5, 0.45, 0.75, new Stop(0, "#2c3470"), new Stop(1, "#141a3d")));
                foreach (var (x, y, r) in new (double, double, double)[] { (40, 50, 2.5), (120, 30, 1.8), (300, 40, 2.2), (370, 110, 2), (30, 250, 2), (90, 360, 2.4), (360, 330, 2), (210, 370, 1.6), (250, 20, 1.6) })
                {
                    c.Circle(x, y, r, "#ffffff", opacity: 0.85);
                }

                break;
            case Backdrop.Sea:
                c.Rect(0, 0, s, s, c.Vertical(new Stop(0, "#8fd3f4"), new Stop(1, "#e3f6fd")));
                Kit.Water(c, 270, "#4fb3e8");
                break;
            case Backdrop.Deep:
                c.Rect(0, 0, s, s, c.Vertical(new Stop(0, "#6fd0f0"), new Stop(1, "#1f7fb8")));
                for (var i = 0; i < 4; i++)
                {
                    c.Path($"M{60 + (i * 90)} 0 L{110 + (i * 90)} 0 L{40 + (i * 90)} 400 L{20 + (i * 90)} 400 Z", "#ffffff", opacity: 0.07);
                }

                Kit.Ground(c, 350, "#f3d99b", 8);
                break;
            case Backdrop.Snow:
                c.Rect(0, 0, s, s, c.Vertical(new Stop(0, "#bfe3f7"), new Stop(1, "#eef8fd")));
                Kit.Ground(c, 310, "#ffffff", 10);
                break;
            case Backdrop.Sand:
                c.Rect(0, 0, s, s, c.Vertical(new Stop(0, "#ffe7a8"), new Stop(1, "#fff4d6")));
                Kit.Ground(c, 300, "#f2c46d", 12);
                break;
        }
    }
}
