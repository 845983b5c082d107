using System.Numerics;
using BoatGame.Boat;
using BoatGame.Controls;
using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The driving HUD over the water scene, laid out on the 1280×720 reference and anchored to the window's edges with
/// the bottom band left to the banner: the throttle lever on the right edge, the wheel or the two arrow buttons on the
/// left, the steering-mode buttons top left, pause, engine, cabin and back top right, the speed in knots top centre;
/// plus the cabin overlay underneath, the mode selector, the desktop keys and the pause screen over it all.
/// </summary>
public static class WaterHud
{
    public const float Margin = 20f;
    public const float IconSize = 96f;
    /// <summary>The knob's travel on the track picture: 200 px each way of its 520 px, drawn at 0.95.</summary>
    public const float LeverScale = 0.95f, LeverTravel = 200f * LeverScale;

    /// <summary>Everything of the HUD that the boat controller and the tests reach.</summary>
    public sealed record Built(
        Canvas Canvas, Slider Lever, GameObject SteeringButtons, GameObject LeftButton, GameObject RightButton,
        GameObject WheelObject, Wheel Wheel, WheelRotation Indicator, IReadOnlyList<Wheelbtn> ModeButtons, Engine Engine,
        Button EngineButton, Button CabinButton, Button BackButton, SpeedReadout Speed, GameObject CabinLayer, Image CabinPicture,
        WheelTypeSelectorhandler Selector, DesktopControls Keys, TiltGauge Tilt, Button PauseButton, GamePause Pause, GameObject TurnBack,
        Image Fade, CabinGauges Gauges, SpeedReadout CabinReadout);

    /// <param name="rt">The runtime.</param>
    /// <param name="boat">The boat's controller.</param>
    /// <param name="body">The boat's body, whose speed the readouts show.</param>
    /// <param name="revs">The boat's engine, for the cabin's rev counter.</param>
    /// <param name="number">The boat (1 to 3), for its cockpit's needles.</param>
    public static Built Build(Runtime rt, player boat, Rigidbody body, EngineRevs? revs = null, int number = 1)
    {
        var (cabin, gauges, cabinReadout) = CabinLayer(rt, body, revs, number);
        var canvas = UiKit.Canvas(rt, "HudCanvas");
        // Played with keys of its own: the arrows steer here, they do not move a focus.
        canvas.Navigable = false;
        var hud = canvas.Transform;

        var (lever, _) = Lever(rt, hud, boat);
        var (buttons, left, right) = SteeringButtons(rt, hud);
        var (wheelObject, wheel) = SteeringWheel(rt, hud);
        var tilt = TiltDial(rt, hud);
        var indicator = Indicator(rt, hud);
        var modes = ModeButtons(rt, hud);
        var (engineButton, engine) = EngineButton(rt, hud);
        var cabinButton = TopRight(rt, hud, "CabinButton", "camera", 1, TextKeys.HudCabin);
        var backButton = TopRight(rt, hud, "BackButton", "back", 0, TextKeys.HudBack);
        var pauseButton = TopRight(rt, hud, "PauseButton", "pause", 3, TextKeys.HudPause);
        // Closures made once here; the handlers find the scene's controller when tapped.
        cabinButton.OnClick += () => player.inst?.CabineChange();
        backButton.OnClick += () => player.inst?.Back();
        var speed = Speed(hud, body);
        var turnBack = TurnBack(hud);
        var fade = FadeLayer(rt);

        var selector = rt.CreateObject("SteeringModes").AddComponent<WheelTypeSelectorhandler>();
        selector.WheeelBtn = buttons;
        selector.Wheeel = wheelObject;

        var keys = rt.CreateObject("DesktopControls").AddComponent<DesktopControls>();
        keys.Boat = boat;
        keys.LeftButton = left;
        keys.RightButton = right;
        keys.Wheel = wheel;
        keys.ModeButtons.AddRange(modes);
        keys.EngineButton = engineButton;
        keys.CabinButton = cabinButton;
        keys.OverlayParent = hud;

        var pause = PauseScreen.Build(rt, pauseButton);

        boat.CabineLayer = CabinLayerOf(cabin);
        var cabinPicture = cabin.GameObject.AddComponent<CabinPicture>();
        cabinPicture.Image = cabin;
        boat.bgcanine = cabinPicture;
        boat.bgCabinesp = [UiKit.Picture(rt, "cabin_1"), UiKit.Picture(rt, "cabin_2"), UiKit.Picture(rt, "cabin_3")];

        return new Built(canvas, lever, buttons, left, right, wheelObject, wheel, indicator, modes, engine, engineButton,
            cabinButton, backButton, speed, CabinLayerOf(cabin), cabin, selector, keys, tilt, pauseButton, pause, turnBack, fade, gauges,
            cabinReadout);
    }

