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
        float y = -180f;
        void Next(OptionsUiCtrl.Row r) { rows.Add(r); y -= RowPitch; }
        Next(SliderRow(main, GameOptions.Volume, y));
        Next(SliderRow(main, GameOptions.Music, y));
        Next(SliderRow(main, GameOptions.Effects, y));
        Next(SliderRow(main, GameOptions.Rumble, y));
        Next(SliderRow(main, GameOptions.Shake, y));
        Next(SwitchRow(ctrl, main, GameOptions.Calm, y, new[] { 0, 1 }, new[] { "Off", "On" }));
        Next(SwitchRow(ctrl, main, GameOptions.Marker, y, new[] { 0, 1, 2 }, new[] { "Normal", "High\ncontrast", "Colour\nsafe" }));
        Next(SwitchRow(ctrl, main, GameOptions.Fullscreen, y, new[] { 0, 1 }, new[] { "Off", "On" }));
        Next(SwitchRow(ctrl, main, GameOptions.FrameCap, y, new[] { 60, 0 }, new[] { "60 fps", "Monitor" }));
        Next(SwitchRow(ctrl, main, GameOptions.Vsync, y, new[] { 0, 1 }, new[] { "Off", "On" }));
        var smoothing = SwitchRow(ctrl, main, GameOptions.Msaa, y, new[] { 0, 1 }, new[] { "Off", "On" });
        smoothing.Note = Note(smoothing.Owner.GetComponent<UiRect>()!, "at next launch");
        smoothing.Label = smoothing.Owner.FindChild("Label")!.GetComponent<UiRect>();
        Next(smoothing);
        ctrl.Rows = rows.ToArray();
        ctrl.Btt_Keys = KeysRow(main, y);
        var columnRows = new List<UiRect>();
        foreach (var r in rows) columnRows.Add(r.Owner.GetComponent<UiRect>()!);
        columnRows.Add(ctrl.Btt_Keys.Owner.GetComponent<UiRect>()!.ParentRect!);
        WideColumns(columnRows);
        ctrl.Page_Main = main.Owner;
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

    // Landscape: the rows fill the left column top-down, then the right one, each scaled as a whole.
    private static void WideColumns(List<UiRect> rows)
    {
        int perColumn = (rows.Count + 1) / 2;
        float half = 980f * WideRowScale / 2f + 8f;
        for (int i = 0; i < rows.Count; i++)
        {
            int column = i / perColumn, k = i % perColumn;
            var place = UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(column == 0 ? -half : half, WideFirstRow - k * WideRowPitch), new Vector2(980, RowHeight));
            UiKit.Landscape(rows[i], place, scale: WideRowScale);
        }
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
            }
            int value = values[i];
            b.OnClick.AddPersistent(ctrl, c => c.Set(option, value));
            row.Segments[i] = b;
            row.SegmentImages[i] = img;
            row.SegmentTexts[i] = t;
        }
        return row;
    }

    // The short one-line word a two-line segment shows in landscape.
    private static string WideWord(string twoLines) => twoLines switch
    {
        "High\ncontrast" => "Contrast",
        "Colour\nsafe" => "Colour-safe",
        _ => twoLines.Replace('\n', ' '),
    };

    // The last row of the options: a wide button to the keys.
    private static Button KeysRow(UiRect main, float y)
    {
        var r = UiKit.Rect(main, "Keys", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(980, RowHeight));
        UiStyle.AddBand(r);
        var label = UiKit.Rect(r, "Label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(370, 70));
        UiStyle.Label(label, "Keys", 50, Color.White, 6).Alignment = TextAlign.Left;
        var seg = UiKit.Rect(r, "Change", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(410, 2), new Vector2(546, SegmentHeight));
        seg.Owner.AddComponent<Image>().Sprite = UiStyle.SegmentOff;
        var b = seg.Owner.AddComponent<Button>();
        seg.Owner.AddComponent<Button_SoundPlay>();
        UiStyle.Label(UiKit.Fill(seg, "Label", 10, 12, 10, 4), "Change keys", 46, Color.White, 5);
        return b;
    }

    // Both key sets side by side, a row per role, the line that says what happened, and the way back.
    private static void BuildKeysPage(OptionsUiCtrl ctrl, UiRect panel)
    {
        var page = UiKit.Fill(panel, "KeysPage");
        const float left = 410f, gap = 10f, width = (980f - left - 24f - gap) / 2f;
        var head = UiKit.Rect(page, "Heading", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(980, 90));
        for (int s = 0; s < 2; s++)
        {
            var h = UiKit.Rect(head, "Set" + (s + 1), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left + s * (width + gap), 0), new Vector2(width, 80));
            UiStyle.Label(h, "Set " + (s + 1), 50, UiStyle.Gold, 6);
        }
        var buttons = new Button[2 * KeyOptions.Roles];
        var texts = new Text[2 * KeyOptions.Roles];
        for (int role = 0; role < KeyOptions.Roles; role++)
        {
            float y = -290f - role * RowPitch;
            var r = UiKit.Rect(page, KeyOptions.RoleNames[role], new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(980, RowHeight));
            UiStyle.AddBand(r);
            var label = UiKit.Rect(r, "Label", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(370, 70));
            UiStyle.Label(label, KeyOptions.RoleNames[role], 50, Color.White, 6).Alignment = TextAlign.Left;
            for (int s = 0; s < 2; s++)
            {
                var seg = UiKit.Rect(r, "Set" + (s + 1), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left + s * (width + gap), 2), new Vector2(width, SegmentHeight));
                seg.Owner.AddComponent<Image>().Sprite = UiStyle.SegmentOff;
                var b = seg.Owner.AddComponent<Button>();
                int i = s * KeyOptions.Roles + role;
                buttons[i] = b;
                texts[i] = UiStyle.Label(UiKit.Fill(seg, "Label", 12, 12, 12, 4), "", 44, Color.White, 5);
            }
        }
        buttons[0].FocusPriority = 10;
        // Landscape: the same rows scaled in one column, room at their right for another column of devices.
        UiKit.Landscape(head, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-180, -110), new Vector2(980, 90)), scale: WideRowScale);
        for (int role = 0; role < KeyOptions.Roles; role++)
        {
            var row = page.Owner.FindChild(KeyOptions.RoleNames[role])!.GetComponent<UiRect>()!;
            UiKit.Landscape(row, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-180, -180 - role * WideRowPitch), new Vector2(980, RowHeight)), scale: WideRowScale);
        }
        var lineRect = UiKit.Rect(page, "Line", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -290f - KeyOptions.Roles * RowPitch - 10f), new Vector2(940, 130));
        var line = UiStyle.Label(lineRect, OptionsUiCtrl.ChooseLine, 46, Color.White, 5);
        line.WordWrap = true;
        var back = UiStyle.PanelButton(page, "BackButton", new Vector2(0, 250), new Vector2(420, 140), UiStyle.SegmentOff, "Back", 62);
        UiKit.Landscape(lineRect, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-180, -180 - KeyOptions.Roles * WideRowPitch - 6f), new Vector2(940, 130)), scale: WideRowScale);
        // Landscape: in the bottom-right corner, right of Close.
        UiKit.Landscape(back.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 24), new Vector2(420, 140)), scale: WideRowScale);

        ctrl.Page_Keys = page.Owner;
        ctrl.KeyButtons = buttons;
        ctrl.KeyTexts = texts;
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
