using System.Diagnostics;
using System.Runtime;

namespace Splashbrawl.Harness;

/// <summary>
/// Tells when a warm-up has let the JIT settle: the runtime re-compiles hot methods in the background a while after
/// they first ran (tiered compilation), so frames timed before that measure the JIT as much as the game. Settled
/// means at least the frames asked for, then no method compiled for <see cref="QuietMs"/> of wall time (and, when
/// asked, a run of frames that allocated nothing). Call
/// <see cref="Frame"/> after each warm-up frame.
/// </summary>
public sealed class WarmUp
{
    /// <summary>Wall time without a newly compiled method that counts as settled.</summary>
    public const double QuietMs = 300;

    /// <summary>Longest warm-up before measuring anyway.</summary>
    public const double LimitMs = 15_000;

    private readonly int _minFrames;
    private readonly int _allocQuietFrames;
    private long _allocated = GC.GetAllocatedBytesForCurrentThread();
    private int _framesWithoutAlloc;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _compiled = JitInfo.GetCompiledMethodCount();
    private double _quietSince;

    /// <summary>
    /// A warm-up of at least <paramref name="minFrames"/> frames; with <paramref name="allocQuietFrames"/>, also until
    /// that many frames in a row allocated nothing (pools and lists have grown to their peak).
    /// </summary>
    public WarmUp(int minFrames, int allocQuietFrames = 0)
    {
        _minFrames = minFrames;
        _allocQuietFrames = allocQuietFrames;
    }

    /// <summary>Warm-up frames so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the JIT went quiet (false when the limit ended the warm-up).</summary>
    public bool Settled { get; private set; }

    /// <summary>True once the warm-up is over (settled, or the limit reached).</summary>
    public bool Done { get; private set; }

    /// <summary>Wall time the warm-up took, in milliseconds.</summary>
    public double Ms { get; private set; }

    /// <summary>Counts one warm-up frame; true when the warm-up is over.</summary>
    public bool Frame()
    {
        if (Done) return true;
        Frames++;
        double now = _clock.Elapsed.TotalMilliseconds;
        long c = JitInfo.GetCompiledMethodCount();
        if (c != _compiled) { _compiled = c; _quietSince = now; }
        long a = GC.GetAllocatedBytesForCurrentThread();
        _framesWithoutAlloc = a == _allocated ? _framesWithoutAlloc + 1 : 0;
        _allocated = a;
        if (Frames >= _minFrames && now - _quietSince >= QuietMs && _framesWithoutAlloc >= _allocQuietFrames) Settled = Done = true;
        else if (now >= LimitMs) Done = true;
        if (Done) Ms = now;
        return Done;
    }

    /// <summary>Prints <c>PREFIXwarmup_frames</c>, <c>PREFIXwarmup_ms</c> and <c>PREFIXjit_settled</c>.</summary>
    public void Print(TextWriter w, string prefix = "")
    {
        w.WriteLine($"{prefix}warmup_frames: {Frames}");
        w.WriteLine($"{prefix}warmup_ms: {FrameFigures.F(Ms)}");
        w.WriteLine($"{prefix}jit_settled: {(Settled ? "yes" : "no")}");
    }
}
