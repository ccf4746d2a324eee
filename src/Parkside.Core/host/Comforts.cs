using Parkside.Scene;
using Parkside.Store;

namespace Parkside.Host;

/// <summary>
/// What a desktop player gets beyond the taps: outlines on every target, a keyboard focus that moves through
/// the targets in reading order, a mute, and the music button's choice carried over to the next game. It
/// lives as long as the host; none of it touches the progress store.
/// </summary>
public sealed partial class Comforts : OperationSource
{
    private const string MusicOn = "bgmon";
    private const string MusicOff = "bgmoff";
    private const string MusicButtonTap = "bgmbotantap";

    private SceneElement? _focus;
    private (Screen? Screen, long Revision) _focusChecked;
    private SceneElement? _musicOff;

    /// <summary>Told the name of each game operation the comforts run of their own accord, so that a recording keeps it.</summary>
    public event Action<string>? RanOperation;

    public bool Outlines { get; private set; }

    /// <summary>The targets the outlines and the focus go to: those whose tap would change something now.</summary>
    public Func<Screen?, IReadOnlyList<SceneElement>> Targets { get; init; } = TapTargets.Visible;

    public bool Muted { get; private set; }

    /// <summary>Where the music choice is remembered; none headless, so scenarios always start with the music on.</summary>
    public ComfortSettings? Settings { get; init; }

    /// <summary>The top bar's toggle and the outline key.</summary>
    [Operation]
    public void ToggleOutlines() => Outlines = !Outlines;

    public void ToggleMute() => Muted = !Muted;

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

    /// <summary>After a screen has started: a player who turned the music off last time finds it off again.</summary>
    public void ScreenStarted(GameHost host)
    {
        _focus = null;
        _musicOff = host.Screen?.Find(MusicOff);
        if (Settings is { MusicOff: true } && _musicOff is { IsOn: false } && host.Screen?.Find(MusicOn) is { IsOn: true })
        {
            host.RunOperation(MusicButtonTap);
            RanOperation?.Invoke(MusicButtonTap);
        }
    }

    /// <summary>After each frame: a change of the music button's state is written down at once.</summary>
    public void FrameDone()
    {
        if (Settings is { } settings && _musicOff is { } off && off.IsOn != settings.MusicOff)
        {
            settings.MusicOff = off.IsOn;
            settings.Save();
        }
    }
}
