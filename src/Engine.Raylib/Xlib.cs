using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The Xlib calls more than one of the window's X helpers needs (display check, present path, click watcher).</summary>
internal static partial class Xlib
{
    [LibraryImport("libX11.so.6")]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XNextEvent(IntPtr display, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFlush(IntPtr display);
}
