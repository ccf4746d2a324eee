namespace Parkside.Scene;

/// <summary>
/// Named routines written as iterators: each <c>yield return</c> gives the wait (a 32-bit float, in seconds)
/// before the code that follows it. A step runs on the first frame whose time is at or after the moment
/// the wait ends; each start is an independent run.
/// </summary>
public sealed class TimedSequences
{
    /// <summary>
    /// A step this close before a frame's time runs in that frame. Frame times and due times carry rounding
    /// (0.2f is 3 ns above 0.2 s, and k/30 s plus a wait is not exact in binary), which would otherwise cost
    /// a whole frame on some start frames. A thousandth of a frame at 30 per second covers the rounding of
    /// any 32-bit wait up to minutes.
    /// </summary>
    public const double DueTolerance = 1.0 / 30_000;

    private sealed class Run(string name, IEnumerator<float> steps, double dueAt)
    {
        public string Name { get; } = name;
        public IEnumerator<float> Steps { get; } = steps;
        public double DueAt { get; set; } = dueAt;
        public bool Ended { get; set; }
    }

    private readonly List<Run> _runs = [];

    public int RunningCount => _runs.Count;

    /// <summary>The name of each run under way, in the order they were started.</summary>
    public IReadOnlyList<string> RunningNames => [.. _runs.Where(r => !r.Ended).Select(r => r.Name)];

    /// <summary>How many steps have run: it moves on whenever a sequence may have changed the game.</summary>
    public long StepsRun { get; private set; }

    /// <summary>The runs as they stand, to compare with later or to go back to.</summary>
    public object Save() => new Saved([.. _runs.Select(r => (r, r.DueAt, r.Ended))]);

    /// <summary>Whether the same runs stand as when saved: none started, none stopped.</summary>
    public bool Matches(object saved)
    {
        var runs = ((Saved)saved).Runs;
        if (runs.Length != _runs.Count)
        {
            return false;
        }
        for (var i = 0; i < runs.Length; i++)
        {
            if (runs[i].Run != _runs[i] || runs[i].Run.Ended != runs[i].Ended)
            {
                return false;
            }
        }
        return true;
    }

    public void Restore(object saved)
    {
        _runs.Clear();
        foreach (var (run, dueAt, ended) in ((Saved)saved).Runs)
        {
            run.DueAt = dueAt;
            run.Ended = ended;
            _runs.Add(run);
        }
    }

    private sealed record Saved((Run Run, double DueAt, bool Ended)[] Runs);

    /// <summary>Whether a run of another name than <paramref name="name"/> is under way.</summary>
    public bool AnyRunningBut(string name) => _runs.Exists(r => !r.Ended && r.Name != name);

    /// <summary>Starts a run at <paramref name="now"/>. Nothing of the routine runs before its first wait.</summary>
    public void Start(string name, IEnumerable<float> routine, double now)
    {
        var steps = routine.GetEnumerator();
        if (steps.MoveNext())
        {
            _runs.Add(new Run(name, steps, now + steps.Current));
        }
    }

    public void Stop(string name)
    {
        foreach (var r in _runs)
        {
            if (r.Name == name)
            {
                r.Ended = true;
            }
        }
        _runs.RemoveAll(r => r.Ended);
    }

    public void StopAll()
    {
        foreach (var r in _runs)
        {
            r.Ended = true;
        }
        _runs.Clear();
    }

    /// <summary>The earliest frame time at which <see cref="Step"/> runs a step; infinity when nothing runs.</summary>
    public double NextDueAt
    {
        get
        {
            var next = double.PositiveInfinity;
            foreach (var r in _runs)
            {
                if (!r.Ended)
                {
                    next = Math.Min(next, r.DueAt - DueTolerance);
                }
            }
            return next;
        }
    }

    /// <summary>Runs every step that has come due. Runs started by these steps wait for a later frame.</summary>
    public void Step(double now)
    {
        var count = _runs.Count;
        for (var i = 0; i < count && i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.Ended || now < run.DueAt - DueTolerance)
            {
                continue;
            }
            StepsRun++;
            if (run.Steps.MoveNext() && !run.Ended)
            {
                run.DueAt = now + run.Steps.Current;
            }
            else
            {
                run.Ended = true;
            }
        }
        _runs.RemoveAll(r => r.Ended);
    }
}
