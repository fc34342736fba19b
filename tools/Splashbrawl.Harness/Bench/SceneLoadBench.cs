using System.Diagnostics;
using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// Time to bring the game scene up headless: the build, the creation steps (pools filled) and the first frame
/// (stage chosen, painted and its navigation baked). Prints <c>scene_load_ms</c> (median of warm loads, every
/// stage layout in turn), and <c>scene_load_ms_cold</c>: the first load of a fresh process, as a player's start
/// meets it, the median of a few child processes (this harness run again with <c>--cold-load</c>, which loads
/// once and prints only that figure), with its min and max and its ratio to the warm load.
/// </summary>
public sealed class SceneLoadBench : IBenchSection
{
    /// <inheritdoc />
    public string Name => "scene";

    /// <inheritdoc />
    public int Order => 10;

    /// <inheritdoc />
    public IEnumerable<string> Options => new[] { "--cold-load" };

    /// <summary>Target for a warm load.</summary>
    public const double BudgetMs = 100.0;

    /// <summary>Fresh processes timed for the cold figure.</summary>
    public const int ColdRuns = 5;

    private const string ColdKey = "scene_load_ms_cold";

    /// <inheritdoc />
    public void Run(BenchOptions options, TextWriter output)
    {
        if (options.Args.Flag("--cold-load"))
        {

            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.0}", ColdKey, LoadOnce(0)));
            return;
        }
        var cold = new List<double>();
        for (int i = 0; i < ColdRuns; i++) cold.Add(ColdLoadInChild());
        LoadOnce(0); // this process's own first load (JIT) is not a warm one
        var warm = new List<double>();
        // Every stage layout takes its turn, so the median covers the heavier ones too.
        for (int i = 0; i < 7; i++) warm.Add(LoadOnce(i));
        double median = Percentiles.Median(warm);
        double coldMedian = Percentiles.Median(cold);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "scene_load_ms: {0:0.0}", median));
        output.WriteLine(string.Format(inv, "scene_load_ms_max: {0:0.0}", warm.Max()));
        output.WriteLine(string.Format(inv, "{0}: {1:0.0}", ColdKey, coldMedian));
        output.WriteLine(string.Format(inv, "{0}_min: {1:0.0}", ColdKey, cold.Min()));
        output.WriteLine(string.Format(inv, "{0}_max: {1:0.0}", ColdKey, cold.Max()));
        output.WriteLine(string.Format(inv, "scene_load_cold_over_warm: {0:0.00}", coldMedian / median));
        output.WriteLine(string.Format(inv, "scene_load_budget_ratio: {0:0.00}", median / BudgetMs));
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

    // This harness again, in a process of its own, loading once.
    private static double ColdLoadInChild()
    {
        var psi = HarnessProcess.Start("bench", "--section", "scene", "--cold-load");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the harness again");
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith(ColdKey + ":", StringComparison.Ordinal)) continue;
            if (double.TryParse(line.AsSpan(ColdKey.Length + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) return ms;
        }
        throw new InvalidOperationException($"the cold-load child printed no {ColdKey} (exit {p.ExitCode})");
    }
}
