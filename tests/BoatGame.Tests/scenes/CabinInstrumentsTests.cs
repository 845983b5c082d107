/*
 * Checks the cabin's dials and its number readout against the motion of the simulated boat. The
 * first test takes one scene through rest, full ahead, full astern and engine off, in that order,
 * and compares needle angles and text with the physics body at each stage. The second passes
 * velocities straight to the readout's static conversion, so its sign and limit cases need no
 * scene.
 */
using System.Numerics;
using BoatGame.Scenes;

namespace BoatGame.Tests.Scenes;

public sealed class CabinInstrumentsTests
{
    [Fact]
    public void TheNeedlesFollowTheSpeedAndTheRevs_AndTheReadoutsShowAsternWithAMinus()
    {
        using var f = new WaterSceneFixture(2, at: WaterSceneFixture.OpenLane);
        var gauges = f.Hud.Gauges;
        f.Tap(f.Hud.CabinButton);
        Assert.True(f.Player.isCabine);
        f.Seconds(3f);
        Assert.Equal(CabinGauges.DialStart, gauges.SpeedAngle, 0.5f);
        Assert.Equal(CabinGauges.AngleOf(f.Boat.Engine.Tuning.IdleRpm, CabinGauges.RevScale), gauges.RevAngle, 0.5f);
        Assert.Equal("0.0", f.Hud.CabinReadout.Label!.Value);

        f.Hud.Lever.Value = 1f;
        f.Seconds(8f);
        var v = f.Body.Velocity;
        // Only the motion across the water counts; the rise and fall on the waves would otherwise
        // add to the speed expected of the dial.
        float knots = new Vector2(v.X, v.Z).Length() * SpeedReadout.KnotsPerMetrePerSecond;
        Assert.True(knots > 20f);
        Assert.Equal(CabinGauges.AngleOf(knots, CabinGauges.SpeedScale), gauges.SpeedAngle, 1f);
        Assert.Equal(CabinGauges.AngleOf(f.Boat.Engine.Rpm, CabinGauges.RevScale), gauges.RevAngle, 0.5f);
        Assert.True(gauges.RevAngle > CabinGauges.AngleOf(5000f, CabinGauges.RevScale));
        // The needle picture turns clockwise by the angle (the UI's own sense is counter-clockwise).
        var needle = gauges.SpeedNeedle!;
        // The tip is the needle's own up direction after its rotation. Atan2 gets X before Y, so
        // the angle runs clockwise from upright: a tip at (1, 0) gives 90°.
        var tip = Vector3.Transform(Vector3.UnitY, needle.LocalRotation);
        Assert.Equal(gauges.SpeedAngle, MathF.Atan2(tip.X, tip.Y) * 180f / MathF.PI, 0.5f);
        string ahead = f.Hud.CabinReadout.Label!.Value;
        Assert.Equal(f.Hud.Speed.Label!.Value, ahead);
        Assert.Equal(knots, float.Parse(ahead, System.Globalization.CultureInfo.InvariantCulture), 0.2f);

        f.Hud.Lever.Value = -1f;
        f.Seconds(10f);
        Assert.True(Vector3.Dot(f.Body.Velocity, f.BoatTransform.Forward) < -1f, "going astern");
        Assert.StartsWith("-", f.Hud.CabinReadout.Label!.Value, StringComparison.Ordinal);
        Assert.StartsWith("-", f.Hud.Speed.Label!.Value, StringComparison.Ordinal);
        // The speedometer shows how fast, whichever way.
        Assert.True(gauges.SpeedAngle > CabinGauges.DialStart + 5f);

        f.Tap(f.Hud.EngineButton);
        f.Seconds(1f);
        Assert.Equal(CabinGauges.DialStart, gauges.RevAngle);
    }

    /// <summary>
    /// 5 m/s × 1.944 is 9.72 knots, shown as 9.7. The 0.3 m/s upward that each case carries must
    /// not show, and 80 m/s astern (about 155 knots) stops at -99.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0.0")]
    [InlineData(0f, 5f, "9.7")]
    [InlineData(0f, -5f, "-9.7")]
    [InlineData(0f, -0.2f, "0.4")]          // a boat rocking back at rest shows no minus
    [InlineData(3f, -0.1f, "5.8")]          // drifting sideways is not going astern
    [InlineData(0f, -0.02f, "0.0")]
    [InlineData(0f, -80f, "-99.9")]
    public void TheReadout_SignsTheSpeedByTheWayOverTheBow(float across, float along, string shown) =>
        Assert.Equal(shown, SpeedReadout.TextOf(SpeedReadout.SignedTenthsOf(new Vector3(across, 0.3f, along), Vector3.UnitZ)));
}
