using System.Numerics;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Devices;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Hosting;

/// <summary>
/// Steps frames at a fixed frame time with injected pointer input, a real-time clock that advances with the
/// frames (or as a test sets it) and a seeded random. Screen: 1080 × 1920 pixels, so reference-layout
/// coordinates are pixels (origin bottom-left).
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private bool _held;
    private Vector2 _position;
    private bool _back;
    private bool _pointerTap;
    private float _wheel;

    /// <summary>A headless host; services default to in-memory prefs, a recording audio output and vibrator.</summary>
    public HeadlessHost(Prefs? prefs = null, int seed = 1, float frameTime = 1f / 60f, IAudioOutput? audio = null, IVibrator? vibrator = null)
        : base(prefs, seed, audio, vibrator)
    {
        FrameTime = frameTime;
    }

    /// <summary>Seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>The real-time clock; advances by <see cref="FrameTime"/> per frame unless a test moves it.</summary>
    public double RealClock { get; set; }

    /// <summary>When false the real clock stays where the test puts it.</summary>
    public bool AdvanceRealClock { get; set; } = true;

    /// <summary>Runs <paramref name="frames"/> frames (stops early when the game quits).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            if (AdvanceRealClock) RealClock += FrameTime;
            Pointer.Feed(_held, _position, _back, _pointerTap);
            Pointer.FeedWheel(_wheel);
            _back = false;
            _pointerTap = false;
            _wheel = 0f;
            Frame(FrameTime, RealClock);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (QuitRequested) return false;
            Step();
        }
        return condition();
    }

    /// <summary>Puts the pointer down (or moves it while held) at pixel (x, y), origin bottom-left.</summary>
    public void PointerDown(float x, float y) { _held = true; _position = new Vector2(x, y); }

    /// <summary>Moves the pointer.</summary>
    public void PointerMove(float x, float y) => _position = new Vector2(x, y);

    /// <summary>Lifts the pointer.</summary>
    public void PointerUp() => _held = false;

    /// <summary>A tap: down for one frame, up the next.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Presses the back key for the next frame.</summary>
    public void PressBack() => _back = true;

    /// <summary>A press and release at pixel (x, y) that both fall inside the next frame (a trackpad tap).</summary>
    public void PointerQuickTap(float x, float y) { _pointerTap = true; _position = new Vector2(x, y); }

    /// <summary>Holds a key down (a <see cref="Input.KeyCode"/>) from the next frame on.</summary>
    public void KeyDown(int key) => Keyboard.SetRaw(key, true);

    /// <summary>Lets a key go from the next frame on.</summary>
    public void KeyUp(int key) => Keyboard.SetRaw(key, false);

    /// <summary>A key pressed and released inside the next frame.</summary>
    public void KeyTap(int key) => Keyboard.Tap(key);

    /// <summary>
    /// Types <paramref name="text"/> in the next frame as a keyboard does: each character, and a tap of the key it
    /// lies on for letters, digits and the space (so the key sets see W and Space too).
    /// </summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            Keyboard.Type(c);
            char upper = char.ToUpperInvariant(c);
            if (upper is >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ') Keyboard.Tap(upper);
        }
    }

    /// <summary>Plugs a pad into slot <paramref name="slot"/> (or pulls it out), from the next frame on.</summary>
    public void PadConnect(int slot, bool connected = true, string name = "Test pad") => Gamepads[slot].SetConnected(connected, name);

    /// <summary>Puts the left stick of the pad in <paramref name="slot"/> at (x right, y up).</summary>
    public void PadStick(int slot, float x, float y) => Gamepads[slot].SetLeftStick(new Vector2(x, y));

    /// <summary>Holds or lets go a button of the pad in <paramref name="slot"/>.</summary>
    public void PadButton(int slot, Input.GamepadButton button, bool held) => Gamepads[slot].SetButton(button, held);

    /// <summary>A button of the pad in <paramref name="slot"/> pressed and released inside the next frame.</summary>
    public void PadTap(int slot, Input.GamepadButton button) => Gamepads[slot].TapButton(button);

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the player) in the next frame, the pointer at (x, y).</summary>
    public void TurnWheel(float x, float y, float notches)
    {
        _position = new Vector2(x, y);
        _wheel += notches;
    }
}
