namespace Parkside.Desktop.Input;

public static class PressSource
{
    /// <summary>The X server's queued raw events where there is one, else Raylib's polling.</summary>
    public static IPressSource Open() => (IPressSource?)X11RawPresses.TryOpen() ?? new PolledPresses();
}
