using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// A ribbon left behind by its object as it moves: points are laid on scaled time and fade over
/// <see cref="Time"/> seconds, narrowing from <see cref="StartWidth"/> to <see cref="EndWidth"/> and blending
/// from <see cref="StartColor"/> to <see cref="EndColor"/>. Switching the component off hides and empties it;
/// <see cref="Emitting"/> false stops new points while the old ones fade. Points live in a fixed ring buffer.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Most points a trail keeps.</summary>
    public const int Capacity = 64;

    // Made with each instance (clones included, at load time), never during play.
    [NoClone] private readonly Vector3[] _points = new Vector3[Capacity];
    [NoClone] private readonly double[] _times = new double[Capacity];
    [NoClone] private int _newest = -1;
    [NoClone] private int _count;
    [NoClone] private double _now;
    [NoClone] internal int RenderSlot = -1;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.25f;

    /// <summary>Width at the head.</summary>
    public float StartWidth { get; set; } = 0.3f;

    /// <summary>Width at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the head.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the tail (transparent for a fade).</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>True while new points are laid.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Number of points drawn, the head included.</summary>
    public int PointCount => _count + (HasHead ? 1 : 0);

    private bool HasHead => Emitting && _count > 0;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _count = 0;
        _newest = -1;
    }

    /// <summary>
    /// Point <paramref name="index"/> from the head (0) to the tail, and its age as a fraction of <see cref="Time"/>
    /// (0 new, 1 about to vanish). While emitting, point 0 is the object's current position.
    /// </summary>
    public Vector3 GetPoint(int index, out float age01)
    {
        if (HasHead)
        {
            if (index == 0) { age01 = 0f; return Node.Position; }
            index--;
        }
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        int slot = (_newest - index + Capacity) % Capacity;
        age01 = Time > 0 ? (float)Math.Clamp((_now - _times[slot]) / Time, 0.0, 1.0) : 1f;
        return _points[slot];
    }

    /// <summary>The colour at a point of age fraction <paramref name="age01"/>.</summary>
    public Color ColorAt(float age01) => Color.Lerp(StartColor, EndColor, age01);

    /// <summary>The width at a point of age fraction <paramref name="age01"/>.</summary>
    public float WidthAt(float age01) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(age01, 0f, 1f);

    /// <summary>Advances the trail to scaled time <paramref name="now"/>: old points expire, a new one may be laid.</summary>
    internal void Simulate(double now)
    {
        _now = now;
        // Expire from the tail.
        while (_count > 0)
        {
            int tail = (_newest - (_count - 1) + Capacity) % Capacity;
            if (now - _times[tail] < Time) break;
            _count--;
        }
        if (!Emitting) return;
        var p = Node.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _points[_newest]) < MinVertexDistance * MinVertexDistance) return;
        _newest = (_newest + 1) % Capacity;
        _points[_newest] = p;
        _times[_newest] = now;
        if (_count < Capacity) _count++;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Clear();
        Scene.GetSystem<RenderSystem>().Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Clear();
        Scene.FindSystem<RenderSystem>()?.Remove(this);
    }
}
