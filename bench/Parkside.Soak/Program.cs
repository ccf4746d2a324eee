using System.Diagnostics;
using System.Globalization;
using Parkside;
using Parkside.Ads;
using Parkside.Platform;
using Parkside.Scenario;

// Headless soak over what the park has so far: a seeded monkey that taps whatever is visible on one long-lived
// game, and every five minutes of its game time every scenario file once. Past the first quarter of the run
// (assemblies load as code paths are first reached) the managed heap may grow by less than 5 %, and the
// process's handles and threads not at all.
var minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
const double FrameSeconds = 1.0 / 30;
const double RoundSeconds = 5 * 60;

var content = ContentFolder.Default();
var scenarios = Directory.GetFiles(Path.Combine(RepoRoot(), "tests", "scenarios"), "*.scn").Order(StringComparer.Ordinal).ToList();
var runner = new ScenarioRunner(content);
var dataDir = Directory.CreateTempSubdirectory("parkside-soak-").FullName;
var log = new FileLog(null, TextWriter.Null);
var audio = new RecordingAudio();
var ads = new OfflineAdService(1.0 / 60);
var services = GameSetup.Headless(content, SoundBank.Load(content), dataDir, log, audio);
var host = new GameHost(new GameServices
{
    Content = services.Content, Sounds = services.Sounds, Store = services.Store, Audio = audio, Log = log,
    Ads = ads, Browser = services.Browser, Display = services.Display,
}, GameSetup.Controllers);
host.LoadScreen(GameSetup.TitleScreen);

var random = new Random(seed);
var wall = Stopwatch.StartNew();
double now = 0;
long taps = 0, runs = 0, failed = 0;
Figures? first = null;
// Once before, so that what measuring loads is not counted as growth.
_ = Figures.Now();
for (var round = 1; now < minutes * 60; round++)
{
    for (var end = Math.Min(round * RoundSeconds, minutes * 60); now < end;)
    {
        MonkeyStep();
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
var last = Figures.Now();
Directory.Delete(dataDir, recursive: true);

Console.WriteLine($"{now / 60:0} min of game time in {wall.Elapsed.TotalSeconds:0} s: {taps} monkey taps, {runs} scenario runs ({failed} failed)");
Console.WriteLine($"after the first quarter → at the end: managed heap {first!.Heap / 1024} → {last.Heap / 1024} KiB ({Percent(first.Heap, last.Heap)}), "
    + $"working set {first.WorkingSet / 1024} → {last.WorkingSet / 1024} KiB ({Percent(first.WorkingSet, last.WorkingSet)}), "
    + $"handles {first.Handles} → {last.Handles}, threads {first.Threads} → {last.Threads}");
var holds = failed == 0 && last.Heap < first.Heap * 1.05 && last.Handles <= first.Handles && last.Threads <= first.Threads;
Console.WriteLine(holds ? "soak holds" : "soak does not hold");
return holds ? 0 : 1;

void MonkeyStep()
{
    if (ads.OnScreen is not null && random.Next(4) == 0)
    {
        _ = random.Next(2) == 0 ? ads.GrantReward() : ads.CloseOnScreen();
    }
    else if (random.Next(30) == 0)
    {
        host.Deselect();
    }
    else
    {
        var targets = host.Screen!.DrawOrder.Where(e => e.IsVisible && (e.TapOperation is not null || e.Toggle is not null)).ToList();
        if (targets.Count > 0)
        {
            var r = targets[random.Next(targets.Count)].DrawRect;
            host.Tap(r.CentreX, r.CentreY);
            taps++;
        }
    }
    for (var frames = random.Next(1, 45); frames > 0; frames--)
    {
        now += FrameSeconds;
        host.Frame(now);
    }
    // The recording audio keeps every clip for the scenarios' checks; the monkey checks none.
    audio.Played.Clear();
}

static string Percent(long from, long to) => $"{(to - from) * 100.0 / from:+0.0;-0.0} %";

static string RepoRoot()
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
}
