using System.Diagnostics;

namespace Parkside.Desktop;

/// <summary>
/// Writes one line a frame for <c>--frame-times</c>: the frame's number, then the milliseconds it spent on the
/// update (input, the game, sound), on drawing and on presenting, the wait for the next frame left out.
/// </summary>
public sealed class FrameTimes(TextWriter to) : IDisposable
{
    private const int FramesPerFlush = 30;

    private long _frame;
    private long _began;
    private long _updated;
    private long _drawn;

    public static FrameTimes? Open(string? path) => path is null ? null : new FrameTimes(new StreamWriter(path, append: false) { AutoFlush = false });

    public void Begin() => _began = _updated = _drawn = Stopwatch.GetTimestamp();

    public void Updated() => _updated = _drawn = Stopwatch.GetTimestamp();

    public void Drawn() => _drawn = Stopwatch.GetTimestamp();

    /// <summary>Ends the frame after its present (or its poll of input, when nothing was presented).</summary>
    public void Presented()
    {
        var presented = Stopwatch.GetTimestamp();
        _frame++;
        // Formatted into a buffer of its own, so that a frame allocates nothing.
        Span<char> line = stackalloc char[80];
        var n = 0;
        Append(line, ref n, _frame, null);
        Append(line, ref n, Milliseconds(_began, _updated), "0.000");
        Append(line, ref n, Milliseconds(_updated, _drawn), "0.000");
        Append(line, ref n, Milliseconds(_drawn, presented), "0.000");
        to.WriteLine(line[..n]);
        if (_frame % FramesPerFlush == 0)
        {
            // A run stopped from outside still leaves its lines up to the last second or so.
            to.Flush();
        }
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private static void Append<T>(Span<char> line, ref int n, T value, string? format)
        where T : ISpanFormattable
    {
        if (n > 0)
        {
            line[n++] = ' ';
        }
        value.TryFormat(line[n..], out var written, format, System.Globalization.CultureInfo.InvariantCulture);
        n += written;
    }

    public void Dispose() => to.Dispose();
}
