using System.Net;

namespace Splashbrawl.Net;

/// <summary>
/// What hosts, clients and the lobby say outside any connection. Every message starts with the lobby's magic and a
/// kind; a request is padded to <see cref="RequestSize"/>, never smaller than the answer it asks for, so the lobby
/// never sends more than it was sent.
/// </summary>
public static class LobbyMessage
{
    /// <summary>Kinds of message.</summary>
    public const byte Register = 1, Registered = 2, Find = 3, Found = 4, Close = 5, Incoming = 6;

    /// <summary>Answers to a registration.</summary>
    public const byte Ok = 0, Taken = 1, Full = 2;

    /// <summary>Bytes of every request.</summary>
    public const int RequestSize = 24;

    private static readonly byte[] s_magic = "SBLB"u8.ToArray();

    /// <summary>Writes a request of <paramref name="kind"/> for room <paramref name="code"/>, padded.</summary>
    public static void WriteRequest(PacketWriter w, byte kind, string code)
    {
        w.Reset();
        w.Bytes(s_magic);
        w.Byte(kind);
        w.Text(code);
        while (w.Length < RequestSize) w.Byte(0);
    }

    /// <summary>Writes the lobby's answer to a registration.</summary>
    public static void WriteRegistered(PacketWriter w, string code, byte result)
    {
        w.Reset();
        w.Bytes(s_magic);
        w.Byte(Registered);
        w.Text(code);
        w.Byte(result);
    }

    /// <summary>Writes the lobby's answer to a look-up: the host's address as the lobby sees it, or none.</summary>
    public static void WriteFound(PacketWriter w, string code, IPEndPoint? host)
    {
        w.Reset();
        w.Bytes(s_magic);
        w.Byte(Found);
        w.Text(code);
        if (host == null || host.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork) { w.Byte(0); return; }
        w.Byte(1);
        Span<byte> address = stackalloc byte[4];
        host.Address.TryWriteBytes(address, out _);
        w.Bytes(address);
        w.UInt16((ushort)host.Port);
    }

    /// <summary>
    /// Writes the lobby's word to a host that a client looked its room up: the client's address as the lobby sees
    /// it, so the host can send it a few packets and open its own router to it (hole punching).
    /// </summary>
    public static void WriteIncoming(PacketWriter w, string code, IPEndPoint client)
    {
        w.Reset();
        w.Bytes(s_magic);
        w.Byte(Incoming);
        w.Text(code);
        Span<byte> address = stackalloc byte[4];
        client.Address.TryWriteBytes(address, out _);
        w.Bytes(address);
        w.UInt16((ushort)client.Port);
    }

    /// <summary>Reads the lobby's word of an incoming client.</summary>
    public static bool TryReadIncoming(ReadOnlySpan<byte> message, out string code, out IPEndPoint? client)
    {
        client = null;
        if (!TryReadHead(message, out byte kind, out code, out var rest) || kind != Incoming) return false;
        if (!rest.TryBytes(4, out var address) || !rest.TryUInt16(out ushort port) || rest.Remaining != 0 || port == 0) return false;
        client = new IPEndPoint(new IPAddress(address), port);
        return true;
    }

    private static readonly byte[] s_punch = "SBPUNCH"u8.ToArray();

    /// <summary>The few bytes a host sends a joining client's address to open its router to it; the client drops them.</summary>
    public static ReadOnlySpan<byte> Punch => s_punch;

    /// <summary>True for a host's hole-punching packet.</summary>
    public static bool IsPunch(ReadOnlySpan<byte> message) => message.SequenceEqual(s_punch);

    /// <summary>Reads a message's kind and room code; false when it is not a lobby message with a well-formed code.</summary>
    public static bool TryReadHead(ReadOnlySpan<byte> message, out byte kind, out string code, out PacketReader rest)
    {
        kind = 0;
        code = "";
        rest = new PacketReader(message);
        if (!rest.TryBytes(s_magic.Length, out var magic) || !magic.SequenceEqual(s_magic) || !rest.TryByte(out kind)) return false;
        if (!rest.TryText(RoomCode.Length, out code) || !RoomCode.IsValid(code)) return false;
        return true;
    }

    /// <summary>True when <paramref name="message"/> is a well-formed request (right size, padding of zeros).</summary>
    public static bool IsRequest(ReadOnlySpan<byte> message, out byte kind, out string code)
    {
        if (message.Length != RequestSize || !TryReadHead(message, out kind, out code, out var rest))
        {
            kind = 0;
            code = "";
            return false;
        }
        if (kind is not (Register or Find or Close)) return false;
        while (rest.TryByte(out byte b)) if (b != 0) return false;
        return true;
    }

    /// <summary>Reads a look-up's answer: the host's address, or null when the lobby knows no such room.</summary>
    public static bool TryReadFound(ReadOnlySpan<byte> message, out string code, out IPEndPoint? host)
    {
        host = null;
        if (!TryReadHead(message, out byte kind, out code, out var rest) || kind != Found || !rest.TryByte(out byte has)) return false;
        if (has == 0) return rest.Remaining == 0;
        if (has != 1 || !rest.TryBytes(4, out var address) || !rest.TryUInt16(out ushort port) || rest.Remaining != 0 || port == 0) return false;
        host = new IPEndPoint(new IPAddress(address), port);
        return true;
    }

    /// <summary>Reads a registration's answer.</summary>
    public static bool TryReadRegistered(ReadOnlySpan<byte> message, out string code, out byte result)
    {
        result = 0;
        if (!TryReadHead(message, out byte kind, out code, out var rest) || kind != Registered || !rest.TryByte(out result)) return false;
        return rest.Remaining == 0 && result <= Full;
    }
}
