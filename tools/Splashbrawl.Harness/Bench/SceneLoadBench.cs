using System.Diagnostics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// Time to bring the game scene up headless: the build, the creation steps (pools filled) and the first frame
/// (stage chosen, painted and its navigation baked). Prints <c>scene_load_ms</c> (median of warm loads)
/// and <c>scene_load_ms_cold</c> (the first load of the process, with JIT).
/// </summary>
public sealed class SceneLoadBench : IBenchSection
{
    /// <inheritdoc />
    public string Name => "scene";

    /// <inheritdoc />
    public int Order => 10;

    /// <inheritdoc />
    public void Run(BenchOptions options, TextWriter output) => Measure(output);

    /// <summary>Target for a warm load.</summary>
    public const double BudgetMs = 100.0;

    /// <summary>Measures and prints the figures; returns the warm median in milliseconds.</summary>
    public static double Measure(TextWriter output, int loads = 7)
    {
        double cold = LoadOnce(0);
        var warm = new List<double>();
        // Every stage layout takes its turn, so the median covers the heavier ones too.
        for (int i = 0; i < Math.Max(1, loads); i++) warm.Add(LoadOnce(i));
        warm.Sort();
        double median = warm[warm.Count / 2];
        output.WriteLine($"scene_load_ms: {median:0.0}");
        output.WriteLine($"scene_load_ms_cold: {cold:0.0}");
        output.WriteLine($"scene_load_ms_max: {warm[^1]:0.0}");
        output.WriteLine($"scene_load_budget_ratio: {median / BudgetMs:0.00}");
        return median;
    }

    private static double LoadOnce(int stage)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(Splashbrawl.Match.Constant.StageKey, stage);
        var host = new HeadlessHost(prefs);
        var sw = Stopwatch.StartNew();
        host.Load(new GameScene());
        host.Step();
        sw.Stop();
        host.Shutdown();
        return sw.Elapsed.TotalMilliseconds;
    }
}
