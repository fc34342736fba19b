namespace Splashbrawl.Net;

/// <summary>
/// Counts what one peer sends against two budgets, packets and bytes a second, each with a burst allowance of
/// one second's worth. <see cref="Admit"/> says false once either budget runs dry: that peer sends too much.
/// Time is given by the caller, so tests and the frame clock agree.
/// </summary>
public struct FloodGuard
{
    private double _packets, _bytes, _last;
    private bool _started;

    /// <summary>Packets a second a peer may keep sending.</summary>
    public int PacketsPerSecond;

    /// <summary>Bytes a second a peer may keep sending.</summary>
    public int BytesPerSecond;

    /// <summary>A guard with these budgets.</summary>
    public FloodGuard(int packetsPerSecond, int bytesPerSecond)
    {
        PacketsPerSecond = packetsPerSecond;
        BytesPerSecond = bytesPerSecond;
        _packets = _bytes = _last = 0;
        _started = false;
    }

    /// <summary>Notes a packet of <paramref name="size"/> bytes at <paramref name="now"/> seconds; false when it is over the budget.</summary>
    public bool Admit(int size, double now)
    {
        if (!_started)
        {
            _started = true;
            _last = now;
            _packets = PacketsPerSecond;
            _bytes = BytesPerSecond;
        }
        double dt = Math.Max(0, now - _last);
        _last = now;
        _packets = Math.Min(PacketsPerSecond, _packets + dt * PacketsPerSecond) - 1;
        _bytes = Math.Min(BytesPerSecond, _bytes + dt * BytesPerSecond) - size;
        return _packets >= 0 && _bytes >= 0;
    }
}
