using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The bare yardstick: Raylib-cs and nothing of the game, in a shown window with vsync off, paced as the game
// is, by sleeping to each frame's due time at 30 frames a second.
//   poll-sleep FRAMES       one cleared frame, then only polls input and sleeps: the floor of an idle window
//   swap-sleep FRAMES       presents a cleared frame every 1/30 s
//   draw FILE.calls FRAMES  replays the Raylib calls the game's painter made for one whole frame (recorded by
//                           Parkside.RenderBench's record mode), all of them every frame
// --frame-times FILE writes one line a frame: its number, then milliseconds of update (none here), of drawing
// and of presenting, as the game's own option does. bench/README.md has the commands and the figures.
var mode = args.Length > 0 ? args[0] : "";
var frameTimes = Option("--frame-times");
var positional = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var file = mode == "draw" && positional.Length == 3 ? positional[1] : null;
var frames = positional.Length > 1 && int.TryParse(positional[^1], out var n) && n >= 0 ? n : -1;
if (frames < 0 || (mode is not ("poll-sleep" or "swap-sleep") || positional.Length != 2) && file is null)
{
    Console.Error.WriteLine("usage: Parkside.Bare poll-sleep FRAMES | swap-sleep FRAMES | draw FILE.calls FRAMES [--frame-times FILE]");
    return 2;
}

var lines = file is null ? [] : File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, file));
var size = file is null ? [540, 960] : Numbers(lines[0]);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow((int)size[0], (int)size[1], "bare");
Raylib.ClearWindowState(ConfigFlags.VSyncHint);
Raylib.SetTargetFPS(0);
var font = Raylib.GetFontDefault();
var calls = new List<(string Name, float[] Numbers, Color Colour, string? Text)>();
if (file is not null)
{
    // Only the glyphs the frame shows, at the size the game bakes them for this monitor; no mipmaps.
    var codepoints = Numbers(lines[1]).Select(c => (int)c).ToArray();
    var glyphs = Math.Clamp(64 * Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) / 1080, 64, 128);
    font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "content/fonts/Mplus1-Medium.otf"), glyphs, codepoints, codepoints.Length);
    foreach (var line in lines.Skip(2))
    {
        var parts = line.Split(' ');
        // A text call's numbers are its position and size; the rest of the line is the text.
        var count = parts[0] == "text" ? 3 : parts.Length - 5;
        var numbers = parts.Skip(1).Take(count).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var rgba = parts.Skip(1 + count).Take(4).Select(byte.Parse).ToArray();
        calls.Add((parts[0], numbers, new Color(rgba[0], rgba[1], rgba[2], rgba[3]), parts[0] == "text" ? string.Join(' ', parts.Skip(5 + count)) : null));
    }
}

using var times = frameTimes is null ? null : new StreamWriter(frameTimes);
var clock = Stopwatch.StartNew();
var due = 0.0;
for (var i = 0; i < frames; i++)
{
    var began = clock.Elapsed.TotalMilliseconds;
    var drawn = began;
    if (mode != "poll-sleep" || i == 0)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        foreach (var (name, v, c, text) in calls)
        {
            Draw(name, v, c, text);
        }
        drawn = clock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
    }
    else
    {
        Raylib.PollInputEvents();
    }
    var presented = clock.Elapsed.TotalMilliseconds;
    times?.WriteLine(FormattableString.Invariant($"{i + 1} 0.000 {drawn - began:0.000} {presented - drawn:0.000}"));
    if (i == frames - 1)
    {
        // As the game's own count of frames ends: at once, with no wait for a frame that will not come.
        break;
    }
    // The game's pacing: sleep to the next frame's due time, starting afresh after a stall.
    const double step = 1.0 / 30;
    due += step;
    var now = clock.Elapsed.TotalSeconds;
    if (due < now - step)
    {
        due = now;
    }
    else if (due > now)
    {
        Thread.Sleep(TimeSpan.FromSeconds(due - now));
    }
}
if (file is not null)
{
    Raylib.UnloadFont(font);
}
Raylib.CloseWindow();
return 0;

void Draw(string name, float[] v, Color c, string? text)
{
    switch (name)
    {
        case "rect": Raylib.DrawRectangleRec(new Rectangle(v[0], v[1], v[2], v[3]), c); break;
        case "rounded": Raylib.DrawRectangleRounded(new Rectangle(v[0], v[1], v[2], v[3]), v[4], 0, c); break;
        case "roundedlines": Raylib.DrawRectangleRoundedLinesEx(new Rectangle(v[0], v[1], v[2], v[3]), v[4], 0, v[5], c); break;
        case "rectlines": Raylib.DrawRectangleLinesEx(new Rectangle(v[0], v[1], v[2], v[3]), v[4], c); break;
        case "circle": Raylib.DrawCircleV(new Vector2(v[0], v[1]), v[2], c); break;
        case "ring": Raylib.DrawRing(new Vector2(v[0], v[1]), v[2], v[3], 0, 360, (int)v[4], c); break;
        case "triangle": Raylib.DrawTriangle(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), new Vector2(v[4], v[5]), c); break;
        case "line": Raylib.DrawLineEx(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), v[4], c); break;
        case "text": Raylib.DrawTextEx(font, text, new Vector2(v[0], v[1]), v[2], 0, c); break;
    }
}

string? Option(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

static float[] Numbers(string line) => line.Split(' ').Skip(1).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
