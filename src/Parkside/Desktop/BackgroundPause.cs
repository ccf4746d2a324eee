using Parkside.Store;

namespace Parkside.Desktop;

/// <summary>
/// The game stands still, music and motion and all, while its window is minimised or has lost the focus,
/// unless the player chose in the settings to keep playing. A window that never had the focus (hidden, or
/// opened under the pointer of another) plays on: it has not been left.
/// </summary>
internal sealed class BackgroundPause(ComfortSettings settings, TextWriter? trace)
{
    private bool _hadFocus;

    public bool Paused { get; private set; }

    /// <summary>Whether the game stands still this frame; a change is traced.</summary>
    public bool Update(bool focused, bool minimized)
    {
        _hadFocus |= focused;
        var paused = !settings.KeepPlayingInBackground && (minimized || (_hadFocus && !focused));
        if (paused != Paused)
        {
            Paused = paused;
            trace?.WriteLine(paused ? "paused" : "resumed");
        }
        return paused;
    }
}
