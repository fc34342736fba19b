using System.Net;
using System.Runtime.CompilerServices;
using Splashbrawl.Online;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Party;

/// <summary>
/// The join screen's "Join online" panel: the parties found on this network (asked again every two seconds, each
/// with its name, players and ping) and a field for a room code or an address ("host" or "host:port"). The one or
/// two devices that pressed confirm here are this computer's players (the left keys when only the mouse was used).
/// Joining shows how far it got ("Looking for ABCDEF...", "Connecting...") and, when it fails, why, with a way to
/// try again; Back cancels. Once joined the scene is loaded again and shows the host's party.
/// </summary>
public sealed class JoinOnlineCtrl : Behaviour
{
    /// <summary>Where the panel stands.</summary>
    public enum Stage
    {
        /// <summary>Not shown.</summary>
        Closed,
        /// <summary>The list and the field.</summary>
        Choosing,
        /// <summary>Looking up, looking for the code, connecting, joining.</summary>
        Working,
        /// <summary>It did not work; the line says why.</summary>
        Failed,
        /// <summary>In the party: the scene is being loaded again.</summary>
        Joined,
    }

    /// <summary>The party's state across loads.</summary>
    [NoClone] public PartyLink? Link;

    /// <summary>The list, the field and their buttons.</summary>
    public SceneObject? Form;

    /// <summary>The connecting view: its line and buttons.</summary>
    public SceneObject? Progress;

    /// <summary>The rows of parties found.</summary>
    public Button?[] Rows = new Button?[MaxRows];

    /// <summary>Each row's name and its players and ping.</summary>
    public Text?[] RowNames = new Text?[MaxRows], RowInfos = new Text?[MaxRows];

    /// <summary>What the list says while it is empty.</summary>
    public Text? ListLine;

    /// <summary>The room code or address.</summary>
    public TextField? Field;

    /// <summary>Joins what the field holds.</summary>
    public Button? JoinButton;

    /// <summary>Closes the panel.</summary>
    public Button? BackButton;

    /// <summary>Why what was typed cannot be joined.</summary>
    public Text? ProblemLine;

    /// <summary>Who plays from this computer.</summary>
    public Text? PlayersLine;

    /// <summary>The players' row: a confirm on it counts its device in, or out again; a click of the pointer clears it.</summary>
    public Button? PlayersButton;

    /// <summary>How far joining got, or why it failed.</summary>
    public Text? ProgressLine;

    /// <summary>After a failure: back to the list and the field.</summary>
    public Button? RetryButton;

    /// <summary>Cancels joining (or, after a failure, closes the panel).</summary>
    public Button? CancelButton;

    /// <summary>Rows the list shows at most.</summary>
    public const int MaxRows = 4;

    /// <summary>Seconds between searches of the network.</summary>
    public const float SearchSeconds = 2f;

    /// <summary>Texts of the list.</summary>
    public const string SearchingText = "Looking for parties on this network...", NoneText = "No party found on this network yet";

    /// <summary>What the code needs when no lobby was chosen.</summary>
    public const string NoLobbyText = "No lobby set: join by address, or start the game with --lobby HOST:PORT";

    [NoClone] private Stage _stage;
    [NoClone] private LanDiscovery? _lan;
    [NoClone] private bool _hasLan;
    [NoClone] private float _searchLeft;
    [NoClone] private int _searches;
    [NoClone] private readonly List<LanParty> _shown = new(), _previous = new();
    [NoClone] private readonly List<PartyDevice> _players = new(OnlineProtocol.MaxLocalPlayers);
    [NoClone] private OnlineClient? _client;
    [NoClone] private OnlineClientState _shownState;
    [NoClone] private Task<IPAddress[]>? _lookup;
    [NoClone] private string _lookupName = "";
    [NoClone] private int _lookupPort;
    [NoClone] private string _target = "";
    [NoClone] private string _where = "";
    [NoClone] private int _pendingRow = -1;
    [NoClone] private bool _pendingTyped, _pendingPlayers;
    [NoClone] private int _closedFrame = -1;
    [NoClone] private int _listKey = -1;

    /// <summary>Where the panel stands.</summary>
    public Stage State => _stage;

    /// <summary>True while shown.</summary>
    public bool IsOpen => _stage != Stage.Closed;

    /// <summary>True in the frame the panel closed (its Back must not also leave the join screen).</summary>
    public bool ClosedThisFrame => _closedFrame == Time.FrameCount;

