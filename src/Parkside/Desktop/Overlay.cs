namespace Parkside.Desktop;

/// <summary>What the window draws of its own over the game and its advertising, in drawing order.</summary>
public readonly record struct Overlay(TapAnswer? Tap, StatusMarks Status)
{
    public void Draw(ShapePainter painter, Placement canvas)
    {
        Tap?.Draw(painter, canvas.ScaleX);
        Status.Draw(painter, canvas);
    }
}
