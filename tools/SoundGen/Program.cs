using SoundGen;
using static SoundGen.Synth;

// Writes the game's music and feedback sounds as OGG files into the packaged resources ("sound/" + name).
// Needs oggenc (Debian package vorbis-tools). The output is committed; run again after changing a sound:
//   dotnet run --project tools/SoundGen -- src/ChildrenGame/Resources/sound
var output = args.Length > 0 ? args[0] : Path.Combine("src", "ChildrenGame", "Resources", "sound");
Directory.CreateDirectory(output);

void Effect(string name, float[] samples)
{
    FadeEnds(samples, Rate);
    Normalise(samples, 0.5);
    WriteOgg(samples, Path.Combine(output, name + ".ogg"), 5);
    Console.WriteLine($"{name}.ogg  {samples.Length / (double)Rate:F2} s");
}

void Tune(string name, Score score)
{
    var samples = score.RenderLoop(Rate);
    Normalise(samples, 0.45);
    WriteOgg(samples, Path.Combine(output, name + ".ogg"), 3);
    Console.WriteLine($"{name}.ogg  {samples.Length / (double)Rate:F2} s");
}

float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

// A soft bubble "pop" for every press: a short rising sine.
var press = Buffer(0.09);
for (var i = 0; i < press.Length; i++)
{
    var t = i / (double)Rate;
    var f = 620 + (2600 * t);
    press[i] = (float)(Math.Sin(2 * Math.PI * f * t) * Math.Exp(-45 * t) * Math.Min(1, t / 0.003));
}

Effect("press", press);

// Well done: two rising bell notes, C6 then E6, with a faint sparkle an octave up.
var right = Buffer(0.9);
Instrument.Chime.Render(right, Rate, Score.Frequency("C6"), 0, 0.16, 0.8);
Instrument.Chime.Render(right, Rate, Score.Frequency("E6"), 0.12, 0.5, 1);
Instrument.Chime.Render(right, Rate, Score.Frequency("E7"), 0.14, 0.3, 0.12);
Effect("right", right);

// Try again: two soft falling wooden notes, never a scolding buzz.
var wrong = Buffer(0.7);
Instrument.Marimba.Render(wrong, Rate, Score.Frequency("G4"), 0, 0.18, 1);
Instrument.Marimba.Render(wrong, Rate, Score.Frequency("E4"), 0.16, 0.4, 0.9);
Effect("wrong", wrong);

// A finished puzzle: a little rising arpeggio that lands on a bright chord.
var finished = Buffer(1.6);
string[] run = ["C5", "E5", "G5", "C6"];
for (var k = 0; k < run.Length; k++)
{
    Instrument.Chime.Render(finished, Rate, Score.Frequency(run[k]), k * 0.12, 0.2, 0.8);
}

foreach (var n in new[] { "C6", "E6", "G6" })
{
    Instrument.MusicBox.Render(finished, Rate, Score.Frequency(n), 0.5, 0.9, 0.55);
}

Instrument.Chime.Render(finished, Rate, Score.Frequency("C7"), 0.62, 0.4, 0.2);
Effect("finished", finished);

// Meadow: a music box over a warm pad, C major, 84 beats a minute, 16 bars.
const string MeadowChords = "C4+E4+G4:4 A3+C4+E4:4 F3+A3+C4:4 G3+B3+D4:4 ";
const string MeadowBass = "C3:2 G2:2 A2:2 E2:2 F2:2 C3:2 G2:2 D3:2 ";
Tune("bgm_meadow", new Score(84, 64)
    .Voice(Instrument.MusicBox, 0.5,
        "E5 G5 A5 G5  E5:1.5 D5:0.5 C5:2  D5 E5 G5 E5  D5:3 r  " +
        "E5 G5 A5 C6  A5:1.5 G5:0.5 E5:2  D5 E5 D5 C5  D5:3 r  " +
        "G5 E5 G5 A5  C6:2 A5:2  G5 E5 D5 E5  G5:3 r  " +
        "E5 D5 C5 D5  E5 G5 E5:2  D5 C5 D5 E5  C5:3 r")
    .Voice(Instrument.Pad, 0.14, string.Concat(Enumerable.Repeat(MeadowChords, 4)))
    .Voice(Instrument.Bass, 0.3, string.Concat(Enumerable.Repeat(MeadowBass, 4))));

