using System.Runtime.CompilerServices;

namespace Splashbrawl.Platform.Replay;

/// <summary>
/// A fixed-size store of recorded frames and started effects, oldest first: once full, a new frame takes the place
/// of the oldest one (the same for effects), so it always holds the latest span. Every array is made with the
/// buffer; recording, copying and sampling allocate nothing. A replay time between two frames is blended
/// between them (<see cref="Sample"/>), so playback is smooth at any speed and frame rate.
/// </summary>
public sealed class ReplayBuffer
{
    /// <summary>Actors a frame holds unless told otherwise.</summary>
    public const int DefaultMaxActors = 8;

    /// <summary>Started effects kept unless told otherwise.</summary>
    public const int DefaultEffectCapacity = 64;

    private struct Actor
    {
        public int Id;
        public ReplayRig? Rig;
        public ReplayPose Root;
        public ulong ShownLow, ShownHigh;
        public uint TrailsOn;
        public int Animated;
    }

    private readonly double[] _time;
    private readonly int[] _actorCount;
    private readonly Actor[] _actors;
    private readonly ReplayPose[] _animated;
    private readonly float[] _trailWidth;
    private readonly ReplayEffect[] _effects;
    private int _start, _count, _effectStart, _effectCount;

    /// <summary>A buffer of <paramref name="frameCapacity"/> frames of up to <paramref name="maxActors"/> actors each.</summary>
    public ReplayBuffer(int frameCapacity, int maxActors = DefaultMaxActors, int effectCapacity = DefaultEffectCapacity)
    {
        if (frameCapacity < 1) throw new ArgumentOutOfRangeException(nameof(frameCapacity));
        if (maxActors < 1) throw new ArgumentOutOfRangeException(nameof(maxActors));
        Capacity = frameCapacity;
        MaxActors = maxActors;
        _time = new double[frameCapacity];
        _actorCount = new int[frameCapacity];
        _actors = new Actor[frameCapacity * maxActors];
        _animated = new ReplayPose[frameCapacity * maxActors * ReplayRig.MaxAnimated];
        _trailWidth = new float[frameCapacity * maxActors * ReplayRig.MaxTrails];
        _effects = new ReplayEffect[Math.Max(1, effectCapacity)];
        Bytes = (long)_time.Length * sizeof(double) + (long)_actorCount.Length * sizeof(int)
            + (long)_actors.Length * Unsafe.SizeOf<Actor>() + (long)_animated.Length * Unsafe.SizeOf<ReplayPose>()
            + (long)_trailWidth.Length * sizeof(float) + (long)_effects.Length * Unsafe.SizeOf<ReplayEffect>();
    }

    // Buffers of unloaded scenes, kept for the next scene's recorder and moment. Each is over a megabyte, so it
    // lives on the large-object heap, and two new ones a match left garbage there that only a full collection
    // took back (a long headless run's peak held a few matches' worth).
    private const int MaxSpare = 4;
    private static readonly List<ReplayBuffer> s_spare = new();

    /// <summary>
    /// An empty buffer of <paramref name="frameCapacity"/> frames (the default actors and effects): one given back
    /// by <see cref="GiveBack"/> when there is one, else a new one.
    /// </summary>
    public static ReplayBuffer Take(int frameCapacity)
    {
        lock (s_spare)
        {
            for (int i = s_spare.Count - 1; i >= 0; i--)
            {
                var b = s_spare[i];
                if (b.Capacity != frameCapacity || b.MaxActors != DefaultMaxActors || b._effects.Length != DefaultEffectCapacity) continue;
                s_spare.RemoveAt(i);
                return b;
            }
        }
        var made = new ReplayBuffer(frameCapacity);
        Interlocked.Add(ref s_takenBytes, made.Bytes);
        return made;
    }

    private static long s_takenBytes;

    /// <summary>Bytes of the buffers <see cref="Take"/> has made so far (none while nothing records).</summary>
    public static long TakenBytes => Interlocked.Read(ref s_takenBytes);

