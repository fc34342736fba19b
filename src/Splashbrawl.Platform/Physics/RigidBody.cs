using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Splashbrawl.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splashbrawl.Platform.Physics;

/// <summary>
/// A simulated body. Its shape is the first <see cref="Collider"/> on the same object; without one it is a
/// point mass. Moving the object (position or rotation, directly or through a parent) teleports the body at the
/// next step, keeping its velocity; each step writes the simulated pose back to the object (rotation only when
/// some rotation axis is free). Switching the component or the object off takes the body out of the world and
/// drops its velocity. Mass is set here, not derived from the shape's volume.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _continuous;
    private RigidbodyConstraints _constraints;

    [NoClone] internal PhysicsWorld? World;
    [NoClone] internal JBody? Jitter;
    [NoClone] internal Collider? Collider;
    [NoClone] internal bool Registered;
    [NoClone] internal Vector3 PendingVelocity;
    [NoClone] internal Vector3 LastPosition;
    [NoClone] internal Quaternion LastRotation;
    [NoClone] internal Vector3 LastOffset;
    [NoClone] internal bool PoseKnown;
    [NoClone] internal int SyncedVersion;
    [NoClone] internal bool MassDirty;
    // The object's pose as the last step took it and as it left it: what drawing blends between.
    [NoClone] internal Vector3 StepFromPosition, StepToPosition;
    [NoClone] internal Quaternion StepFromRotation, StepToRotation;
    [NoClone] internal bool StepPosesKnown;

    /// <summary>Mass in kilograms (default 1; values below 0.0001 are raised to it).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (Registered) ApplyMass();
        }
    }

    /// <summary>Whether the world's gravity acts on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Jitter != null) Jitter.AffectedByGravity = value; }
    }

    /// <summary>
    /// A kinematic body is moved only through its object; it pushes dynamic bodies but nothing pushes it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (!Registered || Jitter == null) return;
            Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Jitter.Velocity = JVector.Zero; Jitter.AngularVelocity = JVector.Zero; }
            PendingVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Linear drag per second: each step of dt multiplies the velocity by 1 / (1 + drag·dt). It also slows falls
    /// (terminal speed = g / drag).
    /// </summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; if (Registered) World!.ApplyDamping(this); }
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; if (Registered) World!.ApplyDamping(this); }
    }

    /// <summary>Continuous collision detection for fast bodies (costs more per step).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Jitter != null) Jitter.EnableCcd = value; }
    }

    /// <summary>
    /// Axes locked in world space. Frozen position axes cannot be changed by the simulation at all (contacts
    /// included), so a body locked on X and Z falls under gravity but no push slides it; the object itself can
    /// still be moved directly. Setting the flags clears the velocity along newly locked axes.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidbodyConstraints.FreezeAll;
            if (Jitter != null) Jitter.AllowedMotion = ToMotionAxes(_constraints);
        }
    }

    /// <summary>
    /// Linear velocity in units per second. Impulses added since the last step are not included yet (they act
    /// at the next step). Setting it on a kinematic or switched-off body does nothing.
    /// </summary>
    public Vector3 Velocity
    {
        get => Registered && Jitter != null ? Jitter.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (!IsSimulated || !IsFinite(value)) return;
            Jitter!.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Registered && Jitter != null ? Jitter.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (!IsSimulated || !IsFinite(value)) return;
            Jitter!.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>True while the body is in the world and moved by the simulation (not kinematic).</summary>
    public bool IsSimulated => Registered && Jitter != null && !_isKinematic;

    /// <summary>The collider that gives the body its shape, or null.</summary>
    public Collider? ShapeCollider => Collider;

    /// <summary>Adds an impulse at the centre of mass; the velocity changes by J / m at the next step.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Adds a force, impulse or velocity change that acts at the next step (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated || !IsFinite(force)) return;
        float dt = World!.StepLength;
        PendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    /// <summary>Stops all motion at once.</summary>
    public void Stop()
    {
        PendingVelocity = Vector3.Zero;
        if (!IsSimulated) return;
        Jitter!.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
    }

    internal void ApplyMass()
    {
        if (Jitter == null) return;
        try { Jitter.SetMassInertia(_mass); }
        catch (ArgumentException)
        {
            // A degenerate shape has no usable inertia: fall back to a unit sphere's.
            var inertia = JSymmetricMatrix.Identity * (0.4f * _mass);
            Jitter.SetMassInertia(in inertia, _mass, false);
        }
        MassDirty = false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
        => (MotionAxes)(~((int)c >> 1) & (int)MotionAxes.All);

    internal bool RotationFrozen => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene.GetSystem<PhysicsWorld>();
        World.AddBody(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveBody(this);
}
