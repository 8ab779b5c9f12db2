using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Raylib;

/// <summary>
/// Shows a rectangle of the window's back buffer with GLX_MESA_copy_sub_buffer instead of swapping whole frames.
/// The back buffer is never swapped, so it keeps the last complete frame: a frame redraws only its dirty area there
/// and copies only that area to the screen, and an expose of the window is repaired by copying all of it.
/// On a software rasteriser this is the difference between moving a strip and moving the whole window each frame.
/// </summary>
internal sealed unsafe partial class GlxSubBufferPresenter : IDisposable
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const long ExposureMask = 1L << 15;
    private const int ExposeEvent = 12;
    private const int GraphicsExposeEvent = 13;
    private const int MapNotifyEvent = 19;

    private readonly IntPtr glxDisplay;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copySubBuffer;
    private readonly IntPtr watch;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192);

    private GlxSubBufferPresenter(IntPtr glxDisplay, nuint drawable, IntPtr copy, IntPtr watch)
    {
        this.glxDisplay = glxDisplay;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy;
        this.watch = watch;
    }

    /// <summary>
    /// The presenter for the current GL context, or null (with the reason logged) when the context is not GLX or the
    /// driver lacks the extension; the caller then swaps whole frames.
    /// </summary>
    public static GlxSubBufferPresenter? TryCreate()
    {
        try
        {
            var dpy = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (dpy == IntPtr.Zero || drawable == 0)
            {
                Log.Info("Present: no current GLX drawable; whole frames are swapped.");
                return null;
            }

            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(dpy, XDefaultScreen(dpy))) ?? "";
            if (!extensions.Split(' ').Contains(Extension))
            {
                Log.Info("Present: the GL driver has no " + Extension + "; whole frames are swapped.");
                return null;
            }

            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
            {
                Log.Info("Present: glXCopySubBufferMESA not found; whole frames are swapped.");
                return null;
            }

            // Exposes reach every client that asks for them: a connection of our own sees them without taking
            // anything from the window library's queue.
            var watch = Xlib.XOpenDisplay(IntPtr.Zero);
            var window = watch != IntPtr.Zero ? FindOwnWindow(watch) : IntPtr.Zero;
            if (window != IntPtr.Zero)
            {
                XSelectInput(watch, window, ExposureMask);
                Xlib.XFlush(watch);
            }
            else
            {
                if (watch != IntPtr.Zero)
                {
                    Xlib.XCloseDisplay(watch);
                    watch = IntPtr.Zero;
                }

                Log.Warning("Present: window exposes cannot be watched; the whole window is copied every second.");
            }

            return new GlxSubBufferPresenter(dpy, drawable, copy, watch);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Present: GLX unavailable (" + e.Message + "); whole frames are swapped.");
            return null;
        }
    }

    // The window library keeps its X window to itself; ours is the top-level window (or, under a window manager's
    // frame, its child) that carries this process's id.
    private static IntPtr FindOwnWindow(IntPtr dpy)
    {
        var pidAtom = XInternAtom(dpy, "_NET_WM_PID", true);
        if (pidAtom == IntPtr.Zero)
        {
            return IntPtr.Zero;
        }

        var pid = (ulong)Environment.ProcessId;
        return Search(Xlib.XDefaultRootWindow(dpy), 2);

        IntPtr Search(IntPtr parent, int depth)
        {
            if (XQueryTree(dpy, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
            {
                return IntPtr.Zero;
            }

            try
            {
                for (var i = 0; i < count; i++)
                {
                    var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (PidOf(w) == pid)
                    {
                        return w;
                    }
                }

                if (depth > 1)
                {
                    for (var i = 0; i < count; i++)
                    {
                        var found = Search(Marshal.ReadIntPtr(children, i * IntPtr.Size), depth - 1);
                        if (found != IntPtr.Zero)
                        {
                            return found;
                        }
                    }
                }

                return IntPtr.Zero;
            }
            finally
            {
                XFree(children);
            }
        }

        ulong PidOf(IntPtr w)
        {
            const int XaCardinal = 6;
            if (XGetWindowProperty(dpy, w, pidAtom, 0, 1, false, XaCardinal, out _, out var format, out var items, out _, out var data) != 0
                || data == IntPtr.Zero)
            {
                return 0;
            }

            // A 32-bit property comes back as C longs.
            var value = format == 32 && items == 1 ? (ulong)Marshal.ReadInt64(data) : 0;
            XFree(data);
            return value;
        }
    }

    /// <summary>True when no expose can be seen, so the caller repairs the window by copying all of it now and then.</summary>
    public bool Blind => watch == IntPtr.Zero;

    /// <summary>Copies the rectangle (window pixels, top-down) of the back buffer to the screen.</summary>
    public void Present(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        // GLX counts rows from the bottom of the window.
        copySubBuffer(glxDisplay, drawable, x, windowHeight - (y + height), width, height);
    }

    /// <summary>
    /// Lets the window server finish the window's pending changes (a new size asked for a moment ago), so that the
    /// swap that follows gives the back buffer the window's real size.
    /// </summary>
    public void Settle() => XSync(glxDisplay, false);

    /// <summary>True when part of the window was exposed (its shown pixels lost) since the last call.</summary>
    public bool TakeExposed()
    {
        if (watch == IntPtr.Zero)
        {
            return false;
        }

        var exposed = false;
        while (Xlib.XPending(watch) > 0)
        {
            Xlib.XNextEvent(watch, eventBuffer);
            var type = Marshal.ReadInt32(eventBuffer);
            exposed |= type is ExposeEvent or GraphicsExposeEvent or MapNotifyEvent;
        }

        return exposed;
    }

    public void Dispose()
    {
        if (watch != IntPtr.Zero)
        {
            Xlib.XCloseDisplay(watch);
        }

        Marshal.FreeHGlobal(eventBuffer);
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nint type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, IntPtr window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
}
