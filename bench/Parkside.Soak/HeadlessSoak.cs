using System.Diagnostics;
using Parkside.Content;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Play.Proof;
using Parkside.Play.Scenario;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Soak;

/// <summary>
/// The soak without a window, on one process: the seeded monkey plays a long-lived game, and every five minutes
/// of game time the walkthrough plays from a new game to the clear screen and the title on the same data folder
/// (the monkey then plays on from that title) and every scenario file runs once. Past the first quarter of the
/// run (assemblies load as code paths are first reached) the managed heap may grow by less than 5 %, and the
/// process's handles and threads not at all.
/// </summary>
internal static class HeadlessSoak
{
    private const double FrameSeconds = 1.0 / 30;
    private const double RoundSeconds = 5 * 60;

    public static int Run(double minutes, int seed)
    {
        var content = ContentFolder.Default();
        var sounds = SoundBank.Load(content);
        var scenarios = Directory.GetFiles(Path.Combine(Repo.Root(), "tests", "scenarios"), "*.scn").Order(StringComparer.Ordinal).ToList();
        var walkthrough = Walkthrough.PathIn(content);
        var walkthroughLines = File.ReadAllLines(walkthrough);
        var runner = new ScenarioRunner(content);
        var dataDir = Directory.CreateTempSubdirectory("parkside-soak-").FullName;
        var log = FileLog.ToConsole(TextWriter.Null);

        // Each host is the game as one start of the program would have it; all of them share the data folder.
        GameHost NewGame(RecordingAudio audio) =>
            new(HeadlessServices.Create(content, sounds, dataDir, log, audio), GameSetup.Game);

        var audio = new RecordingAudio();
        var host = NewGame(audio);
        host.LoadScreen(GameSetup.TitleScreen);

        var monkey = new MonkeyPlayer(seed);
        var wall = Stopwatch.StartNew();
        double now = 0, monkeySeconds = 0, walkthroughSeconds = 0;
        long events = 0, runs = 0, failed = 0, walkthroughs = 0, walkthroughsFailed = 0;
        Figures? first = null;
        // Once before, so that what measuring loads is not counted as growth.
        _ = Figures.Now();
        try
        {
            for (var round = 1; now < minutes * 60; round++)
            {
                var end = Math.Min(round * RoundSeconds, minutes * 60);
                while (now < end)
                {
                    var frames = MonkeyStep();
                    now += frames * FrameSeconds;
                    monkeySeconds += frames * FrameSeconds;
                }
                if (now < minutes * 60)
                {
                    var played = PlayWalkthrough();
                    now += played;
                    walkthroughSeconds += played;
                }
                foreach (var file in scenarios)
                {
                    var result = runner.Run(file);
                    runs++;
                    if (!result.Passed)
                    {
                        failed++;
                        Console.WriteLine(result);
                    }
                }
                var figures = Figures.Now();
                if (first is null && now >= minutes * 60 / 4)
                {
                    first = figures;
                }
                Console.WriteLine($"{now / 60:0} min: managed heap {figures.Heap / 1024} KiB, working set {figures.WorkingSet / 1024} KiB, handles {figures.Handles}, threads {figures.Threads}");
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        var last = Figures.Now();

        Console.WriteLine($"{now / 60:0} min of game time ({monkeySeconds / 60:0.0} min monkey, {walkthroughSeconds / 60:0.0} min walkthrough) in {wall.Elapsed.TotalSeconds:0} s wall: "
            + $"{events} monkey events, {walkthroughs} walkthroughs ({walkthroughsFailed} failed), {runs} scenario runs ({failed} failed)");
        Console.WriteLine($"after the first quarter → at the end: managed heap {first!.Heap / 1024} → {last.Heap / 1024} KiB ({Figures.Percent(first.Heap, last.Heap)}), "
            + $"working set {first.WorkingSet / 1024} → {last.WorkingSet / 1024} KiB ({Figures.Percent(first.WorkingSet, last.WorkingSet)}), "
            + $"handles {first.Handles} → {last.Handles}, threads {first.Threads} → {last.Threads}");
        var holds = failed == 0 && walkthroughsFailed == 0 && walkthroughs > 0
            && last.Heap < first.Heap * 1.05 && last.Handles <= first.Handles && last.Threads <= first.Threads;
        Console.WriteLine(holds ? "soak holds" : "soak does not hold");
        return holds ? 0 : 1;

        int MonkeyStep()
        {
            var frames = monkey.Act(host);
            for (var n = 0; n < frames; n++)
            {
                // The host's own clock: each game started by the walkthrough begins its time again.
                host.Frame(host.Now + FrameSeconds);
                if (GameInvariants.Broken(host) is { } broken)
                {
                    throw new InvalidOperationException($"after {events} monkey events: {broken}");
                }
            }
            events++;
            // The recording audio keeps every clip for the scenarios' checks; the monkey checks none.
            audio.Played.Clear();
            return frames;
        }

        // New game, clear and back to the title over whatever the monkey left in the data folder; the monkey
        // goes on with the game it ends on. Gives the game time it took.
        double PlayWalkthrough()
        {
            host.Sequences.StopAll();
            var walkAudio = new RecordingAudio();
            var session = new ScenarioSession(() => NewGame(walkAudio), new PrefsStore(dataDir, log, StoreFiles.Managed));
            var result = ScenarioRunner.Play(walkthrough, walkthroughLines, session);
            walkthroughs++;
            if (result.Passed && Walkthrough.NotCleared(session.Host) is { } why)
            {
                result = result with { Passed = false, Line = 0, Message = why };
            }
            if (!result.Passed)
            {
                walkthroughsFailed++;
                Console.WriteLine($"walkthrough {walkthroughs}: {result}");
            }
            if (session.Host is { } ended)
            {
                host = ended;
                audio = walkAudio;
                audio.Played.Clear();
            }
            return session.TotalFrames * FrameSeconds;
        }
    }
}

internal sealed record Figures(long Heap, long WorkingSet, int Handles, int Threads)
{
    public static Figures Now()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return new Figures(GC.GetTotalMemory(forceFullCollection: true), self.WorkingSet64, self.HandleCount, self.Threads.Count);
    }

    public static string Percent(long from, long to) => $"{(to - from) * 100.0 / from:+0.0;-0.0} %";
}

internal static class Repo
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Parkside.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("cannot find the repository above " + AppContext.BaseDirectory);
    }
}
