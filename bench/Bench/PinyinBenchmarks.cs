using BenchmarkDotNet.Attributes;
using Playroom.Games.Content;
using Playroom.Platform.Json;
using Engine.Logging;
using Engine.Typography;

namespace Bench;

/// <summary>
/// What pinyin costs a child's screen: reading the shipped pinyin file once (parse and index), and laying out the
/// longest riddle with its readings in the question panel with the real font's metrics, beside the same text plain.
/// </summary>
[MemoryDiagnoser]
public class PinyinBenchmarks
{
    private string file = string.Empty;
    private string riddle = string.Empty;
    private string[] readings = [];
    private ITextMeasurer? previous;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        file = File.ReadAllText(Locate());
        var book = new PinyinBook();
        book.Read(JsonValue.Parse(file)!);
        riddle = JsonValue.Parse(file)!.Elements.Select(e => e![PinyinBook.TextKey]!.ToText()).MaxBy(t => t.Length)!;
        readings = book.Lookup(riddle)!;
        previous = TextLayout.Measurer;
        TextLayout.Measurer = Engine.Raylib.FontMetrics.ForInstalledFont() ?? throw new InvalidOperationException("no CJK font installed");
    }

    [GlobalCleanup]
    public void Cleanup() => TextLayout.Measurer = previous!;

    [Benchmark(Description = "read Pinyin.txt")]
    public bool ReadFile()
    {
        var book = new PinyinBook();
        book.Read(JsonValue.Parse(file)!);
        return book.Loaded;
    }

    // The poetry and riddle screens' question panel: 1540 × 250 design units at 58.
    [Benchmark(Description = "ruby layout, longest text")]
    public int Ruby() => RubyLayout.Fit(riddle, readings, 58, 16, 1540, 250).Lines.Count;

    [Benchmark(Baseline = true, Description = "plain wrap, longest text")]
    public int Plain() => TextLayout.Wrap(riddle, 58, 1540, true).Count;

    private static string Locate()
    {
        var relative = Path.Combine("content", "ChildrenGame", PinyinBook.ContentName + ".txt");
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("no " + relative + " above " + AppContext.BaseDirectory);
    }
}
