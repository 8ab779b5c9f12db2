using System.Numerics;

namespace Playroom.Games.Hanzi;

/// <summary>Why a traced stroke was refused (or that it was taken).</summary>
public enum TraceVerdict
{
    Accepted,
    TooShort,
    StartsElsewhere,
    EndsElsewhere,
    WrongWay,
    StraysFromStroke,
    Scribbled,
}

/// <summary>
/// Judges a child's traced stroke against the stroke's median, in box units (1024 a side): it must start near the
/// stroke's start, end near its end, keep close to the median the whole way, go the median's way, and be about as
/// long. The tolerances are fitted to a young child's hand on a mouse (StrokeMatcherTests traces every median of
/// the shipped characters with wobble, offset and uneven speed) while a reversed stroke, a stroke of the character
/// drawn where another one goes, or a scribble are refused.
/// </summary>
public static class StrokeMatcher
{
    /// <summary>How far the trace may start from the median's start, and end from its end.</summary>
    public const float EndsTolerance = 125;

    /// <summary>The largest distance of any traced point from the median.</summary>
    public const float StrayTolerance = 150;

    /// <summary>The mean distance between the trace and the median, point for point along both.</summary>
    public const float FollowTolerance = 100;

    /// <summary>Share of the trace's pieces that must head the median's way.</summary>
    public const float SameWayShare = 0.66f;

    private const int Samples = 25;

    // Strokes shorter than this (box units) are dots and flicks.
    private const float ShortStroke = 160;

    // Samples per piece of the way check: six pieces.
    private const int Stride = 4;

    public static TraceVerdict Judge(ReadOnlySpan<Vector2> trace, ReadOnlySpan<Vector2> median)
    {
        var medianLength = HanziStroke.Length(median);
        var traceLength = HanziStroke.Length(trace);
        if (trace.Length < 2 || traceLength < Math.Min(30, medianLength * 0.5f) || traceLength < (medianLength * 0.45f) - 40)
        {
            return TraceVerdict.TooShort;
        }

        if (Vector2.Distance(trace[0], median[0]) > EndsTolerance)
        {
            return TraceVerdict.StartsElsewhere;
        }

        if (Vector2.Distance(trace[^1], median[^1]) > EndsTolerance)
        {
            return TraceVerdict.EndsElsewhere;
        }

        if (traceLength > (medianLength * 1.9f) + 120)
        {
            return TraceVerdict.Scribbled;
        }

        Span<Vector2> t = stackalloc Vector2[Samples];
        Span<Vector2> m = stackalloc Vector2[Samples];
        Resample(trace, traceLength, t);
        Resample(median, medianLength, m);

        var pair = 0f;
        for (var i = 0; i < Samples; i++)
        {
            pair += Vector2.Distance(t[i], m[i]);
            if (Distance(t[i], median) > StrayTolerance)
            {
                return TraceVerdict.StraysFromStroke;
            }
        }

        // The way it goes: from its start to its end, and piece by piece over a few long pieces (a hand's wobble
        // turns short pieces every way).
        var chord = median[^1] - median[0];
        if (chord.Length() > medianLength * 0.3f && Vector2.Dot(Vector2.Normalize(trace[^1] - trace[0] + new Vector2(1e-6f)), Vector2.Normalize(chord)) < 0.3f)
        {
            return TraceVerdict.WrongWay;
        }

        var same = 0;
        var pieces = 0;
        for (var i = Stride; i < Samples; i += Stride)
        {
            var dt = t[i] - t[i - Stride];
            var dm = m[i] - m[i - Stride];
            if (dt.LengthSquared() > 1e-6f && dm.LengthSquared() > 1e-6f)
            {
                pieces++;
                if (Vector2.Dot(Vector2.Normalize(dt), Vector2.Normalize(dm)) > 0)
                {
                    same++;
                }
            }
        }

        // A dot or a short flick is judged by its start-to-end way alone: a hand's wobble is as large as its pieces.
        if (medianLength >= ShortStroke && pieces > 0 && same < SameWayShare * pieces)
        {
            return TraceVerdict.WrongWay;
        }

        return pair / Samples > FollowTolerance ? TraceVerdict.StraysFromStroke : TraceVerdict.Accepted;
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest point of the line.</summary>
    public static float Distance(Vector2 p, ReadOnlySpan<Vector2> line)
    {
        if (line.Length == 1)
        {
            return Vector2.Distance(p, line[0]);
        }

        var best = float.MaxValue;
        for (var i = 1; i < line.Length; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            var len2 = ab.LengthSquared();
            var s = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            best = MathF.Min(best, Vector2.Distance(p, a + (s * ab)));
        }

        return best;
    }

    // Points at equal steps along the line, its ends included.
    private static void Resample(ReadOnlySpan<Vector2> line, float length, Span<Vector2> into)
    {
        var step = length / (into.Length - 1);
        var seg = 1;
        var walked = 0f;
        into[0] = line[0];
        for (var k = 1; k < into.Length; k++)
        {
            var target = k * step;
            while (seg < line.Length - 1 && walked + Vector2.Distance(line[seg - 1], line[seg]) < target)
            {
                walked += Vector2.Distance(line[seg - 1], line[seg]);
                seg++;
            }

            var a = line[seg - 1];
            var b = line[seg];
            var len = Vector2.Distance(a, b);
            into[k] = len > 0 ? Vector2.Lerp(a, b, Math.Clamp((target - walked) / len, 0, 1)) : b;
        }

        into[^1] = line[^1];
    }
}
