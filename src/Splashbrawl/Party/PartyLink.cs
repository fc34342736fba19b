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

    /// <summary>The online party this machine hosts, or null (local play).</summary>
    public Online.OnlineHost? OnlineHost { get; set; }

    /// <summary>
    /// This machine leaves the party for the title: a party it hosts ends for everyone (each client hears "The
    /// host left the party"). Nothing happens in local play.
    /// </summary>
    public void EndOnline()
    {
        var host = OnlineHost;
        if (host == null) return;
        OnlineHost = null;
        host.Close();
    }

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
