using System.Globalization;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// The options screen, over the title or the pause: one row per option with a slider or a switch and the value
/// in words. A change is stored and applied at once (a sample sound at the new volume, a pulse at the new rumble
/// strength); "Reset to defaults" sets every option back; Close hides the screen and hands back to whoever
/// opened it, the focus back on the button that opened it. Sliders follow a drag of the pointer along their track
/// and left/right on their focused row. Everything runs from interface events, so it works over the pause, when
/// only the interface runs.
/// </summary>
public sealed class OptionsUiCtrl : Behaviour
{
    /// <summary>Length of the sample pulse in milliseconds.</summary>
    public const long SamplePulseMs = 120;

    /// <summary>Frames between two samples while a slider is dragged (the game's clocks stand still in the pause).</summary>
    public const int SampleFrames = 9;

    /// <summary>One row: its option and its controls.</summary>
    public sealed class Row
    {
        /// <summary>The option the row shows.</summary>
        public GameOption Option = null!;
        /// <summary>The slider of a range option (null for a switch).</summary>
        public Slider? Slider;
        /// <summary>The slider's track: a press or drag on it sets the value.</summary>
        public UiRect? Track;
        /// <summary>The row's button: what the keys and pads focus on a slider's row (left and right move the slider).</summary>
        public Button? Focus;
        /// <summary>The slider's value in words.</summary>
        public Text? Value;
        /// <summary>The switch's segments, one per value in <see cref="Values"/> order.</summary>
        public Button[] Segments = Array.Empty<Button>();
        /// <summary>Each segment's background.</summary>
        public Image[] SegmentImages = Array.Empty<Image>();
        /// <summary>Each segment's word.</summary>
        public Text[] SegmentTexts = Array.Empty<Text>();
        /// <summary>The value each segment stands for.</summary>
        public int[] Values = Array.Empty<int>();
        /// <summary>A line under the label (the smoothing's "at next launch").</summary>
        public Text? Note;
        /// <summary>The label's box: centred in the row, raised while the note shows.</summary>
        public UiRect? Label;
        /// <summary>The row's object.</summary>
        public SceneObject Owner = null!;
    }

    /// <summary>The rows, top to bottom.</summary>
    public Row[] Rows = Array.Empty<Row>();

    /// <summary>The close button.</summary>
    public Button? Btt_Close;

    /// <summary>The reset button.</summary>
    public Button? Btt_Reset;

    /// <summary>Look of a chosen segment.</summary>
    public Sprite? Sprite_On;

    /// <summary>Look of a segment not chosen.</summary>
    public Sprite? Sprite_Off;

    /// <summary>Text colour of a chosen segment.</summary>
    public Platform.Rendering.Color OnText = Platform.Rendering.Color.White;

    /// <summary>Text colour of a segment not chosen.</summary>
    public Platform.Rendering.Color OffText = Platform.Rendering.Color.White;

    /// <summary>The options' rows (hidden while the keys show).</summary>
    public SceneObject? Page_Main;

    /// <summary>The keys of both sets (shown from the Keys row).</summary>
    public SceneObject? Page_Keys;

    /// <summary>Opens the keys.</summary>
    public Button? Btt_Keys;

    /// <summary>Back from the keys to the options.</summary>
    public Button? Btt_KeysBack;

    /// <summary>One button per key, set 1's roles then set 2's (the order of <see cref="KeyOptions.All"/>).</summary>
    public Button[] KeyButtons = Array.Empty<Button>();

    /// <summary>The key each button shows.</summary>
    public Text[] KeyTexts = Array.Empty<Text>();

    /// <summary>The line under the keys: what to press, what was bound, or why a key was refused.</summary>
    public Text? Text_KeysLine;

    /// <summary>The pad column: one button per pad role (confirm, back, pause, swing; the order of <see cref="PadOptions.All"/>).</summary>
    public Button[] PadButtons = Array.Empty<Button>();

    /// <summary>The button each pad role shows.</summary>
    public Text[] PadTexts = Array.Empty<Text>();

    /// <summary>The key sets' cells of the swing row: the set's confirm key, which swings (not a key of its own).</summary>
    public Text[] SwingKeyTexts = Array.Empty<Text>();

    /// <summary>The key sets' cells of the pause row: the pause key, which is the game's.</summary>
    public Text[] PauseKeyTexts = Array.Empty<Text>();

