using System.Net;
using Splashbrawl.Net;
using Splashbrawl.Party;

namespace Splashbrawl.Online;

/// <summary>
/// The host's side of an online party: it opens the party on a UDP port, gives each joining machine's players a
/// <see cref="RemotePartyDevice"/> among the party's devices (so they join, choose skins and get "Ready" on the
/// join screen and steer their fighters exactly like the host's own players), feeds those devices the input that
/// arrives, and sends each client the snapshots of what the screen shows, each as the change from the last one
/// that client acknowledged. Every packet is checked before use (kind, size, ranges, that the players it speaks
/// for are that machine's, the frame window); anything else is dropped and counted in <see cref="Drops"/>.
/// </summary>
public sealed class OnlineHost : INetHandler, IDisposable
{
    /// <summary>What every client is told when the host leaves.</summary>
    public const string LeftText = "The host left the party";

    /// <summary>Snapshots kept to serve as bases for the clients' deltas.</summary>
    public const int History = 32;

    private readonly PartyLink _link;
    private readonly NetNode _node;
    private readonly Dictionary<int, Client> _clients = new();
    private readonly InputPacket _input = new();
    private readonly PacketWriter _writer = new(OnlineProtocol.MaxPacket);
    private readonly NetSnapshot[] _history = new NetSnapshot[History];
    private readonly List<(RemotePartyDevice Device, double Since)> _lost = new();
    private readonly NetEvent[] _events = new NetEvent[NetSnapshot.MaxEvents];
    private readonly double[] _eventTimes = new double[NetSnapshot.MaxEvents];
    private int _eventNext;
    private ushort _eventNumber;

    /// <summary>Seconds an event is repeated in the snapshots, so a lost snapshot or two lose nothing.</summary>
    public const double EventRepeatSeconds = 0.5;
    private int _historyNext;
    private ushort _sequence;
    private int _nextPlayerId;

    private sealed class Client(int peer)
    {
        public readonly int Peer = peer;
        public readonly List<RemotePartyDevice> Devices = new(OnlineProtocol.MaxLocalPlayers);
        public SequenceWindow Frames;
        public uint LastFrame;
        public ushort Acked;
        public byte[] Ticket = Array.Empty<byte>();
    }

    // A machine that lost touch: its players, and what their slots held once they were taken out, for its return.
    private sealed class Departed(byte[] ticket, List<RemotePartyDevice> devices, double since)
    {
        public readonly byte[] Ticket = ticket;
        public readonly List<RemotePartyDevice> Devices = devices;
        public readonly double Since = since;
        public readonly int[] Slot = new int[OnlineProtocol.MaxLocalPlayers];
        public readonly int[] Skin = new int[OnlineProtocol.MaxLocalPlayers];
        public readonly int[] Wins = new int[OnlineProtocol.MaxLocalPlayers];
        public readonly int[] KnockOuts = new int[OnlineProtocol.MaxLocalPlayers];
    }

    private readonly List<Departed> _departed = new();

    /// <summary>Bytes of the ticket a machine shows to come back as the same players.</summary>
    public const int TicketSize = 8;

    /// <summary>Seconds after losing touch within which a machine that comes back takes its players' slots again.</summary>
    public double ReturnSeconds { get; set; } = 20;

    /// <summary>A host for the party of <paramref name="link"/>; nothing is open until <see cref="Open"/>.</summary>
    public OnlineHost(PartyLink link)
    {
        _link = link;
        _node = new NetNode(OnlineProtocol.Settings());
        for (int i = 0; i < History; i++) _history[i] = new NetSnapshot();
    }

    /// <summary>What the party is called in other machines' LAN lists (printable ASCII; cut to 24 letters).</summary>
    public string Name { get; set; } = "Splashbrawl party";

    /// <summary>Packets dropped, by reason (the transport's and the party's checks together).</summary>
    public DropCounts Drops => _node.Drops;

    /// <summary>The port the party is open on (0 when closed).</summary>
    public int Port => _node.LocalPort;

    /// <summary>Machines connected now.</summary>
    public int ClientCount => _clients.Count;

    /// <summary>The transport, for its byte counts.</summary>
    public NetNode Node => _node;

    /// <summary>Opens the party on <paramref name="port"/> at <paramref name="bind"/> (tests and the harness bind to loopback). False when the port is taken.</summary>
    public bool Open(IPAddress bind, int port) => _node.Listen(bind, port, discoverable: true);

    /// <summary>Seconds a player whose machine lost touch stands still before it is out of the party.</summary>
    public double LostSeconds { get; set; } = 10;

    /// <summary>Hears the network: joins, inputs, leavers. Runs at the start of the frame, before the devices are polled.</summary>
    public void Receive()
    {
        _node.Poll(this);
        RenewAtLobby();
        if (_lost.Count > 0) TakeOutLost();
        if (_departed.Count > 0) ForgetDeparted();
    }

