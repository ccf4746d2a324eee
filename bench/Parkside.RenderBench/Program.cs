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
if (mode is not ("bare-shapes" or "game-changed" or "game-idle" or "game-moving" or "bare-window" or "change" or "record"))
{
    Console.Error.WriteLine("usage: Parkside.RenderBench bare-shapes|game-changed|game-idle|game-moving FRAMES [--side OPERATION] [--settle FRAMES] [--picture PNG] | bare-window | change | record SCREEN FILE");
    return 2;
}
if (GameWindow.NoDisplayReason() is { } reason)
{
    Console.Error.WriteLine(reason);
    return 1;
}

if (mode == "bare-window")
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
    Raylib.InitWindow(Width, Height, "bare");
    Raylib.SetTargetFPS(0);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(SceneRenderer.Bars);
    Raylib.EndDrawing();
    Raylib.CloseWindow();
    return 0;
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
    // Past the opening fade, so the picture is the settled one.
    for (var i = 1; i <= 90; i++)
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
    var screen = host.Screen!;
    return mode switch
    {
        "bare-shapes" => Bare(screen, frames),
        "record" => Record(screen, args[2]),
        _ => Game(host, frames, changing: mode == "game-changed", moving: mode == "game-moving"),
    };
}
finally
{
    Directory.Delete(dataDir, recursive: true);
}

int Bare(Screen screen, int count)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
    Raylib.InitWindow(Width, Height, "bare");
    Raylib.SetTargetFPS(0);
    var font = BareShapes.LoadFont(content, screen, out _);
    var bare = new BareShapes(font);
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < count; i++)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        // The canvas's white ground: a clear where it fills the window, the cheapest way there is.
        if (box.X <= 0 && box.Y <= 0)
        {
            Raylib.ClearBackground(Color.White);
        }
        else
        {
            Raylib.ClearBackground(SceneRenderer.Bars);
            Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), Color.White);
        }
        bare.Draw(screen, box.X, box.Y, box.Scale);
        SaveLast(i, count);
        Raylib.EndDrawing();
    }
    Report(clock, count);
    Raylib.UnloadFont(font);
    Raylib.CloseWindow();
    return 0;
}

// The bare program's calls: the screen's shapes as the baseline draws them, written down once with the font's characters.
int Record(Screen screen, string path)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
    Raylib.InitWindow(Width, Height, "record");
    var font = BareShapes.LoadFont(content, screen, out var codepoints);
    using (var file = new StreamWriter(path))
    {
        file.WriteLine($"window {Width} {Height}");
        file.WriteLine($"codepoints {string.Join(' ', codepoints)}");
        var calls = new Primitives.Recorded(file);
        var box = Letterbox.Fit(Width, Height);
        new BareShapes(font, calls).Draw(screen, box.X, box.Y, box.Scale);
        Console.Error.WriteLine($"{calls.Count} calls");
    }
    Raylib.UnloadFont(font);
    Raylib.CloseWindow();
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

// The real window loop, title to game and back: the longest frame of each change, beside the frames before it.
static int Change()
{
    const int ToGame = 60, ToTitle = 180, Settle = 60;
    var dataDir = Directory.CreateTempSubdirectory("parkside-renderbench-").FullName;
    var work = new List<double>();
    double? pending = null;
    try
    {
        var options = new PlayOptions(Width, Height, false, dataDir, true, Frames: ToTitle + Settle, Hidden: true);
        var status = DesktopGame.Run(options, afterFrame: (host, took) =>
        {
            // A change made between frames counts in the frame that shows it.
            work.Add(took.TotalMilliseconds + (pending ?? 0));
            pending = null;
            if (work.Count == ToGame)
            {
                host.RunOperation("newgametap");
            }
            else if (work.Count == ToTitle)
            {
                var clock = Stopwatch.StartNew();
                host.LoadScreen(GameSetup.TitleScreen);
                pending = clock.Elapsed.TotalMilliseconds;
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
    static string Longest(IEnumerable<double> frames) => $"{frames.Max(),7:0.0} ms";
    Console.WriteLine($"longest frame, title settled before the change: {Longest(work.Skip(ToGame - 20).Take(20))}");
    Console.WriteLine($"longest frame, title -> game:                  {Longest(work.Skip(ToGame).Take(Settle))}");
    Console.WriteLine($"longest frame, game settled before the change:  {Longest(work.Skip(ToTitle - 20).Take(20))}");
    Console.WriteLine($"longest frame, game -> title:                  {Longest(work.Skip(ToTitle).Take(Settle))}");
    return 0;
}
