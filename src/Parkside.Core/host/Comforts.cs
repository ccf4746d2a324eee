using Parkside.Scene;
using Parkside.Store;

namespace Parkside.Host;

/// <summary>
/// What a desktop player gets beyond the taps: outlines on every target, a keyboard focus that moves through
/// the targets in reading order, and a mute that lasts from one game to the next. It lives as long as the
/// host; none of it touches the progress store, and none of it changes what the game itself does.
/// </summary>
public sealed partial class Comforts : OperationSource
{
    private readonly ComfortSettings? _settings;
    private SceneElement? _focus;
    private (Screen? Screen, long Revision) _focusChecked;

    public bool Outlines { get; private set; }

    /// <summary>The targets the outlines and the focus go to: those whose tap would change something now.</summary>
    public Func<Screen?, IReadOnlyList<SceneElement>> Targets { get; init; } = TapTargets.Visible;

    public bool Muted { get; private set; }

    /// <summary>Where the mute is remembered; none headless, so scenarios always start with the sound on.</summary>
    public ComfortSettings? Settings
    {
        get => _settings;
        init
        {
            _settings = value;
            Muted = value?.Muted ?? false;
        }
    }

    /// <summary>The top bar's toggle and the outline key.</summary>
    [Operation]
    public void ToggleOutlines() => Outlines = !Outlines;

    /// <summary>The player's lasting choice: written down at once.</summary>
    public void ToggleMute()
    {
        Muted = !Muted;
        if (_settings is { } settings)
        {
            settings.Muted = Muted;
            settings.Save();
        }
    }

    /// <summary>The focused target while it can still be reached; a target that went away takes the focus with it.</summary>
    public SceneElement? Focus(Screen? screen)
    {
        var now = (screen, screen?.Revision ?? -1);
        if (_focus is not null && _focusChecked != now && !Targets(screen).Contains(_focus))
        {
            _focus = null;
        }
        _focusChecked = now;
        return _focus;
    }

    /// <summary>Tab and Shift+Tab: the next or previous target in reading order, round from the last to the first.</summary>
    public SceneElement? MoveFocus(Screen? screen, bool backwards)
    {
        var targets = Targets(screen);
        _focusChecked = (screen, screen?.Revision ?? -1);
        if (targets.Count == 0)
        {
            return _focus = null;
        }
        var at = _focus is null ? -1 : targets.ToList().IndexOf(_focus);
        if (at < 0)
        {
            return _focus = backwards ? targets[^1] : targets[0];
        }
        var step = backwards ? targets.Count - 1 : 1;
        return _focus = targets[(at + step) % targets.Count];
    }

    /// <summary>A pointer tap takes the keyboard's focus away.</summary>
    public void ClearFocus() => _focus = null;

    /// <summary>After a screen has started: the focus of the last one is gone with it.</summary>
    public void ScreenStarted() => _focus = null;
}
