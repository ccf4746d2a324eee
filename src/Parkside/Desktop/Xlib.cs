/*
 * Binds libX11 calls for the window's X code. A caller opens a display, passes that handle to the
 * other calls and closes it at the end; a handle of 0 from XOpenDisplay means that no connection
 * was made.
 */
using System.Runtime.InteropServices;

namespace Parkside.Desktop;

/// <summary>The Xlib calls that more than one of the window's X pieces makes, declared once.</summary>
internal static unsafe partial class Xlib
{
    internal const string Library = "libX11.so.6";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    internal static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    internal static partial int XSelectInput(nint display, nint window, long mask);

    /// <summary>
    /// The array returned in children is the caller's to release with XFree; it is 0 when the
    /// window has no children.
    /// </summary>
    [LibraryImport(Library)]
    internal static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(Library)]
    internal static partial int XPending(nint display);

    /// <summary>
    /// Blocks until an event arrives, so ask XPending first where waiting is not wanted. The buffer
    /// at ev must have room for a whole XEvent.
    /// </summary>
    [LibraryImport(Library)]
    internal static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    internal static partial int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [LibraryImport(Library)]
    internal static partial int XFree(nint data);

    [LibraryImport(Library)]
    internal static partial int XFlush(nint display);

    [LibraryImport(Library)]
    internal static partial nint XDefaultRootWindow(nint display);
}