    private void Remember(RemotePartyDevice device, PartySlot slot)
    {
        foreach (var d in _departed)
        {
            int k = d.Devices.IndexOf(device);
            if (k < 0) continue;
            d.Slot[k] = slot.Number;
            d.Skin[k] = slot.Skin;
            d.Wins[k] = slot.RoundWins;
            d.KnockOuts[k] = slot.KnockOuts;
        }
    }

    private void ForgetDeparted()
    {
        double now = _node.Now;
        for (int i = _departed.Count - 1; i >= 0; i--)
            if (now - _departed[i].Since > ReturnSeconds) _departed.RemoveAt(i);
    }

    private void TakeOutLost()
    {
        double now = _node.Now;
        for (int i = _lost.Count - 1; i >= 0; i--)
        {
            var (device, since) = _lost[i];
            if (now - since < LostSeconds) continue;
            _lost.RemoveAt(i);
            _link.Devices.Remove(device);
            var slot = _link.Session?.Join.SlotOf(device);
            if (slot == null) continue;
            Remember(device, slot);
            var round = Content.PartyContent.Last?.Manager;
            if (round != null && round.Exists && round.Session == _link.Session) round.TakeOut(slot);
            else _link.Session!.Drop(slot);
        }
    }

    /// <summary>
    /// Fills the next snapshot: <paramref name="fill"/> writes what the screen shows into it. Returns the
    /// snapshot to fill, numbered; call <see cref="SendSnapshot"/> after.
    /// </summary>
    public NetSnapshot NextSnapshot()
    {
        _sequence++;
        if (_sequence == 0) _sequence = 1;
        var s = _history[_historyNext];
        s.Clear();
        s.Sequence = _sequence;
        // The events of the last half second, oldest first.
        double now = _node.Now;
        for (int k = 0; k < NetSnapshot.MaxEvents; k++)
        {
            int i = (_eventNext + k) % NetSnapshot.MaxEvents;
            if (_events[i].Number != 0 && now - _eventTimes[i] <= EventRepeatSeconds) s.Events[s.EventCount++] = _events[i];
        }
        return s;
    }

    /// <summary>Notes an event for the clients (a rumble for remote player <paramref name="player"/>).</summary>
    public void AddEvent(byte kind, int player, long milliseconds, float strength) => Add(new NetEvent
    {
        Kind = kind,
        Player = (byte)player,
        Value = (ushort)Math.Clamp(milliseconds, 0, ushort.MaxValue),
        Strength = (byte)Math.Clamp((int)MathF.Round(strength * 100f), 0, 100),
    });

    /// <summary>Notes that the host played <paramref name="type"/>, for the clients to play too (the round's sounds only).</summary>
    public void AddSound(Services.SoundType type)
    {
        if (_clients.Count == 0 || !NetCues.Sent(type)) return;
        Add(new NetEvent { Kind = NetEvent.Sound, Value = (ushort)type });
    }

    /// <summary>Notes that an effect of <paramref name="kind"/> started at <paramref name="position"/>, for the clients to show.</summary>
    public void AddEffect(int kind, System.Numerics.Vector3 position)
    {
        if (_clients.Count == 0 || kind < 0 || kind > NetCues.MaxEffect) return;
        var e = new NetEvent { Kind = NetEvent.Effect, Value = (ushort)kind };
        e.SetPosition(position);
        Add(e);
    }

    private void Add(NetEvent e)
    {
        _eventNumber++;
        if (_eventNumber == 0) _eventNumber = 1;
        e.Number = _eventNumber;
        _events[_eventNext] = e;
        _eventTimes[_eventNext] = _node.Now;
        _eventNext = (_eventNext + 1) % NetSnapshot.MaxEvents;
    }

    /// <summary>Sends the snapshot last given by <see cref="NextSnapshot"/> to every joined client, each against its own base.</summary>
    public void SendSnapshot()
    {
        var s = _history[_historyNext];
        _historyNext = (_historyNext + 1) % History;
        foreach (var c in _clients.Values)
        {
            if (c.Devices.Count == 0) continue;
            SnapshotCodec.Write(s, FindSent(c.Acked), _writer);
            if (!_writer.Overflowed) _node.Send(c.Peer, _writer.Written, reliable: false);
        }
        _node.Flush();
    }

    private NetSnapshot? FindSent(ushort sequence)
    {
        if (sequence == 0) return null;
        for (int i = 0; i < History; i++) if (_history[i].Sequence == sequence) return _history[i];
        return null;
    }

