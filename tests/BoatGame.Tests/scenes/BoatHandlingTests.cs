using BoatGame.Boat;
using BoatGame.Controls;

namespace BoatGame.Tests.Scenes;

/// <summary>
/// Each boat on the real water scene, driven as a player would: the lever to full ahead for 20 s, then the right arrow
/// held for 5 s. The runs are made once and shared by the tests below.
/// </summary>
public sealed class HandlingRuns
{
    public sealed record Run(int Boat, float TopSpeed, float TurnDegreesPerSecond, float MaxTilt, float SpeedAtTurnEnd);

    public IReadOnlyList<Run> Runs { get; } = [Drive(1), Drive(2), Drive(3)];

    private static Run Drive(int boat)
    {
        using var f = new WaterSceneFixture(boat, WheelStatus.btn, at: WaterSceneFixture.OpenLane);
        float maxTilt = 0f, top = 0f;
        f.Seconds(2f);
        f.Hud.Lever.Value = 1f;
        for (int i = 0; i < 1000; i++)
        {
            f.Step();
            top = MathF.Max(top, f.Body.Velocity.Length());
            maxTilt = MathF.Max(maxTilt, f.Tilt);
        }

        f.Press(f.Hud.RightButton.GetComponent<SteeringButton>()!);
        Assert.Equal(rotate.right, f.Player.WheelCollider_Status);
        float turned = 0f, last = f.Heading;
        for (int i = 0; i < 250; i++)
        {
            f.Step();
            float h = f.Heading;
            turned += WaterSceneFixture.WrapAngle(h - last);
            last = h;
            maxTilt = MathF.Max(maxTilt, f.Tilt);
        }
        return new Run(boat, top, turned * 180f / MathF.PI / 5f, maxTilt, f.Body.Velocity.Length());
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
        Assert.InRange(runs.Runs[boat - 1].TurnDegreesPerSecond, 20f, 60f);

    [Fact]
    public void FasterBoats_TurnFaster()
    {
        Assert.True(runs.Runs[0].TurnDegreesPerSecond < runs.Runs[1].TurnDegreesPerSecond);
        Assert.True(runs.Runs[1].TurnDegreesPerSecond < runs.Runs[2].TurnDegreesPerSecond);
    }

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
