using System.Runtime.InteropServices;
using Engine.Time;

namespace Engine.Raylib;

/// <summary>
/// The wait between two frames: until the frame's deadline, or at once when input reaches the window. One ppoll on
/// two descriptors: the connection the window library reads its X events from, and an eventfd that other threads
/// (the click watcher, background work the screen waits for) write to. Pointer motion alone does not end the wait:
/// it only moves the pointer, which the frame at the deadline reads anyway, and a moving hand would otherwise set the
/// frame rate. The library's own wait for events takes no time-out and could not be woken from another thread.
/// </summary>
internal sealed unsafe partial class InputWait : IDisposable
{
    private const short PollIn = 1;
    private const int MotionNotify = 6;
    private const int GenericEvent = 35;
    private const int EfdNonBlock = 0x800;
    private const int EfdCloexec = 0x80000;
    private const int Eintr = 4;

    private readonly IntPtr display;
    private readonly int displayFd;
    private readonly int wakeFd;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192);

    private InputWait(IntPtr display, int displayFd, int wakeFd)
    {
        this.display = display;
        this.displayFd = displayFd;
        this.wakeFd = wakeFd;
    }

    /// <summary>
    /// The wait for the window of the current GL context (the window library's own X connection, which GLX shares);
    /// null when the context is not on X or no eventfd can be made (the caller then sleeps to the deadline).
    /// </summary>
    public static InputWait? TryCreate()
    {
        try
        {
            var dpy = glXGetCurrentDisplay();
            if (dpy == IntPtr.Zero)
            {
                return null;
            }

            var fd = XConnectionNumber(dpy);
            var wake = EventFd(0, EfdNonBlock | EfdCloexec);
            return fd < 0 || wake < 0 ? null : new InputWait(dpy, fd, wake);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Ends the wait under way, or the next one at once; safe from any thread.</summary>
    public void Wake()
    {
        ulong one = 1;
        _ = Write(wakeFd, &one, sizeof(ulong));
    }

    /// <summary>
    /// Waits until <paramref name="deadline"/> (seconds on <paramref name="clock"/>) or input; true when input (or a
    /// wake) ended it early. Must run on the window's thread: it looks at the library's queue of X events, which
    /// events read during the frame may already be in, without taking any of them.
    /// </summary>
    public bool Until(double deadline, IClock clock)
    {
        Span<PollFd> fds = stackalloc PollFd[2];
        while (true)
        {
            if (UrgentEventQueued())
            {
                return true;
            }

            var left = deadline - clock.MonotonicSeconds;
            if (left <= 0)
            {
                return false;
            }

            fds[0] = new PollFd { Fd = displayFd, Events = PollIn };
            fds[1] = new PollFd { Fd = wakeFd, Events = PollIn };
            var ns = (long)(left * 1e9);
            var timeout = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            int ready;
            fixed (PollFd* p = fds)
            {
                ready = PPoll(p, 2, &timeout, IntPtr.Zero);
            }

            if (ready < 0 && Marshal.GetLastPInvokeError() != Eintr)
            {
                // Not expected; the frame's deadline still holds.
                Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, deadline - clock.MonotonicSeconds)));
                return false;
            }

            if (ready > 0 && fds[1].Revents != 0)
            {
                ulong count;
                _ = Read(wakeFd, &count, sizeof(ulong));
                return true;
            }

            // The connection has something (motion, or the start of a larger event) or the time is up: look again.
        }
    }

    // Reads what the X connection has without blocking and looks through the queue; takes nothing out of it.
    private bool UrgentEventQueued()
    {
        var urgent = 0;
        _ = XCheckIfEvent(display, eventBuffer, &Classify, (IntPtr)(&urgent));
        return urgent != 0;
    }

    [UnmanagedCallersOnly]
    private static int Classify(IntPtr display, IntPtr ev, IntPtr urgent)
    {
        var type = *(int*)ev;
        if (type is not MotionNotify and not GenericEvent)
        {
            *(int*)urgent = 1;
        }

        // Never a match: every event stays for the library to read.
        return 0;
    }

    public void Dispose()
    {
        _ = Close(wakeFd);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCheckIfEvent(IntPtr display, IntPtr ev, delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> predicate, IntPtr arg);

    [LibraryImport("libc.so.6", EntryPoint = "ppoll", SetLastError = true)]
    private static partial int PPoll(PollFd* fds, nuint count, TimeSpec* timeout, IntPtr sigmask);

    [LibraryImport("libc.so.6", EntryPoint = "eventfd")]
    private static partial int EventFd(uint initial, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "write")]
    private static partial nint Write(int fd, void* buffer, nuint count);

    [LibraryImport("libc.so.6", EntryPoint = "read")]
    private static partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
