using System.Numerics;

namespace GameEngine.Tests;

public sealed class PhysicsTriggerTests
{
    /// <summary>A 1 m box gliding along x at 2 m/s from x = −3 through a 2 m volume at the origin and out at x = +3.</summary>
    private static (PhysicsScene Scene, Rigidbody Box, TriggerLog BoxLog, TriggerLog VolumeLog) Crossing(bool volumeIsTrigger, bool boxIsTrigger)
    {
        var s = new PhysicsScene();
        var volume = s.StaticBox("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: volumeIsTrigger);
        var volumeLog = s.Add<TriggerLog>(volume.GameObject);
        var box = s.Body("box", new Vector3(-3, 0, 0));
        box.GetComponent<BoxCollider>()!.IsTrigger = boxIsTrigger;
        var boxLog = s.Add<TriggerLog>(box.GameObject);
        box.Velocity = new Vector3(2, 0, 0);
        return (s, box, boxLog, volumeLog);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Crossing_ReportsOneEnterAndOneLeaveToBothObjects(bool volumeIsTrigger, bool boxIsTrigger)
    {
        var (s, box, boxLog, volumeLog) = Crossing(volumeIsTrigger, boxIsTrigger);
        using var _ = s;
        var seen = new List<(int Step, float X)>();
        for (int i = 0; i < 200; i++)
        {
            int before = boxLog.Lines.Count;
            s.Step();
            if (boxLog.Lines.Count != before) seen.Add((i, box.Transform.Position.X));
        }
        Assert.Equal(new[] { "enter volume", "leave volume" }, boxLog.Lines);
        Assert.Equal(new[] { "enter box", "leave box" }, volumeLog.Lines);
        // Reported at the first overlapping pose and the first clear one, after the step that made them.
        Assert.InRange(seen[0].X, -1.5f, -1.45f);
        Assert.InRange(seen[1].X, 1.5f, 1.55f);
        // No contact force from a trigger.
        VectorAssert.Near(new Vector3(2, 0, 0), box.Velocity);
    }

    [Fact]
    public void RestingInsideAVolume_ReportsNothingMore()
    {
        using var s = new PhysicsScene();
        var volume = s.StaticBox("water", Vector3.Zero, new Vector3(10, 2, 10), trigger: true);
        var log = s.Add<TriggerLog>(volume.GameObject);
        s.Body("buoy", Vector3.Zero);
        s.Step(500);
        Assert.Equal(new[] { "enter buoy" }, log.Lines);
    }

    [Fact]
    public void SceneryAndTheBodysOwnColliders_NeverReport()
    {
        using var s = new PhysicsScene();
        var water = s.StaticBox("water", Vector3.Zero, new Vector3(10, 2, 10), trigger: true);
        var waterLog = s.Add<TriggerLog>(water.GameObject);
        var shore = s.StaticBox("shore", new Vector3(4, 0, 0), new Vector3(2, 2, 2));
        var shoreLog = s.Add<TriggerLog>(shore.GameObject);
        // A trigger child of a body overlapping the body's own hull.
        var boat = s.Body("boat", new Vector3(20, 0, 0));
        var sensor = s.Object("sensor", new Vector3(20, 0, 0), parent: boat.Transform).AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        var sensorLog = s.Add<TriggerLog>(sensor.GameObject);
        s.Step(20);
        Assert.Empty(waterLog.Lines);
        Assert.Empty(shoreLog.Lines);
        Assert.Empty(sensorLog.Lines);
    }

    [Fact]
    public void EachCollider_ReportsToItsOwnObject()
    {
        using var s = new PhysicsScene();
        var water = s.StaticBox("water", new Vector3(0, -1, 0), new Vector3(20, 2, 20), trigger: true);
        var waterLog = s.Add<TriggerLog>(water.GameObject);
        var boat = s.Body("boat", new Vector3(0, 3, 0));
        var sensor = s.Object("sensor", new Vector3(0, 3, 0), parent: boat.Transform).AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 0.3f;
        var sensorLog = s.Add<TriggerLog>(sensor.GameObject);
        var boatLog = s.Add<TriggerLog>(boat.GameObject);
        boat.Velocity = new Vector3(0, -2, 0);
        s.Step(100);
        Assert.Equal(new[] { "enter water" }, sensorLog.Lines);
        Assert.Equal(new[] { "enter water" }, boatLog.Lines);
        // The hull's bottom (0.5 m below the centre) dips in before the sensor's (0.3 m below).
        Assert.Equal(new[] { "enter boat", "enter sensor" }, waterLog.Lines);
    }

    [Fact]
    public void RemovingOneSide_ReportsTheLeaveToTheOther()
    {
        using var s = new PhysicsScene();
        var volume = s.StaticBox("water", Vector3.Zero, new Vector3(10, 2, 10), trigger: true);
        var log = s.Add<TriggerLog>(volume.GameObject);
        var buoy = s.Body("buoy", Vector3.Zero);
        s.Step(5);
        buoy.GameObject.SetActive(false);
        s.Step(5);
        buoy.GameObject.SetActive(true);
        s.Step(5);
        Assert.Equal(new[] { "enter buoy", "leave buoy", "enter buoy" }, log.Lines);
    }

    [Fact]
    public void DisabledComponents_GetNoReports()
    {
        using var s = new PhysicsScene();
        var volume = s.StaticBox("water", Vector3.Zero, new Vector3(10, 2, 10), trigger: true);
        var log = s.Add<TriggerLog>(volume.GameObject);
        log.Enabled = false;
        s.Body("buoy", Vector3.Zero);
        s.Step(5);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void SteadySteps_WithContactsForcesAndTriggerPairs_AllocateNothing()
    {
        using var s = new PhysicsScene();
        s.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        s.StaticBox("water", Vector3.Zero, new Vector3(10, 2, 10), trigger: true);
        for (int i = 0; i < 10; i++) s.StaticBox($"rock {i}", new Vector3(15, 0, i * 3), Vector3.One);
        var rb = s.Body("crate", new Vector3(0, 0.5f, 0), gravity: true);
        var pusher = s.Add<Pusher>(rb.GameObject);
        s.Step(200);
        Assert.Equal(1, s.Rt.Physics.TriggerPairCount);
        // A steady leak shows in every window; a one-time event (a late tier-up under a loaded machine) in one at most.
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(pusher.Steps >= 400);
    }

    /// <summary>Pushes its body at four points every step, like a buoyancy model.</summary>
    private sealed class Pusher : Component
    {
        public int Steps;
        private Rigidbody? _rb;

        protected override void OnPhysicsStep()
        {
            _rb ??= GetComponent<Rigidbody>();
            for (int i = 0; i < 4; i++)
                _rb!.AddForceAtPosition(new Vector3(0, 1f, 0), _rb.WorldCenterOfMass + new Vector3(i - 1.5f, 0, 0));
            _ = _rb!.GetPointVelocity(Vector3.Zero);
            Steps++;
        }
    }
}
