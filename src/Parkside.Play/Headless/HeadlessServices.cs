using Parkside.Ads;
using Parkside.Content;
using Parkside.Host;
using Parkside.Log;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Play.Headless;

/// <summary>Services for running without a window: recorded audio, browser and display, offline ads one frame late.</summary>
public static class HeadlessServices
{
    /// <summary>How late the offline advertising delivers headless: on the frame after the request.</summary>
    public const double AdDelay = 1.0 / 60;

    /// <summary>A store on <paramref name="dataDir"/> unless one is given; headless folders are temporary, so no folder flush.</summary>
    public static GameServices Create(ContentFolder content, SoundBank sounds, string dataDir, IGameLog log, RecordingAudio? audio = null, PrefsStore? store = null,
        ScreenTemplates? templates = null) => new()
    {
        Content = content,
        Sounds = sounds,
        Store = store ?? new PrefsStore(dataDir, log, StoreFiles.Managed),
        Audio = audio ?? new RecordingAudio(),
        Log = log,
        Ads = new OfflineAdService(AdDelay),
        Browser = new RecordingBrowser(),
        Display = new RecordingDisplay(),
        Templates = templates,
    };
}
