using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Collection;

/// <summary>
/// The title's SKINS and WEAPONS tabs: each opens its panel (closing the other) and shows the tab in its active
/// look; the open panel's tab or its close button closes it again, and the title is as before. Both panels run
/// from the start, invisible, until each has announced its stored choice (about 0.11 s); only then are they
/// closed and do the tabs answer.
/// </summary>
public sealed class CollectionTabsCtrl : Behaviour
{
    /// <summary>The skins tab.</summary>
    public Button_Choise? SkinTab;

    /// <summary>The weapons tab.</summary>
    public Button_Choise? WeaponTab;

    /// <summary>The skin panel.</summary>
    public SkinViewCtrl? SkinPanel;

    /// <summary>The weapon panel.</summary>
    public WeaponViewCtrl? WeaponPanel;

    /// <summary>The skin panel's close button.</summary>
    public Button? SkinClose;

    /// <summary>The weapon panel's close button.</summary>
    public Button? WeaponClose;

    /// <summary>
    /// Parts of the title hidden while a panel is open (the logo, where the main view stands, and what the shelf
    /// covers); closing shows again those that were shown, so a used grow bonus stays gone.
    /// </summary>
    public SceneObject[] HiddenWhileOpen = Array.Empty<SceneObject>();

    [NoClone] private bool[] _wasShown = Array.Empty<bool>();
    [NoClone] private bool _titleHidden;

    [NoClone] private Button? _focusNext;

    [NoClone] private bool _ready;

    /// <summary>True once both panels announced their choice and the tabs answer.</summary>
    public bool IsReady => _ready;

    /// <summary>True while the skin panel is open.</summary>
    public bool SkinsOpen => _ready && SkinPanel != null && SkinPanel.Owner.ActiveSelf;

    /// <summary>True while the weapon panel is open.</summary>
    public bool WeaponsOpen => _ready && WeaponPanel != null && WeaponPanel.Owner.ActiveSelf;

    // Where the panels wait, running, until their first announcement: far beside the screen (a move, not a zero
    // scale, so what they build under themselves keeps a sound placement).
    private static readonly Vector2 s_aside = new(20000f, 0f);

    /// <inheritdoc />
    protected override void Awake()
    {
        Place(SkinPanel, s_aside);
        Place(WeaponPanel, s_aside);
    }

    private static void Place(Component? panel, Vector2 offset)
    {
        var rect = panel?.Owner.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = offset;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        SkinTab?.Owner.GetComponent<Button>()?.OnClick.AddListener(SkinTap);
        WeaponTab?.Owner.GetComponent<Button>()?.OnClick.AddListener(WeaponTap);
        SkinClose?.OnClick.AddListener(Close);
        WeaponClose?.OnClick.AddListener(Close);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_focusNext != null)
        {
            // After the input phase that opened the panel, so the focus finds the card in the next layout.
            if (_focusNext.Owner.ActiveInHierarchy) Scene.GetSystem<UiSystem>().Focus(_focusNext);
            _focusNext = null;
        }
        if (_ready) return;
        bool skinDone = SkinPanel == null || SkinPanel.HasAnnounced || (SkinPanel.IsBuilt && SkinPanel.Cards.Count == 0);
        bool weaponDone = WeaponPanel == null || WeaponPanel.HasAnnounced || (WeaponPanel.IsBuilt && WeaponPanel.Cards.Count == 0);
        if (!skinDone || !weaponDone) return;
        _ready = true;
        Place(SkinPanel, Vector2.Zero);
        Place(WeaponPanel, Vector2.Zero);
        Close();
    }

    /// <summary>The skins tab: opens the skin panel, or closes it when it is open.</summary>
    public void SkinTap()
    {
        if (!_ready) return;
        if (SkinsOpen) Close();
        else Show(skins: true);
    }

    /// <summary>The weapons tab: opens the weapon panel, or closes it when it is open.</summary>
    public void WeaponTap()
    {
        if (!_ready) return;
        if (WeaponsOpen) Close();
        else Show(skins: false);
    }

    /// <summary>Closes whichever panel is open.</summary>
    public void Close()
    {
        var ui = Scene.GetSystem<UiSystem>();
        var focused = ui.FocusedButton;
        Button_Choise? openTab = SkinsOpen ? SkinTab : WeaponsOpen ? WeaponTab : null;
        SkinPanel?.Owner.SetActive(false);
        WeaponPanel?.Owner.SetActive(false);
        SkinTab?.Active(false);
        WeaponTab?.Active(false);
        if (_titleHidden)
        {
            for (int i = 0; i < HiddenWhileOpen.Length; i++) if (_wasShown[i]) HiddenWhileOpen[i]?.SetActive(true);
            _titleHidden = false;
        }
        // The keys stay where the player was: on the tab of the panel that closed.
        if (openTab != null && focused != null && !focused.Owner.ActiveInHierarchy) ui.Focus(openTab.Owner.GetComponent<Button>());
    }

    private void Show(bool skins)
    {
        // The other one first, so at most one panel's previews run.
        if (skins) WeaponPanel?.Owner.SetActive(false);
        else SkinPanel?.Owner.SetActive(false);
        if (!_titleHidden)
        {
            if (_wasShown.Length != HiddenWhileOpen.Length) _wasShown = new bool[HiddenWhileOpen.Length];
            for (int i = 0; i < HiddenWhileOpen.Length; i++)
            {
                var o = HiddenWhileOpen[i];
                _wasShown[i] = o != null && o.ActiveSelf;
                o?.SetActive(false);
            }
            _titleHidden = true;
        }
        if (skins) SkinPanel?.Owner.SetActive(true);
        else WeaponPanel?.Owner.SetActive(true);
        SkinTab?.Active(skins);
        WeaponTab?.Active(!skins);
        // The keys and pads start on the chosen card (it shows no highlight until one of them is used).
        Component? current = skins ? SkinPanel?.CurrentView : WeaponPanel?.CurrentView;
        _focusNext = current?.Owner.GetComponent<Button>();
    }
}
