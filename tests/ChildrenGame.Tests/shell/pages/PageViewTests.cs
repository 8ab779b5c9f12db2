/*
 * Tests the paged scroll view: PageInEditor creates a view and adds, hides or deletes its pages,
 * while PageView keeps the current page and moves between pages. Most tests create a view under a
 * canvas, add pages 350 units wide and read the result from the strip, the child that holds the
 * pages and is scrolled. The strip's width and the list posList must follow each change in the
 * pages, because a scroll position runs from 0 to 1 over the whole strip. Only the harness's host
 * is used; the game itself is not started.
 */
using System.Numerics;
using Playroom.Shell.Pages;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Shell.Pages;

public sealed class PageViewTests : OwnProcessTest, IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds a parent that already has a canvas above it, so Create puts the view straight into
    /// the holder. The holder's 800 by 600 differs from a view's 350 by 350, so a view that took
    /// its parent's size would be noticed.
    /// </summary>
    private GameObject UnderCanvas()
    {
        var canvas = new GameObject("UiCanvas");
        canvas.SetParent(game.Host.Loop.Root);
        canvas.Rect.Stretch();
        canvas.AddComponent<Canvas>();
        var holder = new GameObject("holder");
        holder.SetParent(canvas);
        holder.Rect.SizeDelta = new Vector2(800, 600);
        return holder;
    }

    private static GameObject Strip(GameObject view) => view.Find("Content")!;

    /// <summary>
    /// Page and strip scroll together, so their difference does not depend on the scroll position,
    /// and dividing by the scale undoes any canvas scaling. With the strip at 150, the page at 500
    /// and a scale of 1, the result is 350. The page must have a parent.
    /// </summary>
    private static float LeftEdge(GameObject page)
    {
        // From the strip's left edge, in the strip's units.
        var strip = page.Parent!.Rect.World;
        return (page.Rect.World.Min.X - strip.Min.X) / strip.Scale.X;
    }

    [Fact]
    public void CreateUnderACanvasBuildsTheViewThereWithOnePageAtTheStripsLeftEdge()
    {
        var holder = UnderCanvas();
        var view = PageInEditor.Create(holder)!;
        Assert.Same(holder, view.Parent);
        Assert.Equal("Page View", view.Name);
        Assert.Equal(new Vector2(350, 350), view.Rect.Size);
        Assert.Equal(new Color(80, 129, 223, 210), view.GetComponent<Image>()!.Color);
        var scroll = view.GetComponent<ScrollView>()!;
        Assert.True(scroll.Horizontal);
        Assert.False(scroll.Vertical);
        Assert.Equal(0, scroll.ScrollSensitivity);
        Assert.NotNull(view.GetComponent<Mask>());
        var strip = Strip(view);
        Assert.Same(strip, scroll.Content);
        Assert.Equal(350, strip.Rect.Width);
        Assert.Equal(350, strip.Rect.Height); // full height of the view
        Assert.Equal(view.Rect.World.Min.X, strip.Rect.World.Min.X, 3); // the strip starts at the view's left edge
        var page = Assert.Single(strip.Children);
        Assert.Equal("Panel", page.Name);
        Assert.Equal(0, LeftEdge(page), 3);
        Assert.Equal(new Vector2(350, 350), page.Rect.Size);
        Assert.Equal(new Color(255, 255, 255, 100), page.GetComponent<Image>()!.Color);
        Assert.All([view, strip, page], o => Assert.Equal(5, o.Layer));
    }

    public static TheoryData<string> PlacesWithoutACanvas => new() { "in the scene", "outside the scene", "in a tree outside the scene" };

    [Theory]
    [MemberData(nameof(PlacesWithoutACanvas))]
    public void WithoutACanvasAboveANewCanvasAtTheSceneRootHoldsTheView(string place)
    {
        var plain = new GameObject("plain");
        // Holds the root of plain's own tree outside the scene: plain itself, or the loose tree it
        // is put into.
        var top = plain;
        if (place == "in a tree outside the scene")
        {
            top = new GameObject("loose tree");
            plain.SetParent(top);
        }

        if (place == "in the scene")
        {
            plain.SetParent(game.Host.Loop.Root);
        }

        var view = PageInEditor.Create(plain)!;
        var canvas = view.Parent!;
        Assert.Equal("Canvas", canvas.Name);
        // The new canvas goes to the scene's root even when the given object is not in the scene.
        Assert.Same(game.Host.Loop.Root, canvas.Parent);
        Assert.NotNull(canvas.GetComponent<Canvas>());
        Assert.Equal(new Vector2(1920, 1080), canvas.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.Empty(plain.Children);
        // In the loose-tree case this checks that plain is still the only child where it was, so
        // Create did not move it.
        Assert.Same(plain, Assert.Single(top == plain ? [plain] : top.Children));
    }

    [Fact]
    public void AbsentObjectsAreRefusedWithTheirLogLines()
    {
        // A refusal is a null result and an error line, not an exception.
        Assert.Null(PageInEditor.Create(null));
        Assert.True(game.LogSink.Contains(LogLevel.Error, "必须有一个父节点"));
        PageInEditor.AddPanel(null);
        Assert.True(game.LogSink.Contains(LogLevel.Error, "必须有一个父节点且为PageView组件"));
    }

    [Fact]
    public void AddingPagesWidensTheStripAndPlacesEachPageAfterTheLast()
    {
        var view = PageInEditor.Create(UnderCanvas())!;
        var pv = view.GetComponent<PageView>()!;
        var told = new List<int>();
        pv.OnPageChanged = told.Add;
        PageInEditor.AddPanel(pv);
        Assert.Equal(700, Strip(view).Rect.Width);
        Assert.Equal(350, LeftEdge(Strip(view).Children[1]), 3);
        Assert.Equal([2], told);

        // An existing node: added from a component below the view, it lands at the next place.
        var own = new GameObject("own");
        own.SetParent(game.Host.Loop.Root);
        own.Rect.Pivot = new Vector2(0, 0.5f);
        own.Rect.AnchorMin = own.Rect.AnchorMax = new Vector2(0, 0.5f);
        // The first page's image stands in for the view, as AddPanel searches upwards from the
        // component for the page view. The node had no image of its own and is given one, and the
        // strip grows to 3 × 350 = 1050.
        PageInEditor.AddPanel(Strip(view).Children[0].GetComponent<Image>(), own);
        Assert.Same(Strip(view), own.Parent);
        Assert.Equal(700, LeftEdge(own), 3);
        Assert.Equal(1050, Strip(view).Rect.Width);
        Assert.Equal(new Color(255, 255, 255, 100), own.GetComponent<Image>()!.Color);
        // Page i of n lies at i / (n - 1), so three pages give 0/2, 1/2 and 2/2.
        Assert.Equal([0f, 0.5f, 1f], pv.posList);
    }

    [Fact]
    public void AddPanelBelowNoPageViewCreatesOne()
    {
        var holder = UnderCanvas();
        var marker = holder.AddComponent<Image>();
        // No page view lies above the marker, so one is created under its holder. It has just the
        // page that Create brings; the call adds no second one.
        PageInEditor.AddPanel(marker);
        var view = Assert.Single(holder.Children);
        Assert.Single(Strip(view).Children);
    }

    [Fact]
    public void HidingTheFirstOfThreePagesNarrowsTheStripAndShowingItRestoresIt()
    {
        var view = PageInEditor.Create(UnderCanvas())!;
        var pv = view.GetComponent<PageView>()!;
        PageInEditor.AddPanel(pv);
        PageInEditor.AddPanel(pv);
        // Copied to an array, so the references stay in their first order whatever happens to the
        // strip.
        var pages = Strip(view).Children.ToArray();
        // ActivePanel flips the page's active state and returns its index, so the same call hides
        // it here and shows it again below. A hidden page takes no room: the strip shrinks to 2 ×
        // 350 and the second page moves to 0.
        Assert.Equal(0, PageInEditor.ActivePanel(pv, pages[0]));
        Assert.False(pages[0].ActiveSelf);
        Assert.Equal(700, Strip(view).Rect.Width);
        Assert.Equal(0, LeftEdge(pages[1]), 3);
        Assert.Equal(350, LeftEdge(pages[2]), 3);
        Assert.Equal(0, PageInEditor.ActivePanel(pv, pages[0]));
        Assert.True(pages[0].ActiveSelf);
        Assert.Equal(1050, Strip(view).Rect.Width);
        Assert.Equal(350, LeftEdge(pages[1]), 3);
        Assert.Equal(700, LeftEdge(pages[2]), 3);
        // The view is not a page of its own strip, and an object that is not a page yields -1.
        Assert.Equal(-1, PageInEditor.ActivePanel(pv, view));
    }

    [Fact]
    public void DeletingClosesTheGapAndAStrangerIsNotDeleted()
    {
        var view = PageInEditor.Create(UnderCanvas())!;
        var pv = view.GetComponent<PageView>()!;
        PageInEditor.AddPanel(pv);
        PageInEditor.AddPanel(pv);
        PageInEditor.AddPanel(pv);
        var pages = Strip(view).Children.ToArray();

        var stranger = new GameObject("stranger");
        stranger.SetParent(view);
        // The stranger is a child of the view but not of the strip, so it must not count as a
        // page. All four pages stay, 4 × 350 = 1400.
        Assert.Equal(-1, PageInEditor.DelPanel(pv, stranger));
        Assert.Equal(4, Strip(view).Children.Count);
        Assert.Equal(1400, Strip(view).Rect.Width);

        Assert.Equal(1, PageInEditor.DelPanel(pv, pages[1]));
        Assert.False(pages[1].IsAlive);
        Assert.Equal(1050, Strip(view).Rect.Width);
        // Three pages are left and close up from the left edge; rounding hides small float errors
        // in the world positions.
        Assert.Equal([0f, 350f, 700f], Strip(view).Children.Select(LeftEdge).Select(x => MathF.Round(x)));

        var told = new List<int>();
        // Attached only after the first deletion, so the list holds just the call made by the
        // deletion by index.
        pv.OnPageChanged = told.Add;
        PageInEditor.DelPanel(pv, 0);
        Assert.Equal(700, Strip(view).Rect.Width);
        Assert.Equal([0f, 350f], Strip(view).Children.Select(LeftEdge).Select(x => MathF.Round(x)));
        Assert.Equal([0], told);
        PageInEditor.DelPanel(pv, -1);
        PageInEditor.DelPanel(pv, 2); // past the last page: refused with a line, nothing changes
        Assert.True(game.LogSink.Contains(LogLevel.Error, "DelPanel"));
        Assert.Equal(2, Strip(view).Children.Count);
        Assert.Equal(700, Strip(view).Rect.Width);
    }

    [Fact]
    public void ThePageListSpreadsEvenlyFromZeroToOne()
    {
        var view = PageInEditor.Create(UnderCanvas())!;
        var pv = view.GetComponent<PageView>()!;
        pv.UpdateInPage(0);
        // With one page, i / (n - 1) would divide by zero; the list comes out as 0 and 1 instead,
        // so its length is not the page count in this case.
        Assert.Equal([0f, 1f], pv.posList);
        for (var i = 0; i < 3; i++)
        {
            PageInEditor.AddPanel(pv);
        }

        Assert.Equal(4, pv.posList.Count);
        // Rounding to five places turns 1/3 into 0.33333, about 0.0000033 off, which the
        // comparer's tolerance of 0.00001 accepts.
        Assert.Equal([0, 1 / 3.0, 2 / 3.0, 1], pv.posList.Select(p => Math.Round(p, 5)), new RoundedComparer());
    }

    private sealed class RoundedComparer : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) < 1e-5;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// can ensure that.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }

    [Fact]
    public void PageToJumpsAndTellsTheNewPageButOutOfRangeOnlyWarns()
    {
        var view = PageInEditor.Create(UnderCanvas())!;
        var pv = view.GetComponent<PageView>()!;
        PageInEditor.AddPanel(pv);
        PageInEditor.AddPanel(pv);
        var moves = new List<int>();
        pv.OnPageMove = moves.Add;
        pv.pageTo(2);
        Assert.Equal(1f, view.GetComponent<ScrollView>()!.HorizontalNormalizedPosition);
        // The strip is 1050 wide in a view of 350, so it can travel 700, and position 1 is the far
        // end of that.
        Assert.Equal(-700, Strip(view).Rect.AnchoredPosition.X, 3);
        // The view is already on this page, so no second move is reported.
        pv.pageTo(2);
        Assert.Equal([2], moves);
        pv.pageTo(3);
        pv.pageTo(-1);
        // Valid pages are 0 to 2. Each refused call logs one warning and leaves the page and the
        // position as they were.
        Assert.Equal(2, game.LogSink.Count(LogLevel.Warning, "pageTo"));
        Assert.Equal(2, pv.currentPageIndex);
        Assert.Equal(-700, Strip(view).Rect.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// Three pages leave 700 units to scroll and lie at 0, 0.5 and 1. A drag of 175 gives 175 / 700
    /// = 0.25, the midpoint, and stays on page 0, while 176 is just past it and goes to page 1. A
    /// drag of 525 gives 0.75, again a midpoint, and 600 gives about 0.86, nearest to page 2.
    /// </summary>
    [Theory]
    [InlineData(175, 0)] // exactly half way between pages 0 and 1: the lower wins
    [InlineData(176, 1)]
    [InlineData(525, 1)] // half way between 1 and 2
    [InlineData(600, 2)]
    public void ADragEndsOnTheNearestPageAndTheViewEasesThere(int dragLeft, int page)
    {
        var view = PageInEditor.Create(UnderCanvas())!;
        var pv = view.GetComponent<PageView>()!;
        PageInEditor.AddPanel(pv);
        PageInEditor.AddPanel(pv);
        var scroll = view.GetComponent<ScrollView>()!;
        game.Host.Step();
        var centre = view.Rect.World.Center;
        // Pulling the pointer to the left brings in the pages further right.
        game.Host.Drag(centre, centre - new Vector2(dragLeft, 0), frames: 1);
        Assert.Equal(page, pv.currentPageIndex);
        // Letting go only picks the page and its target position; the strip itself gets there over
        // the following frames.
        Assert.Equal(pv.posList[page], pv.targethorizontal);
        Assert.False(pv.isDrag);
        game.Host.Advance(TimeSpan.FromSeconds(0.3)); // 1 / smooting = 0.25 s
        Assert.True(pv.stopMove);
        Assert.Equal(pv.posList[page], scroll.HorizontalNormalizedPosition, 4);
        Assert.InRange(pv.startTime, 0.24f, 0.3f);
    }
}
