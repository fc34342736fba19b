/*
 * Drives the on-screen stick with simulated pointer input in a headless match and checks both its
 * own display and what the fighter does. Pointer calls only take effect when the host steps, so
 * each test presses, steps, moves and steps again, much as frames would see a finger. The tests
 * cover the knob's range, steering, a fresh press, the release, and the times when the stick must
 * ignore the finger: the camera flight and the end of a match.
 */
using System.Numerics;
using Splashbrawl.Tests.Screens;

namespace Splashbrawl.Tests.Control;

public class JoyStickCtrlTests
{
    /// <summary>
    /// Where the presses under test land, in screen pixels with Y growing upwards; drags are
    /// measured from here.
    /// </summary>
    private const float X = 540, Y = 700;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 15f)]
    [InlineData(100f, 30f)]
    [InlineData(200f, 60f)]
    [InlineData(450f, 60f)]
    public void The_knob_moves_60_units_per_200_pixels_of_drag_and_no_further(float drag, float knob)
    {
        using var m = new MatchRun();
        m.StartMatch();
        var stick = m.Screens.JoyStick;
        m.H.Host.PointerDown(X, Y);
        // The press gets a frame of its own, so the stick takes this point as the centre before
        // the pointer moves.
        m.H.Step();
        Assert.True(stick.IsTracking);
        // 0.6 and 0.8 form a direction of length 1, so the pointer travels exactly drag pixels: 50
        // becomes (30, 40), and 50 × 60 / 200 gives the knob 15. From 200 pixels on it stays at
        // 60.
        m.H.Host.PointerMove(X + drag * 0.6f, Y + drag * 0.8f);
        m.H.Step();
        Assert.Equal(knob, stick.CircleRange, 3);
        Assert.Equal(knob, stick.Knob!.AnchoredPosition.Length(), 3);
        Assert.True(stick.Ring!.Owner.GetComponent<Splashbrawl.Platform.Ui.Image>()!.Enabled);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]       // a press without a drag faces +Z
    [InlineData(0f, 120f, 0f, 1f)]     // up the screen: forward
    [InlineData(120f, 0f, 1f, 0f)]     // right: +X
    [InlineData(0f, -120f, 0f, -1f)]   // down: back towards the camera
    [InlineData(-120f, 0f, -1f, 0f)]   // left: −X
    [InlineData(90f, 90f, 0.7071f, 0.7071f)]
    public void A_drag_turns_the_fighter_to_its_screen_direction_and_keeps_it_running(float dx, float dy, float fx, float fz)
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Host.PointerDown(X, Y);
        m.H.Step();
        m.H.Host.PointerMove(X + dx, Y + dy);
        m.H.Step();
        var f = m.Me.Node.Forward;
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fz, f.Z, 3);
        // Taken after the turn, so the distance below comes only from the ten frames in which the
        // finger rests; holding still must keep the fighter running.
        var start = m.Me.Node.Position;
        m.H.Step(10);
        var moved = m.Me.Node.Position - start;
        Assert.True(moved.Length() > 0.3f, "the fighter did not run");
    }

    [Fact]
    public void A_new_press_shows_the_ring_under_the_finger_with_the_knob_centred_on_its_first_frame()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var stick = m.Screens.JoyStick;
        // A first press and release elsewhere, so the press below starts from a cleared drag.
        m.H.Host.PointerDown(200, 300);
        m.H.Step();
        m.H.Host.PointerMove(350, 300);
        m.H.Step(3);
        m.H.Host.PointerUp();
        m.H.Step();
        m.H.Host.PointerDown(X, Y);
        m.H.Step();
        Assert.True(stick.IsTracking);
        Assert.Equal(X, stick.Ring!.ScreenPosition.X, 1);
        Assert.Equal(Y, stick.Ring.ScreenPosition.Y, 1);
        // Exactly zero: anything left of the earlier 150-pixel drag would show here.
        Assert.Equal(0f, stick.CircleRange);
        Assert.Equal(Vector2.Zero, stick.Knob!.AnchoredPosition);
        Assert.True(stick.Knob.Owner.GetComponent<Splashbrawl.Platform.Ui.Image>()!.Enabled);
        // The earlier drag turned the fighter to the right, so facing +Z again proves that the new
        // press steers from its own centre.
        Assert.Equal(1f, m.Me.Node.Forward.Z, 3);
    }

    [Fact]
    public void The_release_frame_stops_the_fighter_without_turning_it_and_hides_the_ring()
    {
        using var m = new MatchRun();
        m.StartMatch();
        var stick = m.Screens.JoyStick;
        m.H.Host.PointerDown(X, Y);
        m.H.Step();
        m.H.Host.PointerMove(X + 150, Y);
        m.H.Step(8);
        // The finger jumps to the left as it lifts: the release must not steer.
        m.H.Host.PointerMove(X - 300, Y);
        m.H.Host.PointerUp();
        m.H.Step();
        Assert.False(stick.IsTracking);
        // Still facing right from the drag before; steering by the jump to the left would give −1.
        Assert.Equal(1f, m.Me.Node.Forward.X, 3);
        Assert.False(m.Me.Owner.GetComponent<Splashbrawl.Platform.Animation.Animator>()!.GetBool("Move"));
        Assert.False(stick.Ring!.Owner.GetComponent<Splashbrawl.Platform.Ui.Image>()!.Enabled);
        Assert.False(stick.Knob!.Owner.GetComponent<Splashbrawl.Platform.Ui.Image>()!.Enabled);
    }

    [Fact]
    public void The_stick_is_off_during_the_camera_flight()
    {
        using var m = new MatchRun();
        m.Tap(m.Screens.StartButton);
        // Read after the tap, when the flight has begun, so the comparison at the end covers just
        // the frames with the finger down.
        var start = m.Me.Node.Position;
        m.H.Host.PointerDown(X, Y);
        m.H.Step();
        m.H.Host.PointerMove(X + 150, Y);
        m.H.Step(30);
        Assert.False(m.Screens.JoyStick.Enabled);
        Assert.False(m.Screens.JoyStick.IsTracking);
        Assert.Equal(start, m.Me.Node.Position);
    }

    [Fact]
    public void A_press_cut_off_by_the_end_of_the_match_does_not_run_the_revived_fighter()
    {
        using var m = new MatchRun();
        m.StartMatch();
        m.H.Host.PointerDown(X, Y);
        m.H.Step();
        m.H.Host.PointerMove(X + 150, Y);
        m.H.Step(5);
        m.EndMatch(won: false);
        // The finger lifts while the display (and the stick with it) is hidden.
        m.H.Host.PointerUp();
        m.H.Step(3);
        m.Me.Revive();
        // Read after Revive, which moves the fighter, so only running afterwards would add
        // distance.
        var start = m.Me.Node.Position;
        m.H.Step(20);
        Assert.False(m.Screens.JoyStick.IsTracking);
        Assert.True(Vector3.Distance(start, m.Me.Node.Position) < 0.05f, "the revived fighter ran along the old drag");
    }
}
