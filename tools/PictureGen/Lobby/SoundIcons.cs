/*
 * Draws the two sound-setting symbols, a speaker and a pair of joined notes, with one independent
 * method for each. Both make a vertical gradient first and then stack shapes over one another.
 */
namespace PictureGen.Lobby;

/// <summary>Symbols of the sound settings: a speaker with sound waves, and a music note.</summary>
internal static class SoundIcons
{
    public static void Speaker(SvgCanvas c)
    {
        var body = c.Vertical(new Stop(0, "#ffcc80"), new Stop(1, "#fb8c00"));
        c.Path("M18 48 Q18 44 22 44 L40 44 L70 20 Q76 16 76 24 L76 104 Q76 112 70 108 L40 84 L22 84 Q18 84 18 80 Z", body, "#e65100", 5);
        c.Path("M26 52 L38 52", "none", "#ffffff", 5, 0.7);
        // Both waves mirror about y = 64, the speaker's middle: 46 with 82, and 32 with 96.
        c.Path("M88 46 Q100 64 88 82", "none", "#4d96ff", 8);
        c.Path("M98 32 Q120 64 98 96", "none", "#4d96ff", 8, 0.8);
    }

    public static void Note(SvgCanvas c)
    {
        var ink = c.Vertical(new Stop(0, "#c39bff"), new Stop(1, "#7c4dff"));
        c.Path("M44 28 L104 16 L104 34 L52 45 Z", ink, "#5e35b1", 4);
        // The right stem, head and glint repeat the left ones moved 51 right and 12 up, which
        // follows the slope of the beam. The heads come after the stems and cover their lower
        // ends.
        c.Rect(44, 30, 9, 64, "#7c4dff");
        c.Rect(95, 18, 9, 64, "#7c4dff");
        c.Ellipse(38, 96, 18, 13, ink, "#5e35b1", 4, rotate: -20);
        c.Ellipse(89, 84, 18, 13, ink, "#5e35b1", 4, rotate: -20);
        c.Ellipse(33, 92, 6, 3.5, "#ffffff", opacity: 0.7, rotate: -20);
        c.Ellipse(84, 80, 6, 3.5, "#ffffff", opacity: 0.7, rotate: -20);
    }
}
