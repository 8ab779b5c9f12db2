/*
 * Plays audio clips through raylib, either as whole decoded sounds or as a music stream refilled
 * while it plays. CreateVoice hands out voices that share the device's decoded sounds and its
 * ready flag, which guards the calls into the library. Start on a voice picks one of the two
 * paths, and Update must then run regularly: it feeds the stream and restarts looping effects.
 * Teardown runs from the dependents down: voices, then the shared sounds, then the device itself.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's audio device. Effects are decoded once per clip into a sound and played on per-player aliases of it
/// (several players can sound the same clip at once, each at its own volume); background music is streamed. Without
/// any sound output every voice stays silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Keyed by reference, so two clip objects with equal content are decoded separately. A clip
    /// that failed to decode stays here as an invalid sound.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = [];
    private bool ready;

    public RaylibAudioDevice()
    {
        // Without any sound hardware or sound server the audio library would only fill the console with errors.
        if (!HasAudioOutput())
        {
            Log.Info("No audio device: the game runs silently.");
            // Leaving here keeps ready false, so the device is never opened and Dispose does not
            // try to close it.
            return;
        }

        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();

        // Streamed music is refilled once per frame; a deep buffer (about 0.2 s a half) rides out a slow frame, such
        // as opening a game screen, without a gap. Effects are whole sounds and keep their short start.
        RL.SetAudioStreamBufferSizeDefault(8192);
        Log.Info(ready ? "Audio device ready." : "No audio device: the game runs silently.");
    }

    public bool IsReady => ready;

    /// <summary>
    /// One sign of an output is enough: ALSA's device directory, a configured PulseAudio server, or
    /// a PulseAudio or PipeWire socket in the runtime directory. A true result only permits the
    /// attempt to open; IsAudioDeviceReady has the last word.
    /// </summary>
    private static bool HasAudioOutput()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd")
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        voices.Add(v);
        return v;
    }

    public void Update()
    {
        if (!ready)
        {
            return;
        }

        foreach (var v in voices)
        {
            v.Update();
        }
    }

    /// <summary>The clip decoded once and kept; null when it cannot be decoded (logged once).</summary>
    private Sound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s))
        {
            return RL.IsSoundValid(s) ? s : null;
        }

        var wave = RL.LoadWaveFromMemory(clip.FileType, clip.Data);
        // A failed decode becomes a default sound and is cached like a good one. Later lookups
        // find it invalid and return null without decoding or logging again.
        s = RL.IsWaveValid(wave) ? RL.LoadSoundFromWave(wave) : default;
        // The sound holds its own copy of the samples, so the wave can go at once.
        RL.UnloadWave(wave);
        sounds[clip] = s;
        if (!RL.IsSoundValid(s))
        {
            Log.Error("Sound " + clip.Name + " could not be decoded.");
            return null;
        }

        return s;
    }

    public void Dispose()
    {
        // Iterates over a copy because each voice removes itself from the list while being
        // disposed. Ready is still true here, so the voices can release their aliases and streams
        // before the sounds behind them go.
        foreach (var v in voices.ToArray())
        {
            v.Dispose();
        }

        foreach (var s in sounds.Values)
        {
            if (RL.IsSoundValid(s))
            {
                RL.UnloadSound(s);
            }
        }

        sounds.Clear();
        if (ready)
        {
            // Players that outlive the device stay silent from here on.
            ready = false;
            RL.CloseAudioDevice();
        }
    }

    private sealed class Voice(RaylibAudioDevice device) : IAudioVoice
    {
        /// <summary>
        /// One alias per clip this voice has played, kept across Stop so that a replay needs no new
        /// one. An alias shares the samples of the device's sound and must be unloaded before it.
        /// </summary>
        private readonly Dictionary<AudioClip, Sound> aliases = new(ReferenceEqualityComparer.Instance);
        private Sound current;
        private bool hasSound;
        private Music music;
        private bool hasMusic;
        private AudioClip? musicClip;
        private byte* musicData;
        private bool active;
        private bool paused;
        private bool loop;
        private float volume = 1;

        public bool IsPlaying
        {
            get
            {
                if (!device.ready || !active || paused)
                {
                    return false;
                }

                // A looping effect counts as playing even after its samples run out, because the
                // next Update starts it again.
                return hasMusic ? RL.IsMusicStreamPlaying(music) : hasSound && (loop || RL.IsSoundPlaying(current));
            }
        }

        public void Start(AudioClip clip, bool loop, bool streamed, float volume)
        {
            // Clears the flags of the previous clip first; if the new one cannot be played, the
            // voice is left inactive.
            Stop();
            this.loop = loop;
            this.volume = volume;
            if (!device.ready)
            {
                return;
            }

            if (streamed)
            {
                StartMusic(clip);
            }
            else
            {
                StartSound(clip);
            }
        }

        private void StartSound(AudioClip clip)
        {
            if (!aliases.TryGetValue(clip, out var alias))
            {
                if (device.SoundFor(clip) is not { } sound)
                {
                    return;
                }

                alias = RL.LoadSoundAlias(sound);
                aliases[clip] = alias;
            }

            current = alias;
            hasSound = true;
            active = true;
            RL.SetSoundVolume(alias, Clamp(volume));
            RL.PlaySound(alias);
        }

        private void StartMusic(AudioClip clip)
        {
            // The loaded stream survives Stop, so starting the same clip again skips the copy and
            // the decoder setup.
            if (musicClip != clip)
            {
                UnloadMusic();

                // The decoder reads the encoded bytes while it streams, so they live in native memory until unloaded.
                musicData = (byte*)NativeMemory.Alloc((nuint)clip.Data.Length);
                clip.Data.CopyTo(new Span<byte>(musicData, clip.Data.Length));
                // This overload takes a C string, hence the added zero byte: a four-character type
                // is passed as five bytes.
                var type = Encoding.ASCII.GetBytes(clip.FileType + "\0");
                fixed (byte* t = type)
                {
                    music = RL.LoadMusicStreamFromMemory((sbyte*)t, musicData, clip.Data.Length);
                }

                if (!RL.IsMusicValid(music))
                {
                    Log.Error("Music " + clip.Name + " could not be decoded.");
                    // The clip is not recorded yet, but the native copy exists, and that alone
                    // makes UnloadMusic free it. The next Start tries again.
                    UnloadMusic();
                    return;
                }

                musicClip = clip;
            }

            hasMusic = true;
            active = true;
            // Looping is a field of the struct passed on each update, so setting it here needs no
            // library call.
            music.Looping = loop;
            RL.SetMusicVolume(music, Clamp(volume));
            RL.PlayMusicStream(music);
        }

        public void Update()
        {
            if (!active || paused)
            {
                return;
            }

            if (hasMusic)
            {
                RL.UpdateMusicStream(music);
            }
            else if (hasSound && loop && !RL.IsSoundPlaying(current))
            {
                // Sounds have no loop of their own in the library, so the repeat waits for the
                // first Update after the end.
                RL.PlaySound(current);
            }
        }

        public void Stop()
        {
            if (device.ready && active)
            {
                if (hasMusic)
                {
                    RL.StopMusicStream(music);
                }
                else if (hasSound)
                {
                    RL.StopSound(current);
                }
            }

            // Only the flags are reset, with or without a device; the aliases and the loaded
            // stream stay for the next Start.
            active = false;
            paused = false;
            hasSound = false;
            hasMusic = false;
        }

        public void Pause()
        {
            if (!device.ready || !active || paused)
            {
                return;
            }

            paused = true;
            if (hasMusic)
            {
                RL.PauseMusicStream(music);
            }
            else if (hasSound)
            {
                RL.PauseSound(current);
            }
        }

        public void Resume()
        {
            // Pause sets the flag only on an active voice and Stop clears it, so a stopped voice
            // cannot be resumed.
            if (!device.ready || !paused)
            {
                return;
            }

            paused = false;
            if (hasMusic)
            {
                RL.ResumeMusicStream(music);
            }
            else if (hasSound)
            {
                RL.ResumeSound(current);
            }
        }

        public void SetVolume(float volume)
        {
            this.volume = volume;
            if (!device.ready)
            {
                return;
            }

            if (hasMusic)
            {
                RL.SetMusicVolume(music, Clamp(volume));
            }
            else if (hasSound)
            {
                RL.SetSoundVolume(current, Clamp(volume));
            }
        }

        public void SetLoop(bool loop)
        {
            this.loop = loop;
            // An effect needs only the stored flag: with it off, the current pass plays to its end
            // and Update does not repeat it.
            if (hasMusic)
            {
                music.Looping = loop;
            }
        }

        /// <summary>
        /// Limits the volume as it is handed to the library: 1.5 plays as 1 and -0.2 as 0.
        /// </summary>
        private static float Clamp(float v) => Math.Clamp(v, 0, 1);

        private void UnloadMusic()
        {
            if (musicClip != null || musicData != null)
            {
                if (device.ready && RL.IsMusicValid(music))
                {
                    RL.UnloadMusicStream(music);
                }

                music = default;
                musicClip = null;
                if (musicData != null)
                {
                    // Freed only after the stream is unloaded, since the decoder reads from this
                    // block.
                    NativeMemory.Free(musicData);
                    musicData = null;
                }
            }
        }

        public void Dispose()
        {
            // Stop comes first because it still needs the current alias or stream. A second call
            // finds nothing left to release.
            Stop();
            UnloadMusic();
            if (device.ready)
            {
                foreach (var a in aliases.Values)
                {
                    RL.UnloadSoundAlias(a);
                }
            }

            aliases.Clear();
            device.voices.Remove(this);
        }
    }
}
