using System.Runtime.CompilerServices;

namespace Engine.Raylib;

/// <summary>
/// A picture's mipmap levels built on the CPU, level after level in one buffer as the texture loader takes them:
/// asking the GL driver to generate them stalls the frame for milliseconds per texture on software renderers.
/// </summary>
public static class MipChain
{
    /// <summary>RGBA levels from <paramref name="width"/> x <paramref name="height"/> down to 1 x 1, each a 2 x 2 box average of the one above.</summary>
    // Fully optimised from the first call: the first pictures of a screen are built inside its opening frame, where
    // the first-tier code ran several times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var data = new byte[total];
        rgba[..(width * height * 4)].CopyTo(data);
        int pw = width, ph = height, at = 0;
        var next = width * height * 4;
        while (pw > 1 || ph > 1)
        {
            var w = Math.Max(1, pw / 2);
            var h = Math.Max(1, ph / 2);
            var (src, dst, sw, sh) = (at, next, pw, ph);
            if (w * h >= ParallelFrom)
            {
                Parallel.For(0, h, y => Row(data, src, sw, sh, dst, w, y));
            }
            else
            {
                for (var y = 0; y < h; y++)
                {
                    Row(data, src, sw, sh, dst, w, y);
                }
            }

            at = next;
            next += w * h * 4;
            pw = w;
            ph = h;
        }

        return data;
    }

    // Levels this large are split by rows over the cores. A smaller level is quicker on the frame's own thread than
    // waiting for pool threads that a background job (a decode, the puzzle's hint tables) may be holding.
    private const int ParallelFrom = 512 * 512;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Row(byte[] data, int at, int pw, int ph, int next, int w, int y)
    {
        var y0 = Math.Min(ph - 1, 2 * y);
        var y1 = Math.Min(ph - 1, (2 * y) + 1);
        for (var x = 0; x < w; x++)
        {
            var x0 = Math.Min(pw - 1, 2 * x);
            var x1 = Math.Min(pw - 1, (2 * x) + 1);
            var a = at + (((y0 * pw) + x0) * 4);
            var b = at + (((y0 * pw) + x1) * 4);
            var c = at + (((y1 * pw) + x0) * 4);
            var d = at + (((y1 * pw) + x1) * 4);
            var o = next + (((y * w) + x) * 4);
            for (var k = 0; k < 4; k++)
            {
                data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
            }
        }
    }
}
