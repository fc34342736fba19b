using Splashbrawl.Control;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Services;

namespace Splashbrawl.Party;

/// <summary>
/// A real device of the host: one of the two key sets or the pad in one of the four slots. Steering comes from
/// the game's steering source of that device (the same keys, stick, dead zone and D-pad single play uses); the
/// menu presses from the key set's keys (as the player has bound them) or the pad's buttons as the player has mapped them and its D-pad.
/// </summary>
public sealed class HostPartyDevice : PartyDevice
{
    private const float StickFlick = 0.6f;
    private readonly GameHost _host;
    private readonly SteeringDevice _device;
    private readonly int _set = -1, _pad = -1;
    private readonly string _id;
    private string _name;
    private float _lastStickX;

    /// <summary>The device for <paramref name="device"/> (key set 1 or 2, or pad 0 to 3) of <paramref name="host"/>.</summary>
    public HostPartyDevice(GameHost host, SteeringDevice device)
    {
        _host = host;
        _device = device;
        int pad = Steering.PadSlot(device);
        if (pad >= 0) { _pad = pad; _id = "pad" + pad; _name = "Pad " + (pad + 1); }
        else if (device == SteeringDevice.Keys2) { _set = 1; _id = "keys2"; _name = "Right keys"; }
        else { _set = 0; _id = "keys1"; _name = "Left keys"; }
    }

    /// <summary>The six devices of a host in their fixed order: the two key sets, then the four pad slots.</summary>
    public static void AddAll(GameHost host, List<PartyDevice> into)
    {
        into.Add(new HostPartyDevice(host, SteeringDevice.Keys1));
        into.Add(new HostPartyDevice(host, SteeringDevice.Keys2));
        for (int i = 0; i < Gamepads.Count; i++) into.Add(new HostPartyDevice(host, SteeringDevice.Pad0 + i));
    }

    /// <inheritdoc />
    public override string Id => _id;

    /// <inheritdoc />
    public override string Name => _name;

    /// <inheritdoc />
    public override bool IsPad => _pad >= 0;

    /// <inheritdoc />
    public override bool HasSwingButton => true;

    /// <inheritdoc />
    public override string ConfirmName => _pad >= 0 ? PadOptions.Label(_host.PadBindings.Confirm) : _host.KeyLabels.Name(_host.Bindings[_set].Confirm);

    /// <inheritdoc />
    public override string BackName => _pad >= 0 ? PadOptions.Label(_host.PadBindings.Back) : _host.KeyLabels.Name(_host.Bindings[_set].Back);

    /// <inheritdoc />
    public override void Poll()
    {
        var source = Steering.Of(_host)[_device];
        Held = source.Held;
        Heading = source.Heading;
        SwingPressed = source.SwingPressed;
        if (_pad >= 0) PollPad(_host.Gamepads[_pad]);
        else PollKeys(_host.Bindings[_set], _host.Keyboard);
    }

    private void PollKeys(KeySet set, KeyboardState k)
    {
        Connected = true;
        ConfirmPressed = k.WentDown(set.Confirm);
        BackPressed = k.WentDown(set.Back);
        LeftPressed = k.WentDown(set.Left);
        RightPressed = k.WentDown(set.Right);
    }

    private void PollPad(GamepadState pad)
    {
        Connected = pad.Connected;
        if (pad.Connected && pad.Name.Length > 0 && !ReferenceEquals(pad.Name, _name)) _name = pad.Name;
        float x = pad.LeftStick.X;
        // A flick of the stick counts as one press, like the D-pad.
        bool flickLeft = x <= -StickFlick && _lastStickX > -StickFlick;
        bool flickRight = x >= StickFlick && _lastStickX < StickFlick;
        _lastStickX = x;
        var buttons = _host.PadBindings;
        ConfirmPressed = pad.WentDown(buttons.Confirm);
        BackPressed = pad.WentDown(buttons.Back);
        LeftPressed = pad.WentDown(GamepadButton.DPadLeft) || flickLeft;
        RightPressed = pad.WentDown(GamepadButton.DPadRight) || flickRight;
    }

    /// <inheritdoc />
    public override void Rumble(long milliseconds, float strength = 1f)
    {
        if (_pad >= 0) _host.Gamepads[_pad].Rumble(milliseconds, strength);
    }
}
