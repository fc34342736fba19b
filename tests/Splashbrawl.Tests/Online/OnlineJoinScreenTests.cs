/*
 * Tests the join screen end to end: the constructor starts a headless game with its own UDP port
 * in the prefs, forces loopback, goes to the title and opens the join screen. Each test then
 * drives the game by keys, pads or button clicks and reads the result from the screen's labels and
 * from the party link. The far side, a client, a host or a lobby, is created in the test, put in
 * _others for disposal and in _tick to be pumped. Nothing moves on the network except while Step
 * runs, so whatever needs an answer from the far side waits in StepUntil.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Platform.Input;
using Splashbrawl.Tests.Party;

namespace Splashbrawl.Tests.Online;

/// <summary>
/// The join screen's "Host online" and "Join online" in the real game headless, with the other machine's side
/// (a client, or a host with a party link of its own) over the real transport. Online play stays on 127.0.0.1:
/// the party link's loopback switch binds the host there and points the LAN list there.
/// </summary>
public sealed class OnlineJoinScreenTests : IDisposable
{
    /// <summary>
    /// The properties below look the party up through this run on each read, so after a scene load
    /// they give the new join screen. A panel held in a local from before the load would be the old
    /// one.
    /// </summary>
    private readonly PartyRun _run;
    /// <summary>
    /// A field initializer, so the port is chosen before the constructor body stores it in the
    /// prefs. The game hosts on it, and OtherHost opens on it too, so a test lets only one of the
    /// two hold it at a time.
    /// </summary>
    private readonly int _port = FreePort();
    private readonly List<IDisposable> _others = new();
    /// <summary>
    /// Run once per Step, after the game's frame. A far side that is left out of this list hears
    /// and sends nothing.
    /// </summary>
    private readonly List<Action> _tick = new();

    /// <summary>
    /// LoopbackOnly is set before any test can host or search, since it decides where the link
    /// binds. The two steps after Open let the screen settle before a test presses anything.
    /// </summary>
    public OnlineJoinScreenTests()
    {
        _run = new PartyRun(prefs: p => OnlineSettings.SetPort(p, _port));
        _run.Builder.Party.LoopbackOnly = true;
        _run.AtTitle();
        _run.Party.Join!.Open();
        _run.Host.Step(2);
    }

    /// <summary>
    /// The link's own host or client ends first, while the game it belongs to still exists. The far
    /// sides follow, and the game goes last.
    /// </summary>
    public void Dispose()
    {
        _run.Builder.Party.EndOnline();
        foreach (var o in _others) o.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port, and the socket is closed again on
    /// return. The number therefore serves two ends here: a port to host on, and a port where
    /// nobody answers.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private PartyLink Link => _run.Builder.Party;
    private JoinScreenCtrl Screen => _run.Party.Join!;
    private HostOnlineCtrl Hosting => Screen.HostOnline!;
    private JoinOnlineCtrl Panel => Screen.JoinOnline!;

    /// <summary>
    /// One frame of the game, then one tick of each far side, so a message sent by the game can be
    /// answered in the same pass. The sleep gives the sockets real time, because the game's frames
    /// don't wait for the network.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _run.Host.Step();
            foreach (var t in _tick) t();
            Thread.Sleep(1);
        }
    }

    // Bounded in frames and in real time.
    private bool StepUntil(Func<bool> done, int frames = 600)
    {
        var clock = Stopwatch.StartNew();
        // The 600 frames are the usual limit, and the ten seconds cut a run short when frames are
        // slow. The condition is checked before each step, so one that already holds costs no
        // step.
        for (int i = 0; i < frames && clock.Elapsed.TotalSeconds < 10; i++)
        {
            if (done()) return true;
            Step();
        }
        // Checked once more, because the last step may be the one that made it true.
        return done();
    }

    // ---- hosting ---------------------------------------------------------------------------------------------

    [Fact]
    public void Host_online_opens_the_party_on_the_port_a_remote_player_joins_a_slot_and_stop_hosting_frees_it()
    {
        // Confirming before hosting gives the host's own keys player slot 0, which leaves slot 1
        // for the remote player.
        _run.Device("keys1").PressConfirm();
        _run.Host.KeyTap(JoinScreenCtrl.HostKey(_run.Host.Bindings));
        Step();
        Assert.NotNull(Link.OnlineHost);
        Assert.Equal(_port, Link.OnlineHost!.Port);
        Assert.Equal(HostOnlineCtrl.StopText, Hosting.HostLabel!.Value);
        Assert.Equal(HostOnlineCtrl.NoLobbyText, Hosting.CodeLine!.Value);
        Assert.Equal("Address 127.0.0.1:" + _port, Hosting.AddressLine!.Value);
        // With a party open the game may not be held by a pause, since others are playing in it.
        // The opposite is checked once hosting has stopped.
        Assert.False(_run.Host.Pause.HoldsGame);
        Assert.False(Screen.JoinOnlineButton!.Interactable);
        // In a landscape window the box takes the title's place.
        Step();
        Assert.False(Hosting.Title!.ActiveSelf);

        // The id is the same as that of the host's own keys player on purpose. The slots must tell
        // the two apart by device object, which the type check and the reference check below
        // confirm.
        var device = new ScriptedPartyDevice("keys1", "Keys W A S D", false);
        var client = new OnlineClient(new[] { device });
        _others.Add(client);
        _tick.Add(() => client.Tick(1f / 60f));
        Assert.True(client.Connect(new IPEndPoint(IPAddress.Loopback, _port), IPAddress.Loopback));
        // The message argument is evaluated after StepUntil has returned, so a failure reports the
        // state and text the client ended up with.
        Assert.True(StepUntil(() => client.State == OnlineClientState.Joined), client.State + " " + client.EndText);
        device.PressConfirm();
        Assert.True(StepUntil(() => Screen.Join!.Slots[1].Joined));
        Assert.IsType<RemotePartyDevice>(Screen.Join!.Slots[1].Device);
        Assert.Same(_run.Device("keys1"), Screen.Join.Slots[0].Device);

        // The same button hosts and stops hosting. Stopping must free slot 1 but keep the local
        // player in slot 0, and the client learns of it only some steps later, over the network.
        Hosting.HostButton!.Click();
        Step();
        Assert.Null(Link.OnlineHost);
        Assert.Equal(HostOnlineCtrl.HostText, Hosting.HostLabel.Value);
        Assert.False(Hosting.Info!.ActiveSelf);
        Assert.True(Hosting.Title.ActiveSelf);
        Assert.False(Screen.Join.Slots[1].Joined);
        Assert.True(Screen.Join.Slots[0].Joined);
        Assert.True(_run.Host.Pause.HoldsGame);
        Assert.True(StepUntil(() => client.State == OnlineClientState.Ended));
        Assert.Equal(OnlineHost.LeftText, client.EndText);
    }

    [Fact]
    public void With_a_lobby_the_room_code_shows_once_the_lobby_gave_it()
    {
        // Started on port 0, so the real port is known only after Start. It has to be in the prefs
        // before the host button is clicked.
        var lobby = new Splashbrawl.Lobby.LobbyServer();
        _others.Add(lobby);
        Assert.True(lobby.Start(IPAddress.Loopback, 0));
        _tick.Add(lobby.Poll);
        OnlineSettings.SetLobby(_run.Host.Prefs, new IPEndPoint(IPAddress.Loopback, lobby.Port));
        Hosting.HostButton!.Click();
        Step();
        Assert.True(StepUntil(() => Link.OnlineHost!.Code != null));
        // The code may arrive in a step whose label was already written, so the screen gets one
        // more frame to show it.
        Step();
        Assert.Equal(HostOnlineCtrl.CodePrefix + Link.OnlineHost!.Code, Hosting.CodeLine!.Value);
        Assert.Matches("^Room code [A-Z]{6}$", Hosting.CodeLine.Value);
    }

    [Fact]
    public void A_lobby_that_never_answers_is_said_after_a_while_and_the_party_stays_open_by_address()
    {
        // The port was probed and closed again, so a lobby is set but no reply ever comes.
        OnlineSettings.SetLobby(_run.Host.Prefs, new IPEndPoint(IPAddress.Loopback, FreePort()));
        Hosting.HostButton!.Click();
        Step();
        Assert.Equal(HostOnlineCtrl.AskingText, Hosting.CodeLine!.Value);
        // Runs game time half a second past the limit instead of waiting for real time. The
        // address line must survive the silence, because joining by address needs no lobby.
        _run.Host.StepSeconds(HostOnlineCtrl.LobbySilentSeconds + 0.5f);
        Assert.Equal(HostOnlineCtrl.SilentText, Hosting.CodeLine.Value);
        Assert.Equal("Address 127.0.0.1:" + _port, Hosting.AddressLine!.Value);
        Assert.NotNull(Link.OnlineHost);
    }

    [Fact]
    public void A_port_in_use_says_so_and_hosts_nothing()
    {
        // Takes the very port the prefs name, so opening the party fails. It is held until the
        // test method ends.
        using var squatter = new UdpClient(new IPEndPoint(IPAddress.Loopback, _port));
        Hosting.HostButton!.Click();
        Step();
        Assert.Null(Link.OnlineHost);
        Assert.True(Hosting.Info!.ActiveSelf);
        Assert.Contains("Port " + _port + " is in use", Hosting.CodeLine!.Value);
        Assert.Contains("--port", Hosting.AddressLine!.Value);
        Assert.Equal(HostOnlineCtrl.HostText, Hosting.HostLabel!.Value);
        // The problem text is shown for a limited time only; half a second past it the box must be
        // gone.
        _run.Host.StepSeconds(HostOnlineCtrl.ProblemSeconds + 0.5f);
        Assert.False(Hosting.Info.ActiveSelf);
        // The join screen goes on as before.
        _run.Device("keys1").PressConfirm();
        Step();
        Assert.True(Screen.Join!.Slots[0].Joined);
    }

    // ---- joining ---------------------------------------------------------------------------------------------

    // Another machine's party: a host with a party link of its own, heard every step.
    private OnlineHost OtherHost(string name = "Party at elsewhere") => OtherHost(new PartyLink(), name);

    /// <summary>
    /// Opens on the port stored in the run's prefs, which is how the LAN list finds it without
    /// being told. Passing a link in lets a test look at the devices and the session on the far
    /// side.
    /// </summary>
    private OnlineHost OtherHost(PartyLink link, string name = "Party at elsewhere")
    {
        var host = new OnlineHost(link) { Name = name };
        _others.Add(host);
        Assert.True(host.Open(IPAddress.Loopback, _port));
        _tick.Add(host.Receive);
        return host;
    }

    private static int RemoteCount(OnlineHost host) => host.ClientCount;

    [Fact]
    public void The_lan_list_shows_a_party_and_a_keys_player_joins_it_then_the_scene_loads_again()
    {
        var host = OtherHost();
        _run.Host.KeyTap(JoinScreenCtrl.JoinKey(_run.Host.Bindings));
        Step();
        Assert.True(Panel.IsOpen);
        // The list fills from an answer over the network, so the row appears some steps after the
        // panel opens. The step that follows lets the row's texts be written.
        Assert.True(StepUntil(() => Panel.Shown.Count == 1));
        Step();
        Assert.Equal("Party at elsewhere", Panel.RowNames[0]!.Value);
        // The host's own player and nobody else yet.
        Assert.Matches("^1/4 · [0-9]+ ms$", Panel.RowInfos[0]!.Value);
        Assert.True(Panel.Rows[0]!.Owner.ActiveSelf);

        // Up from the field onto the row, and the left keys' confirm there joins with that player.
        _run.Host.KeyTap(KeyCode.Up);
        Step();
        Assert.Same(Panel.Rows[0], _run.Host.Scene.GetSystem<Splashbrawl.Platform.Ui.UiSystem>().FocusedButton);
        // A scene load builds a new party object, so comparing references against this one tells
        // when the load has happened.
        var before = _run.Party;
        // Both presses must fall in the same step: the key activates the focused row, and the
        // scripted device's confirm says which player did it. Without the second there would be no
        // device to join with.
        _run.Host.KeyTap(KeyCode.Space);
        _run.Device("keys1").PressConfirm();
        Step();
        Assert.Equal(new[] { "keys1" }, Panel.Players.Select(d => d.Id));
        Assert.NotNull(Link.OnlineClient);
        Assert.True(StepUntil(() => !ReferenceEquals(_run.Party, before)), "the scene loads again once joined");
        Assert.Equal(OnlineClientState.Joined, Link.OnlineClient!.State);
        Assert.Equal(1, RemoteCount(host));
        Assert.Equal(new[] { "keys1" }, Link.OnlineClient.LocalDevices.Select(d => d.Id));
    }

    [Fact]
    public void Two_players_count_in_on_the_players_row_and_join_by_a_typed_address()
    {
        var host = OtherHost();
        Screen.OpenJoinOnline();
        Step();
        var ui = _run.Host.Scene.GetSystem<Splashbrawl.Platform.Ui.UiSystem>();
        // Down twice: the Join button, then the players' row; confirms there count in, again counts out.
        _run.Host.KeyTap(KeyCode.Down); Step();
        _run.Host.KeyTap(KeyCode.Down); Step();
        Assert.Same(Panel.PlayersButton, ui.FocusedButton);
        // Each id toggles its player: pad0 goes in, keys2 goes in, keys2 goes out again, keys1
        // goes in. That leaves pad0 and keys1, in the order they confirmed.
        foreach (var id in new[] { "pad0", "keys2", "keys2", "keys1" })
        {
            _run.Host.KeyTap(KeyCode.Enter);
            _run.Device(id).PressConfirm();
            Step();
        }
        Assert.Equal(new[] { "pad0", "keys1" }, Panel.Players.Select(d => d.Id));
        Assert.Contains("Pad 1 and Keys W A S D", Panel.PlayersLine!.Value);
        // Counting in is local to the panel; a client exists only once Join is chosen.
        Assert.False(Link.OnlineClient != null);

        Panel.Field!.Value = "127.0.0.1:" + _port;
        Panel.JoinButton!.Click();
        Step();
        Assert.Equal("Connecting to 127.0.0.1:" + _port + "...", Panel.ProgressLine!.Value);
        var before = _run.Party;
        Assert.True(StepUntil(() => !ReferenceEquals(_run.Party, before)));
        Assert.Equal(new[] { "pad0", "keys1" }, Link.OnlineClient!.LocalDevices.Select(d => d.Id));
        // One machine with two devices gets two player ids from the host.
        Assert.Equal(2, Link.OnlineClient.PlayerIds.Length);
    }

    // Typed into the panel of the join screen now loaded, joined, and the load that follows.
    private void JoinByAddress()
    {
        // Needed each time, since a scene load leaves a join screen that still has to be opened.
        _run.Party.Join!.Open();
        Step(2);
        Screen.OpenJoinOnline();
        Step();
        Panel.Field!.Value = "127.0.0.1:" + _port;
        Panel.JoinButton!.Click();
        // Taken after the click but before any step, so the load that follows the join cannot be
        // missed.
        var before = _run.Party;
        Assert.True(StepUntil(() => !ReferenceEquals(_run.Party, before)), Panel.ProgressLine!.Value);
        Assert.Equal(OnlineClientState.Joined, Link.OnlineClient!.State);
    }

    [Fact]
    public void Joining_the_same_host_again_brings_the_same_player_back_while_the_host_keeps_it()
    {
        // Kept in a local so that the test can give the far side a session and compare its devices
        // before and after.
        var otherLink = new PartyLink();
        var host = OtherHost(otherLink);
        JoinByAddress();
        byte first = Link.OnlineClient!.PlayerIds[0];
        // In the host's round, then out of touch: the host keeps the player for a while.
        var remote = (RemotePartyDevice)otherLink.Devices.Single();
        var join = new PartyJoin();
        join.Join(remote);
        // The session gives the remote player a place in a round, so the host has something to
        // keep when the connection goes. It must be set before the link ends.
        otherLink.Session = new PartySession(join);
        Link.EndOnline();
        // The host has to notice the departure first; otherwise the second join could overlap the
        // first connection. The scene is then loaded by hand, as the player would be back at a
        // fresh title.
        Assert.True(StepUntil(() => host.ClientCount == 0));
        _run.Host.Load(_run.Builder);
        Step();

        JoinByAddress();
        // The same id and the same device object, not merely an equal one, show that the player
        // was brought back and not added anew.
        Assert.Equal(first, Link.OnlineClient!.PlayerIds[0]);
        Assert.Same(remote, otherLink.Devices.Single());
    }

    /// <summary>
    /// Each row fails for a different reason: nothing typed, a well-formed code with no lobby set,
    /// three numbers instead of four, a port above 65535, and text with two colons that is no IPv4
    /// address.
    /// </summary>
    [Theory]
    [InlineData("", "Type a room code or an address")]
    [InlineData("ABCDEF", JoinOnlineCtrl.NoLobbyText)]
    [InlineData("10.0.0", "10.0.0 is not a whole address (four numbers, like 192.168.1.20)")]
    [InlineData("10.0.0.1:99999", "The port after ':' must be 1 to 65535")]
    [InlineData("host:name:1", "Only IPv4 addresses work here (like 192.168.1.20)")]
    public void What_cannot_be_joined_is_said_under_the_field_and_nothing_connects(string typed, string line)
    {
        Screen.OpenJoinOnline();
        Step();
        Panel.Field!.Value = typed;
        _run.Host.KeyTap(KeyCode.Enter);
        Step();
        Assert.Equal(line, Panel.ProblemLine!.Value);
        Assert.Equal(JoinOnlineCtrl.Stage.Choosing, Panel.State);
        Assert.Null(Link.OnlineClient);
    }

    [Fact]
    public void A_code_nobody_holds_fails_with_the_lobbys_words_then_try_again_and_back_return()
    {
        var lobby = new Splashbrawl.Lobby.LobbyServer();
        _others.Add(lobby);
        Assert.True(lobby.Start(IPAddress.Loopback, 0));
        _tick.Add(lobby.Poll);
        OnlineSettings.SetLobby(_run.Host.Prefs, new IPEndPoint(IPAddress.Loopback, lobby.Port));
        Screen.OpenJoinOnline();
        Step(2);
        // The panel looks for the tidied code ABCDEF, while the field keeps abc-def as typed, so
        // trying again returns the player's own text.
        _run.Host.Type("abc-def");
        Step();
        _run.Host.KeyTap(KeyCode.Enter);
        Step();
        Assert.Equal(JoinOnlineCtrl.Stage.Working, Panel.State);
        Assert.Equal("Looking for ABCDEF...", Panel.ProgressLine!.Value);
        Assert.True(StepUntil(() => Panel.State == JoinOnlineCtrl.Stage.Failed));
        Assert.Equal("No party has the code ABCDEF", Panel.ProgressLine.Value);
        Assert.Null(Link.OnlineClient);
        Assert.True(Panel.RetryButton!.Owner.ActiveInHierarchy);

        Panel.RetryButton.Click();
        Step();
        Assert.Equal(JoinOnlineCtrl.Stage.Choosing, Panel.State);
        Assert.Equal("abc-def", Panel.Field!.Value);
        // Escape closes the panel, and only the panel: the join screen stays.
        _run.Host.PressBack();
        Step();
        Assert.False(Panel.IsOpen);
        Assert.True(Screen.IsOpen);
    }

    [Fact]
    public void Back_while_connecting_cancels_and_a_full_party_is_said()
    {
        // Nobody answers at this port: it stays connecting until Back.
        Screen.OpenJoinOnline();
        Step();
        Panel.Field!.Value = "127.0.0.1:" + FreePort();
        Panel.JoinButton!.Click();
        Step(3);
        Assert.Equal(JoinOnlineCtrl.Stage.Working, Panel.State);
        // Held here because cancelling clears the link's reference, and the test still has to see
        // that this client ended.
        var client = Link.OnlineClient!;
        _run.Host.PressBack();
        Step();
        Assert.Equal(JoinOnlineCtrl.Stage.Choosing, Panel.State);
        Assert.Null(Link.OnlineClient);
        Assert.Equal(OnlineClientState.Ended, client.State);

        // A party with as many machines as it takes already: refused.
        OtherHost();
        // Fills every place the transport settings allow, waiting for each client to join before
        // the next. The variable is declared inside the loop, so each tick lambda drives its own
        // client.
        for (int i = 0; i < OnlineProtocol.Settings().MaxPeers; i++)
        {
            var c = new OnlineClient(new[] { new ScriptedPartyDevice("keys1", "k", false) });
            _others.Add(c);
            _tick.Add(() => c.Tick(1f / 60f));
            Assert.True(c.Connect(new IPEndPoint(IPAddress.Loopback, _port), IPAddress.Loopback));
            Assert.True(StepUntil(() => c.State == OnlineClientState.Joined));
        }
        Panel.Field.Value = "127.0.0.1:" + _port;
        Panel.JoinButton.Click();
        Assert.True(StepUntil(() => Panel.State == JoinOnlineCtrl.Stage.Failed));
        Assert.Equal("The party is full", Panel.ProgressLine!.Value);
    }

    // ---- keys and pads ---------------------------------------------------------------------------------------

    [Fact]
    public void A_pad_reaches_both_entries_by_its_own_buttons_and_steers_the_panel()
    {
        _run.Host.PadConnect(0);
        Step();
        JoinScreenCtrl.OnlineButtons(_run.Host.PadBindings, out var hostPad, out var joinPad);
        Assert.Equal((GamepadButton.LeftShoulder, GamepadButton.RightShoulder), (hostPad, joinPad));
        _run.Host.PadTap(0, hostPad);
        // The same shoulder button hosts on the first tap and stops on the second; the steps
        // between keep them two separate presses.
        Step();
        Assert.NotNull(Link.OnlineHost);
        Step();
        _run.Host.PadTap(0, hostPad);
        Step();
        Assert.Null(Link.OnlineHost);

        _run.Host.PadTap(0, joinPad);
        Step(2);
        Assert.True(Panel.IsOpen);
        var ui = _run.Host.Scene.GetSystem<Splashbrawl.Platform.Ui.UiSystem>();
        Assert.Same(Panel.Field!.Button, ui.FocusedButton);
        // The field takes typing, not the pad: its D-pad goes on to Join and the players' row.
        _run.Host.PadTap(0, GamepadButton.DPadDown); Step();
        _run.Host.PadTap(0, GamepadButton.DPadDown); Step();
        Assert.Same(Panel.PlayersButton, ui.FocusedButton);
        _run.Host.PadTap(0, GamepadButton.South);
        _run.Device("pad0").PressConfirm();
        Step();
        Assert.Equal(new[] { "pad0" }, Panel.Players.Select(d => d.Id));
        // B closes the panel, and only the panel.
        _run.Host.PadTap(0, GamepadButton.East);
        // The pad's B and the scripted device's back arrive together, as one press would in play.
        // The further step at the end shows that the press does not reach the join screen a frame
        // later.
        _run.Device("pad0").PressBack();
        Step();
        Assert.False(Panel.IsOpen);
        Assert.True(Screen.IsOpen);
        Step();
        Assert.True(Screen.IsOpen);
    }

    /// <summary>
    /// With W as Up nothing clashes and the keys are H and J. With H taken, hosting moves to G and
    /// joining stays on J; with J taken, hosting stays on H and joining moves to K.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, 'H', 'J')]
    [InlineData('H', 'G', 'J')]
    [InlineData('J', 'H', 'K')]
    public void The_online_keys_step_aside_for_a_key_a_set_uses(int setUp, char host, char join)
    {
        var b = new KeyBindings();
        b.Set1.Up = setUp;
        Assert.Equal(host, JoinScreenCtrl.HostKey(b));
        Assert.Equal(join, JoinScreenCtrl.JoinKey(b));
    }
}
