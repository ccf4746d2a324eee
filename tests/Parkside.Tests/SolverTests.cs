using System.Globalization;
using System.Text.RegularExpressions;
using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Proof;
using Parkside.Scene;

namespace Parkside.Tests;

/// <summary>The search for states, reached in any order and saved anywhere, from which the park cannot be cleared.</summary>
[StartsFirst]
public sealed partial class SolverTests
{
    private static readonly string[] Lines = File.ReadAllLines(Walkthrough.PathIn(TestWorld.RealContent));

    [Fact]
    public void The_park_strands_nobody_whatever_the_order_and_the_command_says_so()
    {
        var output = new StringWriter();
        // The command's own search is the one below with a rule; this one is shared.
        Assert.Equal(0, WholeGameCommands.Report(SearchedStates.Result, output));
        var (states, stranded) = Summary(Assert.Single(OutputLines(output)));
        Assert.Equal(0, stranded);
        // Far more than the walkthrough's one order: the steps that wait for nothing come in every order.
        Assert.True(states > 10 * Walkthrough.Steps(Lines).Count, $"only {states} states");
    }

    [Fact]
    public void A_rule_that_loses_a_medal_in_one_order_strands_the_players_who_take_it_and_no_one_else()
    {
        var output = new StringWriter();
        Assert.Equal(1, WholeGameCommands.Solve(TestWorld.RealContent, output, LoseAMedalUnlessBox3IsEmpty));
        var lines = OutputLines(output);
        var (states, stranded) = Summary(lines[^1]);
        Assert.InRange(stranded, 1, states - 1);
        var strandedLines = lines.Where(l => l.StartsWith("stranded ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(strandedLines);
        Assert.All(strandedLines, l => Assert.Contains("box-1-medal", l, StringComparison.Ordinal));
    }

    /// <summary>Box 1's medal, taken while box 3's is still inside, costs one of the medals held.</summary>
    private static void LoseAMedalUnlessBox3IsEmpty(string step, GameHost host)
    {
        var game = (tavrinhomescript)host.Controller!;
        if (step != "box-1-medal" || game.burankomedarutotta)
        {
            return;
        }
        SceneElement[] counter = [game.medaru0aikon, game.medaru1aikon, game.medaru2aikon, game.medaru3aikon, game.medaru4aikon, game.medaru5aikon];
        var held = Array.FindLastIndex(counter, e => e.IsOn);
        counter[held].Hide();
        counter[held - 1].Show();
    }

    [Fact]
    public void A_step_in_which_the_player_can_save_half_way_leaves_a_state_of_its_own()
    {
        // The wipe and the lock behind it as one step: a save after the wipe has nothing to go on with.
        var steps = Walkthrough.Steps(Lines);
        var sake = steps.ToList().FindIndex(s => s.Name == "sake");
        var merged = Lines.Where((_, i) => i + 1 != steps[sake].Line).ToList();
        var result = new Solver(TestWorld.RealContent, TestWorld.RealSounds.Value, walkthrough: merged).Run();
        Assert.True(result.Stranded > 0, result.Summary);
        Assert.Contains(result.Problems, p => p.StartsWith("stranded ", StringComparison.Ordinal) && p.EndsWith("wipe (saved on the way)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("red-pen", false)]
    [InlineData("chatter", true)]
    public void A_hint_must_point_to_steps_that_get_the_game_past_it(string pointedTo, bool wrong)
    {
        // The first three steps only, with hint 1 (the red pen) said to be the topic of one of them.
        var steps = Walkthrough.Steps(Lines).Take(3).ToList();
        var lines = steps.SelectMany(s => new[] { Walkthrough.StepMarker + " " + s.Name }
            .Concat(s.Name == pointedTo ? [Walkthrough.HintMarker + " 1"] : [])
            .Concat(s.Commands.Select(c => c.Command))).ToList();
        var problems = new Solver(TestWorld.RealContent, TestWorld.RealSounds.Value, walkthrough: lines).Run().Problems;
        Assert.Equal(wrong, problems.Contains($"the new game: hint 1 points to {pointedTo}, and playing them does not get past it"));
        Assert.Contains("after red-pen: hint 2 is the topic of no step", problems);
    }

    private static string[] OutputLines(StringWriter output) => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static (int States, int Stranded) Summary(string line)
    {
        var m = SummaryLine().Match(line);
        Assert.True(m.Success, $"not a summary line: {line}");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^(\d+) states, (\d+) stranded$")]
    private static partial Regex SummaryLine();
}
