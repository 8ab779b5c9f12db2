namespace Playroom.Games.Puzzle;

/// <summary>Why <see cref="SlidingPatternTables.Read(Stream, int, out TablesRefusal)"/> gave no tables.</summary>
public enum TablesRefusal
{
    /// <summary>The tables were read.</summary>
    None,

    /// <summary>Not a tables file of this format: another file, or one written by an earlier version.</summary>
    OtherFormat,

    /// <summary>The file's checksum or its length does not match, or its content does not hold together.</summary>
    Damaged,

    /// <summary>Sound tables, but for a gap with another home.</summary>
    OtherGap,
}
