/*
 * Checks the pose a body is drawn at between physics steps. With Interpolate set, RenderMatrix
 * blends the last two step poses, while Position keeps the real one. Build makes a scene whose
 * body moves by a fixed amount each step and carries a child; the tests choose the frame lengths
 * by hand to stop part way through a step, and dispose of the host.
 */
using System.Numerics;

namespace GameEngine.Raylib.Tests;

public class InterpolationTests
{
    /// <summary>Moves 1 m along x and turns 10° about y every physics step.</summary>
    private sealed class Stepper : Component
    {
        protected override void OnPhysicsStep()
        {
            Transform.Position += Vector3.UnitX;
            Transform.Rotate(Vector3.UnitY, 10f);
        }
    }

    private static (HeadlessHost Host, Transform Body, Transform Child) Build(bool interpolate)
    {
        var host = new HeadlessHost();
        Transform? body = null, child = null;
        host.Runtime.RegisterScene(new SceneDefinition(0, "s", rt =>
        {
            var o = rt.CreateObject("body");
            o.Transform.Interpolate = interpolate;
            o.AddComponent<Stepper>();
            body = o.Transform;
            var c = rt.CreateObject("mast", o.Transform);
            // The child sits on the body's turning axis, so the rotation does not shift it and its
            // expected place is the body's plus 2 in y.
            c.Transform.LocalPosition = new Vector3(0, 2, 0);
            child = c.Transform;
        }));
        host.Runtime.LoadSceneNow(0);
        return (host, body!, child!);
    }

    [Fact]
    public void BetweenStepsTheBodyIsDrawnPartWayFromItsLastPoseToItsNewOne_AndItsChildrenFollow()
    {
        var (host, body, child) = Build(interpolate: true);
        using (host)
        {
            host.Frame(0.02f); host.Frame(0.02f);   // two steps: x 1 then 2
            host.Frame(0.015f);                     // no step; 0.75 of the next one has passed
            Assert.Equal(0.75f, host.Runtime.Time.PhysicsInterpolation, 3);
            Assert.Equal(2f, body.Position.X);       // the game still sees the real pose
            var m = body.RenderMatrix;
            // 0.75 of the way from x 1 to x 2 is 1.75, and from 10° to 20° is 17.5°.
            Assert.Equal(1.75f, m.Translation.X, 4);
            // TransformNormal leaves the translation out, so only the turn about y reaches the
            // angle below.
            var heading = Vector3.TransformNormal(Vector3.UnitZ, m);
            Assert.Equal(17.5f, MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI, 2);
            Assert.Equal(new Vector3(1.75f, 2, 0), child.RenderMatrix.Translation, new ApproxVector(1e-4f));
        }
    }

    [Fact]
    public void WithoutTheFlagOrAfterAMoveOutsideTheStepsTheRealPoseIsDrawn()
    {
        var (plain, body, _) = Build(interpolate: false);
        using (plain)
        {
            plain.Frame(0.02f); plain.Frame(0.015f);
            Assert.Equal(body.LocalToWorldMatrix, body.RenderMatrix);
        }
        var (host, moved, _) = Build(interpolate: true);
        using (host)
        {
            host.Frame(0.02f); host.Frame(0.02f); host.Frame(0.01f);
            moved.Position = new Vector3(50, 0, 0);  // a teleport from a frame hook
            // A blend from the earlier pose would give an x short of 50, so the moved body would
            // be drawn somewhere it never was.
            Assert.Equal(50f, moved.RenderMatrix.Translation.X);
        }
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// a simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
