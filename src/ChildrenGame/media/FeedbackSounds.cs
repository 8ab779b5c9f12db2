using ChildrenGame.Platform;
using Engine.Audio;
using static Engine.Audio.ToneSynth;

namespace ChildrenGame.Media;

/// <summary>What each feedback sound is: gentle tones, never loud or harsh (the players are small children).</summary>
public static class FeedbackSounds
{
    public static byte[] For(SoundCue cue) => cue switch
    {
        // A soft "pop" for every press.
        SoundCue.Click => Wav(0.25, new Note(880, 0, 0.06)),

        // Two rising notes (C6, E6): well done.
        SoundCue.Right => Wav(0.3, new Note(1046.5, 0, 0.16), new Note(1318.5, 0.11, 0.28)),

        // Two falling low notes: try again, without sounding like a scolding.
        SoundCue.Wrong => Wav(0.3, new Note(392, 0, 0.18), new Note(330, 0.14, 0.3)),

        // A little arpeggio (C, E, G, C) for a finished puzzle.
        _ => Wav(0.3, new Note(523.3, 0, 0.2), new Note(659.3, 0.12, 0.2), new Note(784, 0.24, 0.2), new Note(1046.5, 0.36, 0.45)),
    };
}
