using System.Collections;
using GameEngine;
using MobileServices;

namespace BoatGame.Services;

/// <summary>
/// Banner and interstitial ads, and the count of scene loadings that paces the interstitials: every second
/// counted loading (2nd, 4th, ...) tries to show one. The first controller to become active lives for the whole run.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>Marker the network reads as "the emulator".</summary>
    public const string SimulatorDevice = "SIMULATOR";

    public string bannerId = "";
    public string interId = "";
    /// <summary>Ads on. Once false it never becomes true again.</summary>
    public bool isEnabled = true;
    public IInterstitialAd? interstitial;
    public IBannerView? bannerView;
    public AdRequest? requestInterstitial;
    public bool inited;
    /// <summary>The one live controller of the running game.</summary>
    public static AdsController? Instance
    {
        get => GameSession.Current?.Ads;
        set => GameSession.Running.Ads = value;
    }
    public int loadingsCount;

    /// <summary>Places a controller set up from the ads resource and the run's ads mode (scene builders call this).</summary>
    public static AdsController CreateInScene(Runtime rt)
    {
        var config = rt.Services.Get<AdsConfig>() ?? new AdsConfig();
        var settings = rt.Services.Get<GameSettings>() ?? new GameSettings();
        var ads = rt.CreateObject(nameof(AdsController)).AddComponent<AdsController>();
        ads.bannerId = config.BannerId;
        ads.interId = config.InterstitialId;
        ads.isEnabled = settings.Ads != AdsMode.Off;
        return ads;
    }

    private IAdNetwork Network => Runtime.Services.Get<IAdNetwork>()
        ?? throw new InvalidOperationException("no ad network installed");

    protected override void OnStart()
    {
        if (Instance.Exists() && Instance != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        Instance = this;
        Runtime.KeepAcrossLoads(GameObject);
        Init(true);
    }

    public void Init(bool need)
    {
        if (need && !inited)
        {
            inited = true;
            Network.Initialize(static () => { });
            Network.InitializeMediationAdapter();
            RequestBanner();
            RequestInterstitial();
            return;
        }
        isEnabled = false;
        bannerView?.Hide();
    }

    public void RequestBanner()
    {
        if (!isEnabled) return;
        bannerView = Network.CreateBanner(bannerId, AdPosition.Bottom);
        bannerView.LoadAd(BuildRequest());
    }

    public void RequestInterstitial()
    {
        if (!isEnabled) return;
        interstitial = Network.CreateInterstitial(interId);
        requestInterstitial = BuildRequest();
        interstitial.LoadAd(requestInterstitial);
        interstitial.OnAdClosed += HandleAdClosed;
    }

    public void HandleAdClosed(object? sender, EventArgs args)
    {
        FullWindowAd.Uncovers(Runtime);
        if (isEnabled && interstitial is not null && requestInterstitial is not null) interstitial.LoadAd(requestInterstitial);
    }

    /// <summary>Counts one scene loading; shows the interstitial when the count was odd before it.</summary>
    public void SceneLoading()
    {
        if (loadingsCount % 2 == 1) Show(0);
        loadingsCount++;
    }

    /// <summary>Shows the interstitial now (time ≤ 0) or after <paramref name="time"/> seconds of game time.</summary>
    public void Show(float time)
    {
        if (!isEnabled) { HandleAdClosed(null, EventArgs.Empty); return; }
        if (time > 0) { StartRoutine(WaitAndShowAd(time)); return; }
        ShowLoaded();
    }

    public IEnumerator WaitAndShowAd(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        ShowLoaded();
    }

    /// <summary>Shows the interstitial when it has loaded; the game's sound fades out under it until it is closed.</summary>
    private void ShowLoaded()
    {
        if (interstitial is null || !interstitial.IsLoaded()) return;
        FullWindowAd.Covers(Runtime);
        interstitial.Show();
    }

    /// <summary>True when ads are off; otherwise whether an interstitial has loaded.</summary>
    public bool IsLoaded() => !isEnabled || (interstitial is not null && interstitial.IsLoaded());

    public void RemoveAds()
    {
        isEnabled = false;
        bannerView?.Hide();
    }

    private AdRequest BuildRequest()
    {
        var request = new AdRequest().AddTestDevice(SimulatorDevice);
        var cfg = Runtime.Services.Get<AdsConfig>() ?? new AdsConfig();
        foreach (var id in cfg.TestDevices.Take(2)) request.AddTestDevice(id);
        return request;
    }
}