    // ---------------------------------------------------------------- the edge of the sailing area

    /// <summary>The "turn back" prompt: a panel across the upper middle, hidden until the boat nears the edge.</summary>
    private static GameObject TurnBack(Transform hud)
    {
        var panel = UiKit.Panel(hud, "TurnBack", catchesPointer: false);
        UiKit.Rect(panel).Place(new Vector2(0.5f, 1f), new Vector2(0f, -Margin - 76f - 100f), new Vector2(640f, 64f));
        var label = UiKit.LocalizedLabel(panel.Transform, "TurnBackText", TextKeys.HudTurnBack, UiKit.BodySize + 4f, UiKit.Text,
            TextAnchor.MiddleCenter);
        UiKit.Rect(label).Stretch(16, 6, 16, 6);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>A black layer over the whole window, above the HUD; the edge's fades set its opacity.</summary>
    private static Image FadeLayer(Runtime rt)
    {
        var canvas = UiKit.Canvas(rt, "FadeCanvas", sortingOrder: 50);
        var black = UiKit.Image(canvas.Transform, "Fade", null, Color.Black.WithAlpha(0f));
        UiKit.Rect(black).Stretch();
        black.Enabled = false;
        return black;
    }

    /// <summary>The cabin overlay's own canvas object, the one the cabin view switches.</summary>
    private static GameObject CabinLayerOf(Image picture) => picture.Transform.Parent!.GameObject;

    // ---------------------------------------------------------------- cabin overlay

    // The cockpit pictures' instruments (px from the top left of the 1280×720 picture): the speedometer's and the rev
    // counter's centres, the readout between them, and the needle picture's hub (tools/ArtGen draws them all).
    private static readonly Vector2 SpeedGaugeAt = new(545, 538), RevGaugeAt = new(735, 538), ReadoutAt = new(640, 599);
    private static readonly Vector2 ReadoutSize = new(72, 26), NeedleSize = new(32, 96), NeedleHub = new(16, 80);
    private static readonly Color ReadoutGreen = Color.FromHex("#3FC15A");

    /// <summary>
    /// A canvas of its own under the HUD: the cockpit picture over the whole window with its live needles and readout,
    /// off until the cabin view.
    /// </summary>
    private static (Image Picture, CabinGauges Gauges, SpeedReadout Readout) CabinLayer(Runtime rt, Rigidbody body, EngineRevs? engine, int number)
    {
        var canvas = UiKit.Canvas(rt, "CabineLayer", sortingOrder: -1);
        var picture = UiKit.Image(canvas.Transform, "CabinPicture", UiKit.Picture(rt, "cabin_1"));
        UiKit.Rect(picture).Stretch();
        var needle = UiKit.Picture(rt, $"needle_{Math.Clamp(number, 1, 3)}");
        var gauges = picture.GameObject.AddComponent<CabinGauges>();
        gauges.Body = body;
        gauges.Engine = engine;
        gauges.SpeedNeedle = Needle(picture.Transform, "SpeedNeedle", needle, SpeedGaugeAt);
        gauges.RevNeedle = Needle(picture.Transform, "RevNeedle", needle, RevGaugeAt);
        var digits = UiKit.Label(picture.Transform, "CabinSpeed", "0.0", 19f, ReadoutGreen);
        UiKit.Rect(digits).Place(OnPicture(ReadoutAt), Vector2.Zero, ReadoutSize, new Vector2(0.5f, 0.5f));
        var readout = digits.GameObject.AddComponent<SpeedReadout>();
        readout.Body = body;
        readout.Label = digits;
        canvas.GameObject.SetActive(false);
        return (picture, gauges, readout);
    }

    /// <summary>A needle over the picture, turning about its hub at a gauge's centre.</summary>
    private static RectTransform Needle(Transform picture, string name, Sprite sprite, Vector2 centre)
    {
        var img = UiKit.Image(picture, name, sprite);
        return UiKit.Rect(img).Place(OnPicture(centre), Vector2.Zero, NeedleSize,
            new Vector2(NeedleHub.X / NeedleSize.X, 1f - NeedleHub.Y / NeedleSize.Y));
    }

    /// <summary>A point of the 1280×720 cockpit picture (from its top left) as an anchor on the stretched picture.</summary>
    private static Vector2 OnPicture(Vector2 px) => new(px.X / 1280f, 1f - px.Y / 720f);

    // ---------------------------------------------------------------- right edge: throttle lever

    private static (Slider, LeverKnob) Lever(Runtime rt, Transform hud, player boat)
    {
        float centreY = UiKit.BannerHeight + (720f - UiKit.BannerHeight - 150f) / 2f + 4f;
        var track = UiKit.Image(hud, "LeverTrack", UiKit.Picture(rt, "lever_track"));
        UiKit.Rect(track).Place(new Vector2(1f, 0f), new Vector2(-Margin - 60f * LeverScale, centreY),
            new Vector2(120f, 520f) * LeverScale, new Vector2(0.5f, 0.5f));

        // The slider spans the knob's travel only, so a press maps onto the track's scale; the knob is its child and
        // can be grabbed anywhere, also past the ends.
        var area = UiKit.Image(track.Transform, "Lever", null, Color.Clear, catchesPointer: true);
        UiKit.Rect(area).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 2f * LeverTravel));
        var slider = area.GameObject.AddComponent<Slider>();
        slider.MinValue = -1f;
        slider.MaxValue = 1f;
        slider.Direction = SliderDirection.BottomToTop;
        slider.SetValueWithoutNotify(0f);
        slider.PressedColor = Color.White;
        slider.HighlightedColor = Color.White;

