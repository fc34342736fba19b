using System.Net;

namespace Splashbrawl.Online;

/// <summary>A party found on the local network: its host's name, players so far, where to join and how far it is.</summary>
public sealed record LanParty(string Name, int Players, IPEndPoint Address, int PingMs);
