namespace Splashbrawl.Net;

/// <summary>Packets dropped so far, by reason. Counting never throws and never allocates.</summary>
public sealed class DropCounts
{
    private readonly long[] _counts = new long[Enum.GetValues<DropReason>().Length];

    /// <summary>Every dropped packet.</summary>
    public long Total { get; private set; }

    /// <summary>Dropped for <paramref name="reason"/>.</summary>
    public long this[DropReason reason] => _counts[(int)reason];

    /// <summary>Counts one packet dropped for <paramref name="reason"/>.</summary>
    public void Add(DropReason reason)
    {
        _counts[(int)reason]++;
        Total++;
    }
}
