using System.Numerics;
using BoatGame.Courses;
using BoatGame.Scenes;

namespace BoatGame.Tests.Courses;

public sealed class CourseBookTests
{
    public static TheoryData<string> Courses() => new(CourseBook.All.Select(c => c.Id));

    /// <summary>
    /// Every gate of a course floats in open water, inside the sailing area with the course's whole area (the line and
    /// its margin) short of the edge, and its buoys and the way through clear of every shore, rock and tower by more
    /// than a hull's beam.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void EveryGate_FloatsInsideTheSailingArea_ClearOfShoresRocksAndTowers(string id)
    {
        var course = CourseBook.All.Single(c => c.Id == id);
        const float clear = 4f;
        for (int i = 0; i < course.Gates.Count; i++)
        {
            var g = course.Gates[i];
            foreach (var p in new[] { g.LeftBuoy, g.Centre, g.RightBuoy })
            {
                string at = $"gate {i + 1} of {id}, at {p}";
                Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) + course.AreaMargin <= WaterWorld.EdgeHalfSize, $"{at}: its area reaches the edge");
                foreach (var island in WaterWorld.Islands)
                    Assert.True(Vector2.Distance(p, Flat(island.Position)) > island.Radius + clear, $"{at}: on the island at {island.Position}");
                foreach (var rock in WaterWorld.Rocks)
                    Assert.True(Vector2.Distance(p, Flat(rock.Position)) > rock.Scale / 2f + clear, $"{at}: on the rock at {rock.Position}");
                foreach (var tower in WaterWorld.WindFarm)
                    Assert.True(Vector2.Distance(p, Flat(tower)) > 2f + clear, $"{at}: on the tower at {tower}");
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
