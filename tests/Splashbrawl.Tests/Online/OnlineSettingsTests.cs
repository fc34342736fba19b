/*
 * Pins how the online settings are stored and how addresses given as text are read. The storage
 * tests each build a fresh MemoryPrefs, so no stored value carries from one test to another, and
 * they reach the store through OnlineSettings or its keys. The parsing tests need no store: both
 * parsers return null on success and a problem otherwise, with the parsed result in out
 * parameters.
 */
using System.Net;
using Splashbrawl.Online;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Tests.Online;

public class OnlineSettingsTests
{
    [Fact]
    public void With_nothing_stored_a_party_opens_47510_and_knows_no_lobby()
    {
        var prefs = new MemoryPrefs();
        Assert.Equal(47510, OnlineSettings.Port(prefs));
        Assert.Null(OnlineSettings.Lobby(prefs));
    }

    [Fact]
    public void The_port_and_lobby_are_kept_and_a_lobby_can_be_forgotten()
    {
        var prefs = new MemoryPrefs();
        OnlineSettings.SetPort(prefs, 50000);
        OnlineSettings.SetLobby(prefs, new IPEndPoint(IPAddress.Parse("203.0.113.7"), 47600));
        Assert.Equal(50000, OnlineSettings.Port(prefs));
        Assert.Equal(new IPEndPoint(IPAddress.Parse("203.0.113.7"), 47600), OnlineSettings.Lobby(prefs));
        OnlineSettings.SetLobby(prefs, null);
        Assert.Null(OnlineSettings.Lobby(prefs));
        // A null lobby alone could also come from an unusable stored value, as the damaged-values
        // test shows, so this checks that the key itself is gone.
        Assert.False(prefs.HasKey(OnlineSettings.LobbyKey));
    }

    [Theory]
    [InlineData(0, -5, 47510)]
    [InlineData(70000, 0, 47510)]
    [InlineData(-1, 99999, 47510)]
    public void Damaged_stored_values_read_as_the_defaults(int port, int lobbyPort, int expected)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(OnlineSettings.PortKey, port);
        // The address is the same in every row, so the lobby ports -5, 0 and 99999, all outside 1
        // to 65535, are what vary. Writing through the raw keys bypasses SetPort and SetLobby.
        prefs.SetInt(OnlineSettings.LobbyKey, 0x7F000001);
        prefs.SetInt(OnlineSettings.LobbyPortKey, lobbyPort);
        Assert.Equal(expected, OnlineSettings.Port(prefs));
        Assert.Null(OnlineSettings.Lobby(prefs));
    }

    [Theory]
    [InlineData("198.51.100.4:47501", "198.51.100.4:47501")]
    [InlineData("198.51.100.4", "198.51.100.4:47500")]
    [InlineData("none", null)]
    public void A_lobby_option_reads(string text, string? expected)
    {
        // "none" is a successful read that yields no lobby, so a null lobby doesn't by itself mean
        // failure. A missing port becomes 47500, not the party's 47510.
        Assert.Null(OnlineSettings.TryParseLobby(text, out var lobby));
        Assert.Equal(expected, lobby?.ToString());
    }

    [Theory]
    [InlineData("198.51.100.4:0")]
    [InlineData("198.51.100.4:65536")]
    [InlineData("198.51.100.4:-1")]
    [InlineData("198.51.100.4:")]
    [InlineData(":47500")]
    [InlineData("0.0.0.0:47500")]
    [InlineData("255.255.255.255")]
    [InlineData("[::1]:47500")]
    [InlineData("bad host:1")]
    [InlineData("a/b:1")]
    [InlineData("")]
    public void A_bad_lobby_option_says_why(string text)
    {
        // Unlike "none", these inputs must give a problem as well as a null lobby.
        Assert.NotNull(OnlineSettings.TryParseLobby(text, out var lobby));
        Assert.Null(lobby);
    }

    // What a player types to join: an address or a computer's name, the party port unless one is given.
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 47510)]
    [InlineData(" 10.0.0.7:47600 ", "10.0.0.7", 47600)]
    [InlineData("box-3", "box-3", 47510)]
    [InlineData("game.example.org:1", "game.example.org", 1)]
    [InlineData("1234", null, 0)]
    [InlineData("192.168.1.300", null, 0)]
    [InlineData("192.168.1", null, 0)]
    [InlineData("0.0.0.0", null, 0)]
    [InlineData("::1", null, 0)]
    [InlineData("box:", null, 0)]
    [InlineData(":47510", null, 0)]
    [InlineData("my box", null, 0)]
    [InlineData("a/b", null, 0)]
    public void A_typed_address_reads_as_host_and_port_or_says_why_not(string typed, string? host, int port)
    {
        // Partial numeric forms such as "1234" and "192.168.1" must be refused, though
        // IPAddress.Parse would accept them as shorthand addresses.
        var problem = OnlineAddress.TryParse(typed, 47510, out string h, out int p);
        // On failure h and p go unchecked, so the 0 in those rows is only filler.
        if (host == null) { Assert.NotNull(problem); return; }
        Assert.Null(problem);
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }
}
