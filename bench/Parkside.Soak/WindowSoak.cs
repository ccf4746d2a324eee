/*
 * Drives the real game in a window on a private X display and judges whether its memory, open
 * files and threads stay level. Run starts the display first, then works out the tap targets from
 * a headless copy of the game, then starts the game and waits for its "ready" line. A background
 * task queues the game's output; Click sends a click and reads that queue to learn what was
 * reached and which screen the game is on, which decides where later clicks go. Samples taken once
 * a minute are compared with the one that ends the warm-up. The game is ended before its display,
 * and the work folder goes last.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Parkside.Content;
using Parkside.Desktop;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Sound;

namespace Parkside.Soak;

/// <summary>
/// The soak in the real window, on an Xvfb of its own so that no click lands on another program: the game runs
/// with its taps traced while seeded random plain clicks, double clicks, right clicks and waits are sent by
/// xdotool at the places of the screen's tap targets and anywhere on the canvas. Once a minute the game
/// process's resident memory, threads and open files are read from /proc. Past the first quarter of the run
/// (code paths, assemblies and drawing states are first reached in it) the resident memory may grow by less
/// than 5 %, and the threads and open files not at all; the game must neither end nor stop answering clicks.
/// </summary>
internal static class WindowSoak
{
    /// <summary>
    /// One deadline for all the taps of a click: a double click has these 10 seconds for both.
    /// </summary>
    private static readonly TimeSpan TapSeenWithin = TimeSpan.FromSeconds(10);
    private const int UnseenTapsForAHang = 3;
    /// <summary>
    /// GameStart writes an empty file under each of these names and puts their folder on the game's
    /// library path.
    /// </summary>
    private static readonly string[] SoundLibraries = ["libasound.so.2", "libasound.so", "libpulse.so.0", "libpulse.so", "libjack.so.0", "libjack.so"];

    /// <param name="pictures">a folder to keep the screen's picture (XWD) in once a minute, or null</param>
    public static int Run(double minutes, int seed, string? pictures)
    {
        // Exit codes: 0 the soak holds, 1 it does not hold or the game failed, 2 it could not be
        // run.
        if (minutes < 2)
        {
            // Figures are read once a minute: one to warm up, at least one more to compare.
            Console.Error.WriteLine("the window soak runs for at least 2 minutes");
            return 2;
        }
        if (!File.Exists("/usr/bin/xdotool"))
        {
            Console.Error.WriteLine("the window soak needs xdotool");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("parkside-window-soak-").FullName;
        var frameBuffer = Directory.CreateDirectory(Path.Combine(work, "fb")).FullName;
        if (pictures is not null)
        {
            Directory.CreateDirectory(pictures);
        }
        // Declared outside the try so that the finally can end whichever of the two was started
        // when something throws.
        Process? xvfb = null;
        Process? game = null;
        try
        {
            (xvfb, var display) = StartXvfb(frameBuffer);
            // Places come from a headless host with its own "layout" data folder, so working them
            // out does not touch the data the windowed game starts with.
            var targets = new Dictionary<string, List<(string Name, RectF Rect)>>
            {
                [GameSetup.TitleScreen] = TapTargets(GameSetup.TitleScreen, Path.Combine(work, "layout")),
                [GameSetup.GameScreen] = TapTargets(GameSetup.GameScreen, Path.Combine(work, "layout")),
            };
            // Names found on just one of the two screens show where the game is once such an
            // element is tapped; a name on both says nothing and is left out of both sets.
            var titleOnly = Names(targets[GameSetup.TitleScreen]).Except(Names(targets[GameSetup.GameScreen])).ToHashSet(StringComparer.Ordinal);
            var gameOnly = Names(targets[GameSetup.GameScreen]).Except(Names(targets[GameSetup.TitleScreen])).ToHashSet(StringComparer.Ordinal);

            var dataDir = Path.Combine(work, "data");
            game = Process.Start(GameStart(display, work, dataDir))!;
            // ReadLine has no time limit, so a task does the blocking reads and the soak takes
            // lines from this queue with a timeout.
            var lines = new BlockingCollection<string>();
            // Read from the start, not at the end: a full error pipe would block the game and look
            // like a hang.
            var errors = game.StandardError.ReadToEndAsync();
            var reader = Task.Run(() =>
            {
                while (game.StandardOutput.ReadLine() is { } line)
                {
                    lines.Add(line);
                }
                // Once the game's output ends, a waiting TryTake returns false at once instead of
                // sitting out its timeout.
                lines.CompleteAdding();
            });
            if (!WaitForLine(lines, "ready", TimeSpan.FromSeconds(60)))
            {
                Console.WriteLine($"the game did not start:\n{Finish(game, errors)}");
                return 1;
            }
            // --sync makes xdotool wait for the window to appear; if several match, the first id
            // is taken.
            var window = Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Parkside$").Split('\n')[0];
            // --shell prints lines such as WIDTH=800, which become dictionary entries; a line
            // without exactly one "=" is dropped.
            var shell = Xdotool(display, "getwindowgeometry", "--shell", window).Split('\n')
                .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
            // Worked out once from the window's starting size and used by Send for the whole run,
            // so the clicks rely on the window keeping that size.
            var box = Letterbox.Fit(shell["WIDTH"], shell["HEIGHT"]);
            Console.WriteLine($"game pid {game.Id} on display {display}, window {shell["WIDTH"]}x{shell["HEIGHT"]} at {shell["X"]},{shell["Y"]}; "
                + $"the screen: {Path.Combine(frameBuffer, "Xvfb_screen0")} (XWD)");

            // The seed fixes the sequence of random numbers, not the whole run: how many are drawn
            // depends on wall time, and the targets they pick depend on the screen.
            var random = new Random(seed);
            // The soak's belief about where the game is, corrected in Click from the names of
            // tapped elements.
            var screen = GameSetup.TitleScreen;
            long clicks = 0, doubles = 0, rights = 0, waits = 0, taps = 0, unseen = 0, byName = 0;
            var unseenInARow = 0;
            string? fault = null;
            var samples = new List<Sample>();
            var wall = Stopwatch.StartNew();
            var nextSample = TimeSpan.FromMinutes(1);
            var end = TimeSpan.FromMinutes(minutes);
            // A quarter of the run in whole minutes, rounded up: 2 minutes give 1, 10 give 3, 60
            // give 15.
            var warmUp = Math.Max(1, Math.Ceiling(minutes / 4));
            // Interrupted, the soak still ends the game and its display.
            var stop = false;
            // Cancel holds back the signal's default ending of the process; the loop then sees
            // stop, and the usual summary and clean-up follow.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => (c.Cancel, stop) = (true, true));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => (c.Cancel, stop) = (true, true));
            Sample? baseline = null;
            double baselineMinute = 0;
            // The runtime's pool adds and retires workers as it sees fit: a leak keeps them above their warm-up high.
            var poolHigh = 0;
            // Read before the first click; it stands in as the baseline if the run is interrupted
            // before the warm-up ends.
            var started = Sample.Of(game.Id);
            poolHigh = started.PoolThreads;
            Console.WriteLine($"0 min: {started}");

            while (wall.Elapsed < end && fault is null && !stop)
            {
                if (game.HasExited)
                {
                    fault = $"the game ended by itself (exit code {game.ExitCode})";
                    break;
                }
                // Of 100 rolls, 55 are plain clicks on a target, 7 double clicks, 10 clicks
                // anywhere, 3 on the card's close button, 4 right clicks and 21 waits of up to 5
                // seconds. The cases are tried in order, so each bound begins where the one before
                // ends.
                var roll = random.Next(100);
                switch (roll)
                {
                    case < 55:
                        Click(PointIn(Pick(targets[screen]).Rect), 1);
                        break;
                    case < 62:
                        Click(PointIn(Pick(targets[screen]).Rect), 2);
                        doubles++;
                        break;
                    case < 72:
                        Click(((float)(random.NextDouble() * Screen.CanvasWidth), (float)(random.NextDouble() * Screen.CanvasHeight)), 1);
                        break;
                    case < 75:
                        // Where the advertisement card has its close button; without a card, whatever the game has there.
                        Click(PointIn(AdCards.CloseButton), 1);
                        break;
                    case < 79:
                        // Sent without Click, as no trace line is awaited for a right click; "3"
                        // is the right button in X.
                        Send(PointIn(Pick(targets[screen]).Rect), "3");
                        rights++;
                        break;
                    default:
                        Thread.Sleep(TimeSpan.FromSeconds(random.NextDouble() * 5));
                        waits++;
                        break;
                }
                // The monkey's few frames between one thing and the next.
                Thread.Sleep(random.Next(0, 4) * 33);

                // The due time moves on by exactly a minute, however late the sample is, so labels
                // stay whole minutes; after a long pass the missed samples follow one per pass.
                if (wall.Elapsed >= nextSample)
                {
                    var at = nextSample.TotalMinutes;
                    nextSample += TimeSpan.FromMinutes(1);
                    if (game.HasExited)
                    {
                        // The top of the loop turns the exit into a fault, or the check after the
                        // loop does if time is up.
                        continue;
                    }
                    var sample = Sample.Of(game.Id);
                    samples.Add(sample);
                    // The pool's high is raised up to and including the baseline sample, then
                    // stays fixed as the limit for the end.
                    if (baseline is null)
                    {
                        poolHigh = Math.Max(poolHigh, sample.PoolThreads);
                        if (at >= Math.Min(warmUp, minutes))
                        {
                            baseline = sample;
                            baselineMinute = at;
                        }
                    }
                    if (pictures is not null)
                    {
                        // Xvfb keeps its screen in this file because of -fbdir, so a plain copy is
                        // a screenshot.
                        File.Copy(Path.Combine(frameBuffer, "Xvfb_screen0"), Path.Combine(pictures, $"minute-{at:00}.xwd"), overwrite: true);
                    }
                    Console.WriteLine($"{at:0} min: {sample}; {clicks} clicks, {taps} taps seen, on {screen}");
                }
            }
            // Read before Finish kills the game, since /proc has nothing to show of it afterwards.
            var last = game.HasExited ? null : Sample.Of(game.Id);
            // Catches a game that ended during the last pass, after the loop's own check.
            if (fault is null && last is null)
            {
                fault = $"the game ended by itself (exit code {game.ExitCode})";
            }
            var log = Path.Combine(dataDir, FileLog.FileName);
            var logLines = File.Exists(log) ? File.ReadAllLines(log) : [];
            if (pictures is not null && File.Exists(log))
            {
                File.Copy(log, Path.Combine(pictures, FileLog.FileName), overwrite: true);
            }
            // Ending the game closes its output streams, which lets the reader task run to its
            // end.
            var stderr = Finish(game, errors);
            reader.Wait(TimeSpan.FromSeconds(5));

            Console.WriteLine($"{wall.Elapsed.TotalMinutes:0.0} min wall: {clicks} left clicks ({doubles} of them double), {rights} right clicks, {waits} waits; "
                + $"{taps} taps seen by the game ({byName} on an element), {unseen} clicks unseen; the game's log has {logLines.Length} lines");
            foreach (var l in logLines.TakeLast(fault is null ? 5 : 20))
            {
                Console.WriteLine("log: " + l);
            }
            if (fault is not null)
            {
                Console.WriteLine($"fault: {fault}");
                Console.WriteLine(stderr.Length > 4000 ? stderr[^4000..] : stderr);
                return 1;
            }
            // Without a warm-up sample the comparison is with minute 0, the value baselineMinute
            // still has.
            baseline ??= started;
            samples.Add(last!);
            Console.WriteLine($"after {baselineMinute:0} min of warm-up → at the end: resident {baseline.Rss / 1024.0:0.0} → {last!.Rss / 1024.0:0.0} MiB ({Figures.Percent(baseline.Rss, last.Rss)}), "
                + $"open files {baseline.Fds} → {last.Fds}, threads besides the pool's {baseline.OwnThreads} → {last.OwnThreads}, "
                + $"pool workers {baseline.PoolThreads} → {last.PoolThreads} (warm-up high {poolHigh}); "
                + $"over the run resident {samples.Min(s => s.Rss) / 1024.0:0.0}–{samples.Max(s => s.Rss) / 1024.0:0.0} MiB, "
                + $"open files {samples.Min(s => s.Fds)}–{samples.Max(s => s.Fds)}, threads {samples.Min(s => s.Threads)}–{samples.Max(s => s.Threads)}");
            // Memory must stay strictly below 105 %: from 200 MiB, 209 holds and 210 does not.
            // Pool workers are held to their warm-up high, not to the baseline sample, because
            // their number swings by itself.
            var holds = last.Rss < baseline.Rss * 1.05 && last.Fds <= baseline.Fds && last.OwnThreads <= baseline.OwnThreads && last.PoolThreads <= poolHigh;
            Console.WriteLine(holds ? "soak holds" : "soak does not hold");
            return holds ? 0 : 1;

            // A plain click, or two, at a canvas point; the game's trace says what each reached.
            void Click((float X, float Y) at, int times)
            {
                // A click is answered when taps has risen by times, so a double click needs two
                // trace lines.
                var before = taps;
                Send(at, "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", "60", "1");
                clicks++;
                var until = DateTime.UtcNow + TapSeenWithin;
                while (taps < before + times && DateTime.UtcNow < until)
                {
                    // False when the deadline passes or the game's output has ended; either way no
                    // more taps can be counted for this click.
                    if (!lines.TryTake(out var line, until - DateTime.UtcNow))
                    {
                        break;
                    }
                    if (!line.StartsWith("tap ", StringComparison.Ordinal))
                    {
                        continue;
                    }
                    taps++;
                    // What follows "tap " is the element's name, or "-" for a tap that reached
                    // none.
                    var name = line[4..];
                    if (name != "-")
                    {
                        byName++;
                    }
                    // Order matters: the four named buttons are taken to lead to another screen,
                    // so they must be matched before the sets, which would give the screen the
                    // button stands on. Any other name found on just one screen corrects a wrong
                    // belief, and the rest leave it as it is.
                    screen = name switch
                    {
                        "newgamebotan" or "loadbotan" => GameSetup.GameScreen,
                        "kuriakaratitlehebotan" or "taitlehekakuninyes" => GameSetup.TitleScreen,
                        _ when titleOnly.Contains(name) => GameSetup.TitleScreen,
                        _ when gameOnly.Contains(name) => GameSetup.GameScreen,
                        _ => screen,
                    };
                }
                if (taps < before + times)
                {
                    // Missing taps are counted singly: a double click with one tap seen adds 1.
                    unseen += before + times - taps;
                    if (++unseenInARow >= UnseenTapsForAHang)
                    {
                        fault = $"the game answered none of the last {UnseenTapsForAHang} clicks within {TapSeenWithin.TotalSeconds:0} s";
                    }
                }
                else
                {
                    unseenInARow = 0;
                }
            }

            void Send((float X, float Y) at, params string[] click)
            {
                // From canvas to window pixels: with a scale of 2 and a left margin of 10, canvas
                // x 100 becomes 210.
                var x = (int)(box.X + (at.X * box.Scale));
                var y = (int)(box.Y + (at.Y * box.Scale));
                // Move and click go in one xdotool call, with coordinates relative to the game's
                // window.
                Xdotool(display, ["mousemove", "--window", window, I(x), I(y), "click", .. click]);
            }

            (string Name, RectF Rect) Pick(List<(string Name, RectF Rect)> list) => list[random.Next(list.Count)];

            (float X, float Y) PointIn(RectF r) => (
                Math.Clamp(r.X + ((float)random.NextDouble() * r.W), 0, Screen.CanvasWidth - 1),
                Math.Clamp(r.Y + ((float)random.NextDouble() * r.H), 0, Screen.CanvasHeight - 1));
        }
        finally
        {
            // On the normal path Finish has already ended the game; this is for exceptions and
            // early ends. The whole tree is killed because the game is started through the dotnet
            // command.
            if (game is { HasExited: false })
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            game?.Dispose();
            if (xvfb is not null)
            {
                xvfb.Kill();
                xvfb.WaitForExit();
                xvfb.Dispose();
            }
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Every element with something to do when tapped, where it is when the screen starts.</summary>
    private static List<(string, RectF)> TapTargets(string screen, string dataDir)
    {
        var content = ContentFolder.Default();
        var host = new GameHost(HeadlessServices.Create(content, SoundBank.Load(content), dataDir, new RecordingLog()), GameSetup.Game);
        host.LoadScreen(screen);
        // The class is named in full because plain TapTargets would mean this method here.
        return [.. host.Screen!.DrawOrder.Where(Parkside.Scene.TapTargets.IsTarget).Select(e => (e.Name, e.DrawRect))];
    }

    private static IEnumerable<string> Names(List<(string Name, RectF Rect)> targets) => targets.Select(t => t.Name);

    /// <summary>
    /// Gives the running server, which the caller must end, and its display as ":N"; throws if no
    /// number arrives within 15 seconds.
    /// </summary>
    private static (Process, string) StartXvfb(string frameBuffer)
    {
        // -displayfd: the server takes the first free display number and writes it to its standard output.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-fbdir", frameBuffer })
        {
            start.ArgumentList.Add(a);
        }
        var server = Process.Start(start)!;
        // Drained and dropped, so that a full pipe cannot stall the server.
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            // The caller has no hold on the server yet, so its finally could not end it.
            server.Kill();
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        return (server, $":{number}");
    }

    /// <summary>
    /// Only describes the start. Both output streams are redirected, so whoever starts the game
    /// must keep reading them.
    /// </summary>
    private static ProcessStartInfo GameStart(string display, string work, string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Parkside.dll"), "--trace-taps", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        // Leaves the game no way to a Wayland desktop, so its window opens on the soak's own X
        // display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Caches kept in the work folder start empty and vanish with it, so one run does not warm
        // up the next.
        start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(work, "mesa");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(work, "cache");
        // There is no sound server here: empty stand-ins for the sound libraries give the game its silent device.
        var silent = Directory.CreateDirectory(Path.Combine(work, "no-sound-libs")).FullName;
        foreach (var lib in SoundLibraries)
        {
            File.WriteAllBytes(Path.Combine(silent, lib), []);
        }
        // The loader searches this folder before the system's, so it meets the empty files first.
        // The setting replaces an inherited one, for the game alone.
        start.Environment["LD_LIBRARY_PATH"] = silent;
        return start;
    }

    /// <summary>
    /// Takes and drops lines until the wanted one; false when time runs out or the output ends
    /// first.
    /// </summary>
    private static bool WaitForLine(BlockingCollection<string> lines, string wanted, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until && lines.TryTake(out var line, until - DateTime.UtcNow))
        {
            if (line == wanted)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Ends the game if it still runs and gives its error output, or an empty string if that stream
    /// is not closed within 5 seconds.
    /// </summary>
    private static string Finish(Process game, Task<string> errors)
    {
        if (!game.HasExited)
        {
            game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();
        return errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : "";
    }

    /// <summary>
    /// Runs one command to its end and gives its trimmed output. A failing exit code throws, which
    /// ends the whole soak through Run's finally.
    /// </summary>
    private static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        // Read before waiting for the exit: a process blocked on a full pipe would not end.
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {errors}");
        }
        return output.Trim();
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// What /proc says of the process now: resident memory in KiB, open files, threads, and of those the
    /// runtime's pool workers and its background compiler, which come and go by themselves.
    /// </summary>
    private sealed record Sample(long Rss, long Anon, int Fds, int Threads, int PoolThreads)
    {
        /// <summary>
        /// Linux cuts thread names to 15 characters, so the second is written as cut; the
        /// comparison is exact.
        /// </summary>
        private static readonly string[] PoolNames = [".NET TP Worker", ".NET Tiered Com"];

        /// <summary>
        /// The threads that may not grow at all; pool workers are judged apart.
        /// </summary>
        public int OwnThreads => Threads - PoolThreads;

        /// <summary>
        /// Throws when the process is gone, so callers look at HasExited first.
        /// </summary>
        public static Sample Of(int pid)
        {
            var status = File.ReadAllLines($"/proc/{pid}/status");
            // Takes the number from a line such as "VmRSS:   204800 kB", here 204800.
            long Field(string name) => long.Parse(status.First(l => l.StartsWith(name + ":", StringComparison.Ordinal))[(name.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            // The task folder has one entry per thread. Threads that ended meanwhile give null and
            // are dropped here, so the total and the pool count come from the same list.
            var names = Directory.GetDirectories($"/proc/{pid}/task").Select(Name).OfType<string>().ToList();
            return new Sample(Field("VmRSS"), Field("RssAnon"), Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length, names.Count, names.Count(n => PoolNames.Contains(n)));
        }

        // A thread may end between the listing and the reading.
        private static string? Name(string task)
        {
            try
            {
                return File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
            }
            catch (IOException)
            {
                return null;
            }
        }

        /// <summary>
        /// The memory not backed by files is printed to help read a growth; the verdict does not
        /// use it.
        /// </summary>
        public override string ToString() => $"resident {Rss / 1024.0:0.0} MiB ({Anon / 1024.0:0.0} MiB not of files), open files {Fds}, threads {Threads} ({PoolThreads} of the pool)";
    }
}
