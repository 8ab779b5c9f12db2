/*
 * Holds a colour as four bytes, parses it from hex text and derives new colours from it; the value
 * is immutable, so each operation returns a copy.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White { get; } = new(255, 255, 255);

    public static Color Black { get; } = new(0, 0, 0);

    public static Color Transparent { get; } = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Parse(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"Bad colour '{hex}'.");
        }

        byte P(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Each pair of digits is one channel: "#FF8000" gives 255, 128, 0 and, with no fourth
        // pair, an opaque alpha of 255.
        return new Color(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(byte a) => this with { A = a };

    /// <summary>Multiplies the alpha by a factor in 0..1.</summary>
    public Color Fade(float f) => this with { A = (byte)Math.Clamp(A * f, 0, 255) };

    /// <summary>
    /// White leaves the other colour unchanged; division truncates, so 128 times 128 gives 64.
    /// </summary>
    public Color Multiply(Color o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));
}
