using System.Numerics;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Scene 0, the privacy-policy gate: the water backdrop, and over it a fading group with a dimming layer and the two
/// window layouts (landscape and portrait, both hidden until the view shows one). Texts come from the "Localization"
/// resource; both styles are offered and the dark one is used.
/// </summary>
public static class PolicyScene
{
    /// <summary>The publisher's privacy-policy page, the target of the window's link.</summary>
    public const string PolicyPageUrl = "https://tarnwik.example/privacy";

    /// <summary>Seconds the window takes to fade in.</summary>
    public const float FadeSeconds = 0.6f;

    public static void Build(Runtime rt)
    {
        // The run-long sound player, here already so the OK button clicks like every other button.
        SoundController.CreateInScene(rt);
        var source = rt.CreateObject("PolicyTexts").AddComponent<DTextSource>();
        source.resource = "Localization";

        var canvas = UiKit.Canvas(rt, "PolicyCanvas");
        UiKit.Backdrop(canvas.Transform);

        var fade = UiKit.Group(canvas.Transform, "Fade");
        var group = fade.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        UiKit.DimLayer(fade, "Dim");

        var landscape = Window(fade, "WindowLandscape", new Vector2(880, 480), textWidth: 780, mainHeight: 220);
        var portrait = Window(fade, "WindowPortrait", new Vector2(640, 620), textWidth: 560, mainHeight: 330);

        var view = rt.CreateObject("PolicyView").AddComponent<PolicyView>();
        view.windowLandscape = landscape;
        view.windowPortrait = portrait;
        view.transitionCanvas = group;
        view.transitionsDuration = FadeSeconds;

        // The window's shape is known once frames run; this starts before the gate and sets its orientation.
        var layout = rt.CreateObject("PolicyLayout").AddComponent<PolicyLayoutByScreen>();
        var gate = rt.CreateObject("PolicyManager").AddComponent<PolicyManager>();
        layout.Gate = gate;
        layout.Canvas = canvas;
        gate.textSource = source;
        gate.view = view;
        gate.viewOrientation = PolicyViewOrientation.Landscape;
        gate.urlLink = PolicyPageUrl;
        gate.typeStyle = PolicyTypeStyleEnum.Dark;
        gate.styles = [DarkStyle(rt), LightStyle(rt)];
    }

    /// <summary>The game's own look: a deep-blue panel, white header, light-blue body, accent OK button.</summary>
    public static PolicyViewStyle DarkStyle(Runtime rt) => new()
    {
        typeStyle = PolicyTypeStyleEnum.Dark,
        windowImageSprite = UiKit.RoundedPanel(rt, "policy_panel_dark", UiKit.PanelSolid.WithAlpha(0.95f), Color.White.WithAlpha(0.14f)),
        headerTextColor = UiKit.Text,
        mainTextColor = UiKit.TextSecondary,
        hypertextColor = UiKit.Link,
        okButtonSprite = UiKit.ButtonSprite(rt),
        okTextColor = UiKit.TextOnAccent,
    };

    /// <summary>Foam-white panel with deep-blue type, for players who prefer a light window.</summary>
    public static PolicyViewStyle LightStyle(Runtime rt) => new()
    {
        typeStyle = PolicyTypeStyleEnum.Light,
        windowImageSprite = UiKit.RoundedPanel(rt, "policy_panel_light", Color.FromHex("#F4FBFF"), UiKit.PanelSolid.WithAlpha(0.18f)),
        headerTextColor = UiKit.PanelSolid,
        mainTextColor = Color.FromHex("#2D4452"),
        hypertextColor = UiKit.Link,
        okButtonSprite = UiKit.ButtonSprite(rt),
        okTextColor = UiKit.TextOnAccent,
    };

    private static PolicyWindow Window(RectTransform parent, string name, Vector2 size, float textWidth, float mainHeight)
    {
        var image = UiKit.Image(parent, name, null, Color.White, catchesPointer: true);
        UiKit.Rect(image).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var window = image.GameObject.AddComponent<PolicyWindow>();
        window.windowImage = image;
        image.Type = ImageType.Sliced;

        var header = (RichText)UiKit.Label(image.Transform, "Header", Caption.Of(""), UiKit.HeadingSize, UiKit.Text, rich: true);
        UiKit.Rect(header).Place(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(textWidth, 56));
        window.headerText = header;

        var main = (RichText)UiKit.Label(image.Transform, "MainText", Caption.Of(""), UiKit.BodySize, UiKit.TextSecondary, rich: true);
        UiKit.Rect(main).Place(new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(textWidth, mainHeight));
        main.Alignment = TextAnchor.MiddleCenter;
        // The link is tapped on this widget.
        main.RaycastTarget = true;
        var opener = main.GameObject.AddComponent<LinkOpener>();
        // Focusable, so keys and a gamepad reach the link too (their press opens it).
        main.GameObject.AddComponent<LinkFocus>();
        window.mainText = main;

        // Below the window, shown when no browser opens the link: the address, for the player to open elsewhere.
        var notice = UiKit.Panel(image.Transform, "LinkNotice", UiKit.PanelSolid.WithAlpha(0.95f), catchesPointer: false);
        UiKit.Rect(notice).Place(new Vector2(0.5f, 0f), new Vector2(0, -14), new Vector2(textWidth + 40, 76), new Vector2(0.5f, 1f));
        var noticeText = UiKit.Label(notice.Transform, "LinkNoticeText", "", UiKit.BodySize - 2, UiKit.Text);
        UiKit.Rect(noticeText).Stretch(18, 6, 18, 6);
        notice.GameObject.SetActive(false);
        opener.Notice = noticeText;

        var ok = UiKit.PrimaryButton(image.Transform, "OkButton", Caption.Of(""), new Vector2(MathF.Min(420, textWidth), 80), richCaption: true);
        UiKit.Rect(ok).Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(MathF.Min(420, textWidth), 80));
        window.okButton = ok;
        ok.MainAction = true;
        // Bound in the scene, beside the listener the view adds for the acceptance.
        ok.OnClick += () => SoundController.inst?.OutPlay("click");
        window.okText = (RichText)UiKit.CaptionOf(ok)!;

        image.GameObject.SetActive(false);
        return window;
    }
}
