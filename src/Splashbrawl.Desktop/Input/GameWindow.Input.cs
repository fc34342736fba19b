using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    // raylib's key codes: printable keys and the function/navigation/keypad/modifier block.
    private const int FirstPrintable = 32, LastPrintable = 96, FirstSpecial = 256, LastSpecial = 348;

    private readonly int[] _pressedThisFrame = new int[32];
    private int _pressedCount;
    private bool _awayNoticed;
    private int _frame;
    private int _toggledAt = -1000;
    private bool _hadFocus;
    private X11ClickWatch? _clicks;
    private bool _xPressed, _heldSinceXPress;

    /// <summary>
    /// The one place window input becomes the host's: the pointer (window coordinates, origin top-left, become
    /// the game's, origin bottom-left), the keyboard, the pads, and the window's own keys and focus.
    /// </summary>
    private void FeedInput(int frame)
    {
        _frame = frame;
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        FeedKeyboard(focused);
        FeedPointer(frame);
        DriveVirtualPad(frame);
        // A scripted run's window may never get the focus; its pad still plays.
        _pads?.Feed(_host.Gamepads, focused || _options.Pad != null);

        if (WentDown(KeyboardKey.F11) || (_host.Keyboard.AltHeld || AltRaw()) && (WentDown(KeyboardKey.Enter) || WentDown(KeyboardKey.KpEnter)))
            ToggleFullscreen();

        // Away from the window the game holds still; coming back leaves it paused until the player resumes. A
        // window that never had the focus (a script's run) is not away, and switching fullscreen may drop the
        // focus for a moment, so that moment does not count.
        if (focused) _awayNoticed = false;
        else if (!_awayNoticed && _hadFocus && frame - _toggledAt > 30)
        {
            _awayNoticed = true;
            if (_options.PauseWhenAway && !_host.Pause.IsPaused) _host.Pause.Pause(PauseCause.Away);
        }
        _hadFocus |= focused;
        TrackWindow();
    }

    private bool AltRaw() => _host.Keyboard.GetRaw(KeyCode.LeftAlt) || _host.Keyboard.GetRaw(KeyCode.RightAlt);

    private bool WentDown(KeyboardKey key)
    {
        for (int i = 0; i < _pressedCount; i++) if (_pressedThisFrame[i] == (int)key) return true;
        return false;
    }

    private void FeedKeyboard(bool focused)
    {
        var k = _host.Keyboard;
        _pressedCount = 0;
        // The queue of presses also holds keys that were pressed and released within the frame.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (_pressedCount < _pressedThisFrame.Length) _pressedThisFrame[_pressedCount++] = key;
        if (!focused)
        {
            k.ReleaseAll();
            _pressedCount = 0;
            return;
        }
        for (int key = FirstPrintable; key <= LastPrintable; key++) k.SetRaw(key, Raylib.IsKeyDown((KeyboardKey)key));
        for (int key = FirstSpecial; key <= LastSpecial; key++) k.SetRaw(key, Raylib.IsKeyDown((KeyboardKey)key));
        for (int i = 0; i < _pressedCount; i++)
        {
            int key = _pressedThisFrame[i];
            if (!k.GetRaw(key)) k.Tap(key);
        }
    }

    // X's press came and its release went while raylib's button never showed held: the tap raylib lost.
    private bool XTap(bool held, Vector2 topLeft)
    {
        if (_clicks == null) return false;
        _clicks.Drain();
        bool tap = false;
        if (_clicks.Presses > 0) { _xPressed = true; _heldSinceXPress = false; }
        if (held) _heldSinceXPress = true;
        if (_clicks.Releases > 0 && _xPressed)
        {
            _xPressed = false;
            tap = !_heldSinceXPress && Raylib.IsWindowFocused()
                  && topLeft.X >= 0 && topLeft.Y >= 0 && topLeft.X < _screenWidth && topLeft.Y < _screenHeight;
        }
        return tap;
    }

    private void FeedPointer(int frame)
    {
        bool held, back, tapped = false;
        Vector2 topLeft;
        if (_options.Script != null) _options.Script.Sample(frame, _screenWidth, _screenHeight, out held, out topLeft, out back);
        else
        {
            if (Raylib.GetTouchPointCount() > 0)
            {
                held = true;
                topLeft = Raylib.GetTouchPosition(0);
            }
            else
            {
                held = Raylib.IsMouseButtonDown(MouseButton.Left);
                topLeft = Raylib.GetMousePosition();
                // A press and release inside one frame (a trackpad tap): raylib may show a press or a release
                // this feed never saw held, or (its state back where it was) nothing; then X's own count tells.
                bool xTap = XTap(held, topLeft);
                tapped = !held && !_host.Pointer.Held && (Raylib.IsMouseButtonPressed(MouseButton.Left)
                                   || Raylib.IsMouseButtonReleased(MouseButton.Left) || xTap);
            }
            // From the queue of presses too: a quick tap of Escape falls inside one frame and IsKeyPressed misses it.
            back = WentDown(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Escape);
        }
        _host.Pointer.Feed(held, PointerState.FromTopLeft(topLeft, _screenHeight), back, tapped);
        _host.Pointer.FeedWheel(_options.Script != null ? 0f : Raylib.GetMouseWheelMove());
    }
}
