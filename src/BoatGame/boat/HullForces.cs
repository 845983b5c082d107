using System.Numerics;
using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// The water's grip on a planing hull, beside the buoyancy and the motion controller: the hull is a few flat panels
/// (the two halves of its V bottom in stations from the transom to the raked forefoot, and the topsides low on each
/// side), and every physics step each panel under the local surface of the sea is pushed against its own motion
/// through the water. So the bottom lifts the bow as the speed grows, the sides resist sliding low on the hull, the
/// outer half of the bottom lifts the outer side in a turn (the hull heels into it) and the hull at an angle to its
/// path loses speed; a panel that lands after leaving a crest slaps. Forces scale with the body's mass and with how
/// much of each panel is under water, and are clamped per step.
/// </summary>
public sealed class HullForces : Component
{
    /// <summary>The hull's shape and the water's grip on it.</summary>
    public HullTuning Tuning = HullTuning.Default;

    /// <summary>One panel, in the body's local frame (m); the normal points out of the hull.</summary>
    internal readonly record struct Panel(Vector3 Centre, Vector3 Normal, float Share, float HalfHeight, bool Bottom, bool Bow);

    private const int Stations = 4;
    // Largest velocity change (m/s) one panel may give its share of the hull in one step: keeps stiff terms stable.
    private const float MaxPanelDeltaV = 0.6f;
    // A panel this little under water the step before was out of it: meeting the water then is a landing.
    private const float DryBefore = 0.1f;

    private Panel[] _panels = [];
    private float[] _immersed = [];
    private float[] _depth = [];
    private Rigidbody? _body;
    private Sea? _sea;

    /// <summary>The panels the hull is made of.</summary>
    internal ReadOnlySpan<Panel> Panels => _panels;

    /// <summary>Bottom panels' impact in the last step (m/s): the speed at which hull met water newly covering it, summed over shares.</summary>
    public float LastSlam { get; private set; }

    /// <summary>
    /// The part of <see cref="LastSlam"/> from panels that were out of the water the step before: the hull landing
    /// after leaving a crest, not running on through the chop.
    /// </summary>
    public float LastLanding { get; private set; }

    /// <summary>World point of the hardest landing of the last step (meaningful while <see cref="LastLanding"/> is above 0).</summary>
    public Vector3 LastLandingPoint { get; private set; }

