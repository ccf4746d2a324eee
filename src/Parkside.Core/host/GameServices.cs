using Parkside.Ads;
using Parkside.Content;
using Parkside.Log;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Host;

/// <summary>What a running game reaches outside its screens; the window and the headless runner each fill it in.</summary>
public sealed class GameServices
{
    public required ContentFolder Content { get; init; }
    public required SoundBank Sounds { get; init; }
    public required PrefsStore Store { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IGameLog Log { get; init; }
    public required IAdService Ads { get; init; }
    public required IBrowser Browser { get; init; }
    public required IDisplaySettings Display { get; init; }

    /// <summary>The desktop's remembered choices; none headless.</summary>
    public ComfortSettings? Settings { get; init; }

    /// <summary>Screens read once and copied for each load, for runs that load them thousands of times.</summary>
    public ScreenTemplates? Templates { get; init; }
}
