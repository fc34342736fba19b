using System.Collections;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Fighters;

/// <summary>
/// A computer fighter. It hunts nobody: it walks to a random spawn position, stops on arrival or when its
/// 1–7 s limit runs out, swings where it stands and starts again. Whoever stands in the way gets hit.
/// </summary>
public class AiPlayerCtrl : PlayerCtrl
{
    /// <summary>Squared distance at which a target counts as reached.</summary>
    public const float ArriveSqr = 0.5f;

    [NoClone] private NavAgent? mNav;

    // Handlers made once, so subscribing on every show allocates nothing.
    [NoClone] private GameEventFunction? mStartHandler;
    [NoClone] private GameEventFunction? mReviveHandler;

    // A fighter that is neither ready nor swinging and keeps picking a target it already stands on would
    // restart its walk for ever within one frame; the third walk started in one frame waits for the next.
    [NoClone] private int mMoveFrame = -1;
    [NoClone] private int mMovesThisFrame;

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
            mStartHandler ??= GameStart;
            mReviveHandler ??= forceIdle;
            gm.StartEvt += mStartHandler;
            gm.ReviveEvt += mReviveHandler;
            gm.AddPlayer(this);
        }
        base.SetIdle();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        mNav = Owner.GetComponent<NavAgent>() ?? Owner.AddComponent<NavAgent>();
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
        if (mStartHandler != null) gm.StartEvt -= mStartHandler;
        if (mReviveHandler != null) gm.ReviveEvt -= mReviveHandler;
        gm.RemovePlayer(Owner.Id);
    }

    /// <summary>Play begins: start wandering.</summary>
    public void GameStart() => StartRoutine(Move());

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
    public IEnumerator Move()
    {
        while (true)
        {
            int frame = Time.FrameCount;
            if (frame != mMoveFrame) { mMoveFrame = frame; mMovesThisFrame = 0; }
            if (++mMovesThisFrame > 2) yield return null;

            if (mIsHit) yield break;
            var spawns = GameManager.Instance?.GetRespawn();
            Vector3 target = spawns != null && spawns.Count > 0 ? spawns[Random.Range(0, spawns.Count)] : mMyTrans.Position;
            mAnimtor?.SetBool(MoveParam, true);
            float curtime = 0f;
            float endtime = Random.Range(1, 8);
            PlayNav();
            mNav?.SetDestination(target);
            while (true)
            {
                if (mIsHit) yield break;
                curtime += Time.DeltaTime;
                if (Vector3.DistanceSquared(mMyTrans.Position, target) < ArriveSqr || curtime >= endtime) break;
                yield return null;
            }
            StopNav();
            mAnimtor?.SetBool(MoveParam, false);

            // Attack: the swing that follows the stop clears ready at AttackEnd, then the swing itself at
            // AttackFinish. A fighter that was never made ready passes both at once.
            while (mIsAttackReady) yield return null;
            while (mIsAttack) yield return null;
            if (!base.SetIdle()) yield break;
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
        if (ok) StartRoutine(Move());
        return ok;
    }
}