    /// <summary>Ends the party for everyone: each client hears <see cref="LeftText"/>.</summary>
    public void Close()
    {
        _lost.Clear();
        _departed.Clear();
        if (_lobby != null && _asking != null && _node.IsRunning)
        {
            // The lobby forgets the room now rather than in half a minute.
            LobbyMessage.WriteRequest(_writer, LobbyMessage.Close, _asking);
            _node.SendUnconnected(_lobby, _writer.Written);
            _node.Flush();
        }
        _lobby = null;
        Code = null;
        foreach (var c in _clients.Values) Forget(c);
        _clients.Clear();
        _node.Stop(LeftText);
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    void INetHandler.OnConnected(int peer) => _clients[peer] = new Client(peer);

    void INetHandler.OnDisconnected(int peer, NetCloseReason reason, string text)
    {
        if (_clients.Remove(peer, out var c)) Forget(c);
    }

    private void Forget(Client c)
    {
        // Its players stand still; the party's rules decide when they are out.
        foreach (var d in c.Devices) d.InTouch = false;
        if (_link.Session == null)
            foreach (var d in c.Devices)
            {
                // On the join screen its players leave their cards.
                Content.PartyContent.Last?.Join?.DeviceGone(d);
                _link.Devices.Remove(d);
            }
        else
        {
            foreach (var d in c.Devices) _lost.Add((d, _node.Now));
            if (c.Devices.Count > 0) _departed.Add(new Departed(c.Ticket, new List<RemotePartyDevice>(c.Devices), _node.Now));
        }
    }

    void INetHandler.OnReceive(int peer, ReadOnlySpan<byte> packet)
    {
        if (!_clients.TryGetValue(peer, out var c)) { Drops.Add(DropReason.Kind); return; }
        switch (packet[0])
        {
            case OnlineProtocol.Input: OnInput(c, packet); break;
            case OnlineProtocol.Join: OnJoin(c, packet); break;
            default: Drops.Add(DropReason.Kind); break;
        }
    }

    /// <summary>The party's room code once the lobby took it (null: no lobby, or not yet).</summary>
    public string? Code { get; private set; }

    /// <summary>The code being registered (shown once the lobby confirms it).</summary>
    private string? _asking;
    private IPEndPoint? _lobby;
    private double _nextRegister;

    /// <summary>Seconds between renewals of the room at the lobby (it forgets a room not renewed for 30 s).</summary>
    public const double RenewSeconds = 10;

    /// <summary>Registers the party at the lobby at <paramref name="lobby"/> under a fresh room code, renewed while it is open.</summary>
    public void UseLobby(IPEndPoint lobby)
    {
        _lobby = lobby;
        _asking = Net.RoomCode.New();
        Code = null;
        _nextRegister = 0;
    }

    private void RenewAtLobby()
    {
        if (_lobby == null || _asking == null || _node.Now < _nextRegister) return;
        // Until the lobby answers, ask again every second.
        _nextRegister = _node.Now + (Code == null ? 1 : RenewSeconds);
        LobbyMessage.WriteRequest(_writer, LobbyMessage.Register, _asking);
        _node.SendUnconnected(_lobby, _writer.Written);
        _node.Flush();
    }

    /// <summary>Hole-punching packets sent to clients the lobby announced.</summary>
    public int Punches { get; private set; }

    private FloodGuard _punchBudget = new(10, 10 * 64);

    private void OnLobby(ReadOnlySpan<byte> message)
    {
        if (LobbyMessage.TryReadIncoming(message, out string incoming, out var client))
        {
            // A client is on its way: a few packets to it open this side's router. Bounded, whatever the lobby says.
            if (incoming != Code || client == null) { Drops.Add(DropReason.Range); return; }
            for (int i = 0; i < 3 && _punchBudget.Admit(LobbyMessage.Punch.Length, _node.Now); i++)
            {
                _node.SendUnconnected(client, LobbyMessage.Punch);
                Punches++;
            }
            _node.Flush();
            return;
        }
        if (!LobbyMessage.TryReadRegistered(message, out string code, out byte result) || code != _asking) { Drops.Add(DropReason.Kind); return; }
        if (result == LobbyMessage.Ok) { Code = code; _nextRegister = _node.Now + RenewSeconds; return; }
        // Somebody else has it: another one at once.
        _asking = Net.RoomCode.New();
        _nextRegister = 0;
    }

    void INetHandler.OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message)
    {
        if (_lobby != null && from.Equals(_lobby)) { OnLobby(message); return; }
        // LAN discovery: answer a request of this version, and nothing else.
        if (!LanDiscovery.IsRequest(message)) { Drops.Add(DropReason.Kind); return; }
        int players = _link.Session?.Join.JoinedCount ?? 1 + RemotePlayers();
        LanDiscovery.WriteAnswer(_writer, Name, players);
        _node.SendUnconnected(from, _writer.Written);
        _node.Flush();
    }

    private int RemotePlayers()
    {
        int n = 0;
        foreach (var c in _clients.Values) n += c.Devices.Count;
        return n;
    }

