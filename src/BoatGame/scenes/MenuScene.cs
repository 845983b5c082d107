using System.Numerics;
using BoatGame.Boat;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Scene 1, the start menu: the game's title, play and more-games buttons over the live water backdrop with the
/// featured boat (the one chosen last, the runabout at first) afloat in the foreground. It also places the controllers
/// that live for the whole run (sound, banner and interstitial ads, rewarded videos with the toasts), so they exist
/// before the first click; copies met on a return destroy themselves.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The boat in open water west of the pier, seen from the side with its bow to the right, the first island and the
    /// turbines behind; it sits right of the buttons, low on the water.
    /// </summary>
    public static readonly MenuBackdrop.Stage Backdrop = new(new Vector2(-10f, 15f), 120f,
        new MenuCameraDrift.Settings(Distance: 8.8f, Height: 2.2f, Bearing: 170f, Swing: 14f, Period: 64f, Screen: new Vector2(0.36f, -0.2f)));

    public static void Build(Runtime rt)
    {
        PlaceServices(rt);

        MenuBackdrop.Build(rt, Inputmanager.Inst.ShipNumber, Backdrop);

        var canvas = UiKit.Canvas(rt, "MenuCanvas");
        var shade = UiKit.Shade(canvas.Transform, "Shade");
        UiKit.Rect(shade).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(820, 0), new Vector2(0f, 0.5f));
        UiKit.Rect(shade).AnchorMin = new Vector2(0f, 0f);
        UiKit.Rect(shade).AnchorMax = new Vector2(0f, 1f);

        var title = UiKit.LocalizedLabel(canvas.Transform, "Title", TextKeys.GameTitle, UiKit.TitleSize, UiKit.Text,
            TextAnchor.MiddleLeft, shadow: true);
        UiKit.Rect(title).Place(new Vector2(0f, 1f), new Vector2(72, -56), new Vector2(900, 80));

        var play = UiKit.PrimaryButton(canvas.Transform, "PlayButton", Caption.Localized(TextKeys.MenuPlay), new Vector2(420, 88));
        UiKit.Rect(play).Place(new Vector2(0f, 0.5f), new Vector2(72, -6), new Vector2(420, 88));
        play.MainAction = true;
        var more = UiKit.SecondaryButton(canvas.Transform, "MoreGamesButton", Caption.Localized(TextKeys.MenuMoreGames), new Vector2(420, 76));
        UiKit.Rect(more).Place(new Vector2(0f, 0.5f), new Vector2(72, -112), new Vector2(420, 76));

        // Small in the top right corner, for a player's bug report.
        var version = UiKit.Label(canvas.Transform, "Version", "v" + GameVersion.Text, UiKit.CaptionSize, UiKit.Text, TextAnchor.MiddleRight, shadow: true);
        UiKit.Rect(version).Place(new Vector2(1f, 1f), new Vector2(-16, -10), new Vector2(240, 24));

        // Top right, under the version: the settings.
        var settings = UiKit.SecondaryButton(canvas.Transform, "SettingsButton", Caption.Localized(TextKeys.SettingsTitle), new Vector2(280, 68));
        UiKit.Rect(settings).Place(new Vector2(1f, 1f), new Vector2(-28, -44), new Vector2(280, 68));
        UiKit.Rect(UiKit.CaptionOf(settings)!).Stretch(70, 4, 14, 4);
        var gear = UiKit.Image(settings.Transform, "SettingsIcon", UiKit.Picture(rt, "gear"));
        UiKit.Rect(gear).Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(56, 56), new Vector2(0f, 0.5f));

        var ui = rt.CreateObject("StartUI").AddComponent<startUIHandl>();
        ui.start = play;
        ui.more = more;
        ui.SettingsButton = settings;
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
