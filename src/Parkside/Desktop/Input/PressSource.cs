namespace Parkside.Desktop.Input;

public static class PressSource
{
    /// <summary>
    /// A queued source where the system has one (the X server's raw events, the window's own messages on
    /// Windows), else Raylib's polling. Call with the window open.
    /// </summary>
    public static IPressSource Open() =>
        (IPressSource?)X11RawPresses.TryOpen() ?? (IPressSource?)WindowsMessagePresses.TryOpen() ?? new PolledPresses();
}
