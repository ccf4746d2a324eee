/*
 * Talks to an X server through libX11 to replace the resource string on a display's root window
 * and to ask whether a window manager is running. Each public call opens its own connection
 * through Open and closes it in a finally block, so no state is kept between calls.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Parkside.Tests;

/// <summary>What a test needs to know of, or set on, a display's root window.</summary>
internal static partial class X11Root
{
    private const string X11 = "libX11.so.6";
    /// <summary>
    /// Atoms predefined by the X protocol, with the same number on every server, so they need no
    /// XInternAtom lookup.
    /// </summary>
    private const ulong ResourceManager = 23;
    private const ulong StringType = 31;

    /// <summary>The desktop's resources (as xrdb sets them), which programs read when they connect.</summary>
    public static void SetResources(string display, string resources)
    {
        var d = Open(display);
        try
        {
            var bytes = Encoding.ASCII.GetBytes(resources);
            // Format 8 makes the count one of bytes, and mode 0 replaces the earlier value instead
            // of adding to it.
            XChangeProperty(d, XDefaultRootWindow(d), ResourceManager, StringType, 8, 0, bytes, bytes.Length);
            // Waits until the server has handled the change, so a program started afterwards reads
            // the new resources.
            XSync(d, 0);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>A window manager runs: it owns the screen's manager selection.</summary>
    public static bool HasWindowManager(string display)
    {
        var d = Open(display);
        try
        {
            // Screen 0 gives the name WM_S0; an owner of 0 means that nobody holds the selection.
            return XGetSelectionOwner(d, XInternAtom(d, $"WM_S{XDefaultScreen(d)}", 0)) != 0;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static nint Open(string display)
    {
        var d = XOpenDisplay(display);
        // Fails before the caller's try begins, so XCloseDisplay never gets a null connection.
        Assert.True(d != 0, $"cannot open the display {display}");
        return d;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial ulong XGetSelectionOwner(nint display, ulong selection);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int count);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);
}
