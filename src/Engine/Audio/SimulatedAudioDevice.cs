using Engine.Time;

namespace Engine.Audio;

/// <summary>
/// The headless host's device: nothing comes out, but every voice plays for its clip's length on the engine's clock,
/// so players finish, loop and pause as on a real device. Every start is recorded for tests.
/// </summary>
public sealed class SimulatedAudioDevice(IClock clock) : IAudioDevice
{
    /// <summary>One start of a clip: what played, how loud, on which voice.</summary>
    public readonly record struct Start(string Clip, float Volume, bool Loop, bool Streamed, int Voice);

    private readonly IClock clock = clock;
    private readonly List<Start> started = [];
    private int voices;

    public bool IsReady => true;

    /// <summary>Every clip started so far, in order.</summary>
    public IReadOnlyList<Start> Started => started;

    public IAudioVoice CreateVoice() => new Voice(this, ++voices);

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private sealed class Voice(SimulatedAudioDevice device, int id) : IAudioVoice
    {
        private AudioClip? clip;
        private bool loop;
        private bool running;
        private bool paused;
        private double startedAt;
        private double pausedAt;

        private double Now => device.clock.MonotonicSeconds;

        public bool IsPlaying => running && !paused && (loop || Now - startedAt < clip!.Length);

        public void Start(AudioClip clip, bool loop, bool streamed, float volume)
        {
            this.clip = clip;
            this.loop = loop;
            running = true;
            paused = false;
            startedAt = Now;
            device.started.Add(new SimulatedAudioDevice.Start(clip.Name, volume, loop, streamed, id));
        }

        public void Stop()
        {
            running = false;
            paused = false;
        }

        public void Pause()
        {
            if (running && !paused)
            {
                paused = true;
                pausedAt = Now;
            }
        }

        public void Resume()
        {
            if (paused)
            {
                paused = false;
                startedAt += Now - pausedAt;
            }
        }

        public void SetVolume(float volume)
        {
        }

        public void SetLoop(bool loop) => this.loop = loop;

        public void Dispose() => running = false;
    }
}
