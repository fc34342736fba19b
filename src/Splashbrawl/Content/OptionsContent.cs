using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// The options screen in the title's look: a dimmed backdrop, one rounded blue panel, a row per option (label,
/// a slider or a two/three-way switch, the value in words), "Reset to defaults" and Close; and the gear button
/// beside the title's sound and vibration switches that opens it. The panel keeps to the 1080 × 1920 reference,
/// which every window shape contains, so nothing runs off a landscape screen either.
/// </summary>
public static class OptionsContent
{
    /// <summary>Height of a row in layout units.</summary>
    public const float RowHeight = 112f;

    /// <summary>Distance from one row's top to the next one's (twelve rows fit between the title and the buttons).</summary>
    public const float RowPitch = RowHeight + 6f;

    /// <summary>Landscape: the scale of a row (its pieces keep their portrait sizes inside it), and the distance from one row's top to the next one's.</summary>
    public const float WideRowScale = 0.72f, WideRowPitch = RowPitch * WideRowScale;

    /// <summary>Landscape: the panel's size, and the top of the first row below the panel's top.</summary>
    public static readonly Vector2 WidePanel = new(1436, 1050);

    /// <inheritdoc cref="WidePanel"/>
    public const float WideFirstRow = -130f;

    /// <summary>Height of a row's buttons: nearly the row's, so they stay big enough to hit in the landscape's scaled rows.</summary>
    public const float SegmentHeight = RowHeight - 10f;

    /// <summary>Landscape: the height a column of rows may take, from the first row's top to above the buttons.</summary>
    public const float WideRoom = 780f;

    /// <summary>Portrait: the first row's top below the panel's top, and the height the column of rows may take.</summary>
    public const float FirstRow = -180f, PortraitRoom = 1420f;

    private const float GrooveInset = (RowHeight - 14f - 40f) / 2f;

    /// <summary>What the builder made.</summary>
    public sealed class Result
    {
        /// <summary>The screen.</summary>
        public OptionsUiCtrl Screen = null!;
        /// <summary>The title's gear button.</summary>
        public Button Gear = null!;
        /// <summary>The pause screen's "Options" entry.</summary>
        public Button? PauseEntry;
    }

    /// <summary>The result of the last build.</summary>
    public static Result? Last { get; private set; }

    /// <summary>Builds the options canvas (hidden), the title's gear button and the pause screen's "Options" entry.</summary>
    public static Result Build(GameSceneParts parts, ScreenContent.Result screens, PauseUiCtrl? pause)
    {
        var scene = parts.Scene;
        var o = UiKit.NewCanvas(scene, "OptionsScreen", CanvasOrder.Options).Owner;
        var root = o.GetComponent<UiRect>()!;
        var ctrl = o.AddComponent<OptionsUiCtrl>();
        ctrl.Sprite_On = UiStyle.SegmentOn;
        ctrl.Sprite_Off = UiStyle.SegmentOff;
        ctrl.OnText = Color.White;
        ctrl.OffText = new Color(0.82f, 0.88f, 1f, 1f);

        // The backdrop catches every press, so nothing under the screen is reached through it.
        var dim = UiKit.Fill(root, "Backdrop");
        dim.Owner.AddComponent<Image>().Color = UiStyle.Backdrop;

        var panel = UiKit.Rect(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -6), new Vector2(1040, 1820));
        var panelImage = panel.Owner.AddComponent<Image>();
        panelImage.Sprite = UiStyle.Panel; panelImage.Shadow = true; panelImage.ShadowOffset = new Vector2(0, -14);
        // Landscape: a wide panel with the rows in two columns.
        UiKit.Landscape(panel, UiPlace.At(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, WidePanel));

