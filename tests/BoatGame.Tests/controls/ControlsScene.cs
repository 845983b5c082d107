using System.Numerics;
using BoatGame.Boat;
using BoatGame.Controls;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Controls;

/// <summary>
/// A water-scene HUD for the controls tests, at the 1280×720 reference so canvas units are screen pixels: a boat
/// with <see cref="player"/> and a rigid body, a sound controller with silent clips, the lever, the steering buttons,
/// the wheel, the steering indicator, the mode buttons, the engine and cabin buttons, the mode selector and the
/// desktop keys. Process-wide state is reset first, so each test starts as a fresh run.
/// </summary>
internal sealed class ControlsScene : IDisposable
{
    /// <summary>Wheel centre in screen pixels.</summary>
    public static readonly Vector2 WheelCentre = new(250, 250);
    /// <summary>Radius at which the tests' finger circles the wheel, pixels.</summary>
    public const float FingerRadius = 80f;

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public player Player { get; private set; } = null!;
    public SoundController Sound { get; private set; } = null!;
    public Slider Lever { get; private set; } = null!;
    public GameObject SteeringButtons { get; private set; } = null!;
    public GameObject LeftButton { get; private set; } = null!;
    public GameObject RightButton { get; private set; } = null!;
    public Wheel Wheel { get; private set; } = null!;
    public WheelRotation Indicator { get; private set; } = null!;
    public Dictionary<WheelStatus, Wheelbtn> ModeButtons { get; } = new();
    public Engine EngineSwitch { get; private set; } = null!;
    public Button CabinButton { get; private set; } = null!;
    public WheelTypeSelectorhandler Selector { get; private set; } = null!;
    public DesktopControls Keys { get; private set; } = null!;
    public ButtonTwoAction TwoAction { get; private set; } = null!;
    public int CabinClicks { get; private set; }

    public static readonly Sprite On = MakeSprite("on"), Off = MakeSprite("off");
    public static readonly Sprite Normal = MakeSprite("normal"), Selected = MakeSprite("selected");
    public static readonly Sprite Static = MakeSprite("static"), Pressed = MakeSprite("pressed"), Initial = MakeSprite("initial");

    /// <param name="mode">The steering mode stored before the scene starts, as a later visit of the run would find it.</param>
    /// <param name="beforeStart">Runs after the scene is built and before its first frame.</param>
    /// <param name="language">The device's language.</param>
    /// <param name="contentRoot">Where resources and assets are read; the test binary's folder when empty.</param>
    public ControlsScene(WheelStatus mode = WheelStatus.wheel, Action<ControlsScene>? beforeStart = null,
        SystemLanguage language = SystemLanguage.English, string? contentRoot = null)
    {
        Host = new HeadlessHost(language: language, contentRoot: contentRoot);
        Inputmanager.Inst.wheelStatus.Value = mode;
        Rt.RegisterScene(new SceneDefinition((int)SceneIndex.Water, "controls", Build));
        Rt.LoadSceneNow(SceneIndex.Water);
        // The boat controller's own set-up may need the whole water scene; the controls need only this.
        player.inst = Player;
        beforeStart?.Invoke(this);
        Host.Frame();
    }

