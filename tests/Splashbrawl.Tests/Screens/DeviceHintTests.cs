/*
 * Checks that the title and ready hints word themselves for the device used last: pointer, either
 * key set or a pad. The tests send one input through the headless host, step the scene and read
 * the hint's texts and glyphs. Pointer and keys are shown as one line of text, while a pad swaps
 * that line for a row of glyphs and short texts. The swing option, the key labels and the pad
 * mapping change the words too.
 */
using Splashbrawl.Control;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Tests.Screens;

public class DeviceHintTests
{
    [Fact]
    public void The_title_hint_speaks_the_device_touched_last()
    {
        using var m = new MatchRun();
        var hint = m.Screens.TitleHint;
        // Before any input the hint speaks for the pointer.
        Assert.Equal("Drag to run  -  let go to swing!", hint.Text_Hint!.Value);

        m.H.Host.KeyTap(KeyCode.D);
        m.H.Step(2);
        Assert.Equal("W A S D to run  -  let go to swing!", hint.Text_Hint.Value);

        m.H.Host.KeyTap(KeyCode.Left);
        m.H.Step(2);
        Assert.Equal("Arrow keys to run  -  let go to swing!", hint.Text_Hint.Value);

        m.H.Host.PadConnect(0);
        // Keys were used last, so it is this press that makes the pad the device in use. A
        // direction is tapped because a confirm button could press START and leave the title.
        m.H.Host.PadTap(0, GamepadButton.DPadLeft);
        m.H.Step(2);
        Assert.Equal(SteeringDevice.Pad0, hint.Shown);
        // The single line is switched off while the glyph row shows; the two must not be seen
        // together.
        Assert.False(hint.Text_Hint.Enabled);
        Assert.True(hint.Glyph_Stick!.Owner.ActiveInHierarchy);
        Assert.True(hint.Glyph_Button!.Owner.ActiveInHierarchy);
        Assert.Equal("to press", hint.Text_Tail!.Value);
        // The row is centred and in reading order: stick, text, button, text.
        float a = hint.Glyph_Stick.AnchoredPosition.X, b = hint.Text_Lead!.Rect.AnchoredPosition.X;
        float c = hint.Glyph_Button.AnchoredPosition.X, d = hint.Text_Tail.Rect.AnchoredPosition.X;
        Assert.True(a < b && b < c && c < d);
        // A row centred on 0 has ends that nearly cancel out: -300 and 260 give -40. The range is
        // wide because these are the positions of the parts, not the outer edges of the row.
        Assert.InRange(a + d, -200f, 200f);

        // Down and up fall in separate steps, so the touch lasts a whole frame.
        m.H.Host.PointerDown(5, 5);
        m.H.Step();
        m.H.Host.PointerUp();
        m.H.Step();
        Assert.True(hint.Text_Hint.Enabled);
        Assert.Equal("Drag to run  -  let go to swing!", hint.Text_Hint.Value);
        Assert.False(hint.Glyph_Stick.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void With_a_swing_button_the_hints_name_it_and_the_pads_glyph_is_the_mapped_confirm_button()
    {
        using var m = new MatchRun(p =>
        {
            // With this option at 1 the keys and the pad swing by a button, while the pointer
            // still swings on release.
            p.SetInt(Splashbrawl.Services.GameOptions.Swing.Key, 1);
            p.SetInt("OptPadConfirm", (int)GamepadButton.North);
        });
        var hint = m.Screens.TitleHint;
        Assert.Equal("Drag to run  -  let go to swing!", hint.Text_Hint!.Value); // the mouse swings on release
        m.H.Host.KeyTap(KeyCode.D);
        m.H.Step(2);
        Assert.Equal("W A S D to run  -  Space to swing!", hint.Text_Hint.Value);
        m.H.Host.KeyTap(KeyCode.Left);
        m.H.Step(2);
        Assert.Equal("Arrow keys to run  -  Enter to swing!", hint.Text_Hint.Value);
        m.H.Host.PadConnect(0);
        m.H.Host.PadTap(0, GamepadButton.DPadLeft);
        m.H.Step(2);
        Assert.Equal("to run  -  X to swing!", hint.Text_Lead!.Value);
        // The glyph follows the stored confirm mapping, North, which is labelled Y. The swing
        // button is named separately in the lead text as X, so the two must not be mixed up.
        Assert.Equal("Y", hint.Glyph_Button!.Owner.GetComponentInChildren<Splashbrawl.Platform.Ui.Text>()!.Value);

        // Back to swinging on release: the words follow at once.
        Splashbrawl.Services.GameOptions.Swing.Write(m.H.Prefs, 0);
        // No input is sent here, so the hint has to pick up the changed option by itself.
        m.H.Step(2);
        Assert.Equal("to run  -  let go to swing!", hint.Text_Lead.Value);
    }

    [Fact]
    public void Keys_are_named_as_printed_on_the_keyboard_and_follow_a_changed_binding()
    {
        using var m = new MatchRun();
        var labels = m.H.Host.KeyLabels;
        // An AZERTY keyboard: the keys at W and A print Z and Q.
        labels.SetPrinted(KeyCode.W, "z");
        labels.SetPrinted(KeyCode.A, "q");
        // S has no printed label set and keeps its own name; tapping it makes this key set the one
        // in use.
        m.H.Host.KeyTap(KeyCode.S);
        m.H.Step(2);
        Assert.Equal("Z Q S D to run  -  let go to swing!", m.Screens.TitleHint.Text_Hint!.Value);
        // Null takes the printed label away again: W goes back to its own name while A still reads
        // Q.
        labels.SetPrinted(KeyCode.W, null);
        m.H.Step();
        Assert.Equal("W Q S D to run  -  let go to swing!", m.Screens.TitleHint.Text_Hint.Value);
    }

    [Fact]
    public void The_ready_hint_shows_the_stick_for_a_pad_and_no_button()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.H.Step();
        // South confirms on the title, so this one tap both starts the match and marks the pad as
        // the device in use.
        m.H.Host.PadTap(0, GamepadButton.South); // presses START
        m.H.Step(3);
        var hint = m.Screens.ReadyHint;
        Assert.True(hint.Owner.ActiveInHierarchy);
        Assert.True(hint.Glyph_Stick!.Owner.ActiveInHierarchy);
        // The match starts by running, so there is no button to name and only the stick is shown.
        Assert.False(hint.Glyph_Button!.Owner.ActiveInHierarchy);
        Assert.Equal("to run, let go to swing", hint.Text_Lead!.Value);
    }
}
