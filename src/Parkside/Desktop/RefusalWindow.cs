using Parkside.Content;
using Parkside.Desktop.Input;
using Parkside.Desktop.Pacing;
using Parkside.Host;
using Parkside.Scene;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// A small window in the game's look that says why the game did not start, for a player who started it from a
/// menu and sees no terminal. A click, Enter, Escape or its close button closes it.
/// </summary>
internal static class RefusalWindow
{
    private const int Width = 600;
    private const int Height = 250;

    private static readonly Rgba Panel = new(1f, 0.973f, 0.925f, 1f);
    private static readonly Rgba Ink = new(0x3B / 255f, 0x3A / 255f, 0x36 / 255f, 1f);
    private static readonly Rgba Soft = new(0x5A / 255f, 0x52 / 255f, 0x49 / 255f, 1f);
    private static readonly Rgba Button = new(0xF4 / 255f, 0xB8 / 255f, 0x60 / 255f, 1f);

    /// <summary>Shows the two lines until the player closes it; none for a hidden run, or where no window can open.</summary>
    /// <param name="frames">close by itself after this many frames, as the game's own window does</param>
    /// <param name="trace">told "ready" once the window takes clicks</param>
    public static void Show(string japanese, string english, bool hidden, int? frames, TextWriter? trace = null)
    {
        if (hidden || GameWindow.NoDisplayReason() is not null)
        {
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        using (ComposeTable.LeftUnreadWhileOpening())
        {
            Raylib.InitWindow(Width, Height, "Parkside");
        }
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            // Taken from the moment the window shows, before the slower glyphs are made.
            using var presses = PressSource.Open();
            using var log = FileLog.ToConsole(TextWriter.Null);
            using var font = FontAtlas.Load(ContentFolder.Default(), [japanese, english], log, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
            trace?.WriteLine("ready");
            Loop(new ShapePainter(font), Shapes(japanese, english), presses, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Loop(ShapePainter painter, Shape[] shapes, IPressSource presses, int? frames)
    {
        var pacer = new FramePacer();
        var seen = new List<Press>();
        for (var frame = 0; !Raylib.WindowShouldClose() && (frames is not { } limit || frame < limit); frame++)
        {
            seen.Clear();
            presses.Drain(seen);
            if (seen.Exists(p => p.Kind is PressKind.Left or PressKind.Enter or PressKind.Escape))
            {
                return;
            }
            Raylib.BeginDrawing();
            Rlgl.LoadIdentity();
            Raylib.ClearBackground(ShapePainter.ToColor(Panel));
            var scale = Raylib.GetRenderWidth() / (float)Width;
            foreach (var shape in shapes)
            {
                painter.Draw(shape, new Placement(0, 0, scale, scale), Rgba.White);
            }
            Raylib.EndDrawing();
            pacer.WaitForNextFrame();
        }
    }

    private static Shape[] Shapes(string japanese, string english) =>
    [
        new() { Kind = ShapeKind.RoundRect, Geometry = [8, 8, Width - 16, Height - 16, 14], Stroke = Button, StrokeWidth = 3 },
        new() { Kind = ShapeKind.Text, Geometry = [Width / 2, 34], Text = japanese, TextSize = 30, Fill = Ink, Align = TextAlign.Centre },
        new() { Kind = ShapeKind.Text, Geometry = [Width / 2, 84], Text = english, TextSize = 24, Fill = Soft, Align = TextAlign.Centre },
        new() { Kind = ShapeKind.RoundRect, Geometry = [230, 160, 140, 60, 14], Fill = Button, Stroke = Ink, StrokeWidth = 3 },
        new() { Kind = ShapeKind.Text, Geometry = [Width / 2, 172], Text = "OK", TextSize = 28, Fill = Ink, Align = TextAlign.Centre },
    ];
}
