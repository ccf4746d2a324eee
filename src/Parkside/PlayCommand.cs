/*
 * Builds the root command: declares its options, checks them as a set and starts the window
 * through Commands.Play. Each value first passes its own parser or validator. The action then
 * packs the options that exclude one another or name files into Given, and Problem returns the
 * first objection, which ends the run with the usage code. Only after that does
 * InScratchIfPrepared pick the data folder; it wraps the whole play, so that a scratch folder can
 * be deleted when the play ends.
 */
using System.CommandLine;
using Parkside.Play.Scenario;

namespace Parkside;

/// <summary>The command with no name: the window, and the options that shape it.</summary>
internal static class PlayCommand
{
    /// <summary>
    /// Used here for the help text only. The action repeats the same size as the numbers 540 and
    /// 960, and PlainPlayArgs as its own text, so a change must be made in all three.
    /// </summary>
    public const string DefaultWindow = "540x960";

    public static RootCommand Create()
    {
        // Nullable on purpose: null means that no size was given, and the action turns that into
        // RestoreWindow.
        var window = new Option<WindowSize?>("--window")
        {
            Description = $"window size as WIDTHxHEIGHT for this start (default: as the window was last closed, else {DefaultWindow})",
            HelpName = "WIDTHxHEIGHT",
            CustomParser = OptionValues.Size,
        };
        var fullscreen = Flag("--fullscreen", "start in full screen (F11 toggles)");
        var dataDir = CommandLine.DataDirOption("folder of the saved progress, the settings and the log");
        var ads = new Option<string>("--ads") { Description = "offline advertisements: fill, or nofill to make every load fail", DefaultValueFactory = _ => "fill", HelpName = "fill|nofill" };
        // The pattern both tests the value and captures the refused one for the message, so "--ads
        // none" is answered with "--ads takes fill or nofill, not 'none'".
        ads.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is not ("fill" or "nofill") and var given)
            {
                r.AddError($"--ads takes fill or nofill, not '{given}'");
            }
        });
        var autoplay = Flag("--autoplay", "watch the park solve itself: the walkthrough played at the game's own speed");
        var record = new Option<string?>("--record") { Description = "write the play to this scenario file, which replays headless to where it ended", HelpName = "FILE.scn" };
        var watch = Flag("--watch", "reload changed content in place while the window is open; F1 shows the state panel");
        var screenshot = new Option<string?>("--screenshot") { Description = "save the window's picture to this PNG when the game stops", Hidden = true };
        // The upper bound keeps the number within int, so the cast from long loses nothing. 0 is
        // accepted here, while PlainPlayArgs takes only numbers above 0 and leaves "--frames 0" to
        // this parser.
        var frames = new Option<int?>("--frames")
        {
            Description = "stop after this many frames",
            Hidden = true,
            CustomParser = r => (int?)OptionValues.WholeNumber(r, 0, int.MaxValue),
        };
        var hidden = Flag("--hidden", "keep the window hidden");
        hidden.Hidden = true;
        var traceTaps = Flag("--trace-taps", "print each tap's element and each key, and answer waits asked on standard input");
        traceTaps.Hidden = true;
        var frameTimes = new Option<string?>("--frame-times") { Description = "write one line a frame to this file: the frame, then milliseconds of update, drawing and present", HelpName = "FILE" };
        var redraws = new Option<string?>("--redraws")
        {
            Description = "whole: draw the whole canvas on every change; places: draw only where it changed (the default); either prints the count at the end",
            Hidden = true,
        };
        redraws.AcceptOnlyFromAmong("whole", "places");
        var prepare = new Option<string?>("--prepare") { Description = "run this scenario file fast-forward before showing the window, in a fresh data folder unless --data-dir names one", Hidden = true };

        var root = new RootCommand("Parkside: find your way out of the park. With no command the window opens on the title screen.");
        // An option declared above is parsed only once it is added to the root, so a new one must
        // join this list as well as be read in the action.
        foreach (var o in new Option[] { window, fullscreen, dataDir, ads, autoplay, record, watch, frameTimes, screenshot, frames, hidden, prepare, traceTaps, redraws })
        {
            root.Options.Add(o);
        }
        root.SetAction(result =>
        {
            var given = new Given(result.GetValue(prepare), result.GetValue(screenshot), result.GetValue(record), result.GetValue(autoplay), result.GetValue(watch), result.GetValue(frameTimes));
            if (Problem(given) is { } problem)
            {
                Console.Error.WriteLine(problem);
                return CommandLine.Usage;
            }
            var size = result.GetValue(window);
            // Without --window the size falls back to 540 by 960 and RestoreWindow is true; with
            // "--window 800x600" those numbers are passed and RestoreWindow is false, so the
            // remembered window does not override them.
            return InScratchIfPrepared(given.Prepare, result.GetValue(dataDir), data => Commands.Play(new PlayOptions(
                size?.Width ?? 540, size?.Height ?? 960, result.GetValue(fullscreen), data, result.GetValue(ads) == "fill",
                given.Screenshot, result.GetValue(frames), result.GetValue(hidden), given.Prepare, result.GetValue(traceTaps),
                RestoreWindow: size is null, Autoplay: given.Autoplay, Record: given.Record, Watch: given.Watch,
                FrameTimes: given.FrameTimes, Redraws: result.GetValue(redraws))));
        });
        return root;
    }

    /// <summary>
    /// Zero arity makes the option a pure switch: it takes no value, so the word after it is never
    /// read as its true or false.
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    private sealed record Given(string? Prepare, string? Screenshot, string? Record, bool Autoplay, bool Watch, string? FrameTimes);

    /// <summary>What the window cannot do without, checked before it opens: each a usage error.</summary>
    private static string? Problem(Given given)
    {
        if (given.Autoplay && given.Prepare is not null)
        {
            return "--autoplay plays from a new game; it does not go with --prepare";
        }
        if (given.FrameTimes is { } frameTimes)
        {
            try
            {
                // Writing an empty file is the test itself: it proves that the path can be
                // written, and it also clears what the file held before.
                File.WriteAllBytes(frameTimes, []);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"--frame-times {frameTimes}: cannot write: {ex.Message}";
            }
        }
        if (given.Record is { } record)
        {
            if (given.Autoplay || given.Prepare is not null || given.Watch)
            {
                // Content changed under a recording would not replay to where it ended.
                return "--record writes a player's play from the title; it does not go with --autoplay, --prepare or --watch";
            }
            if (PlayRecorder.Problem(record) is { } cannot)
            {
                return cannot;
            }
        }
        if (given.Prepare is { } prepare && ScenarioRunner.ReadLines(prepare).Failure is { } failure)
        {
            return $"--prepare {failure.Path}{(failure.Line > 0 ? $":{failure.Line}" : "")}: {failure.Message}";
        }
        if (given.Screenshot is { } screenshot)
        {
            try
            {
                // Makes the folder now, so that a bad path is refused before the play and not when
                // the picture is saved at its end. GetFullPath lets a bare file name resolve to
                // the current folder; a root path has no parent, and nothing is created for it.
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

    /// <summary>
    /// A prepared state is a scenario's, and a scenario starts on an empty store: the player's own progress is
    /// neither read nor saved over unless a data folder is named.
    /// </summary>
    private static int InScratchIfPrepared(string? prepare, string? dataDir, Func<string, int> play)
    {
        // An empty --data-dir counts as none. A named folder is used as it is even with --prepare,
        // and since scratch is then null the finally block deletes nothing.
        var scratch = prepare is not null && string.IsNullOrEmpty(dataDir) ? Directory.CreateTempSubdirectory("parkside-prepare-") : null;
        try
        {
            // DataDirOf is evaluated only without a scratch folder, so a prepared run does not
            // resolve the player's own folder.
            return play(scratch?.FullName ?? CommandLine.DataDirOf(dataDir));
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
    }
}
