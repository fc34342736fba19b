using System.Diagnostics.CodeAnalysis;

namespace Splashbrawl.Platform.Scenes;

/// <summary>
/// A piece of data or behaviour attached to a scene object. Lifecycle hooks run from the scene:
/// <see cref="Awake"/> once when the component first lives on an active object, <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> each time it is shown / hidden, <see cref="OnDestroy"/> when destroyed.
/// Cloning copies every instance field except those marked <see cref="NoCloneAttribute"/> and delegates.
/// </summary>
// Cloning and message calls find fields, methods and constructors by reflection: keep them on every component
// when the build is trimmed.
[DynamicallyAccessedMembers(Members)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;
    internal const string KeptByHierarchy = "Every type walked derives from Component, whose annotation keeps these members on each of them.";

    [NoClone] private SceneObject? _owner;
    [NoClone] private bool _enabled = true;
    [NoClone] internal bool Awakened;
    [NoClone] internal bool Shown;
    [NoClone] internal bool IsDestroyed;
    [NoClone] internal bool DestroyRequested;

    /// <summary>The object the component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("Component is not attached.");

    internal SceneObject? OwnerOrNull => _owner;

    /// <summary>The owner's placement.</summary>
    public SceneNode Node => Owner.Node;

    /// <summary>The owner's scene.</summary>
    public Scene Scene => Owner.Scene;

    /// <summary>
    /// The component's own switch. A disabled component is hidden (<see cref="OnDisable"/>) and, for behaviours,
    /// gets no per-frame calls.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || Scene.IsLoading || !Awakened) return;
            if (value && _owner.ActiveInHierarchy) Scene.Lifecycle.Show(this);
            else if (!value) Scene.Lifecycle.Hide(this);
        }
    }

    /// <summary>True while attached to an object active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => _owner != null && _enabled && _owner.ActiveInHierarchy && !IsDestroyed;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool Exists => _owner != null && !IsDestroyed && !DestroyRequested && _owner.Exists;

    internal void Attach(SceneObject owner) => _owner = owner;

    // Cloning copies the authored switch without running show/hide (the copy is not active yet).
    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Creation: once, when the component first lives on an active object.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Show: each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Hide: each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Destruction (only for components that had their creation step).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on the copy after cloning copied the fields, before its creation step; <paramref name="source"/>
    /// is the template's component. Override to rebuild runtime state that must not be shared.
    /// </summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    /// <summary>Destroys just this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (_owner == null || IsDestroyed || DestroyRequested) return;
        DestroyRequested = true;
        Scene.QueueDestroy(this);
    }

    /// <summary>The one active and enabled component of type <typeparamref name="T"/> in the scene, or null.</summary>
    public T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on {_owner}";
}

/// <summary>Marks a component field as run-time state: cloning leaves the copy's own initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCloneAttribute : Attribute { }
