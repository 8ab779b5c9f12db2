/*
 * Feeds mixed Chinese and Latin text to the line breaker and compares the resulting lines joined
 * with '|'. The measurer is static state, so the test installs the estimating one and restores the
 * previous one in a finally block.
 */
using Engine.Typography;

namespace Engine.Tests;

/// <summary>Line breaking with the estimating metrics (CJK one em, other characters 0.55 em) at size 10.</summary>
public class TextWrapTests
{
    /// <summary>
    /// In "一二三四，五六" four characters fill 40, but the comma may not open a line, so 四 moves down
    /// with it.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六", 40, "一二三四|五六")]
    [InlineData("一二三四，五六", 40, "一二三|四，五六")]
    [InlineData("一二三四。”五", 40, "一二三|四。”五")]
    [InlineData("一二三，", 30, "一二|三，")]
    [InlineData("hello world", 40, "hello|world")]
    [InlineData("一二 hello, world", 50, "一二|hello,|world")]
    [InlineData("，", 5, "，")]
    public void LinesBreakInsideTheWidthAndNoLineStartsWithClosingPunctuation(string text, float width, string expected)
    {
        var previous = TextLayout.Measurer;
        TextLayout.Measurer = new EstimatingMeasurer();
        try
        {
            var lines = TextLayout.Wrap(text, 10, width, wrap: true);
            Assert.Equal(expected, string.Join('|', lines));
            // A lone character wider than the limit (10 against 5) cannot be broken and may
            // overflow, so the width check skips it.
            if (text.Length > 1)
            {
                Assert.All(lines, l => Assert.InRange(TextLayout.Measure(l, 10), 0, width + 0.01f));
            }
        }
        finally
        {
            TextLayout.Measurer = previous;
        }
    }
}
