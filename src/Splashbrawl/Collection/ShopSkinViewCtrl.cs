using System.Collections;
using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Collection;

/// <summary>
/// One card of the skin row: a display copy of the skin's fighter far from the stage, filmed by a camera of the
/// card's own into a still (the card picture, taken 0.1 s after set-up or at its first drawn frame if later) and a live picture (the panel's main view
/// while the card is current), with a plate saying "SELECTED" or "OWNED" and a "SELECT" button.
/// The card object's child 1 is the plate (its first child holds the icon and the plate text), child 2 the state
/// button; the first texture picture below the card is the card picture, and the first child of that picture's
/// parent the decoration behind it.
/// </summary>
public sealed class ShopSkinViewCtrl : CollectionCardCtrl
{
    /// <summary>Distance between neighbouring display copies, and of the first from the origin.</summary>
    public const float DisplaySpacing = 100f;

    /// <summary>Side of the still and live pictures in pixels.</summary>
    public const int PictureSize = 256;

    /// <summary>Bits of the pictures' depth buffers.</summary>
    public const int PictureDepthBits = 16;

    /// <summary>Text of the plate of the current choice.</summary>
    public const string SelectedText = "SELECTED";

    /// <summary>Text of the plate of every other skin.</summary>
    public const string OwnedText = "OWNED";

    /// <summary>Label of the state button.</summary>
    public const string SelectText = "SELECT";

    /// <summary>State played by the display copy while idle.</summary>
    public const string IdleState = "Anim_Idle";

    /// <summary>State played by the display copy while current.</summary>
    public const string DanceState = "Anim_EndDance";

    /// <summary>Seconds after set-up at which the still is taken.</summary>
    public const float StillDelay = 0.1f;

    /// <summary>Turn of the decoration in degrees per second (clockwise on screen).</summary>
    public const float DecoSpeed = 20f;

    /// <summary>Colour the preview camera clears to: clear, so the card's decoration shows behind the fighter.</summary>
    public static readonly Color PreviewBackground = new(0f, 0f, 0f, 0f);

    [NoClone] private Animator? mAnimator;
    [NoClone] private bool _current;

    private protected override string ChoiceKey => Constant.PlayerSkinKey;

    private protected override string OwnedKey(int id) => Constant.SkinKey(id);

    private protected override int ItemCount(GameManager gm) => gm.GetUnitPool().Count;

    /// <summary>
    /// Sets the card up for skin <paramref name="id"/> shown by <paramref name="obj"/>: builds the display copy, its
    /// pictures and camera, and the plate. <paramref name="resetFunc"/> is what "SELECT" does.
    /// </summary>
    public override void SetData(SceneObject obj, int id, Sprite[] state, Sprite[] bttState, Action resetFunc)
    {
        mObject = CopyItem(obj, id, state, bttState, resetFunc);
        mAnimator = mObject.GetComponent<Animator>();
        mAnimator?.Play(IdleState);
        StartRoutine(AnimStopDelay());
        mObject.Node.Position = new Vector3(-DisplaySpacing * (id + 1), 0f, 0f);

        var body = mObject.GetComponent<RigidBody>();
        if (body != null) { body.Enabled = false; body.Destroy(); }
        var holder = mObject.GetComponentInChildren<SmashCtrl>();
        holder?.Owner.Destroy();

        MakePictures();

        // Made at the world origin without rotation and attached keeping that, so it looks along the world's +Z.
        var camObject = Scene.Create("PreviewCamera");
        camObject.SetParent(mObject, worldPositionStays: true);
        mCamera = camObject.AddComponent<Camera>();
        mCamera.ClearFlags = CameraClearFlags.SolidColor;
        mCamera.BackgroundColor = PreviewBackground;
        mCamera.CullingMask = Layers.Mask(Layers.UI);
        mCamera.Orthographic = true;
        mCamera.OrthographicSize = 1f;
        mCamera.TargetTexture = mTexture;
        camObject.Node.LocalPosition = new Vector3(0f, FramingHeight() + 0.5f, 10f);

        mId = id;
        SetState();
    }

    /// <summary>True makes the card current: its camera and copy run, the copy dances, the decoration turns.</summary>
    public override void SetActive(bool value)
    {
        _current = value;
        // While the still is filmed the camera stays on it and the copy idles; the choice shows once it is taken.
        if (!StillTaken) return;
        mCamera?.Owner.SetActive(value);
        mObject?.SetActive(value);
        // Only the current card's copy is filmed: the others stand shown but still, which costs nothing per frame.
        if (mAnimator != null) mAnimator.Enabled = value;
        if (!value) return;
        mAnimator?.Play(DanceState);
        TurnDecoration();
    }

    /// <summary>
    /// The snapshot: after 0.1 s, once the still has been drawn, the camera turns to the live picture, framed
    /// wider, and the card stops (unless it became current meanwhile).
    /// </summary>
    private IEnumerator AnimStopDelay()
    {
        yield return new WaitSeconds(StillDelay);
        while (!StillDrawn) yield return null;
        StillTaken = true;
        if (mCamera != null)
        {
            mCamera.TargetTexture = mTextMain;
            mCamera.Node.LocalPosition = new Vector3(0f, FramingHeight(), 10f);
            mCamera.OrthographicSize = 1.5f;
        }
        // A card chosen while its still was filmed goes on as current, unless its panel closed meanwhile.
        SetActive(_current && Owner.ActiveInHierarchy);
    }

    // The second-to-last child of the copy's root marks the framing height.
    private float FramingHeight()
    {
        if (mObject == null || mObject.ChildCount < 2) return 0f;
        return mObject.GetChild(mObject.ChildCount - 2).Node.LocalPosition.Y;
    }
}
