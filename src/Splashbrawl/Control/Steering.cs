using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Services;

namespace Splashbrawl.Control;

/// <summary>
/// One steering source per device (pointer, key set 1, key set 2, pads 0 to 3), and the device in use: the one
/// touched last (of the pads only the first connected one counts). Single play steers the player's fighter from
/// the device in use; a mode with several players can give each one a device. A host service, so the device
/// in use carries over from the match to the title. Pulling out the pad in use while playing pauses the game
/// until it is back or another device is touched.
/// </summary>
public sealed class Steering
{
    /// <summary>Stick deflection at which a pad starts steering, unless the player chose another (the stick sensitivity option).</summary>
    public const float DeadZone = 0.3f;
    /// <summary>Stick deflection below which a steering pad lets go (two thirds of the dead zone, so a stick resting near the edge does not flicker).</summary>
    public const float ReleaseZone = 0.2f;
    /// <summary>What the pause screen says while the pad in use is away.</summary>
    public const string ReconnectMessage = "Reconnect the gamepad";

    private readonly SteeringSource[] _sources = new SteeringSource[7];
    private Vector2 _pressPoint;
    private int _frame = -1;
    private int _waitingSlot = -1;

    /// <summary>All sources, no device in use yet but the pointer.</summary>
    public Steering()
    {
        for (int i = 0; i < _sources.Length; i++) _sources[i] = new SteeringSource((SteeringDevice)i);
    }

    /// <summary>The device in use.</summary>
    public SteeringDevice Current { get; private set; } = SteeringDevice.Pointer;

    /// <summary>False until any device was touched: a hint may then speak of a pad that is merely connected.</summary>
    public bool AnyTouched { get; private set; }

    /// <summary>The source of the device in use.</summary>
    public SteeringSource CurrentSource => _sources[(int)Current];

    /// <summary>The source of a device.</summary>
    public SteeringSource this[SteeringDevice device] => _sources[(int)device];

    /// <summary>The steering of <paramref name="host"/> (one per host).</summary>
    public static Steering Of(GameHost host) => host.GetService<Steering>();

    /// <summary>The pad slot a device names, or −1 for the pointer and the keys.</summary>
    public static int PadSlot(SteeringDevice d) => d >= SteeringDevice.Pad0 ? d - SteeringDevice.Pad0 : -1;

    /// <summary>Reads this frame's input; later calls in the same frame do nothing.</summary>
    public void Update(GameHost host)
    {
        int frame = host.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;

        var pointer = host.Pointer;
        var p = _sources[0];
        if (pointer.Down) _pressPoint = pointer.Position;
        var drag = pointer.Position - _pressPoint;
        p.Set(pointer.Held, SteeringSource.HeadingOf(drag.X, drag.Y));
        p.Touched = pointer.Down;

        var keys = host.Keyboard;
        for (int s = 0; s < 2; s++) UpdateKeys(_sources[1 + s], host.Bindings[s], keys);

        var pads = host.Gamepads;
        float dead = GameOptions.StickDeadZone(host.Prefs), release = GameOptions.StickReleaseZone(host.Prefs);
        for (int i = 0; i < Gamepads.Count; i++) UpdatePad(_sources[3 + i], pads[i], dead, release, host.PadBindings.Swing);

        ChooseCurrent(host);
    }

    private static void UpdateKeys(SteeringSource src, KeySet set, KeyboardState k)
    {
        float x = (k.IsHeld(set.Right) ? 1 : 0) - (k.IsHeld(set.Left) ? 1 : 0);
        float y = (k.IsHeld(set.Up) ? 1 : 0) - (k.IsHeld(set.Down) ? 1 : 0);
        bool held = set.AnyDirectionHeld(k);
        // Opposite keys together give no direction: the fighter keeps running the way it faced.
        src.Set(held, x != 0 || y != 0 ? SteeringSource.HeadingOf(x, y) : null);
        src.SwingPressed = k.WentDown(set.Confirm);
        src.Touched = set.AnyDirectionWentDown(k) || src.SwingPressed || k.WentDown(set.Back);
    }

    private static void UpdatePad(SteeringSource src, GamepadState pad, float deadZone, float releaseZone, GamepadButton swing)
    {
        if (!pad.Connected) { src.Set(false, null); src.Touched = false; src.SwingPressed = false; return; }
        var stick = pad.LeftStick;
        float m = stick.Length();
        bool stickOn = m >= (src.Held ? releaseZone : deadZone);
        float x = (pad.IsHeld(GamepadButton.DPadRight) ? 1 : 0) - (pad.IsHeld(GamepadButton.DPadLeft) ? 1 : 0);
        float y = (pad.IsHeld(GamepadButton.DPadUp) ? 1 : 0) - (pad.IsHeld(GamepadButton.DPadDown) ? 1 : 0);
        bool dpad = pad.IsHeld(GamepadButton.DPadUp) || pad.IsHeld(GamepadButton.DPadDown)
                    || pad.IsHeld(GamepadButton.DPadLeft) || pad.IsHeld(GamepadButton.DPadRight);
        float? heading = stickOn ? SteeringSource.HeadingOf(stick.X, stick.Y)
                       : x != 0 || y != 0 ? SteeringSource.HeadingOf(x, y) : null;
        src.Set(stickOn || dpad, heading);
        src.SwingPressed = pad.WentDown(swing);
        src.Touched = pad.AnyWentDown || src.Pressed;
    }

    private void ChooseCurrent(GameHost host)
    {
        int firstPad = host.Gamepads.FirstConnected;
        var before = Current;
        var pause = host.Pause;
        // Keys and pads that work the pause's menus do not take the fighter from the device steering it; only
        // the pause for a pad that went away waits for another device.
        bool menus = pause.IsPaused && pause.Cause != PauseCause.Device;
        for (int i = 0; i < _sources.Length && !AnyTouched; i++) AnyTouched = _sources[i].Touched;
        for (int i = 0; i < _sources.Length && !menus; i++)
        {
            var src = _sources[i];
            if (!src.Touched) continue;
            int slot = PadSlot(src.Device);
            if (slot >= 0 && slot != firstPad) continue;
            // A device already in use keeps it when several are touched in one frame.
            if (src.Device == before) { Current = before; break; }
            Current = src.Device;
        }

        int currentSlot = PadSlot(before);
        if (currentSlot >= 0 && host.Gamepads[currentSlot].WentDisconnected && !pause.IsPaused)
        {
            pause.Pause(PauseCause.Device, ReconnectMessage);
            _waitingSlot = currentSlot;
            return; // the pause takes effect next frame
        }
        if (_waitingSlot < 0) return;
        if (pause.Cause != PauseCause.Device || pause.Message != ReconnectMessage) { _waitingSlot = -1; return; }
        if (host.Gamepads[_waitingSlot].Connected || Current != before)
        {
            pause.Resume();
            _waitingSlot = -1;
        }
    }
}
