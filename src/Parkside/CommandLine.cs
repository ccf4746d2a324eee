using System.CommandLine;
using Parkside.Content;

namespace Parkside;

/// <summary>
/// The program's commands, each option only on the command it acts on. Every command exits 0 when it holds,
/// 1 when a check fails, and 2 with one line for a usage error (an unknown option, a bad value, an unreadable path).
/// </summary>
internal static class CommandLine
{
    public const int Holds = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    public static int Run(string[] args)
    {
        var parsed = Build().Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // The first mistake is the one to mend; the rest often follow from it, and the whole help would bury it.
            Console.Error.WriteLine(parsed.Errors[0].Message);
            return Usage;
        }
        return parsed.Invoke();
    }

    public static RootCommand Build()
    {
        var root = PlayCommand.Create();

        var scenarioPaths = new Argument<string[]>("PATH") { Description = "scenario files, or folders of *.scn files", Arity = ArgumentArity.OneOrMore };
        scenarioPaths.Validators.Add(r =>
        {
            // An option of another command would otherwise be taken for a file that cannot be read.
            if (r.Tokens.FirstOrDefault(t => t.Value.StartsWith('-') && !File.Exists(t.Value) && !Directory.Exists(t.Value)) is { } option)
            {
                r.AddError($"scenario has no option {option.Value}");
            }
        });
        var scenario = new Command("scenario", "run scenario files headless and print PASS or FAIL for each") { scenarioPaths };
        scenario.SetAction(result => Commands.Scenario(result.GetValue(scenarioPaths)!));
        root.Subcommands.Add(scenario);

        var walkthrough = new Command("walkthrough", "play the full walkthrough headless; print its game time and wall time");
        walkthrough.SetAction(_ => Commands.Walkthrough(ContentFolder.Default(), Console.Out));
        root.Subcommands.Add(walkthrough);

        var validate = new Command("validate", "check all content; print problems as FILE:LINE: MESSAGE");
        validate.SetAction(_ => Commands.Validate());
        root.Subcommands.Add(validate);

        root.Subcommands.Add(ElementsCommand());
        WholeGameCommands.AddTo(root);
        return root;
    }

    private static Command ElementsCommand()
    {
        var screenName = new Argument<string>("SCREEN") { Description = $"{GameSetup.TitleScreen} or {GameSetup.GameScreen}" };
        screenName.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is { } given && given != GameSetup.TitleScreen && given != GameSetup.GameScreen)
            {
                r.AddError($"elements takes {GameSetup.TitleScreen} or {GameSetup.GameScreen}, not '{given}'");
            }
        });
        var continuing = new Option<bool>("--continue") { Description = "start the game screen as if the player chose to continue", Arity = ArgumentArity.Zero };
        var dataDir = DataDirOption("folder whose saved progress the screen starts from");
        var elements = new Command("elements", "after the screen's start, print one TSV row per element") { screenName, continuing, dataDir };
        elements.SetAction(result => Commands.Elements(result.GetValue(screenName)!, DataDirOf(result.GetValue(dataDir)), result.GetValue(continuing)));
        return elements;
    }

    public static Option<string?> DataDirOption(string what) => new("--data-dir")
    {
        Description = $"{what} (default: {SystemDataDir.Shown})",
        HelpName = "DIR",
    };

    public static string DataDirOf(string? given) => string.IsNullOrEmpty(given) ? SystemDataDir.Settle() : Path.GetFullPath(given);
}
