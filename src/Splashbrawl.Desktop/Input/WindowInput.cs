using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Desktop;

/// <summary>
/// Where window input becomes the host's: the pointer (window coordinates, origin top-left, become the game's,
/// origin bottom-left), the keyboard, the window's own keys, and the focus.
/// </summary>
internal sealed class WindowInput
{
    // raylib's key codes: printable keys and the function/navigation/keypad/modifier block.
    private const int FirstPrintable = 32, LastPrintable = 96, FirstSpecial = 256, LastSpecial = 348;

    private readonly WindowOptions _options;
    private readonly int[] _pressedThisFrame = new int[32];
    private int _pressedCount;
    private bool _awayNoticed;
    private bool _hadFocus;
    private X11ClickWatch? _clicks;
    private bool _xPressed, _heldSinceXPress;

    public WindowInput(WindowOptions options) => _options = options;

    /// <summary>Whether the window has the focus and is not minimised (keys and pads count only then).</summary>
    public static bool Focused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>Starts the watch for clicks shorter than a frame, on the connection the display check opened.</summary>
    public void StartClickWatch(nint display)
    {
        if (_options.Script == null) _clicks = new X11ClickWatch(display);
        else X11ClickWatch.Close(display);
    }

    /// <summary>Closes the click watch's connection.</summary>
    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    /// <summary>The keyboard's raw state and this frame's presses (a press released within the frame is a tap).</summary>
    public void FeedKeyboard(KeyboardState k, bool focused)
    {
        _pressedCount = 0;
        // The queue of presses also holds keys that were pressed and released within the frame.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (_pressedCount < _pressedThisFrame.Length) _pressedThisFrame[_pressedCount++] = key;
        // The characters the keyboard's layout made of them, for a text field.
        int typed = 0;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (focused && c < 0x10000 && typed++ < KeyboardState.MaxTyped) k.Type((char)c);
        if (!focused)
        {
            k.ReleaseAll();
            _pressedCount = 0;
            return;
        }
        for (int key = FirstPrintable; key <= LastPrintable; key++) k.SetRaw(key, Raylib.IsKeyDown((KeyboardKey)key));
        for (int key = FirstSpecial; key <= LastSpecial; key++) k.SetRaw(key, Raylib.IsKeyDown((KeyboardKey)key));
        TakePresses(k);
        // Control+V into a text field: the clipboard is typed (the field keeps only what it takes).
        if (k.TextEntry && WentDown(KeyboardKey.V) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) k.Type(clip.AsSpan(0, Math.Min(clip.Length, KeyboardState.MaxTyped)));
        }
    }

    /// <summary>
    /// This frame's queue of presses as raylib gave it (<paramref name="pressed"/>, its key codes), for the keys the
    /// window itself answers and for the keyboard, once the raw states are set.
    /// </summary>
    internal void TakePresses(KeyboardState k, ReadOnlySpan<int> pressed)
    {
        _pressedCount = Math.Min(pressed.Length, _pressedThisFrame.Length);
        pressed[.._pressedCount].CopyTo(_pressedThisFrame);
        TakePresses(k);
    }

    // Every press of the queue counts: one released again within the frame, or let go and pressed again.
    private void TakePresses(KeyboardState k)
    {
        for (int i = 0; i < _pressedCount; i++) k.Tap(_pressedThisFrame[i]);
    }

    /// <summary>The pointer: a scripted run's, else touch or the mouse (with the taps raylib loses), and the back key.</summary>
    public void FeedPointer(PointerState pointer, int frame, int screenWidth, int screenHeight)
    {
        bool held, back, tapped = false;
        Vector2 topLeft;
        if (_options.Script != null) _options.Script.Sample(frame, screenWidth, screenHeight, out held, out topLeft, out back);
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
                bool xTap = XTap(held, topLeft, screenWidth, screenHeight);
                tapped = !held && !pointer.Held && (Raylib.IsMouseButtonPressed(MouseButton.Left)
                                   || Raylib.IsMouseButtonReleased(MouseButton.Left) || xTap);
            }
            // From the queue of presses too: a quick tap of Escape falls inside one frame and IsKeyPressed misses it.
            back = WentDown(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Escape);
        }
        pointer.Feed(held, PointerState.FromTopLeft(topLeft, screenHeight), back, tapped);
        pointer.FeedWheel(_options.Script != null ? 0f : Raylib.GetMouseWheelMove());
    }

    /// <summary>F11 or Alt+Enter went down this frame.</summary>
    public bool FullscreenAsked(KeyboardState k) =>
        WentDown(KeyboardKey.F11) || AltDown(k) && (WentDown(KeyboardKey.Enter) || WentDown(KeyboardKey.KpEnter));

    /// <summary>F12 went down this frame (from the queue too: a one-frame tap never shows in raylib's pressed state).</summary>
    public bool CaptureAsked => CaptureQueued || Raylib.IsKeyPressed(KeyboardKey.F12);

    /// <summary>F12 is in this frame's queue of presses.</summary>
    internal bool CaptureQueued => WentDown(KeyboardKey.F12);

    /// <summary>
    /// Away from the window the game holds still; coming back leaves it paused until the player resumes. A window
    /// that never had the focus (a script's run) is not away, and switching fullscreen may drop the focus for a
    /// moment, so that moment does not count.
    /// </summary>
    public void FollowFocus(GameHost host, bool focused, int framesSinceFullscreenSwitch)
    {
        if (focused) _awayNoticed = false;
        else if (!_awayNoticed && _hadFocus && framesSinceFullscreenSwitch > 30)
        {
            _awayNoticed = true;
            if (_options.PauseWhenAway && !host.Pause.IsPaused) host.Pause.Pause(PauseCause.Away);
        }
        _hadFocus |= focused;
    }

    // Alt held now or last frame, or pressed within this one: a quick Alt+Enter (a script's, or any under a slow
    // frame) presses and lets go of both keys between two frames.
    private bool AltDown(KeyboardState k) => k.AltHeld || k.GetRaw(KeyCode.LeftAlt) || k.GetRaw(KeyCode.RightAlt)
                                            || WentDown(KeyboardKey.LeftAlt) || WentDown(KeyboardKey.RightAlt);

    private bool WentDown(KeyboardKey key)
    {
        for (int i = 0; i < _pressedCount; i++) if (_pressedThisFrame[i] == (int)key) return true;
        return false;
    }

    // X's press came and its release went while raylib's button never showed held: the tap raylib lost.
    private bool XTap(bool held, Vector2 topLeft, int screenWidth, int screenHeight)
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
                  && topLeft.X >= 0 && topLeft.Y >= 0 && topLeft.X < screenWidth && topLeft.Y < screenHeight;
        }
        return tap;
    }
}
