using Texture2D = Engine.Rendering.Texture2D;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Decodes PNG and JPEG files with the window library's native decoder, about twice as fast as the managed one.
/// It keeps no state between calls, so pictures decode side by side on worker threads. Needs no window.
/// </summary>
public static class NativePictures
{
    /// <summary>The picture, or null for a file kind it does not take (the caller then decodes it itself).</summary>
    public static unsafe Texture2D? Decode(byte[] file)
    {
        string? kind = file.Length >= 8 && file[0] == 0x89 && file[1] == (byte)'P' && file[2] == (byte)'N' && file[3] == (byte)'G' ? ".png"
            : file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF ? ".jpg"
            : null;
        if (kind == null)
        {
            return null;
        }

        var img = RL.LoadImageFromMemory(kind, file);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            return null;
        }

        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            }

            var rgba = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            return Texture2D.FromRgba(img.Width, img.Height, rgba);
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }
}
