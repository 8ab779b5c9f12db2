using Engine.Audio;

namespace Playroom.Media;

/// <summary>The sound-clip loads the audio manager uses: from packaged resources or from asset bundles.</summary>
public interface IAudioClipLoader
{
    /// <summary>Packaged clip "sound/" + name (with the card folders when <paramref name="isCard"/>).</summary>
    AudioClip? LoadResourcesAudioClip(string ClicpName, bool isCard, bool isSet);

    /// <summary>Packaged clip "NewYear/sound/" + name.</summary>
    AudioClip? LoadMiniGameAudioClip(string ClicpName);

    /// <summary>Bundle clip, prefixed like the packaged one except that a "full_sound" name is used unchanged.</summary>
    AudioClip? LoadAudioClicpBundle(string abname, bool isCard, bool isSet);

    /// <summary>Bundle clip "sound/" + name unless the name contains "full_sound".</summary>
    AudioClip? LoadAudioClicpBundle(string abname);
}
