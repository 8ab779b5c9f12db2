/*
 * Checks that text under a scaled parent keeps its line breaks: a headless scene holds a 300 x 60
 * box with a stretched label, and a recorder captures what the scene renderer draws.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A text inside a scaled object is laid out in that object's units: what fits unscaled fits scaled.</summary>
public class ScaledTextTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    [InlineData(0.25f)]
    [InlineData(1.5f)]
    public void AScaledParentShrinksTheTextWithItsBoxInsteadOfWrappingIt(float scale)
    {
        var host = new HeadlessHost();
        var pill = new GameObject("pill");
        pill.SetParent(host.Loop.Root);
        pill.Rect.SizeDelta = new Vector2(300, 60);
        pill.Rect.LocalScale = new Vector3(scale, scale, 1);
        var label = new GameObject("label");
        label.SetParent(pill);
        label.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = Vector2.One;
        label.Rect.OffsetMin = Vector2.Zero;
        label.Rect.OffsetMax = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = 40;
        text.Value = "恭喜你答对了";

        var rec = new TextLineRecorder();
        SceneRenderer.Draw(host.Loop, rec);

        var line = Assert.Single(rec.Lines);
        Assert.Equal("恭喜你答对了", line.Text);
        Assert.Equal(40 * scale, line.Size, 3);
        var box = label.Rect.World;
        // At scale 0.6 the box is 180 wide and the recorded size 24, so the text must be measured
        // at that drawn size; measuring at 40 would compare unscaled glyphs with a scaled box.
        var width = Engine.Typography.TextLayout.Measure(line.Text, line.Size);
        Assert.InRange(line.TopLeft.X, box.Min.X - 0.01f, box.Max.X - width + 0.01f);
    }
}
