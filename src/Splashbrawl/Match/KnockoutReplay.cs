using System.Numerics;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Match;

/// <summary>
/// Picks the knock-out that decided the match and keeps it for the result screen's replay: from
/// <see cref="LeadIn"/> s before the hit that sent the fighter into the water, through its splash, to
/// <see cref="FollowThrough"/> s after it; for a fighter that walked off (or whose hit is older than the
/// recording) the last <see cref="FallAlone"/> s before the splash. The moment is copied out of the recording
/// <see cref="FollowThrough"/> s after the deciding splash, so the result screen's own seconds never overwrite
/// it. It only listens: nothing in the match reads it.
/// </summary>
public sealed class KnockoutReplay : SceneSystem
{
    /// <summary>Seconds shown before the deciding hit.</summary>
    public const float LeadIn = 0.6f;

    /// <summary>Seconds shown after the splash; the moment is taken this long after it.</summary>
    public const float FollowThrough = 0.8f;

    /// <summary>Seconds before the splash shown for a fall without a hit.</summary>
    public const float FallAlone = 2f;

    private const int MaxHits = 32;

    private readonly int[] _hitVictim = new int[MaxHits];
    private readonly int[] _hitBy = new int[MaxHits];
    private readonly double[] _hitTime = new double[MaxHits];
    private int _hitNext;

    private bool _pending;
    private int _pendingVictim, _pendingHitter;
    private double _pendingHit, _pendingSplash;
    private Vector3 _pendingAt;
    // Taken once the recorder has its recording (its first actor tracked), not at the match's end, and none while
    // nothing records; given back when the scene unloads.
    private ReplayBuffer? _moment;
    private ReplayRecorder? _recorder;

    /// <summary>After the recorder, so the frame that completes the moment is already in the recording.</summary>
    public override int Order => 210;

    /// <summary>True once the latest deciding knock-out has been taken out of the recording.</summary>
    public bool HasMoment { get; private set; }

    /// <summary>Counts the moments taken (a new one replaces the last).</summary>
    public int MomentVersion { get; private set; }

    /// <summary>The frames of the moment (valid while <see cref="HasMoment"/>).</summary>
    public ReplayBuffer Moment => _moment ??= ReplayBuffer.Take(ReplayRecorder.FrameCapacity);

    /// <summary>Identity of the fighter that fell.</summary>
    public int VictimId { get; private set; }

    /// <summary>Identity of the fighter whose hit sent it off, or 0 for a fall alone.</summary>
    public int HitterId { get; private set; }

    /// <summary>When that hit landed (NaN for a fall alone).</summary>
    public double HitTime { get; private set; } = double.NaN;

    /// <summary>When the fighter reached the water.</summary>
    public double SplashTime { get; private set; }

    /// <summary>Where it reached the water.</summary>
    public Vector3 SplashPosition { get; private set; }

    /// <summary>Scaled time the moment starts.</summary>
    public double Start { get; private set; }

    /// <summary>Scaled time the moment ends.</summary>
    public double End { get; private set; }

    /// <summary>True when the moment waits to be taken.</summary>
    public bool Pending => _pending;

    /// <summary>A weapon hit <paramref name="victimId"/>; <paramref name="attackerId"/> struck it.</summary>
    public void NoteHit(int victimId, int attackerId)
    {
        int slot = -1;
        for (int i = 0; i < MaxHits; i++) if (_hitVictim[i] == victimId) { slot = i; break; }
        if (slot < 0)
        {
            slot = _hitNext;
            _hitNext = (_hitNext + 1) % MaxHits;
        }
        _hitVictim[slot] = victimId;
        _hitBy[slot] = attackerId;
        _hitTime[slot] = Scene.Time.Now;
    }

    /// <summary>
    /// Object <paramref name="entrantId"/> reached the water at <paramref name="at"/>, still knocked back by a hit
    /// or not (<paramref name="knockedBack"/>); <paramref name="deciding"/> when this ended the match.
    /// </summary>
    public void NoteSplash(int entrantId, bool knockedBack, Vector3 at, bool deciding)
    {
        if (!deciding) return;
        _pending = true;
        HasMoment = false;
        _pendingVictim = entrantId;
        _pendingAt = at;
        _pendingSplash = Scene.Time.Now;
        _pendingHitter = 0;
        _pendingHit = double.NaN;
        // Still knocked back: its last hit sent it in. On its feet again since, it walked off.
        if (knockedBack)
        {
            for (int i = 0; i < MaxHits; i++)
            {
                if (_hitVictim[i] != entrantId || _hitTime[i] > _pendingSplash) continue;
                _pendingHitter = _hitBy[i];
                _pendingHit = _hitTime[i];
            }
        }
    }

    /// <inheritdoc />
    protected override void OnPresent(float dt)
    {
        _recorder ??= Scene.FindSystem<ReplayRecorder>();
        var ring = _recorder?.Recording;
        if (_moment == null && ring != null) _moment = ReplayBuffer.Take(ReplayRecorder.FrameCapacity);
        if (!_pending) return;
        if (ring == null || ring.Count == 0)
        {
            if (Scene.Time.Now >= _pendingSplash + FollowThrough) _pending = false;
            return;
        }
        if (ring.NewestTime < _pendingSplash + FollowThrough - 1e-6) return;
        Take(ring);
    }

    private void Take(ReplayBuffer ring)
    {
        _pending = false;
        double end = _pendingSplash + FollowThrough;
        double oldest = ring.OldestTime;
        bool hit = !double.IsNaN(_pendingHit) && _pendingHit >= oldest;
        double start = hit ? _pendingHit - LeadIn : _pendingSplash - FallAlone;
        start = Math.Max(start, oldest);
        Moment.CopyFrom(ring, start, end);
        VictimId = _pendingVictim;
        HitterId = hit ? _pendingHitter : 0;
        HitTime = hit ? _pendingHit : double.NaN;
        SplashTime = _pendingSplash;
        SplashPosition = _pendingAt;
        Start = start;
        End = end;
        HasMoment = Moment.Count > 0;
        MomentVersion++;
    }

    /// <inheritdoc />
    protected override void OnSceneUnload()
    {
        _pending = false;
        HasMoment = false;
        if (_moment != null) ReplayBuffer.GiveBack(_moment);
        _moment = null;
        _recorder = null;
    }
}
