using System.Net;
using Splashbrawl.Net;

namespace Splashbrawl.Lobby;

/// <summary>
/// The lobby: maps room codes to the hosts that registered them, so a friend across the internet can join by code.
/// A host registers its code (and again every few seconds while its party is open); a client asks for a code and
/// gets the host's address as the lobby sees it, and the host is told the client's, so each side sends to the
/// other and both routers let the connection through (hole punching). A room is forgotten when its host closes it or stops renewing it,
/// and nothing else is kept: no codes, no addresses, no logs of either. Look-ups are rate-limited per sender's
/// address, so codes cannot be guessed by asking for many; every message is checked and a bad one dropped unanswered.
/// </summary>
public sealed class LobbyServer : INetHandler, IDisposable
{
    /// <summary>The lobby's protocol (its peers' <see cref="NetSettings.Version"/>).</summary>
    public const string Version = "splashbrawl-lobby/1";

    /// <summary>Seconds a room lives without its host renewing it.</summary>
    public const double RoomSeconds = 30;

    /// <summary>Rooms held at most.</summary>
    public const int MaxRooms = 10000;

    /// <summary>Look-ups one address may make: a burst of this many, then one every <see cref="LookupSeconds"/>.</summary>
    public const int LookupBurst = 5;

    /// <summary>Seconds per look-up after the burst.</summary>
    public const double LookupSeconds = 2;

    private readonly NetNode _node;
    private readonly Dictionary<string, Room> _rooms = new();
    private readonly Dictionary<IPAddress, Budget> _budgets = new();
    private readonly PacketWriter _writer = new(64);
    private readonly Func<double> _now;
    private double _lastSweep;

    private sealed class Room(IPEndPoint host, double seen)
    {
        public readonly IPEndPoint Host = host;
        public double Seen = seen;
    }

    private struct Budget
    {
        public double Tokens, Last;
    }

    /// <summary>A lobby whose clock is <paramref name="now"/> in seconds (tests drive it; the program runs it on real time).</summary>
    public LobbyServer(Func<double>? now = null)
    {
        _node = new NetNode(new NetSettings { Version = Version, MaxPacket = 64, MaxPeers = 0, UnconnectedPerSecond = 5000 });
        _now = now ?? (() => _node.Now);
    }

    /// <summary>Messages dropped, by reason.</summary>
    public DropCounts Drops => _node.Drops;

    /// <summary>Rooms open now.</summary>
    public int RoomCount => _rooms.Count;

    /// <summary>Addresses whose look-up budget is held (forgotten once full again).</summary>
    public int BudgetCount => _budgets.Count;

    /// <summary>The port it listens on.</summary>
    public int Port => _node.LocalPort;

    /// <summary>Listens on <paramref name="port"/> at <paramref name="bind"/>; false when the port is taken.</summary>
    public bool Start(IPAddress bind, int port) => _node.Listen(bind, port, discoverable: false);

    /// <summary>Hears and answers what arrived, and forgets rooms and budgets that lapsed.</summary>
    public void Poll()
    {
        _node.Poll(this);
        double now = _now();
        if (now - _lastSweep < 1) return;
        _lastSweep = now;
        List<string>? lapsed = null;
        foreach (var (code, room) in _rooms) if (now - room.Seen > RoomSeconds) (lapsed ??= new()).Add(code);
        if (lapsed != null) foreach (var code in lapsed) _rooms.Remove(code);
        List<IPAddress>? full = null;
        foreach (var (address, b) in _budgets) if (Refill(b, now) >= LookupBurst) (full ??= new()).Add(address);
        if (full != null) foreach (var a in full) _budgets.Remove(a);
    }

    private static double Refill(in Budget b, double now) => Math.Min(LookupBurst, b.Tokens + (now - b.Last) / LookupSeconds);

    void INetHandler.OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message)
    {
        if (!LobbyMessage.IsRequest(message, out byte kind, out string code)) { Drops.Add(DropReason.Kind); return; }
        double now = _now();
        switch (kind)
        {
            case LobbyMessage.Register:
                if (!Spend(from.Address, now)) return;
                byte result;
                if (_rooms.TryGetValue(code, out var room))
                {
                    if (room.Host.Equals(from)) { room.Seen = now; result = LobbyMessage.Ok; }
                    else result = LobbyMessage.Taken;
                }
                else if (_rooms.Count >= MaxRooms) result = LobbyMessage.Full;
                else
                {
                    _rooms[code] = new Room(new IPEndPoint(from.Address, from.Port), now);
                    result = LobbyMessage.Ok;
                }
                LobbyMessage.WriteRegistered(_writer, code, result);
                _node.SendUnconnected(from, _writer.Written);
                break;
            case LobbyMessage.Find:
                if (!Spend(from.Address, now)) return;
                LobbyMessage.WriteFound(_writer, code, _rooms.TryGetValue(code, out var found) ? found.Host : null);
                _node.SendUnconnected(from, _writer.Written);
                if (found != null)
                {
                    // The host opens its router to the client while the client connects to it.
                    LobbyMessage.WriteIncoming(_writer, code, from);
                    _node.SendUnconnected(found.Host, _writer.Written);
                }
                break;
            case LobbyMessage.Close:
                // Only its own host closes a room.
                if (_rooms.TryGetValue(code, out var closing) && closing.Host.Equals(from)) _rooms.Remove(code);
                break;
        }
        _node.Flush();
    }

    // One token per registration or look-up; an address out of tokens is not answered.
    private bool Spend(IPAddress address, double now)
    {
        var b = _budgets.TryGetValue(address, out var held) ? held : new Budget { Tokens = LookupBurst, Last = now };
        b.Tokens = Refill(b, now);
        b.Last = now;
        if (b.Tokens < 1)
        {
            _budgets[address] = b;
            Drops.Add(DropReason.Flood);
            return false;
        }
        b.Tokens -= 1;
        _budgets[address] = b;
        return true;
    }

    void INetHandler.OnConnected(int peer) { }
    void INetHandler.OnDisconnected(int peer, NetCloseReason reason, string text) { }
    void INetHandler.OnReceive(int peer, ReadOnlySpan<byte> packet) { }

    /// <inheritdoc />
    public void Dispose() => _node.Dispose();
}
