/*
 * Checks the mip chain by working out every level again from the level above it, for sizes that
 * halve evenly, an odd size and a single pixel. One pass walks the packed buffer with a running
 * byte offset and compares each channel of each pixel. A second pass asks LevelOffset for the same
 * starts and sizes, so the buffer and the lookup must agree.
 */
using Engine.Raylib;

namespace Playroom.Tests.Visual;

/// <summary>Mipmap levels built on the CPU: every level down to 1 x 1, each the rounded 2 x 2 average of the one above.</summary>
public sealed class MipChainTests : OwnProcessTest
{
    [Theory]
    [InlineData(4, 4, new[] { 4, 2, 1 }, new[] { 4, 2, 1 })]
    [InlineData(8, 2, new[] { 8, 4, 2, 1 }, new[] { 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 2, 1 }, new[] { 3, 1, 1 })]
    [InlineData(1, 1, new[] { 1 }, new[] { 1 })]
    public void EveryLevelIsTheAverageOfTheOneAbove(int width, int height, int[] widths, int[] heights)
    {
        var rgba = new byte[width * height * 4];
        new Random(width * 31 + height).NextBytes(rgba);
        var data = MipChain.Build(rgba, width, height, out var levels);
        Assert.Equal(widths.Length, levels);
        Assert.Equal(widths.Zip(heights).Sum(l => l.First * l.Second * 4), data.Length);
        Assert.Equal(rgba, data[..rgba.Length]);

        var at = 0;
        for (var l = 1; l < levels; l++)
        {
            int pw = widths[l - 1], ph = heights[l - 1], w = widths[l];
            var next = at + (pw * ph * 4);
            for (var y = 0; y < heights[l]; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        // Coordinates past the edge fall back to the last row or column: 8 x 2
                        // becomes 4 x 1, whose missing row 1 is read as row 0 again.
                        int P(int px, int py) => data[at + (((Math.Min(ph - 1, py) * pw) + Math.Min(pw - 1, px)) * 4) + k];
                        // Adding 2 rounds to the nearest whole, halves up: a sum of 6 gives (6 +
                        // 2) / 4 = 2, not 1.
                        var want = (P(2 * x, 2 * y) + P((2 * x) + 1, 2 * y) + P(2 * x, (2 * y) + 1) + P((2 * x) + 1, (2 * y) + 1) + 2) / 4;
                        Assert.Equal(want, data[next + (((y * w) + x) * 4) + k]);
                    }
                }
            }

            at = next;
        }

        // Where each level starts and how large it is, as an upload from a smaller level reads them.
        long start = 0;
        for (var l = 0; l < levels; l++)
        {
            Assert.Equal(start, MipChain.LevelOffset(width, height, l, out var lw, out var lh));
            Assert.Equal((widths[l], heights[l]), (lw, lh));
            start += widths[l] * heights[l] * 4;
        }
    }
}
