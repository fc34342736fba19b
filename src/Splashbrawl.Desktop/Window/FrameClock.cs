using System.Diagnostics;
using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Desktop;

/// <summary>
/// The time each frame's update is given: a run's fixed frame time when it sets one (its real-time clock counts
/// whole frames), else the window's last frame time and the wall clock.
/// </summary>
internal sealed class FrameClock
{
    private readonly float? _fixedFrameTime;
    // Started before the window so the first update can run before it is up.
    private readonly Stopwatch _realClock = new();

    public FrameClock(float? fixedFrameTime) => _fixedFrameTime = fixedFrameTime;

    /// <summary>Starts the real-time clock.</summary>
    public void Start() => _realClock.Restart();

    /// <summary>One frame's update of the host; an exception is the host's to report.</summary>
    public void Update(GameHost host, int frame, float windowFrameTime)
    {
        float dt = _fixedFrameTime ?? Math.Clamp(windowFrameTime, 0f, 0.1f);
        double realNow = _fixedFrameTime is float fixedDt ? frame * (double)fixedDt : _realClock.Elapsed.TotalSeconds;
        try { host.Frame(dt, realNow); }
        catch (Exception e) when (host.ReportException(e)) { }
    }
}
