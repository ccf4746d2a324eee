using Parkside.Store;

namespace Parkside.Desktop;

/// <summary>
/// Writes down how the window is: its place once the player has left it there for a second, so that it is
/// remembered however the game ends, and whether it is in full screen. Minimised is not a state to remember;
/// the place under a full screen is the one it had before.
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
        Remember(now == _seen ? now : null);
        _seen = now;
    }

    /// <summary>The window as it is when it closes, settled or not.</summary>
    public void Closing()
    {
        if (!Raylib_cs.Raylib.IsWindowMinimized())
        {
            Remember(GameWindow.Place);
        }
    }

    private void Remember(WindowPlace? place)
    {
        var fullscreen = GameWindow.IsFullscreen;
        var changed = fullscreen != settings.Fullscreen || (place is not null && place != settings.Window);
        if (changed && !Raylib_cs.Raylib.IsWindowMinimized())
        {
            settings.Fullscreen = fullscreen;
            settings.Window = place ?? settings.Window;
            settings.Save();
        }
    }
}
