/*
 * Exercises JsonValue from both ends: text read by Parse and IsWellFormed, and trees built with
 * CreateObject and CreateArray and written by ToJson. The tests share no state, so each one parses
 * or builds its own tree. JSON null is a plain C# null throughout, which is why so many results
 * carry a null-forgiving mark. Bad text, wrong conversions and wrong containers must fail with
 * JsonValueException, while a missing key gives KeyNotFoundException and a bad array index
 * ArgumentOutOfRangeException.
 */
using Playroom.Platform.Json;

namespace Playroom.Tests.Platform.Json;

public class JsonValueTests : OwnProcessTest
{
    /// <summary>
    /// The kind follows from both spelling and range. Digits alone give Int up to 2147483647, then
    /// Long up to 9223372036854775807, then Double, with matching limits on the negative side. A
    /// decimal point or an exponent gives Double even when the number is whole, so 5.0 and 1e2 are
    /// not Int, and -0 is Int while -0.0 is Double.
    /// </summary>
    [Theory]
    [InlineData("0", JsonKind.Int)]
    [InlineData("-0", JsonKind.Int)]
    [InlineData("2147483647", JsonKind.Int)]
    [InlineData("-2147483648", JsonKind.Int)]
    [InlineData("2147483648", JsonKind.Long)]
    [InlineData("-2147483649", JsonKind.Long)]
    [InlineData("9223372036854775807", JsonKind.Long)]
    [InlineData("-9223372036854775808", JsonKind.Long)]
    [InlineData("9223372036854775808", JsonKind.Double)]
    [InlineData("5.0", JsonKind.Double)]
    [InlineData("1e2", JsonKind.Double)]
    [InlineData("1E+2", JsonKind.Double)]
    [InlineData("-0.0", JsonKind.Double)]
    [InlineData("0.1", JsonKind.Double)]
    public void Number_literals_get_the_narrowest_kind(string literal, JsonKind expected)
    {
        // The literal is read as an array element, so this covers nested numbers; scalars at the
        // top level have their own test.
        var value = JsonValue.Parse("[" + literal + "]")![0]!;

        Assert.Equal(expected, value.Kind);
    }

    // Each conversion accepts only the kinds in its row; everything else fails with a message.
    public static TheoryData<string, string, object?> Conversions => new()
    {
        { "5", "int", 5 },
        { "5", "long", 5L },
        { "5", "double", 5.0 },
        { "5", "bool", null },
        { "5", "text", null },
        { "3000000000", "int", null },
        { "3000000000", "long", 3000000000L },
        { "3000000000", "double", 3e9 },
        { "2.5", "int", null },
        { "2.5", "long", null },
        { "2.5", "double", 2.5 },
        { "5.0", "int", null },
        { "true", "bool", true },
        { "true", "int", null },
        { "true", "text", null },
        { "\"5\"", "int", null },
        { "\"5\"", "double", null },
        { "\"true\"", "bool", null },
        { "\"abc\"", "text", "abc" },
        { "[]", "text", null },
        { "{}", "long", null },
    };

    /// <summary>
    /// A null in the expected column means that the conversion must throw. Widening is allowed, so
    /// 5 reads as int, long or double, but nothing is narrowed or rounded: 3000000000 fails as int,
    /// and so does 5.0, because its kind is Double although its value is whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Conversions_accept_only_their_kinds(string literal, string target, object? expected)
    {
        var value = JsonValue.Parse("[" + literal + "]")![0];
        // The cast is wrapped in a delegate so that it runs inside Assert.Throws rather than here.
        // Any target not named in the first four arms, which in the table is only "text", converts
        // to string.
        Func<object> convert = target switch
        {
            "int" => () => (int)value,
            "long" => () => (long)value,
            "double" => () => (double)value,
            "bool" => () => (bool)value,
            _ => () => (string)value,
        };

        if (expected is null)
        {
            // Only the start of the message is compared, because the rest depends on the kind and
            // the target. A null value has different wording, which Null_converts_to_nothing
            // checks.
            var error = Assert.Throws<JsonValueException>(convert);
            Assert.StartsWith("Cannot read a JSON ", error.Message);
        }
        else
        {
            Assert.Equal(expected, convert());
        }
    }

