using System.Diagnostics;

namespace Parkside.Desktop.Pacing;

/// <summary>
/// Paces the window's frames by sleeping to the next frame's due time. Raylib's own cap spins through the
/// last part of every wait, which costs an idle game a few percent of a core for nothing. When the game has
/// nothing to do for a while, it sleeps through the frames before then, unless the window system has
/// something for the game first.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The longest sleep between frames, so that whatever might have been missed is looked at again.</summary>
    public const double LongestRest = 1.0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _due;

    public int FramesPerSecond { get; set; } = 30;

    /// <summary>What wakes a long sleep; a plain sleep until one is given.</summary>
    public IFrameWaiter Waiter { get; set; } = new SleepingWaiter();

    public double Step => 1.0 / Math.Max(1, FramesPerSecond);

    /// <summary>
    /// Waits for the next frame, at the least until the next frame's due time. Given <paramref name="restFor"/>
    /// seconds in which no frame has anything to do, sleeps on to the first frame's due time after them, unless
    /// the window system wakes it: then the frame comes at once, and this says so (its input is yet to be read).
    /// </summary>
    public bool WaitForNextFrame(double restFor = 0)
    {
        var step = Step;
        var restUntil = _clock.Elapsed.TotalSeconds + Math.Min(restFor, LongestRest);
        _due += step;
        var now = _clock.Elapsed.TotalSeconds;
        if (_due < now - step)
        {
            // Far behind (a stall, a suspended process): start afresh rather than rush frames to catch up.
            _due = now;
            return false;
        }
        if (_due > now)
        {
            Thread.Sleep(TimeSpan.FromSeconds(_due - now));
        }
        if (restUntil <= _due || !Waiter.WakesOnInput)
        {
            return false;
        }
        // On the frames' own beat, so that what comes due comes on the frame it would have come on.
        var target = _due + (Math.Ceiling((restUntil - _due) / step) * step);
        var woken = Waiter.Wait(target - _clock.Elapsed.TotalSeconds);
        _due = woken ? _clock.Elapsed.TotalSeconds : target;
        return woken;
    }
}
