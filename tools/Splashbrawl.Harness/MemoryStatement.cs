using System.Globalization;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Replay;

namespace Splashbrawl.Harness;

/// <summary>
/// Where a run's memory goes: a watch thread reads the process's resident memory every few milliseconds and, at
/// each new high, takes what the window holds (<see cref="WindowMemory"/>), the managed heap and the process's
/// mappings by kind (Linux: /proc/self/smaps), so the statement describes the moment of the peak itself.
/// <see cref="Print"/> writes <c>memory_*_mb</c> lines: the peak (the kernel's high-water mark), what the window
/// held of each kind at most, and the parts of the process at the highest reading: the managed heap, the runtime's
/// code, the GL driver's code, other libraries, and the anonymous memory (the managed heap, the window's copies on
/// software GL and the rest) with what of it nothing here counts.
/// </summary>
public sealed class MemoryStatement : IDisposable
{
    private const int IntervalMs = 20;

    private readonly Thread _thread;
    private volatile bool _stop;
    private long _highKb;
    private Snapshot? _atHigh;

    private sealed record Snapshot(long RssKb, long[] Window, long ManagedKb, Dictionary<string, long> MappedKb);

    public MemoryStatement()
    {
        _thread = new Thread(Watch) { IsBackground = true, Name = "memory watch" };
        _thread.Start();
    }

    private void Watch()
    {
        while (!_stop)
        {
            long rss = StatusKb("VmRSS:");
            if (rss > _highKb)
            {
                _highKb = rss;
                var window = new long[Enum.GetValues<WindowMemory.Kind>().Length];
                foreach (var k in Enum.GetValues<WindowMemory.Kind>()) window[(int)k] = WindowMemory.Now(k);
                _atHigh = new Snapshot(rss, window, GC.GetGCMemoryInfo().TotalCommittedBytes / 1024, Mappings());
            }
            Thread.Sleep(IntervalMs);
        }
    }

    /// <summary>Stops watching.</summary>
    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }

    /// <summary>Prints the statement (stop the watch first).</summary>
    public void Print(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        void Mb(string key, double kb) => w.WriteLine(string.Format(inv, "memory_{0}_mb: {1:0.0}", key, kb / 1024));
        Mb("peak", StatusKb("VmHWM:"));
        var s = _atHigh;
        if (s == null) return;
        Mb("at_watch_high", s.RssKb);
        // What the game put in the window, counted where it is made (inside the native heap on software GL), each
        // at the most it held at once.
        static long K(WindowMemory.Kind k) => WindowMemory.Peak(k) / 1024;
        Mb("textures_and_render_targets", K(WindowMemory.Kind.Sprites) + K(WindowMemory.Kind.RenderTargets));
        Mb("font_atlases_and_text_pictures", K(WindowMemory.Kind.FontAtlases) + K(WindowMemory.Kind.TextPictures));
        Mb("meshes", K(WindowMemory.Kind.Meshes));
        Mb("dynamic_meshes", K(WindowMemory.Kind.DynamicMeshes));
        // The recorder's rings and the knock-out's copies of them, as many as were made (none before a fighter is tracked).
        Mb("replay_rings", ReplayBuffer.TakenBytes / 1024.0);
        Mb("managed_heap", s.ManagedKb);
        long Take(string kind) => s.MappedKb.TryGetValue(kind, out var v) ? v : 0;
        Mb("runtime_code", Take("jit") + Take("assemblies") + Take("runtime"));
        Mb("gl_driver_code", Take("gl"));
        Mb("other_libraries", Take("libraries"));
        long anon = Take("anon");
        Mb("anonymous", anon);
        long counted = s.Window.Sum() / 1024 + s.ManagedKb;
        // The rest of the anonymous memory: the GL driver's own (compiled shaders, its threads' tiles), thread stacks, raylib, SDL.
        Mb("native_not_counted", Math.Max(0, anon - counted));
    }

    private static long StatusKb(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // Resident kilobytes of the process's mappings: JIT code, assemblies, the runtime's and the GL driver's
    // libraries, other libraries, and anonymous memory (the managed heap, the native heap, thread stacks).
    private static Dictionary<string, long> Mappings()
    {
        var kb = new Dictionary<string, long>();
        try
        {
            string kind = "anon";
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (IsRange(line))
                    kind = KindOf(line);
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    kb[kind] = kb.GetValueOrDefault(kind) + long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return kb;
    }

    private static bool IsRange(string line)
    {
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        return dash > 0 && space > dash && char.IsAsciiHexDigit(line[0]) && char.IsAsciiHexDigit(line[dash + 1]);
    }

    private static string KindOf(string header)
    {
        var parts = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6) return "anon";
        string path = parts[5].Trim();
        if (path.StartsWith("[heap]", StringComparison.Ordinal) || path.StartsWith("[stack", StringComparison.Ordinal)) return "anon";
        if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal) || path.StartsWith("memfd:doublemapper", StringComparison.Ordinal)) return "jit";
        if (path.StartsWith('[')) return "anon";
        string name = Path.GetFileName(path);
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return "assemblies";
        if (name.StartsWith("libcoreclr", StringComparison.Ordinal) || name.StartsWith("libclrjit", StringComparison.Ordinal)
            || name.StartsWith("libhost", StringComparison.Ordinal) || name.StartsWith("libSystem.", StringComparison.Ordinal)) return "runtime";
        if (name.StartsWith("libLLVM", StringComparison.Ordinal) || name.Contains("_dri", StringComparison.Ordinal) || name.StartsWith("libGL", StringComparison.Ordinal)
            || name.StartsWith("libgallium", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal) || name.StartsWith("libglapi", StringComparison.Ordinal)) return "gl";
        if (name.StartsWith("SYSV", StringComparison.Ordinal)) return "anon";
        return "libraries";
    }
}