    [Fact]
    public void Null_converts_to_nothing()
    {
        // The conversion operators receive the null reference themselves, so they have to turn it
        // into a JsonValueException; string is no exception and does not quietly become null.
        JsonValue? absent = null;

        var error = Assert.Throws<JsonValueException>(() => (int)absent);
        Assert.Equal("Cannot read JSON null as a 32-bit integer", error.Message);
        Assert.Throws<JsonValueException>(() => (string)absent);
    }

    /// <summary>
    /// IsWellFormed answers false for null, empty and blank text instead of throwing, and it wants
    /// an object or array at the root, so a bare 5 fails here although Parse accepts it. A leading
    /// byte order mark is allowed, but the ideographic space U+3000 is not JSON white space.
    /// Comments, trailing commas, leading zeros and a raw tab inside a string are refused too.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("[]", true)]
    [InlineData(" \r\n\t[1, {\"a\": [true, null]}] \n", true)]
    [InlineData("\uFEFF{\"a\": 1}", true)]
    [InlineData("[1e400]", true)]
    [InlineData("5", false)]
    [InlineData("\"text\"", false)]
    [InlineData("null", false)]
    [InlineData("true", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("[1,]", false)]
    [InlineData("{a: 1}", false)]
    [InlineData("{'a': 1}", false)]
    [InlineData("[1] x", false)]
    [InlineData("[1][2]", false)]
    [InlineData("[", false)]
    [InlineData("{\"a\": 1}}", false)]
    [InlineData("// note\n[]", false)]
    [InlineData("[01]", false)]
    [InlineData("[\"a\tb\"]", false)]
    [InlineData("\u3000[]", false)]
    public void Well_formed_means_an_object_or_array_without_syntax_errors(string? text, bool expected)
    {
        Assert.Equal(expected, JsonValue.IsWellFormed(text));
    }

    /// <summary>
    /// Some of these texts follow the JSON grammar but have no usable value: a lone surrogate
    /// escape is not a character, and 1e400 is beyond the range of a double. IsWellFormed accepts
    /// [1e400], so a true answer from it does not promise that Parse succeeds.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("[1] [2]")]
    [InlineData("[\"\\ud800\"]")]
    [InlineData("[1e400]")]
    [InlineData("[-1e400]")]
    public void Parse_rejects_bad_text_with_a_syntax_error(string text)
    {
        var error = Assert.Throws<JsonValueException>(() => JsonValue.Parse(text));

        Assert.True(error.IsSyntaxError);
        Assert.False(string.IsNullOrEmpty(error.Message));
    }

    [Fact]
    public void Syntax_error_message_tells_where()
    {
        var error = Assert.Throws<JsonValueException>(() => JsonValue.Parse("[1,\n 2,\n x]"));

        // The stray x is on the third line of the text, and the reported line number counts from
        // zero, hence 2.
        Assert.Contains("LineNumber: 2", error.Message);
    }

    [Fact]
    public void Nesting_is_allowed_to_a_reasonable_depth()
    {
        // The depth limit is pinned only loosely: 200 nested arrays must parse and 300 must not,
        // so it can move between those two without breaking this test.
        var deep = new string('[', 200) + new string(']', 200);
        var tooDeep = new string('[', 300) + new string(']', 300);

        Assert.NotNull(JsonValue.Parse(deep));
        Assert.Throws<JsonValueException>(() => JsonValue.Parse(tooDeep));
    }

    [Fact]
    public void Top_level_scalars_and_null_parse()
    {
        // Parse returns a null reference for the JSON text null, so a null result is a valid
        // outcome; bad text throws instead.
        Assert.Null(JsonValue.Parse(" null "));
        Assert.Equal("abc", (string)JsonValue.Parse("\"abc\""));
        Assert.Equal(7, (int)JsonValue.Parse("7"));
    }

    [Fact]
    public void A_null_member_is_present_with_a_null_value()
    {
        // A null from the indexer means that the member exists and holds JSON null. An absent key
        // throws, so the two cases cannot be confused; ContainsKey and TryGetMember tell them
        // apart without an exception.
        var value = JsonValue.Parse("{\"a\": null, \"b\": 1}")!;

        Assert.True(value.ContainsKey("a"));
        Assert.Null(value["a"]);
        Assert.True(value.TryGetMember("a", out var member));
        Assert.Null(member);
        Assert.False(value.ContainsKey("c"));
        Assert.Throws<KeyNotFoundException>(() => value["c"]);
    }

    [Fact]
    public void Objects_keep_document_order_and_match_keys_exactly()
    {
        // The keys are neither sorted nor folded by case: "b" and "B" are two members, and asking
        // for "C" does not find "c".
        var value = JsonValue.Parse("{\"b\": 1, \"a\": 2, \"B\": 3, \"c\": {}}")!;

        Assert.Equal(["b", "a", "B", "c"], value.Keys);
        Assert.Equal(4, value.Count);
        Assert.Equal(3, (int)value["B"]);
        Assert.False(value.ContainsKey("C"));
        Assert.True(value["c"]!.IsObject);
    }

    [Fact]
    public void A_repeated_key_keeps_the_last_value_in_the_first_place()
    {
        // The second "a" overwrites the value 1 with 3 but takes over the old position, so the
        // order stays a, b and not b, a.
        var value = JsonValue.Parse("{\"a\": 1, \"b\": 2, \"a\": 3}")!;

        Assert.Equal(["a", "b"], value.Keys);
        Assert.Equal(3, (int)value["a"]);
    }

    [Fact]
    public void A_key_repeated_in_escaped_form_is_still_the_same_key()
    {
        // The doubled backslash makes the parser see the six characters of the escape. Keys must
        // therefore be compared after unescaping: the first pair both spell a and the second pair
        // both spell 中, so the later values 2 and 4 win.
        var value = JsonValue.Parse("{\"a\": 1, \"\\u0061\": 2, \"\\u4e2d\": 3, \"中\": 4}")!;

        Assert.Equal(["a", "中"], value.Keys);
        Assert.Equal(2, (int)value["a"]);
        Assert.Equal(4, (int)value["中"]);
    }

    [Fact]
    public void Repeats_are_found_among_many_keys()
    {
        // The text holds 200 members, k0 to k99 with i and then the same keys with -i. Only the
        // second value may remain, so k7 reads -7, and the count falls to 100.
        var members = Enumerable.Range(0, 100).Select(i => $"\"k{i}\": {i}").Concat(Enumerable.Range(0, 100).Select(i => $"\"k{i}\": {-i}"));
        var value = JsonValue.Parse("{" + string.Join(", ", members) + "}")!;

        Assert.Equal(100, value.Count);
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal(-i, (int)value["k" + i]));
    }

