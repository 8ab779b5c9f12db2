/*
 * Checks how JsonUtil reads members out of a JsonValue: typed scalar reads, the key test, and the
 * two reads that hand back a JsonValue. The tests work on one parsed reply and on a log sink;
 * xUnit builds a new instance for each case, so the sink starts empty and Dispose detaches it. The
 * scalar tests go through Read, which turns a reader name into a call of the matching overload.
 * Several tests look at the log as well as the result, because a missing member and an unreadable
 * one both give false and differ only there.
 */
using Playroom.Platform.Json;
using Playroom.Util;
using Engine.Logging;

namespace Playroom.Tests.Util;

public sealed class JsonUtilTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// The values sit at the edges of the conversions: 3000000000 is above int.MaxValue
    /// (2147483647), 5.0 is whole but written as a real, and "5" and "true" are texts that look
    /// like other kinds. ScalarReads depends on these exact spellings.
    /// </summary>
    private const string Reply = """
        {"int": 5, "text5": "5", "long": 3000000000, "real": 2.5, "whole": 5.0, "flag": true, "textTrue": "true",
         "empty": "", "text": "abc", "none": null, "object": {"a": [1, "x"]}, "array": [1, 2]}
        """;

    private readonly LogCapture log = new();
    private readonly JsonValue data = JsonValue.Parse(Reply)!;

    public void Dispose() => log.Dispose();

    // Member, reader, expected value, expected result, whether the conversion message is logged.
    public static TheoryData<string, string, object?, bool, bool> ScalarReads => new()
    {
        { "int", "int", 5, true, false },
        { "int", "long", 5L, true, false },
        { "int", "double", 5.0, true, false },
        { "text5", "int", 0, false, true },
        { "missing", "int", 0, false, false },
        { "long", "int", 0, false, true },
        { "long", "long", 3000000000L, true, false },
        { "long", "double", 3e9, true, false },
        { "real", "long", 0L, false, true },
        { "whole", "int", 0, false, true },
        { "real", "double", 2.5, true, false },
        { "flag", "bool", true, true, false },
        { "textTrue", "bool", false, false, true },
        { "int", "bool", false, false, true },
        { "missing", "bool", false, false, false },
        { "text", "text", "abc", true, false },
        { "empty", "text", "", false, false },
        { "none", "text", null, false, true },
        { "int", "text", null, false, true },
        { "missing", "text", null, false, false },
        { "none", "int", 0, false, true },
        { "object", "double", 0.0, false, true },
    };

    /// <summary>
    /// A member that is there but does not fit the reader gives the default, false and one error
    /// line, while a missing member does the same without the line. For example "long" read as int
    /// gives 0 and one error, since 3000000000 does not fit. Empty text is a case of its own: it
    /// comes back as "", yet the result is false and nothing is logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScalarReads))]
    public void Scalar_reads_convert_or_fall_back_to_the_default(string key, string reader, object? expectedValue, bool expectedResult, bool logged)
    {
        var (result, value) = Read(data, key, reader);

        Assert.Equal(expectedResult, result);
        Assert.Equal(expectedValue, value);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(logged ? 1 : 0, errors.Count);
        if (logged)
        {
            // The conversion's own message, no prefix.
            Assert.StartsWith("Cannot read ", errors[0].Message);
        }
    }

    [Theory]
    [InlineData("int")]
    [InlineData("long")]
    [InlineData("double")]
    [InlineData("bool")]
    [InlineData("text")]
    public void Reads_from_no_object_give_the_default_quietly(string reader)
    {
        // The third source is a text equal to the key that is asked for, so a lookup that compared
        // the value itself with the key would be caught.
        foreach (var notAnObject in new[] { null, JsonValue.Parse("[1]"), new JsonValue("int"), new JsonValue(5) })
        {
            var (result, _) = Read(notAnObject, "int", reader);
            Assert.False(result);
        }

        // Checked after the loop, so one line logged for any of the four sources fails the test.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("int", true)]
    [InlineData("none", true)]
    [InlineData("missing", false)]
    [InlineData("Int", false)]
    public void Contains_key_counts_null_members_and_matches_exactly(string key, bool expected)
    {
        Assert.Equal(expected, JsonUtil.JsonDataContainsKey(data, key));
    }

    [Fact]
    public void Contains_key_is_false_on_arrays_and_null()
    {
        // The array holds the key as an element; only members of an object count as keys.
        Assert.False(JsonUtil.JsonDataContainsKey(JsonValue.Parse("[\"int\"]"), "int"));
        Assert.False(JsonUtil.JsonDataContainsKey(null, "int"));
        Assert.False(JsonUtil.JsonDataContainsKey(new JsonValue("int"), "int"));
    }

    /// <summary>
    /// The declared type of the out variable picks the overload here, so it has to be written as
    /// JsonValue and not var.
    /// </summary>
    [Fact]
    public void Json_value_read_wraps_the_member_text_in_a_string()
    {
        Assert.True(JsonUtil.TryGetValue(data, "object", out JsonValue? value));

        Assert.True(value!.IsString);
        // The text is written anew without the spaces of the reply: {"a": [1, "x"]} becomes
        // {"a":[1,"x"]}.
        Assert.Equal("{\"a\":[1,\"x\"]}", (string)value);
        Assert.NotSame(data["object"], value);
    }

    /// <summary>
    /// A text member keeps its JSON quotes, so abc comes back as five characters.
    /// </summary>
    [Theory]
    [InlineData("text", "\"abc\"")]
    [InlineData("int", "5")]
    [InlineData("array", "[1,2]")]
    [InlineData("flag", "true")]
    public void Json_value_read_of_other_members_gives_their_json_text(string key, string expectedText)
    {
        Assert.True(JsonUtil.TryGetValue(data, key, out JsonValue? value));

        Assert.Equal(expectedText, (string)value);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("missing")]
    public void Json_value_read_of_null_or_missing_is_null_and_false(string key)
    {
        Assert.False(JsonUtil.TryGetValue(data, key, out JsonValue? value));
        Assert.Null(value);
        Assert.False(JsonUtil.TryGetValue(null, key, out value));
        // Unlike the int and string reads of "none", this overload logs nothing for a null member.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// No wrapping takes place here, in contrast to the JsonValue overload of TryGetValue: the
    /// caller gets the very object held by the parsed tree.
    /// </summary>
    [Fact]
    public void Try_get_value_new_shares_the_member_itself()
    {
        Assert.True(JsonUtil.TryGetValueNew(data, "object", out var value));
        Assert.Same(data["object"], value);
        Assert.True(value!.IsObject);

        Assert.True(JsonUtil.TryGetValueNew(data, "text", out var text));
        Assert.Same(data["text"], text);
    }

    /// <summary>
    /// True only says that the member exists, so a caller must still test the value for null.
    /// </summary>
    [Fact]
    public void Try_get_value_new_of_null_member_is_null_and_true()
    {
        Assert.True(JsonUtil.TryGetValueNew(data, "none", out var value));
        Assert.Null(value);
    }

    [Fact]
    public void Try_get_value_new_of_missing_member_or_non_object_is_false()
    {
        Assert.False(JsonUtil.TryGetValueNew(data, "missing", out var value));
        Assert.Null(value);
        // The key "0" is not taken as an index into the array.
        Assert.False(JsonUtil.TryGetValueNew(JsonValue.Parse("[1]"), "0", out value));
        Assert.False(JsonUtil.TryGetValueNew(null, "int", out value));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The value is boxed with its own type, which is why the table writes 5L for the long reader
    /// and 5.0 for the double one. Names without a case of their own fall to the string reader, so
    /// a misspelt reader name would run as "text".
    /// </summary>
    private static (bool Result, object? Value) Read(JsonValue? source, string key, string reader)
    {
        switch (reader)
        {
            case "int":
                return (JsonUtil.TryGetValue(source, key, out int i), i);
            case "long":
                return (JsonUtil.TryGetValue(source, key, out long l), l);
            case "double":
                return (JsonUtil.TryGetValue(source, key, out double d), d);
            case "bool":
                return (JsonUtil.TryGetValue(source, key, out bool b), b);
            default:
                return (JsonUtil.TryGetValue(source, key, out string? s), s);
        }
    }
}
