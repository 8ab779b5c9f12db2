using System.Buffers.Binary;
using System.Diagnostics;

namespace SoundGen;

/// <summary>Buffer helpers: echo, level, and the way out to an OGG file through oggenc.</summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>A soft feedback echo: a sense of room without any smear.</summary>
    public static void Echo(float[] buffer, int rate, double delaySeconds, double feedback)
    {
        var d = (int)(delaySeconds * rate);
        for (var i = d; i < buffer.Length; i++)
        {
            buffer[i] += (float)(buffer[i - d] * feedback);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is at <paramref name="peak"/> of full scale.</summary>
    public static void Normalise(float[] buffer, double peak)
    {
        var max = buffer.Max(MathF.Abs);
        if (max <= 0)
        {
            return;
        }

        var k = (float)(peak / max);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    /// <summary>A short fade at both ends, so a one-shot sound starts and stops without a click.</summary>
    public static void FadeEnds(float[] buffer, int rate, double seconds = 0.01)
    {
        var n = Math.Min(buffer.Length / 2, (int)(seconds * rate));
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            buffer[i] *= k;
            buffer[^(i + 1)] *= k;
        }
    }

    /// <summary>Encodes with oggenc (Debian's vorbis-tools); a fixed stream serial keeps the output the same run to run.</summary>
    public static void WriteOgg(float[] samples, string file, int quality)
    {
        var wav = Path.Combine(Path.GetTempPath(), "soundgen-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(wav, Engine.Audio.ToneSynth.PcmWav(samples, Rate));
        try
        {
            var psi = new ProcessStartInfo("oggenc", ["-Q", "-q", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "1", "-o", file, wav])
            {
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("oggenc did not start");
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException("oggenc failed: " + err);
            }
        }
        finally
        {
            File.Delete(wav);
        }
    }
}
