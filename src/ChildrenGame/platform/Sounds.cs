using Playroom.Media;

namespace Playroom.Platform;

/// <summary>The game's feedback sounds, played as effects through the audio manager so the player's settings apply.</summary>
public static class Sounds
{
    /// <summary>The packaged clip ("sound/" + name) of each cue.</summary>
    public static string ClipName(SoundCue cue) => cue switch
    {
        SoundCue.Click => "press",
        SoundCue.Right => "right",
        SoundCue.Wrong => "wrong",
        _ => "finished",
    };

    public static void Play(SoundCue cue) => MusicManager.Instance?.PlayPublicAudioEffect(ClipName(cue), false, true);
}
