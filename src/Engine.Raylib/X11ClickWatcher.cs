using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Sees every primary-button press and release through XInput2 raw events on its own X connection. Polling the
/// window's button state loses a click whose press and release arrive between two polls (as a synthetic
/// "xdotool click" does); raw events keep both.
/// </summary>
internal sealed partial class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    private X11ClickWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Null when there is no X display or no XInput2 (then the window's own polling is used).</summary>
    public static X11ClickWatcher? TryCreate()
    {
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }

            var d = Xlib.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return null;
            }

            if (!XQueryExtension(d, "XInputExtension", out var op, out _, out _))
            {
                Xlib.XCloseDisplay(d);
                return null;
            }

            // 2.1 or later delivers raw events during the implicit grab of a press, so the release arrives too.
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0)
            {
                Xlib.XCloseDisplay(d);
                return null;
            }

            var maskBytes = new byte[4];
            maskBytes[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            maskBytes[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(maskBytes, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = maskBytes.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, Xlib.XDefaultRootWindow(d), ref mask, 1);
                Xlib.XFlush(d);
            }
            finally
            {
                handle.Free();
            }

            return new X11ClickWatcher(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Primary-button transitions since the last call, in order: true for a press, false for a release.</summary>
    public void Drain(List<bool> transitions)
    {
        while (Xlib.XPending(display) > 0)
        {
            Xlib.XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent)
            {
                continue;
            }

            if (!XGetEventData(display, eventBuffer))
            {
                continue;
            }

            try
            {
                var extension = Marshal.ReadInt32(eventBuffer, 32);
                var evtype = Marshal.ReadInt32(eventBuffer, 36);
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                if (extension == opcode && data != IntPtr.Zero && evtype is XIRawButtonPress or XIRawButtonRelease)
                {
                    var detail = Marshal.ReadInt32(data, 56);
                    if (detail == 1)
                    {
                        transitions.Add(evtype == XIRawButtonPress);
                    }
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
    }

    public void Dispose()
    {
        Xlib.XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
