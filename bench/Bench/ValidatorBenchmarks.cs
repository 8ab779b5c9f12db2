/*
 * Times the text validators and the emoji filter on long inputs that nearly match. Setup builds
 * each text once through Hostile and sends the log to memory, so neither building nor console
 * output is part of the timings. Each benchmark then makes one call on a ready text and returns
 * the result, which keeps the call from being optimised away. Cleanup reads the time-out warnings
 * gathered in that log, so it relies on setup having installed the sink first.
 */
using BenchmarkDotNet.Attributes;
using Playroom.Util;
using Engine.Logging;

namespace Bench;

/// <summary>
/// Each validator on a 10,000-character text built to be almost accepted by its pattern, the inputs that make a
/// backtracking matcher work hardest. Every call must come back well inside the 250 ms match time-out.
/// </summary>
[MemoryDiagnoser]
public class ValidatorBenchmarks
{
    private const int Length = 10_000;

    private readonly MemoryLogSink log = new();

    private string letters = string.Empty;
    private string letterRunWithBang = string.Empty;
    private string ideographs = string.Empty;
    private string ideographsWithBang = string.Empty;
    private string digitsWithX = string.Empty;
    private string decimalWithX = string.Empty;
    private string dateWithLongDay = string.Empty;
    private string emailLabels = string.Empty;
    private string phoneShortNumbers = string.Empty;
    private string cardSeventeenDigits = string.Empty;
    private string faxShortNumbers = string.Empty;
    private string fullWidthDateNoDay = string.Empty;
    private string emoji = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks(log);
        letters = Hostile("a");
        letterRunWithBang = Hostile("a", "!");
        ideographs = Hostile("中");
        ideographsWithBang = Hostile("中", "!");
        digitsWithX = Hostile("1", "x");
        // The prefix is 4,001 characters, so 5,998 more ones follow the point before the final x.
        decimalWithX = Hostile("1", "x", prefix: new string('1', 4000) + ".");
        // Nine characters of prefix and 9,991 nines: the text starts as a date whose day never
        // ends.
        dateWithLongDay = Hostile("9", prefix: "2000-02-2");
        // The cut drops the last dot, so the text ends in "a!" and not ".!".
        emailLabels = Hostile("a.", "!", prefix: "a@");
        phoneShortNumbers = Hostile("1234-123456 ");
        // Each run of 17 digits is stopped by an x, and the cut leaves a last run of ten digits.
        cardSeventeenDigits = Hostile("12345678901234567x");
        faxShortNumbers = Hostile("86-123-123456 ");
        fullWidthDateNoDay = Hostile("（1234）-（12）-（x");
        emoji = Hostile("😀a");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Shown in the benchmark log: any time-out would be a validator that did not finish in time.
        Console.WriteLine("Validator time-outs: " + log.Count(LogLevel.Warning, "time-out"));
        // The sink is global, so the console is put back once the count has been read.
        Log.SetSinks(new ConsoleLogSink());
    }

    [Benchmark]
    public bool isAndLetters() => RegexMatchHelper.isAndLetters(letters);

    [Benchmark]
    public bool isNumAndLetters() => RegexMatchHelper.isNumAndLetters(letters);

    [Benchmark]
    public bool isLeng() => RegexMatchHelper.isLeng(ideographs);

    [Benchmark]
    public bool isLettersAndNum() => RegexMatchHelper.isLettersAndNum(letterRunWithBang);

    [Benchmark]
    public bool isNumAndLettersAndUn() => RegexMatchHelper.isNumAndLettersAndUn(ideographsWithBang);

    [Benchmark]
    public bool GetNum_digits() => RegexMatchHelper.GetNum(digitsWithX);

    [Benchmark]
    public bool GetNum_decimal() => RegexMatchHelper.GetNum(decimalWithX);

    [Benchmark]
    public bool validateNum() => RegexMatchHelper.validateNum(digitsWithX);

    [Benchmark]
    public bool IsValidDate() => RegexMatchHelper.IsValidDate(dateWithLongDay);

    [Benchmark]
    public bool IsValidEmail() => RegexMatchHelper.IsValidEmail(emailLabels);

    [Benchmark]
    public bool validatePhone() => RegexMatchHelper.validatePhone(phoneShortNumbers);

    [Benchmark]
    public bool Identitycard() => RegexMatchHelper.Identitycard(cardSeventeenDigits);

    [Benchmark]
    public bool validateFax() => RegexMatchHelper.validateFax(faxShortNumbers);

    [Benchmark]
    public bool IsDateString() => RegexMatchHelper.IsDateString(fullWidthDateNoDay);

    [Benchmark]
    public string ChatEmojiShield()
    {
        // Only the cleaned text is returned; the call's own result is not used.
        ChatHelper.ChatEmojiShield(emoji, out var cleaned);
        return cleaned;
    }

    /// <summary>Exactly 10,000 characters: the prefix, the unit repeated, the tail.</summary>
    private static string Hostile(string unit, string tail = "", string prefix = "")
    {
        // The unit must not be empty, or the loop would never end. Prefix and tail together must
        // fit in Length, or the cut below would eat into the prefix.
        var body = new System.Text.StringBuilder(prefix);
        while (body.Length < Length - tail.Length)
        {
            body.Append(unit);
        }

        // Whole units can overshoot, so the surplus is cut before the tail goes on. With the
        // 12-character phone unit, 834 copies make 10,008 characters, and the cut to 10,000 leaves
        // "1234" at the end. Length counts UTF-16 units, so "😀a" takes three.
        body.Length = Length - tail.Length;
        return body.Append(tail).ToString();
    }
}
