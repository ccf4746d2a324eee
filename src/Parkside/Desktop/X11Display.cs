using System.Runtime.InteropServices;

namespace Parkside.Desktop;

/// <summary>Whether the X display of DISPLAY takes a connection: the window library crashes the process when it does not.</summary>
internal static partial class X11Display
{
    private const string X11 = "libX11.so.6";

    public static bool CanConnect()
    {
        if (!NativeLibrary.TryLoad(X11, out _))
        {
            return false;
        }
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return false;
        }
        _ = XCloseDisplay(display);
        return true;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
