/*
 * Adds the monkey, solve and chart commands to the root command and runs them without a window.
 * Their actions take the default content folder, load its sounds, hand both to the class that does
 * the work and turn the outcome into printed text and an exit code. Solve and Chart receive the
 * content and the writers as arguments, so a caller can run them on another folder and capture
 * what they print; Monkey picks its folder and writes to the console itself.
 */
using System.CommandLine;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Chart;
using Parkside.Play.Proof;
using Parkside.Sound;

namespace Parkside;

/// <summary>The headless commands that try the whole game: the monkey and the search for places a player gets stuck.</summary>
internal static class WholeGameCommands
{
    public static void AddTo(RootCommand root)
    {
        // WholeNumber keeps the value within int, so the cast loses nothing. After a bad value the
        // 0 only fills the type, as the error is already on the result. Negative seeds are
        // accepted, and because the lower bound is int.MinValue the message names no range.
        var seed = new Option<int>("--seed") { Description = "the first seed", Required = true, HelpName = "S", CustomParser = r => (int)(OptionValues.WholeNumber(r, int.MinValue, int.MaxValue) ?? 0) };
        var events = new Option<long>("--events") { Description = "events for each seed", Required = true, HelpName = "N", CustomParser = r => OptionValues.WholeNumber(r, 1) ?? 0 };
        var seeds = new Option<int>("--seeds")
        {
            Description = "how many seeds, from --seed on",
            DefaultValueFactory = _ => 1,
            HelpName = "K",
            CustomParser = r => (int)(OptionValues.WholeNumber(r, 1, int.MaxValue) ?? 0),
        };
        var trace = new Option<bool>("--trace") { Description = "print every event of a single seed", Hidden = true, Arity = ArgumentArity.Zero };
        var monkey = new Command("monkey", "seeded random play, stopping at the first fault") { seed, events, seeds, trace };
        monkey.SetAction(r => Monkey(r.GetValue(seed), r.GetValue(events), r.GetValue(seeds), r.GetValue(trace)));
        root.Subcommands.Add(monkey);

        var solve = new Command("solve", "search the milestone states for one from which the game cannot be cleared");
        solve.SetAction(_ => Solve(ContentFolder.Default(), Console.Out));
        root.Subcommands.Add(solve);

        var output = new Option<string?>("--out") { Description = "write the chart to this file instead of printing it", HelpName = "FILE.svg" };
        var format = new Option<string>("--format") { Description = "svg, or dot for Graphviz text", DefaultValueFactory = _ => "svg", HelpName = "svg|dot" };
        var chart = new Command("chart", "draw the puzzle dependency chart from the search's state graph") { output, format };
        chart.SetAction(r => Chart(ContentFolder.Default(), r.GetValue(output), r.GetValue(format)!, Console.Out, Console.Error));
        root.Subcommands.Add(chart);
    }

    /// <summary>Draws the chart to the file or the output; 1 when the search it comes from finds the park does not hold.</summary>
    public static int Chart(ContentFolder content, string? outPath, string format, TextWriter output, TextWriter error)
    {
        // The --format option has no validator, so a wrong value such as png is refused here,
        // before the search is run.
        if (format is not ("svg" or "dot"))
        {
            error.WriteLine($"--format takes svg or dot, not '{format}'");
            return 2;
        }
        // The path is tested before the search, so that an unusable one is reported without
        // waiting for a chart that could not be kept.
        if (outPath is not null && ChartFile.Problem(outPath) is { } problem)
        {
            error.WriteLine($"--out {outPath}: {problem}");
            return 2;
        }
        var run = ChartRun.Of(content, SoundBank.Load(content));
        var text = format == "dot" ? ChartDot.Write(run.Chart) : ChartSvg.Write(run.Chart);
        if (outPath is null)
        {
            output.Write(text);
        }
        else if (ChartFile.Write(outPath, text) is { } failed)
        {
            // The write can still fail although the earlier test passed. That also gives 2, and
            // the search's own verdict is then not reported.
            error.WriteLine($"--out {outPath}: {failed}");
            return 2;
        }
        // The chart is already out by now: a search that does not hold still yields its picture,
        // with exit code 1. The reason goes to the error writer, so that the SVG or dot text on
        // the output stays free of messages.
        if (!run.Search.Holds)
        {
            error.WriteLine($"the search behind the chart does not hold: {run.Search.Summary}, {run.Search.Problems.Count} problems (solve lists them)");
            return 1;
        }
        return 0;
    }

    /// <summary>Prints what keeps the game from holding, then the count of states and of stranded ones.</summary>
    public static int Solve(ContentFolder content, TextWriter output, Action<string, GameHost>? rule = null)
    {
        // The screens are read while the sounds are made.
        var templates = Solver.ReadAhead(content);
        return Report(new Solver(content, SoundBank.Load(content), rule, templates: templates).Run(), output);
    }

    /// <summary>What the solve command prints for a search and its exit code.</summary>
    public static int Report(SolveResult result, TextWriter output)
    {
        foreach (var problem in result.Problems)
        {
            output.WriteLine(problem);
        }
        output.WriteLine(result.Summary);
        return result.Holds ? CommandLine.Holds : CommandLine.Failed;
    }

    private static int Monkey(int seed, long events, int seeds, bool trace)
    {
        var content = ContentFolder.Default();
        var monkey = new Monkey(content, SoundBank.Load(content));
        // A trace plays the first seed only and ignores seeds, which is why the line below then
        // counts 1. Without a fault, "--seed 5 --events 200 --seeds 3" prints "3 seeds x 200
        // events, 0 faults"; with --trace added it prints "1 seeds x 200 events, 0 faults".
        var fault = trace ? monkey.Run(seed, events, Console.Out) : monkey.RunSeeds(seed, seeds, events);
        Console.WriteLine(fault?.ToString() ?? $"{(trace ? 1 : seeds)} seeds x {events} events, 0 faults");
        return fault is null ? CommandLine.Holds : CommandLine.Failed;
    }
}
