using System.Net;
using Splashbrawl.Net;
using Splashbrawl.Online;

namespace Splashbrawl.Testing;

/// <summary>
/// A host that welcomes one client and sends it the snapshots it is given, on 127.0.0.1: a joined machine's view
/// can be shown from a party recorded earlier, since one process cannot run a host game and a client game at once.
/// Linked into the game's tests and the harness.
/// </summary>
internal sealed class SnapshotStandIn : INetHandler, IDisposable
{
    private readonly NetNode _node = new(OnlineProtocol.Settings());
    private readonly PacketWriter _writer = new(OnlineProtocol.MaxPacket);
    private readonly byte _id;
    private int _peer = -1;
    private bool _welcomed;

    /// <summary>Listens on a free loopback port; <paramref name="id"/> is the player number the welcome gives.</summary>
    public SnapshotStandIn(byte id)
    {
        _id = id;
        if (!_node.Listen(IPAddress.Loopback, 0, discoverable: false)) throw new InvalidOperationException("no loopback port for the stand-in host");
    }

    public int Port => _node.LocalPort;

    public void Poll() => _node.Poll(this);

    /// <summary>Sends <paramref name="s"/> whole (no delta) once the client is welcomed.</summary>
    public void Send(NetSnapshot s)
    {
        if (!_welcomed) return;
        SnapshotCodec.Write(s, null, _writer);
        _node.Send(_peer, _writer.Written, reliable: false);
        _node.Flush();
    }

    /// <summary>Ends the party as a host leaving does.</summary>
    public void Leave() => _node.Stop(OnlineHost.LeftText);

    public void Dispose() => _node.Stop();

    void INetHandler.OnConnected(int peer) => _peer = peer;

    void INetHandler.OnDisconnected(int peer, NetCloseReason reason, string text) { }

    private readonly InputPacket _input = new();
    private uint _lastFrame;

    /// <summary>Confirm presses of the welcomed player heard so far (each frame once, however many packets repeat it).</summary>
    public int ConfirmsHeard { get; private set; }

    /// <summary>Right presses of the welcomed player heard so far.</summary>
    public int RightsHeard { get; private set; }

    void INetHandler.OnReceive(int peer, ReadOnlySpan<byte> packet)
    {
        if (_welcomed && _input.TryRead(packet, out _))
        {
            // The newest frames first: every frame not heard yet, oldest first.
            for (int f = Math.Min(_input.Frames, (int)Math.Min(_input.Frame - _lastFrame, int.MaxValue)) - 1; f >= 0; f--)
                for (int p = 0; p < _input.Players; p++)
                {
                    if (_input.PlayerIds[p] != _id) continue;
                    byte flags = _input.Sample(p, f).Flags;
                    if ((flags & InputSample.ConfirmBit) != 0) ConfirmsHeard++;
                    if ((flags & InputSample.RightBit) != 0) RightsHeard++;
                }
            if (_input.Frame > _lastFrame) _lastFrame = _input.Frame;
            return;
        }
        if (_welcomed || packet.Length < 2 || packet[0] != OnlineProtocol.Join) return;
        _writer.Reset();
        _writer.Byte(OnlineProtocol.Welcome);
        _writer.Byte(1);
        _writer.Byte(_id);
        for (int i = 0; i < OnlineHost.TicketSize; i++) _writer.Byte((byte)(i + 1));
        _node.Send(peer, _writer.Written, reliable: true);
        _node.Flush();
        _welcomed = true;
    }

    void INetHandler.OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message) { }
}
