using Parkside.Store;

namespace Parkside.Desktop;

/// <summary>
/// Writes down where the window is once the player has left it in one place for a second, so that it is
/// remembered however the game ends; full screen and minimised are not places to remember.
/// </summary>
public sealed class WindowMemory(ComfortSettings settings)
{
    private const int FramesBetweenLooks = 30;

    private int _frames;
    private WindowPlace? _seen;

    public void Frame()
    {
        if (++_frames % FramesBetweenLooks != 0)
        {
            return;
        }
        var now = GameWindow.Place;
        if (now is { } place && now == _seen && place != settings.Window)
        {
            settings.Window = place;
            settings.Save();
        }
        _seen = now;
    }
}
