/*
 * Checks what GetContacts reports after a step and how friction slows a sliding box. GetContacts
 * fills a buffer owned by the caller and returns the number of entries written, so entries from
 * that number on must not be read. The normals point toward the body that was asked.
 */
using System.Numerics;

namespace GameEngine.Tests;

public sealed class PhysicsContactTests
{
    [Fact]
    public void ABodyRestingOnScenery_ReportsItsContacts_WithTheNormalTowardTheBody()
    {
        using var s = new PhysicsScene();
        var ground = s.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var box = s.Body("box", new Vector3(0f, 0.6f, 0f), mass: 2f, gravity: true);
        var contacts = new ContactPoint[8];
        // No step has run yet, so there is nothing to report.
        Assert.Equal(0, box.GetContacts(contacts));
        s.Step(60);
        int n = box.GetContacts(contacts);
        Assert.InRange(n, 1, 8);
        for (int i = 0; i < n; i++)
        {
            Assert.Same(ground, contacts[i].OtherCollider);
            Assert.Null(contacts[i].OtherBody);
            Assert.True(Vector3.Dot(contacts[i].Normal, Vector3.UnitY) > 0.99f, $"{contacts[i].Normal}");
            Assert.InRange(contacts[i].Point.Y, -0.1f, 0.1f);
        }
        // A buffer too short takes what fits.
        Assert.Equal(1, box.GetContacts(contacts.AsSpan(0, 1)));
    }

    [Fact]
    public void TwoBodiesInContact_SeeEachOtherWithOppositeNormals()
    {
        using var s = new PhysicsScene();
        var a = s.Body("a", new Vector3(0f, 0f, 0f));
        var b = s.Body("b", new Vector3(1.5f, 0f, 0f));
        a.Velocity = new Vector3(2f, 0f, 0f);
        var ca = new ContactPoint[8];
        var cb = new ContactPoint[8];
        int na = 0, nb = 0;
        // The gap of 0.5 m closes at 2 m/s in about 13 steps. The loop stops as soon as both
        // bodies report, before they can drift apart again.
        for (int i = 0; i < 30 && (na == 0 || nb == 0); i++)
        {
            s.Step();
            na = a.GetContacts(ca);
            nb = b.GetContacts(cb);
        }
        Assert.True(na > 0 && nb > 0);
        Assert.Same(b, ca[0].OtherBody);
        Assert.Same(a, cb[0].OtherBody);
        Assert.True(ca[0].Normal.X < -0.9f, $"{ca[0].Normal}");
        Assert.True(cb[0].Normal.X > 0.9f, $"{cb[0].Normal}");
    }

    // From 5 m/s a friction μ stops the box in 25 / (2 · 9.81 · μ) m: 6.4 m at 0.2, 1.3 m at 1.
    [Theory]
    [InlineData(0f, 0f, 9.5f, 10.1f)]
    [InlineData(0.2f, 0.2f, 5.5f, 7f)]
    [InlineData(1f, 0.2f, 0.8f, 1.9f)]
    [InlineData(0f, 1f, 0.8f, 1.9f)]
    public void ABoxPushedAlongTheGround_SlidesByTheLargerOfTheTwoFrictions(float bodyFriction, float groundFriction, float low, float high)
    {
        using var s = new PhysicsScene();
        // The last two rows swap which side has the friction of 1 and expect the same range. An
        // average would stop the box after 2.1 m or more, outside that range.
        s.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 20f)).Friction = groundFriction;
        var box = s.Body("box", new Vector3(0f, 0.5f, 0f), gravity: true);
        box.Friction = bodyFriction;
        // Lets the box settle before it is pushed.
        s.Step(20);
        box.Velocity = new Vector3(5f, 0f, 0f);
        // Two seconds: without friction the box covers 10 m. At 0.2 it would need about 2.5 s to
        // stop, so it is still sliding at about 6.1 m, within the range.
        s.Step(100);
        Assert.InRange(box.Transform.Position.X, low, high);
    }
}
