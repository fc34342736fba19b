using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// A tap event with two kinds of listeners: those the screen layout wires in (<see cref="AddPersistent"/>,
/// kept by <see cref="RemoveAllListeners"/> and carried over to clones) and those code adds at run time
/// (<see cref="AddListener"/>). Invoking calls the layout's listeners first, then the run-time ones, each in the
/// order added; listeners added or removed during a call take effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Persistent> _persistent = new();
    private readonly List<Action> _runtime = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    private readonly struct Persistent
    {
        public Persistent(object? target, Action call, Action<object>? targeted) { Target = target; Call = call; Targeted = targeted; }
        public readonly object? Target;
        public readonly Action Call;
        public readonly Action<object>? Targeted;
    }

    /// <summary>Number of listeners added at run time.</summary>
    public int ListenerCount => _runtime.Count;

    /// <summary>Number of listeners wired in by the layout.</summary>
    public int PersistentCount => _persistent.Count;

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action listener)
    {
        if (listener == null) return;
        _runtime.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes one run-time listener (the last one added that equals it).</summary>
    public void RemoveListener(Action listener)
    {
        int i = _runtime.LastIndexOf(listener);
        if (i < 0) return;
        _runtime.RemoveAt(i);
        _dirty = true;
    }

    /// <summary>Removes every listener added at run time; the layout's listeners stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime.Count == 0) return;
        _runtime.Clear();
        _dirty = true;
    }

    /// <summary>Wires a listener as part of the layout.</summary>
    public void AddPersistent(Action listener)
    {
        if (listener == null) return;
        _persistent.Add(new Persistent(null, listener, null));
        _dirty = true;
    }

    /// <summary>
    /// Wires a listener that acts on <paramref name="target"/> (an object or component). In a clone of the
    /// layout the listener acts on the clone's counterpart of the target.
    /// </summary>
    public void AddPersistent<T>(T target, Action<T> listener) where T : class
    {
        if (listener == null || target == null) return;
        Action<object> targeted = o => listener((T)o);
        _persistent.Add(new Persistent(target, () => targeted(target), targeted));
        _dirty = true;
    }

    /// <summary>Calls every listener once.</summary>
    public void Invoke()
    {
        if (_dirty) Rebuild();
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    private void Rebuild()
    {
        // A fresh array, so a call in progress keeps walking the list it started with.
        var a = new Action[_persistent.Count + _runtime.Count];
        int n = 0;
        for (int i = 0; i < _persistent.Count; i++) a[n++] = _persistent[i].Call;
        for (int i = 0; i < _runtime.Count; i++) a[n++] = _runtime[i];
        _snapshot = a;
        _dirty = false;
    }

    /// <summary>The event a clone of the layout gets: the layout's listeners (retargeted into the clone), no run-time ones.</summary>
    internal UiEvent CloneFor(CloneMap map)
    {
        var copy = new UiEvent();
        for (int i = 0; i < _persistent.Count; i++)
        {
            var p = _persistent[i];
            if (p.Targeted == null) { copy._persistent.Add(p); continue; }
            var target = map.Remap(p.Target!);
            var targeted = p.Targeted;
            copy._persistent.Add(new Persistent(target, () => targeted(target), targeted));
        }
        copy._dirty = true;
        return copy;
    }
}