    private void Build(Runtime rt)
    {
        Sound = rt.CreateObject("sound").AddComponent<SoundController>();
        foreach (var name in new[] { "click", "start", "idle_gaz" })
            Sound.audioClips.Add(new AudioClip(name, 8000, 1, new float[8000 * 30]));   // 30 s of silence

        var boat = rt.CreateObject("boat");
        boat.AddComponent<Rigidbody>();
        Player = boat.AddComponent<player>();
        Player.inWater = true;

        var canvas = rt.CreateObject("hud", ui: true);
        canvas.AddComponent<Canvas>();
        var hud = canvas.Transform;

        var lever = Widget(rt, "lever", hud, new Vector2(1180, 360), new Vector2(60, 400));
        Lever = lever.AddComponent<Slider>();
        Lever.MinValue = -1; Lever.MaxValue = 1; Lever.Direction = SliderDirection.BottomToTop;
        var binding = lever.AddComponent<ThrottleLever>();
        binding.Slider = Lever;
        binding.Boat = Player;

        SteeringButtons = rt.CreateObject("steering buttons", hud, ui: true);
        SteeringButtons.Tag = "wheelbtn";
        ((RectTransform)SteeringButtons.Transform).Stretch();
        LeftButton = Widget(rt, "left", SteeringButtons.Transform, new Vector2(120, 200), new Vector2(140, 140));
        LeftButton.AddComponent<SteeringButton>().Side = rotate.left;
        RightButton = Widget(rt, "right", SteeringButtons.Transform, new Vector2(300, 200), new Vector2(140, 140));
        RightButton.AddComponent<SteeringButton>().Side = rotate.right;

        var wheel = Widget(rt, "wheel", hud, WheelCentre, new Vector2(240, 240));
        wheel.Tag = "wheel";
        Wheel = wheel.AddComponent<Wheel>();

        Indicator = Widget(rt, "indicator", hud, new Vector2(640, 600), new Vector2(80, 80)).AddComponent<WheelRotation>();

        float x = 80;
        foreach (var m in new[] { WheelStatus.btn, WheelStatus.wheel, WheelStatus.Gsens })
        {
            var b = Widget(rt, $"mode {m}", hud, new Vector2(x, 660), new Vector2(90, 70));
            b.AddComponent<Button>();
            var wb = b.AddComponent<Wheelbtn>();
            wb.value = m; wb.normal = Normal; wb.selected = Selected;
            ModeButtons[m] = wb;
            x += 110;
        }

        var engine = Widget(rt, "engine", hud, new Vector2(980, 660), new Vector2(90, 70));
        engine.AddComponent<Button>();
        EngineSwitch = engine.AddComponent<Engine>();
        EngineSwitch.on = On; EngineSwitch.off = Off;

        var cabin = Widget(rt, "cabin", hud, new Vector2(1090, 660), new Vector2(90, 70));
        CabinButton = cabin.AddComponent<Button>();
        CabinButton.OnClick += () => CabinClicks++;

        var two = Widget(rt, "two", hud, new Vector2(640, 120), new Vector2(100, 100));
        two.GetComponent<Image>()!.Sprite = Initial;
        TwoAction = two.AddComponent<ButtonTwoAction>();
        TwoAction.staticS = Static; TwoAction.pressed = Pressed;

        Selector = rt.CreateObject("selector").AddComponent<WheelTypeSelectorhandler>();

        Keys = rt.CreateObject("desktop").AddComponent<DesktopControls>();
        Keys.Boat = Player;
        Keys.LeftButton = LeftButton; Keys.RightButton = RightButton;
        Keys.Wheel = Wheel;
        Keys.ModeButtons.AddRange(ModeButtons.Values);
        Keys.EngineButton = engine.GetComponent<Button>();
        Keys.CabinButton = CabinButton;
    }

    private static GameObject Widget(Runtime rt, string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var o = rt.CreateObject(name, parent, ui: true);
        ((RectTransform)o.Transform).Place(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
        o.AddComponent<Image>();
        return o;
    }

    private static Sprite MakeSprite(string name) => new(Texture.Solid(name, Color.White), name);

    // ---------------------------------------------------------------- driving

    public void Frame() => Host.Frame();
    /// <summary>One frame holding exactly one physics step.</summary>
    public void Step() => Host.Frame(GameEngine.GameTime.FixedStep);
    public void Frames(int n) => Host.Frames(n);

    /// <summary>Moves the pointer (pressed or not) and runs one frame.</summary>
    public void Pointer(Vector2 screen, bool down)
    {
        Rt.Input.PointerPosition = screen;
        Rt.Input.PointerDown = down;
        Host.Frame();
    }

    /// <summary>A press and release at the centre of a widget, one frame each.</summary>
    public void Tap(Component widget)
    {
        var c = ((RectTransform)widget.Transform).ScreenCenter;
        Pointer(c, true);
        Pointer(c, false);
    }

    /// <summary>A point on the finger circle around the wheel, degrees counter-clockwise from +x.</summary>
    public static Vector2 OnWheel(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return WheelCentre + FingerRadius * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Presses the wheel at <paramref name="from"/> degrees and drags around it to <paramref name="to"/> in steps of at most 15°.</summary>
    public void PressAndTurn(float from, float to)
    {
        Pointer(OnWheel(from), true);
        Turn(from, to);
    }

    /// <summary>Drags the held finger around the wheel from <paramref name="from"/> to <paramref name="to"/> degrees (positive is counter-clockwise).</summary>
    public void Turn(float from, float to)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / 15f));
        for (int i = 1; i <= steps; i++) Pointer(OnWheel(from + (to - from) * i / steps), true);
    }

    public void Key(Key key, bool down) => Rt.Input.SetKey(key, down);

    /// <summary>Holds a key for <paramref name="frames"/> frames, the first being the one it goes down in.</summary>
    public void Hold(Key key, int frames)
    {
        Key(key, true);
        Frames(frames);
    }

    /// <summary>Presses and releases a key, one frame each.</summary>
    public void Press(Key key)
    {
        Hold(key, 1);
        Key(key, false);
        Frame();
    }

    public AudioSource Source(string clip) => Sound.sourses.First(s => s.Clip!.Name == clip);

    /// <summary>A picture's turn about z in degrees, −180…180; positive is counter-clockwise on screen.</summary>
    public static float TurnOf(Transform t)
    {
        float z = t.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
