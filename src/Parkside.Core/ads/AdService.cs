namespace Parkside.Ads;

/// <summary>A failed load or a failure to open full-screen content.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>A loaded full-screen advertisement: an interstitial or a rewarded one.</summary>
public interface IFullScreenAd
{
    bool CanShowAd();

    void Destroy();

    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError?>? OnAdFullScreenContentFailed;
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();

    event Action<long, string>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
}

public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<double> onReward);
}

/// <summary>A request for an advertisement; the game sends every one empty, with no keywords or targeting.</summary>
public sealed class AdRequest;

/// <summary>A banner's size in the network's units; the network picks the height for the width it is given.</summary>
public readonly record struct AdSize(int Width, int Height);

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>The boundary to the advertising network, in its own terms.</summary>
public interface IAdService
{
    void Initialise(Action onComplete);

    void SetEventsOnFrameThread(bool onFrameThread);

    /// <summary>The size of a banner spanning the full screen width in the current orientation, at a screen edge.</summary>
    AdSize FullWidthBannerSize();

    object CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>The banner fetches and shows its content by itself; nothing is reported back.</summary>
    void LoadBanner(object banner, AdRequest request);

    void DestroyBanner(object banner);

    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    /// <summary>Delivers due callbacks; called once a frame on the frame thread.</summary>
    void Pump(double now);
}

/// <summary>The publisher's unit identifiers; placeholders until the publisher fills them in.</summary>
public static class AdUnits
{
    public const string Banner = "parkside-banner-unit";
    public const string Interstitial = "parkside-interstitial-unit";
    public const string Rewarded = "parkside-rewarded-unit";
}
