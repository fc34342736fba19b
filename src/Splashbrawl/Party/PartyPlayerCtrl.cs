using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Services;

namespace Splashbrawl.Party;

/// <summary>
/// A human's fighter in a party round: the player's fighter in every way that counts on the island (its
/// swings sound, its hits shake the camera and freeze the game a blink), steered by its own device the way the
/// stick steers, and rumbling that device when it lands a hit or takes one. It has no celebration of a won
/// match and moves no stored progress; a fall only takes it out of the round.
/// </summary>
public sealed class PartyPlayerCtrl : PlayerCtrl
{
    [NoClone] private GameEventFunction? _readyHandler;
    [NoClone] private readonly ButtonSwing _buttonSwing = new();

    /// <summary>The player's slot.</summary>
    [NoClone] public PartySlot? Slot;

    /// <summary>The device steering this fighter.</summary>
    [NoClone] public PartyDevice? Device;

    /// <summary>False until play begins, and while the game waits for a pad.</summary>
    [NoClone] public bool Steering;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        enable();
        mIsMine = true;
        var gm = GameManager.Instance;
        if (gm == null) return;
        _readyHandler ??= StandUp;
        gm.StartReadyEvt += _readyHandler;
        gm.AddPlayer(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (_readyHandler != null) gm.StartReadyEvt -= _readyHandler;
            gm.RemovePlayer(Owner.Id);
        }
        CancelInvoke(nameof(SetIdle));
        Steering = false;
    }

    // The round is about to start: on its feet, weapon in hand.
    private void StandUp()
    {
        SetIdle();
        mSmash?.SetWeaponActive(true);
    }

    /// <summary>Shows weapon <paramref name="weapon"/> (−1: a random one) instead of the stored choice.</summary>
    public void UseWeapon(int weapon)
    {
        if (mSmash == null) return;
        mSmash.SetWeapon(weapon);
        mTrail = FindTrail();
        if (mTrail != null) mTrail.Emitting = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var d = Device;
        if (d == null || !Steering) return;
        // A player on another machine swings as chosen there; bots press no swing button and swing on release.
        bool withButton = d is Online.RemotePartyDevice remote ? remote.SwingsWithButton : d.HasSwingButton && GameOptions.SwingsWithButton(Host.Prefs);
        if (withButton)
        {
            _buttonSwing.Steer(this, d.Held, d.Heading, d.SwingPressed, Time.DeltaTime);
            return;
        }
        _buttonSwing.Reset();
        // Exactly what the stick does: turn while held, run while held, and letting go stops (and so swings).
        if (d.Held) SetRote(JoyStickCtrl.Heading(d.Heading));
        SetMove(d.Held);
    }

    /// <inheritdoc />
    public override void Hit(Vector3 direction, int attackerId)
    {
        _failedRecovery = 0f;
        base.Hit(direction, attackerId);
        if (WantsVibration()) Vibrate(SmashCtrl.VibrateMs);
    }

    // The difficulty is for the computers of a party only: every human takes the same blows.
    /// <inheritdoc />
    protected override float KnockBackTaken() => 1f;

    /// <summary>Seconds between two tries to stand up after a failed recovery.</summary>
    public const float RetryRecoverSeconds = 0.5f;

    /// <summary>Seconds of failed tries after which a fighter lying over the water goes in.</summary>
    public const float GiveUpSeconds = 4f;

    /// <summary>Height a fighter that gave up is dropped to (inside the water's volume).</summary>
    [NoClone] public float SinkTo = -3f;

    [NoClone] private float _failedRecovery;

    /// <summary>
    /// Stands up as any fighter does; when that fails (still over water, or high up from a sudden-death blow) it
    /// tries again shortly while the fighter is knocked back: one that then lands on the island would otherwise lie
    /// there for ever, and a round with it would never end. One that keeps lying over the water for 4 s (caught on
    /// the edge of a piece) goes in, as it would with the slightest push.
    /// </summary>
    protected override bool SetIdle()
    {
        bool ok = base.SetIdle();
        if (ok || !mIsHit || mIsDie || !Owner.ActiveInHierarchy) { _failedRecovery = 0f; return ok; }
        CancelInvoke(nameof(SetIdle));
        if (_failedRecovery >= GiveUpSeconds && mMyTrans.Position.Y < KnockBackTuning.RecoverMaxHeight)
        {
            var p = mMyTrans.Position;
            mMyTrans.Position = new Vector3(p.X, SinkTo, p.Z);
            return false;
        }
        _failedRecovery += RetryRecoverSeconds;
        Invoke(nameof(SetIdle), RetryRecoverSeconds);
        return false;
    }

    // A player on another machine feels its hits as the switch and strength of that machine say (its client scales
    // the host's full-strength rumble); this machine's options are for its own players.
    /// <inheritdoc />
    public override bool WantsVibration() => Device is Online.RemotePartyDevice || base.WantsVibration();

    /// <inheritdoc />
    public override void Vibrate(long milliseconds)
    {
        float strength = Device is Online.RemotePartyDevice ? 1f : GameOptions.RumbleStrength(Host.Prefs);
        if (strength > 0f) Device?.Rumble(milliseconds, strength);
    }

    /// <summary>The round's winner: stops, turns to the camera, dances and sets off the confetti.</summary>
    public void Celebrate()
    {
        Steering = false;
        if (mIsDie || mIsHit) return;
        StopAllRoutines();
        mSmash?.SetWeaponActive(false);
        mAnimtor?.Play(DanceState);
        mMyTrans.Rotation = SceneNode.FromEuler(new Vector3(0f, 180f, 0f));
        var gm = GameManager.Instance;
        var p = mMyTrans.Position;
        for (int i = 0; i < s_confetti.Length; i++)
        {
            var fx = gm?.GetPool(s_confetti[i])?.GetObject();
            if (fx != null) fx.Node.Position = new Vector3(p.X + (i - 1) * 1.5f, p.Y + 4f, p.Z);
        }
        SoundManager.Instance?.Play(SoundType.Victory);
    }

    private static readonly eResource[] s_confetti = { eResource.HappyBlue, eResource.HappyRainbow, eResource.HappyOrangeGreen };
}
