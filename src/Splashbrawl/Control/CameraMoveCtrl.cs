using System.Collections;
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Control;

/// <summary>
/// The two cameras: the title view, the 2 s flight into the match view that starts play, the follow of the
/// player's fighter (backing off one unit up and one back per kill), the winner's framing and the stop after
/// a loss. The cameras are placed as seen from a fighter at the origin, so their world coordinates are the
/// offsets the follow and the framing use.
/// </summary>
public sealed class CameraMoveCtrl : Behaviour
{
    /// <summary>Length of the flight from the title view into the match view.</summary>
    public const float FlightSeconds = 2f;

    /// <summary>Length of the move into the winner's framing.</summary>
    public const float WinSeconds = 1f;

    /// <summary>Pitch of the winner's framing in degrees.</summary>
    public const float WinPitch = 15f;

    /// <summary>The title camera.</summary>
    public Camera? CameraTitle;

    /// <summary>The match camera.</summary>
    public Camera? CameraGame;

    [NoClone] private PlayerCtrl? mSyncPlayer;
    [NoClone] private SceneNode? mSyncPlayerTrans;
    [NoClone] private SceneNode? mMyTrans;
    [NoClone] private float mTitleOffsetY, mTitleOffsetZ;
    [NoClone] private Vector3? _titleHome;
    [NoClone] private float mOffsetY, mOffsetZ;
    private float mSpeed = 5f;
    [NoClone] private Routine? mCoUpdate;
    [NoClone] private Action? _flightDone;

    /// <summary>The followed fighter.</summary>
    public PlayerCtrl? Player => mSyncPlayer;

    /// <summary>True while the follow routine runs.</summary>
    public bool IsFollowing => mCoUpdate is { IsRunning: true };

    /// <summary>The point the follow glides towards this frame (the fighter's place plus the offsets, backed off by its kills).</summary>
    public Vector3 FollowTarget
    {
        get
        {
            if (mSyncPlayerTrans == null || mSyncPlayer == null) return mMyTrans?.Position ?? Vector3.Zero;
            var p = mSyncPlayerTrans.Position;
            int k = mSyncPlayer.mKill;
            return new Vector3(p.X, mOffsetY + k, p.Z + mOffsetZ - k);
        }
    }

    /// <summary>The winner's framing position for the followed fighter.</summary>
    public Vector3 WinTarget
    {
        get
        {
            var p = mSyncPlayerTrans?.Position ?? Vector3.Zero;
            return new Vector3(p.X, mTitleOffsetY, p.Z + mTitleOffsetZ);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        CameraTitle?.Owner.SetActive(true);
        CameraGame?.Owner.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.StartReadyEvt += GameReadyEvent;
            gm.GameEndEvt += GameEndEvent;
            gm.ReviveEvt += Revive;
        }
        mMyTrans = CameraGame?.Node;
        if (mMyTrans != null)
        {
            var p = mMyTrans.Position;
            mOffsetY = p.Y;
            mOffsetZ = p.Z;
        }
        if (CameraTitle != null)
        {
            var t = CameraTitle.Node.Position;
            mTitleOffsetY = t.Y;
            mTitleOffsetZ = t.Z;
        }
    }

    /// <summary>
    /// Frames the title for a grown fighter standing at <paramref name="feet"/>: the title camera backs away from
    /// the feet along the line it sees them on, its distance times <paramref name="backOff"/>, so the feet stay where
    /// they were on screen and the fighter shrinks on screen by that factor (its head clear of the logo).
    /// </summary>
    public void FrameTitle(Vector3 feet, float backOff)
    {
        if (CameraTitle == null || !(backOff > 0f)) return;
        _titleHome ??= CameraTitle.Node.Position;
        CameraTitle.Node.Position = feet + (_titleHome.Value - feet) * backOff;
    }

    /// <summary>Sets the fighter to follow.</summary>
    public void SetPlayer(PlayerCtrl? p)
    {
        mSyncPlayer = p;
        mSyncPlayerTrans = p?.Node;
    }

    /// <summary>The start was requested: the title camera flies into the match camera's place.</summary>
    public void GameReadyEvent()
    {
        if (CameraTitle == null || CameraGame == null)
        {
            // Without two cameras there is nothing to fly; play still has to begin.
            FlightDone();
            return;
        }
        var title = CameraTitle.Node;
        var game = CameraGame.Node;
        _flightDone ??= FlightDone;
        title.TweenPosition(game.Position, FlightSeconds).OnComplete(_flightDone);
        title.TweenRotation(game.Rotation, FlightSeconds);
    }

    private void FlightDone()
    {
        CameraTitle?.Owner.SetActive(false);
        CameraGame?.Owner.SetActive(true);
        GameManager.Instance?.GameStart();
        mCoUpdate = StartRoutine(GameUpdate());
    }

    /// <summary>The follow: every frame the match camera glides towards the fighter's follow target.</summary>
    public IEnumerator GameUpdate()
    {
        while (true)
        {
            if (mMyTrans != null && mSyncPlayerTrans != null)
            {
                float f = MathF.Min(1f, Time.DeltaTime * mSpeed);
                mMyTrans.Position = Vector3.Lerp(mMyTrans.Position, FollowTarget, f);
            }
            yield return null;
        }
    }

    /// <summary>The match ended: the follow stops; a living fighter is framed from the title camera's height and distance.</summary>
    public void GameEndEvent()
    {
        StopAllRoutines();
        mCoUpdate = null;
        if (mSyncPlayer == null || mSyncPlayer.IsDie() || mMyTrans == null) return;
        mMyTrans.TweenPosition(WinTarget, WinSeconds);
        mMyTrans.TweenLocalRotation(new Vector3(WinPitch, 0f, 0f), WinSeconds);
    }

    /// <summary>The player's fighter is back: follow again.</summary>
    public void Revive() => mCoUpdate = StartRoutine(GameUpdate());
}
