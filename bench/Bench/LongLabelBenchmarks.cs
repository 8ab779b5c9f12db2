using BenchmarkDotNet.Attributes;
using Engine.Raylib;
using Engine.Typography;
using Engine.UI;

namespace Bench;

/// <summary>
/// A new question shown in the quiz's question box (1540 × 250 design units, size 58 shrinking to 30) and laid out
/// with the window's font metrics, as the frame that first draws it does: an ordinary question, and a damaged or
/// hostile one of two million characters.
/// </summary>
[MemoryDiagnoser]
public class LongLabelBenchmarks
{
    private readonly Text label = new() { FontSize = 58, BestFit = true, MinFontSize = 30, Wrap = true };
    private string first = string.Empty;
    private string second = string.Empty;
    private bool flip;

    [Params(60, 2_000_000)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        TextLayout.Measurer = FontMetrics.ForInstalledFont() ?? (ITextMeasurer)new EstimatingMeasurer();
        first = Question("床前明月光，疑是地上霜。");
        second = Question("春眠不觉晓，处处闻啼鸟。");
    }

    [Benchmark]
    public int ShowQuestion()
    {
        // A different text each time, so the label lays out anew as it does for a new question.
        flip = !flip;
        label.Value = flip ? first : second;
        return label.Layout(1540, 250).Lines.Count;
    }

    private string Question(string unit) => string.Concat(Enumerable.Repeat(unit, (Length / unit.Length) + 1))[..Length];
}
