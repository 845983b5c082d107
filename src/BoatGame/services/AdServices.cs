using GameEngine;
using GameEngine.Services;

namespace BoatGame.Services;

/// <summary>Puts the simulated ad networks and native dialogs on a runtime, as the chosen ads mode says.</summary>
public static class AdServices
{
    public static void Install(Runtime rt, GameSettings settings, AdSimulationOptions? options = null)
    {
        var opts = (options ?? new AdSimulationOptions()) with
        {
            Offline = settings.Ads == AdsMode.Offline || (options?.Offline ?? false),
            CreativePicture = options?.CreativePicture ?? Creative(rt),
            CreativeCaption = options?.CreativeCaption ?? "Albatross · the fastest boat on the water",
        };
        rt.Services.Register(AdsConfig.Load(rt));
        rt.Services.Register(new AdNetwork(rt, opts));
        rt.Services.Register(new RewardedVideoNetwork(rt, opts));
        rt.Services.Register(new NativeDialogs(rt));
    }

    // The test interstitial advertises our own cruiser, as a house ad would.
    private static Texture? Creative(Runtime rt) => rt.Resources.LoadPicture("images/boat_3.png");
}
