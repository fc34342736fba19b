using System.Numerics;
using Splashbrawl.Net;

namespace Splashbrawl.Online;

/// <summary>
/// A client's snapshots: the last <see cref="Capacity"/> received (the bases the host's deltas refer to) and the
/// clock that draws them a little behind the newest, blending the two around the drawn time, so motion stays
/// smooth through a lost or late snapshot. Packets are checked here: a stale, repeated or damaged one, or one
/// whose base is no longer held, is dropped and counted.
/// </summary>
public sealed class SnapshotBuffer
{
    /// <summary>Snapshots held.</summary>
    public const int Capacity = 32;

    /// <summary>How far behind the newest snapshot the screen is drawn: three snapshots' worth at 30 a second.</summary>
    public const double DelayMs = 100;

    private readonly NetSnapshot[] _ring = new NetSnapshot[Capacity];
    private readonly NetSnapshot _decoding = new();
    private SequenceWindow _window;
    private int _newest = -1;
    private double _drawMs = double.NaN;

    /// <summary>An empty buffer.</summary>
    public SnapshotBuffer()
    {
        for (int i = 0; i < Capacity; i++) _ring[i] = new NetSnapshot();
    }

    /// <summary>Packets dropped, by reason.</summary>
    public DropCounts Drops { get; } = new();

    /// <summary>Snapshots taken in all.</summary>
    public long Received { get; private set; }

    /// <summary>The newest snapshot, or null before the first.</summary>
    public NetSnapshot? Newest => _newest >= 0 ? _ring[_newest] : null;

    /// <summary>The host time (ms) being drawn; NaN before the first snapshot.</summary>
    public double DrawTimeMs => _drawMs;

    /// <summary>Newest sequence taken, the one to acknowledge (0: none).</summary>
    public ushort Acknowledge => _newest >= 0 ? _ring[_newest].Sequence : (ushort)0;

    /// <summary>The held snapshot with sequence <paramref name="sequence"/>, or null.</summary>
    public NetSnapshot? Find(ushort sequence)
    {
        if (sequence == 0) return null;
        for (int i = 0; i < Capacity; i++) if (_ring[i].Sequence == sequence) return _ring[i];
        return null;
    }

    /// <summary>Takes a snapshot packet; false (and counted) when it is dropped.</summary>
    public bool Receive(ReadOnlySpan<byte> packet)
    {
        int basis = SnapshotCodec.BaseOf(packet);
        if (basis < 0) { Drops.Add(DropReason.Short); return false; }
        var b = basis == 0 ? null : Find((ushort)basis);
        if (!SnapshotCodec.TryRead(packet, b, _decoding, out var why)) { Drops.Add(why); return false; }
        if (!_window.TryAdvance(_decoding.Sequence)) { Drops.Add(DropReason.Sequence); return false; }
        int slot = OldestSlot();
        _ring[slot].CopyFrom(_decoding);
        _newest = slot;
        Received++;
        return true;
    }

