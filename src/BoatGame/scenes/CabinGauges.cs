using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The cabin view's instruments come alive: the speedometer's needle shows the boat's speed over the water in knots
/// (0 to 60 over the dial), the rev counter's the engine's revs (0 to 8000 rpm; 0 with the engine off), and the readout
/// between them the speed with a minus sign astern. The needles turn over the cockpit picture, whose dials sweep 240°
/// clockwise from 120° left of straight up.
/// </summary>
public sealed class CabinGauges : Component
{
    public Rigidbody? Body;
    public EngineRevs? Engine;
    public RectTransform? SpeedNeedle;
    public RectTransform? RevNeedle;

    /// <summary>Full scale of the speedometer (kn) and of the rev counter (rpm).</summary>
    public const float SpeedScale = 60f, RevScale = 8000f;
    /// <summary>Where the dials start (degrees clockwise from straight up) and how far they sweep.</summary>
    public const float DialStart = -120f, DialSweep = 240f;

    private float _speedShown = float.NaN, _revsShown = float.NaN;

    /// <summary>The needles' angles now (degrees clockwise from straight up).</summary>
    public float SpeedAngle { get; private set; } = DialStart;
    public float RevAngle { get; private set; } = DialStart;

    /// <summary>The needle's angle for a reading, the dial's full scale standing at <paramref name="scale"/>.</summary>
    public static float AngleOf(float reading, float scale) => DialStart + DialSweep * Math.Clamp(reading / scale, 0f, 1f);

    protected override void OnStart() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        float knots = 0f;
        if (Body.Exists())
        {
            var v = Body!.Velocity;
            knots = new Vector2(v.X, v.Z).Length() * SpeedReadout.KnotsPerMetrePerSecond;
        }
        float rpm = Engine.Exists() ? Engine!.Rpm : 0f;
        SpeedAngle = AngleOf(knots, SpeedScale);
        RevAngle = AngleOf(rpm, RevScale);
        Turn(SpeedNeedle, SpeedAngle, ref _speedShown);
        Turn(RevNeedle, RevAngle, ref _revsShown);
    }

    private static void Turn(RectTransform? needle, float clockwiseDegrees, ref float shown)
    {
        if (needle is null || clockwiseDegrees == shown) return;
        shown = clockwiseDegrees;
        // The UI turns counter-clockwise for a positive angle.
        needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -clockwiseDegrees * MathF.PI / 180f);
    }
}
