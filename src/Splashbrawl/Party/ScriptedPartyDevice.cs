namespace Splashbrawl.Party;

/// <summary>
/// A device driven from code: tests and the harness's bots set what is held and queue presses, and the next
/// frame's poll shows them (each press for exactly one frame). Records its rumbles.
/// </summary>
public sealed class ScriptedPartyDevice : PartyDevice
{
    private readonly string _id;
    private readonly string _name;
    private readonly bool _pad;
    private readonly bool _swingButton;
    private bool _held, _confirm, _back, _left, _right, _swing, _connected = true;
    private float _heading;

    /// <summary>
    /// A device with that key and name; <paramref name="isPad"/> for a gamepad, <paramref name="swingButton"/> for
    /// one with a swing button (as a key set or pad of the machine's own has).
    /// </summary>
    public ScriptedPartyDevice(string id, string name, bool isPad, bool swingButton = false)
    {
        _id = id;
        _name = name;
        _pad = isPad;
        _swingButton = swingButton;
    }

    /// <inheritdoc />
    public override bool HasSwingButton => _swingButton;

    /// <inheritdoc />
    public override string Id => _id;

    /// <inheritdoc />
    public override string Name => _name;

    /// <inheritdoc />
    public override bool IsPad => _pad;

    /// <summary>The latest rumble pulses asked of this device, in order (milliseconds; the oldest go past 256).</summary>
    public List<long> Rumbles { get; } = new(256);

    /// <summary>Rumble pulses asked of this device in all.</summary>
    public int RumbleCount { get; private set; }

    /// <summary>Holds a direction (degrees, 0 = screen up) from the next frame on.</summary>
    public void Steer(float heading) { _held = true; _heading = heading; }

    /// <summary>Lets go from the next frame on.</summary>
    public void Release() => _held = false;

    /// <summary>Plugs the pad in or pulls it out (from the next frame).</summary>
    public void SetConnected(bool value) => _connected = value;

    /// <summary>Confirm in the next frame.</summary>
    public void PressConfirm() => _confirm = true;

    /// <summary>Back in the next frame.</summary>
    public void PressBack() => _back = true;

    /// <summary>Left in the next frame.</summary>
    public void PressLeft() => _left = true;

    /// <summary>Right in the next frame.</summary>
    public void PressRight() => _right = true;

    /// <summary>The swing button in the next frame.</summary>
    public void PressSwing() => _swing = true;

    /// <inheritdoc />
    public override void Poll()
    {
        Connected = _connected;
        // An unplugged pad holds nothing and presses nothing.
        bool on = _connected;
        Held = on && _held;
        Heading = _heading;
        ConfirmPressed = on && _confirm;
        BackPressed = on && _back;
        LeftPressed = on && _left;
        RightPressed = on && _right;
        SwingPressed = on && _swing;
        _confirm = _back = _left = _right = _swing = false;
    }

    /// <inheritdoc />
    public override void Rumble(long milliseconds, float strength = 1f)
    {
        if (!(strength > 0f)) return;
        RumbleCount++;
        // Bounded, so a long run allocates nothing for it.
        if (Rumbles.Count == Rumbles.Capacity) Rumbles.RemoveAt(0);
        Rumbles.Add(milliseconds);
    }

    /// <summary>The usual six: the two key sets and four pads.</summary>
    public static List<ScriptedPartyDevice> Standard() => new()
    {
        new("keys1", "Keys W A S D", false),
        new("keys2", "Arrow keys", false),
        new("pad0", "Pad 1", true),
        new("pad1", "Pad 2", true),
        new("pad2", "Pad 3", true),
        new("pad3", "Pad 4", true),
    };
}
