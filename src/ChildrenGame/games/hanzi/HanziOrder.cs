namespace ChildrenGame.Games.Hanzi;

/// <summary>
/// The order the writing game offers characters in: first the simplest first-grade ones (level 1, in the file's
/// graded order), then those of the poems and idioms the child has already met in the other games, then the rest.
/// The next character is the first in that order not yet written; once all are, the one with the fewest stars,
/// least recently written.
/// </summary>
public static class HanziOrder
{
    /// <summary>
    /// The characters in the order offered; <paramref name="poemsMet"/> and <paramref name="idiomsMet"/> are how many
    /// poetry questions and idioms the child has gone past (their games' stored positions).
    /// </summary>
    public static List<HanziInfo> Offered(IReadOnlyList<HanziInfo> all, int poemsMet, int idiomsMet)
    {
        bool Met(HanziInfo c) => (c.Poem >= 0 && c.Poem < poemsMet) || (c.Idiom >= 0 && c.Idiom < idiomsMet);
        return [.. all.Where(c => c.Level <= 1), .. all.Where(c => c.Level > 1 && Met(c)), .. all.Where(c => c.Level > 1 && !Met(c))];
    }

    /// <summary>The character to write next; <paramref name="skip"/> (the one on the board) only when nothing else is left.</summary>
    public static HanziInfo? Next(IReadOnlyList<HanziInfo> offered, IReadOnlyDictionary<string, WrittenCharacter> written, string? skip)
    {
        if (offered.Count == 0)
        {
            return null;
        }

        var candidates = offered.Where(c => c.Char != skip).ToList();
        if (candidates.Count == 0)
        {
            return offered[0];
        }

        return candidates.FirstOrDefault(c => !written.ContainsKey(c.Char))
            ?? candidates.OrderBy(c => written[c.Char].BestStars).ThenBy(c => written[c.Char].LastMs).First();
    }
}
