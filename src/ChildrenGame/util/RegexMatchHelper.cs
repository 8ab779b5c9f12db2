using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Logging;

namespace Playroom.Util;

/// <summary>
/// Input checks for forms: parse-or-default readers, number tests for server values and pattern validators.
/// Every pattern is built once for the non-backtracking engine and matched under a time-out, so hostile text cannot hold the main thread;
/// a match that runs out of time counts as no match and is logged.
/// </summary>
public static class RegexMatchHelper
{
    /// <summary>Longest time one match may take before it is given up as no match.</summary>
    internal static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    internal const string TimeoutLogPrefix = "RegexMatchHelper time-out:";

    private const string HttpMessagePrefix = "HTTP request message:";

    private static readonly Regex OneLetter = Create("^[A-Za-z]$");
    private static readonly Regex LettersAndDigits6To16 = Create("^[A-Za-z0-9]{6,16}$");
    private static readonly Regex LetterThenWordChars = Create("^[a-zA-Z][a-zA-Z0-9_]+$");
    private static readonly Regex IdeographsLettersDigits = Create(@"^[\u4e00-\u9fa5a-zA-Z0-9]+$");
    private static readonly Regex SignedDecimal = Create(@"^[-]?\d+[.]?\d*$");
    private static readonly Regex DigitsOnly = Create("^[0-9]*$");
    private static readonly Regex DateForm = Create(@"^([0-9]{4})-([0-9]{1,2})-([0-9]{1,2})\z");
    private static readonly Regex Email = Create(@"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$");
    private static readonly Regex Phone = Create(@"\d{3,4}-\d{7,8}");
    private static readonly Regex IdentityCardNumber = Create(@"\d{15} |\d{18}");
    private static readonly Regex Fax = Create(@"86-\d{2,3}-\d{7,8}");
    private static readonly Regex FullWidthDate = Create(@"（\d{4}）-（\d{1,2}）-（\d{1,2}）");

    public static bool TryGet(string str, out string value)
    {
        value = str;
        return true;
    }

