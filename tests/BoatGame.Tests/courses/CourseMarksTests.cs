using System.Numerics;
using BoatGame.Boat;
using BoatGame.Courses;
using BoatGame.Tests.Scenes;

namespace BoatGame.Tests.Courses;

public sealed class CourseMarksTests
{
    /// <summary>
    /// In a light sea the gates near the boat ride the waves, each as one piece: both its buoys stay on the surface
    /// under them as it rises, falls and rolls.
    /// </summary>
    [Fact]
    public void AGateNearTheBoat_RidesTheWaves_BothBuoysOnTheSurface()
    {
        using var f = new WaterSceneFixture(1, sea: SeaState.Light);
        var sea = f.Scene.World.Waves;
        var marks = f.Scene.Courses.Marks.Single(m => m.Course == CourseBook.Pier);
        var gate = CourseBook.Pier.Gates[0];
        var o = marks.Gates[0].Transform;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            foreach (float side in new[] { -1f, 1f })
            {
                var buoy = o.Position + Vector3.Transform(new Vector3(side * gate.Width / 2f, 0f, 0f), o.Rotation);
                Assert.InRange(buoy.Y - sea.Height(buoy.X, buoy.Z), -0.02f, 0.02f);
            }
            low = MathF.Min(low, o.Position.Y);
            high = MathF.Max(high, o.Position.Y);
        }
        Assert.True(high - low > 0.05f, $"the gate stayed between {low} and {high} m");
    }
}
