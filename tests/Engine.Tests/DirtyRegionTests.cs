/*
 * Checks how much of the screen a frame redraws after a change: nothing, a clipped area or
 * everything. Each test builds a small scene, lets a frame settle it, makes one change and steps
 * again through Frame, which reads the outcome from the headless host. The settling frame matters,
 * since otherwise the setup's own changes would be mixed into the measured area. Expected numbers
 * are design units on a 1920 x 1080 root, where an anchored x of 0 is 960 from the left.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

public class DirtyRegionTests
{
    /// <summary>
    /// The box is centred at 960 - 500 = 460 and 100 wide, so it covers 410..510 from the left.
    /// </summary>
    private static (HeadlessHost Host, GameObject Box) Scene()
    {
        var host = new HeadlessHost();
        var box = new GameObject("box");
        box.SetParent(host.Loop.Root);
        box.Rect.AnchoredPosition = new Vector2(-500, 0);
        box.Rect.SizeDelta = new Vector2(100, 100);
        box.AddComponent<Image>();
        // Draws the starting picture, so the next frame answers only for what the test changes.
        host.Step();
        return (host, box);
    }

    // Runs one frame through the host and reports what it drew: nothing, everything, or a clipped area (top-down).
    private static bool Frame(HeadlessHost host, out bool everything, out Rendering.RectF area)
    {
        var before = host.FramesDrawn;
        host.Step();
        // A null area stands for a whole redraw. It says nothing about whether a frame was drawn
        // at all; that is the return value, taken from the frame counter.
        everything = host.LastDrawnArea == null;
        area = host.LastDrawnArea ?? default;
        // The clip the renderer was given must be the area the host reports, or the tests would
        // measure something that was not used.
        Assert.Equal(host.LastDrawnArea, host.Renderer.FrameClip);
        return host.FramesDrawn > before;
    }

    [Fact]
    public void AChangeDirtiesOnlyTheObjectsArea()
    {
        var (host, box) = Scene();
        box.GetComponent<Image>()!.Color = new Rendering.Color(1, 2, 3);
        Assert.True(Frame(host, out var all, out var area));
        Assert.False(all);
        // The box's left edge is 410, so the area may begin up to 30 before it and be up to 60
        // wider than the box.
        Assert.InRange(area.X, 380, 410);
        Assert.InRange(area.Width, 100, 160);
        // The redraw has used up the change, so a frame with no new one draws nothing.
        Assert.False(Frame(host, out _, out _));
    }

    [Fact]
    public void ChangesToHiddenOrMaskedOutObjectsNeedNoRedraw()
    {
        var (host, box) = Scene();
        box.SetActive(false);
        // Hiding the box is a visible change itself; this frame takes it up before the move of the
        // hidden box is tested.
        Frame(host, out _, out _);
        box.Rect.AnchoredPosition = new Vector2(0, 0);
        Assert.False(Frame(host, out _, out _));

        var strip = new GameObject("strip");
        strip.SetParent(host.Loop.Root);
        strip.Rect.SizeDelta = new Vector2(400, 60);
        strip.AddComponent<Mask>();
        var text = new GameObject("text");
        text.SetParent(strip);
        // The mask reaches only 200 to each side of its centre, so the text at 1400, and then at
        // 1398, lies far outside it.
        text.Rect.AnchoredPosition = new Vector2(1400, 0);
        text.AddComponent<Text>().Value = "滚动的字";
        Frame(host, out _, out _);
        text.Rect.AnchoredPosition = new Vector2(1398, 0);
        Assert.False(Frame(host, out _, out _));
        text.Rect.AnchoredPosition = new Vector2(0, 0);
        Assert.True(Frame(host, out var all, out var area));
        Assert.False(all);
        Assert.True(area.Width <= 400.5f, $"clipped to the strip, got {area}");
    }

    [Theory]
    [InlineData(1f, 1.6f)] // a pulse of the box itself
    [InlineData(1.6f, 1f)] // and back: the larger picture it leaves behind must be drawn over
    public void AVisualScaleChangeRedrawsWhatWasDrawnAndWhatWillBe(float from, float to)
    {
        var (host, box) = Scene();
        box.Rect.VisualScale = from;
        // Puts the old scale on screen first. Going from 1.6 to 1, the old picture spans 380..540
        // and the new one only 410..510, so an area taken from the new state alone would leave
        // remains.
        Frame(host, out _, out _);
        box.Rect.VisualScale = to;
        Assert.True(Frame(host, out var all, out var area));
        Assert.False(all);

        // The box is 100 wide about x = 460 (design, from the left); at 1.6 it reaches 80 each side of its centre.
        Assert.True(area.X <= 380 && area.Right >= 540, $"the scaled box's 380..540 must be redrawn, got {area}");
    }

    [Fact]
    public void AChildOfAScaledParentIsRedrawnWhereItIsDrawn()
    {
        var (host, box) = Scene();
        var dot = new GameObject("dot");
        dot.SetParent(box);
        dot.Rect.AnchoredPosition = new Vector2(40, 0);
        dot.Rect.SizeDelta = new Vector2(10, 10);
        var image = dot.AddComponent<Image>();
        box.Rect.VisualScale = 2f;
        Frame(host, out _, out _);
        // Only the dot changes, so the area has to come from the dot's own place with its parent's
        // scale applied.
        image.Color = new Rendering.Color(9, 9, 9);
        Assert.True(Frame(host, out var all, out var area));
        Assert.False(all);

        // Drawn at 460 + 2 * 40 = 540 from the left, 20 wide: the redrawn area holds it, not its unscaled place 495..505 alone.
        Assert.True(area.X <= 530 && area.Right >= 550, $"the dot drawn at 530..550 must be redrawn, got {area}");
    }

    [Fact]
    public void ChangesWithoutAPlaceDirtyEverything()
    {
        var (host, _) = Scene();
        // Reports a change without naming an object, so there is no area to clip to.
        SceneVersion.Bump();
        Assert.True(Frame(host, out var all, out _));
        Assert.True(all);
    }

    [Fact]
    public void ChangesUnderAnOpaqueScreenNeedNoRedrawUntilItGoes()
    {
        var (host, box) = Scene();
        var screen = new GameObject("screen");
        // Added after the box, so it is drawn above it.
        screen.SetParent(host.Loop.Root);
        screen.Rect.Stretch();
        var bg = new GameObject("bg");
        bg.SetParent(screen);
        bg.Rect.Stretch();
        var panel = bg.AddComponent<Image>();
        panel.Color = new Rendering.Color(200, 220, 255);
        Frame(host, out _, out _);
        box.Rect.AnchoredPosition = new Vector2(-480, 0);
        Assert.False(Frame(host, out _, out _));

        // At alpha 200 the box shows through, so moving it must cause a redraw again. The cover's
        // own change gets a frame of its own first.
        panel.Color = new Rendering.Color(200, 220, 255, 200);
        Frame(host, out _, out _);
        box.Rect.AnchoredPosition = new Vector2(-460, 0);
        Assert.True(Frame(host, out _, out _));

        // Opaque again but turned: its corners leave the screen's corners open, so it hides nothing.
        panel.Color = new Rendering.Color(200, 220, 255);
        bg.Rect.LocalRotation = 10;
        Frame(host, out _, out _);
        box.Rect.AnchoredPosition = new Vector2(-440, 0);
        Assert.True(Frame(host, out _, out _));
    }
}
