using Playroom.Games.Content;
using Playroom.Platform.Json;
using Playroom.Tests.Visual;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// The shipped question files come easy-first: each is sorted by its measure, whose value for every record
/// tools/pinyin writes to content-order.json (poems by the textbook term they are taught in, riddles and encyclopaedia
/// entries by the characters beyond the common ones they make the child read, idioms by their rarest character with
/// the fables last). The file must describe the shipped records one for one, and the parts of each value that can be
/// told from the record alone must agree with it.
/// </summary>
public sealed class ContentOrderTests : OwnProcessTest
{
    private static readonly string[] Terms = ["1上", "1下", "2上", "2下", "3上", "3下", "4上", "4下", "5上", "5下", "6上", "6下", "课外", "初中"];

    private static readonly Lazy<JsonValue> Order = new(() =>
        JsonValue.Parse(File.ReadAllText(Path.Combine(ShownCharacters.RepoRoot, "tools", "pinyin", "content-order.json")))!);

    public static TheoryData<string> Files => ["PoetryRepair", "GuessRiddle", "IdiomFill", "Encyclopaedia"];

    private static JsonValue Content(string name) =>
        JsonValue.Parse(File.ReadAllText(Path.Combine(GameFixture.RepoContent, name + ".txt")))!;

    /// <summary>The text each record is known by in the order file, and all the texts its screen shows.</summary>
    private static List<(string Key, string Shown)> Records(string name) => name switch
    {
        "IdiomFill" => JsonMapper.ToList<IdiomInfo>(Content(name)).Select(x => (x.idiom, x.idiom + x.explain)).ToList(),
        "Encyclopaedia" => JsonMapper.ToList<WikiInfo>(Content(name)).Select(w => (w.Problem, w.Problem + w.Answer)).ToList(),
        _ => JsonMapper.ToList<SubjectInfo>(Content(name))
            .Select(q => (q.Problem, q.Problem + q.Answer1 + q.Answer2 + q.Answer3 + q.Answer4))
            .ToList(),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EachFileIsSortedByItsMeasure(string name)
    {
        var records = Records(name);
        var rows = Order.Value[name]!.Elements.Select(e => e!).ToList();
        Assert.True(
            rows.Count == records.Count,
            $"content-order.json has {rows.Count} {name} records, the file {records.Count}: run node build.mjs in tools/pinyin");

        var failures = new List<string>();
        for (var i = 0; i < rows.Count; i++)
        {
            var text = rows[i]["text"]!.ToText();
            var value = rows[i]["value"]!.ToInt32();
            if (text != records[i].Key)
            {
                failures.Add($"[{i}] the order file has \"{text}\" where the file has \"{records[i].Key}\"");
                continue;
            }

            if (i > 0 && value < rows[i - 1]["value"]!.ToInt32())
            {
                failures.Add($"[{i}] \"{text}\" ({value}) comes after the harder [{i - 1}] \"{rows[i - 1]["text"]!.ToText()}\" ({rows[i - 1]["value"]!.ToInt32()})");
            }

            failures.AddRange(Disagreements(name, rows[i], records[i].Shown).Select(d => $"[{i}] \"{text}\": {d}"));
        }

        Assert.True(failures.Count == 0, $"{name}: {failures.Count} problems:\n" + string.Join("\n", failures));
    }

    /// <summary>Where a record's value disagrees with what the record itself shows.</summary>
    private static IEnumerable<string> Disagreements(string name, JsonValue row, string shown)
    {
        var text = row["text"]!.ToText();
        var value = row["value"]!.ToInt32();
        IEnumerable<string> RareNotShown()
        {
            var rare = row["rare"]!.ToText();
            var count = rare.EnumerateRunes().Count();
            if (value % 100 != count)
            {
                yield return $"value {value} does not count its {count} rare characters";
            }

            foreach (var r in rare.EnumerateRunes().Where(r => !shown.Contains(r.ToString(), StringComparison.Ordinal)))
            {
                yield return $"the rare character {r} is not on its screen";
            }
        }

        switch (name)
        {
            case "PoetryRepair":
                var term = Array.IndexOf(Terms, row["grade"]!.ToText());
                if (term < 0 || term + 1 != value)
                {
                    yield return $"term {row["grade"]!.ToText()} does not give value {value}";
                }

                break;
            case "GuessRiddle":
                if (text.Contains("（打一字）", StringComparison.Ordinal) != value >= 100)
                {
                    yield return "character riddles (打一字) come after all the others";
                }

                foreach (var d in RareNotShown())
                {
                    yield return d;
                }

                break;
            case "IdiomFill":
                var story = row["story"]!.ToBoolean();
                if (value != (story ? 100000 : 0) + row["rank"]!.ToInt32())
                {
                    yield return "the value is not the rank of its rarest character, fables after the others";
                }

                if (!text.Contains(row["hardest"]!.ToText(), StringComparison.Ordinal))
                {
                    yield return $"its rarest character {row["hardest"]!.ToText()} is not in it";
                }

                break;
            default:
                foreach (var d in RareNotShown())
                {
                    yield return d;
                }

                break;
        }
    }
}
