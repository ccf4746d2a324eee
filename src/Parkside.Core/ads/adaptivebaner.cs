using Parkside.Scene;

namespace Parkside.Ads;

/// <summary>
/// The bottom banner: requested once each time an element that carries this behaviour starts, and destroyed
/// with its screen, so that each screen load leaves one banner per element instead of piling them up.
/// </summary>
public sealed class adaptivebaner(IAdService ads)
{
    private object? bannerView;

    /// <summary>
    /// Each shown element that carries the banner behaviour requests its own banner when the screen starts;
    /// <paramref name="whenScreenEnds"/> takes what destroys it.
    /// </summary>
    public static void StartAll(Screen screen, IAdService ads, Action<Action> whenScreenEnds)
    {
        // Indexed: every screen load looks at every element, and the search loads thousands.
        var order = screen.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var e = order[i];
            var specs = e.Behaviours;
            for (var j = 0; j < specs.Count; j++)
            {
                if (specs[j].Name == nameof(adaptivebaner) && e.IsVisible)
                {
                    var banner = new adaptivebaner(ads);
                    banner.Start();
                    whenScreenEnds(banner.OnDestroy);
                }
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

    /// <summary>The behaviour's element goes with its screen: its banner goes too.</summary>
    public void OnDestroy()
    {
        if (bannerView is not null)
        {
            ads.DestroyBanner(bannerView);
            bannerView = null;
        }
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
