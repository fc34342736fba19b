using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Animation;

/// <summary>
/// Advances every active animator of the scene once per frame in the animate phase, on scaled time, in the
/// order they were shown. Animators shown during the pass wait for the next frame; hidden ones drop out at once.
/// </summary>
public sealed class AnimatorSystem : SceneSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;
    private bool _running;

    /// <summary>After navigation, so a pose follows the movement of its frame.</summary>
    public override int Order => 100;

    /// <summary>Number of active animators.</summary>
    public int Count => _animators.Count - _holes;

    internal void Add(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        a.SystemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int slot = a.SystemSlot;
        if (slot < 0 || slot >= _animators.Count || _animators[slot] != a) return;
        _animators[slot] = null;
        a.SystemSlot = -1;
        _holes++;
        if (!_running) Compact();
    }

    /// <inheritdoc />
    protected internal override void OnAnimate(float dt)
    {
        _running = true;
        int n = _animators.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a == null) continue;
                try { a.Advance(dt); }
                catch (Exception e) when (Scene.Host.ReportException(e)) { }
            }
        }
        finally
        {
            _running = false;
            Compact();
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnload()
    {
        for (int i = 0; i < _animators.Count; i++) if (_animators[i] != null) _animators[i]!.SystemSlot = -1;
        _animators.Clear();
        _holes = 0;
    }
}
