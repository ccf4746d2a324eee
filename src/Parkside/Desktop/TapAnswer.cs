using Parkside.Scene;

namespace Parkside.Desktop;

/// <summary>
/// A tap's answer on screen, drawn from the tap alone: a ring where it landed and, on an element that does
/// something when tapped, that element sunk and shaded as a pressed key is, for a moment. The game's own
/// picture, sounds and sequences are left as they are.
/// </summary>
public readonly record struct TapAnswer(SceneElement Element, float X, float Y)
{
    /// <summary>
    /// Frames it shows for: at 30 a second long enough to be seen, short enough not to be taken for a state. Counted
    /// in frames, so that a slow frame does not cut it short.
    /// </summary>
    public const int Frames = 5;

    private static readonly Shape RingUnder = new() { Kind = ShapeKind.Circle, Geometry = [0, 0, 22], Stroke = new Rgba(0x2E / 255f, 0x2B / 255f, 0x27 / 255f, 0.7f), StrokeWidth = 7 };
    private static readonly Shape RingOver = new() { Kind = ShapeKind.Circle, Geometry = [0, 0, 22], Stroke = new Rgba(1f, 1f, 1f, 0.95f), StrokeWidth = 3 };

    /// <summary>A backdrop that only stops taps stays still; the ring alone says the tap was seen.</summary>
    public bool Sinks => Element.TapOperation is not null || Element.Toggle is not null;

    public void Draw(ShapePainter painter, float scale)
    {
        var at = new Placement(X * scale, Y * scale, scale, scale);
        painter.Draw(RingUnder, at, Rgba.White);
        painter.Draw(RingOver, at, Rgba.White);
    }
}
