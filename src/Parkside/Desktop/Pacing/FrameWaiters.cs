namespace Parkside.Desktop.Pacing;

public static class FrameWaiters
{
    /// <summary>A wait on the X server's connections where there is one, else a plain sleep. Open it once the window and the input are open.</summary>
    public static IFrameWaiter Open() => (IFrameWaiter?)X11EventWaiter.TryOpen() ?? new SleepingWaiter();
}
