using Parkside.Scene;

namespace Parkside.Ads;

/// <summary>The bottom banner: requested once each time an element that carries this behaviour starts.</summary>
public sealed class adaptivebaner(IAdService ads)
{
    private object? bannerView;

    /// <summary>Each shown element that carries the banner behaviour requests its own banner when the screen starts.</summary>
    public static void StartAll(Screen screen, IAdService ads)
    {
        foreach (var e in screen.DrawOrder.Where(e => e.IsVisible))
        {
            foreach (var _ in e.Behaviours.Where(b => b.Name == nameof(adaptivebaner)))
            {
                new adaptivebaner(ads).Start();
            }
        }
    }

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
