/*
 * Drives the game's options screen through simulated input and checks what it stores, shows, plays
 * and vibrates. A test builds a MatchRun, reaches the screen through OptionsContent.Last (the gear
 * on the title or the entry on the pause), sends taps, keys, pad buttons or drags to the host and
 * steps frames so they take effect, then reads the preferences, audio, vibrator and UI focus.
 * Static state such as OptionsContent.Last and SoundManager.Instance is read after the MatchRun is
 * built. The later classes cover the screen over a paused match, text sizes, the fullscreen row,
 * key repeat and walking to the gear by pad.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Control;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

public class OptionsScreenTests
{
    /// <summary>
    /// Looked up anew on each use, so it follows whichever run set OptionsContent.Last; keep no
    /// copy of it from one MatchRun to the next.
    /// </summary>
    private static OptionsUiCtrl Screen => OptionsContent.Last!.Screen;

    /// <summary>
    /// Goes in by a real tap on the title's gear, so it needs a run that still shows the title. The
    /// extra frame at the end lets the opened screen settle before a test taps or measures it.
    /// </summary>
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
        // Taps by screen position, not by naming the button, so the UI's own hit test decides what
        // receives the press. The centre is in canvas units and has to be converted before the
        // host can use it.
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
            // Two boxes overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so touching edges pass: spans 0 to 10 and 10 to 20 give 10 <
            // 10, which is false.
            Assert.False(g.X < o.Z && o.X < g.Z && g.Y < o.W && o.Y < g.W, $"the gear overlaps {b.Owner.Name}");
        }
        var vibe = Box(m.Screens.Title.VibeBtt!.Owner.GetComponent<UiRect>()!);
        // Y is the smaller of the two corner heights, so equal values, to one decimal, mean the
        // gear and the vibration switch stand on the same line.
        Assert.Equal(vibe.Y, g.Y, 1);
    }

    /// <summary>
    /// Packs a rectangle as X and Y for the minimum, Z and W for the maximum. Corners 0 and 2 are
    /// diagonal, and the Min and Max calls make the result independent of which of them is the
    /// lower left.
    /// </summary>
    private static Vector4 Box(UiRect r)
    {
        var a = r.GetDrawnCorner(0);
        var b = r.GetDrawnCorner(2);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// The segment index and the stored value are separate columns because they need not match:
    /// segment 1 of OptFrameCap stores 0.
    /// </summary>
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
        // The fallback of -99 is no value from the table, so a key that was never written fails
        // here instead of passing as a stored 0.
        Assert.Equal(stored, m.H.Prefs.GetInt(key, -99));
        for (int i = 0; i < row.Segments.Length; i++)
            Assert.Equal(i == segment ? Screen.Sprite_On : Screen.Sprite_Off, row.SegmentImages[i].Sprite);
    }

    /// <summary>
    /// One step down takes 10 off, so music goes from 70 to 60 and the other two from 100 to 90.
    /// The music gain is the master volume times the music volume: with the master at 90 it is 0.9
    /// * 0.7 = 0.63, while the effects slider leaves it at 0.7.
    /// </summary>
    [Theory]
    [InlineData("OptMusic", 60, true, 0.6f, 0.6f)]
    [InlineData("OptEffects", 90, false, 0.9f, 0.7f)]
    [InlineData("OptVolume", 90, false, 0.9f, 0.63f)]
    public void Each_volume_slider_stores_at_once_and_plays_a_sample_of_its_kind(string key, int stored, bool music, float sampleGain, float musicGain)
    {
        using var m = new MatchRun();
        Open(m);
        var option = GameOptions.All.First(o => o.Key == key);
        // Calls the row's own adjust handler with -1, so this test depends on neither key handling
        // nor focus movement.
        Screen.RowOf(option)!.Focus!.OnAdjust!(-1);
        Assert.Equal(stored, m.H.Prefs.GetInt(key));
        var sample = m.H.Audio.OneShots[^1];
        // The music slider has to be heard through the music director's sample, the other two
        // through the button sound. Comparing the clip as well as the gain catches a slider that
        // previews the wrong kind of sound.
        Assert.Same(music ? MusicDirector.Instance!.Sample : SoundManager.Instance!.Btt, sample.Clip);
        Assert.Equal(sampleGain, sample.Volume, 4);
        Assert.Equal(musicGain, m.H.Audio.Volumes.Music, 4);
    }

    /// <summary>
    /// Positions are fractions of the track's width. A drag is finer than a step of 10, as 0.25
    /// gives 25, and -0.5 lies left of the track and must be held at 0.
    /// </summary>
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
        // The press lands at 80% of the track, which is none of the end points, so each case has
        // to move the value during the drag.
        var start = ui.CanvasToScreen(new Vector2(a.X + (b.X - a.X) * 0.8f, y));
        var end = ui.CanvasToScreen(new Vector2(a.X + (b.X - a.X) * along, y));
        m.H.Host.PointerDown(start.X, start.Y);
        m.H.Step();
        // The pointer travels in ten moves with a frame after each, so the slider sees a drag and
        // not a single jump. These frames are also what the limit on samples further down is
        // measured against.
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
        // The callback writes the preference for the run before the options are opened, so the
        // game already has vibration on or off when the slider moves.
        using var m = new MatchRun(p => p.SetInt(Constant.VibeKey, vibe));
        Open(m);
        var row = Screen.RowOf(GameOptions.Rumble)!;
        Screen.Step(row, -1);
        Screen.Step(row, -1);
        // Half a second of frames gives the sample pulse time to be sent. In the case with
        // vibration off, it also gives an unwanted pulse time to show up.
        m.H.Step(30);
        Assert.Equal(80, GameOptions.Rumble.Read(m.H.Prefs));
        Assert.Equal("80%", row.Value!.Value);
        // The stored 80 and its label are checked before this branch, because the strength must
        // change even when vibration is off; what differs is whether a pulse is requested.
        if (!felt) { Assert.Empty(m.H.Vibrator.Requests); return; }
        Assert.Equal(OptionsUiCtrl.SamplePulseMs, m.H.Vibrator.Requests[^1]);
        Assert.Equal(0.8f, m.H.Vibrator.Strengths[^1], 4);
    }

    [Fact]
    public void A_slider_at_0_reads_off_and_a_step_never_leaves_the_range()
    {
        // Starts at 5, less than one step, so a step down would give -5 and has to stop at 0.
        // Later, twelve steps up from 0 would give 120 and have to stop at 100.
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
        // Proves that the stored 30 was in force before the reset; without this, a volume that had
        // never left 1 would pass the check after it.
        Assert.Equal(0.3f, SoundManager.Instance!.mAudioPlayer!.Volume, 4);
        Open(m);
        Assert.Equal("30%", Screen.RowOf(GameOptions.Volume)!.Value!.Value);
        m.Tap(Screen.Btt_Reset!);
        foreach (var o in GameOptions.Resettable) Assert.Equal(o.Default, o.Read(m.H.Prefs));
        Assert.Equal(1f, SoundManager.Instance.mAudioPlayer.Volume);
        Assert.Equal("100%", Screen.RowOf(GameOptions.Volume)!.Value!.Value);
        var marker = Screen.RowOf(GameOptions.Marker)!;
        // The marker was stored as 2, so the reset has to light segment 0 and darken segment 2.
        // Storing the default without redrawing the row would fail here.
        Assert.Equal(Screen.Sprite_On, marker.SegmentImages[0].Sprite);
        Assert.Equal(Screen.Sprite_Off, marker.SegmentImages[2].Sprite);
    }

    /// <summary>
    /// The note depends on two values: the smoothing the window was launched with and the stored
    /// choice. It shows when they differ (1 and 0, or 0 and 1), and stays hidden when they match or
    /// when no launch value is known.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    public void The_smoothing_row_says_at_next_launch_while_the_stored_choice_differs_from_the_window(int? launched, int stored, bool note)
    {
        // LaunchMsaa is static and would outlive this test, so it is set before the run is built
        // and put back to null in the finally block, even when an assertion throws.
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
    public void Opening_again_and_frames_with_the_screen_open_allocate_nothing()
    {
        using var m = new MatchRun();
        // One visit before measuring gets the work of a first opening out of the way, so the count
        // covers repeat openings.
        Open(m);
        Screen.Close();
        m.H.Step(5);
        // The measured action starts and ends with the screen closed, so it can be run repeatedly
        // and meet the same state each time.
        Assert.Equal(0, Allocations.Least(() =>
        {
            Screen.Open();
            m.H.Step(2);
            Screen.Close();
            m.H.Step(2);
        }));
        Open(m);
        m.H.Step(30);
        Assert.Equal(0, Allocations.Least(() => m.H.Step(40)));
    }
}

public class OptionsOverThePauseTests
{
    private static OptionsUiCtrl Screen => OptionsContent.Last!.Screen;
    private static UiSystem Ui(MatchRun m) => m.H.Scene.GetSystem<UiSystem>();

    /// <summary>
    /// Two frames follow each key, so it is seen down and then up. That makes Down, Down count as
    /// two presses and not as one held key.
    /// </summary>
    private static void Keys(MatchRun m, params int[] keys)
    {
        foreach (var k in keys) { m.H.Host.KeyTap(k); m.H.Step(2); }
    }

    /// <summary>
    /// Presses go to pad 0, so a test has to connect that pad before calling this.
    /// </summary>
    private static void Pad(MatchRun m, params GamepadButton[] buttons)
    {
        foreach (var b in buttons) { m.H.Host.PadTap(0, b); m.H.Step(2); }
    }

    [Fact]
    public void The_pause_lists_options_between_resume_and_quit()
    {
        using var m = new MatchRun();
        var pause = PauseContent.Last!;
        var entry = OptionsContent.Last!.PauseEntry!;
        m.H.Host.Pause.Pause(PauseCause.Player);
        m.H.Step(2);
        float Y(Button b) => b.Owner.GetComponent<UiRect>()!.DrawnCenter.Y;
        // Canvas heights grow upwards, so the larger Y is the higher button: resume on top,
        // options in the middle, quit below.
        Assert.True(Y(pause.Btt_Resume!) > Y(entry) && Y(entry) > Y(pause.Btt_Quit!));
        Assert.Equal("Options", entry.Owner.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void By_keys_the_pause_opens_the_options_over_the_frozen_match_and_backspace_returns_to_it()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Step(30);
        var pause = PauseContent.Last!;
        var entry = OptionsContent.Last!.PauseEntry!;
        Keys(m, KeyCode.P);
        Assert.True(m.H.Host.Pause.IsPaused);
        var frozen = m.Me.Node.Position;
        // Taken after the pause has begun, which is why the later check can demand exactly the
        // same game time and needs no tolerance.
        double now = m.H.Host.Time.Now;

        // The first Down just shows the focus on Resume; the second moves it to the options entry.
        Keys(m, KeyCode.Down, KeyCode.Down);
        Assert.Same(entry, Ui(m).FocusedButton);
        Keys(m, KeyCode.Enter);
        Assert.True(Screen.IsOpen);
        Assert.Same(Screen.RowOf(GameOptions.Volume)!.Focus, Ui(m).FocusedButton);

        // Left and right move the focused slider; up and down go from row to row.
        Keys(m, KeyCode.Left, KeyCode.A);
        Assert.Equal(80, GameOptions.Volume.Read(m.H.Prefs));
        Assert.Equal(0.8f, SoundManager.Instance!.mAudioPlayer!.Volume, 4);
        Assert.Equal(0.8f, m.H.Audio.OneShots[^1].Volume, 4); // the sample, at the new volume
        Keys(m, KeyCode.Down, KeyCode.Left);   // Music, under the volume
        Assert.Equal(60, GameOptions.Music.Read(m.H.Prefs));
        // Two rows below the music is the rumble, already at its top of 100, so Right has to leave
        // it there.
        Keys(m, KeyCode.Down, KeyCode.Down, KeyCode.Right);
        Assert.Equal(100, GameOptions.Rumble.Read(m.H.Prefs));
        Assert.Same(Screen.RowOf(GameOptions.Rumble)!.Focus, Ui(m).FocusedButton);

        m.H.Step(60);
        Assert.True(m.H.Host.Pause.IsPaused);
        Assert.Equal(frozen, m.Me.Node.Position);
        Assert.Equal(now, m.H.Host.Time.Now);

        Keys(m, KeyCode.Backspace);
        Assert.False(Screen.IsOpen);
        Assert.True(pause.Screen!.ActiveInHierarchy);
        Assert.Same(entry, Ui(m).FocusedButton);
        Keys(m, KeyCode.Up, KeyCode.Enter); // Resume
        Assert.False(m.H.Host.Pause.IsPaused);
    }

    [Fact]
    public void By_pad_start_the_d_pad_south_and_east_open_change_and_close()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        Pad(m, GamepadButton.Start, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.South);
        Assert.True(Screen.IsOpen);
        // Four presses down lead from the volume, which has the focus on opening, to the shake
        // row, and one step left takes it from 100 to 90.
        Pad(m, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.DPadLeft);
        Assert.Equal(90, GameOptions.Shake.Read(m.H.Prefs));
        Pad(m, GamepadButton.DPadDown, GamepadButton.DPadRight, GamepadButton.South);
        Assert.Equal(1, GameOptions.Calm.Read(m.H.Prefs));
        // East closes one layer: the options go and the pause stays, so a separate Start is needed
        // to resume the match.
        Pad(m, GamepadButton.East);
        Assert.False(Screen.IsOpen);
        Assert.True(m.H.Host.Pause.IsPaused);
        Pad(m, GamepadButton.Start);
        Assert.False(m.H.Host.Pause.IsPaused);
    }

    [Fact]
    public void A_slider_follows_the_mouse_over_the_pause()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Host.Pause.Pause(PauseCause.Player);
        m.H.Step(2);
        m.Tap(OptionsContent.Last!.PauseEntry!);
        m.H.Step();
        var row = Screen.RowOf(GameOptions.Shake)!;
        var ui = Ui(m);
        var a = row.Track!.GetDrawnCorner(0);
        var b = row.Track.GetDrawnCorner(1);
        // Corners 0 and 1 span one long edge of the track, so the Lerp sets the position along it
        // and the added 20 canvas units move the pointer off that edge. Pressing at 0.3 and moving
        // to 0.6 has to end on 60, with the game still paused.
        var p = ui.CanvasToScreen(Vector2.Lerp(a, b, 0.3f) + new Vector2(0, 20));
        m.H.Host.PointerDown(p.X, p.Y);
        m.H.Step();
        var q = ui.CanvasToScreen(Vector2.Lerp(a, b, 0.6f) + new Vector2(0, 20));
        m.H.Host.PointerMove(q.X, q.Y);
        m.H.Step();
        m.H.Host.PointerUp();
        m.H.Step();
        Assert.Equal(60, GameOptions.Shake.Read(m.H.Prefs));
        Assert.True(m.H.Host.Pause.IsPaused);
    }

    [Fact]
    public void Resuming_with_P_from_under_the_options_takes_them_away_with_the_pause()
    {
        using var m = new MatchRun();
        m.StartMatch();
        Keys(m, KeyCode.P, KeyCode.Down, KeyCode.Down, KeyCode.Enter);
        Assert.True(Screen.IsOpen);
        // P is pressed while the options have the focus. It has to end the pause below them and
        // also close the options, so that they are not left standing over a running match.
        Keys(m, KeyCode.P);
        Assert.False(m.H.Host.Pause.IsPaused);
        Assert.False(Screen.IsOpen);
    }

    [Fact]
    public void Over_the_title_backspace_and_escape_close_it_with_the_focus_back_on_the_gear()
    {
        using var m = new MatchRun();
        m.Tap(OptionsContent.Last!.Gear);
        Keys(m, KeyCode.Backspace);
        Assert.False(Screen.IsOpen);
        Assert.Same(OptionsContent.Last.Gear, Ui(m).FocusedButton);
        m.Tap(OptionsContent.Last.Gear);
        // The second visit is closed by the host's back action instead of a key. It must be used
        // up by the options, which the check on QuitRequested confirms.
        m.H.Host.PressBack();
        m.H.Step(2);
        Assert.False(Screen.IsOpen);
        Assert.Same(OptionsContent.Last.Gear, Ui(m).FocusedButton);
        Assert.False(m.H.Host.QuitRequested);
    }

    [Fact]
    public void The_keys_that_work_the_menus_leave_the_fighter_to_the_device_steering_it()
    {
        using var m = new MatchRun();
        m.StartMatch();
        // The pointer goes down and moves 200 pixels to the right and is never released, so it
        // holds the stick through the whole visit to the menus.
        m.H.Host.PointerDown(540, 900);
        m.H.Step(5);
        m.H.Host.PointerMove(740, 900);
        m.H.Step(5);
        Keys(m, KeyCode.P, KeyCode.Down, KeyCode.Down, KeyCode.Enter, KeyCode.Right, KeyCode.Backspace, KeyCode.P);
        Assert.False(m.H.Host.Pause.IsPaused);
        // The menu keys include Right and Down, which must not take the steering over from the
        // held pointer. The distance covered in the next ten frames then proves that the pointer
        // still moves the fighter.
        Assert.Equal(SteeringDevice.Pointer, Steering.Of(m.H.Host).Current);
        var at = m.Me.Node.Position.X;
        m.H.Step(10);
        Assert.True(m.Me.Node.Position.X > at + 0.5f, "the held pointer no longer steers");
    }

    // The same drag plan in both runs; with openAt the options are visited from the pause at that frame of play.
    private static string PlayScripted(int seed, int openAt) => MatchRun.PlayDragPlan(seed, (m, played) =>
    {
        // The plain run passes -1, which no frame of play matches, so it plays the drag plan
        // without touching the menus.
        if (played != openAt) return;
        var host = m.H.Host;
        // The finger stays where it was while the keys work the menus, as in the run without them.
        host.KeyTap(KeyCode.P); host.Step(2);
        // A key tapped again needs a frame up in between, as a real key does.
        host.KeyTap(KeyCode.Down); host.Step(2);
        host.KeyTap(KeyCode.Down); host.Step(2);
        host.KeyTap(KeyCode.Enter); host.Step(2);
        Assert.True(Screen.IsOpen);
        host.KeyTap(KeyCode.Left); host.Step(2); // a change, heard and stored
        host.KeyTap(KeyCode.Down); host.Step(2);
        host.Step(40);
        host.KeyTap(KeyCode.Backspace); host.Step(2);
        Assert.False(Screen.IsOpen);
        // No step follows here, so the key is taken up by the next frame the drag plan runs and
        // the match goes on from there.
        host.KeyTap(KeyCode.P);
    });

    [Theory]
    [InlineData(3, 400)]
    [InlineData(7, 1000)]
    public void Options_opened_from_the_pause_in_the_middle_never_change_how_the_match_plays_out(int seed, int at)
    {
        // Both runs use the same seed and the same drags, so a difference between the two strings
        // comes from the visit to the options. The visit includes a volume change, so storing a
        // setting must not disturb the match either.
        Assert.Equal(PlayScripted(seed, -1), PlayScripted(seed, at));
    }
}

public class OptionsTextSizeTests
{
    [Theory]
    [InlineData(1280, 720, "main")]
    [InlineData(1280, 800, "main")]
    [InlineData(540, 960, "main")]
    [InlineData(1280, 720, "keys")]
    [InlineData(540, 960, "keys")]
    [InlineData(1280, 720, "pad")]
    [InlineData(540, 960, "pad")]
    [InlineData(1280, 720, "assists")]
    [InlineData(540, 960, "assists")]
    public void Every_text_of_the_screen_fits_its_box_and_stays_readable_on_small_screens(int w, int h, string page)
    {
        using var m = new MatchRun();
        // The size is set before the screen opens and the frames are stepped, so the layout that
        // is measured belongs to this window.
        m.H.Host.ScreenWidth = w;
        m.H.Host.ScreenHeight = h;
        var screen = OptionsContent.Last!.Screen;
        screen.Open();
        // The pad texts are on the keys page, so both names open it; "pad" later starts listening
        // for a button as well.
        if (page is "keys" or "pad") screen.ShowKeys(true);
        if (page == "assists") screen.ShowAssists(true);
        screen.Listen(KeyOptions.Roles + 3); // the longest names: "Right arrow", "Press a key for Right in set 2"
        screen.Capture(KeyCode.Up);
        if (page == "pad") screen.ListenPad(PadOptions.Confirm); // "Press a button", "Press a pad button for Confirm"
        m.H.Step(2);
        var ui = m.H.Scene.GetSystem<UiSystem>();
        float scale = ui.ScaleFactor;
        int seen = 0;
        foreach (var t in screen.Owner.GetComponentsInChildren<Text>())
        {
            if (!t.Owner.ActiveInHierarchy || t.Value.Length == 0) continue;
            seen++;
            // Lines of one or two words on buttons may go down to 9 px; labels and the lines under them stay at 12 px or more.
            float least = t.Owner.GetComponentInParent<Button>() != null ? 9f : 12f;
            // The resolved size is in canvas units and the scale factor turns it into screen
            // pixels: a size of 24 at a scale of 0.5 is 12 px, just enough for a label.
            Assert.True(t.ResolvedFontSize * scale >= least, $"'{t.Value}' is {t.ResolvedFontSize * scale:0.0} px at {w}x{h}");
            // Nothing runs past the panel.
            var box = t.Rect;
            var a = box.GetDrawnCorner(0);
            var b = box.GetDrawnCorner(2);
            var panel = screen.Owner.FindChild("Panel")!.GetComponent<UiRect>()!;
            // Compares the left and right edges of the text box with those of the panel; height is
            // not checked here.
            Assert.InRange(a.X, panel.GetDrawnCorner(0).X, panel.GetDrawnCorner(2).X);
            Assert.InRange(b.X, panel.GetDrawnCorner(0).X, panel.GetDrawnCorner(2).X);
        }
        // Hidden and empty texts are skipped above, so without this count a screen that showed
        // nothing would pass.
        Assert.True(seen > 10);
    }
}

public class OptionsFollowTheWindowTests
{
    [Fact]
    public void The_fullscreen_row_follows_F11_while_the_screen_is_open_even_over_the_pause()
    {
        using var m = new MatchRun();
        var screen = OptionsContent.Last!.Screen;
        m.H.Host.Pause.Pause(PauseCause.Player);
        m.H.Step(2);
        m.Tap(OptionsContent.Last.PauseEntry!);
        var row = screen.RowOf(GameOptions.Fullscreen)!;
        Assert.Equal(screen.Sprite_On, row.SegmentImages[0].Sprite);
        m.H.Prefs.SetInt(GameOptions.Fullscreen.Key, 1); // as the window stores it after F11
        // A single frame has to be enough: the open row picks the new value up from the
        // preferences, with no tap on it and with the game paused.
        m.H.Step();
        Assert.Equal(screen.Sprite_On, row.SegmentImages[1].Sprite);
        Assert.Equal(screen.Sprite_Off, row.SegmentImages[0].Sprite);
    }
}

public class SliderRepeatTests
{
    [Fact]
    public void Holding_left_on_a_slider_repeats_after_a_moment_and_stops_when_let_go()
    {
        using var m = new MatchRun();
        var screen = OptionsContent.Last!.Screen;
        m.Tap(OptionsContent.Last.Gear);
        m.H.Host.KeyTap(KeyCode.Down); // shows the focus on the volume row
        m.H.Step(2);
        m.H.Host.KeyDown(KeyCode.Left);
        m.H.Step();
        Assert.Equal(90, GameOptions.Volume.Read(m.H.Prefs)); // the press
        m.H.Step(20); // a third of a second: no repeat yet
        Assert.Equal(90, GameOptions.Volume.Read(m.H.Prefs));
        m.H.Step(24); // 0.4 s, then every 0.1 s
        // By now 45 frames, or 0.75 s, have passed since the key went down. Repeats at about 0.4,
        // 0.5, 0.6 and 0.7 s take 90 to 50; the range leaves room for a repeat more or less.
        Assert.InRange(GameOptions.Volume.Read(m.H.Prefs), 40, 70);
        m.H.Host.KeyUp(KeyCode.Left);
        int at = GameOptions.Volume.Read(m.H.Prefs);
        // Half a second is longer than the first delay and several repeats, so a hold that
        // survived the release would change the value.
        m.H.Step(30);
        Assert.Equal(at, GameOptions.Volume.Read(m.H.Prefs));
        Assert.True(screen.IsOpen);
    }
}

public class OptionsFromTheTitleByPadTests
{
    [Fact]
    public void The_pad_walks_from_start_to_the_gear_opens_the_options_and_b_brings_the_focus_back()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        var gear = OptionsContent.Last!.Gear;
        var ui = m.H.Scene.GetSystem<UiSystem>();
        void Pad(GamepadButton b) { m.H.Host.PadTap(0, b); m.H.Step(2); }
        Pad(GamepadButton.DPadUp); // shows the focus on START
        Assert.Same(m.Screens.StartButton, ui.FocusedButton);
        float Y(Button b) => b.Owner.GetComponent<UiRect>()!.DrawnCenter.Y;
        float X(Button b) => b.Owner.GetComponent<UiRect>()!.DrawnCenter.X;
        // The limit of twelve presses keeps a broken focus path from looping for ever; if it runs
        // out, the assertion after the loop fails.
        for (int i = 0; i < 12 && ui.FocusedButton != gear; i++)
        {
            var f = ui.FocusedButton!;
            // Climbs while the focus is more than one unit below the gear, then moves sideways
            // towards it. Steering by position keeps the test independent of how many controls lie
            // between START and the gear.
            if (Y(f) < Y(gear) - 1f) Pad(GamepadButton.DPadUp);
            else Pad(X(f) < X(gear) ? GamepadButton.DPadRight : GamepadButton.DPadLeft);
        }
        Assert.Same(gear, ui.FocusedButton);
        Pad(GamepadButton.South);
        Assert.True(OptionsContent.Last.Screen.IsOpen);
        Pad(GamepadButton.East);
        Assert.False(OptionsContent.Last.Screen.IsOpen);
        Assert.Same(gear, ui.FocusedButton);
        Assert.False(m.H.Host.QuitRequested);
    }
}
