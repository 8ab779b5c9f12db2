using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Typography;

namespace Playroom.Media;

/// <summary>Typed loads, each from the packaged resources or from the bundles.</summary>
public sealed partial class GameLoad
{
    public const string SoundFolder = "sound/";
    public const string WomanVoiceFolder = "sound/pt/nv/";
    public const string ManVoiceFolder = "sound/pt/nan/";
    public const string MiniGameSoundFolder = "NewYear/sound/";
    public const string FullSoundMark = "full_sound";

    private static readonly string[] AudioExtensions = [".ogg", ".wav", ".mp3"];

    public Texture2D? LoadTexture(string name) => ResourceStore.LoadTexture(name);

    public Texture2D? LoadTextureBundle(string abname) => GetBundle<Texture2D>(abname);

    /// <summary>From the packaged resources with <paramref name="islocal"/>, else from the bundles only.</summary>
    public Sprite? LoadSprite(string name, bool islocal)
    {
        if (!islocal)
        {
            return LoadSpriteBundle(name);
        }

        return ResourceStore.LoadTexture(name) is { } t ? Sprite.Whole(t) : null;
    }

    public Sprite? LoadSpriteBundle(string abname) => GetBundle<Sprite>(abname);

    public RenderTexture? LoadRenderTexture(string name) => Packaged(name, RenderTexture.Parse, ".rendertexture");

    public RenderTexture? LoadRenderTextureBundle(string abname) => GetBundle<RenderTexture>(abname);

    public TextAsset? LoadTextAsset(string name) => Packaged(name, (n, b) => new TextAsset(n, b.ToArray()), ".txt", ".bytes");

    public TextAsset? LoadTextAssetBundle(string abname) => GetBundle<TextAsset>(abname);

    public FontAsset? LoadFont(string name) => Packaged(name, (n, b) => new FontAsset(n, b.ToArray()), ".ttf", ".otf");

    public FontAsset? LoadFontBundle(string abname) => GetBundle<FontAsset>(abname);

    public Material? LoadMaterial(string name) => Packaged(name, Material.Parse, ".mat");

    public Material? LoadMaterialBundle(string abname) => GetBundle<Material>(abname);

    /// <summary>A clip from the packaged "sound/" folder, or with <paramref name="isCard"/> a voice: "sound/pt/nv/" with <paramref name="isSet"/>, else "sound/pt/nan/".</summary>
    public AudioClip? LoadResourcesAudioClip(string ClicpName, bool isCard, bool isSet) => PackagedClip(ClipFolder(isCard, isSet) + ClicpName);

    /// <summary>A clip of the mini-game folder "NewYear/sound/" of the packaged resources.</summary>
    public AudioClip? LoadMiniGameAudioClip(string ClicpName) => PackagedClip(MiniGameSoundFolder + ClicpName);

    /// <summary>As <see cref="LoadResourcesAudioClip"/> from the bundles, except that a name holding "full_sound" is used unchanged when <paramref name="isCard"/> is false.</summary>
    public AudioClip? LoadAudioClicpBundle(string abname, bool isCard, bool isSet) =>
        GetBundle<AudioClip>(!isCard && abname.Contains(FullSoundMark, StringComparison.Ordinal) ? abname : ClipFolder(isCard, isSet) + abname);

    /// <summary>"sound/" + name from the bundles, unless the name holds "full_sound".</summary>
    public AudioClip? LoadAudioClicpBundle(string abname) =>
        GetBundle<AudioClip>(abname.Contains(FullSoundMark, StringComparison.Ordinal) ? abname : SoundFolder + abname);

    public AudioClip? GetAudioClicpBundle(string abname) => GetBundle<AudioClip>(abname);

    /// <summary>A packaged template; none when nothing is at the path, and an error when something of another kind is.</summary>
    public GameObject? LoadSceneObject(string name)
    {
        if (ResourceStore.LoadTemplate(name) is { } template)
        {
            return template;
        }

        return ResourceStore.Exists(name)
            ? throw new InvalidCastException("The packaged resource " + name + " is not an object template.")
            : null;
    }

    public GameObject? LoadSceneObjectBundle(string abname) => GetBundle<GameObject>(abname);

    private static string ClipFolder(bool isCard, bool isSet) => !isCard ? SoundFolder : isSet ? WomanVoiceFolder : ManVoiceFolder;

    private static AudioClip? PackagedClip(string path) =>
        ResourceStore.LoadBytes(path, out _, AudioExtensions) is { } data ? AudioClip.FromBytes(AssetName(path), data) : null;

    private static T? Packaged<T>(string name, Func<string, ReadOnlySpan<byte>, T> decode, params string[] extensions)
        where T : class
    {
        if (ResourceStore.LoadBytes(name, out _, extensions) is not { } data)
        {
            return null;
        }

        try
        {
            return decode(AssetName(name), data);
        }
        catch (FormatException e)
        {
            Log.Error("Resource " + name + " is damaged: " + e.Message);
            return null;
        }
    }
}
