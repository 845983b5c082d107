using System.Numerics;
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The water scene's pause screen: a strong dim over the scene and a panel with Resume (the main action), Settings and
/// Back to menu, and a line naming the keys. Hidden until the pause shows it; its own canvas lies over the HUD and
/// under the settings screen and the ads.
/// </summary>
public static class PauseScreen
{
    public const int SortingOrder = 100;
    private static readonly Vector2 ButtonSize = new(420, 76);

    public static GamePause Build(Runtime rt, Button pauseButton)
    {
        var canvas = UiKit.Canvas(rt, "PauseCanvas", SortingOrder);
        var root = canvas.Transform;
        var dim = UiKit.DimLayer(root, "PauseDim");
        dim.Color = UiKit.StrongDim;
        var panel = UiKit.Panel(root, "PausePanel", UiKit.PanelSolid);
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(560, 470));

        var title = UiKit.LocalizedLabel(panel.Transform, "PauseTitle", TextKeys.PauseTitle, UiKit.HeadingSize, UiKit.Text);
        UiKit.Rect(title).Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(500, 52), new Vector2(0.5f, 1f));

        var resume = UiKit.PrimaryButton(panel.Transform, "ResumeButton", Caption.Localized(TextKeys.PauseResume), ButtonSize);
        UiKit.Rect(resume).Place(new Vector2(0.5f, 1f), new Vector2(0, -110), ButtonSize, new Vector2(0.5f, 1f));
        resume.MainAction = true;
        var settings = UiKit.SecondaryButton(panel.Transform, "PauseSettingsButton", Caption.Localized(TextKeys.PauseSettings), ButtonSize);
        UiKit.Rect(settings).Place(new Vector2(0.5f, 1f), new Vector2(0, -200), ButtonSize, new Vector2(0.5f, 1f));
        var menu = UiKit.SecondaryButton(panel.Transform, "PauseMenuButton", Caption.Localized(TextKeys.PauseMenu), ButtonSize);
        UiKit.Rect(menu).Place(new Vector2(0.5f, 1f), new Vector2(0, -290), ButtonSize, new Vector2(0.5f, 1f));

        var hint = UiKit.Label(panel.Transform, "PauseKeys", "", UiKit.CaptionSize + 2, UiKit.TextSecondary);
        UiKit.Rect(hint).Place(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(520, 30), new Vector2(0.5f, 0f));

        // On an object of its own: the screen it hides must not take it along.
        var pause = rt.CreateObject("Pause").AddComponent<GamePause>();
        pause.PauseButton = pauseButton;
        pause.Screen = canvas.GameObject;
        pause.ResumeButton = resume;
        pause.SettingsButton = settings;
        pause.MenuButton = menu;
        pause.KeysHint = hint;
        return pause;
    }
}
