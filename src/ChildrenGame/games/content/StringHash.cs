namespace Playroom.Games.Content;

/// <summary>The 32-bit text hash that names cache files. Stable across runs and platforms, unlike string.GetHashCode.</summary>
public static class StringHash
{
    /// <summary>
    /// Two running values take the UTF-16 units alternately (×33, xor); a zero unit ends the text. The result is
    /// their sum with the second weighted by 0x5D588B65, all on 32 bits with wrap-around.
    /// </summary>
    public static int Compute(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            var h1 = 5381;
            var h2 = 5381;
            for (var i = 0; i < text.Length; i++)
            {
                int c = text[i];
                if (c == 0)
                {
                    break;
                }

                if ((i & 1) == 0)
                {
                    h1 = (h1 * 33) ^ c;
                }
                else
                {
                    h2 = (h2 * 33) ^ c;
                }
            }

            return h1 + (h2 * 1566083941);
        }
    }

    /// <summary>The cache file name for <paramref name="text"/>: the hash in decimal.</summary>
    public static string FileName(string text) => Compute(text).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
