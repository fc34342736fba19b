using System.Diagnostics;
using System.Globalization;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>startup [--runs N] [--size WxH] [--game PATH] [--also PATH]</c>: how long the built game takes from launch
/// to its first frame (the title with START) on screen, beside a bare window of the same size and flags
/// (<see cref="BareWindowVerb"/>), the two launched in turn so a busy machine weighs on both alike. Each launch is
/// timed from here, from starting the process to the line it prints once the frame was swapped. Prints min /
/// median / max of each, the game's median over the bare window's (and min / median / max of each launch's time
/// over the bare window launched beside it, <c>startup_over_bare_pairs_ms_*</c>), and the median of each step of the game's
/// start as the game reports it (<c>step_NAME_ms</c>, and <c>also_step_NAME_ms</c> of the other build). <c>--also</c> times another build of the game in the same
/// rotation (say one from before a change); <c>--game</c> picks the executable timed (default: the desktop
/// project's Release build).
/// </summary>
public static class StartupVerb
{
    public static readonly string[] Options = { "--runs N", "--size WxH", "--game PATH", "--also PATH" };

    private const int TimeoutMs = 60_000;

    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("startup", args, Options);
        int runs = a.Int("--runs", 7, min: 1, max: 100);
        string size = a.Value("--size") ?? "540x960";
        if (!Desktop.WindowOptions.TryParseSize(size, out _, out _)) throw new UsageException("--size needs WxH");
        string game = a.Value("--game") ?? FindGame();
        string? also = a.Value("--also");
        foreach (var exe in also == null ? new[] { game } : new[] { game, also })
            if (NotAnExecutable(exe) is { } why) throw new UsageException(why);

        string? loadBefore = LoadAverage();
        var gameMs = new List<double>();
        var bareMs = new List<double>();
        var alsoMs = new List<double>();
        var steps = new StepFigures();
        var alsoSteps = new StepFigures();
        for (int i = 0; i < runs; i++)
        {
            // Alternate which goes first, so neither always follows the other's disk and cache warm-up.
            bool gameFirst = i % 2 == 0;
            if (!gameFirst) bareMs.Add(Launch(HarnessProcess.Start("bare-window", "--size", size), null));
            gameMs.Add(Launch(Game(game, size), steps.Add));
            if (gameFirst) bareMs.Add(Launch(HarnessProcess.Start("bare-window", "--size", size), null));
            if (also != null) alsoMs.Add(Launch(Game(also, size), alsoSteps.Add));
        }

