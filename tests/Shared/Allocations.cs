namespace Splashbrawl.Testing;

/// <summary>Allocation counting shared by both test projects (linked into each).</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes this thread allocates in <paramref name="run"/>, the least of <paramref name="runs"/> tries: a steady
    /// allocation shows in every try, while the runtime's one-off work on the thread (a method's first call or its
    /// tier-up, which comes sooner or later with the machine's load) shows in one at most.
    /// </summary>
    public static long Least(Action run, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        return least;
    }
}
