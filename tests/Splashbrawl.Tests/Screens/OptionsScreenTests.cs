using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

public class OptionsScreenTests
{
    private static OptionsUiCtrl Screen => OptionsContent.Last!.Screen;

    private static void Open(MatchRun m)
    {
        m.Tap(OptionsContent.Last!.Gear);
        Assert.True(Screen.IsOpen);
        m.H.Step();
    }

    [Fact]
    public void The_gear_on_the_title_opens_the_screen_over_it_and_close_hands_the_title_back()
    {
        using var m = new MatchRun();
        Assert.False(Screen.IsOpen);
        Assert.True(MatchRun.Shown(OptionsContent.Last!.Gear));
        Open(m);
        Assert.True(MatchRun.Shown(m.Screens.Title));
        int closed = 0;
        Screen.Closed = () => closed++;

        // The backdrop swallows presses: start, under it, is not reached.
        int starts = m.Screens.StartButton.TapCount;
        var start = m.H.Scene.GetSystem<UiSystem>().CanvasToScreen(m.Screens.StartButton.Owner.GetComponent<UiRect>()!.DrawnCenter);
        m.H.Host.Tap(start.X, start.Y);
        Assert.Equal(starts, m.Screens.StartButton.TapCount);

        m.Tap(Screen.Btt_Close!);
        Assert.False(Screen.IsOpen);
        Assert.Equal(1, closed);
        m.StartMatch(); // the title works as before
    }

    [Fact]
    public void The_gear_sits_in_the_row_of_round_switches_and_overlaps_no_other_title_control()
    {
        using var m = new MatchRun();
        var gear = OptionsContent.Last!.Gear.Owner.GetComponent<UiRect>()!;
        var g = Box(gear);
        foreach (var b in m.Screens.Title.Owner.GetComponentsInChildren<Button>(true))
        {
            if (b == OptionsContent.Last.Gear || !b.Owner.ActiveInHierarchy) continue;
            var o = Box(b.Owner.GetComponent<UiRect>()!);
            Assert.False(g.X < o.Z && o.X < g.Z && g.Y < o.W && o.Y < g.W, $"the gear overlaps {b.Owner.Name}");
        }
        var vibe = Box(m.Screens.Title.VibeBtt!.Owner.GetComponent<UiRect>()!);
        Assert.Equal(vibe.Y, g.Y, 1);
    }

