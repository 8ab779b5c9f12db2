using ChildrenGame.Platform;

namespace ChildrenGame.Media;

/// <summary>Plays a cue through whatever plays sounds by number (the window's sound bank).</summary>
public sealed class CueSoundPlayer(Action<int> play) : ISoundPlayer
{
    public void Play(SoundCue cue) => play((int)cue);
}
