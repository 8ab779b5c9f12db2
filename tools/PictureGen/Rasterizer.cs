using SkiaSharp;
using Svg.Skia;

namespace PictureGen;

/// <summary>Turns SVG text into 8-bit RGBA PNG bytes of an exact pixel size.</summary>
internal static class Rasterizer
{
    public static byte[] RenderPng(string svgText, int width, int height)
    {
        using var svg = SKSvg.CreateFromSvg(svgText);
        var picture = svg.Picture ?? throw new InvalidOperationException("SVG did not produce a picture");

        // Premultiplied RGBA keeps the alpha channel in the file even for opaque scenes.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("Cannot create surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        if (bounds.Width > 0 && bounds.Height > 0)
        {
            canvas.Scale(width / bounds.Width, height / bounds.Height);
        }

        canvas.DrawPicture(picture);
        canvas.Flush();

        using var image = surface.Snapshot();
        using var pixmap = image.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
