using System.Numerics;
using Jitter2.Collision.Shapes;
using Splashbrawl.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splashbrawl.Platform.Physics;

/// <summary>
/// A collision shape on a scene object, sized by the object's lossy scale. On the same object as a
/// <see cref="RigidBody"/> it is that body's shape (one collider per body; further colliders on the object are
/// treated like those below). Anywhere else it is a fixed piece that follows its object's world pose every
/// step: island pieces, the water volume, a weapon hitbox moved by animation. A collider below a body's object
/// still belongs to that body for triggers and never touches it.
/// A trigger reports solid colliders that overlap it to the <see cref="ITriggerListener"/>s on its object and
/// never pushes anything. A pair is reported only when at least one side belongs to a body (so the water never
/// reports the island) and the two layers collide; triggers do not report each other.
/// Switching the component or its object off takes the shape out of the world.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.4f;
    private float _bounciness;

    [NoClone] internal PhysicsWorld? World;
    [NoClone] internal RigidBodyShape? Shape;
    /// <summary>The Jitter body the shape is on: a body's or <see cref="OwnBody"/>.</summary>
    [NoClone] internal JBody? Host;
    /// <summary>The fixed body used while the collider is not a body's shape (kept for reuse).</summary>
    [NoClone] internal JBody? OwnBody;
    /// <summary>The registered body whose Jitter body carries this shape.</summary>
    [NoClone] internal RigidBody? Body;
    [NoClone] internal RigidBody? Attached;
    [NoClone] internal bool Registered;
    [NoClone] internal bool ShapeDirty = true;
    [NoClone] internal Vector3 ShapeScale;
    [NoClone] internal Vector3 ScaledCenter;
    [NoClone] internal Vector3 LastPosition;
    [NoClone] internal Quaternion LastRotation;
    [NoClone] internal bool PoseKnown;
    [NoClone] internal int SyncedVersion;
    [NoClone] internal int IdValue;
    [NoClone] internal List<Collider>? Overlaps;
    [NoClone] internal List<Collider>? NextOverlaps;

    /// <summary>Identity of the collider within its scene, given the first time it enters the world (0 before).</summary>
    public int Id => IdValue;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; InvalidateShape(); }
    }

    /// <summary>
    /// Friction coefficient. A contact uses the larger value of the two sides; a change reaches contacts made
    /// after it.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); ApplyMaterial(); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a contact uses the larger value of the two sides.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); ApplyMaterial(); }
    }

    /// <summary>The body this collider belongs to: one on its own object or the nearest ancestor, or null.</summary>
    public RigidBody? AttachedRigidBody => Registered ? Attached : Owner.GetComponentInParent<RigidBody>();

    /// <summary>Builds the engine shape for a world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes <paramref name="shape"/> in place for a new scale; false when it must be rebuilt.</summary>
    internal virtual bool Resize(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>Marks the shape for a rebuild at the next step.</summary>
    protected void InvalidateShape()
    {
        ShapeDirty = true;
        if (Registered) World?.RefreshShape(this);
    }

    internal void ApplyMaterial()
    {
        if (Host == null) return;
        Host.Friction = _friction;
        Host.Restitution = _bounciness;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene.GetSystem<PhysicsWorld>();
        World.AddCollider(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveCollider(this);
}
