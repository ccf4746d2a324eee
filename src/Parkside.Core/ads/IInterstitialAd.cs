/*
 * Extends a full-screen advertisement with a show that takes no callback, and paid, impression and
 * click events.
 */
namespace Parkside.Ads;

public interface IInterstitialAd : IFullScreenAd
{
    void Show();

    event Action<long, string>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
}
