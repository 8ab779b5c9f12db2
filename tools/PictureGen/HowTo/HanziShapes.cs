using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PictureGen.HowTo;

/// <summary>
/// The strokes of a character of content/ChildrenGame/HanziStrokes.txt as SVG paths in its 1024 box (y down), so the
/// writing game's pictures show the very outlines the game draws. Coordinates are packed three characters a point
/// (URL-safe base64, x/2 in the upper nine bits, y/2 in the lower nine), as tools/hanzi writes them.
/// </summary>
internal sealed class HanziShapes
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    public static string? Root { get; set; }

    private HanziShapes(string[] outlines, (double X, double Y)[][] medians)
    {
        Outlines = outlines;
        Medians = medians;
    }

    /// <summary>Each stroke's outline as SVG path data.</summary>
    public string[] Outlines { get; }

    /// <summary>Each stroke's median, from its start to its end.</summary>
    public (double X, double Y)[][] Medians { get; }

    public static HanziShapes Of(string ch)
    {
        var file = System.IO.Path.Combine(Root ?? Directory.GetCurrentDirectory(), "content", "ChildrenGame", "HanziStrokes.txt");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var record in doc.RootElement.EnumerateArray())
        {
            if (record.GetProperty("Char").GetString() != ch)
            {
                continue;
            }

            var outlines = record.GetProperty("Strokes").EnumerateArray().Select(s => Path(s.GetString()!)).ToArray();
            var medians = record.GetProperty("Medians").EnumerateArray().Select(m => Points(m.GetString()!)).ToArray();
            return new HanziShapes(outlines, medians);
        }

        throw new InvalidOperationException(ch + " is not in " + file);
    }

    private static (double X, double Y) Point(string s, int at)
    {
        var v = (Alphabet.IndexOf(s[at], StringComparison.Ordinal) << 12) | (Alphabet.IndexOf(s[at + 1], StringComparison.Ordinal) << 6) | Alphabet.IndexOf(s[at + 2], StringComparison.Ordinal);
        return ((v >> 9) * 2, (v & 511) * 2);
    }

    private static (double X, double Y)[] Points(string s) => [.. Enumerable.Range(0, s.Length / 3).Select(i => Point(s, 3 * i))];

    private static string Path(string packed)
    {
        var d = new StringBuilder();
        var i = 0;
        while (i < packed.Length)
        {
            var command = packed[i++];
            d.Append(command);
            var n = command switch { 'M' or 'L' => 1, 'Q' => 2, 'C' => 3, _ => 0 };
            for (var k = 0; k < n; k++, i += 3)
            {
                var (x, y) = Point(packed, i);
                d.Append(' ').Append(x.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(y.ToString(CultureInfo.InvariantCulture));
            }

            d.Append(' ');
        }

        return d.ToString().Trim();
    }
}
