/*
 * Mixes notes into one float buffer and packs it as a WAV held in memory. Wav sizes the buffer by
 * the latest note end, adds a faded tone for each note, scales the sum by volume and passes it to
 * PcmWav. PcmWav writes the 44-byte header and then the samples, and also works alone on a
 * caller's buffer. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Small, soft sounds made from sine tones with a quick fade, as 16-bit mono WAV files.</summary>
public static class ToneSynth
{
    public const int SampleRate = 22050;

    /// <summary>One note: frequency in Hz, start and length in seconds.</summary>
    public readonly record struct Note(double Frequency, double Start, double Length);

    public static byte[] Wav(double volume, params Note[] notes)
    {
        // Needs at least one note, since Max throws on an empty array. Notes may overlap: one at 0
        // for 0.1 s and one at 0.05 for 0.2 s end at 0.25 s, which gives 5512 + 1 samples.
        var total = notes.Max(n => n.Start + n.Length);
        var samples = new float[(int)(total * SampleRate) + 1];
        foreach (var n in notes)
        {
            var first = (int)(n.Start * SampleRate);
            var count = (int)(n.Length * SampleRate);
            for (var i = 0; i < count && first + i < samples.Length; i++)
            {
                var t = i / (double)SampleRate;

                // A 5 ms rise and an exponential fall keep every note free of clicks.
                var envelope = Math.Min(1, t / 0.005) * Math.Exp(-5 * t / n.Length);
                // The second term is the octave above at a quarter of the strength. The sum can
                // slightly pass 1, and PcmWav clips what volume does not bring down.
                var tone = Math.Sin(2 * Math.PI * n.Frequency * t) + (0.25 * Math.Sin(4 * Math.PI * n.Frequency * t));
                // Added rather than assigned, so overlapping notes sound together.
                samples[first + i] += (float)(tone * envelope);
            }
        }

        if (volume != 1)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= (float)volume;
            }
        }

        return PcmWav(samples, SampleRate);
    }

    /// <summary>16-bit mono PCM WAV of samples in -1..1 (clipped beyond).</summary>
    public static byte[] PcmWav(float[] samples, int rate)
    {
        var bytes = new byte[44 + (samples.Length * 2)];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the eight bytes of the tag and of the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamped before the cast, so a loud sample flattens instead of wrapping: 1.5 becomes
            // 49150.5 and is held at 32767.
            var v = (short)Math.Clamp(samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], v);
        }

        return bytes;
    }
}
