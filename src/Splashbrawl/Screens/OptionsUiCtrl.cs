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

    /// <summary>Raised when the screen closes (the pause takes the focus back).</summary>
    [NoClone] public Action? Closed;

    private static readonly string[] s_percent = MakePercent();
    [NoClone] private Row? mDragging;
    [NoClone] private int mLastSample = int.MinValue / 2;
    [NoClone] private bool mSamplePending;
    [NoClone] private bool mRefreshing;
    [NoClone] private Button? mOpener;
    [NoClone] private bool mOverPause;
    [NoClone] private Action? mPauseChanged;

    /// <summary>True while the screen is shown.</summary>
    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>Number of times the screen was opened.</summary>
    public int OpenCount { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Btt_Close != null) Btt_Close.OnClick.AddListener(Close);
        if (Btt_Reset != null) Btt_Reset.OnClick.AddListener(ResetToDefaults);
        Owner.GetComponent<Canvas>()?.OnBack.AddListener(Close);
        mPauseChanged = PauseChanged;
        Host.Pause.Changed += mPauseChanged;
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            if (row.Slider != null)
            {
                row.Slider.ValueChanged += v => SliderMoved(row, v);
                row.Slider.DragEnded += () => { FlushSample(); mDragging = null; };
            }
            if (row.Focus != null) row.Focus.OnAdjust = by => Step(row, by);
        }
    }

    /// <summary>Shows the screen with every row as stored; closing puts the focus back on <paramref name="opener"/>.</summary>
    public void Open(Button? opener = null)
    {
        OpenCount++;
        mDragging = null;
        mOpener = opener;
        mOverPause = Host.Pause.IsPaused;
        Refresh();
        Owner.SetActive(true);
    }

    /// <summary>Hides the screen and tells whoever opened it.</summary>
    public void Close()
    {
        if (!Owner.ActiveSelf) return;
        FlushSample();
        mDragging = null;
        Owner.SetActive(false);
        if (mOpener != null && mOpener.Exists) Scene.GetSystem<UiSystem>().Focus(mOpener);
        mOpener = null;
        Closed?.Invoke();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (mPauseChanged != null) Host.Pause.Changed -= mPauseChanged;
    }

    // P or Start resumes the game from under the screen: the screen goes with the pause it was opened over.
    private void PauseChanged()
    {
        if (mOverPause && !Host.Pause.IsPaused) Close();
    }

    private void SliderMoved(Row row, float value)
    {
        if (mRefreshing) return;
        if (row.Slider!.IsDragged) mDragging = row;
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
            Set(row.Option, Math.Clamp(v + 10 * Math.Sign(direction), row.Option.Min, row.Option.Max));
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
        SoundManager.Instance?.ApplyVolume();
        Refresh();
    }

    private void Apply(GameOption option)
    {
        if (option == GameOptions.Volume)
        {
            SoundManager.Instance?.ApplyVolume();
            Sample();
        }
        else if (option == GameOptions.Rumble) Sample();
    }

    // A drag would sample every frame: samples are spaced out, and the last value is sampled when it ends.
    private void Sample()
    {
        int now = Time.FrameCount;
        if (mDragging != null && now - mLastSample < SampleFrames) { mSamplePending = true; return; }
        mLastSample = now;
        mSamplePending = false;
        PlaySample(mDragging?.Option);
    }

    private void FlushSample()
    {
        if (!mSamplePending) return;
        mSamplePending = false;
        mLastSample = Time.FrameCount;
        PlaySample(mDragging?.Option);
    }

    private void PlaySample(GameOption? option)
    {
        if (option == null || option == GameOptions.Volume) SoundManager.Instance?.Play(SoundType.Btt);
        if ((option == null || option == GameOptions.Rumble) && Host.Prefs.GetInt(Constant.VibeKey, 1) == 1)
            Vibration.Vibrate(SamplePulseMs);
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
            mRefreshing = true;
            row.Slider.MinValue = row.Option.Min;
            row.Slider.MaxValue = row.Option.Max;
            row.Slider.Value = v;
            mRefreshing = false;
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
        if (value <= option.Min) return "Off";
        return value >= 0 && value < s_percent.Length ? s_percent[value] : value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static string[] MakePercent()
    {
        var a = new string[101];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }
}
