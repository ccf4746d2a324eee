using Parkside.Content;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;

namespace Parkside.Tests;

/// <summary>
/// The search hands each finished game's screens to the next game on the same thread, made anew. A game on screens
/// made anew must be the game on new copies, in every field of every object it holds, or the search finds other
/// states than the players do.
/// </summary>
[Collection(SearchedStatesCollection.Name)]
public sealed class ScreenShelfTests
{
    /// <summary>
    /// Twelve states of the search spread from the new game to the last (the moves out of each played to change the
    /// park), named by their place among them: the search itself waits for the tests, not for their discovery.
    /// </summary>
    public static TheoryData<int> Twelfths() => [.. Enumerable.Range(0, 12)];

    [Theory]
    [MemberData(nameof(Twelfths))]
    public void A_game_on_screens_made_anew_plays_as_one_on_new_copies(int twelfth)
    {
        var state = SearchedStates.All[twelfth * (SearchedStates.All.Count - 1) / 11];
        var solver = SearchedStates.Solver;
        var shelf = new ScreenShelf();

        // A game that changes the park as much as its moves can, then is over: its screens go to the shelf.
        var (used, over) = solver.Open(state, shelf);
        var spent = used.Host!.Screen!;
        Drive(used, state);
        over();

        var (again, _) = solver.Open(state, shelf);
        var (fresh, _) = solver.Open(state, new ScreenShelf());
        Assert.Same(spent, again.Host!.Screen);
        Assert.NotSame(spent, fresh.Host!.Screen);
        AssertSame(fresh, again, "as continued");

        Drive(again, state);
        Drive(fresh, state);
        AssertSame(fresh, again, "after the moves");
    }

    /// <summary>Every move out of the state, one after another, each line until one fails; the same lines for every game.</summary>
    private static void Drive(ScenarioSession session, SolvedState state)
    {
        var steps = SearchedStates.Result.Graph.Steps;
        foreach (var move in state.Moves.Select(m => m.Step).Distinct())
        {
            foreach (var line in steps.First(s => s.Name == move).Commands)
            {
                try
                {
                    session.Execute(line.Command);
                }
                catch (ScenarioFailure)
                {
                    break;
                }
            }
        }
    }

    private static void AssertSame(ScenarioSession expected, ScenarioSession actual, string when)
    {
        // The shelf is the search's, not the game's: one game took from it, the other had none.
        var difference = new ObjectGraphs(typeof(ScreenShelf)).Difference(expected, actual);
        Assert.True(difference is null, $"{when}: {difference}");
    }
}
