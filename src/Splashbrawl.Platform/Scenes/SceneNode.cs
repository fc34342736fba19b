using System.Numerics;

namespace Splashbrawl.Platform.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, with the world
/// matrix cached and invalidated when this node or an ancestor changes. The world is left-handed like the
/// content expects: +X right, +Y up, +Z forward; Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class SceneNode
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _worldVersion;

    internal SceneNode(SceneObject owner) => Owner = owner;

    /// <summary>The object this node places.</summary>
    public SceneObject Owner { get; }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>
    /// Changes whenever the world placement (position, rotation or scale, this node's or an ancestor's, or the
    /// parent) may have changed since it was last read: equal to a value taken right after reading
    /// <see cref="LocalToWorld"/> means nothing moved since. Lets caches of world poses skip what stood still.
    /// </summary>
    public int WorldVersion => _worldVersion;

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { if (_dirty) Recompute(); return _world; }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = Owner.Parent;
            if (parent == null) { LocalPosition = value; return; }
            LocalPosition = parent.Node.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        set
        {
            var parent = Owner.Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Node.Rotation) * value;
        }
    }

    /// <summary>Approximate world scale (product of the local scales up the hierarchy).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Owner.Parent; p != null; p = p.Parent) s *= p.Node._localScale;
            return s;
        }
    }

    /// <summary>World +Z of this node.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>World +X of this node.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>World +Y of this node.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Local direction to world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// As setting <see cref="Position"/>, except that a value that would store the very same local position (bit
    /// for bit) leaves the node, its cached matrix and its <see cref="WorldVersion"/> as they are.
    /// </summary>
    internal void SetPositionUnlessSame(Vector3 value)
    {
        var parent = Owner.Parent;
        var local = parent == null ? value : parent.Node.InverseTransformPoint(value);
        if (SameBits(local, _localPosition)) return;
        _localPosition = local;
        Invalidate();
    }

    /// <summary>As setting <see cref="Rotation"/>, except that the same stored local rotation (bit for bit) changes nothing.</summary>
    internal void SetRotationUnlessSame(Quaternion value)
    {
        var parent = Owner.Parent;
        var local = Quaternion.Normalize(parent == null ? value : Quaternion.Inverse(parent.Node.Rotation) * value);
        if (SameBits(local, _localRotation)) return;
        _localRotation = local;
        Invalidate();
    }

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
           && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Sets position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the node so its +Z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the node so its +Z points at <paramref name="target"/> with the given up hint.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up);
    }

    /// <summary>A rotation whose +Z is <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Math.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotation from Euler degrees (Z, then X, then Y).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d, degrees.X * d, degrees.Z * d);
    }

    /// <summary>Euler degrees in [0, 360) of a rotation (inverse of <see cref="FromEuler"/>).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        const float r = 180f / MathF.PI;
        float sinX = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Gimbal lock: fold roll into yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * r), Wrap(y * r), Wrap(z * r));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        return deg >= 359.9995f ? 0f : deg;
    }

    // A dirty node always has dirty descendants (a child's recompute cleans its parent first), so the walk
    // can stop at the first node that is already dirty. The version moves when a clean node turns dirty: after a
    // read (which cleans) any change turns it dirty again, so a change since the read always moves it.
    internal void Invalidate()
    {
        if (_dirty) return;
        _dirty = true;
        _worldVersion++;
        InvalidateChildren();
    }

    private void InvalidateChildren()
    {
        var children = Owner.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Node.Invalidate();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        var parent = Owner.Parent;
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.Node.LocalToWorld;
            _worldRotation = Quaternion.Normalize(parent.Node.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
