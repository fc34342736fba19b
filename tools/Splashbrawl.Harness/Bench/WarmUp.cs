using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Splashbrawl.Harness;

/// <summary>
/// Tells when a warm-up has let the JIT settle: the runtime re-compiles hot methods in the background a while after
/// they first ran (tiered compilation), so frames timed before that measure the JIT as much as the game. Settled
/// is judged by what the runtime reports (<see cref="TieringWatch"/>), never by a stretch of wall time, which a busy
/// machine stretches for the compiler's thread as well: at least the frames asked for, the runtime's tiering delay
/// over, its background compiler idle with nothing queued, then <see cref="QuietFrames"/> frames in a row in
/// which no method was compiled and the runtime reported nothing (and, when asked, a run of frames that allocated
/// nothing), and then every report the runtime made up to that point heard, with none of them about tiering. Call <see cref="Frame"/> after each warm-up frame.
/// </summary>
public sealed class WarmUp
{
    /// <summary>
    /// Frames in a row without a compiled method or a word from the tiering runtime that count as settled. The
    /// runtime promotes a method after 30 calls, so a method of every frame is long through by then.
    /// </summary>
    public const int QuietFrames = 600;

    /// <summary>Longest warm-up before measuring anyway (a safety net; settling never waits for it).</summary>
    public const double LimitMs = 60_000;

    private readonly int _minFrames;
    private readonly int _allocQuietFrames;
    private readonly TieringWatch _tiering = TieringWatch.Instance;
    private long _allocated = GC.GetAllocatedBytesForCurrentThread();
    private int _framesWithoutAlloc;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _compiled = JitInfo.GetCompiledMethodCount();
    private readonly long _compiledAtStart = JitInfo.GetCompiledMethodCount();
    private long _events;
    private int _quietFrames;
    private long _mark;

    /// <summary>
    /// A warm-up of at least <paramref name="minFrames"/> frames; with <paramref name="allocQuietFrames"/>, also until
    /// that many frames in a row allocated nothing (pools and lists have grown to their peak).
    /// </summary>
    public WarmUp(int minFrames, int allocQuietFrames = 0)
    {
        _minFrames = minFrames;
        _allocQuietFrames = allocQuietFrames;
        _events = _tiering.Events;
    }

    /// <summary>Warm-up frames so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the JIT went quiet (false when the limit ended the warm-up).</summary>
    public bool Settled { get; private set; }

    /// <summary>True once the warm-up is over (settled, or the limit reached).</summary>
    public bool Done { get; private set; }

    /// <summary>Wall time the warm-up took, in milliseconds.</summary>
    public double Ms { get; private set; }

    /// <summary>Methods the runtime compiled during the warm-up (every tier).</summary>
    public long MethodsCompiled => _compiled - _compiledAtStart;

    /// <summary>Counts one warm-up frame; true when the warm-up is over.</summary>
    public bool Frame()
    {
        if (Done) return true;
        Frames++;
        long c = JitInfo.GetCompiledMethodCount();
        long e = _tiering.Events;
        bool quiet = c == _compiled && e == _events && _tiering.Idle;
        _compiled = c;
        _events = e;
        _quietFrames = quiet ? _quietFrames + 1 : 0;
        if (!quiet) _mark = 0;
        long a = GC.GetAllocatedBytesForCurrentThread();
        _framesWithoutAlloc = a == _allocated ? _framesWithoutAlloc + 1 : 0;
        _allocated = a;
        if (Frames >= _minFrames && _quietFrames >= QuietFrames && _framesWithoutAlloc >= _allocQuietFrames)
        {
            // The runtime's reports reach the listener late and in batches: quiet is believed once a mark sent now
            // has come back with no word about tiering ahead of it.
            if (_mark == 0) _mark = _tiering.SendMark();
            else if (_tiering.Heard(_mark))
            {
                if (_tiering.EventsAtMark == e && _tiering.Idle) Settled = Done = true;
                else _mark = 0;
            }
        }
        if (!Done && _clock.Elapsed.TotalMilliseconds >= LimitMs) Done = true;
        if (Done) Ms = _clock.Elapsed.TotalMilliseconds;
        return Done;
    }

    /// <summary>Prints <c>PREFIXwarmup_frames</c>, <c>PREFIXwarmup_ms</c>, <c>PREFIXwarmup_methods_compiled</c> and <c>PREFIXjit_settled</c>.</summary>
    public void Print(TextWriter w, string prefix = "")
    {
        w.WriteLine($"{prefix}warmup_frames: {Frames}");
        w.WriteLine($"{prefix}warmup_ms: {FrameFigures.F(Ms)}");
        w.WriteLine($"{prefix}warmup_methods_compiled: {MethodsCompiled}");
        w.WriteLine($"{prefix}jit_settled: {(Settled ? "yes" : "no")}");
    }
}

