namespace Splashbrawl.Platform.Scenes;

/// <summary>
/// A per-scene service the frame visits at fixed points (physics, navigation, animation, tweens, interface,
/// effects). Made on demand by <see cref="Scene.GetSystem{T}"/> and discarded with its scene.
/// </summary>
public abstract class SceneSystem
{
    /// <summary>The scene the system serves.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Visiting order among systems within each phase (lower first).</summary>
    public virtual int Order => 0;

    /// <summary>True for systems that go on while the game is paused (their input and present phases run).</summary>
    public virtual bool RunsWhilePaused => false;

    /// <summary>Phase 1, after the host fed input: interface hit testing and taps.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>Phase 2: one fixed step of <paramref name="dt"/> scaled seconds (physics).</summary>
    protected internal virtual void OnFixedStep(float dt) { }

    /// <summary>Phase 6, after routines and delayed calls: navigation agents and animators advance.</summary>
    protected internal virtual void OnAnimate(float dt) { }

    /// <summary>Phase 7: tweens advance.</summary>
    protected internal virtual void OnTween(float dt) { }

    /// <summary>Phase 9, after late updates: trails, particles, interface layout.</summary>
    protected internal virtual void OnPresent(float dt) { }

    /// <summary>The scene is being torn down (reload or host shutdown).</summary>
    protected internal virtual void OnSceneUnload() { }
}
