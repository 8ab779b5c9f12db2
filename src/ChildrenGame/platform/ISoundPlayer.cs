namespace ChildrenGame.Platform;

/// <summary>Plays the feedback sounds; the window's audio device, or nothing when there is none.</summary>
public interface ISoundPlayer
{
    void Play(SoundCue cue);
}
