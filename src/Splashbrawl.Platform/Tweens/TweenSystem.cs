using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tweens;

/// <summary>
/// Advances the scene's tweens once per frame in the tween phase, on scaled time (a time scale of 0 holds
/// them). A tween started during a frame's updates, routines or animation moves in that same frame; one started
/// later in the frame (or from another tween's completion) first moves in the next. Tween states are pooled, so
/// starting and running tweens allocates nothing once the pool is warm. A tween whose target object (or
/// component) no longer exists is dropped without completing.
/// </summary>
public sealed class TweenSystem : SceneSystem
{
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();
    private int _tick;
    private bool _ticking;
    private int _dead;

    /// <summary>Tweens that are running, delayed or waiting in a sequence.</summary>
    public int ActiveCount => _active.Count - _dead;

    /// <summary>Spare tween states kept for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Makes <paramref name="count"/> spare tween states up front so the first tweens of play allocate nothing.</summary>
    public void Prewarm(int count)
    {
        for (int i = _pool.Count; i < count; i++) _pool.Push(new TweenState { System = this });
        if (_active.Capacity < count) _active.Capacity = count;
    }

    internal Tween StartNode(SceneNode node, TweenKind kind, Vector4 to, Quaternion toRotation, float duration)
    {
        var s = Rent(node, duration);
        s.Kind = kind;
        s.Node = node;
        s.OwnerObject = node.Owner;
        s.To = to;
        s.ToRotation = toRotation;
        return new Tween(s);
    }

    /// <summary>Animates <paramref name="channel"/> of <paramref name="target"/> from its current value to <paramref name="to"/>.</summary>
    public Tween To(ITweenTarget target, int channel, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Rent(target, duration);
        s.Kind = TweenKind.Value;
        s.Values = target;
        s.Channel = channel;
        s.To = to;
        if (target is Component c) { s.OwnerComponent = c; s.OwnerObject = c.OwnerOrNull; }
        return new Tween(s);
    }

