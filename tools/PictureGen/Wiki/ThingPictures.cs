/*
 * Draws small vector pictures of everyday things onto the canvas the caller passes in. Each method
 * stands alone and keeps no state here, so they can be called in any order. Within a method the
 * order of calls matters, because later shapes cover earlier ones. Parts that move, turn or scale
 * together sit in a Kit.At scope with coordinates around a local origin; calls after the scope
 * closes use the canvas's own coordinates again.
 */
namespace PictureGen.Wiki;

/// <summary>Everyday things and how they behave.</summary>
internal static class ThingPictures
{
    public static void Boat(SvgCanvas c)
    {
        using (Kit.At(c, 200, 250))
        {
            Kit.Limb(c, "M0 20 L0 -200", "#8d6e63", 8);
            Kit.Shape(c, "M8 -190 Q90 -100 100 -20 L8 -20 Z", "#ffffff", 4);
            Kit.Shape(c, "M-8 -160 Q-70 -90 -80 -20 L-8 -20 Z", "#ffca28", 4);
            c.Path("M4 -200 L50 -186 L4 -172 Z", "#ef5350", "#b71c1c", 2);
            // The hull comes after the mast and sails so that it hides the mast's foot, which
            // reaches 20 units below the deck line at y = 0.
            Kit.Shape(c, "M-150 0 L150 0 Q130 70 90 70 L-90 70 Q-130 70 -150 0 Z", "#ef5350", 5);
            Kit.Stroke(c, "M-140 20 L140 20", "#ffffff", 6);
            foreach (var x in new[] { -70.0, 0.0, 70.0 })
            {
                Kit.Disc(c, x, 42, 10, "#b3e5fc", 3);
            }
        }

        // Drawn last and outside the boat's scope: the keel sits at 250 + 70 = 320, below this
        // water level of 300.
        Kit.Water(c, 300, "#4fb3e8");
    }

    public static void Magnet(SvgCanvas c)
    {
        using (Kit.At(c, 170, 170, 1, -20))
        {
            // A horseshoe magnet, red with silver tips.
            const string d = "M-110 60 L-110 -10 Q-110 -120 0 -120 Q110 -120 110 -10 L110 60 L50 60 L50 -10 Q50 -60 0 -60 Q-50 -60 -50 -10 L-50 60 Z";
            Kit.Shape(c, d, "#ef5350", 6);
            // Both tips match the 60-wide legs of the outline (-110 to -50 and 50 to 110), so a
            // change to the path must be repeated here.
            Kit.Box(c, -110, 30, 60, 50, "#cfd8dc", 4, 5);
            Kit.Box(c, 50, 30, 60, 50, "#cfd8dc", 4, 5);
            Kit.Shine(c, -70, -70, 22, 9, -40);
        }

        // Pins and clips leaping to it.
        foreach (var (x, y, t) in new[] { (150.0, 320.0, -20.0), (230.0, 310.0, 30.0), (310.0, 280.0, 60.0) })
        {
            using (Kit.At(c, x, y, 1, t))
            {
                c.Rect(-22, -12, 44, 24, "none", 12, "#78909c", 5);
                c.Rect(-14, -6, 30, 12, "none", 6, "#78909c", 4);
            }
        }

        Kit.Stroke(c, "M120 276 L126 258 M190 270 L190 250 M270 250 L262 232", "#ff9f43", 5);
    }

    public static void FallingApple(SvgCanvas c)
    {
        var dice = new Dice(26);
        Nature.Tree(c, dice, 110, 320, 1.1, "#ef5350", "#5fae4a");
        using (Kit.At(c, 290, 200, 0.32))
        {
            // Brings the apple's own point (256, 256) to the origin, so the outer scope shrinks it
            // about that point and places it at (290, 200).
            using (Kit.At(c, -256, -256))
            {
                Lobby.ContentPictures.Apple(c);
            }
        }

        Kit.Stroke(c, "M290 110 L290 140 M270 116 L272 140 M310 116 L308 140", "#ffffff", 5, 0.9);
        Kit.Stroke(c, "M290 300 L290 330", "#ffffff", 5, 0.8);
        Kit.Shadow(c, 290, 330, 40, 0.2);
    }

    public static void Bubbles(SvgCanvas c)
    {
        // A bubble wand and its bubbles, each with a swirl of colours on it.
        using (Kit.At(c, 90, 320, 1, -40))
        {
            Kit.Limb(c, "M0 0 L0 100", "#ff9f43", 12);
            // The wider, edge-coloured ring goes first; the 7-wide ring over it leaves an outline
            // of (12 - 7) / 2 = 2.5 on either side.
            c.Circle(0, -30, 30, "none", Kit.Edge("#ff9f43"), 12);
            c.Circle(0, -30, 30, "none", "#ff9f43", 7);
        }

        foreach (var (x, y, r) in new[] { (210.0, 180.0, 80.0), (320.0, 90.0, 44.0), (120.0, 90.0, 32.0), (330.0, 270.0, 36.0) })
        {
            c.Circle(x, y, r, c.Radial(0.4, 0.4, 0.7, new Stop(0, "#ffffff", 0.1), new Stop(0.8, "#e1f5fe", 0.3), new Stop(1, "#b3e5fc", 0.6)));
            // Band sizes follow the radius: for r = 80 they run from 64 to 78, just inside the rim
            // stroke drawn later.
            c.Path(Shapes.Band(x, y, r - 2, r * 0.8, 190, 260), "#ff80ab", opacity: 0.6);
            c.Path(Shapes.Band(x, y, r - 2, r * 0.8, 260, 320), "#ffee58", opacity: 0.6);
            c.Path(Shapes.Band(x, y, r - 2, r * 0.8, 20, 90), "#80d8ff", opacity: 0.6);
            c.Path(Shapes.Band(x, y, r - 2, r * 0.8, 90, 150), "#b9f6ca", opacity: 0.6);
            c.Circle(x, y, r, "none", "#90caf9", 3);
            Kit.Shine(c, x - (r * 0.4), y - (r * 0.4), r * 0.22, r * 0.12, -40, 0.9);
        }
    }

    public static void Socket(SvgCanvas c)
    {
        // A wall socket, a warning spark and a finger kept away with a red cross.
        Kit.Box(c, 90, 90, 220, 220, "#fafafa", 40, 6);
        Kit.Box(c, 110, 110, 180, 180, "#eeeeee", 30, 3);
        Kit.Stroke(c, "M160 170 L144 196 M240 170 L256 196", "#455a64", 12);
        Kit.Stroke(c, "M200 220 L200 250", "#455a64", 12);
        Kit.Shape(c, "M300 40 L270 110 L296 110 L276 170 L340 90 L312 90 L332 40 Z", "#ffd54f", 4);
        c.Circle(90, 320, 56, "#ffffff", "#e53935", 10);
        // The ends lie 36 across and 36 down from the centre (90, 320), about 51 away, so the bar
        // stays within the 56 radius.
        Kit.Stroke(c, "M54 284 L126 356", "#e53935", 10);
        Kit.Limb(c, "M40 330 L100 314", Kid.Skin, 22);
    }
}
