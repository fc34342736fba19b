using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splashbrawl.Platform.Physics;

/// <summary>
/// The scene's rigid-body simulation (Jitter2), made on demand by <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// Each fixed step: colliders and bodies take their objects' current poses and scales (a moved object is a
/// teleport), pending impulses act, the world steps, dynamic bodies write their poses back, then triggers are
/// tested and their enter / exit calls are made in a stable order, still inside the step. No step runs while the
/// time scale is 0. Bodies never sleep. Layers follow <see cref="SceneObject.Layer"/> and the collision matrix
/// set with <see cref="SetLayerCollision"/> (everything collides by default); the matrix also filters triggers.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly Comparison<TriggerEvent> _eventComparison = TriggerEventOrder.Compare;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _queryMask;
    private bool _queryTriggers;
    private int _nextColliderId;
    private float _stepLength = GameTime.FixedDeltaTime;
    private bool _disposed;

    /// <summary>A world with gravity (0, −9.81, 0) and every layer colliding with every other.</summary>
    public PhysicsWorld()
    {
        _world = new World
        {
            AllowDeactivation = false,
            // The regular solver's contact order differs from one process to the next, so the same seed
            // played out differently (autoplay runs diverged after a few matches); this mode fixes the order.
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = new ContactFilter(this);
        // A loop rather than Array.Fill, whose code for this element type the JIT would compile at the first load.
        for (int i = 0; i < _layerCollides.Length; i++) _layerCollides[i] = uint.MaxValue;
        _sweepFilter = AcceptForQuery;
        _rayFilter = AcceptForQuery;
    }

    /// <summary>Gravity acceleration (units per second squared).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set { if (IsFinite(value)) _world.Gravity = value.ToJ(); }
    }

    /// <summary>Solver substeps per step (at least 1): more is stiffer and costs more.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Length of the last step in scaled seconds (before the first step: the fixed step length).</summary>
    public float StepLength => _stepLength;

    /// <summary>
    /// Body count from which a step is solved on the physics library's worker threads. The deterministic solver
    /// gives the same result either way; below this the threads' hand-over costs more than it saves.
    /// </summary>
    internal int ParallelStepBodies { get; set; } = 160;

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    internal List<RigidBody> Bodies => _bodies;

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide and trigger each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (collide)
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
        => (uint)a < 32 && (uint)b < 32 && (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> along a ray of at most
    /// <paramref name="maxDistance"/>. Triggers count unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (_disposed || !TryDirection(direction, maxDistance, out var dir) || !IsFinite(origin)) return false;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), _rayFilter, null,
                out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(ColliderOf(proxy!)!, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a box (centre, half extents, orientation) along <paramref name="direction"/> for at most
    /// <paramref name="maxDistance"/> and reports the first collider on a layer of <paramref name="layerMask"/>
    /// it meets; one it starts inside is hit at distance 0. Triggers count unless <paramref name="hitTriggers"/>
    /// is false.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float maxDistance,
        int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (_disposed || !TryDirection(direction, maxDistance, out var dir) || !IsFinite(center) || !IsFinite(halfExtents)) return false;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var half = JitterMath.SafeSize(halfExtents).ToJ();
        var q = (orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity).ToJ();
        var pos = center.ToJ();
        var jdir = dir.ToJ();
        if (!_world.DynamicTree.SweepCastBox(in half, in q, in pos, in jdir, Limit(maxDistance), _sweepFilter, null,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(ColliderOf(proxy!)!, pointB.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    private static bool TryDirection(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        float len = direction.Length();
        dir = len > 1e-12f && float.IsFinite(len) ? direction / len : default;
        return len > 1e-12f && float.IsFinite(len) && maxDistance > 0f;
    }

    private static float Limit(float maxDistance) => MathF.Min(maxDistance, 1e9f);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        return c != null && (_queryMask & (1 << c.Owner.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);
    }

    private static Collider? ColliderOf(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape { RigidBody: { Tag: Collider c } } ? c : null;

    private bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    // ---- registration -------------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Registered) return;
        if (c.IdValue == 0) c.IdValue = ++_nextColliderId;
        c.Registered = true;
        c.Attached = FindBody(c.Owner);
        UpdateShape(c, c.Node.LossyScale);
        var rb = c.Owner.GetComponent<RigidBody>();
        if (rb is { Registered: true, Collider: null }) AttachToBody(c, rb);
        else AttachToOwnBody(c);
        _colliders.Add(c);
    }

    /// <summary>
    /// Makes the shape of a collider that is switched off (a weapon's hitbox waiting for its first swing), the fixed
    /// body it will sit on and a trigger's overlap lists, so its first switch-on allocates nothing, as every later
    /// one. Nothing enters the simulation before that.
    /// </summary>
    public void PrepareShape(Collider collider)
    {
        if (_disposed || collider.Registered) return;
        collider.Shape ??= collider.CreateShape(collider.Node.LossyScale);
        if (collider.IsTrigger) MakeOverlapLists(collider);
        if (collider.Owner.GetComponent<RigidBody>() == null) OwnBodyOf(collider);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (_disposed) return;
        _colliders.Remove(c);
        var body = c.Body;
        DetachShape(c);
        if (body is { Registered: true }) body.ApplyMass();
        c.Overlaps?.Clear();
        c.NextOverlaps?.Clear();
        // Leaving the world ends every overlap, so coming back counts as a new entry.
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Overlaps?.Remove(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Registered) return;
        var j = rb.Jitter ??= _world.CreateRigidBody();
        j.Tag = null;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AllowedMotion = RigidBody.ToMotionAxes(rb.Constraints);
        j.AffectedByGravity = rb.UseGravity;
        j.EnableCcd = rb.ContinuousCollision;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        rb.Registered = true;
        rb.PendingVelocity = Vector3.Zero;
        ApplyDamping(rb);
        var comps = rb.Owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Registered: true, Body: null } c)
            {
                AttachToBody(c, rb);
                break;
            }
        }
        if (rb.Collider == null) rb.ApplyMass();
        rb.PoseKnown = false;
        rb.StepPosesKnown = false;
        SyncBodyPose(rb);
        _bodies.Add(rb);
        RefreshAttachments(rb.Owner);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        if (_disposed) return;
        _bodies.Remove(rb);
        var c = rb.Collider;
        if (c != null)
        {
            DetachShape(c);
            // A collider that stays on (the body component alone went away) becomes a fixed piece.
            if (c.Registered && c.IsActiveAndEnabled) AttachToOwnBody(c);
        }
        rb.Jitter!.MotionType = MotionType.Static;
        rb.PendingVelocity = Vector3.Zero;
        RefreshAttachments(rb.Owner);
    }

    private RigidBody? FindBody(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { Registered: true } rb) return rb;
        }
        return null;
    }

    private void RefreshAttachments(SceneObject root)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner.IsChildOf(root)) c.Attached = FindBody(c.Owner);
        }
    }

    private void AttachToBody(Collider c, RigidBody rb)
    {
        DetachShape(c);
        var j = rb.Jitter!;
        j.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        j.Tag = c;
        c.Host = j;
        c.Body = rb;
        rb.Collider = c;
        c.ApplyMaterial();
        rb.ApplyMass();
        rb.PoseKnown = false;
        SyncBodyPose(rb);
    }

    private void AttachToOwnBody(Collider c)
    {
        DetachShape(c);
        var body = OwnBodyOf(c);
        body.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        body.Tag = c;
        c.Host = body;
        c.ApplyMaterial();
        c.PoseKnown = false;
        SyncFixedPose(c);
    }

    // The fixed body a collider without a rigid body of its own sits on, made once.
    private JBody OwnBodyOf(Collider c)
    {
        if (c.OwnBody == null)
        {
            c.OwnBody = _world.CreateRigidBody();
            c.OwnBody.MotionType = MotionType.Static;
        }
        return c.OwnBody;
    }

    private static void DetachShape(Collider c)
    {
        if (c.Host == null) return;
        c.Host.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        if (c.Host.Shapes.Count == 0) c.Host.Tag = null;
        if (c.Body != null)
        {
            c.Body.Collider = null;
            c.Body.MassDirty = true;
            c.Body = null;
        }
        c.Host = null;
    }

    private void UpdateShape(Collider c, Vector3 scale)
    {
        c.ShapeDirty = false;
        c.ShapeScale = scale;
        c.ScaledCenter = JitterMath.IsFinite(c.Center * scale) ? c.Center * scale : Vector3.Zero;
        if (c.Shape == null) { c.Shape = c.CreateShape(scale); return; }
        if (!c.Resize(c.Shape, scale))
        {
            var body = c.Body;
            bool placed = c.Host != null;
            DetachShape(c);
            c.Shape = c.CreateShape(scale);
            if (body != null) AttachToBody(c, body);
            else if (placed) AttachToOwnBody(c);
        }
        if (c.Body != null) { c.Body.MassDirty = true; c.Body.PoseKnown = false; }
        else c.PoseKnown = false;
    }

    internal void RefreshShape(Collider c)
    {
        if (_disposed) return;
        UpdateShape(c, c.Node.LossyScale);
        if (c.Body == null) SyncFixedPose(c);
        else { c.Body.ApplyMass(); SyncBodyPose(c.Body); }
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Jitter == null) return;
        rb.Jitter.Damping = (DampingFactor(rb.LinearDamping), DampingFactor(rb.AngularDamping));
    }

    // Jitter damps once per step by a fraction; drag k per second gives v / (1 + k dt).
    private float DampingFactor(float drag) => Math.Clamp(drag * _stepLength / (1f + drag * _stepLength), 0f, 1f);

    // ---- stepping -----------------------------------------------------------------------------------------

    /// <inheritdoc />
    protected internal override void OnFixedStep(float dt)
    {
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        if (dt != _stepLength)
        {
            _stepLength = dt;
            for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var node = c.Node;
            // Only what moved (or was re-parented or rescaled) since the last step is taken again.
            if (c.PoseKnown && !c.ShapeDirty && node.WorldVersion == c.SyncedVersion) continue;
            var scale = node.LossyScale;
            if (c.ShapeDirty || scale != c.ShapeScale) UpdateShape(c, scale);
            if (c.Body != null)
            {
                // The body's own pose is taken with the body; this only watched the scale.
                _ = node.LocalToWorld;
                c.SyncedVersion = node.WorldVersion;
                c.PoseKnown = true;
                continue;
            }
            // Re-parenting may have moved a fixed piece under another body (or out from under one).
            c.Attached = FindBody(c.Owner);
            SyncFixedPose(c);
        }
        for (int i = 0; i < _bodies.Count; i++) SyncBodyIn(_bodies[i]);

        _world.Step(dt, _bodies.Count >= ParallelStepBodies);

        for (int i = 0; i < _bodies.Count; i++)
        {
            SyncBodyOut(_bodies[i], dt);
            RecordStepPose(_bodies[i]);
        }
        StepCount++;
        DetectTriggers();
        DeliverTriggerEvents();
    }

    private static void SyncFixedPose(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        var node = c.Node;
        var pos = node.Position;
        var rot = node.Rotation;
        c.SyncedVersion = node.WorldVersion;
        if (c.PoseKnown && pos == c.LastPosition && rot == c.LastRotation) return;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot)) return; // a broken pose must not reach the tree
        c.LastPosition = pos;
        c.LastRotation = rot;
        c.PoseKnown = true;
        Teleport(host, pos + Vector3.Transform(c.ScaledCenter, rot), rot);
    }

    // Each of Jitter's pose setters refits the body's tree leaf (a removal and a re-insertion with its pair search):
    // the orientation goes in first untouched, so the one refit sees the whole new pose.
    private static void Teleport(JBody j, Vector3 position, Quaternion rotation)
    {
        j.Data.Orientation = rotation.ToJ();
        j.Position = position.ToJ();
    }

    private static void SyncBodyIn(RigidBody rb)
    {
        SyncBodyPose(rb);
        rb.StepFromPosition = rb.Node.Position;
        rb.StepFromRotation = rb.Node.Rotation;
        if (rb.MassDirty) rb.ApplyMass();
        if (rb.PendingVelocity != Vector3.Zero)
        {
            var j = rb.Jitter!;
            if (!rb.IsKinematic) j.Velocity = (j.Velocity.ToNumerics() + rb.PendingVelocity).ToJ();
            rb.PendingVelocity = Vector3.Zero;
        }
    }

    // Read back from the node, as a later read will be, so an untouched object compares equal.
    private static void RecordStepPose(RigidBody rb)
    {
        rb.StepToPosition = rb.Node.Position;
        rb.StepToRotation = rb.Node.Rotation;
        rb.StepPosesKnown = true;
    }

    private static void SyncBodyPose(RigidBody rb)
    {
        var j = rb.Jitter!;
        var node = rb.Node;
        var offset = rb.Collider?.ScaledCenter ?? Vector3.Zero;
        // A body nothing moved since its pose was last written or taken keeps its pose in the world.
        if (rb.PoseKnown && node.WorldVersion == rb.SyncedVersion && offset == rb.LastOffset) return;
        var pos = node.Position;
        var rot = node.Rotation;
        rb.SyncedVersion = node.WorldVersion;
        if ((!rb.PoseKnown || pos != rb.LastPosition || rot != rb.LastRotation || offset != rb.LastOffset)
            && JitterMath.IsFinite(pos) && JitterMath.IsFinite(rot))
        {
            rb.LastPosition = pos;
            rb.LastRotation = rot;
            rb.LastOffset = offset;
            rb.PoseKnown = true;
            Teleport(j, pos + Vector3.Transform(offset, rot), rot);
        }
    }

    /// <summary>
    /// Fastest a body may move, in units per second. A body locked to one axis that overlaps something whose
    /// contact normal is across that axis gets an unbounded push from the solver; the cap turns that into a
    /// quick pop-out instead of a flight to infinity.
    /// </summary>
    public const float MaxSpeed = 60f;

    private static void SyncBodyOut(RigidBody rb, float dt)
    {
        if (rb.IsKinematic) return;
        var j = rb.Jitter!;
        var node = rb.Node;
        var rot = j.Orientation.ToNumerics();
        var pos = j.Position.ToNumerics() - Vector3.Transform(rb.LastOffset, rot);
        if (!IsFinite(pos) || !JitterMath.IsFinite(rot)) return;
        var delta = pos - rb.LastPosition;
        float maxStep = MaxSpeed * dt;
        if (rb.PoseKnown && delta.LengthSquared() > maxStep * maxStep)
        {
            pos = rb.LastPosition + delta * (maxStep / delta.Length());
            j.Position = (pos + Vector3.Transform(rb.LastOffset, rot)).ToJ();
            var v = j.Velocity.ToNumerics();
            if (v.LengthSquared() > MaxSpeed * MaxSpeed) j.Velocity = (v * (MaxSpeed / v.Length())).ToJ();
        }
        // A body at rest writes nothing back, so its object (and what hangs below it) counts as standing still.
        node.SetPositionUnlessSame(pos);
        if (!rb.RotationFrozen) node.SetRotationUnlessSame(rot);
        rb.LastPosition = node.Position;
        rb.LastRotation = node.Rotation;
        rb.SyncedVersion = node.WorldVersion;
    }

    // ---- triggers -----------------------------------------------------------------------------------------

    // Room for what a trigger overlaps at once (a swing into a crowd), taken with its first test (or when its shape
    // is prepared), so its lists do not grow in the middle of play.
    private const int TriggerOverlapCapacity = 16;

    private static void MakeOverlapLists(Collider c)
    {
        c.Overlaps ??= new List<Collider>(TriggerOverlapCapacity);
        c.NextOverlaps ??= new List<Collider>(TriggerOverlapCapacity);
    }

    private void DetectTriggers()
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger)
            {
                if (t.Overlaps is { Count: > 0 }) t.Overlaps.Clear();
                continue;
            }
            var shape = t.Shape;
            if (t.Host == null || shape == null) continue;
            MakeOverlapLists(t);
            var current = t.Overlaps!;
            var next = t.NextOverlaps!;
            next.Clear();
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape other || other == shape) continue;
                if (other.RigidBody?.Tag is not Collider o || o.IsTrigger || !o.Registered) continue;
                if (t.Attached == null && o.Attached == null) continue;
                if (t.Attached != null && t.Attached == o.Attached) continue;
                if (!LayersCollide(t.Owner.Layer, o.Owner.Layer)) continue;
                if (!Overlaps(shape, other) || next.Contains(o)) continue;
                next.Add(o);
            }
            for (int k = 0; k < next.Count; k++)
                if (!current.Contains(next[k])) _events.Add(new TriggerEvent(t, next[k], true));
            for (int k = 0; k < current.Count; k++)
                if (!next.Contains(current[k])) _events.Add(new TriggerEvent(t, current[k], false));
            t.Overlaps = next;
            t.NextOverlaps = current;
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void DeliverTriggerEvents()
    {
        if (_events.Count == 0) return;
        // Sorting the span with a cached comparison allocates nothing (a list sorted with a comparer wraps it anew each time).
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events).Sort(_eventComparison);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A listener earlier in this step may have switched either side off.
            if (!e.Trigger.Registered || !e.Trigger.IsTrigger) continue;
            if (e.Enter && !e.Other.Registered) continue;
            var comps = e.Trigger.Owner.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not ITriggerListener listener || !comps[k].IsActiveAndEnabled) continue;
                try
                {
                    if (e.Enter) listener.OnTriggerEnter(e.Other);
                    else listener.OnTriggerExit(e.Other);
                }
                catch (Exception ex) when (Scene.Host.ReportException(ex)) { }
            }
        }
        _events.Clear();
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnload()
    {
        if (_disposed) return;
        _disposed = true;
        _bodies.Clear();
        _colliders.Clear();
        _events.Clear();
        _world.Dispose();
    }

    private bool AllowContact(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (ColliderOf(a) is not { } ca || ColliderOf(b) is not { } cb) return true;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (ca.Attached != null && ca.Attached == cb.Attached) return false;
        return LayersCollide(ca.Owner.Layer, cb.Owner.Layer);
    }

    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        public ContactFilter(PhysicsWorld owner) => _owner = owner;
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => _owner.AllowContact(proxyA, proxyB);
    }

    private readonly struct TriggerEvent
    {
        public TriggerEvent(Collider trigger, Collider other, bool enter) { Trigger = trigger; Other = other; Enter = enter; }
        public Collider Trigger { get; }
        public Collider Other { get; }
        public bool Enter { get; }
    }

    private static class TriggerEventOrder
    {
        public static int Compare(TriggerEvent x, TriggerEvent y)
        {
            int c = x.Trigger.IdValue.CompareTo(y.Trigger.IdValue);
            if (c != 0) return c;
            c = x.Other.IdValue.CompareTo(y.Other.IdValue);
            return c != 0 ? c : x.Enter.CompareTo(y.Enter);
        }
    }
}
