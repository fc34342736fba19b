using System.Numerics;

namespace Splashbrawl.Platform.Input;

/// <summary>
/// One gamepad slot as of this frame: whether a pad is in it, its name, the left stick and the buttons (held,
/// went down, went up). The host sets the raw state; the frame derives edges once at its start. A pad that goes
/// away lets go of everything in the frame it is gone.
/// </summary>
public sealed class GamepadState
{
    private const int ButtonCount = 15;
    private readonly bool[] _raw = new bool[ButtonCount];
    private readonly bool[] _tapped = new bool[ButtonCount];
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private bool _rawConnected;
    private long _rumbleMs;
    private float _rumbleStrength;
    private Vector2 _rawStick;

    /// <summary>A slot.</summary>
    public GamepadState(int index) => Index = index;

    /// <summary>The slot's number, 0 to 3.</summary>
    public int Index { get; }

    /// <summary>True while a pad is in the slot.</summary>
    public bool Connected { get; private set; }

    /// <summary>True in the frame a pad came into the slot.</summary>
    public bool WentConnected { get; private set; }

    /// <summary>True in the frame the slot's pad went away.</summary>
    public bool WentDisconnected { get; private set; }

    /// <summary>The pad's name as the system reports it ("" when none).</summary>
    public string Name { get; private set; } = "";

    /// <summary>The left stick, x right and y up, each in [−1, 1], as the pad reports it (no dead zone).</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>True when a button went down this frame or the stick left its centre.</summary>
    public bool AnyWentDown { get; private set; }

    /// <summary>True while the button is held (including the frame it went down).</summary>
    public bool IsHeld(GamepadButton b) => (uint)b < ButtonCount && _held[(int)b];

    /// <summary>True in the frame the button went down.</summary>
    public bool WentDown(GamepadButton b) => (uint)b < ButtonCount && _down[(int)b];

    /// <summary>True in the frame the button was released.</summary>
    public bool WentUp(GamepadButton b) => (uint)b < ButtonCount && _up[(int)b];

    /// <summary>Asks for a rumble of this slot's pad (the longest and strongest asked since the host last took it).</summary>
    public void Rumble(long milliseconds, float strength = 1f)
    {
        if (milliseconds <= 0 || !(strength > 0f)) return;
        _rumbleMs = Math.Max(_rumbleMs, milliseconds);
        _rumbleStrength = Math.Max(_rumbleStrength, Math.Min(strength, 1f));
    }

    /// <summary>Host side: the rumble asked for since the last call, if any (then cleared).</summary>
    public bool TakeRumble(out long milliseconds, out float strength)
    {
        milliseconds = _rumbleMs;
        strength = _rumbleStrength;
        _rumbleMs = 0;
        _rumbleStrength = 0f;
        return milliseconds > 0;
    }

    /// <summary>Host feed: a pad is in the slot (with its name) or not.</summary>
    public void SetConnected(bool connected, string? name = null)
    {
        _rawConnected = connected;
        if (connected && name != null) Name = name;
        if (!connected)
        {
            Array.Clear(_raw);
            Array.Clear(_tapped);
            _rawStick = Vector2.Zero;
        }
    }

    /// <summary>Host feed: a button's raw state.</summary>
    public void SetButton(GamepadButton b, bool held)
    {
        if ((uint)b < ButtonCount && _rawConnected) _raw[(int)b] = held;
    }

    /// <summary>Host feed: the button was pressed and released within this frame.</summary>
    public void TapButton(GamepadButton b)
    {
        if ((uint)b < ButtonCount && _rawConnected) _tapped[(int)b] = true;
    }

    /// <summary>Host feed: the left stick, x right and y up; values are clamped to [−1, 1].</summary>
    public void SetLeftStick(Vector2 stick)
    {
        if (!_rawConnected) return;
        float x = float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1f, 1f) : 0f;
        float y = float.IsFinite(stick.Y) ? Math.Clamp(stick.Y, -1f, 1f) : 0f;
        _rawStick = new Vector2(x, y);
    }

    /// <summary>Turns the raw feed into this frame's edges; the host calls it once at the start of a frame.</summary>
    public void Commit()
    {
        WentConnected = _rawConnected && !Connected;
        WentDisconnected = !_rawConnected && Connected;
        Connected = _rawConnected;
        if (!Connected) Name = WentDisconnected ? Name : "";
        bool any = false;
        for (int i = 0; i < ButtonCount; i++)
        {
            bool held = _raw[i] || _tapped[i];
            bool was = _held[i];
            _down[i] = held && !was;
            _up[i] = !held && was;
            _held[i] = held;
            _tapped[i] = false;
            any |= _down[i];
        }
        var before = LeftStick;
        LeftStick = _rawStick;
        any |= LeftStick.LengthSquared() >= 0.25f && before.LengthSquared() < 0.25f;
        AnyWentDown = any;
    }
}
