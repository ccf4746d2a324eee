using Parkside.Ads;
using Parkside.Game;
using Parkside.Platform;
using Parkside.Title;

namespace Parkside;

/// <summary>The game's two screens' controllers and the services a host needs, put together once.</summary>
public static class GameSetup
{
    public const string TitleScreen = "taitlegamen";
    public const string GameScreen = "gamegamen";

    /// <summary>How late the offline advertising delivers headless: on the frame after the request.</summary>
    public const double HeadlessAdDelay = 1.0 / 60;

    public static readonly IReadOnlyDictionary<string, Func<ScreenController>> Controllers =
        new Dictionary<string, Func<ScreenController>>(StringComparer.Ordinal)
        {
            [nameof(startscript)] = () => new startscript(),
            [nameof(tavrinhomescript)] = () => new tavrinhomescript(),
        };

    /// <summary>Services for running without a window: recorded audio, browser and display, offline ads one frame late.</summary>
    public static GameServices Headless(ContentFolder content, SoundBank sounds, string dataDir, IGameLog log, RecordingAudio? audio = null, PrefsStore? store = null,
        ScreenTemplates? templates = null) => new()
    {
        Content = content,
        Sounds = sounds,
        Store = store ?? new PrefsStore(dataDir, log),
        Audio = audio ?? new RecordingAudio(),
        Log = log,
        Ads = new OfflineAdService(HeadlessAdDelay),
        Browser = new RecordingBrowser(),
        Display = new RecordingDisplay(),
        Templates = templates,
    };
}
