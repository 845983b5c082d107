/*
 * Sets up the common ground for the ad tests: a headless host with the ad configuration, the
 * simulated networks and two scenes, of which scene 0 is loaded. Tests add a controller with
 * AddAds, move time on through Host and read the outcome from the networks and dialogs, which are
 * looked up from the runtime on each access. Disposing the fixture disposes the host.
 */
using BoatGame.Services;
using GameEngine;
using MobilePlatform;

namespace BoatGame.Tests.Services;

/// <summary>A headless runtime with the simulated ad services and an empty scene 0 and 1.</summary>
internal sealed class AdsFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public AdNetwork Network => SimulatedDevice.Ads(Rt);
    public RewardedVideoNetwork Rewarded => SimulatedDevice.Rewarded(Rt);
    public NativeDialogs Dialogs => SimulatedDevice.Dialogs(Rt);

    public AdsFixture(SystemLanguage language = SystemLanguage.English, AdsMode mode = AdsMode.Online, Action<Runtime>? scene = null,
        string? dataDir = null)
    {
        Host = new HeadlessHost(language: language, dataDir: dataDir);
        // The configuration is registered first, then the simulated device, and both before any
        // scene loads, so a scene callback can already use them.
        Rt.Services.Register(AdsConfig.Load(Rt));
        SimulatedDevice.For(mode)(Rt);
        // Both scenes run the same callback, so it is invoked again when a test loads scene 1.
        Rt.RegisterScene(new SceneDefinition(0, "a", rt => scene?.Invoke(rt)));
        Rt.RegisterScene(new SceneDefinition(1, "b", rt => scene?.Invoke(rt)));
        Rt.LoadSceneNow(0);
    }

    public AdsController AddAds(bool isEnabled = true)
    {
        var ads = Rt.CreateObject("Ads").AddComponent<AdsController>();
        // The fields are set between adding the component and running the frame, because the
        // controller sets itself up from them during that frame.
        ads.isEnabled = isEnabled;
        ads.bannerId = "banner"; ads.interId = "inter";
        Host.Frame();
        return ads;
    }

    /// <summary>The controller's banner and interstitial as the simulation made them.</summary>
    public static BannerView Banner(AdsController ads) => (BannerView)ads.bannerView!;
    public static InterstitialAd Interstitial(AdsController ads) => (InterstitialAd)ads.interstitial!;

    /// <summary>Waits (real time) until the interstitial has loaded.</summary>
    public void WaitForLoads() => Host.Advance(Network.Options.InterstitialLoadSeconds + 0.1);

    public void Dispose() => Host.Dispose();
}
