using Parkside.Store;

namespace Parkside.Desktop;

/// <summary>
/// Writes down how the window is: its place once the player has left it there for a second, so that it is
/// remembered however the game ends, and whether it is in full screen. Minimised is not a state to remember;
/// the place under a full screen is the one it had before.
/// </summary>
public sealed class WindowMemory(ComfortSettings settings)
{
    private const double SecondsBetweenLooks = 1.0;

    private double _nextLook;
    private WindowPlace? _seen;

    /// <summary>
    /// When the next look is wanted: a second after a place or full screen not yet written down was seen, else
    /// never (a move of the window wakes the game).
    /// </summary>
    public double NextLookAt =>
        (_seen is { } seen && seen != settings.Window) || GameWindow.IsFullscreen != settings.Fullscreen ? _nextLook : double.PositiveInfinity;

    public void Frame(double now)
    {
        if (now < _nextLook)
        {
            return;
        }
        _nextLook = now + SecondsBetweenLooks;
        var place = GameWindow.Place;
        Remember(place == _seen ? place : null);
        _seen = place;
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
