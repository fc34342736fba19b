/*
 * Covers the assists page and the pad part of the keys page, from a tap on a control to the stored
 * value, the lit segment and the effect in a match. OpenAssists and OpenKeys reach the pages as a
 * player would, with a step after each tap so that the page is there before the next one. Where
 * the way in is not the point, tests call Open, ShowAssists or ShowKeys directly. The closing
 * class measures the words on both pages against their buttons at several screen and text sizes.
 */
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

public class OptionsAssistsTests
{
    private static OptionsUiCtrl Screen => OptionsContent.Last!.Screen;

    private static void OpenAssists(MatchRun m)
    {
        m.Tap(OptionsContent.Last!.Gear);
        m.H.Step();
        m.Tap(Screen.Btt_Assists!);
        m.H.Step();
        Assert.True(Screen.ShowingAssists);
    }

    /// <summary>
    /// What is stored is the option's value, not the segment's index: the first speed segment
    /// stores 70 and the third 90, and the third revive time stores 0.
    /// </summary>
    public static TheoryData<string, int, int> Segments => new()
    {
        // option, segment tapped, value stored
        { "OptDifficulty", 0, 0 },
        { "OptDifficulty", 2, 2 },
        { "OptSpeed", 0, 70 },
        { "OptSpeed", 2, 90 },
        { "OptReviveTime", 1, 20 },
        { "OptReviveTime", 2, 0 },
        { "OptSwing", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void The_assists_page_stores_a_tapped_segment_at_once_and_lights_it(string key, int segment, int stored)
    {
        using var m = new MatchRun();
        OpenAssists(m);
        var row = Array.Find(Screen.Rows, r => r.Option.Key == key)!;
        // The tap below only reaches the row if it lives on the page that is open, so its parent
        // is checked first.
        Assert.Same(Screen.Page_Assists, row.Owner.Parent);
        m.Tap(row.Segments[segment]);
        m.H.Step();
        Assert.Equal(stored, m.H.Prefs.GetInt(key));
        Assert.Same(Screen.Sprite_On, row.SegmentImages[segment].Sprite);
        // Exactly one segment may be lit, so the one lit before the tap has to go dark.
        for (int i = 0; i < row.Segments.Length; i++)
            if (i != segment) Assert.Same(Screen.Sprite_Off, row.SegmentImages[i].Sprite);
    }

    [Fact]
    public void The_assists_open_from_the_options_and_back_returns_with_the_focus_on_their_button()
    {
        using var m = new MatchRun();
        OpenAssists(m);
        Assert.Equal("ASSISTS", Screen.Text_Title!.Value);
        Assert.False(MatchRun.Shown(Screen.Btt_Keys));
        // The difficulty's Normal is lit as the game was made.
        var difficulty = Screen.RowOf(GameOptions.Difficulty)!;
        Assert.Same(Screen.Sprite_On, difficulty.SegmentImages[1].Sprite);
        // Backspace is set 2's back key. It must leave the assists page only and keep the options
        // open.
        m.H.Host.KeyTap(KeyCode.Backspace);
        m.H.Step(2);
        Assert.False(Screen.ShowingAssists);
        Assert.True(Screen.IsOpen);
        Assert.Equal("OPTIONS", Screen.Text_Title!.Value);
        Assert.Same(Screen.Btt_Assists, m.H.Scene.GetSystem<UiSystem>().FocusedButton);
    }

    [Fact]
    public void The_dead_zone_steps_by_five_and_reads_as_a_percentage()
    {
        using var m = new MatchRun();
        OpenAssists(m);
        var row = Screen.RowOf(GameOptions.DeadZone)!;
        Assert.Equal("30%", row.Value!.Value);
        Screen.Step(row, +1);
        Assert.Equal(35, m.H.Prefs.GetInt(GameOptions.DeadZone.Key));
        Assert.Equal("35%", row.Value.Value);
        // From 35, five steps down reach 10 and the other five must change nothing; without the
        // lower limit, ten steps would end at -15.
        for (int i = 0; i < 10; i++) Screen.Step(row, -1);
        Assert.Equal("10%", row.Value.Value);
        Assert.Equal(10, m.H.Prefs.GetInt(GameOptions.DeadZone.Key));
    }

    [Fact]
    public void Easy_chosen_from_the_pause_slows_the_computers_the_moment_play_resumes()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Step(30);
        // The choice is made in the middle of a match, so fighters that already have a speed must
        // take the new one without being made again.
        m.H.Host.KeyTap(KeyCode.P);
        m.H.Step(2);
        Assert.True(m.H.Host.Pause.IsPaused);
        Screen.Open();
        Screen.ShowAssists(true);
        m.H.Step();
        m.Tap(Screen.RowOf(GameOptions.Difficulty)!.Segments[0]);
        m.H.Step();
        Screen.Close();
        m.H.Host.KeyTap(KeyCode.P);
        m.H.Step(3);
        Assert.False(m.H.Host.Pause.IsPaused);
        // Only computers whose agent is enabled are checked. The check for an empty list matters,
        // because the loop would pass without testing anything if none were walking.
        var walking = m.H.Manager.GetPlayerList().OfType<AiPlayerCtrl>().Where(a => a.Agent is { Enabled: true }).ToList();
        Assert.NotEmpty(walking);
        foreach (var ai in walking) Assert.Equal(3f, ai.Agent!.Speed, 4);
    }

    private static void OpenKeys(MatchRun m)
    {
        m.Tap(OptionsContent.Last!.Gear);
        m.H.Step();
        m.Tap(Screen.Btt_Keys!);
        m.H.Step();
        Assert.True(Screen.ShowingKeys);
    }

    [Fact]
    public void The_keys_page_shows_the_pads_buttons_the_pause_key_and_each_sets_swing_key()
    {
        using var m = new MatchRun();
        OpenKeys(m);
        // The order is confirm, back, pause, swing, and the same order indexes PadButtons.
        Assert.Equal(new[] { "A", "B", "Start", "X" }, Screen.PadTexts.Select(t => t.Value).ToArray());
        // Both sets show the one pause key, so P stands twice.
        Assert.Equal(new[] { "P", "P" }, Screen.PauseKeyTexts.Select(t => t.Value).ToArray());
        Assert.Equal(new[] { "Space", "Enter" }, Screen.SwingKeyTexts.Select(t => t.Value).ToArray());
        // Set 1's confirm moves to E: its swing follows.
        m.Tap(Screen.KeyButtons[4]);
        m.H.Host.KeyTap(69); // E
        m.H.Step(2);
        Assert.Equal("E", Screen.SwingKeyTexts[0].Value);
    }

    [Fact]
    public void A_pad_button_is_bound_from_the_keys_page_and_one_already_used_is_refused_with_its_line()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        OpenKeys(m);
        m.Tap(Screen.PadButtons[PadOptions.Swing]);
        m.H.Step();
        Assert.True(Screen.IsListeningPad);
        Assert.Equal("Press a button", Screen.PadTexts[PadOptions.Swing].Value);
        Assert.Equal("Press a pad button for Swing", Screen.Text_KeysLine!.Value);
        // The press has to end at the listening screen: it is bound, stored as the button's number
        // and put to use at once, and the menus must not act on it.
        m.H.Host.PadTap(0, GamepadButton.RightShoulder);
        m.H.Step(2);
        Assert.False(Screen.IsListeningPad);
        Assert.Equal("RB is now Swing", Screen.Text_KeysLine.Value);
        Assert.Equal("RB", Screen.PadTexts[PadOptions.Swing].Value);
        Assert.Equal((int)GamepadButton.RightShoulder, m.H.Prefs.GetInt("OptPadSwing"));
        Assert.Equal(GamepadButton.RightShoulder, m.H.Host.PadBindings.Swing);
        Assert.True(Screen.IsOpen, "the pad's press reached the menus");

        // B is back: refused for confirm, which keeps A; the press is the answer, not a way out.
        m.Tap(Screen.PadButtons[PadOptions.Confirm]);
        m.H.Step();
        m.H.Host.PadTap(0, GamepadButton.East);
        m.H.Step(2);
        Assert.Equal("B is already Back", Screen.Text_KeysLine.Value);
        // A refusal also has to put the old name back, since the text was replaced by a prompt
        // while waiting.
        Assert.Equal("A", Screen.PadTexts[PadOptions.Confirm].Value);
        Assert.True(Screen.ShowingKeys);

        // A key gives up waiting for a pad button.
        m.Tap(Screen.PadButtons[PadOptions.Back]);
        m.H.Step();
        // W is a valid key elsewhere on this page, but here it only ends the waiting. The pad's
        // back stays B and the line returns to its resting text.
        m.H.Host.KeyTap(KeyCode.W);
        m.H.Step(2);
        Assert.False(Screen.IsListeningPad);
        Assert.Equal("B", Screen.PadTexts[PadOptions.Back].Value);
        Assert.Equal(OptionsUiCtrl.ChooseLine, Screen.Text_KeysLine.Value);
    }

