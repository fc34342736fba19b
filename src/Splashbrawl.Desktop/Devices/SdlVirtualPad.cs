using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Splashbrawl.Platform.Input;
using static SDL.SDL3;

namespace Splashbrawl.Desktop.Devices;

/// <summary>
/// A gamepad that exists only inside SDL, for scripted runs: plugged into SDL's own gamepad path (mapping, events,
/// hot-plug), so the game reads it exactly as it reads a pad in the hand. A <see cref="PadScript"/> moves it.
/// </summary>
internal sealed unsafe class SdlVirtualPad : IDisposable
{
    private const int Buttons = 15, Axes = 6;
    private SDL_Joystick* _joystick;
    private SDL_JoystickID _id;
    private nint _name;

    /// <summary>True while the pad is plugged in.</summary>
    public bool Attached => _joystick != null;

    public bool Attach()
    {
        if (_joystick != null) return true;
        if (_name == 0) _name = Marshal.StringToCoTaskMemUTF8("Splashbrawl virtual pad");
        SDL_VirtualJoystickDesc desc = default;
        desc.version = (uint)sizeof(SDL_VirtualJoystickDesc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.naxes = Axes;
        desc.nbuttons = Buttons;
        desc.name = (byte*)_name;
        _id = SDL_AttachVirtualJoystick(&desc);
        if (_id == 0) return false;
        _joystick = SDL_OpenJoystick(_id);
        return _joystick != null;
    }

    public void Detach()
    {
        if (_joystick == null) return;
        SDL_CloseJoystick(_joystick);
        _joystick = null;
        SDL_DetachVirtualJoystick(_id);
    }

    /// <summary>Sets the left stick (x right, y up, each −1…1) and the buttons (bit i = <see cref="GamepadButton"/> i).</summary>
    public void Set(Vector2 stick, int buttons)
    {
        if (_joystick == null) return;
        SDL_SetJoystickVirtualAxis(_joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, (short)Math.Clamp(stick.X * 32767f, -32768f, 32767f));
        SDL_SetJoystickVirtualAxis(_joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, (short)Math.Clamp(-stick.Y * 32767f, -32768f, 32767f));
        for (int b = 0; b < Buttons; b++) SDL_SetJoystickVirtualButton(_joystick, b, (buttons & (1 << b)) != 0);
    }

    public void Dispose()
    {
        Detach();
        if (_name != 0) { Marshal.FreeCoTaskMem(_name); _name = 0; }
    }
}
