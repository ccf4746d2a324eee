namespace Parkside.Desktop.Input;

/// <summary>One thing the player pressed since the last frame; every press counts once, however short.</summary>
public enum Press
{
    Left,
    Right,
    FullScreenKey,
}
