namespace Playroom.Platform;

/// <summary>The game's short feedback sounds.</summary>
public enum SoundCue
{
    Click,
    Right,
    Wrong,
    Done,
}