    /// <summary>Empties <paramref name="buffer"/> and keeps it for a later <see cref="Take"/>; the giver must not touch it again.</summary>
    public static void GiveBack(ReplayBuffer buffer)
    {
        buffer.Clear();
        lock (s_spare)
        {
            if (s_spare.Count < MaxSpare && !s_spare.Contains(buffer)) s_spare.Add(buffer);
        }
    }

    /// <summary>Bytes its arrays take, made with it and held as long as it lives.</summary>
    public long Bytes { get; }

    /// <summary>Most frames held.</summary>
    public int Capacity { get; }

    /// <summary>Most actors per frame.</summary>
    public int MaxActors { get; }

    /// <summary>Frames held.</summary>
    public int Count => _count;

    /// <summary>Started effects held.</summary>
    public int EffectCount => _effectCount;

    /// <summary>Time of the oldest frame (NaN when empty).</summary>
    public double OldestTime => _count > 0 ? _time[_start] : double.NaN;

    /// <summary>Time of the newest frame (NaN when empty).</summary>
    public double NewestTime => _count > 0 ? _time[Slot(_count - 1)] : double.NaN;

    /// <summary>Time of frame <paramref name="i"/> (0 is the oldest).</summary>
    public double TimeAt(int i) => _time[Slot(Check(i))];

    /// <summary>Actors in frame <paramref name="i"/>.</summary>
    public int ActorCountAt(int i) => _actorCount[Slot(Check(i))];

    /// <summary>Object identity of actor <paramref name="k"/> of frame <paramref name="i"/>.</summary>
    public int ActorIdAt(int i, int k) => _actors[Slot(Check(i)) * MaxActors + k].Id;

    /// <summary>Started effect <paramref name="i"/>, oldest first.</summary>
    public ref readonly ReplayEffect EffectAt(int i)
    {
        if ((uint)i >= (uint)_effectCount) throw new ArgumentOutOfRangeException(nameof(i));
        return ref _effects[(_effectStart + i) % _effects.Length];
    }

    private int Slot(int i) => (_start + i) % Capacity;

    private int Check(int i) => (uint)i < (uint)_count ? i : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Empties the buffer (its arrays stay).</summary>
    public void Clear()
    {
        _start = _count = 0;
        _effectStart = _effectCount = 0;
        // Drop the rigs so a cleared buffer keeps no actor alive.
        Array.Clear(_actors);
    }

    // Writing (the recorder, and copies between buffers).

    /// <summary>Starts a frame at <paramref name="time"/>, taking the oldest frame's place when full; returns its slot.</summary>
    internal int BeginFrame(double time)
    {
        int slot;
        if (_count < Capacity) slot = Slot(_count++);
        else
        {
            slot = _start;
            _start = (_start + 1) % Capacity;
        }
        _time[slot] = time;
        _actorCount[slot] = 0;
        return slot;
    }

    /// <summary>Adds an actor to the frame in <paramref name="slot"/>; returns its index for the writers below, or -1 when the frame is full.</summary>
    internal int AddActor(int slot, int id, ReplayRig rig, in ReplayPose root, ulong shownLow, ulong shownHigh, uint trailsOn)
    {
        int k = _actorCount[slot];
        if (k >= MaxActors) return -1;
        _actorCount[slot] = k + 1;
        int a = slot * MaxActors + k;
        ref var actor = ref _actors[a];
        actor.Id = id;
        actor.Rig = rig;
        actor.Root = root;
        actor.ShownLow = shownLow;
        actor.ShownHigh = shownHigh;
        actor.TrailsOn = trailsOn;
        actor.Animated = 0;
        return a;
    }

    /// <summary>Room for the animated local poses of actor <paramref name="a"/> (all <see cref="ReplayRig.MaxAnimated"/> slots).</summary>
    internal Span<ReplayPose> AnimatedRoom(int a) => _animated.AsSpan(a * ReplayRig.MaxAnimated, ReplayRig.MaxAnimated);

    /// <summary>How many of actor <paramref name="a"/>'s animated slots were written.</summary>
    internal void SetAnimatedCount(int a, int count) => _actors[a].Animated = Math.Clamp(count, 0, ReplayRig.MaxAnimated);

    /// <summary>Which of actor <paramref name="a"/>'s trails were laying points.</summary>
    internal void SetTrails(int a, uint on) => _actors[a].TrailsOn = on;

