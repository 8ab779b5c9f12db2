using Engine.Rendering;

namespace Playroom.Tests.Window;

/// <summary>Pixel comparison with a tolerance for anti-aliasing, masked areas left out, and a picture of the differences.</summary>
internal static class ScreenshotComparer
{
    /// <summary>A channel may differ by this much before the pixel counts as different (filtering and rounding).</summary>
    public const int ChannelTolerance = 40;

    /// <summary>Share of differing pixels a picture may have and still match (a few edge pixels of anti-aliasing).</summary>
    public const double PixelShareTolerance = 0.0005;

    /// <summary>Indexes of the pixels whose largest channel difference exceeds the tolerance, outside the masks.</summary>
    public static List<int> Differences(Texture2D a, Texture2D b, IReadOnlyList<RectF> masks, int tolerance) =>
        Differences(a, b, masks, tolerance, out _);

    public static List<int> Differences(Texture2D a, Texture2D b, IReadOnlyList<RectF> masks, int tolerance, out int largest)
    {
        largest = 0;
        var list = new List<int>();
        if (a.Width != b.Width || a.Height != b.Height)
        {
            largest = 255;
            list.Add(-1);
            return list;
        }

        var pa = a.Pixels;
        var pb = b.Pixels;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (Masked(masks, x, y))
                {
                    continue;
                }

                var i = ((y * a.Width) + x) * 4;
                var d = Math.Max(Math.Abs(pa[i] - pb[i]), Math.Max(Math.Abs(pa[i + 1] - pb[i + 1]), Math.Abs(pa[i + 2] - pb[i + 2])));
                largest = Math.Max(largest, d);
                if (d > tolerance)
                {
                    list.Add(i / 4);
                }
            }
        }

        return list;
    }

    /// <summary>The picture faded to grey with differing pixels in red and masked areas in blue.</summary>
    public static Texture2D DiffPicture(Texture2D actual, List<int> differing, IReadOnlyList<RectF> masks)
    {
        var px = (byte[])actual.Pixels.Clone();
        for (var i = 0; i < px.Length; i += 4)
        {
            var g = (byte)(((px[i] + px[i + 1] + px[i + 2]) / 3 / 2) + 128);
            px[i] = px[i + 1] = px[i + 2] = g;
            var x = (i / 4) % actual.Width;
            var y = (i / 4) / actual.Width;
            if (Masked(masks, x, y))
            {
                px[i] = (byte)(g / 2);
                px[i + 1] = (byte)(g / 2);
            }
        }

        foreach (var p in differing.Where(p => p >= 0))
        {
            px[(p * 4) + 0] = 255;
            px[(p * 4) + 1] = 0;
            px[(p * 4) + 2] = 0;
        }

        var t = new Texture2D(actual.Width, actual.Height);
        t.SetPixels(px);
        return t;
    }

    private static bool Masked(IReadOnlyList<RectF> masks, int x, int y)
    {
        foreach (var m in masks)
        {
            if (x >= m.X && x < m.Right && y >= m.Y && y < m.Bottom)
            {
                return true;
            }
        }

        return false;
    }
}
