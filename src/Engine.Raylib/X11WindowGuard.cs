using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Raylib;

/// <summary>
/// Looks after the window's X side on its own connection. The window's background is the splash colour and its
/// content is forgotten on a resize, so the server paints that colour wherever no frame has been drawn yet (the
/// moment the window maps, the newly exposed part of a resized window) instead of black or a stale cropped frame.
/// A window destroyed from outside is seen (its DestroyNotify) and reported; X errors about the gone window on the
/// library's connection are logged instead of ending the process, and a lost connection runs
/// <see cref="ConnectionLost"/>, which ends the program itself.
/// </summary>
internal sealed partial class X11WindowGuard : IDisposable
{
    private const int DestroyNotify = 17;
    private const long StructureNotifyMask = 1L << 17;
    private const ulong CWBackPixel = 1UL << 1;
    private const ulong CWBitGravity = 1UL << 4;
    private const int ForgetGravity = 0;
    private const short PollIn = 1;

    private static int errorsLogged;

    private readonly IntPtr display;
    private readonly IntPtr window;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);
    private readonly Thread reader;
    private volatile bool stopping;

    private X11WindowGuard(IntPtr display, IntPtr window, Action destroyed)
    {
        this.display = display;
        this.window = window;
        Destroyed = destroyed;
        reader = new Thread(Read) { IsBackground = true, Name = "X11 window guard" };
        reader.Start();
    }

    /// <summary>Runs on the guard's thread once the window has been destroyed by someone else.</summary>
    private Action Destroyed { get; }

    /// <summary>
    /// Runs on the thread that found the window's display connection closed (the server gone, the client killed). Xlib
    /// ends the process when it returns, so it should save what is open and exit the process itself.
    /// </summary>
    public static Action? ConnectionLost { get; set; }

    /// <summary>Paints this process's window in <paramref name="rgb"/> where nothing is drawn; null without X.</summary>
    public static unsafe X11WindowGuard? TryCreate(uint rgb, Action destroyed)
    {
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }

            // Process-wide: Xlib's default handlers print and exit with 1 on an error about a window that is gone.
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
            var d = Xlib.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return null;
            }

            // The library does not tell its window's id: it is the one that carries this process's id.
            var window = FindOwnWindow(d);
            if (window == IntPtr.Zero)
            {
                Log.Warning("X11WindowGuard: the window of this process was not found");
                Xlib.XCloseDisplay(d);
                return null;
            }

            var attributes = new XSetWindowAttributes { BackgroundPixel = rgb, BitGravity = ForgetGravity };
            XChangeWindowAttributes(d, window, CWBackPixel | CWBitGravity, ref attributes);
            XSelectInput(d, window, StructureNotifyMask);
            XClearWindow(d, window);
            Xlib.XFlush(d);
            return new X11WindowGuard(d, window, destroyed);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // A window at the top or one level below it (under a window manager's frame) whose _NET_WM_PID is this process.
    private static unsafe IntPtr FindOwnWindow(IntPtr d)
    {
        var pidAtom = XInternAtom(d, "_NET_WM_PID", onlyIfExists: true);
        if (pidAtom == IntPtr.Zero)
        {
            return IntPtr.Zero;
        }

        var pid = (long)Environment.ProcessId;
        var level = new List<IntPtr> { Xlib.XDefaultRootWindow(d) };
        for (var depth = 0; depth < 3; depth++)
        {
            var next = new List<IntPtr>();
            foreach (var parent in level)
            {
                if (XQueryTree(d, parent, out _, out _, out var children, out var count) == 0)
                {
                    continue;
                }

                for (var i = 0; i < count; i++)
                {
                    var child = ((IntPtr*)children)[i];
                    if (XGetWindowProperty(d, child, pidAtom, 0, 1, 0, (IntPtr)6, out _, out var format, out var items, out _, out var data) == 0 && data != IntPtr.Zero)
                    {
                        var found = format == 32 && items == 1 && Marshal.ReadInt64(data) == pid;
                        XFree(data);
                        if (found)
                        {
                            XFree(children);
                            return child;
                        }
                    }

                    next.Add(child);
                }

                if (children != IntPtr.Zero)
                {
                    XFree(children);
                }
            }

            level = next;
        }

        return IntPtr.Zero;
    }

    private void Read()
    {
        var fd = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
        while (!stopping)
        {
            if (Xlib.XPending(display) == 0)
            {
                _ = Poll(ref fd, 1, 100);
                continue;
            }

            Xlib.XNextEvent(display, eventBuffer);

            // XDestroyWindowEvent: type, serial, send_event, display, event, window.
            if (Marshal.ReadInt32(eventBuffer, 0) == DestroyNotify && Marshal.ReadIntPtr(eventBuffer, 40) == window)
            {
                Log.Info("Window destroyed from outside: closing");
                Destroyed();
                return;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr error)
    {
        // XErrorEvent: type, display, resourceid, serial, error_code (byte), request_code (byte), minor_code (byte).
        if (Interlocked.Increment(ref errorsLogged) <= 3)
        {
            Log.Warning("X error " + Marshal.ReadByte(error, 32) + " on request " + Marshal.ReadByte(error, 33) + " ignored (the window may be gone)");
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        Log.Info("Window closed: the display connection ended");
        ConnectionLost?.Invoke();
        return 0;
    }

    public void Dispose()
    {
        stopping = true;
        if (reader.IsAlive && reader != Thread.CurrentThread)
        {
            reader.Join(1000);
        }

        if (!reader.IsAlive)
        {
            Xlib.XCloseDisplay(display);
            Marshal.FreeHGlobal(eventBuffer);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XSetWindowAttributes
    {
        public nuint BackgroundPixmap;
        public nuint BackgroundPixel;
        public nuint BorderPixmap;
        public nuint BorderPixel;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public nuint BackingPlanes;
        public nuint BackingPixel;
        public int SaveUnder;
        public nint EventMask;
        public nint DoNotPropagateMask;
        public int OverrideRedirect;
        public nuint Colormap;
        public nuint Cursor;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeWindowAttributes(IntPtr display, IntPtr window, ulong valueMask, ref XSetWindowAttributes attributes);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete, IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, IntPtr window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XClearWindow(IntPtr display, IntPtr window);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libc.so.6", EntryPoint = "poll")]
    private static partial int Poll(ref PollFd fds, nuint count, int timeout);
}
