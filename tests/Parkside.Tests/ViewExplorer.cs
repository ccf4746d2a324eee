using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Proof;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>
/// Opens every view a player can reach from one state of the search with single taps and items used on things,
/// and watches the clues on the way: an element that teaches a flag may be legible only where that flag is set,
/// or in the view whose tap sets it (the flag is set by the time the game, left alone, has settled). Views are
/// told apart by the tap targets of the park they offer. A view is left by its way out, or by the arrow back
/// round the park; when that does not lead back, or a side trip set a flag, the game is played again from the
/// state's start along the way, so the flags are always those the way itself sets.
/// </summary>
internal sealed class ViewExplorer(Solver solver, SolvedState state)
{
    /// <summary>The park view and the overlay, where the views are; the top bar and the item bar are not views.</summary>
    private const float ParkTop = 80, ParkBottom = 1000;
    private const double Frame = 1.0 / 30;
    private const string Overlay = "uwagakitap";

    /// <summary>The arrows' operations go to a side (titioyagawahe, suidougawahe, …); the left one leads back where the right one came from.</summary>
    private const string SideOperation = "gawahe";

    /// <summary>The chatter's bubbles loop for good; a view is watched this long for its flag to be set.</summary>
    private const double LongestSettle = 12;

    private abstract record Move;

    private sealed record TapOn(string Element) : Move
    {
        public override string ToString() => Element;
    }

    private sealed record UseOn(string Item, string Element) : Move
    {
        public override string ToString() => $"{Item} on {Element}";
    }

    private readonly HashSet<string> _views = new(StringComparer.Ordinal);
    private GameHost _host = null!;
    private (Screen? Screen, long Revision, string Key) _key;
    private (Screen? Screen, SceneElement[] Marked) _marked;

    /// <summary>Each clue read too soon: the moves from the state's start, and what could be read without which flag.</summary>
    public List<(string Moves, string Problem)> Problems { get; } = [];

    public string Route => state.Route;

    /// <summary>The marked elements found legible on the way, for the check that every mark is met.</summary>
    public HashSet<string> SeenLegible { get; } = new(StringComparer.Ordinal);

    public int Views => _views.Count;

    private Screen Screen => _host.Screen!;
    private tavrinhomescript? Game => _host.Controller as tavrinhomescript;

    public void Run()
    {
        _host = solver.Open(state).Host!;
        _views.Add(Key());
        Explore([]);
    }

    private void Explore(List<Move> way)
    {
        var here = Key();
        var flags = Flags();
        foreach (var move in Moves())
        {
            if (Key() != here && !Reopen(way, here))
            {
                return;
            }
            if (!Apply(move, way, watch: true))
            {
                continue;
            }
            if (_views.Add(Key()))
            {
                Explore([.. way, move]);
            }
            if (!Back(here, way) || Flags() != flags)
            {
                Reopen(way, here);
            }
        }
    }

    /// <summary>The plain taps on the park's targets, then each item in the bar used on each of them.</summary>
    private List<Move> Moves()
    {
        if (Game is null)
        {
            return [];
        }
        var targets = ParkTargets().Where(LeadsOn).Select(e => e.Name).ToList();
        var items = Screen.DrawOrder.Where(e => e.Toggle is not null && e.IsOn && e.TapOperation is not null).Select(e => e.Name).ToList();
        return [.. targets.Select(t => (Move)new TapOn(t)), .. items.SelectMany(i => targets.Select(t => (Move)new UseOn(i, t)))];
    }

    private IEnumerable<SceneElement> ParkTargets() =>
        TapTargets.Visible(Screen).Where(e => e.TapOperation is not null && e.DrawRect.CentreY is >= ParkTop and < ParkBottom);

    /// <summary>A way back only leads to a view met before; the overlay's tap, which also hands out items, leads on.</summary>
    private static bool LeadsOn(SceneElement e) => !GameSetup.Game.IsWayOut(e.TapOperation!) || e.TapOperation == Overlay;

    /// <summary>Which view is open: the targets of the park a player can reach now. Once the ending leaves the game screen, that is a view of its own.</summary>
    private string Key()
    {
        if (Game is null)
        {
            return "(the game is over)";
        }
        if (_key.Screen != Screen || _key.Revision != Screen.Revision)
        {
            _key = (Screen, Screen.Revision, string.Join(' ', ParkTargets().Select(e => e.Name).Order(StringComparer.Ordinal)));
        }
        return _key.Key;
    }

