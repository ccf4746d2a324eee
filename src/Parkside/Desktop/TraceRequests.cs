using System.Collections.Concurrent;
using System.Globalization;

namespace Parkside.Desktop;

/// <summary>
/// Requests on standard input from a program that drives the window and reads its trace, taken one after
/// another: "wait SECONDS" or "frames N" is answered "waited" once that much game time and that many game
/// frames have passed since the last tap (or the last answer), as a scenario's wait runs them headless;
/// "shot FILE" saves the canvas of the frame just presented, "tapshot FILE" that of the next frame a tap
/// reached, each answered "shot FILE". Once a wait is answered the game holds still until the next tap or
/// request, so that the driver's next click lands in the very state the scenario has there, however busy the
/// machine and however long the driver takes to click. While a wait is asked and not yet answered, a recorded
/// run (whose frames are each 1/30 s of game time whatever the clock says) runs its frames back to back: the
/// same frames, drawn and presented, sooner. A recorded run also holds after each tap's frame until it is
/// asked for more, so that the frames between two taps are the driver's waits exactly, as in the scenario.
/// </summary>
internal sealed class TraceRequests
{
    private const double FrameSeconds = 1.0 / 30;

    private readonly ConcurrentQueue<Request> _asked = new();
    private readonly TextWriter _trace;
    private Request? _current;
    private (double At, long Frames) _mark;
    private bool _tapped;
    private bool _holding;

    /// <summary>Holds after each tap's frame too, not only after an answered wait.</summary>
    public bool HoldsAfterTaps { get; init; }

    /// <summary>A wait was answered and no tap or other wait has come since: the game's frames are held back.</summary>
    public bool Holding => _holding;

    /// <summary>A wait is asked and not yet answered.</summary>
    public bool Waiting => (_current ?? (_asked.TryPeek(out var next) ? next : null)) is Wait;

    private TraceRequests(TextWriter trace) => _trace = trace;

    internal abstract record Request;

    internal sealed record Wait(double Seconds, long Frames) : Request;

    internal sealed record Shot(string File, bool AfterTap) : Request;

    /// <summary>Requests read from standard input; none when it is not redirected (a person at a terminal).</summary>
    public static TraceRequests? For(TextWriter trace, bool holdsAfterTaps) =>
        Console.IsInputRedirected ? new TraceRequests(trace) { HoldsAfterTaps = holdsAfterTaps } : null;

    /// <summary>
    /// Reads standard input on a thread of its own, from the moment the window has said it is ready: the driver
    /// asks nothing before, and the console is then set up on this thread alone.
    /// </summary>
    public void Listen()
    {
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                if (Parse(line) is { } request)
                {
                    _asked.Enqueue(request);
                }
                else
                {
                    _trace.WriteLine($"cannot do: {line}");
                }
            }
        }) { IsBackground = true, Name = "trace requests" };
        reader.Start();
    }

    internal static Request? Parse(string line)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0)
        {
            return null;
        }
        var (verb, rest) = (line[..space], line[(space + 1)..]);
        switch (verb)
        {
            case "wait" when double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0:
                // The headless runner's frames for this wait: as many as it takes to reach the time.
                return new Wait(seconds, (long)Math.Ceiling((seconds / FrameSeconds) - 1e-6));
            case "frames" when long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var frames):
                return new Wait(frames * FrameSeconds, frames);
            case "shot" or "tapshot" when rest.Length > 0:
                return new Shot(rest, verb == "tapshot");
            default:
                return null;
        }
    }

    /// <summary>A tap was routed before the frame that is to come; waits count from it.</summary>
    public void Tapped(double now, long gameFrames)
    {
        _mark = (now, gameFrames);
        _tapped = true;
        _holding = false;
    }

    /// <summary>After a frame was presented: the requests it has answered, in order.</summary>
    /// <param name="save">saves the canvas as it was presented to the file; false when it could not</param>
    public void FramePresented(double now, long gameFrames, Func<string, bool> save)
    {
        var tapped = _tapped;
        _tapped = false;
        _holding |= tapped && HoldsAfterTaps;
        while ((_current ??= _asked.TryDequeue(out var next) ? next : null) is { } request)
        {
            _holding &= request is not Wait;
            switch (request)
            {
                case Wait wait when gameFrames - _mark.Frames >= wait.Frames && now - _mark.At >= wait.Seconds - 1e-9:
                    _mark = (now, gameFrames);
                    _holding = true;
                    _trace.WriteLine("waited");
                    break;
                case Shot shot when !shot.AfterTap || tapped:
                    _trace.WriteLine(save(shot.File) ? $"shot {shot.File}" : $"cannot save {shot.File}");
                    break;
                default:
                    return;
            }
            _current = null;
        }
    }
}
