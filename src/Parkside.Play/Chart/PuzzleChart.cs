using Parkside.Play.Proof;
using Parkside.Scene;

namespace Parkside.Play.Chart;

public enum ChartNodeKind
{
    Start,
    Lock,
    Item,
    Used,
    Flag,
    Medal,
    Clear,
}

/// <summary>
/// One thing of the chart: a lock, what a step gains (an item, an item used up, a flag, a medal), the new game or
/// the clear screen. Side indexes <see cref="PuzzleChart.Sides"/>; Rank is the longest way to it from the new game.
/// </summary>
public sealed record ChartNode(string Id, ChartNodeKind Kind, string Title, string GameName, int? Side, IReadOnlyList<int> Hints, int Rank);

/// <summary>To needs From. Critical arrows lie on the longest chain from the new game to the clear screen.</summary>
public sealed record ChartArrow(string From, string To, bool Critical);

/// <summary>
/// The park's puzzle dependencies, read off the search's state graph. A step's gains are the saved values that
/// every one of its moves adds; what it needs is what held in every state it could be played from, told by
/// the step whose gain it is; the arrows are those needs with the ones implied by others left out. A step
/// in which the player presses two or more buttons of one panel opens a lock, drawn between its needs and its gain.
/// </summary>
/// <param name="Sides">Each side by its base element's name, round the ring.</param>
public sealed record PuzzleChart(IReadOnlyList<string> Sides, IReadOnlyList<ChartNode> Nodes, IReadOnlyList<ChartArrow> Arrows)
{
    public const string StartId = "start";
    public const string ClearId = "clear";

    /// <summary>The gain of the step that reaches the clear screen.</summary>
    private const int ClearFact = -1;

    public static PuzzleChart From(SolveGraph graph, ChartPark park)
    {
        var facts = graph.States.Select(s => FactsOf(s.Values)).ToList();
        var moves = graph.States
            .SelectMany(s => s.Moves.Where(m => !m.Midway && m.To != s.Index).Select(m => (m.Step, From: s, m.To)))
            .GroupBy(m => m.Step, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);

        var steps = new List<StepFacts>();
        foreach (var step in graph.Steps)
        {
            if (!moves.TryGetValue(step.Name, out var ways))
            {
                continue;
            }
            var gains = Intersect(ways.Select(w => w.To is { } to ? facts[to].Except(facts[w.From.Index]) : [ClearFact]));
            if (gains.Count == 0)
            {
                continue;
            }
            var held = Intersect(ways.Select(w => facts[w.From.Index]));
            var medal = ways.All(w => w.To is { } to && RaisesMedals(graph.States[to].Values[0], w.From.Values[0], park));
            var hints = step.Hints.Where(h => ways.Any(w => w.From.Hint == h)).Distinct().Order().ToList();
            steps.Add(new StepFacts(step, gains, held, medal, hints));
        }

        // A fact that more than one step gains (how many medals are held) says nothing of which step came first.
        var owner = steps.SelectMany(s => s.Gains.Select(f => (Fact: f, s.Step.Name)))
            .GroupBy(p => p.Fact)
            .Where(g => g.Count() == 1)
            .ToDictionary(g => g.Key, g => g.Single().Name);
        var needs = steps.ToDictionary(
            s => s.Step.Name,
            s => s.Held.Where(owner.ContainsKey).Select(f => owner[f]).Where(n => n != s.Step.Name).ToHashSet(StringComparer.Ordinal),
            StringComparer.Ordinal);
        var direct = Reduce(needs);

        var nodes = new List<ChartNode>();
        var arrows = new List<(string From, string To)>();
        var entry = new Dictionary<string, string>(StringComparer.Ordinal);
        var gain = new Dictionary<string, string>(StringComparer.Ordinal);
        nodes.Add(new ChartNode(StartId, ChartNodeKind.Start, "New game", "", null, [], 0));
        foreach (var s in steps)
        {
            var side = SideOf(s.Step, park);
            var (kind, name) = KindOf(s, park);
            var id = kind == ChartNodeKind.Clear ? ClearId : "gain:" + s.Step.Name;
            var title = kind == ChartNodeKind.Clear ? "Clear screen" : s.Step.Name.Replace('-', ' ');
            gain[s.Step.Name] = id;
            entry[s.Step.Name] = id;
            if (LockOf(s.Step, park) is { } panel)
            {
                var lockId = "lock:" + panel.Name;
                nodes.Add(new ChartNode(lockId, ChartNodeKind.Lock, panel.Name, "lock", side, s.Hints, 0));
                arrows.Add((lockId, id));
                entry[s.Step.Name] = lockId;
                nodes.Add(new ChartNode(id, kind, title, name, side, [], 0));
            }
            else
            {
                nodes.Add(new ChartNode(id, kind, title, name, kind == ChartNodeKind.Clear ? null : side, s.Hints, 0));
            }
        }
        foreach (var s in steps)
        {
            var into = entry[s.Step.Name];
            if (direct[s.Step.Name].Count == 0)
            {
                arrows.Add((StartId, into));
            }
            foreach (var need in steps.Where(t => direct[s.Step.Name].Contains(t.Step.Name)))
            {
                arrows.Add((gain[need.Step.Name], into));
            }
        }
        return Ranked(park.Sides, nodes, arrows);
    }

