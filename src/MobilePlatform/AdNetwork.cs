using System.Numerics;
using GameEngine;
using MobileServices;

namespace MobilePlatform;

/// <summary>How the simulated ad networks behave. Times are real seconds.</summary>
public sealed record AdSimulationOptions
{
    /// <summary>Nothing ever loads, as on a device without a connection.</summary>
    public bool Offline { get; init; }
    public float BannerLoadSeconds { get; init; } = 0.5f;
    public float InterstitialLoadSeconds { get; init; } = 1.0f;
    /// <summary>A rewarded video is ready this long after initialisation and after each show.</summary>
    public float RewardedReadySeconds { get; init; } = 1.0f;
    public float RewardedVideoSeconds { get; init; } = 3.0f;
    /// <summary>0…1: the share of rewarded videos that fail as they start.</summary>
    public float RewardedFailureRate { get; init; }
    /// <summary>Banner height on the 1280×720 reference, the usual phone banner scaled to the UI.</summary>
    public float BannerHeight { get; init; } = 60f;
    /// <summary>
    /// The texts of the simulated screens by key (<see cref="SimulatedTexts"/>), in the device's language; null, or null
    /// for a key, keeps the built-in English.
    /// </summary>
    public Func<string, string?>? Localize { get; init; }
    /// <summary>The interstitial's house ads, shown in turn, one per show; none: a plain test panel.</summary>
    public IReadOnlyList<HouseAd> HouseAds { get; init; } = [];
    /// <summary>What a rewarded "video" shows, asked as each one starts; null: a plain animated panel.</summary>
    public Func<VideoContent?>? RewardedContent { get; init; }

    /// <summary>The shown text for <paramref name="key"/>: the localized one when there is one, else <paramref name="english"/>.</summary>
    internal string Text(string key, string english) => Localize?.Invoke(key) is { Length: > 0 } t ? t : english;
}

/// <summary>One house ad: its picture and its line (asked when it shows, in the device's language).</summary>
public sealed record HouseAd(Texture? Picture, Func<string> Caption);

/// <summary>A rewarded video's content: a scene to sail across, the boat that sails, and its name and kind.</summary>
public sealed record VideoContent(Texture? Scenery, Texture? Subject, string Title, string? Subtitle = null);

/// <summary>The keys of the texts the simulated screens show, with their built-in English.</summary>
public static class SimulatedTexts
{
    public const string Banner = "ad_banner", Advertisement = "ad_label", TestTag = "ad_test_tag", Close = "ad_close";
    public const string RewardedTitle = "ad_rewarded_label", RewardIn = "ad_reward_in", Skip = "ad_skip";
    /// <summary>Stands for the whole seconds left in <see cref="RewardIn"/>.</summary>
    public const string SecondsMarker = "{seconds}";
}

/// <summary>
/// A simulated banner and interstitial network. It makes no network connection and stores nothing about the
/// player: an ad "loads" a short, configurable time after its load request (never, offline), and shows as an
/// in-window panel. While the interstitial is on screen the game beneath gets no input and its game time stands still.
/// </summary>
public sealed class AdNetwork : IAdNetwork
{
    private readonly Runtime _rt;
    private readonly List<BannerView> _banners = new();
    private readonly List<InterstitialAd> _interstitials = new();
    private GameObject? _root;
    private InterstitialAd? _showing;
    private float _savedTimeScale = 1f;

    public AdSimulationOptions Options { get; }
    public bool Initialized { get; private set; }
    public bool MediationInitialized { get; private set; }
    public IReadOnlyList<BannerView> Banners => _banners;
    public InterstitialAd? Showing => _showing;

    public AdNetwork(Runtime runtime, AdSimulationOptions options)
    {
        _rt = runtime; Options = options;
    }

    public void Initialize(Action onComplete)
    {
        Initialized = true;
        _rt.Log.Info("ads: network initialised (simulated test ads)");
        onComplete();
    }

    /// <summary>The second network's mediation adapter: nothing to do in the simulation.</summary>
    public void InitializeMediationAdapter()
    {
        MediationInitialized = true;
        _rt.Log.Info("ads: mediation adapter initialised (simulated, no-op)");
    }

    IBannerView IAdNetwork.CreateBanner(string adUnitId, AdPosition position) => CreateBanner(adUnitId, position);
    IInterstitialAd IAdNetwork.CreateInterstitial(string adUnitId) => CreateInterstitial(adUnitId);

