using System.CommandLine;
using Parkside;
using Parkside.Platform;

// A plain start of the window skips the command-line library's set-up.
if (PlainPlayArgs.Read(args) is { } plain && TryParseSize(plain.Window, out var plainWidth, out var plainHeight))
{
    return Commands.Play(new PlayOptions(plainWidth, plainHeight, plain.Fullscreen, DataDirOf(plain.DataDir), plain.AdsFill, Frames: plain.Frames, Hidden: plain.Hidden));
}

var window = new Option<string>("--window") { Description = "window size as WIDTHxHEIGHT", DefaultValueFactory = _ => "540x960" };
var fullscreen = new Option<bool>("--fullscreen") { Description = "start in full screen (F11 toggles)" };
var dataDir = new Option<string?>("--data-dir") { Description = "folder of the saved progress and the log (default: $XDG_DATA_HOME/parkside)", Recursive = true };
var ads = new Option<string>("--ads") { Description = "offline advertisements: fill, or nofill to make every load fail", DefaultValueFactory = _ => "fill" };
ads.AcceptOnlyFromAmong("fill", "nofill");
var screenshot = new Option<string?>("--screenshot") { Description = "save the window's picture to this PNG when the game stops", Hidden = true };
var frames = new Option<int?>("--frames") { Description = "stop after this many frames", Hidden = true };
var hidden = new Option<bool>("--hidden") { Description = "keep the window hidden", Hidden = true };
var traceTaps = new Option<bool>("--trace-taps") { Description = "print each tap's element and each F11 press", Hidden = true };
var prepare = new Option<string?>("--prepare") { Description = "run this scenario file fast-forward before showing the window", Hidden = true };

var root = new RootCommand("Parkside: find your way out of the park. With no command the window opens on the title screen.");
foreach (var o in new Option[] { window, fullscreen, dataDir, ads, screenshot, frames, hidden, prepare, traceTaps })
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
    var options = new PlayOptions(width, height, result.GetValue(fullscreen), DataDirOf(result.GetValue(dataDir)), result.GetValue(ads) == "fill",
        result.GetValue(screenshot), result.GetValue(frames), result.GetValue(hidden), result.GetValue(prepare), result.GetValue(traceTaps));
    return Commands.Play(options);
});

var scenarioPaths = new Argument<string[]>("PATH") { Description = "scenario files, or folders of *.scn files", Arity = ArgumentArity.OneOrMore };
var scenario = new Command("scenario", "run scenario files headless and print PASS or FAIL for each") { scenarioPaths };
scenario.SetAction(result => Commands.Scenario(result.GetValue(scenarioPaths)!));
root.Subcommands.Add(scenario);

var validate = new Command("validate", "check all content; print problems as FILE:LINE: MESSAGE");
validate.SetAction(_ => Commands.Validate());
root.Subcommands.Add(validate);

var screenName = new Argument<string>("SCREEN") { Description = "taitlegamen or gamegamen" };
var continuing = new Option<bool>("--continue") { Description = "start the game screen as if the player chose to continue" };
var elements = new Command("elements", "after the screen's start, print one TSV row per element") { screenName, continuing };
elements.SetAction(result => Commands.Elements(result.GetValue(screenName)!, DataDirOf(result.GetValue(dataDir)), result.GetValue(continuing)));
root.Subcommands.Add(elements);

return root.Parse(args).Invoke();

static string DataDirOf(string? given) => string.IsNullOrEmpty(given) ? PrefsStore.DefaultDataDir() : Path.GetFullPath(given);

static bool TryParseSize(string text, out int width, out int height)
{
    width = height = 0;
    var parts = text.Split('x');
    return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
        && width is >= 100 and <= 10000 && height is >= 100 and <= 10000;
}
