using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The bare yardstick: Raylib-cs and nothing of the game. `draw FILE FRAMES` replays the calls the render
// benchmark recorded for a screen (its `record` mode) at 30 frames a second with Raylib's own cap; `swap FRAMES`
// only swaps. bench/README.md has the commands and the figures.
var mode = args.Length > 0 ? args[0] : "";
var file = mode == "draw" && args.Length == 3 ? args[1] : null;
var frames = args.Length > 1 && int.TryParse(args[^1], out var n) && n >= 0 ? n : -1;
if (frames < 0 || (mode != "swap" || args.Length != 2) && file is null)
{
    Console.Error.WriteLine("usage: Parkside.Bare draw FILE.calls FRAMES | swap FRAMES");
    return 2;
}

var lines = file is null ? [] : File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, file));
var size = file is null ? [540, 960] : Numbers(lines[0]);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow((int)size[0], (int)size[1], "bare");
Raylib.SetTargetFPS(30);
var font = Raylib.GetFontDefault();
var calls = new List<(string Name, float[] Numbers, Color Colour, string? Text)>();
if (file is not null)
{
    var codepoints = Numbers(lines[1]).Select(c => (int)c).ToArray();
    var glyphs = Math.Clamp(64 * Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) / 1080, 64, 128);
    font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "content/fonts/Mplus1-Medium.otf"), glyphs, codepoints, codepoints.Length);
    Raylib.GenTextureMipmaps(ref font.Texture);
    Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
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

for (var i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    if (file is not null)
    {
        Raylib.ClearBackground(Color.White);
        foreach (var (name, v, c, text) in calls)
        {
            Draw(name, v, c, text);
        }
    }
    Raylib.EndDrawing();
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
        case "ellipse": Raylib.DrawEllipse((int)v[0], (int)v[1], v[2], v[3], c); break;
        case "triangle": Raylib.DrawTriangle(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), new Vector2(v[4], v[5]), c); break;
        case "line": Raylib.DrawLineEx(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), v[4], c); break;
        case "text": Raylib.DrawTextEx(font, text, new Vector2(v[0], v[1]), v[2], 0, c); break;
    }
}

static float[] Numbers(string line) => line.Split(' ').Skip(1).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
