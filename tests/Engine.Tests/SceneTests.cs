/*
 * Pins the scene tree's rules on headless hosts and bare objects: how anchors, offsets and scale
 * become world rectangles, how paths are looked up, and what cloning, destroying and reparenting
 * do to components. The layout and lifetime tests start from Panel(), whose 400 x 200 box is
 * centred on (960, 540) and so spans (760, 440) to (1160, 640). The expected world coordinates
 * follow from those numbers, so resizing or moving that panel invalidates them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

public class SceneTests
{
    private static (HeadlessHost Host, GameObject Panel) Panel()
    {
        var host = new HeadlessHost();
        var panel = new GameObject("panel");
        panel.SetParent(host.Loop.Root);
        panel.Rect.SizeDelta = new Vector2(400, 200);
        return (host, panel);
    }

    [Fact]
    public void ZeroEdgeOffsetsWithStretchAnchorsFillTheParent()
    {
        var (_, panel) = Panel();
        var child = new GameObject("child");
        child.SetParent(panel);
        child.Rect.AnchorMin = Vector2.Zero;
        child.Rect.AnchorMax = Vector2.One;
        child.Rect.LocalPosition = new Vector3(37, -12, 0);
        child.Rect.SizeDelta = new Vector2(5, 9);
        // The offsets are set last on purpose: they must override the position and size given
        // above, leaving no trace of (37, -12) or 5 x 9 in the world rectangle.
        child.Rect.OffsetMin = Vector2.Zero;
        child.Rect.OffsetMax = Vector2.Zero;
        var w = child.Rect.World;
        Assert.Equal(panel.Rect.World.Min, w.Min);
        Assert.Equal(panel.Rect.World.Max, w.Max);
    }

    /// <summary>
    /// Anchor (0, 0) is the panel's minimum corner (760, 440), so a position of (10, 20) lands on
    /// (770, 460).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0, 0, 960, 540)]
    [InlineData(0f, 0f, 10, 20, 770, 460)]
    [InlineData(1f, 1f, 0, 0, 1160, 640)]
    public void AnchorsAndPositionPlaceThePivotInDesignSpace(float ax, float ay, float px, float py, float wx, float wy)
    {
        var (_, panel) = Panel();
        var child = new GameObject("c");
        child.SetParent(panel);
        child.Rect.AnchorMin = child.Rect.AnchorMax = new Vector2(ax, ay);
        child.Rect.AnchoredPosition = new Vector2(px, py);
        Assert.Equal(new Vector2(wx, wy), child.Rect.World.Origin);
    }

    [Fact]
    public void ScaleOfAParentShrinksChildrenAboutItsPivot()
    {
        var (_, panel) = Panel();
        panel.Rect.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new GameObject("c");
        child.SetParent(panel);
        child.Rect.AnchoredPosition = new Vector2(100, 0);
        child.Rect.SizeDelta = new Vector2(100, 100);
        var w = child.Rect.World;
        // The panel's pivot stays at (960, 540) and the child's offset of 100 halves to 50, giving
        // 1010.
        Assert.Equal(new Vector2(1010, 540), w.Origin);
        Assert.Equal(new Vector2(50, 50), w.ScaledSize);
    }

    [Fact]
    public void FindWalksChildPathsAndMissesCleanly()
    {
        var root = new GameObject("root");
        var a = new GameObject("bg");
        a.SetParent(root);
        var b = new GameObject("Games");
        b.SetParent(a);
        Assert.Same(b, root.Find("bg/Games"));
        Assert.Null(root.Find("bg/Nope"));
        Assert.Null(root.Find(""));
        // Find answers null for a missing step or an empty path, while FindRequired throws; here
        // game1 is the missing step, since bg/Games exists.
        Assert.Throws<MissingChildException>(() => root.FindRequired("bg/Games/game1"));
    }

    [Fact]
    public void CloningCopiesComponentsAndPointsReferencesIntoTheCopy()
    {
        var (host, panel) = Panel();
        var groupObj = new GameObject("group");
        groupObj.SetParent(panel);
        var group = groupObj.AddComponent<ToggleGroup>();
        var tObj = new GameObject("t1");
        tObj.SetParent(groupObj);
        var check = new GameObject("check");
        check.SetParent(tObj);
        var toggle = tObj.AddComponent<Toggle>();
        toggle.Group = group;
        toggle.Graphic = check;

        var copy = panel.Instantiate(host.Loop.Root);
        var copyToggle = copy.Find("group/t1")!.GetComponent<Toggle>()!;
        Assert.NotSame(toggle, copyToggle);
        // References to objects inside the cloned subtree must lead to their copies; a shared
        // group or graphic would let the copy's toggle affect the source.
        Assert.Same(copy.Find("group")!.GetComponent<ToggleGroup>(), copyToggle.Group);
        Assert.Same(copy.Find("group/t1/check"), copyToggle.Graphic);
        copyToggle.IsOn = true;
        Assert.False(toggle.IsOn);
        Assert.True(copy.Find("group/t1/check")!.ActiveSelf);
    }

    [Fact]
    public void DestroyedObjectsReadAsAbsent()
    {
        var (_, panel) = Panel();
        var c = panel.AddComponent<Probe>();
        panel.Destroy();
        Assert.False(panel.IsAlive);
        Assert.False(c.IsAlive);
        Assert.Equal(1, c.DestroyCount);
    }

    [Fact]
    public void ReparentingMovesTheObjectAndNotifiesActivation()
    {
        var (host, panel) = Panel();
        var hidden = new GameObject("hidden");
        hidden.SetParent(host.Loop.Root);
        hidden.SetActive(false);
        var c = panel.AddComponent<Probe>();
        panel.SetParent(hidden);
        Assert.Same(hidden, panel.Parent);
        Assert.False(panel.ActiveInHierarchy);
        // The probe joins while the panel is active, so the move under an inactive parent is the
        // one change that can disable it.
        Assert.Equal(1, c.Disabled);
    }
}
