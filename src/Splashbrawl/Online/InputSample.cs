using Splashbrawl.Net;

namespace Splashbrawl.Online;

/// <summary>
/// One frame of one remote player's device: held, heading, the four menu presses, the swing button and whether
/// that player swings with it (the assist is chosen on the player's own machine), three bytes on the wire.
/// </summary>
public struct InputSample
{
    /// <summary>Bits of <see cref="Flags"/>.</summary>
    public const byte HeldBit = 1, ConfirmBit = 2, BackBit = 4, LeftBit = 8, RightBit = 16, PausedBit = 32, SwingBit = 64, ButtonSwingBit = 128;

    /// <summary>Held, the presses of the frame and the swing assist, or that the player's machine shows its pause.</summary>
    public byte Flags;

    /// <summary>Heading in hundredths of a degree, 0 to 35999.</summary>
    public ushort Heading;

    /// <summary>Bytes of one sample on the wire.</summary>
    public const int Size = 3;

    /// <summary>True while a direction is held.</summary>
    public readonly bool Held => (Flags & HeldBit) != 0;

    /// <summary>True while the player's own machine shows its pause (the player stands still meanwhile).</summary>
    public readonly bool Paused => (Flags & PausedBit) != 0;

    /// <summary>True while the player swings with the swing button rather than on letting go.</summary>
    public readonly bool SwingsWithButton => (Flags & ButtonSwingBit) != 0;

    /// <summary>A frame of a machine whose pause shows: nothing held, nothing pressed.</summary>
    public static InputSample Pausing => new() { Flags = PausedBit };

    /// <summary>The heading in degrees.</summary>
    public readonly float Degrees => Heading / 100f;

    /// <summary>
    /// A sample from a device's state this frame; <paramref name="swing"/> is its swing button going down and
    /// <paramref name="swingsWithButton"/> whether its player swings with that button.
    /// </summary>
    public static InputSample From(bool held, float heading, bool confirm, bool back, bool left, bool right, bool swing = false, bool swingsWithButton = false)
    {
        float h = heading % 360f;
        if (h < 0f) h += 360f;
        int q = (int)MathF.Round(h * 100f);
        return new InputSample
        {
            Flags = (byte)((held ? HeldBit : 0) | (confirm ? ConfirmBit : 0) | (back ? BackBit : 0) | (left ? LeftBit : 0) | (right ? RightBit : 0)
                | (swing ? SwingBit : 0) | (swingsWithButton ? ButtonSwingBit : 0)),
            Heading = (ushort)(q >= 36000 ? 0 : q),
        };
    }

    /// <summary>Writes the sample.</summary>
    public readonly void Write(PacketWriter w)
    {
        w.Byte(Flags);
        w.UInt16(Heading);
    }

    /// <summary>Reads a sample; false when it is short or out of range.</summary>
    public static bool TryRead(ref PacketReader r, out InputSample sample)
    {
        sample = default;
        if (!r.TryByte(out byte flags) || !r.TryUInt16(out ushort heading)) return false;
        // A paused machine's frame holds nothing and presses nothing.
        if (((flags & PausedBit) != 0 && flags != PausedBit) || heading >= 36000) return false;
        sample = new InputSample { Flags = flags, Heading = heading };
        return true;
    }
}
