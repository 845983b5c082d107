using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Lets a floating prop (a buoy) float only while the boat is near. Far out the drawn waves have faded to flat water, so
/// a buoy there lies still anyway; its body and buoyancy rest (out of the physics world) until the boat comes back
/// within <see cref="Radius"/>, when they go on with the velocities they had. That keeps the cost of a physics step
/// to the few buoys around the boat, however many the sea holds.
/// </summary>
public sealed class FloatsNearBoat : Component
{
    /// <summary>The boat.</summary>
    public Transform? Target;
    /// <summary>Distance (m, along x or z, as the sea grid fades its waves) within which the prop floats.</summary>
    public float Radius = Sea.FadeRadii.Y + 6f;
    /// <summary>Extra distance before a floating prop rests again, so one at the border does not flicker.</summary>
    public float Margin = 10f;

    private Rigidbody? _body;
    private Swimer? _swimer;

    /// <summary>Whether the prop floats now.</summary>
    public bool Floating => _body is { Enabled: true };

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _swimer = GetComponent<Swimer>();
        Follow();
    }

    protected override void OnPhysicsStep() => Follow();

    private void Follow()
    {
        if (Target is null || Target.IsDestroyed || _body is null) return;
        var d = Transform.Position - Target.Position;
        float edge = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z));
        bool floating = _body.Enabled;
        bool want = floating ? edge <= Radius + Margin : edge <= Radius;
        if (want == floating) return;
        _body.Enabled = want;
        if (_swimer is not null) _swimer.Enabled = want;
    }
}