// Lullaby: a soft flute in three-four, F major, 66 beats a minute, 16 bars.
Tune("bgm_lullaby", new Score(66, 48)
    .Voice(Instrument.Flute, 0.42,
        "A4:2 C5  Bb4:2 G4  G4:2 Bb4  A4:3  " +
        "A4:2 C5  D5:2 C5  Bb4 A4 G4  F4:3  " +
        "D5:2 C5  Bb4:2 A4  G4:2 A4  Bb4:3  " +
        "C5:2 Bb4  A4:2 G4  F4:3  r:3")
    .Voice(Instrument.Pad, 0.13,
        "F3+A3+C4:3 F3+Bb3+D4:3 E3+G3+C4:3 F3+A3+C4:3 F3+A3+C4:3 F3+Bb3+D4:3 E3+G3+C4:3 F3+A3+C4:3 " +
        "F3+A3+D4:3 F3+Bb3+D4:3 G3+Bb3+D4:3 F3+Bb3+D4:3 E3+G3+C4:3 E3+G3+C4:3 F3+A3+C4:3 F3+A3+C4:3")
    .Voice(Instrument.Bass, 0.28, "F2:3 Bb2:3 C3:3 F2:3 F2:3 Bb2:3 C3:3 F2:3 D3:3 Bb2:3 G2:3 Bb2:3 C3:3 C3:3 F2:3 F2:3")
    .Voice(Instrument.MusicBox, 0.16,
        "r:3  F5 Bb5 D6  C6:3  A5:3  F5 A5 C6  D6:3  G5:3  F5:3  A5:3  D6:3  Bb5:3  D6:3  C6:3  G5:3  A5:3  r:3"));

// Bubbles: a bouncy marimba, G major, 100 beats a minute, 16 bars.
Tune("bgm_bubbles", new Score(100, 64)
    .Voice(Instrument.Marimba, 0.5,
        "B4:0.5 D5:0.5 G5 D5:0.5 B4:0.5 D5  E5:0.5 G5:0.5 E5:0.5 C5:0.5 D5:2  " +
        "F#5:0.5 A5:0.5 F#5:0.5 D5:0.5 E5 D5  B4 G4 B4:2  " +
        "B4:0.5 D5:0.5 G5 A5:0.5 G5:0.5 D5  E5:0.5 G5:0.5 B5 G5 E5  " +
        "C5:0.5 E5:0.5 G5:0.5 E5:0.5 D5 C5  D5:3 r  " +
        "E5 G5:0.5 E5:0.5 C5 E5  D5 B4:0.5 D5:0.5 G5:2  " +
        "A4:0.5 C5:0.5 E5:0.5 C5:0.5 A4 C5  F#5 E5 D5:2  " +
        "B4:0.5 D5:0.5 G5 D5:0.5 B4:0.5 G4  E5 C5 E5 G5  " +
        "F#5:0.5 E5:0.5 D5:0.5 C5:0.5 B4 A4  G4:3 r")
    .Voice(Instrument.Pad, 0.1,
        "G3+B3+D4:4 G3+C4+E4:4 F#3+A3+D4:4 G3+B3+D4:4 G3+B3+D4:4 G3+B3+E4:4 G3+C4+E4:4 F#3+A3+D4:4 " +
        "G3+C4+E4:4 G3+B3+D4:4 A3+C4+E4:4 F#3+A3+D4:4 G3+B3+D4:4 G3+C4+E4:4 F#3+A3+D4:4 G3+B3+D4:4")
    .Voice(Instrument.Bass, 0.32,
        "G2:2 D3:2 C3:2 G2:2 D3:2 A2:2 G2:2 D3:2 G2:2 D3:2 E2:2 B2:2 C3:2 G2:2 D3:2 A2:2 " +
        "C3:2 G2:2 G2:2 D3:2 A2:2 E3:2 D3:2 A2:2 G2:2 D3:2 C3:2 G2:2 D3:2 A2:2 G2:2 D3:2"));
