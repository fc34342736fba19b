/*
 * Plays whole online parties inside one process: the constructor opens a host on a loopback port,
 * hangs it on the game's party and goes to the title. A test usually calls Client to start
 * connecting, Joined to wait for the host's device for it, and StartRound to reach play. Step then
 * drives everything in a fixed order, the game, the clients, the drawn rounds, and StepUntil
 * repeats it until a condition holds. Input goes from the scripted device through the client to
 * the host's remote device, and snapshots bring the result back for comparison. Other tests send
 * raw packets, use a lobby, or break the connection and return with a ticket.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Splashbrawl.Net;
using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Tests.Party;

namespace Splashbrawl.Tests.Online;

/// <summary>
/// The real game headless as the host of an online party, with clients over the real transport on 127.0.0.1
/// (nothing leaves this computer). Each step runs a host frame and a client frame and gives the network a moment.
/// </summary>
public sealed class OnlinePartyTests : IDisposable
{
    private readonly PartyRun _run = new();
    private readonly OnlineHost _host;
    /// <summary>
    /// Ticked by every Step and disposed at the end, so a client made by hand in a test has to be
    /// added here as well.
    /// </summary>
    private readonly List<OnlineClient> _clients = new();
    /// <summary>
    /// Bare transport nodes, disposed at the end but not pumped by Step; a test that uses one polls
    /// it itself, mostly inside the StepUntil condition.
    /// </summary>
    private readonly List<NetNode> _raw = new();

    /// <summary>
    /// Opened on port 0, so the system picks the port and test runs don't collide. The host is
    /// handed to the party before the title loads, so the game already has it when its first scene
    /// runs.
    /// </summary>
    public OnlinePartyTests()
    {
        _host = new OnlineHost(_run.Builder.Party);
        Assert.True(_host.Open(IPAddress.Loopback, 0));
        _run.Builder.Party.OnlineHost = _host;
        _run.AtTitle();
    }

    /// <summary>
    /// Read from the host each time, since the port is known only once Open has succeeded.
    /// </summary>
    private IPEndPoint HostAddress => new(IPAddress.Loopback, _host.Port);

    /// <summary>
    /// Only starts the connection. The client has no player ids until Joined, or a wait of the
    /// test's own, has seen it through.
    /// </summary>
    private (OnlineClient Client, ScriptedPartyDevice Device) Client()
    {
        var device = new ScriptedPartyDevice("keys1", "Keys W A S D", false);
        var client = new OnlineClient(new[] { device });
        _clients.Add(client);
        Assert.True(client.Connect(HostAddress, IPAddress.Loopback));
        return (client, device);
    }

    /// <summary>
    /// The drawn rounds come last because they read the snapshots the clients took in just before.
    /// In another order they would show the state of the step before.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _run.Host.Step();
            foreach (var c in _clients) c.Tick(1f / 60f);
            foreach (var d in _drawn) d.Update();
            Thread.Sleep(1);
        }
    }

    // Bounded in frames and in real time.
    private bool StepUntil(Func<bool> done, int frames = 600)
    {
        var clock = Stopwatch.StartNew();
        // The condition runs before each step, and several tests pump a lobby or a raw node from
        // inside it or count a flag there. It must therefore go on being called exactly once per
        // step.
        for (int i = 0; i < frames && clock.Elapsed.TotalSeconds < 10; i++)
        {
            if (done()) return true;
            Step();
        }
        // One last check, so that a result brought by the final step still counts.
        return done();
    }

    /// <summary>
    /// Looks up the host's device by the client's first player id, so the client must have joined.
    /// The ids are unique across machines, while the device ids in these tests are often the same.
    /// </summary>
    private RemotePartyDevice RemoteOf(OnlineClient client)
    {
        byte id = client.PlayerIds[0];
        return (RemotePartyDevice)_run.Builder.Party.Devices.Find(d => d is RemotePartyDevice r && r.PlayerId == id)!;
    }

    private RemotePartyDevice Joined(OnlineClient client)
    {
        // The text is built after the wait is over, so a failure names the state the client
        // stopped in and why.
        Assert.True(StepUntil(() => client.State == OnlineClientState.Joined), $"client: {client.State} {client.EndText}");
        return RemoteOf(client);
    }

    // Round 1 with the host's left keys as P1 and the remote players after them.
    private void StartRound(params PartyDevice[] remote)
    {
        // The order of joining gives the numbers: the host's keys player is P1 and the first
        // remote device is P2. That is why the tests ask for FighterOf(2) and read slot index 1.
        var join = new PartyJoin { FillWithComputers = false };
        join.Join(_run.Device("keys1"));
        foreach (var d in remote) join.Join(d);
        // The session must be in place before the load, because the loaded scene starts a round
        // from it. Returning only in Play means that a test's first input already counts.
        _run.Builder.Party.Session = new PartySession(join);
        _run.Host.Load(_run.Builder);
        Assert.True(StepUntil(() => _run.Round.State == PartyRoundState.Play));
    }

    [Fact]
    public void A_client_joins_by_address_and_its_input_moves_its_fighter_on_the_host()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        StartRound(remote);
        var mine = _run.Round.FighterOf(2)!;
        var other = _run.Round.FighterOf(1)!;
        Assert.Same(remote, mine.Device);
        var start = mine.Node.Position;
        var otherStart = other.Node.Position;
        // Headings are in degrees: 90 runs towards +X, 0 towards +Z and 270 towards -X, as the
        // position checks in these tests show.
        device.Steer(90f);
        Step(60);
        Assert.True(mine.Node.Position.X - start.X > 1.5f, $"P2 ran right: {start} -> {mine.Node.Position}");
        // Compared exactly: nobody steers P1, so a remote player's input must not move it at all.
        Assert.Equal(otherStart, other.Node.Position);

        // The client's snapshots show it there too, once it stands still.
        device.Release();
        Step(90);
        var newest = client.Snapshots.Newest!;
        // Searches only the first Count entries, as the fighters array may be longer than the part
        // in use.
        int at = Array.FindIndex(newest.Fighters, 0, newest.Count, f => f.Player == 2);
        Assert.True(at >= 0);
        Assert.True(Vector3.Distance(newest.Fighters[at].Position, mine.Node.Position) < 0.3f,
            $"snapshot {newest.Fighters[at].Position}, host {mine.Node.Position}");
        // The round state in a snapshot is the enum value plus one, so it cannot be compared with
        // PartyRoundState directly.
        Assert.Equal(1 + (int)PartyRoundState.Play, newest.RoundState);
        Assert.Equal(0, client.Snapshots.Drops.Total);
        Assert.Equal(0, _host.Drops.Total);
    }

    // The swing assist is the remote player's own machine's choice: with it on there, the swing button swings a
    // running fighter on the host without letting go; with it off, the button does nothing and letting go swings.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_remote_player_swings_with_the_swing_button_when_its_machine_chose_that(bool withButton)
    {
        // The device has a swing button in both cases, so the client's setting is the only thing
        // that differs between them.
        var device = new ScriptedPartyDevice("keys1", "Keys W A S D", false, swingButton: true);
        var client = new OnlineClient(new[] { device }) { SwingsWithButton = withButton };
        _clients.Add(client);
        Assert.True(client.Connect(HostAddress, IPAddress.Loopback));
        var remote = Joined(client);
        StartRound(remote);
        var mine = _run.Round.FighterOf(2)!;
        device.Steer(90f);
        Assert.True(StepUntil(() => mine.IsAttackReady(), 60), "the fighter runs");
        device.PressSwing();
        // The steering is still held here, so a swing can only come from the button. With the
        // setting off, all 40 steps pass and the result is false, which is the expected answer and
        // not a failure.
        bool swungHeld = StepUntil(() => mine.IsAttack(), 40);
        Assert.Equal(withButton, swungHeld);
        // Rules out that the swing came from a release reaching the host by mistake.
        Assert.True(remote.Held, "still held on the host");
        if (withButton)
        {
            // Held on, it runs again after the swing.
            Assert.True(StepUntil(() => !mine.IsAttack() && mine.IsAttackReady(), 120), "runs on after the swing");
            return;
        }
        // Reached only with the button switched off: the fighter is still running, and letting go
        // has to swing as usual.
        device.Release();
        Assert.True(StepUntil(() => mine.IsAttack(), 40), "letting go swings");
    }

    [Fact]
    public void A_party_joined_through_the_link_polls_each_device_once_so_a_press_reaches_the_host()
    {
        var device = new ScriptedPartyDevice("keys1", "Keys W A S D", false);
        var link = new PartyLink();
        link.Devices.Add(device);
        // The link polls the device, so the client is told not to. If both polled, the first would
        // use up the press and the other would miss it.
        var client = new OnlineClient(new[] { device }, pollsDevices: false);
        _clients.Add(client);
        Assert.True(client.Connect(HostAddress, IPAddress.Loopback));
        link.JoinOnline(client);
        _clients.Remove(client); // the link ticks it now
        // Takes the place of Step here: the game's frame, then the link reads the devices, then it
        // ticks the client with what was read. Polling after the tick would send each press a
        // frame late.
        void Frame() { _run.Host.Step(); link.Poll(); link.TickOnline(1f / 60f); Thread.Sleep(1); }
        for (int i = 0; i < 600 && client.State != OnlineClientState.Joined; i++) Frame();
        Assert.Equal(OnlineClientState.Joined, client.State);
        var remote = RemoteOf(client);
        _run.Party.Join!.Open();
        for (int i = 0; i < 2; i++) Frame();
        device.PressConfirm();
        // Waits on the host's side for the card to appear, and the loop after it waits until the
        // same slot has come back to the link's round in a snapshot.
        for (int i = 0; i < 30 && _run.Party.Join.Join!.SlotOf(remote) == null; i++) Frame();
        Assert.NotNull(_run.Party.Join.Join!.SlotOf(remote));
        for (int i = 0; i < 60 && !link.OnlineRound!.Slot(_run.Party.Join.Join!.SlotOf(remote)!.Number).Joined; i++) Frame();
        Assert.True(link.OnlineRound!.JoinOpen);

        // Ending the link has to let go of both the client and its round, and also end the client
        // itself, since the link had taken it over.
        link.EndOnline();
        Assert.Null(link.OnlineClient);
        Assert.Null(link.OnlineRound);
        Assert.Equal(OnlineClientState.Ended, client.State);
    }

    [Fact]
    public void A_client_joins_by_room_code_through_the_lobby()
    {
        using var lobby = new Splashbrawl.Lobby.LobbyServer();
        Assert.True(lobby.Start(IPAddress.Loopback, 0));
        var lobbyAddress = new IPEndPoint(IPAddress.Loopback, lobby.Port);
        _host.UseLobby(lobbyAddress);
        // The lobby is polled from within the condition because Step doesn't know it. A wait
        // without that call would leave the lobby deaf.
        Assert.True(StepUntil(() => { lobby.Poll(); return _host.Code != null; }));
        Assert.True(Splashbrawl.Net.RoomCode.IsValid(_host.Code));

        var device = new ScriptedPartyDevice("keys1", "k", false);
        var client = new OnlineClient(new[] { device });
        _clients.Add(client);
        // Typed the way a player might.
        string typed = _host.Code!.ToLowerInvariant().Insert(3, "-");
        // The typed form is lower case with a dash after the third letter, as in abc-def for
        // ABCDEF; it must lead to the same room.
        Assert.True(client.ConnectByCode(lobbyAddress, typed, IPAddress.Loopback));
        Assert.True(StepUntil(() => { lobby.Poll(); return client.State == OnlineClientState.Joined; }), $"{client.State} {client.EndText}");
        Assert.Equal(3, _host.Punches); // told by the lobby, the host opened its side to the client
        Assert.Equal(0, client.Drops.Total);

        var stranger = new OnlineClient(new[] { new ScriptedPartyDevice("keys1", "k", false) });
        _clients.Add(stranger);
        // Picks a code that differs from the real one in its first letter: BBBBBB if the room's
        // begins with A, otherwise AAAAAA. So it can never hit the open room by chance.
        string other = _host.Code![0] == 'A' ? "BBBBBB" : "AAAAAA";
        Assert.True(stranger.ConnectByCode(lobbyAddress, other, IPAddress.Loopback));
        Assert.True(StepUntil(() => { lobby.Poll(); return stranger.State == OnlineClientState.Ended; }));
        Assert.Equal("No party has the code " + other, stranger.EndText);

        // Closing the party takes the room off the lobby at once.
        _host.Close();
        Assert.True(StepUntil(() => { lobby.Poll(); return lobby.RoomCount == 0; }));
    }

    /// <summary>
    /// The first is a letter short. The second has six letters and still fails, so not every letter
    /// is allowed in a code. The third has six characters, but most are digits.
    /// </summary>
    [Theory]
    [InlineData("ABCDE")]
    [InlineData("ABCDEO")]
    [InlineData("12345A")]
    public void Something_that_is_no_room_code_is_refused_before_anything_is_sent(string typed)
    {
        var client = new OnlineClient(new[] { new ScriptedPartyDevice("keys1", "k", false) });
        _clients.Add(client);
        // The refusal is immediate: the call returns false and the client has ended without a
        // single step, so no listener is needed at the address.
        Assert.False(client.ConnectByCode(new IPEndPoint(IPAddress.Loopback, 9), typed, IPAddress.Loopback));
        Assert.Equal(OnlineClientState.Ended, client.State);
        Assert.Equal("That is not a room code: six letters", client.EndText);
    }

    [Fact]
    public void A_remote_player_joins_readies_and_starts_the_party_from_the_join_screen()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        _run.Party.Join!.Open();
        Step(2);
        _run.Device("keys1").PressConfirm();
        device.PressConfirm();
        // The remote press has to cross the network before the next one. The first confirm of each
        // player joins and the second readies, and the party starts once both are ready.
        Step(3);
        _run.Device("keys1").PressConfirm();
        device.PressConfirm();
        Assert.True(StepUntil(() => _run.Builder.Party.Session != null, 30), string.Join(",", _run.Builder.Party.Devices.Select(d => d.Id)) + " / " + remote.Id);
        Assert.Same(remote, _run.Session.Slots[1].Device);
    }

    // Back with nobody joined leaves the join screen, but only for the host's own devices: a player on another
    // machine leaves the party from there, and its back must not end everybody's party.
    [Fact]
    public void A_remote_players_back_never_closes_the_hosts_join_screen()
    {
        var (client, device) = Client();
        Joined(client);
        var screen = _run.Party.Join!;
        screen.Open();
        Step(2);
        // Leaving the join screen would load the scene again, so an unchanged count shows that the
        // press had no such effect.
        int loads = _run.Host.LoadCount;
        device.PressBack();
        // Long enough for the press to reach the host; checking sooner could pass merely because
        // it had not arrived.
        Step(20);
        Assert.True(screen.IsOpen);
        Assert.Equal(loads, _run.Host.LoadCount);
        Assert.NotNull(_run.Builder.Party.OnlineHost);
        Assert.Equal(OnlineClientState.Joined, client.State);
    }

    [Fact]
    public void The_join_screens_places_reach_the_client_with_whose_each_is_its_skin_and_ready()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        var drawn = Drawn(client);
        _run.Party.Join!.Open();
        Step(2);
        _run.Device("keys1").PressConfirm();
        device.PressConfirm();
        Step(3);
        // Moves the remote player on to another skin, so that the check on its skin doesn't pass
        // with a default value. The confirm after it readies the player.
        device.PressRight();
        Step(3);
        device.PressConfirm();
        Step(30);
        var host = _run.Party.Join.Join!;
        var theirs = host.SlotOf(remote)!;
        Assert.True(drawn.JoinOpen);
        var p1 = drawn.Slot(1);
        var p2 = drawn.Slot(theirs.Number);
        // Owner 0 marks a place that belongs to the host's own machine. P1 confirmed only once, so
        // it has joined but is not ready.
        Assert.Equal((true, false, 0, host.Slots[0].Skin), (p1.Joined, p1.Ready, (int)p1.Owner, (int)p1.Skin));
        // P2's owner is the id the client was given, which is how a client can recognise its own
        // place among the others.
        Assert.Equal((true, true, client.PlayerIds[0], theirs.Skin), (p2.Joined, p2.Ready, p2.Owner, (int)p2.Skin));
        Assert.NotEqual(host.Slots[0].Skin, theirs.Skin);
        Assert.False(drawn.Slot(3).Joined);

        // In the round the places stay, with the rounds played.
        StartRound(remote);
        // The snapshots need some steps to carry the round over. Then the join screen counts as
        // closed, while owner and skin must still be there.
        Step(20);
        Assert.False(drawn.JoinOpen);
        Assert.Equal(0, drawn.RoundsPlayed);
        Assert.Equal(client.PlayerIds[0], drawn.Slot(2).Owner);
        Assert.Equal(_run.Session.Slots[1].Skin, drawn.Slot(2).Skin);
    }

    [Fact]
    public void A_round_played_to_its_end_shows_the_same_winner_and_score_on_the_client()
    {
        var (client, _) = Client();
        var remote = Joined(client);
        StartRound(remote);
        // With two players in the round, P1's fall leaves P2 as the only one standing and so the
        // winner.
        _run.Drown(1);
        Assert.True(StepUntil(() => _run.Round.State == PartyRoundState.Over));
        Assert.Equal(2, _run.Round.RoundWinner!.Number);
        Assert.True(StepUntil(() => client.Snapshots.Newest?.Winner == 2, 60));
        var newest = client.Snapshots.Newest!;
        Assert.Equal(1 + (int)PartyRoundState.Over, newest.RoundState);
        // One entry per place, starting with P1, so the single win stands at index 1 for P2.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, newest.Wins);
        Assert.Equal(_run.Session.Stages[^1], newest.Stage);
    }

    // The client's drawn round, read after every step.
    private OnlineRound Drawn(OnlineClient client)
    {
        var round = new OnlineRound(client.Snapshots);
        // Registering it here makes Step update it; an OnlineRound that is not in the list would
        // stay at its first state.
        _drawn.Add(round);
        return round;
    }

    /// <summary>
    /// Step uses this list, and as a field initializer it is ready before the constructor runs,
    /// wherever it stands in the class.
    /// </summary>
    private readonly List<OnlineRound> _drawn = new();

    [Fact]
    public void The_clients_drawn_fighters_and_camera_follow_the_hosts()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        var drawn = Drawn(client);
        StartRound(remote);
        Assert.True(StepUntil(() => drawn.State == PartyRoundState.Play, 60));
        Assert.Equal(_run.Session.Stages[^1], drawn.Stage);
        Assert.Equal(1, drawn.RoundsBegun);
        // Index 0 is P1 and index 1 is P2, hence host[1] while P2 runs and host[n - 1] in the
        // loop.
        var host = new[] { _run.Round.FighterOf(1)!, _run.Round.FighterOf(2)! };

        // While running, a fighter is drawn a little behind where the host has it now, never far.
        device.Steer(90f);
        // Keeps the largest gap of all 40 steps, so one bad frame fails the check even if the pose
        // catches up later.
        float worst = 0f;
        for (int i = 0; i < 40; i++)
        {
            Step();
            int at = drawn.IndexOfPlayer(2);
            Assert.True(at >= 0);
            worst = MathF.Max(worst, Vector3.Distance(drawn.PoseAt(at).Position, host[1].Node.Position));
        }
        Assert.InRange(worst, 0f, 1.2f);

        // Standing still, the drawn poses come to the host's.
        device.Release();
        Step(60);
        for (int n = 1; n <= 2; n++)
        {
            int at = drawn.IndexOfPlayer(n);
            var f = host[n - 1];
            Assert.True(Vector3.Distance(drawn.PoseAt(at).Position, f.Node.Position) < 0.05f, $"P{n}: drawn {drawn.PoseAt(at).Position}, host {f.Node.Position}");
            // A quaternion and its negative describe the same rotation, so a dot product near 1 or
            // near -1 both mean that the two face the same way.
            Assert.True(Quaternion.Dot(drawn.PoseAt(at).Rotation, f.Node.Rotation) is > 0.999f or < -0.999f, $"P{n} faces as on the host");
            Assert.Equal(f.GetCharacterID(), drawn.PoseAt(at).Skin);
            Assert.True(drawn.IsAlive(n));
        }
        // The computer fighters are drawn too.
        Assert.Equal(_run.Manager.Players.Count(p => p.Owner.ActiveInHierarchy), drawn.FighterCount);

        // A party camera fed by the drawn round frames it as the host's frames its fighters.
        var hostCamera = _run.Party.Camera!;
        // Lives in the host's scene, so the host's frames move it too. View and layout radius are
        // copied from the real camera, which leaves the source of the fighters as the only
        // difference.
        var mirror = _run.Host.Scene.Create("DrawnCamera").AddComponent<PartyCamera>();
        mirror.View = hostCamera.View;
        mirror.LayoutRadius = hostCamera.LayoutRadius;
        mirror.Drawn = drawn;
        // Time for the new camera to travel from where it started to the framing the host's camera
        // already has.
        Step(120);
        Assert.True(Vector3.Distance(hostCamera.Focus, mirror.Focus) < 0.1f, $"host {hostCamera.Focus}, drawn {mirror.Focus}");
        Assert.InRange(mirror.Distance - hostCamera.Distance, -0.1f, 0.1f);
    }

    [Fact]
    public void The_clients_drawn_round_ends_with_the_hosts_winner_and_score_and_begins_the_next()
    {
        var (client, _) = Client();
        var remote = Joined(client);
        var drawn = Drawn(client);
        StartRound(remote);
        int decided = 0;
        _run.Drown(1);
        // DecidedNow is read once after each step, so the count is the number of updates that
        // raised it. It must be one, although the snapshots go on reporting the same result.
        Assert.True(StepUntil(() => { if (drawn.DecidedNow) decided++; return drawn.State == PartyRoundState.Over; }));
        Step(5);
        Assert.Equal(1, decided);
        Assert.Equal(PartyRoundState.Over, _run.Round.State);
        Assert.Equal(_run.Round.RoundWinner!.Number, drawn.Winner);
        Assert.False(drawn.IsDraw);
        Assert.False(drawn.IsAlive(1));
        // Wins and knock-outs are asked for by player number, while the session's slots are
        // counted from zero.
        for (int n = 1; n <= 2; n++)
        {
            Assert.Equal(_run.Session.Slots[n - 1].RoundWins, drawn.Wins(n));
            Assert.Equal(_run.Session.Slots[n - 1].KnockOuts, drawn.KnockOuts(n));
        }

        // "Next round" on the host: a new island, begun once on the client, nobody's winner yet.
        _run.Party.Scoreboard!.Show();
        _run.Party.Scoreboard.NextButton!.Click();
        int begun = 0;
        // Counted in the same way as the decision. RoundsBegun reaches 2 because the first round
        // counts as one, and BegunNow must be raised only once on the way.
        Assert.True(StepUntil(() => { if (drawn.BegunNow) begun++; return drawn.RoundsBegun == 2 && drawn.State == PartyRoundState.Play; }));
        Assert.Equal(1, begun);
        Assert.Equal(_run.Session.Stages[^1], drawn.Stage);
        Assert.Equal(0, drawn.Winner);
        // The new round clears the winner but keeps the score of the session.
        Assert.Equal(1, drawn.Wins(2));
    }

    // A remote player's rumble follows its own machine's vibration switch and strength, never the host's.
    [Theory]
    [InlineData(0, 1f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(1, 1f, true)]
    public void A_remote_player_hit_on_the_host_rumbles_as_its_own_machine_chose(int hostVibe, float clientRumble, bool felt)
    {
        // The first row turns vibration off on the host and the client still feels the hit. The
        // second turns it on there, but the client's scale of 0 keeps its pad still.
        _run.Prefs.SetInt(Splashbrawl.Match.Constant.VibeKey, hostVibe);
        var (client, device) = Client();
        client.RumbleScale = clientRumble;
        var remote = Joined(client);
        StartRound(remote);
        var p1 = _run.Round.FighterOf(1)!;
        var p2 = _run.Round.FighterOf(2)!;
        // Face to face, in reach: P1 runs a step and stops, which swings.
        p2.Node.Position = p1.Node.Position + new Vector3(1.2f, 0f, 0f);
        // P2 was placed 1.2 units towards +X, so P1 runs straight at it, and letting go after four
        // steps swings within reach.
        _run.Device("keys1").Steer(90f);
        Step(4);
        _run.Device("keys1").Release();
        Assert.True(StepUntil(() => p2.IsHit(), 90), "P2 was hit");
        // The hit happens on the host, so the rumble needs some steps to reach the client's
        // device. The case that expects none waits just as long, or it would prove nothing.
        Step(30);
        Assert.Equal(felt, device.RumbleCount > 0);
    }

    [Fact]
    public void A_rumble_for_a_remote_player_reaches_its_own_pad_once()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        StartRound(remote);
        remote.Rumble(150, 0.5f);
        // Repeated in the snapshots of the next half second, played once.
        Step(60);
        Assert.Equal(1, device.RumbleCount);
        Assert.Equal(150, device.Rumbles[0]);
        // A second rumble is a new one and must be played, so telling repeats apart may not simply
        // silence what comes after the first.
        remote.Rumble(90);
        Step(10);
        Assert.Equal(2, device.RumbleCount);
    }

    [Fact]
    public void The_rounds_sounds_and_effects_reach_the_client_once_and_the_menus_clicks_do_not()
    {
        var (client, _) = Client();
        var remote = Joined(client);
        var heard = new List<NetEvent>();
        client.Heard = heard.Add;
        StartRound(remote);
        Step(40);
        // Throws away what the start of the round caused, so the checks below see only the sounds
        // and the effect made here.
        heard.Clear();
        var sound = Splashbrawl.Services.SoundManager.Instance!;
        // The button click comes first and is followed by a sound that is sent. Hearing the second
        // shows that the way to the client is open and that the click was left out.
        sound.Play(Splashbrawl.Services.SoundType.Btt);
        sound.Play(Splashbrawl.Services.SoundType.Hit);
        var splash = _run.Manager.GetPool(Splashbrawl.Match.eResource.Water)!.GetObject();
        var at = new Vector3(1.5f, -0.4f, -2f);
        // The place is set after the object was taken from the pool, so the event has to carry the
        // later position and not the one it had when it was taken.
        splash.Node.Position = at;
        // Repeated in the snapshots of the next half second, heard once.
        Step(60);
        Assert.Single(heard, e => e.Kind == NetEvent.Sound && e.Value == (ushort)Splashbrawl.Services.SoundType.Hit);
        Assert.DoesNotContain(heard, e => e.Kind == NetEvent.Sound && e.Value == (ushort)Splashbrawl.Services.SoundType.Btt);
        var fx = Assert.Single(heard, e => e.Kind == NetEvent.Effect);
        Assert.Equal((ushort)Splashbrawl.Match.eResource.Water, fx.Value);
        // The position is compared within 0.02 units and not exactly.
        Assert.True(Vector3.Distance(at, fx.Position) < 0.02f, $"{fx.Position}");
        Assert.Equal(0, client.Snapshots.Drops.Total);
    }

    [Fact]
    public void A_remote_player_whose_machine_goes_away_on_the_join_screen_leaves_its_card()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        _run.Party.Join!.Open();
        Step(2);
        device.PressConfirm();
        Assert.True(StepUntil(() => _run.Party.Join.Join!.SlotOf(remote) != null, 60));
        client.Leave();
        Assert.True(StepUntil(() => _run.Party.Join.Join!.SlotOf(remote) == null));
        Assert.Equal(0, _run.Party.Join.Join!.JoinedCount);
        // The player leaves the party's device list as well as its card, so nothing in the join
        // screen can still wait for it.
        Assert.DoesNotContain(remote, _run.Builder.Party.Devices);
    }

    [Fact]
    public void The_host_leaving_ends_the_party_for_the_client()
    {
        var (client, _) = Client();
        Joined(client);
        _host.Close();
        Assert.True(StepUntil(() => client.State == OnlineClientState.Ended));
        Assert.Equal("The host left the party", client.EndText);
    }

    [Fact]
    public void A_pause_on_the_host_holds_only_its_own_players_and_the_round_goes_on()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        StartRound(remote);
        var local = _run.Device("keys1");
        var mine = _run.Round.FighterOf(1)!;
        var theirs = _run.Round.FighterOf(2)!;
        _run.Host.Pause.Pause(Platform.Hosting.PauseCause.Player);
        Step(2);
        Assert.True(_run.Host.Pause.IsPaused);
        Assert.True(PauseContentShown());
        // Baselines are taken after the pause has taken hold, so movement from the steps before it
        // isn't counted.
        float time = _run.Round.RoundTime;
        var myStart = mine.Node.Position;
        var theirStart = theirs.Node.Position;
        // Steers P1 during the pause: the hold must swallow this input and must not treat the
        // player as having let go, which would swing.
        local.Steer(0f);
        device.Steer(90f);
        Step(60);
        Assert.True(_run.Round.RoundTime - time > 0.5f, "the round's clock goes on");
        Assert.True(Vector3.Distance(myStart, mine.Node.Position) < 0.05f, $"P1 stands still: {myStart} -> {mine.Node.Position}");
        Assert.True(theirs.Node.Position.X - theirStart.X > 1.5f, $"P2 runs on: {theirStart} -> {theirs.Node.Position}");
        Assert.False(mine.IsAttack(), "standing still is no swing");

        // P1's device is still being steered, so the fighter has to move again with no new press.
        // The start is read afresh so that only movement after the pause is measured.
        _run.Host.Pause.Resume();
        Step(2);
        myStart = mine.Node.Position;
        Step(45);
        Assert.True(mine.Node.Position.Z - myStart.Z > 1f, $"P1 steers again: {myStart} -> {mine.Node.Position}");
    }

    [Fact]
    public void A_pause_on_a_client_holds_only_that_machines_player()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        StartRound(remote);
        var local = _run.Device("keys1");
        var mine = _run.Round.FighterOf(1)!;
        var theirs = _run.Round.FighterOf(2)!;
        device.Steer(90f);
        Step(30);
        client.Paused = true;
        // The pause has to reach the host before the positions are read; until then P2 is still
        // running.
        Step(10);
        var theirStart = theirs.Node.Position;
        var myStart = mine.Node.Position;
        local.Steer(0f);
        Step(60);
        Assert.True(remote.Paused);
        Assert.True(Vector3.Distance(theirStart, theirs.Node.Position) < 0.05f, $"P2 stands still: {theirStart} -> {theirs.Node.Position}");
        Assert.False(theirs.IsAttack(), "standing still is no swing");
        Assert.True(mine.Node.Position.Z - myStart.Z > 1.5f, "P1 on the host plays on");
        // A client's pause holds its own player only, so the host's pause state stays untouched.
        Assert.False(_run.Host.Pause.IsPaused);

        client.Paused = false;
        Step(5);
        theirStart = theirs.Node.Position;
        Step(45);
        Assert.True(theirs.Node.Position.X - theirStart.X > 1f, $"P2 steers again: {theirStart} -> {theirs.Node.Position}");
    }

    [Fact]
    public void A_pad_pulled_out_on_the_host_holds_its_players_only_and_the_others_run_on_without_a_swing()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        var pad = _run.Device("pad0");
        // Built by hand because StartRound always puts the keys player first, and here the pad has
        // to be P1.
        var join = new PartyJoin { FillWithComputers = false };
        join.Join(pad);
        join.Join(remote);
        _run.Builder.Party.Session = new PartySession(join);
        _run.Host.Load(_run.Builder);
        Assert.True(StepUntil(() => _run.Round.State == PartyRoundState.Play));
        var theirs = _run.Round.FighterOf(2)!;
        device.Steer(90f);
        Step(30);
        pad.SetConnected(false);
        Step(3);
        Assert.Equal(Platform.Hosting.PauseCause.Device, _run.Host.Pause.Cause);
        Assert.Equal("Reconnect P1's pad", _run.Host.Pause.Message);
        // A held player's input is dropped and letting go swings, so the remote player must not be
        // caught up in a hold meant for the pad.
        Assert.False(theirs.IsAttack(), "P2 was not made to let go");
        var start = theirs.Node.Position;
        float time = _run.Round.RoundTime;
        Step(30);
        Assert.True(theirs.Node.Position.X - start.X > 1f, $"P2 runs on: {start} -> {theirs.Node.Position}");
        Assert.True(_run.Round.RoundTime > time);

        // Plugging the pad in again ends this pause without anyone choosing to resume.
        pad.SetConnected(true);
        Step(3);
        Assert.False(_run.Host.Pause.IsPaused);
    }

    /// <summary>
    /// Reads the pause screen made last, so it only works once the game has built one.
    /// </summary>
    private static bool PauseContentShown() => Splashbrawl.Content.PauseContent.Last!.Screen!.ActiveInHierarchy;

    [Fact]
    public void Quit_to_title_on_the_host_ends_the_party_for_everyone()
    {
        var (client, _) = Client();
        var remote = Joined(client);
        StartRound(remote);
        _run.Host.Pause.Pause(Platform.Hosting.PauseCause.Player);
        Step(2);
        var pause = Splashbrawl.Content.PauseContent.Last!;
        pause.Btt_Leave!.Click();
        // The confirmation needs a frame to open before its Yes can be clicked.
        Step();
        pause.Btt_QuitYes!.Click();
        Assert.True(StepUntil(() => client.State == OnlineClientState.Ended));
        Assert.Equal(OnlineHost.LeftText, client.EndText);
        // Quitting clears the host, the session and the remote devices together. If one stayed,
        // the next local party would begin with leftovers of the online one.
        Assert.Null(_run.Builder.Party.OnlineHost);
        Assert.Null(_run.Builder.Party.Session);
        Assert.DoesNotContain(remote, _run.Builder.Party.Devices);
        // Local play again: a pause holds the game.
        Assert.True(_run.Host.Pause.HoldsGame);
    }

    [Fact]
    public void A_client_that_drops_leaves_its_fighter_standing_and_the_round_going()
    {
        var (client, device) = Client();
        var remote = Joined(client);
        StartRound(remote);
        // The fighter is running when the connection goes, so the test shows that it comes to a
        // stop and doesn't keep the last steering.
        device.Steer(0f);
        Step(20);
        client.Leave();
        Assert.True(StepUntil(() => !remote.InTouch));
        var mine = _run.Round.FighterOf(2)!;
        // Gives the fighter time to come to rest before the place it must keep is read.
        Step(10);
        var stood = mine.Node.Position;
        Step(60);
        Assert.True(Vector3.Distance(stood, mine.Node.Position) < 0.05f);
        Assert.Equal(PartyRoundState.Play, _run.Round.State);
        // For as long as the host waits, the slot keeps its device; that is what a returning
        // machine gets back.
        Assert.Same(remote, _run.Session.Slots[1].Device);
        var lost = _run.Party.Hud!.LostLabels[1]!;
        Assert.True(lost.Owner.ActiveInHierarchy);
        Assert.Equal("P2 lost connection", lost.Value);
        Assert.False(_run.Party.Hud.LostLabels[0]!.Owner.ActiveInHierarchy);

        // Out of touch long enough: out of the party and off the island, as a dropped pad's player.
        _host.LostSeconds = 0;
        // With the wait set to 0 seconds it is already over, so two steps are enough to take the
        // player out.
        Step(2);
        Assert.Null(_run.Round.FighterOf(2));
        // The fighter was held in a local, because FighterOf no longer finds it after the removal.
        Assert.False(mine.Owner.ActiveInHierarchy);
        Assert.False(_run.Session.Slots[1].Joined);
        Assert.DoesNotContain(remote, _run.Builder.Party.Devices);
    }

    [Fact]
    public void A_machine_back_within_the_wait_steers_its_fighter_again_at_once()
    {
        var (client, _) = Client();
        var remote = Joined(client);
        StartRound(remote);
        // Taken while the client is still in the party; it is what the new client presents to be
        // recognised.
        var ticket = client.Ticket!;
        client.Leave();
        Assert.True(StepUntil(() => !remote.InTouch));

        var device = new ScriptedPartyDevice("keys1", "k", false);
        var again = new OnlineClient(new[] { device }, ticket);
        _clients.Add(again);
        Assert.True(again.Connect(HostAddress, IPAddress.Loopback));
        Assert.True(StepUntil(() => again.State == OnlineClientState.Joined));
        // The old remote device is in touch again, and the new client has its player id: the
        // fighter was taken up again, not replaced.
        Assert.True(remote.InTouch);
        Assert.Equal(remote.PlayerId, again.PlayerIds[0]);
        var mine = _run.Round.FighterOf(2)!;
        var start = mine.Node.Position;
        device.Steer(90f);
        Step(45);
        Assert.True(mine.Node.Position.X - start.X > 1f);
        // Well past the wait: nobody takes it out.
        _host.LostSeconds = 0;
        // The wait is now zero, but it counts only for a player who is out of touch, so the
        // returned one keeps its fighter.
        Step(5);
        Assert.Same(mine, _run.Round.FighterOf(2));
    }

    [Fact]
    public void A_machine_back_after_its_players_were_taken_out_takes_their_slot_again_at_the_next_round()
    {
        var (client, _) = Client();
        var remote = Joined(client);
        StartRound(remote);
        // Written by hand to give the slot a score that a fresh place would not have. It must be
        // there again when the machine returns.
        _run.Session.Slots[1].KnockOuts = 2;
        int skin = _run.Session.Slots[1].Skin;
        var ticket = client.Ticket!;
        // Set before the client leaves, so the player is taken out as soon as the host notices the
        // loss.
        _host.LostSeconds = 0;
        client.Leave();
        Assert.True(StepUntil(() => _run.Round.FighterOf(2) == null));
        Assert.False(_run.Session.Slots[1].Joined);

        var again = new OnlineClient(new[] { new ScriptedPartyDevice("keys1", "k", false) }, ticket);
        _clients.Add(again);
        Assert.True(again.Connect(HostAddress, IPAddress.Loopback));
        Assert.True(StepUntil(() => again.State == OnlineClientState.Joined));
        var slot = _run.Session.Slots[1];
        Assert.Same(remote, slot.Device);
        Assert.Equal((skin, 2), (slot.Skin, slot.KnockOuts));
        Assert.Null(_run.Round.FighterOf(2)); // not in this round

        // Loading again with the same session starts the next round, and that is where the
        // returned player gets a fighter.
        _run.Host.Load(_run.Builder);
        Assert.True(StepUntil(() => _run.Round.State == PartyRoundState.Play));
        Assert.Same(remote, _run.Round.FighterOf(2)!.Device);
    }

    [Fact]
    public void A_ticket_too_late_or_made_up_joins_as_a_newcomer()
    {
        var (client, _) = Client();
        var remote = Joined(client);
        StartRound(remote);
        var ticket = client.Ticket!;
        // No time is left for a return, so the ticket is worthless once the host has noticed the
        // loss. The other ticket tried has the right length, but this host never gave it out.
        _host.ReturnSeconds = 0;
        client.Leave();
        Assert.True(StepUntil(() => !remote.InTouch));
        Step(3);
        foreach (var t in new[] { ticket, new byte[OnlineHost.TicketSize] })
        {
            var again = new OnlineClient(new[] { new ScriptedPartyDevice("keys1", "k", false) }, t);
            _clients.Add(again);
            Assert.True(again.Connect(HostAddress, IPAddress.Loopback));
            Assert.True(StepUntil(() => again.State == OnlineClientState.Joined));
            Assert.NotEqual(remote.PlayerId, again.PlayerIds[0]);
            // The newcomer also gets a ticket of its own. The old one isn't confirmed or passed
            // on.
            Assert.NotEqual(ticket, again.Ticket);
        }
        Assert.False(remote.InTouch);
    }

    [Fact]
    public void Another_version_is_refused_with_a_line_naming_both()
    {
        // A bare node that differs in its version string only, so the refusal comes from the
        // version check. It is polled from the condition, as Step doesn't drive it.
        var old = new NetNode(new NetSettings { Version = "splashbrawl-online/0 old" });
        _raw.Add(old);
        Assert.True(old.Listen(IPAddress.Loopback, 0, false));
        var client = new OnlineClient(new[] { new ScriptedPartyDevice("keys1", "k", false) });
        _clients.Add(client);
        Assert.True(client.Connect(new IPEndPoint(IPAddress.Loopback, old.LocalPort), IPAddress.Loopback));
        var quiet = new Quiet();
        Assert.True(StepUntil(() => { old.Poll(quiet); return client.State == OnlineClientState.Ended; }));
        Assert.Contains("splashbrawl-online/0 old", client.EndText);
        Assert.Contains(OnlineProtocol.Version, client.EndText);
    }

    /// <summary>
    /// Listens for a raw node and keeps what happened for the test to look at. It never answers, so
    /// whatever the raw node sends is sent by the test itself.
    /// </summary>
    private sealed class Quiet : INetHandler
    {
        public readonly List<byte[]> Received = new();
        public readonly List<NetCloseReason> Gone = new();
        public bool Connected;
        public void OnConnected(int peer) => Connected = true;
        public void OnDisconnected(int peer, NetCloseReason reason, string text) => Gone.Add(reason);
        /// <summary>
        /// A span cannot be stored in a list, so the bytes are copied out during the call.
        /// </summary>
        public void OnReceive(int peer, ReadOnlySpan<byte> packet) => Received.Add(packet.ToArray());
        public void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message) { }
    }

    [Theory]
    [InlineData("short", DropReason.Short)]
    [InlineData("long", DropReason.Long)]
    [InlineData("wrong kind", DropReason.Kind)]
    [InlineData("other player's id", DropReason.NotYours)]
    [InlineData("old sequence", DropReason.Sequence)]
    [InlineData("out of range", DropReason.Range)]
    [InlineData("flood", DropReason.Flood)]
    public void A_malformed_packet_is_dropped_and_counted_and_the_host_plays_on(string damage, DropReason reason)
    {
        // An honest client in the round, and a raw one that misbehaves.
        var (client, device) = Client();
        var honest = Joined(client);
        // Made with the real settings, so the host lets it connect and the damage is found in the
        // packets, not in the handshake.
        var raw = new NetNode(OnlineProtocol.Settings());
        _raw.Add(raw);
        Assert.True(raw.Start(IPAddress.Loopback));
        int peer = raw.Connect(HostAddress);
        var heard = new Quiet();
        Assert.True(StepUntil(() => { raw.Poll(heard); return heard.Connected; }));
        raw.Send(peer, [OnlineProtocol.Join, 1], reliable: true);
        Assert.True(StepUntil(() => { raw.Poll(heard); return heard.Received.Count > 0; }));
        // The first answer to the join carries the player id the host gave out in its third byte.
        // The damaged packets need it to be wrong in one respect only.
        byte mine = heard.Received[0][2];
        StartRound(honest);

        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        InputPacket Packet(uint frame, byte id) => new() { Frame = frame, Players = 1, Frames = 1, PlayerIds = { [0] = id } };
        void Send(ReadOnlySpan<byte> bytes) => raw.Send(peer, bytes, reliable: false);
        // A good packet with frame 100 goes first, as the mark for the later ones: 90 is then too
        // old, while 101 and 102 are new enough to fail for their own reason alone.
        Packet(100, mine).Write(w);
        Send(w.Written);
        Step(3);
        // Compared with the count after the damage, so earlier drops don't make a case pass.
        long before = _host.Drops[reason];
        switch (damage)
        {
            case "short": Send(w.Written[..5]); break;
            case "long": Send([.. w.Written.ToArray(), 0, 0]); break;
            case "wrong kind": Send([OnlineProtocol.Snapshot, .. w.Written[1..].ToArray()]); break;
            case "other player's id": Packet(101, client.PlayerIds[0]).Write(w); Send(w.Written); break;
            case "old sequence": Packet(90, mine).Write(w); Send(w.Written); break;
            // Starts from a valid newer packet and fills only its last two bytes with 0xFF, so
            // length, kind, id and sequence are still right.
            case "out of range": Packet(102, mine).Write(w); var b = w.Written.ToArray(); b[^1] = 0xFF; b[^2] = 0xFF; Send(b); break;
            case "flood":
                // Bounded: a thousand packets, well past a second's budget.
                for (int i = 0; i < 1000; i++) { Packet((uint)(200 + i), mine).Write(w); Send(w.Written); }
                break;
        }
        Assert.True(StepUntil(() => { raw.Poll(heard); return _host.Drops[reason] > before; }, 120), $"{damage}: not counted");
        // A flood costs the sender its connection too, while the other kinds of damage are only
        // checked for being dropped and counted.
        if (damage == "flood") Assert.True(StepUntil(() => { raw.Poll(heard); return heard.Gone.Count > 0; }, 120));

        // The host is unharmed: the honest client still steers its fighter.
        var fighter = _run.Round.FighterOf(2)!;
        var start = fighter.Node.Position;
        // Steers towards -X, so the start minus the new position has to be positive. This is the
        // well-behaved client, whose input must still arrive.
        device.Steer(270f);
        Step(45);
        Assert.True(start.X - fighter.Node.Position.X > 1f, $"{start} -> {fighter.Node.Position}");
        Assert.Equal(PartyRoundState.Play, _run.Round.State);
    }

    [Fact]
    public void The_lan_search_finds_the_party_with_its_name_and_players()
    {
        _host.Name = "Ana's party";
        var (client, _) = Client();
        Joined(client);
        using var search = new LanDiscovery();
        // Sent to the host on loopback, never broadcast out.
        Assert.True(search.Search(_host.Port, HostAddress, IPAddress.Loopback));
        Assert.True(StepUntil(() => { search.Poll(); return search.Found.Count == 1; }));
        var found = search.Found[0];
        // Two players: the one on the host's own machine and the one client. The port is that of
        // the party itself, so the address found can be joined directly.
        Assert.Equal(("Ana's party", 2, _host.Port), (found.Name, found.Players, found.Address.Port));
        Assert.InRange(found.PingMs, 0, 2000);
    }

    [Fact]
    public void A_stranger_asking_is_not_answered()
    {
        var asker = new NetNode(OnlineProtocol.Settings());
        _raw.Add(asker);
        Assert.True(asker.Start(IPAddress.Loopback));
        var heard = new Unconnected();
        var w = new PacketWriter(LanDiscovery.RequestSize);
        LanDiscovery.WriteRequest(w);
        var other = w.Written.ToArray();
        other[8] ^= 1; // another version
        asker.SendUnconnected(HostAddress, other);
        // Sends only the first ten bytes of the altered request, so it is wrong in length as well.
        asker.SendUnconnected(HostAddress, other[..10]);
        asker.Flush();
        long before = _host.Drops[DropReason.Kind];
        // Both messages are counted under Kind, so the count has to rise by two. That also proves
        // they arrived, without which the silence would mean nothing.
        Assert.True(StepUntil(() => { asker.Poll(heard); return _host.Drops[DropReason.Kind] >= before + 2; }, 120));
        // Leaves time for a reply that should not exist to come in, then polls once more to
        // collect it.
        Step(10);
        asker.Poll(heard);
        Assert.Equal(0, heard.Count);
    }

    /// <summary>
    /// Counts only messages from outside a connection, the one way an answer to the asker could
    /// arrive.
    /// </summary>
    private sealed class Unconnected : INetHandler
    {
        public int Count;
        public void OnConnected(int peer) { }
        public void OnDisconnected(int peer, NetCloseReason reason, string text) { }
        public void OnReceive(int peer, ReadOnlySpan<byte> packet) { }
        public void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> message) => Count++;
    }

    /// <summary>
    /// The clients and raw nodes go before the host they talk to, and the game goes last, since the
    /// host works on its party.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        foreach (var n in _raw) n.Dispose();
        _host.Dispose();
        _run.Dispose();
    }
}
