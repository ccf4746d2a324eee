using Parkside.Store;

namespace Parkside.Desktop;

/// <summary>
/// Writes down where the window is once the player has left it in one place for a second, so that it is
/// remembered however the game ends; full screen and minimised are not places to remember.
/// </summary>
public sealed class WindowMemory(ComfortSettings settings)
{
    private const double SecondsBetweenLooks = 1.0;

    private double _nextLook;
    private WindowPlace? _seen;

    /// <summary>When the next look is wanted: a second after a place not yet written down was seen, else never (a move of the window wakes the game).</summary>
    public double NextLookAt => _seen is { } seen && seen != settings.Window ? _nextLook : double.PositiveInfinity;

    public void Frame(double now)
    {
        if (now < _nextLook)
        {
            return;
        }
        _nextLook = now + SecondsBetweenLooks;
        var place = GameWindow.Place;
        if (place is { } p && place == _seen && p != settings.Window)
        {
            settings.Window = p;
            settings.Save();
        }
        _seen = place;
    }
}
