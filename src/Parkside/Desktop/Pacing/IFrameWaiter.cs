namespace Parkside.Desktop.Pacing;

/// <summary>Sleeps between frames until a time, or until the window system has something for the game.</summary>
public interface IFrameWaiter : IDisposable
{
    /// <summary>Whether input and the window manager wake a wait; without it the game cannot sleep past the next frame.</summary>
    bool WakesOnInput { get; }

    /// <summary>Sleeps at most <paramref name="seconds"/>; true when the window system woke it first.</summary>
    bool Wait(double seconds);

    /// <summary>Whether <see cref="TakeExposed"/> knows; where it does not, every wake by the window system presents again.</summary>
    bool KnowsExposure { get; }

    /// <summary>Whether the window was uncovered or mapped since the last call, so that its picture must be presented again.</summary>
    bool TakeExposed();
}
