using System.Runtime.InteropServices;

namespace Parkside.Desktop;

/// <summary>
/// The Windows build is a windowed program, which Windows starts without a console. Started from a command
/// prompt, it takes that prompt's console, so that its commands and messages print there; its output that is
/// already sent somewhere (a pipe, a file) stays where it goes.
/// </summary>
public static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const uint ParentProcess = unchecked((uint)-1);

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows() && GetStdHandle(StdOutput) is 0 or -1)
        {
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