    /// <summary>The assists: difficulty, game speed, the revive's countdown, stick sensitivity and the swing (shown from the options).</summary>
    public SceneObject? Page_Assists;

    /// <summary>Opens the assists.</summary>
    public Button? Btt_Assists;

    /// <summary>Back from the assists to the options.</summary>
    public Button? Btt_AssistsBack;

    /// <summary>Lays the rows out for the window and the text size, on pages when they do not fit one.</summary>
    public OptionRowsLayout? Layout;

    /// <summary>The panel's title ("OPTIONS", or "KEYS" while the keys show).</summary>
    public Text? Text_Title;

    /// <summary>Raised when the screen closes (the pause takes the focus back).</summary>
    [NoClone] public Action? Closed;

    private static readonly string[] s_percent = MakePercent();
    [NoClone] private Row? _dragging;
    [NoClone] private int _lastSample = int.MinValue / 2;
    [NoClone] private bool _samplePending;
    [NoClone] private GameOption? _sampleOption;
    [NoClone] private bool _refreshing;
    [NoClone] private Button? _opener;
    [NoClone] private bool _overPause;
    [NoClone] private Action? _pauseChanged;
    [NoClone] private int _listening = -1;
    [NoClone] private int _listeningPad = -1;

    /// <summary>True while the screen is shown.</summary>
    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>True while a key button waits for the key to bind.</summary>
    public bool IsListening => _listening >= 0 && Owner.ActiveSelf;

    /// <summary>True while a pad button waits for the pad button to bind.</summary>
    public bool IsListeningPad => _listeningPad >= 0 && Owner.ActiveSelf;

    /// <summary>True while the keys show instead of the options.</summary>
    public bool ShowingKeys => Page_Keys != null && Page_Keys.ActiveSelf;

    /// <summary>True while the assists show instead of the options.</summary>
    public bool ShowingAssists => Page_Assists != null && Page_Assists.ActiveSelf;

