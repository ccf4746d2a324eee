namespace Parkside.Ads;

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

    /// <summary>When <see cref="Pump"/> next has a callback to deliver; infinity when none is waiting.</summary>
    double NextDeliveryAt => double.PositiveInfinity;
}
