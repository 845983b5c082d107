using System.Numerics;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Scene 1, the start menu: the game's title, play and more-games buttons over the water backdrop with the runabout
/// in the foreground. It also places the controllers that live for the whole run (sound, banner and interstitial
/// ads, rewarded videos with the toasts), so they exist before the first click; copies met on a return destroy
/// themselves.
/// </summary>
public static class MenuScene
{
    public static void Build(Runtime rt)
    {
        PlaceServices(rt);

        var canvas = UiKit.Canvas(rt, "MenuCanvas");
        UiKit.Backdrop(canvas.transform);
        var shade = UiKit.Shade(canvas.transform, "Shade");
        UiKit.Rect(shade).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(820, 0), new Vector2(0f, 0.5f));
        UiKit.Rect(shade).anchorMin = new Vector2(0f, 0f);
        UiKit.Rect(shade).anchorMax = new Vector2(0f, 1f);

        var boat = UiKit.Image(canvas.transform, "BoatPicture", UiKit.BoatPicture(rt, 1));
        UiKit.Rect(boat).Place(new Vector2(1f, 0f), new Vector2(-48, UiKit.BannerHeight + 24), new Vector2(624, 390));

        var title = UiKit.LocalizedLabel(canvas.transform, "Title", TextKeys.GameTitle, UiKit.TitleSize, UiKit.Text,
            TextAnchor.MiddleLeft, shadow: true);
        UiKit.Rect(title).Place(new Vector2(0f, 1f), new Vector2(72, -56), new Vector2(900, 80));

        var play = UiKit.PrimaryButton(canvas.transform, "PlayButton", Caption.Localized(TextKeys.MenuPlay), new Vector2(420, 88));
        UiKit.Rect(play).Place(new Vector2(0f, 0.5f), new Vector2(72, -6), new Vector2(420, 88));
        var more = UiKit.SecondaryButton(canvas.transform, "MoreGamesButton", Caption.Localized(TextKeys.MenuMoreGames), new Vector2(420, 76));
        UiKit.Rect(more).Place(new Vector2(0f, 0.5f), new Vector2(72, -112), new Vector2(420, 76));

        // Small in the top right corner, for a player's bug report.
        var version = UiKit.Label(canvas.transform, "Version", "v" + GameVersion.Text, UiKit.CaptionSize, UiKit.Text, TextAnchor.MiddleRight, shadow: true);
        UiKit.Rect(version).Place(new Vector2(1f, 1f), new Vector2(-16, -10), new Vector2(240, 24));

        var ui = rt.CreateObject("StartUI").AddComponent<startUIHandl>();
        ui.start = play;
        ui.more = more;
    }

    /// <summary>The run-long controllers: sound, banner and interstitial ads, rewarded videos and the toasts beside them.</summary>
    public static void PlaceServices(Runtime rt)
    {
        SoundController.CreateInScene(rt);

        AdsController.CreateInScene(rt);

        var config = rt.Services.Get<AdsConfig>() ?? new AdsConfig();
        var rewarded = rt.CreateObject(nameof(ShowRewardedAd));
        var video = rewarded.AddComponent<ShowRewardedAd>();
        video.AdsKey = config.RewardedGameId;
        video.ZoneID = config.RewardedPlacement;
        rewarded.AddComponent<AndroidExtras>();
    }
}
