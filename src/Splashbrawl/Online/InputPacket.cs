using Splashbrawl.Net;

namespace Splashbrawl.Online;

/// <summary>
/// A client's input packet: its frame number (the packet's sequence), the newest snapshot it holds (the host's
/// base for the next one's delta) and, for each of its players, the samples of the last
/// <see cref="OnlineProtocol.InputRepeats"/> frames, newest first.
/// Layout: kind, frame (u32), acknowledged snapshot (u16, 0 for none), players (1–2), frames (1–4), then per
/// player its number (u8) and its samples.
/// </summary>
public sealed class InputPacket
{
    /// <summary>The client's frame of the newest samples.</summary>
    public uint Frame;

    /// <summary>Newest snapshot sequence the client received (0: none yet).</summary>
    public ushort AckSnapshot;

    /// <summary>Players in the packet.</summary>
    public int Players;

    /// <summary>Frames of samples per player (the newest first).</summary>
    public int Frames;

    /// <summary>Each player's number as the host gave it in the welcome.</summary>
    public readonly byte[] PlayerIds = new byte[OnlineProtocol.MaxLocalPlayers];

    /// <summary>Samples by player, then frame (newest first).</summary>
    public readonly InputSample[] Samples = new InputSample[OnlineProtocol.MaxLocalPlayers * OnlineProtocol.InputRepeats];

    /// <summary>Bytes of a packet with these counts.</summary>
    public static int SizeOf(int players, int frames) => 1 + 4 + 2 + 1 + 1 + players * (1 + frames * InputSample.Size);

    /// <summary>The sample of player <paramref name="p"/> from <paramref name="back"/> frames before the newest.</summary>
    public ref InputSample Sample(int p, int back) => ref Samples[p * OnlineProtocol.InputRepeats + back];

    /// <summary>Writes the packet.</summary>
    public void Write(PacketWriter w)
    {
        w.Reset();
        w.Byte(OnlineProtocol.Input);
        w.UInt32(Frame);
        w.UInt16(AckSnapshot);
        w.Byte((byte)Players);
        w.Byte((byte)Frames);
        for (int p = 0; p < Players; p++)
        {
            w.Byte(PlayerIds[p]);
            for (int f = 0; f < Frames; f++) Sample(p, f).Write(w);
        }
    }

    /// <summary>Reads a packet; the reason it is unusable otherwise. The caller checks the player numbers and frame.</summary>
    public bool TryRead(ReadOnlySpan<byte> data, out DropReason why)
    {
        var r = new PacketReader(data);
        why = DropReason.Short;
        if (data.Length < SizeOf(1, 1)) return false;
        if (!r.TryByte(out byte kind) || kind != OnlineProtocol.Input) { why = DropReason.Kind; return false; }
        if (!r.TryUInt32(out Frame) || !r.TryUInt16(out AckSnapshot) || !r.TryByte(out byte players) || !r.TryByte(out byte frames))
            return false;
        if (players < 1 || players > OnlineProtocol.MaxLocalPlayers || frames < 1 || frames > OnlineProtocol.InputRepeats)
        {
            why = DropReason.Range;
            return false;
        }
        int size = SizeOf(players, frames);
        if (data.Length != size) { why = data.Length < size ? DropReason.Short : DropReason.Long; return false; }
        Players = players;
        Frames = frames;
        for (int p = 0; p < players; p++)
        {
            if (!r.TryByte(out PlayerIds[p])) return false;
            for (int f = 0; f < frames; f++)
                if (!InputSample.TryRead(ref r, out Sample(p, f))) { why = DropReason.Range; return false; }
        }
        if (players == 2 && PlayerIds[0] == PlayerIds[1]) { why = DropReason.NotYours; return false; }
        return true;
    }
}