    /// <summary>Number of times the screen was opened.</summary>
    public int OpenCount { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Btt_Close != null) Btt_Close.OnClick.AddListener(Close);
        if (Btt_Reset != null) Btt_Reset.OnClick.AddListener(ResetToDefaults);
        Owner.GetComponent<Canvas>()?.OnBack.AddListener(Back);
        Btt_Keys?.OnClick.AddListener(() => ShowKeys(true));
        Btt_KeysBack?.OnClick.AddListener(() => ShowKeys(false));
        Btt_Assists?.OnClick.AddListener(() => ShowAssists(true));
        Btt_AssistsBack?.OnClick.AddListener(() => ShowAssists(false));
        for (int i = 0; i < KeyButtons.Length; i++)
        {
            int index = i;
            KeyButtons[i].OnClick.AddListener(() => Listen(index));
        }
        for (int i = 0; i < PadButtons.Length; i++)
        {
            int role = i;
            PadButtons[i].OnClick.AddListener(() => ListenPad(role));
        }
        Scene.GetSystem<OptionsScreenSystem>().Screen = this;
        _pauseChanged = PauseChanged;
        Host.Pause.Changed += _pauseChanged;
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            if (row.Slider != null)
            {
                row.Slider.ValueChanged += v => SliderMoved(row, v);
                row.Slider.DragEnded += () => { FlushSample(); _dragging = null; };
            }
            if (row.Focus != null) row.Focus.OnAdjust = by => Step(row, by);
        }
    }

    /// <summary>Shows the screen with every row as stored; closing puts the focus back on <paramref name="opener"/>.</summary>
    public void Open(Button? opener = null)
    {
        OpenCount++;
        _dragging = null;
        _opener = opener;
        _overPause = Host.Pause.IsPaused;
        _listening = -1;
        _listeningPad = -1;
        Page_Main?.SetActive(true);
        Page_Keys?.SetActive(false);
        Page_Assists?.SetActive(false);
        if (Text_Title != null) Text_Title.Value = "OPTIONS";
        if (Text_KeysLine != null) Text_KeysLine.Value = ChooseLine;
        Refresh();
        Owner.SetActive(true);
    }

    /// <summary>Back (Escape, Backspace, Q, the pad's B): from the keys or the assists to the options, from the options out.</summary>
    public void Back()
    {
        if (ShowingKeys) ShowKeys(false);
        else if (ShowingAssists) ShowAssists(false);
        else Close();
    }

    /// <summary>Shows the assists (true) or the options (false), the focus on the first assist or on the Assists button.</summary>
    public void ShowAssists(bool assists)
    {
        _listening = -1;
        _listeningPad = -1;
        Page_Main?.SetActive(!assists);
        Page_Keys?.SetActive(false);
        Page_Assists?.SetActive(assists);
        if (Text_Title != null) Text_Title.Value = assists ? "ASSISTS" : "OPTIONS";
        Refresh();
        var ui = Scene.GetSystem<UiSystem>();
        var first = FirstRowOn(Page_Assists);
        if (assists && first != null) ui.Focus(first);
        else if (!assists && Btt_Assists != null) ui.Focus(Btt_Assists);
    }

    // The focus button of the first row on a page.
    private Button? FirstRowOn(SceneObject? page)
    {
        if (page == null) return null;
        for (int i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            if (r.Owner.Parent != page) continue;
            return r.Focus ?? (r.Segments.Length > 0 ? r.Segments[0] : null);
        }
        return null;
    }

    /// <summary>Shows the keys (true) or the options (false), the focus on the first key or on the Keys row.</summary>
    public void ShowKeys(bool keys)
    {
        _listening = -1;
        _listeningPad = -1;
        Page_Main?.SetActive(!keys);
        Page_Keys?.SetActive(keys);
        Page_Assists?.SetActive(false);
        if (Text_Title != null) Text_Title.Value = keys ? "KEYS" : "OPTIONS";
        if (Text_KeysLine != null) Text_KeysLine.Value = ChooseLine;
        RefreshKeys();
        var ui = Scene.GetSystem<UiSystem>();
        if (keys && KeyButtons.Length > 0) ui.Focus(KeyButtons[0]);
        else if (!keys && Btt_Keys != null) ui.Focus(Btt_Keys);
    }

    /// <summary>The keys page's line before anything was chosen.</summary>
    public const string ChooseLine = "Choose a key to change it";

    /// <summary>Starts waiting for the key of button <paramref name="index"/> (a second press on it gives up).</summary>
    public void Listen(int index)
    {
        if (index < 0 || index >= KeyButtons.Length) return;
        if (_listening == index) { CancelListen(); return; }
        _listeningPad = -1;
        RefreshKeys();
        _listening = index;
        KeyTexts[index].Value = "Press a key";
        if (Text_KeysLine != null)
            Text_KeysLine.Value = "Press a key for " + KeyOptions.RoleNames[index % KeyOptions.Roles] + " in set " + (index / KeyOptions.Roles + 1);
    }

    /// <summary>Starts waiting for the pad button of <paramref name="role"/> (a second press on it gives up).</summary>
    public void ListenPad(int role)
    {
        if (role < 0 || role >= PadButtons.Length) return;
        if (_listeningPad == role) { CancelListen(); return; }
        _listening = -1;
        RefreshKeys();
        _listeningPad = role;
        PadTexts[role].Value = "Press a button";
        if (Text_KeysLine != null) Text_KeysLine.Value = s_padPrompts[role];
    }

    private static readonly string[] s_padPrompts = MakePadPrompts();

    private static string[] MakePadPrompts()
    {
        var a = new string[PadOptions.Roles];
        for (int r = 0; r < a.Length; r++) a[r] = "Press a pad button for " + PadOptions.RoleNames[r];
        return a;
    }

    /// <summary>The pad button pressed while waiting: bound and stored, or refused with the line saying where it is used.</summary>
    public void CapturePad(Platform.Input.GamepadButton button)
    {
        int role = _listeningPad;
        if (role < 0) return;
        _listeningPad = -1;
        string? why = PadOptions.TryBind(Host.Prefs, Host.PadBindings, role, button);
        RefreshKeys();
        if (Text_KeysLine != null)
            Text_KeysLine.Value = why ?? PadOptions.Label(button) + " is now " + PadOptions.RoleNames[role];
        if (why == null) SoundManager.Instance?.Play(SoundType.Btt);
    }

    /// <summary>Gives up waiting for a key or a pad button.</summary>
    public void CancelListen()
    {
        if (_listening < 0 && _listeningPad < 0) return;
        _listening = -1;
        _listeningPad = -1;
        RefreshKeys();
        if (Text_KeysLine != null) Text_KeysLine.Value = ChooseLine;
    }

    /// <summary>The key pressed while waiting: bound and stored, or refused with the line saying where it is used.</summary>
    public void Capture(int key)
    {
        int index = _listening;
        if (index < 0) return;
        _listening = -1;
        int set = index / KeyOptions.Roles, role = index % KeyOptions.Roles;
        string? why = KeyOptions.TryBind(Host.Prefs, Host.Bindings, set, role, key, Host.KeyLabels);
        RefreshKeys();
        if (Text_KeysLine != null)
            Text_KeysLine.Value = why ?? KeyOptions.Label(key, Host.KeyLabels) + " is now " + KeyOptions.RoleNames[role] + " in set " + (set + 1);
        if (why == null) SoundManager.Instance?.Play(SoundType.Btt);
    }

    private void RefreshKeys()
    {
        var b = Host.Bindings;
        for (int i = 0; i < KeyTexts.Length; i++)
            if (KeyTexts[i] != null) KeyTexts[i].Value = KeyOptions.Label(KeyOptions.Get(b[i / KeyOptions.Roles], i % KeyOptions.Roles), Host.KeyLabels);
        for (int s = 0; s < SwingKeyTexts.Length && s < 2; s++)
            if (SwingKeyTexts[s] != null) SwingKeyTexts[s].Value = KeyOptions.Label(b[s].Confirm, Host.KeyLabels);
        for (int s = 0; s < PauseKeyTexts.Length; s++)
            if (PauseKeyTexts[s] != null) PauseKeyTexts[s].Value = KeyOptions.Label(b.Pause, Host.KeyLabels);
        var pads = Host.PadBindings;
        for (int r = 0; r < PadTexts.Length; r++)
            if (PadTexts[r] != null) PadTexts[r].Value = PadOptions.Label(PadOptions.Get(pads, r));
    }

    /// <summary>Hides the screen and tells whoever opened it.</summary>
    public void Close()
    {
        if (!Owner.ActiveSelf) return;
        FlushSample();
        _dragging = null;
        _listening = -1;
        _listeningPad = -1;
        Owner.SetActive(false);
        if (_opener != null && _opener.Exists) Scene.GetSystem<UiSystem>().Focus(_opener);
        _opener = null;
        Closed?.Invoke();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_pauseChanged != null) Host.Pause.Changed -= _pauseChanged;
    }

    // P or Start resumes the game from under the screen: the screen goes with the pause it was opened over.
    private void PauseChanged()
    {
        if (_overPause && !Host.Pause.IsPaused) Close();
    }

    private void SliderMoved(Row row, float value)
    {
        if (_refreshing) return;
        if (row.Slider!.IsDragged) _dragging = row;
        int v = (int)MathF.Round(value);
        if (v != row.Option.Read(Host.Prefs)) Set(row.Option, v);
    }

    /// <summary>The row of <paramref name="option"/>, or null.</summary>
    public Row? RowOf(GameOption option)
    {
        for (int i = 0; i < Rows.Length; i++) if (Rows[i].Option == option) return Rows[i];
        return null;
    }

    /// <summary>Stores a new value for <paramref name="option"/> and applies it at once.</summary>
    public void Set(GameOption option, int value)
    {
        var prefs = Host.Prefs;
        int before = option.Read(prefs);
        int now = option.Write(prefs, value);
        var row = RowOf(option);
        if (row != null) RefreshRow(row);
        if (now != before) Apply(option);
    }

    /// <summary>Moves a row's value one step (a slider by 10, a switch to its next value); <paramref name="direction"/> is −1 or +1.</summary>
    public void Step(Row row, int direction)
    {
        int v = row.Option.Read(Host.Prefs);
        if (row.Slider != null)
        {
            int step = row.Option.Step > 1 ? row.Option.Step : 10;
            Set(row.Option, Math.Clamp(v + step * Math.Sign(direction), row.Option.Min, row.Option.Max));
            return;
        }
        int i = Array.IndexOf(row.Values, v);
        if (i < 0) i = 0;
        i = Math.Clamp(i + Math.Sign(direction), 0, row.Values.Length - 1);
        Set(row.Option, row.Values[i]);
    }

    /// <summary>Sets every option back to its default and applies them.</summary>
    public void ResetToDefaults()
    {
        GameOptions.ResetToDefaults(Host.Prefs);
        KeyOptions.ResetToDefaults(Host.Prefs, Host.Bindings);
        PadOptions.ResetToDefaults(Host.Prefs, Host.PadBindings);
        SoundManager.Instance?.ApplyVolume();
        ApplyTextSize();
        _listening = -1;
        _listeningPad = -1;
        Refresh();
        RefreshKeys();
    }

    private void Apply(GameOption option)
    {
        if (option == GameOptions.Volume || option == GameOptions.Music || option == GameOptions.Effects)
        {
            SoundManager.Instance?.ApplyVolume();
            Sample(option);
        }
        else if (option == GameOptions.Rumble) Sample(option);
        else if (option == GameOptions.TextSize) ApplyTextSize();
    }

    // Every text takes the new size at once; the rows grow with it, and the page keeps the row just changed.
    private void ApplyTextSize()
    {
        Scene.GetSystem<UiSystem>().TextScale = GameOptions.TextScale(Host.Prefs);
        if (Layout == null) return;
        Layout.Layout();
        var row = RowOf(GameOptions.TextSize)?.Owner.GetComponent<UiRect>();
        if (row != null) Layout.ShowRow(row);
    }

    // A drag would sample every frame: samples are spaced out, and the last value is sampled when it ends.
    private void Sample(GameOption option)
    {
        _sampleOption = option;
        int now = Time.FrameCount;
        if (_dragging != null && now - _lastSample < SampleFrames) { _samplePending = true; return; }
        _lastSample = now;
        _samplePending = false;
        PlaySample(option);
    }

    private void FlushSample()
    {
        if (!_samplePending) return;
        _samplePending = false;
        _lastSample = Time.FrameCount;
        PlaySample(_sampleOption);
    }

    // Each slider sounds like what it sets: a phrase of music for the music, the button's pop for the effects and
    // the whole volume, a pulse for the rumble.
    private void PlaySample(GameOption? option)
    {
        if (option == GameOptions.Music) MusicDirector.Instance?.PlaySample();
        else if (option == GameOptions.Volume || option == GameOptions.Effects) SoundManager.Instance?.Play(SoundType.Btt);
        else if (option == GameOptions.Rumble && Host.Prefs.GetInt(Constant.VibeKey, 1) == 1)
            Vibration.Vibrate(SamplePulseMs);
    }

    /// <summary>Refreshes the fullscreen row when the window changed it (F11, Alt+Enter) while the screen is open.</summary>
    public void FollowStore()
    {
        var row = RowOf(GameOptions.Fullscreen);
        if (row == null || row.SegmentImages.Length < 2) return;
        int v = GameOptions.Fullscreen.Read(Host.Prefs);
        int shown = Array.IndexOf(row.Values, v);
        if (shown >= 0 && row.SegmentImages[shown].Sprite != Sprite_On) RefreshRow(row);
    }

    /// <summary>Brings every row in line with the store.</summary>
    public void Refresh()
    {
        for (int i = 0; i < Rows.Length; i++) RefreshRow(Rows[i]);
    }

    private void RefreshRow(Row row)
    {
        var prefs = Host.Prefs;
        int v = row.Option.Read(prefs);
        if (row.Slider != null)
        {
            _refreshing = true;
            row.Slider.MinValue = row.Option.Min;
            row.Slider.MaxValue = row.Option.Max;
            row.Slider.Value = v;
            _refreshing = false;
            if (row.Value != null) row.Value.Value = Words(row.Option, v);
        }
        for (int i = 0; i < row.Segments.Length; i++)
        {
            bool on = i < row.Values.Length && row.Values[i] == v;
            if (i < row.SegmentImages.Length && row.SegmentImages[i] != null) row.SegmentImages[i].Sprite = on ? Sprite_On : Sprite_Off;
            if (i < row.SegmentTexts.Length && row.SegmentTexts[i] != null) row.SegmentTexts[i].Color = on ? OnText : OffText;
        }
        if (row.Note != null)
        {
            // Smoothing is chosen when the window opens: say so while the stored choice is not what runs.
            bool later = row.Option == GameOptions.Msaa && GameOptions.LaunchMsaa is int launched && launched != v;
            row.Note.Owner.SetActive(later);
            if (row.Label != null) row.Label.AnchoredPosition = new Vector2(row.Label.AnchoredPosition.X, later ? 22f : 0f);
        }
    }

    /// <summary>A slider's value in words: "Off" at 0, else the percentage.</summary>
    public static string Words(GameOption option, int value)
    {
        if (value <= option.Min && option.Min == 0) return "Off";
        return value >= 0 && value < s_percent.Length ? s_percent[value] : value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static string[] MakePercent()
    {
        var a = new string[101];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }
}
