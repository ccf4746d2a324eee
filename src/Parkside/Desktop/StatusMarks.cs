using Parkside.Scene;

namespace Parkside.Desktop;

/// <summary>
/// The window's own marks over the game: a small crossed-out speaker while the mute key holds, and the notice
/// line. Equal marks draw the same picture, so the renderer's cache key can hold them.
/// </summary>
public readonly record struct StatusMarks(bool Muted, string? Notice)
{
    private static readonly Rgba Panel = new(1f, 0.973f, 0.925f, 0.94f);
    private static readonly Rgba Ink = new(0x3B / 255f, 0x3A / 255f, 0x36 / 255f, 1f);
    private static readonly Rgba Cross = new(0xE0 / 255f, 0x52 / 255f, 0x4A / 255f, 1f);

    // Beside the top bar's save button, where neither screen puts anything a player needs; small and without a
    // button's frame, so that it reads as a sign rather than something to press.
    private static readonly Shape[] MuteMark =
    [
        new() { Kind = ShapeKind.Circle, Geometry = [214, 40, 20], Fill = Panel },
        new() { Kind = ShapeKind.Polygon, Geometry = [200, 34, 206, 34, 214, 27, 214, 53, 206, 46, 200, 46], Fill = Ink },
        new() { Kind = ShapeKind.Polyline, Geometry = [218, 34, 228, 46], Stroke = Cross, StrokeWidth = 3 },
        new() { Kind = ShapeKind.Polyline, Geometry = [228, 34, 218, 46], Stroke = Cross, StrokeWidth = 3 },
    ];

    private static readonly Shape NoticeStrip = new()
    {
        Kind = ShapeKind.RoundRect, Geometry = [16, 92, 688, 52, 12], Fill = new Rgba(0x2E / 255f, 0x2B / 255f, 0x27 / 255f, 0.92f),
    };

    public void Draw(ShapePainter painter, Placement canvas)
    {
        if (Muted)
        {
            foreach (var shape in MuteMark)
            {
                painter.Draw(shape, canvas, Rgba.White);
            }
        }
        if (Notice is { } line)
        {
            painter.Draw(NoticeStrip, canvas, Rgba.White);
            painter.Draw(new Shape { Kind = ShapeKind.Text, Geometry = [360, 104], Text = line, TextSize = 24, Fill = Rgba.White, Align = TextAlign.Centre }, canvas, Rgba.White);
        }
    }
}
