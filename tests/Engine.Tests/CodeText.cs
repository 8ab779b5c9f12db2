/*
 * Reduces C# text to its code in one forward pass, with a single cursor that the scanning methods
 * share. Code walks plain code and hands literals to CharLiteral or StringLiteral, which passes
 * raw strings on to RawString; both string methods call Code again for an interpolation hole, so
 * strings nested in holes are handled by recursion. Each method leaves the cursor just past what
 * it consumed, and its caller goes on from there. Decisions are read from the untouched source
 * while blanks go into a separate array, so blanking cannot change what is scanned later.
 */
namespace Engine.Tests;

/// <summary>
/// C# source with its comments, preprocessor lines, string and character literals blanked (each character becomes a
/// space, line breaks stay, so positions and line numbers hold); the code inside interpolation holes is kept.
/// </summary>
internal static class CodeText
{
    public static string Strip(string source)
    {
        var s = new Scanner(source);
        // With 0 no closing brace ends the scan, so it runs to the end of the source even if
        // braces do not balance.
        s.Code(closeBraces: 0);
        return new string(s.Out);
    }

    private sealed class Scanner(string source)
    {
        private readonly string src = source;
        /// <summary>
        /// Next position to read. An escape at the very end can carry it past src.Length, so loops
        /// test it with &lt; and Blank bounds its range.
        /// </summary>
        private int i;

        public char[] Out { get; } = source.ToCharArray();

        /// <summary>
        /// Past the end this gives '\0', which matches none of the characters looked for, so
        /// lookahead needs no bounds check.
        /// </summary>
        private char At(int k) => k < src.Length ? src[k] : '\0';

        private void Blank(int from, int to)
        {
            for (var k = from; k < to && k < Out.Length; k++)
            {
                if (Out[k] is not ('\n' or '\r'))
                {
                    Out[k] = ' ';
                }
            }
        }

        // Scans code; inside an interpolation hole (closeBraces > 0) it returns after the hole's closing braces.
        public void Code(int closeBraces)
        {
            // Braces opened inside the current code. In the hole {new { A = 1 }} the first '}'
            // only brings this back to 0, and the second ends the hole.
            var depth = 0;
            var lineStart = true;
            while (i < src.Length)
            {
                var c = src[i];
                if (c == '\n')
                {
                    lineStart = true;
                    i++;
                    continue;
                }

                if (char.IsWhiteSpace(c))
                {
                    i++;
                    continue;
                }

                // A nested scan also starts with lineStart true although its hole opens in
                // mid-line; the closeBraces test keeps a '#' there from being taken for a
                // directive.
                if (c == '#' && lineStart && closeBraces == 0)
                {
                    var end = src.IndexOf('\n', i);
                    end = end < 0 ? src.Length : end;
                    Blank(i, end);
                    // Stops on the line break, not after it, so the next round sets lineStart
                    // again.
                    i = end;
                    continue;
                }

                lineStart = false;
                if (c == '/' && At(i + 1) == '/')
                {
                    var end = src.IndexOf('\n', i);
                    end = end < 0 ? src.Length : end;
                    Blank(i, end);
                    i = end;
                }
                else if (c == '/' && At(i + 1) == '*')
                {
                    var end = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    end = end < 0 ? src.Length : end + 2;
                    Blank(i, end);
                    i = end;
                }
                else if (c == '\'')
                {
                    CharLiteral();
                }
                else if (StringStart(out var dollars, out var verbatim, out var quotes))
                {
                    StringLiteral(dollars, verbatim, quotes);
                }
                else if (c == '{')
                {
                    depth++;
                    i++;
                }
                else if (c == '}')
                {
                    if (closeBraces > 0 && depth == 0)
                    {
                        // The hole ends: its closing braces belong to the string.
                        var k = i;
                        // Takes at most closeBraces braces; further ones are left to the string
                        // method, which reads them as text.
                        while (k < src.Length && k - i < closeBraces && src[k] == '}')
                        {
                            k++;
                        }

                        Blank(i, k);
                        i = k;
                        return;
                    }

                    depth--;
                    i++;
                }
                else if (char.IsLetterOrDigit(c) || c == '_')
                {
                    // A whole word, so that a '$' or '@' inside nothing is mistaken for a string's start.
                    while (i < src.Length && (char.IsLetterOrDigit(src[i]) || src[i] == '_'))
                    {
                        i++;
                    }
                }
                else
                {
                    i++;
                }
            }
        }

