using System.Collections;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Collection;

/// <summary>
/// One card of the weapon row, the twin of <see cref="ShopSkinViewCtrl"/> on the same card layout: a display copy
/// of the weapon template 100 units above the skin copies, filmed by the camera on the copy's last child (framed by
/// the template) into the still and, from 0.1 s on, the live picture. The card stays running after its still:
/// only <see cref="SetActive"/>(false) or hiding the panel stops its copy and camera.
/// </summary>
public sealed class ShopWeaponViewCtrl : Behaviour
{
    /// <summary>Height of the weapon display copies above the skin ones.</summary>
    public const float DisplayHeight = 100f;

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
    /// <summary>The weapon display template this card shows.</summary>
    [NoClone] public SceneObject? ViewObj;
    [NoClone] private SceneObject? mObject;
    [NoClone] private RenderTarget? mTexture;
    [NoClone] private RenderTarget? mTextMain;
    [NoClone] private TextureImage? mRawImage;
    [NoClone] private Camera? mCamera;
    [NoClone] private Image? mDecoImage;
    [NoClone] private int mId;
    [NoClone] private string mName = "";
    [NoClone] private Action? mReSetFunc;

    [NoClone] private Action? mSelectTap;
    [NoClone] private Routine? mDecoRoutine;

    /// <summary>The weapon id.</summary>
    public int Id => mId;

    /// <summary>The display copy (null before <see cref="SetData"/>).</summary>
    public SceneObject? DisplayCopy => mObject;

    /// <summary>The preview camera, on the copy's last child (null before <see cref="SetData"/> or without one).</summary>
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
    /// Sets the card up for weapon <paramref name="id"/> shown by the display template <paramref name="obj"/>: the
    /// display copy with its camera pointed at the still, and the plate. <paramref name="resetFunc"/> is what
    /// "SELECT" does.
    /// </summary>
    public void SetData(SceneObject obj, int id, Sprite[] state, Sprite[] bttState, Action resetFunc)
    {
        var prefs = Host.Prefs;
        if (id == 0) prefs.SetInt(Constant.WeaponKey(0), 1);
        mStateSprites = state ?? Array.Empty<Sprite>();
        mButtonSprites = bttState ?? Array.Empty<Sprite>();
        mReSetFunc = resetFunc;
        ViewObj = obj;

        mObject = SceneObject.Clone(obj);
        CardParts.SetLayerDeep(mObject, Layers.UI);
        mName = CardParts.DisplayName(obj.Name);
        StartRoutine(SetDelay());
        mObject.Node.Position = new Vector3(-ShopSkinViewCtrl.DisplaySpacing * (id + 1), DisplayHeight, 0f);

        mTexture = new RenderTarget(ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureDepthBits);
        mTextMain = new RenderTarget(ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureDepthBits);
        CardParts.FindPicture(Owner, out mRawImage, out mDecoImage);
        if (mRawImage != null) mRawImage.Texture = mTexture;

        if (mObject.ChildCount > 0)
        {
            var camObject = mObject.GetChild(mObject.ChildCount - 1);
            mCamera = camObject.GetComponent<Camera>();
            camObject.SetActive(true);
            if (mCamera != null) mCamera.TargetTexture = mTexture;
        }

        mId = id;
        SetState();
    }

    /// <summary>The plate and the state button from the stored choice.</summary>
    public void SetState()
    {
        var prefs = Host.Prefs;
        var gm = GameManager.Instance;
        int count = gm != null ? gm.GetWeapon().Length : mId + 1;
        bool current = StoredChoice.Read(prefs, Constant.PlayerWeaponKey, count) == mId;
        if (!current) prefs.SetInt(Constant.WeaponKey(mId), 1);
        mSelectTap ??= SelectTap;
        CardParts.ShowPlate(current, State, State_MoneyIcon, State_MoneyText, StateBtt, StateBtt_Text, mStateSprites, mButtonSprites, mSelectTap);
    }

    private void SelectTap()
    {
        mReSetFunc?.Invoke();
        SoundManager.Instance?.Play(SoundType.Btt);
    }

    /// <summary>Shows (true) or hides the display copy, and with it the camera on it; true also turns the decoration.</summary>
    public void SetActive(bool value)
    {
        mObject?.SetActive(value);
        if (!value) return;
        StopRoutine(mDecoRoutine);
        mDecoRoutine = Owner.ActiveInHierarchy ? StartRoutine(DecoUpdate()) : null;
    }

    /// <summary>The live picture for the main view.</summary>
    public RenderTarget? GetMainTexture() => mTextMain;

    /// <summary>The display name: the template's name after its first "_".</summary>
    public string GetName() => mName;

    /// <summary>After 0.1 s the camera turns from the still to the live picture.</summary>
    private IEnumerator SetDelay()
    {
        yield return new WaitSeconds(ShopSkinViewCtrl.StillDelay);
        if (mCamera != null) mCamera.TargetTexture = mTextMain;
    }

    private IEnumerator DecoUpdate()
    {
        while (mObject != null && mObject.ActiveSelf)
        {
            if (mDecoImage != null) mDecoImage.Rect.LocalAngle = CardParts.Wrap(mDecoImage.Rect.LocalAngle - ShopSkinViewCtrl.DecoSpeed * Time.DeltaTime);
            yield return null;
        }
        mDecoRoutine = null;
    }
}
