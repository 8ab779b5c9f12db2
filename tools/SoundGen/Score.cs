using System.Globalization;

namespace SoundGen;

/// <summary>A tiny sequencer: voices of notes written as text ("E5:1 D5:0.5 r:0.5", name:beats), rendered at a tempo.</summary>
public sealed class Score(double bpm, int beats)
{
    private readonly List<(Instrument Instrument, double Level, string Notes, double Offset)> voices = [];

    public double BeatSeconds => 60 / bpm;

    public double Seconds => beats * BeatSeconds;

    public Score Voice(Instrument instrument, double level, string notes, double offsetBeats = 0)
    {
        voices.Add((instrument, level, notes, offsetBeats));
        return this;
    }

    /// <summary>
    /// Renders the score for a seamless loop: whatever rings past the end (release, echo) is folded back onto the
    /// start, so the tune can repeat with no gap and no click.
    /// </summary>
    public float[] RenderLoop(int rate)
    {
        var length = (int)(Seconds * rate);
        var buffer = new float[length + (4 * rate)];
        foreach (var (instrument, level, notes, offset) in voices)
        {
            var beat = offset;
            foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (name, dur) = Split(token);
                if (name != "r")
                {
                    foreach (var chordNote in name.Split('+'))
                    {
                        instrument.Render(buffer, rate, Frequency(chordNote), beat * BeatSeconds, dur * BeatSeconds * 0.95, level);
                    }
                }

                beat += dur;
            }
        }

        Synth.Echo(buffer, rate, 0.21, 0.22);
        var loop = new float[length];
        for (var i = 0; i < buffer.Length; i++)
        {
            loop[i % length] += buffer[i];
        }

        return loop;
    }

    private static (string Name, double Beats) Split(string token)
    {
        var at = token.IndexOf(':', StringComparison.Ordinal);
        return at < 0 ? (token, 1) : (token[..at], double.Parse(token[(at + 1)..], CultureInfo.InvariantCulture));
    }

    /// <summary>Equal-tempered frequency of a note name such as "C4", "F#5", "Bb3".</summary>
    public static double Frequency(string note)
    {
        var steps = note[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException("Not a note: " + note),
        };
        var rest = note[1..];
        if (rest.StartsWith('#'))
        {
            steps++;
            rest = rest[1..];
        }
        else if (rest.StartsWith('b'))
        {
            steps--;
            rest = rest[1..];
        }

        var octave = int.Parse(rest, CultureInfo.InvariantCulture);
        var midi = ((octave + 1) * 12) + steps;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }
}
