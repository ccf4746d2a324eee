namespace Parkside.Ads;

/// <summary>The bottom banner: requested once each time an element that carries this behaviour starts.</summary>
public sealed class adaptivebaner(IAdService ads)
{
    private object? bannerView;

    public void Start()
    {
        ads.Initialise(() => { });
        ads.SetEventsOnFrameThread(true);
        // Not waiting for the initialisation: the network queues the request until it is ready.
        RequestBanner();
    }

    private void RequestBanner()
    {
        if (bannerView is not null)
        {
            ads.DestroyBanner(bannerView);
        }
        var size = ads.FullWidthBannerSize();
        bannerView = ads.CreateBanner(AdUnits.Banner, size, AdPosition.Bottom);
        ads.LoadBanner(bannerView, new AdRequest());
    }
}
