using System.Net;
using System.Net.Sockets;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Online;

/// <summary>
/// Where the online party listens and which lobby gives out its room codes, kept with the progress:
/// <c>OnlinePort</c> (the UDP port a hosted party opens, 47510 unless chosen), <c>OnlineLobby</c> (the lobby's
/// IPv4 address as a number; none by default, so nothing is ever sent to a lobby nobody chose) and
/// <c>OnlineLobbyPort</c>. A stored value out of range reads as the default.
/// </summary>
public static class OnlineSettings
{
    /// <summary>Keys in the store.</summary>
    public const string PortKey = "OnlinePort", LobbyKey = "OnlineLobby", LobbyPortKey = "OnlineLobbyPort";

    /// <summary>The lobby's own default port.</summary>
    public const int DefaultLobbyPort = 47500;

    /// <summary>The port a hosted party opens.</summary>
    public static int Port(Prefs prefs)
    {
        int p = prefs.GetInt(PortKey, OnlineProtocol.DefaultPort);
        return p is >= 1 and <= 65535 ? p : OnlineProtocol.DefaultPort;
    }

    /// <summary>Chooses the port a hosted party opens.</summary>
    public static void SetPort(Prefs prefs, int port)
    {
        if (port is >= 1 and <= 65535) prefs.SetInt(PortKey, port);
    }

    /// <summary>The lobby chosen, or null (no lobby: LAN and addresses only).</summary>
    public static IPEndPoint? Lobby(Prefs prefs)
    {
        if (!prefs.HasKey(LobbyKey)) return null;
        int packed = prefs.GetInt(LobbyKey, 0);
        int port = prefs.GetInt(LobbyPortKey, DefaultLobbyPort);
        if (packed == 0 || port is < 1 or > 65535) return null;
        Span<byte> bytes = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes, packed);
        return new IPEndPoint(new IPAddress(bytes), port);
    }

    /// <summary>Chooses the lobby (an IPv4 address); null forgets it.</summary>
    public static void SetLobby(Prefs prefs, IPEndPoint? lobby)
    {
        if (lobby == null || lobby.AddressFamily != AddressFamily.InterNetwork || lobby.Port is < 1 or > 65535)
        {
            prefs.DeleteKey(LobbyKey);
            prefs.DeleteKey(LobbyPortKey);
            return;
        }
        Span<byte> bytes = stackalloc byte[4];
        lobby.Address.TryWriteBytes(bytes, out _);
        prefs.SetInt(LobbyKey, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes));
        prefs.SetInt(LobbyPortKey, lobby.Port);
    }

    /// <summary>
    /// Reads "HOST:PORT" (or "HOST" for the lobby's default port; "none" for no lobby). A host name is looked up
    /// once, here, and its first IPv4 address kept. The error is in the player's words, null when it read.
    /// </summary>
    public static string? TryParseLobby(string text, out IPEndPoint? lobby)
    {
        lobby = null;
        if (text == "none") return null;
        string host = text;
        int port = DefaultLobbyPort;
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            host = text[..colon];
            if (!int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
                || port is < 1 or > 65535)
                return $"the lobby's port must be 1 to 65535, in '{text}'";
        }
        if (host.Length == 0 || host.Length > 253) return $"'{text}' names no lobby (HOST:PORT)";
        if (IPAddress.TryParse(host, out var address))
        {
            if (address.AddressFamily != AddressFamily.InterNetwork || address.Equals(IPAddress.Any) || address.Equals(IPAddress.Broadcast))
                return $"the lobby needs an IPv4 address of one machine, not '{host}'";
            lobby = new IPEndPoint(address, port);
            return null;
        }
        foreach (char c in host)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '.')) return $"'{host}' is not a host name";
        try
        {
            foreach (var a in Dns.GetHostAddresses(host, AddressFamily.InterNetwork))
            {
                lobby = new IPEndPoint(a, port);
                return null;
            }
        }
        catch (SocketException) { }
        catch (ArgumentException) { }
        return $"no address found for the lobby '{host}'";
    }
}
