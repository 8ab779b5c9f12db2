namespace SoundGen;

/// <summary>How one note sounds: its partials, its envelope and a little movement.</summary>
public sealed record Instrument(
    (double Ratio, double Level, double Decay)[] Partials,
    double Attack,
    double Release,
    double Vibrato = 0,
    double VibratoRate = 5)
{
    /// <summary>A music box: clear, bell-like, fading by itself.</summary>
    public static readonly Instrument MusicBox = new([(1, 1, 2.2), (2, 0.35, 4.5), (3, 0.12, 7), (4.2, 0.05, 10)], 0.004, 0.08);

    /// <summary>A soft flute-like voice with a slow breath in and a gentle vibrato.</summary>
    public static readonly Instrument Flute = new([(1, 1, 0.15), (2, 0.18, 0.3), (3, 0.06, 0.5)], 0.06, 0.18, Vibrato: 0.004, VibratoRate: 4.8);

    /// <summary>A wooden marimba: round, short.</summary>
    public static readonly Instrument Marimba = new([(1, 1, 4.5), (4, 0.18, 14), (9.8, 0.03, 30)], 0.003, 0.05);

    /// <summary>A warm pad under the melody.</summary>
    public static readonly Instrument Pad = new([(1, 1, 0.05), (2, 0.25, 0.1), (3, 0.08, 0.2), (1.003, 0.6, 0.05)], 0.35, 0.6);

    /// <summary>A soft plucked bass.</summary>
    public static readonly Instrument Bass = new([(1, 1, 2.5), (2, 0.3, 5)], 0.01, 0.12);

    /// <summary>A short bell for the feedback effects.</summary>
    public static readonly Instrument Chime = new([(1, 1, 5), (2, 0.22, 9), (3, 0.06, 14)], 0.003, 0.04);

    /// <summary>Adds one note (frequency in Hz, start and length in seconds) into the buffer.</summary>
    public void Render(float[] into, int rate, double frequency, double start, double length, double level)
    {
        var first = (int)(start * rate);
        var total = (int)((length + Release) * rate);
        for (var i = 0; i < total && first + i < into.Length; i++)
        {
            var t = i / (double)rate;
            var env = Math.Min(1, t / Attack);
            if (t > length)
            {
                env *= Math.Max(0, 1 - ((t - length) / Release));
            }

            var wobble = 1 + (Vibrato * Math.Sin(2 * Math.PI * VibratoRate * t) * Math.Min(1, t / 0.4));
            double v = 0;
            foreach (var (ratio, partLevel, decay) in Partials)
            {
                v += partLevel * Math.Exp(-decay * t) * Math.Sin(2 * Math.PI * frequency * ratio * wobble * t);
            }

            into[first + i] += (float)(v * env * level);
        }
    }
}