    private string Flags() => Game is { } game ? string.Concat(tavrinhomescript.ProgressFlagNames.Select(f => game.IsProgressFlagSet(f) ? '1' : '0')) : "";

    /// <summary>Makes the move if it can be made here and lets the game settle; true when the view changed.</summary>
    private bool Apply(Move move, List<Move> way, bool watch)
    {
        var before = Key();
        var revision = Screen.Revision;
        var running = _host.Sequences.RunningCount;
        switch (move)
        {
            case TapOn t:
                if (!TapAt(t.Element))
                {
                    return false;
                }
                break;
            case UseOn u:
                if (!Select(u.Item))
                {
                    return false;
                }
                revision = Screen.Revision;
                running = _host.Sequences.RunningCount;
                var tapped = TapAt(u.Element);
                _host.Deselect();
                if (!tapped)
                {
                    return false;
                }
                break;
        }
        if (Game is null || (Screen.Revision == revision && _host.Sequences.RunningCount == running))
        {
            return false;
        }
        Settle(running, watch ? string.Join(", ", way.Append(move)) : null);
        return Key() != before;
    }

    private bool TapAt(string name)
    {
        var e = Screen.Find(name);
        if (e is null || !e.IsVisible || Screen.HitTest(e.DrawRect.CentreX, e.DrawRect.CentreY) != e)
        {
            return false;
        }
        _host.Tap(e.DrawRect.CentreX, e.DrawRect.CentreY);
        return true;
    }

    /// <summary>Takes the item in hand, turning the bar to its page first where it must.</summary>
    private bool Select(string item)
    {
        var slot = Screen.Find(item)!;
        _host.Deselect();
        foreach (var page in new[] { "itempage1botan", "itempage2botan" })
        {
            if (slot.IsOn && !slot.IsVisible)
            {
                TapAt(page);
            }
        }
        return slot.IsVisible && TapAt(item) && slot.Toggle!.isOn;
    }

    /// <summary>
    /// Runs the game until what the move started has ended (a loop, at most <see cref="LongestSettle"/> seconds),
    /// watching the clues at every frame; a clue read before its flag is set must have it by the end.
    /// </summary>
    private void Settle(int runningBefore, string? where)
    {
        var pending = new Dictionary<string, SceneElement>(StringComparer.Ordinal);
        Watch(where, pending);
        var until = _host.Now + LongestSettle;
        do
        {
            _host.Frame(_host.Now + Frame);
            Watch(where, pending);
        }
        while (_host.Sequences.RunningCount > runningBefore && _host.Now < until);
        foreach (var e in pending.Values.Where(e => Game?.IsProgressFlagSet(e.Teaches!) != true))
        {
            Problems.Add((where!, $"{e.Name} can be read without {e.Teaches}"));
        }
    }

    private void Watch(string? where, Dictionary<string, SceneElement> pending)
    {
        if (where is null || Game is not { } game)
        {
            return;
        }
        if (_marked.Screen != Screen)
        {
            _marked = (Screen, [.. Screen.DrawOrder.Where(e => e.Teaches is not null)]);
        }
        foreach (var e in _marked.Marked)
        {
            if (Legibility.IsLegible(Screen, e))
            {
                SeenLegible.Add(e.Name);
                if (!game.IsProgressFlagSet(e.Teaches!))
                {
                    pending.TryAdd(e.Name, e);
                }
            }
        }
    }

    /// <summary>Leaves the view by its ways out, or walks round the park, until the view left behind is open again; false when it is not.</summary>
    private bool Back(string view, List<Move> way)
    {
        for (var i = 0; i < 4 && Key() != view; i++)
        {
            var exit = TapTargets.EscapeTarget(Screen, GameSetup.Game.IsWayOut)
                ?? ParkTargets().FirstOrDefault(e => e.TapOperation!.EndsWith(SideOperation, StringComparison.Ordinal));
            if (exit is null || !Apply(new TapOn(exit.Name), [], watch: false))
            {
                return false;
            }
        }
        // A move that went back a view, as the letter lock's OK does, is undone by the way into it.
        if (Key() != view && way.Count > 0)
        {
            Apply(way[^1], way[..^1], watch: false);
        }
        return Key() == view;
    }

    /// <summary>Plays the state's start again along the way; false when that does not open the view.</summary>
    private bool Reopen(List<Move> way, string view)
    {
        _host = solver.Open(state).Host!;
        for (var i = 0; i < way.Count; i++)
        {
            Apply(way[i], way[..i], watch: false);
        }
        return Key() == view;
    }
}
