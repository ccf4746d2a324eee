/*
 * Turns Raylib's per-frame key and button state into a list of presses, holding no state of its
 * own, so it must be drained once per frame: a second call before the next poll would add the same
 * presses again.
 */
using Raylib_cs;

namespace Parkside.Desktop.Input;

/// <summary>
/// Raylib's own state polling, for systems without a queued source: a press and release that both fall
/// between two polls are not seen here.
/// </summary>
public sealed class PolledPresses : IPressSource
{
    /// <summary>
    /// Keys that go down in the same frame are reported in this table's order, whichever came
    /// first. Shift+Tab has no row, as Drain derives it from Tab.
    /// </summary>
    private static readonly (KeyboardKey Key, PressKind Kind)[] Keys =
    [
        (KeyboardKey.F11, PressKind.FullScreenKey),
        (KeyboardKey.Tab, PressKind.Tab),
        (KeyboardKey.Enter, PressKind.Enter),
        (KeyboardKey.KpEnter, PressKind.Enter),
        (KeyboardKey.Escape, PressKind.Escape),
        (KeyboardKey.M, PressKind.MuteKey),
        (KeyboardKey.O, PressKind.OutlineKey),
        (KeyboardKey.F1, PressKind.PanelKey),
    ];

    public void Drain(List<Press> into)
    {
        var at = GameWindow.Pointer;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add(new Press(PressKind.Left, at.X, at.Y));
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            into.Add(new Press(PressKind.Right, at.X, at.Y));
        }
        foreach (var (key, kind) in Keys)
        {
            if (Raylib.IsKeyPressed(key))
            {
                // Shift is read as it stands at the poll, so Tab with either Shift down becomes
                // BackTab; other keys ignore Shift.
                var shifted = kind == PressKind.Tab && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
                into.Add(new Press(shifted ? PressKind.BackTab : kind, at.X, at.Y));
            }
        }
    }

    public bool Focused => Raylib.IsWindowFocused();

    public void Dispose()
    {
    }
}
