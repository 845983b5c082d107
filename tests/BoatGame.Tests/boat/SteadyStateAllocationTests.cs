/*
 * Measures what the boat's physics step parts, the whole player step and the chase rig's step
 * allocate once they are running. Each test first steps its scene so that start-up work is not
 * counted, then hands the measured run to Allocations.Least. The two frame tests run the same
 * frames with the component disabled and then enabled and demand equal figures, so allocation by
 * the engine's own frame cancels out.
 */
using BoatGame.Boat;

namespace BoatGame.Tests.Boat;

public sealed class SteadyStateAllocationTests
{
    [Fact]
    public void TheBoatsPhysicsStepParts_AllocateNothingOnceRunning()
    {
        using var s = new BoatTestScene();
        var p = s.Player;
        p.EngineOn.Value = true;
        s.Lever.Value = 1f;
        p.WheelCollider_Status = rotate.right;
        p.rotationAngular.Value = 0.5f;
        s.Step(5);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                s.Clock.AdvanceMilliseconds(20);
                p.shipStatic();
                p.rotationShip();
                p.CalculationSpeed();
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheBoatControllersWholeStep_AddsNoAllocationToAFrame()
    {
        using var s = new BoatTestScene();
        s.Player.EngineOn.Value = true;
        s.Lever.Value = 1f;
        s.Player.Enabled = false;
        s.Step(50);
        long frameAlone = Allocated(() => s.Step(200));   // the engine's own share (UI layout)

        s.Player.Enabled = true;
        // Fifty steps follow the switch, so work done once on enabling stays out of the figure.
        s.Step(50);
        long withBoat = Allocated(() => s.Step(200));

        Assert.Equal(frameAlone, withBoat);
    }

    [Fact]
    public void TheChaseRigsStep_AddsNoAllocationToAFrame()
    {
        using var r = new ChaseRig();
        r.Rig.Enabled = false;
        r.Run(1.0, degreesPerSecond: 45f);
        long frameAlone = Allocated(() => r.Run(4.0, degreesPerSecond: 45f));

        r.Rig.Enabled = true;
        r.Run(1.0, degreesPerSecond: 45f);
        long withRig = Allocated(() => r.Run(4.0, degreesPerSecond: 45f));

        Assert.Equal(frameAlone, withRig);
    }

    private static long Allocated(Action run) => Allocations.Least(run);
}
