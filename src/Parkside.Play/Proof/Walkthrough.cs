using System.Diagnostics;
using System.Globalization;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Scenario;

namespace Parkside.Play.Proof;

/// <summary>One command line of the walkthrough, with its line number from 1.</summary>
public sealed record WalkthroughLine(int Number, string Command);

/// <summary>
/// One milestone of the walkthrough: the commands from its <c># step: NAME</c> line to the next one, and the
/// hints whose topic it is (<c># hint: N</c> lines).
/// </summary>
public sealed record WalkthroughStep(string Name, int Line, IReadOnlyList<WalkthroughLine> Commands)
{
    public IReadOnlyList<int> Hints { get; init; } = [];
}

/// <summary>How a play of the walkthrough went: the scenario's result, its game time and its wall time.</summary>
public sealed record WalkthroughResult(ScenarioResult Result, double GameSeconds, double WallSeconds)
{
    public string Summary => FormattableString.Invariant($"cleared in {GameSeconds:0.0} s of game time, {WallSeconds:0.00} s wall");
}

/// <summary>
/// The whole game played by a player's taps, kept in the content as a scenario file divided into named steps.
/// </summary>
public static class Walkthrough
{
    public const string FileName = "walkthrough.scn";

    /// <summary>A comment line of this form starts a step; what follows the colon is its name.</summary>
    public const string StepMarker = "# step:";

    /// <summary>A comment line of this form in a step names a hint, by number, that the step is the topic of.</summary>
    public const string HintMarker = "# hint:";

    public static string PathIn(ContentFolder content) => Path.Combine(content.Root, FileName);

    /// <summary>The steps of the file, in order. Commands before the first step line belong to no step and are refused.</summary>
    public static IReadOnlyList<WalkthroughStep> Steps(IReadOnlyList<string> lines)
    {
        var steps = new List<WalkthroughStep>();
        List<WalkthroughLine>? current = null;
        List<int>? hints = null;
        for (var i = 0; i < lines.Count; i++)
        {
            var raw = lines[i].Trim();
            if (raw.StartsWith(HintMarker, StringComparison.Ordinal))
            {
                if (hints is null)
                {
                    throw new FormatException($"line {i + 1}: a hint comes before the first step");
                }
                if (!int.TryParse(raw[HintMarker.Length..], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var hint)
                    || hint is < 1 or > Game.tavrinhomescript.HintCount)
                {
                    throw new FormatException($"line {i + 1}: a hint is named by its number, 1 to {Game.tavrinhomescript.HintCount}, found '{raw}'");
                }
                hints.Add(hint);
                continue;
            }
            if (raw.StartsWith(StepMarker, StringComparison.Ordinal))
            {
                var name = raw[StepMarker.Length..].Trim();
                if (name.Length == 0 || name.Any(char.IsWhiteSpace))
                {
                    throw new FormatException($"line {i + 1}: a step is named by one word, found '{raw}'");
                }
                if (steps.Any(s => s.Name == name))
                {
                    throw new FormatException($"line {i + 1}: a second step named '{name}'");
                }
                current = [];
                hints = [];
                steps.Add(new WalkthroughStep(name, i + 1, current) { Hints = hints });
                continue;
            }
            var command = ScenarioSession.Command(lines[i]);
            if (command.Length == 0)
            {
                continue;
            }
            if (current is null)
            {
                throw new FormatException($"line {i + 1}: '{command}' comes before the first step");
            }
            current.Add(new WalkthroughLine(i + 1, command));
        }
        return steps;
    }

    /// <summary>Plays the walkthrough headless, in a fresh data folder, as the scenario command plays a file.</summary>
    public static WalkthroughResult Play(ContentFolder content, Action<ScenarioSession, int, string>? beforeLine = null)
    {
        var clock = Stopwatch.StartNew();
        ScenarioSession? played = null;
        var result = new ScenarioRunner(content).Run(PathIn(content), (session, number, line) =>
        {
            played = session;
            beforeLine?.Invoke(session, number, line);
        });
        if (result.Passed && NotCleared(played?.Host) is { } why)
        {
            result = new ScenarioResult(result.Path, false, 0, why);
        }
        return new WalkthroughResult(result, (played?.TotalFrames ?? 0) / (double)ScenarioSession.FramesPerSecond, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Why the game a walkthrough played does not end cleared on the title; null when it does.</summary>
    public static string? NotCleared(GameHost? host) =>
        host is not null && host.Screen?.Name == GameSetup.TitleScreen && host.Services.Store.Get(Game.tavrinhomescript.tavrinkuriasitaka) == Game.tavrinhomescript.Marked
            ? null
            : "it ended without the game cleared and the title shown";
}
