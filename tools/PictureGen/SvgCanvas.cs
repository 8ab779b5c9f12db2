/*
 * Builds an SVG picture as text in two buffers, one for definitions and one for the drawing, which
 * ToString joins into a document. The shape methods format their geometry and hand it to Element,
 * which writes to the current target: normally the body, but the definitions while ClipPath runs
 * its callback. Gradient and clip methods return a url(#id) string that callers pass on as a fill,
 * stroke or clip. Groups nest by disposal, so dispose inner groups before outer ones and finish
 * them before calling ToString.
 */
using System.Globalization;
using System.Text;

namespace PictureGen;

/// <summary>
/// Accumulates SVG markup for one picture. Numbers are always written with the
/// invariant culture so the output does not depend on the machine's locale.
/// </summary>
internal sealed class SvgCanvas
{
    private readonly StringBuilder defs = new();
    private readonly StringBuilder body = new();
    /// <summary>
    /// Buffer that shapes and groups are written to; it refers to either body or defs and is
    /// switched only by ClipPath.
    /// </summary>
    private StringBuilder target;
    /// <summary>
    /// Shared by gradients and clip paths, so ids run like g0, c1, g2 and stay unique within one
    /// canvas. Each canvas starts again at 0, so two pictures placed inline in one page would have
    /// clashing ids.
    /// </summary>
    private int nextId;

    public SvgCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        target = body;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Keeps two decimals, which also applies to scales, opacities and gradient fractions: 0.333
    /// becomes "0.33" and a scale of 0.004 becomes "0". Exact midpoints round to the even digit.
    /// </summary>
    public static string N(double value) =>
        Math.Round(value, 2).ToString(CultureInfo.InvariantCulture);

    public static string Translate(double x, double y) => $"translate({N(x)} {N(y)})";

    public static string Scale(double s) => $"scale({N(s)})";

    public static string Scale(double sx, double sy) => $"scale({N(sx)} {N(sy)})";

    public static string Rotate(double degrees) => $"rotate({N(degrees)})";

    /// <summary>
    /// Places something drawn around its own origin. SVG applies the list from right to left, so
    /// the drawing is scaled, then turned, then moved: At(10, 20, 2, 90) takes (1, 0) to (2, 0),
    /// (0, 2) and finally (10, 22). Another order would scale or turn the offset too. Neutral turns
    /// and scales are left out.
    /// </summary>
    public static string At(double x, double y, double scale = 1, double degrees = 0)
    {
        var t = Translate(x, y);
        if (degrees != 0)
        {
            t += " " + Rotate(degrees);
        }

        if (scale != 1)
        {
            t += " " + Scale(scale);
        }

        return t;
    }

    /// <summary>Linear gradient in fractions of the painted shape's bounding box.</summary>
    public string Linear(double x1, double y1, double x2, double y2, params Stop[] stops) =>
        Gradient("linearGradient", $"x1=\"{N(x1)}\" y1=\"{N(y1)}\" x2=\"{N(x2)}\" y2=\"{N(y2)}\"", stops);

    /// <summary>Vertical gradient from top to bottom of the shape.</summary>
    public string Vertical(params Stop[] stops) => Linear(0, 0, 0, 1, stops);

    /// <summary>Linear gradient in picture coordinates, shared by many shapes.</summary>
    public string LinearAbs(double x1, double y1, double x2, double y2, params Stop[] stops) =>
        Gradient(
            "linearGradient",
            $"gradientUnits=\"userSpaceOnUse\" x1=\"{N(x1)}\" y1=\"{N(y1)}\" x2=\"{N(x2)}\" y2=\"{N(y2)}\"",
            stops);

    /// <summary>Radial gradient in fractions of the shape's bounding box.</summary>
    public string Radial(double cx, double cy, double r, params Stop[] stops) =>
        Gradient("radialGradient", $"cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\"", stops);

    /// <summary>Radial gradient in picture coordinates.</summary>
    public string RadialAbs(double cx, double cy, double r, params Stop[] stops) =>
        Gradient("radialGradient", $"gradientUnits=\"userSpaceOnUse\" cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\"", stops);

    /// <summary>Defines a clip path from the shapes drawn by <paramref name="draw"/>; returns its url.</summary>
    public string ClipPath(Action draw)
    {
        var id = "c" + nextId++;
        var saved = target;
        // Sends what the callback draws into the definitions, where it shapes the clip without
        // being painted itself. Gradient appends to the same buffer, so a gradient created inside
        // the callback lands between the clipPath tags.
        target = defs;
        target.Append("<clipPath id=\"").Append(id).Append("\">\n");
        draw();
        target.Append("</clipPath>\n");
        // Restores the saved buffer rather than body, so a call nested in another clip path
        // returns to the outer one.
        target = saved;
        return $"url(#{id})";
    }

