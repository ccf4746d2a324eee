using System.Runtime.InteropServices;

namespace Parkside.Desktop;

/// <summary>
/// The game takes no typed text, so its window has no use for the keyboard's compose table, which Xlib parses
/// from a file of thousands of lines as the window opens: tens of milliseconds before the first picture. Xlib
/// is pointed at an empty table while the window opens, then the player's own setting is put back.
/// </summary>
internal sealed partial class ComposeTable : IDisposable
{
    private const string Variable = "XCOMPOSEFILE";
    private readonly string? _before;

    private ComposeTable()
    {
        _before = Marshal.PtrToStringUTF8(getenv(Variable));
        _ = setenv(Variable, "/dev/null", 1);
    }

    /// <summary>
    /// Where Xlib opens the window; none elsewhere. Called on the window's thread before anything else could be
    /// reading the C environment: the start-up's other work is managed code and image decoding.
    /// </summary>
    public static ComposeTable? LeftUnreadWhileOpening() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? new ComposeTable() : null;

    public void Dispose()
    {
        _ = _before is null ? unsetenv(Variable) : setenv(Variable, _before, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