        var title = UiKit.Rect(panel, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(900, 130));
        var titleText = UiStyle.Label(title, "OPTIONS", 112, UiStyle.Gold, 12);
        titleText.Shadow = true; titleText.ShadowOffset = new Vector2(0, -10);
        ctrl.Text_Title = titleText;
        UiKit.Landscape(title, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 100)), 84);

        var main = UiKit.Fill(panel, "Main");
        var rows = new List<OptionsUiCtrl.Row>();
        float y = FirstRow;
        void Next(OptionsUiCtrl.Row r) { rows.Add(r); y -= RowPitch; }
        Next(SliderRow(main, GameOptions.Volume, y));
        Next(SliderRow(main, GameOptions.Music, y));
        Next(SliderRow(main, GameOptions.Effects, y));
        Next(SliderRow(main, GameOptions.Rumble, y));
        Next(SliderRow(main, GameOptions.Shake, y));
        Next(SwitchRow(ctrl, main, GameOptions.Calm, y, new[] { 0, 1 }, new[] { "Off", "On" }));
        Next(SwitchRow(ctrl, main, GameOptions.Marker, y, new[] { 0, 1, 2 }, new[] { "Normal", "High\ncontrast", "Colour\nsafe" }));
        Next(SwitchRow(ctrl, main, GameOptions.TextSize, y, new[] { 100, 125, 150 }, new[] { "100%", "125%", "150%" }));
        Next(SwitchRow(ctrl, main, GameOptions.Fullscreen, y, new[] { 0, 1 }, new[] { "Off", "On" }));
        Next(SwitchRow(ctrl, main, GameOptions.FrameCap, y, new[] { 60, 0 }, new[] { "60 fps", "Monitor" }));
        Next(SwitchRow(ctrl, main, GameOptions.Vsync, y, new[] { 0, 1 }, new[] { "Off", "On" }));
        var smoothing = SwitchRow(ctrl, main, GameOptions.Msaa, y, new[] { 0, 1 }, new[] { "Off", "On" });
        smoothing.Note = Note(smoothing.Owner.GetComponent<UiRect>()!, "at next launch");
        smoothing.Label = smoothing.Owner.FindChild("Label")!.GetComponent<UiRect>();
        Next(smoothing);
        ctrl.Btt_Keys = KeysRow(main, y, out var assistsButton);
        ctrl.Btt_Assists = assistsButton;
        var columnRows = new List<UiRect>();
        foreach (var r in rows) columnRows.Add(r.Owner.GetComponent<UiRect>()!);
        columnRows.Add(ctrl.Btt_Keys.Owner.GetComponent<UiRect>()!.ParentRect!);
        var layout = o.AddComponent<OptionRowsLayout>();
        layout.Rows = columnRows.ToArray();
        layout.RowWidth = 980f; layout.RowPitch = RowPitch;
        layout.TallFirst = FirstRow; layout.TallRoom = PortraitRoom;
        layout.WideFirst = WideFirstRow; layout.WideRoom = WideRoom; layout.WideScale = WideRowScale; layout.WideWidth = WidePanel.X - 6f;
        // The pager turns the main rows' pages: it goes with them when the assists or the keys show.
        Pager(main, layout);
        ctrl.Layout = layout;
        ctrl.Page_Main = main.Owner;
        BuildAssistsPage(ctrl, panel, rows);
        ctrl.Rows = rows.ToArray();
        BuildKeysPage(ctrl, panel);
        // The focus starts on the first row.
        rows[0].Focus!.FocusPriority = 10;

        ctrl.Btt_Reset = UiStyle.PanelButton(panel, "ResetButton", new Vector2(-190, 60), new Vector2(560, 150), UiStyle.SlateButton, "Reset to defaults", 50);
        ctrl.Btt_Close = UiStyle.PanelButton(panel, "CloseButton", new Vector2(300, 60), new Vector2(340, 150), UiStyle.PanelGreenButton, "Close", 72);
        UiKit.Landscape(ctrl.Btt_Reset.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-200, 24), new Vector2(560, 150)), scale: WideRowScale);
        UiKit.Landscape(ctrl.Btt_Close.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(240, 24), new Vector2(340, 150)), scale: WideRowScale);

        var gear = Gear(screens.Title.Owner);
        gear.OnClick.AddPersistent(ctrl, c => c.Open(gear));

        // Over the pause the match stays frozen; closing hands the focus back to this entry.
        Button? entry = null;
        entry = pause?.AddEntry("OptionsButton", "Options", () => ctrl.Open(entry));

        // The stored keys take their place in the host's table at every load.
        KeyOptions.Apply(scene.Host.Prefs, scene.Host.Bindings);
        PadOptions.Apply(scene.Host.Prefs, scene.Host.PadBindings);

        o.SetActive(false);
        var result = new Result { Screen = ctrl, Gear = gear, PauseEntry = entry };
        Last = result;
        return result;
    }

    // Third in the row of round buttons at the top left, clear of the logo and of the money counter.
    private static Button Gear(SceneObject title) => UiStyle.RoundIconButton(title, "OptionsButton", TitleContent.Places.Options, UiArt.Gear, out _);

    // The pager beside the title, shown while the rows take more than one page: an arrow each way and "1 / 2".
    private static void Pager(UiRect panel, OptionRowsLayout layout)
    {
        Button Arrow(string name, float x, float wideX, bool back)
        {
            var r = UiKit.Rect(panel, name, new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(x, -99), new Vector2(110, 110));
            var bg = r.Owner.AddComponent<Image>();
            bg.Sprite = UiStyle.SegmentOff; bg.Shadow = true;
            var b = r.Owner.AddComponent<Button>();
            r.Owner.AddComponent<Button_SoundPlay>();
            var icon = UiKit.Icon(r.Owner, "Icon", UiArt.Play, new Vector2(0, 4), 60, Color.White);
            if (back) icon.Rect.LocalAngle = 180f;
            UiKit.Landscape(r, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(wideX, -70), new Vector2(110, 110)), scale: 0.8f);
            r.Owner.SetActive(false);
            return b;
        }
        layout.Btt_Previous = Arrow("PagePrevious", -440, -640, back: true);
        layout.Btt_Next = Arrow("PageNext", 440, 640, back: false);
        var pageRect = UiKit.Rect(panel, "Page", new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(300, -99), new Vector2(150, 70));
        var page = UiStyle.Label(pageRect, "1 / 2", UiStyle.Size.Segment, UiStyle.Gold, 5);
        UiKit.Landscape(pageRect, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(510, -70), new Vector2(150, 70)));
        pageRect.Owner.SetActive(false);
        layout.Text_Page = page;
    }

    private static UiRect RowRect(UiRect panel, GameOption option, float y, out OptionsUiCtrl.Row row)
    {
        var r = UiKit.Rect(panel, option.Key, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(980, RowHeight));
        UiStyle.AddBand(r);
        // As wide as the row allows before its controls, so a long label stays readable on a 720-pixel screen.
        var label = UiKit.Rect(r, "Label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(380, 70));
        var text = UiStyle.Label(label, option.Label, 50, Color.White, 6);
        text.Alignment = TextAlign.Left;
        row = new OptionsUiCtrl.Row { Option = option, Owner = r.Owner };
        return r;
    }

    private static OptionsUiCtrl.Row SliderRow(UiRect panel, GameOption option, float y)
    {
        var r = RowRect(panel, option, y, out var row);
        // The whole row takes the focus (left and right move the slider); it keeps still when pressed.
        var focus = r.Owner.AddComponent<Button>();
        focus.PressedScale = 1f;
        focus.PressedShade = 1f;
        // The slider's rectangle is the row's height, so a thumb need not find the thin groove drawn inside it.
        var track = UiKit.Rect(r, "Track", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(420, 0), new Vector2(380, RowHeight - 14));
        track.Owner.AddComponent<Image>().Color = Color.Clear;
        var groove = UiKit.Fill(track, "Groove", 0, GrooveInset, 0, GrooveInset);
        var grooveImage = groove.Owner.AddComponent<Image>();
        grooveImage.Sprite = UiStyle.Track; grooveImage.Color = new Color(0.07f, 0.1f, 0.25f, 0.55f); grooveImage.RaycastTarget = false;
        var slider = track.Owner.AddComponent<Slider>();
        slider.WholeNumbers = true;
        slider.Interactable = true;
        var fill = track.CreateChild("Fill");
        var fillImage = fill.Owner.AddComponent<Image>();
        fillImage.Sprite = UiStyle.Track; fillImage.Color = UiStyle.Gold; fillImage.RaycastTarget = false;
        slider.FillRect = fill;
        fill.Stretch(0, GrooveInset, 0, GrooveInset);
        // The knob rides the fill's right end and catches presses too (it stands out of the thin track).
        var knob = UiKit.Rect(fill, "Knob", new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(72, 72));
        var knobImage = knob.Owner.AddComponent<Image>();
        knobImage.Sprite = UiStyle.Knob; knobImage.Color = Color.White; knobImage.Shadow = true;
        slider.MinValue = option.Min; slider.MaxValue = option.Max;

        var value = UiKit.Rect(r, "Value", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(140, RowHeight - 20));
        var valueText = UiStyle.Label(value, "100%", 50, Color.White, 6);
        valueText.Alignment = TextAlign.Right;

        row.Slider = slider;
        row.Track = track;
        row.Value = valueText;
        row.Focus = focus;
        return row;
    }

    private static OptionsUiCtrl.Row SwitchRow(OptionsUiCtrl ctrl, UiRect panel, GameOption option, float y, int[] values, string[] words)
    {
        var r = RowRect(panel, option, y, out var row);
        const float left = 410f, right = 24f, gap = 10f;
        float width = (980f - left - right - gap * (values.Length - 1)) / values.Length;
        row.Values = values;
        row.Segments = new Button[values.Length];
        row.SegmentImages = new Image[values.Length];
        row.SegmentTexts = new Text[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var seg = UiKit.Rect(r, "Segment" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left + i * (width + gap), 2), new Vector2(width, SegmentHeight));
            var img = seg.Owner.AddComponent<Image>();
            img.Sprite = UiStyle.SegmentOff;
            var b = seg.Owner.AddComponent<Button>();
            var box = UiKit.Fill(seg, "Label", 4, 12, 4, 4);
            var t = UiStyle.Label(box, words[i], words[i].Contains('\n') ? 36 : 46, Color.White, 5);
            if (words[i].Contains('\n'))
            {
                UiKit.Landscape(box, UiPlace.Fill(0, 12, 0, 4), 40);
                box.Owner.GetComponent<ShapeLayout>()!.LandscapeValue = WideWord(words[i]);
                t.WordWrap = true;
            }
            int value = values[i];
            b.OnClick.AddPersistent(ctrl, c => c.Set(option, value));
            row.Segments[i] = b;
            row.SegmentImages[i] = img;
            row.SegmentTexts[i] = t;
        }
        return row;
    }

    // A two-line segment's words in landscape: broken where they fit best, on one line when there is room.
    private static string WideWord(string twoLines) => twoLines.Replace('\n', ' ');

    // The last row of the options: two wide buttons, to the assists and to the keys and pad buttons.
    private static Button KeysRow(UiRect main, float y, out Button assists)
    {
        var r = UiKit.Rect(main, "Keys", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(980, RowHeight));
        UiStyle.AddBand(r);
        var label = UiKit.Rect(r, "Label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(370, 70));
        UiStyle.Label(label, "More", 50, Color.White, 6).Alignment = TextAlign.Left;
        assists = PageButton(r, "Assists", 410, "Assists");
        return PageButton(r, "Change", 410 + 268 + 10, "Keys & pad");
    }

    private static Button PageButton(UiRect row, string name, float x, string word)
    {
        var seg = UiKit.Rect(row, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 2), new Vector2(268, SegmentHeight));
        seg.Owner.AddComponent<Image>().Sprite = UiStyle.SegmentOff;
        var b = seg.Owner.AddComponent<Button>();
        seg.Owner.AddComponent<Button_SoundPlay>();
        UiStyle.Label(UiKit.Fill(seg, "Label", 10, 12, 10, 4), word, 46, Color.White, 5);
        return b;
    }

    /// <summary>The words under the assists' rows.</summary>
    public const string AssistsNote = "Difficulty counts at once, even from the pause. Game speed is for single play.";

    // The assists' page: difficulty, game speed, the revive's countdown, the stick's dead zone and the swing, a
    // note on what they touch, and the way back; laid out like the options' rows (scaled with the text size, on
    // further pages when they no longer fit), Back under them in portrait and in the corner beside Close in landscape.
    private static void BuildAssistsPage(OptionsUiCtrl ctrl, UiRect panel, List<OptionsUiCtrl.Row> rows)
    {
        var page = UiKit.Fill(panel, "AssistsPage");
        var rects = new List<UiRect>();
        float y = FirstRow;
        void Next(OptionsUiCtrl.Row r)
        {
            rows.Add(r);
            rects.Add(r.Owner.GetComponent<UiRect>()!);
            y -= RowPitch;
        }
        var difficulty = SwitchRow(ctrl, page, GameOptions.Difficulty, y, new[] { 0, 1, 2 }, new[] { "Easy", "Normal", "Hard" });
        difficulty.Segments[0].FocusPriority = 10;
        Next(difficulty);
        Next(SwitchRow(ctrl, page, GameOptions.Speed, y, new[] { 70, 80, 90, 100 }, new[] { "70%", "80%", "90%", "100%" }));
        Next(SwitchRow(ctrl, page, GameOptions.ReviveTime, y, new[] { 10, 20, 0 }, new[] { "10 s", "20 s", "None" }));
        Next(SliderRow(page, GameOptions.DeadZone, y));
        Next(SwitchRow(ctrl, page, GameOptions.Swing, y, new[] { 0, 1 }, new[] { "On\nrelease", "With a\nbutton" }));
        // The note is a row of its own, so it grows and moves with the others.
        var noteRow = UiKit.Rect(page, "NoteRow", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(980, RowHeight * 1.3f));
        var note = UiStyle.Label(UiKit.Fill(noteRow, "Note", 20, 4, 20, 4), AssistsNote, 34, Color.White, 5);
        note.WordWrap = true;
        rects.Add(noteRow);

        var back = UiStyle.PanelButton(page, "BackButton", new Vector2(0, 250), new Vector2(420, 140), UiStyle.SegmentOff, "Back", 62);
        UiKit.Landscape(back.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 24), new Vector2(420, 140)), scale: WideRowScale);
        var layout = page.Owner.AddComponent<OptionRowsLayout>();
        layout.Rows = rects.ToArray();
        layout.RowWidth = 980f; layout.RowPitch = RowPitch;
        // Portrait: down to Back's top (250 + 140 above the panel's foot), less a gap.
        layout.TallFirst = FirstRow; layout.TallRoom = 1820f - 390f + FirstRow - 10f;
        layout.WideFirst = WideFirstRow; layout.WideRoom = WideRoom; layout.WideScale = WideRowScale; layout.WideWidth = WidePanel.X - 6f;
        Pager(page, layout);
        ctrl.Btt_AssistsBack = back;
        ctrl.Page_Assists = page.Owner;
        page.Owner.SetActive(false);
    }

    /// <summary>Keys page: the height of a row, the distance from one row's top to the next one's (eight rows), and a key's button in it.</summary>
    public const float KeyRowHeight = 114f, KeyRowPitch = KeyRowHeight + 10f, KeyHeight = 100f;

    /// <summary>The keys page's rows, top to bottom: the six roles of a key set, then pause and swing.</summary>
    public static readonly string[] KeyRows = { "Up", "Down", "Left", "Right", "Confirm", "Back", "Pause", "Swing" };

    // Both key sets and the pad side by side, a row per role, the line that says what happened, and the way back.
    // The pad moves with its stick and D-pad, so its cells of the four directions only say so; its confirm, back,
    // pause and swing are buttons. The keys' pause is the game's, and their swing is each set's confirm key.
    // Landscape: the same rows scaled at the left, the line at their right, Back in the corner beside Close.
    private static void BuildKeysPage(OptionsUiCtrl ctrl, UiRect panel)
    {
        var page = UiKit.Fill(panel, "KeysPage");
        const float left = 300f, gap = 10f, width = (980f - left - 24f - 2 * gap) / 3f;
        // Landscape: wider rows at the panel's left (the keys' names keep inside their buttons at a larger text
        // size), the line at their right.
        const float wideRow = 1300f, wideWidth = (wideRow - left - 24f - 2 * gap) / 3f, wideX = -232f;
        var head = UiKit.Rect(page, "Heading", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(980, 90));
        string[] columns = { "Set 1", "Set 2", "Pad" };
        for (int c = 0; c < columns.Length; c++)
        {
            var h = UiKit.Rect(head, columns[c].Replace(" ", ""), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left + c * (width + gap), 0), new Vector2(width, 80));
            UiStyle.Label(h, columns[c], 50, UiStyle.Gold, 6);
            UiKit.Landscape(h, UiPlace.At(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left + c * (wideWidth + gap), 0), new Vector2(wideWidth, 80)));
        }
        UiKit.Landscape(head, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(wideX, -110), new Vector2(wideRow, 90)), scale: WideRowScale);
        var buttons = new Button[2 * KeyOptions.Roles];
        var texts = new Text[2 * KeyOptions.Roles];
        var padButtons = new Button[PadOptions.Roles];
        var padTexts = new Text[PadOptions.Roles];
        var swingKeys = new Text[2];
        var pauseKeys = new Text[2];
        var dim = new Color(0.75f, 0.8f, 0.95f, 0.85f);
        for (int row = 0; row < KeyRows.Length; row++)
        {
            float y = -290f - row * KeyRowPitch;
            var r = UiKit.Rect(page, KeyRows[row], new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(980, KeyRowHeight));
            UiStyle.AddBand(r);
            UiKit.Landscape(r, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(wideX, -180 - row * KeyRowPitch * WideRowScale), new Vector2(wideRow, KeyRowHeight)), scale: WideRowScale);
            var label = UiKit.Rect(r, "Label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(left - 40, 70));
            UiStyle.Label(label, KeyRows[row], 50, Color.White, 6).Alignment = TextAlign.Left;
            for (int c = 0; c < 3; c++)
            {
                var at = new Vector2(left + c * (width + gap), 0);
                var wideAt = UiPlace.At(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left + c * (wideWidth + gap), 0), new Vector2(wideWidth, KeyHeight));
                int padRole = row >= 4 ? row - 4 : -1; // confirm, back, pause, swing
                bool key = c < 2 && row < KeyOptions.Roles, pad = c == 2 && padRole >= 0;
                if (!key && !pad)
                {
                    // A cell that cannot be changed here: what does the job instead.
                    var cell = UiKit.Rect(r, "Cell" + (c + 1), new Vector2(0, 0.5f), new Vector2(0, 0.5f), at, new Vector2(width, KeyHeight));
                    UiKit.Landscape(cell, wideAt);
                    var t = UiStyle.Label(UiKit.Fill(cell, "Label", 12, 12, 12, 4), c == 2 ? "Stick" : "", 40, dim, 5);
                    if (row == 6) pauseKeys[c] = t;
                    if (row == 7) swingKeys[c] = t;
                    continue;
                }
                var seg = UiKit.Rect(r, c < 2 ? "Set" + (c + 1) : "Pad", new Vector2(0, 0.5f), new Vector2(0, 0.5f), at, new Vector2(width, KeyHeight));
                UiKit.Landscape(seg, wideAt);
                seg.Owner.AddComponent<Image>().Sprite = UiStyle.SegmentOff;
                var b = seg.Owner.AddComponent<Button>();
                var text = UiStyle.Label(UiKit.Fill(seg, "Label", 12, 12, 12, 4), "", 44, Color.White, 5);
                if (key)
                {
                    int i = c * KeyOptions.Roles + row;
                    buttons[i] = b;
                    texts[i] = text;
                }
                else
                {
                    padButtons[padRole] = b;
                    padTexts[padRole] = text;
                }
            }
        }
        buttons[0].FocusPriority = 10;
        var lineRect = UiKit.Rect(page, "Line", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -290f - KeyRows.Length * KeyRowPitch), new Vector2(940, 130));
        var line = UiStyle.Label(lineRect, OptionsUiCtrl.ChooseLine, 46, Color.White, 5);
        line.WordWrap = true;
        UiKit.Landscape(lineRect, UiPlace.At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(480, 40), new Vector2(540, 300)), scale: WideRowScale);
        var back = UiStyle.PanelButton(page, "BackButton", new Vector2(0, 250), new Vector2(420, 140), UiStyle.SegmentOff, "Back", 62);
        // Landscape: in the bottom-right corner, right of Close.
        UiKit.Landscape(back.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 24), new Vector2(420, 140)), scale: WideRowScale);

        ctrl.Page_Keys = page.Owner;
        ctrl.KeyButtons = buttons;
        ctrl.KeyTexts = texts;
        ctrl.PadButtons = padButtons;
        ctrl.PadTexts = padTexts;
        ctrl.SwingKeyTexts = swingKeys;
        ctrl.PauseKeyTexts = pauseKeys;
        ctrl.Text_KeysLine = line;
        ctrl.Btt_KeysBack = back;
        page.Owner.SetActive(false);
    }

    // A small gold line under the row's label; shown only when it applies.
    private static Text Note(UiRect row, string value)
    {
        var note = UiKit.Rect(row, "Note", new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(28, -2), new Vector2(370, 46));
        var t = UiStyle.Label(note, value, 36, UiStyle.Gold, 4);
        t.Alignment = TextAlign.Left;
        note.Owner.SetActive(false);
        return t;
    }
}
