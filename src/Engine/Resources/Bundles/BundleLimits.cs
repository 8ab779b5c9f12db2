namespace Engine.Resources.Bundles;

/// <summary>Bounds on what a bundle file may ask of the reader, so a damaged or hostile file costs little.</summary>
public static class BundleLimits
{
    /// <summary>Largest uncompressed asset; larger declared (or actual) sizes make the bundle damaged.</summary>
    public const long MaxAssetBytes = 64L * 1024 * 1024;

    /// <summary>Largest index or manifest text.</summary>
    public const long MaxIndexBytes = 4L * 1024 * 1024;

    /// <summary>Most entries in one bundle file.</summary>
    public const int MaxEntries = 4096;

    /// <summary>
    /// True for a relative name made of plain segments: no "..", ".", empty or rooted parts, no backslashes or drive
    /// colons. Bundle names, entry names and manifest names must pass it; nothing may reach outside the bundle folder.
    /// </summary>
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1024 || name.Contains('\\') || name.Contains(':') || name.Contains('\0'))
        {
            return false;
        }

        // Segment by segment without allocating: manifests list thousands of names.
        var rest = name.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.IsEmpty || part is "." or "..")
            {
                return false;
            }

            if (slash < 0)
            {
                break;
            }

            rest = rest[(slash + 1)..];
        }

        return true;
    }
}
