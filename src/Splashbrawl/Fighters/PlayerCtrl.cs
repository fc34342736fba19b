using System.Collections;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Services;

namespace Splashbrawl.Fighters;

/// <summary>
/// A fighter on the stage: the player's, or through <see cref="AiPlayerCtrl"/> a computer's. Runs along its
/// facing, swings when its body's animation says so, flies off when hit and stands up again 2 s later, grows
/// with every kill, celebrates a won match and can be revived after a lost one.
/// </summary>
public class PlayerCtrl : Behaviour
{
    /// <summary>Animator bool that switches between standing and running.</summary>
    public const string MoveParam = "Move";
    /// <summary>Animator state played when a fighter stands up.</summary>
    public const string IdleState = "Anim_Idle";
    /// <summary>Animator state played when a fighter is knocked back.</summary>
    public const string HitState = "Anim_Hit";
    /// <summary>Animator state of the victory celebration.</summary>
    public const string DanceState = "Anim_EndDance";


    [NoClone] protected Animator? mAnimtor;
    [NoClone] protected RigidBody? mMyRigid;
    [NoClone] protected SceneNode mMyTrans = null!;
    [NoClone] protected SmashCtrl? mSmash;
    [NoClone] protected TrailRenderer? mTrail;
    [NoClone] private BoxCollider? mCollider;
    [NoClone] protected List<SkinnedMeshRenderer> mSkinnedMesh = new();
    private const int mWaterLayer = Layers.Water;
    protected internal float mMoveSpeed = 4f;
    protected internal int mMyCharacterID;
    protected internal int mKill;
    protected internal int mKillerID;
    protected internal int mWeaponID;
    protected internal bool mIsAttack;
    protected internal bool mIsAttackReady;
    protected internal bool mIsMine;
    protected internal bool mIsDie;
    protected internal bool mIsHit;
    [NoClone] private Dictionary<int, Color[]> mStartSkinnedColor = new();
    [NoClone] private Vector3 mStartPos;
    [NoClone] private Quaternion mStartRote = Quaternion.Identity;
    [NoClone] private readonly WaitSeconds mColorTime = new(0.075f);
    [NoClone] private ColorFlash? _flash;
    [NoClone] private Routine? _flashRoutine;

    // Match-event handlers made once, so subscribing on every show allocates nothing.
    [NoClone] private GameEventFunction? _startHandler;
    [NoClone] private GameEventFunction? _endHandler;

    private static readonly eResource[] s_happy =
    {
        eResource.HappyBlue, eResource.HappyGreenYellow, eResource.HappyOrangeGreen, eResource.HappyPurple, eResource.HappyRainbow,
    };

    /// <inheritdoc />
    protected override void Awake()
    {
        mMyTrans = Node;
        mAnimtor = Owner.GetComponent<Animator>();
        mMyRigid = Owner.GetComponent<RigidBody>();
        mCollider = Owner.GetComponent<BoxCollider>();
        mSkinnedMesh.Clear();
        Owner.GetComponentsInChildren(mSkinnedMesh, true);
        mStartSkinnedColor = new Dictionary<int, Color[]>(mSkinnedMesh.Count);
        for (int i = 0; i < mSkinnedMesh.Count; i++)
        {
            var r = mSkinnedMesh[i];
            var mats = r.GetInstanceMaterials();
            var colors = new Color[mats.Length];
            for (int m = 0; m < colors.Length; m++) colors[m] = mats[m].Color;
            mStartSkinnedColor[i] = colors;
        }
        mSmash = Owner.GetComponentInChildren<SmashCtrl>(true);
        // A fighter's first kill may come in the middle of a crowded match: its flash is ready beforehand.
        _flash = new ColorFlash(this);
        _flashRoutine = PrepareRoutine();
        mStartRote = mMyTrans.Rotation;
        mStartPos = mMyTrans.Position;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        enable();
        mIsMine = true;
        var gm = GameManager.Instance;
        if (gm == null) return;
        _startHandler ??= startEvent;
        _endHandler ??= endEvent;
        gm.StartReadyEvt += _startHandler;
        gm.GameEndEvt += _endHandler;
        gm.AddPlayer(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (_startHandler != null) gm.StartReadyEvt -= _startHandler;
            if (_endHandler != null) gm.GameEndEvt -= _endHandler;
            gm.RemovePlayer(Owner.Id);
        }
        CancelInvoke(nameof(SetIdle));
    }

