using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Time;
using Engine.Typography;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock, so tests drive the app as a user does: click objects through
/// the input router, type, and step frames or whole seconds. Frames run the same path as the window's, drawing into
/// a renderer that records nothing but the calls and clips.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(ManualClock? clock = null, double frameSeconds = 1.0 / 60, ITextMeasurer? measurer = null)
        : base(clock ?? new ManualClock())
    {
        Clock = (ManualClock)base.Clock;
        FrameSeconds = frameSeconds;
        if (measurer != null)
        {
            Measurer = measurer;
        }
    }

    public new ManualClock Clock { get; }

    public double FrameSeconds { get; }

    public NullRenderer Renderer { get; } = new();

    /// <summary>Runs frames, advancing the clock by one frame before each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            RunFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="span"/> has passed.</summary>
    public void Advance(TimeSpan span)
    {
        var frames = (int)Math.Ceiling(span.TotalSeconds / FrameSeconds);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps frames until the condition holds (checked after each frame) or the frame budget runs out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, int realDelayMs = 0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (realDelayMs > 0)
            {
                Thread.Sleep(realDelayMs);
            }

            Step();
        }

        return condition();
    }

    /// <summary>Finds an object by path from the scene root (the first segment names a root child).</summary>
    public GameObject? Find(string path) => Loop.Root.Find(path);

    /// <summary>Presses and releases at the centre of the object, both in the same frame, then runs that frame.</summary>
    public void Click(GameObject target)
    {
        var c = target.Rect.World.Center;
        ClickAt(c);
    }

    public void Click(string path) => Click(Find(path) ?? throw new MissingChildException(Loop.Root, path));

    /// <summary>Clicks at a design point (y up).</summary>
    public void ClickAt(Vector2 p)
    {
        Loop.Input.PointerDown(p);
        Loop.Input.PointerUp(p);
        Step();
    }

    public void Type(string text)
    {
        Loop.Input.Text(text);
        Step();
    }

    public void Key(Input.Key key)
    {
        Loop.Input.KeyPress(key);
        Step();
    }

    /// <summary>Drags from one design point to another over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Loop.Input.PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Loop.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        Loop.Input.PointerUp(to);
        Step();
    }

    // Tests inject input straight into the router.
    protected override void PollInput()
    {
    }

    protected override IRenderer BeginDraw(RectF? clip)
    {
        Renderer.BeginFrame(clip);
        return Renderer;
    }

    protected override void EndDraw() => Renderer.EndFrame();
}
