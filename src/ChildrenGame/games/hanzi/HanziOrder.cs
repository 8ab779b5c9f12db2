namespace Playroom.Games.Hanzi;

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

    /// <summary>
    /// The character to write next: the first not yet written after <paramref name="after"/> (the one on the board,
    /// if any) in the order, round to the start; once all are written, the one with the fewest stars, least recently
    /// written, other than the one on the board.
    /// </summary>
    public static HanziInfo? Next(IReadOnlyList<HanziInfo> offered, IReadOnlyDictionary<string, WrittenCharacter> written, string? after)
    {
        if (offered.Count == 0)
        {
            return null;
        }

        var at = -1;
        for (var i = 0; i < offered.Count; i++)
        {
            if (offered[i].Char == after)
            {
                at = i;
                break;
            }
        }

        for (var k = 1; k <= offered.Count; k++)
        {
            var c = offered[(at + k + offered.Count) % offered.Count];
            if (!written.ContainsKey(c.Char) && c.Char != after)
            {
                return c;
            }
        }

        var others = offered.Where(c => c.Char != after).ToList();
        return others.Count == 0
            ? offered[0]
            : others.OrderBy(c => written.TryGetValue(c.Char, out var w) ? w.BestStars : 0).ThenBy(c => written.TryGetValue(c.Char, out var w) ? w.LastMs : 0).First();
    }
}
