/*
 * Runs two full-screen ads through AdSdk: an interstitial, and a rewarded ad whose reward turns on
 * the hint flag hinthyouji. Each load callback stores the ad in a field, which the matching show
 * method reads, so a load must have succeeded before a show can do more than log. The interstitial
 * is loaded on request, while the rewarded ad asks for its successor when it closes or fails to
 * open.
 */
using Parkside.Ads;

namespace Parkside.Game;

// Advertising: the rewarded placement that pays for hints and the interstitial before the title.
public sealed partial class tavrinhomescript
{
    private IInterstitialAd? interstitialAd;
    private IRewardedAd? rewardedAd;

    // Called by the to-title button and the ending, which load the interstitial before showing it.
    internal void LoadAd() => AdSdk.LoadInterstitial(AdUnits.Interstitial, new AdRequest(), (ad, error) =>
    {
        // Both failure exits come before the assignment, so a failed load leaves interstitialAd as
        // it was and attaches no handlers.
        if (error is not null)
        {
            Log.Info("Interstitial ad failed to load with error: " + error.Message);
            return;
        }
        if (ad is null)
        {
            Log.Info("Interstitial ad failed to load.");
            return;
        }
        Log.Info("Interstitial ad loaded.");
        interstitialAd = ad;
        RegisterEventHandlers(ad);
    });

    public void ShowInterstitialAd()
    {
        // CanShowAd is asked at the moment of showing because a stored ad may no longer be
        // showable; the caller gets no result either way.
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            interstitialAd.Show();
        }
        else
        {
            Log.Info("Interstitial ad cannot be shown.");
        }
    }

    private void RegisterEventHandlers(IInterstitialAd ad)
    {
        ad.OnAdPaid += (value, currency) => Log.Info($"Interstitial ad paid {value} {currency}.");
        ad.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            interstitialAd?.Destroy();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            interstitialAd?.Destroy();
        };
    }

    /// <summary>
    /// The handlers attached here call this method again, so each successful load prepares the next
    /// one.
    /// </summary>
    private void LoadRewardedAd() => AdSdk.LoadRewarded(AdUnits.Rewarded, new AdRequest(), (ad, error) =>
    {
        if (error is not null)
        {
            Log.Info("Rewarded ad failed to load with error: " + error.Message);
            return;
        }
        if (ad is null)
        {
            Log.Info("Rewarded ad failed to load.");
            return;
        }
        Log.Info("Rewarded ad loaded.");
        rewardedAd = ad;
        RegisterReloadHandler(ad);
    });

    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.CanShowAd())
        {
            // The flag is set inside the reward callback, not after Show, so opening the ad
            // without earning the reward does not set it here. The amount is only logged.
            rewardedAd.Show(reward =>
            {
                Log.Info("Rewarded ad granted a reward: " + reward.ToString("G", System.Globalization.CultureInfo.InvariantCulture));
                hinthyouji = true;
            });
        }
        else
        {
            Log.Info("Rewarded ad cannot be shown.");
        }
    }

    private void RegisterReloadHandler(IRewardedAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded Ad full screen content closed.");
            rewardedAd?.Destroy();
            LoadRewardedAd();
        };
        // Failing to open is treated like closing: the ad is destroyed and a new one requested.
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            rewardedAd?.Destroy();
            LoadRewardedAd();
        };
    }
}
