using System.Numerics;

namespace Splashbrawl.Platform.Scenes;

/// <summary>
/// A node of the scene graph: name, tag, layer, active switch, parent and children, components and a unique
/// identity that is never reused in the process. Create objects through <see cref="Scene.Create"/> or
/// <see cref="CreateChild(string)"/>.
/// </summary>
public sealed class SceneObject
{
    private static int s_nextId;

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        Node = new SceneNode(this);
    }

    /// <summary>Unique identity, never reused in the process.</summary>
    public int Id { get; }

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>Placement of the object.</summary>
    public SceneNode Node { get; }

    /// <summary>Name of the object.</summary>
    public string Name { get; set; }

    /// <summary>Tag of the object ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>False once <see cref="Destroy"/> was called on it or an ancestor.</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>The object's own active switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Parent, or null for a root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    /// <summary>Child by index in order of attachment.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Index of this object among its parent's children (or among the roots).</summary>
    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Scene.RootList.IndexOf(this);

    /// <summary>Creates a child object.</summary>
    public SceneObject CreateChild(string name) => Scene.Create(name, this);

    /// <summary>Creates a child object at a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition)
    {
        var child = Scene.Create(name, this);
        child.Node.LocalPosition = localPosition;
        return child;
    }

    /// <summary>First direct child with the name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++) if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>First descendant (depth first) with the name, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>True when <paramref name="other"/> is this object or one of its ancestors.</summary>
    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o != null; o = o._parent) if (o == other) return true;
        return false;
    }

    /// <summary>Switches the object on or off; shows or hides its components and those of its descendants.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateHierarchyActive(value && (_parent?.ActiveInHierarchy ?? true));
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root). With <paramref name="worldPositionStays"/>
    /// the world placement is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent an object under its own descendant.");
        if (parent != null && parent.Scene != Scene) throw new InvalidOperationException("Objects of different scenes cannot be linked.");
        var pos = Node.Position;
        var rot = Node.Rotation;
        var scale = Node.LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Scene.RootList.Remove(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.RootList.Add(this);
        Node.Invalidate();

        if (worldPositionStays)
        {
            Node.Position = pos;
            Node.Rotation = rot;
            var ps = parent?.Node.LossyScale ?? Vector3.One;
            Node.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        UpdateHierarchyActive(_activeSelf && (parent == null || parent.ActiveInHierarchy));
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Marks the object and its descendants destroyed; they hide and leave the scene at the end of the frame.</summary>
    public void Destroy()
    {
        if (!Exists) return;
        MarkDestroyed();
        Scene.QueueDestroy(this);
    }

    internal void MarkDestroyed()
    {
        Exists = false;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object its creation and show steps run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component c)
    {
        if (c.OwnerOrNull != null) throw new InvalidOperationException("Component is attached already.");
        c.Attach(this);
        _components.Add(c);
        if (ActiveInHierarchy && !Scene.IsLoading) Scene.Lifecycle.Activate(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>First component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>True and the component when one of type <typeparamref name="T"/> is on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Clones <paramref name="template"/> (see <see cref="Cloner"/>) under <paramref name="parent"/>.</summary>
    public static SceneObject Clone(SceneObject template, SceneObject? parent = null, string? name = null)
        => Cloner.Clone(template, parent, name);

    internal void AddDetachedChild(SceneObject child) => _children.Add(child);
    internal void SetParentRaw(SceneObject? parent) => _parent = parent;
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void UpdateHierarchyActive(bool active)
    {
        if (ActiveInHierarchy == active) return;
        // The whole subtree's flags change first, so a component shown (or hidden) here already sees its
        // descendants in their new state, e.g. when it gathers the active parts below it.
        SetHierarchyFlags(active);
        if (!Scene.IsLoading) RunActivation(active);
    }

    private void SetHierarchyFlags(bool active)
    {
        ActiveInHierarchy = active;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            bool a = active && c._activeSelf;
            if (c.ActiveInHierarchy != a) c.SetHierarchyFlags(a);
        }
    }

    // Visits the objects whose flag just changed: on activation those now active, on deactivation those
    // switched on themselves (they were active before). Handlers may switch objects on the way; those that no
    // longer match are skipped, and activation steps are idempotent.
    private void RunActivation(bool active)
    {
        if (ActiveInHierarchy != active) return;
        if (active)
            for (int i = 0; i < _components.Count; i++) Scene.Lifecycle.Activate(_components[i]);
        else
            for (int i = 0; i < _components.Count; i++) Scene.Lifecycle.Deactivate(_components[i]);
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (active ? c.ActiveInHierarchy : c._activeSelf) c.RunActivation(active);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name}#{Id}";
}
