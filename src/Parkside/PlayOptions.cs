namespace Parkside;

/// <summary>
/// How the window is opened. Screenshot, Frames, Hidden and TraceTaps serve tests and content authors;
/// RestoreWindow opens it where it was last time, in place of Width and Height; Record is the scenario file the play is written to.
/// </summary>
public sealed record PlayOptions(
    int Width,
    int Height,
    bool Fullscreen,
    string DataDir,
    bool AdsFill,
    string? Screenshot = null,
    int? Frames = null,
    bool Hidden = false,
    string? Scenario = null,
    bool TraceTaps = false,
    bool RestoreWindow = false,
    bool Autoplay = false,
    string? Record = null,
    bool Watch = false,
    string? FrameTimes = null,
    string? Redraws = null);
