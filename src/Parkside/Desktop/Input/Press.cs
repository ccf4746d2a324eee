namespace Parkside.Desktop.Input;

/// <summary>Something the player pressed since the last frame; every press counts once, however short.</summary>
public enum PressKind
{
    Left,
    Right,
    FullScreenKey,

    /// <summary>Tab: the keyboard focus to the next tap target; with Shift held, <see cref="BackTab"/>.</summary>
    Tab,
    BackTab,
    Enter,
    Escape,
    MuteKey,
    OutlineKey,

    /// <summary>F1: the authors' state panel, shown and hidden; it does nothing without <c>--watch</c>.</summary>
    PanelKey,
}

/// <summary>A press and where the pointer was in the window when it was read.</summary>
public readonly record struct Press(PressKind Kind, float X, float Y);
