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
using Splashbrawl.Services;

namespace Splashbrawl.Collection;

/// <summary>
/// One card of the skin row: a display copy of the skin's fighter far from the stage, filmed by a camera of the
/// card's own into a still (the card picture, taken 0.1 s after set-up) and a live picture (the panel's main view
/// while the card is current), with a plate saying "SELECTED" or "OWNED" and a "SELECT" button.
/// The card object's child 1 is the plate (its first child holds the icon and the plate text), child 2 the state
/// button; the first texture picture below the card is the card picture, and the first child of that picture's
/// parent the decoration behind it.
/// </summary>
public sealed class ShopSkinViewCtrl : Behaviour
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

    // Plate pictures (0 the current choice, 1 any other skin) and state-button pictures (0 "SELECT").
    [NoClone] private Sprite[] mStateSprites = Array.Empty<Sprite>();
    [NoClone] private Sprite[] mButtonSprites = Array.Empty<Sprite>();
    /// <summary>The state plate (the image on child 1).</summary>
    [NoClone] public Image? State;
    /// <summary>The plate's icon, hidden in every state.</summary>
    [NoClone] public Image? State_MoneyIcon;
    /// <summary>The plate text.</summary>
    [NoClone] public Text? State_MoneyText;
    /// <summary>The state button (the button on child 2).</summary>
    [NoClone] public Button? StateBtt;
    /// <summary>The state button's label.</summary>
    [NoClone] public Text? StateBtt_Text;
    /// <summary>The fighter template this card shows.</summary>
    [NoClone] public SceneObject? ViewObj;
    [NoClone] private SceneObject? mObject;
    [NoClone] private RenderTarget? mTexture;
    [NoClone] private RenderTarget? mTextMain;
    [NoClone] private TextureImage? mRawImage;
    [NoClone] private Camera? mCamera;
    [NoClone] private Animator? mAnimator;
    [NoClone] private Image? mDecoImage;
    [NoClone] private int mId;
    [NoClone] private string mName = "";
    [NoClone] private Action? mReSetFunc;

    [NoClone] private Action? mSelectTap;
    [NoClone] private Routine? mDecoRoutine;

    /// <summary>The skin id.</summary>
    public int Id => mId;

    /// <summary>The display copy (null before <see cref="SetData"/>).</summary>
    public SceneObject? DisplayCopy => mObject;

    /// <summary>The preview camera (null before <see cref="SetData"/>).</summary>
    public Camera? PreviewCamera => mCamera;

    /// <summary>The still shown on the card.</summary>
    public RenderTarget? StillTexture => mTexture;

    /// <summary>The card picture.</summary>
    public TextureImage? Picture => mRawImage;

    /// <summary>The decoration behind the picture.</summary>
    public Image? Decoration => mDecoImage;

    /// <inheritdoc />
    protected override void Awake()
        => CardParts.Find(Owner, out State, out State_MoneyIcon, out State_MoneyText, out StateBtt, out StateBtt_Text);

    /// <inheritdoc />
    protected override void OnEnable() => mObject?.SetActive(true);

    /// <inheritdoc />
    protected override void OnDisable() => mObject?.SetActive(false);

    /// <summary>
    /// Sets the card up for skin <paramref name="id"/> shown by <paramref name="obj"/>: builds the display copy, its
    /// pictures and camera, and the plate. <paramref name="resetFunc"/> is what "SELECT" does.
    /// </summary>
    public void SetData(SceneObject obj, int id, Sprite[] state, Sprite[] bttState, Action resetFunc)
    {
        var prefs = Host.Prefs;
        if (id == 0) prefs.SetInt(Constant.SkinKey(0), 1);
        mStateSprites = state ?? Array.Empty<Sprite>();
        mButtonSprites = bttState ?? Array.Empty<Sprite>();
        mReSetFunc = resetFunc;
        ViewObj = obj;

        mObject = SceneObject.Clone(obj);
        CardParts.SetLayerDeep(mObject, Layers.UI);
        mName = CardParts.DisplayName(obj.Name);
        mAnimator = mObject.GetComponent<Animator>();
        mAnimator?.Play(IdleState);
        StartRoutine(AnimStopDelay());
        mObject.Node.Position = new Vector3(-DisplaySpacing * (id + 1), 0f, 0f);

        var body = mObject.GetComponent<RigidBody>();
        if (body != null) { body.Enabled = false; body.Destroy(); }
        var holder = mObject.GetComponentInChildren<SmashCtrl>();
        holder?.Owner.Destroy();

        mTexture = new RenderTarget(PictureSize, PictureSize, PictureDepthBits);
        mTextMain = new RenderTarget(PictureSize, PictureSize, PictureDepthBits);
        CardParts.FindPicture(Owner, out mRawImage, out mDecoImage);
        if (mRawImage != null) mRawImage.Texture = mTexture;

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

    /// <summary>The plate and the state button from the stored choice.</summary>
    public void SetState()
    {
        var prefs = Host.Prefs;
        var gm = GameManager.Instance;
        int count = gm != null ? gm.GetUnitPool().Count : mId + 1;
        bool current = StoredChoice.Read(prefs, Constant.PlayerSkinKey, count) == mId;
        if (!current) prefs.SetInt(Constant.SkinKey(mId), 1);
        mSelectTap ??= SelectTap;
        CardParts.ShowPlate(current, State, State_MoneyIcon, State_MoneyText, StateBtt, StateBtt_Text, mStateSprites, mButtonSprites, mSelectTap);
    }

    private void SelectTap()
    {
        mReSetFunc?.Invoke();
        SoundManager.Instance?.Play(SoundType.Btt);
    }

    /// <summary>True makes the card current: its camera and copy run, the copy dances, the decoration turns.</summary>
    public void SetActive(bool value)
    {
        mCamera?.Owner.SetActive(value);
        mObject?.SetActive(value);
        // Only the current card's copy is filmed: the others stand shown but still, which costs nothing per frame.
        if (mAnimator != null) mAnimator.Enabled = value;
        if (!value) return;
        mAnimator?.Play(DanceState);
        // One turning routine per card: a selection activates the card twice in a frame, which must not double its speed.
        StopRoutine(mDecoRoutine);
        mDecoRoutine = Owner.ActiveInHierarchy ? StartRoutine(DecoUpdate()) : null;
    }

    /// <summary>The live picture for the main view.</summary>
    public RenderTarget? GetMainTexture() => mTextMain;

    /// <summary>The display name: the template's name after its first "_".</summary>
    public string GetName() => mName;

    /// <summary>The snapshot: after 0.1 s the camera turns to the live picture, framed wider, and the card stops.</summary>
    private IEnumerator AnimStopDelay()
    {
        yield return new WaitSeconds(StillDelay);
        if (mCamera != null)
        {
            mCamera.TargetTexture = mTextMain;
            mCamera.Node.LocalPosition = new Vector3(0f, FramingHeight(), 10f);
            mCamera.OrthographicSize = 1.5f;
        }
        SetActive(false);
    }

    /// <summary>Turns the decoration clockwise while the display copy is shown.</summary>
    private IEnumerator DecoUpdate()
    {
        while (mObject != null && mObject.ActiveSelf)
        {
            if (mDecoImage != null) mDecoImage.Rect.LocalAngle = CardParts.Wrap(mDecoImage.Rect.LocalAngle - DecoSpeed * Time.DeltaTime);
            yield return null;
        }
        mDecoRoutine = null;
    }

    // The second-to-last child of the copy's root marks the framing height.
    private float FramingHeight()
    {
        if (mObject == null || mObject.ChildCount < 2) return 0f;
        return mObject.GetChild(mObject.ChildCount - 2).Node.LocalPosition.Y;
    }
}
