namespace Parkside.Desktop;

/// <summary>
/// One line the window shows for a few seconds over the game. It may be said from any thread (an opener's
/// failure can come once its process has ended); the frame thread picks it up.
/// </summary>
public sealed class Notice
{
    public const double Seconds = 5.0;

    private string? _said;
    private (string Text, double Until)? _shown;

    public void Say(string line) => Interlocked.Exchange(ref _said, line);

    /// <summary>When the line on show goes, in real time; infinity when none shows.</summary>
    public double NextChangeAt => _shown?.Until ?? double.PositiveInfinity;

    /// <summary>The line to show at this moment of real time, if any.</summary>
    public string? Current(double now)
    {
        if (Interlocked.Exchange(ref _said, null) is { } line)
        {
            _shown = (line, now + Seconds);
        }
        if (_shown is { } shown && now >= shown.Until)
        {
            _shown = null;
        }
        return _shown?.Text;
    }
}
