namespace Engine.Raylib;

/// <summary>Finds the CJK font: the configured path, else LXGW WenKai, else Droid Sans Fallback.</summary>
public static class FontLocator
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/lxgw/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/opentype/lxgw/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
    ];

    /// <summary>A second CJK font for glyphs the main font cannot draw, or null.</summary>
    public static string? Fallback(string? main)
    {
        foreach (var c in Candidates)
        {
            if (c.Contains("droid", StringComparison.OrdinalIgnoreCase) && File.Exists(c) && c != main)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The font file to use, or null when none is installed (text then falls back to the built-in Latin font).</summary>
    public static string? Find(string? configured)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            if (File.Exists(configured))
            {
                return configured;
            }

            Logging.Log.Error("FontPath not found: " + configured + "; looking for an installed CJK font instead.");
        }

        foreach (var c in Candidates)
        {
            if (File.Exists(c))
            {
                return c;
            }
        }

        foreach (var pattern in new[] { "LXGWWenKai-Regular*", "DroidSansFallback*" })
        {
            try
            {
                var hit = Directory.Exists("/usr/share/fonts")
                    ? Directory.EnumerateFiles("/usr/share/fonts", pattern, SearchOption.AllDirectories).FirstOrDefault()
                    : null;
                if (hit != null)
                {
                    return hit;
                }
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return null;
    }
}
