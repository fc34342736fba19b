using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Splashbrawl.Platform.Scenes;

/// <summary>
/// Runs the lifecycle steps of a scene's components and keeps the lists of behaviours that are due a
/// first frame or get per-frame calls. Lists are visited by index so handlers may add or hide behaviours
/// while a pass runs; a hidden slot is left empty and compacted after the pass.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Dictionary<Type, bool> s_wantsFrames = new();
    private readonly Scene _scene;
    private readonly List<Behaviour?> _updating = new();
    private readonly List<Behaviour> _starting = new();
    private int _holes;

    public Lifecycle(Scene scene) => _scene = scene;

    public bool WantsFrames([DynamicallyAccessedMembers(Component.Members)] Type t)
    {
        lock (s_wantsFrames)
        {
            if (s_wantsFrames.TryGetValue(t, out var w)) return w;
            const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            w = t.GetMethod(nameof(Behaviour.Update), f, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour)
                || t.GetMethod(nameof(Behaviour.LateUpdate), f, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
            s_wantsFrames[t] = w;
            return w;
        }
    }

    /// <summary>The owner became active in the hierarchy (or the component was added to an active owner).</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed || c.Shown) return;
        if (!c.Awakened)
        {
            c.Awakened = true;
            try { c.Awake(); } catch (Exception e) when (_scene.Host.ReportException(e)) { }
        }
        if (c.Enabled && c.Owner.ActiveInHierarchy && !c.IsDestroyed) Show(c);
    }

    /// <summary>The owner stopped being active in the hierarchy.</summary>
    public void Deactivate(Component c)
    {
        if (c is Behaviour b) _scene.Routines.StopAll(b);
        Hide(c);
    }

    public void Show(Component c)
    {
        if (c.Shown || c.IsDestroyed) return;
        if (!c.Awakened) { Activate(c); return; }
        c.Shown = true;
        if (c is Behaviour b)
        {
            if (!b.Started) _starting.Add(b);
            if (b.UpdateSlot < 0 && b.WantsFrames)
            {
                b.UpdateSlot = _updating.Count;
                _updating.Add(b);
            }
        }
        try { c.OnEnable(); } catch (Exception e) when (_scene.Host.ReportException(e)) { }
    }

    public void Hide(Component c)
    {
        if (!c.Shown) return;
        c.Shown = false;
        if (c is Behaviour b && b.UpdateSlot >= 0)
        {
            _updating[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            _holes++;
        }
        try { c.OnDisable(); } catch (Exception e) when (_scene.Host.ReportException(e)) { }
    }

    public void RunStarts()
    {
        for (int i = 0; i < _starting.Count; i++)
        {
            var b = _starting[i];
            if (b.Started || !b.Shown) continue;
            b.Started = true;
            try { b.Start(); } catch (Exception e) when (_scene.Host.ReportException(e)) { }
        }
        _starting.Clear();
    }

    public void RunUpdates()
    {
        int n = _updating.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _updating[i];
            if (b == null || !b.Started) continue;
            try { b.Update(); } catch (Exception e) when (_scene.Host.ReportException(e)) { }
        }
    }

    public void RunLateUpdates()
    {
        int n = _updating.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _updating[i];
            if (b == null || !b.Started) continue;
            try { b.LateUpdate(); } catch (Exception e) when (_scene.Host.ReportException(e)) { }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _updating.Count; r++)
        {
            var b = _updating[r];
            if (b == null) continue;
            b.UpdateSlot = w;
            _updating[w++] = b;
        }
        _updating.RemoveRange(w, _updating.Count - w);
        _holes = 0;
    }

    /// <summary>Destruction of one component: hide, then its destroy step.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        c.IsDestroyed = true;
        if (c is Behaviour b) _scene.Delayed.CancelAll(b);
        if (c.Awakened)
        {
            try { c.OnDestroy(); } catch (Exception e) when (_scene.Host.ReportException(e)) { }
        }
    }
}