    [Fact]
    public void Large_objects_find_every_member()
    {
        var members = Enumerable.Range(0, 40).Select(i => $"\"k{i}\": {i}");
        var value = JsonValue.Parse("{" + string.Join(", ", members) + "}")!;

        for (var i = 0; i < 40; i++)
        {
            Assert.Equal(i, (int)value["k" + i]);
        }

        // Assigning to a new key appends a member, taking the count from 40 to 41, while assigning
        // to an existing key replaces its value, even with one of another kind, and leaves the
        // count alone. Lookup must notice both changes after parsing.
        value["k40"] = 40;
        value["k3"] = "three";
        Assert.Equal(41, value.Count);
        Assert.Equal(40, (int)value["k40"]);
        Assert.Equal("three", (string)value["k3"]);
    }

    [Fact]
    public void Arrays_index_count_and_enumerate()
    {
        var value = JsonValue.Parse("[1, \"two\", null, [3]]")!;

        // A null element takes up a place like any other, so the count is 4 and valid indexes run
        // from 0 to 3. A negative index is an error and does not count from the end.
        Assert.True(value.IsArray);
        Assert.Equal(4, value.Count);
        Assert.Equal("two", (string)value[1]);
        Assert.Null(value[2]);
        Assert.Equal(3, (int)value[3]![0]);
        Assert.Equal(4, value.Elements.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => value[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => value[-1]);
    }

    [Fact]
    public void The_tree_hands_out_the_same_member_instance_each_time()
    {
        var value = JsonValue.Parse("{\"s\": \"text\", \"a\": [\"x\"]}")!;

        // Callers change nested containers through the indexer, as in value["list"]!.Add(...). If
        // each access made a new object, such a change would be lost.
        Assert.Same(value["s"], value["s"]);
        Assert.Same(value["a"]![0], value["a"]!.Elements[0]);
    }

    [Fact]
    public void Using_a_value_as_the_wrong_container_fails_clearly()
    {
        var array = JsonValue.Parse("[1]")!;
        var number = array[0]!;

        // Indexers, Count and Keys throw on a value of the wrong kind, but the questions
        // ContainsKey and TryGetMember simply answer no.
        Assert.Throws<JsonValueException>(() => array["a"]);
        Assert.Throws<JsonValueException>(() => number[0]);
        Assert.Throws<JsonValueException>(() => number.Count);
        Assert.Throws<JsonValueException>(() => array.Keys);
        Assert.False(array.ContainsKey("a"));
        Assert.False(number.TryGetMember("a", out _));
    }

    // Strings are cut from the original text; the positions must survive every kind of character before them.
    [Theory]
    [InlineData("plain")]
    [InlineData("床前明月光")]
    [InlineData("emoji 😀 and 𠀀 after")]
    [InlineData("quote \" backslash \\ slash / tab \t newline \n")]
    [InlineData("\u0001 control")]
    [InlineData("")]
    public void Strings_survive_a_round_trip_among_other_strings(string text)
    {
        var value = JsonValue.CreateObject();
        // This member comes before the tested text to upset positions: 😀 is two chars but four
        // UTF-8 bytes, 前 is one char but three bytes, and each quote gains a backslash when
        // written. An offset counted in the wrong unit would cut the later strings in the wrong
        // place.
        value["前"] = "😀 first \"escaped\" 前";
        value["key \"quoted\""] = text;
        value["after"] = "后面的字";
        value["list"] = JsonValue.CreateArray();
        value["list"]!.Add(text);
        value["list"]!.Add("尾");

        var parsed = JsonValue.Parse(value.ToJson())!;

        Assert.Equal("😀 first \"escaped\" 前", (string)parsed["前"]);
        Assert.Equal(text, (string)parsed["key \"quoted\""]);
        Assert.Equal("后面的字", (string)parsed["after"]);
        Assert.Equal(text, (string)parsed["list"]![0]);
        Assert.Equal("尾", (string)parsed["list"]![1]);
    }

    [Fact]
    public void Text_after_a_byte_order_mark_is_read_from_the_right_place()
    {
        // The mark is one char ahead of the JSON. If it were skipped without being counted, each
        // string would be cut one char off.
        var value = JsonValue.Parse("\uFEFF[\"床\", \"前\"]")!;

        Assert.Equal("床", (string)value[0]);
        Assert.Equal("前", (string)value[1]);
    }

    [Fact]
    public void Writer_is_compact_keeps_chinese_and_keeps_number_kinds()
    {
        // The text must come back unchanged, so it is already in the writer's own form: no spaces,
        // Chinese unescaped, and an exponent written as 1E-07. The .0 in 5.0 matters, since a bare
        // 5 would be read back as Int.
        var text = "{\"Problem\":\"床前明月光\",\"n\":5,\"big\":3000000000,\"real\":5.0,\"tiny\":1E-07,\"ok\":true,\"none\":null,\"list\":[1,\"a\"]}";
        var value = JsonValue.Parse(text)!;

        var written = value.ToJson();
        Assert.Equal(text, written);

        var again = JsonValue.Parse(written)!;
        Assert.Equal(JsonKind.Int, again["n"]!.Kind);
        Assert.Equal(JsonKind.Long, again["big"]!.Kind);
        Assert.Equal(JsonKind.Double, again["real"]!.Kind);
    }

    [Fact]
    public void Built_values_write_as_json()
    {
        var value = JsonValue.CreateObject();
        value["a"] = 1;
        value["b"] = JsonValue.CreateArray();
        value["b"]!.Add(2.5);
        value["b"]!.Add(null);
        value["b"]!.Add(false);
        value["c"] = 7L;

        Assert.Equal("{\"a\":1,\"b\":[2.5,null,false],\"c\":7}", value.ToJson());
        // A built number keeps the kind of its C# type, so 7L is Long although it would fit an
        // int. The text shows only 7, which Parse would read as Int, so this distinction does not
        // survive writing.
        Assert.Equal(JsonKind.Long, value["c"]!.Kind);
        // A null reference has no instance to call, so writing JSON null needs the static
        // overload.
        Assert.Equal("null", JsonValue.ToJson(null));
        Assert.Equal("\"x\\\"y\"", new JsonValue("x\"y").ToJson());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Non_finite_numbers_have_no_json(double number)
    {
        // JSON has no literal for these numbers, and the constructor refuses them, so the error
        // appears where the value is made and not later in ToJson.
        Assert.Throws<ArgumentOutOfRangeException>(() => new JsonValue(number));
    }
}
