namespace Splashbrawl.Harness;

/// <summary>Median and 99th percentile of sorted figures, and the min / max lines printed beside a median.</summary>
public static class Percentiles
{
    /// <summary>Median of <paramref name="sorted"/> (ascending, not empty).</summary>
    public static double Median(IReadOnlyList<double> sorted)
    {
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }

    /// <summary>Median of unsorted figures (a sorted copy is made).</summary>
    public static double Median(List<double> values)
    {
        var s = new List<double>(values);
        s.Sort();
        return Median((IReadOnlyList<double>)s);
    }

    /// <summary>99th percentile of <paramref name="sorted"/> (ascending, not empty).</summary>
    public static double P99(IReadOnlyList<double> sorted) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];

    /// <summary><c>KEY_min</c> and <c>KEY_max</c> of <paramref name="values"/> (nothing when empty).</summary>
    public static void PrintRange(TextWriter w, string key, List<double> values)
    {
        if (values.Count == 0) return;
        w.WriteLine($"{key}_min: {FrameFigures.F(values.Min())}");
        w.WriteLine($"{key}_max: {FrameFigures.F(values.Max())}");
    }
}
