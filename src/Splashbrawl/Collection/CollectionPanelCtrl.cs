using System.Collections;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Collection;

/// <summary>
/// What the skin and weapon panels share: one <typeparamref name="TCard"/> per item in a row, a main view showing the
/// current choice with its name, and the stored choice announced through <c>PlayerSetEvent</c>.
/// </summary>
public abstract class CollectionPanelCtrl<TCard> : Behaviour where TCard : CollectionCardCtrl, new()
{
    /// <summary>Plate pictures for every card: 0 the current choice, 1 the others.</summary>
    public Sprite[] StateSprites = Array.Empty<Sprite>();

    /// <summary>State-button pictures for every card: 0 "SELECT".</summary>
    public Sprite[] ButtonSprites = Array.Empty<Sprite>();

    /// <summary>The card template, cloned once per item.</summary>
    public SceneObject? ViewObj;

    /// <summary>The row holding the cards (a horizontal layout inside a scroll view).</summary>
    public SceneObject? Content;

    /// <summary>The main view's picture.</summary>
    public TextureImage? ViewMainImage;

    /// <summary>The main view's name.</summary>
    public Text? ViewName;

    /// <summary>The panel's decoration, turning all the time.</summary>
    public Image? DecoImage;

    [NoClone] private List<TCard> mViewContents = new();
    [NoClone] private TCard? mCurrentView;
    [NoClone] private bool mIsStart;

    [NoClone] private GameEventFunction? _reSetHandler;
    [NoClone] private GameEventFunction? _posResetHandler;

    /// <summary>The cards in the collection's order.</summary>
    public IReadOnlyList<TCard> Cards => mViewContents;

    /// <summary>The card in the main view (null until the first-frame routine ran).</summary>
    public TCard? CurrentView => mCurrentView;

    /// <summary>True once the row is built.</summary>
    public bool IsBuilt => mIsStart;

    /// <summary>True once the first-frame routine announced the stored choice.</summary>
    public bool HasAnnounced { get; private set; }

    /// <summary>The key the current choice is stored under.</summary>
    private protected abstract string ChoiceKey { get; }

    /// <summary>Scale of the main view's picture.</summary>
    private protected virtual Vector3 MainScale => Vector3.One;

    /// <summary>How many items there are, and the template item <paramref name="id"/> is shown by.</summary>
    private protected abstract int ItemCount(GameManager gm);

    /// <inheritdoc cref="ItemCount"/>
    private protected abstract SceneObject ItemSource(GameManager gm, int id);

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null || ViewObj == null || Content == null) return;
        int count = ItemCount(gm);
        for (int id = 0; id < count; id++)
        {
            var clone = SceneObject.Clone(ViewObj);
            clone.SetParent(Content, worldPositionStays: true);
            clone.Node.LocalScale = Vector3.One;
            var card = clone.AddComponent<TCard>();
            int k = id;
            Action select = () => SetMainView(k, true);
            card.SetData(ItemSource(gm, id), id, StateSprites, ButtonSprites, select);
            clone.GetComponent<Button>()?.OnClick.AddListener(select);
            mViewContents.Add(card);
        }
        StartRoutine(fristDelay());
        mIsStart = true;
        _reSetHandler ??= ReSet;
        _posResetHandler ??= PosReset;
        gm.PlayerSetEvent += _reSetHandler;
        gm.PlayerSetEvent += _posResetHandler;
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
        if (DecoImage != null) DecoImage.Rect.LocalAngle = CardParts.Wrap(DecoImage.Rect.LocalAngle - SkinViewCtrl.DecoSpeed * Time.DeltaTime);
    }

    /// <summary>The first frame of the panel: once every card has its still, the stored choice is shown and announced.</summary>
    private IEnumerator fristDelay()
    {
        yield return new WaitSeconds(SkinViewCtrl.FirstDelay);
        // A still waits for the window's first drawing of it, which slow first frames put off past the delay; the
        // panel closes once announced, which would stop the cards' routines before they took it.
        while (!AllStillsTaken()) yield return null;
        if (mViewContents.Count == 0) yield break;
        int stored = Stored();
        mCurrentView = mViewContents[stored];
        Announce(stored);
        HasAnnounced = true;
    }

    // Like SetMainView(id, true), except that a stored value naming no item stays in the store until the player chooses.
    private void Announce(int id)
    {
        bool valid = StoredChoice.IsValid(Host.Prefs, ChoiceKey, mViewContents.Count);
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
            ViewMainImage.Node.LocalScale = MainScale;
        }
        if (ViewName != null) ViewName.Value = card.GetName();
        card.SetActive(true);
        if (!isSet) return;
        Host.Prefs.SetInt(ChoiceKey, id);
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
        row.AnchoredPosition = new Vector2(SkinViewCtrl.RowPosition(a, card.Width, layout.PaddingLeft, layout.Spacing), 0f);
    }

    private bool AllStillsTaken()
    {
        for (int i = 0; i < mViewContents.Count; i++) if (!mViewContents[i].StillTaken) return false;
        return true;
    }

    private int Stored() => StoredChoice.Read(Host.Prefs, ChoiceKey, mViewContents.Count);
}
