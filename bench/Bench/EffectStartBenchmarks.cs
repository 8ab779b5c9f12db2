using BenchmarkDotNet.Attributes;
using Playroom.Media;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Resources;
using Engine.Scene;

namespace Bench;

/// <summary>
/// Starting the right-answer chime on the main thread, as a press does: the audio manager's free-player search over
/// a pool where seven looping effects are busy, then the start on the device (the clip decoded once, before the
/// measurement). Each call also stops it again so the pool keeps its size. "raylib" needs a sound server (for example a
/// PulseAudio null sink); without one the setup fails rather than measure the silent path.
/// </summary>
public class EffectStartBenchmarks
{
    private readonly string data = Directory.CreateTempSubdirectory("bench-music-").FullName;
    private HeadlessHost host = null!;
    private MusicManager manager = null!;
    private RaylibAudioDevice? device;

    [Params("simulated", "raylib")]
    public string Device { get; set; } = "simulated";

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        AppPaths.PersistentDataPath = data;
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        host = new HeadlessHost();
        if (Device == "raylib")
        {
            device = new RaylibAudioDevice();
            if (!device.IsReady)
            {
                throw new InvalidOperationException("No audio device to measure on.");
            }

            host.Loop.Audio = device;
        }

        var go = new GameObject("MusicManager");
        go.SetParent(host.Loop.Root);
        manager = go.AddComponent<MusicManager>();
        manager.SetNormalAudioVolume(0.01f);
        for (var i = 0; i < 7; i++)
        {
            manager.PlayPublicAudioEffect("wrong", true, true);
        }

        manager.PlayPublicAudioEffect("right", false, true)!.Stop();
    }

    [Benchmark]
    public void StartChime() => manager.PlayPublicAudioEffect("right", false, true)!.Stop();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (manager.AudioSourceList.Count != 8)
        {
            throw new InvalidOperationException("The pool grew during the measurement: " + manager.AudioSourceList.Count);
        }

        device?.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
