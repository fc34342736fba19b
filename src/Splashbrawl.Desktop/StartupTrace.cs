using System.Diagnostics;
using System.Globalization;

namespace Splashbrawl.Desktop;

/// <summary>
/// Where the start goes: milliseconds from the entry point to each named step of opening the window and
/// showing the first frame. Printed by <c>--exit-after-first-frame</c> so the start can be measured from outside.
/// </summary>
internal static class StartupTrace
{
    // Plain arrays: a list of tuples would itself be compiled at run time on every start.
    private const int MaxMarks = 32;
    private static readonly long s_origin = Stopwatch.GetTimestamp();
    private static readonly string[] s_names = new string[MaxMarks];
    private static readonly double[] s_ms = new double[MaxMarks];
    private static int s_count;
    private static double s_last;
    private static readonly string[] s_noteNames = new string[4];
    private static readonly double[] s_noteMs = new double[4];
    private static int s_notes;

    /// <summary>Starts the clock (call first thing in Main).</summary>
    public static void Begin() => _ = s_origin;

    /// <summary>Milliseconds since <see cref="Begin"/>.</summary>
    public static double Now => Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;

    /// <summary>Notes that the step <paramref name="name"/> (on the main thread) ended now.</summary>
    public static void Mark(string name)
    {
        double now = Now;
        if (s_count < MaxMarks)
        {
            s_names[s_count] = name;
            s_ms[s_count++] = now - s_last;
        }
        s_last = now;
    }

    /// <summary>Notes how long work off the main thread took (it overlaps the steps, so it is not one of them).</summary>
    public static void Note(string name, double ms)
    {
        if (s_notes >= s_noteNames.Length) return;
        s_noteNames[s_notes] = name;
        s_noteMs[s_notes++] = ms;
    }

    /// <summary>
    /// <c>startup_NAME_ms: T</c> per step, then <c>first_frame_ms</c> (entry point to the first frame swapped), then
    /// <c>worker_NAME_ms</c> per note, <c>jit_methods</c> and <c>jit_ms</c> (methods compiled at run time so far, and
    /// the time it took).
    /// </summary>
    public static void Print(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < s_count; i++) w.WriteLine(string.Format(inv, "startup_{0}_ms: {1:0.0}", s_names[i], s_ms[i]));
        w.WriteLine(string.Format(inv, "first_frame_ms: {0:0.0}", s_last));
        for (int i = 0; i < s_notes; i++) w.WriteLine(string.Format(inv, "worker_{0}_ms: {1:0.0}", s_noteNames[i], s_noteMs[i]));
        // What ahead-of-time compilation left to the JIT (generic instances over other assemblies' structs), all threads.
        w.WriteLine(string.Format(inv, "jit_methods: {0}", System.Runtime.JitInfo.GetCompiledMethodCount()));
        w.WriteLine(string.Format(inv, "jit_ms: {0:0.0}", System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
        w.Flush();
    }
}
