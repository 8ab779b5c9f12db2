using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Window;

/// <summary>
/// Text contrast as the window shows it: each line of text the twin draws in a whole redraw, in the colour it is drawn
/// in, against the window's pixels around its glyphs (the line's box without its ink, else a ring just outside it). Lines something is drawn over (a dialog's
/// dimming, a toast) are left out, and so are lines in masked areas. WCAG's ratio: at least 4.5:1, or 3:1 for large
/// text (24 window pixels and more); an outlined line counts its fill against its outline when that is the better one.
/// </summary>
internal static class ContrastCheck
{
    public const double Normal = 4.5;
    public const double Large = 3.0;
    public const float LargePixels = 24;

    // How far outside the line's box the background is sampled, and how far apart the samples are (window pixels).
    private const int Gap = 3;
    private const int Step = 2;

    private static double Channel(double c)
    {
        c /= 255.0;
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static double Luminance(double r, double g, double b) => (0.2126 * Channel(r)) + (0.7152 * Channel(g)) + (0.0722 * Channel(b));

    /// <summary>WCAG contrast ratio of a colour (its alpha laid over the background) against the background.</summary>
    public static double Ratio(Color text, (byte R, byte G, byte B) bg)
    {
        var a = text.A / 255.0;
        double Over(byte t, byte b) => (t * a) + (b * (1 - a));
        var l1 = Luminance(Over(text.R, bg.R), Over(text.G, bg.G), Over(text.B, bg.B));
        var l2 = Luminance(bg.R, bg.G, bg.B);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    // A colour laid over the background by its alpha.
    private static (byte R, byte G, byte B) Over(Color c, (byte R, byte G, byte B) bg)
    {
        var a = c.A / 255.0;
        return ((byte)((c.R * a) + (bg.R * (1 - a))), (byte)((c.G * a) + (bg.G * (1 - a))), (byte)((c.B * a) + (bg.B * (1 - a))));
    }

    /// <summary>
    /// The lines of <paramref name="screen"/> below their threshold, each named with its text's path in the twin;
    /// <paramref name="toWindow"/> maps a design rectangle (top-down) to window pixels, whose scale is
    /// <paramref name="scale"/>.
    /// </summary>
    public static List<string> Failures(string screen, HeadlessHost twin, Texture2D picture, Func<RectF, RectF> toWindow, float scale, IReadOnlyList<RectF> masks)
    {
        twin.Loop.Dirty.Bump();
        twin.Step();
        var draws = twin.Renderer.FrameDraws.ToList();
        var pixels = picture.Pixels;
        var failures = new List<string>();
        for (var i = 0; i < draws.Count; i++)
        {
            var (rect, line, color) = draws[i];
            if (string.IsNullOrWhiteSpace(line) || (i + 1 < draws.Count && draws[i + 1].Text == line))
            {
                // Not text, or one of the eight outline passes drawn before its line.
                continue;
            }

            var outline = i >= 8 && draws[i - 1].Text == line && draws[i - 1].Color != color ? draws[i - 1].Color : (Color?)null;
            var covered = draws.Skip(i + 1).Any(d => d.Color.A > 0 && Overlaps(d.Rect, rect));
            var window = toWindow(rect);
            if (covered || masks.Any(m => Overlaps(m, window)))
            {
                continue;
            }

            // Toasts draw over everything on a clock of their own; their bars are the template's, checked there.
            var owner = TextOf(twin.Loop.Root, line);
            if (owner != null && DrawOnTop.Under(owner.GameObject))
            {
                continue;
            }

            // The background: the pixels of the line's box that are not its ink (the glyphs and their soft edges),
            // else a ring just outside the box.
            var ring = Ring(window, picture.Width, picture.Height).Select(p => (pixels[p], pixels[p + 1], pixels[p + 2])).ToList();
            if (ring.Count == 0)
            {
                continue;
            }

            var around = ring.OrderBy(c => Luminance(c.Item1, c.Item2, c.Item3)).ElementAt(ring.Count / 2);
            var ink = Over(color, around);
            var inside = Box(window, picture.Width, picture.Height).Select(p => (pixels[p], pixels[p + 1], pixels[p + 2])).ToList();

            // Drawn in the window too: the twin runs on its own clock, and a toast or a video the window has already
            // closed is not judged against what the window shows in its place.
            if (inside.Count(c => Distance(c, ink) < 48) < 4)
            {
                continue;
            }

            var paper = inside.Where(c => Distance(c, ink) > 160).ToList();
            var samples = paper.Count >= 16 ? paper : ring;
            var ratios = samples
                .Select(bg => Math.Max(Ratio(color, bg), outline is { } o ? Ratio(color, Over(o, bg)) : 0))
                .Order()
                .ToList();

            // The median sample: a stray pixel of a neighbouring picture does not decide it.
            var ratio = ratios[ratios.Count / 2];
            var large = rect.Height * scale >= LargePixels;
            var need = large ? Large : Normal;
            if (ratio < need)
            {
                failures.Add($"{screen}: {PathOf(twin.Loop.Root, line)} \"{line}\" {ratio:0.00}:1, needs {need}:1 ({rect.Height * scale:0} px, {(large ? "large" : "normal")} text)");
            }
        }

        return failures;
    }

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // Byte offsets of the pixels inside the box, inside the picture.
    private static IEnumerable<int> Box(RectF box, int width, int height)
    {
        for (var y = Math.Max(0, (int)box.Y); y < Math.Min(height, (int)MathF.Ceiling(box.Bottom)); y++)
        {
            for (var x = Math.Max(0, (int)box.X); x < Math.Min(width, (int)MathF.Ceiling(box.Right)); x++)
            {
                yield return ((y * width) + x) * 4;
            }
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // Byte offsets of the pixels on a ring just outside the box, inside the picture.
    private static IEnumerable<int> Ring(RectF box, int width, int height)
    {
        var x0 = (int)MathF.Floor(box.X) - Gap;
        var y0 = (int)MathF.Floor(box.Y) - Gap;
        var x1 = (int)MathF.Ceiling(box.Right) + Gap;
        var y1 = (int)MathF.Ceiling(box.Bottom) + Gap;
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;
        for (var x = x0; x <= x1; x += Step)
        {
            foreach (var y in new[] { y0, y1 })
            {
                if (Inside(x, y))
                {
                    yield return ((y * width) + x) * 4;
                }
            }
        }

        for (var y = y0 + Step; y < y1; y += Step)
        {
            foreach (var x in new[] { x0, x1 })
            {
                if (Inside(x, y))
                {
                    yield return ((y * width) + x) * 4;
                }
            }
        }
    }

    // The text the line belongs to: the front-most one that shows it.
    private static Text? TextOf(GameObject root, string line)
    {
        var texts = root.GetComponentsInChildren<Text>().ToList();
        return texts.LastOrDefault(t => t.Value == line)
            ?? texts.LastOrDefault(t => t.Value.Contains(line, StringComparison.Ordinal))
            ?? texts.LastOrDefault(t => t.Value.Length > 0 && line.Contains(t.Value, StringComparison.Ordinal));
    }

    // The text the line belongs to, as a path from the scene's root.
    private static string PathOf(GameObject root, string line)
    {
        var text = TextOf(root, line);
        if (text == null)
        {
            return "?";
        }

        var names = new List<string>();
        for (var o = text.GameObject; o != null && o != root; o = o.Parent)
        {
            names.Add(o.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
