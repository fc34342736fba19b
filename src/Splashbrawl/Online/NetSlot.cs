namespace Splashbrawl.Online;

/// <summary>
/// One of the party's four places as a snapshot carries it (the join screen's and the round's): who holds it,
/// with which skin, and whether they are ready, so a joined machine can show its own players' choices.
/// </summary>
public struct NetSlot
{
    /// <summary>Bits of <see cref="Flags"/>.</summary>
    public const byte JoinedBit = 1, ReadyBit = 2, AllBits = 3;

    /// <summary>Joined, ready.</summary>
    public byte Flags;
    /// <summary>The chosen skin.</summary>
    public byte Skin;
    /// <summary>The remote player holding it (the host's numbering from the welcome), or 0: one of the host's own.</summary>
    public byte Owner;

    /// <summary>True while a player holds the place.</summary>
    public readonly bool Joined => (Flags & JoinedBit) != 0;

    /// <summary>True once its player is ready.</summary>
    public readonly bool Ready => (Flags & ReadyBit) != 0;

    /// <summary>Bytes of one slot on the wire.</summary>
    public const int Size = 3;
}