    [Fact]
    public void Reset_to_defaults_sets_the_assists_and_the_pad_buttons_back()
    {
        // The values are stored before the scene is made, so the check on North proves that they
        // were loaded and that the reset has something to undo.
        using var m = new MatchRun(p =>
        {
            p.SetInt(GameOptions.Difficulty.Key, 0);
            p.SetInt(GameOptions.Speed.Key, 70);
            p.SetInt(GameOptions.ReviveTime.Key, 0);
            p.SetInt(GameOptions.DeadZone.Key, 50);
            p.SetInt(GameOptions.Swing.Key, 1);
            p.SetInt("OptPadConfirm", (int)GamepadButton.North);
        });
        Assert.Equal(GamepadButton.North, m.H.Host.PadBindings.Confirm);
        m.Tap(OptionsContent.Last!.Gear);
        m.H.Step();
        m.Tap(Screen.Btt_Reset!);
        m.H.Step();
        // Expected values come from each option's own default, so changing a default does not
        // break this test.
        foreach (var o in new[] { GameOptions.Difficulty, GameOptions.Speed, GameOptions.ReviveTime, GameOptions.DeadZone, GameOptions.Swing })
            Assert.Equal(o.Default, m.H.Prefs.GetInt(o.Key));
        Assert.Equal(GamepadButton.South, m.H.Host.PadBindings.Confirm);
        Assert.Equal((int)GamepadButton.South, m.H.Prefs.GetInt("OptPadConfirm"));
        // The page is opened after the reset, and it must light Normal, segment 1, although 0 was
        // saved at the start.
        Screen.ShowAssists(true);
        Assert.Same(Screen.Sprite_On, Screen.RowOf(GameOptions.Difficulty)!.SegmentImages[1].Sprite);
    }
}

