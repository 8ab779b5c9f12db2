using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.Resources.Bundles;

/// <summary>The kinds of asset a bundle's index names, and which asset type each one loads as.</summary>
public static class AssetKind
{
    public const string Template = "template";
    public const string Texture = "texture";
    public const string Audio = "audio";
    public const string Text = "text";
    public const string Font = "font";
    public const string Material = "material";
    public const string RenderTexture = "rendertexture";
    public const string Manifest = "manifest";

    public static IReadOnlyList<string> All { get; } = [Template, Texture, Audio, Text, Font, Material, RenderTexture, Manifest];

    /// <summary>The kind an asset type is stored as; a sprite is a cut-out of a stored picture. Null for types no bundle holds.</summary>
    public static string? Of(Type type) => type switch
    {
        _ when type == typeof(GameObject) => Template,
        _ when type == typeof(Texture2D) || type == typeof(Sprite) => Texture,
        _ when type == typeof(AudioClip) => Audio,
        _ when type == typeof(TextAsset) => Text,
        _ when type == typeof(FontAsset) => Font,
        _ when type == typeof(Rendering.Material) => Material,
        _ when type == typeof(Rendering.RenderTexture) => RenderTexture,
        _ when type == typeof(AssetBundleManifest) => Manifest,
        _ => null,
    };
}
