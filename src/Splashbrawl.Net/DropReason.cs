namespace Splashbrawl.Net;

/// <summary>Why a received packet was not used.</summary>
public enum DropReason
{
    /// <summary>Fewer bytes than its kind needs.</summary>
    Short,
    /// <summary>More bytes than its kind may have.</summary>
    Long,
    /// <summary>A kind this side does not take (from this sender, or at all).</summary>
    Kind,
    /// <summary>A field out of its range.</summary>
    Range,
    /// <summary>It speaks for a player the sender does not have.</summary>
    NotYours,
    /// <summary>Its sequence number is old, repeated or far off.</summary>
    Sequence,
    /// <summary>Its sender was over its budget.</summary>
    Flood,
}
