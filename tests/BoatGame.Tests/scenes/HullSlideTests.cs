using System.Numerics;
using BoatGame.Boat;
using BoatGame.Scenes;
using Xunit.Abstractions;

namespace BoatGame.Tests.Scenes;

/// <summary>
/// Each boat driven at full ahead and at full astern into every rock, the pier and every island's shore, from several
/// angles and aims: the hull must slide off and go on, never held under 0.5 m/s for more than 2 s with the lever at full.
/// </summary>
public sealed class HullSlideTests(ITestOutputHelper output)
{
    /// <summary>A run at an obstacle: where the boat starts and the point its drive aims at.</summary>
    public sealed record Approach(string Name, Vector3 Start, Vector3 Target);

    private const float LongestHeld = 2f;
    private const float SlowSpeed = 0.5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void DrivenIntoRocksThePierAndTheShore_TheHullSlidesOff(int boat)
    {
        using var f = new WaterSceneFixture(boat, at: WaterSceneFixture.OpenLane);
        var failures = new List<string>();
        int runs = 0;
        float worst = 0f;
        foreach (var approach in Approaches())
            foreach (float lever in (ReadOnlySpan<float>)[1f, -1f])
            {
                runs++;
                float held = Drive(f, approach, lever);
                worst = MathF.Max(worst, held);
                if (held > LongestHeld) failures.Add($"{approach.Name} lever {lever}: held {held:0.00} s");
            }
        output.WriteLine($"boat {boat}: {runs} runs, longest held under {SlowSpeed} m/s: {worst:0.00} s");
        Assert.True(runs >= 100, $"{runs} runs");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void AHullDrivenDeadAtARock_VeersAwayFromTheSideItTouches_OrToStarboardWhenItTouchesInTheMiddle()
    {
        var n = new Vector3(0f, 0f, -1f);   // the rock's face looks back at a boat heading +z
        var right = Vector3.UnitX;
        Assert.Equal(Vector3.UnitX, HullSlide.AlongObstacle(Vector3.UnitZ, n, 0f, right));
        Assert.Equal(Vector3.UnitX, HullSlide.AlongObstacle(Vector3.UnitZ, n, -0.5f, right));
        Assert.Equal(-Vector3.UnitX, HullSlide.AlongObstacle(Vector3.UnitZ, n, 0.5f, right));
        // Met at an angle, it follows the way the drive already points along the obstacle.
        var slanted = Vector3.Normalize(new Vector3(-0.5f, 0f, -1f));
        var along = HullSlide.AlongObstacle(Vector3.UnitZ, slanted, 0.5f, right);
        Assert.True(Vector3.Dot(along, Vector3.UnitZ) > 0f && MathF.Abs(Vector3.Dot(along, slanted)) < 1e-5f, $"{along}");
    }

    [Fact]
    public void ScrapingAlongThePier_AllocatesNothing()
    {
        var pier = WaterWorld.PierPosition;
        using var f = new WaterSceneFixture(2, at: Lift(pier + new Vector3(-14f, 0f, -16f)));
        f.BoatTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        f.Hud.Lever.Value = 1f;
        var slide = f.Boat.Object.GetComponent<HullSlide>()!;
        int sliding = 0;
        for (int i = 0; i < 300 && sliding < 10; i++)
        {
            f.Step();
            if (slide.Sliding) sliding++;
        }
        Assert.True(sliding >= 10, "the hull never met the pier");
        Assert.Equal(0, Allocations.Least(() => f.Steps(20)));
    }

    /// <summary>The longest time (s) the boat spent under <see cref="SlowSpeed"/> in 10 s with the lever held at full.</summary>
    private static float Drive(WaterSceneFixture f, Approach a, float lever)
    {
        f.Hud.Lever.Value = 0f;
        f.Player.speed = 0f;
        var toward = a.Target - a.Start;
        toward.Y = 0f;
        float heading = MathF.Atan2(toward.X, toward.Z) + (lever < 0f ? MathF.PI : 0f);
        f.BoatTransform.SetPositionAndRotation(a.Start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
        f.Body.Velocity = Vector3.Zero;
        f.Body.AngularVelocity = Vector3.Zero;
        f.Steps(10);
        f.Hud.Lever.Value = lever;
        float slow = 0f, longest = 0f;
        for (int i = 0; i < 500; i++)
        {
            f.Step();
            if (f.Body.Velocity.Length() < SlowSpeed) longest = MathF.Max(longest, slow += WaterSceneFixture.StepSeconds);
            else slow = 0f;
        }
        return longest;
    }

    /// <summary>Three runs at every rock (dead at it and glancing either side), four at the pier, one at every shore.</summary>
    public static IEnumerable<Approach> Approaches()
    {
        var obstacles = Obstacles().ToList();
        foreach (var rock in WaterWorld.Rocks)
        {
            float r = rock.Scale * 0.5f;
            int made = 0;
            for (int k = 0; k < 16 && made < 3; k++)
            {
                float a = k * MathF.Tau / 16f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var side = new Vector3(dir.Z, 0f, -dir.X);
                float aim = made switch { 0 => 0f, 1 => 0.6f * r, _ => -0.6f * r };
                var target = rock.Position + side * aim;
                var start = target - dir * (r + 20f);
                if (!Clear(obstacles, start, target, rock.Position)) continue;
                made++;
                yield return new Approach($"rock {rock.Seed} from {k * 22.5f:0}° aim {aim:0.0}", Lift(start), target);
            }
        }
        // The pier runs along x from its tip at x ≈ 3.2 to the island; it is 2.8 m wide about z ≈ 0.5.
        var pier = WaterWorld.PierPosition;
        yield return new Approach("pier side from the south", Lift(pier + new Vector3(2f, 0f, -22f)), pier + new Vector3(2f, 0f, 0f));
        yield return new Approach("pier side from the north", Lift(pier + new Vector3(0f, 0f, 22f)), pier);
        yield return new Approach("pier side at 45°", Lift(pier + new Vector3(-14f, 0f, -16f)), pier + new Vector3(1f, 0f, 0f));
        yield return new Approach("pier tip", Lift(pier + new Vector3(-26f, 0f, 0f)), pier);
        foreach (var island in WaterWorld.Islands.Where(i => SailingAreaEdge.DistanceToEdge(i.Position) > 0f))
        {
            // From the side facing the start, where the open water is.
            var dir = Vector3.Normalize(new Vector3(island.Position.X, 0f, island.Position.Z));
            var shore = island.Position - dir * island.Radius;
            var start = shore - dir * 22f;
            if (Clear(obstacles, start, shore, island.Position)) yield return new Approach($"island {island.Seed}", Lift(start), island.Position);
        }
    }

    private static Vector3 Lift(Vector3 p) => new(p.X, 0.15f, p.Z);

    /// <summary>Every solid thing on the water as a circle: centre and radius (m).</summary>
    private static IEnumerable<(Vector3 Centre, float Radius)> Obstacles()
    {
        foreach (var i in WaterWorld.Islands) yield return (i.Position, i.Radius);
        foreach (var r in WaterWorld.Rocks) yield return (r.Position, r.Scale * 0.5f);
        foreach (var t in WaterWorld.WindFarm) yield return (t, 2.3f);
        yield return (WaterWorld.PierPosition, 6.5f);
    }

    /// <summary>Whether a boat (about 4 m either side of its track) can run from start to target without touching anything else.</summary>
    private static bool Clear(List<(Vector3 Centre, float Radius)> obstacles, Vector3 start, Vector3 target, Vector3 self)
    {
        foreach (var (c, radius) in obstacles)
        {
            if (Vector3.Distance(c, self) < 0.01f) continue;
            var ab = target - start;
            float t = Math.Clamp(Vector3.Dot(c - start, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector3.Distance(start + ab * t, c) < radius + 4.5f) return false;
        }
        return true;
    }
}
