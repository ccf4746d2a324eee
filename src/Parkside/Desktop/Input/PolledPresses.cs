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
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add(Press.Left);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            into.Add(Press.Right);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            into.Add(Press.FullScreenKey);
        }
    }

    public void Dispose()
    {
    }
}
