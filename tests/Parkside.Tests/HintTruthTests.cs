/*
 * Compares the steps listed with each hint text against game states reached by search. Each state
 * is opened through the solver, the steps of its hint and its answer are looked up, and IsDone
 * decides each step from the live game and screen. Failures are gathered over the whole run and
 * reported together, grouped by message.
 */
using Parkside.Content;
using Parkside.Game;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>The hint the game gives in a state tells the player only what is still to do there.</summary>
[Collection(SearchedStatesCollection.Name)]
public sealed class HintTruthTests
{
    [Fact]
    public void In_every_state_the_hint_and_its_answer_name_no_step_already_done_and_one_still_to_do()
    {
        var problems = new List<ContentProblem>();
        var sheet = HintTexts.Read(TestWorld.RealContent, problems);
        Assert.Empty(problems);
        // Texts with the same number and kind share one entry, and the steps of the first stand
        // for the group.
        var steps = sheet!.Texts.GroupBy(t => (t.Number, t.Kind)).ToDictionary(g => g.Key, g => g.First().Steps);
        var wrong = new List<(string Text, string Route)>();
        foreach (var state in SearchedStates.All)
        {
            var host = SearchedStates.Solver.Open(state).Host!;
            var game = (tavrinhomescript)host.Controller!;
            foreach (var kind in new[] { "hint", "tip" })
            {
                if (!steps.TryGetValue((state.Hint, kind), out var told))
                {
                    continue;
                }
                var what = $"{(kind == "hint" ? "hint" : "answer")} {state.Hint}";
                foreach (var step in told.Where(s => IsDone(game, host.Screen!, s)))
                {
                    wrong.Add(($"{what} tells the player to do {step}, already done", state.Route));
                }
                // All is true for an empty list, so a text with no steps is reported here as well.
                if (told.All(s => IsDone(game, host.Screen!, s)))
                {
                    wrong.Add(($"{what} names nothing still to do", state.Route));
                }
            }
        }
        // Shows the shortest route for each message, the easiest one to replay.
        var lines = wrong.GroupBy(w => w.Text).Select(g => $"{g.Key}: in {g.Count()} states, the first {g.MinBy(w => w.Route.Length).Route}").ToList();
        Assert.True(lines.Count == 0, string.Join("\n", lines));
    }

    /// <summary>A flag is done once set; an item's icon or marker once its slot has come to it or past it; any other element once it is on.</summary>
    private static bool IsDone(tavrinhomescript game, Screen screen, string step)
    {
        if (tavrinhomescript.ProgressFlagNames.Contains(step))
        {
            return game.IsProgressFlagSet(step);
        }
        foreach (var slot in game.SlotElements)
        {
            var at = Array.FindIndex(slot, e => e.Name == step);
            if (at >= 0)
            {
                // With the step at index 1, an element on at index 2 means done (2 >= 1); with
                // none on, -1 means not done.
                return Array.FindIndex(slot, e => e.IsOn) >= at;
            }
        }
        return screen.Find(step)?.IsOn ?? throw new ArgumentException($"no step named {step}");
    }
}
