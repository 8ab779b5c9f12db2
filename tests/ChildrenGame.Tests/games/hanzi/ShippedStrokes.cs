using System.Numerics;
using Playroom.Games.Content;
using Playroom.Games.Hanzi;
using Playroom.Platform.Json;

namespace Playroom.Tests.Games.Hanzi;

/// <summary>The shipped stroke file read through the game's parser, and the traces tests draw over its strokes.</summary>
internal static class ShippedStrokes
{
    private static readonly Lazy<List<HanziInfo>> Records = new(() =>
    {
        var json = JsonValue.Parse(File.ReadAllText(Path.Combine(GameFixture.RepoContent, HanziWriting.ContentName + ".txt")));
        var list = ContentRecords.Read<HanziInfo>(json, HanziWriting.ContentName, out var failure);
        Assert.Null(failure);
        return list;
    });

    private static readonly Lazy<List<HanziGlyph>> Glyphs = new(() => [.. Records.Value.Select(r => HanziGlyph.Build(r)!)]);

    public static List<HanziInfo> All => Records.Value;

    public static List<HanziGlyph> AllGlyphs => Glyphs.Value;

    public static HanziGlyph Glyph(string ch) => AllGlyphs.Single(g => g.Char == ch);

    /// <summary>
    /// The median as a child's hand draws it: started and ended a little off, wobbling (less in a short flick such as
    /// a dot than along a long stroke), at an uneven speed, a few points per frame; deterministic for a seed.
    /// </summary>
    public static List<Vector2> Wobbly(IReadOnlyList<Vector2> median, int seed, float wobble = 28, float offset = 40)
    {
        var rng = new Random(seed);
        var shift = new Vector2((float)((rng.NextDouble() * 2) - 1), (float)((rng.NextDouble() * 2) - 1)) * offset;
        var length = HanziStroke.Length([.. median]);
        wobble = Math.Min(wobble, 8 + (length * 0.15f));
        var points = new List<Vector2>();
        var phase = rng.NextDouble() * Math.PI * 2;
        var steps = Math.Max(6, (int)(length / (8 + (rng.NextDouble() * 14))));
        for (var i = 0; i <= steps; i++)
        {
            // Slow at the start and the end, quick in the middle.
            var u = i / (float)steps;
            var s = (1 - MathF.Cos(u * MathF.PI)) / 2;
            var p = At(median, s * length);
            var jitter = new Vector2(
                (float)Math.Sin((u * 9) + phase) * wobble * 0.6f,
                (float)Math.Cos((u * 7) + phase) * wobble * 0.6f)
                + (new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * wobble * 0.8f);
            points.Add(p + shift + jitter);
        }

        return points;
    }

    /// <summary>The point <paramref name="distance"/> along a line.</summary>
    public static Vector2 At(IReadOnlyList<Vector2> line, float distance)
    {
        for (var i = 1; i < line.Count; i++)
        {
            var len = Vector2.Distance(line[i - 1], line[i]);
            if (distance <= len || i == line.Count - 1)
            {
                return len > 0 ? Vector2.Lerp(line[i - 1], line[i], Math.Clamp(distance / len, 0, 1)) : line[i];
            }

            distance -= len;
        }

        return line[0];
    }

    /// <summary>A random scribble over the box: a zigzag from somewhere to somewhere.</summary>
    public static List<Vector2> Scribble(int seed)
    {
        var rng = new Random(seed);
        var p = new Vector2(rng.Next(100, 924), rng.Next(100, 924));
        var list = new List<Vector2> { p };
        for (var i = 0; i < 40; i++)
        {
            p = Vector2.Clamp(p + new Vector2(rng.Next(-160, 161), rng.Next(-160, 161)), new Vector2(20), new Vector2(1000));
            list.Add(p);
        }

        return list;
    }
}
