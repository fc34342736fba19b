using System.Net;
using Splashbrawl.Net;
using Splashbrawl.Party;

namespace Splashbrawl.Online;

/// <summary>Where a joining machine stands.</summary>
public enum OnlineClientState
{
    /// <summary>Not connected yet.</summary>
    Idle,
    /// <summary>Asking the lobby where the party with the code is.</summary>
    Looking,
    /// <summary>Connecting to the host.</summary>
    Connecting,
    /// <summary>Connected, waiting for the host's welcome.</summary>
    Joining,
    /// <summary>Its players are in the party.</summary>
    Joined,
    /// <summary>The connection ended; <see cref="OnlineClient.EndText"/> says why.</summary>
    Ended,
}

/// <summary>
/// A joining machine: it connects to a host, asks for a place for its local players, sends their input every
/// frame (the last few frames repeated, unreliably) with the newest snapshot it holds, and keeps the host's
/// snapshots for drawing. Clients never send positions: what the fighters do is the host's.
/// </summary>
public sealed class OnlineClient : INetHandler, IDisposable
{
    private readonly NetNode _node;
    private readonly List<PartyDevice> _local;
    private readonly InputPacket _input = new();
    private readonly PacketWriter _writer = new(OnlineProtocol.MaxPacket);
    private readonly InputSample[] _history = new InputSample[OnlineProtocol.MaxLocalPlayers * OnlineProtocol.InputRepeats];
    private readonly byte[] _playerIds = new byte[OnlineProtocol.MaxLocalPlayers];
    private int _players;
    private int _hostPeer = -1;
    private uint _frame;
    private int _framesKept;
    private ushort _lastEvent;
    private bool _eventsSeen;

    private readonly byte[]? _returnTicket;
    private readonly bool _pollsDevices;

    /// <summary>
    /// A client that will bring <paramref name="localDevices"/> (one or two) into the party; with the
    /// <paramref name="ticket"/> of an earlier visit (<see cref="Ticket"/>) it comes back as the same players.
    /// With <paramref name="pollsDevices"/> false the caller polls the devices before each <see cref="Tick"/>
    /// (the game does, through <see cref="PartyLink.Poll"/>: a second poll in a frame would lose its presses).
    /// </summary>
    public OnlineClient(IReadOnlyList<PartyDevice> localDevices, byte[]? ticket = null, bool pollsDevices = true)
    {
        _pollsDevices = pollsDevices;
        _returnTicket = ticket is { Length: OnlineHost.TicketSize } ? ticket : null;
        if (localDevices.Count < 1 || localDevices.Count > OnlineProtocol.MaxLocalPlayers)
            throw new ArgumentOutOfRangeException(nameof(localDevices), "one or two local players");
        _local = new List<PartyDevice>(localDevices);
        _node = new NetNode(OnlineProtocol.Settings());
    }

    /// <summary>What this machine shows the host to come back as the same players after losing touch (once joined).</summary>
    public byte[]? Ticket { get; private set; }

    /// <summary>Where the connection stands.</summary>
    public OnlineClientState State { get; private set; }

    /// <summary>Why it ended, in the player's words ("" while it goes on).</summary>
    public string EndText { get; private set; } = "";

    /// <summary>
    /// True while this machine shows its pause: its players stand still on the host (nothing held or pressed, and
    /// no swing from letting go) and the round goes on for everybody else.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// This machine's swing assist: its players on a key set or pad swing with the swing button rather than on
    /// letting go (the game sets it from the options each frame).
    /// </summary>
    public bool SwingsWithButton { get; set; }

    /// <summary>
    /// This machine's rumble for its players, 0 to 1: its vibration switch and rumble strength (the game sets it
    /// each frame); the host sends its players' rumbles at full strength.
    /// </summary>
    public float RumbleScale { get; set; } = 1f;

    /// <summary>The host's snapshots.</summary>
    public SnapshotBuffer Snapshots { get; } = new();

    /// <summary>
    /// Hears each of the host's sounds and effects once (the drawing of the round plays and shows them); rumbles
    /// go to this machine's own devices instead.
    /// </summary>
    public Action<NetEvent>? Heard { get; set; }

    /// <summary>This machine's players' devices, in the order the host numbers them.</summary>
    public IReadOnlyList<PartyDevice> LocalDevices => _local;

    /// <summary>The numbers the host gave this machine's players (valid once joined).</summary>
    public ReadOnlySpan<byte> PlayerIds => _playerIds.AsSpan(0, _players);

    /// <summary>Packets dropped by the transport, by reason (snapshots' own checks count in <see cref="SnapshotBuffer.Drops"/>).</summary>
    public DropCounts Drops => _node.Drops;

