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

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Picture size {width}x{height} is outside 1..{MaxDimension}.");
        }

        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, row-major from the top.</summary>
    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged()
    {
        Version++;
        Scene.SceneVersion.Bump();
    }

    /// <summary>Decodes PNG/JPEG/BMP bytes. The header is checked first, so an oversized picture costs no memory.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes)
    {
        var data = bytes.ToArray();
        using (var ms = new MemoryStream(data, writable: false))
        {
            var info = ImageInfo.FromStream(ms) ?? throw new InvalidDataException("Not a picture.");
            if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxDimension || info.Height > MaxDimension)
            {
                throw new InvalidDataException($"Picture of {info.Width}x{info.Height} pixels is too large.");
            }
        }

        var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Texture2D(img.Width, img.Height, img.Data);
    }

    /// <summary>Replaces this picture's size and pixels with the decoded bytes.</summary>
    public void LoadImage(ReadOnlySpan<byte> bytes)
    {
        var t = Decode(bytes);
        Width = t.Width;
        Height = t.Height;
        Pixels = t.Pixels;
        MarkChanged();
    }

    public static Texture2D FromFile(string path) => Decode(File.ReadAllBytes(path));

    public byte[] EncodeToPng() => PngEncoder.Encode(Pixels, Width, Height);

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

        Pixels = rgba;
        MarkChanged();
    }
}
