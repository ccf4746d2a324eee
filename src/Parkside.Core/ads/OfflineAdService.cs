namespace Parkside.Ads;

/// <summary>
/// A stand-in network that needs no connection: every load completes after <see cref="LoadDelay"/> seconds,
/// with an advertisement when filling and with "No fill." otherwise. What is on screen is exposed for the
/// window to draw and for scenarios to drive.
/// </summary>
public sealed class OfflineAdService(double loadDelay) : IAdService
{
    private readonly List<(double Due, Action Deliver)> _pending = [];
    private readonly List<Banner> _banners = [];
    private double _now;

    public double LoadDelay { get; } = loadDelay;
    public bool Fill { get; set; } = true;

    /// <summary>Makes every show fail to open its full-screen content, as a network may.</summary>
    public bool FailToOpen { get; set; }

    /// <summary>A banner that has loaded and has not been destroyed is on screen.</summary>
    public bool BannerShown => _banners.Count > 0;

    /// <summary>Banners created and not destroyed, loaded or not.</summary>
    public int BannersAlive { get; private set; }

    /// <summary>The full-screen advertisement the player is looking at, if any.</summary>
    public OfflineAd? OnScreen { get; private set; }

    public void Initialise(Action onComplete) => _pending.Add((_now, onComplete));

    public void SetEventsOnFrameThread(bool onFrameThread)
    {
        // Every callback of this service already runs on the frame thread.
    }

    /// <summary>The strip at the foot of the 720-unit-wide canvas.</summary>
    public AdSize FullWidthBannerSize() => new(720, 100);

    public object CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        BannersAlive++;
        return new Banner();
    }

    public void LoadBanner(object banner, AdRequest request)
    {
        var b = (Banner)banner;
        Schedule(() =>
        {
            if (Fill && !b.Destroyed && !_banners.Contains(b))
            {
                _banners.Add(b);
            }
        });
    }

    public void DestroyBanner(object banner)
    {
        var b = (Banner)banner;
        if (!b.Destroyed)
        {
            BannersAlive--;
        }
        b.Destroyed = true;
        _banners.Remove(b);
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Schedule(() => onLoaded(Fill ? new OfflineAd(this, rewarded: false) : null, Fill ? null : new AdError("No fill.")));

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Schedule(() => onLoaded(Fill ? new OfflineAd(this, rewarded: true) : null, Fill ? null : new AdError("No fill.")));

    private void Schedule(Action deliver) => _pending.Add((_now + LoadDelay, deliver));

    public double NextDeliveryAt
    {
        get
        {
            var next = double.PositiveInfinity;
            foreach (var (due, _) in _pending)
            {
                next = Math.Min(next, due);
            }
            return next;
        }
    }

    public void Pump(double now)
    {
        _now = now;
        if (AnyDue(now))
        {
            Deliver(now);
        }
    }

    // Most frames have nothing due: they make no lists.
    private bool AnyDue(double now)
    {
        foreach (var (due, _) in _pending)
        {
            if (due <= now)
            {
                return true;
            }
        }
        return false;
    }

    // Apart from Pump: a lambda over `now` allocates its closure on entry, so on every frame.
    private void Deliver(double now)
    {
        var due = _pending.Where(p => p.Due <= now).ToList();
        _pending.RemoveAll(p => p.Due <= now);
        foreach (var p in due)
        {
            p.Deliver();
        }
    }

    /// <summary>The player earns the reward of the rewarded advertisement on screen.</summary>
    public bool GrantReward()
    {
        if (OnScreen is not { IsRewarded: true, RewardCallback: { } reward })
        {
            return false;
        }
        OnScreen.RewardCallback = null;
        reward(1.0);
        return true;
    }

    /// <summary>The player taps the advertisement itself rather than its close button.</summary>
    public bool ClickOnScreen()
    {
        OnScreen?.RaiseClicked();
        return OnScreen is not null;
    }

    /// <summary>The player closes the full-screen advertisement on screen.</summary>
    public bool CloseOnScreen()
    {
        if (OnScreen is not { } ad)
        {
            return false;
        }
        OnScreen = null;
        ad.RaiseClosed();
        return true;
    }

    private sealed class Banner
    {
        public bool Destroyed { get; set; }
    }

    public sealed class OfflineAd(OfflineAdService service, bool rewarded) : IInterstitialAd, IRewardedAd
    {
        private bool _shown;
        private bool _destroyed;

        public bool IsRewarded { get; } = rewarded;
        public Action<double>? RewardCallback { get; set; }

        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError?>? OnAdFullScreenContentFailed;
        public event Action<long, string>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;

        public bool CanShowAd() => !_shown && !_destroyed;

        public void Destroy() => _destroyed = true;

        public void Show() => Open(null);

        public void Show(Action<double> onReward) => Open(onReward);

        private void Open(Action<double>? onReward)
        {
            if (!CanShowAd() || service.FailToOpen)
            {
                OnAdFullScreenContentFailed?.Invoke(new AdError(CanShowAd() ? "The ad could not be opened." : "The ad has already been shown or destroyed."));
                return;
            }
            _shown = true;
            RewardCallback = onReward;
            service.OnScreen = this;
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(0, "USD");
        }

        internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

        internal void RaiseClicked() => OnAdClicked?.Invoke();
    }
}