    private sealed record StepFacts(WalkthroughStep Step, HashSet<int> Gains, HashSet<int> Held, bool RaisesMedal, IReadOnlyList<int> Hints);

    /// <summary>A saved value as facts: key × 16 + level for each level up to the value, since a slot only moves on.</summary>
    private static HashSet<int> FactsOf(IReadOnlyList<int> values)
    {
        var facts = new HashSet<int>();
        for (var key = 0; key < values.Count; key++)
        {
            for (var level = 1; level <= Math.Min(values[key], 15); level++)
            {
                facts.Add(key * 16 + level);
            }
        }
        return facts;
    }

    private static bool RaisesMedals(int after, int before, ChartPark park) => after > before && !park.IsUsed(0, after);

    private static HashSet<int> Intersect(IEnumerable<IEnumerable<int>> sets)
    {
        HashSet<int>? all = null;
        foreach (var set in sets)
        {
            if (all is null)
            {
                all = [.. set];
            }
            else
            {
                all.IntersectWith(set);
            }
        }
        return all ?? [];
    }

    /// <summary>What a step's gain is drawn as, and the game's name for it.</summary>
    private static (ChartNodeKind, string) KindOf(StepFacts s, ChartPark park)
    {
        if (s.Gains.Contains(ClearFact))
        {
            return (ChartNodeKind.Clear, "");
        }
        var gained = s.Gains.Order().Select(f => (Key: f / 16, Level: f % 16)).ToList();
        var flags = gained.Where(f => !park.IsSlot(f.Key)).ToList();
        var items = gained.Where(f => park.IsSlot(f.Key) && !ChartPark.IsMedalCount(f.Key) && !park.IsUsed(f.Key, f.Level)).ToList();
        var used = gained.Where(f => park.IsUsed(f.Key, f.Level)).ToList();
        if (s.RaisesMedal)
        {
            return (ChartNodeKind.Medal, flags.Concat(used).Select(f => park.NameOf(f.Key, f.Level)).FirstOrDefault() ?? "");
        }
        if (items.Count > 0)
        {
            return (ChartNodeKind.Item, park.NameOf(items[^1].Key, items[^1].Level));
        }
        if (flags.Count > 0)
        {
            return (ChartNodeKind.Flag, park.NameOf(flags[0].Key, flags[0].Level));
        }
        return (ChartNodeKind.Used, used.Count > 0 ? park.NameOf(used[0].Key, used[0].Level) : "");
    }

