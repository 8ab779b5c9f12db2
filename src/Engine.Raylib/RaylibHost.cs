using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Time;
using Engine.Typography;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The real window: polls input into the engine's router and draws through Raylib. The frame itself is the host's;
/// an idle screen draws nothing and costs next to no CPU. Where the GL driver can copy part of the back buffer to the
/// screen, a frame redraws its dirty area straight into the back buffer and shows only that area; otherwise the scene
/// is kept in an off-screen canvas whose whole picture is swapped in each frame.
/// </summary>
public sealed class RaylibHost : GameHost
{
    private readonly List<X11ClickWatcher.Transition> rawClicks = [];
    private readonly StringBuilder typed = new();
    private readonly X11ClickWatcher? clicks;
    private readonly GlxSubBufferPresenter? presenter;
    private readonly InputWait? inputWait;
    private readonly X11WindowGuard? guard;
    private RaylibFonts? fonts;
    private RaylibRenderer? renderer;
    private volatile bool closeRequested;
    private RenderTexture2D canvas;
    private bool hasCanvas;
    private Vector2 lastMouse = new(float.NaN);
    private int lastWidth;
    private int lastHeight;
    private double lastFullPresent;

    public RaylibHost(IClock clock, string title, string? fontPath, int width = 1280, int height = 720, bool partialPresent = true)
        : base(clock)
    {
        // Before the GL driver and the first pictures allocate anything large.
        NativeHeap.KeepLargeBlocksApart();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden: it maps only once its background is the splash colour, so it never shows black.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            throw new DisplayUnavailableException("ChildrenGame could not open its window: the display refused it.");
        }

        guard = X11WindowGuard.TryCreate(SplashRgb, RequestClose);

        FitToMonitor(width, height);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetWindowMinSize(WindowGeometry.MinWidth, WindowGeometry.MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        FontFile = FontLocator.Find(fontPath);
        if (FontFile == null)
        {
            Log.Error("No CJK font found (install fonts-lxgw-wenkai or set FontPath); Chinese text will be missing.");
        }
        else
        {
            Log.Info("Font: " + FontFile);
        }

        Resources.NativeDecoder = NativePictures.Decode;
        fonts = new RaylibFonts(FontFile);
        Measurer = fonts;
        renderer = new RaylibRenderer(fonts);
        inputWait = InputWait.TryCreate();
        clicks = X11ClickWatcher.TryCreate();
        if (clicks != null && inputWait != null)
        {
            clicks.Arrived = inputWait.Wake;
        }

        Loop.WakeRequested = Wake;
        if (partialPresent)
        {
            presenter = GlxSubBufferPresenter.TryCreate();
        }

        Log.Info(presenter != null ? "Present: only the changed area (GLX_MESA_copy_sub_buffer)" : "Present: whole frames");

        // The fitted size reaches the library through the window server; take it up now, so that the first frame is
        // drawn with the window's real viewport rather than redrawn whole once the size is reported.
        presenter?.Settle();
        RL.PollInputEvents();
    }

    /// <summary>True when frames show only their changed area (copied from a back buffer that is never swapped).</summary>
    public bool PresentsPartially => presenter != null;

    // At most 90 % of the monitor, in the asked shape, centred on it.
    private static void FitToMonitor(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var mw = RL.GetMonitorWidth(monitor);
        var mh = RL.GetMonitorHeight(monitor);
        var (w, h) = WindowGeometry.Initial(width, height, mw, mh);
        if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight())
        {
            RL.SetWindowSize(w, h);
        }

