using System.Globalization;
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>
/// Draws what the ad SDK has on screen with the UI toolkit, on a canvas above everything that outlives
/// scene loads: the banners at their places and sizes marked as test ads, the full-screen ad with its close
/// button and a rewarded ad's countdown, and the consent form with its two answers. The full-screen ad and
/// the form cover the window and take every press while they are up.
/// </summary>
public sealed class AdOverlay
{
    public const string ObjectName = "AdOverlay";
    public const int SortOrder = 100;

    private static readonly Color BannerColor = new(0.93f, 0.95f, 0.98f);
    private static readonly Color BannerText = new(0.2f, 0.3f, 0.45f);
    private static readonly Color ShadeColor = new(0.05f, 0.06f, 0.08f);
    private static readonly Color AccentColor = new(0.26f, 0.52f, 0.96f);

    private readonly AdNetwork _network;
    private readonly GameObject _root;
    private readonly List<BannerWidget> _banners = new();
    private readonly GameObject _fullScreen;
    private readonly Label _fullScreenKind;
    private readonly Label _countdown;
    private readonly GameObject _consent;
    private int _shownSeconds = -1;
    private bool _shownEarned;
    private FullScreenAd? _shownAd;

    private AdOverlay(AdNetwork network)
    {
        _network = network;
        var canvas = Ui.Canvas(ObjectName, SortOrder);
        _root = canvas.GameObject;
        GameObject.DontDestroyOnLoad(_root);

        _fullScreen = Ui.Overlay(_root.Transform, "FullScreenAd", ShadeColor).GameObject;
        var t = _fullScreen.Transform;
        Ui.Label(t, "TestAd", "Test Ad", default, 64, Color.White).RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, -120), new Vector2(900, 90));
        _fullScreenKind = Ui.Label(t, "Kind", "", default, 30, new Color(0.75f, 0.8f, 0.88f));
        _fullScreenKind.RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, -40), new Vector2(900, 44));
        Ui.Button(t, "LearnMore", "Learn more", default, () => _network.Screen.Click(), AccentColor).RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, 60), new Vector2(320, 70));
        _countdown = Ui.Label(t, "Countdown", "", default, 28, new Color(0.95f, 0.85f, 0.4f));
        _countdown.RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, 150), new Vector2(900, 40));
        var close = Ui.Button(t, "Close", "X", default, () => _network.Screen.Close(), new Color(0.3f, 0.3f, 0.34f), 34);
        close.RectTransform.Anchor(Ui.Anchors.TopRight, new Vector2(-56, 56), new Vector2(72, 72));
        close.IsBack = true; // Esc or the pad's B closes the ad

        _fullScreen.SetActive(false);

        _consent = Ui.Overlay(_root.Transform, "ConsentForm", new Color(0, 0, 0, 0.6f)).GameObject;
        var dialog = Ui.Panel(_consent.Transform, "Dialog", default, new Color(0.98f, 0.98f, 0.98f));
        dialog.RectTransform.Anchor(Ui.Anchors.Center, Vector2.Zero, new Vector2(760, 380));
        var d = dialog.GameObject.Transform;
        Ui.Label(d, "Title", "This game asks for your consent", default, 34, new Color(0.1f, 0.1f, 0.12f)).RectTransform.Anchor(Ui.Anchors.Top, new Vector2(0, 60), new Vector2(700, 50));
        var body = Ui.Label(d, "Text", "Ads are personalised with your data only if you agree. You can play either way.", default, 22, new Color(0.3f, 0.3f, 0.34f));
        body.WordWrap = true;
        body.RectTransform.Anchor(Ui.Anchors.Top, new Vector2(0, 140), new Vector2(700, 80));
        Ui.Button(d, "Consent", "Consent", default, () => _network.Screen.Answer(true), AccentColor).RectTransform.Anchor(Ui.Anchors.Bottom, new Vector2(-170, -70), new Vector2(300, 70));
        Ui.Button(d, "DoNotConsent", "Do not consent", default, () => _network.Screen.Answer(false), new Color(0.55f, 0.57f, 0.62f)).RectTransform.Anchor(Ui.Anchors.Bottom, new Vector2(170, -70), new Vector2(300, 70));
        _consent.SetActive(false);

        // The game's screens keep their widgets out from under the banners drawn here.
        UiRouter.Current.KeepOutSource = CollectBanners;
    }

    private void CollectBanners(Vector2 reference, List<UiRect> into)
    {
        var screen = _network.Screen;
        screen.SetSize((int)reference.X, (int)reference.Y);
        // By index: this runs at every layout, and an interface's enumerator would be garbage each time.
        var banners = screen.VisibleBanners;
        for (int i = 0; i < banners.Count; i++)
        {
            var (x, y, w, h) = screen.RectOf(banners[i]);
            into.Add(new UiRect(x, y, w, h));
        }
    }

    public GameObject Root => _root;

    internal static AdOverlay Create(AdNetwork network) => new(network);

    /// <summary>Brings the widgets in line with the screen state (main thread, once a frame, before drawing).</summary>
    internal void Sync()
    {
        if (_root.IsDestroyed)
        {
            return;
        }
        var screen = _network.Screen;
        var reference = UiRouter.Current.ReferenceSize;
        screen.SetSize((int)reference.X, (int)reference.Y);

        var banners = screen.VisibleBanners;
        if (_banners.Count < banners.Count)
        {
            while (_banners.Count < banners.Count)
            {
                _banners.Add(new BannerWidget(this, _root.Transform, _banners.Count));
            }
            // The full-screen ad and the form stay drawn over the banners.
            _fullScreen.Transform.SetAsLastSibling();
            _consent.Transform.SetAsLastSibling();
        }
        for (int i = 0; i < _banners.Count; i++)
        {
            _banners[i].Show(i < banners.Count ? banners[i] : null, screen);
        }

        var full = screen.FullScreen;
        _fullScreen.SetActive(full is not null);
        if (full is not null)
        {
            if (_shownAd != full.Ad)
            {
                _shownAd = full.Ad;
                _shownSeconds = -1;
                _fullScreenKind.Text = KindName(full.Ad.Format) + (full.Ad.IsTestAd ? " (test unit)" : "");
            }
            int seconds = (int)Math.Ceiling(full.Remaining);
            if (seconds != _shownSeconds || full.RewardEarned != _shownEarned)
            {
                _shownSeconds = seconds;
                _shownEarned = full.RewardEarned;
                _countdown.Text = !full.IsRewarded ? "" : full.RewardEarned ? "Reward earned" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
            }
        }
        else
        {
            _shownAd = null;
        }
        _consent.SetActive(screen.Form is not null);
    }

    private static string KindName(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Rewarded ad",
        AdFormat.RewardedInterstitial => "Rewarded interstitial ad",
        AdFormat.AppOpen => "App open ad",
        _ => "Interstitial ad",
    };

    /// <summary>One banner on screen: a light box marked "Test Ad" with its size; a press on it is a click of that banner.</summary>
    private sealed class BannerWidget
    {
        private readonly GameObject _go;
        private readonly RectTransform _rect;
        private readonly Label _label;
        private BannerView? _view;
        private AdSize? _labelledSize;
        private bool _labelledTest;

        public BannerWidget(AdOverlay overlay, Transform parent, int index)
        {
            var button = Ui.Button(parent, "Banner" + index.ToString(CultureInfo.InvariantCulture), "", new UiRect(0, 0, 320, 50),
                () => { if (_view is not null) { overlay._network.Screen.Click(_view); } }, BannerColor);
            // The keys and pad never land on a banner: a press there would be a click on the ad.
            button.Navigable = false;
            _go = button.GameObject;
            _rect = button.RectTransform;
            _label = Ui.Label(_go.Transform, "Text", "", default, 20, BannerText);
            _label.RectTransform.Stretch(2);
            var badge = Ui.Panel(_go.Transform, "Badge", new UiRect(0, 0, 30, 20), new Color(0.98f, 0.75f, 0.2f));
            Ui.Label(badge.GameObject.Transform, "Text", "Ad", new UiRect(0, 0, 30, 20), 15, new Color(0.2f, 0.15f, 0.05f));
            _go.SetActive(false);
        }

        public void Show(BannerView? view, AdScreen screen)
        {
            _view = view;
            _go.SetActive(view is not null);
            if (view is null)
            {
                return;
            }
            var (x, y, w, h) = screen.RectOf(view);
            _rect.Place(x, y, w, h);
            if (_labelledSize != view.Size || _labelledTest != view.IsTestAd)
            {
                _labelledSize = view.Size;
                _labelledTest = view.IsTestAd;
                var (wp, hp) = view.Size.PointsOn(screen.WidthPoints, screen.HeightPoints);
                _label.Text = (view.IsTestAd ? "Test Ad" : "Ad") + "  " + wp.ToString(CultureInfo.InvariantCulture) + "x" + hp.ToString(CultureInfo.InvariantCulture);
                _label.FontSize = Math.Clamp(h * 0.4f, 14, 34);
            }
        }
    }
}
