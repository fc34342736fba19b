using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Splashbrawl.Net;

/// <summary>
/// One end of the game's connections over LiteNetLib: a host that listens on a port, or a client that connects
/// to one. It says hello with <see cref="NetSettings.Version"/> and refuses a peer that speaks another; drops
/// (and counts) packets over <see cref="NetSettings.MaxPacket"/>; and disconnects a peer that sends more than its
/// budget. Everything it hears is reported through <see cref="Poll"/> on the caller's thread; the contents of a
/// packet are the caller's to check. Messages outside a connection (discovery, a lobby) go through
/// <see cref="SendUnconnected"/> and <see cref="INetHandler.OnUnconnected"/>.
/// </summary>
public sealed class NetNode : IDisposable
{
    private static readonly byte[] s_magic = "SBNET1"u8.ToArray();
    private const byte RefuseVersion = 1, RefuseFull = 2;
    private const int MaxText = 120;

    private readonly NetSettings _settings;
    private readonly NetManager _manager;
    private readonly Listener _listener;
    private readonly Dictionary<int, Peer> _peers = new();
    private readonly PacketWriter _scratch = new(256);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private FloodGuard _unconnected;
    private INetHandler? _handler;
    private bool _listening;

    private sealed class Peer(NetPeer peer, FloodGuard guard)
    {
        public readonly NetPeer Net = peer;
        public FloodGuard Guard = guard;
        public bool Cut;
        public string LocalText = "";
    }

