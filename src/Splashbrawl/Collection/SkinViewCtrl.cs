using System.Collections;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Collection;

/// <summary>
/// The skin panel of the title screen: one <see cref="ShopSkinViewCtrl"/> card per fighter pool in a row, and a
/// main view showing the current choice live and dancing, with its name. A tap on a card or its "SELECT" button
/// stores the choice under "PlayerSkin" and raises <c>PlayerSetEvent</c>, which rebinds the player's fighter and
/// refreshes the money display and both panels.
/// </summary>
public sealed class SkinViewCtrl : Behaviour
{
    /// <summary>Seconds after the build at which the stored choice is announced (after every card took its still).</summary>
    public const float FirstDelay = 0.11f;

    /// <summary>Turn of the panel's decoration in degrees per second (clockwise on screen).</summary>
    public const float DecoSpeed = 10f;

    /// <summary>Plate pictures for every card: 0 the current choice, 1 the others.</summary>
    public Sprite[] StateSprites = Array.Empty<Sprite>();

    /// <summary>State-button pictures for every card: 0 "SELECT".</summary>
    public Sprite[] ButtonSprites = Array.Empty<Sprite>();

    /// <summary>The card template, cloned once per skin.</summary>
    public SceneObject? ViewObj;

    /// <summary>The row holding the cards (a horizontal layout inside a scroll view).</summary>
    public SceneObject? Content;

    /// <summary>The main view's picture.</summary>
    public TextureImage? ViewMainImage;

    /// <summary>The main view's name.</summary>
    public Text? ViewName;

    /// <summary>The panel's decoration, turning all the time.</summary>
    public Image? DecoImage;

    [NoClone] private List<ShopSkinViewCtrl> mViewContents = new();
    [NoClone] private ShopSkinViewCtrl? mCurrentView;
    [NoClone] private bool mIsStart;

    [NoClone] private GameEventFunction? mReSetHandler;
    [NoClone] private GameEventFunction? mPosResetHandler;

    /// <summary>The cards in skin order.</summary>
    public IReadOnlyList<ShopSkinViewCtrl> Cards => mViewContents;

    /// <summary>The card in the main view (null until the first-frame routine ran).</summary>
    public ShopSkinViewCtrl? CurrentView => mCurrentView;

    /// <summary>True once the row is built.</summary>
    public bool IsBuilt => mIsStart;

    /// <summary>True once the first-frame routine announced the stored choice.</summary>
    public bool HasAnnounced { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null || ViewObj == null || Content == null) return;
        var pools = gm.GetUnitPool();
        for (int id = 0; id < pools.Count; id++)
        {
            var clone = SceneObject.Clone(ViewObj);
            clone.SetParent(Content, worldPositionStays: true);
            clone.Node.LocalScale = Vector3.One;
            var card = clone.AddComponent<ShopSkinViewCtrl>();
            int k = id;
            Action select = () => SetMainView(k, true);
            card.SetData(pools[id].Source, id, StateSprites, ButtonSprites, select);
            clone.GetComponent<Button>()?.OnClick.AddListener(select);
            mViewContents.Add(card);
        }
        StartRoutine(fristDelay());
        mIsStart = true;
        mReSetHandler ??= ReSet;
        mPosResetHandler ??= PosReset;
        gm.PlayerSetEvent += mReSetHandler;
        gm.PlayerSetEvent += mPosResetHandler;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!mIsStart) return;
        SetMainView(Stored(), false);
        PosReset();
        ReSet();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (DecoImage != null) DecoImage.Rect.LocalAngle = CardParts.Wrap(DecoImage.Rect.LocalAngle - DecoSpeed * Time.DeltaTime);
    }

    /// <summary>The first frame of the panel: once every card has its still, the stored choice is shown and announced.</summary>
    private IEnumerator fristDelay()
    {
        yield return new WaitSeconds(FirstDelay);
        if (mViewContents.Count == 0) yield break;
        int stored = Stored();
        mCurrentView = mViewContents[stored];
        Announce(stored);
        HasAnnounced = true;
    }

    // Like SetMainView(id, true), except that a stored value naming no skin stays in the store until the player chooses.
    private void Announce(int id)
    {
        bool valid = StoredChoice.IsValid(Host.Prefs, Constant.PlayerSkinKey, mViewContents.Count);
        SetMainView(id, valid);
        if (!valid) GameManager.Instance?.PlayerSet();
    }

    /// <summary>Puts card <paramref name="id"/> into the main view; with <paramref name="isSet"/> it becomes the stored choice and is announced.</summary>
    public void SetMainView(int id, bool isSet)
    {
        if (id < 0 || id >= mViewContents.Count) return;
        mCurrentView?.SetActive(false);
        var card = mViewContents[id];
        mCurrentView = card;
        if (ViewMainImage != null)
        {
            ViewMainImage.Texture = card.GetMainTexture();
            ViewMainImage.Node.LocalScale = Vector3.One;
        }
        if (ViewName != null) ViewName.Value = card.GetName();
        card.SetActive(true);
        if (!isSet) return;
        Host.Prefs.SetInt(Constant.PlayerSkinKey, id);
        GameManager.Instance?.PlayerSet();
    }

    /// <summary>Every card's plate again, and the stored choice in the main view; nothing while the panel is off.</summary>
    public void ReSet()
    {
        if (!Owner.ActiveSelf) return;
        for (int i = 0; i < mViewContents.Count; i++) mViewContents[i].SetState();
        SetMainView(Stored(), false);
    }

    /// <summary>Moves the row to where the stored choice's card stands; nothing while the panel is off.</summary>
    public void PosReset()
    {
        if (!Owner.ActiveSelf || mViewContents.Count == 0) return;
        int a = Stored();
        var card = mViewContents[a].Owner.GetComponent<UiRect>();
        var row = Content?.GetComponent<UiRect>();
        var layout = Content?.GetComponent<HorizontalLayoutGroup>();
        if (card == null || row == null || layout == null) return;
        row.AnchoredPosition = new Vector2(RowPosition(a, card.Width, layout.PaddingLeft, layout.Spacing), 0f);
    }

    /// <summary>The row's x for choice <paramref name="a"/>: w − (a w + L (a + 1)) − sp / 2.</summary>
    internal static float RowPosition(int a, float w, int left, float spacing)
        => w - (a * w + left * (a + 1)) - spacing / 2f;

    private int Stored() => StoredChoice.Read(Host.Prefs, Constant.PlayerSkinKey, mViewContents.Count);
}
