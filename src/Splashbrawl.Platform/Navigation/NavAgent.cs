using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh (<see cref="NavMeshSystem"/>) towards
/// <see cref="Destination"/>. The agent moves the object's world X/Z directly (no physics) in the animate
/// phase, on scaled time; Y is kept unless <see cref="FollowSurfaceHeight"/> is on. Each step it heads for the
/// next path corner while turning the object about world Y by at most <see cref="AngularSpeed"/>; the further
/// its facing is off the way, the slower it goes (facing away it turns on the spot), so it stays on the path.
/// Planning is synchronous: <see cref="SetDestination"/> computes the path at once. Disabling the component
/// stops the agent where it is and drops its path; enabling it again starts from wherever the object is then.
/// An object moved by something else while walking re-plans from its new place; one standing off the mesh first
/// walks straight to the nearest walkable point.
/// </summary>
public sealed class NavAgent : Component
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float ReplanDistance = 0.1f;
    private const float ArriveEpsilon = 1e-4f;

    [NoClone] private readonly NavPath _path = new();
    [NoClone] private NavMeshSystem? _system;
    [NoClone] private bool _hasDestination;
    [NoClone] private bool _hasPath;
    [NoClone] private int _next;
    [NoClone] private int _pathVersion;
    [NoClone] private Vector3 _last;
    [NoClone] private float _speed;
    [NoClone] private Vector3 _velocity;
    [NoClone] private Vector3 _destination;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Fastest turn in degrees per second; 0 or less leaves the object's rotation alone.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Speed gained per second when starting off; 0 or less reaches full speed at once. Slowing is immediate.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far (along the path) before the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's size; the mesh keeps every agent <see cref="NavMeshSystem.AgentRadius"/> off the edges.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>When true the agent holds still but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>When false the agent never turns the object (and never slows for turning).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>When true the object's Y is set to the surface height under it; otherwise Y is left alone.</summary>
    public bool FollowSurfaceHeight { get; set; }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination => _destination;

    /// <summary>True while the agent has a path to walk (false once it arrived, was reset or disabled).</summary>
    public bool HasPath => _hasPath;

    /// <summary>True only while a destination waits for a mesh to exist; with a mesh planning is immediate.</summary>
    public bool PathPending => _hasDestination && !_hasPath;

    /// <summary>How the current path ends (complete, or partial: the nearest reachable point).</summary>
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The current path (read it, do not keep it: the agent refills it when it re-plans).</summary>
    public NavPath Path => _path;

    /// <summary>Distance over X/Z left along the path; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? RemainingFrom(Node.Position) : 0f;

    /// <summary>World velocity of the last step.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// Plans a path from the object's place to <paramref name="target"/>; an unreachable target gives a path to the
    /// reachable point nearest to it. False when the agent is disabled or inactive (nothing changes then).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || _system == null) return false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        _destination = target;
        _hasDestination = true;
        Plan(Node.Position);
        return true;
    }

    /// <summary>Drops the destination and path; the agent stands.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _hasPath = false;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the object at <paramref name="position"/> and re-plans from there; true when the place is walkable.</summary>
    public bool Warp(Vector3 position)
    {
        Node.Position = position;
        _last = position;
        if (_hasDestination && _system != null) Plan(position);
        return _system != null && _system.IsWalkable(position);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Scene.GetSystem<NavMeshSystem>();
        _system.Register(this);
        _last = Node.Position;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        ResetPath();
    }

    private void Plan(Vector3 from)
    {
        var sys = _system!;
        _pathVersion = sys.Version;
        _last = from;
        _next = 0;
        _hasPath = sys.CalculatePath(from, _destination, _path);
    }

    internal void Advance(float dt)
    {
        if (!_hasDestination) { _velocity = Vector3.Zero; return; }
        var pos = Node.Position;
        if (_pathVersion != _system!.Version || FlatDistance2(pos, _last) > ReplanDistance * ReplanDistance) Plan(pos);
        if (!_hasPath || IsStopped) { _velocity = Vector3.Zero; _speed = 0f; return; }

        int count = _path.CornerCount;
        while (_next < count - 1 && FlatDistance2(pos, _path[_next]) < 1e-6f) _next++;
        float remaining = RemainingFrom(pos);
        float stop = StoppingDistance > 0f ? StoppingDistance : 0f;
        if (remaining <= stop + ArriveEpsilon) { ResetPath(); return; }

        var corner = _path[_next];
        float dx = corner.X - pos.X, dz = corner.Z - pos.Z;
        float factor = 1f;
        if (UpdateRotation && AngularSpeed > 0f && dx * dx + dz * dz > 1e-12f)
        {
            var f = Node.Forward;
            float yaw = f.X * f.X + f.Z * f.Z > 1e-12f ? MathF.Atan2(f.X, f.Z) : 0f;
            float delta = WrapAngle(MathF.Atan2(dx, dz) - yaw);
            float max = AngularSpeed * Deg2Rad * dt;
            float turn = Math.Clamp(delta, -max, max);
            if (turn != 0f) Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * Node.Rotation;
            factor = 0.5f + 0.5f * MathF.Cos(delta - turn);
        }

        float top = (Speed > 0f && float.IsFinite(Speed) ? Speed : 0f) * factor;
        _speed = Acceleration > 0f ? MathF.Min(top, _speed + Acceleration * dt) : top;
        float step = MathF.Min(_speed * dt, remaining - stop);

        var start = pos;
        while (step > 0f)
        {
            var c = _path[_next];
            float cx = c.X - pos.X, cz = c.Z - pos.Z;
            float d = MathF.Sqrt(cx * cx + cz * cz);
            if (d <= step)
            {
                pos.X = c.X; pos.Z = c.Z;
                step -= d;
                if (_next >= count - 1) break;
                _next++;
            }
            else
            {
                pos.X += cx / d * step; pos.Z += cz / d * step;
                step = 0f;
            }
        }
        if (FollowSurfaceHeight && _system.TryGetHeight(pos, out float h)) pos.Y = h;
        _velocity = (pos - start) / dt;
        Node.Position = pos;
        _last = pos;
        if (RemainingFrom(pos) <= stop + ArriveEpsilon) ResetPath();
    }

    private float RemainingFrom(Vector3 pos)
    {
        int count = _path.CornerCount;
        if (_next >= count) return 0f;
        float sum = MathF.Sqrt(FlatDistance2(pos, _path[_next]));
        for (int i = _next + 1; i < count; i++) sum += NavPath.FlatDistance(_path[i - 1], _path[i]);
        return sum;
    }

    private static float FlatDistance2(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static float WrapAngle(float a)
    {
        a %= 2f * MathF.PI;
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
