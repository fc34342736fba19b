namespace Splashbrawl.Platform.Input;

/// <summary>
/// The four gamepad slots. A pad plugged in takes the lowest free slot and keeps it until it is pulled out, so
/// a slot names one player's pad for as long as it is there.
/// </summary>
public sealed class Gamepads
{
    /// <summary>Number of slots.</summary>
    public const int Count = 4;

    private readonly GamepadState[] _slots = { new(0), new(1), new(2), new(3) };

    /// <summary>Slot <paramref name="index"/> (0 to 3).</summary>
    public GamepadState this[int index] => _slots[index];

    /// <summary>The lowest slot with a pad in it, or −1.</summary>
    public int FirstConnected
    {
        get
        {
            for (int i = 0; i < Count; i++) if (_slots[i].Connected) return i;
            return -1;
        }
    }

    /// <summary>True when any pad's button went down this frame.</summary>
    public bool AnyWentDown(GamepadButton b)
    {
        for (int i = 0; i < Count; i++) if (_slots[i].WentDown(b)) return true;
        return false;
    }

    /// <summary>Turns every slot's raw feed into this frame's edges.</summary>
    public void Commit()
    {
        for (int i = 0; i < Count; i++) _slots[i].Commit();
    }
}