    /// <summary>The transport, for its byte counts.</summary>
    public NetNode Node => _node;

    /// <summary>Round-trip time to the host in milliseconds, or -1.</summary>
    public int Ping => _hostPeer >= 0 ? _node.PingOf(_hostPeer) : -1;

    /// <summary>Connects to the host at <paramref name="host"/> from a socket bound to <paramref name="bind"/>; false when no socket could be opened.</summary>
    public bool Connect(IPEndPoint host, IPAddress? bind = null)
    {
        if (State != OnlineClientState.Idle) return false;
        if (!_node.Start(bind ?? IPAddress.Any)) return false;
        _hostPeer = _node.Connect(host);
        if (_hostPeer < 0) { End("Could not reach the host"); return false; }
        State = OnlineClientState.Connecting;
        return true;
    }

    private IPEndPoint? _lobby;
    private string _code = "";
    private int _asks;
    private double _nextAsk;

    /// <summary>
    /// Joins the party with room code <paramref name="typed"/> (as the player typed it) through the lobby at
    /// <paramref name="lobby"/>: asks where its host is, then connects there. False when it is not a code or no
    /// socket could be opened (<see cref="EndText"/> says which).
    /// </summary>
    public bool ConnectByCode(IPEndPoint lobby, string typed, IPAddress? bind = null)
    {
        if (State != OnlineClientState.Idle) return false;
        var code = Net.RoomCode.Normalize(typed);
        if (code == null) { End("That is not a room code: six letters"); return false; }
        if (!_node.Start(bind ?? IPAddress.Any)) { End("Could not open the network"); return false; }
        _lobby = lobby;
        _code = code;
        State = OnlineClientState.Looking;
        return true;
    }

    // Asks the lobby once a second, five times at most.
    private void AskLobby()
    {
        if (_node.Now < _nextAsk) return;
        if (_asks == 5) { End("The lobby did not answer"); return; }
        _asks++;
        _nextAsk = _node.Now + 1;
        LobbyMessage.WriteRequest(_writer, LobbyMessage.Find, _code);
        _node.SendUnconnected(_lobby!, _writer.Written);
        _node.Flush();
    }

    /// <summary>
    /// One frame: polls the local devices (unless the caller does), hears the host, sends this frame's input, and moves the drawing clock
    /// on by <paramref name="seconds"/>.
    /// </summary>
    public void Tick(float seconds)
    {
        if (_pollsDevices) for (int i = 0; i < _local.Count; i++) _local[i].Poll();
        if (State is OnlineClientState.Idle or OnlineClientState.Ended) return;
        _node.Poll(this);
        if (State == OnlineClientState.Looking) AskLobby();
        if (State == OnlineClientState.Joined) SendInput();
        Snapshots.Advance(seconds);
    }

    private void SendInput()
    {
        _frame++;
        // Shift each player's history one frame back and put this frame's sample in front.
        for (int p = 0; p < _players; p++)
        {
            int at = p * OnlineProtocol.InputRepeats;
            for (int f = OnlineProtocol.InputRepeats - 1; f > 0; f--) _history[at + f] = _history[at + f - 1];
            var d = _local[p];
            _history[at] = Paused ? InputSample.Pausing
                : InputSample.From(d.Held, d.Heading, d.ConfirmPressed, d.BackPressed, d.LeftPressed, d.RightPressed, d.SwingPressed, d.HasSwingButton && SwingsWithButton);
            if (!Paused) _history[at].Flags |= _pressed[p];
            _pressed[p] = 0;
        }
        if (_framesKept < OnlineProtocol.InputRepeats) _framesKept++;
        _input.Frame = _frame;
        _input.AckSnapshot = Snapshots.Acknowledge;
        _input.Players = _players;
        _input.Frames = _framesKept;
        for (int p = 0; p < _players; p++)
        {
            _input.PlayerIds[p] = _playerIds[p];
            for (int f = 0; f < _framesKept; f++) _input.Sample(p, f) = _history[p * OnlineProtocol.InputRepeats + f];
        }
        _input.Write(_writer);
        _node.Send(_hostPeer, _writer.Written, reliable: false);
        _node.Flush();
    }

    /// <summary>
    /// Adds a press to local player <paramref name="local"/>'s next input as if its device made it (-1 left, 1 right,
    /// 0 confirm): what a click on a joined machine's screen sends for that player.
    /// </summary>
    public void Press(int local, int press)
    {
        if ((uint)local >= OnlineProtocol.MaxLocalPlayers) return;
        _pressed[local] |= press < 0 ? InputSample.LeftBit : press > 0 ? InputSample.RightBit : InputSample.ConfirmBit;
    }

