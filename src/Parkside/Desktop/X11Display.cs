using System.Runtime.InteropServices;
using static Parkside.Desktop.Xlib;

namespace Parkside.Desktop;

/// <summary>Whether the X display of DISPLAY takes a connection: the window library crashes the process when it does not.</summary>
internal static class X11Display
{

    public static bool CanConnect()
    {
        if (!NativeLibrary.TryLoad(Xlib.Library, out _))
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
}
