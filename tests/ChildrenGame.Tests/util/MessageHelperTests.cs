/*
 * Checks the text form that MessageHelper gives a value and how it reads it back. A coded text is
 * a two-digit type code followed by the payload; lists, records and texts that are JSON themselves
 * travel as bare JSON. The first tests pin EnJson and DeJson apart, and the round trips then join
 * them. The tests in between keep three outcomes apart: a payload that does not parse gives zero,
 * a text without a usable code gives the default, and a code of another kind than requested
 * throws.
 */
using System.Globalization;
using Playroom.Games.Content;
using Playroom.Util;

namespace Playroom.Tests.Util;

public class MessageHelperTests : OwnProcessTest
{
    public enum Mood
    {
        Sad = -1,
        Calm = 0,
        Happy = 7,
    }

    /// <summary>
    /// Read "0442" as code 04 for int and payload 42. The text "0442" itself becomes "000442", so
    /// it cannot be mistaken for the number. A text that parses as JSON keeps its exact spacing and
    /// gets no code, while "{broken" does not parse and is coded as plain text.
    /// </summary>
    public static TheoryData<object?, string?> Encodings => new()
    {
        { null, null },
        { "abc", "00abc" },
        { "", "00" },
        { "0442", "000442" },
        { "[1, 2]", "[1, 2]" },
        { " {\"a\": 1} ", " {\"a\": 1} " },
        { "{broken", "00{broken" },
        { Mood.Happy, "017" },
        { Mood.Sad, "01-1" },
        { (sbyte)-8, "02-8" },
        { (short)300, "03300" },
        { 42, "0442" },
        { -42, "04-42" },
        { 5_000_000_000L, "055000000000" },
        { (byte)200, "06200" },
        { (ushort)65535, "0765535" },
        { 4_000_000_000U, "084000000000" },
        { ulong.MaxValue, "0918446744073709551615" },
        { 1.5F, "101.5" },
        { 0.1, "110.1" },
        { 1e20, "111E+20" },
        { 1.50M, "121.50" },
        { true, "13True" },
        { false, "13False" },
        { 'x', "14x" },
        { new List<int> { 1, 2 }, "[1,2]" },
        { new SubjectInfo { Problem = "问", Index = 2 }, "{\"Problem\":\"问\",\"Answer1\":\"\",\"Answer2\":\"\",\"Answer3\":\"\",\"Answer4\":\"\",\"Index\":2}" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_encode_with_their_type_code(object? value, string? expected)
    {
        Assert.Equal(expected, MessageHelper.EnJson(value));
    }

    [Fact]
    public void Decoding_reads_the_code_and_its_payload()
    {
        Assert.Equal(42, MessageHelper.DeJson<int>("0442"));
        Assert.Equal("abc", MessageHelper.DeJson<string>("00abc"));
        Assert.Equal(5_000_000_000L, MessageHelper.DeJson<long>("055000000000"));
        // EnJson writes True with a capital, so reading the lower-case form shows that case does
        // not matter.
        Assert.True(MessageHelper.DeJson<bool>("13true"));
        Assert.Equal('x', MessageHelper.DeJson<char>("14x"));
        Assert.Equal(Mood.Happy, MessageHelper.DeJson<Mood>("017"));
        // The enum code carries the underlying number, so "017" can be read as Mood.Happy or as
        // the int 7.
        Assert.Equal(7, MessageHelper.DeJson<int>("017"));
        // With object as the requested type the code alone decides, and the result is a boxed int.
        Assert.Equal(42, MessageHelper.DeJson<object>("0442"));
        Assert.Equal(42, MessageHelper.DeJson<int?>("0442"));
    }

    /// <summary>
    /// The code is valid in each case, and only the payload fails: letters, nothing, a blank, and
    /// 99999999999, which is above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("04abc")]
    [InlineData("04")]
    [InlineData("04 ")]
    [InlineData("0499999999999")]
    public void A_payload_that_does_not_parse_reads_as_zero(string text)
    {
        Assert.Equal(0, MessageHelper.DeJson<int>(text));
    }

    [Fact]
    public void Other_unparsable_payloads_read_as_their_zero()
    {
        Assert.False(MessageHelper.DeJson<bool>("13yes"));
        Assert.Equal('\0', MessageHelper.DeJson<char>("14xy"));
        Assert.Equal(0.0, MessageHelper.DeJson<double>("11x"));
        Assert.Equal(0M, MessageHelper.DeJson<decimal>("12"));
    }

    /// <summary>
    /// None of these has both two leading digits and a payload. "04" is the edge: as string it
    /// gives null, whereas "0442" throws because there is a payload to decode.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("4")]
    [InlineData("ab")]
    [InlineData("04")]
    [InlineData("xy123")]
    public void Short_or_uncoded_texts_give_the_default(string? text)
    {
        Assert.Equal(0, MessageHelper.DeJson<int>(text));
        Assert.Null(MessageHelper.DeJson<string>(text));
    }

    [Theory]
    [InlineData("0442")]
    [InlineData("13True")]
    [InlineData("05123")]
    public void A_code_of_another_kind_than_requested_is_a_type_mismatch(string text)
    {
        Assert.Throws<InvalidCastException>(() => MessageHelper.DeJson<string>(text));
    }

    [Fact]
    public void Other_type_mismatches_reach_the_caller()
    {
        // Numbers are not widened: 42 would fit a long, but code 04 yields an int and the cast
        // needs the exact type.
        Assert.Throws<InvalidCastException>(() => MessageHelper.DeJson<long>("0442"));
        Assert.Throws<InvalidCastException>(() => MessageHelper.DeJson<int>("00abc"));
        Assert.Throws<InvalidCastException>(() => MessageHelper.DeJson<bool>("14x"));
        // "[1]" has no code and goes through the JSON reader, so the mismatch shows up as that
        // reader's own exception.
        Assert.Throws<Playroom.Platform.Json.JsonValueException>(() => MessageHelper.DeJson<int>("[1]"));
    }

    [Fact]
    public void Json_text_read_as_text_comes_back_unchanged()
    {
        Assert.Equal("[1, 2]", MessageHelper.DeJson<string>("[1, 2]"));
        // Code 00 with no payload is the empty text, not null.
        Assert.Equal("", MessageHelper.DeJson<string>("00"));
    }

    /// <summary>
    /// A number whose first two digits are no known code is read whole: "991234" gives 991234 and
    /// not 1234, and "15.5" gives 15.5, as 14 is the highest code in Encodings. Text that is not
    /// JSON either gives the default.
    /// </summary>
    [Fact]
    public void Codes_outside_the_table_read_the_whole_text_as_json()
    {
        Assert.Equal(991234, MessageHelper.DeJson<int>("991234"));
        Assert.Equal(-12, MessageHelper.DeJson<int>("-12"));
        Assert.Equal(15.5, MessageHelper.DeJson<double>("15.5"));
        Assert.Equal(0, MessageHelper.DeJson<int>("99 not json"));
    }

    /// <summary>
    /// Holds texts that look like codes or JSON, the limits of the number types, and a decimal of
    /// 27 digits that would lose its tail on a way through double.
    /// </summary>
    public static TheoryData<object> RoundTrips => new()
    {
        "abc",
        "",
        "0442",
        "13True",
        "[1, 2]",
        "{}",
        "床前明月光",
        Mood.Sad,
        Mood.Calm,
        sbyte.MinValue,
        short.MaxValue,
        int.MinValue,
        int.MaxValue,
        long.MinValue,
        byte.MaxValue,
        ushort.MaxValue,
        uint.MaxValue,
        ulong.MaxValue,
        float.MaxValue,
        -0.1F,
        double.MaxValue,
        double.Epsilon,
        -0.0,
        double.NaN,
        double.NegativeInfinity,
        1.23456789012345678901234567M,
        -1.50M,
        true,
        false,
        'x',
        '床',
        '"',
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Every_coded_value_reads_back_as_written(object value)
    {
        var text = MessageHelper.EnJson(value);

        // The type argument is known only at run time, hence the reflection. GetMethod by name
        // alone throws if DeJson gets a public overload, and an exception from DeJson itself
        // arrives wrapped in a TargetInvocationException.
        var back = typeof(MessageHelper).GetMethod(nameof(MessageHelper.DeJson))!.MakeGenericMethod(value.GetType()).Invoke(null, [text]);

        Assert.Equal(value, back);
        Assert.Equal(value.GetType(), back!.GetType());
    }

    [Fact]
    public void Records_and_lists_read_back_through_json()
    {
        var questions = new List<SubjectInfo>
        {
            new() { Problem = "问一", Answer1 = "甲", Index = 1 },
            new() { Problem = "问二", Answer4 = "丁", Index = 4 },
        };

        var back = MessageHelper.DeJson<List<SubjectInfo>>(MessageHelper.EnJson(questions))!;
        Assert.Equal(2, back.Count);
        Assert.Equal("甲", back[0].Answer1);
        Assert.Equal(4, back[1].Index);

        // An empty list must come back as an empty list and not as null.
        Assert.Empty(MessageHelper.DeJson<List<int>>(MessageHelper.EnJson(new List<int>()))!);
        Assert.Equal(3, MessageHelper.DeJson<int[]>(MessageHelper.EnJson(new[] { 1, 2, 3 }))!.Length);
    }

    [Fact]
    public void The_text_does_not_depend_on_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as 1,5, so a conversion that used the current culture would put a
            // comma into the payload or misread the point.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");

            Assert.Equal("111.5", MessageHelper.EnJson(1.5));
            Assert.Equal("12-2.25", MessageHelper.EnJson(-2.25M));
            Assert.Equal(1.5, MessageHelper.DeJson<double>("111.5"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