    private void OnJoin(Client c, ReadOnlySpan<byte> packet)
    {
        // Kind and count, and the ticket of an earlier visit when the machine comes back.
        if (packet.Length < 2 || (packet.Length > 2 && packet.Length < 2 + TicketSize)) { Drops.Add(DropReason.Short); return; }
        if (packet.Length > 2 + TicketSize) { Drops.Add(DropReason.Long); return; }
        if (c.Devices.Count > 0) { Drops.Add(DropReason.Kind); return; }
        int count = packet[1];
        if (count < 1 || count > OnlineProtocol.MaxLocalPlayers) { Drops.Add(DropReason.Range); return; }
        var back = packet.Length > 2 ? FindDeparted(packet.Slice(2, TicketSize), count) : null;
        if (back != null) Return(c, back);
        else
        {
            c.Ticket = System.Security.Cryptography.RandomNumberGenerator.GetBytes(TicketSize);
            for (int i = 0; i < count; i++)
            {
                var device = new RemotePartyDevice(NewPlayerId(), "Online " + (i == 0 ? "keys" : "pad")) { Host = this };
                c.Devices.Add(device);
                _link.Devices.Add(device);
            }
        }
        _writer.Reset();
        _writer.Byte(OnlineProtocol.Welcome);
        _writer.Byte((byte)count);
        foreach (var d in c.Devices) _writer.Byte((byte)d.PlayerId);
        _writer.Bytes(c.Ticket);
        _node.Send(c.Peer, _writer.Written, reliable: true);
    }

    private Departed? FindDeparted(ReadOnlySpan<byte> ticket, int count)
    {
        foreach (var d in _departed)
            if (d.Devices.Count == count && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(d.Ticket, ticket))
                return d;
        return null;
    }

    // The same players again: still in their slots (within the wait) they steer at once; taken out since, they take
    // their slots again, with their skins and scores, from the next round on.
    private void Return(Client c, Departed back)
    {
        _departed.Remove(back);
        c.Ticket = back.Ticket;
        var join = _link.Session?.Join;
        for (int k = 0; k < back.Devices.Count; k++)
        {
            var d = back.Devices[k];
            c.Devices.Add(d);
            d.InTouch = true;
            for (int i = _lost.Count - 1; i >= 0; i--) if (_lost[i].Device == d) _lost.RemoveAt(i);
            if (!_link.Devices.Contains(d)) _link.Devices.Add(d);
            if (join == null || back.Slot[k] == 0 || join.SlotOf(d) != null) continue;
            var slot = join.Slots[back.Slot[k] - 1];
            if (slot.Joined) continue;
            slot.Device = d;
            slot.Skin = back.Skin[k];
            slot.RoundWins = back.Wins[k];
            slot.KnockOuts = back.KnockOuts[k];
            slot.Ready = true;
        }
    }

    private int NewPlayerId()
    {
        // 1–255, never one in use.
        for (int tries = 0; tries < 255; tries++)
        {
            _nextPlayerId = _nextPlayerId % 255 + 1;
            if (FindDevice(_nextPlayerId) == null) return _nextPlayerId;
        }
        return _nextPlayerId;
    }

    private RemotePartyDevice? FindDevice(int id)
    {
        foreach (var c in _clients.Values)
            foreach (var d in c.Devices)
                if (d.PlayerId == id) return d;
        return null;
    }

    private void OnInput(Client c, ReadOnlySpan<byte> packet)
    {
        if (c.Devices.Count == 0) { Drops.Add(DropReason.Kind); return; }
        if (!_input.TryRead(packet, out var why)) { Drops.Add(why); return; }
        if (_input.Players != c.Devices.Count) { Drops.Add(DropReason.NotYours); return; }
        for (int p = 0; p < _input.Players; p++)
            if (DeviceOf(c, _input.PlayerIds[p]) == null) { Drops.Add(DropReason.NotYours); return; }
        bool first = !c.Frames.Started;
        if (!c.Frames.TryAdvance((ushort)_input.Frame)) { Drops.Add(DropReason.Sequence); return; }
        // Frames not applied yet, oldest first: the repeats fill in for lost packets.
        int fresh = first ? 1 : (int)Math.Min(_input.Frames, _input.Frame - c.LastFrame);
        if (fresh < 1) fresh = 1;
        c.LastFrame = _input.Frame;
        for (int p = 0; p < _input.Players; p++)
        {
            var device = DeviceOf(c, _input.PlayerIds[p])!;
            for (int back = fresh - 1; back >= 0; back--) device.Feed(_input.Sample(p, back));
        }
        if (FindSent(_input.AckSnapshot) != null) c.Acked = _input.AckSnapshot;
    }

    private static RemotePartyDevice? DeviceOf(Client c, byte id)
    {
        foreach (var d in c.Devices) if (d.PlayerId == id) return d;
        return null;
    }
}
