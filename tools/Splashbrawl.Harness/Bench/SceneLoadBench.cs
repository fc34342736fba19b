using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// Time to bring the game scene up headless: the build, the creation steps (pools filled) and the first frame
/// (stage chosen, painted and its navigation baked). Prints <c>scene_load_ms</c> (median of warm loads, every
/// stage layout in turn, once each has been loaded), and <c>scene_load_ms_cold</c>: the first load of a fresh
/// process, as a player's start meets it, the median of a few child processes (this harness run again with
/// <c>--cold-load</c>, which loads once and prints only its own figures), with its min and max, its ratio to the
/// warm load, and what the JIT still compiled during it (<c>scene_load_jit_methods_cold</c>, <c>_ms_cold</c>).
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
    private const string ColdJitMethodsKey = "scene_load_jit_methods_cold";
    private const string ColdJitMsKey = "scene_load_jit_ms_cold";

    // Stage values loaded in turn for the warm figure: every layout, and the first colours again.
    private const int WarmStages = 7;

    /// <inheritdoc />
    public void Run(BenchOptions options, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        if (options.Args.Flag("--cold-load"))
        {
            long methods = JitInfo.GetCompiledMethodCount();
            var jit = JitInfo.GetCompilationTime();
            double ms = LoadOnce(0);
            output.WriteLine(string.Format(inv, "{0}: {1:0.0}", ColdKey, ms));
            output.WriteLine(string.Format(inv, "{0}: {1}", ColdJitMethodsKey, JitInfo.GetCompiledMethodCount() - methods));
            output.WriteLine(string.Format(inv, "{0}: {1:0.0}", ColdJitMsKey, (JitInfo.GetCompilationTime() - jit).TotalMilliseconds));
            return;
        }
        var cold = new List<double>();
        var coldJitMethods = new List<double>();
        var coldJitMs = new List<double>();
        for (int i = 0; i < ColdRuns; i++)
        {
            var child = ColdLoadInChild();
            cold.Add(child[ColdKey]);
            coldJitMethods.Add(child[ColdJitMethodsKey]);
            coldJitMs.Add(child[ColdJitMsKey]);
        }
        // This process's first loads (JIT, and what a load makes once and keeps, such as a layout's dressing)
        // are not warm ones: every stage is loaded once before the timed loads.
        for (int i = 0; i < WarmStages; i++) LoadOnce(i);
        var warm = new List<double>();
        // Every stage layout takes its turn, so the median covers the heavier ones too.
        for (int i = 0; i < WarmStages; i++) warm.Add(LoadOnce(i));
        double median = Percentiles.Median(warm);
        double coldMedian = Percentiles.Median(cold);
        output.WriteLine(string.Format(inv, "scene_load_ms: {0:0.0}", median));
        output.WriteLine(string.Format(inv, "scene_load_ms_max: {0:0.0}", warm.Max()));
        output.WriteLine(string.Format(inv, "{0}: {1:0.0}", ColdKey, coldMedian));
        output.WriteLine(string.Format(inv, "{0}_min: {1:0.0}", ColdKey, cold.Min()));
        output.WriteLine(string.Format(inv, "{0}_max: {1:0.0}", ColdKey, cold.Max()));
        output.WriteLine(string.Format(inv, "scene_load_cold_over_warm: {0:0.00}", coldMedian / median));
        output.WriteLine(string.Format(inv, "{0}: {1:0}", ColdJitMethodsKey, Percentiles.Median(coldJitMethods)));
        output.WriteLine(string.Format(inv, "{0}: {1:0.0}", ColdJitMsKey, Percentiles.Median(coldJitMs)));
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

    // This harness again, in a process of its own, loading once: its figures by key.
    private static Dictionary<string, double> ColdLoadInChild()
    {
        var psi = HarnessProcess.Start("bench", "--section", "scene", "--cold-load");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the harness again");
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var figures = new Dictionary<string, double>();
        foreach (var line in text.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            if (double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                figures[line[..colon]] = v;
        }
        foreach (var key in new[] { ColdKey, ColdJitMethodsKey, ColdJitMsKey })
            if (!figures.ContainsKey(key))
                throw new InvalidOperationException($"the cold-load child printed no {key} (exit {p.ExitCode})");
        return figures;
    }
}
