using System.CommandLine;
using System.Globalization;
using Parkside;
using Parkside.Content;
using Parkside.Play.Scenario;
using Parkside.Store;

Parkside.Desktop.WindowsConsole.AttachToParent();

// A plain start of the window skips the command-line library's set-up.
if (PlainPlayArgs.Read(args) is { } plain && TryParseSize(plain.Window, out var plainWidth, out var plainHeight))
{
    return Commands.Play(new PlayOptions(plainWidth, plainHeight, plain.Fullscreen, DataDirOf(plain.DataDir), plain.AdsFill, Frames: plain.Frames, Hidden: plain.Hidden));
}

var window = new Option<string>("--window") { Description = "window size as WIDTHxHEIGHT", DefaultValueFactory = _ => "540x960" };
var fullscreen = new Option<bool>("--fullscreen") { Description = "start in full screen (F11 toggles)" };
var dataDir = new Option<string?>("--data-dir") { Description = $"folder of the saved progress and the log (default: {SystemDataDir.Shown})", Recursive = true };
var ads = new Option<string>("--ads") { Description = "offline advertisements: fill, or nofill to make every load fail", DefaultValueFactory = _ => "fill" };
ads.HelpName = "fill|nofill";
ads.Validators.Add(r =>
{
    if (r.GetValueOrDefault<string>() is not ("fill" or "nofill") and var given)
    {
        r.AddError($"--ads takes fill or nofill, not '{given}'");
    }
});
var screenshot = new Option<string?>("--screenshot") { Description = "save the window's picture to this PNG when the game stops", Hidden = true };
var frames = new Option<int?>("--frames")
{
    Description = "stop after this many frames",
    Hidden = true,
    CustomParser = r =>
    {
        var given = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }
        r.AddError($"--frames takes a whole number of at least 0, not '{given}'");
        return null;
    },
};
var hidden = new Option<bool>("--hidden") { Description = "keep the window hidden", Hidden = true };
var traceTaps = new Option<bool>("--trace-taps") { Description = "print each tap's element and each F11 press", Hidden = true };
var autoplay = new Option<bool>("--autoplay") { Description = "watch the park solve itself: the walkthrough played at the game's own speed" };
var record = new Option<string?>("--record") { Description = "write the play to this scenario file, which replays headless to where it ended", HelpName = "FILE.scn" };
var watch = new Option<bool>("--watch") { Description = "reload changed content in place while the window is open; F1 shows the state panel" };
var prepare = new Option<string?>("--prepare") { Description = "run this scenario file fast-forward before showing the window, in a fresh data folder unless --data-dir names one", Hidden = true };

var root = new RootCommand("Parkside: find your way out of the park. With no command the window opens on the title screen.");
foreach (var o in new Option[] { window, fullscreen, dataDir, ads, autoplay, record, watch, screenshot, frames, hidden, prepare, traceTaps })
{
    root.Options.Add(o);
}
root.SetAction(result =>
{
    var size = result.GetValue(window)!;
    if (!TryParseSize(size, out var width, out var height))
    {
        Console.Error.WriteLine($"--window takes WIDTHxHEIGHT, such as 540x960, not '{size}'");
        return 2;
    }
    if (result.GetValue(autoplay) && result.GetValue(prepare) is not null)
    {
        Console.Error.WriteLine("--autoplay plays from a new game; it does not go with --prepare");
        return 1;
    }
    if (result.GetValue(record) is not null && (result.GetValue(autoplay) || result.GetValue(prepare) is not null || result.GetValue(watch)))
    {
        // Content changed under a recording would not replay to where it ended.
        Console.Error.WriteLine("--record writes a player's play from the title; it does not go with --autoplay, --prepare or --watch");
        return 1;
    }
    if (OptionProblem(result.GetValue(prepare), result.GetValue(screenshot), result.GetValue(record)) is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
    // A prepared state is a scenario's, and a scenario starts on an empty store: the player's own progress is
    // neither read nor saved over unless a data folder is named.
    var scratch = result.GetValue(prepare) is not null && string.IsNullOrEmpty(result.GetValue(dataDir)) ? Directory.CreateTempSubdirectory("parkside-prepare-") : null;
    try
    {
        var options = new PlayOptions(width, height, result.GetValue(fullscreen), scratch?.FullName ?? DataDirOf(result.GetValue(dataDir)), result.GetValue(ads) == "fill",
            result.GetValue(screenshot), result.GetValue(frames), result.GetValue(hidden), result.GetValue(prepare), result.GetValue(traceTaps),
            RestoreWindow: result.GetResult(window) is null or { Implicit: true }, Autoplay: result.GetValue(autoplay), Record: result.GetValue(record),
            Watch: result.GetValue(watch));
        return Commands.Play(options);
    }
    finally
    {
        try
        {
            scratch?.Delete(recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's own clean-up of temporary files.
        }
    }
});

var scenarioPaths = new Argument<string[]>("PATH") { Description = "scenario files, or folders of *.scn files", Arity = ArgumentArity.OneOrMore };
var scenario = new Command("scenario", "run scenario files headless and print PASS or FAIL for each") { scenarioPaths };
scenario.SetAction(result => Commands.Scenario(result.GetValue(scenarioPaths)!));
root.Subcommands.Add(scenario);

var walkthrough = new Command("walkthrough", "play the full walkthrough headless; print its game time and wall time");
walkthrough.SetAction(_ => Commands.Walkthrough(ContentFolder.Default(), Console.Out));
root.Subcommands.Add(walkthrough);

var validate = new Command("validate", "check all content; print problems as FILE:LINE: MESSAGE");
validate.SetAction(_ => Commands.Validate());
root.Subcommands.Add(validate);

var screenName = new Argument<string>("SCREEN") { Description = "taitlegamen or gamegamen" };
var continuing = new Option<bool>("--continue") { Description = "start the game screen as if the player chose to continue" };
var elements = new Command("elements", "after the screen's start, print one TSV row per element") { screenName, continuing };
elements.SetAction(result => Commands.Elements(result.GetValue(screenName)!, DataDirOf(result.GetValue(dataDir)), result.GetValue(continuing)));
root.Subcommands.Add(elements);
WholeGameCommands.AddTo(root);

var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    // One line for each mistake; the whole help after it would bury it.
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }
    return 1;
}
return parsed.Invoke();

static string DataDirOf(string? given) => string.IsNullOrEmpty(given) ? SystemDataDir.Settle() : Path.GetFullPath(given);

// What the window cannot do without, checked before it opens.
static string? OptionProblem(string? prepare, string? screenshot, string? record)
{
    if (record is not null && PlayRecorder.Problem(record) is { } cannot)
    {
        return cannot;
    }
    if (prepare is not null && ScenarioRunner.ReadLines(prepare).Failure is { } failure)
    {
        return $"--prepare {failure.Path}{(failure.Line > 0 ? $":{failure.Line}" : "")}: {failure.Message}";
    }
    if (screenshot is not null)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(screenshot)) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot {screenshot}: cannot make its folder: {ex.Message}";
        }
    }
    return null;
}

static bool TryParseSize(string text, out int width, out int height)
{
    width = height = 0;
    var parts = text.Split('x');
    return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
        && width is >= 100 and <= 10000 && height is >= 100 and <= 10000;
}