    /// <summary>How much of the bow's bottom is under water (0…1), and how fast the water climbs it (m/s): the bow meeting waves.</summary>
    public float BowImmersion { get; private set; }
    public float BowImpact { get; private set; }


    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _sea = Runtime.Services.Get<Sea>();
        Rebuild();
    }

    /// <summary>Makes the panels again from <see cref="Tuning"/>.</summary>
    internal void Rebuild()
    {
        _panels = Build(Tuning);
        _immersed = new float[_panels.Length];
        _depth = new float[_panels.Length];
        Array.Fill(_depth, float.NaN);
    }

    /// <summary>The panels of a hull: per station and side the half of the V bottom and the topsides above the chine.</summary>
    internal static Panel[] Build(in HullTuning h)
    {
        var list = new Panel[Stations * 4];
        float station = h.Length / Stations;
        float halfChine = h.Beam * 0.5f * 0.84f;
        float beta = h.Deadrise * MathF.PI / 180f;
        float bottomY = h.KeelY + (h.ChineY - h.KeelY) * 0.5f;
        float bottomHalf = (h.ChineY - h.KeelY) * 0.5f;
        float sideHalf = (h.SideTopY - h.ChineY) * 0.5f;
        float bottomArea = station * halfChine / MathF.Cos(beta);
        float sideArea = station * (h.SideTopY - h.ChineY);
        float total = Stations * 2f * (bottomArea + sideArea);
        int k = 0;
        for (int i = 0; i < Stations; i++)
        {
            float z = -h.Length * 0.5f + (i + 0.5f) * station;
            // The forward stations rake up toward the stem: their bottoms face forward as well as down.
            float rocker = (i == Stations - 1 ? h.BowRocker : i == Stations - 2 ? h.BowRocker * 0.3f : 0f) * MathF.PI / 180f;
            bool bow = i == Stations - 1;
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                // The bottom's pressure acts toward the chine, where the flow leaves a V hull: well outboard.
                var n = new Vector3(side * MathF.Sin(beta), -MathF.Cos(beta) * MathF.Cos(rocker), MathF.Cos(beta) * MathF.Sin(rocker));
                list[k++] = new Panel(new Vector3(side * halfChine * 0.8f, bottomY, z), Vector3.Normalize(n), bottomArea / total, bottomHalf, true, bow);
                list[k++] = new Panel(new Vector3(side * halfChine, h.ChineY + sideHalf, z), new Vector3(side, 0f, 0f),
                    sideArea / total, sideHalf, false, bow);
            }
        }
        return list;
    }

    protected override void OnPhysicsStep()
    {
        LastSlam = 0f;
        LastLanding = 0f;
        BowImmersion = 0f;
        BowImpact = 0f;
        if (!_body.Exists() || _panels.Length == 0) return;
        var body = _body!;
        var t = Transform;
        var toWorld = t.LocalToWorldMatrix;
        var rotation = t.Rotation;
        var right = t.Right;
        float mass = body.Mass;
        var sea = _sea is { IsFlat: false } s ? s : null;
        float now = sea?.Now ?? 0f;
        float dt = GameTime.FixedStep;
        float strongest = 0f, bowShare = 0f;
        var h = Tuning;
        var way = Vector3.Zero;

        for (int i = 0; i < _panels.Length; i++)
        {
            ref readonly var p = ref _panels[i];
            var wp = Vector3.Transform(p.Centre, toWorld);
            var water = Vector3.Zero;
            float level = sea is null ? 0f : sea.Sample(wp.X, wp.Z, now, out water);
            float depth = level - wp.Y;
            float f = Math.Clamp(depth / (2f * p.HalfHeight) + 0.5f, 0f, 1f);
            float before = _immersed[i];
            // How fast the surface climbs the panel: the hull's own motion, the waves' rise and running up a wave's face.
            float sinking = float.IsNaN(_depth[i]) ? 0f : (depth - _depth[i]) / dt;
            _immersed[i] = f;
            _depth[i] = depth;
            if (p.Bow && p.Bottom) bowShare += p.Share;
            if (f <= 0f) continue;

            var n = Vector3.Transform(p.Normal, rotation);
            var v = body.GetPointVelocity(wp) - water;
            float vn = Vector3.Dot(v, n);
            // A bottom panel meets the surface at least as fast as the surface climbs it.
            if (p.Bottom && sinking > 0f) vn = MathF.Max(vn, sinking * -n.Y);
            // Pressure on a panel pushed into the water, along its inward normal; linear and quadratic in that speed.
            float push = 0f;
            if (vn > 0f) push = p.Bottom ? h.BottomLinear * vn + h.BottomQuadratic * vn * vn : h.SideLinear * vn + h.SideQuadratic * vn * vn;
            // Landing: water newly covering a panel that moves into it takes that motion away at once.
            float landed = f - before;
            float slam = 0f;
            if (p.Bottom && landed > 0f && vn > 0f)
            {
                float impact = vn * landed * p.Share;
                LastSlam += impact;
                if (before < DryBefore)
                {
                    LastLanding += impact;
                    if (impact > strongest)
                    {
                        strongest = impact;
                        LastLandingPoint = wp;
                    }
                }
                slam = h.Slam * vn * landed / dt;
            }
            if (p.Bow && p.Bottom)
            {
                BowImmersion += f * p.Share;
                if (sinking > 0f) BowImpact += sinking * f * p.Share;
            }
            var tangential = v - vn * n;
            // Per unit of mass, for the panel's share of the hull.
            var accel = -n * (push + slam) - tangential * h.Skin;
            // What the hull pushes aside costs the way ahead: water thrown off by a hull sliding sideways (in a turn,
            // the bow and the stern slide opposite ways), and the slaps of a hull pounding on waves. It slows the
            // whole hull along its path, so it is gathered and applied at the centre of mass.
            float speed = v.Length();
            if (speed > 0.5f)
            {
                float crossflow = MathF.Abs(Vector3.Dot(v, right));
                float loss = (h.CrossflowDrag * crossflow * speed + h.PoundingDrag * slam) * p.Share * f;
                way += v / speed * MathF.Min(loss, MaxPanelDeltaV / dt * p.Share);
            }
            float dv = accel.Length() * dt;
            if (dv > MaxPanelDeltaV) accel *= MaxPanelDeltaV / dv;
            var force = accel * (mass * p.Share * f);
            body.AddForceAtPosition(force, wp);
        }
        // The hull's resistance along its keel (linear in that speed): most of what holds the top speed. Across the
        // keel the panels resist; in the air the drive still pushes (the motion controller does so whatever the water
        // contact), and this keeps it from running away between two crests.
        var forward = t.Forward;
        way += forward * (h.Resistance * Vector3.Dot(body.Velocity, forward));
        if (way != Vector3.Zero)
        {
            body.AddForce(-way * mass);
        }
        if (bowShare > 0f)
        {
            BowImmersion /= bowShare;
            BowImpact /= bowShare;
        }
    }
}

