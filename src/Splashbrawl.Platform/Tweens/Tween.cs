namespace Splashbrawl.Platform.Tweens;

/// <summary>
/// Handle of a running tween, for fluent set-up right after it was started
/// (<c>node.TweenPosition(p, 1f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(done)</c>).
/// Tweens are pooled: once a tween finished or was killed its handle goes stale and every call on it is
/// ignored, so keeping a handle around is safe.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    internal TweenState? State => IsActive ? _state : null;

    /// <summary>True while the tween is running, waiting for its delay, or waiting its turn in a sequence.</summary>
    public bool IsActive => _state != null && _state.Version == _version && _state.Phase != TweenPhase.Dead;

    /// <summary>Sets the easing curve (default <see cref="Ease.OutQuad"/>).</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive) _state!.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled time before starting; the start value is read when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive)
        {
            var s = _state!;
            s.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
            if (!s.Started) s.DelayLeft = s.Delay;
        }
        return this;
    }

    /// <summary>Calls <paramref name="action"/> once when the tween reaches its end (never when killed).</summary>
    public Tween OnComplete(Action? action)
    {
        if (IsActive) _state!.Complete = action;
        return this;
    }

    /// <summary>Stops the tween where it is, without completing it (with its whole sequence).</summary>
    public void Kill()
    {
        if (IsActive) _state!.System.KillChain(_state);
    }

    /// <summary>A handle that refers to nothing.</summary>
    public static Tween None => default;
}
