using System.Globalization;
using Parkside.Platform;
using Parkside.Scenario;
using Parkside.Title;

namespace Parkside;

/// <summary>The program's commands. Only <see cref="Play"/> touches the window and its native library.</summary>
internal static class Commands
{
    public static int Play(PlayOptions options)
    {
        // Two games on one data folder would save over each other's progress.
        using var running = PrefsStore.LockDataDir(options.DataDir);
        if (running is null)
        {
            Console.Error.WriteLine($"parkside: the game is already running with the data folder {options.DataDir}");
            return 1;
        }
        return Desktop.DesktopGame.Run(options, options.Scenario is null ? null : host => Prepare(host, options.Scenario));
    }

    private static void Prepare(GameHost host, string path)
    {
        var session = new ScenarioSession(() => host, host.Services.Store);
        // The options were checked before the window opened, so the file has commands.
        foreach (var (line, number) in (ScenarioRunner.ReadLines(path).Lines ?? []).Select((l, i) => (l, i + 1)))
        {
            try
            {
                session.Execute(line);
            }
            catch (ScenarioFailure f)
            {
                Console.Error.WriteLine($"{path}:{number}: {f.Message}");
            }
        }
    }

    public static int Scenario(string[] paths) => new ScenarioRunner(ContentFolder.Default()).RunAll(paths, Console.Out, Console.Error);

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
        return problems.Count == 0 ? 0 : 1;
    }

    public static int Elements(string screen, string dataDir, bool continuing)
    {
        var content = ContentFolder.Default();
        try
        {
            var log = new RecordingLog();
            var host = new GameHost(GameSetup.Headless(content, SoundBank.Load(content), dataDir, log), GameSetup.Controllers);
            host.Process.tudukikarahajimeru = continuing;
            host.LoadScreen(screen);
            Console.WriteLine("name\tparent\ton\tvisible\tx\ty\tw\th\ttap");
            foreach (var e in host.Screen!.DrawOrder)
            {
                var r = e.DrawRect;
                Console.WriteLine(string.Join('\t', e.Name, e.Parent?.Name ?? "", Bool(e.IsOn), Bool(e.IsVisible),
                    Num(r.X), Num(r.Y), Num(r.W), Num(r.H), e.TapOperation ?? ""));
            }
            return 0;
        }
        catch (ContentException ce)
        {
            foreach (var p in ce.Problems)
            {
                Console.WriteLine(p);
            }
            return 1;
        }
    }

    private static string Bool(bool b) => b ? "true" : "false";

    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
