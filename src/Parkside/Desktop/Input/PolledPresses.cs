using Raylib_cs;

namespace Parkside.Desktop.Input;

/// <summary>
/// Raylib's own state polling, for systems without a queued source: a press and release that both fall
/// between two polls are not seen here.
/// </summary>
public sealed class PolledPresses : IPressSource
{
    public void Drain(List<Press> into)
    {
        var at = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add(new Press(PressKind.Left, at.X, at.Y));
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            into.Add(new Press(PressKind.Right, at.X, at.Y));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            into.Add(new Press(PressKind.FullScreenKey, at.X, at.Y));
        }
    }

    public void Dispose()
    {
    }
}
