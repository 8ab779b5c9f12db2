namespace Engine.Raylib;

/// <summary>
/// Finds the CJK font: the configured path, else LXGW WenKai, else Droid Sans Fallback. Only files that pass
/// <see cref="FontFileCheck"/> are handed out, so the native loader never sees a file that is not a font.
/// </summary>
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
            if (c.Contains("droid", StringComparison.OrdinalIgnoreCase) && c != main && Usable(c))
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
            if (!File.Exists(configured))
            {
                Logging.Log.Error("FontPath not found: " + configured + "; looking for an installed CJK font instead.");
            }
            else if (FontFileCheck.Problem(configured) is { } problem)
            {
                Logging.Log.Error("FontPath is not a usable font: " + configured + " " + problem + "; looking for an installed CJK font instead.");
            }
            else
            {
                return configured;
            }
        }

        foreach (var c in Candidates)
        {
            if (Usable(c))
            {
                return c;
            }
        }

        foreach (var pattern in new[] { "LXGWWenKai-Regular*", "DroidSansFallback*" })
        {
            try
            {
                var hit = Directory.Exists("/usr/share/fonts")
                    ? Directory.EnumerateFiles("/usr/share/fonts", pattern, SearchOption.AllDirectories).FirstOrDefault(Usable)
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

    // An installed file can be damaged too; it is passed over with a line saying why.
    private static bool Usable(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        if (FontFileCheck.Problem(path) is { } problem)
        {
            Logging.Log.Warning("Font file skipped: " + path + " " + problem);
            return false;
        }

        return true;
    }
}
