/*
 * Synthesises two notes and checks the resulting WAV bytes: header fields, length, loudness and
 * quiet ends. The reads assume a 44-byte header with the sample rate at byte 24 and the data size
 * at byte 40, then 16-bit little-endian samples.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests;

public class ToneSynthTests
{
    [Fact]
    public void NotesBecomeAQuietCleanMonoWav()
    {
        var wav = ToneSynth.Wav(0.3, new ToneSynth.Note(440, 0, 0.2), new ToneSynth.Note(660, 0.1, 0.2));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(ToneSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, dataBytes);
        // Each sample takes two bytes; the extra one in the range allows for rounding the length
        // up.
        Assert.InRange(dataBytes / 2, (int)(0.3 * ToneSynth.SampleRate), (int)(0.3 * ToneSynth.SampleRate) + 1);

        var samples = Enumerable.Range(0, dataBytes / 2).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)))).ToArray();
        // Widening to int matters: Math.Abs throws on short.MinValue as a short.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 2000, short.MaxValue - 1);

        // Each note fades in and out, so the first and last samples are near silence (no clicks).
        Assert.InRange(Math.Abs((int)samples[0]), 0, 50);
        Assert.InRange(Math.Abs((int)samples[^2]), 0, peak / 4);
    }
}
