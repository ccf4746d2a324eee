using System.Diagnostics;
using System.Globalization;
using Parkside.Game;
using Parkside.Platform;

namespace Parkside.Scenario;

/// <summary>What the search found: how many milestone states it reached, how many of them cannot reach the clear screen, and why.</summary>
public sealed record SolveResult(int States, int Stranded, IReadOnlyList<string> Problems, double WallSeconds)
{
    public string Summary => FormattableString.Invariant($"{States} states, {Stranded} stranded");

    public bool Holds => Stranded == 0 && Problems.Count == 0;
}

/// <summary>
/// The search for soft locks. A state is what a save keeps: the item slots and the progress flags. Each state is
/// played from a continue of its own save, so every state a player can save in is also one they can come back
/// to. The moves are the walkthrough's steps, each played from the side where its first tap in the park is;
/// a step that cannot be played there is no move in that state. Wherever a player could save in the middle of
/// a step, what that save keeps is a state too. From every state reached, some order of steps must lead to the
/// clear screen, and the hint the game gives there must be the topic of a step that moves the game on.
/// </summary>
/// <param name="rule">Run on the game after each step is played, before it is saved: a rule put into the park.</param>
public sealed class Solver(ContentFolder content, SoundBank sounds, Action<string, GameHost>? rule = null)
{
    private const string ClearedKey = "cleared";
    private const string SaveButton = "savebotan";

    /// <summary>The park view lies between the top bar and the item bar; a tap there is a tap on a side or its close-ups.</summary>
    private const float ParkTop = 80, ParkBottom = 1000;

    private static readonly string[] ContinueLines = ["title", "click loadbotan", "wait 1.7"];

    private readonly ScreenTemplates _templates = new(content);
    private readonly IReadOnlyList<WalkthroughStep> _steps = Walkthrough.Steps(File.ReadAllLines(Walkthrough.PathIn(content)));

    private sealed class Node(string key, int[]? values, Node? parent, string? via)
    {
        public string Key { get; } = key;

        /// <summary>The saved values; null for the new game, which has no save.</summary>
        public int[]? Values { get; } = values;

        public Node? Parent { get; } = parent;
        public string? Via { get; } = via;
        public List<Edge> Edges { get; } = [];
        public int Hint { get; set; }
        public bool ReachesClear { get; set; }

        public string Route
        {
            get
            {
                var names = new List<string>();
                for (var n = this; n.Via is not null; n = n.Parent!)
                {
                    names.Add(n.Via);
                }
                names.Reverse();
                return names.Count == 0 ? "the new game" : "after " + string.Join(", ", names);
            }
        }
    }

    /// <summary>A move: the step played, whether it was only begun (saved on the way), and the state it reached.</summary>
    private sealed record Edge(WalkthroughStep Step, bool Midway, string To);

    private sealed record Expansion(List<(WalkthroughStep Step, bool Midway, int[]? Values)> Moves, List<string> Problems, int Hint);

    /// <summary>A game being played by scenario commands, with its own progress store in memory.</summary>
    private sealed record Game(ScenarioSession Session, PrefsStore Store)
    {
        public GameHost Host => Session.Host!;
        public tavrinhomescript Controller => (tavrinhomescript)Host.Controller!;
    }

    public SolveResult Run()
    {
        var clock = Stopwatch.StartNew();
        var moves = _steps.Skip(1).Where(s => !s.Commands.Any(c => c.Command == "restart")).ToList();
        var problems = new List<string>();
        var root = new Node(Key(new int[27]), null, null, null);
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal) { [root.Key] = root };
        var cleared = new Node(ClearedKey, null, null, null);
        var frontier = new List<Node> { root };
        while (frontier.Count > 0)
        {
            var expansions = new Expansion[frontier.Count];
            Parallel.For(0, frontier.Count, i => expansions[i] = Expand(frontier[i], moves));
            var next = new List<Node>();
            for (var i = 0; i < frontier.Count; i++)
            {
                var node = frontier[i];
                node.Hint = expansions[i].Hint;
                problems.AddRange(expansions[i].Problems.Select(p => $"{node.Route}: {p}"));
                foreach (var (step, midway, values) in expansions[i].Moves)
                {
                    var key = values is null ? ClearedKey : Key(values);
                    node.Edges.Add(new Edge(step, midway, key));
                    if (values is not null && !nodes.ContainsKey(key))
                    {
                        var child = new Node(key, values, node, midway ? step.Name + " (saved on the way)" : step.Name);
                        nodes[key] = child;
                        next.Add(child);
                    }
                }
            }
            frontier = next;
        }

