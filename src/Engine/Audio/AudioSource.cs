using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// An audio player on a scene object: holds a clip, looping, volume and mute, and plays through the engine's audio
/// device. <see cref="Play"/> always starts the clip from its beginning.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private IAudioDevice? voiceDevice;
    private float volume = 1f;
    private bool mute;
    private bool loop;
    private bool paused;

    public AudioClip? Clip { get; set; }

    /// <summary>Decoded while playing instead of once up front (long background music).</summary>
    public bool Streamed { get; set; }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            voice?.SetLoop(value);
        }
    }

    /// <summary>0 is silent, 1 full; values above 1 are kept and the device clamps what it can play.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Max(0, value);
            voice?.SetVolume(Effective);
        }
    }

    /// <summary>Silences the player without changing its volume.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            voice?.SetVolume(Effective);
        }
    }

    public bool IsPlaying => voice != null && voiceDevice == Engine.Audio && voice.IsPlaying;

    /// <summary>True while paused with <see cref="Pause"/>.</summary>
    public bool IsPaused => paused;

    private float Effective => mute ? 0 : volume;

    public void Play()
    {
        paused = false;
        if (Clip == null)
        {
            voice?.Stop();
            return;
        }

        Voice().Start(Clip, loop, Streamed, Effective);
    }

    public void Stop()
    {
        paused = false;
        voice?.Stop();
    }

    public void Pause()
    {
        if (voice is { IsPlaying: true })
        {
            paused = true;
            voice.Pause();
        }
    }

    public void UnPause()
    {
        if (paused)
        {
            paused = false;
            voice?.Resume();
        }
    }

    // The device can be replaced after start-up (the window opens its audio device once the first frame is shown),
    // so a voice belongs to the device that made it.
    private IAudioVoice Voice()
    {
        var device = Engine.Audio;
        if (voice == null || voiceDevice != device)
        {
            voice?.Dispose();
            voice = device.CreateVoice();
            voiceDevice = device;
        }

        return voice;
    }

    /// <summary>A looping player moves over to a newly installed device and goes on playing there.</summary>
    protected internal override void Update()
    {
        if (voice != null && voiceDevice != Engine.Audio && loop && voice.IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (AudioSource)base.CloneForCopy();
        copy.voice = null;
        copy.voiceDevice = null;
        copy.paused = false;
        return copy;
    }
}
