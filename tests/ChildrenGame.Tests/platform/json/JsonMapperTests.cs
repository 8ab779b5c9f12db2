/*
 * Pins down how JsonMapper turns JSON into lists, objects and single values and back into text,
 * including the exact wording of its errors. Many reading tests run once for each Source: MapList
 * and MapObject either parse to a JsonValue first or pass the text on, and both routes must give
 * the same result or message. Sample gathers the supported member kinds, while Point, Node and
 * WithTime stand for a struct, a cycle and an unsupported type. The writing tests check the text
 * of ToJson and, in part, read it back.
 */
using Playroom.Games.Content;
using Playroom.Platform.Json;

namespace Playroom.Tests.Platform.Json;

public class JsonMapperTests : OwnProcessTest
{
    public enum Source
    {
        // JsonValue.Parse, then mapping of the tree (what the games do with the loader's value).
        Tree,

        // Mapping straight from the text.
        Text,
    }

    /// <summary>
    /// Enum members are read from their number, so 2 becomes Green; the name "Red" as text is
    /// refused.
    /// </summary>
    public enum Colour
    {
        Red = 1,
        Green = 2,
    }

    /// <summary>
    /// Note and Maybe start with non-null values on purpose: a null in the JSON must overwrite
    /// them, and a mapper that merely skipped nulls would leave "preset" and 9 behind.
    /// </summary>
    public sealed class Sample
    {
        public int Number = 3;
        public long Big;
        public double Real;
        public bool Flag;
        public string Name = "";
        public string? Note = "preset";
        public int? Maybe = 9;
        public Colour Colour;
        public List<int> Numbers = [];
        public string[]? Words;
        public Dictionary<string, int>? Scores;
        public Sample? Child;
        public JsonValue? Raw;
        public decimal Money;
        public byte Small;

        public string Title { get; set; } = "";

        /// <summary>
        /// Without a setter it takes no part in mapping: a "ReadOnly" key is refused as unknown,
        /// and written text ends with Title.
        /// </summary>
        public int ReadOnly => 1;
    }

    public struct Point
    {
        public int X;
        public int Y;
    }

    public sealed class Node
    {
        public Node? Next;
    }

    public sealed class WithTime
    {
        public DateTime When;
    }

    private static List<T> MapList<T>(Source source, string json) =>
        source == Source.Tree ? JsonMapper.ToList<T>(JsonValue.Parse(json)) : JsonMapper.ToList<T>(json);

    private static T? MapObject<T>(Source source, string json) =>
        source == Source.Tree ? JsonMapper.ToObject<T>(JsonValue.Parse(json)) : JsonMapper.ToObject<T>(json);

    [Theory]
    [InlineData(Source.Tree)]
    [InlineData(Source.Text)]
    public void A_question_file_maps_onto_records(Source source)
    {
        const string File = """
            [
              {"Problem": "床前明月光，（    ）。", "Answer1": "疑是地上霜", "Answer2": "举头望明月", "Answer3": "低头思故乡", "Answer4": "春眠不觉晓", "Index": 1},
              {"Index": 3, "Problem": "谜面"},
              {}
            ]
            """;

        var records = MapList<SubjectInfo>(source, File);

        Assert.Equal(3, records.Count);
        Assert.Equal("床前明月光，（    ）。", records[0].Problem);
        Assert.Equal("春眠不觉晓", records[0].Answer4);
        Assert.Equal(1, records[0].Index);
        Assert.Equal("谜面", records[1].Problem);
        Assert.Equal(3, records[1].Index);
        // A member missing from the JSON keeps the value its record type starts with: an empty
        // text for Answer1 and Problem, and -1 for Index in the empty third record.
        Assert.Equal("", records[1].Answer1);
        Assert.Equal(-1, records[2].Index);
        Assert.Equal("", records[2].Problem);
    }

    [Theory]
    [InlineData(Source.Tree)]
    [InlineData(Source.Text)]
    public void Idiom_and_encyclopaedia_files_map_with_their_defaults(Source source)
    {
        var idioms = MapList<IdiomInfo>(source, "[{\"idiom\": \"画蛇添足\", \"explain\": \"多此一举\"}, {\"idiom\": \"守株待兔\", \"index\": 4}]");
        var entries = MapList<WikiInfo>(source, "[{\"Problem\": \"太阳\", \"Answer\": \"太阳是一颗恒星。\"}, {\"Answer\": \"只有正文\"}]");

        // The starting index of an IdiomInfo is 1, unlike the -1 of SubjectInfo, so a missing
        // index means something different for each type.
        Assert.Equal(1, idioms[0].index);
        Assert.Equal("多此一举", idioms[0].explain);
        Assert.Equal(4, idioms[1].index);
        Assert.Equal("", idioms[1].explain);
        Assert.Equal("太阳是一颗恒星。", entries[0].Answer);
        Assert.Equal("", entries[1].Problem);
    }

