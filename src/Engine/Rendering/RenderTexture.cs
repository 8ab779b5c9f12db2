using System.Text.Json;

namespace Engine.Rendering;

/// <summary>An off-screen drawing target of a fixed size. Stored as JSON {"width": w, "height": h}.</summary>
public sealed class RenderTexture
{
    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Texture2D.MaxDimension || height > Texture2D.MaxDimension)
        {
            throw new FormatException($"Render target {name} of {width}x{height} is outside 1..{Texture2D.MaxDimension}.");
        }

        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reads the JSON form; malformed text or a size outside the limits is a <see cref="FormatException"/>.</summary>
    public static RenderTexture Parse(string name, ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            return new RenderTexture(name, doc.RootElement.GetProperty("width").GetInt32(), doc.RootElement.GetProperty("height").GetInt32());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException("Render target " + name + " is not valid: " + ex.Message, ex);
        }
    }
}
