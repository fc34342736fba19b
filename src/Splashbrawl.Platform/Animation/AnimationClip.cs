using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Animation;

/// <summary>Which part of a node's local placement a curve drives.</summary>
public enum CurveTarget
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation.</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
}

/// <summary>
/// Keyframes of one property of one named node. Absolute curves set the value; relative ones are applied to the
/// node's rest placement (taken when the animator binds): position added, rotation and scale multiplied.
/// Keys are kept sorted by time; values between keys are interpolated linearly (rotations by slerp, which takes
/// the short way round, so a turn of more than 180° needs keys in between).
/// </summary>
public sealed class TransformCurve
{
    private readonly List<float> _times = new();
    private readonly List<Vector3> _vectors = new();
    private readonly List<Quaternion> _rotations = new();

    internal TransformCurve(string node, CurveTarget target, bool relative)
    {
        Node = node;
        Target = target;
        Relative = relative;
    }

    /// <summary>Name of the animated node (searched among the animator object's descendants).</summary>
    public string Node { get; }

    /// <summary>The driven property.</summary>
    public CurveTarget Target { get; }

    /// <summary>True when values apply on top of the node's rest placement.</summary>
    public bool Relative { get; }

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Count;

    /// <summary>Time of key <paramref name="index"/> in seconds.</summary>
    public float KeyTime(int index) => _times[index];

    internal void AddVector(float time, Vector3 value)
    {
        int i = InsertIndex(time);
        if (i > 0 && _times[i - 1] == time) { _vectors[i - 1] = value; return; }
        _times.Insert(i, time);
        _vectors.Insert(i, value);
    }

    internal void AddRotation(float time, Quaternion value)
    {
        int i = InsertIndex(time);
        value = Quaternion.Normalize(value);
        if (i > 0 && _times[i - 1] == time) { _rotations[i - 1] = value; return; }
        _times.Insert(i, time);
        _rotations.Insert(i, value);
    }

    private int InsertIndex(float time)
    {
        int i = _times.Count;
        while (i > 0 && _times[i - 1] > time) i--;
        return i;
    }

    // Segment lookup: index of the last key at or before t, and the blend towards the next one.
    private int Segment(float t, out float blend)
    {
        int n = _times.Count;
        blend = 0f;
        if (n == 0 || t <= _times[0]) return 0;
        if (t >= _times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = _times[hi] - _times[lo];
        blend = span > 0f ? (t - _times[lo]) / span : 0f;
        return lo;
    }

    /// <summary>Position or scale value at time <paramref name="t"/> (held before the first and after the last key).</summary>
    public Vector3 SampleVector(float t)
    {
        if (_vectors.Count == 0) return Target == CurveTarget.Scale ? Vector3.One : Vector3.Zero;
        int i = Segment(t, out float b);
        return b <= 0f ? _vectors[i] : Vector3.Lerp(_vectors[i], _vectors[i + 1], b);
    }

    /// <summary>Rotation value at time <paramref name="t"/>.</summary>
    public Quaternion SampleRotation(float t)
    {
        if (_rotations.Count == 0) return Quaternion.Identity;
        int i = Segment(t, out float b);
        return b <= 0f ? _rotations[i] : Quaternion.Slerp(_rotations[i], _rotations[i + 1], b);
    }
}

/// <summary>A named operation called on the animator object's components when the clip reaches <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Function);

/// <summary>
/// A keyframed animation of named skeleton nodes with events at clip times. An asset: shared by every animator
/// that plays it; author it fully before first use. Built fluently, for example
/// <c>new AnimationClip("Swing", 0.6f).RotateBy("ArmR", (0f, a), (0.2f, b)).Event(0.25f, "AttackOn")</c>.
/// Euler angles are degrees (Z, then X, then Y, like <see cref="SceneNode"/>) and become quaternions at once.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    /// <summary>A clip of <paramref name="length"/> seconds (negative counts as 0).</summary>
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        IsLooping = loop;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Duration of one pass in seconds.</summary>
    public float Length { get; }

    /// <summary>True when the clip starts over at its end. A looping clip of length 0 plays as a single pass.</summary>
    public bool IsLooping { get; private set; }

    /// <summary>The curves, in authoring order.</summary>
    public IReadOnlyList<TransformCurve> Curves => _curves;

    /// <summary>The events, sorted by time (authoring order among equal times).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Makes the clip loop (or not).</summary>
    public AnimationClip Looping(bool loop = true)
    {
        IsLooping = loop;
        return this;
    }

