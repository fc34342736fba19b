using System.Diagnostics;
using System.Globalization;

namespace Splashbrawl.Desktop;

/// <summary>
/// Where the start goes: milliseconds from the entry point to each named step of opening the window and
/// showing the first frame. Printed by <c>--exit-after-first-frame</c> so the start can be measured from outside.
/// </summary>
internal static class StartupTrace
{
    private static readonly long s_origin = Stopwatch.GetTimestamp();
    private static readonly List<(string Name, double Ms)> s_marks = new();
    private static double s_last;

    /// <summary>Starts the clock (call first thing in Main).</summary>
    public static void Begin() => _ = s_origin;

    /// <summary>Milliseconds since <see cref="Begin"/>.</summary>
    public static double Now => Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;

    /// <summary>Notes that the step <paramref name="name"/> ended now.</summary>
    public static void Mark(string name)
    {
        double now = Now;
        s_marks.Add((name, now - s_last));
        s_last = now;
    }

    /// <summary>
    /// <c>startup_NAME_ms: T</c> per step, then <c>first_frame_ms</c> (entry point to the first frame swapped), then
    /// <c>jit_methods</c> and <c>jit_ms</c> (methods compiled at run time so far, and the time it took).
    /// </summary>
    public static void Print(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var (name, ms) in s_marks) w.WriteLine(string.Format(inv, "startup_{0}_ms: {1:0.0}", name, ms));
        w.WriteLine(string.Format(inv, "first_frame_ms: {0:0.0}", s_last));
        // What ahead-of-time compilation left to the JIT (generic instances over other assemblies' structs), all threads.
        w.WriteLine(string.Format(inv, "jit_methods: {0}", System.Runtime.JitInfo.GetCompiledMethodCount()));
        w.WriteLine(string.Format(inv, "jit_ms: {0:0.0}", System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
        w.Flush();
    }
}
