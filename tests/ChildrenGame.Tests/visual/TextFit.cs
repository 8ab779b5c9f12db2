using Engine.Raylib;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;

namespace Playroom.Tests.Visual;

/// <summary>
/// Lays out every visible text of a scene with the real font, in its own rectangle and units as the renderer does,
/// and names each one that does not fit: the screen, the object's path, the text and the room it lacks.
/// </summary>
internal static class TextFit
{
    private static FontMetrics? metrics;

    /// <summary>Measures with the installed font for the duration of <paramref name="body"/>.</summary>
    public static void WithRealFont(Action body)
    {
        metrics ??= FontMetrics.ForInstalledFont() ?? throw new InvalidOperationException("no CJK font installed (fonts-lxgw-wenkai)");
        var previous = TextLayout.Measurer;
        TextLayout.Measurer = metrics;
        try
        {
            body();
        }
        finally
        {
            TextLayout.Measurer = previous;
        }
    }

    public static List<string> Overflows(GameObject root, string screen)
    {
        var found = new List<string>();
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            if (!t.Enabled || t.Value.Length == 0 || t.Color.A == 0)
            {
                continue;
            }

            var size = t.Rect.World.Size;
            var (lines, fontSize, lineHeight) = t.Layout(size.X, size.Y);
            // The renderer centres each line's glyphs in its line height: the ink spans the lines' pitch plus one glyph.
            var height = lines.Count == 0 ? 0 : ((lines.Count - 1) * lineHeight) + fontSize;
            var widest = lines.Count == 0 ? 0 : lines.Max(l => TextLayout.Measure(l, fontSize));
            if (height > size.Y + 0.5f || widest > size.X + 0.5f)
            {
                var what = t.Value.Length > 60 ? t.Value[..60] + "…" : t.Value;
                found.Add($"{screen}: {PathOf(t.GameObject)} \"{what.Replace("\n", "\\n", StringComparison.Ordinal)}\" needs {widest:F0}x{height:F0} " +
                    $"({lines.Count} lines at {fontSize:F0}) in {size.X:F0}x{size.Y:F0}");
            }
        }

        return found;
    }

    private static string PathOf(GameObject o)
    {
        var parts = new List<string>();
        for (var p = o; p != null; p = p.Parent)
        {
            parts.Add(p.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
