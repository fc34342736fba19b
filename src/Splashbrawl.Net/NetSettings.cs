namespace Splashbrawl.Net;

/// <summary>What a <see cref="NetNode"/> speaks and how much it takes from each peer.</summary>
public sealed class NetSettings
{
    /// <summary>The program's protocol and version; peers with different texts refuse each other at connect.</summary>
    public required string Version { get; init; }

    /// <summary>Largest packet taken from a peer; a larger one is dropped.</summary>
    public int MaxPacket { get; init; } = 1200;

    /// <summary>Packets a second a peer may keep sending before it is disconnected for flooding.</summary>
    public int PacketsPerSecond { get; init; } = 300;

    /// <summary>Bytes a second a peer may keep sending before it is disconnected for flooding.</summary>
    public int BytesPerSecond { get; init; } = 64 * 1024;

    /// <summary>Most peers connected at once; more are refused.</summary>
    public int MaxPeers { get; init; } = 8;

    /// <summary>Seconds without a word from a peer before it counts as gone.</summary>
    public float TimeoutSeconds { get; init; } = 5f;

    /// <summary>Answers at most this many messages from unconnected senders a second (discovery, lobby), all senders together.</summary>
    public int UnconnectedPerSecond { get; init; } = 50;
}
