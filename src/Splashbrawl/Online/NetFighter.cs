using System.Numerics;

namespace Splashbrawl.Online;

/// <summary>
/// One fighter as a snapshot carries it, already in its wire units (centimetres, packed rotations, thousandths),
/// so a delta against an older snapshot compares exact numbers and a client decodes exactly what the host meant.
/// </summary>
public struct NetFighter
{
    /// <summary>Animated parts a fighter carries at most.</summary>
    public const int MaxAnimated = 8;

    /// <summary>Bits of <see cref="Flags"/>.</summary>
    public const byte AliveBit = 1, AttackBit = 2, AwayBit = 4, DanceBit = 8, AllBits = 15;

    /// <summary>The host's number for this fighter, stable through a round.</summary>
    public byte Key;
    /// <summary>Its skin.</summary>
    public byte Skin;
    /// <summary>Its party player's number (1–4), or 0 for a computer fighter.</summary>
    public byte Player;
    /// <summary>Alive, swinging, its player's machine out of touch, dancing the win.</summary>
    public byte Flags;
    /// <summary>Root position in centimetres.</summary>
    public short X, Y, Z;
    /// <summary>Root rotation, packed (<see cref="QuaternionPacking"/>).</summary>
    public uint Rotation;
    /// <summary>Uniform scale in thousandths.</summary>
    public ushort Scale;
    /// <summary>Animated parts in use.</summary>
    public byte AnimatedCount;
    /// <summary>Renderers shown (the first 64 of its rig: a fighter has 36, its eight weapons among them).</summary>
    public ulong Shown;
    /// <summary>Trails laying points.</summary>
    public ushort Trails;
    /// <summary>Local rotations of the animated parts, packed.</summary>
    public Parts Animated;

    /// <summary>Room for the animated parts' rotations, inline.</summary>
    [System.Runtime.CompilerServices.InlineArray(MaxAnimated)]
    public struct Parts
    {
        private uint _first;
    }

    /// <summary>The root position in world units.</summary>
    public readonly Vector3 Position => new(X / 100f, Y / 100f, Z / 100f);

    /// <summary>Sets the root position, clamped to what the wire holds (±327 units).</summary>
    public void SetPosition(Vector3 p)
    {
        X = Centimetres(p.X);
        Y = Centimetres(p.Y);
        Z = Centimetres(p.Z);
    }

    /// <summary>The scale in world units.</summary>
    public readonly float ScaleValue => Scale / 1000f;

    /// <summary>Sets the scale, clamped to 0–65.</summary>
    public void SetScale(float s) => Scale = (ushort)Math.Clamp((int)MathF.Round(s * 1000f), 0, ushort.MaxValue);

    private static short Centimetres(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return (short)Math.Clamp((int)MathF.Round(v * 100f), short.MinValue, short.MaxValue);
    }
}