        if (Environment.GetEnvironmentVariable("SOLVE_DEBUG") == "nodes") { foreach (var n in nodes.Values) Console.Error.WriteLine($"NODE {n.Key} h{n.Hint} {n.Route}"); }
        MarkWhatReachesClear(nodes, cleared);
        var stranded = nodes.Values.Where(n => !n.ReachesClear).ToList();
        foreach (var n in stranded.OrderBy(n => n.Route.Length).Take(10))
        {
            problems.Add($"stranded {n.Route}");
        }
        if (!root.ReachesClear && nodes.Count == 1)
        {
            problems.Add("no step can be played from the new game");
        }
        problems.AddRange(HintProblems(nodes.Values, moves));
        return new SolveResult(nodes.Count, stranded.Count, problems, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Walks the moves backwards from the clear screen.</summary>
    private static void MarkWhatReachesClear(Dictionary<string, Node> nodes, Node cleared)
    {
        var into = new Dictionary<string, List<Node>>(StringComparer.Ordinal);
        foreach (var n in nodes.Values)
        {
            foreach (var e in n.Edges)
            {
                (into.TryGetValue(e.To, out var list) ? list : into[e.To] = []).Add(n);
            }
        }
        var queue = new Queue<string>([cleared.Key]);
        while (queue.TryDequeue(out var key))
        {
            foreach (var n in into.GetValueOrDefault(key) ?? [])
            {
                if (!n.ReachesClear)
                {
                    n.ReachesClear = true;
                    queue.Enqueue(n.Key);
                }
            }
        }
    }

    /// <summary>In each state the hint shown must be the topic of a step that, played in full, reaches another state.</summary>
    private static IEnumerable<string> HintProblems(IEnumerable<Node> nodes, IReadOnlyList<WalkthroughStep> moves)
    {
        foreach (var n in nodes)
        {
            var topics = moves.Where(s => s.Hints.Contains(n.Hint)).Select(s => s.Name).ToList();
            if (topics.Count == 0)
            {
                yield return $"{n.Route}: hint {n.Hint} is the topic of no step";
            }
            else if (!n.Edges.Any(e => !e.Midway && e.To != n.Key && e.Step.Hints.Contains(n.Hint)))
            {
                yield return $"{n.Route}: hint {n.Hint} names {string.Join(", ", topics)}, and none of them moves the game on";
            }
        }
    }

    private Expansion Expand(Node node, IReadOnlyList<WalkthroughStep> moves)
    {
        var found = new List<(WalkthroughStep, bool, int[]?)>();
        var problems = new List<string>();
        var hint = 0;
        Game? game = null;
        foreach (var step in moves)
        {
            try
            {
                game ??= Start(node);
                if (hint == 0)
                {
                    hint = game.Controller.HintForStage();
                }
                if (!TurnTo(game, step))
                {
                    // Only the side has changed: the same game serves for the next step.
                    continue;
                }
                var played = game;
                game = null;
                Play(played, step, node, found, problems);
            }
            catch (ScenarioFailure f)
            {
                problems.Add($"the game cannot be continued: {f.Message}");
                break;
            }
        }
        return new Expansion(found, problems, hint);
    }

    private void Play(Game game, WalkthroughStep step, Node node, List<(WalkthroughStep, bool, int[]?)> found, List<string> problems)
    {
        var before = node.Values ?? new int[27];
        var savedOnTheWay = new List<int[]>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { Key(before) };
        foreach (var line in step.Commands)
        {
            try
            {
                game.Session.Execute(line.Command);
            }
            catch (ScenarioFailure dbg)
            {
                if (Environment.GetEnvironmentVariable("SOLVE_DEBUG") is { } dd && (dd == step.Name || dd == "*")) { Console.Error.WriteLine($"DBG {node.Route}: {step.Name} line {line.Number} {line.Command}: {dbg.Message}"); }
                // Not a move here: the state is not the one the step needs.
                found.AddRange(savedOnTheWay.Select(v => (step, true, (int[]?)v)));
                return;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                problems.Add($"step {step.Name}, line {line.Number} '{line.Command}': {ex.GetType().Name}: {ex.Message}");
                return;
            }
            if (CanSave(game.Host) && game.Controller.SaveValues() is var values && seen.Add(Key(values)))
            {
                savedOnTheWay.Add(values);
            }
        }
        rule?.Invoke(step.Name, game.Host);
        int[]? after = null;
        if (game.Store.Get("saved01") != tavrinhomescript.Marked)
        {
            try
            {
                game.Session.Execute($"click {SaveButton}");
                game.Session.Execute("click uwagaki");
            }
            catch (ScenarioFailure f)
            {
                problems.Add($"after step {step.Name} the game cannot be saved: {f.Message}");
                return;
            }
            after = Enumerable.Range(1, 27).Select(k => game.Store.Get("saved" + k.ToString(CultureInfo.InvariantCulture))).ToArray();
        }
        found.Add((step, false, after));
        found.AddRange(savedOnTheWay.Where(v => after is null || Key(v) != Key(after)).Select(v => (step, true, (int[]?)v)));
    }

    /// <summary>A fresh game: the new game for the state without a save, else a continue from the state's save.</summary>
    private Game Start(Node node)
    {
        var log = new RecordingLog();
        var store = new PrefsStore(Path.Combine(Path.GetTempPath(), "parkside-solve"), log, new MemoryStoreFiles());
        if (node.Values is { } values)
        {
            store.Set("saved0", tavrinhomescript.Marked);
            for (var k = 1; k <= values.Length; k++)
            {
                store.Set("saved" + k.ToString(CultureInfo.InvariantCulture), values[k - 1]);
            }
        }
        var session = new ScenarioSession(
            () => new GameHost(GameSetup.Headless(content, sounds, store.DataDir, log, store: store, templates: _templates), GameSetup.Controllers), store);
        foreach (var line in node.Values is null ? _steps[0].Commands.Select(c => c.Command) : ContinueLines)
        {
            session.Execute(line);
        }
        return new Game(session, store);
    }

    /// <summary>
    /// Turns right round the park until the step's first tap in the park view can be made; false when it cannot
    /// on any side. A step whose taps are all outside the park is played where it stands.
    /// </summary>
    private static bool TurnTo(Game game, WalkthroughStep step)
    {
        var screen = game.Host.Screen!;
        var anchor = step.Commands
            .Select(c => c.Command.Split(' '))
            .Where(w => w.Length == 2 && w[0] == "click")
            .Select(w => screen.Find(w[1]))
            .FirstOrDefault(e => e is not null && e.DrawRect.CentreY is >= ParkTop and < ParkBottom);
        if (anchor is null)
        {
            return true;
        }
        for (var turn = 0; ; turn++)
        {
            if (Reachable(screen, anchor))
            {
                return true;
            }
            var right = turn < 3 ? screen.DrawOrder.FirstOrDefault(e => e.Name.EndsWith("migiyajirusi", StringComparison.Ordinal) && Reachable(screen, e)) : null;
            if (right is null)
            {
                return false;
            }
            game.Host.Tap(right.DrawRect.CentreX, right.DrawRect.CentreY);
        }
    }

    private static bool CanSave(GameHost host) => host.Screen?.Find(SaveButton) is { } save && Reachable(host.Screen, save);

    private static bool Reachable(Screen screen, SceneElement e) =>
        e.IsVisible && screen.HitTest(e.DrawRect.CentreX, e.DrawRect.CentreY) == e;

    private static string Key(int[] values) => string.Join(',', values);
}
