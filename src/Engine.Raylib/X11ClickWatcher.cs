using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Sees every primary-button press and release through XInput2 raw events on its own X connection. Polling the
/// window's button state loses a click whose press and release arrive between two polls (as a synthetic
/// "xdotool click" does); raw events keep both. A raw event carries no position, and by the next frame the pointer
/// may be elsewhere (a slow frame lets the hand move on), so a reader thread asks the server where the pointer is the
/// moment each event arrives.
/// </summary>
internal sealed partial class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const short PollIn = 1;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);
    private readonly ConcurrentQueue<Transition> transitions = new();
    private readonly Thread reader;
    private volatile bool stopping;

    private X11ClickWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        reader = new Thread(Read) { IsBackground = true, Name = "X11 clicks" };
        reader.Start();
    }

    /// <summary>A press (<see cref="Down"/>) or release, and where the pointer was on the screen (root window pixels).</summary>
    public readonly record struct Transition(bool Down, int X, int Y);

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

    /// <summary>Called on the reader thread after each transition is queued (the window's loop wakes for it).</summary>
    public Action? Arrived { get; set; }

    /// <summary>Primary-button transitions since the last call, in order.</summary>
    public void Drain(List<Transition> into)
    {
        while (transitions.TryDequeue(out var t))
        {
            into.Add(t);
        }
    }

    // The only user of the connection once it is made, so Xlib needs no locking of its own.
    private void Read()
    {
        var fd = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
        // Measured against the root window, which cannot go away (a bad window id would end the process through
        // Xlib's default error handler).
        var root = Xlib.XDefaultRootWindow(display);
        while (!stopping)
        {
            if (Xlib.XPending(display) == 0)
            {
                // Wakes at once for an event; the time-out only bounds how long a close waits for this thread.
                _ = Poll(ref fd, 1, 100);
                continue;
            }

            Xlib.XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || !XGetEventData(display, eventBuffer))
            {
                continue;
            }

            bool? down = null;
            try
            {
                var extension = Marshal.ReadInt32(eventBuffer, 32);
                var evtype = Marshal.ReadInt32(eventBuffer, 36);
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                if (extension == opcode && data != IntPtr.Zero && evtype is XIRawButtonPress or XIRawButtonRelease && Marshal.ReadInt32(data, 56) == 1)
                {
                    down = evtype == XIRawButtonPress;
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }

            if (down is { } d)
            {
                _ = XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out _);
                transitions.Enqueue(new Transition(d, x, y));
                Arrived?.Invoke();
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        // A reader still inside Xlib keeps the connection and buffer (a process at its end gives them back anyway).
        if (reader.Join(TimeSpan.FromSeconds(1)))
        {
            Xlib.XCloseDisplay(display);
            Marshal.FreeHGlobal(eventBuffer);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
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

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport("libc.so.6", EntryPoint = "poll")]
    private static partial int Poll(ref PollFd fds, nuint count, int timeout);
}