    /// <summary>The common part of every show step: standing, hitbox off, stored weapon chosen and hidden, trail off.</summary>
    protected virtual void enable()
    {
        // Recorded for the replay from now on whenever shown (the rig is taken once per body).
        Scene.GetSystem<ReplayRecorder>().Track(Owner);
        ApplyStanding();
        if (mSmash == null) return;
        mSmash.SetColliderActive(false);
        mSmash.PrepareHitbox();
        mWeaponID = Host.Prefs.GetInt(Constant.PlayerWeaponKey, 0);
        // −1 asks the holder for a random weapon; a hand-edited save holding it (or any negative) carries the first.
        if (mWeaponID < 0) mWeaponID = 0;
        mSmash.SetWeapon(mWeaponID);
        mSmash.SetWeaponActive(false);
        mTrail = FindTrail();
        if (mTrail != null) mTrail.Emitting = false;
    }

    private void startEvent()
    {
        SetIdle();
        mSmash?.SetWeaponActive(true);
    }

    /// <summary>True while the fighter dances its win.</summary>
    public bool IsDancing => mAnimtor != null && mAnimtor.IsPlaying(DanceState);

    private void endEvent()
    {
        StopAllRoutines();
        RestoreColors();
        if (mIsDie) return;
        mSmash?.SetWeaponActive(false);
        mAnimtor?.Play(DanceState);
        mMyTrans.Rotation = mStartRote;
        mMyTrans.KillTweens();
        mMyTrans.TweenLocalScale(Vector3.One, 0.15f).SetEase(Ease.Linear);
        var gm = GameManager.Instance;
        var p = mMyTrans.Position;
        for (int i = 0; i < s_happy.Length; i++)
        {
            int a = Random.Range(-3, 3);
            int b = Random.Range(4, 6);
            var fx = gm?.GetPool(s_happy[i])?.GetObject();
            if (fx != null) fx.Node.Position = new Vector3(p.X + a, p.Y + b, p.Z);
        }
        SoundManager.Instance?.Play(SoundType.Victory);
        var prefs = Host.Prefs;
        prefs.SetInt(Constant.StageKey, SavedCount.Add(SavedCount.Read(prefs, Constant.StageKey), 1));
    }

    /// <summary>Turns the fighter to <paramref name="rotation"/> at once, unless it is swinging or knocked back.</summary>
    public void SetRote(Quaternion rotation)
    {
        if (mIsAttack) return;
        mMyTrans.Rotation = rotation;
    }

    /// <summary>Runs (true) or stops; ignored while swinging or knocked back. Moves only once the run made it ready.</summary>
    public void SetMove(bool value)
    {
        if (mIsAttack) return;
        mAnimtor?.SetBool(MoveParam, value);
        if (value && mIsAttackReady)
            mMyTrans.Position += mMyTrans.Forward * (mMoveSpeed * Time.DeltaTime);
    }

    /// <summary>
    /// Stops running without the swing that stopping brings (for a player who swings with a button); ignored while
    /// swinging or knocked back. The next run makes the fighter ready again.
    /// </summary>
    public void StopRunning()
    {
        if (mIsAttack) return;
        mAnimtor?.SetBool(MoveParam, false);
        if (mIsAttackReady) mAnimtor?.CrossFade(IdleState, 0.08f);
        mIsAttackReady = false;
    }

    /// <summary>True once a run made the fighter ready (its next stop swings).</summary>
    public bool IsAttackReady() => mIsAttackReady;

    /// <summary>Animation event: the run has started, so the fighter may move and its next stop swings.</summary>
    public void AttackReady() => mIsAttackReady = true;

    /// <summary>Animation event: the swing begins (only after a run made the fighter ready).</summary>
    public void AttackStart()
    {
        if (!mIsAttackReady) return;
        mIsAttack = true;
        if (mTrail != null) mTrail.Emitting = true;
        if (mIsMine) SoundManager.Instance?.Play(SoundType.Attack);
    }

    /// <summary>Animation event: the damaging part of the swing begins.</summary>
    public void AttackOn() => mSmash?.SetColliderActive(true);