    /// <summary>Room for the trail widths of actor <paramref name="a"/>.</summary>
    internal Span<float> TrailRoom(int a) => _trailWidth.AsSpan(a * ReplayRig.MaxTrails, ReplayRig.MaxTrails);

    /// <summary>Adds a started effect, taking the oldest one's place when full.</summary>
    internal void AddEffect(in ReplayEffect effect)
    {
        if (_effectCount < _effects.Length) _effects[(_effectStart + _effectCount++) % _effects.Length] = effect;
        else
        {
            _effects[_effectStart] = effect;
            _effectStart = (_effectStart + 1) % _effects.Length;
        }
    }

    /// <summary>
    /// Makes this buffer a copy of <paramref name="source"/>'s frames from <paramref name="from"/> to
    /// <paramref name="to"/> (with the frame just outside each end, so both ends blend) and of the effects that
    /// started up to <paramref name="effectLead"/> seconds before it and still within it. When the span holds
    /// more frames than this buffer, the latest ones are kept.
    /// </summary>
    public void CopyFrom(ReplayBuffer source, double from, double to, double effectLead = 2.0)
    {
        if (source.MaxActors != MaxActors) throw new ArgumentException("buffers hold different numbers of actors", nameof(source));
        Clear();
        if (source._count == 0 || to < from) return;
        int first = Math.Max(0, source.IndexAtOrBefore(from));
        int last = source.IndexAtOrBefore(to);
        if (last < 0) last = 0;
        if (last < source._count - 1 && source.TimeAt(last) < to) last++;
        first = Math.Max(first, last - Capacity + 1);
        for (int i = first; i <= last; i++)
        {
            int s = source.Slot(i);
            int d = BeginFrame(source._time[s]);
            int n = source._actorCount[s];
            _actorCount[d] = n;
            Array.Copy(source._actors, s * MaxActors, _actors, d * MaxActors, n);
            Array.Copy(source._animated, s * MaxActors * ReplayRig.MaxAnimated, _animated, d * MaxActors * ReplayRig.MaxAnimated, n * ReplayRig.MaxAnimated);
            Array.Copy(source._trailWidth, s * MaxActors * ReplayRig.MaxTrails, _trailWidth, d * MaxActors * ReplayRig.MaxTrails, n * ReplayRig.MaxTrails);
        }
        for (int i = 0; i < source._effectCount; i++)
        {
            ref readonly var e = ref source.EffectAt(i);
            if (e.Time >= from - effectLead && e.Time <= to) AddEffect(e);
        }
    }