    private int OldestSlot()
    {
        // An empty slot first, else the one furthest behind the newest in sequence.
        int best = 0, bestAge = -1;
        for (int i = 0; i < Capacity; i++)
        {
            if (_ring[i].Sequence == 0) return i;
            int age = _newest >= 0 ? (ushort)(_ring[_newest].Sequence - _ring[i].Sequence) : 0;
            if (age > bestAge) { bestAge = age; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Moves the drawing clock on by <paramref name="seconds"/> of real time, easing towards
    /// <see cref="DelayMs"/> behind the newest snapshot (a tenth faster or slower at most) and jumping when it is
    /// half a second off (the first snapshot, a long stall).
    /// </summary>
    public void Advance(float seconds)
    {
        var newest = Newest;
        if (newest == null) return;
        double target = newest.TimeMs - DelayMs;
        if (double.IsNaN(_drawMs) || Math.Abs(target - _drawMs) > 500) { _drawMs = target; return; }
        double rate = 1 + Math.Clamp((target - _drawMs) / 1000.0, -0.1, 0.1);
        _drawMs += seconds * 1000.0 * rate;
    }

    /// <summary>
    /// The two held snapshots around host time <paramref name="timeMs"/> and how far between them it lies (0–1);
    /// past the newest both are the newest. False with none held.
    /// </summary>
    public bool Around(double timeMs, out NetSnapshot? older, out NetSnapshot? newer, out float t)
    {
        older = newer = null;
        t = 0;
        for (int i = 0; i < Capacity; i++)
        {
            var s = _ring[i];
            if (s.Sequence == 0) continue;
            if (s.TimeMs <= timeMs) { if (older == null || s.TimeMs > older.TimeMs) older = s; }
            else if (newer == null || s.TimeMs < newer.TimeMs) newer = s;
        }
        if (older == null && newer == null) return false;
        if (older == null) { older = newer; t = 0; return true; }
        if (newer == null) { newer = older; t = 0; return true; }
        t = (float)((timeMs - older.TimeMs) / Math.Max(1.0, newer.TimeMs - (double)older.TimeMs));
        return true;
    }

    /// <summary>Where fighter <paramref name="key"/> is drawn at the drawing clock, blended; false when no held snapshot around it has it.</summary>
    public bool TryPosition(byte key, out Vector3 position) => TryPosition(key, _drawMs, out position);

    /// <summary>Where fighter <paramref name="key"/> is at host time <paramref name="timeMs"/>, blended between the snapshots around it.</summary>
    public bool TryPosition(byte key, double timeMs, out Vector3 position)
    {
        position = default;
        if (double.IsNaN(timeMs) || !Around(timeMs, out var a, out var b, out float t)) return false;
        int ia = a!.IndexOf(key), ib = b!.IndexOf(key);
        if (ia < 0 && ib < 0) return false;
        if (ia < 0) { position = b.Fighters[ib].Position; return true; }
        if (ib < 0) { position = a.Fighters[ia].Position; return true; }
        position = Vector3.Lerp(a.Fighters[ia].Position, b.Fighters[ib].Position, t);
        return true;
    }

    /// <summary>
    /// The whole pose of fighter <paramref name="key"/> at host time <paramref name="timeMs"/>, blended between the
    /// snapshots around it (a fighter in only one of them is drawn as that one has it); false when neither has it.
    /// </summary>
    public bool TrySample(byte key, double timeMs, out NetFighterPose pose)
    {
        pose = default;
        if (double.IsNaN(timeMs) || !Around(timeMs, out var a, out var b, out float t)) return false;
        int ia = a!.IndexOf(key), ib = b!.IndexOf(key);
        if (ia < 0 && ib < 0) return false;
        if (ia < 0) { ia = ib; a = b; t = 0; }
        if (ib < 0) { ib = ia; b = a; t = 0; }
        ref readonly var fa = ref a.Fighters[ia];
        ref readonly var fb = ref b.Fighters[ib];
        ref readonly var near = ref (t < 0.5f ? ref fa : ref fb);
        pose.Position = Vector3.Lerp(fa.Position, fb.Position, t);
        pose.Rotation = Quaternion.Slerp(QuaternionPacking.Unpack(fa.Rotation), QuaternionPacking.Unpack(fb.Rotation), t);
        pose.Scale = fa.ScaleValue + (fb.ScaleValue - fa.ScaleValue) * t;
        pose.Skin = near.Skin;
        pose.Player = near.Player;
        pose.Flags = near.Flags;
        pose.Shown = near.Shown;
        pose.Trails = near.Trails;
        // Parts blend only when both have the same set; otherwise the nearer one's stand.
        bool same = fa.AnimatedCount == fb.AnimatedCount;
        pose.AnimatedCount = same ? fa.AnimatedCount : near.AnimatedCount;
        for (int k = 0; k < pose.AnimatedCount; k++)
            pose.Animated[k] = same
                ? Quaternion.Slerp(QuaternionPacking.Unpack(fa.Animated[k]), QuaternionPacking.Unpack(fb.Animated[k]), t)
                : QuaternionPacking.Unpack(near.Animated[k]);
        return true;
    }

    /// <summary>Forgets everything (a new connection).</summary>
    public void Clear()
    {
        for (int i = 0; i < Capacity; i++) _ring[i].Clear();
        _window.Reset();
        _newest = -1;
        _drawMs = double.NaN;
    }
}
