using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// The pause screen: a dimmed "Paused" over the frozen game, with the reason's line when the pause has one,
/// Resume (focused), "Quit to title" in a match (asks "Leave this match?", then leaves it as a lost match does)
/// and Quit (asks "Quit the game?"). The back keys go one step back: a question closes, the pause resumes. The
/// title borrows the quit question on its own, without the pause (<see cref="AskQuit"/>). It follows the host's
/// pause; while paused only the interface runs, so everything here works through button events.
/// <see cref="AddEntry"/> puts another button above Quit (a screen that opens over the pause).
/// </summary>
public sealed class PauseUiCtrl : Behaviour
{
    /// <summary>Gap between the entries' centres, in layout units.</summary>
    public const float EntryStep = 190f;

    /// <summary>Entries shown at full size; more close up and shrink so the column keeps to the same height.</summary>
    public const int RoomyEntries = 4;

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
    /// <summary>"Quit to title" (shown in a match only).</summary>
    public Button? Btt_Leave;
    /// <summary>The "Paused" title and the card behind the entries (hidden while the title asks to quit).</summary>
    public SceneObject? Heading;
    /// <summary>The question ("Quit the game?", "Leave this match?").</summary>
    public SceneObject? Confirm;
    /// <summary>The question's text.</summary>
    public Text? Text_Question;
    /// <summary>Yes: quit, or leave the match.</summary>
    public Button? Btt_QuitYes;
    /// <summary>No: back to the pause (or to the title).</summary>
    public Button? Btt_QuitNo;
    /// <summary>Whether a match is under way ("Quit to title" shows then).</summary>
    [NoClone] public Func<bool>? InMatch;
    /// <summary>What leaving the match does (a reload at the title, ending a party).</summary>
    [NoClone] public Action? LeaveMatch;
    /// <summary>Builds the look of an extra entry (the content's button style).</summary>
    [NoClone] public Func<UiRect, string, string, Button>? EntryFactory;

    [NoClone] private Action? _changed;
    [NoClone] private readonly List<Button> _entries = new();
    [NoClone] private Vector2 _cardSize, _cardPosition;
    [NoClone] private bool _cardKnown;

    /// <summary>Texts of the questions and their answers.</summary>
    public const string QuitQuestion = "Quit the game?", LeaveQuestion = "Leave this match?", LeaveLabel = "Quit to title";

    private enum Question { None, Quit, Leave }

    [NoClone] private Question _question;
    [NoClone] private bool _overTitle;

    /// <summary>True while a question shows.</summary>
    public bool Asking => Confirm != null && Confirm.ActiveSelf;

    /// <summary>True while the quit question shows over the title, without the pause.</summary>
    public bool AskingOverTitle => _overTitle && Asking;

    /// <summary>True while the "Leave this match?" question shows.</summary>
    public bool AskingToLeave => _question == Question.Leave && Asking;

