namespace Engine.Audio;

/// <summary>Where sound comes out: the window's audio device, or a simulation on the engine's clock.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when sound cannot come out (no device); voices then stay silent.</summary>
    bool IsReady { get; }

    /// <summary>A new output channel for one player.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Once per frame on the main thread: keeps streamed music fed and loops looping sounds.</summary>
    void Update();
}
