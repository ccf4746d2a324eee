using Parkside.Ads;

namespace Parkside.Platform;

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
}
