using System.Numerics;

namespace Splashbrawl.Online;

/// <summary>A thing that happened once on the host, for a client to act on once (snapshots repeat the newest few).</summary>
public struct NetEvent
{
    /// <summary>Kinds of event: a rumble for a remote player, one of the round's sounds, an effect started.</summary>
    public const byte Rumble = 1, Sound = 2, Effect = 3, MaxKind = 3;

    /// <summary>The host's running number of the event (wraps; 0 is never used).</summary>
    public ushort Number;
    /// <summary>What happened.</summary>
    public byte Kind;
    /// <summary>The remote player a rumble is for (the host's numbering from the welcome).</summary>
    public byte Player;
    /// <summary>A rumble's milliseconds; the sound's cue; the effect's kind.</summary>
    public ushort Value;
    /// <summary>Strength in hundredths (a rumble's).</summary>
    public byte Strength;
    /// <summary>Where an effect started, in centimetres.</summary>
    public short X, Y, Z;

    /// <summary>Where an effect started, in world units.</summary>
    public readonly Vector3 Position => new(X / 100f, Y / 100f, Z / 100f);

    /// <summary>Sets where an effect started, clamped to what the wire holds (±327 units).</summary>
    public void SetPosition(Vector3 p)
    {
        X = Centimetres(p.X);
        Y = Centimetres(p.Y);
        Z = Centimetres(p.Z);
    }

    private static short Centimetres(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return (short)Math.Clamp((int)MathF.Round(v * 100f), short.MinValue, short.MaxValue);
    }

    /// <summary>Bytes of an event of <paramref name="kind"/> on the wire (each kind carries only its own fields).</summary>
    public static int SizeOf(byte kind) => kind switch
    {
        Rumble => 7,  // number, kind, player, milliseconds, strength
        Sound => 4,   // number, kind, cue
        _ => 10,      // number, kind, effect kind, position
    };
}