    /// <summary>Index of the latest frame at or before <paramref name="time"/>; -1 when every frame is later.</summary>
    public int IndexAtOrBefore(double time)
    {
        int lo = 0, hi = _count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_time[Slot(mid)] <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with what was drawn at <paramref name="time"/>: every actor of the frame at
    /// or before it, blended towards the next frame where that actor is in both (held at the ends of the
    /// recording). False when the buffer is empty.
    /// </summary>
    public bool Sample(double time, ReplayFrame into)
    {
        into.Clear();
        into.Time = time;
        if (_count == 0) return false;
        int i0 = Math.Max(0, IndexAtOrBefore(time));
        int i1 = Math.Min(i0 + 1, _count - 1);
        int s0 = Slot(i0), s1 = Slot(i1);
        double t0 = _time[s0], t1 = _time[s1];
        float f = t1 > t0 && time > t0 ? (float)Math.Min(1.0, (time - t0) / (t1 - t0)) : 0f;
        int n0 = _actorCount[s0], n1 = _actorCount[s1];
        int written = 0;
        for (int k = 0; k < n0 && written < into.MaxActors; k++)
        {
            int a0 = s0 * MaxActors + k;
            ref readonly var x = ref _actors[a0];
            int a1 = -1;
            if (f > 0f)
                for (int j = 0; j < n1; j++)
                    if (_actors[s1 * MaxActors + j].Id == x.Id) { a1 = s1 * MaxActors + j; break; }
            if (a1 < 0) { CopyActor(a0, written++, into); continue; }
            ref readonly var y = ref _actors[a1];
            ref readonly var near = ref (f < 0.5f ? ref _actors[a0] : ref _actors[a1]);
            into.Set(written, x.Id, x.Rig!, ReplayPose.Lerp(x.Root, y.Root, f), near.ShownLow, near.ShownHigh, near.TrailsOn);
            if (x.Animated == y.Animated)
            {
                var room = into.AnimatedSlots(written, x.Animated);
                for (int m = 0; m < x.Animated; m++)
                    room[m] = ReplayPose.Lerp(_animated[a0 * ReplayRig.MaxAnimated + m], _animated[a1 * ReplayRig.MaxAnimated + m], f);
            }
            else
            {
                // The rig learnt its animated nodes between the two frames: take the frame that has them.
                int src = x.Animated > y.Animated ? a0 : a1;
                _animated.AsSpan(src * ReplayRig.MaxAnimated, _actors[src].Animated).CopyTo(into.AnimatedSlots(written, _actors[src].Animated));
            }
            var widths = into.TrailWidths(written);
            for (int m = 0; m < ReplayRig.MaxTrails; m++)
                widths[m] = _trailWidth[a0 * ReplayRig.MaxTrails + m] + (_trailWidth[a1 * ReplayRig.MaxTrails + m] - _trailWidth[a0 * ReplayRig.MaxTrails + m]) * f;
            written++;
        }
        into.ActorCount = written;
        return true;
    }

    private void CopyActor(int a, int k, ReplayFrame into)
    {
        ref readonly var x = ref _actors[a];
        into.Set(k, x.Id, x.Rig!, x.Root, x.ShownLow, x.ShownHigh, x.TrailsOn);
        _animated.AsSpan(a * ReplayRig.MaxAnimated, x.Animated).CopyTo(into.AnimatedSlots(k, x.Animated));
        _trailWidth.AsSpan(a * ReplayRig.MaxTrails, ReplayRig.MaxTrails).CopyTo(into.TrailWidths(k));
    }

    /// <summary>The root pose of the actor recorded as <paramref name="id"/> at <paramref name="time"/>, blended like <see cref="Sample"/>; false when that frame does not hold it.</summary>
    public bool TryGetRoot(int id, double time, out ReplayPose root)
    {
        root = default;
        if (_count == 0) return false;
        int i0 = Math.Max(0, IndexAtOrBefore(time));
        int i1 = Math.Min(i0 + 1, _count - 1);
        int s0 = Slot(i0), s1 = Slot(i1);
        int a0 = Find(s0, id);
        if (a0 < 0) return false;
        root = _actors[a0].Root;
        int a1 = Find(s1, id);
        double t0 = _time[s0], t1 = _time[s1];
        if (a1 >= 0 && t1 > t0 && time > t0)
            root = ReplayPose.Lerp(root, _actors[a1].Root, (float)Math.Min(1.0, (time - t0) / (t1 - t0)));
        return true;
    }

    /// <summary>
    /// The record of the actor <paramref name="id"/> in frame <paramref name="i"/>: root pose, animated local
    /// poses, trails on and their widths; false when that frame does not hold it.
    /// </summary>
    public bool TryGetActor(int i, int id, out ReplayPose root, out ReadOnlySpan<ReplayPose> animated, out uint trailsOn, out ReadOnlySpan<float> trailWidths)
    {
        int a = Find(Slot(Check(i)), id);
        if (a < 0)
        {
            root = default;
            animated = default;
            trailsOn = 0;
            trailWidths = default;
            return false;
        }
        ref readonly var x = ref _actors[a];
        root = x.Root;
        animated = _animated.AsSpan(a * ReplayRig.MaxAnimated, x.Animated);
        trailsOn = x.TrailsOn;
        trailWidths = _trailWidth.AsSpan(a * ReplayRig.MaxTrails, ReplayRig.MaxTrails);
        return true;
    }

    private int Find(int slot, int id)
    {
        int n = _actorCount[slot];
        for (int k = 0; k < n; k++) if (_actors[slot * MaxActors + k].Id == id) return slot * MaxActors + k;
        return -1;
    }
}
