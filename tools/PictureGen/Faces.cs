/*
 * Draws face parts around a given point, sized from one radius or half-width, so the same part
 * fits a small avatar and a large icon. Parts made of several shapes rely on painting order, since
 * later shapes cover earlier ones. As in SVG, y grows downwards.
 */
namespace PictureGen;

/// <summary>Eyes, cheeks and smiles shared by every friendly face.</summary>
internal static class Faces
{
    public static void Eye(SvgCanvas c, double x, double y, double r, string color = "#2d2a32")
    {
        // With r = 20 the pupil has radii 20 and 23, and the large highlight has radius 7.6, 7
        // left of and 8 above the centre.
        c.Ellipse(x, y, r, r * 1.15, color);
        c.Circle(x - (r * 0.35), y - (r * 0.4), r * 0.38, "#ffffff");
        c.Circle(x + (r * 0.3), y + (r * 0.35), r * 0.16, "#ffffff", opacity: 0.8);
    }

    /// <summary>A larger cartoon eye with a white and a coloured iris.</summary>
    public static void BigEye(SvgCanvas c, double x, double y, double r, string iris)
    {
        // The order builds the eye from back to front: white, iris, pupil, then the two
        // highlights.
        c.Ellipse(x, y, r, r * 1.12, "#ffffff", "#3a2f2f", r * 0.08);
        c.Ellipse(x, y + (r * 0.12), r * 0.7, r * 0.8, iris);
        c.Ellipse(x, y + (r * 0.15), r * 0.4, r * 0.48, "#1f1a24");
        c.Circle(x - (r * 0.25), y - (r * 0.2), r * 0.22, "#ffffff");
        c.Circle(x + (r * 0.22), y + (r * 0.35), r * 0.1, "#ffffff");
    }

    public static void Cheek(SvgCanvas c, double x, double y, double r) =>
        c.Ellipse(x, y, r, r * 0.65, "#ff8fa3", opacity: 0.55);

    /// <summary>
    /// The width w is half the mouth: w = 34 at x = 256 runs from 222 to 290.
    /// </summary>
    public static void Smile(SvgCanvas c, double x, double y, double w, string color, double sw)
    {
        c.Path(new PathData().M(x - w, y).Q(x, y + (w * 0.9), x + w, y).ToString(), "none", color, sw);
    }

    /// <summary>An open smiling mouth with a tongue.</summary>
    public static void OpenSmile(SvgCanvas c, double x, double y, double w)
    {
        var d = new PathData().M(x - w, y).Q(x, y + (w * 1.3), x + w, y).Q(x, y + (w * 0.25), x - w, y).Z().ToString();
        c.Path(d, "#8e2c3b", "#5a1f28", w * 0.1);
        c.Ellipse(x, y + (w * 0.5), w * 0.42, w * 0.2, "#ff7f91");
    }
}
