using System.Diagnostics;
using Parkside;
using Parkside.Ads;
using Parkside.Content;
using Parkside.Desktop;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.RenderBench;
using Parkside.Scene;
using Parkside.Sound;
using Raylib_cs;

// Whole-process drawing benchmarks, meant to be timed from outside side by side; README.md here has the commands.
const int Width = 540;
const int Height = 960;

var mode = args.Length > 0 ? args[0] : "";
var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n >= 0 ? n : 0;
// To check by eye that both loops draw the same picture.
var picture = Option("--picture");
// A tap operation run after the opening fade, to bench another side of the park.
var side = Option("--side");
// Game frames run before the timed ones, for example until a one-way motion is over.
var settle = int.TryParse(Option("--settle"), out var s) && s >= 0 ? s : 0;
if (mode is not ("game-changed" or "game-idle" or "game-moving" or "change" or "record"))
{
    Console.Error.WriteLine("usage: Parkside.RenderBench game-changed|game-idle|game-moving FRAMES [--side OPERATION] [--settle FRAMES] [--picture PNG] | change [--frame-times FILE] | record SCREEN FILE [--side OPERATION] [--settle FRAMES]");
    return 2;
}
if (GameWindow.NoDisplayReason() is { } reason)
{
    Console.Error.WriteLine(reason);
    return 1;
}

if (mode == "change")
{
    return Change();
}

var content = ContentFolder.Default();
var dataDir = Directory.CreateTempSubdirectory("parkside-renderbench-").FullName;
try
{
    var host = new GameHost(HeadlessServices.Create(content, SoundBank.Load(content), dataDir, new RecordingLog()), GameSetup.Game);
    host.LoadScreen(mode == "record" ? args[1] : GameSetup.GameScreen);
    // Past the opening fade, so the picture is the settled one; the title as its first frame shows it.
    for (var i = 1; i <= (host.Screen?.Name == GameSetup.TitleScreen ? 1 : 90); i++)
    {
        host.Frame(i / 30.0);
    }
    if (side is not null && !host.RunOperation(side))
    {
        Console.Error.WriteLine($"no operation {side}");
        return 2;
    }
    for (var i = 1; i <= settle; i++)
    {
        host.Frame(3 + (i / 30.0));
    }
    return mode == "record" ? Record(host, args[2]) : Game(host, frames, changing: mode == "game-changed", moving: mode == "game-moving");
}
finally
{
    Directory.Delete(dataDir, recursive: true);
}

// The bare program's calls: what the game's painter draws for the whole frame, the advertising banner included.
int Record(GameHost host, string path)
{
    using var window = GameWindow.Open(new PlayOptions(Width, Height, false, dataDir, true, Hidden: true));
    if (window is null)
    {
        return 1;
    }
    using var font = FontAtlas.Load(content, AdCards.Texts, new RecordingLog(), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
    var calls = new RecordedCalls();
    using var renderer = new SceneRenderer(new ShapePainter(font, calls));
    var ads = new AdCards((OfflineAdService)host.Services.Ads);
    ads.Update(host.Now);
    renderer.Prepare(host.Screen, ads, GameWindow.Box);
    // The first pictures are drawn whole straight into the window as they are presented.
    Raylib.BeginDrawing();
    renderer.Present(GameWindow.Box);
    Raylib.EndDrawing();
    calls.Save(path, Width, Height);
    Console.Error.WriteLine($"{calls.Count} calls");
    return 0;
}

int Game(GameHost host, int count, bool changing, bool moving)
{
    var screen = host.Screen!;
    using var window = GameWindow.Open(new PlayOptions(Width, Height, false, dataDir, true, Hidden: true));
    if (window is null)
    {
        return 1;
    }
    Raylib.SetTargetFPS(0);
    using var font = FontAtlas.Load(content, AdCards.Texts, new RecordingLog(), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
    using var renderer = new SceneRenderer(new ShapePainter(font));
    var ads = new AdCards(new OfflineAdService(0.5));
    // A change nobody can see still moves the revision, so every frame is drawn anew.
    var marker = screen.DrawOrder.Last(e => e.IsVisible && e.Shapes.Count > 0);
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < count; i++)
    {
        if (changing)
        {
            marker.Tint = i % 2 == 0 ? new Rgba(1f, 1f, 1f, 0.999f) : Rgba.White;
        }
        if (moving)
        {
            host.Frame(host.Now + (1.0 / 30));
        }
        var box = GameWindow.Box;
        renderer.Prepare(screen, ads, box);
        Raylib.BeginDrawing();
        renderer.Present(box);
        SaveLast(i, count);
        Raylib.EndDrawing();
    }
    Report(clock, count);
    Console.Error.WriteLine($"redraws {renderer.Redraws}");
    return 0;
}

string? Option(string name)
{
    var at = args.Length > 2 ? Array.IndexOf(args, name, 2) : -1;
    return at > 0 && at + 1 < args.Length ? args[at + 1] : null;
}

void SaveLast(int i, int count)
{
    if (picture is not null && i == count - 1)
    {
        GameWindow.SavePicture(picture);
    }
}

static void Report(Stopwatch clock, int count)
{
    if (count > 0)
    {
        Console.Error.WriteLine($"{count} frames, {clock.Elapsed.TotalMilliseconds / count:0.000} ms a frame inside the loop");
    }
}

// The real window loop in a shown window, from the start: a second of the title, the new-game tap, five seconds
// of play. Each frame's work is timed up to its present, the wait for the next frame left out; --frame-times
// also has the game write its own lines.
int Change()
{
    const int ToGame = 30, Frames = ToGame + 150;
    var dataDir = Directory.CreateTempSubdirectory("parkside-renderbench-").FullName;
    var work = new List<double>();
    try
    {
        var options = new PlayOptions(Width, Height, false, dataDir, true, Frames: Frames, FrameTimes: Option("--frame-times") ?? FirstOption("--frame-times"));
        var status = DesktopGame.Run(options, afterFrame: (host, took) =>
        {
            work.Add(took.TotalMilliseconds);
            if (work.Count == ToGame)
            {
                host.RunOperation("newgametap");
            }
        });
        if (status != 0)
        {
            return status;
        }
    }
    finally
    {
        Directory.Delete(dataDir, recursive: true);
    }
    var longest = work.IndexOf(work.Max());
    Console.WriteLine(FormattableString.Invariant($"longest frame {work[longest]:0.0} ms at frame {longest + 1}; title before the tap {work.Take(ToGame).Skip(5).Max():0.0} ms, the game after it {work.Skip(ToGame).Max():0.0} ms"));
    return 0;
}

string? FirstOption(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
