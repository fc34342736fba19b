namespace Splashbrawl.Net;

/// <summary>Why a connection ended, as the side that lost it sees it.</summary>
public enum NetCloseReason
{
    /// <summary>Nobody answered at that address.</summary>
    Unreachable,
    /// <summary>The other side stopped answering.</summary>
    Timeout,
    /// <summary>The other side closed it (its text says why, when it gave one).</summary>
    Closed,
    /// <summary>This side closed it.</summary>
    Local,
    /// <summary>The other side refused to connect (a different version; its text says which).</summary>
    Refused,
    /// <summary>This side cut the peer off for sending too much or too large.</summary>
    Flood,
}
