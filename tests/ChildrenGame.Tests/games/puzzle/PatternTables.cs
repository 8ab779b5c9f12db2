using Playroom.Games.Puzzle;

namespace Playroom.Tests.Games.Puzzle;

/// <summary>The puzzle's pattern tables, built once for the whole run, and a copy whose every cost is inflated.</summary>
internal static class PatternTables
{
    public const int Gap = 3;

    public static readonly Lazy<SlidingPatternTables> Real = new(() => SlidingPatternTables.Build(Gap));

    /// <summary>
    /// Every placement at the largest excess the file can hold, the goal's included: a sound file by its header and
    /// checksum whose estimate is far too high everywhere, so the search never recognises the goal and goes on.
    /// </summary>
    public static readonly Lazy<SlidingPatternTables> Inflated = new(() => SlidingPatternTables.FromCosts(
        Gap,
        Real.Value.Groups,
        [.. Real.Value.Costs.Select(c => Enumerable.Repeat((byte)0xFF, c.Length).ToArray())]));

    public static byte[] Bytes(SlidingPatternTables tables)
    {
        using var stream = new MemoryStream();
        tables.Write(stream);
        return stream.ToArray();
    }
}
