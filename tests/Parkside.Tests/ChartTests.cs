/*
 * Tests the puzzle chart that ChartRun derives from the walkthrough and the searched states. One
 * lazily made run over the real content serves the tests of the full chart: the saved SVG, the
 * expected arrows, and the sides, medals, critical path and hints. Another test makes two short
 * runs of its own, one of them with a lock's condition lifted, to show that arrows follow the
 * game's behaviour. The last drives the chart command with bad options.
 */
using Parkside.Game;
using Parkside.Play.Chart;
using Parkside.Play.Proof;

namespace Parkside.Tests;

/// <summary>The puzzle chart read off the search: its arrows, its sides and hints, the picture in the README.</summary>
[StartsFirst]
public sealed class ChartTests
{
    private static readonly string ChartFile = Path.Combine(TestWorld.RepoRoot, "docs", "puzzle-chart.svg");
    private static readonly string[] Lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));
    /// <summary>
    /// Static, because xUnit creates a new instance of the class for each test case. The run
    /// happens on first use; if it throws, Lazy keeps the exception and each later use throws it
    /// again.
    /// </summary>
    private static readonly Lazy<ChartRun> Run = new(() => ChartRun.Of(TestWorld.RealContent, TestWorld.RealSounds.Value, SearchedStates.Result));
    private static PuzzleChart Park => Run.Value.Chart;

    [Fact]
    public void The_chart_in_the_docs_is_what_the_command_draws_now()
    {
        // Checked first so that a failed search shows its own summary instead of a long difference
        // between two pictures.
        Assert.True(Run.Value.Search.Holds, Run.Value.Search.Summary);
        // When this fails after a change to the park, draw it again: chart --out docs/puzzle-chart.svg
        Assert.Equal(File.ReadAllText(ChartFile), ChartSvg.Write(Park));
    }

    /// <summary>Needs the park is built on, as the players' road through it goes: what each lock waits for, and what it gives.</summary>
    public static TheoryData<string, string> Needs => new()
    {
        { "gain:chatter", "lock:hako2nyuryoku" },
        { "lock:hako2nyuryoku", "gain:clear-sheet" },
        { "gain:red-pen", "gain:written-sheet" },
        { "gain:vision-chart", "lock:hako6nyuryoku" },
        { "gain:futon", "lock:isiobujemiginyuryokuyogoreotosigo" },
        { "gain:wipe", "lock:isiobujemiginyuryokuyogoreotosigo" },
        { "gain:bench-leaves", "lock:jyangurujimugawamonookinyuryoku" },
        { "gain:frog", "lock:suidougawamonookinyuryoku" },
        { "gain:white-cat-digits", "lock:isiobujemannakanyuryoku" },
        { "gain:jungle-gym-numbers", "lock:hako5nyuryoku" },
        { "gain:shopping-boy", "lock:hako1nyuryoku" },
        { "gain:swing", "lock:hako3nyuryoku" },
        { "gain:box-3-medal", "gain:key" },
        { "gain:key", PuzzleChart.ClearId },
    };

    /// <summary>
    /// Only the listed arrows are required; others may exist without failing this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Needs))]
    public void Each_need_of_the_park_is_an_arrow(string from, string to) =>
        Assert.Contains(Park.Arrows, a => a.From == from && a.To == to);

    [Fact]
    public void Locks_stand_on_their_sides_the_critical_path_runs_from_the_new_game_to_the_clear_screen_and_hints_stand_beside_steps()
    {
        var chart = Park;
        // Side is an index into chart.Sides. A lock without a side, or two locks with the same
        // title, would throw here before any assertion.
        var side = chart.Nodes.Where(n => n.Kind == ChartNodeKind.Lock).ToDictionary(n => n.Title, n => chart.Sides[n.Side!.Value]);
        Assert.Equal(12, side.Count);
        Assert.All(new[] { "hako1nyuryoku", "hako2nyuryoku", "hako3nyuryoku", "alfabetnyuryoku" }, l => Assert.Equal("titioyagawa", side[l]));
        Assert.All(new[] { "hako4nyuryoku", "hako5nyuryoku", "hako6nyuryoku", "suidougawamonookinyuryoku" }, l => Assert.Equal("suidougawa", side[l]));
        Assert.All(new[] { "isiobujehidarinyuryoku", "isiobujemannakanyuryoku", "jyangurujimugawamonookinyuryoku" }, l => Assert.Equal("jyangurujimugawa", side[l]));
        Assert.Equal(5, chart.Nodes.Count(n => n.Kind == ChartNodeKind.Medal));

        // One unbroken chain of bold arrows.
        var next = chart.Arrows.Where(a => a.Critical).ToDictionary(a => a.From, a => a.To);
        // Follows the bold arrows from the start until a node has none leaving it. The dictionary
        // is keyed by From, so a fork in the critical path would already have thrown while it was
        // built.
        var walked = new List<string> { PuzzleChart.StartId };
        while (next.TryGetValue(walked[^1], out var to))
        {
            walked.Add(to);
        }
        Assert.Equal(PuzzleChart.ClearId, walked[^1]);
        // A chain of n arrows visits n + 1 nodes: start to lock to clear is two arrows and three
        // nodes. A bold arrow lying off the chain would make next.Count larger than the walk
        // accounts for.
        Assert.Equal(next.Count, walked.Count - 1);
        Assert.Contains("lock:hako6nyuryoku", walked);

        Assert.Equal([2], chart.Nodes.Single(n => n.Id == "lock:hako2nyuryoku").Hints);
        Assert.Equal([17], chart.Nodes.Single(n => n.Id == "gain:key").Hints);
    }

    [Fact]
    public void A_lock_that_no_longer_needs_its_flag_loses_its_arrow()
    {
        // The first steps only: the red pen, the chatter, the futon and box 2, which wants the chatter's shapes seen.
        var steps = Walkthrough.Steps(Lines);
        // The cut falls just before the line of the written-sheet step, so that step is left out.
        // Single throws if the name is missing or occurs twice.
        var lines = Lines.Take(steps.Single(s => s.Name == "written-sheet").Line - 1).ToList();
        // The unchanged run over the same lines is the control: it shows that the arrow exists
        // before the rule is altered.
        var asAuthored = ChartRun.Of(TestWorld.RealContent, TestWorld.RealSounds.Value, lines).Chart;
        Assert.Contains(asAuthored.Arrows, a => a.From == "gain:chatter" && a.To == "lock:hako2nyuryoku");

        // The copy: box 2's lock opens whether the chatter was seen or not. The flag is lent for the step and given back after.
        var changed = ChartRun.Of(TestWorld.RealContent, TestWorld.RealSounds.Value, lines,
            before: (step, host) =>
            {
                // Set ahead of the step, so the lock finds its condition met whatever has been
                // seen so far.
                if (step == "clear-sheet")
                {
                    ((tavrinhomescript)host.Controller!).hukidasihintmita = true;
                }
            },
            rule: (step, host) =>
            {
                // The flag returns to what the store says, true only where saved18 is 1, so the
                // lent value does not outlast the step.
                if (step == "clear-sheet")
                {
                    ((tavrinhomescript)host.Controller!).hukidasihintmita = host.Services.Store.Get("saved18") == 1;
                }
            }).Chart;
        Assert.DoesNotContain(changed.Arrows, a => a.From == "gain:chatter" && a.To == "lock:hako2nyuryoku");
        // Losing its need does not leave the lock loose: its arrow now comes from the start node,
        // and what it gives still hangs on it.
        Assert.Contains(changed.Arrows, a => a.From == PuzzleChart.StartId && a.To == "lock:hako2nyuryoku");
        Assert.Contains(changed.Arrows, a => a.From == "lock:hako2nyuryoku" && a.To == "gain:clear-sheet");
    }

    [Theory]
    [InlineData("--format", "png")]
    [InlineData("--out", "no-such-folder/chart.svg")]
    public void A_bad_format_or_a_place_that_cannot_be_written_is_a_usage_error_of_one_line(string option, string value)
    {
        var error = new StringWriter();
        // Just one of the two options is bad in each case. The bad path lies under the temp
        // folder, in a folder that does not exist; the bad format goes with no output path.
        var (outPath, format) = option == "--out" ? (Path.Combine(Path.GetTempPath(), value), "svg") : (null, value);
        Assert.Equal(2, WholeGameCommands.Chart(TestWorld.RealContent, outPath, format, new StringWriter(), error));
        // Dropping empty entries ignores the newline at the end, so Single holds for exactly one
        // line of text.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(option, line, StringComparison.Ordinal);
    }
}
