namespace Splashbrawl.Online;

/// <summary>A thing that happened once on the host, for a client to act on once (snapshots repeat the newest few).</summary>
public struct NetEvent
{
    /// <summary>Kinds of event.</summary>
    public const byte Rumble = 1, MaxKind = 1;

    /// <summary>The host's running number of the event (wraps; 0 is never used).</summary>
    public ushort Number;
    /// <summary>What happened.</summary>
    public byte Kind;
    /// <summary>The remote player it is for (the host's numbering from the welcome).</summary>
    public byte Player;
    /// <summary>Milliseconds (a rumble's length).</summary>
    public ushort Value;
    /// <summary>Strength in hundredths (a rumble's).</summary>
    public byte Strength;

    /// <summary>Bytes of one event on the wire.</summary>
    public const int Size = 7;
}
