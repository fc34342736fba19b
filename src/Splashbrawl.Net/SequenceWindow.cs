namespace Splashbrawl.Net;

/// <summary>
/// Accepts 16-bit sequence numbers that wrap around: a number newer than the newest seen, by at most
/// <see cref="Ahead"/>, moves the window on; one at most <see cref="Behind"/> older is accepted once only if the
/// caller asks (repeated inputs do), anything farther either way is refused. The first number seen starts it.
/// </summary>
public struct SequenceWindow
{
    /// <summary>Farthest ahead of the newest a number may jump (a burst of loss longer than this is a broken peer).</summary>
    public const int Ahead = 1024;

    /// <summary>Farthest behind the newest a number still counts as late rather than stale.</summary>
    public const int Behind = 64;

    private ushort _newest;
    private bool _started;

    /// <summary>The newest number accepted.</summary>
    public readonly ushort Newest => _newest;

    /// <summary>True once a number was accepted.</summary>
    public readonly bool Started => _started;

    /// <summary>How far <paramref name="sequence"/> lies after the newest (negative: before it), in the short way round.</summary>
    public readonly int DistanceTo(ushort sequence) => (short)(ushort)(sequence - _newest);

    /// <summary>
    /// True when <paramref name="sequence"/> is newer than every number so far and not too far ahead; it becomes
    /// the newest. An old or equal number, or a wild jump, is refused and changes nothing.
    /// </summary>
    public bool TryAdvance(ushort sequence)
    {
        if (!_started)
        {
            _started = true;
            _newest = sequence;
            return true;
        }
        int d = DistanceTo(sequence);
        if (d <= 0 || d > Ahead) return false;
        _newest = sequence;
        return true;
    }

    /// <summary>True when <paramref name="sequence"/> is the newest or at most <see cref="Behind"/> before it.</summary>
    public readonly bool IsRecent(ushort sequence)
    {
        if (!_started) return false;
        int d = DistanceTo(sequence);
        return d <= 0 && d >= -Behind;
    }

    /// <summary>Forgets every number (a peer that joins again starts afresh).</summary>
    public void Reset()
    {
        _started = false;
        _newest = 0;
    }
}
