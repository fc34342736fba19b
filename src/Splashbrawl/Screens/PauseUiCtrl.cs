using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// The pause screen: a dimmed "Paused" over the frozen game, with the reason's line when the pause has one,
/// Resume (focused) and Quit, which asks once more and then quits as the back key does. It follows the host's
/// pause; while paused only the interface runs, so everything here works through button events.
/// <see cref="AddEntry"/> puts another button above Quit (a screen that opens over the pause).
/// </summary>
public sealed class PauseUiCtrl : Behaviour
{
    /// <summary>Gap between the entries' centres, in layout units.</summary>
    public const float EntryStep = 190f;

    /// <summary>The dimmed screen, shown while paused.</summary>
    public SceneObject? Screen;
    /// <summary>The reason's line under the title.</summary>
    public Text? Text_Message;
    /// <summary>The column of entries (Resume, …, Quit).</summary>
    public UiRect? Entries;
    /// <summary>The card behind the title and the entries; it grows downwards by a step for each added entry.</summary>
    public UiRect? Card;
    /// <summary>Resume.</summary>
    public Button? Btt_Resume;
    /// <summary>Quit (asks first).</summary>
    public Button? Btt_Quit;
    /// <summary>The "Quit the game?" question.</summary>
    public SceneObject? Confirm;
    /// <summary>Quit for good.</summary>
    public Button? Btt_QuitYes;
    /// <summary>Back to the pause.</summary>
    public Button? Btt_QuitNo;
    /// <summary>Builds the look of an extra entry (the content's button style).</summary>
    [NoClone] public Func<UiRect, string, string, Button>? EntryFactory;

    [NoClone] private Action? mChanged;
    [NoClone] private readonly List<Button> mEntries = new();
    [NoClone] private Vector2 mCardSize, mCardPosition;
    [NoClone] private bool mCardKnown;

    /// <summary>True while the quit question shows.</summary>
    public bool Asking => Confirm != null && Confirm.ActiveSelf;

    /// <inheritdoc />
    protected override void Awake()
    {
        mChanged = Refresh;
        Host.Pause.Changed += mChanged;
        Btt_Resume?.OnClick.AddListener(ResumeTap);
        Btt_Quit?.OnClick.AddListener(QuitTap);
        Btt_QuitYes?.OnClick.AddListener(QuitYesTap);
        Btt_QuitNo?.OnClick.AddListener(Back);
        Owner.GetComponent<Canvas>()?.OnBack.AddListener(Back);
        Scene.GetSystem<PausedBackKey>();
        // Entries added while the screen was being built sit between Resume and Quit.
        if (Btt_Resume != null) mEntries.Insert(0, Btt_Resume);
        if (Btt_Quit != null) mEntries.Add(Btt_Quit);
        PlaceEntries();
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (mChanged != null) Host.Pause.Changed -= mChanged;
    }

    /// <summary>
    /// Adds a button above Quit that runs <paramref name="onTap"/> (which may show a screen over this one, on a
    /// canvas drawn above it: the focus goes to the top-most screen with buttons). Returns the button.
    /// </summary>
    public Button? AddEntry(string name, string label, Action onTap)
    {
        if (Entries == null || EntryFactory == null) return null;
        var b = EntryFactory(Entries, name, label);
        b.OnClick.AddListener(() => { Click(); onTap(); });
        int quit = Btt_Quit != null ? mEntries.IndexOf(Btt_Quit) : -1;
        mEntries.Insert(quit >= 0 ? quit : mEntries.Count, b);
        PlaceEntries();
        return b;
    }

    private void PlaceEntries()
    {
        if (Card != null)
        {
            if (!mCardKnown) { mCardSize = Card.SizeDelta; mCardPosition = Card.AnchoredPosition; mCardKnown = true; }
            float extra = Math.Max(0, mEntries.Count - 2) * EntryStep;
            Card.SizeDelta = mCardSize + new Vector2(0, extra);
            Card.AnchoredPosition = mCardPosition - new Vector2(0, extra * 0.5f);
        }
        for (int i = 0; i < mEntries.Count; i++)
        {
            var r = mEntries[i].Owner.GetComponent<UiRect>();
            if (r != null) r.AnchoredPosition = new Vector2(0, -i * EntryStep);
        }
    }

    private void Refresh()
    {
        var pause = Host.Pause;
        Screen?.SetActive(pause.IsPaused);
        if (Text_Message != null)
        {
            Text_Message.Value = pause.Message ?? "";
            Text_Message.Enabled = pause.Message != null;
        }
        ShowQuestion(false);
    }

    private void ShowQuestion(bool on)
    {
        Confirm?.SetActive(on);
        Entries?.Owner.SetActive(!on);
    }

    private static void Click() => SoundManager.Instance?.Play(SoundType.Btt);

    private void ResumeTap()
    {
        Click();
        Host.Pause.Resume();
    }

    private void QuitTap()
    {
        Click();
        ShowQuestion(true);
    }

    private void QuitYesTap()
    {
        Click();
        Host.Quit();
    }

    /// <summary>Back: the question closes; on the pause itself nothing happens (only Resume, P or Start resume).</summary>
    public void Back()
    {
        if (!Asking) return;
        Click();
        ShowQuestion(false);
    }
}

/// <summary>The back key quits at once, also while the game is paused (when no behaviour gets its frame).</summary>
internal sealed class PausedBackKey : SceneSystem
{
    public override bool RunsWhilePaused => true;

    protected override void OnInput()
    {
        var host = Scene.Host;
        if (host.Pause.IsPaused && host.Pointer.BackPressed) host.Quit();
    }
}
