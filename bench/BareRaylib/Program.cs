/*
 * Replays a recorded list of draw calls in a Raylib window and times the CPU side of each drawn
 * frame. Main opens the window, then calls Fit, then Load, which parses the list into Ops and
 * prepares pictures and fonts, through LoadTight with --tight. The loop moves the notice, lets
 * DrawAll submit the calls, and shows the result by a GLX copy or a buffer swap. Coordinates in
 * the list are design units; the static scale and offset turn them into pixels, so Fit must run
 * before anything reads them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BareRaylib;

/// <summary>
/// The floor the game is compared against: the game's lobby drawn with plain Raylib-cs and no engine. It replays the
/// lobby's draw calls written by "Bench lobby-drawlist DIR" (same pictures, mipmap rule, layout and texts), with the
/// same font file rasterised at the same size with the same glyph set, in a window opened the same way, with the same
/// frame pacing and no multisampling. Then it scrolls the notice 2 units per 20 ms step, redrawing only the strip,
/// and shows only the strip (glXCopySubBufferMESA) or, with --swap, redraws and swaps whole frames.
/// Modes: --frames N stops after N drawn frames; --seconds S scrolls for S seconds; --idle-seconds S stays open
/// without drawing after that. --tight is the tighter floor: each text's glyphs rasterised at the pixel size they are
/// drawn at (no atlas at 72 pixels, no mipmaps of it), and a picture drawn below half its size shrunk on the CPU to
/// the smallest power-of-two level still at least its drawn size and given its mipmaps there, before the upload.
/// </summary>
public static unsafe partial class Program
{
    private const string FontFile = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf";
    private const int GlyphSize = 72;
    private static readonly Vector2 Design = new(1920, 1080);

    /// <summary>
    /// Calls in list order, which is also painting order; "push" and "pop" entries stay in place
    /// between the calls they enclose.
    /// </summary>
    private static readonly List<Op> Ops = [];
    /// <summary>
    /// Filter is the picture's sampling state: 0 as loaded, 1 bilinear, 2 mipmapped and trilinear,
    /// 3 prepared by LoadTight and left alone by Draw. Draw moves it only upward, so mipmaps are
    /// built at most once per picture.
    /// </summary>
    private static readonly Dictionary<int, (Texture2D Tex, int Filter)> Pictures = [];
    private static RectF strip;
    /// <summary>
    /// The same object as the one in Ops, so changing its X in the loop moves what DrawAll draws.
    /// </summary>
    private static Op? notice;
    private static float scale;
    private static Vector2 offset;
    private static Font font;
    private static bool tight;
    /// <summary>
    /// Fonts by glyph pixel size, filled only with --tight; FontOf looks them up with the key that
    /// Px gives.
    /// </summary>
    private static readonly Dictionary<int, Font> Sized = [];
    /// <summary>
    /// How many times smaller than its file each picture was uploaded (1, 2, 4 and so on). Source
    /// rectangles in the list are in file pixels, so Draw divides them by this.
    /// </summary>
    private static readonly Dictionary<int, int> Shrunk = [];

    public static int Main(string[] args)
    {
        var frames = IntArg(args, "--frames", 0);
        var seconds = IntArg(args, "--seconds", 0);
        var idleSeconds = IntArg(args, "--idle-seconds", 0);
        var swap = args.Contains("--swap");
        tight = args.Contains("--tight");
        var dir = StringArg(args, "--drawlist") ?? "out/measure/lobby";
        if (!File.Exists(Path.Combine(dir, "drawlist.txt")))
        {
            Console.Error.WriteLine("No draw list in " + dir + " (make one with: Bench lobby-drawlist " + dir + ")");
            return 1;
        }

        // The game's window: asked at 1280 x 720, then fitted to 90 % of the monitor.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(1280, 720, "bare");
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        // Never enlarges, and stays at 1 when the monitor reports no size. On a 1366 x 768 monitor
        // the ratios are about 0.9605 and 0.96, so k is 0.96 and the window becomes 1228 x 691.
        var k = mw > 0 && mh > 0 ? Math.Min(1, Math.Min(mw * 0.9 / 1280, mh * 0.9 / 720)) : 1;
        var (w, h) = ((int)(1280 * k), (int)(720 * k));
        if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight())
        {
            RL.SetWindowSize(w, h);
        }

        if (mw > 0 && mh > 0)
        {
            var origin = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
        }

        RL.SetExitKey(KeyboardKey.Null);
        // Raylib applies this limit inside EndDrawing, so it paces only the swapping path; the
        // copying path sleeps for itself below.
        RL.SetTargetFPS(60);
        (scale, offset) = Fit();
        Load(dir);
        var copy = swap ? null : SubBuffer.TryCreate();
        Console.WriteLine("Present: " + (copy != null ? "the changed strip (GLX_MESA_copy_sub_buffer)" : "whole frames"));

        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var startX = notice?.X ?? 0;
        var drawn = 0;
        var sizeW = 0;
        var sizeH = 0;
        var stepStart = clock.Elapsed.TotalSeconds;
        var accumulator = 0.0;
        var end = seconds > 0 ? stepStart + seconds : double.MaxValue;
        var full = true;
        while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < end && (frames == 0 || drawn < frames))
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var t0 = Stopwatch.GetTimestamp();
            accumulator += frameStart - stepStart;
            stepStart = frameStart;
            var moved = false;
            // Fixed steps keep the scroll speed independent of the frame rate: 50 ms gathered
            // gives two steps and leaves 10 ms for later. At most five steps run per pass; time
            // beyond that stays in the accumulator and is caught up in later passes.
            for (var steps = 0; accumulator >= 0.02 && steps < 5; steps++)
            {
                accumulator -= 0.02;
                if (notice != null)
                {
                    notice.X -= 2;
                    // The notice jumps back once it is more than 2800 units left of its start:
                    // from a whole-number start that is the 1401st step, about 28 seconds.
                    if (notice.X < startX - 2800)
                    {
                        notice.X = startX;
                    }
                }

                moved = true;
            }

            // The stored size starts at 0 x 0, so the first pass also comes through here and is
            // drawn in full.
            if (RL.GetScreenWidth() != sizeW || RL.GetScreenHeight() != sizeH || RL.IsWindowResized())
            {
                // Pending X requests are finished before the swap. The swap leaves the back
                // buffer's contents unreliable, hence the full redraw that follows; between
                // resizes the copying path relies on the back buffer keeping the last picture.
                copy?.Settle();
                if (copy != null)
                {
                    RL.SwapScreenBuffer();
                }

                (sizeW, sizeH) = (RL.GetScreenWidth(), RL.GetScreenHeight());
                full = true;
            }

            // Nothing changed, so no frame is drawn, timed or counted towards --frames. Events
            // must still be polled, or WindowShouldClose would not notice a close request.
            if (!moved && !full)
            {
                Thread.Sleep(16);
                RL.PollInputEvents();
                continue;
            }

            (scale, offset) = Fit();
            // A null clip means everything is drawn. With --swap that is the case for each frame;
            // otherwise for the first one and after a resize.
            RectF? clip = full || swap ? null : strip;
            RL.BeginDrawing();
            DrawAll(clip);
            // Raylib queues geometry, so it is flushed here: the timing then includes submitting
            // it, and the copy below, which runs without EndDrawing, finds it in the back buffer.
            Rlgl.DrawRenderBatchActive();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            if (copy == null)
            {
                RL.EndDrawing();
            }
            else
            {
                if (clip is { } c)
                {
                    var (x0, y0, x1, y1) = PixelBounds(c);
                    // The strip may reach past the window, so its edges are clamped before the
                    // size is taken. A strip wholly outside gives a width or height of zero or
                    // less, which Present ignores.
                    copy.Present(Math.Max(0, x0), Math.Max(0, y0), Math.Min(sizeW, x1) - Math.Max(0, x0), Math.Min(sizeH, y1) - Math.Max(0, y0), sizeH);
                }
                else
                {
                    copy.Present(0, 0, sizeW, sizeH, sizeH);
                }

                // Stands in for the pacing and polling EndDrawing would do. A frame that took 4 ms
                // sleeps about 12.7 ms; a remainder of 1 ms or less is not slept.
                var left = (1.0 / 60) - (clock.Elapsed.TotalSeconds - frameStart);
                if (left > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(left));
                }

                RL.PollInputEvents();
            }

            full = false;
            if (++drawn == 1)
            {
                // Counted from the start of the process, so runtime start-up, window creation and
                // loading are all included.
                var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
                Console.WriteLine($"first frame after {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
            }
        }

        if (idleSeconds > 0)
        {
            var idleEnd = clock.Elapsed.TotalSeconds + idleSeconds;
            while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < idleEnd)
            {
                Thread.Sleep(16);
                RL.PollInputEvents();
            }
        }

        if (times.Count > 1)
        {
            // The first frame is left out of the figures, which is why at least two times are
            // needed.
            var ms = times.Skip(1).Select(s => s * 1000).Order().ToArray();
            // Nearest-rank percentile on the sorted times. With 150 frames, q = 0.99 gives 148.5,
            // rounded up to 149, so index 148: the 149th smallest.
            double At(double q) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q * ms.Length) - 1)];
            Console.WriteLine($"Frame update+draw over {ms.Length} frames: p50 {At(0.5):F3} ms, p99 {At(0.99):F3} ms, max {ms[^1]:F3} ms");
        }

        // Textures and fonts live in the graphics context, so they are released before CloseWindow
        // destroys it.
        foreach (var (tex, _) in Pictures.Values)
        {
            RL.UnloadTexture(tex);
        }

        foreach (var f in Sized.Values)
        {
            RL.UnloadFont(f);
        }

        copy?.Dispose();
        RL.UnloadFont(font);
        RL.CloseWindow();
        return 0;
    }

    /// <summary>
    /// One scale for both axes, with the spare room split evenly. A 1280 x 800 window gives the
    /// smaller ratio, 0.667, and an offset of (0, 40).
    /// </summary>
    private static (float, Vector2) Fit()
    {
        var window = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var s = Math.Min(window.X / Design.X, window.Y / Design.Y);
        return (s, (window - (Design * s)) / 2);
    }

    private static void Load(string dir)
    {
        var texts = new System.Text.StringBuilder();
        // Printable ASCII and common Chinese punctuation are put in the atlas even if no text in
        // the list uses them.
        for (var c = 32; c < 127; c++)
        {
            texts.Append((char)c);
        }

        texts.Append("，。！？：；、“”‘’（）《》…—·～");
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "drawlist.txt")))
        {
            var p = line.Split('\t');
            // Fields are tab-separated: the kind, then numbers. A text or notice has exactly seven
            // numbers (x, y, size, red, green, blue, alpha) and its words in the last field. A
            // number that does not parse throws and ends the load.
            var op = new Op(p[0], [.. p.Skip(1).Take(p[0] is "text" or "notice" ? 7 : p.Length - 1).Select(v => float.Parse(v, CultureInfo.InvariantCulture))], p[0] is "text" or "notice" ? p[^1] : "");
            // The strip is an area, not a draw call, so it stays out of Ops; if several are
            // listed, the last counts.
            if (op.Kind == "strip")
            {
                strip = new RectF(op.V[0], op.V[1], op.V[2], op.V[3]);
                continue;
            }

            // With --tight, loading waits until the whole list is read, because the largest drawn
            // size of each picture must be known first.
            if (op.Kind == "sprite" && !tight && !Pictures.ContainsKey((int)op.V[0]))
            {
                Pictures[(int)op.V[0]] = (RL.LoadTexture(Path.Combine(dir, $"tex{(int)op.V[0]}.png")), 0);
            }

            if (op.Kind == "notice")
            {
                notice = op;
            }

            texts.Append(op.Text);
            Ops.Add(op);
        }

        if (tight)
        {
            LoadTight(dir);
            return;
        }

        // Runes rather than chars, so a character stored as a surrogate pair becomes one code
        // point; repeats are dropped.
        var codepoints = texts.ToString().EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        font = File.Exists(FontFile) ? RL.LoadFontEx(FontFile, GlyphSize, codepoints, codepoints.Length) : RL.GetFontDefault();
        // Mipmaps come first: Raylib's trilinear filter needs a texture that already has them.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>
    /// For example, 40 units at scale 0.667 is 26.7, so 27 pixels. The floor of 1 keeps tiny text
    /// from asking for a zero-sized font.
    /// </summary>
    private static int Px(float designSize) => Math.Max(1, (int)MathF.Round(designSize * scale));

    // The tighter floor: what each call draws prepared at the size it is drawn, nothing more.
    private static void LoadTight(string dir)
    {
        font = RL.GetFontDefault();
        var data = File.Exists(FontFile) ? File.ReadAllBytes(FontFile) : null;
        // Grouped by rounded pixel size, so design sizes that land on the same pixel size share
        // one font holding just the characters those texts use.
        foreach (var group in Ops.Where(o => o.Kind is "text" or "notice").GroupBy(o => Px(o.V[2])))
        {
            var cps = group.SelectMany(o => o.Text.EnumerateRunes()).Select(r => r.Value).Distinct().ToArray();
            Sized[group.Key] = data != null ? RL.LoadFontFromMemory(".ttf", data, group.Key, cps, cps.Length) : RL.GetFontDefault();
            RL.SetTextureFilter(Sized[group.Key].Texture, TextureFilter.Bilinear);
        }

        foreach (var group in Ops.Where(o => o.Kind == "sprite").GroupBy(o => (int)o.V[0]))
        {
            // Drawn pixels per picture pixel, at the largest it is drawn.
            var ratio = group.Max(o => o.V[3] * scale / Math.Max(1, o.V[7]));
            var img = RL.LoadImage(Path.Combine(dir, $"tex{group.Key}.png"));
            var halvings = 0;
            // Halves while the next level would still be larger than drawn. At ratio 0.2 the tests
            // give 0.4, 0.8, then 1.6, so it stops at two halvings: a 512-pixel picture becomes
            // 128, drawn at about 102. The shifts keep both sides at least one pixel.
            while (ratio * (1 << (halvings + 1)) < 1 && (img.Width >> (halvings + 1)) > 0 && (img.Height >> (halvings + 1)) > 0)
            {
                halvings++;
            }

            var mips = ratio < 0.5f;
            if (halvings > 0)
            {
                RL.ImageResize(ref img, img.Width >> halvings, img.Height >> halvings);
            }

            if (mips)
            {
                RL.ImageMipmaps(ref img);
            }

            var tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(tex, mips ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Pictures[group.Key] = (tex, 3);
            Shrunk[group.Key] = 1 << halvings;
        }
    }

    /// <summary>
    /// A pixel size that was not prepared, as can happen once the scale changes, falls back to the
    /// common font.
    /// </summary>
    private static Font FontOf(Op op) => tight && Sized.TryGetValue(Px(op.V[2]), out var f) ? f : font;

    // The whole lobby, or with a clip only the calls that meet it, drawn under that clip.
    private static void DrawAll(RectF? clip)
    {
        var clips = new Stack<RectF>();
        if (clip is { } b)
        {
            Scissor(b);
        }

        // As the game does: a clipped frame is cleared by an opaque rectangle, since a scissored clear takes the
        // software rasteriser through a path of its own that it builds on first use.
        if (clip == null)
        {
            RL.ClearBackground(new Color(40, 36, 48, 255));
        }
        else
        {
            RL.DrawRectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), new Color(40, 36, 48, 255));
        }

        foreach (var op in Ops)
        {
            var v = op.V;
            switch (op.Kind)
            {
                case "push":
                    // Push and pop are handled before the visibility test below, so the stack
                    // stays balanced even when the calls between them are skipped. The pushed area
                    // is cut to the frame's clip, or drawing would spill outside the strip.
                    var r = new RectF(v[0], v[1], v[2], v[3]);
                    var inner = clip is { } o ? o.Intersect(r) : r;
                    clips.Push(inner);
                    Scissor(inner);
                    continue;
                case "pop":
                    clips.Pop();
                    // Raylib holds a single scissor rectangle, so the one beneath has to be set
                    // again by hand: the enclosing push, else the frame's clip, else none.
                    if (clips.Count > 0)
                    {
                        Scissor(clips.Peek());
                    }
                    else if (clip is { } outer)
                    {
                        Scissor(outer);
                    }
                    else
                    {
                        RL.EndScissorMode();
                    }

                    continue;
            }

            if (clip is { } cl && !Meets(Bounds(op), cl))
            {
                continue;
            }

            Draw(op);
        }

        RL.EndScissorMode();
    }

    /// <summary>
    /// A generous box in design units, used only to skip calls; too large merely costs a draw, too
    /// small would leave a hole in the strip. Text uses op.X, so the box follows the moving notice.
    /// </summary>
    private static RectF Bounds(Op op)
    {
        var v = op.V;
        switch (op.Kind)
        {
            case "text" or "notice":
                var size = RL.MeasureTextEx(FontOf(op), op.Text, v[2], 0);
                return Grow(new RectF(op.X, v[1], size.X, size.Y), v[2]);
            case "sprite":
                // Rotation is about the centre, so a corner can leave the upright rectangle. A 100
                // x 100 picture reaches 70.7 units from its centre when turned; the grown box
                // reaches 150.
                return Grow(new RectF(v[1], v[2], v[3], v[4]), Math.Max(v[3], v[4]));
            default:
                return Grow(new RectF(v[0], v[1], v[2], v[3]), 32);
        }
    }

    private static void Draw(Op op)
    {
        var v = op.V;
        switch (op.Kind)
        {
            case "fill":
            {
                var s = ToScreen(v[0], v[1], v[2], v[3]);
                var color = new Color((byte)v[4], (byte)v[5], (byte)v[6], (byte)v[7]);
                var radius = v[8];
                // Order matters: the ellipse flag wins, then a gradient if the second colour has
                // any alpha and the corners are square, then rounded corners in the first colour,
                // then a plain rectangle.
                if (v[9] == 1)
                {
                    RL.DrawEllipse((int)(s.X + (s.Width / 2)), (int)(s.Y + (s.Height / 2)), s.Width / 2, s.Height / 2, color);
                }
                else if (v[13] > 0 && radius <= 0)
                {
                    RL.DrawRectangleGradientV((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height), color, new Color((byte)v[10], (byte)v[11], (byte)v[12], (byte)v[13]));
                }
                else if (radius > 0)
                {
                    // Raylib wants roundness as a fraction of half the shorter side. A radius of
                    // 20 units at scale 0.5 on a 100-pixel side gives 2 * 20 * 0.5 / 100 = 0.2,
                    // which is 10 pixels.
                    RL.DrawRectangleRounded(s, Math.Clamp(2 * radius * scale / Math.Max(1, Math.Min(s.Width, s.Height)), 0, 1), 12, color);
                }
                else
                {
                    RL.DrawRectangleRec(s, color);
                }

                break;
            }

            case "stroke":
            {
                var s = ToScreen(v[0], v[1], v[2], v[3]);
                var color = new Color((byte)v[4], (byte)v[5], (byte)v[6], (byte)v[7]);
                // At least one pixel, so thin lines survive a small window.
                var w = Math.Max(1, v[8] * scale);
                if (v[10] == 1)
                {
                    RL.DrawRing(new Vector2(s.X + (s.Width / 2), s.Y + (s.Height / 2)), (s.Width / 2) - w, s.Width / 2, 0, 360, 64, color);
                }
                else
                {
                    var roundness = v[9] > 0 ? Math.Clamp(2 * v[9] * scale / Math.Max(1, Math.Min(s.Width, s.Height)), 0, 1) : 0;
                    RL.DrawRectangleRoundedLinesEx(s, roundness, 12, w, color);
                }

                break;
            }

            case "sprite":
            {
                var s = ToScreen(v[1], v[2], v[3], v[4]);
                var id = (int)v[0];
                var (tex, filter) = Pictures[id];
                // The game's rule: mipmaps only for pictures drawn well below their size.
                if (filter == 3)
                {
                    // Prepared at load.
                }
                else if (s.Width / Math.Max(1, v[7]) < 0.6f && filter != 2)
                {
                    // The local tex is a copy of the struct, and generating mipmaps updates its
                    // mipmap count, so it is stored back along with the new state.
                    RL.GenTextureMipmaps(ref tex);
                    RL.SetTextureFilter(tex, TextureFilter.Trilinear);
                    Pictures[id] = (tex, 2);
                }
                else if (filter == 0)
                {
                    RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                    Pictures[id] = (tex, 1);
                }

                var tint = new Color((byte)v[9], (byte)v[10], (byte)v[11], (byte)v[12]);
                var k = Shrunk.TryGetValue(id, out var by) ? by : 1;
                var src = new Rectangle(v[5] / k, v[6] / k, v[7] / k, v[8] / k);
                if (v[13] != 0)
                {
                    // The destination position names where the origin lands, so it is shifted to
                    // the centre to keep the picture in place while turning. Raylib turns
                    // clockwise for positive angles; the negation makes positive values in the
                    // list counter-clockwise.
                    var origin = new Vector2(s.Width / 2, s.Height / 2);
                    RL.DrawTexturePro(tex, src, new Rectangle(s.X + origin.X, s.Y + origin.Y, s.Width, s.Height), origin, -v[13], tint);
                }
                else
                {
                    RL.DrawTexturePro(tex, src, s, Vector2.Zero, 0, tint);
                }

                break;
            }

            case "text" or "notice":
                RL.DrawTextEx(FontOf(op), op.Text, offset + (new Vector2(op.X, v[1]) * scale), v[2] * scale, 0, new Color((byte)v[3], (byte)v[4], (byte)v[5], (byte)v[6]));
                break;
        }
    }

    private static Rectangle ToScreen(float x, float y, float w, float h) => new(offset.X + (x * scale), offset.Y + (y * scale), w * scale, h * scale);

    private static void Scissor(RectF c)
    {
        var s = ToScreen(c.X, c.Y, c.Width, c.Height);
        RL.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
    }

    /// <summary>
    /// Right and bottom are exclusive and one pixel beyond the rounded-up edge, so the copied area
    /// covers all that Scissor lets through. For x 10.5 and width 20.2, Scissor ends at 31 and this
    /// at 32.
    /// </summary>
    private static (int, int, int, int) PixelBounds(RectF c)
    {
        var s = ToScreen(c.X, c.Y, c.Width, c.Height);
        return ((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.X + s.Width) + 1, (int)MathF.Ceiling(s.Y + s.Height) + 1);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    /// <summary>
    /// Touching edges count as meeting, which errs towards drawing.
    /// </summary>
    private static bool Meets(RectF a, RectF b) => a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    /// <summary>
    /// The fallback also serves when the option is last or its value is not a whole number.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private readonly record struct RectF(float X, float Y, float Width, float Height)
    {
        /// <summary>
        /// Areas that do not overlap give a size of zero, never a negative one, so the scissor then
        /// lets nothing through.
        /// </summary>
        public RectF Intersect(RectF o)
        {
            var x = Math.Max(X, o.X);
            var y = Math.Max(Y, o.Y);
            var r = Math.Min(X + Width, o.X + o.Width);
            var b = Math.Min(Y + Height, o.Y + o.Height);
            return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
        }
    }

    private sealed class Op(string kind, float[] v, string text)
    {
        public string Kind { get; } = kind;

        public float[] V { get; } = v;

        public string Text { get; } = text;

        // Text calls keep their left edge here so the notice can move.
        public float X { get; set; } = kind is "text" or "notice" ? v[0] : 0;
    }

    /// <summary>glXCopySubBufferMESA on the current context, the back buffer never swapped (after the first frame).</summary>
    private sealed partial class SubBuffer : IDisposable
    {
        private readonly IntPtr display;
        private readonly nuint drawable;
        private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copy;

        private SubBuffer(IntPtr display, nuint drawable, IntPtr fn)
        {
            this.display = display;
            this.drawable = drawable;
            copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)fn;
        }

        /// <summary>
        /// Reads the display and drawable current on the calling thread, so it must follow
        /// InitWindow. Null means the copy cannot be used. The extension list is split on spaces to
        /// match the whole name, and is checked because GLX may return a non-null address even for
        /// an unsupported function.
        /// </summary>
        public static SubBuffer? TryCreate()
        {
            var d = glXGetCurrentDisplay();
            var dr = glXGetCurrentDrawable();
            if (d == IntPtr.Zero || dr == 0 || !(Marshal.PtrToStringUTF8(glXQueryExtensionsString(d, XDefaultScreen(d))) ?? "").Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }

            var fn = glXGetProcAddressARB("glXCopySubBufferMESA");
            return fn == IntPtr.Zero ? null : new SubBuffer(d, dr, fn);
        }

        /// <summary>
        /// Waits until the X server has handled the requests sent so far; false keeps queued events
        /// for the window library to read.
        /// </summary>
        public void Settle() => XSync(display, false);

        public void Present(int x, int y, int w, int h, int windowHeight)
        {
            if (w > 0 && h > 0)
            {
                // GLX counts y from the bottom, the caller from the top: in a 720-pixel window, y
                // 100 with height 50 becomes 570.
                copy(display, drawable, x, windowHeight - (y + h), w, h);
            }
        }

        /// <summary>
        /// Nothing to release: the display and drawable belong to the window, which CloseWindow
        /// takes down.
        /// </summary>
        public void Dispose()
        {
        }

        [LibraryImport("libGL.so.1")]
        private static partial IntPtr glXGetCurrentDisplay();

        [LibraryImport("libGL.so.1")]
        private static partial nuint glXGetCurrentDrawable();

        /// <summary>
        /// Returned as a raw pointer because GLX owns the text; a string return type would have the
        /// marshaller free it.
        /// </summary>
        [LibraryImport("libGL.so.1")]
        private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

        [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr glXGetProcAddressARB(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XDefaultScreen(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    }
}