    /// <summary>Adds an event calling <paramref name="function"/> at <paramref name="time"/> seconds (clamped into the clip).</summary>
    public AnimationClip Event(float time, string function)
    {
        time = Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, Length);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, function));
        return this;
    }

    /// <summary>Keys the local position of <paramref name="node"/>.</summary>
    public AnimationClip Move(string node, float time, Vector3 position) => AddVector(node, CurveTarget.Position, false, time, position);

    /// <summary>Keys the local position of <paramref name="node"/> at several times.</summary>
    public AnimationClip Move(string node, params (float time, Vector3 position)[] keys) => AddVectors(node, CurveTarget.Position, false, keys);

    /// <summary>Keys an offset from the rest position of <paramref name="node"/>.</summary>
    public AnimationClip MoveBy(string node, float time, Vector3 offset) => AddVector(node, CurveTarget.Position, true, time, offset);

    /// <summary>Keys offsets from the rest position of <paramref name="node"/> at several times.</summary>
    public AnimationClip MoveBy(string node, params (float time, Vector3 offset)[] keys) => AddVectors(node, CurveTarget.Position, true, keys);

    /// <summary>Keys the local scale of <paramref name="node"/>.</summary>
    public AnimationClip Scale(string node, float time, Vector3 scale) => AddVector(node, CurveTarget.Scale, false, time, scale);

    /// <summary>Keys the local scale of <paramref name="node"/> at several times.</summary>
    public AnimationClip Scale(string node, params (float time, Vector3 scale)[] keys) => AddVectors(node, CurveTarget.Scale, false, keys);

    /// <summary>Keys a factor on the rest scale of <paramref name="node"/>.</summary>
    public AnimationClip ScaleBy(string node, float time, Vector3 factor) => AddVector(node, CurveTarget.Scale, true, time, factor);

    /// <summary>Keys factors on the rest scale of <paramref name="node"/> at several times.</summary>
    public AnimationClip ScaleBy(string node, params (float time, Vector3 factor)[] keys) => AddVectors(node, CurveTarget.Scale, true, keys);

    /// <summary>Keys the local rotation of <paramref name="node"/> from Euler degrees.</summary>
    public AnimationClip Rotate(string node, float time, Vector3 euler) => AddRotation(node, false, time, SceneNode.FromEuler(euler));

    /// <summary>Keys the local rotation of <paramref name="node"/>.</summary>
    public AnimationClip Rotate(string node, float time, Quaternion rotation) => AddRotation(node, false, time, rotation);

    /// <summary>Keys the local rotation of <paramref name="node"/> from Euler degrees at several times.</summary>
    public AnimationClip Rotate(string node, params (float time, Vector3 euler)[] keys) => AddEulers(node, false, keys);

    /// <summary>Keys a rotation on top of the rest rotation of <paramref name="node"/>, from Euler degrees.</summary>
    public AnimationClip RotateBy(string node, float time, Vector3 euler) => AddRotation(node, true, time, SceneNode.FromEuler(euler));

    /// <summary>Keys a rotation on top of the rest rotation of <paramref name="node"/>.</summary>
    public AnimationClip RotateBy(string node, float time, Quaternion rotation) => AddRotation(node, true, time, rotation);

    /// <summary>Keys rotations on top of the rest rotation of <paramref name="node"/>, from Euler degrees, at several times.</summary>
    public AnimationClip RotateBy(string node, params (float time, Vector3 euler)[] keys) => AddEulers(node, true, keys);

    /// <summary>The curve of <paramref name="node"/> and <paramref name="target"/>, or null.</summary>
    public TransformCurve? FindCurve(string node, CurveTarget target)
    {
        for (int i = 0; i < _curves.Count; i++)
            if (_curves[i].Target == target && _curves[i].Node == node) return _curves[i];
        return null;
    }

    private TransformCurve Curve(string node, CurveTarget target, bool relative)
    {
        var c = FindCurve(node, target);
        if (c != null)
        {
            if (c.Relative != relative)
                throw new ArgumentException($"Clip {Name}: {node} {target} mixes absolute and relative keys.");
            return c;
        }
        c = new TransformCurve(node, target, relative);
        _curves.Add(c);
        return c;
    }

    private static float KeyTime(float t) => float.IsFinite(t) && t > 0f ? t : 0f;

    private AnimationClip AddVector(string node, CurveTarget target, bool relative, float time, Vector3 value)
    {
        Curve(node, target, relative).AddVector(KeyTime(time), value);
        return this;
    }

    private AnimationClip AddVectors(string node, CurveTarget target, bool relative, (float time, Vector3 value)[] keys)
    {
        var c = Curve(node, target, relative);
        for (int i = 0; i < keys.Length; i++) c.AddVector(KeyTime(keys[i].time), keys[i].value);
        return this;
    }

    private AnimationClip AddRotation(string node, bool relative, float time, Quaternion value)
    {
        Curve(node, CurveTarget.Rotation, relative).AddRotation(KeyTime(time), value);
        return this;
    }

    private AnimationClip AddEulers(string node, bool relative, (float time, Vector3 euler)[] keys)
    {
        var c = Curve(node, CurveTarget.Rotation, relative);
        for (int i = 0; i < keys.Length; i++) c.AddRotation(KeyTime(keys[i].time), SceneNode.FromEuler(keys[i].euler));
        return this;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