    /// <summary>Animation event: the damaging part of the swing is over.</summary>
    public void AttackEnd()
    {
        mSmash?.SetColliderActive(false);
        if (mTrail != null) mTrail.Emitting = false;
        mIsAttackReady = false;
    }

    /// <summary>Animation event: the swing has finished; the fighter may turn and run again.</summary>
    public void AttackFinish() => mIsAttack = false;

    /// <summary>Knocks the fighter away along <paramref name="direction"/>; <paramref name="attackerId"/> becomes its killer of record.</summary>
    public virtual void Hit(Vector3 direction, int attackerId)
    {
        mIsHit = true;
        if (mTrail != null) mTrail.Emitting = false;
        mSmash?.SetColliderActive(false);
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.Zero;
        mKillerID = attackerId;
        Scene.FindSystem<KnockoutReplay>()?.NoteHit(Owner.Id, attackerId);
        mIsAttack = true;
        if (mMyRigid != null)
        {
            mMyRigid.Constraints = RigidbodyConstraints.None;
            mMyRigid.Mass = KnockBackTuning.ThrownMass;
            float scale = (GameManager.Instance?.GetKnockBack() ?? 1f) * KnockBackTaken();
            mMyRigid.AddImpulse(direction * KnockBackTuning.HitImpulse(scale));
        }
        mAnimtor?.Play(HitState);
        if (mIsMine) SoundManager.Instance?.Play(SoundType.Hit);
        CancelInvoke(nameof(SetIdle));
        Invoke(nameof(SetIdle), KnockBackTuning.RecoverDelay);
    }

    /// <summary>Factor on how far a hit throws this fighter: the difficulty's for the player's fighter, 1 for the computers.</summary>
    protected virtual float KnockBackTaken() => mIsMine ? Difficulty.Of(Host.Prefs).PlayerKnockBack : 1f;

    /// <summary>Stands the fighter up; false (and nothing changed) when it is hidden, too high or above water.</summary>
    protected virtual bool SetIdle()
    {
        if (!Owner.ActiveInHierarchy) return false;
        if (mIsHit)
        {
            var pos = mMyTrans.Position;
            if (pos.Y > KnockBackTuning.RecoverMaxHeight) return false;
            // The box is the collider's authored size used as half-extents, not scaled with the fighter.
            var half = mCollider?.Size ?? Vector3.One;
            var world = Scene.GetSystem<PhysicsWorld>();
            if (world.BoxCast(pos + Vector3.UnitY * 10f, half, Quaternion.Identity, -Vector3.UnitY, 1000f,
                    Layers.Mask(Layers.Water) | Layers.Mask(Layers.Floor), out var hit)
                && hit.Collider.Owner.Layer == mWaterLayer)
                return false;
        }
        mAnimtor?.SetBool(MoveParam, false);
        mAnimtor?.Play(IdleState);
        ApplyStanding();
        var e = mMyTrans.EulerAngles;
        mMyTrans.Rotation = SceneNode.FromEuler(new Vector3(0f, e.Y, 0f));
        RestoreColors();
        mSmash?.SetColliderActive(false);
        mIsAttack = false;
        mIsHit = false;
        if (mTrail != null) mTrail.Emitting = false;
        return true;
    }

    /// <summary>Credits a kill: the fighter grows (more when the victim had more kills), gets heavier, faster, and flashes white.</summary>
    public void Kill(int hitKill)
    {
        if (mIsDie) return;
        mKill++;
        float g = mKill < hitKill ? (hitKill - mKill) * 0.25f : 0.25f;
        var target = mMyTrans.LocalScale + new Vector3(g);
        mMyTrans.TweenLocalScale(target, 0.15f).SetEase(Ease.Linear);
        mSmash?.TraileUp(target.X * 0.5f);
        if (mMyRigid != null) mMyRigid.Mass = StandingMass(mKill);
        mMoveSpeed += 0.5f;
        // The flash's enumerator and bookkeeping are reused once the last flash is over (a kill during one gets its own).
        var flash = _flashRoutine is { IsRunning: true } || _flash == null ? new ColorFlash(this) : _flash;
        _flash = flash;
        _flashRoutine = StartRoutine(flash.Restart(), _flashRoutine);
    }

    /// <summary>How far the kill flash goes towards white with reduced flashes (plain white otherwise).</summary>
    public const float CalmFlash = 0.4f;

