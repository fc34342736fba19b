using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Services;

namespace Splashbrawl.Fighters;

/// <summary>
/// The weapon holder in a fighter's right hand: shows one weapon child, and its trigger box is the hitbox the
/// swing switches on. A landed hit knocks the victim back; the player's own hits also shake the camera, sound,
/// vibrate, get rated by the HUD and, a quarter second later, freeze the game for a blink of real time.
/// </summary>
public sealed class SmashCtrl : Behaviour, ITriggerListener
{
    /// <summary>Scaled seconds from the last contact to the hit-stop.</summary>
    public const float PauseDelay = 0.25f;
    /// <summary>Length of a hit-stop in real seconds.</summary>
    public const float HitStopSeconds = 0.055f;
    /// <summary>Length of a player's hit pulse in milliseconds.</summary>
    public const long VibrateMs = 100;

    [NoClone] private SceneNode mMyTrans = null!;
    [NoClone] private PlayerCtrl? mMyPlayer;
    [NoClone] private BoxCollider? mCollider;
    [NoClone] private TrailRenderer? mMyTrail;
    [NoClone] private float mCurrentTime;
    [NoClone] private float mEndTime = HitStopSeconds;
    [NoClone] private bool mIsAttack;
    [NoClone] private float mOldTime;
    [NoClone] private float mNewTime;
    [NoClone] private int mWeaponId;
    [NoClone] private HitShake _shake;

    /// <summary>Index of the shown weapon child.</summary>
    public int WeaponId => mWeaponId;

    /// <summary>True while a hit-stop of this weapon runs.</summary>
    public bool IsHitStopRunning => mIsAttack;

    /// <inheritdoc />
    protected override void Awake()
    {
        mMyTrans = Node;
        mCollider = Owner.GetComponent<BoxCollider>();
        // Weapon models may be copies of the collection's display templates, which bring their preview camera.
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var cam = Owner.GetChild(i).GetComponentInChildren<Camera>(true);
            cam?.Owner.Destroy();
        }
    }

    /// <summary>Shows weapon <paramref name="id"/> (−1: a random one) and hides the others.</summary>
    public void SetWeapon(int id)
    {
        mMyPlayer = Owner.GetComponentInParent<PlayerCtrl>();
        int count = Owner.ChildCount;
        for (int i = 0; i < count; i++) Owner.GetChild(i).SetActive(false);
        if (count == 0) { mMyTrail = null; return; }
        if (id == -1) id = Random.Range(0, count);
        // A hand-edited save may name a weapon that does not exist: carry the first one instead.
        if (id < 0 || id >= count) id = 0;
        mWeaponId = id;
        var weapon = Owner.GetChild(id);
        weapon.SetActive(true);
        mMyTrail = weapon.GetComponentInChildren<TrailRenderer>(true);
    }

    /// <summary>The shown weapon child, or null when the holder has none.</summary>
    public SceneObject? GetWeapon() => mWeaponId >= 0 && mWeaponId < Owner.ChildCount ? Owner.GetChild(mWeaponId) : null;

    /// <summary>Shows or hides the chosen weapon.</summary>
    public void SetWeaponActive(bool value) => GetWeapon()?.SetActive(value);

    /// <summary>Switches the hitbox on or off.</summary>
    public void SetColliderActive(bool value)
    {
        if (mCollider != null) mCollider.Enabled = value;
    }

    /// <summary>Readies the hitbox's shape while it is off, so the first swing of a match allocates nothing for it.</summary>
    public void PrepareHitbox()
    {
        if (mCollider != null && !mCollider.Enabled) Scene.GetSystem<PhysicsWorld>().PrepareShape(mCollider);
    }

    /// <summary>Sets the start width of the shown weapon's trail.</summary>
    public void TraileUp(float size)
    {
        if (mMyTrail != null) mMyTrail.StartWidth = size;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (mMyPlayer == null || !mMyPlayer.IsMine()) return;
        StepHitStop();
    }

    /// <summary>One frame of the hit-stop clock, on real time (scaled time stands still during it).</summary>
    internal void StepHitStop()
    {
        float now = (float)Time.RealNow;
        mNewTime = now - mOldTime;
        mOldTime = now;
        if (!mIsAttack) return;
        mCurrentTime += mNewTime;
        if (mCurrentTime >= mEndTime)
        {
            mIsAttack = false;
            mCurrentTime = 0f;
            Time.TimeScale = 1f;
        }
    }

    /// <summary>Another collider entered the hitbox.</summary>
    public void OnTriggerEnter(Collider other)
    {
        var target = other.Owner;
        if ((mMyPlayer != null && target.Id == mMyPlayer.Owner.Id) || target.Tag != "Player") return;
        var weapon = GetWeapon();
        var weaponPos = weapon != null ? weapon.Node.Position : mMyTrans.Position;
        var direction = target.Node.Position - weaponPos;
        direction.Y = KnockBackTuning.Lift;

        var gm = GameManager.Instance;
        var victim = gm?.GetPlayer(target.Id);
        if (victim == null) return;
        // The rating is the victim's speed at contact, before this hit's impulse takes effect.
        var rigid = victim.GetRigid();
        float power = rigid != null ? rigid.Velocity.Length() : 0f;
        victim.Hit(direction, mMyPlayer != null ? mMyPlayer.Owner.Id : 0);

        var fx = gm!.GetPool(eResource.Hit)?.GetObject();
        if (fx != null)
        {
            fx.Node.Position = target.Node.Position;
            float yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
            fx.Node.Rotation = SceneNode.FromEuler(new Vector3(0f, yaw, 0f));
        }

        if (mMyPlayer != null && mMyPlayer.IsMine())
        {
            Time.TimeScale = 1f;
            Shake();
            SoundManager.Instance?.Play(SoundType.Hit);
            if (mMyPlayer.WantsVibration()) mMyPlayer.Vibrate(VibrateMs);
            gm.GetGameUI()?.HitEvent(power);
        }
        CancelInvoke(nameof(pause));
        Invoke(nameof(pause), PauseDelay);
    }

    private void pause()
    {
        bool mine = mMyPlayer != null && mMyPlayer.IsMine();
        if (mine) Time.TimeScale = 0f;
        mIsAttack = true;
        if (!mine) return;
        // The holder may have been hidden since its last frame step (its fighter fell in): start the clock
        // here, and let the scene's hit-stop clock step it while the holder gets no frames.
        mOldTime = (float)Time.RealNow;
        Scene.GetSystem<HitStopClock>().Watch(this);
    }

    /// <summary>Strength of the camera's shake on a hit at the player's full shake setting.</summary>
    public const float ShakeStrength = 0.5f;

    private void Shake() => _shake.Shake(Scene, ShakeStrength);
}