    private readonly byte[] _pressed = new byte[OnlineProtocol.MaxLocalPlayers];

    /// <summary>Leaves the party.</summary>
    public void Leave()
    {
        if (State == OnlineClientState.Ended) return;
        _node.Stop("Left the party");
        End("");
    }

    /// <inheritdoc />
    public void Dispose() => Leave();

    private void End(string text)
    {
        State = OnlineClientState.Ended;
        EndText = text;
    }

    void INetHandler.OnConnected(int peer)
    {
        if (peer != _hostPeer) return;
        State = OnlineClientState.Joining;
        _writer.Reset();
        _writer.Byte(OnlineProtocol.Join);
        _writer.Byte((byte)_local.Count);
        if (_returnTicket != null) _writer.Bytes(_returnTicket);
        _node.Send(_hostPeer, _writer.Written, reliable: true);
    }

    void INetHandler.OnDisconnected(int peer, NetCloseReason reason, string text)
    {
        if (peer != _hostPeer || State == OnlineClientState.Ended) return;
        End(reason switch
        {
            NetCloseReason.Refused when text == "full" => "The party is full",
            NetCloseReason.Refused => "The host runs version " + text + "; this game is " + OnlineProtocol.Version,
            NetCloseReason.Closed when text == OnlineHost.LeftText => OnlineHost.LeftText,
            NetCloseReason.Closed => text.Length > 0 ? "The host ended the connection: " + text : "The host ended the connection",
            // No answer to the connection requests is a host that was never reached, not one that was lost.
            NetCloseReason.Timeout => State == OnlineClientState.Connecting ? "Could not reach the host" : "Lost the connection to the host",
            NetCloseReason.Unreachable => "Could not reach the host",
            _ => "",
        });
    }

    void INetHandler.OnReceive(int peer, ReadOnlySpan<byte> packet)
    {
        if (peer != _hostPeer) { Drops.Add(DropReason.Kind); return; }
        switch (packet[0])
        {
            case OnlineProtocol.Snapshot:
                // One that overtook the welcome (it is reliable, snapshots are not) is early, not wrong.
                if (State == OnlineClientState.Joining) Drops.Add(DropReason.Sequence);
                else if (State != OnlineClientState.Joined) Drops.Add(DropReason.Kind);
                else if (Snapshots.Receive(packet)) PlayEvents(Snapshots.Newest!);
                break;
            case OnlineProtocol.Welcome:
                OnWelcome(packet);
                break;
            default:
                Drops.Add(DropReason.Kind);
                break;
        }
    }

    // Each event once: the snapshots repeat the newest few.
    private void PlayEvents(NetSnapshot s)
    {
        for (int i = 0; i < s.EventCount; i++)
        {
            ref readonly var e = ref s.Events[i];
            if (_eventsSeen && (short)(ushort)(e.Number - _lastEvent) <= 0) continue;
            _eventsSeen = true;
            _lastEvent = e.Number;
            if (e.Kind != NetEvent.Rumble) { Heard?.Invoke(e); continue; }
            float strength = e.Strength / 100f * RumbleScale;
            if (!(strength > 0f)) continue;
            for (int p = 0; p < _players; p++)
                if (_playerIds[p] == e.Player) _local[p].Rumble(e.Value, strength);
        }
    }

    private void OnWelcome(ReadOnlySpan<byte> packet)
    {
        if (State != OnlineClientState.Joining) { Drops.Add(DropReason.Kind); return; }
        if (packet.Length != 2 + _local.Count + OnlineHost.TicketSize || packet[1] != _local.Count) { Drops.Add(DropReason.Range); return; }
        for (int i = 0; i < _local.Count; i++)
        {
            if (packet[2 + i] == 0) { Drops.Add(DropReason.Range); return; }
            _playerIds[i] = packet[2 + i];
        }
        _players = _local.Count;
        Ticket = packet.Slice(2 + _local.Count, OnlineHost.TicketSize).ToArray();
        State = OnlineClientState.Joined;
    }

    void INetHandler.OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message)
    {
        // The host opening its router to us: nothing to answer.
        if (LobbyMessage.IsPunch(message)) return;
        if (State != OnlineClientState.Looking || _lobby == null || !from.Equals(_lobby)) { Drops.Add(DropReason.Kind); return; }
        if (!LobbyMessage.TryReadFound(message, out string code, out var host) || code != _code) { Drops.Add(DropReason.Kind); return; }
        if (host == null) { End("No party has the code " + _code); return; }
        _hostPeer = _node.Connect(host);
        if (_hostPeer < 0) { End("Could not reach the host"); return; }
        State = OnlineClientState.Connecting;
    }
}