    // The kill flash: the body lights up at once, and its colours come back after a moment.
    private sealed class ColorFlash : IEnumerator
    {
        private readonly PlayerCtrl _f;
        private int _state; // 0 not started, 1 lit, waiting, -1 over

        public ColorFlash(PlayerCtrl fighter) => _f = fighter;

        public ColorFlash Restart()
        {
            _state = 0;
            return this;
        }

        public object? Current => _state == 1 ? _f.mColorTime : null;

        public void Reset() => _state = 0;

        public bool MoveNext()
        {
            var f = _f;
            if (_state == 0)
            {
                // Reduced flashes still light the body up, only not to a full white blink.
                bool calm = GameOptions.IsCalm(f.Host.Prefs);
                for (int i = 0; i < f.mSkinnedMesh.Count; i++)
                {
                    var mats = f.mSkinnedMesh[i].Materials;
                    f.mStartSkinnedColor.TryGetValue(i, out var colors);
                    for (int m = 0; m < mats.Length; m++)
                        mats[m].Color = calm && colors != null && m < colors.Length ? Color.Lerp(colors[m], Color.White, CalmFlash) : Color.White;
                }
                _state = 1;
                return true;
            }
            if (_state == 1) f.RestoreColors();
            _state = -1;
            return false;
        }
    }

    /// <summary>Brings the player's drowned fighter back at its start point and reopens the match.</summary>
    public void Revive()
    {
        Time.TimeScale = 1f;
        Owner.SetActive(true);
        GameManager.Instance?.AddPlayer(this);
        mMyTrans.Position = mStartPos;
        mIsDie = false;
        mIsHit = false;
        SetIdle();
        mSmash?.SetWeaponActive(true);
        GameManager.Instance?.ReviveEvent();
    }

    /// <summary>True when this fighter's player wants its hits felt: the vibration switch of this machine.</summary>
    public virtual bool WantsVibration() => Host.Prefs.GetInt(Constant.VibeKey, 1) == 1;

    /// <summary>A pulse of <paramref name="milliseconds"/> for this fighter's player when its hit landed (the device's vibrator by default).</summary>
    public virtual void Vibrate(long milliseconds) => Vibration.Vibrate(milliseconds);

    /// <summary>Marks the fighter drowned (or not).</summary>
    public void SetDie(bool value) => mIsDie = value;
    /// <summary>True once the fighter has drowned.</summary>
    public bool IsDie() => mIsDie;

    /// <summary>True while knocked back (from a hit until the recovery stands the fighter up).</summary>
    public bool IsHit() => mIsHit;
    /// <summary>Kills credited to this fighter.</summary>
    public int GetKill() => mKill;
    /// <summary>Identity of the fighter that hit this one last (0: never hit).</summary>
    public int GetKiller() => mKillerID;
    /// <summary>The fighter pool this body came from.</summary>
    public int GetCharacterID() => mMyCharacterID;
    /// <summary>Sets the fighter pool this body goes back to.</summary>
    public void SetCharacterID(int id) => mMyCharacterID = id;
    /// <summary>True while swinging or knocked back.</summary>
    public bool IsAttack() => mIsAttack;
    /// <summary>True for the player's fighter.</summary>
    public bool IsMine() => mIsMine;
    /// <summary>The fighter's physics body.</summary>
    public RigidBody? GetRigid() => mMyRigid;

    private static float StandingMass(int kills) => MathF.Pow(2f, kills);

    private void ApplyStanding()
    {
        if (mMyRigid == null) return;
        // On its feet only gravity may move the body; running moves the object itself.
        mMyRigid.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        mMyRigid.Mass = StandingMass(mKill);
    }

    /// <summary>The trail of the weapon in hand, if it has one.</summary>
    protected TrailRenderer? FindTrail()
        => mSmash?.GetWeapon()?.GetComponentInChildren<TrailRenderer>(true);

    private void RestoreColors()
    {
        for (int i = 0; i < mSkinnedMesh.Count; i++)
        {
            if (!mStartSkinnedColor.TryGetValue(i, out var colors)) continue;
            var mats = mSkinnedMesh[i].Materials;
            for (int m = 0; m < mats.Length && m < colors.Length; m++) mats[m].Color = colors[m];
        }
    }
}
