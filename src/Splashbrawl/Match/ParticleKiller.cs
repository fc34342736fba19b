using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Match;

/// <summary>
/// Sends a pooled effect back to its pool once its longest-lived particles are gone. The wait runs on scaled
/// time, so it stands still during the hit-stop.
/// </summary>
public sealed class ParticleKiller : Behaviour
{
    /// <summary>The effect's kind: the pool it returns to.</summary>
    public eResource type;

    /// <summary>Seconds the effect lives, worked out on each activation.</summary>
    [NoClone] public float timer;

    [NoClone] private readonly List<ParticleSystem> _systems = new();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var own = Owner.GetComponent<ParticleSystem>();
        timer = own != null ? own.StartLifetime : 0f;
        _systems.Clear();
        Owner.GetComponentsInChildren(_systems);
        for (int i = 0; i < _systems.Count; i++)
            if (timer < _systems[i].StartLifetime) timer = _systems[i].StartLifetime;
        _systems.Clear();
        CancelInvoke(nameof(ParticleDestroy));
        Invoke(nameof(ParticleDestroy), timer);
        Scene.FindSystem<ReplayRecorder>()?.EffectStarted(Owner, (int)type);
    }

    /// <summary>Gives the effect back to the pool of its kind.</summary>
    public void ParticleDestroy()
    {
        var pool = GameManager.Instance?.GetPool(type);
        pool?.Add(Owner);
    }
}
