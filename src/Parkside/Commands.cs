/*
 * Carries out the program's commands and turns each outcome into the exit code that CommandLine
 * hands back. Play opens the window, with a script when one is asked for, while the others run
 * headless or only read content and write their results as text. Content comes from the default
 * content folder, except in Walkthrough, whose caller passes it in.
 */
using System.Globalization;
using Parkside.Content;
using Parkside.Desktop.Files;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside;

/// <summary>The program's commands. Only <see cref="Play"/> touches the window and its native library.</summary>
internal static class Commands
{
    public static int Play(PlayOptions options)
    {
        // Two games on one data folder would save over each other's progress.
        using var running = PrefsStore.LockDataDir(options.DataDir, SystemFiles.Store);
        // Null means the lock is held elsewhere. Once taken, it is kept until this method returns,
        // and so for the whole game.
        if (running is null)
        {
            Console.Error.WriteLine($"parkside: the game is already running with the data folder {options.DataDir}");
            // Started from a menu, there is no terminal to read that in.
            Desktop.RefusalWindow.Show("このゲームはもう開いています", "Parkside is already running with these saves.", options.Hidden, options.Frames,
                options.TraceTaps ? Console.Out : null);
            return CommandLine.Failed;
        }
        // A scenario wins over autoplay when both are set; with neither, `scripted` is null and no
        // script plays.
        Desktop.IScriptedPlay? scripted = options.Scenario is { } path ? new Desktop.PreparedPlay(path, ScenarioRunner.ReadLines(path).Lines ?? [], Console.Error)
            : options.Autoplay ? new Desktop.Autoplay(File.ReadAllLines(Parkside.Play.Proof.Walkthrough.PathIn(ContentFolder.Default())), Console.Error)
            : null;
        return Desktop.DesktopGame.Run(options, scripted);
    }

    public static int Scenario(string[] paths) => new ScenarioRunner(ContentFolder.Default()).RunAll(paths, Console.Out, Console.Error);

    /// <summary>Plays the walkthrough headless and says how long it took; 1 when it did not clear the game.</summary>
    public static int Walkthrough(ContentFolder content, TextWriter output)
    {
        // The summary is printed only for a pass; otherwise the result itself says what failed.
        var run = Parkside.Play.Proof.Walkthrough.Play(content);
        output.WriteLine(run.Result.Passed ? run.Summary : run.Result.ToString());
        return run.Result.Passed ? CommandLine.Holds : CommandLine.Failed;
    }

    public static int Validate()
    {
        var problems = ContentCheck.Run(ContentFolder.Default());
        foreach (var p in problems)
        {
            Console.WriteLine(p);
        }
        if (problems.Count == 0)
        {
            Console.WriteLine("content is valid");
        }
        // Problems go to standard output as well, so a script should judge by the exit code and
        // not by whether anything was printed.
        return problems.Count == 0 ? CommandLine.Holds : CommandLine.Failed;
    }

    public static int Elements(string screen, string dataDir, bool continuing)
    {
        var content = ContentFolder.Default();
        try
        {
            var log = new RecordingLog();
            var host = new GameHost(HeadlessServices.Create(content, SoundBank.Load(content), dataDir, log), GameSetup.Game);
            // Set between the two steps on purpose: a new host starts with its flags at their
            // start values, and the screen's start must already see this one.
            host.Process.tudukikarahajimeru = continuing;
            host.LoadScreen(screen);
            Console.WriteLine("name\tparent\ton\tvisible\tx\ty\tw\th\ttap");
            foreach (var e in host.Screen!.DrawOrder)
            {
                var r = e.DrawRect;
                // The order must match the header. A missing parent or tap operation becomes an
                // empty cell, so that each row keeps its nine columns.
                Console.WriteLine(string.Join('\t', e.Name, e.Parent?.Name ?? "", Bool(e.IsOn), Bool(e.IsVisible),
                    Num(r.X), Num(r.Y), Num(r.W), Num(r.H), e.TapOperation ?? ""));
            }
            return CommandLine.Holds;
        }
        catch (ContentException ce)
        {
            // Content that cannot be loaded is reported one problem to a line, as Validate does,
            // with exit code 1.
            foreach (var p in ce.Problems)
            {
                Console.WriteLine(p);
            }
            return CommandLine.Failed;
        }
    }

    /// <summary>
    /// Lower case, unlike the `True` and `False` of bool.ToString.
    /// </summary>
    private static string Bool(bool b) => b ? "true" : "false";

    /// <summary>
    /// At most two decimals and a point in any locale: 12.5 stays `12.5`, 3 gives `3` and 10.256
    /// gives `10.26`.
    /// </summary>
    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
