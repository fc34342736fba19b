using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Timing;

namespace Splashbrawl.Platform.Scenes;

/// <summary>Builds the content of a scene; the host calls it on load and on every reload.</summary>
public interface ISceneBuilder
{
    /// <summary>Creates the scene's objects. Lifecycle steps run after it returns, in hierarchy order.</summary>
    void Build(Scene scene);
}

/// <summary>
/// One load of the game's world: root objects, the lifecycle bookkeeping, routines, delayed calls and the
/// per-scene systems. A reload replaces the whole scene.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneSystem> _systems = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _systemsSorted = true;
    private List<PreparedSystem>? _prepared;

    internal Scene(GameHost host)
    {
        Host = host;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Delayed = new DelayedCalls(this);
    }

    /// <summary>The host running this scene.</summary>
    public GameHost Host { get; }

    /// <summary>The host's frame clock.</summary>
    public GameTime Time => Host.Time;

    /// <summary>True while the builder runs: lifecycle steps wait until it is done.</summary>
    public bool IsLoading { get; internal set; }

    /// <summary>False once the scene was replaced by a reload or the host shut down.</summary>
    public bool IsLoaded { get; internal set; } = true;

    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal DelayedCalls Delayed { get; }
    internal List<SceneObject> RootList => _roots;
    internal List<SceneSystem> Systems
    {
        get
        {
            if (!_systemsSorted) { _systems.Sort((a, b) => a.Order.CompareTo(b.Order)); _systemsSorted = true; }
            return _systems;
        }
    }

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>Root object by index.</summary>
    public SceneObject GetRoot(int index) => _roots[index];

    /// <summary>Creates an object under <paramref name="parent"/> (null: a root).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent == null) _roots.Add(o);
        else
        {
            if (parent.Scene != this) throw new InvalidOperationException("Parent belongs to another scene.");
            parent.AddDetachedChild(o);
            o.SetParentRaw(parent);
        }
        o.UpdateHierarchyActive(parent?.ActiveInHierarchy ?? true);
        return o;
    }

    /// <summary>The system of type <typeparamref name="T"/>, made on first use (or taken from <see cref="PrepareSystem{T}"/>).</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        var s = TakePrepared<T>() ?? new T();
        s.Scene = this;
        _systems.Add(s);
        _systemsSorted = false;
        return s;
    }

    /// <summary>
    /// Starts making a <typeparamref name="T"/> on a worker thread while the caller goes on. Only for a system that
    /// is costly to make and whose making touches nothing but itself (it knows no scene until it is taken). The
    /// first <see cref="GetSystem{T}"/> takes it, waiting if need be, so it joins the scene at the same point as
    /// one made there; one never asked for is torn down with the scene. Does nothing when one is made or on its way.
    /// </summary>
    public void PrepareSystem<T>() where T : SceneSystem, new()
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T) return;
        _prepared ??= new List<PreparedSystem>();
        for (int i = 0; i < _prepared.Count; i++) if (_prepared[i].Type == typeof(T)) return;
        _prepared.Add(new PreparedSystem(typeof(T), Task.Run<SceneSystem>(() => new T())));
    }

    private T? TakePrepared<T>() where T : SceneSystem
    {
        if (_prepared == null) return null;
        for (int i = 0; i < _prepared.Count; i++)
        {
            if (_prepared[i].Type != typeof(T)) continue;
            var made = _prepared[i].Made;
            _prepared.RemoveAt(i);
            return (T)made.GetAwaiter().GetResult();
        }
        return null;
    }

    private sealed class PreparedSystem
    {
        public PreparedSystem(Type type, Task<SceneSystem> made) { Type = type; Made = made; }
        public Type Type { get; }
        public Task<SceneSystem> Made { get; }
    }

    /// <summary>The system of type <typeparamref name="T"/> if one was made.</summary>
    public T? FindSystem<T>() where T : SceneSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>The first active and enabled component of type <typeparamref name="T"/>, depth first over the roots.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = Find<T>(_roots[i], includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static T? Find<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed && (includeInactive || comps[i].Enabled)) return t;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = Find<T>(o.GetChild(i), includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, depth first, appended to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First object with the name, depth first over the roots, active or not.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.Name == name) return r;
            var d = r.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void QueueDestroy(SceneObject o) => _destroyObjects.Add(o);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>Runs the lifecycle steps of everything the builder made, parents before children.</summary>
    internal void FinishLoad()
    {
        IsLoading = false;
        for (int i = 0; i < _roots.Count; i++) ActivateTree(_roots[i]);
    }

    private void ActivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Activate(comps[i]);
        for (int i = 0; i < o.ChildCount; i++) ActivateTree(o.GetChild(i));
    }

    /// <summary>End of frame: objects and components destroyed this frame hide and leave the scene.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            if (c.IsDestroyed) continue;
            Lifecycle.DestroyComponent(c);
            c.Owner.RemoveComponent(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.Parent != null) o.Parent.ChildList.Remove(o);
        else if (!_roots.Remove(o)) return; // already gone with an ancestor
        o.UpdateHierarchyActive(false);
        DestroyTree(o);
        o.SetParentRaw(null);
    }

    private void DestroyTree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Lifecycle.DestroyComponent(comps[i]);
        for (int i = 0; i < o.ChildCount; i++) DestroyTree(o.GetChild(i));
    }

    /// <summary>Tears the whole scene down: everything hides, then is destroyed; systems are told.</summary>
    internal void Unload()
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].UpdateHierarchyActive(false);
        for (int i = 0; i < _roots.Count; i++) { _roots[i].MarkDestroyed(); DestroyTree(_roots[i]); }
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnload();
        if (_prepared != null)
        {
            foreach (var p in _prepared)
            {
                var s = p.Made.GetAwaiter().GetResult();
                s.Scene = this;
                s.OnSceneUnload();
            }
            _prepared.Clear();
        }
        _roots.Clear();
        IsLoaded = false;
    }
}
