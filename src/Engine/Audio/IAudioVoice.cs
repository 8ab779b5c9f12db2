namespace Engine.Audio;

/// <summary>One player's output channel on a device.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Playing (started, not paused, not yet at its end unless looping).</summary>
    bool IsPlaying { get; }

    /// <summary>
    /// Starts the clip from its beginning. A <paramref name="streamed"/> clip (background music) is decoded while it
    /// plays; any other is decoded once and kept.
    /// </summary>
    void Start(AudioClip clip, bool loop, bool streamed, float volume);

    void Stop();

    void Pause();

    void Resume();

    void SetVolume(float volume);

    void SetLoop(bool loop);
}
