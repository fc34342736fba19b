using System.Diagnostics;
using System.Globalization;
using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Harness;

/// <summary>Frame timing and allocation figures of a run of headless frames.</summary>
public readonly record struct FrameFigures(double MedianMs, double P99Ms, double AllocBytesPerFrame, int Gen0Collections, int Frames)
{
    /// <summary>Median over the 60 Hz frame budget.</summary>
    public double BudgetRatio => MedianMs / (1000.0 / 60.0);

    /// <summary>Prints the standard lines; <paramref name="prefix"/> (e.g. "match_") keeps sections apart.</summary>
    public void Print(TextWriter w, string prefix = "")
    {
        w.WriteLine($"{prefix}frame_ms_median: {F(MedianMs)}");
        w.WriteLine($"{prefix}frame_ms_p99: {F(P99Ms)}");
        w.WriteLine($"{prefix}alloc_bytes_per_frame: {F(AllocBytesPerFrame)}");
        w.WriteLine($"{prefix}gen0_collections: {Gen0Collections}");
        w.WriteLine($"{prefix}budget_ratio: {BudgetRatio.ToString("0.0000", CultureInfo.InvariantCulture)}");
    }

    public static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

/// <summary>Steps a host and measures each frame (time with the stopwatch, allocations on this thread).</summary>
public static class FrameMeter
{
    /// <summary>Runs <paramref name="warmup"/> unmeasured frames, then measures <paramref name="frames"/>.</summary>
    public static FrameFigures Measure(HeadlessHost host, int frames, int warmup)
    {
        host.Step(warmup);
        return Measure(() => host.Step(), frames);
    }

    /// <summary>Measures <paramref name="frames"/> calls of <paramref name="frame"/>, each one frame of play.</summary>
    public static FrameFigures Measure(Action frame, int frames)
    {
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        return new FrameFigures(Percentiles.Median(times), Percentiles.P99(times), (double)allocated / frames, gen0, frames);
    }

    /// <summary>Milliseconds <paramref name="action"/> takes.</summary>
    public static double Time(Action action)
    {
        long t0 = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