        if (mw > 0 && mh > 0)
        {
            var origin = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
        }
    }

    public EngineLoop Engine => Loop;

    public string? FontFile { get; }

    public RaylibFonts Fonts => fonts!;

    /// <summary>Pictures held on the GPU now (measurements).</summary>
    public int GpuTextureCount => renderer?.Textures.Count ?? 0;

    /// <summary>Stop after this many drawn frames (0: run until the window closes).</summary>
    public int ExitAfterFrames { get; set; }

    /// <summary>Called once, right after the first frame is on screen.</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Stop after this many seconds of clock time (0: no limit).</summary>
    public double ExitAfterSeconds { get; set; }

    /// <summary>Seconds of update and draw work of each drawn frame, the buffer swap and frame wait excluded.</summary>
    public Action<double>? FrameMeasured { get; set; }

    /// <summary>
    /// Runs when the window's display connection is gone (the server ended, the client killed): it should save what is
    /// open and end the process, which cannot go on drawing.
    /// </summary>
    public static Action? DisplayLost
    {
        get => X11WindowGuard.ConnectionLost;
        set => X11WindowGuard.ConnectionLost = value;
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread (signal handlers).</summary>
    public void RequestClose() => closeRequested = true;

    private double frameStart;

    public void Run()
    {
        var started = Clock.MonotonicSeconds;
        while (!closeRequested && !RL.WindowShouldClose())
        {
            if (ExitAfterSeconds > 0 && Clock.MonotonicSeconds - started >= ExitAfterSeconds)
            {
                break;
            }

            frameStart = Clock.MonotonicSeconds;
            if (RunFrame())
            {
                if (FramesDrawn == 1)
                {
                    FirstFrameShown?.Invoke();
                }

                if (ExitAfterFrames > 0 && FramesDrawn >= ExitAfterFrames)
                {
                    break;
                }
            }

            // At most one frame per 1/60 s, drawn or not (an idle screen only looks at its timers), unless input
            // arrives first: then the next frame reads and answers it at once.
            WaitForInput(frameStart + FrameSeconds);
            RL.PollInputEvents();
        }
    }

    private const double FrameSeconds = 1.0 / 60;

    /// <summary>Frames started early because input or a wake came before the frame's deadline (measurements).</summary>
    public long EarlyFrames { get; private set; }

    /// <summary>Ends the wait between frames at once (or the next one); safe from any thread.</summary>
    public void Wake() => inputWait?.Wake();

    // A plain sleep where the window's connection cannot be waited on: the library's own wait spins through the last
    // part of each wait.
    private void WaitForInput(double deadline)
    {
        if (inputWait != null)
        {
            if (inputWait.Until(deadline, Clock))
            {
                EarlyFrames++;
            }

            return;
        }

        var left = deadline - Clock.MonotonicSeconds;
        if (left > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }

    /// <summary>Draws one whole frame and presents it.</summary>
    public void DrawFrame()
    {
        BeforeDraw();
        RL.BeginDrawing();
        Compose();
        Present(null);
    }

    /// <summary>Draws the whole scene into the back buffer without presenting it (benchmarks time this).</summary>
    public void DrawScene()
    {
        BeforeDraw();
        Compose();
    }

    protected override bool BeforeDraw()
    {
        if (presenter == null)
        {
            EnsureCanvas();
        }
        else if (RL.GetScreenWidth() != lastWidth || RL.GetScreenHeight() != lastHeight || RL.IsWindowResized())
        {
            // The driver takes up a new window size only at a swap: one swap gives the back buffer the window's size
            // (and undefined content), then everything is drawn again and shown whole. The library's report of a
            // resize counts too: it sets the viewport then, which can be a frame after the size it answers changed.
            // What that swap shows is the splash colour, never the buffer's undefined (black) pixels.
            presenter.Settle();
            RL.BeginDrawing();
            RL.ClearBackground(Backdrop);
            Rlgl.DrawRenderBatchActive();
            RL.SwapScreenBuffer();
            lastWidth = RL.GetScreenWidth();
            lastHeight = RL.GetScreenHeight();
            Loop.Dirty.Reset();
        }

        return true;
    }

    protected override void PrepareGlyphs(string text) => fonts!.Prepare(text);

    /// <summary>
    /// Pixels of new pictures a frame uploads before leaving the rest to the next frames (a quarter of a megapixel:
    /// four of the puzzle's tiles, a few milliseconds with the software rasteriser). The first frame, and whole frames
    /// drawn on request, draw everything.
    /// </summary>
    public const long UploadBudgetPixels = 512 * 512;

    protected override IRenderer BeginDraw(RectF? clip)
    {
        RL.BeginDrawing();
        BeginCanvas(clip);
        renderer!.Uploads.Limit = FramesDrawn == 0 ? long.MaxValue : UploadBudgetPixels;
        return renderer;
    }

    protected override void EndDraw()
    {
        var clip = renderer!.BaseClip;
        EndCanvas();
        if (renderer.Uploads.Deferred)
        {
            // Pictures left out for the upload budget: the next frame draws everything again and brings them in.
            Loop.Dirty.Bump();
        }

        if (FrameMeasured != null)
        {
            // Submit the batched draw calls first so their cost is counted, then present.
            Rlgl.DrawRenderBatchActive();
            FrameMeasured(Clock.MonotonicSeconds - frameStart);
        }

        Present(clip);
    }

    // Shows the frame: the dirty area (design units, top-down; null for all) copied from the back buffer, or a swap.
    private void Present(RectF? clip)
    {
        if (presenter == null)
        {
            // Not the library's end of frame: its wait and input poll are the loop's own (WaitForInput).
            Rlgl.DrawRenderBatchActive();
            RL.SwapScreenBuffer();
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (clip is { } c)
        {
            var (x0, y0, x1, y1) = renderer!.PixelBounds(c);
            x0 = Math.Clamp(x0, 0, w);
            y0 = Math.Clamp(y0, 0, h);
            x1 = Math.Clamp(x1, 0, w);
            y1 = Math.Clamp(y1, 0, h);
            presenter.Present(x0, y0, x1 - x0, y1 - y0, h);
        }
        else
        {
            presenter.Present(0, 0, w, h, h);
            lastFullPresent = Clock.MonotonicSeconds;
        }
    }

    // The back buffer holds the last whole frame, so a window whose shown pixels were lost is repaired by a copy.
    private void RepairExposed()
    {
        if (presenter == null || lastWidth == 0)
        {
            return;
        }

        if (presenter.TakeExposed() || (presenter.Blind && Clock.MonotonicSeconds - lastFullPresent > 1))
        {
            presenter.Present(0, 0, lastWidth, lastHeight, lastHeight);
            lastFullPresent = Clock.MonotonicSeconds;
        }
    }

    // The scene lives in an off-screen canvas of the window's size, so a frame redraws only the dirty area there
    // and then shows the canvas.
    private void EnsureCanvas()
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (hasCanvas && w == lastWidth && h == lastHeight)
        {
            return;
        }

        if (hasCanvas)
        {
            RL.UnloadRenderTexture(canvas);
        }

        canvas = RL.LoadRenderTexture(Math.Max(1, w), Math.Max(1, h));
        hasCanvas = true;
        lastWidth = w;
        lastHeight = h;
        Loop.Dirty.Reset();
    }

    private void Compose()
    {
        fonts!.Prepare(AllText());
        BeginCanvas(null);
        renderer!.Uploads.Limit = long.MaxValue;
        SceneRenderer.Draw(Loop, renderer!);
        EndCanvas();
    }

    private string AllText()
    {
        var sb = new StringBuilder();
        foreach (var g in Loop.Root.GetComponentsInChildren<IGlyphSource>())
        {
            g.AppendGlyphs(sb);
        }

        return sb.ToString();
    }

    private void BeginCanvas(RectF? clip)
    {
        var (scale, offset) = Fit();
        renderer!.Scale = scale;
        renderer.Offset = offset;
        if (presenter == null)
        {
            RL.BeginTextureMode(canvas);
        }

        renderer.BaseClip = clip;
        renderer.BeginFrame();
        if (clip == null)
        {
            RL.ClearBackground(Backdrop);
        }
        else
        {
            // The dirty area is cleared by an opaque rectangle, not a scissored clear: same pixels, but the software
            // rasteriser draws it with the pipeline the frame uses anyway instead of building a clear path of its own.
            RL.DrawRectangle(0, 0, Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()), Backdrop);
        }
    }

    // The splash colour: around the design area, and wherever the window has no frame yet.
    private const uint SplashRgb = 0xFFE8B0;

    private static readonly Raylib_cs.Color Backdrop = new((int)((SplashRgb >> 16) & 0xFF), (int)((SplashRgb >> 8) & 0xFF), (int)(SplashRgb & 0xFF), 255);

    private void EndCanvas()
    {
        renderer!.EndFrame();
        if (presenter != null)
        {
            return;
        }

        RL.EndTextureMode();
        var w = canvas.Texture.Width;
        var h = canvas.Texture.Height;
        // The canvas is copied as it is: its alpha (below 255 under translucent panels) must not blend with whatever
        // the window's buffer held before, or old frames would shine through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private (float Scale, Vector2 Offset) Fit() => CanvasScaler.Fit(Loop.DesignSize, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));

    private Vector2 ToDesign(Vector2 screen)
    {
        var (scale, offset) = Fit();
        var d = (screen - offset) / scale;
        return new Vector2(d.X, Loop.DesignSize.Y - d.Y);
    }

    private static readonly (KeyboardKey Raylib, Key Key)[] RepeatingKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
    ];

    private void MoveTo(Vector2 at)
    {
        if (at != lastMouse)
        {
            lastMouse = at;
            Loop.Input.PointerMove(at);
        }
    }

    protected override void PollInput()
    {
        RepairExposed();
        var input = Loop.Input;
        var mouse = ToDesign(RL.GetMousePosition());
        if (clicks != null)
        {
            // Each press and release where it was made: the pointer may have moved on since (a slow frame), and the
            // press would reach whatever is under the pointer now.
            rawClicks.Clear();
            clicks.Drain(rawClicks);
            var (w, h) = (RL.GetScreenWidth(), RL.GetScreenHeight());
            // Asked only when there is a click: it is a round trip to the X server.
            var origin = rawClicks.Count > 0 ? RL.GetWindowPosition() : default;
            var over = RL.IsCursorOnScreen(); // false while the pointer is over another window
            foreach (var t in rawClicks)
            {
                var (x, y) = (t.X - origin.X, t.Y - origin.Y);
                var inside = over && x >= 0 && y >= 0 && x < w && y < h;
                if (t.Down && !inside)
                {
                    continue;
                }

                var at = inside ? ToDesign(new Vector2(x, y)) : mouse;
                MoveTo(at);
                if (t.Down)
                {
                    input.PointerDown(at);
                }
                else
                {
                    input.PointerUp(at);
                }
            }
        }
        else
        {
            MoveTo(mouse);
            if (RL.IsMouseButtonPressed(MouseButton.Left))
            {
                input.PointerDown(mouse);
            }

            if (RL.IsMouseButtonReleased(MouseButton.Left))
            {
                input.PointerUp(mouse);
            }
        }

        MoveTo(mouse);
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Scroll(mouse, wheel);
        }

        typed.Clear();
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            typed.Append(char.ConvertFromUtf32(cp));
        }

        if (typed.Length > 0)
        {
            input.Text(typed.ToString());
        }

        // Presses come from the library's queue: a quick stroke whose press and release land in the same poll (as a
        // synthetic one does) leaves no "pressed" state behind, but it is in the queue.
        var ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            if (k == KeyboardKey.V && ctrl)
            {
                var paste = RL.GetClipboardText_();
                if (!string.IsNullOrEmpty(paste))
                {
                    input.Text(paste);
                }
            }
            else if (k == KeyboardKey.Tab)
            {
                input.KeyPress(shift ? Key.BackTab : Key.Tab);
            }
            else if (Map(k) is { } key)
            {
                input.KeyPress(key);
            }
        }

        // Held keys repeat; Enter, Escape and Space act once per stroke.
        foreach (var (raylibKey, key) in RepeatingKeys)
        {
            if (RL.IsKeyPressedRepeat(raylibKey))
            {
                input.KeyPress(key);
            }
        }
    }

    private static Key? Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        _ => null,
    };

    public override void Dispose()
    {
        if (hasCanvas)
        {
            RL.UnloadRenderTexture(canvas);
            hasCanvas = false;
        }

        renderer?.Dispose();
        fonts?.Dispose();
        renderer = null;
        fonts = null;
        Loop.WakeRequested = null;
        if (clicks != null)
        {
            clicks.Arrived = null;
        }

        clicks?.Dispose();
        inputWait?.Dispose();
        presenter?.Dispose();
        guard?.Dispose();
        RL.CloseWindow();
        base.Dispose();
    }
}
