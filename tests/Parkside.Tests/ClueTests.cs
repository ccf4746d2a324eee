using Parkside.Content;
using Parkside.Game;

namespace Parkside.Tests;

/// <summary>The clues of the park: each is legible only where the lock that needs it will take what it teaches.</summary>
[Collection(SearchedStatesCollection.Name)]
public sealed class ClueTests
{
    [Fact]
    public void A_clue_can_be_read_only_where_its_flag_is_set_or_in_the_view_whose_tap_sets_it()
    {
        var explorers = SearchedStates.All.Select(s => new ViewExplorer(SearchedStates.Solver, s)).ToArray();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Parallel.ForEach(explorers, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, e => e.Run());
        // One line for each clue and way, with the shortest of the states it was found in.
        var problems = explorers
            .SelectMany(e => e.Problems.Select(p => (e.Route, p.Moves, p.Problem)))
            .GroupBy(p => (p.Moves, p.Problem))
            .Select(g => $"{g.Key.Problem}: {g.Key.Moves}, in {g.Count()} states, the first {g.MinBy(p => p.Route.Length).Route}")
            .ToList();
        Assert.True(problems.Count == 0, $"{problems.Count} clues read too soon:\n" + string.Join("\n", problems.Take(20)));

        // Every mark is met on the way, and every flag a lock waits for is taught by a mark.
        var marked = ScreenLoader.Load(TestWorld.RealContent, GameSetup.GameScreen, GameSetup.Game.Screens).DrawOrder.Where(e => e.Teaches is not null).ToList();
        var seen = explorers.SelectMany(e => e.SeenLegible).ToHashSet(StringComparer.Ordinal);
        var neverRead = marked.Select(e => e.Name).Where(n => !seen.Contains(n)).ToList();
        Assert.True(neverRead.Count == 0, "never legible on the way: " + string.Join(", ", neverRead));
        var untaught = tavrinhomescript.ProgressFlagNames.Where(f => f.EndsWith("mita", StringComparison.Ordinal) && !marked.Any(e => e.Teaches == f)).ToList();
        Assert.True(untaught.Count == 0, "no clue teaches " + string.Join(", ", untaught));
        Console.WriteLine($"{explorers.Length} states, {explorers.Sum(e => e.Views)} views, {watch.Elapsed}");
    }
}
