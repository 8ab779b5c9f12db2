using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// A picture held as RGBA pixels in memory (row 0 is the top row), readable and writable. Backends upload it to the GPU
/// lazily and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Pictures larger than this in either direction are refused before their pixels are allocated.</summary>
    public const int MaxDimension = 8192;

    /// <summary>
    /// Pictures of more pixels than this (16 MiB of RGBA; the design screen is 1920 x 1080) are refused before they
    /// are decoded: a small file can claim a huge picture, and decoding it would stall and swell the process.
    /// </summary>
    public const int MaxPixels = 2048 * 2048;

    private byte[] pixels;
    private PixelBuffer? native;
    private Func<byte[]>? readAgain;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Picture size {width}x{height} is outside 1..{MaxDimension}.");
        }

        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, row-major from the top.</summary>
    /// <exception cref="InvalidOperationException">The pixels were given up after upload or the picture was released.</exception>
    public byte[] Pixels
    {
        get
        {
            if (!HasPixels)
            {
                throw new InvalidOperationException($"Picture '{Name}' no longer holds its pixels ({(IsReleased ? "released" : "uploaded without keeping them")}).");
            }

            MoveNativeToArray();
            return pixels;
        }

        private set => pixels = value;
    }

    /// <summary>
    /// Whether the pixels are in memory; a picture that gave them up but can read them again from its file (see
    /// <see cref="ReadAgainFrom"/>) reads them now.
    /// </summary>
    public bool HasPixels
    {
        get
        {
            if (pixels.Length == 0 && native == null && !IsReleased && readAgain is { } source)
            {
                ReadAgain(source);
            }

            return pixels.Length > 0 || native != null;
        }
    }

    /// <summary>
    /// The pixels when they are held in native memory (a native decoder's picture not read on the CPU yet), for a
    /// backend to upload straight from; null once they are a managed array. Hold it (<see cref="PixelBuffer.TryHold"/>)
    /// while reading, as another thread may turn it into an array.
    /// </summary>
    public PixelBuffer? NativePixels => native;

    // Reading the pixels as an array moves native ones onto the managed heap, once.
    private void MoveNativeToArray()
    {
        if (pixels.Length == 0 && native is { } n)
        {
            lock (n)
            {
                if (native != null)
                {
                    var copy = new byte[n.Length];
                    n.Span.CopyTo(copy);
                    pixels = copy;
                    native = null;
                    n.Dispose();
                }
            }
        }
    }

    /// <summary>
    /// Marks a picture as a file's unchanged content that <paramref name="source"/> can decode again: once uploaded
    /// it keeps no memory copy of its pixels, and reading or cutting it afterwards decodes the file again. A change
    /// to its pixels (<see cref="MarkChanged"/>) makes it keep them from then on.
    /// </summary>
    public void ReadAgainFrom(Func<byte[]> source)
    {
        readAgain = source;
        KeepPixels = false;
    }

    private void ReadAgain(Func<byte[]> source)
    {
        try
        {
            var again = source();
            if (again.Length != Width * Height * 4)
            {
                throw new InvalidDataException($"its file now holds {again.Length} bytes of pixels, not {Width}x{Height}");
            }

            pixels = again;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // The file is gone or changed: the picture stays drawable from its upload but is no longer readable.
            readAgain = null;
            Logging.Log.Error($"Picture '{Name}' cannot be read again: {e.Message}");
        }
    }

    /// <summary>
    /// False for a picture only ever drawn (tiles, thumbnails): once a backend has uploaded it, the memory copy of its
    /// pixels goes. Reading or cutting it afterwards is an error.
    /// </summary>
    public bool KeepPixels { get; set; } = true;

    /// <summary>Set by <see cref="Release"/>: the picture is gone and backends give back its upload.</summary>
    public bool IsReleased { get; private set; }

    public int Version { get; private set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>
    /// Ends the picture: its pixels go now, and backends give back their upload of it before their next frame. A
    /// released picture draws nothing.
    /// </summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        pixels = [];
        FreeNative();
        Scene.SceneVersion.Bump();
    }

    /// <summary>Gives up the memory copy of the pixels (a backend calls it after uploading a picture that does not keep them).</summary>
    public void DropPixels()
    {
        if (!KeepPixels)
        {
            pixels = [];
            FreeNative();
        }
    }

    private void FreeNative()
    {
        if (native is { } n)
        {
            lock (n)
            {
                native = null;
                n.Dispose();
            }
        }
    }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged()
    {
        if (readAgain != null)
        {
            // No longer the file's content: the pixels are the only copy now.
            readAgain = null;
            KeepPixels = true;
        }

        Version++;
        Scene.SceneVersion.Bump();
    }

    /// <summary>
    /// Decodes PNG/JPEG/BMP bytes. The header is checked first, so a picture larger than <see cref="MaxDimension"/> on a
    /// side or of more than <paramref name="maxPixels"/> pixels costs no memory. Safe on any thread.
    /// </summary>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes, int maxPixels = MaxPixels)
    {
        var data = bytes.ToArray();
        CheckHeader(data, maxPixels);
        var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Texture2D(img.Width, img.Height, img.Data);
    }

    /// <summary>The size a PNG/JPEG/BMP file's header announces; throws when it is no picture or larger than the bounds.</summary>
    public static (int Width, int Height) CheckHeader(byte[] data, int maxPixels = MaxPixels)
    {
        using var ms = new MemoryStream(data, writable: false);
        var info = ImageInfo.FromStream(ms) ?? throw new InvalidDataException("Not a picture.");
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxDimension || info.Height > MaxDimension
            || (long)info.Width * info.Height > maxPixels)
        {
            throw new InvalidDataException($"Picture of {info.Width}x{info.Height} pixels is too large (at most {maxPixels} pixels).");
        }

        return (info.Width, info.Height);
    }

    /// <summary>A picture over RGBA pixels decoded elsewhere (a backend's native decoder); the array is taken, not copied.</summary>
    public static Texture2D FromRgba(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are no {width}x{height} RGBA picture.", nameof(rgba));
        }

        return new Texture2D(width, height, rgba);
    }

    /// <summary>A picture over RGBA pixels in native memory, which it takes over (and frees once given up).</summary>
    public static Texture2D FromNative(int width, int height, PixelBuffer rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension || rgba.Length != (long)width * height * 4)
        {
            rgba.Dispose();
            throw new ArgumentException($"{rgba.Length} bytes are no {width}x{height} RGBA picture.", nameof(rgba));
        }

        return new Texture2D(width, height, []) { native = rgba };
    }

    /// <summary>Replaces this picture's size and pixels with the decoded bytes.</summary>
    public void LoadImage(ReadOnlySpan<byte> bytes)
    {
        var t = Decode(bytes);
        Width = t.Width;
        Height = t.Height;
        FreeNative();
        Pixels = t.pixels;
        IsReleased = false;
        MarkChanged();
    }

    public static Texture2D FromFile(string path) => Decode(File.ReadAllBytes(path));

    public byte[] EncodeToPng() => PngEncoder.Encode(Pixels, Width, Height);

    /// <summary>
    /// Copies the <paramref name="width"/> x <paramref name="height"/> block whose top-left pixel is
    /// (<paramref name="x"/>, <paramref name="top"/>) into <paramref name="rgba"/>, row after row, without moving
    /// native pixels onto the managed heap.
    /// </summary>
    public unsafe void CopyBlock(int x, int top, int width, int height, Span<byte> rgba)
    {
        if (x < 0 || top < 0 || width < 0 || height < 0 || x + width > Width || top + height > Height || rgba.Length < width * height * 4)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Block {width}x{height} at ({x}, {top}) is outside the {Width}x{Height} picture or its target.");
        }

        var n = NativePixels;
        // Freed or moved to an array by another thread since it was read: the array path below says which.
        var held = n?.TryHold() == true;
        try
        {
            var src = held ? new ReadOnlySpan<byte>(n!.Data, checked((int)n.Length)) : Pixels;
            var rowBytes = width * 4;
            for (var row = 0; row < height; row++)
            {
                src.Slice((((top + row) * Width) + x) * 4, rowBytes).CopyTo(rgba.Slice(row * rowBytes, rowBytes));
            }
        }
        finally
        {
            if (held)
            {
                n!.DangerousRelease();
            }
        }
    }

    /// <summary>RGBA of a pixel, x from the left, y from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException("Pixel count does not match the picture size.", nameof(rgba));
        }

        FreeNative();
        Pixels = rgba;
        IsReleased = false;
        MarkChanged();
    }
}