/// <summary>
/// What the runtime says about its tiered compilation, heard through its own event source: whether the tiering
/// delay is on (methods called for the first time hold back every promotion until they stop coming), whether the
/// background compiler is at work and how many methods wait in its queue. Without a JIT (the native build) it is
/// always idle.
/// </summary>
public sealed class TieringWatch : System.Diagnostics.Tracing.EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long TieredCompilationKeyword = 0x1000000000;
    private const long ExceptionKeyword = 0x8000;
    private const int ExceptionCatchStartId = 250;
    private const int PauseId = 281, ResumeId = 282, BackgroundJitStartId = 283, BackgroundJitStopId = 284;

    private static TieringWatch? s_instance;
    private long _events;
    private volatile bool _delayOn;
    private volatile bool _working;
    private int _pending;
    private long _marksSent, _marksHeard, _eventsAtMark;

    // The runtime turns its delay on with the first methods it runs, long before anyone listens: until it is heard
    // to end, it counts as on.
    private TieringWatch() => _delayOn = TieringOn;

    private static bool TieringOn
        => RuntimeFeature.IsDynamicCodeCompiled
           && !(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool on) && !on)
           && Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "0"
           && Environment.GetEnvironmentVariable("COMPlus_TieredCompilation") != "0";

    /// <summary>The process's one watch, listening from its first use on.</summary>
    public static TieringWatch Instance => LazyInitializer.EnsureInitialized(ref s_instance, () => new TieringWatch());

    /// <summary>Reports heard so far; a change means the runtime's tiering did something.</summary>
    public long Events => Interlocked.Read(ref _events);

    /// <summary>The delay is off, the background compiler stopped with nothing queued.</summary>
    public bool Idle => !TieringOn || (!_delayOn && !_working && Volatile.Read(ref _pending) == 0);

    /// <summary>Tiering reports heard before the last mark came back.</summary>
    public long EventsAtMark => Interlocked.Read(ref _eventsAtMark);

    /// <summary>
    /// Makes the runtime report something of the calling thread's now (an exception caught here) and returns
    /// its number: once <see cref="Heard"/> says it is back, every report the runtime made before it has been heard.
    /// </summary>
    public long SendMark()
    {
        long n = Interlocked.Increment(ref _marksSent);
        if (!TieringOn) { Interlocked.Exchange(ref _eventsAtMark, Events); Volatile.Write(ref _marksHeard, n); return n; }
        try { throw new WarmUpMark(); }
        catch (WarmUpMark) { }
        return n;
    }

    /// <summary>True once mark <paramref name="mark"/> (or a later one) has come back.</summary>
    public bool Heard(long mark) => Volatile.Read(ref _marksHeard) >= mark;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)(TieredCompilationKeyword | ExceptionKeyword));
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        switch (e.EventId)
        {
            case PauseId: _delayOn = true; break;
            case ResumeId: _delayOn = false; break;
            case BackgroundJitStartId: _working = true; Volatile.Write(ref _pending, PayloadInt(e, "PendingMethodCount")); break;
            case BackgroundJitStopId: _working = false; Volatile.Write(ref _pending, PayloadInt(e, "PendingMethodCount")); break;
            case ExceptionCatchStartId:
                if (PayloadText(e, "MethodName") is { } catcher && catcher.Contains(nameof(SendMark), StringComparison.Ordinal))
                {
                    Interlocked.Exchange(ref _eventsAtMark, Events);
                    Interlocked.Increment(ref _marksHeard);
                }
                return;
            default: return;
        }
        Interlocked.Increment(ref _events);
    }

    private static string? PayloadText(System.Diagnostics.Tracing.EventWrittenEventArgs e, string name)
    {
        var names = e.PayloadNames;
        if (names == null || e.Payload == null) return null;
        int i = names.IndexOf(name);
        return i >= 0 ? e.Payload[i] as string : null;
    }

    private sealed class WarmUpMark : Exception { }

    private static int PayloadInt(System.Diagnostics.Tracing.EventWrittenEventArgs e, string name)
    {
        var names = e.PayloadNames;
        if (names == null || e.Payload == null) return 0;
        int i = names.IndexOf(name);
        return i >= 0 && e.Payload[i] is { } v ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }
}