/// <summary>
/// A hull for <see cref="HullForces"/> (m, degrees, boat frame: bow +z, keel at <see cref="KeelY"/>) and the water's grip
/// on it, per unit of the body's mass: a panel pushed into the water at vn m/s gets (linear·vn + quadratic·vn²) m/s² for
/// its share of the hull.
/// </summary>
/// <param name="Length">Waterline length.</param>
/// <param name="Beam">Greatest beam.</param>
/// <param name="Deadrise">Angle of the V bottom from the horizontal.</param>
/// <param name="BowRocker">How far the forefoot's bottom rakes up toward the stem.</param>
/// <param name="KeelY">Keel height.</param>
/// <param name="ChineY">Chine height: where the bottom meets the sides.</param>
/// <param name="SideTopY">Top of the side panels (the part of the topsides that meets water when heeled or in waves).</param>
/// <param name="BottomLinear">Bottom pressure per m/s (1/s).</param>
/// <param name="BottomQuadratic">Bottom pressure per (m/s)² (1/m): the planing lift.</param>
/// <param name="SideLinear">Side pressure per m/s (1/s): the lateral resistance.</param>
/// <param name="SideQuadratic">Side pressure per (m/s)² (1/m).</param>
/// <param name="Skin">Skin friction along the panels (1/s).</param>
/// <param name="Slam">How much of a landing panel's speed into the water the water takes away at once (0…1).</param>
/// <param name="CrossflowDrag">Drag of hull driven sideways through the water, per (m/s across the hull × m/s of speed) (1/m).</param>
/// <param name="PoundingDrag">Share of a landing's push that is lost from the way ahead.</param>
/// <param name="Resistance">Drag along the keel per second, in the water and out of it.</param>
public readonly record struct HullTuning(
    float Length, float Beam, float Deadrise, float BowRocker, float KeelY, float ChineY, float SideTopY,
    float BottomLinear, float BottomQuadratic, float SideLinear, float SideQuadratic, float Skin, float Slam,
    float CrossflowDrag, float PoundingDrag, float Resistance)
{
    public static readonly HullTuning Default = new(
        Length: 4.2f, Beam: 1.84f, Deadrise: 24f, BowRocker: 18f, KeelY: -0.5f, ChineY: -0.2f, SideTopY: 0.1f,
        BottomLinear: 8f, BottomQuadratic: 3f, SideLinear: 4f, SideQuadratic: 1f, Skin: 0.2f, Slam: 0.5f,
        CrossflowDrag: 0.9f, PoundingDrag: 0.1f, Resistance: 2.6f);
}
