/*
 * Drives a LobbyServer through loopback sockets and checks how rooms are registered, found, closed
 * and forgotten, and how look-ups are limited and malformed requests dropped. A test makes askers,
 * sends requests with Send, then polls both ends: with Hear when an answer is due, with Settle
 * when silence or a change in the lobby is to be seen. Answers gather in each asker's Ear in order
 * of arrival, so tests index them and count them from the start. Lobby time stands still unless a
 * test adds to _now, while the waiting loops run on real time.
 */
using System.Diagnostics;
using System.Net;
using Splashbrawl.Net;

namespace Splashbrawl.Lobby.Tests;

/// <summary>The lobby on 127.0.0.1 with a clock the test moves; askers are plain nodes on loopback.</summary>
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// Seconds, read by the lobby through a lambda at each call, so adding to it moves expiry and
    /// rate limits without any sleeping.
    /// </summary>
    private double _now;
    private readonly LobbyServer _lobby;
    private readonly List<NetNode> _nodes = new();

    public LobbyTests()
    {
        // Port 0 lets the system pick a free port, which Address reads back later. xUnit makes a
        // new instance for each test, so no test sees another's rooms, budgets or clock.
        _lobby = new LobbyServer(() => _now);
        Assert.True(_lobby.Start(IPAddress.Loopback, 0));
    }

    private IPEndPoint Address => new(IPAddress.Loopback, _lobby.Port);

    private sealed class Ear : INetHandler
    {
        /// <summary>
        /// Copies, because the message is a span that is only lent for the length of the callback.
        /// </summary>
        public readonly List<byte[]> Heard = new();
        public void OnConnected(int peer) { }
        public void OnDisconnected(int peer, NetCloseReason reason, string text) { }
        public void OnReceive(int peer, ReadOnlySpan<byte> packet) { }
        public void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message) => Heard.Add(message.ToArray());
    }

    /// <summary>
    /// The node is noted for Dispose. The ear gets nothing until Hear or Settle polls the node with
    /// it.
    /// </summary>
    private (NetNode Node, Ear Ear) Asker()
    {
        var n = new NetNode(new NetSettings { Version = LobbyServer.Version });
        Assert.True(n.Start(IPAddress.Loopback));
        _nodes.Add(n);
        return (n, new Ear());
    }

    /// <summary>
    /// Nothing polls the node here, so Flush is called to push the request out before the caller
    /// starts to wait.
    /// </summary>
    private void Send((NetNode Node, Ear Ear) a, byte kind, string code)
    {
        var w = new PacketWriter(64);
        LobbyMessage.WriteRequest(w, kind, code);
        a.Node.SendUnconnected(Address, w.Written);
        a.Node.Flush();
    }

    // Polls until the asker heard <paramref name="count"/> answers, or a bounded while.
    private bool Hear((NetNode Node, Ear Ear) a, int count, double seconds = 3)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            _lobby.Poll();
            a.Node.Poll(a.Ear);
            // The count is a running total, not the number of new answers: the second answer to
            // the same asker is awaited with 2.
            if (a.Ear.Heard.Count >= count) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// Fifty rounds with 2 ms of sleep give at least about 100 ms for traffic to pass, for cases
    /// with no answer to wait for or where one too many would have to show up.
    /// </summary>
    private void Settle(params (NetNode Node, Ear Ear)[] askers)
    {
        for (int i = 0; i < 50; i++)
        {
            _lobby.Poll();
            foreach (var a in askers) a.Node.Poll(a.Ear);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Null stands for a well-formed answer that names no host; an answer that cannot be read fails
    /// the test here.
    /// </summary>
    private static IPEndPoint? Found(byte[] answer)
    {
        Assert.True(LobbyMessage.TryReadFound(answer, out _, out var host));
        return host;
    }

    [Fact]
    public void A_registered_code_leads_to_its_host_and_only_its_host_closes_it()
    {
        var host = Asker();
        var other = Asker();
        var client = Asker();
        Send(host, LobbyMessage.Register, "ABCDEF");
        Assert.True(Hear(host, 1));
        Assert.True(LobbyMessage.TryReadRegistered(host.Ear.Heard[0], out _, out byte ok) && ok == LobbyMessage.Ok);
        Send(other, LobbyMessage.Register, "ABCDEF");
        Assert.True(Hear(other, 1));
        // The first to register a code keeps it. A second asker is answered, but with Taken, and
        // the look-up below still leads to the first.
        Assert.True(LobbyMessage.TryReadRegistered(other.Ear.Heard[0], out _, out byte taken) && taken == LobbyMessage.Taken);

        Send(client, LobbyMessage.Find, "ABCDEF");
        Assert.True(Hear(client, 1));
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, host.Node.LocalPort), Found(client.Ear.Heard[0]));
        // The host hears where the client is, to punch its way out to it.
        Assert.True(Hear(host, 2));
        // Index 1, because the answer to Register came first.
        Assert.True(LobbyMessage.TryReadIncoming(host.Ear.Heard[1], out string code, out var incoming));
        Assert.Equal(("ABCDEF", new IPEndPoint(IPAddress.Loopback, client.Node.LocalPort)), (code, incoming));

        Send(other, LobbyMessage.Close, "ABCDEF");
        Settle(other);
        Assert.Equal(1, _lobby.RoomCount);
        Send(host, LobbyMessage.Close, "ABCDEF");
        Settle(host);
        Assert.Equal(0, _lobby.RoomCount);
        _now += 3;
        Send(client, LobbyMessage.Find, "ABCDEF");
        Assert.True(Hear(client, 2));
        Assert.Null(Found(client.Ear.Heard[1]));
    }

    [Fact]
    public void A_room_not_renewed_is_forgotten_and_so_is_every_budget()
    {
        var host = Asker();
        Send(host, LobbyMessage.Register, "QRSTVW");
        Assert.True(Hear(host, 1));
        // With R for RoomSeconds: renewed at R - 5, the room is checked at 2R - 10, only R - 5
        // after the renewal, and still stands. At 2R it is R + 5 old and gone.
        _now += LobbyServer.RoomSeconds - 5;
        Send(host, LobbyMessage.Register, "QRSTVW"); // renewed
        Assert.True(Hear(host, 2));
        _now += LobbyServer.RoomSeconds - 5;
        Settle(host);
        Assert.Equal(1, _lobby.RoomCount);
        _now += 10;
        Settle(host);
        Assert.Equal(0, _lobby.RoomCount);
        Assert.Equal(0, _lobby.BudgetCount);
    }

    [Fact]
    public void Look_ups_are_rate_limited_per_address_so_codes_cannot_be_guessed()
    {
        var guesser = Asker();
        string[] guesses = { "AAAAAA", "AAAAAB", "AAAAAC", "AAAAAD", "AAAAAE", "AAAAAF", "AAAAAG", "AAAAAH" };
        foreach (var g in guesses) Send(guesser, LobbyMessage.Find, g);
        Settle(guesser);
        // The clock stands still through all eight look-ups, so nothing refills: exactly
        // LookupBurst are answered and the rest count as Flood.
        Assert.Equal(LobbyServer.LookupBurst, guesser.Ear.Heard.Count);
        Assert.Equal(guesses.Length - LobbyServer.LookupBurst, _lobby.Drops[DropReason.Flood]);
        // One LookupSeconds buys back one look-up, so only one of the next two is answered.
        _now += LobbyServer.LookupSeconds;
        Send(guesser, LobbyMessage.Find, "AAAAAJ");
        Send(guesser, LobbyMessage.Find, "AAAAAK");
        Settle(guesser);
        Assert.Equal(LobbyServer.LookupBurst + 1, guesser.Ear.Heard.Count);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("long")]
    [InlineData("magic")]
    [InlineData("kind")]
    [InlineData("look-alike letter")]
    [InlineData("lower case")]
    [InlineData("padding")]
    [InlineData("an answer")]
    public void A_malformed_message_is_dropped_unanswered(string damage)
    {
        var a = Asker();
        var w = new PacketWriter(64);
        LobbyMessage.WriteRequest(w, LobbyMessage.Find, "ABCDEF");
        var bytes = w.Written.ToArray();
        // Starts from a valid request and spoils one thing, so nothing else can be the cause of
        // the drop. The cases lean on the layout: the magic starts at byte 0, the kind is byte 4,
        // byte 6 holds a letter of the code and the last byte is padding.
        switch (damage)
        {
            case "short": bytes = bytes[..^1]; break;
            case "long": bytes = [.. bytes, 0]; break;
            case "magic": bytes[0] = (byte)'X'; break;
            case "kind": bytes[4] = 9; break;
            case "look-alike letter": bytes[6] = (byte)'O'; break;
            case "lower case": bytes[6] = (byte)'a'; break;
            case "padding": bytes[^1] = 1; break;
            case "an answer": bytes[4] = LobbyMessage.Found; break;
        }
        a.Node.SendUnconnected(Address, bytes);
        a.Node.Flush();
        Settle(a);
        Assert.Empty(a.Ear.Heard);
        // Damage of each sort, a wrong length included, is counted once and under Kind.
        Assert.Equal(1, _lobby.Drops[DropReason.Kind]);
    }

    public void Dispose()
    {
        foreach (var n in _nodes) n.Dispose();
        _lobby.Dispose();
    }
}
