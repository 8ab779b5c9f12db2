using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Readings drawn over a label's characters: centred over each, above it, inside the label's box.</summary>
public class RubyTextTests
{
    private static (HeadlessHost Host, Text Label, RubyText Ruby) Label(float width, float height, float fontSize = 40)
    {
        var host = new HeadlessHost();
        var node = new GameObject("label");
        node.SetParent(host.Loop.Root);
        node.Rect.SizeDelta = new Vector2(width, height);
        var text = node.AddComponent<Text>();
        text.FontSize = fontSize;
        return (host, text, node.AddComponent<RubyText>());
    }

    private static TextLineRecorder Draw(HeadlessHost host)
    {
        var rec = new TextLineRecorder();
        SceneRenderer.Draw(host.Loop, rec);
        return rec;
    }

    public static TheoryData<string, string[], float, float> Cases => new()
    {
        // Readings wider than their characters, with punctuation that has none.
        { "床前明月光，疑是地上霜。", ["chuáng", "qián", "míng", "yuè", "guāng", "", "yí", "shì", "dì", "shàng", "shuāng", ""], 1400, 200 },
        // Too long for one line of the box: wrapped, and shrunk until the lines fit the height.
        { "胡子不多两边翘，开口总是喵喵叫", ["hú", "zi", "bù", "duō", "liǎng", "biān", "qiào", "", "kāi", "kǒu", "zǒng", "shì", "miāo", "miāo", "jiào"], 420, 150 },
        // A blank of Latin underscores between characters.
        { "低头____乡", ["dī", "tóu", "", "", "", "", "xiāng"], 600, 120 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachReadingIsCentredAboveItsCharacterAndTheWholeFitsTheBox(string text, string[] readings, float width, float height)
    {
        var (host, label, ruby) = Label(width, height);
        ruby.Show(text, readings);
        Assert.True(ruby.Showing);
        Assert.Equal(text, label.Value);

        var rec = Draw(host);
        var box = label.Rect.World;
        var top = host.Loop.DesignSize.Y - box.Max.Y;
        var baseSize = rec.Lines.Max(l => l.Size);
        var chars = rec.Lines.Where(l => l.Size == baseSize).ToList();
        var drawnReadings = rec.Lines.Except(chars).ToList();

        // Every character is drawn once, in order; the label's own plain line is not drawn besides.
        Assert.Equal(text.EnumerateRunes().Select(r => r.ToString()), chars.Select(c => c.Text));
        Assert.Equal(readings.Where(r => r.Length > 0), drawnReadings.Select(r => r.Text));

        var layout = ruby.Layout(width, height);
        Assert.True(layout.Height <= height + 0.5f, $"height {layout.Height} > {height}");
        var cells = layout.Lines.SelectMany(l => l.Cells).ToList();
        var k = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            var c = chars[i];
            var cw = TextLayout.Measure(c.Text, c.Size);
            Assert.InRange(c.TopLeft.X, box.Min.X - 0.5f, box.Max.X - cw + 0.5f);
            Assert.InRange(c.TopLeft.Y, top - 0.5f, top + height - c.Size + 0.5f);
            if (cells[i].Reading.Length == 0)
            {
                continue;
            }

            var r = drawnReadings[k++];
            Assert.True(r.Size < c.Size, "a reading is smaller than its character");
            var rw = TextLayout.Measure(r.Text, r.Size);
            Assert.Equal(c.TopLeft.X + (cw / 2), r.TopLeft.X + (rw / 2), 0.01);
            Assert.True(r.TopLeft.Y + r.Size <= c.TopLeft.Y + 0.5f, $"{r.Text} is not above {c.Text}");
        }

        // Neighbouring readings on a line never overlap.
        foreach (var line in layout.Lines)
        {
            var spans = line.Cells.Where(c => c.Reading.Length > 0).Select(c => (c.ReadingX, End: c.ReadingX + c.ReadingWidth)).ToList();
            for (var i = 1; i < spans.Count; i++)
            {
                Assert.True(spans[i].ReadingX >= spans[i - 1].End, "readings overlap");
            }
        }
    }

    [Fact]
    public void TheLineSpacingGrowsByTheReadingBandAndALongLineShrinksBothSizesTogether()
    {
        var text = "明月何时照我还";
        string[] readings = ["míng", "yuè", "hé", "shí", "zhào", "wǒ", "huán"];
        var roomy = RubyLayout.Fit(text, readings, 40, 16, 2000, 400);
        Assert.Equal(40, roomy.BaseSize);
        Assert.Equal(40 * RubyLayout.RubyScale, roomy.RubySize, 3);
        Assert.Equal(TextLayout.Measurer.LineHeight(40) + TextLayout.Measurer.LineHeight(roomy.RubySize), roomy.LineHeight, 3);

        // One line's height of room: no wrapping possible, so the text shrinks until its line fits the width.
        var narrow = RubyLayout.Fit(text, readings, 40, 10, roomy.Width * 0.6f, roomy.LineHeight);
        Assert.Single(narrow.Lines);
        Assert.True(narrow.Width <= roomy.Width * 0.6f + 0.5f);
        Assert.True(narrow.BaseSize < 40);
        Assert.Equal(narrow.BaseSize * RubyLayout.RubyScale, narrow.RubySize, 3);
    }

    [Fact]
    public void ClosingPunctuationNeverStartsALineAndABlankStaysWhole()
    {
        // Width for exactly five cells of the first line: the comma goes down with the character before it.
        string[] readings = ["a", "a", "a", "a", "a", "", "b", "b"];
        var layout = RubyLayout.Fit("一二三四五，六七", readings, 40, 40, 5 * 40, 1000);
        Assert.Equal("一二三四", string.Concat(layout.Lines[0].Cells.Select(c => c.Base)));
        Assert.StartsWith("五，", string.Concat(layout.Lines[1].Cells.Select(c => c.Base)), StringComparison.Ordinal);

        var blank = RubyLayout.Fit("一二三四____", ["a", "a", "a", "a", "", "", "", ""], 40, 40, (4 * 40) + 30, 1000);
        Assert.Equal(["一二三四", "____"], blank.Lines.Select(l => string.Concat(l.Cells.Select(c => c.Base))));
    }

    [Fact]
    public void ALabelGivenAnotherTextOrClearedDrawsPlainAgain()
    {
        var (host, label, ruby) = Label(800, 200);
        ruby.Show("长大", ["zhǎng", "dà"]);
        Assert.False(label.Enabled);

        // Someone else sets the label: the readings belong to the old text, so the label draws itself.
        label.Value = "别的";
        Assert.False(ruby.Showing);
        Assert.Equal(["别的"], Draw(host).Lines.Select(l => l.Text));

        ruby.Show("长大", ["zhǎng", "dà"]);
        Assert.Equal(4, Draw(host).Lines.Count);
        ruby.Clear();
        Assert.True(label.Enabled);
        Assert.Equal(["长大"], Draw(host).Lines.Select(l => l.Text));

        // Readings that do not match the text's characters are refused.
        ruby.Show("长大", ["zhǎng"]);
        Assert.False(ruby.Showing);
        Assert.Equal(["长大"], Draw(host).Lines.Select(l => l.Text));
    }

    public static TheoryData<string, string[], float> PitchCases => new()
    {
        // Short and long syllables, and commas between characters.
        { "鹅，鹅，鹅，曲项向天歌。", ["é", "", "é", "", "é", "", "qū", "xiàng", "xiàng", "tiān", "gē", ""], 2000 },
        // Brackets and a colon round a title, then a name.
        { "《咏鹅》骆宾王：", ["", "yǒng", "é", "", "luò", "bīn", "wáng", ""], 2000 },
        // Wrapped over lines, with a blank of underscores that keeps its own width.
        { "低头____乡，举头望明月，", ["dī", "tóu", "", "", "", "", "xiāng", "", "jǔ", "tóu", "wàng", "míng", "yuè", ""], 300 },
    };

    [Theory]
    [MemberData(nameof(PitchCases))]
    public void EveryFullWidthCharacterStandsOnOneEvenPitchWhateverItsReading(string text, string[] readings, float width)
    {
        var layout = RubyLayout.Fit(text, readings, 40, 40, width, 2000);
        var wide = layout.Lines.SelectMany(l => l.Cells).Where(c => c.Base != "_").ToList();
        var pitch = wide[0].Width;
        Assert.All(wide, c => Assert.Equal(pitch, c.Width, 0.01));
        foreach (var line in layout.Lines)
        {
            for (var i = 1; i < line.Cells.Count; i++)
            {
                Assert.Equal(line.Cells[i - 1].X + line.Cells[i - 1].Width, line.Cells[i].X, 0.01);
            }
        }

        // The pitch is the widest reading's with its gap, never less than a character.
        var widest = readings.Where(r => r.Length > 0).Max(r => TextLayout.Measure(r, layout.RubySize));
        Assert.True(pitch >= widest && pitch >= 40 - 0.01f, $"pitch {pitch} for a widest reading of {widest}");
        Assert.All(layout.Lines.SelectMany(l => l.Cells).Where(c => c.Base == "_"), c => Assert.Equal(c.BaseWidth, c.Width, 0.01));
    }

    [Theory]
    [InlineData(40, 26, 26)] // half of 40 is below the least size
    [InlineData(60, 26, 30)] // half of 60 is above it
    [InlineData(40, 0, 20)] // no least size
    public void ReadingsKeepTheirLeastSizeWhenTheCharactersShrinkToFit(float fontSize, float least, float expected)
    {
        var text = "明月何时照我还";
        string[] readings = ["míng", "yuè", "hé", "shí", "zhào", "wǒ", "huán"];
        var roomy = RubyLayout.Fit(text, readings, fontSize, 10, 4000, 1000, minRubySize: least);
        Assert.Equal(expected, roomy.RubySize, 0.01);

        // A box too narrow for one line at this size: the characters shrink, the readings not below their least.
        var narrow = RubyLayout.Fit(text, readings, fontSize, 10, roomy.Width * 0.8f, roomy.LineHeight, minRubySize: least);
        Assert.True(narrow.BaseSize < fontSize);
        Assert.Equal(Math.Max(narrow.BaseSize * RubyLayout.RubyScale, least), narrow.RubySize, 0.01);
    }
}
