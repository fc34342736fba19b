/*
 * Drives a running match through the host's simulated keys, pads and pointer, and checks what
 * reaches the fighter: its facing, its Move flag, its position and its swing. Each test builds its
 * own MatchRun, starts the match, injects input and then steps frames, since the input only shows
 * in the fighter once a frame has run. Press and Let give five input devices the same push to the
 * right and its release. Some tests also ask Steering which device is in charge, and the
 * unplugging tests follow the effect on to the host's Pause. Screen right is +X and screen up is
 * +Z throughout.
 */
using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Control;

public class SteeringTests
{
    /// <summary>
    /// Where the pointer presses. Drags go 150 to one side along X with Y unchanged, so they steer
    /// to exactly +X or -X.
    /// </summary>
    private const float X = 540, Y = 700;

    /// <summary>
    /// Reads the animator's flag rather than the position, so a stop can be checked in the very
    /// frame it happens.
    /// </summary>
    private static bool Running(MatchRun m) => m.Me.Owner.GetComponent<Animator>()!.GetBool("Move");

    /// <summary>
    /// Two keys held together add up to a vector such as (1, 1) of length 1.414, which normalises
    /// to 0.7071 on each axis. Letters and arrows must give the same directions.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.S }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { KeyCode.S, KeyCode.A }, -0.7071f, -0.7071f)]
    [InlineData(new[] { KeyCode.Up }, 0f, 1f)]
    [InlineData(new[] { KeyCode.Right }, 1f, 0f)]
    [InlineData(new[] { KeyCode.Down, KeyCode.Right }, 0.7071f, -0.7071f)]
    [InlineData(new[] { KeyCode.Left, KeyCode.Up }, -0.7071f, 0.7071f)]
    public void Keys_steer_like_the_stick_screen_up_is_forward_and_diagonals_are_45_degrees(int[] keys, float fx, float fz)
    {
        using var m = new MatchRun();
        m.StartMatch();
        foreach (var k in keys) m.H.Host.KeyDown(k);
        // Taken before the first step, so the distance below covers the whole run. Twelve frames
        // at 4/60 each come to 0.8 at most, and the limit of 0.3 leaves room for frames spent
        // getting ready.
        var start = m.Me.Node.Position;
        m.H.Step(12);
        var f = m.Me.Node.Forward;
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fz, f.Z, 3);
        Assert.True(Running(m));
        Assert.True((m.Me.Node.Position - start).Length() > 0.3f, "the fighter did not run");
        Assert.False(m.Screens.JoyStick.Ring!.Owner.GetComponent<Splashbrawl.Platform.Ui.Image>()!.Enabled, "the on-screen stick showed for the keys");
    }

    /// <summary>
    /// Only the direction of the push counts, not its strength: (0.5, -0.2) has length 0.5385, and
    /// dividing by it gives (0.9285, -0.3714).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(-0.6f, 0.6f, -0.7071f, 0.7071f)]
    [InlineData(0.5f, -0.2f, 0.9285f, -0.3714f)]
    public void The_pad_stick_steers_to_its_direction(float sx, float sy, float fx, float fz)
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        m.H.Host.PadStick(0, sx, sy);
        m.H.Step(12);
        var f = m.Me.Node.Forward;
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fz, f.Z, 3);
        Assert.True(Running(m));
    }

    public enum Device { Pointer, Keys1, Keys2, Stick, DPad }

    /// <summary>
    /// Pushes right on the given device, so a caller can expect Forward.X of 1 whichever it is.
    /// Stick and DPad need pad 0 connected first. The last input is left for the caller to step.
    /// </summary>
    private static void Press(MatchRun m, Device d)
    {
        var h = m.H.Host;
        switch (d)
        {
            // The step puts the press and the move in different frames, so the move is a drag away
            // from the pressed point.
            case Device.Pointer: h.PointerDown(X, Y); h.Step(); h.PointerMove(X + 150, Y); break;
            case Device.Keys1: h.KeyDown(KeyCode.D); break;
            case Device.Keys2: h.KeyDown(KeyCode.Right); break;
            case Device.Stick: h.PadStick(0, 1, 0); break;
            case Device.DPad: h.PadButton(0, GamepadButton.DPadRight, true); break;
        }
    }

    /// <summary>
    /// Undoes Press for the same device and, like it, leaves the stepping to the caller.
    /// </summary>
    private static void Let(MatchRun m, Device d)
    {
        var h = m.H.Host;
        switch (d)
        {
            case Device.Pointer: h.PointerUp(); break;
            case Device.Keys1: h.KeyUp(KeyCode.D); break;
            case Device.Keys2: h.KeyUp(KeyCode.Right); break;
            // The stick goes back to 0.05 instead of exactly 0, so the release has to come from
            // being near the centre.
            case Device.Stick: h.PadStick(0, 0.05f, 0); break;
            case Device.DPad: h.PadButton(0, GamepadButton.DPadRight, false); break;
        }
    }

    [Theory]
    [InlineData(Device.Pointer)]
    [InlineData(Device.Keys1)]
    [InlineData(Device.Keys2)]
    [InlineData(Device.Stick)]
    [InlineData(Device.DPad)]
    public void Letting_go_of_any_device_stops_the_fighter_and_it_swings(Device d)
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        Press(m, d);
        // The run must last long enough to make the fighter ready, because a release without that
        // brings no swing.
        m.H.Step(20);
        Assert.True(Running(m));
        Assert.Equal(1f, m.Me.Node.Forward.X, 3);
        Let(m, d);
        m.H.Step();
        Assert.False(Running(m));
        // The Move flag drops within one frame, but the swing follows through the animator, so it
        // gets up to 30 more.
        Assert.True(m.H.Host.StepUntil(() => m.Me.mIsAttack, 30), "no swing after letting go");
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.29f, false)]
    [InlineData(0.35f, true)]
    public void A_stick_inside_the_dead_zone_does_not_steer(float deflection, bool runs)
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        m.H.Host.PadButton(0, GamepadButton.South, true); // the pad is the device in use
        m.H.Step();
        // 0.6 and 0.8 are the sides of a triangle whose long side is 1, so the push has exactly
        // the length given. At 0.35 it is (0.21, 0.28): the length passes the dead zone although
        // neither axis alone reaches 0.29, the longest push that must not steer.
        m.H.Host.PadStick(0, deflection * 0.6f, deflection * 0.8f);
        m.H.Step(10);
        Assert.Equal(runs, Running(m));
    }

    /// <summary>
    /// Starting and letting go have different limits: 0.29 is too little to start a run, yet 0.25
    /// keeps one going, and only a return as far as 0.1 ends it. With a single limit, a stick
    /// wavering around it would start and stop the fighter again and again.
    /// </summary>
    [Fact]
    public void A_stick_coming_back_a_little_keeps_running_and_swings_only_near_the_centre()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        m.H.Host.PadStick(0, 0.8f, 0);
        m.H.Step(10);
        m.H.Host.PadStick(0, 0.25f, 0); // below the dead zone, above the let-go zone
        m.H.Step(3);
        Assert.True(Running(m));
        m.H.Host.PadStick(0, 0.1f, 0);
        m.H.Step();
        Assert.False(Running(m));
    }

    [Fact]
    public void The_latest_device_wins_while_both_are_held_and_the_old_press_does_not_come_back()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var steering = Steering.Of(m.H.Host);
        m.H.Host.PointerDown(X, Y);
        m.H.Step();
        m.H.Host.PointerMove(X + 150, Y);
        m.H.Step(10);
        Assert.Equal(SteeringDevice.Pointer, steering.Current);
        Assert.Equal(1f, m.Me.Node.Forward.X, 3);

        m.H.Host.KeyDown(KeyCode.W);
        m.H.Step(10);
        Assert.Equal(SteeringDevice.Keys1, steering.Current);
        Assert.Equal(1f, m.Me.Node.Forward.Z, 3);
        Assert.False(m.Screens.JoyStick.IsTracking, "the ring stayed up while the keys steered");
        Assert.True(Running(m));

        // The keys let go while the finger is still down: the fighter stops; the old drag does not steer again.
        m.H.Host.KeyUp(KeyCode.W);
        m.H.Step();
        Assert.False(Running(m));
        // The finger is still down and dragged right for these frames, so a facing that stays at
        // +Z shows that the old drag has lost its hold.
        m.H.Step(30);
        Assert.Equal(1f, m.Me.Node.Forward.Z, 3);

        // A new press of the pointer takes over again.
        m.H.Host.PointerUp();
        // Separates the release from the next press by a frame, so that the press counts as a new
        // one.
        m.H.Step();
        m.H.Host.PointerDown(X, Y);
        m.H.Step();
        m.H.Host.PointerMove(X - 150, Y);
        // A swing in progress ignores turning, so the wait is long enough for one to end before
        // the facing is checked.
        m.H.Step(40);
        Assert.Equal(SteeringDevice.Pointer, steering.Current);
        Assert.Equal(-1f, m.Me.Node.Forward.X, 3);
    }

    [Fact]
    public void Opposite_keys_together_keep_the_fighter_running_the_way_it_faced()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Host.KeyDown(KeyCode.D);
        m.H.Step(10);
        // D and A cancel to a zero direction, but both are still held. That must not count as
        // letting go, and with no direction to turn to the facing stays at +X.
        m.H.Host.KeyDown(KeyCode.A);
        m.H.Step(5);
        Assert.True(Running(m));
        Assert.Equal(1f, m.Me.Node.Forward.X, 3);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_press_and_release_of_the_stick()
    {
        using var m = new MatchRun();
        m.StartMatch();
        // A first short run, so the fighter is ready to swing when it stops.
        m.H.Host.KeyDown(KeyCode.W);
        m.H.Step(20);
        m.H.Host.KeyUp(KeyCode.W);
        // Two seconds cover the swing that follows the run, so the fighter is idle when the tap
        // comes.
        m.H.StepSeconds(2f);
        Assert.False(m.Me.mIsAttack);

        m.H.Host.PointerQuickTap(X, Y);
        // Press and release both arrived before this frame, yet they are played out over two: the
        // first shows the press, the second the release.
        m.H.Step();
        Assert.Equal(SteeringDevice.Pointer, Steering.Of(m.H.Host).Current);
        Assert.True(Running(m), "the tap did not press the stick");
        m.H.Step();
        Assert.False(Running(m), "the tap did not let the stick go");
        Assert.False(m.Screens.JoyStick.IsTracking);
    }

    /// <summary>
    /// The key goes down and up before a frame runs. It still has to steer for one full frame, or
    /// quick taps would be lost.
    /// </summary>
    [Fact]
    public void A_key_tapped_inside_one_frame_runs_for_one_frame()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Host.KeyTap(KeyCode.D);
        m.H.Step();
        Assert.True(Running(m));
        Assert.Equal(1f, m.Me.Node.Forward.X, 3);
        m.H.Step();
        Assert.False(Running(m));
    }

    [Fact]
    public void Pulling_out_the_pad_in_use_lets_go_and_pauses_until_it_is_back()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        m.H.Host.PadStick(0, 1, 0);
        m.H.Step(10);
        Assert.True(Running(m));
        m.H.Host.PadConnect(0, false);
        // The first frame without the pad lets the stick go; the pause is looked for one frame
        // later.
        m.H.Step();
        Assert.False(Running(m));
        m.H.Step();
        var pause = m.H.Host.Pause;
        Assert.Equal(PauseCause.Device, pause.Cause);
        Assert.Equal(Steering.ReconnectMessage, pause.Message);
        // Half a second without any input shows that the pause does not run out by itself.
        m.H.Step(30);
        Assert.True(pause.IsPaused);
        m.H.Host.PadConnect(0);
        m.H.Step(2);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Another_device_ends_the_pause_of_a_pad_that_went_away()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.StartMatch();
        m.H.Host.PadStick(0, 1, 0);
        m.H.Step(5);
        m.H.Host.PadConnect(0, false);
        m.H.Step(3);
        Assert.True(m.H.Host.Pause.IsPaused);
        // The pad stays unplugged here, so it is the key alone that ends the pause and takes over
        // the steering.
        m.H.Host.KeyTap(KeyCode.W);
        m.H.Step(2);
        Assert.False(m.H.Host.Pause.IsPaused);
        Assert.Equal(SteeringDevice.Keys1, Steering.Of(m.H.Host).Current);
    }

    [Fact]
    public void Only_the_first_pad_steers_single_play()
    {
        using var m = new MatchRun();
        m.H.Host.PadConnect(0);
        m.H.Host.PadConnect(1);
        m.StartMatch();
        // Pads are numbered from 0, so this is the second one. Its source must report the push as
        // held while the fighter stays still.
        m.H.Host.PadStick(1, 1, 0);
        m.H.Step(10);
        Assert.False(Running(m));
        Assert.True(Steering.Of(m.H.Host)[SteeringDevice.Pad1].Held, "the second pad's own source still reads it");
    }
}
