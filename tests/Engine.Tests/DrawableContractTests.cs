/*
 * Checks that components defined only here, through the engine's contracts, take part in drawing,
 * clipping, hit testing, redraw decisions and glyph requests. Box and Panel build the scenes from
 * the private components at the end; a test steps the host to settle the scene, then draws it into
 * a CallLog or asks the host what it did. The recorders turn calls into text, so order and place
 * are compared together. Positions given to Box count upwards from the centre, while the recorded
 * rectangles are top-down on a 1920 x 1080 root.
 */
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.Tests;

/// <summary>
/// A widget kind the engine has never heard of draws, clips, hides what lies below it and asks for glyphs through
/// the contracts alone: the scene renderer, the hit test, the dirty area and the host's glyph batch treat it as
/// they treat the engine's own widgets.
/// </summary>
public class DrawableContractTests
{
    [Fact]
    public void ANewKindDrawsInTreeOrderInsideItsClipAndItsOverlayComesAfterTheClip()
    {
        var host = new HeadlessHost();
        var (panel, _) = Panel(host.Loop.Root);
        // Centred 300 below the middle, at y = 840, so its top edge is 790 in the list below.
        Box(host.Loop.Root, "after", new Vector2(0, -300), new Vector2(100, 100), new Color(0, 200, 0));
        host.Step();

        var log = new CallLog();
        SceneRenderer.Draw(host.Loop, log);
        // The child's fill is logged with its full 400 width: the clip is pushed around it, and
        // the rectangle itself is not cut.
        Assert.Equal(["fill 200,0,0 at 860,490,200,100", "push 860,490,200,100", "fill 0,0,200 at 760,515,400,50", "pop", "frame 860,490,200,100", "fill 0,200,0 at 910,790,100,100"], log.Calls);

        // Without its clip the child still draws, nothing is pushed; the overlay stays last of the panel.
        panel.GetComponent<Viewport>()!.Enabled = false;
        log.Calls.Clear();
        SceneRenderer.Draw(host.Loop, log);
        Assert.Equal(["fill 200,0,0 at 860,490,200,100", "fill 0,0,200 at 760,515,400,50", "frame 860,490,200,100", "fill 0,200,0 at 910,790,100,100"], log.Calls);
    }

    [Fact]
    public void TheContextCarriesPressFeedbackAndTheInheritedScale()
    {
        var host = new HeadlessHost();
        var (panel, child) = Panel(host.Loop.Root);
        panel.Rect.VisualScale = 0.5f;
        child.Rect.LocalScale = new Vector3(2, 2, 1);
        host.Step();

        var swatch = child.GetComponent<Swatch>()!;
        // The host's own frame may already have recorded contexts; clearing them leaves just the
        // draw made here for Assert.Single.
        swatch.Drawn.Clear();
        SceneRenderer.Draw(host.Loop, new CallLog());

        var c = Assert.Single(swatch.Drawn);
        Assert.Equal(0.5f, c.Scale);
        // 0.5 from the panel times 2 from the child gives 1, while Scale above holds the panel's
        // 0.5 alone.
        Assert.Equal(1f, c.ContentScale);
        Assert.Equal(new RectF(760, 515, 400, 50), c.Rect); // 800 × 100 scaled twice, halved about the panel's centre
        Assert.Equal(new Vector2(960, 540), c.ToDrawn(new Vector2(960, 540)));
        // The point lies 200 right of the panel's centre, and half of that is 100: 960 + 100 =
        // 1060.
        Assert.Equal(new Vector2(1060, 540), c.ToDrawn(new Vector2(1160, 540)));
    }

