/*
 * Holds a mutable pair of coordinates compared by value; both operators and the object overload
 * defer to the typed Equals, so equality is decided in one place.
 */
namespace Playroom.Games.Puzzle;

/// <summary>A board position: column x from the left, row y from the top.</summary>
public struct PosXY : IEquatable<PosXY>
{
    public int x;
    public int y;

    public PosXY(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static bool operator ==(PosXY a, PosXY b) => a.Equals(b);

    public static bool operator !=(PosXY a, PosXY b) => !a.Equals(b);

    /// <summary>
    /// Changes only the variable it is called on; copies taken earlier keep their old coordinates.
    /// </summary>
    public void Set(int _x, int _y)
    {
        x = _x;
        y = _y;
    }

    public readonly bool Equals(PosXY other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is PosXY p && Equals(p);

    /// <summary>
    /// Must use the same fields as Equals, so that equal positions hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => $"({x}, {y})";
}
