namespace ContentServer;

/// <summary>
/// The names a client may ask for. A name becomes part of a file path, so only a small,
/// separator-free alphabet is accepted; anything else is answered as missing.
/// </summary>
internal static class ContentNames
{
    /// <summary>Longest name accepted; real names are short, and this keeps paths well below OS limits.</summary>
    public const int MaxLength = 128;

    /// <summary>
    /// True when <paramref name="name"/> is 1 to <see cref="MaxLength"/> ASCII letters, digits, '_', '-' or '.',
    /// does not start with '.' (no hidden files, no "." or "..") and holds no "..".
    /// </summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != '.')
            {
                return false;
            }
        }

        return true;
    }
}