    public BannerView CreateBanner(string adUnitId, AdPosition position)
    {
        var b = new BannerView(this, adUnitId, position);
        _banners.Add(b);
        Overlay().BuildBanner(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new InterstitialAd(this, adUnitId);
        _interstitials.Add(ad);
        return ad;
    }

    internal double Now => _rt.Time.UnscaledTime;

    internal void Show(InterstitialAd ad)
    {
        if (_showing is not null) return;
        _showing = ad;
        _savedTimeScale = _rt.Time.TimeScale;
        _rt.Time.TimeScale = 0f;
        _rt.Input.GameInputBlocked = true;
        Overlay().ShowInterstitial(ad);
        _rt.Log.Info($"ads: interstitial {ad.AdUnitId} shown");
    }

    internal void Close(InterstitialAd ad)
    {
        if (_showing != ad) return;
        _showing = null;
        _rt.Time.TimeScale = _savedTimeScale;
        _rt.Input.GameInputBlocked = false;
        Overlay().HideInterstitial();
        _rt.Log.Info($"ads: interstitial {ad.AdUnitId} closed");
        ad.RaiseClosed();
    }

    private AdOverlay Overlay() => OverlayKit.Kept<AdOverlay>(_rt, ref _root, "AdNetworkOverlay", 1000, o => o.Network = this);

    internal void Tick()
    {
        foreach (var b in _banners) b.Tick();
        foreach (var i in _interstitials) i.Tick();
    }
}

public sealed class BannerView : IBannerView
{
    private readonly AdNetwork _net;
    private double _loadsAt = double.PositiveInfinity;

    internal BannerView(AdNetwork net, string adUnitId, AdPosition position) { _net = net; AdUnitId = adUnitId; Position = position; }

    public string AdUnitId { get; }
    public AdPosition Position { get; }
    public AdRequest? LastRequest { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    /// <summary>On screen: loaded and not hidden.</summary>
    public bool IsVisible => IsLoaded && !IsHidden;

    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        if (!_net.Options.Offline) _loadsAt = _net.Now + _net.Options.BannerLoadSeconds;
    }

    public void Hide() => IsHidden = true;

    internal void Tick()
    {
        if (!IsLoaded && _net.Now >= _loadsAt) { IsLoaded = true; _loadsAt = double.PositiveInfinity; }
    }
}

public sealed class InterstitialAd : IInterstitialAd
{
    private readonly AdNetwork _net;
    private double _loadsAt = double.PositiveInfinity;
    private bool _loaded;

    internal InterstitialAd(AdNetwork net, string adUnitId) { _net = net; AdUnitId = adUnitId; }

    public string AdUnitId { get; }
    public AdRequest? LastRequest { get; private set; }
    public int LoadRequests { get; private set; }
    public int TimesShown { get; private set; }

    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        LoadRequests++;
        _loaded = false;
        if (!_net.Options.Offline) _loadsAt = _net.Now + _net.Options.InterstitialLoadSeconds;
    }

    public bool IsLoaded() => _loaded;

    /// <summary>Shows the ad if it has loaded; a shown ad must be loaded again before it can show again.</summary>
    public void Show()
    {
        if (!_loaded || _net.Showing is not null) return;
        _loaded = false;
        TimesShown++;
        _net.Show(this);
    }

    /// <summary>The close button of the ad panel.</summary>
    public void Close() => _net.Close(this);

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    internal void Tick()
    {
        if (!_loaded && _net.Now >= _loadsAt) { _loaded = true; _loadsAt = double.PositiveInfinity; }
    }
}

/// <summary>Draws the banner and the interstitial panel, and ticks the loads.</summary>
internal sealed class AdOverlay : Component
{
    public AdNetwork? Network;
    private readonly List<(BannerView View, GameObject Panel)> _banners = new();
    private GameObject? _interstitial;
    private Button? _close;
    private Image? _picture;
    private Text? _caption;
    private int _shows;
    private InterstitialAd? _current;
    /// <summary>Labels with their text key and built-in English, filled again when the device's language changes.</summary>
    private readonly List<(Text Label, string Key, string English, string Prefix)> _texts = new();

    protected override void OnStart() => Runtime.Platform.LanguageChanged += Retext;

    protected override void OnDestroyed() => Runtime.Platform.LanguageChanged -= Retext;

    private void Retext()
    {
        var opts = Network!.Options;
        foreach (var (label, key, english, prefix) in _texts)
            if (label.Exists()) label.Value = prefix + opts.Text(key, english);
    }

