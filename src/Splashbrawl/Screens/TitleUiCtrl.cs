using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// The title screen: hides itself when a match is requested and runs the sound and vibration switches. Each
/// switch button's first child is its icon and the icon's first child the off marker, shown while it is off.
/// A back key (Escape, Backspace, Q, the pad's B) closes an open collection panel, else asks "Quit the game?".
/// </summary>
public class TitleUiCtrl : Behaviour
{
    /// <summary>The sound switch.</summary>
    public Button? SoundBtt;

    /// <summary>The vibration switch.</summary>
    public Button? VibeBtt;

    /// <summary>The collections' tabs (an open panel closes on back).</summary>
    [NoClone] public Collection.CollectionTabsCtrl? Tabs;

    /// <summary>The pause screen, whose quit question the title borrows.</summary>
    [NoClone] public PauseUiCtrl? Pause;

    [NoClone] private GameEventFunction? _startHandler;
    [NoClone] private Action? _back;

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            _startHandler ??= StartReady;
            gm.StartReadyEvt += _startHandler;
        }
        _back ??= Back;
        Owner.GetComponent<Canvas>()?.OnBack.AddListener(_back);
        var prefs = Host.Prefs;
        if (SoundBtt != null)
        {
            SoundBtt.OnClick.AddListener(SoundTap);
            SetOffMarker(SoundBtt, prefs.GetInt(Constant.SoundKey, 1) == 0);
        }
        if (VibeBtt != null)
        {
            VibeBtt.OnClick.AddListener(VibeTap);
            SetOffMarker(VibeBtt, prefs.GetInt(Constant.VibeKey, 1) == 0);
        }
    }

    /// <summary>One step back: an open collection panel closes; with nothing open the game asks whether to quit.</summary>
    public void Back()
    {
        if (Tabs != null && (Tabs.SkinsOpen || Tabs.WeaponsOpen)) { Tabs.Close(); return; }
        Pause?.AskQuit();
    }

    /// <summary>A match was requested: the title screen goes away until the scene is loaded again.</summary>
    public void StartReady() => Owner.SetActive(false);

    private void SoundTap()
    {
        var sound = SoundManager.Instance;
        if (sound != null) sound.SetSound(!sound.GetSound());
        if (SoundBtt != null) SetOffMarker(SoundBtt, Host.Prefs.GetInt(Constant.SoundKey, 1) == 0);
    }

    private void VibeTap()
    {
        var prefs = Host.Prefs;
        int value = prefs.GetInt(Constant.VibeKey, 1) == 1 ? 0 : 1;
        prefs.SetInt(Constant.VibeKey, value);
        if (VibeBtt == null) return;
        var icon = Icon(VibeBtt);
        var image = icon?.GetComponent<Image>();
        if (image != null) image.Enabled = value != 0;
        SetOffMarker(VibeBtt, value == 0);
    }

    private static SceneObject? Icon(Button b) => b.Owner.ChildCount > 0 ? b.Owner.GetChild(0) : null;

    private static void SetOffMarker(Button b, bool show)
    {
        var icon = Icon(b);
        if (icon == null || icon.ChildCount == 0) return;
        icon.GetChild(0).SetActive(show);
    }
}