        private void CharLiteral()
        {
            var start = i;
            i++;
            while (i < src.Length && src[i] != '\'' && src[i] != '\n')
            {
                // An escape moves two characters, so in '\'' the middle quote is skipped and the
                // last one ends the literal.
                i += src[i] == '\\' ? 2 : 1;
            }

            i = Math.Min(src.Length, i + 1);
            Blank(start, i);
        }

        // At i: $…@"…, @$"…, "…, or a raw string's three or more quotes.
        private bool StringStart(out int dollars, out bool verbatim, out int quotes)
        {
            dollars = 0;
            verbatim = false;
            quotes = 0;
            var k = i;
            while (At(k) == '$')
            {
                dollars++;
                k++;
            }

            if (At(k) == '@')
            {
                verbatim = true;
                k++;
                while (At(k) == '$')
                {
                    dollars++;
                    k++;
                }
            }

            while (At(k + quotes) == '"')
            {
                quotes++;
            }

            return quotes > 0;
        }

        private void StringLiteral(int dollars, bool verbatim, int quotes)
        {
            var start = i;
            // Needs no bounds check, because StringStart has already found a quote after the
            // prefix.
            while (src[i] != '"')
            {
                i++;
            }

            // A verbatim string may also begin with three quotes: in @"""a""" the first opens it
            // and the next two are one escaped quote.
            if (quotes >= 3 && !verbatim)
            {
                RawString(start, dollars, quotes);
                return;
            }

            i++; // the opening quote; "" is then an empty string closed at the next quote
            // Start of the stretch not yet blanked, prefix included. For $"a{b}c" the code blanks
            // 0..4, keeps b at 4, lets Code blank the brace at 5, then blanks 6..8.
            var from = start;
            while (i < src.Length)
            {
                var c = src[i];
                if (c == '"')
                {
                    if (verbatim && At(i + 1) == '"')
                    {
                        i += 2;
                        continue;
                    }

                    i++;
                    break;
                }

                if (c == '\\' && !verbatim)
                {
                    i += 2;
                    continue;
                }

                if (c == '\n' && !verbatim)
                {
                    // An ordinary string cannot span lines, so an unclosed one ends here and the
                    // following lines are still scanned as code.
                    break;
                }

                if (dollars > 0 && c == '{')
                {
                    if (At(i + 1) == '{')
                    {
                        i += 2;
                        continue;
                    }

                    i++;
                    Blank(from, i);
                    Code(closeBraces: 1);
                    // Code has returned just past the hole's closing brace; starting the next
                    // stretch here keeps the hole's code out of the blanking.
                    from = i;
                    continue;
                }

                i++;
            }

            Blank(from, i);
        }

        private void RawString(int start, int dollars, int quotes)
        {
            i += quotes;
            var from = start;
            while (i < src.Length)
            {
                if (src[i] == '"')
                {
                    var run = 0;
                    while (At(i + run) == '"')
                    {
                        run++;
                    }

                    i += run;
                    // A shorter run of quotes is content: inside """" quotes, three in a row do
                    // not close the string.
                    if (run >= quotes)
                    {
                        break;
                    }

                    continue;
                }

                if (dollars > 0 && src[i] == '{')
                {
                    var run = 0;
                    while (At(i + run) == '{')
                    {
                        run++;
                    }

                    // Fewer braces than dollars are text; the last `dollars` of a longer run open the hole.
                    i += run;
                    // With two dollars, {{{x}}} gives a run of 3: all three are blanked, Code
                    // takes two closing braces, and the third is blanked as text.
                    if (run >= dollars)
                    {
                        Blank(from, i);
                        Code(closeBraces: dollars);
                        from = i;
                    }

                    continue;
                }

                i++;
            }

            Blank(from, i);
        }
    }
}
