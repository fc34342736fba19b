/*
 * Checks that pausing freezes the match, its clocks and its sounds, and that resuming or quitting
 * has no side effects. Tests pause either through input (P, the pad's Start, the back action) or
 * directly through the host's PauseState, step frames, and then look at the pause screen in
 * PauseContent.Last, the UI focus and the fighter. Input takes effect when a frame is stepped, so
 * a step follows each press before its result is read. The last test plays the same seeded match
 * with and without a pause and compares the two results.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Tests.Fighters;

namespace Splashbrawl.Tests.Screens;

public class PauseTests
{
    private static PauseState Pause(MatchRun m) => m.H.Host.Pause;
    private static UiSystem Ui(MatchRun m) => m.H.Scene.GetSystem<UiSystem>();

    [Fact]
    public void P_freezes_the_whole_game_under_the_pause_screen_and_P_again_goes_on()
    {
        using var m = new MatchRun();
        m.StartMatch();
        // D is held down for the whole test, so the fighter would keep moving if the pause let
        // anything through, and moves on after it with no new press.
        m.H.Host.KeyDown(KeyCode.D);
        m.H.Step(10);
        var screen = PauseContent.Last!;
        var time = m.H.Host.Time;
        var before = m.Me.Node.Position;
        double now = time.Now, real = time.RealNow;

        m.H.Host.KeyTap(KeyCode.P);
        m.H.Step();
        Assert.True(Pause(m).IsPaused);
        Assert.Equal(PauseCause.Player, Pause(m).Cause);
        Assert.True(screen.Screen!.ActiveInHierarchy);
        Assert.Same(screen.Btt_Resume, Ui(m).FocusedButton);
        Assert.True(m.H.Audio.Paused, "the sounds went on");
        var frozen = m.Me.Node.Position;
        // Read after the frame that paused, so the real clock can be compared exactly once 120
        // more frames have gone by.
        double frozenReal = time.RealNow;
        m.H.Step(120);
        Assert.Equal(frozen, m.Me.Node.Position);
        Assert.Equal(frozenReal, time.RealNow);
        // The start value was read before the pausing frame, so a little time may pass; the 120
        // paused frames would have added about 2 s.
        Assert.True(time.Now - now < 0.2, "game time ran on while paused");

        m.H.Host.KeyTap(KeyCode.P);
        m.H.Step();
        Assert.False(Pause(m).IsPaused);
        Assert.False(screen.Screen.ActiveInHierarchy);
        Assert.False(m.H.Audio.Paused);
        m.H.Step(5);
        Assert.NotEqual(frozen, m.Me.Node.Position);
        Assert.True(m.Me.Node.Position.X > before.X);
    }

    [Fact]
    public void The_pads_Start_pauses_and_resumes()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        m.H.Host.PadTap(0, GamepadButton.Start);
        // Two frames, so the button is seen up again before the second Start; otherwise the two
        // taps could merge into one press.
        m.H.Step(2);
        Assert.True(Pause(m).IsPaused);
        m.H.Host.PadTap(0, GamepadButton.Start);
        m.H.Step();
        Assert.False(Pause(m).IsPaused);
    }

    [Fact]
    public void The_hit_stop_keeps_its_remaining_real_time_through_a_pause()
    {
        using var a = new FighterArena();
        var (p, l, r) = a.TwoInFront();
        var smash = a.Smash(p);
        // Calls the trigger directly with the target's collider, so the hit does not depend on the
        // physics bringing the two fighters together.
        smash.OnTriggerEnter(l.Owner.GetComponent<BoxCollider>()!);
        Assert.True(a.H.Host.StepUntil(() => smash.IsHitStopRunning, 60));
        Assert.Equal(0f, a.H.Host.Time.TimeScale);
        a.H.Host.Pause.Pause(PauseCause.Player);
        a.H.Step(180); // three seconds of the real clock
        Assert.True(smash.IsHitStopRunning, "the hit-stop ran out during the pause");
        Assert.Equal(0f, a.H.Host.Time.TimeScale);
        a.H.Host.Pause.Resume();
        a.H.Step();
        // The first frame after a pause is the risky one: if it added the three paused seconds to
        // the real clock, the hit-stop would end at once. It must still be running here and then
        // finish within six more frames.
        Assert.True(smash.IsHitStopRunning, "the frame that resumed counted the pause");
        Assert.True(a.H.Host.StepUntil(() => !smash.IsHitStopRunning, 6));
        Assert.Equal(1f, a.H.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void Resume_by_its_key_reaches_nothing_else(int key)
    {
        using var m = new MatchRun();
        // Paused on the title: START lies under Resume and is the title's focus.
        Pause(m).Pause(PauseCause.Player);
        m.H.Step();
        m.H.Host.KeyTap(key);
        // The extra frames give the same key press time to reach START, which would raise its
        // TapCount and leave the title.
        m.H.Step(3);
        Assert.False(Pause(m).IsPaused);
        Assert.Equal(0, m.Screens.StartButton.TapCount);
        Assert.True(MatchRun.Shown(m.Screens.Title));
    }

    [Fact]
    public void Resume_by_the_pointer_reaches_no_button_and_does_not_press_the_stick()
    {
        using var m = new MatchRun();
        m.StartMatch();
        Pause(m).Pause(PauseCause.Player);
        m.H.Step();
        m.Tap(PauseContent.Last!.Btt_Resume!);
        m.H.Step();
        Assert.False(Pause(m).IsPaused);
        // The tap that resumes lands where the match has its touch stick. If the stick took it as
        // a press, the fighter could start to drift, which the X check after 20 frames would show.
        Assert.False(m.Screens.JoyStick.IsTracking);
        var at = m.Me.Node.Position;
        m.H.Step(20);
        Assert.Equal(at.X, m.Me.Node.Position.X, 3);
    }

    [Fact]
    public void A_window_coming_back_does_not_end_the_pause_the_players_back_key_does()
    {
        using var m = new MatchRun();
        Pause(m).Pause(PauseCause.Away);
        m.H.Step(10);
        // A pad connecting during the pause stands for activity that is not a request to go on;
        // the pause has to outlast it and end with the player's East button.
        m.H.Host.PadConnect(0);
        m.H.Step(30);
        Assert.True(Pause(m).IsPaused);
        m.H.Host.PadTap(0, GamepadButton.East);
        m.H.Step(3);
        Assert.False(Pause(m).IsPaused);
    }

    [Fact]
    public void Quit_asks_once_more_back_closes_the_question_and_the_second_quit_ends_the_game()
    {
        using var m = new MatchRun();
        var screen = PauseContent.Last!;
        Pause(m).Pause(PauseCause.Player);
        m.H.Step();
        m.H.Host.KeyTap(KeyCode.Down);
        m.H.Step(2);
        Assert.Same(screen.Btt_Resume, Ui(m).FocusedButton); // the first key press shows the focus
        m.H.Host.KeyTap(KeyCode.Down);
        m.H.Step(2);
        Assert.Same(OptionsContent.Last!.PauseEntry, Ui(m).FocusedButton); // the options' entry sits between
        m.H.Host.KeyTap(KeyCode.Down);
        m.H.Step(2);
        Assert.Same(screen.Btt_Quit, Ui(m).FocusedButton);
        m.H.Host.KeyTap(KeyCode.Enter);
        m.H.Step(2);
        Assert.True(screen.Asking);
        Assert.Same(screen.Btt_QuitNo, Ui(m).FocusedButton); // a stray second press does not quit
        // Back closes the question and nothing more: the pause screen stays, and no quit has been
        // requested.
        m.H.Host.KeyTap(KeyCode.Backspace);
        m.H.Step(2);
        Assert.False(screen.Asking);
        Assert.False(m.H.Host.QuitRequested);

        m.Tap(screen.Btt_Quit!);
        m.Tap(screen.Btt_QuitYes!);
        Assert.True(m.H.Host.QuitRequested);
    }

    [Fact]
    public void Escape_in_a_match_pauses_and_on_the_pause_resumes_never_quitting()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Host.PressBack();
        m.H.Step(3);
        Assert.True(Pause(m).IsPaused);
        Assert.Same(PauseContent.Last!.Btt_Resume, Ui(m).FocusedButton);
        m.H.Host.PressBack();
        m.H.Step(2);
        Assert.False(Pause(m).IsPaused);
        Assert.False(m.H.Host.QuitRequested);
    }

    [Fact]
    public void A_pause_with_a_reason_shows_its_line()
    {
        using var m = new MatchRun();
        Pause(m).Pause(PauseCause.Device, "Reconnect P2's pad");
        m.H.Step();
        var text = PauseContent.Last!.Text_Message!;
        Assert.True(text.Enabled);
        Assert.Equal("Reconnect P2's pad", text.Value);
    }

    [Fact]
    public void Another_entry_goes_above_quit_and_takes_taps_while_paused()
    {
        using var m = new MatchRun();
        var screen = PauseContent.Last!;
        int taps = 0;
        var entry = screen.AddEntry("OptionsButton", "Options", () => taps++)!;
        Pause(m).Pause(PauseCause.Player);
        m.H.Step(2);
        var ui = Ui(m);
        // Canvas heights grow upwards, so the smaller Y puts quit below the added entry.
        Assert.True(screen.Btt_Quit!.Owner.GetComponent<UiRect>()!.DrawnCenter.Y < entry.Owner.GetComponent<UiRect>()!.DrawnCenter.Y);
        m.Tap(entry);
        Assert.Equal(1, taps);
        // Tapping an added entry runs its callback and does not resume, so the entry can open
        // something over the pause.
        Assert.True(Pause(m).IsPaused);
    }

    // The same drag plan in both runs (in frames of play, not counting paused ones), paused at pauseAt for pauseFrames.
    private static string PlayScripted(int seed, int pauseAt, int pauseFrames) => MatchRun.PlayDragPlan(seed, (m, played) =>
    {
        // With pauseFrames at 0 the callback does nothing, which gives the plain run to compare
        // with.
        if (played != pauseAt || pauseFrames <= 0) return;
        var host = m.H.Host;
        host.KeyTap(KeyCode.P);
        host.Step();
        host.Step(pauseFrames);
        // This P is handled by the plan's next frame, which resumes. The frame that took the first
        // P counts as paused too, so 150 frames make 151, the pauseFrames + 1 expected below; the
        // plain run expects 0.
        host.KeyTap(KeyCode.P);
    }, m => Assert.Equal(pauseFrames > 0 ? pauseFrames + 1 : 0, m.H.Host.Pause.PausedFrames));

    [Theory]
    [InlineData(3, 400)]
    [InlineData(5, 777)]
    public void A_pause_in_the_middle_never_changes_how_the_match_plays_out(int seed, int at)
    {
        // The plain run gets the same seed and differs just in the pause length, so a mismatch
        // means that paused frames leaked into the match.
        string plain = PlayScripted(seed, at, 0);
        string paused = PlayScripted(seed, at, 150);
        Assert.Equal(plain, paused);
    }
}
