using System.Numerics;
using Playroom.Games.Hanzi;

namespace Playroom.Tests.Games.Hanzi;

/// <summary>
/// The tolerance of the stroke check, fitted on the shipped characters: every stroke's median traced by a wobbly,
/// shifted, unevenly fast hand is taken, and the same stroke drawn backwards, a stroke drawn where another stroke of
/// the character goes, the stroke moved away from its place, and scribbles are refused. A failure lists the strokes.
/// </summary>
public sealed class StrokeMatcherTests : OwnProcessTest
{
    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryStrokeTracedByAWobblyHandIsTaken(int seed)
    {
        var refused = new List<string>();
        foreach (var g in ShippedStrokes.AllGlyphs)
        {
            for (var k = 0; k < g.Strokes.Count; k++)
            {
                var median = g.Strokes[k].Median;
                var trace = ShippedStrokes.Wobbly(median, (seed * 7919) + (g.Char[0] * 31) + k);
                var verdict = StrokeMatcher.Judge([.. trace], median);
                if (verdict != TraceVerdict.Accepted)
                {
                    refused.Add($"{g.Char} stroke {k + 1}: {verdict}");
                }
            }
        }

        Assert.True(refused.Count == 0, refused.Count + " strokes refused:\n" + string.Join("\n", refused.Take(40)));
    }

    [Fact]
    public void EveryStrokeDrawnBackwardsIsRefused()
    {
        var taken = new List<string>();
        foreach (var g in ShippedStrokes.AllGlyphs)
        {
            for (var k = 0; k < g.Strokes.Count; k++)
            {
                var median = g.Strokes[k].Median;
                var trace = ShippedStrokes.Wobbly(median, k + 5, wobble: 10, offset: 10);
                trace.Reverse();
                if (StrokeMatcher.Judge([.. trace], median) == TraceVerdict.Accepted)
                {
                    taken.Add($"{g.Char} stroke {k + 1}");
                }
            }
        }

        Assert.True(taken.Count == 0, "reversed strokes taken: " + string.Join(", ", taken));
    }

    [Fact]
    public void AStrokeDrawnWhereAnotherStrokeGoesIsRefused()
    {
        // Another stroke of the character that does not lie over this one (one whose median keeps well away from
        // it somewhere), traced cleanly, must not count for this one.
        var taken = new List<string>();
        var pairs = 0;
        foreach (var g in ShippedStrokes.AllGlyphs)
        {
            for (var k = 0; k < g.Strokes.Count; k++)
            {
                for (var j = 0; j < g.Strokes.Count; j++)
                {
                    var other = g.Strokes[j].Median;
                    var mine = g.Strokes[k].Median;
                    if (j == k || !Apart(other, mine))
                    {
                        continue;
                    }

                    pairs++;
                    if (StrokeMatcher.Judge([.. ShippedStrokes.Wobbly(other, j, wobble: 8, offset: 8)], mine) == TraceVerdict.Accepted)
                    {
                        taken.Add($"{g.Char}: stroke {j + 1} taken for stroke {k + 1}");
                    }
                }
            }
        }

        Assert.True(pairs > 1000, pairs + " pairs");
        Assert.True(taken.Count == 0, taken.Count + " taken:\n" + string.Join("\n", taken.Take(40)));
    }

    // Far apart somewhere: a point of one more than a tolerance and a half from the other, or ends that differ as much.
    private static bool Apart(Vector2[] a, Vector2[] b) =>
        Vector2.Distance(a[0], b[0]) > StrokeMatcher.EndsTolerance * 1.5f
        || Vector2.Distance(a[^1], b[^1]) > StrokeMatcher.EndsTolerance * 1.5f
        || a.Any(p => StrokeMatcher.Distance(p, b) > StrokeMatcher.StrayTolerance * 1.5f);

    public static TheoryData<float, float> Moves => new()
    {
        { 260, 0 }, { -260, 0 }, { 0, 260 }, { 0, -260 }, { 190, 190 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheStrokeDrawnAwayFromItsPlaceIsRefused(float dx, float dy)
    {
        var taken = new List<string>();
        foreach (var g in ShippedStrokes.AllGlyphs)
        {
            for (var k = 0; k < g.Strokes.Count; k++)
            {
                var median = g.Strokes[k].Median;
                var trace = ShippedStrokes.Wobbly(median, k, wobble: 8, offset: 0).Select(p => p + new Vector2(dx, dy)).ToArray();
                if (StrokeMatcher.Judge(trace, median) == TraceVerdict.Accepted)
                {
                    taken.Add($"{g.Char} stroke {k + 1}");
                }
            }
        }

        Assert.True(taken.Count == 0, "moved strokes taken: " + string.Join(", ", taken));
    }

    [Fact]
    public void ScribblesAreRefused()
    {
        var taken = new List<string>();
        foreach (var g in ShippedStrokes.AllGlyphs)
        {
            for (var k = 0; k < g.Strokes.Count; k++)
            {
                var scribble = ShippedStrokes.Scribble((g.Char[0] * 13) + k);
                if (StrokeMatcher.Judge([.. scribble], g.Strokes[k].Median) == TraceVerdict.Accepted)
                {
                    taken.Add($"{g.Char} stroke {k + 1}");
                }
            }
        }

        Assert.True(taken.Count == 0, "scribbles taken: " + string.Join(", ", taken));
    }

    [Fact]
    public void AScribbleFromTheStartToTheEndIsRefused()
    {
        // Starting and ending in the right places does not make a zigzag over the stroke a stroke.
        var taken = new List<string>();
        foreach (var g in ShippedStrokes.AllGlyphs)
        {
            for (var k = 0; k < g.Strokes.Count; k++)
            {
                var median = g.Strokes[k].Median;
                var length = HanziStroke_Length(median);
                var zig = new List<Vector2>();
                for (var i = 0; i <= 40; i++)
                {
                    var p = ShippedStrokes.At(median, i / 40f * length);
                    var side = (i % 2 == 0 ? 1 : -1) * 120f;
                    zig.Add(i == 0 || i == 40 ? p : p + new Vector2(side, -side));
                }

                if (StrokeMatcher.Judge([.. zig], median) == TraceVerdict.Accepted)
                {
                    taken.Add($"{g.Char} stroke {k + 1}");
                }
            }
        }

        Assert.True(taken.Count == 0, "zigzags taken: " + string.Join(", ", taken));
    }

    private static float HanziStroke_Length(Vector2[] line) => HanziStroke.Length(line);
}
