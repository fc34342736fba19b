using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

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

    [NoClone] private int mShown = -1;
    [NoClone] private int mLabels = -1;
    [NoClone] private ITextMeasurer? mMeasurer;
    [NoClone] private string? mKeys1, mKeys2;

    /// <summary>The device the hint now speaks of.</summary>
    public SteeringDevice Shown => mShown < 0 ? SteeringDevice.Pointer : (SteeringDevice)mShown;

    /// <inheritdoc />
    protected override void OnEnable() => mShown = -1;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var device = Steering.Of(Host).Current;
        var measurer = Scene.GetSystem<UiSystem>().Measurer;
        // Either the printed names or the keys themselves (rebound on the options screen) may change.
        int labels = Host.KeyLabels.Version * 65599 + Host.Bindings.Version;
        if ((int)device == mShown && labels == mLabels && measurer == mMeasurer) return;
        if (labels != mLabels) { mKeys1 = null; mKeys2 = null; }
        mShown = (int)device;
        mLabels = labels;
        mMeasurer = measurer;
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
                SteeringDevice.Keys1 => mKeys1 ??= string.Format(KeysText, Names(Host.Bindings.Set1)),
                SteeringDevice.Keys2 => mKeys2 ??= string.Format(KeysText, Names(Host.Bindings.Set2)),
                _ => PointerText,
            };
        }
        bool tail = pad && PadTail.Length > 0;
        Glyph_Stick?.Owner.SetActive(pad);
        Text_Lead?.Owner.SetActive(pad);
        Glyph_Button?.Owner.SetActive(tail);
        Text_Tail?.Owner.SetActive(tail);
        if (!pad) return;
        if (Text_Lead != null) Text_Lead.Value = PadLead;
        if (Text_Tail != null) Text_Tail.Value = PadTail;

        // One row, centred: [stick] lead [button] tail.
        float wStick = Glyph_Stick?.SizeDelta.X ?? 0, wButton = tail ? Glyph_Button?.SizeDelta.X ?? 0 : 0;
        float wLead = Width(Text_Lead, measurer), wTail = tail ? Width(Text_Tail, measurer) : 0;
        float total = wStick + Gap + wLead + (tail ? 2 * Gap + wButton + Gap + wTail : 0);
        float x = -total / 2f;
        x = Put(Glyph_Stick, x, wStick) + Gap;
        x = Put(Text_Lead?.Rect, x, wLead);
        if (!tail) return;
        x = Put(Glyph_Button, x + 2 * Gap, wButton) + Gap;
        Put(Text_Tail?.Rect, x, wTail);
    }

    private static float Width(Text? t, ITextMeasurer m)
        => t == null ? 0 : m.MeasureWidth(t.Value, t.FontSize, t.Weight) + t.OutlineWidth * 2 + 4;

    private static float Put(UiRect? r, float left, float width)
    {
        if (r == null) return left + width;
        r.AnchoredPosition = new Vector2(left + width / 2f, r.AnchoredPosition.Y);
        if (r.Owner.GetComponent<Text>() != null) r.SizeDelta = new Vector2(width, r.SizeDelta.Y);
        return left + width;
    }

    private string Names(KeySet set)
    {
        var n = Host.KeyLabels;
        // The usual order of a key cross: up, left, down, right (W A S D); the arrows are simply "Arrow keys".
        if (set.Up == KeyCode.Up && set.Left == KeyCode.Left && set.Down == KeyCode.Down && set.Right == KeyCode.Right) return "Arrow keys";
        return n.Name(set.Up) + " " + n.Name(set.Left) + " " + n.Name(set.Down) + " " + n.Name(set.Right);
    }
}