    /// <summary>The panel whose buttons the step presses two or more times: a lock being worked. Walks, item slots and ways out do not count.</summary>
    private static SceneElement? LockOf(WalkthroughStep step, ChartPark park) =>
        Clicked(step, park)
            .Where(e => e.TapOperation is { } op && e.Toggle is null && !GameSetup.Game.IsWayOut(op) && e.Parent is not null && park.SideOf(e) is null)
            .GroupBy(e => e.Parent!)
            .Where(g => g.Count() >= 2)
            .OrderByDescending(g => g.Count())
            .Select(g => g.Key)
            .FirstOrDefault();

    /// <summary>Where the step goes: the side of its first tap in the park that does not walk on.</summary>
    private static int? SideOf(WalkthroughStep step, ChartPark park) =>
        Clicked(step, park).Where(e => !park.Walks(e)).Select(park.SideOf).FirstOrDefault(s => s is not null);

    private static IEnumerable<SceneElement> Clicked(WalkthroughStep step, ChartPark park) =>
        step.Commands.Select(c => c.Command.Split(' ')).Where(w => w is ["click", _]).Select(w => park.Screen.Find(w[1])).OfType<SceneElement>();

    /// <summary>Leaves out each need that another need already brings with it.</summary>
    private static Dictionary<string, HashSet<string>> Reduce(Dictionary<string, HashSet<string>> needs)
    {
        var closure = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        HashSet<string> Below(string step, HashSet<string> path)
        {
            if (closure.TryGetValue(step, out var known))
            {
                return known;
            }
            var all = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in needs[step])
            {
                // A cycle would be a rule that undoes itself; it is cut where it closes.
                if (path.Add(n))
                {
                    all.Add(n);
                    all.UnionWith(Below(n, path));
                    path.Remove(n);
                }
            }
            return closure[step] = all;
        }
        foreach (var step in needs.Keys)
        {
            Below(step, new HashSet<string>(StringComparer.Ordinal) { step });
        }
        return needs.ToDictionary(
            p => p.Key,
            p => p.Value.Where(n => !p.Value.Any(m => m != n && closure[m].Contains(n))).ToHashSet(StringComparer.Ordinal),
            StringComparer.Ordinal);
    }

    /// <summary>Ranks each node by its longest way from the new game, and marks the longest way to the clear screen.</summary>
    private static PuzzleChart Ranked(IReadOnlyList<string> sides, List<ChartNode> nodes, List<(string From, string To)> arrows)
    {
        var into = arrows.GroupBy(a => a.To, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Select(a => a.From).ToList(), StringComparer.Ordinal);
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        var best = new Dictionary<string, string?>(StringComparer.Ordinal);
        var open = new HashSet<string>(StringComparer.Ordinal);
        int RankOf(string id)
        {
            if (rank.TryGetValue(id, out var r))
            {
                return r;
            }
            // An arrow back into a node still being ranked would close a cycle: it is not followed.
            open.Add(id);
            var (top, from) = (0, (string?)null);
            foreach (var f in (into.GetValueOrDefault(id) ?? []).Where(f => !open.Contains(f)))
            {
                if (RankOf(f) + 1 > top)
                {
                    (top, from) = (rank[f] + 1, f);
                }
            }
            open.Remove(id);
            best[id] = from;
            return rank[id] = top;
        }
        foreach (var n in nodes)
        {
            RankOf(n.Id);
        }
        var critical = new HashSet<(string, string)>();
        if (nodes.Any(n => n.Id == ClearId))
        {
            for (var at = ClearId; best[at] is { } from; at = from)
            {
                critical.Add((from, at));
            }
        }
        return new PuzzleChart(
            sides,
            [.. nodes.Select(n => n with { Rank = rank[n.Id] })],
            [.. arrows.Distinct().Select(a => new ChartArrow(a.From, a.To, critical.Contains(a)))]);
    }
}
