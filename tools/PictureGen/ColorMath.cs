/*
 * Splits colours into three channels from 0 to 255, computes with them as doubles and writes them
 * back as six lower-case hex digits. Lighter and Darker are Mix with white or black as the second
 * colour.
 */
using System.Globalization;

namespace PictureGen;

/// <summary>Small colour arithmetic on "#rrggbb" strings.</summary>
internal static class ColorMath
{
    /// <summary>
    /// At t = 0 the result is a, at t = 1 it is b. Black and white at 0.5 give 127.5 per channel,
    /// which rounds to 128, so "#808080".
    /// </summary>
    public static string Mix(string a, string b, double t)
    {
        var (ar, ag, ab) = Parse(a);
        var (br, bg, bb) = Parse(b);
        return Format(ar + ((br - ar) * t), ag + ((bg - ag) * t), ab + ((bb - ab) * t));
    }

    public static string Lighter(string c, double t) => Mix(c, "#ffffff", t);

    public static string Darker(string c, double t) => Mix(c, "#000000", t);

    private static (double R, double G, double B) Parse(string hex)
    {
        var h = hex.TrimStart('#');
        // The short form doubles each digit: "#f80" is read as "ff8800".
        if (h.Length == 3)
        {
            h = string.Concat(h[0], h[0], h[1], h[1], h[2], h[2]);
        }

        return (
            int.Parse(h.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            int.Parse(h.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            int.Parse(h.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }

    private static string Format(double r, double g, double b) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Clamp(r):x2}{Clamp(g):x2}{Clamp(b):x2}");

    private static int Clamp(double v) => (int)Math.Round(Math.Clamp(v, 0, 255));
}
