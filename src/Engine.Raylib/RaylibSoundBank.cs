using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Short sounds loaded once from WAV bytes and played on the window's audio device; silent without one.</summary>
public sealed class RaylibSoundBank : IDisposable
{
    private readonly Dictionary<int, Sound> sounds = [];
    private readonly bool ready;

    public RaylibSoundBank()
    {
        // Without any sound hardware or sound server the audio library would only fill the console with errors.
        if (!HasAudioOutput())
        {
            Log.Info("No audio device: the game runs silently.");
            return;
        }

        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Info("No audio device: the game runs silently.");
        }
    }

    private static bool HasAudioOutput()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd")
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    public void Add(int id, byte[] wav)
    {
        if (!ready)
        {
            return;
        }

        var wave = RL.LoadWaveFromMemory(".wav", wav);
        sounds[id] = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
    }

    public void Play(int id)
    {
        if (ready && sounds.TryGetValue(id, out var s))
        {
            RL.PlaySound(s);
        }
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values)
        {
            RL.UnloadSound(s);
        }

        sounds.Clear();
        if (ready)
        {
            RL.CloseAudioDevice();
        }
    }
}