    /// <inheritdoc />
    protected override void Awake()
    {
        _changed = Refresh;
        Host.Pause.Changed += _changed;
        Btt_Resume?.OnClick.AddListener(ResumeTap);
        Btt_Quit?.OnClick.AddListener(QuitTap);
        Btt_Leave?.OnClick.AddListener(LeaveTap);
        Btt_QuitYes?.OnClick.AddListener(QuitYesTap);
        Btt_QuitNo?.OnClick.AddListener(QuitNoTap);
        Owner.GetComponent<Canvas>()?.OnBack.AddListener(Back);
        // Entries added while the screen was being built sit between Resume and Quit; "Quit to title" last of them.
        if (Btt_Resume != null) _entries.Insert(0, Btt_Resume);
        if (Btt_Leave != null) _entries.Add(Btt_Leave);
        if (Btt_Quit != null) _entries.Add(Btt_Quit);
        PlaceEntries();
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_changed != null) Host.Pause.Changed -= _changed;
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
        int before = Btt_Leave != null ? _entries.IndexOf(Btt_Leave) : Btt_Quit != null ? _entries.IndexOf(Btt_Quit) : -1;
        _entries.Insert(before >= 0 ? before : _entries.Count, b);
        PlaceEntries();
        return b;
    }

    /// <summary>Lays the shown entries out top to bottom again (after one was shown or hidden) and fits the card to them.</summary>
    public void PlaceEntries()
    {
        int shown = 0;
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Owner.ActiveSelf) shown++;
        // The card holds four entries on the shortest window; more (a party's Drop) close up and shrink to fit.
        float step = shown > RoomyEntries ? EntryStep * (RoomyEntries - 1) / (shown - 1) : EntryStep;
        float k = step / EntryStep;
        int at = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (!_entries[i].Owner.ActiveSelf) continue;
            var r = _entries[i].Owner.GetComponent<UiRect>();
            if (r != null) r.AnchoredPosition = new Vector2(0, -at * step);
            _entries[i].Node.LocalScale = new Vector3(k, k, 1f);
            at++;
        }
        if (Card != null)
        {
            if (!_cardKnown) { _cardSize = Card.SizeDelta; _cardPosition = Card.AnchoredPosition; _cardKnown = true; }
            float extra = Math.Max(0, Math.Min(shown, RoomyEntries) - 2) * EntryStep;
            Card.SizeDelta = _cardSize + new Vector2(0, extra);
            Card.AnchoredPosition = _cardPosition - new Vector2(0, extra * 0.5f);
        }
    }

    private void Refresh()
    {
        var pause = Host.Pause;
        _overTitle = false;
        Screen?.SetActive(pause.IsPaused);
        Heading?.SetActive(true);
        if (Text_Message != null)
        {
            Text_Message.Value = pause.Message ?? "";
            Text_Message.Enabled = pause.Message != null;
        }
        if (Btt_Leave != null && pause.IsPaused)
        {
            bool inMatch = InMatch?.Invoke() ?? false;
            if (Btt_Leave.Owner.ActiveSelf != inMatch)
            {
                Btt_Leave.Owner.SetActive(inMatch);
                PlaceEntries();
            }
        }
        ShowQuestion(Question.None);
    }

    private void ShowQuestion(Question q)
    {
        _question = q;
        if (Text_Question != null && q != Question.None) Text_Question.Value = q == Question.Leave ? LeaveQuestion : QuitQuestion;
        if (Btt_QuitYes != null && q != Question.None) SetLabel(Btt_QuitYes, q == Question.Leave ? "Leave" : "Quit");
        if (Btt_QuitNo != null && q != Question.None) SetLabel(Btt_QuitNo, _overTitle ? "Cancel" : "Back");
        Confirm?.SetActive(q != Question.None);
        Entries?.Owner.SetActive(q == Question.None);
    }

    private static void SetLabel(Button b, string label)
    {
        var t = b.Owner.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = label;
    }

    /// <summary>
    /// The title's back with nothing open: "Quit the game?" over the title, without pausing it (Quit / Cancel,
    /// the focus on Cancel); a second back quits.
    /// </summary>
    public void AskQuit()
    {
        if (Host.Pause.IsPaused) return;
        _overTitle = true;
        Screen?.SetActive(true);
        Heading?.SetActive(false);
        if (Text_Message != null) Text_Message.Enabled = false;
        ShowQuestion(Question.Quit);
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
        ShowQuestion(Question.Quit);
    }

    private void LeaveTap()
    {
        Click();
        ShowQuestion(Question.Leave);
    }

    private void QuitYesTap()
    {
        Click();
        if (_question != Question.Leave) { Host.Quit(); return; }
        // As a lost match goes back: the scene again at the title, nothing stored; the pause ends with it.
        ShowQuestion(Question.None);
        Host.Pause.Resume();
        LeaveMatch?.Invoke();
    }

    private void QuitNoTap()
    {
        Click();
        CloseQuestion();
    }

    private void CloseQuestion()
    {
        if (_overTitle)
        {
            _overTitle = false;
            ShowQuestion(Question.None);
            Screen?.SetActive(false);
            return;
        }
        ShowQuestion(Question.None);
    }

    /// <summary>
    /// Back (Escape, Backspace, Q, the pad's B): over the title a second back quits; on the pause a question
    /// closes, and the pause itself resumes.
    /// </summary>
    public void Back()
    {
        if (AskingOverTitle) { QuitYesTap(); return; }
        if (!Host.Pause.IsPaused) return;
        if (Asking) { Click(); CloseQuestion(); return; }
        ResumeTap();
    }
}
