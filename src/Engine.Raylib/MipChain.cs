using System.Runtime.CompilerServices;

namespace Engine.Raylib;

/// <summary>
/// A picture's mipmap levels built on the CPU, level after level in one buffer as the texture loader takes them:
/// asking the GL driver to generate them stalls the frame for milliseconds per texture on software renderers.
/// </summary>
public static class MipChain
{
    /// <summary>RGBA levels from <paramref name="width"/> x <paramref name="height"/> down to 1 x 1, each a 2 x 2 box average of the one above.</summary>
    public static unsafe byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        var data = new byte[Size(width, height, out levels)];
        fixed (byte* src = rgba)
        fixed (byte* dst = data)
        {
            Build(src, width, height, dst);
        }

        return data;
    }

    /// <summary>As <see cref="Build(ReadOnlySpan{byte}, int, int, out int)"/>, into a native buffer (the caller frees it).</summary>
    public static unsafe Engine.Rendering.PixelBuffer BuildNative(byte* rgba, int width, int height, out int levels)
    {
        var buffer = Engine.Rendering.PixelBuffer.Allocate(Size(width, height, out levels));
        Build(rgba, width, height, buffer.Data);
        return buffer;
    }

    /// <summary>Where level <paramref name="level"/> starts in a chain built by <see cref="Build(ReadOnlySpan{byte}, int, int, out int)"/>, and its size.</summary>
    public static long LevelOffset(int width, int height, int level, out int levelWidth, out int levelHeight)
    {
        long at = 0;
        int w = width, h = height;
        for (var k = 0; k < level; k++)
        {
            at += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        (levelWidth, levelHeight) = (w, h);
        return at;
    }

    /// <summary>Bytes of all levels of a <paramref name="width"/> x <paramref name="height"/> picture.</summary>
    public static long Size(int width, int height, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1)
            {
                return total;
            }
        }
    }

    // Fully optimised from the first call: the first pictures of a screen are built inside its opening frame, where
    // the first-tier code ran several times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Build(byte* rgba, int width, int height, byte* data)
    {
        Buffer.MemoryCopy(rgba, data, (long)width * height * 4, (long)width * height * 4);
        int pw = width, ph = height;
        long at = 0;
        var next = (long)width * height * 4;
        while (pw > 1 || ph > 1)
        {
            var w = Math.Max(1, pw / 2);
            var h = Math.Max(1, ph / 2);
            var src = data + at;
            var dst = data + next;
            if (w * h >= ParallelFrom)
            {
                var (s0, d0, sw, sh) = ((IntPtr)src, (IntPtr)dst, pw, ph);
                Parallel.For(0, h, y => Row((byte*)s0, sw, sh, (byte*)d0, w, y));
            }
            else
            {
                for (var y = 0; y < h; y++)
                {
                    Row(src, pw, ph, dst, w, y);
                }
            }

            at = next;
            next += (long)w * h * 4;
            pw = w;
            ph = h;
        }
    }

    // Levels this large are split by rows over the cores. A smaller level is quicker on the frame's own thread than
    // waiting for pool threads that a background job (a decode, the puzzle's hint tables) may be holding.
    private const int ParallelFrom = 512 * 512;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Row(byte* level, int pw, int ph, byte* next, int w, int y)
    {
        var y0 = Math.Min(ph - 1, 2 * y);
        var y1 = Math.Min(ph - 1, (2 * y) + 1);
        for (var x = 0; x < w; x++)
        {
            var x0 = Math.Min(pw - 1, 2 * x);
            var x1 = Math.Min(pw - 1, (2 * x) + 1);
            var a = level + (((y0 * pw) + x0) * 4);
            var b = level + (((y0 * pw) + x1) * 4);
            var c = level + (((y1 * pw) + x0) * 4);
            var d = level + (((y1 * pw) + x1) * 4);
            var o = next + (((y * w) + x) * 4);
            for (var k = 0; k < 4; k++)
            {
                o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
            }
        }
    }
}
