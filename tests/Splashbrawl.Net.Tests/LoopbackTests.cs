/*
 * Runs NetNode pairs over loopback sockets and checks connecting, refusal, flood and size limits,
 * leaving, and messages outside a connection. Pair starts a host and a client and begins the
 * connection; a test then lets Until poll both nodes, which fills their Log objects, and asserts
 * on what was logged. Events reach a log only while its node is polled with it, so sending alone
 * shows nothing. Every node made through Node is disposed after the test.
 */
using System.Diagnostics;
using System.Net;
using Splashbrawl.Net;

namespace Splashbrawl.Net.Tests;

/// <summary>Two real nodes on 127.0.0.1: nothing leaves this computer.</summary>
public sealed class LoopbackTests : IDisposable
{
    private readonly List<NetNode> _nodes = new();

    private sealed class Log : INetHandler
    {
        public readonly List<int> Connected = new();
        public readonly List<(int Peer, NetCloseReason Reason, string Text)> Gone = new();
        public readonly List<byte[]> Received = new();
        public readonly List<(IPEndPoint From, byte[] Data)> Unconnected = new();
        public void OnConnected(int peer) => Connected.Add(peer);
        public void OnDisconnected(int peer, NetCloseReason reason, string text) => Gone.Add((peer, reason, text));
        /// <summary>
        /// The packet is a span lent for the callback, so it is copied to be looked at later.
        /// </summary>
        public void OnReceive(int peer, ReadOnlySpan<byte> packet) => Received.Add(packet.ToArray());
        public void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message) => Unconnected.Add((from, message.ToArray()));
    }

    /// <summary>
    /// The default version is the same for all nodes, so two of them connect unless a test asks for
    /// a different one.
    /// </summary>
    private NetNode Node(string version = "test 1", int packetsPerSecond = 300, int maxPacket = 600)
    {
        var n = new NetNode(new NetSettings { Version = version, PacketsPerSecond = packetsPerSecond, MaxPacket = maxPacket });
        _nodes.Add(n);
        return n;
    }

    // Polls both sides until the condition holds; bounded, so a fault fails the test instead of hanging it.
    private static bool Until(Func<bool> done, NetNode a, Log la, NetNode b, Log lb, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            a.Poll(la);
            b.Poll(lb);
            // Looked at after both sides were polled, so a round's own events count. Running out
            // of time gives false, which the caller has to assert.
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// Returns while the connection is still being made, so callers first wait for both logs to
    /// show it. The packet rate goes to the host alone and the version to the client alone, so each
    /// test bends one side. HostPeer is the client's number for the host; the host's number for the
    /// client is the one in its own log.
    /// </summary>
    private (NetNode Host, Log HostLog, NetNode Client, Log ClientLog, int HostPeer) Pair(string clientVersion = "test 1", int packetsPerSecond = 300, int maxPacket = 600)
    {
        var host = Node(packetsPerSecond: packetsPerSecond, maxPacket: maxPacket);
        // Port 0 takes any free port, so LocalPort can only be used for the connection after this.
        Assert.True(host.Listen(IPAddress.Loopback, 0, discoverable: false));
        var client = Node(clientVersion, maxPacket: maxPacket);
        Assert.True(client.Start(IPAddress.Loopback));
        int peer = client.Connect(new IPEndPoint(IPAddress.Loopback, host.LocalPort));
        Assert.True(peer >= 0);
        return (host, new Log(), client, new Log(), peer);
    }

    [Fact]
    public void AClientConnectsAndBothWaysCarryPackets()
    {
        var (host, hl, client, cl, hostPeer) = Pair();
        Assert.True(Until(() => hl.Connected.Count == 1 && cl.Connected.Count == 1, host, hl, client, cl));
        client.Send(hostPeer, [1, 2, 3], reliable: false);
        host.Send(hl.Connected[0], [9, 8], reliable: true);
        Assert.True(Until(() => hl.Received.Count == 1 && cl.Received.Count == 1, host, hl, client, cl));
        Assert.Equal([1, 2, 3], hl.Received[0]);
        Assert.Equal([9, 8], cl.Received[0]);
        Assert.True(client.BytesSent > 0 && host.BytesReceived > 0);
    }

    [Fact]
    public void ADifferentVersionIsRefusedAndTheClientLearnsTheHostsVersion()
    {
        var (host, hl, client, cl, _) = Pair(clientVersion: "test 2");
        Assert.True(Until(() => cl.Gone.Count == 1, host, hl, client, cl));
        Assert.Equal(NetCloseReason.Refused, cl.Gone[0].Reason);
        // The text is the host's version, not the client's own "test 2", and the host never
        // reports the refused client as connected.
        Assert.Equal("test 1", cl.Gone[0].Text);
        Assert.Empty(hl.Connected);
    }

    [Fact]
    public void APeerThatFloodsIsCutOffAndTheHostGoesOn()
    {
        var (host, hl, client, cl, hostPeer) = Pair(packetsPerSecond: 100);
        Assert.True(Until(() => cl.Connected.Count == 1 && hl.Connected.Count == 1, host, hl, client, cl));
        // Bounded: far over one second's budget, sent at once.
        for (int i = 0; i < 400; i++) client.Send(hostPeer, [7, (byte)i], reliable: false);
        // The two sides see the same cut differently: the host logs Flood, the client a Closed
        // with the host's text.
        Assert.True(Until(() => cl.Gone.Count == 1 && hl.Gone.Count == 1, host, hl, client, cl));
        Assert.Equal(NetCloseReason.Flood, hl.Gone[0].Reason);
        Assert.Equal((NetCloseReason.Closed, "Too many packets"), (cl.Gone[0].Reason, cl.Gone[0].Text));
        Assert.True(host.Drops[DropReason.Flood] >= 1);
        // Some packets pass before the budget is gone, and it may refill while the rest come in,
        // so the bound is loose: twice the host's 100 a second, half of the 400 sent.
        Assert.True(hl.Received.Count <= 200);

        // The host still takes a well-behaved newcomer.
        var other = Node();
        Assert.True(other.Start(IPAddress.Loopback));
        var ol = new Log();
        other.Connect(new IPEndPoint(IPAddress.Loopback, host.LocalPort));
        // Here the host is polled with the newcomer in place of the client that was cut off.
        Assert.True(Until(() => ol.Connected.Count == 1, host, hl, other, ol));
    }

    [Fact]
    public void AnOversizedPacketIsDroppedAndCounted()
    {
        var (host, hl, client, cl, hostPeer) = Pair();
        Assert.True(Until(() => hl.Connected.Count == 1 && cl.Connected.Count == 1, host, hl, client, cl));
        // One byte over the default limit of 600. The small packet behind it must still arrive, so
        // an oversized packet costs itself and not the connection.
        client.Send(hostPeer, new byte[601], reliable: true);
        client.Send(hostPeer, [5], reliable: true);
        Assert.True(Until(() => hl.Received.Count == 1, host, hl, client, cl));
        Assert.Equal([5], hl.Received[0]);
        Assert.Equal(1, host.Drops[DropReason.Long]);
    }

    [Fact]
    public void AnUnreliablePacketTooLargeForOneDatagramStillArrives()
    {
        var (host, hl, client, cl, hostPeer) = Pair(maxPacket: 4000);
        Assert.True(Until(() => hl.Connected.Count == 1 && cl.Connected.Count == 1, host, hl, client, cl));
        client.Send(hostPeer, new byte[500], reliable: false);
        host.Send(hl.Connected[0], new byte[2000], reliable: false);
        Assert.True(Until(() => hl.Received.Count == 1 && cl.Received.Count == 1, host, hl, client, cl));
        Assert.Equal(2000, cl.Received[0].Length);
        // Only the 2000 bytes are too many for one datagram, so the host counts one such send and
        // the client, with 500, none. The raised limit of 4000 keeps either from being dropped for
        // its size.
        Assert.Equal((1, 0), (host.OversizeSends, client.OversizeSends));
    }

    [Fact]
    public void LeavingTellsTheOtherSideWhy()
    {
        var (host, hl, client, cl, _) = Pair();
        Assert.True(Until(() => hl.Connected.Count == 1 && cl.Connected.Count == 1, host, hl, client, cl));
        host.Stop("The host left the party");
        // Only the client's log is waited for: it must hear of the end from the host, with the
        // text given to Stop.
        Assert.True(Until(() => cl.Gone.Count == 1, host, hl, client, cl));
        Assert.Equal((NetCloseReason.Closed, "The host left the party"), (cl.Gone[0].Reason, cl.Gone[0].Text));
    }

    [Fact]
    public void NobodyListeningIsUnreachable()
    {
        var probe = Node();
        Assert.True(probe.Listen(IPAddress.Loopback, 0, false));
        // Borrows a port the system held to be free and gives it back, so the connection goes
        // where nobody listens. The number is read before Stop, while the node still holds it.
        int freePort = probe.LocalPort;
        probe.Stop();
        var client = Node();
        var cl = new Log();
        Assert.True(client.Start(IPAddress.Loopback));
        client.Connect(new IPEndPoint(IPAddress.Loopback, freePort));
        // Until polls two nodes, so this one, never started, fills the second place. The longer
        // time leaves room for the attempts a node makes before it gives up.
        var idle = Node();
        Assert.True(Until(() => cl.Gone.Count == 1, client, cl, idle, new Log(), seconds: 15));
        Assert.Equal(NetCloseReason.Unreachable, cl.Gone[0].Reason);
    }

    [Fact]
    public void UnconnectedMessagesArriveAndAreRateLimited()
    {
        var a = Node();
        var b = Node();
        var la = new Log();
        var lb = new Log();
        Assert.True(a.Listen(IPAddress.Loopback, 0, false));
        Assert.True(b.Start(IPAddress.Loopback));
        var to = new IPEndPoint(IPAddress.Loopback, a.LocalPort);
        b.SendUnconnected(to, [42]);
        Assert.True(Until(() => la.Unconnected.Count == 1, a, la, b, lb));
        Assert.Equal([42], la.Unconnected[0].Data);
        // The sender's port is the one its node is bound to, so an answer sent to From would find
        // it.
        Assert.Equal(b.LocalPort, la.Unconnected[0].From.Port);
        for (int i = 0; i < 300; i++) b.SendUnconnected(to, [1]);
        // The condition never holds, so this simply polls for 0.3 s and its result is of no use.
        // Waiting for a count would stop too early to see messages beyond the limit.
        Until(() => false, a, la, b, lb, seconds: 0.3);
        // The count includes the first message, so 2 means that some of the burst passed, while 80
        // is far below the 301 sent in all.
        Assert.InRange(la.Unconnected.Count, 2, 80);
        Assert.True(a.Drops[DropReason.Flood] > 0);
    }

    public void Dispose()
    {
        // Runs after a failed test too, so its sockets do not stay open. Some nodes were stopped
        // before or never started.
        foreach (var n in _nodes) n.Dispose();
    }
}
