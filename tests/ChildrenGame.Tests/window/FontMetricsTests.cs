/*
 * Holds the window-free font metrics to what the real glyph atlas reports, and checks their
 * proportions without a window. The first test needs an X display and opens a hidden window; the
 * second needs only the installed font.
 */
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playroom.Tests.Window;

/// <summary>Headless layout measures text as the window's glyph atlas does.</summary>
[Collection("Global")]
public sealed class FontMetricsTests : OwnProcessTest
{
    [Fact]
    public void HeadlessAdvancesEqualTheWindowAtlasAdvances()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Needs an X display (the test command runs under Xvfb).");
        const string sample = "恭喜你答对了！Aa1,.《》“”关闭开始游戏 ";
        var headless = FontMetrics.ForInstalledFont();
        Assert.NotNull(headless);
        // Raylib reads the flags when the window is created, so they have to be set before
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "metrics");
        try
        {
            // Declared inside the try, so the atlas is disposed before the finally block closes
            // the window.
            using var atlas = new RaylibFonts(headless.FontPath);
            atlas.Prepare(sample);
            foreach (var r in sample.EnumerateRunes())
            {
                // Advances are compared to three decimals, at size 44.
                Assert.Equal(atlas.Advance(r.Value, 44), headless.Advance(r.Value, 44), 3);
            }

            Assert.Equal(atlas.LineHeight(44), headless.LineHeight(44));
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    [Fact]
    public void CjkIsWiderThanLatinAndUnknownCodePointsStillMeasure()
    {
        var m = FontMetrics.ForInstalledFont()!;
        Assert.InRange(m.Advance('关', 100), 70, 110);
        Assert.True(m.Advance('i', 100) < m.Advance('关', 100) * 0.7f);
        Assert.InRange(m.Advance('i', 100), 10, 60);
        // U+10FFFD is a private-use code point, so this asks for a positive advance even for a
        // character fonts normally lack.
        Assert.True(m.Advance(0x10FFFD, 100) > 0);
    }
}
