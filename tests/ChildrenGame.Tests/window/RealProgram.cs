/*
 * Runs the built game as a child process and lets a test wait for it, send it input, photograph it
 * and end it. Start launches it with a fresh data folder and begins collecting its output;
 * WaitForFirstFrame should come next, since the window operations need a window to find. Input and
 * pictures go through command-line tools started by Run, while closing, destroying and killing go
 * through Xlib on a separate display connection. Dispose ends the process and deletes the data
 * folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Playroom.Tests.Window;

/// <summary>The real program in its own data folder, its output collected, driven with xdotool and X11 requests.</summary>
internal sealed class RealProgram : IDisposable
{
    private readonly Process process;

    private RealProgram(Process process, string data)
    {
        this.process = process;
        Data = data;
    }

    /// <summary>
    /// The folder the program was built into, as <c>dotnet run</c> runs it. Not this test folder: here the test
    /// project's ASP.NET Core framework stands in for packages the program ships with, and the program's own runtime
    /// settings name no ASP.NET Core.
    /// </summary>
    public static string Folder { get; } = FindFolder();

    /// <summary>The program's entry assembly in <see cref="Folder"/>.</summary>
    public static string Dll => Path.Combine(Folder, "ChildrenGame.dll");

    private static string FindFolder()
    {
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        // The last two folder names of the test's own output path pick the matching build: a path
        // ending in Debug/F looks for the program under bin/Debug/F.
        var (framework, configuration) = (here.Name, here.Parent?.Name ?? "Release");
        for (var d = here; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "ChildrenGame.Desktop", "bin", configuration, framework);
            // The file is checked, not just the folder, so a folder without a built program is
            // passed over and the climb goes on.
            if (File.Exists(Path.Combine(candidate, "ChildrenGame.dll")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("The program's build folder was not found above " + here.FullName);
    }

    /// <summary>
    /// Owned by this object: Dispose deletes it with everything in it.
    /// </summary>
    public string Data { get; }

    /// <summary>
    /// Lines of standard output and standard error, in the order they arrive. The queue is
    /// concurrent because the process's reader callbacks add to it while the test reads.
    /// </summary>
    public ConcurrentQueue<string> Output { get; } = new();

    public Process Process => process;

    public string AllOutput => string.Join('\n', Output);

    /// <summary>Starts the program; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static RealProgram Start(IReadOnlyDictionary<string, string?>? environment = null, params string[] args)
    {
        // The random name keeps runs apart. The folder is only named here, not created.
        var data = Path.Combine(Path.GetTempPath(), "cg-window-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet", [Dll, "--DataFolder=" + data, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        // The child's environment starts as a copy of the test's, so these entries override or
        // remove inherited variables.
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }

        var p = new RealProgram(Process.Start(psi)!, data);
        // The handlers are attached before reading begins, so no line is missed. A null Data marks
        // the end of the stream and is not a line.
        p.process.OutputDataReceived += (_, e) => { if (e.Data != null) { p.Output.Enqueue(e.Data); } };
        p.process.ErrorDataReceived += (_, e) => { if (e.Data != null) { p.Output.Enqueue(e.Data); } };
        p.process.BeginOutputReadLine();
        p.process.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Polls the collected output every 100 ms for up to 60 seconds. A process that has exited
    /// fails at once, with its output in the message, instead of using up the time.
    /// </summary>
    public async Task WaitForFirstFrame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (the test command runs them under Xvfb).");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!Output.Any(l => l.Contains("First frame on screen", StringComparison.Ordinal)))
        {
            Assert.False(process.HasExited, "The game exited early:\n" + AllOutput);
            Assert.True(DateTime.UtcNow < deadline, "No first frame:\n" + AllOutput);
            await Task.Delay(100);
        }
    }

    /// <summary>The game's X window id.</summary>
    public string Window => Run("xdotool", "search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public (int X, int Y, int Width, int Height) Geometry()
    {
        var geometry = Run("xdotool", "getwindowgeometry", "--shell", Window);
        // With --shell the tool prints KEY=value lines: for WIDTH=1280 the slice skips the five
        // letters and the equals sign, leaving 1280.
        int Get(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>Maps a design point (1920 × 1080, y up) to a screen pixel of the window.</summary>
    public (int X, int Y) ToScreen(System.Numerics.Vector2 d)
    {
        var (x, y, w, h) = Geometry();
        // The smaller ratio fits the whole design into the window, and the rest is split into
        // equal bars. A 960 x 600 window at (0, 0) gives scale 0.5, ox 0 and oy 30, so design
        // point (960, 540) lands on (480, 300) and the top left corner (0, 1080) on (0, 30).
        var scale = Math.Min(w / 1920f, h / 1080f);
        var ox = (w - (1920 * scale)) / 2;
        var oy = (h - (1080 * scale)) / 2;
        return ((int)(x + ox + (d.X * scale)), (int)(y + oy + ((1080 - d.Y) * scale)));
    }

    /// <summary>
    /// No window is named, so the keys go to whichever one has the focus. The pause after each key
    /// gives the game time to take it before the next.
    /// </summary>
    public void Keys(params string[] keys)
    {
        foreach (var k in keys)
        {
            Run("xdotool", "key", k);
            Thread.Sleep(250);
        }
    }

    /// <summary>
    /// Grabs the root window, that is the whole screen, and overwrites the previous shot.png.
    /// </summary>
    public Texture2D Screenshot()
    {
        Directory.CreateDirectory(Data);
        var file = Path.Combine(Data, "shot.png");
        Run("import", "-window", "root", file);
        return Texture2D.FromFile(file);
    }

    /// <summary>Asks the window to close the way a window manager does: a WM_DELETE_WINDOW message.</summary>
    public void RequestCloseLikeAWindowManager()
    {
        var window = ulong.Parse(Window, CultureInfo.InvariantCulture);
        // A null name makes Xlib use the DISPLAY variable; a zero result means that no connection
        // was made.
        var display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var protocols = X11.XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = X11.XInternAtom(display, "WM_DELETE_WINDOW", false);

            // XClientMessageEvent on a 64-bit system, inside the 192-byte XEvent union.
            var ev = new byte[192];
            // The int fields are followed by 8-byte ones and so padded to 8 bytes, which puts the
            // fields at multiples of 8. Bytes 8 to 15, the serial number, stay zero.
            BitConverter.TryWriteBytes(ev.AsSpan(0), 33); // ClientMessage
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1); // send_event
            BitConverter.TryWriteBytes(ev.AsSpan(24), (ulong)display);
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), (ulong)protocols);
            // Format 32 makes the data a list of longs: the first, at 56, names the protocol and
            // the second, at 64, is the time.
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32); // format
            BitConverter.TryWriteBytes(ev.AsSpan(56), (ulong)delete);
            BitConverter.TryWriteBytes(ev.AsSpan(64), 0UL); // CurrentTime
            // With an empty event mask and no propagation, the X server delivers the event to the
            // client that created the window. Zero would mean the event could not be encoded.
            Assert.NotEqual(0, X11.XSendEvent(display, (IntPtr)(long)window, false, 0, ev));
            X11.XFlush(display);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    /// <summary>Destroys the game's window from another client, as a window manager or a session ending may.</summary>
    public void DestroyWindowFromOutside() => OnWindow((d, w) => X11.XDestroyWindow(d, w));

    /// <summary>Closes the game's display connection from outside (the client killed), as xkill does.</summary>
    public void KillClient() => OnWindow((d, w) => X11.XKillClient(d, w));

    /// <summary>
    /// Sends one request over a connection of its own, which is closed even if the request throws.
    /// The window id is looked up first, so a failed lookup leaves no connection open. The
    /// request's return value is not checked.
    /// </summary>
    private void OnWindow(Func<IntPtr, IntPtr, int> request)
    {
        var window = (IntPtr)(long)ulong.Parse(Window, CultureInfo.InvariantCulture);
        var display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            request(display, window);
            // Xlib buffers requests; the flush pushes this one out to the server.
            X11.XFlush(display);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    /// <summary>The game's window as the screen shows it now (faster than the whole screen).</summary>
    public Texture2D WindowShot(string window)
    {
        Directory.CreateDirectory(Data);
        var file = Path.Combine(Data, "window.png");
        Run("import", "-window", window, file);
        return Texture2D.FromFile(file);
    }

    /// <summary>
    /// Runs a tool to its end and returns its standard output; any exit code but 0 fails the test
    /// with the command and its error text.
    /// </summary>
    public static string Run(string exe, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Read before waiting, as a tool that fills the output pipe would otherwise block and
        // never exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        Assert.True(p.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return text;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // The whole tree is killed, so processes the program started do not outlive the test.
            // The wait gives it up to 5 seconds to be gone before its data folder is deleted.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
        if (Directory.Exists(Data))
        {
            Directory.Delete(Data, recursive: true);
        }
    }

    /// <summary>
    /// Xlib entry points as 64-bit Linux lays them out: display pointers, window ids and atoms are
    /// all 8 bytes wide and passed as IntPtr.
    /// </summary>
    private static class X11
    {
        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        public static extern int XFlush(IntPtr display);

        /// <summary>
        /// Xlib's Bool is a C int, which the 4-byte UnmanagedType.Bool matches.
        /// </summary>
        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

        [DllImport("libX11.so.6")]
        public static extern int XDestroyWindow(IntPtr display, IntPtr window);

        [DllImport("libX11.so.6")]
        public static extern int XKillClient(IntPtr display, IntPtr resource);

        /// <summary>
        /// The mask is a C long, 8 bytes here, and the array is passed as a pointer to its first
        /// byte, so it must be as large as a full XEvent.
        /// </summary>
        [DllImport("libX11.so.6")]
        public static extern int XSendEvent(IntPtr display, IntPtr window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] ev);
    }
}
