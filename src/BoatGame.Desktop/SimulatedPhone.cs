using BoatGame.Services;
using GameEngine;
using MobilePlatform;

namespace BoatGame.Desktop;

/// <summary>
/// On a desktop the phone's ad networks and dialogs are simulated in the window, showing the game's own content: its
/// texts in the run's language, a house ad per boat in turn, and as the rewarded video the boat being unlocked.
/// </summary>
public static class SimulatedPhone
{
    public static Action<Runtime> For(AdsMode ads) => rt => MobileSimulation.Install(rt, Options(rt, ads));

    public static AdSimulationOptions Options(Runtime rt, AdsMode ads) => new()
    {
        Offline = ads == AdsMode.Offline,
        Localize = PhoneContent.Text,
        HouseAds = [.. PhoneContent.HouseAds.Select(h =>
            new HouseAd(PhoneContent.BoatPicture(rt, h.Boat), () => PhoneContent.Dictionary(h.CaptionKey) ?? ""))],
        RewardedContent = () =>
        {
            if (PhoneContent.UnlockingBoat() is not int boat) return null;
            var (name, kind) = PhoneContent.BoatTexts(boat);
            return new VideoContent(PhoneContent.Scenery(rt), PhoneContent.BoatPicture(rt, boat),
                PhoneContent.Dictionary(name) ?? "", PhoneContent.Dictionary(kind));
        },
    };
}
