using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Playroom.Games.Content;
using Playroom.Platform.Json;

namespace Bench;

/// <summary>
/// Content parse: a 10,000-question file read into SubjectInfo records, against System.Text.Json's bare
/// document parse of the same text as the floor.
/// </summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    private string text = "";

    [GlobalSetup]
    public void Setup() => text = SubjectFile(10_000);

    [Benchmark(Baseline = true, Description = "JsonDocument.Parse (floor)")]
    public int DocumentParse()
    {
        using var document = JsonDocument.Parse(text);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark(Description = "JsonValue.Parse + JsonMapper.ToList")]
    public int ParseAndMap() => JsonMapper.ToList<SubjectInfo>(JsonValue.Parse(text)).Count;

    /// <summary>What the quiz screens do with the loader's tree: each record checked field by field, then mapped.</summary>
    [Benchmark(Description = "JsonValue.Parse + ContentRecords.Read")]
    public int ParseAndRead() => ContentRecords.Read<SubjectInfo>(JsonValue.Parse(text), "PoetryRepair", out _).Count;

    [Benchmark(Description = "JsonMapper.ToList from text")]
    public int MapFromText() => JsonMapper.ToList<SubjectInfo>(text).Count;

    [Benchmark(Description = "JsonValue.Parse only")]
    public int ParseTree() => JsonValue.Parse(text)!.Count;

    /// <summary>A content file as the server serves it: one record per line, Chinese texts, the answer number last.</summary>
    public static string SubjectFile(int count)
    {
        const string Hanzi = "床前明月光疑是地上霜举头望低思故乡春眠不觉晓处闻啼鸟夜来风雨声花落知多少白日依山尽黄河入海流欲穷千里目更上一层楼";
        var random = new Random(20240601);
        string Words(int length)
        {
            var chars = new char[length];
            for (var i = 0; i < length; i++)
            {
                chars[i] = Hanzi[random.Next(Hanzi.Length)];
            }

            return new string(chars);
        }

        var builder = new StringBuilder(count * 160);
        builder.Append("[\n");
        for (var i = 0; i < count; i++)
        {
            builder.Append("  {\"Problem\": \"").Append(Words(12)).Append("，（    ）。\", ");
            for (var answer = 1; answer <= 4; answer++)
            {
                builder.Append("\"Answer").Append(answer).Append("\": \"").Append(Words(5)).Append("\", ");
            }

            builder.Append("\"Index\": ").Append(random.Next(1, 5)).Append('}').Append(i + 1 < count ? ",\n" : "\n");
        }

        return builder.Append(']').ToString();
    }
}

/// <summary>
/// The shipped content files: mapped straight from the text, through a parsed tree, and as the game screens read them
/// (the loader's tree, record by record).
/// </summary>
[MemoryDiagnoser]
public class ShippedContentJsonBenchmarks
{
    private string text = "";

    [Params("PoetryRepair", "GuessRiddle", "IdiomFill", "Encyclopaedia")]
    public string File { get; set; } = "PoetryRepair";

    [GlobalSetup]
    public void Setup() => text = System.IO.File.ReadAllText(Locate(File));

    [Benchmark(Description = "ToList from text")]
    public int FromText() => File switch
    {
        "IdiomFill" => JsonMapper.ToList<IdiomInfo>(text).Count,
        "Encyclopaedia" => JsonMapper.ToList<WikiInfo>(text).Count,
        _ => JsonMapper.ToList<SubjectInfo>(text).Count,
    };

    [Benchmark(Description = "JsonValue.Parse + ToList")]
    public int FromTree() => File switch
    {
        "IdiomFill" => JsonMapper.ToList<IdiomInfo>(JsonValue.Parse(text)).Count,
        "Encyclopaedia" => JsonMapper.ToList<WikiInfo>(JsonValue.Parse(text)).Count,
        _ => JsonMapper.ToList<SubjectInfo>(JsonValue.Parse(text)).Count,
    };

    [Benchmark(Description = "JsonValue.Parse + ContentRecords.Read")]
    public int Records() => File switch
    {
        "IdiomFill" => ContentRecords.Read<IdiomInfo>(JsonValue.Parse(text), File, out _).Count,
        "Encyclopaedia" => ContentRecords.Read<WikiInfo>(JsonValue.Parse(text), File, out _).Count,
        _ => ContentRecords.Read<SubjectInfo>(JsonValue.Parse(text), File, out _).Count,
    };

    // Beside the program (the game copies its content there), or in the checkout the benchmark runs from.
    private static string Locate(string name)
    {
        var relative = Path.Combine("content", "ChildrenGame", name + ".txt");
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, relative);
            if (System.IO.File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("No shipped content file " + relative);
    }
}
