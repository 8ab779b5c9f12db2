using Engine.Rendering;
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

        if (img.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        }

        if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            RL.UnloadImage(img);
            return null;
        }

        // The decoder's own block becomes the picture's pixels: no copy, and freed as soon as it is uploaded.
        return Texture2D.FromNative(img.Width, img.Height, PixelBuffer.Adopt((IntPtr)img.Data, (long)img.Width * img.Height * 4));
    }
}
