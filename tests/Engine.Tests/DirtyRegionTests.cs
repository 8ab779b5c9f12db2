using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

public class DirtyRegionTests
{
    private static (HeadlessHost Host, GameObject Box) Scene()
    {
        var host = new HeadlessHost();
        var box = new GameObject("box");
        box.SetParent(host.Loop.Root);
        box.Rect.AnchoredPosition = new Vector2(-500, 0);
        box.Rect.SizeDelta = new Vector2(100, 100);
        box.AddComponent<Image>();
        SceneVersion.Take(out _, out _);
        return (host, box);
    }

    [Fact]
    public void AChangeDirtiesOnlyTheObjectsArea()
    {
        var (_, box) = Scene();
        box.GetComponent<Image>()!.Color = new Rendering.Color(1, 2, 3);
        Assert.True(SceneVersion.Take(out var all, out var area));
        Assert.False(all);
        Assert.InRange(area.X, 380, 410);
        Assert.InRange(area.Width, 100, 160);
        Assert.False(SceneVersion.Take(out _, out _));
    }

    [Fact]
    public void ChangesToHiddenOrMaskedOutObjectsNeedNoRedraw()
    {
        var (host, box) = Scene();
        box.SetActive(false);
        SceneVersion.Take(out _, out _);
        box.Rect.AnchoredPosition = new Vector2(0, 0);
        Assert.False(SceneVersion.Take(out _, out _));

        var strip = new GameObject("strip");
        strip.SetParent(host.Loop.Root);
        strip.Rect.SizeDelta = new Vector2(400, 60);
        strip.AddComponent<Mask>();
        var text = new GameObject("text");
        text.SetParent(strip);
        text.Rect.AnchoredPosition = new Vector2(1400, 0);
        text.AddComponent<Text>().Value = "滚动的字";
        SceneVersion.Take(out _, out _);
        text.Rect.AnchoredPosition = new Vector2(1398, 0);
        Assert.False(SceneVersion.Take(out _, out _));
        text.Rect.AnchoredPosition = new Vector2(0, 0);
        Assert.True(SceneVersion.Take(out var all, out var area));
        Assert.False(all);
        Assert.True(area.Width <= 400.5f, $"clipped to the strip, got {area}");
    }

    [Fact]
    public void ChangesWithoutAPlaceDirtyEverything()
    {
        Scene();
        SceneVersion.Bump();
        Assert.True(SceneVersion.Take(out var all, out _));
        Assert.True(all);
    }

    [Fact]
    public void ChangesUnderAnOpaqueScreenNeedNoRedrawUntilItGoes()
    {
        var (host, box) = Scene();
        var screen = new GameObject("screen");
        screen.SetParent(host.Loop.Root);
        screen.Rect.Stretch();
        var bg = new GameObject("bg");
        bg.SetParent(screen);
        bg.Rect.Stretch();
        var panel = bg.AddComponent<Image>();
        panel.Color = new Rendering.Color(200, 220, 255);
        SceneVersion.Take(out _, out _);
        box.Rect.AnchoredPosition = new Vector2(-480, 0);
        Assert.False(SceneVersion.Take(out _, out _));

        panel.Color = new Rendering.Color(200, 220, 255, 200);
        SceneVersion.Take(out _, out _);
        box.Rect.AnchoredPosition = new Vector2(-460, 0);
        Assert.True(SceneVersion.Take(out _, out _));
    }
}