    [Fact]
    public void UnderAFarClipNothingOfTheSubtreeIsSubmittedButTheOverlayIs()
    {
        var host = new HeadlessHost();
        var (_, child) = Panel(host.Loop.Root);
        child.Rect.AnchoredPosition = new Vector2(-800, 0); // outside its clip, inside the redrawn strip
        host.Step();

        var log = new CallLog();
        // The child now spans -40..360 by 515..565 and so meets this strip, but the panel's clip
        // at 860..1060 does not. Testing the child against the strip alone would wrongly submit
        // it.
        SceneRenderer.Draw(host.Loop, log, new RectF(0, 500, 200, 50));

        // The overlay is still submitted because it has no Reaches with which to rule itself out.
        Assert.Equal(["frame 860,490,200,100"], log.Calls);
    }

    [Fact]
    public void PointerHitsStayInsideTheClip()
    {
        var host = new HeadlessHost();
        var (panel, child) = Panel(host.Loop.Root);
        host.Step();

        Assert.Equal(child, host.Loop.Input.HitTest(new Vector2(960, 540)));
        // x = 1120 is inside the child's 760..1160 but past the panel's right edge at 1060.
        Assert.Null(host.Loop.Input.HitTest(new Vector2(1120, 540)));
        panel.GetComponent<Viewport>()!.Enabled = false;
        Assert.Equal(child, host.Loop.Input.HitTest(new Vector2(1120, 540)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AChangeBehindACoverNeedsNoRedraw(bool opaque, bool redrawn)
    {
        var host = new HeadlessHost();
        var below = Box(host.Loop.Root, "below", new Vector2(0, 0), new Vector2(100, 100), new Color(1, 2, 3));
        // The cover is 300 wide and centred on the 100 wide box, so it hides the box completely if
        // it counts as opaque.
        Box(host.Loop.Root, "cover", new Vector2(0, 0), new Vector2(300, 300), new Color(4, 5, 6)).GetComponent<Swatch>()!.Opaque = opaque;
        host.Step();
        var before = host.FramesDrawn;

        below.GetComponent<Swatch>()!.Tint = new Color(7, 8, 9);
        host.Step();

        Assert.Equal(redrawn, host.FramesDrawn > before);
    }

    [Fact]
    public void TheHostAsksForANewSourcesGlyphsOnceInTheFramesBatch()
    {
        var measurer = new PrepareLog();
        var host = new HeadlessHost(measurer: measurer);
        var a = new GameObject("a");
        a.SetParent(host.Loop.Root);
        a.AddComponent<Glyphs>().Chars = "拼图";
        a.AddComponent<Glyphs>().Chars = "猜谜";
        var hidden = new GameObject("hidden");
        hidden.SetParent(host.Loop.Root);
        hidden.AddComponent<Glyphs>().Chars = "诗";
        hidden.SetActive(false);
        host.Step();
        // Both sources on the one object are joined into a single request in the order they were
        // added, and the inactive object adds nothing.
        Assert.Equal(["拼图猜谜"], measurer.Batches);

        host.Step();
        // Still the one batch: sources already asked for are not asked for again.
        Assert.Single(measurer.Batches);

        var again = a.GetComponent<Glyphs>()!;
        again.Chars = "算一算";
        // Marks this source as not yet asked for. The object's other source keeps its flag, so its
        // characters are missing from the second batch.
        again.GlyphsRequested = false;
        SceneVersion.Invalidate(a);
        host.Step();
        Assert.Equal(["拼图猜谜", "算一算"], measurer.Batches);
    }

    // A 200 × 100 panel at the centre that clips its 800 × 50 child and draws a frame over it.
    private static (GameObject Panel, GameObject Child) Panel(GameObject root)
    {
        var panel = Box(root, "panel", Vector2.Zero, new Vector2(200, 100), new Color(200, 0, 0));
        panel.AddComponent<Viewport>();
        panel.AddComponent<Overlay>();
        // Twice as wide as the panel, so it stands out 100 on each side; the clip and hit tests
        // depend on that.
        var child = Box(panel, "child", Vector2.Zero, new Vector2(400, 50), new Color(0, 0, 200));
        return (panel, child);
    }

    private static GameObject Box(GameObject parent, string name, Vector2 at, Vector2 size, Color tint)
    {
        var o = new GameObject(name);
        o.SetParent(parent);
        o.Rect.AnchoredPosition = at;
        o.Rect.SizeDelta = size;
        o.AddComponent<Swatch>().Tint = tint;
        return o;
    }

    /// <summary>
    /// A filled rectangle that can act as a cover and takes pointer hits.
    /// </summary>
    private sealed class Swatch : Component, IDrawable, IRaycastTarget
    {
        private Color tint;

        public Color Tint
        {
            get => tint;
            set
            {
                tint = value;
                // Reports the new tint with its place; a plain field write would give the host no
                // sign that a redraw is due.
                SceneVersion.Invalidate(GameObject);
            }
        }

        public bool Opaque { get; set; }

        /// <summary>
        /// One entry for each draw, those of the host's own frames included.
        /// </summary>
        public List<DrawContext> Drawn { get; } = [];

        public bool CoversRect => Opaque;

        public bool RaycastTarget => true;

        /// <summary>
        /// Enough here because Draw fills exactly context.Rect; a kind that paints past its
        /// rectangle would have to answer for the wider area.
        /// </summary>
        public bool Reaches(in DrawContext context, RectF area) => context.Rect.Meets(area);

        public void Draw(IRenderer renderer, in DrawContext context)
        {
            Drawn.Add(context);
            // Uses the rectangle from the context, which already has the scales applied.
            renderer.FillRect(context.Rect, Tint, 0, ImageShape.Rectangle, Color.Transparent);
        }
    }

    /// <summary>
    /// Has no members of its own: the contract alone makes the node's rectangle clip its children,
    /// and Enabled switches that off.
    /// </summary>
    private sealed class Viewport : Component, ISubtreeClip
    {
    }

    private sealed class Overlay : Component, IDrawnOverChildren
    {
        public void DrawOverChildren(IRenderer renderer, in DrawContext context) =>
            renderer.StrokeRect(context.Rect, Color.White, 1, 0, ImageShape.Rectangle);
    }

    private sealed class Glyphs : Component, IGlyphSource
    {
        public string Chars { get; set; } = string.Empty;

        public bool GlyphsRequested { get; set; }

        /// <summary>
        /// Appends to a builder shared with other sources, which is how one batch can hold the
        /// characters of several.
        /// </summary>
        public void AppendGlyphs(StringBuilder text) => text.Append(Chars);
    }

    /// <summary>
    /// Leaves measuring to the estimating measurer and only records the Prepare calls, so Batches
    /// shows what the host asked for, call by call.
    /// </summary>
    private sealed class PrepareLog : ITextMeasurer
    {
        private readonly EstimatingMeasurer inner = new();

        public List<string> Batches { get; } = [];

        public float Advance(int codepoint, float fontSize) => inner.Advance(codepoint, fontSize);

        public float LineHeight(float fontSize) => inner.LineHeight(fontSize);

        public void Prepare(string text) => Batches.Add(text);
    }

    private sealed class CallLog : IRenderer
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Alpha, radius, shape and gradient are not written down, so the expected lists do not
        /// check them.
        /// </summary>
        public void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom) =>
            Calls.Add($"fill {color.R},{color.G},{color.B} at {R(r)}");

        public void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape) => Calls.Add($"frame {R(r)}");

        public void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees) => Calls.Add($"sprite {R(r)}");

        public void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color) => Calls.Add($"text {line}");

        public void PushClip(RectF r) => Calls.Add($"push {R(r)}");

        public void PopClip() => Calls.Add("pop");

        /// <summary>
        /// Formatted without the machine's culture, so the compared text is the same everywhere.
        /// </summary>
        private static string R(RectF r) => FormattableString.Invariant($"{r.X},{r.Y},{r.Width},{r.Height}");
    }
}
