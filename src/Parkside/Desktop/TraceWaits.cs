using System.Collections.Concurrent;
using System.Globalization;

namespace Parkside.Desktop;

/// <summary>
/// Waits asked on standard input by a program that drives the window and reads its trace: "wait SECONDS" or
/// "frames N" is answered "waited" once that much game time and that many game frames have passed since the
/// last tap (or the last answer), as a scenario's wait runs them headless; the answer comes after the frame
/// was presented. A driver can then click as soon as the state is there, however busy the machine.
/// </summary>
internal sealed class TraceWaits
{
    private const double FrameSeconds = 1.0 / 30;

    private readonly ConcurrentQueue<(double Seconds, long Frames)> _asked = new();
    private readonly TextWriter _trace;
    private (double Seconds, long Frames)? _waiting;
    private (double At, long Frames) _mark;

    private TraceWaits(TextWriter trace) => _trace = trace;

    /// <summary>Reads standard input on a thread of its own; none when it is not redirected (a person at a terminal).</summary>
    public static TraceWaits? Listen(TextWriter trace)
    {
        if (!Console.IsInputRedirected)
        {
            return null;
        }
        var waits = new TraceWaits(trace);
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                if (Parse(line) is { } asked)
                {
                    waits._asked.Enqueue(asked);
                }
                else
                {
                    trace.WriteLine($"cannot wait: {line}");
                }
            }
        }) { IsBackground = true, Name = "trace waits" };
        reader.Start();
        return waits;
    }

    internal static (double Seconds, long Frames)? Parse(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 2)
        {
            return null;
        }
        if (words[0] == "wait" && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0)
        {
            // The headless runner's frames for this wait: as many as it takes to reach the time.
            return (seconds, (long)Math.Ceiling((seconds / FrameSeconds) - 1e-6));
        }
        if (words[0] == "frames" && long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
        {
            return (frames * FrameSeconds, frames);
        }
        return null;
    }

    /// <summary>A tap was routed before the frame that is to come; waits count from it.</summary>
    public void Tapped(double now, long gameFrames) => _mark = (now, gameFrames);

    /// <summary>After a frame was presented: the answer to the wait that is over.</summary>
    public void FramePresented(double now, long gameFrames)
    {
        if (_waiting is null && _asked.TryDequeue(out var next))
        {
            _waiting = next;
        }
        if (_waiting is { } wait && gameFrames - _mark.Frames >= wait.Frames && now - _mark.At >= wait.Seconds - 1e-9)
        {
            _waiting = null;
            _mark = (now, gameFrames);
            _trace.WriteLine("waited");
        }
    }
}