    /// <summary>A node that speaks <paramref name="settings"/>; nothing is opened until <see cref="Listen"/> or <see cref="Start"/>.</summary>
    public NetNode(NetSettings settings)
    {
        _settings = settings;
        _listener = new Listener(this);
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            DisconnectTimeout = (int)(settings.TimeoutSeconds * 1000),
            EnableStatistics = true,
            IPv6Enabled = false,
            // A large message is a few fragments; a peer claiming hundreds is lying.
            MaxFragmentsCount = 16,
        };
        _unconnected = new FloodGuard(settings.UnconnectedPerSecond, settings.UnconnectedPerSecond * settings.MaxPacket);
    }

    /// <summary>Packets dropped so far, by reason.</summary>
    public DropCounts Drops { get; } = new();

    /// <summary>True while a socket is open.</summary>
    public bool IsRunning => _manager.IsRunning;

    /// <summary>The UDP port this node's socket is bound to (0 when closed).</summary>
    public int LocalPort => _manager.IsRunning ? _manager.LocalPort : 0;

    /// <summary>Peers connected now.</summary>
    public int PeerCount => _manager.ConnectedPeersCount;

    /// <summary>Unreliable packets too large for one datagram, sent reliably instead.</summary>
    public long OversizeSends { get; private set; }

    /// <summary>Bytes this node sent on the wire in all, headers and acknowledgements included.</summary>
    public long BytesSent => _manager.Statistics.BytesSent;

    /// <summary>Bytes this node received on the wire in all.</summary>
    public long BytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>Seconds since this node was made, the clock its budgets run on.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Opens the party: listens on <paramref name="port"/> (0: any free port) at <paramref name="bind"/>, and
    /// answers LAN discovery broadcasts when <paramref name="discoverable"/>. False when the port is taken.
    /// </summary>
    public bool Listen(IPAddress bind, int port, bool discoverable)
    {
        if (_manager.IsRunning) return false;
        _manager.BroadcastReceiveEnabled = discoverable;
        _listening = true;
        if (_manager.Start(bind, IPAddress.IPv6Any, port)) return true;
        _listening = false;
        return false;
    }

    /// <summary>Opens a socket on any free port (a client, a discovery search). False when none could be opened.</summary>
    public bool Start(IPAddress bind)
    {
        if (_manager.IsRunning) return false;
        _listening = false;
        return _manager.Start(bind, IPAddress.IPv6Any, 0);
    }

    /// <summary>Connects to a host at <paramref name="address"/>; the peer's number comes back, or -1 when no socket is open.</summary>
    public int Connect(IPEndPoint address)
    {
        if (!_manager.IsRunning) return -1;
        _scratch.Reset();
        _scratch.Bytes(s_magic);
        _scratch.Text(_settings.Version);
        var peer = _manager.Connect(address, _scratch.Written);
        if (peer == null) return -1;
        Track(peer);
        return peer.Id;
    }

    /// <summary>Delivers everything heard since the last poll to <paramref name="handler"/>.</summary>
    public void Poll(INetHandler handler)
    {
        _handler = handler;
        try { _manager.PollEvents(); }
        finally { _handler = null; }
    }

    /// <summary>Sends <paramref name="packet"/> to a connected peer: reliable and in order, or unreliable (lost or late packets are not sent again).</summary>
    public void Send(int peer, ReadOnlySpan<byte> packet, bool reliable)
    {
        if (!_peers.TryGetValue(peer, out var p) || p.Cut || p.Net.ConnectionState != ConnectionState.Connected) return;
        // An unreliable packet must fit one datagram; a larger one goes reliably, in fragments, rather than not at all.
        if (!reliable && packet.Length > p.Net.GetMaxSinglePacketSize(DeliveryMethod.Unreliable))
        {
            OversizeSends++;
            p.Net.Send(packet, DeliveryMethod.ReliableUnordered);
            return;
        }
        p.Net.Send(packet, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    /// <summary>Puts what was sent this frame on the wire now instead of at the transport's next tick (about 15 ms).</summary>
    public void Flush()
    {
        if (_manager.IsRunning) _manager.TriggerUpdate();
    }

    /// <summary>Sends a message outside any connection.</summary>
    public void SendUnconnected(IPEndPoint to, ReadOnlySpan<byte> message)
    {
        if (_manager.IsRunning) _manager.SendUnconnectedMessage(message, to);
    }

    /// <summary>Sends a message to every machine of the local network on <paramref name="port"/> (LAN discovery).</summary>
    public void Broadcast(int port, ReadOnlySpan<byte> message)
    {
        if (_manager.IsRunning) _manager.SendBroadcast(message.ToArray(), port);
    }

    /// <summary>Round-trip time to a peer in milliseconds, or -1 when it is not connected.</summary>
    public int PingOf(int peer) => _peers.TryGetValue(peer, out var p) ? p.Net.RoundTripTime : -1;

    /// <summary>The address a peer speaks from, or null.</summary>
    public IPEndPoint? AddressOf(int peer) => _peers.TryGetValue(peer, out var p) ? p.Net : null;

    /// <summary>Closes a peer's connection; <paramref name="text"/> (printable ASCII, cut at 120) tells the other side why.</summary>
    public void Disconnect(int peer, string text = "")
    {
        if (!_peers.TryGetValue(peer, out var p)) return;
        p.LocalText = text;
        _scratch.Reset();
        _scratch.Text(text.Length > MaxText ? text[..MaxText] : text);
        _manager.DisconnectPeer(p.Net, _scratch.Written);
    }

    /// <summary>Closes every connection (telling each peer <paramref name="text"/>) and the socket.</summary>
    public void Stop(string text = "")
    {
        if (!_manager.IsRunning) return;
        _scratch.Reset();
        _scratch.Text(text.Length > MaxText ? text[..MaxText] : text);
        _manager.DisconnectAll(_scratch.Written);
        _manager.Stop(true);
        _peers.Clear();
        _listening = false;
    }

    /// <inheritdoc />
    public void Dispose() => Stop();

    private Peer Track(NetPeer peer)
    {
        var p = new Peer(peer, new FloodGuard(_settings.PacketsPerSecond, _settings.BytesPerSecond));
        _peers[peer.Id] = p;
        return p;
    }

    private void OnRequest(ConnectionRequest request)
    {
        if (!_listening) { request.RejectForce(); return; }
        var reader = new PacketReader(request.Data.GetRemainingBytesSpan());
        if (!reader.TryBytes(s_magic.Length, out var magic) || !magic.SequenceEqual(s_magic)
            || !reader.TryText(MaxText, out string version))
        {
            // Not one of ours: no answer at all.
            request.RejectForce();
            return;
        }
        _scratch.Reset();
        if (version != _settings.Version)
        {
            _scratch.Byte(RefuseVersion);
            _scratch.Text(_settings.Version);
            request.Reject(_scratch.Written.ToArray());
            return;
        }
        if (_manager.ConnectedPeersCount >= _settings.MaxPeers)
        {
            _scratch.Byte(RefuseFull);
            _scratch.Text("");
            request.Reject(_scratch.Written.ToArray());
            return;
        }
        var peer = request.Accept();
        if (peer != null) Track(peer);
    }

    private void OnReceive(NetPeer from, NetPacketReader reader)
    {
        if (!_peers.TryGetValue(from.Id, out var p) || p.Cut) return;
        var data = reader.GetRemainingBytesSpan();
        if (!p.Guard.Admit(data.Length, Now))
        {
            Drops.Add(DropReason.Flood);
            p.Cut = true;
            Disconnect(from.Id, "Too many packets");
            return;
        }
        if (data.Length > _settings.MaxPacket) { Drops.Add(DropReason.Long); return; }
        if (data.Length == 0) { Drops.Add(DropReason.Short); return; }
        _handler?.OnReceive(from.Id, data);
    }

    private void OnUnconnected(IPEndPoint from, NetPacketReader reader)
    {
        var data = reader.GetRemainingBytesSpan();
        if (!_unconnected.Admit(data.Length, Now)) { Drops.Add(DropReason.Flood); return; }
        if (data.Length > _settings.MaxPacket) { Drops.Add(DropReason.Long); return; }
        if (data.Length == 0) { Drops.Add(DropReason.Short); return; }
        _handler?.OnUnconnected(from, data);
    }

    private void OnGone(NetPeer peer, DisconnectInfo info)
    {
        _peers.Remove(peer.Id, out var p);
        NetCloseReason reason;
        string text = "";
        var extra = info.AdditionalData != null ? new PacketReader(info.AdditionalData.GetRemainingBytesSpan()) : default;
        switch (info.Reason)
        {
            case DisconnectReason.ConnectionRejected:
                reason = NetCloseReason.Refused;
                // The host's own version, so the player's line can name both.
                if (extra.TryByte(out byte why) && extra.TryText(MaxText, out string said))
                    text = why == RefuseVersion ? said : why == RefuseFull ? "full" : "";
                break;
            case DisconnectReason.RemoteConnectionClose:
                reason = NetCloseReason.Closed;
                if (extra.TryText(MaxText, out string closing)) text = closing;
                break;
            case DisconnectReason.DisconnectPeerCalled:
                reason = p is { Cut: true } ? NetCloseReason.Flood : NetCloseReason.Local;
                text = p?.LocalText ?? "";
                break;
            case DisconnectReason.Timeout:
                reason = NetCloseReason.Timeout;
                break;
            default:
                reason = NetCloseReason.Unreachable;
                break;
        }
        _handler?.OnDisconnected(peer.Id, reason, text);
    }

    private sealed class Listener(NetNode node) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer)
        {
            if (!node._peers.ContainsKey(peer.Id)) node.Track(peer);
            node._handler?.OnConnected(peer.Id);
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => node.OnGone(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) => node.OnReceive(peer, reader);
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
            => node.OnUnconnected(remoteEndPoint, reader);
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => node.OnRequest(request);
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
