using System.Numerics;
using BoatGame.Boat;
using BoatGame.Scenes;
using BoatGame.Tests.Services;
using GameEngine;

namespace BoatGame.Tests.Scenes;

/// <summary>
/// The real game in the headless host with the water scene loaded directly (as <c>--scene 3</c> would), after the
/// process-wide singletons are cleared. <see cref="Step"/> runs one frame of exactly one physics step (20 ms of game
/// time and of wall clock); pointer and keys go through the engine's input like a player's.
/// </summary>
internal sealed class WaterSceneFixture : IDisposable
{
    public const float StepSeconds = GameTime.FixedStep;

    /// <summary>Open water in the south-west quarter: 300 m ahead to the north and room to turn, with nothing in the way.</summary>
    public static readonly Vector3 OpenLane = new(-150f, 0.15f, -285f);

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public Input Input => Rt.Input;
    public WaterScene.Built Scene { get; private set; }
    public WaterBoat.Built Boat => Scene.Boat;
    public WaterHud.Built Hud => Scene.Hud;
    public player Player => Scene.Boat.Player;
    public Rigidbody Body => Scene.Boat.Body;
    public Transform BoatTransform => Scene.Boat.Object.Transform;

    /// <param name="boat">The boat chosen in the menus, 1 to 3.</param>
    /// <param name="mode">The steering mode stored before the scene starts.</param>
    /// <param name="at">Where the boat object is put before its first frame (the start pose when null).</param>
    /// <param name="firstStep">Runs the first frame (one physics step) before handing over.</param>
    /// <param name="language">The device language.</param>
    /// <param name="sea">The sea state; calm (the flat plane at 0) unless a test is about the waves.</param>
    /// <param name="recordAudio">A WAV file to record the whole run's sound into.</param>
    public WaterSceneFixture(int boat = 1, WheelStatus mode = WheelStatus.wheel, Vector3? at = null, AdsMode ads = AdsMode.Off,
        bool firstStep = true, SystemLanguage language = SystemLanguage.English, SeaState sea = SeaState.Calm, string? recordAudio = null)
    {
        Host = new HeadlessHost(app: new BoatGameApp(new GameSettings { Ads = ads, Boat = boat, Sea = sea }, SimulatedDevice.For(ads)),
            language: language, recordAudio: recordAudio);
        Inputmanager.Inst.wheelStatus.Value = mode;
        Rt.LoadSceneNow(SceneIndex.Water);
        Scene = WaterScene.Last ?? throw new InvalidOperationException("the water scene did not build");
        if (at is { } p) BoatTransform.Position = p;
        if (firstStep) Step();
    }

    /// <summary>Takes up the scene built by a later load (a second visit).</summary>
    public void Rebind() => Scene = WaterScene.Last ?? throw new InvalidOperationException("no water scene");

    public void Step() => Host.Frame(StepSeconds);

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary><paramref name="key"/> down for one step, released in the next.</summary>
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>The pad's <paramref name="button"/> down for one step, released in the next.</summary>
    public void PressPad(PadButton button)
    {
        Input.SetPadButton(button, true);
        Step();
        Input.SetPadButton(button, false);
        Step();
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / StepSeconds));

    /// <summary>Pointer down on the centre of a widget, one step.</summary>
    public void Press(Component widget)
    {
        Input.PointerPosition = ((RectTransform)widget.Transform).ScreenCenter;
        Input.PointerDown = true;
        Step();
    }

    public void Release()
    {
        Input.PointerDown = false;
        Step();
    }

    public void Tap(Component widget)
    {
        Press(widget);
        Release();
    }

    /// <summary>Angle between the boat's up axis and the world's, degrees.</summary>
    public float Tilt => MathF.Acos(Math.Clamp(BoatTransform.Up.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Heel, degrees: positive with the starboard side down.</summary>
    public float Heel => -MathF.Asin(Math.Clamp(BoatTransform.Right.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Trim, degrees: positive with the bow up.</summary>
    public float Trim => MathF.Asin(Math.Clamp(BoatTransform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>The boat's heading, radians from +z toward +x.</summary>
    public float Heading
    {
        get { var f = BoatTransform.Forward; return MathF.Atan2(f.X, f.Z); }
    }

    public static float WrapAngle(float radians)
    {
        while (radians > MathF.PI) radians -= MathF.Tau;
        while (radians < -MathF.PI) radians += MathF.Tau;
        return radians;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
