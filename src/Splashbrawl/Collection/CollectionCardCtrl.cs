using System.Collections;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Collection;

/// <summary>
/// What a skin card and a weapon card share: the plate and its "SELECT" button from the stored choice, the display
/// copy with its still and live pictures, and the decoration that turns while the copy is shown. Each card builds
/// its copy and camera in its own <c>SetData</c>.
/// </summary>
public abstract class CollectionCardCtrl : Behaviour
{
    // Plate pictures (0 the current choice, 1 any other item) and state-button pictures (0 "SELECT").
    [NoClone] private protected Sprite[] mStateSprites = Array.Empty<Sprite>();
    [NoClone] private protected Sprite[] mButtonSprites = Array.Empty<Sprite>();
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
    /// <summary>The template this card shows.</summary>
    [NoClone] public SceneObject? ViewObj;
    [NoClone] private protected SceneObject? mObject;
    [NoClone] private protected RenderTarget? mTexture;
    [NoClone] private protected RenderTarget? mTextMain;
    [NoClone] private protected TextureImage? mRawImage;
    [NoClone] private protected Camera? mCamera;
    [NoClone] private protected Image? mDecoImage;
    [NoClone] private protected int mId;
    [NoClone] private protected string mName = "";
    [NoClone] private protected Action? mReSetFunc;

    [NoClone] private Action? _selectTap;
    [NoClone] private Routine? _decoRoutine;

    /// <summary>The item's id in its collection.</summary>
    public int Id => mId;

    /// <summary>The display copy (null before <c>SetData</c>).</summary>
    public SceneObject? DisplayCopy => mObject;

    /// <summary>The camera filming the display copy (null before <c>SetData</c>).</summary>
    public Camera? PreviewCamera => mCamera;

    /// <summary>The still shown on the card.</summary>
    public RenderTarget? StillTexture => mTexture;

    /// <summary>True once the still has been filmed and the camera turned to the live picture.</summary>
    public bool StillTaken { get; private protected set; }

    /// <summary>The card picture.</summary>
    public TextureImage? Picture => mRawImage;

    /// <summary>The decoration behind the picture.</summary>
    public Image? Decoration => mDecoImage;

    /// <summary>The key the collection's current choice is stored under.</summary>
    private protected abstract string ChoiceKey { get; }

    /// <summary>The key that marks item <paramref name="id"/> as owned.</summary>
    private protected abstract string OwnedKey(int id);

    /// <summary>How many items the collection holds.</summary>
    private protected abstract int ItemCount(GameManager gm);

    // The start of SetData: the plate's pictures, what "SELECT" does, and the item's copy on the "UI" layer.
    private protected SceneObject CopyItem(SceneObject obj, int id, Sprite[] state, Sprite[] bttState, Action resetFunc)
    {
        if (id == 0) Host.Prefs.SetInt(OwnedKey(0), 1);
        mStateSprites = state ?? Array.Empty<Sprite>();
        mButtonSprites = bttState ?? Array.Empty<Sprite>();
        mReSetFunc = resetFunc;
        ViewObj = obj;

        var copy = SceneObject.Clone(obj);
        CardParts.SetLayerDeep(copy, Layers.UI);
        mName = CardParts.DisplayName(obj.Name);
        return copy;
    }

    // A slow first frame can spend the still's 0.1 s before the window drew the preview even once (the card would
    // stay blank for good): the still waits for its first drawn frame. Nothing draws headless.
    private protected bool StillDrawn => !Host.DrawsFrames || mTexture == null || mTexture.DrawCount > 0;

    // The still and the live picture, and the card picture showing the still.
    private protected void MakePictures()
    {
        mTexture = new RenderTarget(ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureDepthBits);
        mTextMain = new RenderTarget(ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureSize, ShopSkinViewCtrl.PictureDepthBits);
        CardParts.FindPicture(Owner, out mRawImage, out mDecoImage);
        if (mRawImage != null) mRawImage.Texture = mTexture;
    }

    /// <summary>
    /// Sets the card up for item <paramref name="id"/> shown by <paramref name="obj"/>: the display copy, its pictures
    /// and camera, and the plate. <paramref name="resetFunc"/> is what "SELECT" does.
    /// </summary>
    public abstract void SetData(SceneObject obj, int id, Sprite[] state, Sprite[] bttState, Action resetFunc);

    /// <summary>True makes the card current: its copy is shown and the decoration turns; false hides the copy.</summary>
    public abstract void SetActive(bool value);

    /// <inheritdoc />
    protected override void Awake()
        => CardParts.Find(Owner, out State, out State_MoneyIcon, out State_MoneyText, out StateBtt, out StateBtt_Text);

    /// <inheritdoc />
    protected override void OnEnable() => mObject?.SetActive(true);

    /// <inheritdoc />
    protected override void OnDisable() => mObject?.SetActive(false);

    /// <summary>The plate and the state button from the stored choice.</summary>
    public void SetState()
    {
        var prefs = Host.Prefs;
        var gm = GameManager.Instance;
        int count = gm != null ? ItemCount(gm) : mId + 1;
        bool current = StoredChoice.Read(prefs, ChoiceKey, count) == mId;
        if (!current) prefs.SetInt(OwnedKey(mId), 1);
        _selectTap ??= SelectTap;
        CardParts.ShowPlate(current, State, State_MoneyIcon, State_MoneyText, StateBtt, StateBtt_Text, mStateSprites, mButtonSprites, _selectTap);
    }

    private void SelectTap()
    {
        mReSetFunc?.Invoke();
        SoundManager.Instance?.Play(SoundType.Btt);
    }

    /// <summary>The live picture for the main view.</summary>
    public RenderTarget? GetMainTexture() => mTextMain;

    /// <summary>The display name: the template's name after its first "_".</summary>
    public string GetName() => mName;

    // One turning routine per card: a selection activates the card twice in a frame, which must not double its speed.
    private protected void TurnDecoration()
    {
        StopRoutine(_decoRoutine);
        _decoRoutine = Owner.ActiveInHierarchy ? StartRoutine(DecoUpdate()) : null;
    }

    /// <summary>Turns the decoration clockwise while the display copy is shown.</summary>
    private IEnumerator DecoUpdate()
    {
        while (mObject != null && mObject.ActiveSelf)
        {
            if (mDecoImage != null) mDecoImage.Rect.LocalAngle = CardParts.Wrap(mDecoImage.Rect.LocalAngle - ShopSkinViewCtrl.DecoSpeed * Time.DeltaTime);
            yield return null;
        }
        _decoRoutine = null;
    }
}
