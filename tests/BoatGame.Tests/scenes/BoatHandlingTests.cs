using System.Numerics;
using BoatGame.Boat;
using BoatGame.Controls;

namespace BoatGame.Tests.Scenes;

/// <summary>
/// Each boat on the real water scene in a calm sea, driven as a player would: the lever to full ahead for 20 s, then the
/// right arrow held for 5 s; boat 2 once more with the left arrow. The runs are made once and shared by the tests below.
/// </summary>
public sealed class HandlingRuns
{
    /// <param name="Trim">Mean trim over the last 2 s at full speed, degrees (bow up positive).</param>
    /// <param name="TrimAtRest">Trim before the lever moves, degrees.</param>
    /// <param name="Heel">Mean heel over the last 3 s of the turn, degrees (starboard side down positive).</param>
    /// <param name="SpeedKept">Speed at the end of the turn over the speed before it.</param>
    public sealed record Run(int Boat, rotate Side, float TopSpeed, float TrimAtRest, float Trim, float TurnDegreesPerSecond, float Heel,
        float MaxTilt, float SpeedKept, float SpeedAtTurnEnd);

    public IReadOnlyList<Run> Runs { get; } = [Drive(1), Drive(2), Drive(3)];

    /// <summary>Boat 2 turning to port instead.</summary>
    public Run PortTurn { get; } = Drive(2, rotate.left);

    private static Run Drive(int boat, rotate side = rotate.right)
    {
        using var f = new WaterSceneFixture(boat, WheelStatus.btn, at: WaterSceneFixture.OpenLane);
        float maxTilt = 0f, top = 0f, trim = 0f;
        f.Seconds(2f);
        float trimAtRest = f.Trim;
        f.Hud.Lever.Value = 1f;
        for (int i = 0; i < 1000; i++)
        {
            f.Step();
            var v = f.Body.Velocity;
            top = MathF.Max(top, new Vector2(v.X, v.Z).Length());
            maxTilt = MathF.Max(maxTilt, f.Tilt);
            if (i >= 900) trim += f.Trim / 100f;
        }

        float before = f.Body.Velocity.Length();
        var button = side == rotate.right ? f.Hud.RightButton : f.Hud.LeftButton;
        f.Press(button.GetComponent<SteeringButton>()!);
        Assert.Equal(side, f.Player.WheelCollider_Status);
        float turned = 0f, last = f.Heading, heel = 0f;
        for (int i = 0; i < 250; i++)
        {
            f.Step();
            float h = f.Heading;
            turned += WaterSceneFixture.WrapAngle(h - last);
            last = h;
            maxTilt = MathF.Max(maxTilt, f.Tilt);
            if (i >= 100) heel += f.Heel / 150f;
        }
        float after = f.Body.Velocity.Length();
        return new Run(boat, side, top, trimAtRest, trim, turned * 180f / MathF.PI / 5f, heel, maxTilt, after / before, after);
    }
}

public sealed class BoatHandlingTests(HandlingRuns runs) : IClassFixture<HandlingRuns>
{
    [Theory]
    [InlineData(1, 7f, 9f)]
    [InlineData(2, 10.8f, 13.2f)]
    [InlineData(3, 15.3f, 18.7f)]
    public void FullLever_ReachesTheBoatsTopSpeed(int boat, float low, float high) =>
        Assert.InRange(runs.Runs[boat - 1].TopSpeed, low, high);

    [Fact]
    public void TopSpeed_GrowsWithTheCatalogueLimit()
    {
        Assert.True(runs.Runs[0].TopSpeed < runs.Runs[1].TopSpeed, $"{runs.Runs[0]} vs {runs.Runs[1]}");
        Assert.True(runs.Runs[1].TopSpeed < runs.Runs[2].TopSpeed, $"{runs.Runs[1]} vs {runs.Runs[2]}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FullSteering_TurnsAtAControllableRate(int boat) =>
        Assert.InRange(runs.Runs[boat - 1].TurnDegreesPerSecond, 12f, 45f);

    [Fact]
    public void TheRunabout_TurnsQuickest_AndTheCruiserSlowest()
    {
        Assert.True(runs.Runs[0].TurnDegreesPerSecond > runs.Runs[1].TurnDegreesPerSecond + 3f, $"{runs.Runs[0]} vs {runs.Runs[1]}");
        Assert.True(runs.Runs[1].TurnDegreesPerSecond > runs.Runs[2].TurnDegreesPerSecond + 3f, $"{runs.Runs[1]} vs {runs.Runs[2]}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AtFullSpeed_TheBowRises(int boat)
    {
        var run = runs.Runs[boat - 1];
        Assert.InRange(run.Trim, 1f, 4f);
        Assert.InRange(run.TrimAtRest, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AHardTurnAtFullSpeed_HeelsTheBoatIntoIt_AndCostsSpeed(int boat)
    {
        var run = runs.Runs[boat - 1];
        // Starboard turn: the starboard side goes down.
        Assert.InRange(run.Heel, 2f, 8f);
        Assert.InRange(run.SpeedKept, 0.5f, 0.85f);
    }

    [Fact]
    public void APortTurn_HeelsToPort()
    {
        var port = runs.PortTurn;
        var starboard = runs.Runs[1];
        Assert.InRange(-port.Heel, 2f, 8f);
        Assert.InRange(port.Heel + starboard.Heel, -1f, 1f);
        Assert.InRange(port.TurnDegreesPerSecond, -starboard.TurnDegreesPerSecond - 2f, -starboard.TurnDegreesPerSecond + 2f);
    }

    [Fact]
    public void TheLightRunabout_HeelsMoreThanTheHeavyCruiser() =>
        Assert.True(runs.Runs[0].Heel > runs.Runs[2].Heel + 1f, $"{runs.Runs[0]} vs {runs.Runs[2]}");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FullSpeedTurn_KeepsTheBoatUpright(int boat)
    {
        var run = runs.Runs[boat - 1];
        Assert.InRange(run.MaxTilt, 0f, 25f);
        // Still under way at the end of the turn: it neither capsized nor ran aground.
        Assert.True(run.SpeedAtTurnEnd > 0.6f * run.TopSpeed, run.ToString());
    }
}
