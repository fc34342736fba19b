namespace Splashbrawl.Desktop;

/// <summary>
/// One displayed frame of a measured run: its whole time (picture saving left out), the part our code spends
/// before the buffer swap, the group the run's <see cref="WindowOptions.FrameGroup"/> put it in, and the scene's
/// draw calls and vertices.
/// </summary>
public readonly record struct FrameSample(double FrameMs, double CpuMs, int Group, int DrawCalls = 0, int Vertices = 0);

/// <summary>Median and 99th percentile of a set of <see cref="FrameSample"/>s (and the median draw calls and vertices).</summary>
public readonly record struct WindowFrameFigures(int Frames, double FrameMsMedian, double FrameMsP99, double CpuMsMedian, double CpuMsP99,
    double DrawCallsMedian = 0, double VerticesMedian = 0)
{
    /// <summary>Frames per second the median frame time allows.</summary>
    public double Fps => FrameMsMedian > 0 ? 1000.0 / FrameMsMedian : 0;

    /// <summary>Figures of the samples in <paramref name="group"/> (all of them when null), skipping the first <paramref name="skip"/> of that group.</summary>
    public static WindowFrameFigures Of(IReadOnlyList<FrameSample> samples, int? group, int skip = 0)
    {
        var frame = new List<double>();
        var cpu = new List<double>();
        var draws = new List<double>();
        var vertices = new List<double>();
        int seen = 0;
        foreach (var s in samples)
        {
            if (group is int g && s.Group != g) continue;
            if (seen++ < skip) continue;
            frame.Add(s.FrameMs);
            cpu.Add(s.CpuMs);
            draws.Add(s.DrawCalls);
            vertices.Add(s.Vertices);
        }
        if (frame.Count == 0) return default;
        frame.Sort();
        cpu.Sort();
        draws.Sort();
        vertices.Sort();
        return new WindowFrameFigures(frame.Count, Median(frame), P99(frame), Median(cpu), P99(cpu), Median(draws), Median(vertices));
    }

    private static double Median(List<double> sorted)
    {
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }

    private static double P99(List<double> sorted) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
}
