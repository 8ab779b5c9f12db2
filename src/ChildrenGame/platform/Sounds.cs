namespace ChildrenGame.Platform;

/// <summary>The process's sound player; silent until the app installs one (tests stay silent).</summary>
public static class Sounds
{
    public static ISoundPlayer Player { get; set; } = new Silent();

    public static void Play(SoundCue cue) => Player.Play(cue);

    private sealed class Silent : ISoundPlayer
    {
        public void Play(SoundCue cue)
        {
        }
    }
}
