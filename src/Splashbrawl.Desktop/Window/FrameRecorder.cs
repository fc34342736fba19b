using System.Diagnostics;

namespace Splashbrawl.Desktop;

/// <summary>
/// A measured run's figures: each frame's time (saving its pictures left out) and the part before the swap, the
/// frame rate over the run, and the allocations per frame over its second half.
/// </summary>
internal sealed class FrameRecorder
{
    private readonly int _max;
    private readonly FrameSample[] _samples;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly int _allocFrom;
    private double _excluded;
    private long _allocStart;
    private double _frameStart;

    /// <summary>A recorder for a run of at most <paramref name="maxFrames"/> frames (0: no limit, nothing sampled).</summary>
    public FrameRecorder(int maxFrames)
    {
        _max = maxFrames;
        _samples = new FrameSample[Math.Max(1, maxFrames)];
        _allocFrom = maxFrames > 0 ? maxFrames / 2 : 0;
    }

    /// <summary>Milliseconds since the run began.</summary>
    public double NowMs => _clock.Elapsed.TotalMilliseconds;

    /// <summary>Milliseconds since this frame began.</summary>
    public double FrameMs => NowMs - _frameStart;

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame(int frame)
    {
        _frameStart = NowMs;
        if (frame == _allocFrom) _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Leaves time out of the run's figures (saving a picture).</summary>
    public void Exclude(double ms) => _excluded += ms;

    /// <summary>Ends a frame; true when the run's frame budget is spent.</summary>
    public bool EndFrame(int frame, double cpuMs, double excludedMs, int group, int drawCalls, int vertices)
    {
        if (_max <= 0) return false;
        _samples[frame - 1] = new FrameSample(FrameMs - excludedMs, cpuMs, group, drawCalls, vertices);
        return frame >= _max;
    }

    /// <summary>The run's frames, frame rate and (for a measured run) samples and allocations, into <paramref name="result"/>.</summary>
    public void Finish(WindowRunResult result, int frames)
    {
        double total = NowMs - _excluded;
        result.Frames = frames;
        result.Fps = total > 0 ? frames * 1000.0 / total : 0;
        if (_max > 0 && frames > _allocFrom)
        {
            result.AllocBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)(frames - _allocFrom + 1);
            result.Samples = _samples.AsSpan(0, Math.Min(frames, _max)).ToArray();
            var all = WindowFrameFigures.Of(result.Samples, group: null);
            result.FrameMsMedian = all.FrameMsMedian;
            result.FrameMsP99 = all.FrameMsP99;
        }
    }
}