    [Theory]
    [InlineData(Source.Tree)]
    [InlineData(Source.Text)]
    public void An_empty_file_is_an_empty_list(Source source)
    {
        Assert.Empty(MapList<SubjectInfo>(source, " [ ] "));
    }

    // A record that does not fit fails the whole file, and the message says what and where.
    public static TheoryData<Source, string, string> BadFiles()
    {
        // Names are matched by case, so "problem" is unknown. A number's written form counts: 2.0
        // is refused for an Int32 although its value is whole. An unknown key is reported at the
        // object that holds it, as $[1], but a bad value at the member itself, as $[0].Index.
        // Faults at the top level carry no path.
        var cases = new (string Json, string Message)[]
        {
            ("[{\"Problem\": \"a\"}, {\"Answer5\": \"x\"}]", "Key \"Answer5\" is not a field or property of SubjectInfo (at $[1])"),
            ("[{\"problem\": \"a\"}]", "Key \"problem\" is not a field or property of SubjectInfo (at $[0])"),
            ("[{\"Index\": \"2\"}]", "Cannot map a JSON string onto Int32 (at $[0].Index)"),
            ("[{}, {\"Index\": 2.0}]", "Cannot map a JSON floating-point number onto Int32 (at $[1].Index)"),
            ("[{\"Index\": 3000000000}]", "Cannot map a JSON 64-bit integer onto Int32 (at $[0].Index)"),
            ("[{\"Index\": null}]", "Cannot map a JSON null onto Int32 (at $[0].Index)"),
            ("[{\"Problem\": 5}]", "Cannot map a JSON 32-bit integer onto String (at $[0].Problem)"),
            ("[{\"Problem\": null}]", "Cannot map JSON null onto a non-nullable String (at $[0].Problem)"),
            ("[{\"Problem\": [\"a\"]}]", "Cannot map a JSON array onto String (at $[0].Problem)"),
            ("[[]]", "Cannot map a JSON array onto SubjectInfo (at $[0])"),
            ("[\"Problem\"]", "Cannot map a JSON string onto SubjectInfo (at $[0])"),
            ("{\"Problem\": \"a\"}", "Cannot map a JSON object onto a list of SubjectInfo: the top level is not an array"),
            ("\"text\"", "Cannot map a JSON string onto a list of SubjectInfo: the top level is not an array"),
            ("null", "Cannot map a JSON null onto a list of SubjectInfo: the top level is not an array"),
        };
        var data = new TheoryData<Source, string, string>();
        // Crosses the 14 cases with both sources, giving 28 rows, so a message that differs
        // between the two routes fails.
        foreach (var source in Enum.GetValues<Source>())
        {
            foreach (var (json, message) in cases)
            {
                data.Add(source, json, message);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Records_that_do_not_fit_fail_with_a_clear_message(Source source, string json, string message)
    {
        var error = Assert.Throws<JsonValueException>(() => MapList<SubjectInfo>(source, json));

        Assert.Equal(message, error.Message);
        // The flag separates well-formed JSON of the wrong shape, as here, from text that does not
        // parse at all.
        Assert.False(error.IsSyntaxError);
    }

    [Fact]
    public void Text_that_does_not_parse_fails_as_a_syntax_error()
    {
        // The comma after the last record is the fault; the record itself would map.
        var error = Assert.Throws<JsonValueException>(() => JsonMapper.ToList<SubjectInfo>("[{\"Problem\": \"a\"},]"));

        Assert.True(error.IsSyntaxError);
    }

    [Theory]
    [InlineData(Source.Tree)]
    [InlineData(Source.Text)]
    public void Every_supported_member_kind_maps(Source source)
    {
        // Several values sit at an edge: 3000000000 does not fit 32 bits, 255 is the largest byte,
        // and Real is written as a whole number that must still become a double.
        const string Json = """
            {"Number": 1, "Big": 3000000000, "Real": 2, "Flag": true, "Name": "名字", "Note": null, "Maybe": null,
             "Colour": 2, "Numbers": [1, 2], "Words": ["a", "b"], "Scores": {"x": 1, "y": 2},
             "Child": {"Name": "child", "Child": null}, "Raw": {"any": [1, "x"]}, "Money": 12.5, "Small": 255, "Title": "t"}
            """;

        var sample = MapObject<Sample>(source, Json)!;

        Assert.Equal(1, sample.Number);
        Assert.Equal(3000000000L, sample.Big);
        Assert.Equal(2.0, sample.Real);
        Assert.True(sample.Flag);
        Assert.Equal("名字", sample.Name);
        Assert.Null(sample.Note);
        Assert.Null(sample.Maybe);
        Assert.Equal(Colour.Green, sample.Colour);
        Assert.Equal([1, 2], sample.Numbers);
        Assert.Equal(["a", "b"], sample.Words!);
        Assert.Equal(2, sample.Scores!["y"]);
        Assert.Equal("child", sample.Child!.Name);
        Assert.Null(sample.Child.Child);
        // Raw keeps its part of the tree unmapped, and ToJson writes it without the spaces of the
        // source text.
        Assert.Equal("{\"any\":[1,\"x\"]}", sample.Raw!.ToJson());
        Assert.Equal(12.5m, sample.Money);
        Assert.Equal((byte)255, sample.Small);
        Assert.Equal("t", sample.Title);
    }

    /// <summary>
    /// The path follows the nesting: $.Child.Child for an object, $.Numbers[1] for a list item,
    /// $.Scores.a for a dictionary key. An unknown key in the outermost object, such as ReadOnly,
    /// has no path. A byte holds 0 to 255, so 256 and -1 each miss by one.
    /// </summary>
    [Theory]
    [InlineData(Source.Tree, "{\"Small\": 256}", "Cannot map the JSON number 256 onto Byte: out of range (at $.Small)")]
    [InlineData(Source.Text, "{\"Small\": -1}", "Cannot map the JSON number -1 onto Byte: out of range (at $.Small)")]
    [InlineData(Source.Tree, "{\"ReadOnly\": 2}", "Key \"ReadOnly\" is not a field or property of Sample")]
    [InlineData(Source.Text, "{\"Child\": {\"Child\": {\"Bad\": 1}}}", "Key \"Bad\" is not a field or property of Sample (at $.Child.Child)")]
    [InlineData(Source.Tree, "{\"Numbers\": [1, \"2\"]}", "Cannot map a JSON string onto Int32 (at $.Numbers[1])")]
    [InlineData(Source.Text, "{\"Scores\": {\"a\": true}}", "Cannot map a JSON boolean onto Int32 (at $.Scores.a)")]
    [InlineData(Source.Tree, "{\"Flag\": 1}", "Cannot map a JSON 32-bit integer onto Boolean (at $.Flag)")]
    [InlineData(Source.Text, "{\"Colour\": \"Red\"}", "Cannot map a JSON string onto Colour (at $.Colour)")]
    [InlineData(Source.Tree, "{\"Words\": {}}", "Cannot map a JSON object onto String[] (at $.Words)")]
    public void Member_failures_name_the_member(Source source, string json, string message)
    {
        var error = Assert.Throws<JsonValueException>(() => MapObject<Sample>(source, json));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(Source.Tree)]
    [InlineData(Source.Text)]
    public void Top_level_values_of_any_kind_map(Source source)
    {
        Assert.Equal(42, MapObject<int>(source, "42"));
        Assert.Equal("abc", MapObject<string>(source, "\"abc\""));
        Assert.Null(MapObject<string>(source, "null"));
        Assert.Null(MapObject<Sample>(source, "null"));
        Assert.Equal([1, 2, 3], MapObject<int[]>(source, "[1, 2, 3]")!);
        // Point is a struct, so Equal compares X and Y by value.
        Assert.Equal(new Point { X = 1, Y = 2 }, MapObject<Point>(source, "{\"X\": 1, \"Y\": 2}"));
        Assert.Equal(2, MapObject<IReadOnlyList<string>>(source, "[\"a\", \"b\"]")!.Count);
        Assert.True(MapObject<JsonValue>(source, "{\"a\": 1}")!.ContainsKey("a"));
        // A target of type object says nothing about the shape wanted, so the mapper hands back a
        // JsonValue.
        Assert.IsType<JsonValue>(MapObject<object>(source, "[1]"));
        // A struct cannot be null, so null throws here, while for string and Sample it gives a
        // null result.
        Assert.Throws<JsonValueException>(() => MapObject<Point>(source, "null"));
    }

    [Fact]
    public void Records_write_their_members_in_declaration_order_and_read_back()
    {
        var question = new SubjectInfo { Problem = "问题", Answer1 = "一", Answer2 = "二", Answer3 = "三", Answer4 = "四", Index = 2 };

        var json = JsonMapper.ToJson(question);

        Assert.Equal("{\"Problem\":\"问题\",\"Answer1\":\"一\",\"Answer2\":\"二\",\"Answer3\":\"三\",\"Answer4\":\"四\",\"Index\":2}", json);
        var back = JsonMapper.ToObject<SubjectInfo>(json)!;
        // Comparing the two texts covers all written members at once, without needing an equality
        // of SubjectInfo's own.
        Assert.Equal(JsonMapper.ToJson(back), json);
    }

    [Fact]
    public void A_full_sample_survives_write_and_read()
    {
        // Values that are easily lost: the smallest long, 0.1, a quote and a backslash, an empty
        // array that must not turn into null, and a null Note and zero Maybe that must not fall
        // back to their starting values.
        var sample = new Sample
        {
            Number = -5, Big = long.MinValue, Real = 0.1, Flag = true, Name = "n\"\\", Note = null, Maybe = 0,
            Colour = Colour.Red, Numbers = [int.MaxValue], Words = [], Scores = new() { ["z"] = 1 },
            Child = new Sample { Name = "c" }, Raw = JsonValue.Parse("[true]"), Money = 1.25m, Small = 7, Title = "标题",
        };

        var json = JsonMapper.ToJson(sample);

        // A value altered while reading shows up as a difference when the object is written again;
        // both the text route and the tree route are checked.
        Assert.Equal(json, JsonMapper.ToJson(JsonMapper.ToObject<Sample>(json)));
        Assert.Equal(json, JsonMapper.ToJson(JsonMapper.ToObject<Sample>(JsonValue.Parse(json))));
    }

    [Fact]
    public void The_games_records_map_through_the_compiled_context_and_other_types_by_reflection()
    {
        // Types outside the compiled context still map by reflection, as Sample does, so the
        // mapped results alone would not reveal a record type missing from GameJsonContext.
        // OriginatingResolver tells which of the two supplied the type's information.
        Assert.IsType<GameJsonContext>(JsonMapping.Options.GetTypeInfo(typeof(List<SubjectInfo>)).OriginatingResolver);
        Assert.IsType<GameJsonContext>(JsonMapping.Options.GetTypeInfo(typeof(WikiInfo)).OriginatingResolver);
        Assert.IsNotType<GameJsonContext>(JsonMapping.Options.GetTypeInfo(typeof(Sample)).OriginatingResolver);
    }

    [Fact]
    public void A_stray_null_in_a_record_is_refused_on_reading_but_still_written()
    {
        // The null! forces a null into a member declared non-nullable. Writing lets it pass and
        // reading refuses it, so this text cannot be read back.
        var json = JsonMapper.ToJson(new WikiInfo { Problem = null!, Answer = "a" });

        Assert.Equal("{\"Problem\":null,\"Answer\":\"a\"}", json);
        Assert.Equal(
            "Cannot map JSON null onto a non-nullable String (at $.Problem)",
            Assert.Throws<JsonValueException>(() => JsonMapper.ToObject<WikiInfo>(json)).Message);
    }

    [Fact]
    public void Written_numbers_keep_their_kind_and_members_keep_fields_first()
    {
        var json = JsonMapper.ToJson(new Sample { Real = 2, Numbers = [] });

        // The double 2 is written as 2.0 because a bare 2 would parse as an integer and lose its
        // kind.
        Assert.Contains("\"Real\":2.0,", json);
        // Title is the only settable property of Sample, so it comes last, after all the fields.
        Assert.EndsWith(",\"Title\":\"\"}", json);
        Assert.Equal(JsonKind.Double, JsonValue.Parse(json)!["Real"]!.Kind);
        // JSON has no form for NaN, so writing it throws.
        Assert.Throws<JsonValueException>(() => JsonMapper.ToJson(new Sample { Real = double.NaN }));
        Assert.Equal(
            "Cannot map a JSON string of 2 characters onto Char",
            Assert.Throws<JsonValueException>(() => JsonMapper.ToObject<char>("\"ab\"")).Message);
    }

    [Fact]
    public void Writing_a_cycle_fails_instead_of_overflowing_the_stack()
    {
        var node = new Node();
        // The node is its own Next, so following the links would never end. The failure must be an
        // exception, because a stack overflow cannot be caught and would end the test process.
        node.Next = node;

        Assert.Throws<JsonValueException>(() => JsonMapper.ToJson(node));
    }

    [Fact]
    public void Types_without_a_json_form_fail_clearly()
    {
        var error = Assert.Throws<JsonValueException>(() => JsonMapper.ToObject<WithTime>("{\"When\": \"2024-01-01\"}"));

        Assert.Contains("DateTime", error.Message);
        // When is left at its default here: the type of the member is enough to make writing fail,
        // whatever it holds.
        Assert.Throws<JsonValueException>(() => JsonMapper.ToJson(new WithTime()));
    }
}
