/*
 * Rebinds keys through the options screen and checks the bindings in use, the stored values, the
 * line shown to the player and the hint on the title. WaitFor opens the keys page and starts
 * listening, and the next key is taken as the answer, whether bound or refused. Other tests put
 * values in the store before the run is made, since the bindings are read from it at start-up. The
 * last two classes call the screen's Listen and Capture directly, which skips the taps and the key
 * event.
 */
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

public class KeyRebindingTests
{
    /// <summary>
    /// Looked up at each use, because OptionsContent.Last belongs to a built scene; a test has to
    /// make its MatchRun first.
    /// </summary>
    private static OptionsUiCtrl Screen => OptionsContent.Last!.Screen;

    private static void Key(MatchRun m, int key)
    {
        m.H.Host.KeyTap(key);
        m.H.Step(2);
    }

    // The options over the title, the keys shown, waiting for the key of set 1 (0) or 2 (1) and a role.
    private static void WaitFor(MatchRun m, int set, int role)
    {
        // The key buttons lie in one row of sets: set times Roles plus role. Set 1 with role 0 is
        // therefore button number Roles, the Up of set 2.
        m.Tap(OptionsContent.Last!.Gear);
        m.Tap(Screen.Btt_Keys!);
        Assert.True(Screen.ShowingKeys);
        m.Tap(Screen.KeyButtons[set * KeyOptions.Roles + role]);
        Assert.True(Screen.IsListening);
    }

    [Fact]
    public void A_new_key_is_stored_and_steers_in_its_place_in_the_heading_table()
    {
        const int I = 73, L = 76;
        using var m = new MatchRun();
        WaitFor(m, 0, 0);
        Key(m, I);
        Assert.False(Screen.IsListening);
        Assert.Equal("I is now Up in set 1", Screen.Text_KeysLine!.Value);
        Assert.Equal("I", Screen.KeyTexts[0].Value);
        Assert.Equal(I, m.H.Prefs.GetInt("OptKey1Up"));
        // Roles run Up, Down, Left, Right from 0, so button 3 is Right of set 1.
        m.Tap(Screen.KeyButtons[3]);
        Key(m, L);
        Assert.Equal(L, m.H.Prefs.GetInt("OptKey1Right"));
        Screen.Close();

        m.StartMatch();
        m.H.Host.KeyDown(I);
        m.H.Host.KeyDown(L);
        m.H.Step(12);
        var f = m.Me.Node.Forward;
        // Up and right together give a unit heading at 45 degrees, whose two parts are each
        // 0.7071.
        Assert.Equal(0.7071f, f.X, 3);
        Assert.Equal(0.7071f, f.Z, 3);
        m.H.Host.KeyUp(I);
        m.H.Host.KeyUp(L);
        // The fighter gets 90 frames to come to rest, so that the distance measured below can only
        // come from the old keys.
        m.H.Step(90);
        // W and D have let go of their roles.
        m.H.Host.KeyDown(KeyCode.W);
        m.H.Host.KeyDown(KeyCode.D);
        var at = m.Me.Node.Position;
        m.H.Step(12);
        Assert.True((m.Me.Node.Position - at).Length() < 0.05f, "an old key still steers");
    }

    [Fact]
    public void The_keys_come_back_from_the_store_at_the_next_launch()
    {
        // Only two keys are stored. Set 1's Up has no stored value and must keep its default, W.
        using var m = new MatchRun(p => { p.SetInt("OptKey2Up", 73); p.SetInt("OptKey1Confirm", KeyCode.F); });
        var b = m.H.Host.Bindings;
        Assert.Equal(73, b.Set2.Up);
        Assert.Equal(KeyCode.F, b.Set1.Confirm);
        Assert.Equal(KeyCode.W, b.Set1.Up);
    }

