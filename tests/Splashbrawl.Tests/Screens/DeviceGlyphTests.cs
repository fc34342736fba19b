using Splashbrawl.Content;
using Splashbrawl.Platform.Input;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

/// <summary>The words and glyphs follow the devices there: a pad at start, the join screen's lines, the fill by pad.</summary>
public class DeviceGlyphTests
{
    [Fact]
    public void A_pad_connected_at_start_shows_its_glyphs_on_the_title_before_anything_is_pressed()
    {
        using var h = new GameHarness(frames: 0);
        h.Host.PadConnect(0);
        h.Step(3);
        var hint = ScreenContent.Last!.TitleHint;
        Assert.True(hint.Glyph_Stick!.Owner.ActiveSelf, "no stick glyph");
        Assert.False(hint.Text_Hint!.Enabled, "the pointer's words still show");
        // The mouse taken up afterwards speaks for itself again.
        h.Host.Tap(10, 10);
        h.Step(2);
        Assert.False(hint.Glyph_Stick.Owner.ActiveSelf);
    }

    [Fact]
    public void The_join_line_names_what_each_free_device_presses_and_only_pads_while_a_pad_is_in_use()
    {
        using var h = new GameHarness();
        var join = PartyContent.Last!.Join!;
        join.Open();
        h.Step(2);
        Assert.Equal("Left keys: Space joins    Right keys: Enter joins", join.DevicesLine!.Value);

        h.Host.PadConnect(1);
        h.Host.PadTap(1, GamepadButton.DPadUp); // the pad is now the device in use
        h.Step(2);
        Assert.Equal("Pad 2: A joins", join.DevicesLine.Value);
        Assert.True(join.FillGlyph!.Owner.ActiveSelf);
        Assert.True(join.BackGlyph!.Owner.ActiveSelf);

        // The pad's stored mapping is what the line says; joining takes the pad off the line and names its ready button.
        PadOptions.TryBind(h.Prefs, h.Host.PadBindings, 0, GamepadButton.RightShoulder);
        h.Step(1);
        Assert.Equal("Pad 2: RB joins", join.DevicesLine.Value);
        h.Host.PadTap(1, GamepadButton.RightShoulder);
        h.Step(2);
        Assert.Equal("", join.DevicesLine.Value);
        Assert.Equal("RB" + Splashbrawl.Party.JoinScreenCtrl.WhenReadyText, join.Statuses[0]!.Value);
        Assert.False(join.BackGlyph.Owner.ActiveSelf, "with a player in, the pad's back leaves the slot instead");

        h.Host.KeyTap(KeyCode.Enter);
        h.Step(2);
        Assert.Equal("Left keys: Space joins", join.DevicesLine.Value);
        Assert.Equal("Enter" + Splashbrawl.Party.JoinScreenCtrl.WhenReadyText, join.Statuses[1]!.Value);
    }

    [Fact]
    public void A_pads_fill_button_switches_the_computers_without_joining()
    {
        using var h = new GameHarness();
        var join = PartyContent.Last!.Join!;
        join.Open();
        h.Host.PadConnect(0);
        h.Step(2);
        bool before = join.Join!.FillWithComputers;
        h.Host.PadTap(0, GamepadButton.North);
        h.Step(2);
        Assert.NotEqual(before, join.Join.FillWithComputers);
        Assert.Equal(0, join.Join.JoinedCount);
        Assert.Equal("Y", join.FillGlyph!.Owner.GetComponentInChildren<Splashbrawl.Platform.Ui.Text>(true)!.Value);
    }
}
