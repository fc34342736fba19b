using System.Runtime.CompilerServices;

namespace Splashbrawl.Party;

/// <summary>
/// What party mode keeps across scene loads: the devices players can pick up (fed by the host), the party
/// under way (a round's load builds from it) and a join screen to open at once when the title loads.
/// The game scene's builder holds the one instance.
/// </summary>
public sealed class PartyLink
{
    /// <summary>Devices that can join: the two key sets and the pads, in a fixed order.</summary>
    public List<PartyDevice> Devices { get; } = new();

    /// <summary>The party under way, or null (the title and single play).</summary>
    public PartySession? Session { get; set; }

    /// <summary>When set, the next title load opens the join screen with these slots.</summary>
    public PartyJoin? PendingJoin { get; set; }

    /// <summary>
    /// True when online play stays on this computer (the two-window check): a hosted party listens on 127.0.0.1
    /// only and shows that address, and the LAN list asks 127.0.0.1 instead of broadcasting.
    /// </summary>
    public bool LoopbackOnly { get; set; }

    /// <summary>A line the next title load shows once in a card the player closes (why an online party ended), or null.</summary>
    public string? Notice { get; set; }

    /// <summary>
    /// Where this machine last joined an online party (the address or room code as joined) and the ticket the host
    /// gave it: joining there again shows it, so its players come back as themselves while the host still keeps them.
    /// </summary>
    public (string Where, byte[] Ticket)? OnlineReturn { get; set; }

    /// <summary>The online party this machine hosts, or null (local play).</summary>
    public Online.OnlineHost? OnlineHost
    {
        get => _onlineHost;
        set { _onlineHost = value; Hosting = value != null; }
    }

    /// <summary>True while this machine hosts an online party (<see cref="OnlineHost"/> is set).</summary>
    public bool Hosting { get; private set; }

    /// <summary>True while this machine takes part in another's online party (<see cref="OnlineClient"/> is set).</summary>
    public bool Joined { get; private set; }

    // What runs in local and single play looks only at the two flags: the background compiler, optimising a method
    // that reads an online type's property, loads that type and with it the network assemblies, for a party that
    // never comes. The online work itself sits in methods of its own that are never inlined.
    private Online.OnlineHost? _onlineHost;

    /// <summary>The online party this machine has joined (connecting or in it), or null (local play, hosting).</summary>
    public Online.OnlineClient? OnlineClient { get; private set; }

    /// <summary>The joined party's round as it is drawn here, read from <see cref="OnlineClient"/>; null with it.</summary>
    public Online.OnlineRound? OnlineRound { get; private set; }

    /// <summary>
    /// This machine takes part in <paramref name="client"/>'s party (made with the caller polling its devices):
    /// from now on the input step ticks it and reads its round each frame. A party joined before is left.
    /// </summary>
    public void JoinOnline(Online.OnlineClient client)
    {
        if (OnlineClient != null && !ReferenceEquals(OnlineClient, client)) OnlineClient.Leave();
        OnlineClient = client;
        OnlineRound = new Online.OnlineRound(client.Snapshots);
        Joined = true;
    }

    /// <summary>
    /// This machine leaves the party for the title: a party it hosts ends for everyone (each client hears "The
    /// host left the party"); a party it joined is left. Nothing happens in local play.
    /// </summary>
    public void EndOnline()
    {
        if (Joined || Hosting) EndNow();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EndNow()
    {
        var client = OnlineClient;
        OnlineClient = null;
        OnlineRound = null;
        Joined = false;
        client?.Leave();
        var host = OnlineHost;
        if (host == null) return;
        OnlineHost = null;
        host.Close();
    }

    /// <summary>
    /// One frame of a joined party, after the devices were polled: sends this machine's input, hears the host and
    /// reads the round at the drawing clock.
    /// </summary>
    public void TickOnline(float unscaledSeconds)
    {
        if (Joined) TickJoined(unscaledSeconds);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TickJoined(float unscaledSeconds)
    {
        OnlineClient!.Tick(unscaledSeconds);
        OnlineRound!.Update();
    }

    /// <summary>Hosting, the remote players' input of this frame lands in their devices; nothing otherwise.</summary>
    public void ReceiveHosted()
    {
        if (Hosting) ReceiveNow();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReceiveNow() => OnlineHost!.Receive();

    /// <summary>Polls every device (once per frame, before anything reads them).</summary>
    public void Poll()
    {
        for (int i = 0; i < Devices.Count; i++) Devices[i].Poll();
    }

    /// <summary>The device with that key, or null.</summary>
    public PartyDevice? Find(string id)
    {
        for (int i = 0; i < Devices.Count; i++) if (Devices[i].Id == id) return Devices[i];
        return null;
    }
}
