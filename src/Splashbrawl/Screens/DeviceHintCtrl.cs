using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// A hint that speaks the device in use: "Drag to run" for the pointer, the keys by name for a key set (as
/// printed on the player's keyboard where the system tells), and the pad's stick and face button as glyphs for a
/// pad. It changes the moment another device is touched. The sentence is the text on this object; for a pad the
/// row of glyphs and short texts below it is laid out centred instead.
/// </summary>
public sealed class DeviceHintCtrl : Behaviour
{
    /// <summary>The sentence for the pointer.</summary>
    public string PointerText = "Drag to run, let go to swing";
    /// <summary>The sentence for a key set; {0} is the four keys' names.</summary>
    public string KeysText = "{0} to run, let go to swing";
    /// <summary>The text after the stick glyph for a pad.</summary>
    public string PadLead = "to run, let go to swing";
    /// <summary>The text after the face-button glyph for a pad (empty: no button glyph).</summary>
    public string PadTail = "";

    /// <summary>The sentence (pointer and keys).</summary>
    public Text? Text_Hint;
    /// <summary>The stick glyph (pad).</summary>
    public UiRect? Glyph_Stick;
    /// <summary>The text after the stick (pad).</summary>
    public Text? Text_Lead;
    /// <summary>The face-button glyph (pad).</summary>
    public UiRect? Glyph_Button;
    /// <summary>The text after the face button (pad).</summary>
    public Text? Text_Tail;

    /// <summary>Room between a glyph and its text, in layout units.</summary>
    public const float Gap = 14f;

    [NoClone] private int _shown = -1;
    [NoClone] private int _labels = -1;
    [NoClone] private ITextMeasurer? _measurer;
    [NoClone] private float _room = -1f;
    [NoClone] private string? _keys1, mKeys2;
    [NoClone] private string? _padLead;

    /// <summary>The words every hint uses for swinging on release; a player who swings with a button reads that button instead.</summary>
    public const string LetGoWords = "let go to swing";

    /// <summary>The device the hint now speaks of.</summary>
    public SteeringDevice Shown => _shown < 0 ? SteeringDevice.Pointer : (SteeringDevice)_shown;

