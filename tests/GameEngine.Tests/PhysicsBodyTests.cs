/*
 * Checks how a Rigidbody turns forces, drag, gravity and direct writes into motion. Most tests
 * build a PhysicsScene, add a body, change it between steps and compare its velocity or pose with
 * a value worked out by hand from the step length of 0.02 s. Input given between two steps takes
 * effect in the next one, so the order of the write and s.Step() is part of what is tested. Many
 * tests step once before acting, so that the body is already in the world;
 * ANewBody_FeelsTheForcesOfItsFirstStep covers the other case.
 */
using System.Numerics;

namespace GameEngine.Tests;

public sealed class PhysicsBodyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(250f)]
    public void VelocityChange_IsInTheBodysOwnFrameAndIgnoresMass(float mass)
    {
        using var s = new PhysicsScene();
        // Turned 90° clockwise from above: the bow (+z) points along +x.
        var rb = s.Body("boat", Vector3.Zero, new Vector3(1, 0.5f, 3), mass, rotation: PhysicsScene.Yaw(90));
        s.Step();
        // VelocityChange adds 2 m/s at once, whatever the mass. As a plain force on the 250 kg
        // body it would give just 2 · 0.02 / 250 m/s.
        rb.AddRelativeForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        s.Step();
        VectorAssert.Near(new Vector3(2f, 0, 0), rb.Velocity);
        // Applied before the world step: the same step already moves the body by v·dt.
        VectorAssert.Near(new Vector3(2f * PhysicsScene.Dt, 0, 0), rb.Transform.Position);
    }

    /// <summary>Pushes its body in every physics step, the first one included, as the boat controller and the buoyancy do.</summary>
    private sealed class Pusher : Component
    {
        /// <summary>
        /// Entry i is the velocity seen at the start of step i, before that step's own pushes are
        /// added.
        /// </summary>
        public readonly List<Vector3> VelocityBeforeEachStep = new();

        protected override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            VelocityBeforeEachStep.Add(rb.Velocity);
            rb.AddRelativeForce(new Vector3(0, 0, 1f), ForceMode.VelocityChange);
            // A force with no mode is continuous and is divided by the mass. It acts at the centre
            // of mass, so it adds lift without spin.
            rb.AddForceAtPosition(new Vector3(0, 4f, 0), rb.WorldCenterOfMass);
        }
    }

    [Fact]
    public void ANewBody_FeelsTheForcesOfItsFirstStep()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("boat", Vector3.Zero, new Vector3(1, 0.5f, 3), mass: 2f);
        var pusher = s.Add<Pusher>(rb.GameObject);

        // The body enters the world in this step, after the step hooks have pushed it.
        s.Step();
        // The lift gives 4 · 0.02 / 2 = 0.04 m/s and the forward push a full 1 m/s. A lost first
        // step would leave both at zero, and the boat would lag one step behind its controller.
        VectorAssert.Near(new Vector3(0, 4f * PhysicsScene.Dt / 2f, 1f), rb.Velocity);
        s.Step();
        VectorAssert.Near(new Vector3(0, 2f * 4f * PhysicsScene.Dt / 2f, 2f), rb.Velocity);
        // The hook saw a standing body, so its pushes are applied after it has run and not while
        // it runs.
        VectorAssert.Near(Vector3.Zero, pusher.VelocityBeforeEachStep[0]);
    }

    [Fact]
    public void ADisabledBody_IgnoresForces_AndComesBackWithoutThem()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("boat", Vector3.Zero);
        s.Step();
        rb.Enabled = false;
        rb.AddForce(new Vector3(5f, 0, 0), ForceMode.VelocityChange);
        // This step runs while the body is disabled. Together with the one after enabling, it
        // shows that the push is dropped and not stored for later.
        s.Step();
        rb.Enabled = true;
        s.Step();
        VectorAssert.Near(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(500f, 4f)]
    public void AngularAcceleration_IgnoresInertia(float mass, float length)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("boat", Vector3.Zero, new Vector3(1, 0.5f, length), mass);
        s.Step();
        // Acceleration is per second, so one step gives 5 · 0.02 = 0.1 rad/s, for the small light
        // box and the long heavy one alike.
        rb.AddTorque(new Vector3(0, 5f, 0), ForceMode.Acceleration);
        s.Step();
        VectorAssert.Near(new Vector3(0, 5f * PhysicsScene.Dt, 0), rb.AngularVelocity);
        // Positive about +y turns +z toward +x.
        Assert.True(rb.Transform.Forward.X > 0f);
    }

    [Fact]
    public void ForceAtAPoint_PushesAndTurnsInTheSameStep()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("cube", Vector3.Zero, Vector3.One, mass: 2f);
        s.Step();
        // With r = (1, 0, 0) and F = (0, 0, 10), r × F is (0, −10, 0). A mass of 2 gives I = 1/3,
        // so the spin is −10 · 0.02 · 3 = −0.6 rad/s, and the speed is 10 · 0.02 / 2 = 0.1 m/s.
        rb.AddForceAtPosition(new Vector3(0, 0, 10f), new Vector3(1f, 0, 0));
        s.Step();
        // dv = F·dt/m; dω = I⁻¹(r × F)·dt with I = m/6 for a unit cube.
        VectorAssert.Near(new Vector3(0, 0, 0.1f), rb.Velocity);
        VectorAssert.Near(new Vector3(0, -10f * PhysicsScene.Dt * 3f, 0), rb.AngularVelocity, 1e-3f);
        // Once only: a continuous force lasts its step.
        s.Step();
        VectorAssert.Near(new Vector3(0, 0, 0.1f), rb.Velocity);
    }

    [Fact]
    public void WritingTheTransform_TeleportsAndKeepsVelocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("boat", Vector3.Zero);
        s.Step();
        rb.Velocity = new Vector3(3f, 0, 0);
        rb.AngularVelocity = new Vector3(0, 1f, 0);
        s.Step();
        // The jump of nearly 10 m in one step must not be read as motion, which would mean a speed
        // near 500 m/s. The body goes on from the new place at its old 3 m/s and ends the step at
        // 10.06.
        rb.Transform.Position = new Vector3(10f, 0.43f, 0);
        rb.Transform.Rotation = Quaternion.Identity;
        s.Step();
        VectorAssert.Near(new Vector3(3f, 0, 0), rb.Velocity);
        VectorAssert.Near(new Vector3(0, 1f, 0), rb.AngularVelocity);
        VectorAssert.Near(new Vector3(10f + 3f * PhysicsScene.Dt, 0.43f, 0), rb.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 1.8209f)]   // 5 · 0.98^50
    [InlineData(100f, 0f)]      // more than 1/dt stops the body in one step
    public void Drag_IsPerSecond_AndZeroDragKeepsSpeed(float drag, float expectedAfterOneSecond)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("box", Vector3.Zero);
        rb.Drag = drag;
        rb.Velocity = new Vector3(5f, 0, 0);
        // Fifty steps make one second. Each multiplies the speed by 1 − drag · dt, which is 0.98
        // for a drag of 1. For 100 the factor would be −1 and the speed would flip at each step,
        // so it has to be held at zero.
        s.Step(50);
        Assert.Equal(expectedAfterOneSecond, rb.Velocity.X, 3);
    }

    [Fact]
    public void Gravity_FollowsTheWorldSetting_AndUseGravity()
    {
        using var s = new PhysicsScene();
        Assert.Equal(new Vector3(0, -9.81f, 0), s.Rt.Physics.Gravity);
        var falling = s.Body("falling", new Vector3(0, 100, 0), gravity: true);
        var floating = s.Body("floating", new Vector3(5, 100, 0), gravity: false);
        s.Step(50);
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // Compared without tolerance: a body without gravity must not gain even a rounding error.
        Assert.Equal(0f, floating.Velocity.Y);
        // The new value applies to a body already falling. The second second adds −1 m/s to the
        // −9.81 m/s it has, giving −10.81.
        s.Rt.Physics.Gravity = new Vector3(0, -1f, 0);
        s.Step(50);
        Assert.Equal(-10.81f, falling.Velocity.Y, 3);
    }

    [Fact]
    public void Kinematic_IgnoresForcesAndGravity_AndFollowsItsTransform()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("platform", Vector3.Zero, gravity: true);
        rb.IsKinematic = true;
        s.Step();
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        s.Step(10);
        // Ten steps of gravity and a push of 100 m/s leave the platform exactly where it was, so
        // the comparison needs no tolerance.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        rb.Transform.Position = new Vector3(0, 2, 0);
        s.Step();
        Assert.Equal(new Vector3(0, 2, 0), rb.Transform.Position);
    }

    [Fact]
    public void CenterOfMass_FollowsTheColliders_UntilSet()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("box", Vector3.Zero);
        // Moving the collider off the body's origin takes the centre of mass along, as long as
        // none has been set by hand.
        rb.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, 1f);
        s.Step();
        VectorAssert.Near(new Vector3(0, 0, 1f), rb.CenterOfMass);
        // A push through the centre of mass does not turn the body.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), rb.WorldCenterOfMass);
        s.Step();
        VectorAssert.Near(Vector3.Zero, rb.AngularVelocity);

        // From here on the set value wins over the one taken from the collider, which still sits
        // at z = 1.
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        // The local offset can be added to the position as it stands because the body has not
        // turned. With a rotation it would have to be turned first.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), new Vector3(0, -0.5f, 0) + rb.Transform.Position);
        s.Step();
        VectorAssert.Near(new Vector3(0, -0.5f, 0), rb.CenterOfMass);
        VectorAssert.Near(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void PointVelocity_AddsTheSpin()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("box", Vector3.Zero);
        s.Step();
        // The result is read without another step, so GetPointVelocity has to work from the values
        // just written: 1 m/s of travel plus 2 m/s of spin.
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        // ω × r with r = (0, 0, 1): (2·1 − 0, 0, 0).
        VectorAssert.Near(new Vector3(3, 0, 0), rb.GetPointVelocity(rb.WorldCenterOfMass + new Vector3(0, 0, 1)));
    }

    [Fact]
    public void BoxDroppedOnStaticGround_ComesToRestOnIt()
    {
        using var s = new PhysicsScene();
        // Centred at −0.5 and 1 thick, the ground has its top at y = 0. A unit box therefore rests
        // at 0.5, and the range below lets it sink in a little.
        s.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = s.Body("box", new Vector3(0, 2, 0), gravity: true);
        // Six seconds are plenty: the fall of 1.5 m takes about 0.55 s, and the rest is time to
        // settle.
        s.Step(300);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.51f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // It never sleeps: a push still moves it.
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        s.Step();
        // One step of gravity takes about 0.2 m/s off the 5 m/s push, hence the limit of 4.
        Assert.True(rb.Velocity.Y > 4f);
    }

    [Fact]
    public void SphereDroppedOnANonConvexMesh_IsHeldByItsTriangles()
    {
        using var s = new PhysicsScene();
        var ground = s.Object("shore").AddComponent<MeshCollider>();
        ground.SharedMesh = Primitives.Plane(20, 20, 4, 4);
        var o = s.Object("ball", new Vector3(0, 2, 0));
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        // Gravity is left at its default here, and the test relies on that being on: a ball that
        // did not fall would stay at y = 2.
        var rb = o.AddComponent<Rigidbody>();
        s.Step(300);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void Bodies_AreInterpolatedForDrawing()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("boat", Vector3.Zero);
        Assert.True(rb.Transform.Interpolate);
    }

    [Fact]
    public void SameScene_RunsTheSameEveryTime()
    {
        // Builds everything anew, so that the two runs share no scene. The factor 7 keeps opposite
        // errors in the two positions from cancelling out in the sum.
        static Vector3 Run()
        {
            using var s = new PhysicsScene();
            s.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var a = s.Body("a", new Vector3(0, 1, 0), gravity: true, rotation: PhysicsScene.Yaw(30));
            // Tilted and set off to the side, the upper box strikes the lower one unevenly, which
            // brings out any dependence on contact order.
            var b = s.Body("b", new Vector3(0.3f, 2.2f, 0.2f), gravity: true, rotation: Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.5f));
            a.AddTorque(new Vector3(1, 2, 3), ForceMode.VelocityChange);
            s.Step(200);
            return a.Transform.Position + b.Transform.Position * 7f;
        }
        // Exact equality is intended. A tolerance would hide small differences that grow over a
        // longer run.
        Assert.Equal(Run(), Run());
    }
}
