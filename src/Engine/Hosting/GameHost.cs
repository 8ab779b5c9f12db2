using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;
using Engine.Typography;

namespace Engine.Hosting;

/// <summary>
/// Owns the whole frame and the engine's state. A frame: input, then the loop's update and fixed steps, then the
/// audio device's streams, then the dirty area, then the glyphs of new texts, then drawing the dirty area. A backend (headless, window) supplies only
/// input, the renderer and the clock, so tests run the same frame the window runs.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly StringBuilder glyphText = new();

    static GameHost()
    {
        // A reset ends the last host's services too (its files and connections), as a process exit would.
        ProcessState.Register("GameHost", () =>
        {
            Current?.Services.Dispose();
            Current = null;
        });

        // The static facades of the layers below (Clock, TextLayout, Prefs, ResourceStore, AppPaths) read this.
        HostValue<IClock>.BindHost(static () => Current?.Clock);
        HostValue<ITextMeasurer>.BindHost(static () => Current?.Measurer, static v => Set(v, static (h, m) => h.Measurer = m));
        HostValue<IKeyValueStore>.BindHost(static () => Current?.Store, static v => Set(v, static (h, s) => h.Store = s));
        HostValue<PackagedResources>.BindHost(static () => Current?.Resources);
        HostValue<AppFolders>.BindHost(static () => Current?.Folders);
        HostValue<GameServices>.BindHost(static () => Current?.Services);
    }

    protected GameHost(IClock clock, Vector2? designSize = null)
    {
        Clock = clock;
        HostScope.BeginHost();
        Current = this;
        Loop = new EngineLoop(clock, designSize);
    }

    private static readonly Ambient<GameHost?> CurrentHost = new(static () => null);

    /// <summary>
    /// The host of this process (the last one created; a pinned flow's own, see <see cref="HostScope"/>); the engine's
    /// static facades read its state.
    /// </summary>
    public static GameHost? Current { get => CurrentHost.Value; private set => CurrentHost.Value = value; }

    /// <summary>The clock that drives frames, fixed steps, routines and every time read of the app.</summary>
    public IClock Clock { get; }

    public EngineLoop Loop { get; }

    /// <summary>Font metrics for layout: the window's font, or the same font's metrics without a window.</summary>
    public ITextMeasurer Measurer { get; set; } = new EstimatingMeasurer();

    /// <summary>The app's services on this host (the learning record, the registries' instances …), disposed with it.</summary>
    public GameServices Services { get; } = new();

    /// <summary>The persistent key-value store.</summary>
    public IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    /// <summary>The packaged resources (templates, texts, pictures).</summary>
    public PackagedResources Resources { get; } = new();

    /// <summary>The app's folders.</summary>
    public AppFolders Folders { get; } = new();

    /// <summary>Redraw the whole screen whenever anything changed (for comparing against partial redraws).</summary>
    public bool AlwaysFullRedraw { get; set; }

    /// <summary>Frames that drew something so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The area the last drawn frame covered (design units, top-down); null for the whole screen.</summary>
    public RectF? LastDrawnArea { get; private set; }

    /// <summary>Runs one frame; true when it drew (something visible had changed).</summary>
    public bool RunFrame()
    {
        PollInput();
        Loop.RunFrame();
        Loop.Audio.Update();
        if (!BeforeDraw() || !Loop.Dirty.Take(out var everything, out var area))
        {
            return false;
        }

        everything |= AlwaysFullRedraw;
        RequestGlyphs();
        RectF? clip = null;
        if (!everything)
        {
            // The dirty area comes with y up and its lower-left corner; drawing works top-down.
            var top = Loop.DesignSize.Y - (area.Y + area.Height);
            clip = new RectF(area.X, top, area.Width, area.Height);
        }

        LastDrawnArea = clip;
        var renderer = BeginDraw(clip);
        SceneRenderer.Draw(Loop, renderer, clip);
        EndDraw();
        FramesDrawn++;
        return true;
    }

    /// <summary>Turns the backend's input since the last frame into routed events.</summary>
    protected abstract void PollInput();

    /// <summary>Lets the backend refuse to draw this frame or mark everything dirty (a resized window); true to go on.</summary>
    protected virtual bool BeforeDraw() => true;

    /// <summary>Starts a frame's drawing restricted to <paramref name="clip"/> (null: everything) and returns the renderer.</summary>
    protected abstract IRenderer BeginDraw(RectF? clip);

    /// <summary>Ends the frame's drawing and presents it.</summary>
    protected abstract void EndDraw();

    /// <summary>Loads the glyphs of <paramref name="text"/> in one batch before the frame draws it.</summary>
    protected virtual void PrepareGlyphs(string text) => Measurer.Prepare(text);

    // Every character of a text that changed since it was last drawn gets its glyph in one batch, rather than one
    // font page per label; a steady screen asks for nothing.
    private void RequestGlyphs()
    {
        glyphText.Clear();
        Collect(Loop.Root);
        if (glyphText.Length > 0)
        {
            PrepareGlyphs(glyphText.ToString());
        }
    }

    private void Collect(GameObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IGlyphSource { GlyphsRequested: false } g)
            {
                g.GlyphsRequested = true;
                g.AppendGlyphs(glyphText);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private static bool Set<T>(T value, Action<GameHost, T> set)
    {
        if (Current is not { } host)
        {
            return false;
        }

        set(host, value);
        return true;
    }

    public virtual void Dispose()
    {
        Services.Dispose();
        if (Current == this)
        {
            Current = null;
        }

        GC.SuppressFinalize(this);
    }
}
