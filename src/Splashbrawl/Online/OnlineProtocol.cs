using System.Reflection;
using Splashbrawl.Net;

namespace Splashbrawl.Online;

/// <summary>What host and clients of an online party say to each other: the kinds of packet and their limits.</summary>
public static class OnlineProtocol
{
    /// <summary>Goes up whenever a packet's layout changes.</summary>
    public const int Protocol = 9;

    /// <summary>The UDP port a host listens on unless the player chose another.</summary>
    public const int DefaultPort = 47510;

    /// <summary>Local players one joining machine brings at most.</summary>
    public const int MaxLocalPlayers = 2;

    /// <summary>Frames of input each input packet repeats (the newest first), so a lost packet costs nothing.</summary>
    public const int InputRepeats = 4;

    /// <summary>Largest packet either side sends or takes.</summary>
    public const int MaxPacket = 1200;

    // Client to host.
    /// <summary>A joining machine asks for its players (reliable).</summary>
    public const byte Join = 1;
    /// <summary>A client's input of its last few frames and the newest snapshot it has (unreliable, every frame).</summary>
    public const byte Input = 2;

    // Host to client.
    /// <summary>The host's answer to a join: the numbers of the client's players (reliable).</summary>
    public const byte Welcome = 10;
    /// <summary>What the screen shows, against a snapshot the client acknowledged (unreliable, 30 a second).</summary>
    public const byte Snapshot = 11;

    /// <summary>This build's protocol and version: peers with different ones refuse each other.</summary>
    public static string Version { get; } = "splashbrawl-online/" + Protocol + " " + BuildVersion();

    /// <summary>The settings both ends of a party use.</summary>
    public static NetSettings Settings() => new()
    {
        Version = Version,
        MaxPacket = MaxPacket,
        // A client sends one input a frame (up to 240 frames a second) and a few reliable words; a host 30
        // snapshots a second and its acknowledgements.
        PacketsPerSecond = 400,
        BytesPerSecond = 96 * 1024,
        MaxPeers = 4,
    };

    private static string BuildVersion()
    {
        var assembly = typeof(OnlineProtocol).Assembly;
        string v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString() ?? "0";
        return v.Length > 60 ? v[..60] : v;
    }
}