        var knob = UiKit.Image(area.Transform, "LeverKnob", UiKit.Picture(rt, "lever_knob"), catchesPointer: true);
        UiKit.Rect(knob).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 80f) * LeverScale);
        var look = area.GameObject.AddComponent<LeverKnob>();
        look.Slider = slider;
        look.Knob = UiKit.Rect(knob);
        look.KnobImage = knob;
        look.Travel = LeverTravel;
        slider.HandleRect = UiKit.Rect(knob);
        // The lever shows the boat's throttle command and writes it when dragged.
        var binding = area.GameObject.AddComponent<ThrottleLever>();
        binding.Slider = slider;
        binding.Boat = boat;
        return (slider, look);
    }

    // ---------------------------------------------------------------- left edge: steering

    private static readonly Vector2 SteeringCentre = new(Margin + 150f, UiKit.BannerHeight + 170f);

    private static (GameObject Group, GameObject Left, GameObject Right) SteeringButtons(Runtime rt, Transform hud)
    {
        var group = UiKit.Group(hud, "SteeringButtons").GameObject;
        group.Tag = "wheelbtn";
        var left = Arrow(rt, group.Transform, "LeftButton", "arrow_left", rotate.left, SteeringCentre + new Vector2(-76f, -20f));
        var right = Arrow(rt, group.Transform, "RightButton", "arrow_right", rotate.right, SteeringCentre + new Vector2(90f, -20f));
        return (group, left, right);
    }

    private static GameObject Arrow(Runtime rt, Transform parent, string name, string picture, rotate side, Vector2 centre)
    {
        var normal = UiKit.Picture(rt, picture);
        var img = UiKit.Image(parent, name, normal, catchesPointer: true);
        UiKit.Rect(img).Place(Vector2.Zero, centre, new Vector2(150f, 150f), new Vector2(0.5f, 0.5f));
        img.GameObject.AddComponent<SteeringButton>().Side = side;
        var press = img.GameObject.AddComponent<ButtonTwoAction>();
        press.isNeed = true;
        press.staticS = normal;
        press.pressed = UiKit.Picture(rt, picture + "_pressed");
        return img.GameObject;
    }

    private static (GameObject, Wheel) SteeringWheel(Runtime rt, Transform hud)
    {
        // A dark disc behind the rim and spokes: what lies behind on the water shows only muted through them.
        var holder = UiKit.Group(hud, "WheelBackingHolder");
        var disc = UiKit.Image(holder, "WheelBacking", UiKit.Disc(rt), UiKit.PanelSolid.WithAlpha(0.42f));
        UiKit.Rect(disc).Place(Vector2.Zero, SteeringCentre, new Vector2(262f, 262f), new Vector2(0.5f, 0.5f));
        var img = UiKit.Image(hud, "Wheel", UiKit.Picture(rt, "wheel"), catchesPointer: true);
        var follow = holder.GameObject.AddComponent<ShownWith>();
        follow.Target = disc.GameObject;
        follow.Other = img.GameObject;
        UiKit.Rect(img).Place(Vector2.Zero, SteeringCentre, new Vector2(272f, 272f), new Vector2(0.5f, 0.5f));
        img.GameObject.Tag = "wheel";
        return (img.GameObject, img.GameObject.AddComponent<Wheel>());
    }

    /// <summary>The tilt dial over the wheel's place, shown in tilt steering: a needle turned by the device's tilt.</summary>
    private static TiltGauge TiltDial(Runtime rt, Transform hud)
    {
        var holder = UiKit.Group(hud, "TiltGauge");
        var dialImage = UiKit.Image(holder, "TiltDial", UiKit.DialSprite(rt));
        UiKit.Rect(dialImage).Place(Vector2.Zero, SteeringCentre, new Vector2(240f, 240f), new Vector2(0.5f, 0.5f));
        var needle = UiKit.Image(dialImage.Transform, "TiltNeedle", UiKit.NeedleSprite(rt));
        UiKit.Rect(needle).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 240f), new Vector2(0.5f, 0.5f));
        var icon = UiKit.Image(dialImage.Transform, "TiltIcon", UiKit.Picture(rt, "mode_tilt"));
        UiKit.Rect(icon).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        var readout = UiKit.Label(dialImage.Transform, "TiltReadout", "0°", 24f, UiKit.Text);
        UiKit.Rect(readout).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(120f, 32f), new Vector2(0.5f, 0.5f));
        var gauge = holder.GameObject.AddComponent<TiltGauge>();
        gauge.Dial = dialImage.GameObject;
        gauge.Needle = UiKit.Rect(needle);
        gauge.Readout = readout;
        dialImage.GameObject.SetActive(false);
        return gauge;
    }

    /// <summary>A small wheel under the speed readout that shows the steering input whoever writes it.</summary>
    private static WheelRotation Indicator(Runtime rt, Transform hud)
    {
        var img = UiKit.Image(hud, "SteeringIndicator", UiKit.Picture(rt, "wheel"), new Color(1f, 1f, 1f, 0.9f));
        UiKit.Rect(img).Place(new Vector2(0.5f, 1f), new Vector2(0f, -Margin - 76f - 44f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        return img.GameObject.AddComponent<WheelRotation>();
    }

    // ---------------------------------------------------------------- top left: steering modes

    private static List<Wheelbtn> ModeButtons(Runtime rt, Transform hud)
    {
        var list = new List<Wheelbtn>();
        (WheelStatus Mode, string Picture, string Key)[] modes =
        [
            (WheelStatus.btn, "mode_btn", TextKeys.HudModeButtons),
            (WheelStatus.wheel, "mode_wheel", TextKeys.HudModeWheel),
            (WheelStatus.Gsens, "mode_tilt", TextKeys.HudModeTilt),
        ];
        for (int i = 0; i < modes.Length; i++)
        {
            var (mode, picture, key) = modes[i];
            var normal = UiKit.Picture(rt, picture);
            var b = UiKit.IconButton(hud, $"Mode{mode}", normal, IconSize);
            UiKit.Rect(b).Place(new Vector2(0f, 1f), new Vector2(Margin + i * (IconSize + 12f), -Margin), new Vector2(IconSize, IconSize));
            var wb = b.GameObject.AddComponent<Wheelbtn>();
            wb.value = mode;
            wb.normal = normal;
            wb.selected = UiKit.Picture(rt, picture + "_selected");
            Caption(b.Transform, key);
            list.Add(wb);
        }
        return list;
    }

    // ---------------------------------------------------------------- top right: engine, cabin, back

    private static (Button, Engine) EngineButton(Runtime rt, Transform hud)
    {
        var b = TopRight(rt, hud, "EngineButton", "engine_off", 2, TextKeys.HudEngine);
        var engine = b.GameObject.AddComponent<Engine>();
        engine.on = UiKit.Picture(rt, "engine_on");
        engine.off = UiKit.Picture(rt, "engine_off");
        return (b, engine);
    }

    /// <summary>An icon button in the top-right row, <paramref name="slot"/> 0 being the rightmost.</summary>
    private static Button TopRight(Runtime rt, Transform hud, string name, string picture, int slot, string key)
    {
        var b = UiKit.IconButton(hud, name, UiKit.Picture(rt, picture), IconSize);
        UiKit.Rect(b).Place(new Vector2(1f, 1f), new Vector2(-Margin - slot * (IconSize + 16f), -Margin), new Vector2(IconSize, IconSize));
        Caption(b.Transform, key);
        return b;
    }

    /// <summary>Labels under the HUD's icons: larger than captions elsewhere, on a dark plate sized to the text.</summary>
    public const float LabelSize = 18f;

    private static void Caption(Transform button, string key)
    {
        var plate = UiKit.Image(button, "CaptionPlate", UiKit.RoundedPanel(button.GameObject.Runtime, "hud_label_plate", UiKit.PanelSolid.WithAlpha(0.86f), Color.Clear));
        UiKit.Rect(plate).Place(new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(IconSize, 28f), new Vector2(0.5f, 1f));
        var label = UiKit.LocalizedLabel(plate.Transform, "Caption", key, LabelSize, UiKit.Text, TextAnchor.MiddleCenter);
        UiKit.Rect(label).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(IconSize + 40f, 28f), new Vector2(0.5f, 0.5f));
        label.Wrap = false;
        var fit = plate.GameObject.AddComponent<LabelPlate>();
        fit.Label = label;
        fit.Plate = plate;
    }

    // ---------------------------------------------------------------- top centre: speed

    private static SpeedReadout Speed(Transform hud, Rigidbody body)
    {
        var panel = UiKit.Panel(hud, "SpeedPanel", catchesPointer: false);
        UiKit.Rect(panel).Place(new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(212f, 76f));
        var value = UiKit.Label(panel.Transform, "SpeedValue", "0.0", 44f, UiKit.Text, TextAnchor.MiddleRight);
        UiKit.Rect(value).Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(120f, 64f), new Vector2(0f, 0.5f));
        var unit = UiKit.LocalizedLabel(panel.Transform, "SpeedUnit", TextKeys.HudSpeedUnit, UiKit.BodySize, UiKit.TextSecondary,
            TextAnchor.MiddleLeft);
        UiKit.Rect(unit).Place(new Vector2(0f, 0.5f), new Vector2(146f, -6f), new Vector2(64f, 40f), new Vector2(0f, 0.5f));
        var readout = panel.GameObject.AddComponent<SpeedReadout>();
        readout.Body = body;
        readout.Label = value;
        return readout;
    }
}
