using Engine.Scene;

namespace Playroom.Media;

/// <summary>Starts the game's own calm tunes as the background playlist once the first scene is up.</summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>Packaged clips "sound/" + name; the first always opens the playlist.</summary>
    public static readonly IReadOnlyList<string> Playlist = ["bgm_meadow", "bgm_lullaby", "bgm_bubbles"];

    protected override void Start() => MusicManager.Instance?.PlayRandomAudio([.. Playlist]);
}
