using System.Numerics;
using SDL;
using Splashbrawl.Platform.Devices;
using Splashbrawl.Platform.Input;
using static SDL.SDL3;

namespace Splashbrawl.Desktop.Devices;

/// <summary>
/// The gamepads through SDL (its gamepad part only; the window stays raylib's): up to four pads, each in the
/// lowest free slot from when it is plugged in until it is pulled out, fed into the host's <see cref="Gamepads"/>
/// once a frame (sticks, buttons, presses shorter than a frame as taps). Also the phone's vibrator on the
/// desktop: the rumble of the pad used last. With no pad, or when SDL cannot start, nothing happens.
/// </summary>
internal sealed unsafe class SdlGamepads : IVibrator, IDisposable
{
    private const int ButtonCount = 15;
    private bool _ok, _started;
    private readonly SDL_Gamepad*[] _pads = new SDL_Gamepad*[Gamepads.Count];
    private readonly SDL_JoystickID[] _ids = new SDL_JoystickID[Gamepads.Count];
    private readonly string[] _names = new string[Gamepads.Count];
    private readonly int[] _pressedInFrame = new int[Gamepads.Count];
    private bool _scanned;
    private int _lastUsed = -1;

    /// <summary>Pads that read as none until <see cref="Start"/>.</summary>
    public SdlGamepads() { }

    /// <summary>
    /// Starts SDL's gamepad part (once; later calls do nothing). The window does it once its first frame is up:
    /// it takes SDL a few tens of milliseconds and the first frame needs no pad.
    /// </summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        try
        {
            // The window is not SDL's, so SDL would think the game is always in the background.
            SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
            _ok = SDL_Init(SDL_InitFlags.SDL_INIT_GAMEPAD);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            _ok = false;
        }
    }

    /// <summary>True when SDL's gamepad part started.</summary>
    public bool Available => _ok;

    public bool HasVibrator => RumblePad() != null;

    public void Vibrate(long milliseconds, float strength = 1f)
    {
        if (milliseconds <= 0 || !(strength > 0f)) return;
        var pad = RumblePad();
        if (pad == null) return;
        uint ms = (uint)Math.Min(milliseconds, 10_000);
        strength = Math.Min(strength, 1f);
        SDL_RumbleGamepad(pad, (ushort)(0xB000 * strength), (ushort)(0xFFFF * strength), ms);
    }

    public void Cancel()
    {
        for (int i = 0; i < _pads.Length; i++)
            if (_pads[i] != null) SDL_RumbleGamepad(_pads[i], 0, 0, 0);
    }

    private SDL_Gamepad* RumblePad()
    {
        if (_lastUsed >= 0 && _pads[_lastUsed] != null) return _pads[_lastUsed];
        for (int i = 0; i < _pads.Length; i++) if (_pads[i] != null) return _pads[i];
        return null;
    }

    /// <summary>
    /// Handles hot-plug and input events and feeds every slot. While the window is in the background the pads
    /// stay connected but count as let go, so a press meant for another program reaches nothing here.
    /// </summary>
    public void Feed(Gamepads slots, bool focused)
    {
        if (!_ok) return;
        bool rescan = !_scanned;
        Array.Clear(_pressedInFrame);
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            var type = (SDL_EventType)e.type;
            if (type == SDL_EventType.SDL_EVENT_GAMEPAD_ADDED || type == SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED) rescan = true;
            else if (type == SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN)
            {
                int slot = SlotOf(e.gbutton.which);
                if (slot >= 0 && e.gbutton.button < ButtonCount) _pressedInFrame[slot] |= 1 << e.gbutton.button;
            }
        }
        if (rescan) Rescan();

        for (int i = 0; i < Gamepads.Count; i++)
        {
            var state = slots[i];
            var pad = _pads[i];
            if (pad == null) { state.SetConnected(false); state.TakeRumble(out _, out _); continue; }
            state.SetConnected(true, _names[i]);
            // A rumble the game asked of this slot's own pad (party mode: the pad that hit and the pad that was hit).
            if (state.TakeRumble(out long rumbleMs, out float rumble))
                SDL_RumbleGamepad(pad, (ushort)(0xB000 * rumble), (ushort)(0xFFFF * rumble), (uint)Math.Min(rumbleMs, 10_000));
            bool touched = false;
            for (int b = 0; b < ButtonCount; b++)
            {
                bool held = focused && SDL_GetGamepadButton(pad, (SDL_GamepadButton)b);
                state.SetButton((GamepadButton)b, held);
                bool pressed = focused && (_pressedInFrame[i] & (1 << b)) != 0;
                if (pressed && !held) state.TapButton((GamepadButton)b);
                touched |= pressed || held;
            }
            var stick = focused ? Stick(pad) : Vector2.Zero;
            state.SetLeftStick(stick);
            if (touched || stick.LengthSquared() > 0.09f) _lastUsed = i;
        }
    }

    private static Vector2 Stick(SDL_Gamepad* pad)
    {
        float x = SDL_GetGamepadAxis(pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) / 32767f;
        float y = SDL_GetGamepadAxis(pad, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) / 32767f;
        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(-y, -1f, 1f)); // SDL's y grows downwards
    }

    private int SlotOf(SDL_JoystickID id)
    {
        for (int i = 0; i < _pads.Length; i++) if (_pads[i] != null && _ids[i] == id) return i;
        return -1;
    }

    // Pads that went away free their slot; new ones take the lowest free slot.
    private void Rescan()
    {
        _scanned = true;
        for (int i = 0; i < _pads.Length; i++)
        {
            if (_pads[i] != null && !SDL_GamepadConnected(_pads[i]))
            {
                SDL_CloseGamepad(_pads[i]);
                _pads[i] = null;
                if (_lastUsed == i) _lastUsed = -1;
            }
        }
        int count;
        var ids = SDL_GetGamepads(&count);
        if (ids == null) return;
        for (int k = 0; k < count; k++)
        {
            var id = ids[k];
            if (SlotOf(id) >= 0) continue;
            int free = -1;
            for (int i = 0; i < _pads.Length && free < 0; i++) if (_pads[i] == null) free = i;
            if (free < 0) break;
            var pad = SDL_OpenGamepad(id);
            if (pad == null) continue;
            _pads[free] = pad;
            _ids[free] = id;
            _names[free] = SDL_GetGamepadName(pad) ?? "Gamepad";
        }
        SDL_free(ids);
    }

    public void Dispose()
    {
        if (!_ok) return;
        for (int i = 0; i < _pads.Length; i++)
            if (_pads[i] != null) { SDL_CloseGamepad(_pads[i]); _pads[i] = null; }
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }
}