    public static TheoryData<string, int> BrokenSaves => new()
    {
        // stored key and value: kept for the game, bound twice, an arrow as back, out of range
        { "OptKey1Up", KeyCode.Escape },
        { "OptKey2Left", KeyCode.W },
        { "OptKey1Back", KeyCode.Up },
        { "OptKey2Down", 99999 },
        { "OptKey1Down", -5 },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_stored_key_the_sets_cannot_use_falls_back_without_a_crash_and_stays_in_the_store(string key, int value)
    {
        using var m = new MatchRun(p => p.SetInt(key, value));
        var b = m.H.Host.Bindings;
        // Both sets are compared whole, so one bad value may not disturb any other role. In the
        // row where set 2's Left is W, set 1 keeps W as Up and it is set 2 that falls back.
        Assert.Equal((KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.Q), (b.Set1.Up, b.Set1.Down, b.Set1.Left, b.Set1.Right, b.Set1.Confirm, b.Set1.Back));
        Assert.Equal((KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right, KeyCode.Enter, KeyCode.Backspace), (b.Set2.Up, b.Set2.Down, b.Set2.Left, b.Set2.Right, b.Set2.Confirm, b.Set2.Back));
        // Falling back changes the bindings in use only; the stored number is not overwritten.
        Assert.Equal(value, m.H.Prefs.GetInt(key));
    }

    /// <summary>
    /// Each row gives set, role, key and the line expected. The down arrow is set 2's Down, yet for
    /// confirm (role 4) the answer is the rule about menus, while the up arrow offered as a
    /// direction is answered with where it is bound.
    /// </summary>
    [Theory]
    [InlineData(0, 0, KeyCode.Up, "Up arrow is already Up in set 2")]
    [InlineData(1, 0, KeyCode.S, "S is already Down in set 1")]
    [InlineData(0, 2, KeyCode.Backspace, "Backspace is already Back in set 2")]
    [InlineData(0, 0, KeyCode.Escape, "Escape goes back")]
    [InlineData(0, 0, KeyCode.P, "P pauses the game")]
    [InlineData(1, 3, KeyCode.Tab, "Tab moves through the menus")]
    [InlineData(0, 0, KeyCode.F11, "F11 switches fullscreen")]
    [InlineData(1, 1, KeyCode.F12, "F12 saves a screenshot")]
    [InlineData(0, 4, KeyCode.LeftAlt, "Alt+Enter switches fullscreen")]
    [InlineData(0, 4, KeyCode.Down, "The arrows move in the menus")]
    public void A_key_in_use_or_kept_for_the_game_is_refused_with_where_it_is_used(int set, int role, int key, string line)
    {
        using var m = new MatchRun();
        var before = KeyOptions.Get(m.H.Host.Bindings[set], role);
        WaitFor(m, set, role);
        Key(m, key);
        Assert.Equal(line, Screen.Text_KeysLine!.Value);
        Assert.Equal(before, KeyOptions.Get(m.H.Host.Bindings[set], role));
        // The run starts with an empty choice for this role, so any entry here would mean that the
        // refused key had been written.
        Assert.False(m.H.Prefs.HasKey(KeyOptions.Of(set, role).Key));
        Assert.False(Screen.IsListening);
        Assert.True(Screen.IsOpen); // Backspace and the rest were taken as the key, not as back
        // Escape is among the keys tried, and while the screen listens it must count as the answer
        // only.
        Assert.False(m.H.Host.QuitRequested);
    }

    [Fact]
    public void The_key_pressed_to_bind_moves_no_focus_and_the_pads_b_gives_up_waiting()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        WaitFor(m, 1, 0);
        var ui = m.H.Scene.GetSystem<UiSystem>();
        var focused = ui.FocusedButton;
        Key(m, KeyCode.Down); // refused (it is set 2's Down), and the focus stays
        Assert.Same(focused, ui.FocusedButton);
        // The refusal ended the waiting, so the button is tapped again before the pad's B is
        // tried.
        m.Tap(Screen.KeyButtons[KeyOptions.Roles]);
        Assert.True(Screen.IsListening);
        m.H.Host.PadTap(0, GamepadButton.East);
        m.H.Step(2);
        Assert.False(Screen.IsListening);
        Assert.True(Screen.ShowingKeys);
        Assert.Equal("Up arrow", Screen.KeyTexts[KeyOptions.Roles].Value);
        // Not waiting, B goes back to the options, and again out.
        m.H.Host.PadTap(0, GamepadButton.East);
        m.H.Step(2);
        Assert.False(Screen.ShowingKeys);
        Assert.True(Screen.IsOpen);
        Assert.Same(Screen.Btt_Keys, ui.FocusedButton);
    }

