using System.Runtime.InteropServices;
using static Parkside.Desktop.Xlib;

namespace Parkside.Desktop.Pacing;

/// <summary>
/// Sleeps until one of the process's connections to the X server has something to read: input, a change of
/// the window, a close. Raylib's own connection is not handed out, so it is found among the process's sockets
/// by the X server's address. A connection of our own follows the game window's exposure, which Raylib does
/// not report: an uncovered window must be presented again.
/// </summary>
public sealed unsafe partial class X11EventWaiter : IFrameWaiter
{
    private const string X11 = "libX11.so.6";
    private const string Libc = "libc";
    private const short PollIn = 1;
    private const int AfUnix = 1;
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;
    private const int Expose = 12;
    private const int VisibilityNotify = 15;
    private const int MapNotify = 19;
    private const int VisibilityFullyObscured = 2;
    private const int XaCardinal = 6;
    // XEvent is a union of 24 longs; a visibility event's state follows its window.
    private const int XEventSize = 24 * 8;
    private const int VisibilityState = 40;

    private readonly nint _display;
    private readonly PollFd[] _fds;
    private readonly bool _watchesWindow;

    private X11EventWaiter(nint display, PollFd[] fds, bool watchesWindow)
    {
        _display = display;
        _fds = fds;
        _watchesWindow = watchesWindow;
    }

    public bool WakesOnInput => true;

    /// <summary>A waiter on this process's X connections, or none where there is no X server or no connection to it is found.</summary>
    public static X11EventWaiter? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !NativeLibrary.TryLoad(X11, out _))
        {
            return null;
        }
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }
        var watched = 0;
        var pid = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        if (pid != 0)
        {
            // Other programs' windows can go while the tree is walked; Xlib's own handler would end the process.
            var previous = XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)&IgnoreError);
            foreach (var window in WindowsOf(display, XDefaultRootWindow(display), pid, Environment.ProcessId))
            {
                XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
                watched++;
            }
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
        XFlush(display);
        var fds = ServerSockets().Select(fd => new PollFd { Fd = fd, Events = PollIn }).ToArray();
        // Our own is among them; with no other there is nothing to wake the game on input.
        if (fds.Length < 2)
        {
            XCloseDisplay(display);
            return null;
        }
        return new X11EventWaiter(display, fds, watched > 0);
    }

    public bool Wait(double seconds)
    {
        if (seconds <= 0)
        {
            return false;
        }
        var whole = Math.Floor(seconds);
        var timeout = new TimeSpec { Seconds = (long)whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
        fixed (PollFd* fds = _fds)
        {
            // Interrupted or failed, the wait ends early and the frame simply comes sooner.
            return ppoll(fds, (nuint)_fds.Length, &timeout, 0) > 0;
        }
    }

    public bool TakeExposed()
    {
        var exposed = false;
        var ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var type = *(int*)ev;
            exposed |= type is Expose or MapNotify || (type == VisibilityNotify && *(int*)(ev + VisibilityState) != VisibilityFullyObscured);
        }
        return exposed;
    }

    public bool KnowsExposure => _watchesWindow;

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>The windows under <paramref name="window"/> that this process made, by the process id its windows carry.</summary>
    private static List<nint> WindowsOf(nint display, nint window, nint pidAtom, int pid)
    {
        var found = new List<nint>();
        var pending = new Stack<nint>([window]);
        while (pending.TryPop(out var w))
        {
            if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var data) == 0 && data != 0)
            {
                if (format == 32 && items == 1 && *(long*)data == pid)
                {
                    found.Add(w);
                }
                XFree(data);
            }
            if (XQueryTree(display, w, out _, out _, out var children, out var count) != 0 && children != 0)
            {
                for (var i = 0; i < count; i++)
                {
                    pending.Push(((nint*)children)[i]);
                }
                XFree(children);
            }
        }
        return found;
    }

    /// <summary>The process's sockets connected to an X server's local address (/tmp/.X11-unix/X…, named or abstract).</summary>
    private static List<int> ServerSockets()
    {
        var sockets = new List<int>();
        string[] entries;
        try
        {
            entries = Directory.GetFiles("/proc/self/fd");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return sockets;
        }
        var address = stackalloc byte[110];
        foreach (var entry in entries)
        {
            if (!int.TryParse(Path.GetFileName(entry), out var fd))
            {
                continue;
            }
            var length = 110;
            if (getpeername(fd, address, &length) != 0 || length <= 2 || *(ushort*)address != AfUnix)
            {
                continue;
            }
            // An abstract address starts with a NUL; the name follows it either way.
            var path = new ReadOnlySpan<byte>(address + 2, length - 2).TrimStart((byte)0);
            if (path.IndexOf("/.X11-unix/X"u8) >= 0)
            {
                sockets.Add(fd);
            }
        }
        return sockets;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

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

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int ppoll(PollFd* fds, nuint count, TimeSpec* timeout, nint signalMask);

    [LibraryImport(Libc)]
    private static partial int getpeername(int fd, byte* address, int* length);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(nint handler);

}
