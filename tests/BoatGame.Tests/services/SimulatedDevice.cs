using GameEngine;
using MobilePlatform;
using MobileServices;

namespace BoatGame.Tests.Services;

/// <summary>The simulated phone the launcher puts under the game (the same one), and its parts as the tests look into them.</summary>
internal static class SimulatedDevice
{
    public static Action<Runtime> For(AdsMode ads) => BoatGame.Desktop.SimulatedPhone.For(ads);

    public static AdNetwork Ads(Runtime rt) => (AdNetwork)rt.Services.Get<IAdNetwork>()!;
    public static RewardedVideoNetwork Rewarded(Runtime rt) => (RewardedVideoNetwork)rt.Services.Get<IRewardedVideo>()!;
    public static NativeDialogs Dialogs(Runtime rt) => (NativeDialogs)rt.Services.Get<INativeDialogs>()!;
}
