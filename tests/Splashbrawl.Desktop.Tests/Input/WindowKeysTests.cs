using Raylib_cs;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Desktop.Tests.Input;

/// <summary>
/// The window's own keys count however short the press: a press and release that both fell between two frames
/// reach the window only through raylib's queue of presses, never its key states.
/// </summary>
public class WindowKeysTests
{
    private static (WindowInput Input, KeyboardState Keys) Frame(params KeyboardKey[] queued)
    {
        var input = new WindowInput(new WindowOptions());
        var keys = new KeyboardState();
        var codes = new int[queued.Length];
        for (int i = 0; i < queued.Length; i++) codes[i] = (int)queued[i];
        // The raw states say nothing is held: every key was let go again before the frame began. The window answers
        // its keys before the game's frame turns the feed into edges.
        input.TakePresses(keys, codes);
        return (input, keys);
    }

    [Fact]
    public void A_one_frame_F12_tap_asks_for_a_picture()
    {
        Assert.True(Frame(KeyboardKey.F12).Input.CaptureQueued);
        Assert.False(Frame(KeyboardKey.F11).Input.CaptureQueued);
        Assert.False(Frame().Input.CaptureQueued);
    }

    [Theory]
    [InlineData(new[] { KeyboardKey.F11 }, true)]
    [InlineData(new[] { KeyboardKey.LeftAlt, KeyboardKey.Enter }, true)]
    [InlineData(new[] { KeyboardKey.RightAlt, KeyboardKey.KpEnter }, true)]
    [InlineData(new[] { KeyboardKey.Enter }, false)]
    [InlineData(new[] { KeyboardKey.LeftAlt }, false)]
    public void A_quick_Alt_Enter_or_F11_that_fell_between_two_frames_switches_fullscreen(KeyboardKey[] queued, bool asked)
    {
        var (input, keys) = Frame(queued);
        Assert.Equal(asked, input.FullscreenAsked(keys));
    }

    [Fact]
    public void Every_queued_press_reaches_the_game_as_a_press()
    {
        var (_, keys) = Frame(KeyboardKey.Escape, KeyboardKey.P);
        keys.Commit();
        Assert.True(keys.WentDown(KeyCode.Escape));
        Assert.True(keys.WentDown(KeyCode.P));
        keys.Commit();
        Assert.True(keys.WentUp(KeyCode.P));
    }
}
