using System.Numerics;
using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// Keeps a boat driven into a rock, the shore or the pier from sticking there: while the drive pushes the hull against
/// scenery, the push it loses to the contact turns the hull away along the obstacle and slides it that way, so the
/// boat glances off or scrapes along instead of sitting at 0 kn with the lever at full. A hull driven straight at the
/// middle of an obstacle slides toward the side the obstacle touches less, or to starboard when it touches dead ahead.
/// </summary>
public sealed class HullSlide : Component
{
    /// <summary>Yaw acceleration (rad/s²) turning the hull along an obstacle met head-on.</summary>
    public float Turn = 5f;
    /// <summary>Share of the drive's push into the obstacle that becomes a push along it.</summary>
    public float Slide = 0.45f;

    /// <summary>Speed commands inside ±0.05 push nothing (the controller's thrust dead band).</summary>
    private const float DeadBand = 0.05f;
    // Normals this steep belong to something under the hull, not beside it.
    private const float MinSideways = 0.3f;
    // The controller's velocity change per step is the speed command: per second that is 50 times as much.
    private const float StepsPerSecond = 1f / GameTime.FixedStep;

    private readonly ContactPoint[] _contacts = new ContactPoint[8];
    private Rigidbody? _body;
    private player? _player;

    /// <summary>Whether the last step turned the hull away from an obstacle.</summary>
    public bool Sliding { get; private set; }

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _player = GetComponent<player>();
    }

    protected override void OnPhysicsStep()
    {
        Sliding = false;
        if (!_body.Exists() || !_player.Exists()) return;
        var body = _body!;
        float command = _player!.speed;
        if (command > -DeadBand && command < DeadBand) return;

        var t = Transform;
        var forward = Flat(t.Forward);
        if (forward == Vector3.Zero) return;
        // Where the drive pushes the hull: ahead, or astern with the stern first.
        var drive = command > 0f ? forward : -forward;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var centre = t.Position;
        float thrust = MathF.Abs(command) * StepsPerSecond;

        int count = body.GetContacts(_contacts);
        // The deepest push into any obstacle decides; several contacts of one obstacle agree anyway.
        float strongest = 0f;
        var along = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            ref readonly var c = ref _contacts[i];
            if (c.OtherBody is not null) continue;
            var n = new Vector3(c.Normal.X, 0f, c.Normal.Z);
            float sideways = n.Length();
            if (sideways < MinSideways) continue;
            n /= sideways;
            float into = -Vector3.Dot(drive, n);
            if (into <= strongest) continue;
            strongest = into;
            along = AlongObstacle(drive, n, Vector3.Dot(c.Point - centre, right), right);
        }
        if (strongest <= 0.05f || along == Vector3.Zero) return;

        Sliding = true;
        // Turn the drive toward the way along the obstacle, and slide that way with what the drive loses against it.
        float yaw = MathF.Sign(Vector3.Cross(drive, along).Y);
        body.AddTorque(new Vector3(0f, yaw * Turn * strongest, 0f), ForceMode.Acceleration);
        body.AddForce(along * (Slide * thrust * strongest), ForceMode.Acceleration);
    }

    /// <summary>
    /// The horizontal unit direction along an obstacle (normal <paramref name="n"/>) that the drive should follow: its
    /// own component along the obstacle, or, driven dead at it, away from the side the obstacle touches
    /// (<paramref name="offset"/>: the touch's distance to starboard of the centreline, m).
    /// </summary>
    internal static Vector3 AlongObstacle(Vector3 drive, Vector3 n, float offset, Vector3 right)
    {
        var tangent = new Vector3(-n.Z, 0f, n.X);
        float d = Vector3.Dot(drive, tangent);
        if (MathF.Abs(d) > 0.2f) return d > 0f ? tangent : -tangent;
        // Dead ahead: veer away from the side that touches; when it touches in the middle, to starboard.
        float side = MathF.Abs(offset) > 0.1f ? -MathF.Sign(offset) : 1f;
        return Vector3.Dot(tangent, right) * side >= 0f ? tangent : -tangent;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float l = f.Length();
        return l > 1e-4f ? f / l : Vector3.Zero;
    }
}