public class OptionsAssistsTextSizeTests
{
    [Theory]
    [InlineData(540, 960, 100, "assists")]
    [InlineData(540, 960, 150, "assists")]
    [InlineData(1280, 720, 100, "assists")]
    [InlineData(1280, 720, 150, "assists")]
    [InlineData(540, 960, 150, "keys")]
    [InlineData(1280, 800, 125, "keys")]
    public void At_every_text_size_the_assists_and_the_keys_names_keep_inside_their_buttons(int w, int h, int textSize, string page)
    {
        using var m = new MatchRun(p => p.SetInt(GameOptions.TextSize.Key, textSize));
        m.H.Host.ScreenWidth = w;
        m.H.Host.ScreenHeight = h;
        var screen = OptionsContent.Last!.Screen;
        screen.Open();
        if (page == "keys") screen.ShowKeys(true); else screen.ShowAssists(true);
        m.H.Step(3);
        var ui = m.H.Scene.GetSystem<UiSystem>();
        ui.Layout();
        var on = page == "keys" ? screen.Page_Keys! : screen.Page_Assists!;
        int seen = 0;
        foreach (var t in on.GetComponentsInChildren<Text>())
        {
            // Hidden and empty texts have no width to judge, and titles or labels outside a button
            // are not held to a button's box.
            if (!t.Owner.ActiveInHierarchy || t.Value.Length == 0 || t.Owner.GetComponentInParent<Button>() == null) continue;
            seen++;
            float widest = 0f;
            // A text with line breaks is as wide as its longest line, so lines are measured one by
            // one at the font size in use after scaling.
            foreach (var line in t.Value.Split('\n')) widest = MathF.Max(widest, ui.Measurer.MeasureWidth(line, t.ResolvedFontSize, t.Weight));
            // Headless widths are the font's average advances, up to a fifth wider than the drawn words.
            Assert.True(widest <= t.Rect.Size.X * 1.2f, $"'{t.Value}' is {widest:0} wide in a box of {t.Rect.Size.X:0} at {w}x{h}, {textSize} %");
        }
        // Without a minimum, a page that failed to open would leave nothing to measure and the
        // test would pass.
        Assert.True(seen >= 8, $"only {seen} button texts seen");
    }
}
