/*
 * Checks how touches on the steering wheel become a direction (WheelCollider_Status) and a
 * magnitude (rotationAngular) on the player, and how the indicator picture turns from those two
 * values. Each test builds its own ControlsScene, moves the pointer to angles in degrees that grow
 * counter-clockwise, then reads the player and the transforms. Half a turn, 180°, is full lock.
 * GetRotationNorm is negative to the left, while TurnOf is positive for the same counter-clockwise
 * turn, so the two carry opposite signs.
 */
using BoatGame.Boat;

namespace BoatGame.Tests.Controls;

public class WheelTests
{
    [Fact]
    public void APressWithoutMovementWritesNoneAndZero()
    {
        using var s = new ControlsScene();
        // Starts from a right turn at 0.7, so the none and zero asserted below can only have been
        // written by the press.
        s.Player.WheelCollider_Status = rotate.right;
        s.Player.rotationAngular.Value = 0.7f;

        s.Pointer(ControlsScene.OnWheel(30), true);

        Assert.Equal(rotate.none, s.Player.WheelCollider_Status);
        Assert.Equal(0f, s.Player.rotationAngular.Value);
        Assert.Equal(0f, ControlsScene.TurnOf(s.Wheel.Transform), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(200f)]
    [InlineData(330f)]   // the quarter turn crosses the positive x axis
    public void AQuarterTurnCounterClockwiseSteersLeftByHalf_AndAFurtherHalfTurnStopsAtFullLock(float start)
    {
        using var s = new ControlsScene();

        s.PressAndTurn(start, start + 90);

        Assert.Equal(rotate.left, s.Player.WheelCollider_Status);
        Assert.Equal(0.5f, s.Player.rotationAngular.Value, 4);
        Assert.Equal(90f, ControlsScene.TurnOf(s.Wheel.Transform), 2);
        Assert.Equal(-0.5f, s.Wheel.GetRotationNorm(), 4);

        s.Turn(start + 90, start + 270);

        Assert.Equal(rotate.left, s.Player.WheelCollider_Status);
        Assert.Equal(1f, s.Player.rotationAngular.Value, 4);
        Assert.Equal(-1f, s.Wheel.GetRotationNorm(), 4);
        // GetRotation runs on another scale than GetRotationNorm: full left lock is -36 in the
        // first and -1 in the second.
        Assert.Equal(-36f, s.Wheel.GetRotation(), 3);
    }

    [Fact]
    public void AtTheLimitTurningBackMovesOffItAtOnce()
    {
        using var s = new ControlsScene();
        s.PressAndTurn(0, 300);   // 120° past full lock
        Assert.Equal(-1f, s.Wheel.GetRotationNorm(), 4);

        // The 120° of overshoot must not be stored: 30° back from the 180° limit gives 150/180. If
        // the overshoot counted, the wheel would stand at 270° and still read full lock.
        s.Turn(300, 270);

        Assert.Equal(rotate.left, s.Player.WheelCollider_Status);
        Assert.Equal(150f / 180f, s.Player.rotationAngular.Value, 4);
    }

    /// <summary>
    /// The pointer angle jumps by 358° at the positive x axis, and the wheel must take the short
    /// way. From 350° to 359° is 9°, on to 1° is 2° more, so the wheel ends 11° to the left:
    /// -11/180 as a norm.
    /// </summary>
    [Theory]
    [InlineData(350f, 359f, 1f, -11f, rotate.left)]    // counter-clockwise across +x: 9° then 2°
    [InlineData(10f, 1f, 359f, 11f, rotate.right)]     // clockwise across +x
    public void CrossingThePositiveXAxisMovesTheWheelByTheShortDifference(float press, float before, float after, float wheelDegrees, rotate direction)
    {
        using var s = new ControlsScene();
        s.Pointer(ControlsScene.OnWheel(press), true);
        s.Pointer(ControlsScene.OnWheel(before), true);
        float was = s.Wheel.GetRotationNorm() * 180f;

        s.Pointer(ControlsScene.OnWheel(after), true);

        Assert.Equal(2f, MathF.Abs(s.Wheel.GetRotationNorm() * 180f - was), 2);
        Assert.Equal(wheelDegrees / 180f, s.Wheel.GetRotationNorm(), 4);
        Assert.Equal(direction, s.Player.WheelCollider_Status);
        Assert.Equal(MathF.Abs(wheelDegrees) / 180f, s.Player.rotationAngular.Value, 4);
        Assert.Equal(-wheelDegrees, ControlsScene.TurnOf(s.Wheel.Transform), 2);
    }

    [Theory]
    [InlineData(45f, "left")]
    [InlineData(-60f, "right")]
    [InlineData(400f, "left")]
    public void ReleaseRestoresThePicture_AndWritesZeroBeforeNone(float turn, string heldDirection)
    {
        using var s = new ControlsScene();
        s.PressAndTurn(100, 100 + turn);
        var seen = new List<string>();
        // Each entry pairs the magnitude with the direction held at that very moment. Subscribing
        // already adds one entry, so the last is the release. "0 left" proves that zero was
        // written while the direction still stood; the reverse order would give "0 none".
        using var watch = s.Player.rotationAngular.Subscribe(m => seen.Add($"{m} {s.Player.WheelCollider_Status}"));

        s.Pointer(ControlsScene.OnWheel(100 + turn), false);

        Assert.Equal($"0 {heldDirection}", seen[^1]);
        Assert.Equal(rotate.none, s.Player.WheelCollider_Status);
        Assert.Equal(System.Numerics.Quaternion.Identity, s.Wheel.Transform.Rotation);
        Assert.Equal(0f, s.Wheel.GetRotation());
    }

    [Fact]
    public void ANewTouchStartsFromStraight()
    {
        using var s = new ControlsScene();
        s.PressAndTurn(0, 60);
        s.Pointer(ControlsScene.OnWheel(60), false);

        s.PressAndTurn(200, 230);

        // Only the second touch counts, 30° from its own press point. Had the first 60° been kept,
        // the norm would be -90/180.
        Assert.Equal(-30f / 180f, s.Wheel.GetRotationNorm(), 4);
    }
}

/// <summary>
/// Sets the player's values directly, without a pointer, except in the last test, which joins wheel
/// and indicator.
/// </summary>
public class WheelRotationTests
{
    /// <summary>
    /// The turn is magnitude times 180°, positive for left, negative for right and zero for none.
    /// Nothing caps it: 1.5 gives 270°, which reads back as -90°.
    /// </summary>
    [Theory]
    [InlineData(rotate.left, 0.25f, 45f)]
    [InlineData(rotate.right, 0.5f, -90f)]
    [InlineData(rotate.none, 0.8f, 0f)]
    [InlineData(rotate.left, 1.5f, -90f)]   // tilt past 1 g: 270° counter-clockwise
    public void ThePictureShowsTheMagnitudeByTheCurrentDirection(rotate direction, float magnitude, float turn)
    {
        using var s = new ControlsScene();
        s.Player.WheelCollider_Status = direction;
        s.Player.rotationAngular.Value = magnitude;

        Assert.Equal(turn, ControlsScene.TurnOf(s.Indicator.Transform), 2);
    }

    [Fact]
    public void ADirectionChangeAtAnUnchangedMagnitudeShowsOnlyAtTheNextChange()
    {
        using var s = new ControlsScene();
        s.Player.WheelCollider_Status = rotate.left;
        s.Player.rotationAngular.Value = 0.25f;

        s.Player.WheelCollider_Status = rotate.right;
        // Writing an equal magnitude notifies nobody, so the picture keeps its 45° to the left.
        // The next real change picks up the new direction: 0.3 × 180 = 54° to the right.
        s.Player.rotationAngular.Value = 0.25f;
        Assert.Equal(45f, ControlsScene.TurnOf(s.Indicator.Transform), 2);

        s.Player.rotationAngular.Value = 0.3f;
        Assert.Equal(-54f, ControlsScene.TurnOf(s.Indicator.Transform), 2);
    }

    [Fact]
    public void TheWheelDrivesTheIndicator()
    {
        using var s = new ControlsScene();
        s.PressAndTurn(0, 45);
        Assert.Equal(45f, ControlsScene.TurnOf(s.Indicator.Transform), 2);
    }
}