    /// <summary>Animates a float channel (X) of <paramref name="target"/>.</summary>
    public Tween To(ITweenTarget target, int channel, float to, float duration) => To(target, channel, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Animates a 2D channel (X, Y) of <paramref name="target"/>.</summary>
    public Tween To(ITweenTarget target, int channel, Vector2 to, float duration) => To(target, channel, new Vector4(to, 0, 0), duration);

    /// <summary>Animates a 3D channel (X, Y, Z) of <paramref name="target"/>.</summary>
    public Tween To(ITweenTarget target, int channel, Vector3 to, float duration) => To(target, channel, new Vector4(to, 0), duration);

    /// <summary>
    /// Shakes the local position of <paramref name="node"/> around where it is when the shake starts:
    /// <paramref name="vibrato"/> moves per second in directions that turn back by up to
    /// <paramref name="randomness"/> degrees off the reverse of the last, <paramref name="strength"/> units far
    /// (shrinking to nothing with <paramref name="fadeOut"/>). It ends exactly where it began.
    /// </summary>
    public Tween Shake(SceneNode node, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var s = Rent(node, duration);
        s.Kind = TweenKind.Shake;
        s.Node = node;
        s.OwnerObject = node.Owner;
        s.Strength = float.IsFinite(strength) ? strength : 0f;
        s.Vibrato = Math.Max(0, vibrato);
        s.Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        s.FadeOut = fadeOut;
        s.Ease = Ease.Linear;
        return new Tween(s);
    }

    /// <summary>
    /// Links two started tweens into a sequence: <paramref name="second"/> waits until <paramref name="first"/>
    /// completes, then starts from the value it finds. With <paramref name="loop"/> the pair repeats forever
    /// (each step reads its start value anew), until killed or its target is destroyed. Returns the first step;
    /// killing either step kills both.
    /// </summary>
    public Tween Sequence(Tween first, Tween second, bool loop)
    {
        var a = first.State;
        var b = second.State;
        if (a == null || b == null || a == b || a.Next != null || b.Prev != null) return first;
        a.Next = b;
        b.Prev = a;
        Restart(b);
        b.Phase = TweenPhase.Held;
        if (loop) { b.Next = a; a.Prev = b; }
        return first;
    }

    /// <summary>Stops every tween of <paramref name="target"/> (a node or a value target) without completing it.</summary>
    public void Kill(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Phase != TweenPhase.Dead && ReferenceEquals(s.Target, target)) KillChain(s);
        }
        if (!_ticking) Compact();
    }

    /// <summary>True when <paramref name="target"/> has a running, delayed or waiting tween.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Phase != TweenPhase.Dead && ReferenceEquals(s.Target, target)) return true;
        }
        return false;
    }

    /// <summary>Stops every tween of the scene without completing any.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].Phase != TweenPhase.Dead) Die(_active[i]);
        if (!_ticking) Compact();
    }

    internal void KillChain(TweenState s)
    {
        Die(s);
        for (var n = s.Next; n != null && n.Phase != TweenPhase.Dead; n = n.Next) Die(n);
        for (var p = s.Prev; p != null && p.Phase != TweenPhase.Dead; p = p.Prev) Die(p);
    }

    private void Die(TweenState s)
    {
        if (s.Phase == TweenPhase.Dead) return;
        s.Phase = TweenPhase.Dead;
        s.Version++;
        _dead++;
    }

    private TweenState Rent(object target, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState { System = this };
        s.Reset();
        s.Target = target;
        s.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        s.Phase = TweenPhase.Running;
        s.LastTick = _tick;
        _active.Add(s);
        return s;
    }

    private static void Restart(TweenState s)
    {
        s.Started = false;
        s.Elapsed = 0f;
        s.DelayLeft = s.Delay;
        s.Segment = 0;
    }

    /// <inheritdoc />
    protected internal override void OnTween(float dt)
    {
        if (dt <= 0f || _active.Count == 0)
        {
            Compact(); // handle kills while frozen still go back to the pool
            return;
        }
        _tick++;
        _ticking = true;
        int n = _active.Count; // tweens made during the pass (by completions) first move next frame
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = _active[i];
                if (s.Phase != TweenPhase.Running || s.LastTick == _tick) continue;
                Advance(s, dt, true);
            }
        }
        finally
        {
            _ticking = false;
            Compact();
        }
    }

    private void Advance(TweenState s, float dt, bool carry)
    {
        s.LastTick = _tick;
        if (!s.TargetAlive) { KillChain(s); return; }
        if (s.DelayLeft > 0f)
        {
            s.DelayLeft -= dt;
            if (s.DelayLeft > 0f) return;
            dt = -s.DelayLeft;
            s.DelayLeft = 0f;
        }
        if (!s.Started) Begin(s);
        s.Elapsed += dt;
        if (s.Elapsed < s.Duration)
        {
            Apply(s, s.Elapsed / s.Duration);
            return;
        }
        float leftover = s.Elapsed - s.Duration;
        ApplyEnd(s);
        var next = s.Next;
        if (next != null && next.Phase == TweenPhase.Held)
        {
            if (next.Next == s) { s.Phase = TweenPhase.Held; Restart(s); }
            else { Die(s); s.Next = null; next.Prev = null; }
            next.Phase = TweenPhase.Running;
            Restart(next);
        }
        else
        {
            // End of a one-shot sequence: unlink so the recycled state is no longer reachable from it.
            if (s.Prev != null && s.Prev.Next == s) s.Prev.Next = null;
            s.Prev = null;
            next = null;
            Die(s);
        }
        var complete = s.Complete;
        if (complete != null)
        {
            if (s.Phase == TweenPhase.Dead) s.Complete = null;
            try { complete(); } catch (Exception e) when (Scene.Host.ReportException(e)) { }
        }
        // The following step takes the rest of this frame's time so a loop runs without a held frame.
        if (carry && next != null && next.Phase == TweenPhase.Running && leftover > 0f) Advance(next, leftover, false);
        else if (next != null) next.LastTick = _tick;
    }

    private void Begin(TweenState s)
    {
        s.Started = true;
        var node = s.Node;
        switch (s.Kind)
        {
            case TweenKind.Position: s.From = new Vector4(node!.Position, 0); break;
            case TweenKind.LocalPosition: s.From = new Vector4(node!.LocalPosition, 0); break;
            case TweenKind.LocalScale: s.From = new Vector4(node!.LocalScale, 0); break;
            case TweenKind.Rotation: s.FromRotation = node!.Rotation; break;
            case TweenKind.LocalRotation: s.FromRotation = node!.LocalRotation; break;
            case TweenKind.Value: s.From = s.Values!.GetTweenValue(s.Channel); break;
            case TweenKind.Shake:
                s.Origin = node!.LocalPosition;
                s.Segments = Math.Max(2, (int)(s.Vibrato * s.Duration));
                s.Segment = 0;
                s.SegmentFrom = Vector3.Zero;
                s.LastDirection = Vector3.Zero;
                s.SegmentTo = ShakeOffset(s, 0);
                break;
        }
    }

    private void Apply(TweenState s, float t)
    {
        float e = EaseCurves.Evaluate(s.Ease, t);
        var node = s.Node;
        switch (s.Kind)
        {
            case TweenKind.Position: node!.Position = Lerp3(s, e); break;
            case TweenKind.LocalPosition: node!.LocalPosition = Lerp3(s, e); break;
            case TweenKind.LocalScale: node!.LocalScale = Lerp3(s, e); break;
            case TweenKind.Rotation: node!.Rotation = Quaternion.Slerp(s.FromRotation, s.ToRotation, e); break;
            case TweenKind.LocalRotation: node!.LocalRotation = Quaternion.Slerp(s.FromRotation, s.ToRotation, e); break;
            case TweenKind.Value: s.Values!.SetTweenValue(s.Channel, Vector4.Lerp(s.From, s.To, e)); break;
            case TweenKind.Shake: ApplyShake(s, t); break;
        }
    }

    private static void ApplyEnd(TweenState s)
    {
        var node = s.Node;
        var to = new Vector3(s.To.X, s.To.Y, s.To.Z);
        switch (s.Kind)
        {
            case TweenKind.Position: node!.Position = to; break;
            case TweenKind.LocalPosition: node!.LocalPosition = to; break;
            case TweenKind.LocalScale: node!.LocalScale = to; break;
            case TweenKind.Rotation: node!.Rotation = s.ToRotation; break;
            case TweenKind.LocalRotation: node!.LocalRotation = s.ToRotation; break;
            case TweenKind.Value: s.Values!.SetTweenValue(s.Channel, s.To); break;
            case TweenKind.Shake: node!.LocalPosition = s.Origin; break;
        }
    }

    private static Vector3 Lerp3(TweenState s, float e)
    {
        var v = Vector4.Lerp(s.From, s.To, e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private void ApplyShake(TweenState s, float t)
    {
        int n = s.Segments;
        float f = t * n;
        int seg = Math.Min(n - 1, (int)f);
        while (s.Segment < seg)
        {
            s.Segment++;
            s.SegmentFrom = s.SegmentTo;
            s.SegmentTo = ShakeOffset(s, s.Segment);
        }
        var offset = Vector3.Lerp(s.SegmentFrom, s.SegmentTo, f - seg);
        s.Node!.LocalPosition = s.Origin + offset;
    }

    // Where segment i of a shake heads; the last one heads home.
    private Vector3 ShakeOffset(TweenState s, int i)
    {
        int n = s.Segments;
        if (i >= n - 1) return Vector3.Zero;
        var rng = Scene.Host.Random;
        Vector3 dir;
        if (s.LastDirection == Vector3.Zero) dir = RandomUnit(rng);
        else
        {
            var back = -s.LastDirection;
            var axis = Vector3.Cross(back, RandomUnit(rng));
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            axis = Vector3.Normalize(axis);
            float angle = rng.Range(-s.Randomness, s.Randomness) * (MathF.PI / 180f);
            dir = Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle)));
        }
        s.LastDirection = dir;
        float strength = s.FadeOut ? s.Strength * (n - 1 - i) / (n - 1) : s.Strength;
        return dir * strength;
    }

    private static Vector3 RandomUnit(Hosting.GameRandom rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void Compact()
    {
        if (_dead == 0) return;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Phase == TweenPhase.Dead)
            {
                s.Reset();
                _pool.Push(s);
                continue;
            }
            _active[w++] = s;
        }
        _active.RemoveRange(w, _active.Count - w);
        _dead = 0;
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnload()
    {
        KillAll();
        Compact();
    }
}
