using Engine.Typography;
using Engine.UI;

namespace Engine.Tests;

/// <summary>What a label lays out is bounded by its box and by a maximum length, so no text is drawn past its box.</summary>
public class LabelBoundTests
{
    // Estimating metrics at size 10: CJK 10 wide, the ellipsis 5.5, lines 13 apart.
    [Theory]
    [InlineData("一二三四五六", 40, 26, "一二三四|五六")] // fits: unchanged
    [InlineData("一二三四五六七八九十", 40, 26, "一二三四|五六七…")] // a third line has no room
    [InlineData("一二三", 40, 5, "一二三")] // a box lower than one line still shows one line
    [InlineData("一二三四五六七八九", 40, 5, "一二三…")]
    [InlineData("一二三四五六七八\n九", 40, 26, "一二三四|五六七…")]
    public void LinesPastTheBoxAreLeftOutAndTheLastKeptEndsWithAnEllipsis(string text, float width, float height, string expected)
    {
        WithEstimates(() =>
        {
            var label = new Text { Value = text, FontSize = 10, Wrap = true };
            var (lines, size, lh) = label.Layout(width, height);
            Assert.Equal(expected, string.Join('|', lines));
            Assert.All(lines, l => Assert.InRange(TextLayout.Measure(l, size), 0, width + 0.5f));
            Assert.True(lines.Count == 1 || ((lines.Count - 1) * lh) + size <= height + 0.5f);
        });
    }

    [Theory]
    [InlineData(Text.MaxLaidOutLength, "", false)]
    [InlineData(Text.MaxLaidOutLength + 1, "", true)]
    [InlineData(2_000_000, "", true)]
    [InlineData(2_000_000, "x", true)] // the cut falls between the halves of a surrogate pair
    public void ALabelLaysOutAtMostItsMaximumLength(int length, string lead, bool cut)
    {
        WithEstimates(() =>
        {
            var body = lead.Length == 0 ? new string('题', length) : lead + string.Concat(Enumerable.Repeat("😀", (length - lead.Length) / 2));
            var label = new Text { Value = body, FontSize = 10, Wrap = true };

            Assert.Same(body, label.Value);
            Assert.Equal(cut, label.LaidOutText.EndsWith(Text.Ellipsis, StringComparison.Ordinal));
            Assert.InRange(label.LaidOutText.Length, 0, Text.MaxLaidOutLength + Text.Ellipsis.Length);
            Assert.False(char.IsHighSurrogate(label.LaidOutText.TrimEnd('…')[^1]));

            // A box big enough for everything still holds no more than the cut text.
            var (lines, _, _) = label.Layout(100_000, 100_000);
            Assert.Equal(label.LaidOutText, string.Concat(lines));
        });
    }

    private static void WithEstimates(Action body)
    {
        var previous = TextLayout.Measurer;
        TextLayout.Measurer = new EstimatingMeasurer();
        try
        {
            body();
        }
        finally
        {
            TextLayout.Measurer = previous;
        }
    }
}
