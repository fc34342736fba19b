/*
 * Checks the frame-by-frame behaviour of keyboard, gamepad, key bindings and pause. Raw changes go
 * in through calls such as SetRaw, Tap, Type or the pad's setters and show in the queries after
 * Commit, so a Commit stands for one frame and edges such as WentDown last until the next. The
 * pause tests run a whole host instead, where Step does the frame's work, and compare state before
 * and after.
 */
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_held_key_goes_down_once_and_up_once()
    {
        var k = new KeyboardState();
        k.SetRaw(KeyCode.W, true);
        k.Commit();
        Assert.True(k.WentDown(KeyCode.W) && k.IsHeld(KeyCode.W) && !k.WentUp(KeyCode.W));
        // No new raw input before this Commit: the down edge must clear while the held state
        // carries over.
        k.Commit();
        Assert.False(k.WentDown(KeyCode.W));
        Assert.True(k.IsHeld(KeyCode.W));
        k.SetRaw(KeyCode.W, false);
        k.Commit();
        Assert.True(k.WentUp(KeyCode.W) && !k.IsHeld(KeyCode.W));
    }

    [Fact]
    public void Typed_characters_come_with_one_frame_without_control_characters_and_cut_at_a_frame_full()
    {
        var k = new KeyboardState();
        // Seven characters go in; the tab, the backspace (U+0008) and the newline are dropped,
        // while é passes, which leaves four.
        k.Type("a\tB\u0008é\n1");
        k.Commit();
        Assert.Equal("aBé1", k.Typed.ToString());
        k.Commit();
        Assert.Equal(0, k.Typed.Length);
        k.Type(new string('x', KeyboardState.MaxTyped + 10));
        k.Commit();
        Assert.Equal(KeyboardState.MaxTyped, k.Typed.Length);
        // Typed while the window had the keys, then the focus went: nothing arrives.
        k.Type("lost");
        // Coming between Type and Commit, ReleaseAll must also discard the characters still
        // waiting for the next frame.
        k.ReleaseAll();
        k.Commit();
        Assert.Equal(0, k.Typed.Length);
    }

    [Fact]
    public void A_key_pressed_and_released_within_a_frame_is_held_for_that_frame_and_released_the_next()
    {
        var k = new KeyboardState();
        // Tap is a press and a release with no Commit between them. The first Commit must still
        // report the press, and the second delivers the release without further input.
        k.Tap(KeyCode.Space);
        k.Commit();
        Assert.True(k.WentDown(KeyCode.Space) && k.IsHeld(KeyCode.Space) && k.AnyWentDown);
        k.Commit();
        Assert.True(k.WentUp(KeyCode.Space));
        Assert.False(k.IsHeld(KeyCode.Space));
    }

    // A long frame: the key was held at its start, let go and pressed again before its end.
    [Fact]
    public void A_held_key_let_go_and_pressed_again_within_a_frame_goes_down_again()
    {
        var k = new KeyboardState();
        k.SetRaw(KeyCode.F12, true);
        k.Commit();
        // Clears the edge of the first press, so a WentDown after the tap can only come from the
        // tap.
        k.Commit();
        Assert.False(k.WentDown(KeyCode.F12));
        k.Tap(KeyCode.F12);
        k.Commit();
        Assert.True(k.WentDown(KeyCode.F12) && k.IsHeld(KeyCode.F12));
        k.Commit();
        // Unlike a tap on a free key, this one ends with the key still held and no release in the
        // following frame.
        Assert.True(k.IsHeld(KeyCode.F12) && !k.WentDown(KeyCode.F12));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(KeyCode.Count)]
    [InlineData(int.MaxValue)]
    public void Codes_out_of_range_are_never_held(int key)
    {
        // Codes just below and just past the valid range must be ignored by the setters without
        // throwing, and read as false.
        var k = new KeyboardState();
        k.SetRaw(key, true);
        k.Tap(key);
        k.Commit();
        Assert.False(k.IsHeld(key) || k.WentDown(key) || k.WentUp(key));
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_everything_in_that_frame()
    {
        var p = new GamepadState(0);
        p.SetConnected(true, "Pad");
        p.SetButton(GamepadButton.South, true);
        // The 3 is clamped to 1 and the NaN becomes 0, hence (1, 0) after Commit.
        p.SetLeftStick(new Vector2(3f, float.NaN));
        p.Commit();
        Assert.True(p.WentConnected && p.IsHeld(GamepadButton.South));
        Assert.Equal(new Vector2(1f, 0f), p.LeftStick);
        // No button release or stick reset is sent: disconnecting alone must produce the up edge
        // and the centred stick.
        p.SetConnected(false);
        p.Commit();
        Assert.True(p.WentDisconnected);
        Assert.True(p.WentUp(GamepadButton.South));
        Assert.Equal(Vector2.Zero, p.LeftStick);
        p.SetButton(GamepadButton.South, true); // ignored: no pad
        p.Commit();
        Assert.False(p.IsHeld(GamepadButton.South));
    }

    [Fact]
    public void The_bindings_are_a_table_a_player_can_change()
    {
        var b = new KeyBindings();
        Assert.Equal((KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.Q),
            (b.Set1.Up, b.Set1.Down, b.Set1.Left, b.Set1.Right, b.Set1.Confirm, b.Set1.Back));
        Assert.Equal((KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right, KeyCode.Enter, KeyCode.Backspace),
            (b.Set2.Up, b.Set2.Down, b.Set2.Left, b.Set2.Right, b.Set2.Confirm, b.Set2.Back));
        b.Set1.Up = KeyCode.F;
        // The indexer must hand out the same live set as Set1, not a copy of the defaults.
        Assert.Equal(KeyCode.F, b[0].Up);
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_paused_host_runs_no_behaviours_routines_or_tweens_and_its_real_clock_stands_still()
    {
        var host = TestHost.Load(s => s.Create("c").AddComponent<Counter>());
        var c = host.Scene.FindObjectOfType<Counter>()!;
        var tween = c.Node.TweenLocalPosition(new Vector3(10, 0, 0), 1f);
        // Leaves the tween partway, so it still has distance to cover after the pause; the last
        // check depends on that.
        host.Step(10);
        int updates = c.Updates;
        var at = c.Node.LocalPosition;
        double real = host.Time.RealNow, now = host.Time.Now;

        host.Pause.Pause(PauseCause.Player);
        host.Step(60);
        Assert.True(host.Pause.IsPaused);
        Assert.Equal(updates, c.Updates);
        Assert.Equal(at, c.Node.LocalPosition);
        Assert.Equal(real, host.Time.RealNow);
        Assert.Equal(now, host.Time.Now);

        host.Pause.Resume();
        host.Step();
        // Just one frame is added: the 60 paused steps are not caught up after Resume.
        Assert.Equal(real + host.FrameTime, host.Time.RealNow, 6);
        Assert.Equal(updates + 1, c.Updates);
        Assert.NotEqual(at, c.Node.LocalPosition);
    }

    [Fact]
    public void The_pause_key_toggles_and_the_frame_it_changed_in_is_marked()
    {
        var host = TestHost.Load(_ => { });
        host.KeyTap(KeyCode.P);
        host.Step();
        Assert.True(host.Pause.IsPaused && host.Pause.ChangedThisFrame);
        host.Step();
        Assert.False(host.Pause.ChangedThisFrame);
        // The host has to keep reading keys while paused, or this tap could not resume it.
        host.KeyTap(KeyCode.P);
        host.Step();
        Assert.False(host.Pause.IsPaused);
        Assert.True(host.Pause.ChangedThisFrame);
    }
}
