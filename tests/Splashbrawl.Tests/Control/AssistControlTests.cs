/*
 * Plays matches without a window to check how pads and keys steer a fighter, make it swing and
 * work the menus. The match tests write their preferences through the MatchRun callback, feed
 * presses to the host, step frames and then read the fighter or its animator. PadMatch and
 * SwingMatch bring a match to the point where input counts, and Hold and PressSwing let one test
 * body serve two sets of keys and a pad. The tests of PadOptions alone need no match, only a
 * MemoryPrefs and a PadBindings.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Control;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Services;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Control;

public class AssistControlTests
{
    /// <summary>
    /// Reads the animator's Move flag instead of measuring distance, so a start or stop shows
    /// without waiting for the fighter to cover ground.
    /// </summary>
    private static bool Running(MatchRun m) => m.Me.Owner.GetComponent<Animator>()!.GetBool("Move");

    /// <summary>
    /// Returns a match already under way, so callers must not start it again. The D-pad press lasts
    /// one frame and is let go before the 40 further frames, which leaves nothing held when a test
    /// moves the stick.
    /// </summary>
    private static MatchRun PadMatch(Action<Prefs>? prefs = null)
    {
        var m = new MatchRun(prefs);
        m.H.Host.PadConnect(0);
        m.StartMatch();
        m.H.Host.PadButton(0, GamepadButton.DPadUp, true); // the pad is the device in use
        m.H.Step();
        m.H.Host.PadButton(0, GamepadButton.DPadUp, false);
        m.H.Step(40);
        return m;
    }

    [Theory]
    // dead zone in percent, stick deflection, whether the fighter runs
    [InlineData(10, 0.12f, true)]
    [InlineData(10, 0.08f, false)]
    [InlineData(50, 0.45f, false)]
    [InlineData(50, 0.52f, true)]
    [InlineData(30, 0.29f, false)]
    [InlineData(30, 0.31f, true)]
    public void The_stick_starts_steering_at_the_chosen_dead_zone(int zone, float deflection, bool runs)
    {
        using var m = PadMatch(p => p.SetInt(GameOptions.DeadZone.Key, zone));
        // The factors 0.6 and 0.8 make a slanted vector whose length is the deflection itself, as
        // 0.36 + 0.64 = 1. A deflection of 0.52 becomes (0.312, 0.416): neither axis reaches a
        // dead zone of 0.5, yet the fighter must run, so the zone has to be measured on the length
        // and not on each axis.
        m.H.Host.PadStick(0, deflection * 0.6f, deflection * 0.8f);
        m.H.Step(10);
        Assert.Equal(runs, Running(m));
    }

    /// <summary>
    /// The limit for letting go lies below the one for starting, so a stick trembling near the dead
    /// zone does not flicker between running and standing. With 45 percent it is 0.30, which 0.31
    /// stays above and 0.29 falls below; with 15 percent it is 0.10.
    /// </summary>
    [Theory]
    // dead zone, deflection the stick comes back to, still running
    [InlineData(45, 0.31f, true)]
    [InlineData(45, 0.29f, false)]
    [InlineData(15, 0.11f, true)]
    [InlineData(15, 0.09f, false)]
    public void A_steering_stick_lets_go_at_two_thirds_of_the_dead_zone(int zone, float back, bool running)
    {
        using var m = PadMatch(p => p.SetInt(GameOptions.DeadZone.Key, zone));
        // The stick has to pass the dead zone first. From rest, 0.31 would not start a run at a
        // zone of 45 percent; it only keeps one going.
        m.H.Host.PadStick(0, 0.9f, 0f);
        m.H.Step(10);
        Assert.True(Running(m));
        m.H.Host.PadStick(0, back, 0f);
        m.H.Step(2);
        Assert.Equal(running, Running(m));
    }

    public enum Swinger { Keys1, Keys2, Pad }

    /// <summary>
    /// Holds or lets go of one direction, towards positive X on the pad. The direction stays held
    /// over later steps until a call with false, so a test can press the swing button in the
    /// meantime.
    /// </summary>
    private static void Hold(MatchRun m, Swinger s, bool on)
    {
        var h = m.H.Host;
        switch (s)
        {
            case Swinger.Keys1: if (on) h.KeyDown(KeyCode.D); else h.KeyUp(KeyCode.D); break;
            case Swinger.Keys2: if (on) h.KeyDown(KeyCode.Right); else h.KeyUp(KeyCode.Right); break;
            default: h.PadStick(0, on ? 1f : 0f, 0f); break;
        }
    }

    /// <summary>
    /// The pad's button is looked up in the host's bindings at the moment of the press, so it
    /// follows a remapping, while the two keys are fixed here.
    /// </summary>
    private static void PressSwing(MatchRun m, Swinger s)
    {
        var h = m.H.Host;
        switch (s)
        {
            case Swinger.Keys1: h.KeyTap(KeyCode.Space); break;
            case Swinger.Keys2: h.KeyTap(KeyCode.Enter); break;
            default: h.PadTap(0, h.PadBindings.Swing); break;
        }
    }

    // A match with the player alone on the island, so no computer's blow gets in the way.
    private static MatchRun SwingMatch(Swinger s, int mode)
    {
        // PadMatch has started its match by the time it returns, so only the keyboard branch calls
        // StartMatch below.
        var m = s == Swinger.Pad ? PadMatch(p => p.SetInt(GameOptions.Swing.Key, mode))
                                 : new MatchRun(p => p.SetInt(GameOptions.Swing.Key, mode));
        if (s != Swinger.Pad) m.StartMatch();
        foreach (var f in m.H.Manager.GetPlayerList())
            if (!f.IsMine()) f.Owner.SetActive(false);
        return m;
    }

    /// <summary>
    /// Follows one held direction through a run, a swing, the run after it and the release. The
    /// direction is never pressed again after the swing, so the second run can come only from the
    /// hold that is still on.
    /// </summary>
    [Theory]
    [InlineData(Swinger.Keys1)]
    [InlineData(Swinger.Keys2)]
    [InlineData(Swinger.Pad)]
    public void With_a_swing_button_the_fighter_swings_while_held_runs_on_after_it_and_stops_without_a_swing_when_let_go(Swinger s)
    {
        using var m = SwingMatch(s, GameOptions.SwingWithButton);
        Hold(m, s, true);
        m.H.Step(20);
        Assert.True(Running(m));
        Assert.False(m.Me.mIsAttack);

        PressSwing(m, s);
        Assert.True(m.H.Host.StepUntil(() => m.Me.mIsAttack, 20), "the swing button did not swing");
        Assert.True(m.H.Host.StepUntil(() => !m.Me.mIsAttack, 90), "the swing did not end");
        // Taken once the swing is over, so the distance below counts only the run that follows it
        // and no movement made during the blow.
        var after = m.Me.Node.Position;
        m.H.Step(20);
        Assert.True(Running(m), "the held direction did not run on after the swing");
        Assert.True(Vector3.Distance(after, m.Me.Node.Position) > 0.5f, "the fighter stood still after the swing");

        var anim = m.Me.Owner.GetComponent<Animator>()!;
        Hold(m, s, false);
        // Looks at the animation state after each of the 40 frames, because a single check at the
        // end would miss a swing that had begun and finished in between.
        for (int i = 0; i < 40; i++)
        {
            m.H.Step();
            Assert.NotEqual("Anim_Attack", anim.StateName);
        }
        Assert.False(Running(m));
        // The exact comparison ten frames later proves that the fighter has come to rest and is
        // not still sliding.
        var stopped = m.Me.Node.Position;
        m.H.Step(10);
        Assert.Equal(stopped, m.Me.Node.Position);
    }

    [Theory]
    [InlineData(Swinger.Keys1)]
    [InlineData(Swinger.Pad)]
    public void With_a_swing_button_a_fighter_standing_still_swings_where_it_stands(Swinger s)
    {
        using var m = SwingMatch(s, GameOptions.SwingWithButton);
        m.H.Step(10);
        // Position and facing are both kept, since a swing from a standstill must neither carry
        // the fighter off nor turn it. The facing is compared on X and Z to three decimals.
        var at = m.Me.Node.Position;
        var facing = m.Me.Node.Forward;
        PressSwing(m, s);
        Assert.True(m.H.Host.StepUntil(() => m.Me.mIsAttack, 20), "no swing");
        Assert.True(Vector3.Distance(at, m.Me.Node.Position) < 0.05f, "the fighter ran off");
        Assert.Equal(facing.X, m.Me.Node.Forward.X, 3);
        Assert.Equal(facing.Z, m.Me.Node.Forward.Z, 3);
    }

    /// <summary>
    /// The same press that swings in the other mode must go unheard here. The run has to be still
    /// on after it, and the swing comes only when the direction is let go.
    /// </summary>
    [Theory]
    [InlineData(Swinger.Keys1)]
    [InlineData(Swinger.Pad)]
    public void On_release_as_before_the_swing_button_does_nothing_and_letting_go_swings(Swinger s)
    {
        using var m = SwingMatch(s, GameOptions.SwingOnRelease);
        Hold(m, s, true);
        m.H.Step(20);
        PressSwing(m, s);
        m.H.Step(20);
        Assert.False(m.Me.mIsAttack);
        Assert.True(Running(m));
        Hold(m, s, false);
        Assert.True(m.H.Host.StepUntil(() => m.Me.mIsAttack, 30), "no swing after letting go");
    }

    [Fact]
    public void A_swing_button_moved_to_the_right_shoulder_swings_and_west_no_longer_does()
    {
        using var m = SwingMatch(Swinger.Pad, GameOptions.SwingWithButton);
        // Null means the button was bound. The match is already running at this point, so the new
        // binding has to reach the live PadBindings and not just the stored preferences.
        Assert.Null(PadOptions.TryBind(m.H.Prefs, m.H.Host.PadBindings, PadOptions.Swing, GamepadButton.RightShoulder));
        Hold(m, Swinger.Pad, true);
        m.H.Step(20);
        // West is the default swing button. It is tapped while the fighter runs, and the shoulder
        // button then swings under the same held stick, which shows that the first tap failed
        // because of its binding and not because of the situation.
        m.H.Host.PadTap(0, GamepadButton.West);
        m.H.Step(20);
        Assert.False(m.Me.mIsAttack);
        m.H.Host.PadTap(0, GamepadButton.RightShoulder);
        Assert.True(m.H.Host.StepUntil(() => m.Me.mIsAttack, 20));
    }

    /// <summary>
    /// A role is an index into PadOptions.All. A clash counts only against the other roles, so
    /// giving Swing its own West again is accepted, whereas Back asking for West is told that Swing
    /// has it. The D-pad, the home button and the stick presses are refused whether or not a role
    /// uses them.
    /// </summary>
    [Theory]
    // role, button, the line (null: bound)
    [InlineData(PadOptions.Confirm, GamepadButton.North, null)]
    [InlineData(PadOptions.Confirm, GamepadButton.East, "B is already Back")]
    [InlineData(PadOptions.Back, GamepadButton.West, "X is already Swing")]
    [InlineData(PadOptions.Pause, GamepadButton.South, "A is already Confirm")]
    [InlineData(PadOptions.Swing, GamepadButton.Start, "Start is already Pause")]
    [InlineData(PadOptions.Swing, GamepadButton.West, null)] // its own button again
    [InlineData(PadOptions.Pause, GamepadButton.Back, null)]
    [InlineData(PadOptions.Swing, GamepadButton.LeftShoulder, null)]
    [InlineData(PadOptions.Confirm, GamepadButton.DPadDown, "The D-pad moves in the menus")]
    [InlineData(PadOptions.Back, GamepadButton.Guide, "The home button belongs to the system")]
    [InlineData(PadOptions.Back, GamepadButton.LeftStick, "A stick press cannot be used")]
    public void A_pad_button_already_used_or_kept_is_refused_with_a_line_saying_where(int role, GamepadButton button, string? line)
    {
        var prefs = new MemoryPrefs();
        var pads = new PadBindings();
        // With nothing stored this puts the default buttons in place, and the clashes listed above
        // are clashes with those defaults.
        PadOptions.Apply(prefs, pads);
        var before = PadOptions.Get(pads, role);
        Assert.Equal(line, PadOptions.TryBind(prefs, pads, role, button));
        if (line == null)
        {
            Assert.Equal(button, PadOptions.Get(pads, role));
            Assert.Equal((int)button, prefs.GetInt(PadOptions.All[role].Key));
        }
        else
        {
            Assert.Equal(before, PadOptions.Get(pads, role));
            // A refusal must leave no trace in the preferences. As the store began empty, this
            // also shows that Apply does not write the defaults into it.
            Assert.False(prefs.HasKey(PadOptions.All[role].Key));
        }
    }

    /// <summary>
    /// One clash discards the whole stored set, not just one of the two roles: Confirm and Swing
    /// both ask for North, and both return to their defaults, South and West. Apply only reads
    /// here, so the stored numbers stay as they were.
    /// </summary>
    [Fact]
    public void A_stored_pad_set_with_one_button_twice_falls_back_to_the_defaults_and_the_file_keeps_it()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("OptPadConfirm", (int)GamepadButton.North);
        prefs.SetInt("OptPadSwing", (int)GamepadButton.North);
        var pads = new PadBindings();
        PadOptions.Apply(prefs, pads);
        Assert.Equal((GamepadButton.South, GamepadButton.East, GamepadButton.Start, GamepadButton.West), (pads.Confirm, pads.Back, pads.Pause, pads.Swing));
        Assert.Equal((int)GamepadButton.North, prefs.GetInt("OptPadSwing"));
    }

    [Fact]
    public void Remapped_pad_buttons_confirm_go_back_and_pause_in_single_play_and_the_old_ones_do_nothing()
    {
        // The three roles are remapped together before the match is built, so the title screen
        // already obeys them. GamepadButton.Back becomes the Pause button here, while the Back
        // role moves to the left shoulder.
        using var m = new MatchRun(p =>
        {
            p.SetInt("OptPadConfirm", (int)GamepadButton.North);
            p.SetInt("OptPadBack", (int)GamepadButton.LeftShoulder);
            p.SetInt("OptPadPause", (int)GamepadButton.Back);
        });
        var h = m.H.Host;
        h.PadConnect(0);
        h.Step();
        // South no longer presses START; north does.
        h.PadTap(0, GamepadButton.DPadUp);
        h.Step(2);
        h.PadTap(0, GamepadButton.South);
        h.Step(5);
        Assert.True(MatchRun.Shown(m.Screens.Title), "south pressed START");
        h.PadTap(0, GamepadButton.North);
        // Waits for both the joystick and the HUD, up to 200 frames, so that the pause presses
        // below are made in a match that has really begun.
        Assert.True(h.StepUntil(() => m.Screens.JoyStick.Enabled && MatchRun.Shown(m.Screens.Hud), 200), "north did not start the match");

        // Start is the default pause button and must now do nothing. It is tried before the new
        // one, while the match is unpaused, so any effect would show.
        h.PadTap(0, GamepadButton.Start);
        h.Step(2);
        Assert.False(h.Pause.IsPaused);
        h.PadTap(0, GamepadButton.Back);
        h.Step(2);
        Assert.True(h.Pause.IsPaused);

        // The options over the pause: the old back button leaves them open, the new one closes them.
        var options = OptionsContent.Last!.Screen;
        options.Open();
        h.Step(2);
        h.PadTap(0, GamepadButton.East);
        h.Step(2);
        Assert.True(options.IsOpen);
        h.PadTap(0, GamepadButton.LeftShoulder);
        h.Step(2);
        Assert.False(options.IsOpen);
    }

    [Fact]
    public void In_a_party_a_player_without_a_swing_button_here_still_swings_on_release()
    {
        // The scripted devices stand for players whose presses come from elsewhere (another machine, a bot).
        using var run = new Splashbrawl.Tests.Party.PartyRun(prefs: p => p.SetInt(GameOptions.Swing.Key, GameOptions.SwingWithButton))
            .InRound(false, "keys1", "keys2");
        Assert.True(run.Host.StepUntil(() => run.Round.FighterOf(1)!.Steering, 300), "the round never began");
        var me = run.Round.FighterOf(1)!;
        var device = run.Device("keys1");
        // The scripted device keeps steering until Release, so the 20 frames in between give the
        // fighter a run to let go of.
        device.Steer(90f);
        run.Host.Step(20);
        device.Release();
        // The preference asks for a swing button, but this device offers none, so the release must
        // still swing or its player could not swing at all.
        Assert.True(run.Host.StepUntil(() => me.mIsAttack, 30), "letting go did not swing");
    }

    [Fact]
    public void A_party_pad_confirms_and_goes_back_with_the_mapped_buttons()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("OptPadConfirm", (int)GamepadButton.RightShoulder);
        prefs.SetInt("OptPadBack", (int)GamepadButton.North);
        var host = new HeadlessHost(prefs);
        var builder = new GameScene();
        host.Load(builder);
        host.Step();
        // The third party device is the one that answers to pad 0.
        var pad = builder.Party.Devices[2];
        host.PadConnect(0);
        host.PadTap(0, GamepadButton.South);
        host.Step();
        // Each old button is tried before its new one, and the flag is read after a single step,
        // so the later true can come only from the mapped button.
        Assert.False(pad.ConfirmPressed);
        host.PadTap(0, GamepadButton.RightShoulder);
        host.Step();
        Assert.True(pad.ConfirmPressed);
        host.PadTap(0, GamepadButton.East);
        host.Step();
        Assert.False(pad.BackPressed);
        host.PadTap(0, GamepadButton.North);
        host.Step();
        Assert.True(pad.BackPressed);
        // No harness owns this host, so the test shuts it down itself.
        host.Shutdown();
    }
}
