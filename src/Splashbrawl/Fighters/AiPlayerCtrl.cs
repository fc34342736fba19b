using System.Collections;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;

namespace Splashbrawl.Fighters;

/// <summary>
/// A computer fighter. It hunts nobody: it walks to a random spawn position, stops on arrival or when its
/// 1–7 s limit runs out, swings where it stands and starts again. Whoever stands in the way gets hit. The
/// difficulty setting (<see cref="Difficulty"/>) changes its pace and limits, and on Hard a walk now and then
/// goes for the nearest fighter instead.
/// </summary>
public class AiPlayerCtrl : PlayerCtrl
{
    /// <summary>Squared distance at which a target counts as reached.</summary>
    public const float ArriveSqr = 0.5f;

    /// <summary>Squared distance at which a hunted fighter is near enough to swing at (the weapon's reach).</summary>
    public const float HuntReachSqr = 1.6f * 1.6f;

    /// <summary>How far a hunted fighter moves before the walk heads for where it is now.</summary>
    public const float HuntFollowSqr = 0.5f * 0.5f;

    [NoClone] private NavAgent? mNav;
    // The agent's speed as the fighter first stood (kills never raise it); the difficulty scales it.
    [NoClone] private float _navSpeed;

    // Handlers made once, so subscribing on every show allocates nothing.
    [NoClone] private GameEventFunction? _startHandler;
    [NoClone] private GameEventFunction? _reviveHandler;

    // A fighter that is neither ready nor swinging and keeps picking a target it already stands on would
    // restart its walk for ever within one frame; the third walk started in one frame waits for the next.
    [NoClone] private int _moveFrame = -1;
    [NoClone] private int _movesThisFrame;
    [NoClone] private MoveLoop? _moveLoop;
    [NoClone] private Routine? _moveRoutine;