    /// <inheritdoc />
    protected override void OnEnable() => _shown = -1;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var steering = Steering.Of(Host);
        var device = steering.Current;
        // Before anything was touched a pad that is there is the likelier hand: its glyphs show from the start.
        int firstPad = Host.Gamepads.FirstConnected;
        if (!steering.AnyTouched && device == SteeringDevice.Pointer && firstPad >= 0) device = SteeringDevice.Pad0 + firstPad;
        var measurer = Scene.GetSystem<UiSystem>().Measurer;
        // Either the printed names, the keys or pad buttons themselves (rebound on the options screen) or the way
        // of swinging may change.
        int labels = ((Host.KeyLabels.Version * 65599 + Host.Bindings.Version) * 31 + Host.PadBindings.Version) * 2
                     + (GameOptions.SwingsWithButton(Host.Prefs) ? 1 : 0);
        // A new window shape can give the hint another width to fit its row in.
        float room = Text_Hint?.Rect.SizeDelta.X ?? 0f;
        if ((int)device == _shown && labels == _labels && measurer == _measurer && room == _room) return;
        _room = room;
        if (labels != _labels) { _keys1 = null; mKeys2 = null; _padLead = null; }
        _shown = (int)device;
        _labels = labels;
        _measurer = measurer;
        Apply(device, measurer);
    }

    private void Apply(SteeringDevice device, ITextMeasurer measurer)
    {
        bool pad = Steering.PadSlot(device) >= 0;
        if (Text_Hint != null)
        {
            Text_Hint.Enabled = !pad;
            Text_Hint.Value = device switch
            {
                SteeringDevice.Keys1 => _keys1 ??= Swing(string.Format(KeysText, Names(Host.Bindings.Set1)), Host.KeyLabels.Name(Host.Bindings.Set1.Confirm)),
                SteeringDevice.Keys2 => mKeys2 ??= Swing(string.Format(KeysText, Names(Host.Bindings.Set2)), Host.KeyLabels.Name(Host.Bindings.Set2.Confirm)),
                _ => PointerText,
            };
        }
        bool tail = pad && PadTail.Length > 0;
        Glyph_Stick?.Owner.SetActive(pad);
        Text_Lead?.Owner.SetActive(pad);
        Glyph_Button?.Owner.SetActive(tail);
        Text_Tail?.Owner.SetActive(tail);
        if (!pad) return;
        if (Text_Lead != null) Text_Lead.Value = _padLead ??= Swing(PadLead, PadOptions.Label(Host.PadBindings.Swing));
        if (Text_Tail != null) Text_Tail.Value = PadTail;
        ShowConfirmButton(Host.PadBindings.Confirm);

        // One row, centred: [stick] lead [button] tail, made smaller as a whole where it is wider than the hint's
        // place (a landscape title keeps the hint between the fighter and the window's edge).
        float wStick = Glyph_Stick?.SizeDelta.X ?? 0, wButton = tail ? Glyph_Button?.SizeDelta.X ?? 0 : 0;
        float wLead = Width(Text_Lead, measurer), wTail = tail ? Width(Text_Tail, measurer) : 0;
        float total = wStick + Gap + wLead + (tail ? 2 * Gap + wButton + Gap + wTail : 0);
        float fit = _room > 0f && total > _room ? _room / total : 1f;
        float x = -total * fit / 2f;
        x = Put(Glyph_Stick, x, wStick, fit) + Gap * fit;
        x = Put(Text_Lead?.Rect, x, wLead, fit);
        if (!tail) return;
        x = Put(Glyph_Button, x + 2 * Gap * fit, wButton, fit) + Gap * fit;
        Put(Text_Tail?.Rect, x, wTail, fit);
    }

    // The way to swing in a hint's words: letting go, or the swing button when the player swings with one.
    private string Swing(string words, string button)
        => GameOptions.SwingsWithButton(Host.Prefs) ? words.Replace(LetGoWords, button + " to swing") : words;

    // The face-button glyph shows the pad's confirm button as the player has mapped it, in its usual colour.
    private void ShowConfirmButton(GamepadButton confirm)
    {
        if (Glyph_Button == null) return;
        var letter = Glyph_Button.Owner.GetComponentInChildren<Text>(true);
        if (letter != null) letter.Value = PadOptions.Label(confirm);
        var disc = Glyph_Button.Owner.GetComponent<Image>();
        if (disc != null) disc.Color = ButtonColor(confirm);
    }

    /// <summary>A pad button's glyph colour: the face buttons in their usual colours, the others a dark slate.</summary>
    public static Color ButtonColor(GamepadButton button) => button switch
    {
        GamepadButton.South => Color.FromHex(0x3DBE4A),
        GamepadButton.East => Color.FromHex(0xD8433B),
        GamepadButton.West => Color.FromHex(0x3B7BD8),
        GamepadButton.North => Color.FromHex(0xE0B52C),
        _ => Color.FromHex(0x59607A),
    };

    private static float Width(Text? t, ITextMeasurer m)
        => t == null ? 0 : m.MeasureWidth(t.Value, t.FontSize, t.Weight) + t.OutlineWidth * 2 + 4;

    // Places one piece of the row at `left`, `width` wide at full size, drawn at `fit` of it; returns its right end.
    private static float Put(UiRect? r, float left, float width, float fit)
    {
        if (r == null) return left + width * fit;
        r.AnchoredPosition = new Vector2(left + width * fit / 2f, r.AnchoredPosition.Y);
        if (r.Owner.GetComponent<Text>() != null) r.SizeDelta = new Vector2(width, r.SizeDelta.Y);
        r.Node.LocalScale = new Vector3(fit, fit, 1f);
        return left + width * fit;
    }

    private string Names(KeySet set)
    {
        var n = Host.KeyLabels;
        // The usual order of a key cross: up, left, down, right (W A S D); the arrows are simply "Arrow keys".
        if (set.Up == KeyCode.Up && set.Left == KeyCode.Left && set.Down == KeyCode.Down && set.Right == KeyCode.Right) return "Arrow keys";
        return n.Name(set.Up) + " " + n.Name(set.Left) + " " + n.Name(set.Down) + " " + n.Name(set.Right);
    }
}
