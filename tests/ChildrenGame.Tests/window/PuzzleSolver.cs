/*
 * Searches for a list of presses that solves a board, working on whole boards packed into one
 * ulong so they can serve as dictionary keys. Solve takes the most promising board from a queue,
 * makes each slide that Neighbours allows with Swap, and ranks the results by slides made plus
 * weighted Distance. Each board remembers the one it came from, and the answer is read backwards
 * along those links.
 */
namespace Playroom.Tests.Window;

/// <summary>
/// Finds slides that bring a 4x4 sliding puzzle home: weighted A* over Manhattan distance (short, not shortest,
/// and quick). A board is, position by position (y * 4 + x), the home position of the cell standing there.
/// </summary>
internal static class PuzzleSolver
{
    /// <summary>The positions to press, in order: each time the cell next to the empty one that slides into it.</summary>
    public static List<int> Solve(int[] board, int empty)
    {
        var start = Pack(board);
        var goal = Pack(Enumerable.Range(0, 16).ToArray());
        // The start's Pressed of -1 ends the walk back from the goal; real positions are 0 to 15.
        var parent = new Dictionary<ulong, (ulong From, int Pressed)> { [start] = (start, -1) };
        var cost = new Dictionary<ulong, int> { [start] = 0 };
        var open = new PriorityQueue<ulong, int>();
        open.Enqueue(start, 0);
        // A board reached again by a shorter way is queued a second time, as the queue cannot
        // lower a priority. The leftover entry does no harm: its neighbours already have costs no
        // higher than g and are skipped.
        while (open.TryDequeue(out var s, out _))
        {
            if (s == goal)
            {
                var path = new List<int>();
                for (var c = s; parent[c].Pressed >= 0; c = parent[c].From)
                {
                    path.Add(parent[c].Pressed);
                }

                path.Reverse();
                return path;
            }

            // From any board only half of the 16! arrangements can be reached, so an unsolvable
            // board of sixteen distinct cells ends at this limit long before the queue runs empty.
            Assert.True(parent.Count < 3_000_000, "the puzzle solver gave up");
            var e = EmptyAt(s, empty);
            var g = cost[s] + 1;
            foreach (var n in Neighbours(e))
            {
                var t = Swap(s, e, n);
                if (cost.TryGetValue(t, out var known) && known <= g)
                {
                    continue;
                }

                cost[t] = g;
                parent[t] = (s, n);
                // A slide towards home changes the priority by 1 - 3 = -2, one away from home by 1
                // + 3 = 4, which pulls the search towards the goal at the price of some extra
                // slides.
                open.Enqueue(t, g + (3 * Distance(t, empty)));
            }
        }

        throw new InvalidOperationException("the board cannot be solved");
    }

    private static IEnumerable<int> Neighbours(int p)
    {
        int x = p % 4, y = p / 4;
        if (x > 0)
        {
            yield return p - 1;
        }

        if (x < 3)
        {
            yield return p + 1;
        }

        if (y > 0)
        {
            yield return p - 4;
        }

        if (y < 3)
        {
            yield return p + 4;
        }
    }

    private static ulong Pack(int[] board)
    {
        ulong s = 0;
        for (var p = 0; p < 16; p++)
        {
            // Position p takes bits p * 4 to p * 4 + 3, so values must be 0 to 15 or they spill
            // into the next position. The solved board packs to 0xFEDCBA9876543210.
            s |= (ulong)board[p] << (p * 4);
        }

        return s;
    }

    private static int At(ulong s, int p) => (int)((s >> (p * 4)) & 0xF);

    private static int EmptyAt(ulong s, int empty)
    {
        for (var p = 0; p < 16; p++)
        {
            if (At(s, p) == empty)
            {
                return p;
            }
        }

        throw new InvalidOperationException("no empty cell");
    }

    private static ulong Swap(ulong s, int a, int b)
    {
        var va = (ulong)At(s, a);
        var vb = (ulong)At(s, b);
        // Both four-bit places are cleared first, because the OR below can only set bits.
        s &= ~((0xFUL << (a * 4)) | (0xFUL << (b * 4)));
        return s | (vb << (a * 4)) | (va << (b * 4));
    }

    private static int Distance(ulong s, int empty)
    {
        var d = 0;
        for (var p = 0; p < 16; p++)
        {
            var home = At(s, p);
            // The empty cell is left out, so one slide changes the sum by exactly 1. A cell with
            // home 0 standing at position 5 adds 1 + 1 = 2.
            if (home != empty)
            {
                d += Math.Abs((home % 4) - (p % 4)) + Math.Abs((home / 4) - (p / 4));
            }
        }

        return d;
    }
}