        output.WriteLine($"startup_runs: {runs}");
        output.WriteLine($"startup_size: {size}");
        output.WriteLine($"startup_game: {game}");
        // Every figure here is a difference against the bare window beside it, yet a busy machine still spreads them.
        if (loadBefore != null) output.WriteLine($"load_average_before: {loadBefore}");
        if (LoadAverage() is { } loadAfter) output.WriteLine($"load_average_after: {loadAfter}");
        Print(output, "startup", gameMs);
        Print(output, "bare_window", bareMs);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "startup_over_bare_ms: {0:0.0}", Percentiles.Median(gameMs) - Percentiles.Median(bareMs)));
        // Each launch against the bare window launched beside it: the spread of the game's own cost as the load drifts.
        Print(output, "startup_over_bare_pairs", Differences(gameMs, bareMs));
        if (also != null)
        {
            output.WriteLine($"also_game: {also}");
            Print(output, "also_startup", alsoMs);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "also_over_bare_ms: {0:0.0}", Percentiles.Median(alsoMs) - Percentiles.Median(bareMs)));
            Print(output, "also_over_bare_pairs", Differences(alsoMs, bareMs));
        }
        steps.Print(output, "step_");
        if (also != null) alsoSteps.Print(output, "also_step_");
        output.WriteLine("startup: ok");
        return 0;
    }

    private static ProcessStartInfo Game(string exe, string size)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "--exit-after-first-frame", "--size", size }) psi.ArgumentList.Add(a);
        // This run holds its own data folder (one run per folder): each start gets an empty one, as a first launch has.
        var data = Path.Combine(Path.GetTempPath(), "splashbrawl-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        psi.Environment[Splashbrawl.Platform.Storage.DataDirectory.EnvironmentVariable] = data;
        return psi;
    }

    // The median of each step a game reported, in the order they first came.
    private sealed class StepFigures
    {
        private readonly Dictionary<string, List<double>> _values = new();
        private readonly List<string> _order = new();

        public void Add(string name, double ms)
        {
            if (!_values.TryGetValue(name, out var list)) { _values[name] = list = new List<double>(); _order.Add(name); }
            list.Add(ms);
        }

        public void Print(TextWriter w, string prefix)
        {
            foreach (var name in _order)
                w.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}{1}_ms: {2:0.0}", prefix, name, Percentiles.Median(_values[name])));
        }
    }

    // Milliseconds from starting the process to its "first_frame_ms:" line; "startup_NAME_ms: T" and
    // "worker_NAME_ms: T" lines (work the game did off its main thread meanwhile) go to onStep.
    private static double Launch(ProcessStartInfo psi, Action<string, double>? onStep)
    {
        psi.RedirectStandardError = true;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        p.ErrorDataReceived += (_, _) => { }; // drained: ALSA alone prints a screenful without a sound card
        p.BeginErrorReadLine();
        double seen = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (seen < 0 && line.StartsWith("first_frame_ms:", StringComparison.Ordinal)) seen = sw.Elapsed.TotalMilliseconds;
            if (onStep != null && TryStep(line, out var name, out var ms)) onStep(name, ms);
        }
        if (!p.WaitForExit(TimeoutMs)) p.Kill(entireProcessTree: true);
        if (psi.Environment.TryGetValue(Splashbrawl.Platform.Storage.DataDirectory.EnvironmentVariable, out var folder) && folder != null
            && folder.Contains("splashbrawl-startup-", StringComparison.Ordinal))
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (seen < 0) throw new InvalidOperationException($"{Path.GetFileName(psi.FileName)} {string.Join(' ', psi.ArgumentList)} showed no frame (exit {(p.HasExited ? p.ExitCode : -1)})");
        return seen;
    }

    private static bool TryStep(string line, out string name, out double ms)
    {
        // "startup_NAME_ms: T" gives NAME, "worker_NAME_ms: T" gives worker_NAME.
        name = "";
        ms = 0;
        int colon = line.IndexOf(':');
        if (colon < 0 || !line.AsSpan(0, colon).EndsWith("_ms")) return false;
        if (line.StartsWith("startup_", StringComparison.Ordinal)) name = line["startup_".Length..(colon - 3)];
        else if (line.StartsWith("worker_", StringComparison.Ordinal)) name = line[..(colon - 3)];
        else return false;
        return double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out ms);
    }

    private static List<double> Differences(List<double> a, List<double> b)
    {
        var d = new List<double>(a.Count);
        for (int i = 0; i < a.Count && i < b.Count; i++) d.Add(a[i] - b[i]);
        return d;
    }

    // The 1, 5 and 15 minute load averages (Linux), or null.
    private static string? LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]}" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // The desktop project's own Release build (compiled ahead of time), found from the repository this harness
    // was built in; else the copy built beside the harness.
    // Launching something that is not a program throws deep inside the process start; say it first, in one line.
    private static string? NotAnExecutable(string exe)
    {
        if (string.IsNullOrWhiteSpace(exe)) return "--game and --also need a path";
        if (Splashbrawl.Platform.Storage.FileKinds.Of(exe) != Splashbrawl.Platform.Storage.FileKind.Regular)
            return Directory.Exists(exe) ? $"'{exe}' is a folder, not the game's executable" : $"no executable at '{exe}' (build it with dotnet build -c Release)";
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(exe) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
            return $"'{exe}' is not an executable";
        return null;
    }

    private static string FindGame()
    {
        string name = "Splashbrawl.Desktop" + (OperatingSystem.IsWindows() ? ".exe" : "");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Splashbrawl.sln"))) continue;
            var built = Path.Combine(dir.FullName, "src", "Splashbrawl.Desktop", "bin", "Release", "net10.0", name);
            if (File.Exists(built)) return built;
            break;
        }
        return Path.Combine(AppContext.BaseDirectory, name);
    }

    // "NAME_ms_min", "NAME_ms_median", "NAME_ms_max".
    private static void Print(TextWriter w, string name, List<double> values)
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Format(inv, "{0}_ms_min: {1:0.0}", name, values.Min()));
        w.WriteLine(string.Format(inv, "{0}_ms_median: {1:0.0}", name, Percentiles.Median(values)));
        w.WriteLine(string.Format(inv, "{0}_ms_max: {1:0.0}", name, values.Max()));
    }
}
