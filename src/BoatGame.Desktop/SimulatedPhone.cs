using BoatGame;
using GameEngine;
using MobilePlatform;

namespace BoatGame.Desktop;

/// <summary>On a desktop the phone's ad networks and dialogs are simulated in the window.</summary>
internal static class SimulatedPhone
{
    public static Action<Runtime> For(AdsMode ads) => rt => MobileSimulation.Install(rt, new AdSimulationOptions
    {
        Offline = ads == AdsMode.Offline,
        CreativePicture = HouseAd(rt),
        CreativeCaption = "Albatross · the fastest boat on the water",
    });

    // The test interstitial advertises our own cruiser, as a house ad would.
    private static Texture? HouseAd(Runtime rt)
    {
        var path = Resources.Resolve(rt.Resources.AssetsFolder, "images/boat_3.png");
        return path is not null && File.Exists(path) ? Texture.FromPngFile(path) : null;
    }
}
