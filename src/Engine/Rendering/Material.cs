using System.Text.Json;

namespace Engine.Rendering;

/// <summary>Draw settings shared by images: a tint and an optional picture path. Stored as JSON {"color": "#RRGGBBAA", "texture": "path"}.</summary>
public sealed class Material(string name, Color color, string? texture)
{
    public string Name { get; } = name;

    public Color Color { get; } = color;

    public string? Texture { get; } = texture;

    /// <summary>Reads the JSON form; malformed text is a <see cref="FormatException"/>.</summary>
    public static Material Parse(string name, ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var e = doc.RootElement;
            var color = e.TryGetProperty("color", out var c) && c.GetString() is { } s ? Color.Parse(s) : Color.White;
            var texture = e.TryGetProperty("texture", out var t) ? t.GetString() : null;
            return new Material(name, color, texture);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new FormatException("Material " + name + " is not valid: " + ex.Message, ex);
        }
    }
}
