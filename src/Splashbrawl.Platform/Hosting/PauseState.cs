namespace Splashbrawl.Platform.Hosting;

/// <summary>Why the game is paused.</summary>
public enum PauseCause
{
    /// <summary>Not paused.</summary>
    None,
    /// <summary>The player asked (the pause key, the pad's Start).</summary>
    Player,
    /// <summary>The window lost the focus or was minimised.</summary>
    Away,
    /// <summary>A device the game needs went away (a pad pulled out); the game resumes it itself.</summary>
    Device,
}

/// <summary>
/// The host's one pause. While paused a frame runs only the systems that run while paused (the interface):
/// no physics, behaviours, routines, delayed calls, animation or tweens, the real-time clock the game sees stands
/// still and the game's sounds hold. Requests take effect at the start of the next frame, which then raises
/// <see cref="Changed"/>; the input of that frame belongs to the pause (<see cref="ChangedThisFrame"/>), so the
/// press that paused or resumed reaches nothing else.
/// </summary>
public sealed class PauseState
{
    private bool _pending;
    private PauseCause _pendingCause;
    private string? _pendingMessage;

    /// <summary>True while the game is paused.</summary>
    public bool IsPaused => Cause != PauseCause.None;

    /// <summary>
    /// True (the default) when a pause holds the game as described above; false when it only shows the pause
    /// screen and the game goes on underneath, sounds and all (an online party, where one machine's pause must
    /// not stop the others'). The game's own code decides then what stands still.
    /// </summary>
    public bool HoldsGame { get; set; } = true;

    /// <summary>True while a pause holds the game (paused, and <see cref="HoldsGame"/>).</summary>
    public bool IsHolding => IsPaused && HoldsGame;

    /// <summary>Why it is paused (<see cref="PauseCause.None"/> when it is not).</summary>
    public PauseCause Cause { get; private set; }

    /// <summary>A line the pause screen shows under its title (null: none), such as what to plug back in.</summary>
    public string? Message { get; private set; }

    /// <summary>True in the frame the pause began or ended.</summary>
    public bool ChangedThisFrame { get; private set; }

    /// <summary>Frames run while paused since the host started.</summary>
    public long PausedFrames { get; private set; }

    /// <summary>Raised at the start of the frame in which the game paused, resumed or changed its reason.</summary>
    public event Action? Changed;

    /// <summary>Asks for a pause (or a new reason and message for the running one).</summary>
    public void Pause(PauseCause cause, string? message = null)
    {
        if (cause == PauseCause.None) { Resume(); return; }
        _pending = true;
        _pendingCause = cause;
        _pendingMessage = message;
    }

    /// <summary>Asks for the game to go on.</summary>
    public void Resume()
    {
        _pending = true;
        _pendingCause = PauseCause.None;
        _pendingMessage = null;
    }

    /// <summary>Pauses for the player when running, resumes when paused.</summary>
    public void Toggle()
    {
        bool pausedNext = _pending ? _pendingCause != PauseCause.None : IsPaused;
        if (pausedNext) Resume(); else Pause(PauseCause.Player);
    }

    /// <summary>Applies the latest request; true when the state changed. The host calls it at the start of a frame.</summary>
    internal bool Apply()
    {
        ChangedThisFrame = false;
        if (!_pending) return false;
        _pending = false;
        if (_pendingCause == Cause && _pendingMessage == Message) return false;
        bool wasPaused = IsPaused;
        Cause = _pendingCause;
        Message = _pendingMessage;
        ChangedThisFrame = wasPaused != IsPaused;
        Changed?.Invoke();
        return true;
    }

    internal void CountFrame() => PausedFrames++;
}
