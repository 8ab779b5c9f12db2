/*
 * Tests clip header parsing and the play, pause, loop and stop state of AudioSource without real
 * sound hardware. Clip and Ogg build small in-memory files, which AudioClip.FromBytes turns into
 * clips. The player tests hang sources under a HeadlessHost's root and move time with Advance or
 * Step, so the results depend on the host's clock and not on real waiting.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests;

public class AudioTests
{
    private static AudioClip Clip(double seconds, string name = "tone") =>
        AudioClip.FromBytes(name, ToneSynth.Wav(0.2, new ToneSynth.Note(440, 0, seconds)))!;

    /// <summary>A minimal OGG Vorbis stream: the identification header page and a last page with the granule position.</summary>
    private static byte[] Ogg(uint rate, long granule)
    {
        // 27 bytes of page header, one segment-table byte and a 30-byte identification packet,
        // which therefore starts at offset 28.
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        first[26] = 1;
        first[27] = 30;
        first[28] = 1;
        "vorbis"u8.CopyTo(first.AsSpan(29));
        // The sample rate sits 12 bytes into the packet, after the type byte, "vorbis", the
        // four-byte version and the channel count.
        BitConverter.TryWriteBytes(first.AsSpan(28 + 12), rate);
        var last = new byte[27];
        "OggS"u8.CopyTo(last);
        // Granule position, the stream's total sample count; length is this divided by the rate.
        BitConverter.TryWriteBytes(last.AsSpan(6), granule);
        return [.. first, .. new byte[100], .. last];
    }

    [Fact]
    public void AClipKnowsItsKindAndLengthFromItsHeaders()
    {
        var wav = Clip(0.75);
        Assert.Equal(".wav", wav.FileType);
        Assert.InRange(wav.Length, 0.74, 0.76);

        // 66150 samples at 44100 per second give 1.5 seconds.
        var ogg = AudioClip.FromBytes("o", Ogg(44100, 44100 * 3 / 2))!;
        Assert.Equal(".ogg", ogg.FileType);
        Assert.Equal(1.5, ogg.Length, 6);

        Assert.Null(AudioClip.FromBytes("junk", "not a sound at all, honest"u8.ToArray()));
        // The first 40 bytes stop just before the rate field, so there is no rate to read.
        Assert.Null(AudioClip.FromBytes("cut", Ogg(44100, 10)[..40]));
        // A zero rate would mean dividing by zero, so no clip is made.
        Assert.Null(AudioClip.FromBytes("rate0", Ogg(0, 10)));
    }

    [Fact]
    public void APlayerPlaysForItsClipsLengthLoopsAndHoldsItsPlaceWhilePaused()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o");
        o.SetParent(host.Loop.Root);
        var once = o.AddComponent<AudioSource>();
        once.Clip = Clip(0.5);
        once.Play();
        Assert.True(once.IsPlaying);
        host.Advance(TimeSpan.FromSeconds(0.3));
        once.Pause();
        Assert.False(once.IsPlaying);
        Assert.True(once.IsPaused);
        // Two seconds is longer than the whole clip, so UnPause can only resume if paused time
        // isn't counted. The two played stretches, 0.3 + 0.3, then pass the 0.5-second end.
        host.Advance(TimeSpan.FromSeconds(2));
        once.UnPause();
        Assert.True(once.IsPlaying);
        host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.False(once.IsPlaying);

        var loop = o.AddComponent<AudioSource>();
        loop.Clip = Clip(0.2);
        loop.Loop = true;
        loop.Play();
        // Five lengths of the 0.2-second clip, so only looping can keep it playing.
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);

        // No clip: Play stops whatever was playing.
        loop.Play();
        loop.Clip = null;
        loop.Play();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void ALoopingPlayerMovesToANewlyInstalledDeviceAndAOneShotDoesNot()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o");
        o.SetParent(host.Loop.Root);
        var music = o.AddComponent<AudioSource>();
        music.Clip = Clip(3, "music");
        music.Loop = true;
        music.Streamed = true;
        music.Volume = 0.4f;
        music.Play();
        var pop = o.AddComponent<AudioSource>();
        pop.Clip = Clip(3, "pop");
        pop.Play();

        var window = new SimulatedAudioDevice(host.Clock);
        // Swapping the device ends playback at once; the looping source starts again on the new
        // one during the next step. Both clips last 3 seconds, so neither has simply run out.
        host.Loop.Audio = window;
        Assert.False(music.IsPlaying);
        host.Step();
        var moved = Assert.Single(window.Started);
        Assert.Equal(("music", 0.4f, true, true), (moved.Clip, moved.Volume, moved.Loop, moved.Streamed));
        Assert.True(music.IsPlaying);
        Assert.False(pop.IsPlaying);

        // A muted player starts silent and keeps its volume for later.
        music.Mute = true;
        music.Play();
        Assert.Equal(0f, window.Started[^1].Volume);
        Assert.Equal(0.4f, music.Volume);
    }
}
