using System.Diagnostics;
using System.Net;
using Splashbrawl.Net;

namespace Splashbrawl.Online;

/// <summary>
/// Finds parties on the local network: a request goes out (a broadcast on the party port in the game; tests and
/// the harness send it to a loopback address instead) and every host of the same version answers with its name
/// and players. Answers are checked like any packet (size, kind, printable name, ranges) and kept per address, with
/// the time the answer took as the ping. A request is as large as the answer it asks for, so a host never sends
/// more than it was sent.
/// </summary>
public sealed class LanDiscovery : INetHandler, IDisposable
{
    private static readonly byte[] s_request = "SBLAN?"u8.ToArray();
    private static readonly byte[] s_answer = "SBLAN!"u8.ToArray();

    /// <summary>Longest host name an answer carries.</summary>
    public const int MaxName = 24;

    /// <summary>Bytes of a request, padded to the largest answer.</summary>
    public const int RequestSize = 6 + 1 + 80 + 1 + MaxName + 2;

    private readonly NetNode _node = new(OnlineProtocol.Settings());
    private readonly List<LanParty> _found = new();
    private readonly PacketWriter _writer = new(RequestSize);
    private readonly Stopwatch _clock = new();

    /// <summary>Parties that answered the last search.</summary>
    public IReadOnlyList<LanParty> Found => _found;

    /// <summary>Answers dropped, by reason.</summary>
    public DropCounts Drops => _node.Drops;

    /// <summary>
    /// Asks for parties: at <paramref name="target"/> when given (a loopback address in tests), else by broadcast
    /// on <paramref name="port"/>. Forgets the last search's answers. False when no socket could be opened.
    /// </summary>
    public bool Search(int port, IPEndPoint? target = null, IPAddress? bind = null)
    {
        if (!_node.IsRunning && !_node.Start(bind ?? IPAddress.Any)) return false;
        _found.Clear();
        WriteRequest(_writer);
        _clock.Restart();
        if (target != null) _node.SendUnconnected(target, _writer.Written);
        else _node.Broadcast(port, _writer.Written);
        _node.Flush();
        return true;
    }

    /// <summary>Hears answers; call every frame while the list shows.</summary>
    public void Poll() => _node.Poll(this);

    /// <summary>Writes a discovery request.</summary>
    public static void WriteRequest(PacketWriter w)
    {
        w.Reset();
        w.Bytes(s_request);
        w.Text(OnlineProtocol.Version);
        while (w.Length < RequestSize) w.Byte(0);
    }

    /// <summary>True when <paramref name="message"/> is a request from a game of this version.</summary>
    public static bool IsRequest(ReadOnlySpan<byte> message)
    {
        if (message.Length != RequestSize) return false;
        var r = new PacketReader(message);
        return r.TryBytes(s_request.Length, out var magic) && magic.SequenceEqual(s_request)
               && r.TryText(80, out string version) && version == OnlineProtocol.Version;
    }

    /// <summary>Writes a host's answer: its name (cut to <see cref="MaxName"/>) and players.</summary>
    public static void WriteAnswer(PacketWriter w, string name, int players)
    {
        w.Reset();
        w.Bytes(s_answer);
        w.Text(name.Length > MaxName ? name[..MaxName] : name);
        w.Byte((byte)Math.Clamp(players, 0, 4));
    }

    void INetHandler.OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message)
    {
        var r = new PacketReader(message);
        if (!r.TryBytes(s_answer.Length, out var magic) || !magic.SequenceEqual(s_answer)) { Drops.Add(DropReason.Kind); return; }
        if (!r.TryText(MaxName, out string name) || !r.TryByte(out byte players)) { Drops.Add(DropReason.Short); return; }
        if (players > 4) { Drops.Add(DropReason.Range); return; }
        if (r.Remaining != 0) { Drops.Add(DropReason.Long); return; }
        for (int i = 0; i < _found.Count; i++) if (_found[i].Address.Equals(from)) return;
        if (_found.Count >= 16) return;
        _found.Add(new LanParty(name, players, from, (int)_clock.ElapsedMilliseconds));
    }

    void INetHandler.OnConnected(int peer) { }
    void INetHandler.OnDisconnected(int peer, NetCloseReason reason, string text) { }
    void INetHandler.OnReceive(int peer, ReadOnlySpan<byte> packet) { }

    /// <inheritdoc />
    public void Dispose() => _node.Dispose();
}
