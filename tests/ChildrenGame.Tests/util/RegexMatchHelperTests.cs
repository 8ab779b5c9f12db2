/*
 * Checks RegexMatchHelper: reading numbers from text, the text validators, and matching under a
 * time limit. Each test owns a GlobalState, whose captured log lines show what a failed read
 * reported, and disposes it at the end. The validator cases name a method as text and find it
 * through ByName. The tests near the end read the private Regex fields of RegexMatchHelper and
 * ChatHelper by reflection, check their options, and compare the linear engine with the
 * backtracking one over a table of texts.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Playroom.Util;
using Engine.Logging;

namespace Playroom.Tests.Util;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, so this class does not overlap with
/// others marked "Global".
/// </summary>
[Collection("Global")]
public sealed class RegexMatchHelperTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Attribute arguments must be constants, so the test data carries a method's name and this
    /// table turns it into a delegate. nameof follows a rename, but the plain strings in the data
    /// of Validators do not and must be changed with it.
    /// </summary>
    private static readonly Dictionary<string, Func<string, bool>> ByName = new()
    {
        [nameof(RegexMatchHelper.isAndLetters)] = RegexMatchHelper.isAndLetters,
        [nameof(RegexMatchHelper.isNumAndLetters)] = RegexMatchHelper.isNumAndLetters,
        [nameof(RegexMatchHelper.isLeng)] = RegexMatchHelper.isLeng,
        [nameof(RegexMatchHelper.isLettersAndNum)] = RegexMatchHelper.isLettersAndNum,
        [nameof(RegexMatchHelper.isNumAndLettersAndUn)] = RegexMatchHelper.isNumAndLettersAndUn,
        [nameof(RegexMatchHelper.GetNum)] = RegexMatchHelper.GetNum,
        [nameof(RegexMatchHelper.validateNum)] = RegexMatchHelper.validateNum,
        [nameof(RegexMatchHelper.IsValidDate)] = RegexMatchHelper.IsValidDate,
        [nameof(RegexMatchHelper.IsValidEmail)] = RegexMatchHelper.IsValidEmail,
        [nameof(RegexMatchHelper.validatePhone)] = RegexMatchHelper.validatePhone,
        [nameof(RegexMatchHelper.Identitycard)] = RegexMatchHelper.Identitycard,
        [nameof(RegexMatchHelper.validateFax)] = RegexMatchHelper.validateFax,
        [nameof(RegexMatchHelper.IsDateString)] = RegexMatchHelper.IsDateString,
    };

    private readonly GlobalState state = new();

    /// <summary>
    /// Feeds No_text_is_no_match, so a validator added to ByName is also tested with null without
    /// further edits.
    /// </summary>
    public static TheoryData<string> ValidatorNames => new(ByName.Keys);

    public void Dispose() => state.Dispose();

    /// <summary>
    /// Blanks around the number and a sign are accepted. A decimal point is not, even in "4.0", and
    /// 2147483648 is one above int.MaxValue. Failures leave 0 in the out value, so only the result
    /// tells them from a real zero.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", true, 42)]
    [InlineData("-7", true, -7)]
    [InlineData("+7", true, 7)]
    [InlineData("4x", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("4.0", false, 0)]
    public void TryGet_int(string? text, bool ok, int expected)
    {
        // The ! only quiets the compiler; null does reach the method in one of the cases.
        Assert.Equal(ok, RegexMatchHelper.TryGet(text!, out int value));
        Assert.Equal(expected, value);
        AssertFailureLogged(ok);
    }

    /// <summary>
    /// 256 and -1 are proper numbers but lie outside 0 to 255, and they fail just as a text without
    /// a number would.
    /// </summary>
    [Theory]
    [InlineData("255", true, 255)]
    [InlineData("256", false, 0)]
    [InlineData("-1", false, 0)]
    public void TryGet_byte(string text, bool ok, byte expected)
    {
        Assert.Equal(ok, RegexMatchHelper.TryGet(text, out byte value));
        Assert.Equal(expected, value);
        AssertFailureLogged(ok);
    }

    /// <summary>
    /// The range is -32768 to 32767, so the second case is the first value above it.
    /// </summary>
    [Theory]
    [InlineData("-32768", true, short.MinValue)]
    [InlineData("32768", false, 0)]
    public void TryGet_short(string text, bool ok, short expected)
    {
        Assert.Equal(ok, RegexMatchHelper.TryGet(text, out short value));
        Assert.Equal(expected, value);
        AssertFailureLogged(ok);
    }

    /// <summary>
    /// The second case is long.MaxValue plus one.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", true, long.MaxValue)]
    [InlineData("9223372036854775808", false, 0L)]
    public void TryGet_long(string text, bool ok, long expected)
    {
        Assert.Equal(ok, RegexMatchHelper.TryGet(text, out long value));
        Assert.Equal(expected, value);
        AssertFailureLogged(ok);
    }

    /// <summary>
    /// Blanks, exponents and group separators are accepted, so 1.5e3 gives 1500. The culture
    /// decides which sign groups and which one marks the decimals, and "1,234.5" needs one where
    /// the comma groups.
    /// </summary>
    [Theory]
    [InlineData(" -2.5 ", true, -2.5)]
    [InlineData("1.5e3", true, 1500.0)]
    [InlineData("1,234.5", true, 1234.5)]
    [InlineData("abc", false, 0.0)]
    [InlineData("1e400", false, 0.0)] // out of range, not infinity
    [InlineData("NaN", false, 0.0)]
    public void TryGet_double(string text, bool ok, double expected)
    {
        Assert.Equal(ok, RegexMatchHelper.TryGet(text, out double value));
        Assert.Equal(expected, value);
        AssertFailureLogged(ok);
    }

    /// <summary>
    /// 1e39 fits a double but not a float, whose maximum is about 3.4e38, so the range has to be
    /// judged for the narrower type.
    /// </summary>
    [Theory]
    [InlineData("3.25", true, 3.25f)]
    [InlineData("1e39", false, 0f)]
    [InlineData("x", false, 0f)]
    public void TryGet_float(string text, bool ok, float expected)
    {
        Assert.Equal(ok, RegexMatchHelper.TryGet(text, out float value));
        Assert.Equal(expected, value);
        AssertFailureLogged(ok);
    }

    [Fact]
    public void TryGet_floating_point_follows_the_current_culture()
    {
        // In German the point groups and the comma marks the decimals, so "1.234,5" is 1234.5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Assert.True(RegexMatchHelper.TryGet("1.234,5", out double value));
        Assert.Equal(1234.5, value);
    }

    /// <summary>
    /// The result says that the read worked, and the out value says whether the text is exactly
    /// "0". So "0" gives true and "1" gives false, the reverse of the usual reading, and " 0" is
    /// not trimmed.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(" 0", false)]
    public void TryGet_bool_is_whether_the_text_is_zero(string text, bool expected)
    {
        Assert.True(RegexMatchHelper.TryGet(text, out bool value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void TryGet_text_passes_the_text_through()
    {
        Assert.True(RegexMatchHelper.TryGet("abc", out string value));
        Assert.Equal("abc", value);
    }

    /// <summary>
    /// The JSON kind matters, not the look: "5" in quotes is a text and 5.0 is a real, so both are
    /// refused, as is 2147483648, one above the range.
    /// </summary>
    [Theory]
    [InlineData("5", true)]
    [InlineData("-2147483648", true)]
    [InlineData("2147483648", false)]
    [InlineData("5.0", false)]
    [InlineData("\"5\"", false)]
    [InlineData("null", false)]
    public void IsNumber_of_a_json_value_takes_only_32_bit_integers(string json, bool expected)
    {
        var value = Playroom.Platform.Json.JsonValue.Parse(json);
        Assert.Equal(expected, RegexMatchHelper.IsNumber(value));
        // This overload reports a refusal at Info level, whereas the one that takes a text reports
        // it as an error.
        Assert.Equal(expected ? 0 : 1, state.LogLines.Count(LogLevel.Info, "HTTP request message:"));
    }

    /// <summary>
    /// IsLongNumberZheng takes only numbers above zero, so 0 and -5 pass the first two tests and
    /// fail the third.
    /// </summary>
    [Theory]
    [InlineData("12", true, true, true)]
    [InlineData("-5", true, true, false)]
    [InlineData("0", true, true, false)]
    [InlineData("7", true, true, true)]
    [InlineData("9223372036854775807", false, true, true)]
    [InlineData("12.5", false, false, false)]
    [InlineData("x", false, false, false)]
    public void Number_tests(string text, bool isInt, bool isLong, bool isPositiveLong)
    {
        Assert.Equal(isInt, RegexMatchHelper.IsNumber(text));
        Assert.Equal(isLong, RegexMatchHelper.IsLongNumber(text));
        Assert.Equal(isPositiveLong, RegexMatchHelper.IsLongNumberZheng(text));

        // Text that is no long fails in both long tests and so logs twice. "x" gives 1 + 2 = 3
        // lines, and 9223372036854775807 gives 1, from the int test alone. A number that parses
        // but is not positive logs nothing, so "-5" gives 0.
        var parseFailures = (isInt ? 0 : 1) + (isLong ? 0 : 2);
        Assert.Equal(parseFailures, state.LogLines.Count(LogLevel.Error, "HTTP request message:"));
        Assert.All(state.LogLines.Lines, l => Assert.StartsWith("HTTP request message:", l.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// isLeng accepts a width of 6 to 18 in which a Chinese character counts as three: two of them
    /// make 6, six make 18, and seven make 21, which is too wide. The phone and date-string checks
    /// search within the text, so words around the match are allowed. validateNum takes the empty
    /// text but only the digits 0 to 9, while GetNum needs a digit and takes those of other scripts
    /// too.
    /// </summary>
    [Theory]
    [InlineData("isAndLetters", "a", true)]
    [InlineData("isAndLetters", "Z", true)]
    [InlineData("isAndLetters", "ab", false)]
    [InlineData("isAndLetters", "1", false)]
    [InlineData("isAndLetters", "é", false)]
    [InlineData("isAndLetters", "", false)]
    [InlineData("isNumAndLetters", "abc123", true)]
    [InlineData("isNumAndLetters", "abcde", false)]
    [InlineData("isNumAndLetters", "abcdefghij123456", true)]
    [InlineData("isNumAndLetters", "abcdefghij1234567", false)]
    [InlineData("isNumAndLetters", "abc_123", false)]
    [InlineData("isLeng", "abcde", false)]
    [InlineData("isLeng", "abcdef", true)]
    [InlineData("isLeng", "中文", true)]
    [InlineData("isLeng", "中文中文中文", true)]
    [InlineData("isLeng", "中文中文中文中", false)]
    [InlineData("isLeng", "abcdefghijklmnopqr", true)]
    [InlineData("isLeng", "abcdefghijklmnopqrs", false)]
    [InlineData("isLettersAndNum", "a12345", true)]
    [InlineData("isLettersAndNum", "ab_cd1", true)]
    [InlineData("isLettersAndNum", "1abcde", false)]
    [InlineData("isLettersAndNum", "abcde", false)]
    [InlineData("isLettersAndNum", "abcdefghijklmnopqrs", false)]
    [InlineData("isLettersAndNum", "ab cde", false)]
    [InlineData("isNumAndLettersAndUn", "中文ab", true)]
    [InlineData("isNumAndLettersAndUn", "中文", true)]
    [InlineData("isNumAndLettersAndUn", "龥龥", true)]
    [InlineData("isNumAndLettersAndUn", "\u9fa6\u9fa6", false)]
    [InlineData("isNumAndLettersAndUn", "中", false)]
    [InlineData("isNumAndLettersAndUn", "中文_ab", false)]
    [InlineData("isNumAndLettersAndUn", "abc12!", false)]
    [InlineData("GetNum", "12", true)]
    [InlineData("GetNum", "-12.5", true)]
    [InlineData("GetNum", "12.", true)]
    [InlineData("GetNum", "١٢", true)] // any Unicode decimal digit
    [InlineData("GetNum", "-", false)]
    [InlineData("GetNum", ".5", false)]
    [InlineData("GetNum", "+1", false)]
    [InlineData("GetNum", "1.2.3", false)]
    [InlineData("validateNum", "", true)]
    [InlineData("validateNum", "0123", true)]
    [InlineData("validateNum", "12a", false)]
    [InlineData("validateNum", "١٢", false)]
    [InlineData("IsValidEmail", "a.b-c@x.com", true)]
    [InlineData("IsValidEmail", "user@mail.example.cn", true)]
    [InlineData("IsValidEmail", "a@[192.168.0.1]", true)]
    [InlineData("IsValidEmail", "a@b", false)]
    [InlineData("IsValidEmail", "@x.com", false)]
    [InlineData("IsValidEmail", "a@x.c", false)]
    [InlineData("IsValidEmail", "a@x.abcde", false)]
    [InlineData("IsValidEmail", "a b@x.com", false)]
    [InlineData("validatePhone", "010-12345678", true)]
    [InlineData("validatePhone", "tel 0755-1234567 ext", true)]
    [InlineData("validatePhone", "01-1234567", false)]
    [InlineData("validatePhone", "010-123456", false)]
    [InlineData("Identitycard", "110101199003074512", true)]
    [InlineData("Identitycard", "ID:110101199003074512X", true)]
    [InlineData("Identitycard", "110101900307451 ", true)]
    [InlineData("Identitycard", "110101900307451", false)]
    [InlineData("Identitycard", "11010119900307451", false)]
    [InlineData("validateFax", "86-10-12345678", true)]
    [InlineData("validateFax", "+86-755-1234567", true)]
    [InlineData("validateFax", "86-1-1234567", false)]
    [InlineData("IsDateString", "（2024）-（1）-（15）", true)]
    [InlineData("IsDateString", "生日（2024）-（12）-（31）。", true)]
    [InlineData("IsDateString", "(2024)-(1)-(15)", false)]
    [InlineData("IsDateString", "（2024）－（1）－（15）", false)]
    public void Validators(string validator, string text, bool expected)
    {
        // A name that is not in ByName throws KeyNotFoundException, so a typing error in the data
        // cannot pass as a refusal.
        Assert.Equal(expected, ByName[validator](text));
    }

    /// <summary>
    /// Leading zeros are optional, but a third digit is not allowed. Century years are leap years
    /// only when 400 divides them, so 2000 and 2400 have a 29 February and 1900 and 2100 do not.
    /// The case with a line end matters because $ in a .NET pattern also matches before a final
    /// line feed.
    /// </summary>
    [Theory]
    [InlineData("2000-02-29", true)]
    [InlineData("2024-2-29", true)]
    [InlineData("2400-02-29", true)]
    [InlineData("2023-4-30", true)]
    [InlineData("2023-1-1", true)]
    [InlineData("1753-01-01", true)]
    [InlineData("9999-12-31", true)]
    [InlineData("1900-02-29", false)]
    [InlineData("2100-02-29", false)]
    [InlineData("2023-02-29", false)]
    [InlineData("2023-04-31", false)]
    [InlineData("2023-13-01", false)]
    [InlineData("2023-00-10", false)]
    [InlineData("2023-01-00", false)]
    [InlineData("2023-01-001", false)]
    [InlineData("1700-01-01", false)] // a valid form, but before 1753-01-01
    [InlineData("1752-12-31", false)]
    [InlineData("1599-01-01", false)]
    [InlineData("2023-01-01 ", false)]
    [InlineData("x2023-01-01", false)]
    [InlineData("2023-01-01\n", false)]
    [InlineData("２０２３-01-01", false)]
    public void Valid_dates(string text, bool expected)
    {
        Assert.Equal(expected, RegexMatchHelper.IsValidDate(text));
    }

    /// <summary>
    /// The empty name is the invariant culture. Cultures order and separate dates in their own
    /// ways, so both the reading and the lower limit have to be independent of them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("zh-CN")]
    [InlineData("de-DE")]
    public void Valid_dates_do_not_depend_on_the_culture(string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // The limit itself is valid, also without leading zeros.
        Assert.True(RegexMatchHelper.IsValidDate("1753-1-1"));
        Assert.False(RegexMatchHelper.IsValidDate("1700-01-01"));
    }

    [Theory]
    [MemberData(nameof(ValidatorNames))]
    public void No_text_is_no_match(string validator)
    {
        // Regex.IsMatch throws on null, so a validator has to deal with it before matching. Null
        // is not the same as empty: validateNum accepts "".
        Assert.False(ByName[validator](null!));
    }

    /// <summary>
    /// Collects the private and internal static Regex fields of both helpers. A public pattern, or
    /// one held in another type, is not found and so escapes the two tests that use this list.
    /// </summary>
    private static List<Regex> Patterns() => typeof(RegexMatchHelper).GetFields(BindingFlags.NonPublic | BindingFlags.Static)
        .Concat(typeof(ChatHelper).GetFields(BindingFlags.NonPublic | BindingFlags.Static))
        .Where(f => f.FieldType == typeof(Regex))
        .Select(f => (Regex)f.GetValue(null)!)
        .ToList();

    [Fact]
    public void Every_pattern_is_compiled_with_the_match_time_out()
    {
        var patterns = Patterns();

        // Assert.All passes on an empty list, so the count proves that reflection found the
        // fields. It has to change whenever either helper gains or loses a pattern.
        Assert.Equal(13, patterns.Count);
        Assert.All(patterns, r =>
        {
            Assert.True(r.Options.HasFlag(RegexOptions.Compiled), r.ToString());
            // This engine takes time in proportion to the text, but it refuses lookarounds and
            // backreferences when the Regex is built, so the patterns cannot use them.
            Assert.True(r.Options.HasFlag(RegexOptions.NonBacktracking), r.ToString());
            Assert.Equal(TimeSpan.FromMilliseconds(250), r.MatchTimeout);
        });
    }

    // Texts near each pattern's edges: accepted, just refused, line ends, other scripts, surrogates, runs to search.
    private static readonly string[] MatchTable =
    [
        "", "a", "Z", "ab", "é", "1", "abc123", "abcdefghij123456", "abcdefghij1234567", "abc_123", "ab_cd1", "1abcde",
        "ab cde", "中文ab", "龥龥", "\u9fa6\u9fa6", "中文_ab", "abc12!", "12", "-12.5", "12.", "١٢", "-", ".5", "+1", "1.2.3",
        "12\n", "12\n\n", "-\n", "0123", "2000-02-29", "2024-2-29", "2023-01-001", "2023-01-01\n", "2023-01-01 ", "x2023-01-01",
        "２０２３-01-01", "a.b-c@x.com", "user@mail.example.cn", "a@[192.168.0.1]", "a@[192.168.0.1", "a@b", "@x.com", "a@x.c",
        "a@x.abcde", "a b@x.com", "a@x.com\n", "a@b.c.d.e.123", "010-12345678", "tel 0755-1234567 ext", "01-1234567",
        "010-123456", "0755-123456789", "1-2-3 010-1234567 86-10-12345678", "110101199003074512", "ID:110101199003074512X",
        "110101900307451 ", "110101900307451", "11010119900307451", "1234567890123456789012345", "86-10-12345678",
        "+86-755-1234567", "86-1-1234567", "（2024）-（1）-（15）", "生日（2024）-（12）-（31）。", "(2024)-(1)-(15)",
        "（2024）－（1）－（15）", "😀a😀", "a\ud800b", "\udc00", new string('1', 300) + "x", new string('1', 200) + "." + new string('1', 200) + "x",
        string.Concat(Enumerable.Repeat("a.", 100)) + "!", "a@" + string.Concat(Enumerable.Repeat("a.", 100)) + "com",
        string.Concat(Enumerable.Repeat("1234-123456 ", 30)), string.Concat(Enumerable.Repeat("12345678901234567x", 20)),
    ];

    /// <summary>
    /// Changing the engine must not change an answer, so each pattern runs on each text in both
    /// engines. A pattern added to either helper joins by itself, but texts near its edges have to
    /// be added to MatchTable.
    /// </summary>
    [Fact]
    public void The_linear_engine_finds_what_the_backtracking_one_finds()
    {
        foreach (var fast in Patterns())
        {
            // Clears just the two engine flags and keeps the others, so that both sides read the
            // pattern alike. No time limit is passed on, so texts added to the table must not send
            // the backtracking engine into a runaway search.
            var backtracking = new Regex(fast.ToString(), fast.Options & ~(RegexOptions.NonBacktracking | RegexOptions.Compiled));
            foreach (var text in MatchTable)
            {
                var expected = backtracking.Match(text);
                var actual = fast.Match(text);
                // Names the pattern and the text in a failure, which the nested loops would
                // otherwise hide.
                var where = fast + " on \"" + text + "\"";
                Assert.True(expected.Success == actual.Success, where);
                // A failed match has index 0 and length 0 in both engines, so this also holds when
                // neither finds anything.
                Assert.True((expected.Index, expected.Length) == (actual.Index, actual.Length), where);
                Assert.Equal(expected.Groups.Cast<Group>().Select(g => g.Value), actual.Groups.Cast<Group>().Select(g => g.Value));
                // Match looks only at the first hit; Replace goes through all of them, so later
                // hits are compared too.
                Assert.Equal(backtracking.Replace(text, "#"), fast.Replace(text, "#"));
            }
        }
    }

    [Fact]
    public void A_match_that_runs_out_of_time_is_no_match_and_is_logged()
    {
        // The nested repeats let a run of 40 letters be split in 2^39 ways, and the final "!"
        // makes the engine try them before it can give up, far longer than 1 ms. The options stay
        // at None because the linear engine would finish in time and the test would prove nothing.
        var catastrophic = new Regex("^(a+)+$", RegexOptions.None, TimeSpan.FromMilliseconds(1));
        var hostile = new string('a', 40) + "!";

        Assert.False(RegexMatchHelper.IsMatchSafely(catastrophic, hostile, "Probe"));
        var line = Assert.Single(state.LogLines.Lines);
        // 41 is the 40 letters plus the "!". The line carries the caller's label and the length of
        // the text, not the text itself.
        Assert.Equal((LogLevel.Warning, "RegexMatchHelper time-out:Probe_length:41"), line);
    }

    /// <summary>
    /// A failed TryGet leaves exactly one Info line, a successful one leaves none, and lines of
    /// other levels are not allowed. The log adds up over a test, so this fits only after a single
    /// TryGet call.
    /// </summary>
    private void AssertFailureLogged(bool ok)
    {
        Assert.Equal(ok ? 0 : 1, state.LogLines.Lines.Count(l => l.Level == LogLevel.Info));
        Assert.DoesNotContain(state.LogLines.Lines, l => l.Level != LogLevel.Info);
    }
}
