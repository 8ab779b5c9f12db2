using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Raylib;
using Engine.Resources;

namespace Bench;

/// <summary>
/// What streaming the lobby's music costs a frame: a restart of the streamed tune and the refill that follows, which
/// decodes both halves of the stream buffer at once (2 × 8192 frames). In play, a frame refills at most one half, about
/// every 0.19 s. Needs a sound server (for example a PulseAudio null sink).
/// </summary>
public class MusicRefillBenchmarks
{
    private RaylibAudioDevice device = null!;
    private IAudioVoice voice = null!;
    private AudioClip clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        clip = ResourceStore.LoadAudio("sound/bgm_meadow") ?? throw new InvalidOperationException("No tune.");
        device = new RaylibAudioDevice();
        if (!device.IsReady)
        {
            throw new InvalidOperationException("No audio device to measure on.");
        }

        voice = device.CreateVoice();
        voice.Start(clip, true, true, 0.01f);
        device.Update();
    }

    [Benchmark]
    public void RestartAndRefill()
    {
        voice.Start(clip, true, true, 0.01f);
        device.Update();
    }

    [GlobalCleanup]
    public void Cleanup() => device.Dispose();
}
