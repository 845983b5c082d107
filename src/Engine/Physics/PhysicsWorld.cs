using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GameEngine;

/// <summary>
/// The rigid-body world (Jitter2), stepped once per engine physics step after the components' step hooks:
/// <list type="number">
/// <item>bodies and colliders added, removed or changed since the last step enter, leave or are rebuilt; transforms
/// written since the last step move their bodies (velocities kept);</item>
/// <item>gathered forces and velocity changes, and gravity, go into the velocities;</item>
/// <item>one world step of 0.02 s, single-threaded and deterministic;</item>
/// <item>body poses are written back to their transforms;</item>
/// <item>trigger overlaps are tested at the new poses, and every enter and leave is reported once.</item>
/// </list>
/// Everything runs on the main thread, and nothing here allocates in a steady step.
/// </summary>
public sealed class PhysicsWorld
{
    // A teleport longer than this (m) is drawn as a jump, not interpolated.
    private const float JumpDistance = 1f;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private JBoundingBox[] _triggerBoxes = new JBoundingBox[8];
    private Dictionary<long, TriggerPair> _pairsNow = new();
    private Dictionary<long, TriggerPair> _pairsBefore = new();
    private readonly List<TriggerEvent> _events = new();
    private bool _structureDirty;
    private bool _triggersDirty;
    private int _colliderIds;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Two substeps of 10 ms keep resting contacts steady at the engine's 20 ms step.
            SubstepCount = 2,
            AllowDeactivation = false,
            // The engine adds gravity itself, in the same step as the other forces.
            Gravity = JVector.Zero,
        };
    }

    /// <summary>m/s², applied to every body with <see cref="Rigidbody.UseGravity"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Bodies in the Jitter world, static scenery included (tests and the debug overlay).</summary>
    internal int BodyCount => _world.RigidBodies.Count - 1;   // less the world's fixed null body

    internal int TriggerPairCount => _pairsBefore.Count;

    /// <summary>Frees the Jitter world's native buffers (about 2 MB); the runtime calls it once, when it is disposed.</summary>
    internal void Dispose()
    {
        if (_world.IsDisposed) return;
        // Bodies read their velocities from the world's buffers: detach them first.
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } b) continue;
            rb.StoreVelocities(b.Velocity.ToNumerics(), b.AngularVelocity.ToNumerics());
            rb.Body = null;
        }
        foreach (var c in _colliders) ForgetShapes(c);
        _world.Dispose();
    }

    // ---------------------------------------------------------------- registration (enable / disable)

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        // What was asked of the body while it was out of the world is dropped; from now on it counts, from the very
        // step in which the body enters the world.
        rb.ClearPending();
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodies.Remove(rb);
        if (rb.Body is { } b)
        {
            foreach (var c in rb.Colliders) ForgetShapes(c);
            rb.Colliders.Clear();
            if (!_world.IsDisposed)
            {
                rb.StoreVelocities(b.Velocity.ToNumerics(), b.AngularVelocity.ToNumerics());
                _world.Remove(b);
            }
            rb.Body = null;
        }
        rb.ClearPending();
        rb.MassDirty = true;
        _structureDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c.Id == 0) c.Id = ++_colliderIds;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Unbind(c);
        _colliders.Remove(c);
        _structureDirty = true;
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        if (_world.IsDisposed) return;
        Sync(dt);
        // A world without moving bodies has nothing to integrate, and no trigger can report without a body.
        if (_bodies.Count == 0 && _pairsBefore.Count == 0) return;
        ApplyPending(dt);
        _world.Step(dt, false);
        WriteBack();
        UpdateTriggers();
        DeliverTriggerEvents();
    }

    private void Sync(float dt)
    {
        if (_structureDirty)
        {
            _structureDirty = false;
            foreach (var rb in _bodies) if (rb.Body is null) CreateBody(rb);
            foreach (var c in _colliders)
            {
                var (role, owner, pairBody) = Desired(c);
                if (role != c.Role || owner != c.Owner || pairBody != c.PairBody || c.CurrentKey() != c.BuiltKey) Rebind(c, role, owner, pairBody);
            }
            _triggersDirty = true;
        }
        foreach (var c in _colliders)
        {
            if (c.CurrentKey() != c.BuiltKey) { Rebind(c); continue; }
            // Scenery and triggers follow their own transforms; colliders on a body ride with it.
            if (c.Role is not (ColliderRole.Static or ColliderRole.Trigger)) continue;
            if (c.StaticBody is { } scenery && scenery.Friction != SafeFriction(c.Friction)) scenery.Friction = SafeFriction(c.Friction);
            int stamp = PoseStampOf(c.Transform);
            if (stamp == c.PoseStamp) continue;
            c.PoseStamp = stamp;
            if (c.Transform.LossyScale != c.BuiltScale) { Rebind(c); continue; }
            if (c.StaticBody is { } sb)
            {
                sb.Orientation = Quaternion.Normalize(c.Transform.Rotation).ToJ();
                sb.Position = c.Transform.Position.ToJ();
            }
        }
        if (_triggersDirty)
        {
            _triggersDirty = false;
            _triggers.Clear();
            foreach (var c in _colliders) if (c.Role == ColliderRole.Trigger && c.TriggerShape is not null) _triggers.Add(c);
            if (_triggerBoxes.Length < _triggers.Count) _triggerBoxes = new JBoundingBox[_triggers.Count * 2];
        }
        foreach (var rb in _bodies)
        {
            var b = rb.Body!;
            ApplyParameters(rb, b, dt);
            if (rb.MassDirty) UpdateMass(rb, b);
            else if (PoseStampOf(rb.Transform) != rb.PoseStamp) Teleport(rb, b);
        }
    }

    private static (ColliderRole Role, Rigidbody? Owner, Rigidbody? PairBody) Desired(Collider c)
    {
        var attached = c.AttachedRigidbody;
        if (c.IsTrigger) return (ColliderRole.Trigger, null, attached is { Registered: true } ? attached : null);
        if (attached is null) return (ColliderRole.Static, null, null);
        // A collider of a disabled body is out of the world, not scenery.
        return attached.Registered ? (ColliderRole.Dynamic, attached, attached) : (ColliderRole.None, null, null);
    }

    private void CreateBody(Rigidbody rb)
    {
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.AffectedByGravity = false;
        b.DeactivationTime = TimeSpan.MaxValue;
        rb.Body = b;
        rb.AppliedMass = rb.AppliedDrag = rb.AppliedAngularDrag = rb.AppliedFriction = float.NaN;
        rb.AppliedKinematic = null;
        rb.MassDirty = true;
        ApplyParameters(rb, b, GameTime.FixedStep);
        var (v, w) = rb.StoredVelocities;
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        Teleport(rb, b);
    }

    private static void ApplyParameters(Rigidbody rb, RigidBody b, float dt)
    {
        if (rb.AppliedKinematic != rb.IsKinematic)
        {
            rb.AppliedKinematic = rb.IsKinematic;
            b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            rb.MassDirty = true;
        }
        if (rb.Mass != rb.AppliedMass) rb.MassDirty = true;
        if (rb.Friction != rb.AppliedFriction)
        {
            rb.AppliedFriction = rb.Friction;
            b.Friction = SafeFriction(rb.Friction);
        }
        if (rb.Drag != rb.AppliedDrag || rb.AngularDrag != rb.AppliedAngularDrag)
        {
            rb.AppliedDrag = rb.Drag;
            rb.AppliedAngularDrag = rb.AngularDrag;
            // Jitter damps once per step by a factor; drag is per second.
            b.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        }
    }

    private static float SafeFriction(float f) => float.IsNaN(f) ? 0f : MathF.Max(0f, f);

    private static float DampingPerStep(float perSecond, float dt) => float.IsNaN(perSecond) ? 0f : Math.Clamp(perSecond * dt, 0f, 1f);

    /// <summary>Centre of mass from the shapes (or the explicit one), mass and inertia about it, and the body placed accordingly.</summary>
    private static void UpdateMass(Rigidbody rb, RigidBody b)
    {
        Vector3 com;
        if (rb.ExplicitComRigid is { } explicitCom) com = explicitCom;
        else
        {
            Vector3 sum = default;
            float volume = 0f;
            foreach (var c in rb.Colliders)
                foreach (var p in c.Parts) { sum += p.Center * p.Volume; volume += p.Volume; }
            com = volume > 0f ? sum / volume : Vector3.Zero;
        }
        rb.ComRigid = com;
        rb.ComChanged();
        foreach (var c in rb.Colliders)
            for (int i = 0; i < c.Parts.Count; i++)
                ((TransformedShape)c.WorldShapes[i]).Translation = (c.Parts[i].Translation - com).ToJ();
        b.SetMassInertia(MathF.Max(rb.Mass, 1e-6f));
        rb.AppliedMass = rb.Mass;
        rb.MassDirty = false;
        Teleport(rb, b);
    }

    /// <summary>Puts the body at its transform's pose; velocities stay.</summary>
    private static void Teleport(Rigidbody rb, RigidBody b)
    {
        var t = rb.Transform;
        var q = Quaternion.Normalize(t.Rotation);
        var target = t.Position + Vector3.Transform(rb.ComRigid, q);
        if (Vector3.Distance(b.Position.ToNumerics(), target) > JumpDistance) t.ResetInterpolation();
        b.Orientation = q.ToJ();
        b.Position = target.ToJ();
        rb.PoseStamp = PoseStampOf(t);
    }

    private void ApplyPending(float dt)
    {
        var g = Gravity * dt;
        foreach (var rb in _bodies)
        {
            var b = rb.Body!;
            if (rb.IsKinematic) { rb.ClearPending(); continue; }
            var dv = rb.PendingVelocity;
            if (rb.UseGravity) dv += g;
            if (dv != Vector3.Zero) b.Velocity = (b.Velocity.ToNumerics() + dv).ToJ();
            var dw = rb.PendingAngularVelocity;
            if (rb.PendingAngularImpulse != Vector3.Zero)
                dw += JVector.Transform(rb.PendingAngularImpulse.ToJ(), b.Data.InverseInertiaWorld).ToNumerics();
            if (dw != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToNumerics() + dw).ToJ();
            rb.ClearPending();
        }
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var b = rb.Body!;
            var t = rb.Transform;
            var q = Quaternion.Normalize(b.Orientation.ToNumerics());
            t.Rotation = q;
            t.Position = b.Position.ToNumerics() - Vector3.Transform(rb.ComRigid, q);
            rb.PoseStamp = PoseStampOf(t);
        }
    }

    /// <summary>Changes with every pose write to the transform or any of its parents.</summary>
    internal static int PoseStampOf(Transform t)
    {
        int s = 0;
        for (var x = t; x is not null; x = x.Parent) s = unchecked(s + x.Version);
        return s;
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>The contact points of a body's arbiters, normals turned toward it.</summary>
    internal static int ContactsOf(RigidBody b, Span<ContactPoint> into)
    {
        int n = 0;
        foreach (var arbiter in b.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            bool first = arbiter.Body1 == b;
            var other = first ? arbiter.Body2 : arbiter.Body1;
            (Collider? otherCollider, Rigidbody? otherBody) = other.Tag switch
            {
                Collider c => (c, null),
                Rigidbody r => (r.Colliders.Count > 0 ? r.Colliders[0] : null, r),
                _ => (null, null),
            };
            uint mask = data.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) Add(ref data.Contact0, into, ref n);
            if ((mask & ContactData.MaskContact1) != 0) Add(ref data.Contact1, into, ref n);
            if ((mask & ContactData.MaskContact2) != 0) Add(ref data.Contact2, into, ref n);
            if ((mask & ContactData.MaskContact3) != 0) Add(ref data.Contact3, into, ref n);
            if (n == into.Length) break;

            void Add(ref ContactData.Contact c, Span<ContactPoint> into, ref int n)
            {
                if (n == into.Length) return;
                // A positive normal impulse pushes body 2 along the normal: it points from body 1 toward body 2.
                var normal = c.Normal.ToNumerics();
                var at = (b.Position + (first ? c.RelativePosition1 : c.RelativePosition2)).ToNumerics();
                into[n++] = new ContactPoint
                {
                    Point = at, Normal = first ? -normal : normal, OtherCollider = otherCollider, OtherBody = otherBody,
                };
            }
        }
        return n;
    }

    // ---------------------------------------------------------------- binding colliders to bodies

    private void Rebind(Collider c)
    {
        var (role, owner, pairBody) = Desired(c);
        Rebind(c, role, owner, pairBody);
        _triggersDirty = true;
    }

    private void Rebind(Collider c, ColliderRole role, Rigidbody? owner, Rigidbody? pairBody)
    {
        Unbind(c);
        c.BuiltKey = c.CurrentKey();
        c.BuiltScale = c.Transform.LossyScale;
        c.PoseStamp = PoseStampOf(c.Transform);
        c.Role = role;
        c.Owner = owner;
        c.PairBody = pairBody;
        if (role == ColliderRole.None) return;
        var frame = role == ColliderRole.Dynamic ? owner!.Transform : c.Transform;
        var frameRot = Quaternion.Normalize(frame.Rotation);
        var toFrame = Matrix4x4.CreateTranslation(-frame.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(frameRot));
        var toBody = c.Transform.LocalToWorldMatrix * toFrame;
        var rotation = Quaternion.Normalize(Quaternion.Conjugate(frameRot) * c.Transform.Rotation);
        try
        {
            c.BuildParts(toBody, rotation, c.Transform.LossyScale, role != ColliderRole.Static, c.Parts);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Error($"collider {c.GetType().Name} on '{c.GameObject.Name}' has no usable shape: {e.Message}");
            c.Parts.Clear();
        }
        if (c.Parts.Count == 0) return;

        switch (role)
        {
            case ColliderRole.Trigger:
                c.TriggerShape = Place(c.Parts[0], Vector3.Zero);
                break;
            case ColliderRole.Static:
            {
                var b = _world.CreateRigidBody();
                b.Tag = c;
                b.Orientation = frameRot.ToJ();
                b.Position = frame.Position.ToJ();
                foreach (var p in c.Parts) AddShape(c, b, p.Convex ? Place(p, Vector3.Zero) : p.Shape);
                b.MotionType = MotionType.Static;
                b.Friction = SafeFriction(c.Friction);
                c.StaticBody = b;
                break;
            }
            case ColliderRole.Dynamic:
            {
                var b = owner!.Body!;
                foreach (var p in c.Parts) AddShape(c, b, Place(p, owner.ComRigid));
                owner.Colliders.Add(c);
                owner.MassDirty = true;
                break;
            }
        }
    }

    private static TransformedShape Place(in ShapePart p, Vector3 com) =>
        new(p.Shape, (p.Translation - com).ToJ(), p.Rotation.ToJMatrix());

    private void AddShape(Collider c, RigidBody b, RigidBodyShape shape)
    {
        // Preserve: mass and inertia come from the Rigidbody's mass once all shapes are on (triangles have none).
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.WorldShapes.Add(shape);
        _shapeOwners[shape] = c;
    }

    private void Unbind(Collider c)
    {
        if (_world.IsDisposed)
        {
            ForgetShapes(c);
            return;
        }
        switch (c.Role)
        {
            case ColliderRole.Static when c.StaticBody is { } sb:
                _world.Remove(sb);
                break;
            case ColliderRole.Dynamic when c.Owner is { Body: { } body } owner:
                foreach (var s in c.WorldShapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                owner.Colliders.Remove(c);
                owner.MassDirty = true;
                break;
        }
        if (c.Role == ColliderRole.Trigger) _triggersDirty = true;
        ForgetShapes(c);
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.WorldShapes) _shapeOwners.Remove(s);
        c.WorldShapes.Clear();
        c.Parts.Clear();
        c.TriggerShape = null;
        c.StaticBody = null;
        c.Owner = null;
        c.PairBody = null;
        c.Role = ColliderRole.None;
        c.BuiltKey = default;
    }

    // ---------------------------------------------------------------- triggers

    private readonly record struct TriggerPair(Collider A, Collider B);

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Entered);

    private static bool PairAllowed(Collider a, Collider b)
    {
        // Trigger reports need a body on one side; colliders of one body never report each other.
        if (a.PairBody is null && b.PairBody is null) return false;
        return !ReferenceEquals(a.PairBody, b.PairBody);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static void AddPair(Dictionary<long, TriggerPair> into, Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        into.TryAdd(PairKey(a, b), new TriggerPair(a, b));
    }

    private void UpdateTriggers()
    {
        _pairsNow.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.TriggerShape!;
            var t = trigger.Transform;
            var pos = t.Position.ToJ();
            var rot = Quaternion.Normalize(t.Rotation).ToJ();
            shape.CalculateBoundingBox(rot, pos, out _triggerBoxes[i]);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, _triggerBoxes[i]);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape s || s.RigidBody is not { } body || !_shapeOwners.TryGetValue(s, out var other)) continue;
                if (!PairAllowed(trigger, other) || _pairsNow.ContainsKey(PairKey(trigger, other))) continue;
                var bodyRot = body.Orientation;
                var bodyPos = body.Position;
                if (NarrowPhase.Overlap(shape, s, rot, bodyRot, pos, bodyPos)) AddPair(_pairsNow, trigger, other);
            }
            for (int j = 0; j < i; j++)
            {
                var other = _triggers[j];
                if (!PairAllowed(trigger, other) || !_triggerBoxes[i].Overlaps(_triggerBoxes[j])) continue;
                var ot = other.Transform;
                var oPos = ot.Position.ToJ();
                var oRot = Quaternion.Normalize(ot.Rotation).ToJ();
                if (NarrowPhase.Overlap(shape, other.TriggerShape!, rot, oRot, pos, oPos)) AddPair(_pairsNow, trigger, other);
            }
        }

        _events.Clear();
        // Leaves first: a body passing from one volume into a touching one ends up inside.
        foreach (var (key, pair) in _pairsBefore)
            if (!_pairsNow.ContainsKey(key)) _events.Add(new TriggerEvent(pair.A, pair.B, false));
        foreach (var (key, pair) in _pairsNow)
            if (!_pairsBefore.ContainsKey(key)) _events.Add(new TriggerEvent(pair.A, pair.B, true));
        (_pairsBefore, _pairsNow) = (_pairsNow, _pairsBefore);
    }

    /// <summary>
    /// A trigger contact between two colliders, delivered at once to both objects' components as a step delivers it (faults
    /// logged the same way): public for the tests and scripted scenes that decide contacts without moving bodies.
    /// </summary>
    public void ReportTriggerContact(Collider a, Collider b, bool entered)
    {
        Deliver(a, b, entered);
        Deliver(b, a, entered);
    }

    private void DeliverTriggerEvents()
    {
        // Hooks may add or remove colliders; they only touch the registry, not this list.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A, e.B, e.Entered);
            Deliver(e.B, e.A, e.Entered);
        }
        _events.Clear();
    }

    private void Deliver(Collider self, Collider other, bool entered)
    {
        var o = self.GameObject;
        if (o.IsDestroyed) return;
        var components = o.Components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (entered) _runtime.Call(c, other, static (x, y) => x.InvokeTriggerEntered(y), "trigger entered");
            else _runtime.Call(c, other, static (x, y) => x.InvokeTriggerLeft(y), "trigger left");
        }
    }
}
