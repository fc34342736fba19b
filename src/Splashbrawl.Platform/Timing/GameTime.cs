namespace Splashbrawl.Platform.Timing;

/// <summary>The frame clock: scaled and unscaled frame time, the global time scale, a real-time clock, frame count.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _speed = 1f;
    private double _pausedReal;
    private double _lastRaw;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Now { get; private set; }

    /// <summary>Unscaled frame seconds since the host started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>
    /// The real-time clock in seconds, unaffected by the time scale (the host's wall clock; headless: chosen by
    /// the host), less the time spent paused: it stands still while the game is paused.
    /// </summary>
    public double RealNow { get; private set; }

    /// <summary>
    /// How far scaled time has run into the next physics step, 0 to 1, once this frame's steps are done: what
    /// drawing blends the last step's motion by.
    /// </summary>
    public float FixedStepFraction { get; internal set; }

    /// <summary>Frames begun since the host started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Global time scale; 0 freezes everything that runs on scaled time. Negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// The game's pace, a factor on scaled time of its own beside <see cref="TimeScale"/> (which the game writes
    /// for its freezes): 0.7 runs everything on scaled time at 70 % of real time. Unscaled time and
    /// <see cref="RealNow"/> keep full speed. Values outside (0, 1] count as 1.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f && value <= 1f ? value : 1f;
    }

    /// <summary>Frames per second the host aims for (-1: as fast as the display allows).</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float unscaledDelta, double realNow)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale * _speed;
        Now += DeltaTime;
        UnscaledNow += unscaledDelta;
        RealNow = realNow - _pausedReal;
        _lastRaw = realNow;
    }

    // A paused frame: game time and the game's real clock stand still; the interface still gets the frame's length.
    internal void BeginPausedFrame(float unscaledDelta, double realNow)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = 0f;
        _pausedReal += realNow - _lastRaw;
        _lastRaw = realNow;
    }
}
