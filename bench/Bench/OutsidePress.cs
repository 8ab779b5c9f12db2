/*
 * Times button presses in two stages that meet in a list of targets. Tour walks the scene headless
 * in this process, clicking through it to learn each button's rectangle in design units; Run then
 * starts the real program and plays the same list against its window, round after round. For each
 * target, Press maps the rectangle to screen pixels, waits for them to hold still, injects the
 * press through XTest and polls Grab until the bytes differ; Report turns the times into
 * percentiles. Both stages depend on the same Settings and the same 1920 × 1080 design space,
 * since a different layout would put the pointer beside the button. The order of the targets
 * matters too: a lobby button opens the screen whose back button comes next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Playroom.Games.Puzzle;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Time;
using Engine.UI;

namespace Bench;

/// <summary>
/// Press latency measured from outside the program, as a person's tap meets it: the real program (a built binary) in
/// its window on the X display, an XTest press at a button's centre, and the screen read back (XGetImage of the
/// button's rectangle on the root window, as fast as the server answers) until its first pixels change. A tour of
/// the lobby's game buttons and each screen's back button. The buttons' places come from the same scene built
/// headless with the same settings. <c>press-outside [rounds] [program] [hold-ms]</c>: hold-ms 0 (the default)
/// releases straight after the press, as <c>xdotool click</c> does; a longer hold releases while the screen is read.
/// </summary>
public static class OutsidePress
{
    public const string Command = "press-outside";

    /// <summary>
    /// Given to the started program and to the headless scene alike. A setting changed for one only
    /// could move or cover a button, and the measured rectangle would then be the wrong one.
    /// </summary>
    private static readonly string[] Settings = ["--AdSplashSeconds=0", "--HowToPlay=false", "--RandomSeed=7"];

    private sealed record Target(string Name, RectF Design);

    /// <summary>
    /// Returns 0 after a finished tour, 1 when the first frame does not come within 60 seconds and
    /// 2 when no X display opens.
    /// </summary>
    public static int Run(int rounds, string program, int holdMs)
    {
        var tour = Tour();
        // A fresh folder for each run, so the program starts with no saved data from an earlier
        // one.
        var data = Directory.CreateTempSubdirectory("bench-outside-").FullName;
        using var game = Process.Start(new ProcessStartInfo(program, ["--DataFolder=" + data, .. Settings])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var firstFrame = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) =>
        {
            // Data is null once the stream ends, hence the comparison with true rather than a
            // plain condition.
            if (e.Data?.Contains("First frame on screen", StringComparison.Ordinal) == true)
            {
                // TrySetResult, unlike SetResult, does not throw should the line be printed again.
                firstFrame.TrySetResult();
            }
        };
        // Standard error is redirected, so it has to be read even though nothing uses it: a full
        // pipe would block the program in the middle of a measurement.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var display = X.XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            Console.Error.WriteLine("press-outside needs an X display");
            return 2;
        }

        try
        {
            if (!firstFrame.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                Console.Error.WriteLine("no first frame from " + program);
                return 1;
            }

            // The lobby's opening work (pictures prepared for the puzzle, the notice) passes first.
            Thread.Sleep(3000);
            // Read once for the whole run, so the window must keep its place and size until the
            // last press.
            var window = Geometry(game.Id);
            Console.WriteLine($"window {window.W} x {window.H} at {window.X},{window.Y}; {tour.Count} presses a round, {rounds} rounds, hold {holdMs} ms");
            var results = new List<(string Name, double Ms)>();
            var skipped = new List<string>();
            for (var round = 0; round < rounds; round++)
            {
                foreach (var t in tour)
                {
                    var ms = Press(display, window, t.Design, holdMs);
                    if (ms is { } v)
                    {
                        results.Add((t.Name, v));
                    }
                    else
                    {
                        skipped.Add(t.Name);
                    }

                    // The screen opened or closed settles (its opening tweens, content arriving) before the next press.
                    Thread.Sleep(1200);
                }
            }

            Report(results, skipped);
            return 0;
        }
        finally
        {
            X.XCloseDisplay(display);
            // The program is ended before its data folder is deleted, as it may still be writing
            // there.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }

            Directory.Delete(data, recursive: true);
        }
    }

    // Each lobby game button, then the back button of the screen it opens, placed as the headless scene places them.
    private static List<Target> Tour()
    {
        ProcessState.Reset();
        Log.SetSinks(new MemoryLogSink());
        var metrics = Engine.Raylib.FontMetrics.ForInstalledFont();
        using var host = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc), measurer: metrics);

        // Settings belong to a host: given before it, the scene would open with the defaults (the how-to carousel
        // over each screen, taking the back button's press).
        AppSettings.Current = AppSettings.LoadForProcess(Settings, _ => { });
        host.Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        host.Folders.PersistentDataPath = Directory.CreateTempSubdirectory("bench-outside-tour-").FullName;
        Bootstrap.BuildFirstScene(host.Loop);
        host.Advance(TimeSpan.FromSeconds(3));
        var lobby = ChildrenGameApp.Instance.childrenGame!.GameObject;
        var panel = lobby.FindRequired(Playroom.Shell.Lobby.ChildrenGame.GamePanelPath);
        // ToList fixes the buttons before the clicks below change the scene.
        var games = lobby.FindRequired("bg/Games").Children.Where(c => c.ActiveSelf && c.GetComponent<Button>() != null).ToList();
        var tour = new List<Target>();
        foreach (var button in games)
        {
            // The panel children already active, so that the one active after the click but not in
            // this set is the screen the button opened.
            var before = panel.Children.Where(c => c.ActiveSelf).ToHashSet();
            tour.Add(new Target("lobby: " + button.Name, Area(button)));
            host.Click(button);
            host.Advance(TimeSpan.FromSeconds(1));
            var screen = panel.Children.FirstOrDefault(c => c.ActiveSelf && !before.Contains(c));
            // A GameScreen names its back button itself; a screen without that component or button
            // is searched at the puzzle's exit path instead.
            var back = screen?.GetComponent<Playroom.Games.GameScreen>()?.returnBtn?.GameObject ?? screen?.Find(PicturePuzzle.ExitPath);
            if (back == null)
            {
                Console.Error.WriteLine(button.Name + ": no screen with a back button opened headless; left out");
                // Takes back the lobby press added above: without a back button to follow it, the
                // real run would open this screen and stay there.
                tour.RemoveAt(tour.Count - 1);
                continue;
            }

            tour.Add(new Target(screen!.Name + ": back", Area(back)));
            // Closes the screen again, so the next button is clicked from the lobby, as in the
            // real run.
            host.Click(back);
            host.Advance(TimeSpan.FromSeconds(1));
        }

        return tour;
    }

    // Design units, y up, lower-left corner.
    private static RectF Area(GameObject o)
    {
        var w = o.Rect.World;
        return new RectF(w.Min.X, w.Min.Y, w.Max.X - w.Min.X, w.Max.Y - w.Min.Y);
    }

    /// <summary>
    /// Asks xdotool for the process's window, up to 50 times with 100 ms between tries, and takes
    /// the first id it prints.
    /// </summary>
    private static (int X, int Y, int W, int H) Geometry(int pid)
    {
        for (var i = 0; i < 50; i++)
        {
            using var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--pid", pid.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!;
            var id = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            search.WaitForExit();
            if (id != null)
            {
                using var geometry = Process.Start(new ProcessStartInfo("xdotool", ["getwindowgeometry", "--shell", id]) { RedirectStandardOutput = true })!;
                var lines = geometry.StandardOutput.ReadToEnd().Split('\n');
                geometry.WaitForExit();
                // Picks the value out of a KEY=value line: for "WIDTH=1280" the key has 5
                // characters, so the slice starts at 6 and gives 1280.
                int Get(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
                return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("the program's window was not found");
    }

    /// <summary>Milliseconds from the press to the end of the first read-back that differs; null when the area never held still.</summary>
    private static double? Press(IntPtr display, (int X, int Y, int W, int H) window, RectF design, int holdMs)
    {
        var (scale, offset) = CanvasScaler.Fit(new Vector2(1920, 1080), new Vector2(window.W, window.H));
        // Design y runs up and screen y down, so the top edge is measured from 1080: a button at y
        // 100 with height 80 has its top at 1080 - 180 = 900.
        var top = 1080 - (design.Y + design.Height);
        // The rectangle gets 4 pixels of margin on each side and is cut to the window. With scale
        // 1, no offset and the window at 0,0, a button at x 200 of width 300 spans 196 to 504. As
        // x0 stops one pixel short of the window's right edge, x0 + 1 is a valid lower limit for
        // x1 and the width is at least 1; the same holds for y.
        var x0 = Math.Clamp((int)(window.X + offset.X + (design.X * scale)) - 4, window.X, window.X + window.W - 1);
        var y0 = Math.Clamp((int)(window.Y + offset.Y + (top * scale)) - 4, window.Y, window.Y + window.H - 1);
        var x1 = Math.Clamp((int)Math.Ceiling(window.X + offset.X + ((design.X + design.Width) * scale)) + 4, x0 + 1, window.X + window.W);
        var y1 = Math.Clamp((int)Math.Ceiling(window.Y + offset.Y + ((top + design.Height) * scale)) + 4, y0 + 1, window.Y + window.H);
        var (w, h) = (x1 - x0, y1 - y0);
        var cx = (int)(window.X + offset.X + ((design.X + (design.Width / 2)) * scale));
        var cy = (int)(window.Y + offset.Y + ((top + (design.Height / 2)) * scale));

        // The pointer goes there first; its move may start a hover and must not count.
        X.XTestFakeMotionEvent(display, -1, cx, cy, 0);
        // Xlib buffers requests; without the flush the move could stay in the buffer during the
        // sleep that lets the hover begin.
        X.XFlush(display);
        Thread.Sleep(200);
        byte[]? still = null;
        var watch = Stopwatch.StartNew();
        // Looks for two equal grabs 60 ms apart, for up to 3 seconds. The second becomes the
        // picture that later ones are compared with, so an animation still running is not taken
        // for the answer to the press.
        while (watch.ElapsedMilliseconds < 3000)
        {
            var a = Grab(display, x0, y0, w, h);
            Thread.Sleep(60);
            var b = Grab(display, x0, y0, w, h);
            if (a.AsSpan().SequenceEqual(b))
            {
                still = b;
                break;
            }
        }

        if (still == null)
        {
            return null;
        }

        X.XTestFakeButtonEvent(display, 1, true, 0);
        X.XFlush(display);
        // Started after the flush, so the time runs from when the press was sent.
        var pressed = Stopwatch.StartNew();
        var released = false;
        if (holdMs <= 0)
        {
            X.XTestFakeButtonEvent(display, 1, false, 0);
            X.XFlush(display);
            released = true;
        }

        // Stays null when nothing changes within 2 seconds, which the caller lists as left out,
        // just like an area that never held still.
        double? seen = null;
        while (pressed.ElapsedMilliseconds < 2000)
        {
            // Checked between grabs, so a release can come late by about the time one grab takes.
            if (!released && pressed.ElapsedMilliseconds >= holdMs)
            {
                X.XTestFakeButtonEvent(display, 1, false, 0);
                X.XFlush(display);
                released = true;
            }

            var now = Grab(display, x0, y0, w, h);
            if (!now.AsSpan().SequenceEqual(still))
            {
                // Taken after the grab that showed the change, so it includes that read-back and
                // is no finer than the time between two grabs.
                seen = pressed.Elapsed.TotalMilliseconds;
                break;
            }
        }

        // The change came before the hold was over: with a hold of 300 ms and a change at 40 ms,
        // the button is let go at once. Left down, it would spoil the next press.
        if (!released)
        {
            X.XTestFakeButtonEvent(display, 1, false, 0);
            X.XFlush(display);
        }

        return seen;
    }

    private static byte[] Grab(IntPtr display, int x, int y, int w, int h)
    {
        // Reads the root window, so the bytes are what the screen shows there. The mask asks for
        // all planes and format 2 is ZPixmap, whole pixels row by row.
        var image = X.XGetImage(display, X.XDefaultRootWindow(display), x, y, (uint)w, (uint)h, ulong.MaxValue, 2);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException("XGetImage failed");
        }

        try
        {
            // Offsets into the XImage structure as laid out with 8-byte pointers: the pixel
            // pointer at 16, the bytes per line at 44.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var bytes = new byte[stride * h];
            Marshal.Copy(data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            // The pixels are a separate allocation whose pointer lives in the structure, so they
            // are freed first.
            X.XFree(Marshal.ReadIntPtr(image, 16));
            X.XFree(image);
        }
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending, non-empty array: for 10 values, q 0.9 gives ceil(9)
    /// - 1 = 8, the ninth value; for 4 values, q 0.5 gives index 1, the lower of the middle two.
    /// </summary>
    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Length) - 1))];

    private static void Report(List<(string Name, double Ms)> results, List<string> skipped)
    {
        Console.WriteLine($"{"press",-36} {"n",4} {"p50",8} {"max",8}  (ms, press to the first changed pixels of the pressed button's area)");
        // GroupBy keeps the order of first appearance, so the rows follow the tour.
        foreach (var g in results.GroupBy(r => r.Name))
        {
            var s = g.Select(r => r.Ms).Order().ToArray();
            Console.WriteLine($"{g.Key,-36} {s.Length,4} {At(s, 0.5),8:F1} {s[^1],8:F1}");
        }

        var all = results.Select(r => r.Ms).Order().ToArray();
        // With every press left out there is no percentile to take, and At would index an empty
        // array.
        if (all.Length > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all presses: {all.Length}, p50 {At(all, 0.5):F1} ms, p90 {At(all, 0.9):F1} ms, p99 {At(all, 0.99):F1} ms, max {all[^1]:F1} ms"));
        }

        if (skipped.Count > 0)
        {
            Console.WriteLine($"left out (the area never held still, or nothing changed within 2 s): {string.Join(", ", skipped)}");
        }
    }

    /// <summary>
    /// The native calls used above. C's unsigned long is passed as ulong, which matches its size on
    /// 64-bit Linux.
    /// </summary>
    private static class X
    {
        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        public static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        public static extern IntPtr XDefaultRootWindow(IntPtr display);

        [DllImport("libX11.so.6")]
        public static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

        [DllImport("libX11.so.6")]
        public static extern int XFree(IntPtr data);

        [DllImport("libXtst.so.6")]
        public static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);

        /// <summary>
        /// A screen of -1 means the one the pointer is on; the delay is in milliseconds.
        /// </summary>
        [DllImport("libXtst.so.6")]
        public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }
}
