/*
 * Extends a full-screen advertisement with a show that takes the callback for its reward.
 */
namespace Parkside.Ads;

public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<double> onReward);
}