    /// <summary>The navigation agent (null before the first frame).</summary>
    public NavAgent? Agent => mNav;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        enable();
        mIsMine = false;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            _startHandler ??= GameStart;
            _reviveHandler ??= forceIdle;
            gm.StartEvt += _startHandler;
            gm.ReviveEvt += _reviveHandler;
            gm.AddPlayer(this);
        }
        base.SetIdle();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        mNav = Owner.GetComponent<NavAgent>() ?? Owner.AddComponent<NavAgent>();
        _navSpeed = mMoveSpeed;
        mNav.Speed = mMoveSpeed;
        mNav.AngularSpeed = 360f;
        if (mSmash != null)
        {
            mSmash.SetWeapon(-1);
            mTrail = FindTrail();
            if (mTrail != null) mTrail.Emitting = false;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        CancelInvoke(nameof(SetIdle));
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (_startHandler != null) gm.StartEvt -= _startHandler;
        if (_reviveHandler != null) gm.ReviveEvt -= _reviveHandler;
        gm.RemovePlayer(Owner.Id);
    }

    /// <summary>Play begins: start wandering.</summary>
    public void GameStart() => StartMove();

    /// <summary>The player's fighter was revived: stand up (unless flying over water or too high) and wander afresh.</summary>
    public void forceIdle()
    {
        StopAllRoutines();
        StopNav();
        SetIdle();
    }

    /// <summary>
    /// Walks to a random spawn position for at most 1–7 s, swings there, and once it stood up again walks on.
    /// The wait for the swing and the next walk run on in this same routine, so a swing starts no new one.
    /// </summary>
    public IEnumerator Move() => new MoveLoop(this).Restart();

    // Starts Move without allocating: the enumerator and the routine's bookkeeping are reused once the last walk is
    // over. One still running (a revive over a pending recovery can start a second walk) keeps its own, as before.
    private void StartMove()
    {
        var loop = _moveRoutine is { IsRunning: true } || _moveLoop == null ? new MoveLoop(this) : _moveLoop;
        _moveLoop = loop;
        _moveRoutine = StartRoutine(loop.Restart(), _moveRoutine);
    }

    private bool StandUp() => base.SetIdle();

    // The pace of the difficulty the player has chosen now: a change in the options applies to walks under way.
    private Difficulty Pace()
    {
        var d = Difficulty.Of(Host.Prefs);
        if (mNav != null)
        {
            mNav.Speed = _navSpeed * d.MoveSpeed;
            mNav.AngularSpeed = d.TurnSpeed;
        }
        return d;
    }

    // The nearest other fighter on its feet, or null.
    private PlayerCtrl? Nearest()
    {
        var gm = GameManager.Instance;
        if (gm == null) return null;
        var here = mMyTrans.Position;
        PlayerCtrl? best = null;
        float bestSqr = float.MaxValue;
        foreach (var p in gm.mPlayer.Values)
        {
            if (p == this || p.mIsDie || p.mIsHit || !p.Owner.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(p.Node.Position, here);
            if (d < bestSqr) { bestSqr = d; best = p; }
        }
        return best;
    }

    // Move as a reusable enumerator: the same steps an iterator method would take, resumed where it yielded.
    private sealed class MoveLoop : IEnumerator
    {
        private readonly AiPlayerCtrl _f;
        private int _state; // 0 walk begins, 1 after the pause, 2 walking, 3 waiting for the swing, 4 swinging, 5 resting, -1 over
        private Vector3 _target;
        private float _curtime, _endtime;
        private PlayerCtrl? _prey;
        private float _rest;

        public MoveLoop(AiPlayerCtrl fighter) => _f = fighter;

        public MoveLoop Restart()
        {
            _state = 0;
            return this;
        }

        public object? Current => null;

        public void Reset() => _state = 0;

        public bool MoveNext()
        {
            var f = _f;
            switch (_state)
            {
                case 1: goto Resumed;
                case 2: goto Walking;
                case 3: goto WaitReady;
                case 4: goto WaitSwing;
                case 5: goto Resting;
                case -1: return false;
            }
        Begin:
            int frame = f.Time.FrameCount;
            if (frame != f._moveFrame) { f._moveFrame = frame; f._movesThisFrame = 0; }
            if (++f._movesThisFrame > 2) { _state = 1; return true; }
        Resumed:
            if (f.mIsHit) { _state = -1; return false; }
            var pace = f.Pace();
            _prey = pace.HuntChance > 0f && f.Random.Value < pace.HuntChance ? f.Nearest() : null;
            if (_prey != null) _target = _prey.Node.Position;
            else
            {
                var spawns = GameManager.Instance?.GetRespawn();
                _target = spawns != null && spawns.Count > 0 ? spawns[f.Random.Range(0, spawns.Count)] : f.mMyTrans.Position;
            }
            f.mAnimtor?.SetBool(MoveParam, true);
            _curtime = 0f;
            _endtime = f.Random.Range(pace.WalkMin, pace.WalkMax + 1);
            f.PlayNav();
            f.mNav?.SetDestination(_target);
            goto Check;
        Walking:
            f.Pace();
            if (_prey != null) FollowPrey();
        Check:
            if (f.mIsHit) { _state = -1; return false; }
            _curtime += f.Time.DeltaTime;
            if (!(Vector3.DistanceSquared(f.mMyTrans.Position, _target) < (_prey != null ? HuntReachSqr : ArriveSqr) || _curtime >= _endtime)) { _state = 2; return true; }
            _prey = null;
            f.StopNav();
            // Only a fighter the walk made ready swings now; one that never got going rests no more than it swung.
            _rest = f.mIsAttackReady ? Difficulty.Of(f.Host.Prefs).RestAfterSwing : 0f;
            f.mAnimtor?.SetBool(MoveParam, false);

            // Attack: the swing that follows the stop clears ready at AttackEnd, then the swing itself at
            // AttackFinish. A fighter that was never made ready passes both at once.
        WaitReady:
            if (f.mIsAttackReady) { _state = 3; return true; }
        WaitSwing:
            if (f.mIsAttack) { _state = 4; return true; }
            if (!f.StandUp()) { _state = -1; return false; }
        Resting:
            if (_rest > 0f)
            {
                _rest -= f.Time.DeltaTime;
                _state = 5;
                return true;
            }
            goto Begin;
        }

        // A hunted fighter that moved on is followed; one that fell or went down is left where it was last seen.
        private void FollowPrey()
        {
            var p = _prey!;
            if (p.mIsDie || p.mIsHit || !p.Owner.ActiveInHierarchy) return;
            var now = p.Node.Position;
            if (Vector3.DistanceSquared(now, _target) < HuntFollowSqr) return;
            _target = now;
            _f.mNav?.SetDestination(now);
        }
    }

    /// <summary>Lets the agent steer the fighter.</summary>
    public void PlayNav()
    {
        if (mNav != null) mNav.Enabled = true;
    }

    /// <summary>Takes the steering away from the agent.</summary>
    public void StopNav()
    {
        if (mNav != null) mNav.Enabled = false;
    }

    /// <inheritdoc />
    public override void Hit(Vector3 direction, int attackerId)
    {
        StopAllRoutines();
        StopNav();
        base.Hit(direction, attackerId);
    }

    /// <inheritdoc />
    protected override bool SetIdle()
    {
        bool ok = base.SetIdle();
        if (ok) StartMove();
        return ok;
    }
}
