/*
 * Checks that waterDetector sets player.inst.inWater from trigger contacts with the one object it
 * was given as water. Two tests report contacts by hand through the physics world, without running
 * a frame; the last lets a real body glide through the volumes and watches the flag. The detector
 * reaches the boat through the static player.inst, so it has to be set before any contact is
 * reported.
 */
using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Boat;

public sealed class WaterContactTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Belongs to no game object; the tests use only its inWater flag.
    /// </summary>
    private readonly player _boat = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so this also restores the static after a test
    /// that set it to null.
    /// </summary>
    public WaterContactTests() => player.inst = _boat;

    public void Dispose() => _host.Dispose();

    private BoxCollider Volume(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var o = _host.Runtime.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The detector on its trigger box, as on the boat.</summary>
    private BoxCollider Detector(GameObject? water)
    {
        var box = Volume("detector", Vector3.Zero, Vector3.One, trigger: true);
        box.AddComponent<waterDetector>().water = water;
        return box;
    }

    private void Report(BoxCollider detector, Collider other, bool entered) =>
        _host.Runtime.Physics.ReportTriggerContact(detector, other, entered);

    /// <summary>
    /// "leave water,enter water" ends in the water because only the last report about the water
    /// object counts; buoy and shore reports leave the flag as it was.
    /// </summary>
    [Theory]
    [InlineData(false, "enter water", true)]
    [InlineData(false, "enter water,leave water", false)]
    [InlineData(false, "leave water,enter water", true)]
    // No count is kept: one leave ends the contact even after two enters.
    [InlineData(false, "enter water,enter water,leave water", false)]
    [InlineData(true, "leave water,leave water,enter water", true)]
    // Other objects change nothing, either way.
    [InlineData(false, "enter buoy,enter shore", false)]
    [InlineData(true, "leave buoy,leave shore", true)]
    [InlineData(true, "enter water,leave shore,enter buoy,leave buoy", true)]
    public void TheLatestEnterOrLeaveOfTheWaterObject_Decides(bool startInWater, string reports, bool inWater)
    {
        // All volumes overlap at the origin, but no frame runs, so the detector sees only the
        // reports made below.
        var water = Volume("water", Vector3.Zero, Vector3.One, trigger: true);
        var others = new Dictionary<string, Collider>
        {
            ["water"] = water,
            ["buoy"] = Volume("buoy", Vector3.Zero, Vector3.One, trigger: false),
            ["shore"] = Volume("shore", Vector3.Zero, Vector3.One, trigger: false),
        };
        var detector = Detector(water.GameObject);
        _boat.inWater = startInWater;
        foreach (var report in reports.Split(','))
        {
            var (what, who) = (report.Split(' ')[0], others[report.Split(' ')[1]]);
            Report(detector, who, entered: what == "enter");
        }
        Assert.Equal(inWater, _boat.inWater);
    }

    [Fact]
    public void WithoutAWaterObjectOrABoat_NothingHappens()
    {
        var water = Volume("water", Vector3.Zero, Vector3.One, trigger: true);
        Report(Detector(null), water, entered: true);
        Assert.False(_boat.inWater);
        // Without a boat there is no flag to read, so the check is that the contact logs no error.
        player.inst = null;
        Report(Detector(water.GameObject), water, entered: true);
        Assert.DoesNotContain(_host.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ABoatCrossingTheWaterEdge_GoesInAndOut_AndTheBuoyChangesNothing()
    {
        // Water volume x < 0, a buoy volume in its way and a solid shore beyond the edge; the boat glides along +x at 2 m/s
        // through the buoy, out of the water and onto the shore.
        var water = Volume("water", new Vector3(-10, -1, 0), new Vector3(20, 2, 20), trigger: true);
        Volume("buoy", new Vector3(-4, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        Volume("shore", new Vector3(8, 0, 0), new Vector3(4, 2, 4), trigger: false);
        var boat = _host.Runtime.CreateObject("boat");
        boat.Transform.Position = new Vector3(-6, 0, 0);
        boat.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.5f, 3.5f);
        var rb = boat.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        boat.AddComponent<waterDetector>().water = water.GameObject;
        // The hull starts wholly inside the water, so the first change is an entry. 300 steps are
        // 6 s, enough for 12 m, which would carry the centre to x = 6 if the shore did not stop
        // it.
        rb.Velocity = new Vector3(2, 0, 0);

        // Only flips of the flag are recorded; a buoy that changed it would add entries beyond the
        // expected two.
        var changes = new List<(bool InWater, float X)>();
        bool last = _boat.inWater;
        for (int i = 0; i < 300; i++)
        {
            _host.Frame(GameTime.FixedStep);
            if (_boat.inWater == last) continue;
            last = _boat.inWater;
            changes.Add((last, boat.Transform.Position.X));
        }
        Assert.Equal(2, changes.Count);
        Assert.True(changes[0].InWater);
        // One step moves the boat 2 × 0.02 = 0.04 m, so the exit may be seen that far past the
        // edge.
        Assert.False(changes[1].InWater);
        // Out once the hull (0.6 m either side of its centre) has cleared the edge at x = 0.
        Assert.InRange(changes[1].X, 0.6f, 0.65f);
        // The shore begins at x = 6 and the hull reaches 0.6 m ahead, so the centre should stop
        // near 5.4.
        Assert.True(boat.Transform.Position.X < 5.5f, "stopped by the shore");
    }
}