    /// <summary>The parties the list shows.</summary>
    public IReadOnlyList<LanParty> Shown => _shown;

    /// <summary>This computer's players as chosen so far.</summary>
    public IReadOnlyList<PartyDevice> Players => _players;

    /// <summary>The client joining (null while choosing).</summary>
    public OnlineClient? Client => _client;

    /// <inheritdoc />
    protected override void Start()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            int row = i;
            Rows[i]?.OnClick.AddListener(() => _pendingRow = row);
        }
        // Pressed by the pointer or the keys before this frame's devices are read: the join waits for Update, so
        // the confirm that pressed it counts its device in.
        JoinButton?.OnClick.AddListener(() => _pendingTyped = true);
        Field?.Button.OnClick.AddListener(() => _pendingTyped = true);
        PlayersButton?.OnClick.AddListener(() => _pendingPlayers = true);
        BackButton?.OnClick.AddListener(Back);
        RetryButton?.OnClick.AddListener(TryAgain);
        CancelButton?.OnClick.AddListener(Back);
        Owner.GetComponent<Canvas>()?.OnBack.AddListener(Back);
        if (_stage == Stage.Closed) Owner.SetActive(false);
    }

    /// <summary>Shows the panel and starts looking for parties on the network.</summary>
    public void Open()
    {
        if (Link == null || IsOpen || Link.OnlineHost != null) return;
        _players.Clear();
        _shown.Clear();
        _previous.Clear();
        _listKey = -1;
        _searches = 0;
        _searchLeft = 0f;
        Owner.SetActive(true);
        Show(Stage.Choosing);
        if (ProblemLine != null) ProblemLine.Value = "";
        RefreshPlayers();
    }

    /// <summary>Back: cancels joining, leaves a failure for the list, or closes the panel.</summary>
    public void Back()
    {
        switch (_stage)
        {
            case Stage.Working: Cancel(); Show(Stage.Choosing); break;
            case Stage.Failed: Show(Stage.Choosing); break;
            case Stage.Choosing: Close(); break;
        }
    }

    /// <summary>Closes the panel (a join under way is cancelled).</summary>
    public void Close()
    {
        if (_stage == Stage.Closed) return;
        Cancel();
        if (_hasLan) DropLan();
        _stage = Stage.Closed;
        _closedFrame = Time.FrameCount;
        Owner.SetActive(false);
    }

    /// <summary>After a failure: the list and the field again, with what was typed.</summary>
    public void TryAgain()
    {
        if (_stage == Stage.Failed) Show(Stage.Choosing);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_hasLan) DropLan();
    }

    // Reached by the flag alone and never inlined, so optimising the scene unload of single play, where no list was
    // ever asked for, does not load the network assemblies (see PartyLink).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DropLan()
    {
        _lan!.Dispose();
        _lan = null;
        _hasLan = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_stage == Stage.Closed || Link == null) return;
        if (_stage == Stage.Choosing)
        {
            CountPlayers();
            if (_pendingRow >= 0 && _pendingRow < _shown.Count) JoinParty(_shown[_pendingRow]);
            else if (_pendingTyped) JoinTyped();
            if (_stage == Stage.Choosing) Search();
        }
        _pendingRow = -1;
        _pendingTyped = _pendingPlayers = false;
        if (_stage == Stage.Working) Follow();
    }

    // Every confirm on the panel counts its device in, two at most (the keys' confirm is a letter while typing); on
    // the players' row a confirm counts it out again, and the pointer's click starts the count afresh.
    private void CountPlayers()
    {
        var devices = Link!.Devices;
        bool typing = Host.Keyboard.TextEntry;
        bool changed = false, pressed = false;
        for (int i = 0; i < devices.Count; i++)
        {
            var d = devices[i];
            if (d is RemotePartyDevice || !d.Connected || !d.ConfirmPressed || (typing && !d.IsPad)) continue;
            pressed = true;
            if (_players.Contains(d))
            {
                if (_pendingPlayers) { _players.Remove(d); changed = true; }
                continue;
            }
            if (_players.Count >= OnlineProtocol.MaxLocalPlayers) continue;
            _players.Add(d);
            changed = true;
        }
        if (_pendingPlayers && !pressed && _players.Count > 0) { _players.Clear(); changed = true; }
        if (changed) RefreshPlayers();
    }

    private void RefreshPlayers()
    {
        if (PlayersLine == null) return;
        PlayersLine.Value = _players.Count switch
        {
            0 => "Playing from here: press confirm here to play",
            1 => "Playing from here: " + _players[0].Name + "   (a second player: confirm here)",
            _ => "Playing from here: " + _players[0].Name + " and " + _players[1].Name,
        };
    }

    // The list: a search every two seconds; a party stays listed until a whole search went by without it.
    private void Search()
    {
        if (!_hasLan) { _lan = new LanDiscovery(); _hasLan = true; }
        _lan!.Poll();
        _searchLeft -= Time.UnscaledDeltaTime;
        if (_searchLeft <= 0f)
        {
            _previous.Clear();
            _previous.AddRange(_lan.Found);
            int port = OnlineSettings.Port(Host.Prefs);
            bool loopback = Link!.LoopbackOnly;
            _lan.Search(port, loopback ? new IPEndPoint(IPAddress.Loopback, port) : null, loopback ? IPAddress.Loopback : null);
            _searches++;
            _searchLeft = SearchSeconds;
        }
        var found = _lan.Found;
        int key = found.Count * 31 + _previous.Count + (_searches > 1 ? 1000 : 0);
        for (int i = 0; i < found.Count; i++) key = key * 17 + found[i].Players * 7 + found[i].PingMs / 10;
        if (key == _listKey) return;
        _listKey = key;
        _shown.Clear();
        for (int i = 0; i < found.Count && _shown.Count < MaxRows; i++) _shown.Add(found[i]);
        for (int i = 0; i < _previous.Count && _shown.Count < MaxRows; i++)
            if (IndexOf(_shown, _previous[i].Address) < 0) _shown.Add(_previous[i]);
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            if (row == null) continue;
            bool shown = i < _shown.Count;
            if (row.Owner.ActiveSelf != shown) row.Owner.SetActive(shown);
            if (!shown) continue;
            var p = _shown[i];
            if (RowNames[i] != null) RowNames[i]!.Value = p.Name;
            if (RowInfos[i] != null) RowInfos[i]!.Value = p.Players + "/" + PartyRules.MaxPlayers + " · " + Math.Min(p.PingMs, 9999) + " ms";
        }
        if (ListLine != null) ListLine.Value = _shown.Count > 0 ? "" : _searches > 1 ? NoneText : SearchingText;
    }

    private static int IndexOf(List<LanParty> list, IPEndPoint address)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Address.Equals(address)) return i;
        return -1;
    }

    private void JoinParty(LanParty party)
    {
        _target = party.Name;
        _where = party.Address.ToString();
        Connect(party.Address);
    }

    private void JoinTyped()
    {
        string typed = Field?.Value.Trim() ?? "";
        int port = OnlineSettings.Port(Host.Prefs);
        // Six letters (a dash or spaces allowed) are a room code; anything with a dot, a colon or a digit an address.
        var code = Net.RoomCode.Normalize(typed);
        if (code != null && typed.IndexOf('.') < 0 && typed.IndexOf(':') < 0)
        {
            var lobby = OnlineSettings.Lobby(Host.Prefs);
            if (lobby == null) { Problem(NoLobbyText); return; }
            _where = "code " + code;
            var client = NewClient();
            if (!client.ConnectByCode(lobby, code, Bind)) { Problem(client.EndText.Length > 0 ? client.EndText : "Could not open the network"); return; }
            Begin(client, "");
            return;
        }
        var problem = OnlineAddress.TryParse(typed, port, out string host, out int hostPort);
        if (problem != null) { Problem(problem); return; }
        if (IPAddress.TryParse(host, out var address))
        {
            _target = host + ":" + hostPort;
            _where = new IPEndPoint(address, hostPort).ToString();
            Connect(new IPEndPoint(address, hostPort));
            return;
        }
        // A computer's name: looked up off the frame, joined once the answer is there.
        _lookupName = host;
        _lookupPort = hostPort;
        _target = host;
        try { _lookup = Dns.GetHostAddressesAsync(host, System.Net.Sockets.AddressFamily.InterNetwork); }
        catch (ArgumentException) { Problem("'" + host + "' is no computer's name"); return; }
        Show(Stage.Working);
        SetProgress("Looking up " + host + "...");
    }

    private IPAddress? Bind => Link!.LoopbackOnly ? IPAddress.Loopback : null;

    private void Problem(string text)
    {
        if (ProblemLine != null) ProblemLine.Value = text;
    }

    private OnlineClient NewClient()
    {
        if (_players.Count == 0)
        {
            // Only the pointer was used: the left keys play.
            var keys = Link!.Find("keys1") ?? (Link.Devices.Count > 0 ? Link.Devices[0] : null);
            if (keys != null) _players.Add(keys);
            RefreshPlayers();
        }
        // Back where it was before: the host's ticket, so the same players come back.
        var back = Link!.OnlineReturn is { } r && r.Where == _where ? r.Ticket : null;
        return new OnlineClient(_players, back, pollsDevices: false);
    }

    private void Connect(IPEndPoint address)
    {
        var client = NewClient();
        if (!client.Connect(address, Bind))
        {
            Problem(client.EndText.Length > 0 ? client.EndText : "Could not open the network");
            return;
        }
        Begin(client, _target);
    }

    // From here on the input step ticks the client; this panel only watches how far it got.
    private void Begin(OnlineClient client, string target)
    {
        _client = client;
        _target = target;
        Link!.JoinOnline(client);
        _shownState = (OnlineClientState)(-1);
        Show(Stage.Working);
        Follow();
    }

    private void Follow()
    {
        if (_lookup != null)
        {
            if (!_lookup.IsCompleted) return;
            var lookup = _lookup;
            _lookup = null;
            IPAddress? found = null;
            if (lookup.IsCompletedSuccessfully)
                foreach (var a in lookup.Result) { found = a; break; }
            if (found == null) { Fail("No computer called " + _lookupName + " was found"); return; }
            _target = _lookupName + ":" + _lookupPort;
            _where = new IPEndPoint(found, _lookupPort).ToString();
            var client = NewClient();
            if (!client.Connect(new IPEndPoint(found, _lookupPort), Bind)) { Fail("Could not open the network"); return; }
            Begin(client, _target);
            return;
        }
        var c = _client;
        if (c == null) return;
        if (c.State == _shownState) return;
        _shownState = c.State;
        switch (c.State)
        {
            case OnlineClientState.Looking: SetProgress("Looking for " + CodeOf() + "..."); break;
            case OnlineClientState.Connecting: SetProgress(_target.Length > 0 ? "Connecting to " + _target + "..." : "Connecting..."); break;
            case OnlineClientState.Joining: SetProgress("Joining the party..."); break;
            case OnlineClientState.Joined:
                SetProgress("Joined!");
                if (c.Ticket != null) Link!.OnlineReturn = (_where, c.Ticket);
                _stage = Stage.Joined;
                // The next load shows the host's party; the client stays on the link.
                Host.RequestReload();
                break;
            case OnlineClientState.Ended:
                // Nothing answered: name where it tried, and the usual reasons.
                if (c.EndText == "Could not reach the host" && _target.Length > 0)
                    Fail("Could not reach " + _target + " (no party there, or a firewall in the way)");
                else Fail(c.EndText.Length > 0 ? c.EndText : "The connection ended");
                break;
        }
    }

    private string CodeOf() => Net.RoomCode.Normalize(Field?.Value ?? "") ?? "the party";

    private void Fail(string why)
    {
        Cancel();
        Show(Stage.Failed);
        SetProgress(why);
        Scene.GetSystem<UiSystem>()?.Focus(RetryButton);
    }

    private void Cancel()
    {
        _lookup = null;
        if (_client == null) return;
        if (ReferenceEquals(Link?.OnlineClient, _client)) Link!.EndOnline();
        else _client.Leave();
        _client = null;
    }

    private void SetProgress(string text)
    {
        if (ProgressLine != null) ProgressLine.Value = text;
    }

    private void Show(Stage stage)
    {
        _stage = stage;
        bool choosing = stage == Stage.Choosing;
        if (Form != null && Form.ActiveSelf != choosing) Form.SetActive(choosing);
        if (Progress != null && Progress.ActiveSelf == choosing) Progress.SetActive(!choosing);
        if (RetryButton != null) RetryButton.Owner.SetActive(stage == Stage.Failed);
        if (CancelButton != null)
        {
            var label = CancelButton.Owner.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = stage == Stage.Failed ? "Back" : "Cancel";
        }
        if (choosing && ProblemLine != null) ProblemLine.Value = "";
        _listKey = -1;
    }
}
