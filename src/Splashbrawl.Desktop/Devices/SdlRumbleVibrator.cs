using SDL;
using Splashbrawl.Platform.Devices;
using static SDL.SDL3;

namespace Splashbrawl.Desktop.Devices;

/// <summary>
/// The phone's vibrator on the desktop: the first connected gamepad's rumble through SDL (its gamepad part
/// only; the window stays raylib's). Pads plugged in or pulled out are noticed when asked. With no pad, or when
/// SDL cannot start, every call does nothing. Calls return at once; SDL stops the rumble after the duration.
/// </summary>
internal sealed unsafe class SdlRumbleVibrator : IVibrator, IDisposable
{
    private readonly bool _ok;
    private SDL_Gamepad* _pad;
    private bool _scanned;

    public SdlRumbleVibrator()
    {
        try { _ok = SDL_Init(SDL_InitFlags.SDL_INIT_GAMEPAD); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            _ok = false;
        }
    }

    public bool HasVibrator
    {
        get
        {
            Poll();
            return _pad != null;
        }
    }

    public void Vibrate(long milliseconds, float strength = 1f)
    {
        if (milliseconds <= 0 || !(strength > 0f)) return;
        Poll();
        if (_pad == null) return;
        uint ms = (uint)Math.Min(milliseconds, 10_000);
        strength = Math.Min(strength, 1f);
        SDL_RumbleGamepad(_pad, (ushort)(0xB000 * strength), (ushort)(0xFFFF * strength), ms);
    }

    public void Cancel()
    {
        if (_pad != null) SDL_RumbleGamepad(_pad, 0, 0, 0);
    }

    /// <summary>Handles hot-plug events and opens the first pad when none is open.</summary>
    public void Poll()
    {
        if (!_ok) return;
        bool changed = !_scanned;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            var type = (SDL_EventType)e.type;
            if (type == SDL_EventType.SDL_EVENT_GAMEPAD_ADDED || type == SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED) changed = true;
        }
        if (_pad != null && !SDL_GamepadConnected(_pad))
        {
            SDL_CloseGamepad(_pad);
            _pad = null;
            changed = true;
        }
        if (!changed || _pad != null) return;
        _scanned = true;
        int count;
        var ids = SDL_GetGamepads(&count);
        if (ids == null) return;
        for (int i = 0; i < count && _pad == null; i++) _pad = SDL_OpenGamepad(ids[i]);
        SDL_free(ids);
    }

    public void Dispose()
    {
        if (!_ok) return;
        if (_pad != null) { SDL_CloseGamepad(_pad); _pad = null; }
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }
}
