using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Splashbrawl.Online;

/// <summary>
/// What a player types to reach a party and what a host shows a friend: an IPv4 address or a machine's name, with
/// or without ":port" (the party port when left out), and this machine's address on the local network.
/// </summary>
public static class OnlineAddress
{
    /// <summary>
    /// Reads "HOST" or "HOST:PORT" (spaces around it ignored). On success returns null with the host (an IPv4
    /// address or a name to look up) and the port; otherwise the problem in the player's words.
    /// </summary>
    public static string? TryParse(string text, int defaultPort, out string host, out int port)
    {
        host = "";
        port = defaultPort;
        var t = text.Trim();
        if (t.Length == 0) return "Type a room code or an address";
        int colon = t.IndexOf(':');
        if (colon >= 0 && t.IndexOf(':', colon + 1) >= 0) return "Only IPv4 addresses work here (like 192.168.1.20)";
        if (colon >= 0)
        {
            if (!int.TryParse(t.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return "The port after ':' must be 1 to 65535";
            t = t[..colon];
        }
        if (t.Length == 0 || t.Length > 253) return "Type the host's address before the ':'";
        if (IPAddress.TryParse(t, out var address))
        {
            if (address.AddressFamily != AddressFamily.InterNetwork) return "Only IPv4 addresses work here (like 192.168.1.20)";
            if (address.Equals(IPAddress.Any) || address.Equals(IPAddress.Broadcast)) return t + " is not one computer's address";
            // IPAddress reads "10" or "1.2" as whole addresses; a player meant the four numbers.
            if (CountDots(t) != 3) return t + " is not a whole address (four numbers, like 192.168.1.20)";
            host = address.ToString();
            return null;
        }
        foreach (char c in t)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '.')) return "'" + t + "' is no address or computer name";
        // Only numbers and dots that did not read as an address: a number out of range, too many of them.
        bool numeric = true;
        foreach (char c in t) numeric &= char.IsAsciiDigit(c) || c == '.';
        if (numeric) return t + " is not an address (four numbers 0 to 255, like 192.168.1.20)";
        host = t;
        return null;
    }

    private static int CountDots(string s)
    {
        int n = 0;
        foreach (char c in s) if (c == '.') n++;
        return n;
    }

    /// <summary>
    /// This machine's IPv4 address a friend on the same network can type: of an interface that is up and not
    /// loopback, a private-range one first (the home network's, not a tunnel's); null when there is none.
    /// </summary>
    public static IPAddress? LanAddress()
    {
        IPAddress? best = null;
        int bestRank = int.MaxValue;
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var u in nic.GetIPProperties().UnicastAddresses)
                {
                    var a = u.Address;
                    if (a.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(a)) continue;
                    int rank = Rank(a);
                    if (rank < bestRank) { best = a; bestRank = rank; }
                }
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return best;
    }

    // 192.168/16 and 10/8 are home and office networks, 172.16/12 often a container's bridge; link-local last.
    private static int Rank(IPAddress a)
    {
        Span<byte> b = stackalloc byte[4];
        a.TryWriteBytes(b, out _);
        if (b[0] == 192 && b[1] == 168) return 0;
        if (b[0] == 10) return 1;
        if (b[0] == 172 && b[1] >= 16 && b[1] < 32) return 2;
        if (b[0] == 169 && b[1] == 254) return 4;
        return 3;
    }
}
