namespace Parkside.Ads;

/// <summary>A loaded full-screen advertisement: an interstitial or a rewarded one.</summary>
public interface IFullScreenAd
{
    bool CanShowAd();

    void Destroy();

    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError?>? OnAdFullScreenContentFailed;
}
