using System.Net;

namespace Splashbrawl.Net;

/// <summary>What a <see cref="NetNode"/> reports while it is polled. Packets handed over are only valid during the call.</summary>
public interface INetHandler
{
    /// <summary>A peer is connected (on a host: one that joined; on a client: the host).</summary>
    void OnConnected(int peer);

    /// <summary>A peer's connection ended; <paramref name="text"/> is what the other side said, or this side's own line ("" when none).</summary>
    void OnDisconnected(int peer, NetCloseReason reason, string text);

    /// <summary>A packet from a connected peer that passed the size and flood checks; its contents are the handler's to check.</summary>
    void OnReceive(int peer, ReadOnlySpan<byte> packet);

    /// <summary>A message from a sender with no connection (a discovery request or answer, a lobby's word), within the rate limit.</summary>
    void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message);
}
