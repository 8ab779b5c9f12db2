using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before the window library starts: without a display that library
/// crashes the process instead of reporting an error.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>One sentence saying why no window can open, or null when a display is there (or cannot be probed).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "ChildrenGame needs a graphical display, but none is set (DISPLAY is empty): start it from a desktop session."
                : "ChildrenGame needs an X display (DISPLAY is empty; under Wayland it runs through Xwayland): start it from a desktop session with Xwayland.";
        }

        try
        {
            var d = Xlib.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return "ChildrenGame cannot open the display \"" + x + "\": check that the desktop session is running and this user may use it.";
            }

            Xlib.XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask: the window library reports for itself.
            return null;
        }
    }
}
