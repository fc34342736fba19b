using System.Net;
using Splashbrawl.Online;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Party;

/// <summary>
/// The join screen's "Host online": opens the party to other computers on the party port (an
/// <see cref="OnlineHost"/> on the party link, registered with the lobby for a room code when one is set) and
/// shows what a friend needs: the room code and this computer's address and port. The host's own players join as
/// before; remote players take free slots as they join. Pressed again ("Stop hosting") it closes the party to
/// the network and frees the remote players' slots. A port another program holds is said in a line, not hosted.
/// </summary>
public sealed class HostOnlineCtrl : Behaviour
{
    /// <summary>The party's state across loads.</summary>
    [NoClone] public PartyLink? Link;

    /// <summary>The "Host online" / "Stop hosting" button.</summary>
    public Button? HostButton;

    /// <summary>Its label.</summary>
    public Text? HostLabel;

    /// <summary>The box with the code and address lines (shown while hosting or saying why not).</summary>
    public SceneObject? Info;

    /// <summary>The room code's line (or why there is none).</summary>
    public Text? CodeLine;

    /// <summary>The address's line.</summary>
    public Text? AddressLine;

    /// <summary>The screen's title, which the box replaces in a landscape window.</summary>
    public SceneObject? Title;

    /// <summary>Labels of the button.</summary>
    public const string HostText = "Host online", StopText = "Stop hosting";

    /// <summary>The code line with no lobby chosen: a code could not work, so none is shown.</summary>
    public const string NoLobbyText = "No lobby set: join by address";

    /// <summary>The code line while the lobby has not answered yet.</summary>
    public const string AskingText = "Room code: asking the lobby...";

    /// <summary>The code line once the lobby stayed silent for <see cref="LobbySilentSeconds"/>.</summary>
    public const string SilentText = "The lobby does not answer: join by address";

    /// <summary>Seconds without a code before the line says the lobby does not answer (it is still asked).</summary>
    public const float LobbySilentSeconds = 10f;

    /// <summary>What precedes the room code.</summary>
    public const string CodePrefix = "Room code ";

    /// <summary>Seconds a line saying why hosting failed stays.</summary>
    public const float ProblemSeconds = 8f;

    [NoClone] private string? _shownCode;
    [NoClone] private bool _shownHosting, _shownLobby;
    [NoClone] private float _problemLeft;
    [NoClone] private string _address = "";
    [NoClone] private bool _lobbySet, _shownSilent;
    [NoClone] private float _hostedFor;

    /// <summary>True while this machine hosts an online party.</summary>
    public bool Hosting => Link?.OnlineHost != null;

    /// <summary>What the address line says while hosting ("Address 192.168.1.20:47510").</summary>
    public string AddressText => _address;

    /// <inheritdoc />
    protected override void Start()
    {
        HostButton?.OnClick.AddListener(Toggle);
        // A hosted party goes on across loads (back from a round to the join screen): its lines show again.
        if (Hosting) ShowHosting();
        Refresh(force: true);
    }

    /// <summary>Hosts, or stops hosting.</summary>
    public void Toggle()
    {
        if (Hosting) Stop();
        else StartHosting();
    }

    /// <summary>Opens the party to the network on the stored party port; false (with a line saying why) when it could not.</summary>
    public bool StartHosting()
    {
        var link = Link;
        if (link == null || link.OnlineHost != null || link.OnlineClient != null) return false;
        int port = OnlineSettings.Port(Host.Prefs);
        var host = new OnlineHost(link) { Name = PartyName() };
        var bind = link.LoopbackOnly ? IPAddress.Loopback : IPAddress.Any;
        if (!host.Open(bind, port))
        {
            host.Dispose();
            ShowProblem("Port " + port + " is in use by another program:", "close it, or start the game with --port N");
            return false;
        }
        link.OnlineHost = host;
        var lobby = OnlineSettings.Lobby(Host.Prefs);
        if (lobby != null) host.UseLobby(lobby);
        Attach(host);
        ShowHosting();
        return true;
    }

    /// <summary>Closes the party to the network: every remote player's machine hears that the host left.</summary>
    public void Stop()
    {
        if (Link?.OnlineHost == null) return;
        Link.EndOnline();
        Attach(null);
        _problemLeft = 0f;
        Refresh(force: true);
    }

    // What the round's load does for a hosted party, done now the party opens (or closes) on this screen.
    private void Attach(OnlineHost? host)
    {
        var send = Scene.GetSystem<OnlineSend>();
        if (send != null) send.Host = host;
        var sound = SoundManager.Instance;
        if (sound != null) sound.Played = host != null ? host.AddSound : null;
        // One machine's pause must not stop the others' party.
        Host.Pause.HoldsGame = host == null;
    }

    private void ShowHosting()
    {
        var host = Link!.OnlineHost!;
        IPAddress? here = Link.LoopbackOnly ? IPAddress.Loopback : OnlineAddress.LanAddress();
        _lobbySet = OnlineSettings.Lobby(Host.Prefs) != null;
        _hostedFor = 0f;
        _address = here != null ? "Address " + here + ":" + host.Port : "Address: this computer's, port " + host.Port;
        _problemLeft = 0f;
        Refresh(force: true);
    }

    private void ShowProblem(string first, string second)
    {
        _problemLeft = ProblemSeconds;
        if (Info != null) Info.SetActive(true);
        if (CodeLine != null) { CodeLine.Value = first; CodeLine.Color = Color.FromHex(0xFF8A8A); }
        if (AddressLine != null) AddressLine.Value = second;
    }

    // The party's name in other machines' LAN lists: this computer's name, kept to what the answer carries.
    private static string PartyName()
    {
        var name = new System.Text.StringBuilder("Party at ");
        foreach (char c in Environment.MachineName)
            if (char.IsAsciiLetterOrDigit(c) || c == '-') name.Append(c);
        if (name.Length == "Party at ".Length) return "Splashbrawl party";
        return name.Length > LanDiscovery.MaxName ? name.ToString(0, LanDiscovery.MaxName) : name.ToString();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Title != null && Info != null)
        {
            bool titled = !(Info.ActiveSelf && Scene.GetSystem<UiSystem>() is { Landscape: true });
            if (Title.ActiveSelf != titled) Title.SetActive(titled);
        }
        if (_problemLeft > 0f)
        {
            _problemLeft -= Time.UnscaledDeltaTime;
            if (_problemLeft <= 0f) Refresh(force: true);
            return;
        }
        if (Hosting) _hostedFor += Time.UnscaledDeltaTime;
        Refresh(force: false);
    }

    // The lines change only when the code arrives or hosting starts or stops.
    private void Refresh(bool force)
    {
        var host = Link?.OnlineHost;
        bool hosting = host != null;
        bool lobby = hosting && _lobbySet;
        string? code = host?.Code;
        bool silent = lobby && code == null && _hostedFor >= LobbySilentSeconds;
        if (!force && hosting == _shownHosting && lobby == _shownLobby && code == _shownCode && silent == _shownSilent) return;
        _shownHosting = hosting;
        _shownLobby = lobby;
        _shownCode = code;
        _shownSilent = silent;
        if (HostLabel != null) HostLabel.Value = hosting ? StopText : HostText;
        if (Info != null && Info.ActiveSelf != hosting) Info.SetActive(hosting);
        if (!hosting) return;
        if (CodeLine != null)
        {
            CodeLine.Value = code != null ? CodePrefix + code : silent ? SilentText : lobby ? AskingText : NoLobbyText;
            CodeLine.Color = code != null ? Content.UiStyle.Gold : Color.White;
        }
        if (AddressLine != null) AddressLine.Value = _address;
    }
}
