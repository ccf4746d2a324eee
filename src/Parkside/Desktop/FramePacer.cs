using System.Diagnostics;

namespace Parkside.Desktop;

/// <summary>
/// Paces the window's frames by sleeping to the next frame's due time. Raylib's own cap spins through the
/// last part of every wait, which costs an idle game a few percent of a core for nothing.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _due;

    public int FramesPerSecond { get; set; } = 30;

    public void WaitForNextFrame()
    {
        var step = 1.0 / Math.Max(1, FramesPerSecond);
        _due += step;
        var now = _clock.Elapsed.TotalSeconds;
        if (_due < now - step)
        {
            // Far behind (a stall, a suspended process): start afresh rather than rush frames to catch up.
            _due = now;
            return;
        }
        var wait = _due - now;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