    public static bool TryGet(string str, out byte value) => TryParse(str, s => byte.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture), out value);

    /// <summary>Sets <paramref name="value"/> to whether the text is "0"; always true.</summary>
    public static bool TryGet(string str, out bool value)
    {
        value = str == "0";
        return true;
    }

    public static bool TryGet(string str, out short value) => TryParse(str, s => short.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture), out value);

    public static bool TryGet(string str, out int value) => TryParse(str, s => int.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture), out value);

    public static bool TryGet(string str, out long value) => TryParse(str, s => long.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture), out value);

    public static bool TryGet(string str, out double value) =>
        TryParse(str, s => Finite(double.Parse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture), double.IsFinite, "Double"), out value);

    public static bool TryGet(string str, out float value) =>
        TryParse(str, s => Finite(float.Parse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture), float.IsFinite, "Single"), out value);

    /// <summary>Whether the text parses as a 32-bit integer.</summary>
    public static bool IsNumber(string jd) => ParsesAsNumber(jd, static s =>
    {
        _ = int.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        return true;
    });

    /// <summary>Whether the JSON value holds a 32-bit integer; anything else is logged at information level.</summary>
    public static bool IsNumber(Playroom.Platform.Json.JsonValue? jd)
    {
        try
        {
            _ = (int)jd;
            return true;
        }
        catch (Exception e) when (e is Playroom.Platform.Json.JsonValueException or InvalidCastException or InvalidOperationException)
        {
            Log.Info(HttpMessagePrefix + e.Message);
            return false;
        }
    }

    /// <summary>Whether the text parses as a 64-bit integer.</summary>
    public static bool IsLongNumber(string jd) => ParsesAsNumber(jd, static s =>
    {
        _ = long.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture);
        return true;
    });

    /// <summary>Whether the text parses as a 64-bit integer greater than 0.</summary>
    public static bool IsLongNumberZheng(string jd) => ParsesAsNumber(jd, static s => long.Parse(s, NumberStyles.Integer, CultureInfo.CurrentCulture) > 0);

    /// <summary>Exactly one ASCII letter.</summary>
    public static bool isAndLetters(string str) => IsMatchSafely(OneLetter, str, nameof(isAndLetters));

    /// <summary>6 to 16 ASCII letters and digits.</summary>
    public static bool isNumAndLetters(string str) => IsMatchSafely(LettersAndDigits6To16, str, nameof(isNumAndLetters));

    /// <summary>6 to 18 bytes in UTF-8.</summary>
    public static bool isLeng(string str)
    {
        if (str == null)
        {
            return false;
        }

        var bytes = Encoding.UTF8.GetByteCount(str);
        return bytes is >= 6 and <= 18;
    }

    /// <summary>6 to 18 bytes: an ASCII letter, then ASCII letters, digits and underscores.</summary>
    public static bool isLettersAndNum(string str) => isLeng(str) && IsMatchSafely(LetterThenWordChars, str, nameof(isLettersAndNum));

    /// <summary>6 to 18 bytes of CJK ideographs (U+4E00 to U+9FA5), ASCII letters and digits.</summary>
    public static bool isNumAndLettersAndUn(string str) => isLeng(str) && IsMatchSafely(IdeographsLettersDigits, str, nameof(isNumAndLettersAndUn));

    /// <summary>An optional minus, digits, an optional point and more digits.</summary>
    public static bool GetNum(string str) => IsMatchSafely(SignedDecimal, str, nameof(GetNum));

    /// <summary>ASCII digits only; the empty text passes.</summary>
    public static bool validateNum(string strNum) => IsMatchSafely(DigitsOnly, strNum, nameof(validateNum));

    /// <summary>A real year-month-day date from 1600 on (month and day with one or two digits) that is not before "1753-01-01".</summary>
    public static bool IsValidDate(string Date)
    {
        if (Date == null)
        {
            return false;
        }

        Match match;
        try
        {
            match = DateForm.Match(Date);
        }
        catch (RegexMatchTimeoutException)
        {
            LogTimeout(nameof(IsValidDate), Date);
            return false;
        }

        if (!match.Success)
        {
            return false;
        }

        var year = int.Parse(match.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
        var month = int.Parse(match.Groups[2].ValueSpan, CultureInfo.InvariantCulture);
        var day = int.Parse(match.Groups[3].ValueSpan, CultureInfo.InvariantCulture);
        if (year < 1600 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
        {
            return false;
        }

        return string.Compare(Date, "1753-01-01", StringComparison.CurrentCulture) >= 0;
    }

    public static bool IsValidEmail(string strIn) => IsMatchSafely(Email, strIn, nameof(IsValidEmail));

    /// <summary>Contains an area code of 3 or 4 digits, a hyphen and 7 or 8 digits.</summary>
    public static bool validatePhone(string strPhone) => IsMatchSafely(Phone, strPhone, nameof(validatePhone));

    /// <summary>Contains 15 digits followed by one space, or 18 digits.</summary>
    public static bool Identitycard(string str) => IsMatchSafely(IdentityCardNumber, str, nameof(Identitycard));

    /// <summary>Contains "86-", 2 or 3 digits, a hyphen and 7 or 8 digits.</summary>
    public static bool validateFax(string strFax) => IsMatchSafely(Fax, strFax, nameof(validateFax));

    /// <summary>Contains a date written as （yyyy）-（m）-（d） with full-width parentheses.</summary>
    public static bool IsDateString(string str) => IsMatchSafely(FullWidthDate, str, nameof(IsDateString));

    /// <summary>
    /// Every pattern here allows the non-backtracking engine, which matches in time linear in the text (a backtracking
    /// "^[-]?\d+[.]?\d*$" is quadratic on a long run of digits that ends badly); the time-out stays as a guard.
    /// </summary>
    internal static Regex Create(string pattern) => new(pattern, RegexOptions.Compiled | RegexOptions.NonBacktracking, MatchTimeout);

    /// <summary>Matches under the regex's time-out; no text and a time-out are both no match.</summary>
    internal static bool IsMatchSafely(Regex regex, string? text, string validator)
    {
        if (text == null)
        {
            return false;
        }

        try
        {
            return regex.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            LogTimeout(validator, text);
            return false;
        }
    }

    // The text itself stays out of the log: it may be long, hostile or private.
    internal static void LogTimeout(string validator, string text) =>
        Log.Warning(TimeoutLogPrefix + validator + "_length:" + text.Length.ToString(CultureInfo.InvariantCulture));

    private static bool TryParse<T>(string str, Func<string, T> parse, out T value)
        where T : struct
    {
        try
        {
            value = parse(str);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Info(e.Message);
            value = default;
            return false;
        }
    }

    /// <summary>Runs a parse-based test; a parse failure is logged and counts as false.</summary>
    private static bool ParsesAsNumber(string jd, Func<string, bool> test)
    {
        try
        {
            return test(jd);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error(HttpMessagePrefix + e.Message);
            return false;
        }
    }

    // Infinity and NaN parse without error but are no number a form can hold.
    private static T Finite<T>(T parsed, Func<T, bool> isFinite, string typeName) =>
        isFinite(parsed) ? parsed : throw new OverflowException("Value was either too large or too small for a " + typeName + ".");
}
