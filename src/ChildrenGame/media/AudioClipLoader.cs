using Engine.Audio;
using Engine.Resources;

namespace Playroom.Media;

/// <summary>
/// Clip paths as the loader derives them. Packaged clips come from the resource store; bundle clips from
/// <paramref name="bundleLoad"/> (the bundle loader's typed get by resource path), none when there is no bundle loader.
/// </summary>
public sealed class AudioClipLoader(Func<string, AudioClip?>? bundleLoad = null) : IAudioClipLoader
{
    public AudioClip? LoadResourcesAudioClip(string ClicpName, bool isCard, bool isSet) =>
        ResourceStore.LoadAudio(Prefix(isCard, isSet) + ClicpName);

    public AudioClip? LoadMiniGameAudioClip(string ClicpName) => ResourceStore.LoadAudio("NewYear/sound/" + ClicpName);

    public AudioClip? LoadAudioClicpBundle(string abname, bool isCard, bool isSet) =>
        Bundle(!isCard && abname.Contains("full_sound", StringComparison.Ordinal) ? abname : Prefix(isCard, isSet) + abname);

    public AudioClip? LoadAudioClicpBundle(string abname) =>
        Bundle(abname.Contains("full_sound", StringComparison.Ordinal) ? abname : "sound/" + abname);

    /// <summary>The folder of a clip: "sound/", or the voice folders of card clips ("nv" female, "nan" male).</summary>
    public static string Prefix(bool isCard, bool isSet) => !isCard ? "sound/" : isSet ? "sound/pt/nv/" : "sound/pt/nan/";

    private AudioClip? Bundle(string path) => bundleLoad?.Invoke(path);
}
