using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime;
using Parkside.Content;
using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Scenario;
using Parkside.Scene;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Play.Proof;

/// <summary>What the search found: how many milestone states it reached, how many of them cannot reach the clear screen, and why.</summary>
public sealed record SolveResult(int States, int Stranded, IReadOnlyList<string> Problems)
{
    /// <summary>The states and moves themselves, for checks that hold in each state and for what is drawn from them.</summary>
    public SolveGraph Graph { get; init; } = new([], []);

    public string Summary => FormattableString.Invariant($"{States} states, {Stranded} stranded");

    public bool Holds => Stranded == 0 && Problems.Count == 0;
}

/// <summary>One state the search reached: what its save keeps (none for the new game), the hint the game gives there, and the way in.</summary>

/// <summary>
/// The search for soft locks. A state is what a save keeps: the item slots and the progress flags. Each state is
/// played from a continue of its own save, so every state a player can save in is also one they can come back
/// to. The moves are the walkthrough's steps, each played from the side where its first tap in the park is;
/// a step that cannot be played there is no move in that state. Wherever a player could save in the middle of
/// a step, what that save keeps is a state too. From every state reached, some order of steps must lead to the
/// clear screen, and the hint the game gives there must be the topic of a step that moves the game on.
/// </summary>
/// <param name="rule">Run on the game after each step is played, before it is saved: a rule put into the park.</param>
/// <param name="walkthrough">The walkthrough's lines; the content's own file when none are given.</param>
/// <param name="before">Run on the game before each step's first line, its side on screen: with <paramref name="rule"/>, a change to how a step plays.</param>
/// <param name="templates">the screens of <paramref name="content"/>, perhaps being read already (see <see cref="ReadAhead"/>); read here when none are given</param>
public sealed class Solver(ContentFolder content, SoundBank sounds, Action<string, GameHost>? rule = null, IReadOnlyList<string>? walkthrough = null,
    Action<string, GameHost>? before = null, ScreenTemplates? templates = null)
{
    private const string ClearedKey = "cleared";
    private const string SaveButton = "savebotan";
    private const int ShownProblems = 10;

    /// <summary>The new game, alone at first, splits its steps into enough pieces to keep every core busy.</summary>
    private const int PartsPerCore = 3;

    /// <summary>
    /// How many steps of a state one piece tries. Fewer make more games, each a start of its own; more make the
    /// chain of states that lead to one another, each begun once a piece of the one before is over, slower.
    /// </summary>
    private const int MovesPerPart = 8;

    /// <summary>
    /// Every trial makes and drops games of hundreds of kilobytes on every core. With the collector's usual budget it
    /// collects every few megabytes, each time stopping every thread and copying the games still in play; the
    /// search collects once per this much instead.
    /// </summary>
    private const long CollectEvery = 128L << 20;

    /// <summary>
    /// A stretch without collections, begun again whenever the last one ran out. Begun without a full collection:
    /// the content read once makes the whole heap large, and a full one each time stopped every core twice as long.
    /// </summary>
    private static void CollectLessOften()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return;
        }
        try
        {
            GC.TryStartNoGCRegion(CollectEvery, disallowFullBlockingGC: true);
        }
        catch (InvalidOperationException)
        {
            // Another thread began one first.
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this collector can promise: its usual budget stands.
        }
    }

    private static void CollectAsUsual()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // It ran out, and ended, in between.
        }
    }

    /// <summary>The park view lies between the top bar and the item bar; a tap there is a tap on a side or its close-ups.</summary>
    private const float ParkTop = 80, ParkBottom = 1000;

    private static readonly string[] ContinueLines = ["title", "click loadbotan", "wait 1.7"];

    /// <summary>Where the games' stores would live; they stay in memory. Read once: it asks the environment.</summary>
    private static readonly string StoreFolder = Path.Combine(Path.GetTempPath(), "parkside-solve");

    private readonly ScreenTemplates _templates = templates ?? ReadAhead(content);
    private readonly IReadOnlyList<WalkthroughStep> _steps = Walkthrough.Steps(walkthrough ?? File.ReadAllLines(Walkthrough.PathIn(content)));

    /// <summary>
    /// The screens a search plays, read on other threads from now on: the game screen takes longest to read, and
    /// every game of the search waits for it, so it is best begun before anything else.
    /// </summary>
    public static ScreenTemplates ReadAhead(ContentFolder content)
    {
        var templates = new ScreenTemplates(content, GameSetup.Game.Screens);
        templates.ReadAhead(GameSetup.GameScreen, GameSetup.TitleScreen);
        return templates;
    }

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

    /// <summary>One step tried in one state: the saves it reached (none when it cannot be played there), and what went wrong.</summary>
    private sealed record Trial(List<(bool Midway, int[]? Values)> Reached, string? Problem, int Hint);

    /// <summary>A game being played by scenario commands, with its own progress store in memory.</summary>
    private sealed record Game(ScenarioSession Session, PrefsStore Store, ScreenTemplates Screens)
    {
        /// <summary>Nothing plays this game again: its screens may be made anew for the next one.</summary>
        public void Over() => Screens.GameOver();

        public GameHost Host => Session.Host!;
        public tavrinhomescript Controller => (tavrinhomescript)Host.Controller!;
    }

    public SolveResult Run()
    {
        var moves = _steps.Skip(1).Where(s => !s.Commands.Any(c => c.Command == "restart")).ToList();
        var problems = new List<string>();
        var root = new Node(Key(new int[tavrinhomescript.SaveKeyCount]), null, null, null);
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal) { [root.Key] = root };
        var tried = Explore(root, moves);
        // The states in order of how few steps lead to them, each entered the first way found: the same graph
        // whichever game of the search ended first.
        var frontier = new List<Node> { root };
        while (frontier.Count > 0)
        {
            var next = new List<Node>();
            for (var t = 0; t < frontier.Count * moves.Count; t++)
            {
                var (node, step) = (frontier[t / moves.Count], moves[t % moves.Count]);
                var trial = tried[node.Key][t % moves.Count];
                if (t % moves.Count == 0)
                {
                    node.Hint = trial.Hint;
                }
                if (trial.Problem is { } problem)
                {
                    problems.Add($"{node.Route}: {problem}");
                }
                foreach (var (midway, values) in trial.Reached)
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

        CollectAsUsual();
        MarkWhatReachesClear(nodes);
        var stranded = nodes.Values.Where(n => !n.ReachesClear).ToList();
        problems.AddRange(FirstFew(stranded.OrderBy(n => n.Route.Length).ThenBy(n => n.Route, StringComparer.Ordinal).Select(n => $"stranded {n.Route}").ToList(), "stranded states"));
        problems.AddRange(FirstFew(HintProblems(nodes, moves).ToList(), "states whose hint leads nowhere"));
        return new SolveResult(nodes.Count, stranded.Count, problems) { Graph = GraphOf(nodes) };
    }

    /// <summary>
    /// Tries every step in every state reachable from <paramref name="root"/>: a state's steps are games of their own,
    /// begun on any free core as soon as some step first reaches the state, so no core waits for the others to
    /// finish a round. What a step does depends only on the state's save, not on the way in.
    /// </summary>
    private ConcurrentDictionary<string, Trial[]> Explore(Node root, List<WalkthroughStep> moves)
    {
        var tried = new ConcurrentDictionary<string, Trial[]>(StringComparer.Ordinal);
        var failures = new ConcurrentQueue<Exception>();
        var running = 1;
        using var done = new ManualResetEventSlim();

        void Finished()
        {
            if (Interlocked.Decrement(ref running) == 0)
            {
                done.Set();
            }
        }

        void Begin(Node node, Trial[] trials, int parts)
        {
            for (var part = 0; part < parts; part++)
            {
                var (from, to) = (part * moves.Count / parts, (part + 1) * moves.Count / parts);
                Interlocked.Increment(ref running);
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    try
                    {
                        TryFrom(node, moves, from, to, trials, 0);
                        for (var m = from; m < to; m++)
                        {
                            foreach (var (_, values) in trials[m].Reached)
                            {
                                if (values is not null && Key(values) is var key && tried.TryAdd(key, new Trial[moves.Count]))
                                {
                                    Begin(new Node(key, values, null, null), tried[key], PartsEach(moves));
                                }
                            }
                        }
                    }
                    catch (Exception ex)
                    {
                        failures.Enqueue(ex);
                    }
                    finally
                    {
                        Finished();
                    }
                }, null);
            }
        }

        var first = new Trial[moves.Count];
        tried[root.Key] = first;
        // The new game is the only state to begin with: its steps are spread over every core.
        Begin(root, first, Math.Clamp(PartsPerCore * Environment.ProcessorCount, 1, moves.Count));
        Finished();
        done.Wait();
        if (!failures.IsEmpty)
        {
            throw new AggregateException(failures);
        }
        return tried;
    }

    /// <summary>A state's steps in a few pieces: pieces are what cores share, and each begins with a game of its own.</summary>
    private static int PartsEach(List<WalkthroughStep> moves) => Math.Clamp(moves.Count / MovesPerPart, 1, moves.Count);

    private SolveGraph GraphOf(Dictionary<string, Node> nodes)
    {
        var index = nodes.Values.Select((n, i) => (n.Key, i)).ToDictionary(p => p.Key, p => p.i, StringComparer.Ordinal);
        var states = nodes.Values.Select((n, i) => new SolvedState(i, n.Values, n.Hint, n.Route,
            [.. n.Edges.Select(e => new SolvedMove(e.Step.Name, e.Midway, e.To == ClearedKey ? null : index[e.To]))])).ToList();
        return new SolveGraph(states, _steps);
    }

    /// <summary>A broken rule can strand hundreds of states: the shortest ways into them say enough.</summary>
    private static IEnumerable<string> FirstFew(List<string> lines, string what) =>
        lines.Count <= ShownProblems ? lines : [.. lines.Take(ShownProblems), $"and {lines.Count - ShownProblems} more {what}"];

    /// <summary>Walks the moves backwards from the clear screen.</summary>
    private static void MarkWhatReachesClear(Dictionary<string, Node> nodes)
    {
        var into = new Dictionary<string, List<Node>>(StringComparer.Ordinal);
        foreach (var n in nodes.Values)
        {
            foreach (var e in n.Edges)
            {
                (into.TryGetValue(e.To, out var list) ? list : into[e.To] = []).Add(n);
            }
        }
        var queue = new Queue<string>([ClearedKey]);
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

    /// <summary>
    /// In each state the hint shown must be the topic of steps that, played in full, move the game past that hint:
    /// to a state that gives another hint, or to the clear screen.
    /// </summary>
    private static IEnumerable<string> HintProblems(Dictionary<string, Node> nodes, IReadOnlyList<WalkthroughStep> moves)
    {
        foreach (var n in nodes.Values)
        {
            var topics = moves.Where(s => s.Hints.Contains(n.Hint)).Select(s => s.Name).ToList();
            if (topics.Count == 0)
            {
                yield return $"{n.Route}: hint {n.Hint} is the topic of no step";
            }
            else if (!GetsPast(n, nodes))
            {
                yield return $"{n.Route}: hint {n.Hint} points to {string.Join(", ", topics)}, and playing them does not get past it";
            }
        }
    }

    private static bool GetsPast(Node from, Dictionary<string, Node> nodes)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { from.Key };
        var queue = new Queue<Node>([from]);
        while (queue.TryDequeue(out var n))
        {
            foreach (var e in n.Edges.Where(e => !e.Midway && e.Step.Hints.Contains(from.Hint)))
            {
                if (e.To == ClearedKey || nodes[e.To].Hint != from.Hint)
                {
                    return true;
                }
                if (seen.Add(e.To))
                {
                    queue.Enqueue(nodes[e.To]);
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Plays the steps <paramref name="from"/> to <paramref name="to"/> of one state into their places in
    /// <paramref name="trials"/>. Starting a game is most of a trial's work, and most steps cannot be played in most
    /// states: their first line fails before it changes anything. So one game serves step after step until one
    /// changes it, and the steps are taken side by side round the park, the game turned only when the steps left
    /// need it: a game turned on is the same as a new one turned as far.
    /// </summary>
    private void TryFrom(Node node, List<WalkthroughStep> moves, int from, int to, Trial[] trials, int at)
    {
        CollectLessOften();
        if (before is not null)
        {
            // What runs before a step may change the game before its first line: each step gets a game of its own.
            for (var m = from; m < to; m++)
            {
                trials[at + m] = Try(node, moves[m], m == 0);
            }
            return;
        }
        // The games of this piece are played one after another on one thread, so each can take the screens of the last.
        // A rule is handed the game, and might keep it: then nothing is made anew.
        var shelf = rule is null ? new ScreenShelf() : null;
        Game game;
        try
        {
            game = Start(node.Values, shelf);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            for (var m = from; m < to; m++)
            {
                trials[at + m] = new Trial([], m == 0 ? $"the game cannot be continued: {Describe(ex)}" : null, 0);
            }
            return;
        }
        var pending = Enumerable.Range(from, to - from).ToList();
        var hint = 0;
        if (from == 0)
        {
            try
            {
                hint = game.Controller.HintForStage();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                trials[at] = new Trial([], $"the game cannot be continued: {Describe(ex)}", 0);
                pending.Remove(0);
            }
        }
        var screen = game.Host.Screen!;
        try
        {
            var anchors = pending.ToDictionary(m => m, m => Anchor(screen, moves[m]));
            var (turns, clean) = (0, true);
            while (pending.Count > 0)
            {
                var ready = pending.Where(m => anchors[m] is not { } name || Reachable(screen, screen.Find(name)!)).ToList();
                foreach (var m in ready)
                {
                    if (!clean)
                    {
                        game.Over();
                        (game, screen) = Turned(node, turns, shelf);
                    }
                    var reached = new List<(bool, int[]?)>();
                    string? problem;
                    try
                    {
                        problem = Play(game, moves[m], node, reached, out clean);
                    }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        (problem, clean) = ($"turning round the park to step {moves[m].Name}: {Describe(ex)}", false);
                    }
                    trials[at + m] = new Trial(reached, problem, m == 0 ? hint : 0);
                }
                pending.RemoveAll(ready.Contains);
                if (pending.Count == 0)
                {
                    break;
                }
                if (!clean)
                {
                    game.Over();
                    (game, screen) = Turned(node, turns, shelf);
                    clean = true;
                }
                if (RightArrow(screen, turns) is not { } right)
                {
                    foreach (var m in pending)
                    {
                        trials[at + m] = new Trial([], null, m == 0 ? hint : 0);
                    }
                    break;
                }
                game.Host.Tap(right.DrawRect.CentreX, right.DrawRect.CentreY);
                turns++;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Something failed while turning: the steps left are tried one game each, which says where.
            foreach (var m in pending.Where(m => trials[at + m] is null))
            {
                trials[at + m] = Try(node, moves[m], m == 0);
            }
        }
    }

    private Trial Try(Node node, WalkthroughStep step, bool askHint)
    {
        var reached = new List<(bool, int[]?)>();
        Game game;
        var hint = 0;
        try
        {
            game = Start(node);
            hint = askHint ? game.Controller.HintForStage() : 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Every step of the state meets the same failure: it is told once.
            return new Trial(reached, askHint ? $"the game cannot be continued: {Describe(ex)}" : null, hint);
        }
        try
        {
            return new Trial(reached, TurnTo(game, step) ? Play(game, step, node, reached) : null, hint);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return new Trial(reached, $"turning round the park to step {step.Name}: {Describe(ex)}", hint);
        }
    }

    /// <summary>Plays the step's lines; what a save would keep is noted wherever the player could save on the way.</summary>
    private string? Play(Game game, WalkthroughStep step, Node node, List<(bool, int[]?)> reached) => Play(game, step, node, reached, out _);

    /// <summary>As <see cref="Play(Game, WalkthroughStep, Node, List{ValueTuple{bool, int[]}})"/>; untouched when the first line failed before it changed anything.</summary>
    private string? Play(Game game, WalkthroughStep step, Node node, List<(bool, int[]?)> reached, out bool untouched)
    {
        untouched = false;
        var first = true;
        var onTheWay = new List<int[]>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { Key(node.Values ?? new int[tavrinhomescript.SaveKeyCount]) };
        before?.Invoke(step.Name, game.Host);
        foreach (var line in step.Commands)
        {
            try
            {
                game.Session.Execute(line.Command);
            }
            catch (ScenarioFailure)
            {
                // Not a move here: the state is not the one the step needs. What could be saved on the way stands.
                // A tap or a check that fails looks before it acts, so as a first line it leaves the game as it was.
                untouched = first && line.Command.Split(' ')[0] is "click" or "expect";
                reached.AddRange(onTheWay.Select(v => (true, (int[]?)v)));
                return null;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                return $"step {step.Name}, line {line.Number} '{line.Command}': {Describe(ex)}";
            }
            first = false;
            if (GameInvariants.Broken(game.Host) is { } broken)
            {
                return $"step {step.Name}, line {line.Number} '{line.Command}': {broken}";
            }
            if (CanSave(game.Host) && game.Controller.SaveValues() is var values && seen.Add(Key(values)))
            {
                onTheWay.Add(values);
            }
        }
        rule?.Invoke(step.Name, game.Host);
        int[]? after = null;
        if (game.Store.Get(tavrinhomescript.tavrinkuriasitaka) != tavrinhomescript.Marked)
        {
            try
            {
                game.Session.Execute($"click {SaveButton}");
                game.Session.Execute("click uwagaki");
            }
            catch (ScenarioFailure f)
            {
                return $"after step {step.Name} the game cannot be saved: {f.Message}";
            }
            after = [.. Enumerable.Range(1, tavrinhomescript.SaveKeyCount).Select(k => game.Store.Get(SaveKey(k)))];
        }
        reached.Add((false, after));
        reached.AddRange(onTheWay.Where(v => after is null || Key(v) != Key(after)).Select(v => (true, (int[]?)v)));
        return null;
    }

    private static string SaveKey(int k) => "saved" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>A game in a state the search reached, ready for a player's first tap there.</summary>
    public ScenarioSession Open(SolvedState state) => Start(state.Saved, null).Session;

    /// <summary>As <see cref="Open(SolvedState)"/>, its screens taken from the shelf as the search takes them; the action ends the game.</summary>
    internal (ScenarioSession Session, Action Over) Open(SolvedState state, ScreenShelf shelf)
    {
        var game = Start(state.Saved, shelf);
        return (game.Session, game.Over);
    }

    private Game Start(Node node) => Start(node.Values, null);

    /// <summary>A fresh game: the new game for the state without a save, else a continue from the state's save.</summary>
    /// <param name="shelf">where the game's screens are taken from and go back to when it is over; none for a game handed out</param>
    private Game Start(int[]? saved, ScreenShelf? shelf)
    {
        var screens = shelf is null ? _templates : _templates.ForOneGame(shelf);
        var log = new RecordingLog();
        var store = new PrefsStore(StoreFolder, log, new MemoryStoreFiles());
        if (saved is { } values)
        {
            store.Set(tavrinhomescript.tavrinsavedatearuka, tavrinhomescript.Marked);
            for (var k = 1; k <= values.Length; k++)
            {
                store.Set(SaveKey(k), values[k - 1]);
            }
        }
        var session = new ScenarioSession(
            () => new GameHost(HeadlessServices.Create(content, sounds, store.DataDir, log, store: store, templates: screens), GameSetup.Game), store);
        foreach (var line in saved is null ? _steps[0].Commands.Select(c => c.Command) : ContinueLines)
        {
            session.Execute(line);
        }
        return new Game(session, store, screens);
    }

    /// <summary>
    /// Turns right round the park until the step's first tap in the park view can be made; false when it cannot
    /// on any side. A step whose taps are all outside the park is played where it stands.
    /// </summary>
    private static bool TurnTo(Game game, WalkthroughStep step)
    {
        var screen = game.Host.Screen!;
        var anchor = Anchor(screen, step) is { } name ? screen.Find(name)! : null;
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
            if (RightArrow(screen, turn) is not { } right)
            {
                return false;
            }
            game.Host.Tap(right.DrawRect.CentreX, right.DrawRect.CentreY);
        }
    }

    /// <summary>The name of the step's first tap in the park view on a game as it starts; null when it has none.</summary>
    private static string? Anchor(Screen screen, WalkthroughStep step) => step.Commands
        .Select(c => c.Command.Split(' '))
        .Where(w => w.Length == 2 && w[0] == "click")
        .Select(w => screen.Find(w[1]))
        .FirstOrDefault(e => e is not null && e.DrawRect.CentreY is >= ParkTop and < ParkBottom)?.Name;

    /// <summary>The arrow that turns right round the park after as many turns; null after the third, or when none can be tapped.</summary>
    private static SceneElement? RightArrow(Screen screen, int turns) =>
        turns < 3 ? screen.DrawOrder.FirstOrDefault(e => e.Name.EndsWith("migiyajirusi", StringComparison.Ordinal) && Reachable(screen, e)) : null;

    /// <summary>A new game of the state turned right as many times as <see cref="TurnTo"/> would, and the screen it turned on.</summary>
    private (Game, Screen) Turned(Node node, int turns, ScreenShelf? shelf)
    {
        var game = Start(node.Values, shelf);
        var screen = game.Host.Screen!;
        for (var turn = 0; turn < turns; turn++)
        {
            var right = RightArrow(screen, turn) ?? throw new InvalidOperationException("the park turned differently in a new game of the same state");
            game.Host.Tap(right.DrawRect.CentreX, right.DrawRect.CentreY);
        }
        return (game, screen);
    }

    private static bool CanSave(GameHost host) => host.Screen?.Find(SaveButton) is { } save && Reachable(host.Screen, save);

    private static bool Reachable(Screen screen, SceneElement e) => TapTargets.CanTap(screen, e);

    private static string Key(int[] values) => string.Join(',', values);

    private static string Describe(Exception ex) => ex is ScenarioFailure ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
}
