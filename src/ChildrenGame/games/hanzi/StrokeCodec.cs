using System.Numerics;
using Engine.Vector;

namespace Playroom.Games.Hanzi;

/// <summary>
/// Reads the stroke file's packed coordinates: each point is three characters of the URL-safe base64 alphabet, most
/// significant first, holding x/2 in its upper nine bits and y/2 in the lower nine, in a 1024 box with y down. An
/// outline is path commands (M, L, Q, C, Z), each letter followed by its points; a median is points alone.
/// </summary>
public static class StrokeCodec
{
    /// <summary>Side of the box the coordinates are in.</summary>
    public const float Box = 1024;

    private const int Quantum = 2;

    /// <summary>How far a flattened outline may stray from its curves (box units; 1024 units are drawn about 600 design units high).</summary>
    public const float Tolerance = 0.75f;

    private static int Digit(char c) => c switch
    {
        >= 'A' and <= 'Z' => c - 'A',
        >= 'a' and <= 'z' => c - 'a' + 26,
        >= '0' and <= '9' => c - '0' + 52,
        '-' => 62,
        '_' => 63,
        _ => -1,
    };

    private static bool TryPoint(ReadOnlySpan<char> s, out Vector2 p)
    {
        p = default;
        if (s.Length < 3)
        {
            return false;
        }

        int a = Digit(s[0]), b = Digit(s[1]), c = Digit(s[2]);
        if ((a | b | c) < 0)
        {
            return false;
        }

        var v = (a << 12) | (b << 6) | c;
        p = new Vector2((v >> 9) * Quantum, (v & 511) * Quantum);
        return true;
    }

    private static int Arity(char command) => command switch
    {
        'M' or 'L' => 1,
        'Q' => 2,
        'C' => 3,
        'Z' => 0,
        _ => -1,
    };

    /// <summary>The median's points; null when the text is not a list of points.</summary>
    public static Vector2[]? Median(string packed)
    {
        if (packed.Length < 6 || packed.Length % 3 != 0)
        {
            return null;
        }

        var points = new Vector2[packed.Length / 3];
        for (var i = 0; i < points.Length; i++)
        {
            if (!TryPoint(packed.AsSpan(3 * i), out points[i]))
            {
                return null;
            }
        }

        return points;
    }

    /// <summary>The outline's closed polygons, curves flattened; null when the text is no outline.</summary>
    public static IReadOnlyList<Vector2[]>? Outline(string packed)
    {
        var f = new PathFlattener(Tolerance);
        var i = 0;
        var started = false;
        Span<Vector2> pts = stackalloc Vector2[3];
        while (i < packed.Length)
        {
            var command = packed[i++];
            var n = Arity(command);
            if (n < 0 || (!started && command != 'M'))
            {
                return null;
            }

            for (var k = 0; k < n; k++)
            {
                if (!TryPoint(packed.AsSpan(i), out pts[k]))
                {
                    return null;
                }

                i += 3;
            }

            switch (command)
            {
                case 'M':
                    f.MoveTo(pts[0]);
                    started = true;
                    break;
                case 'L':
                    f.LineTo(pts[0]);
                    break;
                case 'Q':
                    f.QuadTo(pts[0], pts[1]);
                    break;
                case 'C':
                    f.CubicTo(pts[0], pts[1], pts[2]);
                    break;
                default:
                    f.Close();
                    break;
            }
        }

        f.Close();
        return f.Contours.Count > 0 ? f.Contours : null;
    }

    /// <summary>Why a stroke cannot be drawn or traced, or null.</summary>
    public static string? Problem(string outline, string median) =>
        Outline(outline) == null ? "the outline cannot be read" : Median(median) == null ? "the median cannot be read" : null;
}
