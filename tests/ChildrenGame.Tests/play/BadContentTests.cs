using Playroom.Games.Content;
using Playroom.Tests.Games;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Play;

/// <summary>
/// Bad content files on the game screens, served by a real content server: a bad record never leaves a screen
/// waiting, the first good record shows and plays; a file without any usable record shows the failure view, and
/// its retry shows the content once the server has a good file.
/// </summary>
public sealed class BadContentTests : OwnProcessTest
{
    /// <summary>A content screen: its lobby button, file, the label its records fill and what that label says until then.</summary>
    public sealed record Screen(int Game, string File, string Label, string Placeholder);

    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["poetry"] = new(5, "PoetryRepair.txt", "bg/explain", "题目正在路上，请稍等……"),
        ["riddle"] = new(3, "GuessRiddle.txt", "bg/explain", "题目正在路上，请稍等……"),
        ["idiom"] = new(2, "IdiomFill.txt", "bg/bg/explainTxt/explain", "成语正在路上，请稍等……"),
        ["encyclopaedia"] = new(4, "Encyclopaedia.txt", "bg/info", "小百科正在路上，请稍等……"),
    };

    private const string Quiz = """
        [
          {"Problem": "坏的题", "Answer1": "甲", "Answer2": "乙", "Answer3": "丙", "Answer4": "丁", BAD},
          {"Problem": "第一道好题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 3, "Source": "以后的版本"},
          {"Problem": "第二道好题", "Answer1": "日", "Answer2": "月", "Answer3": "星", "Answer4": "云", "Index": 1}
        ]
        """;

    private const string Idioms = """
        [
          {"idiom": "画蛇添足", "explain": "坏的", BAD},
          {"idiom": "守株待兔", "index": 1, "explain": "第一道好题"},
          {"idiom": "一心一意", "index": 4, "explain": "第二道好题"}
        ]
        """;

    private const string Entries = """
        [
          {"Problem": "坏的", BAD},
          {"Problem": "太阳", "Answer": "第一道好题"},
          {"Problem": "月亮", "Answer": "第二道好题"}
        ]
        """;

    /// <summary>The screen's file with its first record made bad by <paramref name="bad"/> (the record's last member).</summary>
    private static string WithBadFirst(string screen, string bad) => (screen switch
    {
        "idiom" => Idioms,
        "encyclopaedia" => Entries,
        _ => Quiz,
    }).Replace("BAD", bad, StringComparison.Ordinal);

    /// <summary>A screen, the last member of its bad first record, and the field the warning names with what it says.</summary>
    public static TheoryData<string, string, string> OneBadRecord => new()
    {
        { "poetry", "\"Index\": \"4\"", "field \"Index\" is text, expected a number" },
        { "poetry", "\"Index\": 9", "field \"Index\" is 9, expected 1 to 4" },
        { "riddle", "\"Index\": {\"value\": 4}", "field \"Index\" is an object, expected a number" },
        { "riddle", "\"Index\": null", "field \"Index\" is null, expected a number" },
        { "idiom", "\"index\": \"1\"", "field \"index\" is text, expected a number" },
        { "idiom", "\"index\": [1]", "field \"index\" is an array, expected a number" },
        { "encyclopaedia", "\"Answer\": 12", "field \"Answer\" is a number, expected text" },
        { "encyclopaedia", "\"Note\": \"no body\"", "field \"Answer\" is missing" },
    };

    [Theory]
    [MemberData(nameof(OneBadRecord))]
    public async Task ABadRecordIsSkippedAndTheFirstGoodOneShowsAndPlays(string name, string bad, string says)
    {
        var s = Screens[name];
        await using var f = await GameFixture.StartAsync(new Dictionary<string, string> { [s.File] = WithBadFirst(name, bad) });
        f.Hold();
        var screen = f.Open(s.Game);
        Assert.Equal(s.Placeholder, GameFixture.TextOf(screen, s.Label));
        f.Release();

        Assert.True(f.StepUntil(() => GameFixture.TextOf(screen, s.Label) != s.Placeholder), name + " stays on its placeholder");
        Assert.Equal("第一道好题", GameFixture.TextOf(screen, s.Label));
        Assert.False(ContentFailureView.Showing(screen));
        var content = f.Game.LogSink.Lines.Where(l => l.Message.StartsWith(ContentRecords.Prefix, StringComparison.Ordinal)).ToList();
        Assert.Equal([(LogLevel.Warning, ContentRecords.SkipLine(Path.GetFileNameWithoutExtension(s.File), 0, says))], content);

        // The shown record plays as any other: its right answer moves on to the next good one.
        PlayRightAnswer(f, screen, name);
        Assert.Equal("第二道好题", GameFixture.TextOf(screen, s.Label));
    }

    public static TheoryData<string, string> UselessFiles()
    {
        string[] files =
        [
            "[{\"Problem\": \"第", // no JSON
            "{\"Problem\": \"第一道好题\"}", // an object, not an array
            "[]",
            "[{\"Problem\": 1}, [\"第一道好题\"], null]", // no record usable
        ];
        var data = new TheoryData<string, string>();
        foreach (var screen in Screens.Keys)
        {
            foreach (var file in files)
            {
                data.Add(screen, file);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UselessFiles))]
    public async Task AFileWithoutAUsableRecordShowsTheFailureViewAndRetryRecovers(string name, string file)
    {
        var s = Screens[name];
        await using var f = await GameFixture.StartAsync(new Dictionary<string, string> { [s.File] = file });
        var from = f.Game.LogSink.Lines.Count;
        var screen = f.Open(s.Game);
        Assert.True(f.StepUntil(() => ContentFailureView.Showing(screen)), name + " shows no failure view");
        f.Game.Host.Step(5);
        Assert.Equal(s.Placeholder, GameFixture.TextOf(screen, s.Label));
        Assert.Single(f.Game.LogSink.Lines.Skip(from), l => l.Level == LogLevel.Error);

        // The same file again: the retry fails the same way, and says so again.
        var view = screen.FindRequired("bg/" + ContentFailureView.ViewName);
        f.Click(view, "card/retryBtn");
        Assert.False(ContentFailureView.Showing(screen));
        Assert.True(f.StepUntil(() => ContentFailureView.Showing(screen)), name + " does not fail again");

        // Once the server has a good file, the retry shows its first record.
        File.WriteAllText(Path.Combine(f.Root, "content", "ChildrenGame", s.File), WithBadFirst(name, "\"Bad\": true"));
        f.Click(view, "card/retryBtn");
        Assert.True(f.StepUntil(() => GameFixture.TextOf(screen, s.Label) == "第一道好题"), name + " never shows the good file");
        f.Game.Host.Step(5);
        Assert.False(ContentFailureView.Showing(screen));
        PlayRightAnswer(f, screen, name);
        Assert.Equal("第二道好题", GameFixture.TextOf(screen, s.Label));
    }

    /// <summary>Answers the record on show rightly (or reads on), as a child does.</summary>
    private static void PlayRightAnswer(GameFixture f, GameObject screen, string name)
    {
        switch (name)
        {
            case "idiom":
                f.Press(screen.FindRequired("bg/bg/idiom/1/InputField"));
                f.Game.Host.Type("守");
                f.Click(screen, "bg/bg/sureBtn");
                break;
            case "encyclopaedia":
                f.Click(screen, "bg/nextBtn");
                break;
            default:
                Assert.Equal(["一", "二", "三", "四"], Enumerable.Range(1, 4).Select(k => GameFixture.TextOf(screen, "bg/ToggleGroup/t" + k + "/Label")));
                f.Click(screen, "bg/ToggleGroup/t3");
                f.Click(screen, "bg/sureBtn");
                break;
        }

        Assert.Null(GameFixture.Popup);
        f.FinishCelebration();
    }
}
