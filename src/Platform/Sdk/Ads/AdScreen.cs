namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>
/// What the ad SDK has on screen, as data the window draws: the banners with their rectangles, the
/// full-screen ad with its countdown, the consent form. The operations are the player's: close, watch,
/// click, answer. While a full-screen ad or the form is up, presses go to it alone. Main thread only.
/// </summary>
public sealed class AdScreen
{
    private readonly AdNetwork _network;
    private readonly List<BannerView> _banners = new();
    private readonly List<BannerView> _visible = new();

    internal AdScreen(AdNetwork network)
    {
        _network = network;
        SetSize(1280, 720);
    }

    public int WidthPixels { get; private set; }

    public int HeightPixels { get; private set; }

    /// <summary>Pixels per point: 540 points on the short side (a small tablet held sideways), never below 1.</summary>
    public float Density { get; private set; } = 1;

    public int WidthPoints => (int)(WidthPixels / Density);

    public int HeightPoints => (int)(HeightPixels / Density);

    /// <summary>The full-screen ad that is up, or null.</summary>
    public FullScreenView? FullScreen { get; private set; }

    /// <summary>The consent form that is up, or null.</summary>
    public Consent.ConsentForm? Form { get; private set; }

    /// <summary>A full-screen ad or the form is up: the game gets no presses.</summary>
    public bool TakesInput => FullScreen is not null || Form is not null;

    public void SetSize(int widthPixels, int heightPixels)
    {
        WidthPixels = Math.Max(1, widthPixels);
        HeightPixels = Math.Max(1, heightPixels);
        Density = Math.Max(1f, Math.Min(WidthPixels, HeightPixels) / 540f);
    }

    /// <summary>The banners that show an ad now, bottom-most first.</summary>
    public IReadOnlyList<BannerView> VisibleBanners
    {
        get
        {
            _visible.Clear();
            foreach (var b in _banners)
            {
                if (b.IsVisible && b.IsLoaded && !b.IsDestroyed)
                {
                    _visible.Add(b);
                }
            }
            _visible.Sort(static (a, b) => a.ShownOrder.CompareTo(b.ShownOrder));
            return _visible;
        }
    }

    /// <summary>Every banner view that exists, shown or not.</summary>
    public IReadOnlyList<BannerView> AllBanners => _banners;

    /// <summary>Where a banner is drawn, in window pixels.</summary>
    public (int X, int Y, int Width, int Height) RectOf(BannerView banner)
    {
        var (wp, hp) = banner.Size.PointsOn(WidthPoints, HeightPoints);
        int w = (int)Math.Round(wp * Density), h = (int)Math.Round(hp * Density);
        int left = 0, centreX = (WidthPixels - w) / 2, right = WidthPixels - w;
        int top = 0, centreY = (HeightPixels - h) / 2, bottom = HeightPixels - h;
        return banner.Position switch
        {
            AdPosition.Top => (centreX, top, w, h),
            AdPosition.Bottom => (centreX, bottom, w, h),
            AdPosition.TopLeft => (left, top, w, h),
            AdPosition.TopRight => (right, top, w, h),
            AdPosition.BottomLeft => (left, bottom, w, h),
            AdPosition.BottomRight => (right, bottom, w, h),
            _ => (centreX, centreY, w, h),
        };
    }

    // ---- the player's operations ----

    /// <summary>Closes the full-screen ad (a rewarded one closed before its countdown ends grants nothing).</summary>
    public bool Close()
    {
        if (FullScreen is null)
        {
            return false;
        }
        Close(FullScreen.Ad);
        return true;
    }

    /// <summary>Watches the full-screen ad to its end: a rewarded ad's countdown reaches zero and the reward is granted. The ad stays up until closed.</summary>
    public bool Watch()
    {
        if (FullScreen is not { } view)
        {
            return false;
        }
        if (view.IsRewarded && !view.RewardEarned)
        {
            view.Remaining = 0;
            Grant(view);
        }
        return true;
    }

    /// <summary>Presses the full-screen ad, or else the top-most banner on screen.</summary>
    public bool Click()
    {
        if (Form is not null)
        {
            return false;
        }
        if (FullScreen is { } view)
        {
            view.Ad.RaiseClicked();
            return true;
        }
        var banners = VisibleBanners;
        if (banners.Count == 0)
        {
            return false;
        }
        banners[^1].RaiseClick();
        return true;
    }

    /// <summary>A press on one banner (the window's banner widgets).</summary>
    public bool Click(BannerView banner)
    {
        if (TakesInput || !banner.IsVisible || !banner.IsLoaded || banner.IsDestroyed)
        {
            return false;
        }
        banner.RaiseClick();
        return true;
    }

    /// <summary>Answers the consent form: both answers leave the consent status obtained.</summary>
    public bool Answer(bool consent)
    {
        if (Form is not { } form)
        {
            return false;
        }
        Form = null;
        _network.Consent.Answered(form, consent);
        return true;
    }

    // ---- SDK side ----

    internal void Add(BannerView banner)
    {
        if (!banner.IsDestroyed && !_banners.Contains(banner))
        {
            _banners.Add(banner);
        }
    }

    internal void Remove(BannerView banner) => _banners.Remove(banner);

    internal void ScheduleRefresh(BannerView banner) => banner.NextRefresh = _network.Now + _network.Config.BannerRefreshSeconds;

    internal void Open(FullScreenAd ad, Action<Reward>? onReward)
    {
        if (FullScreen is not null && FullScreen.Ad != ad && ad.IsReady)
        {
            ad.RaiseFailed(new AdError(3, "Another full-screen ad is showing."));
            return;
        }
        if (!ad.TryBeginShow(out var reason))
        {
            ad.RaiseFailed(new AdError(1, reason));
            return;
        }
        bool rewarded = ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        FullScreen = new FullScreenView(ad, onReward, rewarded ? _network.Config.RewardedSeconds : 0);
        ad.RaiseOpened();
        ad.RaiseImpression();
        ad.RaisePaid(new AdValue(1500, "USD"));
        _network.DeliverPause(true);
        if (rewarded && FullScreen.Remaining <= 0)
        {
            Grant(FullScreen);
        }
    }

    internal void Close(FullScreenAd ad)
    {
        if (FullScreen?.Ad != ad)
        {
            return;
        }
        FullScreen = null;
        ad.EndShow();
        ad.RaiseClosed();
        _network.DeliverPause(false);
    }

    internal bool ShowForm(Consent.ConsentForm form)
    {
        if (Form is not null)
        {
            return false;
        }
        Form = form;
        return true;
    }

    internal void Tick(float realDelta)
    {
        if (FullScreen is { IsRewarded: true, RewardEarned: false } view)
        {
            view.Remaining = Math.Max(0, view.Remaining - realDelta);
            if (view.Remaining <= 0)
            {
                Grant(view);
            }
        }
        double now = _network.Now;
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.IsVisible || !b.IsLoaded || b.IsDestroyed)
            {
                continue;
            }
            if (!b.ImpressionRecorded)
            {
                b.RaiseImpression(new AdValue(200, "USD"));
            }
            if (now >= b.NextRefresh)
            {
                b.Complete(refresh: true);
            }
        }
    }

    private void Grant(FullScreenView view)
    {
        view.RewardEarned = true;
        if (view.OnReward is { } reward)
        {
            var value = new Reward("coins", 10);
            _network.Deliver("the reward callback", () => reward(value));
        }
    }
}