    /// <summary>
    /// Opens a group that lasts until the returned object is disposed, so callers normally wrap it
    /// in a using. The transform and clip strings are written as given; At and ClipPath produce
    /// suitable ones.
    /// </summary>
    public IDisposable Group(string? transform = null, double opacity = 1, string? clip = null)
    {
        target.Append("<g");
        if (transform != null)
        {
            target.Append(" transform=\"").Append(transform).Append('"');
        }

        if (opacity < 1)
        {
            target.Append(" opacity=\"").Append(N(opacity)).Append('"');
        }

        if (clip != null)
        {
            target.Append(" clip-path=\"").Append(clip).Append('"');
        }

        target.Append(">\n");
        // Passes on the buffer that is current now, so the closing tag goes where the opening tag
        // went even if target has changed by then.
        return new GroupEnd(target);
    }

    public void Rect(double x, double y, double w, double h, string fill, double rx = 0, string? stroke = null, double sw = 0, double opacity = 1)
    {
        var corner = rx > 0 ? $" rx=\"{N(rx)}\"" : string.Empty;
        Element("rect", $"x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(w)}\" height=\"{N(h)}\"{corner}", fill, stroke, sw, opacity);
    }

    public void Circle(double cx, double cy, double r, string fill, string? stroke = null, double sw = 0, double opacity = 1) =>
        Element("circle", $"cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\"", fill, stroke, sw, opacity);

    public void Ellipse(double cx, double cy, double rx, double ry, string fill, string? stroke = null, double sw = 0, double opacity = 1, double rotate = 0)
    {
        // Turns the ellipse about its own centre, not the picture's origin, so cx and cy stay
        // where they are.
        var turn = rotate != 0 ? $" transform=\"rotate({N(rotate)} {N(cx)} {N(cy)})\"" : string.Empty;
        Element("ellipse", $"cx=\"{N(cx)}\" cy=\"{N(cy)}\" rx=\"{N(rx)}\" ry=\"{N(ry)}\"{turn}", fill, stroke, sw, opacity);
    }

    public void Path(string d, string fill, string? stroke = null, double sw = 0, double opacity = 1) =>
        Element("path", $"d=\"{d}\"", fill, stroke, sw, opacity);

    public void Polygon(IEnumerable<(double X, double Y)> points, string fill, string? stroke = null, double sw = 0, double opacity = 1)
    {
        // Pairs come out as "x,y" separated by spaces, such as "1,2 3.5,4". SVG joins the last
        // point to the first, so the list need not repeat it.
        var text = string.Join(" ", points.Select(p => N(p.X) + "," + N(p.Y)));
        Element("polygon", $"points=\"{text}\"", fill, stroke, sw, opacity);
    }

    public void Line(double x1, double y1, double x2, double y2, string stroke, double sw, double opacity = 1) =>
        Element("line", $"x1=\"{N(x1)}\" y1=\"{N(y1)}\" x2=\"{N(x2)}\" y2=\"{N(y2)}\"", "none", stroke, sw, opacity);

    /// <summary>
    /// Reads the buffers without changing them, so it can be called again after more drawing. The
    /// viewBox matches the width and height, making one drawing unit one pixel at natural size.
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(Width)
            .Append("\" height=\"").Append(Height)
            .Append("\" viewBox=\"0 0 ").Append(Width).Append(' ').Append(Height).Append("\">\n");
        sb.Append("<defs>\n").Append(defs).Append("</defs>\n");
        sb.Append(body);
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private string Gradient(string kind, string geometry, Stop[] stops)
    {
        var id = "g" + nextId++;
        // Writes to defs directly, not to target, so a gradient can be created while a group is
        // open in the body without landing inside it.
        defs.Append('<').Append(kind).Append(" id=\"").Append(id).Append("\" ").Append(geometry).Append(">\n");
        foreach (var s in stops)
        {
            defs.Append("<stop offset=\"").Append(N(s.Offset)).Append("\" stop-color=\"").Append(s.Color).Append('"');
            if (s.Opacity < 1)
            {
                defs.Append(" stop-opacity=\"").Append(N(s.Opacity)).Append('"');
            }

            defs.Append("/>\n");
        }

        defs.Append("</").Append(kind).Append(">\n");
        return $"url(#{id})";
    }

    private void Element(string name, string geometry, string fill, string? stroke, double sw, double opacity)
    {
        target.Append('<').Append(name).Append(' ').Append(geometry).Append(" fill=\"").Append(fill).Append('"');
        // A stroke needs both a colour and a positive width; with the default width of 0 a colour
        // alone draws no outline.
        if (stroke != null && sw > 0)
        {
            target.Append(" stroke=\"").Append(stroke).Append("\" stroke-width=\"").Append(N(sw))
                .Append("\" stroke-linecap=\"round\" stroke-linejoin=\"round\"");
        }

        // Full opacity is SVG's default, so the attribute is written only below 1.
        if (opacity < 1)
        {
            target.Append(" opacity=\"").Append(N(opacity)).Append('"');
        }

        target.Append("/>\n");
    }

    private sealed class GroupEnd(StringBuilder target) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            // Guards against a second Dispose, which would add an extra closing tag and unbalance
            // the markup.
            if (!closed)
            {
                target.Append("</g>\n");
                closed = true;
            }
        }
    }
}