    private static Vector4 Box(UiRect r)
    {
        var a = r.GetDrawnCorner(0);
        var b = r.GetDrawnCorner(2);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public static TheoryData<string, int, int> Switches => new()
    {
        // option, segment tapped, value stored
        { "OptCalm", 1, 1 },
        { "OptMarker", 2, 2 },
        { "OptMarker", 1, 1 },
        { "WindowFullscreen", 1, 1 },
        { "OptFrameCap", 1, 0 },
        { "OptVsync", 0, 0 },
        { "OptMsaa", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Tapping_a_switch_segment_stores_its_value_at_once_and_lights_it(string key, int segment, int stored)
    {
        using var m = new MatchRun();
        Open(m);
        var row = Array.Find(Screen.Rows, r => r.Option.Key == key)!;
        m.Tap(row.Segments[segment]);
        Assert.Equal(stored, m.H.Prefs.GetInt(key, -99));
        for (int i = 0; i < row.Segments.Length; i++)
            Assert.Equal(i == segment ? Screen.Sprite_On : Screen.Sprite_Off, row.SegmentImages[i].Sprite);
    }

    [Theory]
    [InlineData(0.25f, 25)]
    [InlineData(0f, 0)]
    [InlineData(1f, 100)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.5f, 50)]
    public void Dragging_the_volume_slider_sets_the_gain_and_plays_a_sample_at_it(float along, int volume)
    {
        using var m = new MatchRun();
        Open(m);
        var row = Screen.RowOf(GameOptions.Volume)!;
        var ui = m.H.Scene.GetSystem<UiSystem>();
        var a = row.Track!.GetDrawnCorner(0);
        var b = row.Track.GetDrawnCorner(2);
        float y = (a.Y + b.Y) / 2f;
        var start = ui.CanvasToScreen(new Vector2(a.X + (b.X - a.X) * 0.8f, y));
        var end = ui.CanvasToScreen(new Vector2(a.X + (b.X - a.X) * along, y));
        m.H.Host.PointerDown(start.X, start.Y);
        m.H.Step();
        for (int i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(start, end, i / 10f);
            m.H.Host.PointerMove(p.X, p.Y);
            m.H.Step();
        }
        m.H.Host.PointerUp();
        m.H.Step();
        Assert.Equal(volume, m.H.Prefs.GetInt(GameOptions.Volume.Key));
        Assert.Equal(volume / 100f, SoundManager.Instance!.mAudioPlayer!.Volume, 4);
        Assert.Equal(volume, (int)row.Slider!.Value);
        Assert.Equal(OptionsUiCtrl.Words(GameOptions.Volume, volume), row.Value!.Value);
        // The last sample sounds at the value the drag ended on; a drag is not a sample per frame.
        var btt = SoundManager.Instance.Btt;
        int samples = m.H.Audio.CountOf(btt!);
        Assert.InRange(samples, 1, 4);
        var last = m.H.Audio.OneShots.FindLast(s => s.Clip == btt);
        Assert.Equal(volume / 100f, last.Volume, 4);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_new_rumble_strength_is_felt_at_once_unless_vibration_is_off(int vibe, bool felt)
    {
        using var m = new MatchRun(p => p.SetInt(Constant.VibeKey, vibe));
        Open(m);
        var row = Screen.RowOf(GameOptions.Rumble)!;
        Screen.Step(row, -1);
        Screen.Step(row, -1);
        m.H.Step(30);
        Assert.Equal(80, GameOptions.Rumble.Read(m.H.Prefs));
        Assert.Equal("80%", row.Value!.Value);
        if (!felt) { Assert.Empty(m.H.Vibrator.Requests); return; }
        Assert.Equal(OptionsUiCtrl.SamplePulseMs, m.H.Vibrator.Requests[^1]);
        Assert.Equal(0.8f, m.H.Vibrator.Strengths[^1], 4);
    }

    [Fact]
    public void A_slider_at_0_reads_off_and_a_step_never_leaves_the_range()
    {
        using var m = new MatchRun(p => p.SetInt(GameOptions.Shake.Key, 5));
        Open(m);
        var row = Screen.RowOf(GameOptions.Shake)!;
        Screen.Step(row, -1);
        Assert.Equal(0, m.H.Prefs.GetInt(GameOptions.Shake.Key));
        Assert.Equal("Off", row.Value!.Value);
        Screen.Step(row, -1);
        Assert.Equal(0, m.H.Prefs.GetInt(GameOptions.Shake.Key));
        for (int i = 0; i < 12; i++) Screen.Step(row, 1);
        Assert.Equal(100, m.H.Prefs.GetInt(GameOptions.Shake.Key));
    }

    [Fact]
    public void Reset_to_defaults_puts_every_row_back_and_the_sound_at_full_volume()
    {
        using var m = new MatchRun(p =>
        {
            p.SetInt(GameOptions.Volume.Key, 30);
            p.SetInt(GameOptions.Marker.Key, 2);
            p.SetInt(GameOptions.Vsync.Key, 0);
        });
        Assert.Equal(0.3f, SoundManager.Instance!.mAudioPlayer!.Volume, 4);
        Open(m);
        Assert.Equal("30%", Screen.RowOf(GameOptions.Volume)!.Value!.Value);
        m.Tap(Screen.Btt_Reset!);
        foreach (var o in GameOptions.Resettable) Assert.Equal(o.Default, o.Read(m.H.Prefs));
        Assert.Equal(1f, SoundManager.Instance.mAudioPlayer.Volume);
        Assert.Equal("100%", Screen.RowOf(GameOptions.Volume)!.Value!.Value);
        var marker = Screen.RowOf(GameOptions.Marker)!;
        Assert.Equal(Screen.Sprite_On, marker.SegmentImages[0].Sprite);
        Assert.Equal(Screen.Sprite_Off, marker.SegmentImages[2].Sprite);
    }

    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    public void The_smoothing_row_says_at_next_launch_while_the_stored_choice_differs_from_the_window(int? launched, int stored, bool note)
    {
        GameOptions.LaunchMsaa = launched;
        try
        {
            using var m = new MatchRun(p => p.SetInt(GameOptions.Msaa.Key, stored));
            Open(m);
            Assert.Equal(note, MatchRun.Shown(Screen.RowOf(GameOptions.Msaa)!.Note));
        }
        finally { GameOptions.LaunchMsaa = null; }
    }

    [Fact]
    public void Frames_with_the_screen_open_allocate_nothing()
    {
        using var m = new MatchRun();
        Open(m);
        Screen.Close();
        m.H.Step(5);
        Open(m);
        m.H.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.H.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
