/*
 * Feeds random and damaged packets to a live game host, an online client and a lobby server, and
 * turns the exceptions, drops and disconnects that follow into printed figures and an exit code.
 * Run owns the sockets and drives them all from one loop: the packet builders fill a shared
 * PacketWriter, Run sends its bytes, and then it polls the lobby and, at frame pace, steps the
 * host, the fake host and the client. Each Peer must connect, join and be welcomed before it may
 * send fuzz. A settling phase follows the loop, then teardown, and the totals are read last.
 */
using System.Diagnostics;
using System.Net;
using Splashbrawl.Content;
using Splashbrawl.Net;
using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>netplay --fuzz N</c>: N random and mutated packets, on 127.0.0.1 only: most at a host (inputs, joins and
/// noise from four connected peers, each kept under its packet budget so the checks and not the flood guard see
/// them, and some outside any connection), some at a client (snapshots and welcomes from a fake host) and some at a
/// lobby (requests nearly right, and noise). Bounded by the count and by a minute. Prints <c>fuzz_packets</c>, <c>dropped</c>, <c>accepted</c>,
/// <c>disconnects</c> and <c>crashes</c> (exceptions in the game's frames or thrown out of the network's handling).
/// </summary>
public static class NetplayFuzz
{
    private const int Peers = 4;
    /// <summary>
    /// Rate each peer is held to from its welcome on: two seconds after it, the peer may have sent
    /// 500 packets in all, counting those sent outside the connection.
    /// </summary>
    private const double PerPeerPerSecond = 250;

    /// <summary>
    /// Returns 1 if there was any crash and 0 otherwise; drops, disconnects and a run that hit the
    /// time limit before reaching the count do not fail it. With a count of zero the sending loop
    /// is skipped, but the scene still loads and the settling frames run.
    /// </summary>
    public static int Run(int count, int seed, TextWriter output)
    {
        // The seed fixes the sequence of draws, but how many are used on each pass depends on the
        // clock and on when peers are welcomed, so two runs with one seed can send different
        // packets.
        var random = new Random(seed);
        var store = new JsonFilePrefs(TemporaryDataDirectory.Current);
        var host = new HeadlessHost(store, seed) { CatchExceptions = true, ScreenWidth = 1920, ScreenHeight = 1080 };
        var scene = new GameScene();
        var online = new OnlineHost(scene.Party);
        if (!online.Open(IPAddress.Loopback, 0)) throw new InvalidOperationException("no loopback port for the host");
        scene.Party.OnlineHost = online;
        scene.Party.Devices.Add(new ScriptedPartyDevice("keys1", "Keys W A S D", false));
        // Port 0 lets the system choose, so the address can only be built once Open has succeeded.
        var hostAddress = new IPEndPoint(IPAddress.Loopback, online.Port);

        var fakeHost = new NetNode(OnlineProtocol.Settings());
        fakeHost.Listen(IPAddress.Loopback, 0, false);
        var client = new OnlineClient(new[] { new ScriptedPartyDevice("keys1", "k", false) });
        client.Connect(new IPEndPoint(IPAddress.Loopback, fakeHost.LocalPort), IPAddress.Loopback);
        var fake = new FakeHost();

        var lobby = new Splashbrawl.Lobby.LobbyServer();
        lobby.Start(IPAddress.Loopback, 0);
        var lobbyAddress = new IPEndPoint(IPAddress.Loopback, lobby.Port);
        var lobbyAsker = new NetNode(new NetSettings { Version = Splashbrawl.Lobby.LobbyServer.Version });
        lobbyAsker.Start(IPAddress.Loopback);
        int lobbySent = 0;

        var peers = new Peer[Peers];
        int sent = 0, crashes = 0, disconnects = 0;
        long frames = 0;
        string clientState = "";
        var clock = Stopwatch.StartNew();
        // One writer serves every target, so its bytes must be sent before the next packet is
        // built. Noise reaches MaxPacket + 99 bytes and Mutate adds at most 8, hence the room
        // above MaxPacket.
        var w = new PacketWriter(OnlineProtocol.MaxPacket + 200);
        try
        {
            host.Load(scene);
            host.Step();
            for (int i = 0; i < Peers; i++) peers[i] = new Peer(hostAddress);
            // The count is tested again before every send further in, so the total never
            // overshoots it, even in the middle of a peer's burst.
            while (sent < count && clock.Elapsed.TotalSeconds < 60)
            {
                double t = clock.Elapsed.TotalSeconds;
                for (int i = 0; i < Peers && sent < count; i++)
                {
                    var p = peers[i];
                    p.Poll();
                    if (p.Gone)
                    {
                        // A lost connection is replaced with a fresh peer, which must connect and
                        // join again. It sends no fuzz on this pass.
                        disconnects++;
                        p.Dispose();
                        peers[i] = p = new Peer(hostAddress);
                        continue;
                    }
                    if (!p.Ready) continue;
                    // Catches up with the budget in a burst: 0.1 s since the last pass allows
                    // about 25 packets.
                    while (p.Sent < (t - p.Since) * PerPeerPerSecond && sent < count)
                    {
                        bool unconnected = random.Next(20) == 0;
                        HostPacket(random, w, p.PlayerId);
                        if (unconnected) p.Node.SendUnconnected(hostAddress, w.Written);
                        else p.Node.Send(p.HostPeer, w.Written, reliable: random.Next(4) == 0);
                        p.Sent++;
                        sent++;
                    }
                    p.Node.Flush();
                }
                // A quarter of them at the client, from its fake host.
                if (fake.Peer >= 0 && sent < count && random.Next(6) == 0)
                {
                    // Each pass of the outer loop has one chance in six of getting here once the
                    // client is connected, and passes that run no frame count too.
                    ClientPacket(random, w);
                    fakeHost.Send(fake.Peer, w.Written, reliable: random.Next(4) == 0);
                    fakeHost.Flush();
                    sent++;
                }
                // Some at the lobby.
                if (sent < count && random.Next(6) == 0)
                {
                    LobbyPacket(random, w);
                    lobbyAsker.SendUnconnected(lobbyAddress, w.Written);
                    lobbyAsker.Flush();
                    sent++;
                    lobbySent++;
                }
                // Polled on every pass, above the frame pacing, so the lobby is served more often
                // than the game. An exception is counted and the run goes on.
                try { lobby.Poll(); }
                catch (Exception e) { crashes++; output.WriteLine($"crash: lobby: {e.GetType().Name}: {e.Message}"); }
                // Frames at 60 a second, as in play (a client that ticked every millisecond would flood its host).
                if (t < frames / 60.0) { Thread.Sleep(1); continue; }
                // After 30 frames the next one waits until 0.5 s, and passes before that sleep 1
                // ms, having already sent their packets. When the loop is behind, it runs one
                // frame a pass without sleeping until it catches up.
                frames++;
                try
                {
                    host.Step();
                    fakeHost.Poll(fake);
                    // Comes after the fake host's Poll, so a client that connects in this frame is
                    // welcomed at once. The third byte gives it player id 7, the id the Rumble
                    // events in ClientPacket carry. Welcomed is never cleared, so this is sent
                    // once a run.
                    if (fake.Peer >= 0 && !fake.Welcomed) { fakeHost.Send(fake.Peer, [OnlineProtocol.Welcome, 1, 7, 1, 2, 3, 4, 5, 6, 7, 8], true); fake.Welcomed = true; }
                    client.Tick(1f / 60f);
                }
                catch (Exception e)
                {
                    // An exception skips what was left of this frame, not the rest of the run.
                    crashes++;
                    output.WriteLine($"crash: {e.GetType().Name}: {e.Message}");
                }
            }
            // Let the last ones land.
            for (int i = 0; i < 30; i++) { host.Step(); fakeHost.Poll(fake); client.Tick(1f / 60f); Thread.Sleep(2); }
            // Read before the cleanup below disposes the client.
            clientState = client.State + (client.EndText.Length > 0 ? " (" + client.EndText + ")" : "");
        }
        finally
        {
            // Entries are still null if loading or the first step threw before the peers were
            // made.
            foreach (var p in peers) p?.Dispose();
            lobbyAsker.Dispose();
            client.Dispose();
            fakeHost.Dispose();
            online.Close();
            host.Shutdown();
        }
        // Exceptions the host catches itself (CatchExceptions) do not reach the catch blocks
        // above, so its own count is added.
        crashes += host.ExceptionCount;
        long dropped = online.Drops.Total + client.Drops.Total + client.Snapshots.Drops.Total;
        long lobbyDropped = lobby.Drops.Total;
        int rooms = lobby.RoomCount;
        lobby.Dispose();
        // The printed total includes the lobby's share: 900 drops elsewhere and 100 here print as
        // dropped 1000 and lobby_dropped 100.
        dropped += lobbyDropped;
        output.WriteLine($"fuzz_packets: {sent}");
        output.WriteLine($"lobby_packets: {lobbySent}");
        output.WriteLine($"dropped: {dropped}");
        output.WriteLine($"lobby_dropped: {lobbyDropped}");
        output.WriteLine($"lobby_rooms: {rooms}");
        output.WriteLine($"dropped_flood: {online.Drops[DropReason.Flood]}");
        output.WriteLine($"accepted_snapshots: {client.Snapshots.Received}");
        output.WriteLine($"disconnects: {disconnects}");
        output.WriteLine($"client_state: {clientState}");
        output.WriteLine($"client_dropped_flood: {client.Drops[DropReason.Flood]}");
        output.WriteLine($"seconds: {clock.Elapsed.TotalSeconds:0.0}");
        output.WriteLine($"crashes: {crashes}");
        return crashes == 0 ? 0 : 1;
    }

    // Noise, a join, or an input packet that is nearly right, then damaged a little (or not at all).
    private static void HostPacket(Random r, PacketWriter w, byte playerId)
    {
        // Out of ten, three are noise, one is a join and six are inputs.
        int pick = r.Next(10);
        if (pick < 3) { Noise(r, w); return; }
        if (pick < 4) { w.Reset(); w.Byte(OnlineProtocol.Join); w.Byte((byte)r.Next(4)); Mutate(r, w); return; }
        var input = new InputPacket
        {
            Frame = (uint)r.Next(),
            AckSnapshot = (ushort)r.Next(65536),
            Players = 1 + r.Next(2),
            Frames = 1 + r.Next(4),
        };
        // Two times in three the sender's own id goes in, so that the packet can get past an id
        // check and the later fields are tried as well.
        input.PlayerIds[0] = r.Next(3) == 0 ? (byte)r.Next(256) : playerId;
        input.PlayerIds[1] = (byte)r.Next(256);
        // Fills every sample, whatever Players and Frames claim.
        for (int i = 0; i < input.Samples.Length; i++)
            input.Samples[i] = new InputSample { Flags = (byte)r.Next(32), Heading = (ushort)r.Next(36000) };
        input.Write(w);
        Mutate(r, w);
    }

    private static void ClientPacket(Random r, PacketWriter w)
    {
        if (r.Next(3) == 0) { Noise(r, w); return; }
        // Sequence is drawn from 1 to 65535, so it is never zero before mutation.
        var s = new NetSnapshot { Sequence = (ushort)(1 + r.Next(65535)), TimeMs = (uint)r.Next(), RoundState = (byte)r.Next(4) };
        int n = r.Next(NetSnapshot.MaxFighters + 1);
        for (int i = 0; i < n; i++)
        {
            ref var f = ref s.Fighters[s.Count++];
            // Keys count from 1, so fighters in one snapshot have distinct, nonzero keys until
            // Mutate damages them.
            f.Key = (byte)(i + 1);
            f.Skin = (byte)r.Next(16);
            f.X = (short)r.Next(-3000, 3000);
            // Needs the 64-bit draw to cover the whole uint range, since Next() stays below 2^31.
            f.Rotation = (uint)r.NextInt64(1L << 32);
            f.AnimatedCount = (byte)r.Next(9);
        }
        // The three event kinds are drawn independently, so a snapshot carries from none to three.
        if (r.Next(3) == 0) s.Events[s.EventCount++] = new NetEvent { Number = (ushort)(1 + r.Next(1000)), Kind = NetEvent.Rumble, Player = 7, Value = 50, Strength = 50 };
        if (r.Next(3) == 0) s.Events[s.EventCount++] = new NetEvent { Number = (ushort)(1 + r.Next(1000)), Kind = NetEvent.Sound, Value = (ushort)r.Next(8) };
        if (r.Next(3) == 0) s.Events[s.EventCount++] = new NetEvent { Number = (ushort)(1 + r.Next(1000)), Kind = NetEvent.Effect, Value = (ushort)r.Next(9), X = (short)r.Next(-3000, 3000) };
        SnapshotCodec.Write(s, null, w);
        // Claims a base now and then, which the client may or may not hold.
        if (r.Next(4) == 0) { var b = w.Written.ToArray(); b[3] = (byte)r.Next(256); w.Reset(); w.Bytes(b); }
        Mutate(r, w);
    }

    private static void LobbyPacket(Random r, PacketWriter w)
    {
        if (r.Next(3) == 0) { Noise(r, w); return; }
        // Four of the five choices are named message kinds and the fifth is a random byte, so most
        // requests get as far as having their other fields read.
        byte[] kinds = { LobbyMessage.Register, LobbyMessage.Find, LobbyMessage.Close, LobbyMessage.Found, (byte)r.Next(256) };
        LobbyMessage.WriteRequest(w, kinds[r.Next(kinds.Length)], RoomCode.New());
        Mutate(r, w);
    }

    private static void Noise(Random r, PacketWriter w)
    {
        w.Reset();
        int length = r.Next(1, OnlineProtocol.MaxPacket + 100);
        byte[] kinds = { OnlineProtocol.Join, OnlineProtocol.Input, OnlineProtocol.Welcome, OnlineProtocol.Snapshot };
        // Half the time the first byte is a real message kind, which takes the noise past the
        // choice of kind and into that kind's parser.
        w.Byte(r.Next(2) == 0 ? kinds[r.Next(kinds.Length)] : (byte)r.Next(256));
        for (int i = 1; i < length; i++) w.Byte((byte)r.Next(256));
    }

    // A few flipped bytes, a cut or some bytes more; a fifth left as they are.
    private static void Mutate(Random r, PacketWriter w)
    {
        // Copied first, because the result is written back into the same writer after Reset.
        var bytes = w.Written.ToArray();
        int how = r.Next(5);
        if (how == 0) return;
        // Flips one to three single bits; two flips can land on the same bit and cancel out. A cut
        // keeps at least one byte, so a one-byte packet drawn for cutting is lengthened instead.
        if (how <= 2)
            for (int k = 1 + r.Next(3); k > 0 && bytes.Length > 0; k--) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
        else if (how == 3 && bytes.Length > 1) bytes = bytes[..r.Next(1, bytes.Length)];
        else bytes = [.. bytes, .. Enumerable.Range(0, 1 + r.Next(8)).Select(_ => (byte)r.Next(256))];
        w.Reset();
        w.Bytes(bytes);
    }

    private sealed class Peer : INetHandler, IDisposable
    {
        public readonly NetNode Node = new(OnlineProtocol.Settings());
        public readonly int HostPeer;
        public bool Ready, Gone;
        public byte PlayerId = 1;
        /// <summary>
        /// Zero until the join goes out, -1 while the welcome is awaited, then the number of fuzz
        /// packets sent since it.
        /// </summary>
        public int Sent;
        public double Since;
        private bool _connected;
        private static readonly Stopwatch s_clock = Stopwatch.StartNew();

        public Peer(IPEndPoint host)
        {
            Node.Start(IPAddress.Loopback);
            HostPeer = Node.Connect(host);
        }

        public void Poll()
        {
            Node.Poll(this);
            // Joins once, after the connection is up; the -1 set here keeps later polls from
            // sending the join again.
            if (_connected && !Ready && Sent == 0)
            {
                Node.Send(HostPeer, [OnlineProtocol.Join, 1], reliable: true);
                Sent = -1;
            }
        }

        public void OnConnected(int peer) => _connected = true;
        public void OnDisconnected(int peer, NetCloseReason reason, string text) => Gone = true;
        public void OnReceive(int peer, ReadOnlySpan<byte> packet)
        {
            // Only a packet of the welcome's exact length and kind counts; anything else from the
            // host is ignored. The welcome supplies the player id for inputs and starts the
            // sending budget from zero.
            if (packet.Length == 3 + OnlineHost.TicketSize && packet[0] == OnlineProtocol.Welcome)
            {
                PlayerId = packet[2];
                Ready = true;
                Sent = 0;
                Since = s_clock.Elapsed.TotalSeconds;
            }
        }
        public void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message) { }
        public void Dispose() => Node.Dispose();
    }

    private sealed class FakeHost : INetHandler
    {
        /// <summary>
        /// -1 means no client is connected; the sends in Run test for this, and zero counts as a
        /// valid peer.
        /// </summary>
        public int Peer = -1;
        public bool Welcomed;
        public void OnConnected(int peer) => Peer = peer;
        public void OnDisconnected(int peer, NetCloseReason reason, string text) => Peer = -1;
        public void OnReceive(int peer, ReadOnlySpan<byte> packet) { }
        public void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message) { }
    }
}