    private Text Localized(Text label, string key, string english, string prefix = "")
    {
        _texts.Add((label, key, english, prefix));
        return label;
    }

    public void BuildBanner(BannerView b)
    {
        var opts = Network!.Options;
        var panel = OverlayKit.Rect(GameObject, "AdBanner", Color.FromHex("#F4FBFF"), catchesPointer: true);
        var rt = OverlayKit.Rt(panel);
        float y = b.Position == AdPosition.Bottom ? 0 : 1;
        rt.AnchorMin = new Vector2(0, y); rt.AnchorMax = new Vector2(1, y); rt.Pivot = new Vector2(0.5f, y);
        rt.AnchoredPosition = Vector2.Zero; rt.SizeDelta = new Vector2(0, opts.BannerHeight);
        Localized(OverlayKit.Label(panel.GameObject, "AdBannerText", opts.Text(SimulatedTexts.Banner, "Test ad  ·  banner"), 20, Color.FromHex("#0E2433")),
            SimulatedTexts.Banner, "Test ad  ·  banner");
        panel.GameObject.SetActive(false);
        _banners.Add((b, panel.GameObject));
    }

    public void ShowInterstitial(InterstitialAd ad)
    {
        _current = ad;
        var opts = Network!.Options;
        if (!_interstitial.Exists())
        {
            var cover = OverlayKit.Rect(GameObject, "AdInterstitial", Color.FromHex("#0B3D5C"));
            OverlayKit.Rt(cover).Stretch();
            _interstitial = cover.GameObject;
            bool creative = opts.HouseAds.Count > 0;
            var label = Localized(OverlayKit.Label(_interstitial, "AdLabel", opts.Text(SimulatedTexts.Advertisement, "Advertisement"), creative ? 28 : 56, Color.White),
                SimulatedTexts.Advertisement, "Advertisement");
            OverlayKit.Place(label, new Vector2(0.5f, creative ? 1 : 0.5f), new Vector2(0, creative ? -80 : 0), new Vector2(800, 70));
            if (creative)
            {
                _picture = OverlayKit.Rect(_interstitial, "AdCreative", Color.White, catchesPointer: false);
                _picture.PreserveAspect = true;
                OverlayKit.Place(_picture, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(640, 400));
                _caption = OverlayKit.Label(_interstitial, "AdCaption", "", 36, Color.White);
                OverlayKit.Place(_caption, new Vector2(0.5f, 0.5f), new Vector2(0, -215), new Vector2(1100, 50));
            }
            var tag = Localized(OverlayKit.Label(_interstitial, "AdTestTag", opts.Text(SimulatedTexts.TestTag, "Simulated test ad"), 22, OverlayKit.Secondary),
                SimulatedTexts.TestTag, "Simulated test ad");
            OverlayKit.Place(tag, new Vector2(0.5f, creative ? 0 : 0.5f), new Vector2(0, creative ? 60 : -70), new Vector2(600, 40));
            _close = OverlayKit.Button(_interstitial, "AdCloseButton", "✕  " + opts.Text(SimulatedTexts.Close, "Close"), OverlayKit.Accent, Color.FromHex("#0E2433"));
            OverlayKit.Place(_close, new Vector2(1, 1), new Vector2(-120, -50), new Vector2(200, 64));
            Localized(_close.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!, SimulatedTexts.Close, "Close", "✕  ");
            _close.OnClick += () => _current?.Close();
            _close.MainAction = true;
        }
        // House ads in turn: one per show.
        if (opts.HouseAds.Count > 0 && _picture is not null && _caption is not null)
        {
            var house = opts.HouseAds[_shows % opts.HouseAds.Count];
            _picture.Sprite = house.Picture is { } t ? new Sprite(t) : null;
            _picture.Enabled = house.Picture is not null;
            _caption.Value = house.Caption();
        }
        _shows++;
        _interstitial!.SetActive(true);
        _interstitial.Transform.SetAsLastSibling();
    }

    public void HideInterstitial()
    {
        if (_interstitial.Exists()) _interstitial!.SetActive(false);
        _current = null;
    }

    protected override void OnFrame()
    {
        // The back key (Esc, the pad's B) closes the interstitial, as the Close button does.
        if (_current is not null && _close.Exists() && OverlayKit.BackReleased(Runtime.Input)) _close!.Click();
        Network?.Tick();
        foreach (var (view, panel) in _banners)
            if (panel.ActiveSelf != view.IsVisible) panel.SetActive(view.IsVisible);
    }
}