    [Fact]
    public void The_arrows_still_move_in_menus_once_set_2_has_other_keys()
    {
        using var m = new MatchRun(p =>
        {
            // Set 2 moves to I, K, J and L, which leaves the arrows bound to no role; the menus
            // must take them all the same.
            p.SetInt("OptKey2Up", 73); p.SetInt("OptKey2Down", 75); p.SetInt("OptKey2Left", 74); p.SetInt("OptKey2Right", 76);
        });
        var pause = PauseContent.Last!;
        m.H.Host.Pause.Pause(PauseCause.Player);
        m.H.Step(2);
        var ui = m.H.Scene.GetSystem<UiSystem>();
        // The first press only makes the focus visible and the second moves it, so two presses
        // reach the second entry.
        Key(m, KeyCode.Down); // shows the focus
        Key(m, KeyCode.Down);
        Assert.Same(OptionsContent.Last!.PauseEntry, ui.FocusedButton);
        Key(m, 75); // K, set 2's Down now
        Assert.Same(pause.Btt_Quit, ui.FocusedButton);
    }

    [Fact]
    public void Reset_to_defaults_gives_both_sets_their_keys_back()
    {
        using var m = new MatchRun(p => p.SetInt("OptKey1Up", 73));
        Assert.Equal(73, m.H.Host.Bindings.Set1.Up);
        m.Tap(OptionsContent.Last!.Gear);
        m.Tap(Screen.Btt_Reset!);
        Assert.Equal(KeyCode.W, m.H.Host.Bindings.Set1.Up);
        // The store must change along with the bindings, or the next launch would bring the old
        // key back.
        Assert.Equal(KeyCode.W, m.H.Prefs.GetInt("OptKey1Up"));
    }
}

public class KeyNamesTests
{
    [Fact]
    public void The_keys_page_names_the_keys_as_printed_on_the_players_keyboard()
    {
        using var m = new MatchRun();
        // The key codes stay W and A while their printed names become Z and Q, as on a French
        // keyboard. The page must show the printed name in capitals, and the refusal below must
        // use it too.
        m.H.Host.KeyLabels.SetPrinted(KeyCode.W, "z");
        m.H.Host.KeyLabels.SetPrinted(KeyCode.A, "q");
        var screen = OptionsContent.Last!.Screen;
        screen.Open();
        screen.ShowKeys(true);
        Assert.Equal("Z", screen.KeyTexts[0].Value);
        Assert.Equal("Q", screen.KeyTexts[2].Value);
        Assert.Equal("Up arrow", screen.KeyTexts[KeyOptions.Roles].Value);
        // Waits for set 2's Down and then hands it the key that set 1 uses as Up.
        screen.Listen(KeyOptions.Roles + 1);
        screen.Capture(KeyCode.W);
        Assert.Equal("Z is already Up in set 1", screen.Text_KeysLine!.Value);
    }
}

public class RebindingHintTests
{
    [Fact]
    public void The_hint_that_names_the_keys_follows_a_rebinding()
    {
        using var m = new MatchRun();
        m.H.Host.KeyTap(KeyCode.A); // the keys are the device in use now
        m.H.Step(2);
        var hint = m.Screens.TitleHint.Text_Hint!;
        Assert.StartsWith("W A S D", hint.Value);
        var screen = OptionsContent.Last!.Screen;
        screen.Open();
        screen.ShowKeys(true);
        screen.Listen(0);
        screen.Capture(73); // I
        screen.Close();
        m.H.Step(2);
        Assert.StartsWith("I A S D", hint.Value);
    }
}
